/*
 * Checks when the game asks for a review after a win and how one request runs from the handler
 * through DirectReview to a review service. Each test builds its own sandbox, whose preferences
 * hold the pacing state (a done flag and a cancel count) and whose event sink records the answers.
 * Two fake services drive the flow: one answers within the call, the other stays open until the
 * test answers it. The assertions then read the launches, preferences, events and log lines left
 * behind.
 */
using Ringout.Game.Core;
using Ringout.Game.Services;

namespace Ringout.Game.Tests.Services;

public class ReviewTests
{
    /// <summary>
    /// A count from 1 to 10 means silent wins: it goes up by one and nothing is asked. Outside that
    /// range, as with 0, 11 or -3, the request is due and the count returns to 0. With the done
    /// flag set the count is left untouched.
    /// </summary>
    [Theory]
    // alreadyDone, cancelCount → requested, cancelCount after
    [InlineData(0, 0, true, 0)]
    [InlineData(0, 1, false, 2)]
    [InlineData(0, 10, false, 11)]
    [InlineData(0, 11, true, 0)]
    [InlineData(0, -3, true, 0)]
    [InlineData(1, 0, false, 0)]
    [InlineData(1, 5, false, 5)]
    public void ThePacingRule_CountsUpAfterANotNow_AndStopsForGoodAfterAYes(int alreadyDone, int cancelCount, bool requested, int countAfter)
    {
        using var s = new ServiceSandbox();
        s.Box.Prefs.SetInt(PrefsKey.ReviewAlreadyDone, alreadyDone);
        s.Box.Prefs.SetInt(PrefsKey.ReviewCancelCount, cancelCount);

        Assert.Equal(requested, ReviewHandler.CheckRequestReview(s.Box.Prefs));
        // The fallback of -99 matches no expected count, so a missing key cannot pass as a stored
        // 0.
        Assert.Equal(countAfter, s.Box.Prefs.GetInt(PrefsKey.ReviewCancelCount, -99));
    }

    [Fact]
    public void AfterANotNow_TheNextTenWinsAskNothing_AndTheEleventhAsksAgain()
    {
        using var s = new ServiceSandbox();
        var service = new InstantReviewService { Answer = ReviewAnswer.NotNow };
        var handler = new ReviewHandler(s.Box.Prefs, s.Analytics, new ReviewConfigData(), new DirectReview(service));
        handler.Initialize();

        handler.RequestAfterWin();
        Assert.Equal(1, service.LaunchCount);
        Assert.Equal(1, s.Events.Count("Review Button", "No"));

        // The "Not now" leaves the count at 1, so these ten wins carry it from 1 to 11, and the
        // following win finds 11 and asks again.
        for (int win = 0; win < 10; win++) handler.RequestAfterWin();
        Assert.Equal(1, service.LaunchCount);

        handler.RequestAfterWin();
        Assert.Equal(2, service.LaunchCount);
        Assert.False(handler.IsDisplaying());
    }

    [Fact]
    public void AfterAYes_NoWinAsksAgain()
    {
        using var s = new ServiceSandbox();
        var service = new InstantReviewService { Answer = ReviewAnswer.Yes };
        var handler = new ReviewHandler(s.Box.Prefs, s.Analytics, new ReviewConfigData(), new DirectReview(service));

        for (int win = 0; win < 30; win++) handler.RequestAfterWin();

        Assert.Equal(1, service.LaunchCount);
        Assert.Equal(1, s.Box.Prefs.GetInt(PrefsKey.ReviewAlreadyDone, 0));
        Assert.Equal(1, s.Events.Count("Review Button", "Yes"));
    }

    /// <summary>
    /// A request error stops the flow before the launch, hence 0 launches; a launch error comes
    /// after it, hence 1. Neither records an answer event, and both end the request without a Tick.
    /// </summary>
    [Theory]
    [InlineData(ReviewErrorCode.ServiceUnavailable, ReviewErrorCode.NoError, "request err:ServiceUnavailable", 0)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.StoreNotFound, "launch err:StoreNotFound", 1)]
    public void AServiceError_IsOnlyLogged_AndTheRequestEnds(ReviewErrorCode requestError, ReviewErrorCode launchError, string logged, int launches)
    {
        using var s = new ServiceSandbox();
        var service = new InstantReviewService { RequestError = requestError, LaunchError = launchError };
        var direct = new DirectReview(service);
        var handler = new ReviewHandler(s.Box.Prefs, s.Analytics, new ReviewConfigData(), direct);

        handler.ShowReview(true);

        Assert.False(direct.IsRunning);
        Assert.False(handler.IsDisplaying());
        Assert.Equal(launches, service.LaunchCount);
        Assert.Contains(s.Box.Lines, l => l.Text.Contains(logged, StringComparison.Ordinal));
        Assert.Empty(s.Events.Events);
    }

    [Fact]
    public void ASuccessfulRequest_EndsOneFrameAfterTheFlow()
    {
        using var s = new ServiceSandbox();
        var direct = new DirectReview(new InstantReviewService { Answer = ReviewAnswer.Unknown });
        direct.RequestReview();
        // The service has already answered here, but the request still counts as running until the
        // next Tick.
        Assert.True(direct.IsRunning);
        direct.Tick();
        Assert.False(direct.IsRunning);
    }

    [Fact]
    public void ANewRequest_CancelsTheRunningOne_SoOnlyTheNewAnswerCounts()
    {
        using var s = new ServiceSandbox();
        var prompt = new PromptReviewService();
        var handler = new ReviewHandler(s.Box.Prefs, s.Analytics, new ReviewConfigData(), new DirectReview(prompt));

        handler.ShowReview(true);
        Assert.True(prompt.IsPrompting);
        // The first prompt is still open, so this call has to replace it; if both stayed live, the
        // one answer below would be recorded twice.
        handler.ShowReview(true);
        Assert.True(prompt.IsPrompting);

        prompt.Answer(yes: true);
        Assert.False(prompt.IsPrompting);
        Assert.Equal(1, s.Events.Count("Review Button"));
        Assert.Equal(1, s.Box.Prefs.GetInt(PrefsKey.ReviewAlreadyDone, 0));
    }
}
