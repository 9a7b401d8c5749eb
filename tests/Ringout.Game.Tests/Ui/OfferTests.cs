/*
 * Follows a fall from the ring through the continue and skip offers to the way the round ends.
 * FellOff plays a round up to the open continue offer with a preset video outcome; the tests then
 * click, refuse or wait, and run time on. Results are read from the game state, the hub's counters
 * of shown results and the logged events.
 */
using Ringout.Game.Core;
using Ringout.Game.Services;

namespace Ringout.Game.Tests.Ui;

/// <summary>The continue and skip offers over a real round, on the instant video service.</summary>
public class OfferTests
{
    /// <summary>
    /// Calls the game-over check directly instead of moving the player out of the ring. The caller
    /// owns the returned fixture and disposes it.
    /// </summary>
    private static ScreensFixture FellOff(InstantVideoOutcome outcome = InstantVideoOutcome.Complete)
    {
        var f = new ScreensFixture(cpus: 2);
        f.Video.Outcome = outcome;
        f.Play();
        f.Gm.CheckGameOver();
        Assert.True(f.Ui.checkContinue!.IsShowing);
        return f;
    }

    [Fact]
    public void ContinueWatched_PutsThePlayerBack_AndRunsTheCountdownAgainWithoutTheFingerHint()
    {
        using var f = FellOff();
        Assert.Equal(1, f.Events.Count(AppEventKey.AdContinueOffer));
        f.Ui.checkContinue!.OnClickContinue();
        Assert.False(f.Ui.checkContinue.IsShowing);
        // The offer closes at the click, but the return to ReadyGo is only checked after this
        // short run.
        f.Run(0.6f);

        Assert.Equal(GameState.ReadyGo, f.Gm.State);
        Assert.True(f.Ui.IsDoneContinue);
        Assert.Equal(1, f.Events.Count(AppEventKey.AdContinueShow));
        Assert.Equal(1, f.Events.Count(AppEventKey.AdContinueFinish));
        Assert.False(f.Ui.inGameView!.objHints!.ActiveSelf);
        Assert.True(f.Rig.StepUntil(() => f.Gm.IsMainGaming), "the ready-go never ended");
        Assert.Equal(0, f.Ui.ResultRingoutShown);
    }

    /// <summary>
    /// The three outcomes end the round alike; only Unavailable also raises the error panel and
    /// logs one error event tagged as rewarded video.
    /// </summary>
    [Theory]
    [InlineData(InstantVideoOutcome.CloseEarly, false)]
    [InlineData(InstantVideoOutcome.Fail, false)]
    [InlineData(InstantVideoOutcome.Unavailable, true)]
    public void ContinueVideoNotWatched_EndsTheRound(InstantVideoOutcome outcome, bool errorPanel)
    {
        using var f = FellOff(outcome);
        f.Ui.checkContinue!.OnClickContinue();
        f.Run(1.2f);

        Assert.Equal(GameState.Result, f.Gm.State);
        Assert.Equal(1, f.Ui.ResultRingoutShown);
        Assert.False(f.Ui.IsDoneContinue);
        Assert.Equal(errorPanel, f.Ui.objError!.ActiveSelf);
        Assert.Equal(errorPanel ? 1 : 0, f.Events.Count(AppEventKey.AdError, AppEventKey.TagRewardedVideo));
    }

    [Fact]
    public void NoThanks_EndsTheRound()
    {
        using var f = FellOff();
        f.Ui.checkContinue!.btnNoThanks!.Press();
        Assert.False(f.Ui.checkContinue.IsShowing);
        f.Run(0.6f);
        Assert.Equal(GameState.Result, f.Gm.State);
        Assert.Equal(1, f.Ui.ResultRingoutShown);
    }

    /// <summary>
    /// The clock starts at "5". After 1 s it reads "4" with the dial near 4/5, or 0.8. At 5.6 s it
    /// reads "0" and the offer is still up, so zero is held for a while; by 6 s it has closed, and
    /// 0.6 s later the round is over.
    /// </summary>
    [Fact]
    public void TheCountdownShowsWholeSeconds_AndRunningOutIsTheSameAsNoThanks()
    {
        using var f = FellOff();
        var offer = f.Ui.checkContinue!;
        Assert.Equal("5", offer.textCD!.Text);
        f.Run(1f);
        Assert.Equal("4", offer.textCD.Text);
        Assert.InRange(offer.imgClock!.FillAmount, 0.75f, 0.85f);
        f.Run(4.6f);
        Assert.Equal("0", offer.textCD.Text);
        Assert.True(offer.IsShowing);
        f.Run(0.4f);
        Assert.False(offer.IsShowing);
        f.Run(0.6f);
        Assert.Equal(GameState.Result, f.Gm.State);
    }

    [Fact]
    public void SkipWatched_EndsTheStageAsWon()
    {
        using var f = FellOff();
        // FellOff leaves the continue offer open, so it is initialised again before the skip offer
        // is brought up.
        f.Ui.checkContinue!.Initialize();
        f.Ui.ShowStageSkip();
        Assert.Equal(1, f.Events.Count(AppEventKey.AdContinueOffer, AppEventKey.TagSkip));
        f.Ui.checkSkip!.OnClickSkip();
        f.Run(0.6f);
        Assert.Equal(1, f.Events.Count(AppEventKey.AdContinueFinish, AppEventKey.TagSkip));
        Assert.Equal(1, f.Ui.VictoryShown);
        // The victory display comes first, and the result page is expected only after this further
        // wait.
        f.Run(1.6f);
        Assert.Equal(GameState.Result, f.Gm.State);
        Assert.Equal(1, f.Ui.ResultVictoryShown);
    }

    /// <summary>
    /// An unwatched skip does not end the round by itself: the continue offer comes back, and
    /// closing that one leads to the ring-out result.
    /// </summary>
    [Theory]
    [InlineData(InstantVideoOutcome.CloseEarly)]
    [InlineData(InstantVideoOutcome.Unavailable)]
    public void SkipNotWatched_FallsBackToTheContinueOffer_WhoseRefusalEndsTheRound(InstantVideoOutcome outcome)
    {
        using var f = FellOff(outcome);
        f.Ui.checkContinue!.Initialize();
        f.Ui.ShowStageSkip();
        f.Ui.checkSkip!.OnClickSkip();
        f.Run(0.6f);
        Assert.Equal(0, f.Ui.VictoryShown);
        Assert.True(f.Ui.checkContinue.IsShowing);

        f.Ui.checkContinue.DoClose();
        f.Run(0.6f);
        Assert.Equal(GameState.Result, f.Gm.State);
        Assert.Equal(1, f.Ui.ResultRingoutShown);
    }
}
