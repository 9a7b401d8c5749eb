using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Navigation;
using Ringout.Engine.Physics;
using Ringout.Game.Arena;
using Ringout.Game.Combat;

namespace Ringout.Game.Agents;

/// <summary>One cheat type's running time.</summary>
public struct CheatRecord
{
    public float timer;
}

/// <summary>
/// The behaviour of one computer combatant, beside its combatant controller and navigation agent.
/// Every frame of play the controller hands over to <see cref="OnLateUpdate"/>, which decides
/// where the agent walks: away from an attacker or a bomb (Flee), after a weaker player to swing
/// at it (Drive), to the nearest meat or mushroom (Seek) or to a safe point of the field (Wander).
/// It also plays the CPU's cheats. It only sets destinations and calls the combatant's own
/// operations; the combatant moves, attacks and takes the physics.
/// </summary>
public sealed partial class AgentActionHandler : Component
{
    /// <summary>A wander target at or below this height has fallen away and is given up.</summary>
    public const float UnsafeHeight = -0.5f;

    /// <summary>The check-point sum that forces a new decision.</summary>
    public const int DoCheckPoint = 100;

    /// <summary>The agent counts as arrived this close to the end of its path.</summary>
    public const float ArrivedDistance = 0.5f;

    /// <summary>Developer trace, shown only with <see cref="canShowLog"/>.</summary>
    public const string LogFormat = "<color=cyan><b>agent : {0}</b></color>";

    // A tuning with every default, for a director that has none to give.
    private static readonly AgentActionConfig FallbackConfig = new() { Name = "default" };

    internal AgentActionConfig config = FallbackConfig;

    // The search and attack volumes, handed over by the builder (Init); the rest is the
    // behaviour's own state, posed by tests.
    private BoxCollider? searchBox;
    private SphereCollider? searchSphere;
    private SphereCollider? attackSphere;
    internal bool canShowLog;
    internal AgentActionType actionType;

    /// <summary>What the running throw burst launches.</summary>
    internal AgentTargetType targetType = AgentTargetType.Bomb;

    /// <summary>The current destination, on the walkable floor, at height 0.</summary>
    internal Vector3 dest;

    internal GameObject? wanderTarget;
    internal GameObject? seekTarget;
    internal GameObject? fleeTarget;
    internal GameObject? driveTarget;

    /// <summary>One timer per cheat type, at the type's position in the enumeration.</summary>
    [NonCloned] private CheatRecord[] recordCheat = new CheatRecord[AgentActionSupplement.CheatTypeGetMax()];

    private int checkPoints;
    internal int roundInx;
    internal float viewRadius = 10f;
    internal bool isVegetarian;

    /// <summary>The last destination set.</summary>
    internal Vector3 recordPosition;

    [NonCloned] private AgentActionManager? mainAgent;
    [NonCloned] private NavMeshAgent? agent;
    [NonCloned] private PlayerController? ctrl;
    [NonCloned] private IAgentActionContext? gm;
    [NonCloned] private bool isInitialized;
    private float attackRadius = 1f;

    /// <summary>Makes the CPU swing; the combatant controller sets it when it is created.</summary>
    [NonCloned] internal Action? CallbackOnAttack;

    /// <summary>The game to ask; the game controller when left unset.</summary>
    /// <summary>Hands the behaviour its search box, search sphere and attack sphere; called once by the builder, before it wakes.</summary>
    public void Init(BoxCollider? searchBox, SphereCollider? searchSphere, SphereCollider? attackSphere)
    {
        this.searchBox = searchBox;
        this.searchSphere = searchSphere;
        this.attackSphere = attackSphere;
    }

    public IAgentActionContext? Context { get; set; }

    public bool IsInitialized => isInitialized;
    public AgentActionManager? Director => mainAgent;
    public NavMeshAgent? Agent => agent;
    public PlayerController? Combatant => ctrl;

    // ----- creation -----

    protected override void Awake()
    {
        if (searchBox == null) Log.Warning("searchBox is null.");
        if (searchSphere == null) Log.Warning("searchSphere is null.");
        if (attackSphere == null) Log.Warning("attackSphere is null.");
        FindParts();
    }

    protected override void OnCloned(Component original) =>
        recordCheat = new CheatRecord[AgentActionSupplement.CheatTypeGetMax()];

    private void FindParts()
    {
        ctrl ??= GetComponent<PlayerController>();
        agent ??= GetComponent<NavMeshAgent>();
        mainAgent ??= GetComponentInParent<AgentActionManager>(true);
    }

    // ----- the combatant's calls -----

    /// <summary>At every round the CPU takes part in: the behaviour starts deciding.</summary>
    public void Initialize()
    {
        FindParts();
        isInitialized = true;
        gm = Context ?? AgentActionContexts.Of(Scene);
        Reset();
    }

    /// <summary>Keeps the attack volume at the combatant's reach.</summary>
    public void UpdateAttackRadius(float radius)
    {
        attackRadius = radius;
        if (attackSphere != null) attackSphere.Radius = radius;
    }

    /// <summary>
    /// A new round: fresh timers and targets, a tuning drawn from the director's table, and the
    /// tuning's body (speed, mass, start tail and size) put on the combatant.
    /// </summary>
    public void Reset()
    {
        var timers = recordCheat;
        if (timers == null || timers.Length != AgentActionSupplement.CheatTypeGetMax())
            recordCheat = timers = new CheatRecord[AgentActionSupplement.CheatTypeGetMax()];
        for (int i = 0; i < timers.Length; i++) timers[i].timer = 0f;
        checkPoints = 0;
        roundInx = 0;
        actionType = AgentActionType.Idle;
        // A burst or dash left over from the last round must not play into this one; one cut
        // short gets its next run made now rather than in the middle of the round.
        StopCheatSequences();
        dashPass?.Prepare();
        emitPass?.Prepare();

        config = mainAgent?.GetConfig(-1) ?? FallbackConfig;
        isVegetarian = config.IsVegetarian;
        fleeTarget = seekTarget = wanderTarget = driveTarget = null;

        if (ctrl != null)
        {
            ctrl.AgentFactorMass = config.MassFactor * (config.HasCheat(AgentCheatType.Overweight) ? 3f : 1f);
            ctrl.AgentFactorSpeed = config.SpeedFactor;
            ctrl.AgentBigStomach = config.HasCheat(AgentCheatType.BigStomach);
            ctrl.SetupStartTail(config.StartTailLength);
            ctrl.AddScaleStepFromNiku(config.ScaleStep);
            ctrl.ApplyAgentFactor();
        }

        viewRadius = config.SearchRadius;

        if (searchBox != null)
        {
            float r = config.SearchRadius;
            searchBox.Size = new Vector3(2f, 1f, r);
            searchBox.Center = new Vector3(0f, 1f, r / 2f);
            searchBox.Enabled = config.SearchType == AgentSearchType.Box;
        }
        if (searchSphere != null)
        {
            searchSphere.Radius = viewRadius;
            searchSphere.Enabled = config.SearchType == AgentSearchType.Sphere;
        }
    }

    /// <summary>
    /// The frame's decision, at the end of the combatant's frame step. Evading comes first, a
    /// chase in progress goes on until the player is within reach, and a new decision is taken
    /// when the current action is done or the check points say so; otherwise the cheats run.
    /// </summary>
    public void OnLateUpdate()
    {
        if (mainAgent == null || !isInitialized || gm == null || !gm.IsMainGaming) return;
        if (agent == null || !agent.IsActiveAndEnabled) return;
        bool easy = gm.Difficulty <= 0;

        if (!easy && config.PointEvade && DoEvade()) return;

        if (actionType == AgentActionType.Drive && driveTarget != null)
        {
            if (agent.RemainingDistance > AttackRadius)
            {
                SetDest(driveTarget.Transform.Position);
                return;
            }
            Trace("attack");
            CallbackOnAttack?.Invoke();
            driveTarget = null;
            actionType = AgentActionType.Idle;
        }

        bool finished = CheckFinish();
        if (finished) fleeTarget = seekTarget = wanderTarget = null;

        bool due = false;
        if (config.CheckInterval > 0)
        {
            checkPoints += config.CheckInterval;
            due = checkPoints >= DoCheckPoint;
        }
        if (!due && !finished)
        {
            CheatProcess();
            return;
        }

        checkPoints = 0;
        roundInx++;
        if (!easy && config.PointDriveAttack > 0 && DoDrive()) return;
        DoSeek();
        CheckWander();
        if (canShowLog) Trace(actionType.ToString());
        CheatProcess();
    }

    // ----- decisions -----

    private float AttackRadius => ctrl != null ? ctrl.AttackRadius : attackRadius;

    /// <summary>The current action is over: its seek or flee target is gone, or the agent arrived.</summary>
    public bool CheckFinish()
    {
        if (actionType == AgentActionType.Seek && !IsLive(seekTarget)) return true;
        if (actionType == AgentActionType.Flee && !IsLive(fleeTarget)) return true;
        return agent != null && !agent.PathPending && agent.RemainingDistance <= ArrivedDistance;
    }

    /// <summary>
    /// Heads for <paramref name="pos"/>, or for the walkable point nearest to it: a point off the
    /// arena or over a broken tile becomes the nearest point the CPU can stand on.
    /// </summary>
    public void SetDest(Vector3 pos)
    {
        dest = OnWalkable(pos);
        agent?.SetDestination(dest);
        recordPosition = dest;
    }

    /// <summary>Flees the nearest danger: attackers first, then bombs (those in the air too).</summary>
    public bool DoEvade()
    {
        if (mainAgent == null) return false;
        var threat = mainAgent.InEvadeArea(GameObject, out var safePos);
        if (threat == null) threat = mainAgent.InBombArea(GameObject, out safePos);
        if (threat == null) return false;
        actionType = AgentActionType.Flee;
        fleeTarget = threat;
        SetDest(safePos);
        return true;
    }

    /// <summary>Chases the player when the director allows it (weaker player in sight).</summary>
    public bool DoDrive()
    {
        if (mainAgent == null || ctrl == null) return false;
        var player = mainAgent.GetDrivePlayer(ctrl, config);
        if (player == null) return false;
        driveTarget = player;
        actionType = AgentActionType.Drive;
        SetDest(player.Transform.Position);
        Trace("drive");
        return true;
    }

    /// <summary>Heads for the nearest meat in sight, or mushroom for a vegetarian.</summary>
    public void DoSeek()
    {
        if (mainAgent == null) return;
        var pos = Transform.Position;
        var target = isVegetarian ? mainAgent.GetKinoko(pos, viewRadius) : mainAgent.GetNiku(pos, viewRadius);
        seekTarget = target;
        if (target == null) return;
        actionType = AgentActionType.Seek;
        SetDest(target.Transform.Position);
    }

    /// <summary>Keeps a good wander target; picks a new one when it is gone, fell, lies by a bomb,
    /// the CPU itself stands by a bomb, or (for a CPU that watches the floor) its tile is breaking.</summary>
    public void CheckWander()
    {
        if (mainAgent == null) return;
        var t = wanderTarget;
        if (IsLive(t)
            && t!.Transform.Position.Y > UnsafeHeight
            && !mainAgent.InBombArea(recordPosition)
            && !mainAgent.InBombArea(Transform.Position)
            && !(config.WatchFloor && IsBreakingTile(t)))
            return;
        DoWander();
    }

    public void DoWander()
    {
        if (mainAgent == null) return;
        wanderTarget = mainAgent.GetWander(out var safePos);
        if (wanderTarget == null) return;
        actionType = AgentActionType.Wander;
        SetDest(safePos);
    }

    // ----- helpers -----

    private static bool IsLive(GameObject? obj) => obj != null && !obj.IsDestroyed && obj.ActiveInHierarchy;

    private static bool IsBreakingTile(GameObject obj)
    {
        var tile = obj.GetComponent<FieldBase>();
        return tile != null && tile.IsBreaking;
    }

    private Vector3 OnWalkable(Vector3 pos)
    {
        var map = agent?.Map ?? NavigationSystem.Of(Scene).FindMap(Transform.Position, float.PositiveInfinity);
        if (map != null)
        {
            var probe = new Vector3(pos.X, map.ResolvedFloorLevel, pos.Z);
            if (map.SamplePosition(probe, float.PositiveInfinity, out var hit))
                return new Vector3(hit.Position.X, 0f, hit.Position.Z);
        }
        return new Vector3(pos.X, 0f, pos.Z);
    }

    private void Trace(string what)
    {
        if (!canShowLog) return;
        Log.Info(string.Format(LogFormat, $"{Name} #{roundInx} {what} -> {dest}"));
    }
}
