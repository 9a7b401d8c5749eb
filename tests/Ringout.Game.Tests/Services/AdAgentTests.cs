using Ringout.Game.Core;
using Ringout.Game.Services;

namespace Ringout.Game.Tests.Services;

[Collection("Static state")]
public class AdAgentTests
{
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
        AdAgent.CallbackOnShow = rewarded => { Assert.True(rewarded); shows++; };
        AdAgent.CallbackIsUnavailable = rewarded => { Assert.True(rewarded); unavailables++; };
        AdAgent.Initialize();
        s.Video.Outcome = outcome;

        AdAgent.ShowRewardedVideo();

        Assert.False(AdAgent.IsWaiting);
        Assert.True(AdAgent.IsRewardEnded);
        Assert.Equal(display, AdAgent.IsDisplay);
        Assert.Equal(finished, AdAgent.IsRewardFinished);
        Assert.Equal(onShow, shows);
        Assert.Equal(unavailable, unavailables);
        Assert.Equal(finishEvents, s.Events.Count("ad_finish"));
        Assert.Equal(skipEvents, s.Events.Count("ad_skiped"));
        Assert.Equal(completeEvents, s.Events.Count("ad_completed_action"));
        Assert.Equal(display ? 1 : 0, s.Video.ShowCount);
    }

    [Fact]
    public void BeforeAnyRequest_TheAgentLooksBusy_SoAnOfferMustAskFirst()
    {
        using var s = new ServiceSandbox();
        Assert.True(AdAgent.IsWaiting);
        Assert.False(AdAgent.IsRewardFinished);
        Assert.False(AdAgent.IsDisplay);
    }

    [Fact]
    public void Initialize_GivesTheServiceConsentAndDoNotSell_AndKeepsOneUserIdPerInstallation()
    {
        using var s = new ServiceSandbox();
        Assert.Equal("Quorrely", AdAgent.UserId);

        AdAgent.Initialize();
        var id = AdAgent.UserId;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.Equal(id, Prefs.GetString(PrefsKey.UserId, ""));
        Assert.True(s.Video.Consent);
        Assert.Equal("true", s.Video.MetaData["do_not_sell"]);

        AdAgent.CheckGuid();
        Assert.Equal(id, AdAgent.UserId);

        Prefs.SetString(PrefsKey.UserId, "");
        AdAgent.CheckGuid();
        Assert.NotEqual(id, AdAgent.UserId);
        Assert.Equal(36, AdAgent.UserId.Length);
    }

    [Fact]
    public void SponsorBreak_WatchedToTheEnd_GrantsTheReward_AndANewRequestStartsClean()
    {
        using var s = new ServiceSandbox();
        var breakService = new SponsorBreakService(5f);
        AdAgent.Service = breakService;
        AdAgent.Initialize();

        AdAgent.ShowRewardedVideo();
        Assert.True(breakService.IsShowing);
        Assert.True(AdAgent.IsDisplay);
        Assert.True(AdAgent.IsWaiting);

        for (int i = 0; i < 4; i++) breakService.Update(1f);
        Assert.True(AdAgent.IsWaiting);
        Assert.Equal(1, breakService.DisplaySeconds);

        breakService.Update(1f);
        Assert.False(breakService.IsShowing);
        Assert.True(AdAgent.IsRewardFinished);
        Assert.False(AdAgent.IsWaiting);
        Assert.Equal(0, s.Events.Count("ad_skiped"));

        AdAgent.ShowRewardedVideo();
        Assert.False(AdAgent.IsRewardFinished);
        Assert.True(AdAgent.IsWaiting);
    }

    [Fact]
    public void SponsorBreak_ClosedEarly_GivesNothing_AndIsReportedAsSkipped()
    {
        using var s = new ServiceSandbox();
        var breakService = new SponsorBreakService(5f);
        AdAgent.Service = breakService;
        AdAgent.Initialize();

        AdAgent.ShowRewardedVideo();
        breakService.Update(4.9f);
        breakService.Close();

        Assert.False(breakService.IsShowing);
        Assert.False(AdAgent.IsWaiting);
        Assert.False(AdAgent.IsRewardFinished);
        Assert.Equal(1, s.Events.Count("ad_skiped"));
        Assert.Equal(1, s.Events.Count("ad_completed_action"));

        // The countdown of a closed break cannot finish later and sneak the reward in.
        breakService.Update(10f);
        Assert.False(AdAgent.IsRewardFinished);
    }

    [Fact]
    public void SponsorBreak_HoldsItsCountdownWhileTheAppIsPaused()
    {
        using var s = new ServiceSandbox();
        var breakService = new SponsorBreakService(5f);
        AdAgent.Service = breakService;
        AdAgent.Initialize();
        AdAgent.ShowRewardedVideo();

        AdAgent.OnPause(true);
        breakService.Update(60f);
        Assert.True(breakService.IsShowing);
        Assert.Equal(5f, breakService.SecondsLeft);

        AdAgent.OnPause(false);
        breakService.Update(5f);
        Assert.True(AdAgent.IsRewardFinished);
    }

    [Fact]
    public void ARewardReportedAfterTheClose_DoesNotCount()
    {
        using var s = new ServiceSandbox();
        var late = new LateRewardService();
        AdAgent.Service = late;
        AdAgent.Initialize();

        AdAgent.ShowRewardedVideo();

        Assert.False(AdAgent.IsWaiting);
        Assert.False(AdAgent.IsRewardFinished);
        Assert.Equal(0, s.Events.Count("ad_finish"));
    }

    [Fact]
    public void AClick_IsReportedWithTheRewardedVideoTag()
    {
        using var s = new ServiceSandbox();
        AdAgent.Initialize();
        s.Video.Click();
        Assert.Equal(1, s.Events.Count("Ad_Click", "RewardedVideo"));
    }

    [Fact]
    public void AServiceSetAfterInitialize_IsWired_AndTheOldOneIsLetGo()
    {
        using var s = new ServiceSandbox();
        AdAgent.Initialize();
        var next = new InstantVideoService();
        AdAgent.Service = next;

        s.Video.Click();
        Assert.Equal(0, s.Events.Count("Ad_Click"));
        next.Click();
        Assert.Equal(1, s.Events.Count("Ad_Click"));
    }

    [Theory]
    [InlineData(InstantVideoOutcome.Complete, true)]
    [InlineData(InstantVideoOutcome.CloseEarly, false)]
    [InlineData(InstantVideoOutcome.Fail, false)]
    [InlineData(InstantVideoOutcome.Unavailable, false)]
    public void AnOffer_DecidesOnlyAfterItsHalfSecondWait(InstantVideoOutcome outcome, bool granted)
    {
        using var s = new ServiceSandbox();
        AdAgent.Initialize();
        s.Video.Outcome = outcome;
        var offer = new RewardedOfferSequence();
        int shown = 0, rewarded = 0, declined = 0;

        offer.Start(() => shown++, () => rewarded++, () => declined++);
        offer.Tick(0.25f);
        Assert.True(offer.IsRunning);
        Assert.Equal(0, rewarded + declined);

        offer.Tick(0.25f);
        Assert.False(offer.IsRunning);
        Assert.Equal(granted ? 1 : 0, rewarded);
        Assert.Equal(granted ? 0 : 1, declined);
        Assert.Equal(outcome == InstantVideoOutcome.Unavailable ? 0 : 1, shown);

        offer.Tick(1f);
        Assert.Equal(1, rewarded + declined);
    }

    [Fact]
    public void AnOffer_WaitsOutTheWholeSponsorBreak()
    {
        using var s = new ServiceSandbox();
        var breakService = new SponsorBreakService(5f);
        AdAgent.Service = breakService;
        AdAgent.Initialize();
        var offer = new RewardedOfferSequence();
        bool? result = null;

        offer.Start(null, () => result = true, () => result = false);
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            breakService.Update(1f / 60f);
            offer.Tick(1f / 60f);
        }
        Assert.Null(result);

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

        public void ShowRewardedVideo()
        {
            Closed?.Invoke();
            RewardEarned?.Invoke("late");
        }
    }
}
