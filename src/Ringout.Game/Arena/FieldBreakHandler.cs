using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Rendering;

namespace Ringout.Game.Arena;

/// <summary>
/// The tiles of a breakable field seen as a whole. Each round it restores them, then, once play
/// has run for a while, breaks them one after another in its order, faster as the round goes on.
/// After every break the item and bomb markers move onto tiles that are still whole, and the
/// safe points it answers lie on whole tiles only.
/// </summary>
public sealed class FieldBreakHandler : Component
{
    // The schedule's record and its order, handed over once by the field's builder.
    private FieldBreakData content = new();
    private readonly List<int> breakOrder = new();

    // Where the schedule is; read by tests.
    internal float delayTimer;
    private float nextTimer;
    private int breakIndex;
    internal int breakOffset = 1;
    internal int totalBreak;
    private int itemPoints;
    private int bombPoints;
    [NonCloned] internal FieldBase[] childs = [];
    [NonCloned] private List<FieldBase> safeChilds = null!;
    [NonCloned] private IArenaRound? gm;

    /// <summary>Told after each tile starts to break.</summary>
    internal Action? OnBreakAfter;

    /// <summary>The field's item markers, spread over the whole tiles after each break.</summary>
    public GameObject? ItemSpawnPoints { get; private set; }

    /// <summary>The field's bomb markers, likewise.</summary>
    public GameObject? BombSpawnPoints { get; private set; }

    /// <summary>The schedule's record.</summary>
    public FieldBreakData Content => content;

    /// <summary>
    /// Hands the field its break record, the order its tiles break in (an empty order takes the
    /// tiles as they come) and the marker groups it moves; called once by the builder, before the
    /// field wakes.
    /// </summary>
    public void Init(FieldBreakData content, IReadOnlyList<int> order, GameObject? itemSpawnPoints, GameObject? bombSpawnPoints)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(order);
        this.content = content;
        breakOrder.Clear();
        for (int i = 0; i < order.Count; i++) breakOrder.Add(order[i]);
        ItemSpawnPoints = itemSpawnPoints;
        BombSpawnPoints = bombSpawnPoints;
    }

    [NonCloned] private bool created;
    [NonCloned] private List<MeshRenderer>? rejoinBuffer;

    protected override void Awake() => EnsureCreated();

    public void EnsureCreated()
    {
        if (created) return;
        created = true;
        if (ItemSpawnPoints == null) ArenaLog.FieldError("ItemSpawnPoints is null.");
        if (BombSpawnPoints == null) ArenaLog.FieldError("BombSpawnPoints is null.");
        childs = GameObject.GetComponentsInChildren<FieldBase>(true);
        safeChilds ??= new List<FieldBase>(childs.Length);
        itemPoints = ItemSpawnPoints != null ? ItemSpawnPoints.Transform.ChildCount : 0;
        bombPoints = BombSpawnPoints != null ? BombSpawnPoints.Transform.ChildCount : 0;
        if (breakOrder.Count == 0)
        {
            int n = Math.Min(childs.Length, content.breakCount);
            for (int i = 0; i < n; i++) breakOrder.Add(i);
        }
        for (int i = 0; i < childs.Length; i++)
        {
            childs[i].OnActionEnding = OnTileEnding;
        }
        if (safeChilds.Capacity < childs.Length) safeChilds.Capacity = childs.Length;
        rejoinBuffer = new List<MeshRenderer>(childs.Length * 2);
    }

    // A tile that has sunk stays where it went; nothing follows the end of its sequence.
    private void OnTileEnding(GameObject tile) { }

    /// <summary>Every tile whole again, the break order restarted, the markers spread over the tiles.</summary>
    public void Initialize()
    {
        EnsureCreated();
        gm = ArenaRounds.Find(Scene);
        breakIndex = 0;
        breakOffset = 1;
        if (content.canRandomStartIndex)
        {
            breakIndex = Random.Range(0, breakOrder.Count - 1);
            breakOffset = Random.Range(0, 2) == 0 ? 1 : -1;
        }
        totalBreak = 0;
        delayTimer = content.delayTimeInterval;
        nextTimer = 0f;
        RestoreTiles();
        RefreshSpawnPoints();
    }

    // The tiles go back into the merged floor together: one rebuild of the merged meshes
    // instead of one per tile.
    private void RestoreTiles()
    {
        var buffer = rejoinBuffer!;
        buffer.Clear();
        StaticBatch? into = null;
        for (int i = 0; i < childs.Length; i++)
        {
            var tile = childs[i];
            tile.GameObject.SetActive(true);
            tile.InitializeTile();
            if (!ReferenceEquals(tile.batch, into))
            {
                Rejoin(into, buffer);
                into = tile.batch;
            }
            tile.CollectRejoin(buffer);
        }
        Rejoin(into, buffer);
    }

    private static void Rejoin(StaticBatch? batch, List<MeshRenderer> buffer)
    {
        if (batch != null && buffer.Count > 0) batch.Add(buffer);
        buffer.Clear();
    }

    protected override void FixedUpdate() => OnFixedUpdate(Time.DeltaTime);

    /// <summary>One physics step: the break schedule (live play only, when the game breaks
    /// floors at all), then every active tile's place.</summary>
    public void OnFixedUpdate(float dt)
    {
        if (gm != null && gm.Config.UseBreakField && gm.IsMainGaming) CheckBreak(dt);
        for (int i = 0; i < childs.Length; i++)
        {
            var tile = childs[i];
            if (tile.GameObject.ActiveInHierarchy) tile.UpdatePos(dt);
        }
    }

    /// <summary>
    /// The break schedule: nothing until the start delay has run out, then a tile each time the
    /// interval has passed, the interval shrinking along the curve as the breaks add up, until the
    /// round's count is reached. A turn that names a tile already breaking still counts.
    /// </summary>
    public void CheckBreak(float dt)
    {
        if (delayTimer > 0f)
        {
            delayTimer -= dt;
            return;
        }
        if (totalBreak >= content.breakCount) return;
        if (nextTimer > 0f)
        {
            nextTimer -= dt;
            return;
        }
        int n = breakOrder.Count;
        int t;
        if (n > 0)
        {
            // Steps are one place either way, so one wrap is enough; the modulo also keeps a
            // hand-set index inside the order.
            breakIndex = ((breakIndex % n) + n) % n;
            t = breakOrder[breakIndex];
        }
        else t = breakIndex;
        breakIndex += breakOffset;
        if (childs.Length > 0) childs[Math.Clamp(t, 0, childs.Length - 1)].StartBreak();
        totalBreak++;
        float p = content.breakCount > 0 ? Math.Clamp((float)totalBreak / content.breakCount, 0f, 1f) : 1f;
        nextTimer = content.nextTimeInterval * content.nextAnimCurveDown.Evaluate(p);
        RefreshSpawnPoints();
        OnBreakAfter?.Invoke();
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

    /// <summary>Tiles broken or breaking this round (each counted once).</summary>
    public int CountBreaking()
    {
        int n = 0;
        for (int i = 0; i < childs.Length; i++)
            if (childs[i].IsBreaking) n++;
        return n;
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
