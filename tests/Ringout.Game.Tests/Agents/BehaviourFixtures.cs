using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Navigation;
using Ringout.Engine.Physics;
using Ringout.Game.Agents;
using Ringout.Game.Combat;
using Ringout.Game.Core;

namespace Ringout.Game.Tests.Agents;

/// <summary>The game as a computer player sees it, every answer a settable field; throws are recorded.</summary>
public sealed class FakeArena : IAgentActionContext
{
    public bool Gaming = true;
    public int Difficult = 1;
    public GameObject? SafeTarget;
    public Vector3 SafePos;
    public readonly List<(AgentTargetType Kind, Vector3 Pos, Vector3 Velocity)> Thrown = [];

    public bool IsMainGaming => Gaming;
    public int Difficulty => Difficult;

    public GameObject? GetSafeArea(out Vector3 safePos)
    {
        safePos = SafePos;
        return SafeTarget;
    }

    public void EmitOne(Vector3 pos, Vector3 velocity) => Thrown.Add((AgentTargetType.CPU, pos, velocity));
    public void EmitItemKinoko(Vector3 pos, Vector3 velocity) => Thrown.Add((AgentTargetType.Kinoko, pos, velocity));
    public void EmitItemBomb(Vector3 pos, Vector3 velocity) => Thrown.Add((AgentTargetType.Bomb, pos, velocity));
}

/// <summary>Hands the frame to the behaviour after the agent moved, as the combatant's frame step does.</summary>
public sealed class BehaviourDriver : Component
{
    public AgentActionHandler? Handler;

    protected override void Update() => Handler?.OnLateUpdate();
}

/// <summary>
/// A small square arena: 7 x 7 floor tiles of 2 m (tops at height 0, the floor spans −7..7 on both
/// axes) under a navigation surface, a roster object with the director, pools for meat, mushrooms
/// and bombs, the player, and computer combatants built with <see cref="Cpu"/>.
/// </summary>
public sealed class BehaviourArena
{
    public const float Tile = 2f;
    public const float Dt = 1f / 60f;

    public readonly Scene Scene;
    public readonly FakeGame Game = new() { State = GameState.Gaming };
    public readonly FakeArena Arena = new();
    public readonly GameObject Field;
    public readonly Dictionary<(int, int), GameObject> Tiles = new();
    public readonly NavSurface Surface;
    public readonly GameObject Roster;
    public readonly AgentActionManager Director;
    public readonly GameObject Niku, Kinoko, Bombs;
    public readonly PlayerController Player;
    public readonly AgentCheatConfig Cheats = new();
    public readonly List<GameObject> Combatants = [];

    public BehaviourArena(AgentActionConfig config, int seed = 3)
    {
        Scene = new Scene("behaviour", new GameRandom(seed));
        Field = new GameObject(Scene, "Field");
        for (int x = -3; x <= 3; x++)
            for (int z = -3; z <= 3; z++)
            {
                var tile = new GameObject($"tile{x}_{z}", Field.Transform) { Tag = "Ground" };
                tile.Transform.Position = new Vector3(x * Tile, -0.25f, z * Tile);
                tile.AddComponent<BoxCollider>().Size = new Vector3(Tile, 0.5f, Tile);
                Tiles[(x, z)] = tile;
            }
        Surface = Field.AddComponent<NavSurface>();

        Niku = new GameObject(Scene, "NikuPool");
        Kinoko = new GameObject(Scene, "KinokoPool");
        Bombs = new GameObject(Scene, "BombPool");

        Player = new GameObject(Scene, "Player").AddComponent<PlayerController>();
        Player.isPlayer = true;
        Player.Transform.Position = new Vector3(0, 0, 6);
        Combatants.Add(Player.GameObject);
        Game.PlayerCombatant = Player;

        Director = new AgentActionManager
        {
            CheatConfig = Cheats,
            defaultActionConfig = config,
            defaultStageConfig = Agent.Stage("stage", 1, config),
            PlayConfig = [],
            BossConfig = [],
            BonusConfig = [],
            MatchConfig = [],
            Context = Game,
        };
        Roster = new GameObject(Scene, "Roster");
        Roster.AddComponent(Director);
        Director.wander = new AgentActionWander { Context = Arena };
        Director.seekNiku = new AgentActionSeek { parentTarget = Niku };
        Director.seekKinoko = new AgentActionSeek { parentTarget = Kinoko };
        Director.fleeBomb = new AgentActionFlee { parentTarget = Bombs };
        Director.fleePlayer = new AgentActionFlee { targetArray = [] };
    }

    public NavMap Map => Surface.Map;

    /// <summary>A computer combatant under the roster at <paramref name="at"/>, its behaviour driven every frame.</summary>
    public AgentActionHandler Cpu(Vector3 at, int level = 1, string name = "cpu")
    {
        var go = new GameObject(name, Roster.Transform);
        go.Transform.Position = at;
        go.AddComponent<NavMeshAgent>().Acceleration = 60f;
        var ctrl = go.AddComponent<PlayerController>();
        ctrl.Level = level;
        var handler = go.AddComponent<AgentActionHandler>();
        handler.Context = Arena;
        go.AddComponent<BehaviourDriver>().Handler = handler;
        Combatants.Add(go);
        return handler;
    }

    /// <summary>Another combatant that only stands there with an attack reach.</summary>
    public PlayerController Attacker(Vector3 at, float attackRadius, string name = "attacker")
    {
        var go = new GameObject(Scene, name);
        go.Transform.Position = at;
        var ctrl = go.AddComponent<PlayerController>();
        ctrl.AttackRadius = attackRadius;
        Combatants.Add(go);
        return ctrl;
    }

    public GameObject Item(GameObject pool, Vector3 at, string name = "item", bool active = true)
    {
        var go = new GameObject(name, pool.Transform);
        go.Transform.Position = at;
        go.SetActive(active);
        return go;
    }

    public void Cheat(AgentCheatType type, AnimationCurve curve, float start = 0f) =>
        Cheats.CheatData.Add(new AgentCheatData { CheatType = type, StartTimeInterval = start, AnimCurve = curve });

    /// <summary>The round starts: the director builds its table and queries, then every CPU resets.</summary>
    public void Start(params AgentActionHandler[] cpus)
    {
        Director.fleePlayer = new AgentActionFlee { targetArray = Combatants.ToArray() };
        Director.Initialize();
        foreach (var cpu in cpus) cpu.Initialize();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Scene.Step(Dt);
    }

    /// <summary>The square of tile (tx, tz), narrowed by <paramref name="shrink"/>.</summary>
    public static bool OnTile(Vector3 p, int tx, int tz, float shrink = 0f) =>
        MathF.Abs(p.X - tx * Tile) < Tile / 2 - shrink && MathF.Abs(p.Z - tz * Tile) < Tile / 2 - shrink;

    /// <summary>A curve that is 1 for arguments from 3 to 4 and 0 elsewhere.</summary>
    public static AnimationCurve ThreeToFour() => new(
        new Keyframe(0f, 0f, 0f, 0f), new Keyframe(2.999f, 0f, 0f, 0f), new Keyframe(3f, 1f, 0f, 0f),
        new Keyframe(4f, 1f, 0f, 0f), new Keyframe(4.001f, 0f, 0f, 0f));

    /// <summary>A curve that is 1 for the second half of every second.</summary>
    public static AnimationCurve EverySecond() => new(
        new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.499f, 0f, 0f, 0f), new Keyframe(0.5f, 1f, 0f, 0f),
        new Keyframe(1f, 1f, 0f, 0f))
    { PostWrapMode = CurveWrapMode.Loop };

    /// <summary>A curve that is 1 from 3 on.</summary>
    public static AnimationCurve FromThree() => new(
        new Keyframe(0f, 0f, 0f, 0f), new Keyframe(2.999f, 0f, 0f, 0f), new Keyframe(3f, 1f, 0f, 0f),
        new Keyframe(100f, 1f, 0f, 0f));
}
