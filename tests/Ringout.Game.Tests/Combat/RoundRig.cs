using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Input;
using Ringout.Engine.Physics;
using Ringout.Game.Agents;
using Ringout.Game.Arena;
using Ringout.Game.Collection;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Progression;
using Ringout.Game.Scenes;
using Ringout.Game.Services;
using Ringout.Game.Tests.Services;
using Ringout.Game.Ui;

namespace Ringout.Game.Tests.Combat;

/// <summary>
/// A whole round in a tiny scene: a square floor of ground tiles, the game controller with the
/// stand-in screens, the roster with the player and a pool of computer combatants, scripted
/// input. Frames are 0.02 s, so every frame runs exactly one physics step.
/// </summary>
internal sealed class RoundRig : IDisposable
{
    public const float Frame = GameClock.FixedDeltaTime;
    public static readonly Vector3 MarkerOrigin = new(270f, 480f, 0f);

    private readonly ServiceSandbox services;

    /// <summary>The services the rig's scene was given.</summary>
    public ServiceSandbox Services => services;
    public Prefs Prefs => Prefs.Of(Scene);
    public AdAgent Ads => AdAgent.Of(Scene);

    public RoundRig(int cpus = 1, PlayerConfigData? config = null, GameConfigData? game = null, int floorHalfTiles = 4, bool start = true)
    {
        services = new ServiceSandbox();
        // The rig builds the hub without its screens; the hub names each missing one on start.
        services.Box.ExpectError(" is null.");

        Scene = new Scene("MainGame", new GameRandom(7));
        services.Install(Scene);
        GameAgentActionContext.Install(Scene);
        Scene.Input.Source = Input;
        PhysicsWorld.Of(Scene);
        BuildFloor(floorHalfTiles);

        Config = config ?? PlayerConfigData.Load();
        var skins = SkinTableData.Load();
        Assets = new CombatantAssets(Config, skins);

        var gmObj = new GameObject(Scene, "GameManager");
        gmObj.SetActive(false);
        Game = gmObj.AddComponent<GameManager>();
        Game.Config = game ?? new GameConfigData { UseFinalHit = true, UseScaleWithBigNiku = true };
        Game.skinTable = skins;

        var ui = new GameObject(Scene, "GameUI");
        Ui = ui.AddComponent<GameUI>();
        Ui.Init(new HubParts { side = ui.AddComponent<SidePopupHandler>() });
        Effects = EffectFactory.BuildEffectManager(Scene, null);
        Items = ItemFactory.BuildItemManager(Scene, null, Config, QuietItems(), new BombTuningData());
        Field = BuildField();
        Fields = BuildFields(Field);
        Result = new GameObject(Scene, "Result").AddComponent<ResultHandler>();

        Roster = CombatantFactory.BuildRoster(Scene, Assets, RandomNamesData.Load(), MarkerOrigin);
        Result.Init(Roster);
        Director = Roster.GetComponent<AgentActionManager>()!;
        Camera = CameraController.CreateRig(Scene, Roster.player!.GameObject, new Vector3(0f, 12f, -10f), Vector3.Zero,
            new Vector3(0f, 3f, 6f), Vector3.Zero);
        Director.StageConfig = new AgentStageConfig { EnemyMaxCount = cpus };

        Game.gameUI = Ui;
        Game.cam = Camera;
        Game.pm = Roster;
        Game.items = Items;
        Game.effects = Effects;
        Game.fields = Fields;
        Game.result = Result;

        Roster.GameObject.SetActive(true);
        gmObj.SetActive(true);
        if (start) Step();
    }

    public Scene Scene { get; }
    public ScriptedInput Input { get; } = new();
    public PlayerConfigData Config { get; }
    public CombatantAssets Assets { get; }
    public GameManager Game { get; }
    public GameUI Ui { get; }
    public CameraController Camera { get; }
    public ItemManager Items { get; }
    public EffectManager Effects { get; }
    public FieldHandler Field { get; }
    public FieldManager Fields { get; }
    public ResultHandler Result { get; }
    public PlayerManager Roster { get; }
    public AgentActionManager Director { get; }
    public MemoryAnalyticsSink Events => services.Events;
    public ManualWallClock Clock => services.Box.Clock;
    public List<(LogLevel Level, string Text)> Log => services.Box.Lines;

    public IOGameController Player => Roster.player!;
    public PlayerController Cpu(int i) => Roster.cpuArray[i]!;

    /// <summary>The shipped tuning with some values changed.</summary>
    public static PlayerConfigData ConfigWith(Action<System.Text.Json.Nodes.JsonObject> change)
    {
        var text = File.ReadAllText(Engine.Content.ContentPaths.Resolve(PlayerConfigData.ContentPath));
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        change(node);
        return Engine.Content.ContentLoader.Parse<PlayerConfigData>(node.ToJsonString(), PlayerConfigData.ContentPath);
    }

    /// <summary>Pools that never drop anything by themselves; without coin slots a bonus stage lays
    /// no rings either, so a test puts out exactly the coins it wants (<see cref="AddCoin"/>).</summary>
    public static ItemTuningData QuietItems() => new()
    {
        niku = new ItemPoolData { startupDelay = -1f },
        kinoko = new ItemPoolData { startupDelay = -1f },
        bomb = new ItemPoolData { startupDelay = -1f },
        coin = new ItemPoolData { MaxNumber = 0, IsCustomSpwarnHeight = true, spwarnPointHeight = 0.8f, startupDelay = -1f },
    };

    private FieldHandler BuildField()
    {
        var root = new GameObject(Scene, "Field_Test");
        root.SetActive(false);
        var handler = root.AddComponent<FieldHandler>();
        var players = new GameObject("PlayerSpawnPoints", root.Transform);
        var items = new GameObject("ItemSpawnPoints", root.Transform);
        new GameObject("Safe", items.Transform);
        var bombs = new GameObject("BombSpawnPoints", root.Transform);
        new GameObject("Bomb", bombs.Transform).Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        handler.Init(new FieldData { name = root.Name, angles = [0], RingRadius = 2.5f, configs = [] }, players, items, bombs, null);
        return handler;
    }

    private FieldManager BuildFields(FieldHandler field)
    {
        var go = new GameObject(Scene, "FieldManager");
        go.SetActive(false);
        var fm = go.AddComponent<FieldManager>();
        fm.Init([field], [field], [field], [new TwoColors { lightColor = Color.White, skyboxColor = Color.Grey }], [100], null, null,
            ArenaFactory.BuildRingEmitter(go.Transform));
        go.SetActive(true);
        return fm;
    }

    /// <summary>Where a returning player is put: the field's one item marker.</summary>
    public void SetSafePoint(Vector3 at) => Field.ItemSpawnPoints!.Transform.GetChild(0).Position = at;

    /// <summary>Adds a start point to the field (the first is the player's).</summary>
    public void AddSpawnPoint(Vector3 at) => new GameObject("Spawn", Field.PlayerSpawnPoints!.Transform).Transform.LocalPosition = at;

    /// <summary>Puts one coin out through the real coin pool (once play is live: a round's start
    /// puts every item away).</summary>
    public GameObject AddCoin(Vector3 at)
    {
        var pool = Items.itemCoin;
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var c in pool.Slots)
            {
                if (c.ActiveSelf) continue;
                c.Transform.Position = at;
                c.SetActive(true);
                return c;
            }
            // The pool grows by a few slots of the real coin.
            pool.Content.MaxNumber = 4;
            pool.OnAwake();
        }
        throw new InvalidOperationException("the coin pool has no template");
    }

    /// <summary>Adds a marker under one of the field's marker groups.</summary>
    public static void AddMarker(ref GameObject? group, Scene scene, string name, Vector3 at)
    {
        group ??= new GameObject(scene, name);
        var m = new GameObject($"{name} {group.Transform.ChildCount}", group.Transform);
        m.Transform.Position = at;
    }

    /// <summary>The coins of a bonus stage that are still out.</summary>
    public List<GameObject> ActiveCoins()
    {
        var list = new List<GameObject>();
        foreach (var c in Items.itemCoin.Slots)
            if (c.ActiveSelf) list.Add(c);
        return list;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Holds <paramref name="key"/> down for one frame, lets go, and runs <paramref name="settle"/> more frames.</summary>
    public void Tap(Key key, int settle = 2)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step(settle);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 5f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>From the title into live play.</summary>
    public void StartPlay(GameMode mode = GameMode.Common, GameStage stage = GameStage.Common)
    {
        Game.Stage = stage;
        Game.GoGame(mode);
        Assert.True(StepUntil(() => Game.IsMainGaming), "the ready-go never ended");
    }

    /// <summary>Everyone stands on the floor.</summary>
    public void Settle()
    {
        Assert.True(StepUntil(() => Player.OnGround && AllCpusGrounded(), 3f), "combatants did not land");
    }

    private bool AllCpusGrounded()
    {
        foreach (var c in Roster.cpuArray)
            if (c != null && c.GameObject.ActiveSelf && c.IsStage && !c.OnGround) return false;
        return true;
    }

    /// <summary>Puts a combatant below the fall-out height; the next physics step rings it out.</summary>
    public void DropOut(PlayerController c) => c.Transform.Position = new Vector3(0f, Config.DropHeight - 1f, 0f);

    private void BuildFloor(int half)
    {
        var floor = new GameObject(Scene, "Floor");
        const float size = 1.5f;
        for (int i = -half; i < half; i++)
            for (int j = -half; j < half; j++)
            {
                var tile = new GameObject($"Tile {i},{j}", floor.Transform) { Tag = PlayerController.TagGround };
                tile.Transform.LocalPosition = new Vector3((i + 0.5f) * size, -0.35f, (j + 0.5f) * size);
                tile.AddComponent<BoxCollider>().Size = new Vector3(size, 0.7f, size);
            }
    }

    public void Dispose()
    {
        Scene.SendApplicationQuit();
        services.Dispose();
    }
}
