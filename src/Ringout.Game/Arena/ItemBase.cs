using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Physics;
using Ringout.Game.Combat;
using Ringout.Game.Core;

namespace Ringout.Game.Arena;

/// <summary>
/// A fixed pool of one kind of item with its spawner: items drop near marker points on a timer,
/// re-using the first free object, and retire when they fall below the field. The pool is built
/// once; during play objects are only switched on and off.
/// </summary>
public sealed class ItemBase
{
    // What the builder hands over once (Init): the pool's tuning record, its template and parent.
    private ItemPoolData content = new();
    private GameObject? objPrefab;
    private GameObject? objParent;
    private bool isNonInteraction;

    // Per-pool state. The scatter and the spawn height start from the record and fall back to the
    // combatants' tuning when the record leaves them open.
    private GameObject? parentSpwarnPoints;
    private Vector3[]? spwarnPoints;
    private Vector3 originAngles;
    internal float randomRadius;
    internal float spwarnPointHeight = 3f;
    private float spwarnTimer;
    internal float delayTimer;
    internal int bonusSpwarnCount;
    private float outStageHeight = -5f;
    private IArenaRound? gm;

    // The owning manager hooks its per-item steps in each round.
    internal Action<GameObject>? CallBackOnInitialize;
    internal Action<GameObject>? CallBackOnUpdate;
    internal Action<GameObject>? CallBackOnAddOne;
    internal Action<GameObject>? CallBackOnOutStage;

    /// <summary>The tuning asset the drop height, spawn height and scatter come from (defaults without one).</summary>
    internal PlayerConfigData? config;

    private GameObject[] slots = [];
    private Rigidbody?[] bodies = [];
    private Scene? scene;

    /// <summary>
    /// Hands the pool its tuning record, the template it copies and the object the copies live
    /// under; called once, before the pool is built. A decoration pool (<paramref name="decoration"/>)
    /// is not driven each frame and drops where it is told even on bonus stages.
    /// </summary>
    public void Init(ItemPoolData content, GameObject? template, GameObject? parent, bool decoration = false)
    {
        ArgumentNullException.ThrowIfNull(content);
        this.content = content;
        objPrefab = template;
        objParent = parent;
        isNonInteraction = decoration;
        randomRadius = content.randomRadius;
        spwarnPointHeight = content.spwarnPointHeight;
    }

    /// <summary>The pool's tuning record.</summary>
    public ItemPoolData Content => content;

    /// <summary>Copies made of the template.</summary>
    public int MaxNumber => content.MaxNumber;

    /// <summary>The object the copies live under.</summary>
    public GameObject? Parent => objParent;

    /// <summary>Not driven each frame (a decoration).</summary>
    public bool IsNonInteraction => isNonInteraction;

    /// <summary>The pool's objects in child order (built by <see cref="OnAwake"/>).</summary>
    public IReadOnlyList<GameObject> Slots => slots;

    /// <summary>Builds the pool: <see cref="MaxNumber"/> inactive copies of the template under the parent.</summary>
    public void OnAwake()
    {
        if (objPrefab == null) ArenaLog.ItemError("objPrefab is null.");
        if (objParent == null) ArenaLog.ItemError("objParent is null.");
        if (objPrefab == null || objParent == null) return;
        scene = objParent.Scene;
        objPrefab.SetActive(false);
        originAngles = objPrefab.Transform.LocalEulerAngles;
        for (int i = 1; i <= MaxNumber; i++)
        {
            var copy = scene.Instantiate(objPrefab, objParent.Transform, objPrefab.Name + i);
            copy.SetActive(false);
        }
        var parent = objParent.Transform;
        slots = new GameObject[parent.ChildCount];
        bodies = new Rigidbody?[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = parent.GetChild(i).GameObject;
            bodies[i] = FindBody(slots[i]);
        }
    }

    /// <summary>An item's rigid body: its own, else the first below it (inactive ones included).</summary>
    public static Rigidbody? FindBody(GameObject obj) => obj.GetComponent<Rigidbody>() ?? obj.GetComponentInChildren<Rigidbody>(true);

    /// <summary>Prepares the pool for a round: heights, scatter and start delay for the stage kind, every item put away.</summary>
    public void Initialize()
    {
        gm = scene != null ? ArenaRounds.Find(scene) : null;
        var c = config ?? DefaultConfig;
        bonusSpwarnCount = 0;
        outStageHeight = c.DropHeight;
        if (!content.IsCustomSpwarnHeight) spwarnPointHeight = c.ItemSpwarnHeight;
        if (randomRadius <= 0f) randomRadius = c.ItemRandomRadius;
        delayTimer = content.startupDelay;
        if (IsStage(GameStage.Boss)) delayTimer = content.InBossSpwarnDelay;
        else if (IsStage(GameStage.Bonus))
        {
            delayTimer = content.InBonusSpwarnDelay;
            bonusSpwarnCount = content.InBonusSpwarnCount;
        }
        for (int i = 0; i < slots.Length; i++)
        {
            CallBackOnInitialize?.Invoke(slots[i]);
            slots[i].SetActive(false);
        }
    }

    private static readonly PlayerConfigData DefaultConfig = new();

    public void SetupSpwarnPoints(GameObject? parentSpwarn)
    {
        if (parentSpwarn != null) parentSpwarnPoints = parentSpwarn;
        if (parentSpwarnPoints == null) ArenaLog.ItemWarning("parentSpwarnPoints is null.");
    }

    public void SetupSpwarnPoints(Vector3[] points) => spwarnPoints = points;

    public static void SetupMass(GameObject obj, float mass)
    {
        var rb = FindBody(obj);
        if (rb != null) rb.Mass = mass;
    }

    public void SetupMass(float mass)
    {
        if (objPrefab != null) SetupMass(objPrefab, mass);
    }

    /// <summary>Spawn ticks, then the fall check; a decoration pool is not driven.</summary>
    public void OnUpdate()
    {
        if (isNonInteraction) return;
        CheckSpwarn();
        CheckOutStage();
    }

    private float DeltaTime => scene?.Clock.DeltaTime ?? 0f;

    private GameRandom Rng => scene?.Random ?? throw new InvalidOperationException("the pool draws before it was given its scene");

    private bool IsStage(GameStage kind) => gm != null && gm.IsGameStage(kind);

    private GameState State => gm?.State ?? GameState.Title;

    private void CheckSpwarn()
    {
        if (State != GameState.Gaming) return;
        bool bonus = IsStage(GameStage.Bonus);
        if (bonus && !(gm!.Config.UseBonusBomb && content.InBonusCanSpwarn && bonusSpwarnCount > 0)) return;
        // A negative start delay from the content switches the pool off for good.
        if (delayTimer < 0f) return;
        if (delayTimer > 0f)
        {
            delayTimer = MathF.Max(0f, delayTimer - DeltaTime);
            return;
        }
        spwarnTimer += DeltaTime;
        if (spwarnTimer < content.SpwarnTime) return;
        spwarnTimer = 0f;
        for (int i = 0; i < content.SpwarnNumber; i++)
        {
            AddItemOne(-1);
            if (bonus) bonusSpwarnCount = Math.Max(0, bonusSpwarnCount - 1);
        }
    }

    private void CheckOutStage()
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (!slot.ActiveSelf) continue;
            CallBackOnUpdate?.Invoke(slot);
            // The update may have finished the item (a bomb freeing its slot).
            if (!slot.ActiveSelf) continue;
            var pos = PositionOf(i);
            if (pos.Y > outStageHeight) continue;
            if (CallBackOnOutStage != null)
            {
                CallBackOnOutStage(slot);
                continue;
            }
            gm?.Effects?.EffectDrop(pos, false);
            slot.SetActive(false);
        }
    }

    private Vector3 PositionOf(int slot) => bodies[slot]?.Position ?? slots[slot].Transform.Position;

    /// <summary>Makes one item appear at marker <paramref name="inx"/> (a random marker when out of range).</summary>
    public void AddItemOne(int inx)
    {
        if (!content.IsForceSpwarn && State is GameState.Result or GameState.Roulette or GameState.ReadyGo) return;
        if (PointCount == 0) return;
        var obj = FindUseableObj();
        if (obj == null) return;
        var pos = GetSpwarnPoint(inx);
        if (!isNonInteraction && IsStage(GameStage.Bonus))
        {
            pos.X = 0f;
            pos.Z = 0f;
        }
        obj.Transform.Position = pos;
        if (content.SpwarnResetRotation) obj.Transform.LocalEulerAngles = originAngles * 0.9f;
        CallBackOnAddOne?.Invoke(obj);
        obj.SetActive(true);
    }

    /// <summary>Makes one item appear at the pool's own spawn height above a point, moving at <paramref name="velocity"/>.</summary>
    public void EmitItemOne(Vector3 worldPos, Vector3 velocity)
    {
        var obj = FindUseableObj();
        if (obj == null) return;
        obj.Transform.Position = new Vector3(worldPos.X, spwarnPointHeight, worldPos.Z);
        if (content.SpwarnResetRotation) obj.Transform.LocalEulerAngles = originAngles * 0.9f;
        CallBackOnAddOne?.Invoke(obj);
        obj.SetActive(true);
        int i = Array.IndexOf(slots, obj);
        var rb = i >= 0 ? bodies[i] : FindBody(obj);
        if (rb != null) rb.Velocity = velocity;
    }

    /// <summary>The first inactive slot in child order, or null when the pool is full.</summary>
    public GameObject? FindUseableObj()
    {
        for (int i = 0; i < slots.Length; i++)
            if (!slots[i].ActiveSelf) return slots[i];
        return null;
    }

    private int PointCount => spwarnPoints != null ? spwarnPoints.Length : parentSpwarnPoints != null ? parentSpwarnPoints.Transform.ChildCount : 0;

    /// <summary>A drop point: marker <paramref name="inx"/> (or a random one), scattered sideways, raised by the spawn height.</summary>
    public Vector3 GetSpwarnPoint(int inx)
    {
        var rng = Rng;
        var u = rng.OnUnitSphere();
        Vector3 basePos;
        if (spwarnPoints != null)
        {
            int n = spwarnPoints.Length;
            int g = rng.Range(0, n);
            basePos = n == 0 ? Vector3.Zero : spwarnPoints[inx >= 0 && inx < n ? inx : Math.Clamp(g, 0, n - 1)];
        }
        else if (parentSpwarnPoints != null)
        {
            var t = parentSpwarnPoints.Transform;
            int n = t.ChildCount;
            int g = rng.Range(0, n);
            basePos = n == 0 ? Vector3.Zero : t.GetChild(inx >= 0 && inx < n ? inx : Math.Clamp(g, 0, n - 1)).Position;
        }
        else basePos = Vector3.Zero;
        return new Vector3(basePos.X + u.X * randomRadius, basePos.Y + spwarnPointHeight, basePos.Z + u.Z * randomRadius);
    }

    public bool CheckAnyDisplay()
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].ActiveSelf) return true;
        return false;
    }

    /// <summary>Puts every item away, each with a puff of smoke.</summary>
    public void RecycleAll()
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (!slots[i].ActiveSelf) continue;
            gm?.Effects?.EffectSmoke(PositionOf(i));
            slots[i].SetActive(false);
        }
    }
}
