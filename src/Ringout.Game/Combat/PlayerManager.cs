using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Game.Agents;
using Ringout.Game.Arena;
using Ringout.Game.Collection;
using Ringout.Game.Core;
using Ringout.Game.Progression;
using Ringout.Game.Stages;

namespace Ringout.Game.Combat;

/// <summary>
/// The roster of one game: the player's combatant and a fixed pool of computer combatants. It
/// places and resets everyone at each scene reset, names the computer combatants, drives their
/// frame and physics steps, and answers the questions that decide a round: is the stage cleared,
/// who is last on the field, is the player's swing a final hit, who gets a knock-out.
/// </summary>
public sealed class PlayerManager : Component
{
    private const int RankCount = (int)RankType.MAX;

    // The player, the computer template and the pool it fills, handed over once by the builder.
    internal IOGameController? player;
    private PlayerController? prefabCPU;
    internal GameObject? parentCPU;
    public readonly int MaxCPU = 7;
    internal PlayerController?[] cpuArray = [];

    /// <summary>The names computer players are given.</summary>
    public RandomNamesData? UsedNamesData { get; private set; }

    /// <summary>The combatants' tuning.</summary>
    public PlayerConfigData? Config { get; private set; }

    /// <summary>The skin catalogue.</summary>
    public SkinTableData? SkinData { get; private set; }

    public EventDataConfig? EventConfig { get; private set; }

    /// <summary>The computer players' director, found on the roster's object.</summary>
    public AgentActionManager? Agents { get; private set; }

    /// <summary>
    /// Hands the roster the player, the computer template and the object the pool of copies lives
    /// under, the combatants' tuning, the skin catalogue and the names; called once by the builder,
    /// before the roster wakes.
    /// </summary>
    public void Init(IOGameController? player, PlayerController? prefabCPU, GameObject? parentCPU, PlayerConfigData? config,
        SkinTableData? skinData, RandomNamesData? usedNamesData)
    {
        this.player = player;
        this.prefabCPU = prefabCPU;
        this.parentCPU = parentCPU;
        Config = config;
        SkinData = skinData;
        UsedNamesData = usedNamesData;
    }
    private readonly int[] extraMaxTail = new int[RankCount];
    private readonly int[] extraAttackPower = new int[RankCount];
    private float recordPlayerExtraFactor = 1f;
    private bool isDebugStageConfig;
    private bool isRewardTail;
    [NonCloned] private IArenaRound? gm;

    /// <summary>A final-hit slow motion is running.</summary>
    public bool IsFinalHitting { get; set; }

    public IOGameController? Player => player;
    public PlayerController? PlayerCtrl => player;
    public float PlayerExtraFactor => recordPlayerExtraFactor;

    /// <summary>A developer stage picker forced the configuration; the game's progress is then not advanced.</summary>
    public bool IsDebugStageConfig
    {
        get => isDebugStageConfig;
        set => isDebugStageConfig = value;
    }

    /// <summary>The player took the reward tail on the title.</summary>
    public bool IsRewardTail
    {
        get => isRewardTail;
        set => isRewardTail = value;
    }

    protected override void Awake()
    {
        if (player == null) Log.Error("player is null.");
        if (prefabCPU == null) Log.Error("prefabCPU is null.");
        if (cpuArray == null) Log.Error("cpuArray is null.");
        if (UsedNamesData == null) Log.Error("UsedNamesData is null.");
        if (Config == null) Log.Error("Config is null.");
        if (SkinData == null) Log.Error("SkinData is null.");

        Agents = GetComponent<AgentActionManager>();
        UsedNamesData?.ShuffleIndex(Random);
        recordPlayerExtraFactor = 1f;

        var cfg = Config ?? new PlayerConfigData();
        for (int r = 0; r < RankCount; r++)
        {
            extraMaxTail[r] = cfg.MaxLevel + cfg.GetExtraTailLength(r);
            extraAttackPower[r] = cfg.GetExtraAttackPower(r);
        }

        BuildPool();
    }

    private void BuildPool()
    {
        cpuArray ??= [];
        if (cpuArray.Length < MaxCPU) Array.Resize(ref cpuArray, MaxCPU);
        if (prefabCPU == null) return;
        var parent = parentCPU?.Transform;
        for (int i = 0; i < cpuArray.Length; i++)
        {
            if (cpuArray[i] != null) continue;
            var copy = Scene.Instantiate(prefabCPU.GameObject, parent, prefabCPU.Name + (i + 1));
            // The template is kept asleep; a copy wakes once so it is ready, then waits hidden.
            copy.SetActive(true);
            copy.SetActive(false);
            cpuArray[i] = copy.GetComponent<PlayerController>();
        }
    }

    /// <summary>
    /// Builds every skin's looks on every computer combatant. Each reset deals them random skins;
    /// built when first dealt, the looks made every round start and return to the title allocate
    /// tens of kilobytes for the first hundred rounds or so, until each copy had worn every skin.
    /// Built up front, the pool holds from the start what it would have grown to.
    /// </summary>
    public void PrebuildComputerLooks()
    {
        for (int i = 0; i < cpuArray.Length; i++) cpuArray[i]?.PrebuildAllLooks();
    }

    /// <summary>Who the swings in progress have hit, shared by every combatant of the roster.</summary>
    public SwingHits SwingHits { get; } = new();

    /// <summary>Places and resets every combatant for the coming round (or the title).</summary>
    public void Initialize(bool canInitAgent)
    {
        gm = ArenaRounds.Find(Scene);
        IsFinalHitting = false;
        bool gaming = gm?.IsGaming ?? false;
        if (gaming) UsedNamesData?.ShuffleIndex(Random);

        if (canInitAgent)
        {
            isDebugStageConfig = false;
            Agents?.Initialize();
        }
        int enemies = Math.Clamp(Agents?.GetEnemyCount() ?? cpuArray.Length, 0, cpuArray.Length);

        var field = gm?.Fields?.CurrentField;
        bool useSpawnPoints = field != null && !field.UseRingPosition && field.GetPlayerSpawnPoints() >= enemies + 1;
        bool centre = field != null && field.UseCenterPlayer;
        int ringCount = centre ? enemies : enemies + 1;
        float radius = field?.RingRadius ?? 5f;
        int ringLength = gm?.Fields != null
            ? gm.Fields.GetRingPosition(ringCount, radius, Vector3.Zero, Vector3.Zero, RingBuffer(ringCount))
            : DefaultRing(ringCount, radius, RingBuffer(ringCount));
        var ring = new ReadOnlySpan<Vector3>(ringBuffer, 0, ringLength);

        for (int i = 0; i < cpuArray.Length; i++)
        {
            var cpu = cpuArray[i];
            if (cpu == null) continue;
            if (i < enemies)
            {
                cpu.Initialize(gaming);
                cpu.SetPosition(useSpawnPoints ? field!.GetPlayerSpawnPoint(i + 1) : RingPoint(ring, i, radius));
            }
            else cpu.Initialize(false);
        }

        if (player != null)
        {
            player.Initialize(true);
            if (useSpawnPoints) player.SetPosition(field!.GetPlayerSpawnPoint(0));
            else if (centre) player.SetPosition(Vector3.Zero);
            else player.SetPosition(RingPoint(ring, enemies, radius));
        }

        int rank = gm != null ? Math.Clamp(gm.UserData.GetRank(), 0, RankCount - 1) : 0;
        recordPlayerExtraFactor = 1f + extraAttackPower[rank] * 0.01f;
    }

    // The start points of a reset, kept between resets.
    private Vector3[] ringBuffer = new Vector3[8];

    private Vector3[] RingBuffer(int count)
    {
        if (ringBuffer.Length < count) ringBuffer = new Vector3[count];
        return ringBuffer;
    }

    // The ring may come back shorter than asked (an emitter's capacity); the rest stand on a ring of our own.
    private static Vector3 RingPoint(ReadOnlySpan<Vector3> ring, int i, float radius)
    {
        if (i < ring.Length) return ring[i];
        float a = MathF.Tau * i / (i + 1);
        return new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
    }

    private static int DefaultRing(int count, float radius, Vector3[] points)
    {
        count = Math.Max(0, count);
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            points[i] = new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
        }
        return count;
    }

    /// <summary>The director moves on to its next stage configuration (on every return to the title).</summary>
    public void NextStageConfig() => Agents?.NextStageConfig();

    /// <summary>Every frame outside the title: the player, then the pool in order.</summary>
    public void OnUpdate()
    {
        player?.OnUpdate();
        for (int i = 0; i < cpuArray.Length; i++) cpuArray[i]?.OnUpdate();
    }

    protected override void FixedUpdate()
    {
        player?.OnFixedUpdate();
        for (int i = 0; i < cpuArray.Length; i++) cpuArray[i]?.OnFixedUpdate();
    }

    /// <summary>A bonus stage is cleared by its last coin; any other when no shown computer combatant is left on the field.</summary>
    public bool CheckStageClear()
    {
        var g = gm ?? ArenaRounds.Find(Scene);
        if (g != null && g.IsGameStage(GameStage.Bonus))
            return !(g.Items?.CheckAnyCoinDisplay() ?? false);
        for (int i = 0; i < cpuArray.Length; i++)
        {
            var cpu = cpuArray[i];
            if (cpu != null && cpu.GameObject.ActiveSelf && cpu.IsStage) return false;
        }
        return true;
    }

    /// <summary>The first shown pool member still on the field, or null.</summary>
    public PlayerController? GetLastPlayer()
    {
        for (int i = 0; i < cpuArray.Length; i++)
        {
            var cpu = cpuArray[i];
            if (cpu != null && cpu.GameObject.ActiveSelf && cpu.IsStage) return cpu;
        }
        return null;
    }

    /// <summary>The player's swing is final when at most one opponent still stands on the field (never while shrunk).</summary>
    public bool CheckFinalHit()
    {
        if (player == null || player.IsDownScale()) return false;
        int standing = 0;
        for (int i = 0; i < cpuArray.Length; i++)
        {
            var cpu = cpuArray[i];
            if (cpu != null && cpu.CheckOnStage()) standing++;
        }
        return standing <= 1;
    }

    /// <summary>Credits a knock-out: 0 is the player, k the pool member k − 1.</summary>
    public void AddKillCounterFromID(int id)
    {
        if (id == 0) player?.AddKillCounter();
        else if (id >= 1 && id <= cpuArray.Length) cpuArray[id - 1]?.AddKillCounter();
    }

    public int GetExtraTailLength(int rankInx)
    {
        rankInx = Math.Clamp(rankInx, 0, RankCount - 1);
        return extraMaxTail[rankInx] - (Config?.MaxLevel ?? new PlayerConfigData().MaxLevel);
    }

    public int GetExtraAttackPower(int rankInx) => extraAttackPower[Math.Clamp(rankInx, 0, RankCount - 1)];

    /// <summary>Throws the first hidden pool member in (the emit cheat); nothing when all are in use.</summary>
    public void EmitOne(Vector3 pos, Vector3 velocity)
    {
        for (int i = 0; i < cpuArray.Length; i++)
        {
            var cpu = cpuArray[i];
            if (cpu == null || cpu.GameObject.ActiveSelf) continue;
            cpu.Initialize(true);
            cpu.Emitter(pos, velocity);
            return;
        }
    }

    /// <summary>Re-applies the tuning to every combatant.</summary>
    public void ApplyConfig()
    {
        player?.ApplyConfig();
        for (int i = 0; i < cpuArray.Length; i++) cpuArray[i]?.ApplyConfig();
    }
}
