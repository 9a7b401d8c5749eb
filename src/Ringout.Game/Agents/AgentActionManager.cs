using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Game.Core;

namespace Ringout.Game.Agents;

/// <summary>
/// The computer players' director, on the roster's object. It decides which stage configuration a
/// round uses (from the stage cycle, from its rotating pools, or from the match set-up), turns it
/// into the round's per-CPU table, hands each CPU a tuning drawn from that table, owns the cheat
/// timing, and answers the CPUs' area and target queries.
/// </summary>
public sealed class AgentActionManager : Component
{
    // The scene's services, looked up when used.
    private Prefs Prefs => Prefs.Of(Scene);

    /// <summary>The developer line written when a stage configuration is taken.</summary>
    public const string SetupLogFormat = "config: {0}, {1}";

    // The configuration pools and defaults, handed over once by the builder (Init).
    public AgentStageConfig[]? PlayConfig { get; internal set; }
    internal int playIndex;
    public AgentStageConfig[]? BossConfig { get; internal set; }
    internal int bossIndex;
    public AgentStageConfig[]? BonusConfig { get; internal set; }
    internal int bonusIndex;

    /// <summary>The match and event stage configurations, by stage of the run.</summary>
    public AgentStageConfig[]? MatchConfig { get; internal set; }

    public AgentCheatConfig? CheatConfig { get; internal set; }

    /// <summary>What a CPU gets when its slot cannot be drawn.</summary>
    internal AgentActionConfig? defaultActionConfig;

    /// <summary>Taken when a pool meant to supply the round's configuration is empty.</summary>
    internal AgentStageConfig? defaultStageConfig;

    /// <summary>The per-CPU table of the current round.</summary>
    internal AgentActionConfig?[] tables = [];

    // The queries the behaviours ask (registered when the scene is put together).
    internal IAgentWanderQuery? wander;
    internal IAgentSeekQuery? seekNiku;
    internal IAgentSeekQuery? seekKinoko;
    internal IAgentFleeQuery? fleeBomb;
    internal IAgentFleeQuery? fleePlayer;

    /// <summary>The stage configuration of the current round.</summary>
    public AgentStageConfig? StageConfig { get; internal set; }

    private int existEnemyCount;

    /// <summary>
    /// Hands the director its pools of stage configurations for common, boss, bonus and match
    /// stages, the cheat table and the defaults for an empty pool or slot; called once by the
    /// builder, before the director wakes.
    /// </summary>
    public void Init(AgentStageConfig[]? playConfig, AgentStageConfig[]? bossConfig, AgentStageConfig[]? bonusConfig, AgentStageConfig[]? matchConfig,
        AgentCheatConfig? cheatConfig, AgentActionConfig? defaultActionConfig, AgentStageConfig? defaultStageConfig)
    {
        PlayConfig = playConfig;
        BossConfig = bossConfig;
        BonusConfig = bonusConfig;
        MatchConfig = matchConfig;
        CheatConfig = cheatConfig;
        this.defaultActionConfig = defaultActionConfig;
        this.defaultStageConfig = defaultStageConfig;
    }

    private IAgentContext? gm;

    /// <summary>The game controller; set when the scene is put together, taken at <see cref="Initialize"/>.</summary>
    public IAgentContext? Context { get; set; }

    protected override void Awake()
    {
        if (CheatConfig == null) Log.Error("CheatConfig is null.");
        if (defaultActionConfig == null) Log.Error("defaultActionConfig is null.");
        if (defaultStageConfig == null) Log.Error("defaultStageConfig is null.");
        if (tables == null) Log.Error("tables is null.");
        if (PlayConfig == null) Log.Error("PlayConfig is null.");
        if (BossConfig == null) Log.Error("BossConfig is null.");
        if (BonusConfig == null) Log.Error("BonusConfig is null.");
        if (MatchConfig == null) Log.Error("MatchConfig is null.");

        // Start each pool somewhere other than its last entry (r − 1 with r in [1, n)).
        playIndex = Random.Range(1, LengthOf(PlayConfig)) - 1;
        bossIndex = Random.Range(1, LengthOf(BossConfig)) - 1;
        bonusIndex = Random.Range(1, LengthOf(BonusConfig)) - 1;
    }

    /// <summary>
    /// At every game initialisation. On the title (or before any configuration was chosen) the
    /// round's configuration is taken from the stage cycle, else from the pool of the stage kind;
    /// outside the title the chosen one stays. The table is rebuilt either way, so spawn values
    /// are drawn again for every round.
    /// </summary>
    public void Initialize()
    {
        gm = Context;
        var queries = AgentActionContexts.Of(Scene);
        wander?.Initialize(queries);
        seekNiku?.Initialize(queries);
        seekKinoko?.Initialize(queries);
        fleeBomb?.Initialize(queries);
        fleePlayer?.Initialize(queries);

        if (gm == null || gm.IsTitle || StageConfig == null)
        {
            var fromCycle = gm?.StageManager?.recordStageConfig;
            if (fromCycle != null)
            {
                StageConfig = fromCycle;
            }
            else
            {
                var kind = gm?.Stage ?? GameStage.Common;
                var config = kind switch
                {
                    GameStage.Boss => Pick(BossConfig, ref bossIndex),
                    GameStage.Bonus => Pick(BonusConfig, ref bonusIndex),
                    _ => Pick(PlayConfig, ref playIndex),
                };
                if (config != null) SetupStageConfig(config);
            }
        }
        ApplyStageConfig();
    }

    /// <summary>Builds the round's table from <see cref="StageConfig"/> and sizes the result order.</summary>
    public void ApplyStageConfig()
    {
        tables = StageConfig?.GetActionConfigs(gm?.TimeSinceStart ?? 0f, Random) ?? [];
        existEnemyCount = tables.Length;
        gm?.ResultOrder?.SetupOrder(existEnemyCount + 1);
    }

    public void SetupStageConfig(AgentStageConfig config)
    {
        Log.Warning(string.Format(SetupLogFormat, config?.Name, config?.DisplayName));
        StageConfig = config;
    }

    /// <summary>
    /// When a match or event round starts (its stage kind already set): the boss stage takes a boss
    /// configuration (an event draws one of the middle ones; a match keeps the current one), the
    /// other stages the match configuration of the run's stage.
    /// </summary>
    public void SetupMatchStageConfig()
    {
        gm = Context;
        bool isEvent = gm?.IsEventGame ?? false;
        int k = Prefs.GetInt(isEvent ? PrefsKey.EventStageIndex : PrefsKey.MatchStageIndex, 0);

        AgentStageConfig? config;
        if ((gm?.Stage ?? GameStage.Common) == GameStage.Boss)
        {
            // Events never draw the first two boss set-ups, nor the last.
            if (isEvent) bossIndex = Random.Range(2, LengthOf(BossConfig) - 1);
            config = Pick(BossConfig, ref bossIndex);
        }
        else
        {
            int index = k;
            config = Pick(MatchConfig, ref index);
        }
        if (config != null) SetupStageConfig(config);
        ApplyStageConfig();
    }

    /// <summary>At every return to the title: the pool of the kind just played moves on to another
    /// entry (never the same one when the pool has two or more).</summary>
    public void NextStageConfig()
    {
        gm = Context ?? gm;
        switch (gm?.Stage ?? GameStage.Common)
        {
            case GameStage.Boss:
                bossIndex = Step(bossIndex, LengthOf(BossConfig));
                break;
            case GameStage.Bonus:
                bonusIndex = Step(bonusIndex, LengthOf(BonusConfig));
                break;
            default:
                playIndex = Step(playIndex, LengthOf(PlayConfig));
                break;
        }
    }

    /// <summary>
    /// A CPU's tuning: slot <paramref name="inx"/>, or a random slot when it is negative (the last
    /// slot is never drawn; with one slot, slot 0). Outside the table, or on an empty slot, the
    /// default tuning.
    /// </summary>
    public AgentActionConfig? GetConfig(int inx)
    {
        var t = tables ?? [];
        int n = t.Length;
        if (inx < 0) inx = Random.Range(0, n - 1);
        if (inx < 0 || inx >= n) return defaultActionConfig;
        return t[inx] ?? defaultActionConfig;
    }

    public int GetEnemyCount() => existEnemyCount;

    // ----- queries of the CPUs -----

    /// <summary>True when <paramref name="pos"/> is inside a bomb's danger area.</summary>
    public bool InBombArea(Vector3 pos) => fleeBomb?.CheckAreaIn(pos) ?? false;

    /// <summary>The attacker <paramref name="self"/> should evade, with the flee point; null for none.</summary>
    public GameObject? InEvadeArea(GameObject self, out Vector3 safePos) => Flee(fleePlayer, self, out safePos, false);

    /// <summary>The bomb <paramref name="self"/> should flee, with the flee point; null for none.</summary>
    public GameObject? InBombArea(GameObject self, out Vector3 safePos) => Flee(fleeBomb, self, out safePos, true);

    /// <summary>The player's scene object, or null.</summary>
    public GameObject? GetDrivePlayer() => gm?.Player?.GameObject;

    /// <summary>The player when <paramref name="self"/> may chase it: the player is active, is not
    /// <paramref name="self"/>, has a lower level, the config can chase, and it is nearer than the
    /// config's search radius. Otherwise null.</summary>
    public GameObject? GetDrivePlayer(IAgentCombatant self, AgentActionConfig config)
    {
        var player = gm?.Player;
        if (player == null || self == null || config == null) return null;
        if (ReferenceEquals(player, self)) return null;
        var obj = player.GameObject;
        if (obj == null || !obj.ActiveInHierarchy) return null;
        if (player.Level >= self.Level || config.PointDriveAttack <= 0) return null;
        float distance = Vector3.Distance(obj.Transform.Position, self.GameObject.Transform.Position);
        return distance < config.SearchRadius ? obj : null;
    }

    public GameObject? GetNiku(Vector3 pos, float radius) => seekNiku?.GetTarget(pos, radius);

    public GameObject? GetKinoko(Vector3 pos, float radius) => seekKinoko?.GetTarget(pos, radius);

    public GameObject? GetWander(out Vector3 safePos)
    {
        if (wander == null)
        {
            safePos = Vector3.Zero;
            return null;
        }
        return wander.GetTarget(out safePos);
    }

    // ----- helpers -----

    private static GameObject? Flee(IAgentFleeQuery? query, GameObject self, out Vector3 safePos, bool canSkipInAir)
    {
        if (query == null)
        {
            var p = self.Transform.Position;
            safePos = new Vector3(p.X, 0f, p.Z);
            return null;
        }
        return query.CheckAreaIn(self, out safePos, canSkipInAir);
    }

    /// <summary>The pool entry at <paramref name="index"/> clamped into the pool (stored back);
    /// the fallback configuration when the pool is empty.</summary>
    private AgentStageConfig? Pick(AgentStageConfig[]? pool, ref int index)
    {
        int n = LengthOf(pool);
        if (n == 0) return defaultStageConfig;
        index = Math.Clamp(index, 0, n - 1);
        return pool![index] ?? defaultStageConfig;
    }

    private int Step(int index, int n)
    {
        if (n <= 1) return index;
        int r = Random.Range(1, n - 1);
        int next = (index + r) % n;
        return next < 0 ? next + n : next;
    }

    private static int LengthOf(AgentStageConfig[]? pool) => pool?.Length ?? 0;
}
