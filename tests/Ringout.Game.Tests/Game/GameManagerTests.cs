/*
 * Drives GameManager through whole rounds in a RoundRig, which supplies the scene, fighters, UI
 * counters, preferences and recorded events. Tests start play or set the state by hand, cause a
 * fall, a win, a key press or a pause, then step the scene and check the state, what the UI showed
 * and what was booked. A fall or a win leads from Gaming to CheckContinue and, after a delay, to
 * Result. Because GameManager acts on the state it finds, tests that repeat a fall set Gaming
 * again first.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Input;
using Ringout.Engine.Storage;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Services;
using Ringout.Game.Tests.Combat;

namespace Ringout.Game.Tests.Game;

/// <summary>A page that takes the back key while it is open.</summary>
public sealed class BackKeyPage : Component
{
    /// <summary>
    /// False by default, so an untouched page lets the back key through.
    /// </summary>
    public bool Consume;

    protected override void Update()
    {
        // A page claims the key press by lowering the flag on GameManager. A flag nobody lowers
        // leads to quitting on the title. Without a GameManager in the scene the page does
        // nothing.
        var gm = GameManager.Find(Scene);
        if (Consume && gm != null && gm.FlagBackKey) gm.FlagBackKey = false;
    }
}

public class GameManagerTests
{
    /// <summary>
    /// Each letter stands for one fall: C for an offered continue, S for an offered stage skip. The
    /// first three falls give continues and later ones a skip, while event mode goes on offering
    /// continues.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Common, "CCCSS")]
    [InlineData(GameMode.Match, "CCCSS")]
    [InlineData(GameMode.Event, "CCCCC")]
    public void FallsSinceTheLastWin_OfferContinues_ThenSkips_ExceptInEvents(GameMode mode, string offers)
    {
        using var rig = new RoundRig(cpus: 1);
        rig.Game.GoGame(mode);
        var seen = "";
        for (int i = 0; i < offers.Length; i++)
        {
            int c = rig.Ui.ContinueShown, s = rig.Ui.StageSkipShown;
            // CheckGameOver leaves the state at CheckContinue, so play has to be resumed by hand
            // before the next fall.
            rig.Game.State = GameState.Gaming;
            rig.Game.CheckGameOver();
            Assert.Equal(GameState.CheckContinue, rig.Game.State);
            // Comparing the counters with their values before the fall shows which offer appeared;
            // a dash marks neither, so a missing offer shows up in the string.
            seen += rig.Ui.ContinueShown > c ? "C" : rig.Ui.StageSkipShown > s ? "S" : "-";
        }
        Assert.Equal(offers, seen);
        Assert.True(rig.Game.Record.IsFailNoMissBoss);
    }

    [Fact]
    public void AWin_ResetsTheContinueCount()
    {
        using var rig = new RoundRig(cpus: 1);
        rig.Game.GoGame(GameMode.Common);
        // Three falls use up the continues. Had the win not cleared the count, the falls after it
        // would offer skips; instead the total reaches 3 + 3 = 6 continues and no skip.
        for (int i = 0; i < 3; i++)
        {
            rig.Game.State = GameState.Gaming;
            rig.Game.CheckGameOver();
        }
        rig.Game.GoResult(true);
        Assert.Equal(0, rig.Game.RecordContinueTimes);

        rig.Game.GoTitle();
        rig.Game.GoGame(GameMode.Common);
        for (int i = 0; i < 3; i++)
        {
            rig.Game.State = GameState.Gaming;
            rig.Game.CheckGameOver();
        }
        Assert.Equal(6, rig.Ui.ContinueShown);
        Assert.Equal(0, rig.Ui.StageSkipShown);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void ABackKeyPress_QuitsFromTheTitle_OnlyWhenNoPageTookIt(bool onTitle, bool pageTakesIt, bool quits)
    {
        using var rig = new RoundRig(cpus: 0);
        if (!onTitle) rig.StartPlay();
        var page = new GameObject(rig.Scene, "Page").AddComponent<BackKeyPage>();
        page.Consume = pageTakesIt;
        int quitCalls = 0;
        rig.Game.QuitApplication += () => quitCalls++;

        rig.Tap(Key.Escape, settle: 3);

        Assert.Equal(quits, rig.Game.QuitRequested);
        Assert.Equal(quits, rig.Scene.QuitRequested);
        // Counting the calls shows that a press raises the quit event once and not on each step
        // that follows.
        Assert.Equal(quits ? 1 : 0, quitCalls);
        // The flag must be down in each case, even when the press had no effect, or an old press
        // could act later.
        Assert.False(rig.Game.FlagBackKey);
    }

    /// <summary>
    /// Both ends of each closed bucket are tested, since the limits are inclusive: 4 is still 1-4
    /// and 5 already 5-18. The last bucket has no upper end.
    /// </summary>
    [Theory]
    [InlineData(1, "1-4")]
    [InlineData(4, "1-4")]
    [InlineData(5, "5-18")]
    [InlineData(18, "5-18")]
    [InlineData(19, "19-49")]
    [InlineData(49, "19-49")]
    [InlineData(50, "50-99")]
    [InlineData(99, "50-99")]
    [InlineData(100, "100-")]
    public void StageNumbers_FallIntoTheirBuckets(int stageNo, string bucket) =>
        Assert.Equal(bucket, GameManager.GetStageNoBucket(stageNo));

    [Fact]
    public void KnockingOutTheLastOpponent_WinsTheStage_AndBooksIt()
    {
        using var rig = new RoundRig(cpus: 1);
        rig.StartPlay();
        rig.Settle();
        var cpu = rig.Cpu(0);
        // This marks the opponent's fall as the player's doing, which the kill count of 1 further
        // down depends on.
        cpu.IsFromPlayer = true;
        cpu.ForceFromID = 0;
        // One unit below the drop height, so the next step treats the opponent as fallen.
        cpu.Transform.Position = new Vector3(0f, rig.Config.DropHeight - 1f, 0f);
        rig.Step();

        Assert.Equal(GameState.CheckContinue, rig.Game.State);
        Assert.Equal(1, rig.Ui.VictoryShown);
        Assert.Equal(1, rig.Player.Data.ResultOrder);
        Assert.Equal(2, cpu.Data.ResultOrder);

        // Stops 0.1 seconds short of the delay to show that the result does not come early; the
        // next 0.2 seconds carry it past.
        rig.StepSeconds(GameManager.StageClearResultDelay - 0.1f);
        Assert.Equal(GameState.CheckContinue, rig.Game.State);
        rig.StepSeconds(0.2f);
        Assert.Equal(GameState.Result, rig.Game.State);

        Assert.Equal(1, rig.Ui.ResultVictoryShown);
        Assert.Equal(1, rig.Game.UserData.GetStageIndex());
        Assert.Equal(1, rig.Game.UserData.GetKills());
        Assert.Equal(1, rig.Game.UserData.GetWins());
        Assert.Equal(1, rig.Events.Count(AppEventKey.StageNo, "1-4"));
        Assert.Equal(1, rig.Events.Count(AppEventKey.EachStageWin, "Field_Test"));

        // A late second fall neither reopens nor changes the result.
        rig.Game.CheckGameOver();
        rig.Game.GoResult(false);
        Assert.Equal(GameState.Result, rig.Game.State);
        Assert.Equal(0, rig.Ui.ResultRingoutShown);
    }

    /// <summary>
    /// The finishing order decides the outcome. With an opponent still standing the player comes
    /// second and loses; alone on the field the player is first, so the same fall counts as a win
    /// and moves the bonus index on.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]   // nobody else on the field: the fall still leaves the player first
    public void AFallOnABonusStage_GoesStraightToTheResult(int cpus, bool won)
    {
        using var rig = new RoundRig(cpus: cpus);
        rig.StartPlay(stage: GameStage.Bonus);
        rig.AddCoin(new Vector3(4f, 0.5f, 4f));
        rig.Settle();

        rig.DropOut(rig.Player);
        rig.Step();
        Assert.Equal(GameState.CheckContinue, rig.Game.State);
        // A bonus stage offers no continue; the fall waits out the delay and goes on to the
        // result.
        Assert.Equal(0, rig.Ui.ContinueShown);
        Assert.True(rig.Game.Record.IsFailPerfectBonus);

        rig.StepSeconds(GameManager.GameOverResultDelay + 0.1f);
        Assert.Equal(GameState.Result, rig.Game.State);
        Assert.Equal(won ? 1 : 2, rig.Player.Data.ResultOrder);
        Assert.Equal(won ? 1 : 0, rig.Ui.ResultVictoryShown);
        Assert.Equal(won ? 0 : 1, rig.Ui.ResultRingoutShown);
        Assert.Equal(won ? 1 : 0, rig.Events.Count(AppEventKey.EachStageWin, "Field_Test"));
        Assert.Equal(won ? 0 : 1, rig.Events.Count(AppEventKey.EachStageGameover, "Field_Test"));
        Assert.Equal(won ? 1 : 0, rig.Game.UserData.GetBonusIndex());
    }

    [Fact]
    public void MatchWins_CountUpToTheChampion_ThenTheIndexStartsAgain_WhileTheRoundsKeepCounting()
    {
        using var rig = new RoundRig(cpus: 1);
        // Starting at 3, the champion has to come with the second win, which sends the index back
        // to 0. Had it come with the first, the second win would have moved the index on to 1.
        rig.Prefs.SetInt(PrefsKey.MatchStageIndex, 3);
        for (int win = 0; win < 2; win++)
        {
            rig.Game.GoGame(GameMode.Match);
            rig.Game.State = GameState.CheckContinue;
            rig.Game.GoResult(true);
            rig.Game.GoTitle();
        }
        Assert.Equal(1, rig.Events.Count(AppEventKey.Champion, AppEventKey.TagIsMatchGame));
        // The fallback of -1 makes a missing key fail, where a fallback of 0 would have hidden it.
        Assert.Equal(0, rig.Prefs.GetInt(PrefsKey.MatchStageIndex, -1));
        Assert.Equal(3, rig.Prefs.GetInt(PrefsKey.MatchStageRound, 0));
        Assert.Equal(2, rig.Events.Count(AppEventKey.MatchMode));
        // A match win does not move the common stage on.
        Assert.Equal(0, rig.Game.UserData.GetStageIndex());
    }

    [Fact]
    public void AFinalHit_SlowsTheGame_UntilTheFocusLinesEnd()
    {
        using var rig = new RoundRig(cpus: 1);
        rig.StartPlay();
        rig.Game.FinalHit(rig.Cpu(0));
        Assert.Equal(GameManager.FinalHitTimeScale, rig.Scene.Clock.TimeScale);
        Assert.True(rig.Roster.IsFinalHitting);
        Assert.True(rig.Camera.IsShuchu);

        // The slow motion has no timer in this test: the animation event at the end of the focus
        // lines restores the clock and the roster's flag. If that event were not delivered, both
        // would stay as they are.
        rig.Ui.AnimEventShuchuEnding();
        Assert.Equal(1f, rig.Scene.Clock.TimeScale);
        Assert.False(rig.Roster.IsFinalHitting);
    }

    [Fact]
    public void TheFightsReports_ReachTheScenesController_AndNoLongerOnceItIsGone()
    {
        using var rig = new RoundRig(cpus: 1);
        rig.StartPlay();
        var feed = CombatFeed.Of(rig.Scene);

        // The report goes through the scene's feed and not straight to GameManager, so it has an
        // effect only if GameManager is listening there.
        feed.RaiseFinalHit(rig.Cpu(0));
        Assert.Equal(GameManager.FinalHitTimeScale, rig.Scene.Clock.TimeScale);
        Assert.True(rig.Roster.IsFinalHitting);

        feed.RaisePlayerOut();
        Assert.Equal(GameState.CheckContinue, rig.Game.State);
        Assert.Equal(1, rig.Game.RecordContinueTimes);

        GameObject.Destroy(rig.Game);
        // The destroyed controller is gone only after a step has run.
        rig.Step();
        Assert.True(rig.Game.IsDestroyed);
        // Back in Gaming, a handler that was still attached would move the state to CheckContinue
        // and raise the count to 2.
        rig.Game.State = GameState.Gaming;
        feed.RaisePlayerOut();
        Assert.Equal(GameState.Gaming, rig.Game.State);
        Assert.Equal(1, rig.Game.RecordContinueTimes);
    }

    [Fact]
    public void PausingTheApp_SendsTheLifetimeBuckets_AndSavesTheRecord_QuittingLogsTheSession()
    {
        using var rig = new RoundRig(cpus: 0);
        // 250 falls into the 200-499 bucket; the counters left at zero are reported in a bucket of
        // their own, named 0.
        for (int i = 0; i < 250; i++) rig.Game.UserData.AddMeats();

        rig.Scene.SendApplicationPause(true);

        Assert.Equal(1, rig.Events.Count(AppEventKey.Meat, "200-499"));
        Assert.Equal(1, rig.Events.Count(AppEventKey.GiantMeat, "0"));
        Assert.Equal(1, rig.Events.Count(AppEventKey.Kinoko, "0"));
        // The expected bucket is worked out from the current unlock count, so the test does not
        // depend on how many skins are open at the start.
        Assert.Equal(1, rig.Events.Count(AppEventKey.Skin, GameManager.GetSkinBucket(rig.Game.Skins.GetTotalUnlock())));
        // A second store over the same folder sees the 250 only if the pause wrote the record to
        // disk.
        var reread = new UserDataStore(DataFolder.Of(rig.Scene));
        reread.LoadData();
        Assert.Equal(250, reread.GetMeats());

        rig.Scene.SendApplicationQuit();
        // The seconds in the middle of the line vary from run to run, so only its start and end
        // are compared.
        Assert.Contains(rig.Log, l => l.Text.StartsWith("Quit after ", StringComparison.Ordinal) && l.Text.EndsWith("s, stages:0", StringComparison.Ordinal));
    }
}
