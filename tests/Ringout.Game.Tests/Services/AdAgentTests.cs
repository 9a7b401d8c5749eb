/*
 * Follows a rewarded video request from AdAgent through a replaceable video service and back
 * through that service's events. The agent turns those events into flags, callbacks and analytics
 * reports. InstantVideoService settles a request inside the show call, SponsorBreakService needs
 * Update calls to run its countdown, and LateRewardService reports in an awkward order.
 * RewardedOfferSequence sits on top: it starts a request, is ticked alongside the service, and
 * finally calls either the reward or the decline action.
 */
using Ringout.Game.Core;
using Ringout.Game.Services;

namespace Ringout.Game.Tests.Services;

public class AdAgentTests
{
    /// <summary>
    /// A failed video still counts as displayed and fires the show callback, but sends none of the
    /// three events. Unavailable and offline never reach the service's show call. An early close is
    /// completed as well as skipped; only a full view is completed and finished.
    /// </summary>
    [Theory]
    //                     outcome                         display finished onShow unavail  finish skip  complete
    [InlineData(InstantVideoOutcome.Complete, true, true, 1, 0, 1, 0, 1)]
    [InlineData(InstantVideoOutcome.CloseEarly, true, false, 1, 0, 0, 1, 1)]
    [InlineData(InstantVideoOutcome.Fail, true, false, 1, 0, 0, 0, 0)]
    [InlineData(InstantVideoOutcome.Unavailable, false, false, 0, 1, 0, 0, 0)]
    [InlineData(InstantVideoOutcome.Offline, false, false, 0, 1, 0, 0, 0)]
    public void EveryOutcome_EndsTheRequest_WithItsFlagsCallbacksAndEvents(
        InstantVideoOutcome outcome, bool display, bool finished, int onShow, int unavailable, int finishEvents, int skipEvents, int completeEvents)
    {
        using var s = new ServiceSandbox();
        int shows = 0, unavailables = 0;
        s.Ads.CallbackOnShow = rewarded => { Assert.True(rewarded); shows++; };
        s.Ads.CallbackIsUnavailable = rewarded => { Assert.True(rewarded); unavailables++; };
        s.Ads.Initialize();
        s.Video.Outcome = outcome;

        s.Ads.ShowRewardedVideo();

        // The instant service has already answered by the time the show call returns, so no update
        // is needed before checking.
        Assert.False(s.Ads.IsWaiting);
        Assert.True(s.Ads.IsRewardEnded);
        Assert.Equal(display, s.Ads.IsDisplay);
        Assert.Equal(finished, s.Ads.IsRewardFinished);
        Assert.Equal(onShow, shows);
        Assert.Equal(unavailable, unavailables);
        Assert.Equal(finishEvents, s.Events.Count("ad_finish"));
        Assert.Equal(skipEvents, s.Events.Count("ad_skiped"));
        Assert.Equal(completeEvents, s.Events.Count("ad_completed_action"));
        Assert.Equal(display ? 1 : 0, s.Video.ShowCount);
    }

    /// <summary>
    /// IsWaiting starts out true, so code that polls it without first making a request would wait
    /// for an end that never comes.
    /// </summary>
    [Fact]
    public void BeforeAnyRequest_TheAgentLooksBusy_SoAnOfferMustAskFirst()
    {
        using var s = new ServiceSandbox();
        Assert.True(s.Ads.IsWaiting);
        Assert.False(s.Ads.IsRewardFinished);
        Assert.False(s.Ads.IsDisplay);
    }

    [Fact]
    public void Initialize_GivesTheServiceConsentAndDoNotSell_AndKeepsOneUserIdPerInstallation()
    {
        using var s = new ServiceSandbox();
        Assert.Equal("Quorrely", s.Ads.UserId);

        s.Ads.Initialize();
        var id = s.Ads.UserId;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        // The id must be in the prefs as well as in memory, because the prefs are what carry it
        // over to the next run.
        Assert.Equal(id, s.Box.Prefs.GetString(PrefsKey.UserId, ""));
        Assert.True(s.Video.Consent);
        Assert.Equal("true", s.Video.MetaData["do_not_sell"]);

        // Checking again with an id stored must keep it.
        s.Ads.CheckGuid();
        Assert.Equal(id, s.Ads.UserId);

        s.Box.Prefs.SetString(PrefsKey.UserId, "");
        s.Ads.CheckGuid();
        Assert.NotEqual(id, s.Ads.UserId);
        // 32 hex digits and four hyphens.
        Assert.Equal(36, s.Ads.UserId.Length);
    }

    [Fact]
    public void SponsorBreak_WatchedToTheEnd_GrantsTheReward_AndANewRequestStartsClean()
    {
        using var s = new ServiceSandbox();
        var breakService = new SponsorBreakService(5f);
        // The service is swapped before Initialize so that the agent starts out wired to the
        // countdown.
        s.Ads.Service = breakService;
        s.Ads.Initialize();

        s.Ads.ShowRewardedVideo();
        Assert.True(breakService.IsShowing);
        Assert.True(s.Ads.IsDisplay);
        Assert.True(s.Ads.IsWaiting);

        // Four of the five seconds pass, which leaves one on display and the request still open.
        for (int i = 0; i < 4; i++) breakService.Update(1f);
        Assert.True(s.Ads.IsWaiting);
        Assert.Equal(1, breakService.DisplaySeconds);

        // The fifth second ends the break, and the agent's flags change within this same Update
        // call.
        breakService.Update(1f);
        Assert.False(breakService.IsShowing);
        Assert.True(s.Ads.IsRewardFinished);
        Assert.False(s.Ads.IsWaiting);
        Assert.Equal(0, s.Events.Count("ad_skiped"));

        s.Ads.ShowRewardedVideo();
        // The earlier reward must be cleared by the new request; if it stayed set, the second view
        // would seem earned as soon as it opened.
        Assert.False(s.Ads.IsRewardFinished);
        Assert.True(s.Ads.IsWaiting);
    }

    [Fact]
    public void SponsorBreak_ClosedEarly_GivesNothing_AndIsReportedAsSkipped()
    {
        using var s = new ServiceSandbox();
        var breakService = new SponsorBreakService(5f);
        s.Ads.Service = breakService;
        s.Ads.Initialize();

        s.Ads.ShowRewardedVideo();
        // Stops a tenth of a second short, so being close to the end earns nothing.
        breakService.Update(4.9f);
        breakService.Close();

        Assert.False(breakService.IsShowing);
        Assert.False(s.Ads.IsWaiting);
        Assert.False(s.Ads.IsRewardFinished);
        Assert.Equal(1, s.Events.Count("ad_skiped"));
        Assert.Equal(1, s.Events.Count("ad_completed_action"));

        // The countdown of a closed break cannot finish later and sneak the reward in.
        breakService.Update(10f);
        Assert.False(s.Ads.IsRewardFinished);
    }

    /// <summary>
    /// The agent forwards the pause to the service. A minute of updates while paused takes nothing
    /// off the five seconds, and after resuming the full five are still needed.
    /// </summary>
    [Fact]
    public void SponsorBreak_HoldsItsCountdownWhileTheAppIsPaused()
    {
        using var s = new ServiceSandbox();
        var breakService = new SponsorBreakService(5f);
        s.Ads.Service = breakService;
        s.Ads.Initialize();
        s.Ads.ShowRewardedVideo();

        s.Ads.OnPause(true);
        breakService.Update(60f);
        Assert.True(breakService.IsShowing);
        Assert.Equal(5f, breakService.SecondsLeft);

        s.Ads.OnPause(false);
        breakService.Update(5f);
        Assert.True(s.Ads.IsRewardFinished);
    }

    /// <summary>
    /// The close settles the request, so whatever the service reports afterwards changes neither
    /// the flag nor the event count.
    /// </summary>
    [Fact]
    public void ARewardReportedAfterTheClose_DoesNotCount()
    {
        using var s = new ServiceSandbox();
        var late = new LateRewardService();
        s.Ads.Service = late;
        s.Ads.Initialize();

        s.Ads.ShowRewardedVideo();

        Assert.False(s.Ads.IsWaiting);
        Assert.False(s.Ads.IsRewardFinished);
        Assert.Equal(0, s.Events.Count("ad_finish"));
    }

    [Fact]
    public void AClick_IsReportedWithTheRewardedVideoTag()
    {
        using var s = new ServiceSandbox();
        s.Ads.Initialize();
        s.Video.Click();
        Assert.Equal(1, s.Events.Count("Ad_Click", "RewardedVideo"));
    }

    /// <summary>
    /// Once Initialize has run, assigning Service must subscribe to the new one at once and
    /// unsubscribe from the old. A subscription left behind would report clicks from a service no
    /// longer in use.
    /// </summary>
    [Fact]
    public void AServiceSetAfterInitialize_IsWired_AndTheOldOneIsLetGo()
    {
        using var s = new ServiceSandbox();
        s.Ads.Initialize();
        var next = new InstantVideoService();
        s.Ads.Service = next;

        s.Video.Click();
        Assert.Equal(0, s.Events.Count("Ad_Click"));
        next.Click();
        Assert.Equal(1, s.Events.Count("Ad_Click"));
    }

    /// <summary>
    /// The video outcome is known as soon as Start returns, yet the offer holds its decision until
    /// 0.5 seconds of ticks have passed. Two ticks of 0.25 reach that exactly, without rounding
    /// error.
    /// </summary>
    [Theory]
    [InlineData(InstantVideoOutcome.Complete, true)]
    [InlineData(InstantVideoOutcome.CloseEarly, false)]
    [InlineData(InstantVideoOutcome.Fail, false)]
    [InlineData(InstantVideoOutcome.Unavailable, false)]
    public void AnOffer_DecidesOnlyAfterItsHalfSecondWait(InstantVideoOutcome outcome, bool granted)
    {
        using var s = new ServiceSandbox();
        s.Ads.Initialize();
        s.Video.Outcome = outcome;
        var offer = new RewardedOfferSequence();
        int shown = 0, rewarded = 0, declined = 0;

        offer.Start(s.Ads, () => shown++, () => rewarded++, () => declined++);
        offer.Tick(0.25f);
        Assert.True(offer.IsRunning);
        Assert.Equal(0, rewarded + declined);

        offer.Tick(0.25f);
        Assert.False(offer.IsRunning);
        Assert.Equal(granted ? 1 : 0, rewarded);
        Assert.Equal(granted ? 0 : 1, declined);
        // The shown action follows the display, not the reward: an early close or a failure still
        // calls it.
        Assert.Equal(outcome == InstantVideoOutcome.Unavailable ? 0 : 1, shown);

        // A finished offer ignores further ticks, so neither action can run twice.
        offer.Tick(1f);
        Assert.Equal(1, rewarded + declined);
    }

    [Fact]
    public void AnOffer_WaitsOutTheWholeSponsorBreak()
    {
        using var s = new ServiceSandbox();
        var breakService = new SponsorBreakService(5f);
        s.Ads.Service = breakService;
        s.Ads.Initialize();
        var offer = new RewardedOfferSequence();
        bool? result = null;

        // The shown action is optional and may be null.
        offer.Start(s.Ads, null, () => result = true, () => result = false);
        // 240 frames make four seconds, less than the five-second break, so there must be no
        // decision yet.
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            // The break moves first, so the offer's tick sees a break that ended in this frame.
            breakService.Update(1f / 60f);
            offer.Tick(1f / 60f);
        }
        Assert.Null(result);

        // Two more seconds leave room for the last second of the break, the offer's own wait and
        // rounding in the summed frame times. The loop stops at the first decision.
        for (int frame = 0; frame < 60 * 2 && result == null; frame++)
        {
            breakService.Update(1f / 60f);
            offer.Tick(1f / 60f);
        }
        Assert.True(result);
    }

    /// <summary>A service whose reward arrives only after it reported the close.</summary>
    private sealed class LateRewardService : IRewardedVideoService
    {
        public event Action<string>? RewardEarned;
        public event Action? Closed;
        /// <summary>
        /// The interface demands these events, but this service never raises them; empty accessors
        /// accept subscribers without storing them.
        /// </summary>
        public event Action<string>? ShowFailed { add { } remove { } }
        public event Action<string>? Clicked { add { } remove { } }
        public event Action? Opened { add { } remove { } }
        public event Action? Started { add { } remove { } }
        public event Action? Ended { add { } remove { } }
        public event Action<bool>? AvailabilityChanged { add { } remove { } }

        public bool IsRewardedVideoAvailable() => true;
        public bool IsInternetReachable() => true;
        public void SetConsent(bool granted) { }
        public void SetMetaData(string key, string value) { }
        public void OnApplicationPause(bool isPaused) { }

        /// <summary>
        /// The order is the point: close first, reward second, both before the call returns.
        /// </summary>
        public void ShowRewardedVideo()
        {
            Closed?.Invoke();
            RewardEarned?.Invoke("late");
        }
    }
}
