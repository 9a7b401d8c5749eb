using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Physics;
using Ringout.Game.Arena;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Scenes;

namespace Ringout.Game.Tests.Arena;

/// <summary>
/// A scene with a game controller whose state, stage kind and stage number the test sets, and
/// helpers that build arena pieces and run frames the way the game controller drives them.
/// </summary>
internal sealed class ArenaFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly Scene Scene;
    public readonly GameManager Game;
    public ItemManager? Items;
    public EffectManager? Effects;
    public FieldManager? Fields;

    public ArenaFixture(int seed = 11)
    {
        Scene = new Scene("arena", new GameRandom(seed));
        // The controller and the roster only hold the state the arena reads: kept dormant, they
        // never wake, load data or drive a round; the test drives the arena itself.
        var controllers = new GameObject(Scene, "GameManager");
        controllers.SetActive(false);
        Game = controllers.AddComponent<GameManager>();
        GameManager.Adopt(Game);
        Game.pm = controllers.AddComponent<PlayerManager>();
    }

    public void Dispose()
    {
        PhysicsWorld.Of(Scene).Dispose();
    }

    /// <summary>Puts the game where the test needs it.</summary>
    public void SetGame(GameState state, GameStage stage = GameStage.Common, int stageNo = 10, GameConfigData? config = null)
    {
        Game.State = state;
        Game.Stage = stage;
        Game.UserData.SetStageIndex(stageNo - 1);
        if (config != null) Game.Config = config;
    }

    /// <summary>A static floor with its top at y = 0 covering [-size/2, size/2] around the origin.</summary>
    public GameObject AddFloor(float size = 16f)
    {
        var go = new GameObject(Scene, "Floor") { Tag = "Ground" };
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return go;
    }

    /// <summary>Fields (one bare field with the given item and bomb markers), effects and items, set up for a round.</summary>
    public ItemManager Round(GameState state, GameStage stage = GameStage.Common, GameConfigData? config = null,
        Vector3[]? items = null, Vector3[]? bombs = null, PlayerConfigData? player = null, ItemTuningData? tuning = null, BombTuningData? bombTuning = null)
    {
        SetGame(GameState.Title, stage, 10, config);
        AddFields([BareField("Field", items: items ?? [new(-2, 0, 0), new(2, 0, 0)], bombs: bombs ?? [new(0, 0, 3)])]).Initialize(true);
        AddEffects();
        var manager = AddItems(player, tuning, bombTuning);
        Game.State = state;
        manager.Initialize();
        return manager;
    }

    public EffectManager AddEffects()
    {
        Effects = EffectFactory.BuildEffectManager(Scene, null, new EffectTuningData { dropPlayerNumber = 2, dropItemNumber = 3 });
        Game.effects = Effects;
        Effects.Initialize();
        return Effects;
    }

    /// <summary>An item manager whose pools drop from the given markers.</summary>
    public ItemManager AddItems(PlayerConfigData? config = null, ItemTuningData? tuning = null, BombTuningData? bombs = null)
    {
        Items = ItemFactory.BuildItemManager(Scene, null, config ?? new PlayerConfigData(), tuning ?? SimpleTuning(), bombs ?? new BombTuningData());
        Game.items = Items;
        return Items;
    }

    /// <summary>Pools that tick every second, one item each, with no start delay.</summary>
    public static ItemTuningData SimpleTuning(int max = 5) => new()
    {
        niku = new ItemPoolData { MaxNumber = max, SpwarnTime = 1f },
        kinoko = new ItemPoolData { MaxNumber = max, SpwarnTime = 1f },
        bomb = new ItemPoolData { MaxNumber = max, SpwarnTime = 1f },
        coin = new ItemPoolData { MaxNumber = 60, SpwarnTime = 1f, IsCustomSpwarnHeight = true, spwarnPointHeight = 0.8f, startupDelay = -1f },
    };

    /// <summary>A bare field: no tiles, just marker groups at the given points.</summary>
    public FieldHandler BareField(string name, Vector3[]? players = null, Vector3[]? items = null, Vector3[]? bombs = null, int[]? angles = null, int textures = 1, bool snow = false)
    {
        var root = new GameObject(Scene, name);
        root.SetActive(false);
        var handler = root.AddComponent<FieldHandler>();
        var looks = Enumerable.Range(0, textures).Select(i => new FieldConfigData
        {
            field = new FieldTexture { name = name + " look " + i, baseColor = new Color(0.1f * i, 0.5f, 0.2f) },
            UseEffectSnow = snow,
        }).ToArray();
        handler.Init(new FieldData { name = name, angles = angles ?? [0], configs = looks },
            Markers(root, "PlayerSpawnPoints", players ?? []),
            Markers(root, "ItemSpawnPoints", items ?? [new(0, 0, 0)]),
            Markers(root, "BombSpawnPoints", bombs ?? [new(0, 0, 0)]), null);
        return handler;
    }

    private static GameObject Markers(GameObject root, string name, Vector3[] points)
    {
        var group = new GameObject(name, root.Transform);
        for (int i = 0; i < points.Length; i++) new GameObject("Point" + i, group.Transform).Transform.LocalPosition = points[i];
        return group;
    }

    /// <summary>A field manager over hand-made fields, created (awake) and not yet initialised.</summary>
    public FieldManager AddFields(FieldHandler[] stages, FieldHandler[]? boss = null, FieldHandler[]? bonus = null, int[]? weights = null)
    {
        var go = new GameObject(Scene, "FieldManager");
        go.SetActive(false);
        var fm = go.AddComponent<FieldManager>();
        weights ??= [100];
        var colors = weights.Select((_, i) => new TwoColors { lightColor = new Color(1f, 1f - 0.1f * i, 1f), skyboxColor = new Color(0.5f, 0.6f, 0.1f * i) }).ToArray();
        var cam = new GameObject(Scene, "Camera") { Tag = Engine.Rendering.Camera.MainCameraTag }.AddComponent<Engine.Rendering.Camera>();
        var sun = new GameObject(Scene, "Sun").AddComponent<Engine.Rendering.Light>();
        fm.Init(stages, boss ?? [], bonus ?? [], colors, weights, cam, sun, ArenaFactory.BuildRingEmitter(go.Transform));
        go.SetActive(true);
        Fields = fm;
        Game.fields = fm;
        return fm;
    }

    /// <summary>One frame as the game controller runs it: the scene's frame with the items driven in it.</summary>
    public void Step()
    {
        Scene.RunFrame(Frame);
        if (Game.State != GameState.Title) Items?.OnUpdate();
        Scene.EndFrame();
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until the condition holds; the seconds it took, or -1.</summary>
    public float RunUntil(Func<bool> condition, float limit = 20f)
    {
        int frames = (int)MathF.Round(limit / Frame);
        for (int i = 1; i <= frames; i++)
        {
            Step();
            if (condition()) return i * Frame;
        }
        return -1f;
    }

    public static int ActiveCount(ItemBase pool) => pool.Slots.Count(s => s.ActiveSelf);
}
