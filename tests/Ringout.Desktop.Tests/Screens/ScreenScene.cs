using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.Storage;
using Ringout.Engine.UI;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Progression;
using Ringout.Game.Services;
using Ringout.Game.Ui;

namespace Ringout.Desktop.Tests.Screens;

/// <summary>
/// A "MainGame" scene with the screens of a round and sample data: a game controller, a roster
/// of eight named combatants with ranks, the arena's stand-ins, and the hub with every screen.
/// Preferences and the save file live in a temporary folder.
/// </summary>
internal sealed class ScreenScene : IDisposable
{
    /// <summary>
    /// Entry 0 belongs to the player and holds markup tags as part of the name; the rest are
    /// computer combatants. Ranks is read with the same index, so both arrays need the same length,
    /// and FinishRound counts on there being eight.
    /// </summary>
    public static readonly string[] Names = ["Pip<b>★</b>", "Bolt", "Mochi", "Ziggy", "Nori", "Taro", "Kiki", "Rumble"];
    public static readonly int[] Ranks = [5, 12, 3, 20, 8, 27, 1, 16];

    private readonly string folder;

    public ScreenScene(Vector2 screen, SponsorBreakService? sponsor = null)
    {
        folder = Path.Combine(Path.GetTempPath(), "ringout-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Scene = new Scene("MainGame", new GameRandom(3));
        DataFolder.Install(Scene, new DataFolder(folder) { DeviceId = "screen-gallery" });
        Prefs.Install(Scene, PreferenceStore.Open(folder));
        AnalyticsService.Install(Scene, new MemoryAnalyticsSink());
        PhraseTable.Install(Scene, PhraseTable.LoadFromContent());
        Prefs.Of(Scene).SetUserName("Pip<b>★</b>");
        Scene.Input.ScreenSize = screen;
        Backdrop(Scene);

        // The controller and the roster only hold what the screens read: dormant, they drive
        // nothing, so the round stays as each picture poses it.
        var controllers = new GameObject(Scene, "GameManager");
        controllers.SetActive(false);
        Gm = controllers.AddComponent<GameManager>();
        GameManager.Adopt(Gm);
        Gm.UserData.SetMaxRank(32);
        Gm.UserData.LoadData();
        Pm = controllers.AddComponent<PlayerManager>();
        Pm.Init(null, null, null, PlayerConfigData.Load(), null, null);
        Gm.pm = Pm;
        Gm.result = controllers.AddComponent<ResultHandler>();
        Gm.result.Init(Pm);
        var cpuRoot = new GameObject(Scene, "CPU");
        var sink = Log.Sink;
        // Bare combatants complain about the parts a real one carries; not what this shows.
        Log.Sink = null;
        var cpus = new PlayerController?[Names.Length - 1];
        for (int i = 0; i < Names.Length; i++)
        {
            var go = i == 0 ? new GameObject(Scene, "Player") : new GameObject("CPU" + i, cpuRoot.Transform);
            PlayerController c = i == 0 ? go.AddComponent<IOGameController>() : go.AddComponent<PlayerController>();
            c.isPlayer = i == 0;
            c.Data.Reset(i, 10, Scene.Random);
            c.Data.Rank = Ranks[i];
            c.Data.SetupHudName(Names[i], Ranks[i]);
            c.Data.KillCounter = i % 3;
            Players.Add(c);
            if (i == 0) Pm.player = (IOGameController)c;
            else cpus[i - 1] = c;
        }
        Log.Sink = sink;
        Pm.cpuArray = cpus;
        AdAgent.Install(Scene, sponsor != null ? sponsor : new InstantVideoService()).Initialize();
        if (sponsor != null) Overlay = SponsorBreakOverlay.Build(Scene, sponsor);
        Ui = GameUIBuilder.Build(Scene, ScreensConfigData.Load(), Pm.Config, new ReviewHandler(Prefs.Of(Scene), AnalyticsService.Of(Scene), ReviewConfigData.Load()), cpuRoot);
        Gm.gameUI = Ui;
        new GameObject(Scene, "HubDriver").AddComponent<HubDriver>().Ui = Ui;
    }

    public Scene Scene { get; }
    public GameManager Gm { get; }
    public PlayerManager Pm { get; }
    public GameUI Ui { get; }
    public SponsorBreakOverlay? Overlay { get; }
    public List<PlayerController> Players { get; } = [];
    public PlayerController Player => Players[0];

    /// <summary>Runs the scene for <paramref name="seconds"/> at 60 frames a second, without drawing.</summary>
    public void Run(float seconds)
    {
        // Rounds to whole steps: 1.75 seconds gives 105 and 0.12 gives 7. Zero or a negative time
        // runs none.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) Scene.Step(1f / 60f);
    }

    /// <summary>Puts the hub in a state for a stage kind and number (1-based), as the controller's reset does.</summary>
    public void Round(GameState state, GameStage stage = GameStage.Common, int stageNo = 12)
    {
        // Callers count stages from 1 and the user data from 0, so the default 12 is stored as 11.
        // Stage, state and a cleared record are in place before the result handler and the hub
        // initialise, so both start from the new values.
        Gm.UserData.SetStageIndex(stageNo - 1);
        Gm.Stage = stage;
        Gm.State = state;
        Gm.Record.Reset();
        Gm.result!.Initialize();
        Ui.Initialize();
    }

    /// <summary>The computer combatants drop out in order; the player finishes at <paramref name="playerPlace"/>.</summary>
    public void FinishRound(int playerPlace)
    {
        var result = Gm.result!;
        // Those who drop out first take the last places. For place 4, Players 7, 6, 5 and 4 go
        // out, then the player is ranked, and the loop below adds 1, 2 and 3. The place must lie
        // between 1 and 8: 0 would make the first loop reach index 0, the player.
        int cpuOut = 8 - playerPlace;
        for (int i = 0; i < cpuOut; i++)
        {
            var cpu = Players[7 - i];
            cpu.Data.OutStage();
            result.ResultRank(cpu);
        }
        result.ResultRank(Player);
        for (int i = 1; i < Players.Count && result.rankList.Count < 8; i++)
        {
            // Combatants already ranked as dropped out are passed over, so nobody is entered
            // twice. With the player in first place the list is full already and this loop does
            // nothing.
            if (result.rankList.Contains(Players[i])) continue;
            result.ResultRank(Players[i]);
        }
    }

    public static PlayerConfigData SampleConfig()
    {
        var names = new string[32];
        var contents = new RankExtraContent[32];
        string[] tiers = ["Bronze", "Sliver", "Gold", "Platinum", "Pearl", "Opal", "Ruby", "Sapphire"];
        string[] steps = ["I", "II", "III", "IV"];
        for (int i = 0; i < 32; i++)
        {
            // Eight tiers of four steps give 32 names, and the contents cycle through 1, 2 and 3
            // without using 0. Index 5 is tier 1, step 1, "SliverII", with content 3.
            names[i] = tiers[i / 4] + steps[i % 4];
            contents[i] = (RankExtraContent)(1 + i % 3);
        }
        return new PlayerConfigData
        {
            RankNames = names,
            ExtraContents = ["", "Attack +5%", "Tail +1", "New skin!"],
            NextRankContents = contents,
        };
    }

    /// <summary>A sky and a floating arena behind the screens, as the 3D view would be.</summary>
    private static void Backdrop(Scene scene)
    {
        var canvas = UIFactory.CreateCanvas(scene, "Backdrop", -100);
        var root = canvas.RectTransform;
        var sky = UIFactory.CreateStretched(root, "Sky").GameObject.AddComponent<Image>();
        sky.Gradient = GradientDirection.Vertical;
        sky.Color = Color.FromHex("#7FD4FF");
        sky.GradientColor = Color.FromHex("#3D7BF2");
        sky.RaycastTarget = false;
        // The discs are laid down from back to front: the dark rim, two lighter layers of ground,
        // then three coloured spots and two translucent clouds. Reordering the calls would change
        // which covers which.
        Disc(root, new Vector2(0f, -180f), new Vector2(1300f, 760f), Color.FromHex("#3E8E58"), 0f);
        Disc(root, new Vector2(0f, -140f), new Vector2(1240f, 700f), Color.FromHex("#7CD67A"), 0f);
        Disc(root, new Vector2(0f, -140f), new Vector2(980f, 540f), Color.FromHex("#95E38C"), 0f);
        Disc(root, new Vector2(-220f, -120f), new Vector2(120f, 120f), Color.FromHex("#FF8A2B"), 0f);
        Disc(root, new Vector2(180f, -60f), new Vector2(110f, 110f), Color.FromHex("#7B5CFF"), 0f);
        Disc(root, new Vector2(40f, -300f), new Vector2(130f, 130f), Color.FromHex("#FF4F9A"), 0f);
        Disc(root, new Vector2(330f, 620f), new Vector2(300f, 120f), Color.White.WithAlpha(0.5f), 0f);
        Disc(root, new Vector2(-300f, 760f), new Vector2(360f, 140f), Color.White.WithAlpha(0.45f), 0f);
    }

    private static void Disc(RectTransform root, Vector2 at, Vector2 size, Color color, float _)
    {
        var img = UIFactory.CreateRect(root, "Disc", size).GameObject.AddComponent<Image>();
        // A circle shape in a rectangle with unequal sides comes out as an ellipse, which is how
        // the ground looks tilted. Like the sky, it ignores pointer hits so that it cannot take
        // them from the screens.
        img.Shape = ImageShape.Circle;
        img.Color = color;
        img.RaycastTarget = false;
        img.RectTransform.AnchoredPosition = at;
    }

    /// <summary>The controller's frame step for the hub, which the dormant controller does not run.</summary>
    private sealed class HubDriver : Component
    {
        public GameUI? Ui;

        protected override void Update() => Ui?.OnUpdate();
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
