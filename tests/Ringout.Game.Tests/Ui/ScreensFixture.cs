using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Game.Arena;
using Ringout.Game.Combat;
using Ringout.Game.Game;
using Ringout.Game.Progression;
using Ringout.Game.Services;
using Ringout.Game.Tests.Services;
using Ringout.Game.Ui;

namespace Ringout.Game.Tests.Ui;

/// <summary>
/// A "MainGame" scene with the screens of a round over the service sandbox: a game controller,
/// eight combatants (the player first), the arena's stand-ins and the hub built as the game
/// builds it, on the instant video service.
/// </summary>
internal sealed class ScreensFixture : IDisposable
{
    public ScreensFixture(bool realPhrases = false, SponsorBreakService? sponsor = null)
    {
        Box = new ServiceSandbox();
        if (realPhrases) PhraseTable.Current = PhraseTable.LoadFromContent();
        AdAgent.Service = sponsor != null ? sponsor : Box.Video;
        AdAgent.Initialize();

        GameManager.Instance = null;
        Scene = new Scene("MainGame", new GameRandom(11));
        Gm = new GameObject(Scene, "GameManager").AddComponent<GameManager>();
        Gm.userData.SetMaxRank(32);
        Gm.userData.LoadData();
        Pm = new GameObject(Scene, "Players").AddComponent<PlayerManager>();
        Pm.Config = Config();
        Gm.pm = Pm;
        Gm.fields = new GameObject(Scene, "Fields").AddComponent<FieldManager>();
        Gm.items = new GameObject(Scene, "Items").AddComponent<ItemManager>();
        Gm.effects = new GameObject(Scene, "Effects").AddComponent<EffectManager>();
        Gm.result = new GameObject(Scene, "Result").AddComponent<ResultHandler>();
        for (int i = 0; i < 8; i++)
        {
            var c = new GameObject(Scene, "Combatant" + i).AddComponent<PlayerController>();
            c.Data.Reset(i, 10, Scene.Random);
            c.Data.SetupHudName(i == 0 ? "Me" : "Cpu" + i, i);
            c.Data.Rank = i;
            Players.Add(c);
            if (i == 0) Pm.PlayerCtrl = c;
            else Pm.cpuArray.Add(c);
        }
        if (sponsor != null) Overlay = SponsorBreakOverlay.Build(Scene, sponsor);
        Ui = GameUIBuilder.Build(Scene, new ScreensConfigData(), Pm.Config, new ReviewHandler(new ReviewConfigData()));
        Gm.gameUI = Ui;
    }

    public ServiceSandbox Box { get; }
    public Scene Scene { get; }
    public GameManager Gm { get; }
    public PlayerManager Pm { get; }
    public GameUI Ui { get; }
    public SponsorBreakOverlay? Overlay { get; }
    public List<PlayerController> Players { get; } = [];
    public PlayerController Player => Players[0];
    public MemoryAnalyticsSink Events => Box.Events;

    /// <summary>Rank names "R0".."R31"; rank i + 1 grants content 1 + i % 3.</summary>
    public static PlayerConfigData Config()
    {
        var names = new string[32];
        var contents = new RankExtraContent[32];
        for (int i = 0; i < 32; i++)
        {
            names[i] = "R" + i;
            contents[i] = (RankExtraContent)(1 + i % 3);
        }
        return new PlayerConfigData { RankNames = names, ExtraContents = ["", "Power", "Tail", "Skin"], NextRankContents = contents };
    }

    /// <summary>Runs whole frames of 1/60 s for <paramref name="seconds"/>.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f - 1e-3f);
        for (int i = 0; i < frames; i++) Scene.Step(1f / 60f);
    }

    public void Round(GameState state, GameStage stage = GameStage.Common, int stageNo = 1)
    {
        Gm.userData.SetStageIndex(stageNo - 1);
        Gm.Stage = stage;
        Gm.State = state;
        Gm.Initialize();
    }

    public void Dispose()
    {
        GameManager.Instance = null;
        Box.Dispose();
    }
}
