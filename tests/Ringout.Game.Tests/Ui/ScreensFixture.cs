using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Services;
using Ringout.Game.Tests.Combat;
using Ringout.Game.Ui;

namespace Ringout.Game.Tests.Ui;

/// <summary>
/// A real round (the round rig: controller, roster, arena) with the hub and its screens built as
/// the game builds them, on the instant video service. Frames are 0.02 s.
/// </summary>
internal sealed class ScreensFixture : IDisposable
{
    public ScreensFixture(int cpus = 7, bool realPhrases = false, SponsorBreakService? sponsor = null, Ringout.Game.Progression.RewardContent? rewards = null,
        TitleContent? title = null)
    {
        Rig = new RoundRig(cpus: cpus, start: false);
        PhraseTable.Install(Rig.Scene, realPhrases ? PhraseTable.LoadFromContent() : new PhraseTable());
        Video = new InstantVideoService();
        AdAgent.Install(Rig.Scene, sponsor != null ? sponsor : Video).Initialize();
        if (sponsor != null) Overlay = SponsorBreakOverlay.Build(Rig.Scene, sponsor);
        Rewards = rewards ?? Ringout.Game.Progression.RewardContent.Load(Rig.Scene);
        Ui = GameUIBuilder.Build(Rig.Scene, new ScreensConfigData(), Rig.Config, new ReviewHandler(Rig.Prefs, AnalyticsService.Of(Rig.Scene), new ReviewConfigData()), Rig.Roster.parentCPU, title: title, rewards: Rewards);
        Rig.Game.gameUI = Ui;
        Rig.Step();
    }

    public RoundRig Rig { get; }

    /// <summary>The reward tables the screens were built with (the piece table the pages give from).</summary>
    public Ringout.Game.Progression.RewardContent Rewards { get; }
    public GameManager Gm => Rig.Game;
    public UserDataStore Store => Rig.Game.UserData;
    public GameUI Ui { get; }
    public InstantVideoService Video { get; }
    public SponsorBreakOverlay? Overlay { get; }
    public Scene Scene => Rig.Scene;
    public Prefs Prefs => Rig.Prefs;
    public AdAgent Ads => Rig.Ads;
    public MemoryAnalyticsSink Events => Rig.Events;
    public PlayerController Player => Rig.Roster.PlayerCtrl!;

    /// <summary>The player, then the computer combatants in pool order.</summary>
    public List<PlayerController> Players
    {
        get
        {
            var list = new List<PlayerController> { Player };
            foreach (var c in Rig.Roster.cpuArray)
                if (c != null) list.Add(c);
            return list;
        }
    }

    public void Run(float seconds) => Rig.StepSeconds(seconds);

    /// <summary>Back to the title, or into a round of a stage kind and number (1-based).</summary>
    public void Round(GameState state, GameStage stage = GameStage.Common, int stageNo = 1, GameMode mode = GameMode.Common)
    {
        Store.SetStageIndex(stageNo - 1);
        Gm.Stage = stage;
        if (state == GameState.Title) Gm.GoTitle();
        else Gm.GoGame(mode);
        Gm.Stage = stage;
        if (state != GameState.Title && state != GameState.ReadyGo) Gm.State = state;
    }

    /// <summary>Into live play (the countdown run through).</summary>
    public void Play(GameStage stage = GameStage.Common)
    {
        Round(GameState.ReadyGo, stage);
        Assert.True(Rig.StepUntil(() => Gm.IsMainGaming), "the ready-go never ended");
    }

    public void Dispose() => Rig.Dispose();
}
