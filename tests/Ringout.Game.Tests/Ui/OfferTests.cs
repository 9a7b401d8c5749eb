using Ringout.Game.Game;
using Ringout.Game.Services;

namespace Ringout.Game.Tests.Ui;

[Collection("Static state")]
public class OfferTests
{
    private static ScreensFixture FellOff(InstantVideoOutcome outcome = InstantVideoOutcome.Complete)
    {
        var f = new ScreensFixture();
        f.Box.Video.Outcome = outcome;
        f.Round(GameState.ReadyGo);
        f.Run(3.6f);
        f.Gm.State = GameState.CheckContinue;
        return f;
    }

    [Fact]
    public void ContinueWatched_PutsThePlayerBack_AndRunsTheCountdownAgainWithoutTheFingerHint()
    {
        using var f = FellOff();
        f.Ui.ShowContinue();
        Assert.Equal(1, f.Events.Count(AppEventKey.AdContinueOffer));
        f.Ui.checkContinue!.OnClickContinue();
        Assert.False(f.Ui.checkContinue.IsShowing);
        f.Run(0.6f);

        Assert.Equal(1, f.Gm.ComeBackCalls);
        Assert.True(f.Ui.IsDoneContinue);
        Assert.Equal(0, f.Gm.GameOverToResultCalls);
        Assert.Equal(1, f.Events.Count(AppEventKey.AdContinueShow));
        Assert.Equal(1, f.Events.Count(AppEventKey.AdContinueFinish));
        Assert.False(f.Ui.objHints!.ActiveSelf);
        f.Run(3.6f);
        Assert.Equal(GameState.Gaming, f.Gm.State);
    }

    [Theory]
    [InlineData(InstantVideoOutcome.CloseEarly, false)]
    [InlineData(InstantVideoOutcome.Fail, false)]
    [InlineData(InstantVideoOutcome.Unavailable, true)]
    public void ContinueVideoNotWatched_EndsTheRound(InstantVideoOutcome outcome, bool errorPanel)
    {
        using var f = FellOff(outcome);
        f.Ui.ShowContinue();
        f.Ui.checkContinue!.OnClickContinue();
        f.Run(0.6f);

        Assert.Equal(1, f.Gm.GameOverToResultCalls);
        Assert.Equal(0, f.Gm.ComeBackCalls);
        Assert.Equal(errorPanel, f.Ui.objError!.ActiveSelf);
        Assert.Equal(errorPanel ? 1 : 0, f.Events.Count(AppEventKey.AdError, AppEventKey.TagRewardedVideo));
    }

    [Fact]
    public void NoThanks_OrTheCountdownRunningOut_EndsTheRound()
    {
        using var f = FellOff();
        var offer = f.Ui.checkContinue!;
        f.Ui.ShowContinue();
        offer.btnNoThanks!.Press();
        Assert.Equal(1, f.Gm.GameOverToResultCalls);

        f.Ui.ShowContinue();
        Assert.Equal("5", offer.textCD!.Text);
        f.Run(1f);
        Assert.Equal("4", offer.textCD.Text);
        Assert.InRange(offer.imgClock!.FillAmount, 0.7f, 0.9f);
        f.Run(4.5f);
        Assert.Equal("0", offer.textCD.Text);
        Assert.Equal(1, f.Gm.GameOverToResultCalls);
        f.Run(0.5f);
        Assert.Equal(2, f.Gm.GameOverToResultCalls);
        Assert.False(offer.IsShowing);
    }

    [Fact]
    public void SkipWatched_EndsTheStageAsWon()
    {
        using var f = FellOff();
        f.Ui.ShowStageSkip();
        Assert.Equal(1, f.Events.Count(AppEventKey.AdContinueOffer, AppEventKey.TagSkip));
        f.Ui.checkSkip!.OnClickSkip();
        f.Run(0.6f);
        Assert.Equal(1, f.Gm.StageSkipToResultCalls);
        Assert.Equal(1, f.Events.Count(AppEventKey.AdContinueFinish, AppEventKey.TagSkip));
        Assert.False(f.Ui.checkContinue!.IsShowing);
    }

    [Theory]
    [InlineData(InstantVideoOutcome.CloseEarly)]
    [InlineData(InstantVideoOutcome.Unavailable)]
    public void SkipNotWatched_FallsBackToTheContinueOffer_WhoseRefusalEndsTheRound(InstantVideoOutcome outcome)
    {
        using var f = FellOff(outcome);
        f.Ui.ShowStageSkip();
        f.Ui.checkSkip!.OnClickSkip();
        f.Run(0.6f);
        Assert.Equal(0, f.Gm.StageSkipToResultCalls);
        Assert.True(f.Ui.checkContinue!.IsShowing);

        f.Ui.checkContinue.DoClose();
        Assert.Equal(1, f.Gm.GameOverToResultCalls);
    }
}
