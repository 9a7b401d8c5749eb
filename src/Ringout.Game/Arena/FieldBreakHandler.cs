using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Game.Game;

namespace Ringout.Game.Arena;

/// <summary>
/// The tiles of a field seen as a whole: restores them each round, spreads the item and bomb
/// markers over the tiles that are still whole and answers safe points on them. The timing of
/// the breaks themselves (which tile goes when) runs on top of this.
/// </summary>
public sealed class FieldBreakHandler : Component
{
    public float delayTimeInterval = 1f;
    public float nextTimeInterval = 1f;
    public float delayTimer;
    public float nextTimer;
    public AnimationCurve nextAnimCurveDown = AnimationCurve.Constant(0f, 1f, 1f);
    public Color baseColor = Color.White;
    public Color blinkColor = Color.Red;
    public bool canRandomStartIndex;
    public int breakIndex;
    public int breakOffset = 1;
    public int breakCount = 1;
    public List<int> breakOrder = new();
    public GameObject? ItemSpawnPoints;
    public GameObject? BombSpawnPoints;
    public int itemPoints;
    public int bombPoints;
    [NonCloned] public FieldBase[] childs = [];
    [NonCloned] public List<FieldBase> safeChilds = null!;
    public Action? OnBreakAfter;
    public int totalBreak;
    [NonCloned] public GameManager? gm;

    [NonCloned] private bool created;

    protected override void Awake() => EnsureCreated();

    public void EnsureCreated()
    {
        if (created) return;
        created = true;
        childs = GameObject.GetComponentsInChildren<FieldBase>(true);
        safeChilds ??= new List<FieldBase>(childs.Length);
        itemPoints = ItemSpawnPoints != null ? ItemSpawnPoints.Transform.ChildCount : 0;
        bombPoints = BombSpawnPoints != null ? BombSpawnPoints.Transform.ChildCount : 0;
        if (breakOrder.Count == 0)
        {
            int n = Math.Min(childs.Length, breakCount);
            for (int i = 0; i < n; i++) breakOrder.Add(i);
        }
        for (int i = 0; i < childs.Length; i++)
        {
            childs[i].baseColor = baseColor;
            childs[i].blinkColor = blinkColor;
            childs[i].OnActionEnding = OnTileEnding;
        }
        if (safeChilds.Capacity < childs.Length) safeChilds.Capacity = childs.Length;
    }

    private void OnTileEnding(GameObject tile) { }

    /// <summary>Every tile whole again, the break order restarted, the markers spread over the tiles.</summary>
    public void Initialize()
    {
        EnsureCreated();
        gm = GameManager.InstanceExists ? GameManager.Instance : null;
        breakIndex = 0;
        breakOffset = 1;
        if (canRandomStartIndex)
        {
            breakIndex = Random.Range(0, breakOrder.Count - 1);
            breakOffset = Random.Range(0, 2) == 0 ? 1 : -1;
        }
        totalBreak = 0;
        delayTimer = delayTimeInterval;
        nextTimer = 0f;
        for (int i = 0; i < childs.Length; i++)
        {
            childs[i].GameObject.SetActive(true);
            childs[i].Initialize();
        }
        RefreshSpawnPoints();
    }

    /// <summary>Item and bomb markers move round-robin onto the whole tiles, from a random tile each.</summary>
    public void RefreshSpawnPoints()
    {
        CollectWhole();
        // Markers keep dropping onto tiles in the same spread however the scene lists them.
        SortById(safeChilds);
        int k = safeChilds.Count;
        if (k == 0) return;
        int s = Random.Range(0, k);
        if (ItemSpawnPoints != null)
        {
            var t = ItemSpawnPoints.Transform;
            for (int i = 0; i < itemPoints && i < t.ChildCount; i++) t.GetChild(i).Position = safeChilds[(i + s) % k].GetRandomPoint();
        }
        s = Random.Range(0, k);
        if (BombSpawnPoints != null)
        {
            var t = BombSpawnPoints.Transform;
            for (int i = 0; i < bombPoints && i < t.ChildCount; i++) t.GetChild(i).Position = safeChilds[(i + s) % k].GetRandomPoint();
        }
    }

    /// <summary>A random point on a random whole tile (never the last one listed), and that tile.</summary>
    public GameObject? GetSafeArea(out Vector3 safePos)
    {
        safePos = Vector3.Zero;
        CollectWhole();
        int k = safeChilds.Count;
        if (k == 0) return null;
        var tile = safeChilds[Random.Range(0, k - 1)];
        safePos = tile.GetRandomPoint();
        return tile.GameObject;
    }

    private void CollectWhole()
    {
        safeChilds.Clear();
        for (int i = 0; i < childs.Length; i++)
        {
            var c = childs[i];
            if (c.GameObject.ActiveInHierarchy && !c.IsBreaking) safeChilds.Add(c);
        }
    }

    // Insertion sort: stable (equal ids keep scene order) and free of allocations.
    private static void SortById(List<FieldBase> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int key = item.GetID();
            int j = i - 1;
            while (j >= 0 && list[j].GetID() > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
