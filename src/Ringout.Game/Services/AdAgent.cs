using Ringout.Engine.Core;
using Ringout.Game.Core;

namespace Ringout.Game.Services;

/// <summary>
/// Rewarded videos for every offer of the game. An offer asks with <see cref="ShowRewardedVideo"/>
/// and then polls the flags: <see cref="IsWaiting"/> until the request is over, then
/// <see cref="IsRewardFinished"/> to know whether to grant its reward (see <see cref="RewardedOfferSequence"/>).
/// </summary>
public static class AdAgent
{
    public const string DefaultUserId = "Quorrely";
    public const string MetaDoNotSell = "do_not_sell";

    private static bool isRewardFinished;
    private static bool isRewardEnded;
    private static bool isDisplay;
    private static IRewardedVideoService service = new InstantVideoService();
    private static IRewardedVideoService? registered;

    /// <summary>The per-installation id once <see cref="Initialize"/> has run.</summary>
    public static string UserId { get; private set; } = DefaultUserId;

    /// <summary>Invoked with true just before a video is shown.</summary>
    public static Action<bool>? CallbackOnShow { get; set; }

    /// <summary>Invoked with true when no video can be shown.</summary>
    public static Action<bool>? CallbackIsUnavailable { get; set; }

    public static bool IsRewardFinished => isRewardFinished;
    public static bool IsRewardEnded => isRewardEnded;
    public static bool IsDisplay => isDisplay;

    /// <summary>True until the current request is over. Also true before the first request: ask before you wait.</summary>
    public static bool IsWaiting => !isRewardEnded;

    /// <summary>
    /// The video service in use. The app sets it before <see cref="Initialize"/> (the sponsor break on
    /// the desktop, an instant service headless); a service set later is wired at once.
    /// </summary>
    public static IRewardedVideoService Service
    {
        get => service;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(service, value)) return;
            bool wasRegistered = registered != null;
            Unregister();
            service = value;
            if (wasRegistered) Register();
        }
    }

    private static void Wrap(string message) => Log.Info("<color=yellow><b>ads : " + message + "</b></color>");

    /// <summary>Once, at boot.</summary>
    public static void Initialize()
    {
        CheckGuid();
        OnInit();
    }

    /// <summary>Reads "UserId", creating and storing a fresh one when it is missing or empty.</summary>
    public static void CheckGuid()
    {
        var id = Prefs.GetString(PrefsKey.UserId, "");
        if (string.IsNullOrEmpty(id))
        {
            id = Guid.NewGuid().ToString("D");
            Prefs.SetString(PrefsKey.UserId, id);
        }
        UserId = id;
    }

    public static void OnInit()
    {
        service.SetConsent(true);
        service.SetMetaData(MetaDoNotSell, "true");
        Register();
    }

    /// <summary>Asks for a video. The outcome shows in the flags, at once when no video can be shown.</summary>
    public static void ShowRewardedVideo()
    {
        isRewardFinished = false;
        isRewardEnded = false;
        isDisplay = false;
        // A request before the boot wired the service would otherwise wait for ever: its end
        // would never be heard.
        Register();

        if (service.IsRewardedVideoAvailable() && service.IsInternetReachable())
        {
            CallbackOnShow?.Invoke(true);
            isDisplay = true;
            service.ShowRewardedVideo();
        }
        else
        {
            isRewardFinished = false;
            isRewardEnded = true;
            CallbackIsUnavailable?.Invoke(true);
        }
    }

    public static void OnPause(bool isPaused) => service.OnApplicationPause(isPaused);

    /// <summary>Tracking permission does not exist on this platform.</summary>
    public static void RequestATT() { }

    /// <summary>Back to the state of a fresh process, for tests.</summary>
    internal static void ResetForTests(IRewardedVideoService? newService = null)
    {
        Unregister();
        service = newService ?? new InstantVideoService();
        isRewardFinished = isRewardEnded = isDisplay = false;
        UserId = DefaultUserId;
        CallbackOnShow = null;
        CallbackIsUnavailable = null;
    }

    private static void Register()
    {
        if (registered != null) return;
        registered = service;
        service.RewardEarned += OnRewardEarned;
        service.Closed += OnClosed;
        service.ShowFailed += OnShowFailed;
        service.Clicked += OnClicked;
    }

    private static void Unregister()
    {
        if (registered == null) return;
        registered.RewardEarned -= OnRewardEarned;
        registered.Closed -= OnClosed;
        registered.ShowFailed -= OnShowFailed;
        registered.Clicked -= OnClicked;
        registered = null;
    }

    private static void OnRewardEarned(string placement)
    {
        // A reward reported after the close is too late: the offer may already have decided.
        if (isRewardEnded)
        {
            Wrap("reward after the video ended ignored: " + placement);
            return;
        }
        isRewardFinished = true;
        AnalyticsService.AdFinish(true);
    }

    private static void OnClosed()
    {
        isRewardEnded = true;
        if (!isRewardFinished) AnalyticsService.AdSkiped(true);
        AnalyticsService.AdComplete(true);
    }

    private static void OnShowFailed(string error)
    {
        isRewardEnded = true;
        Wrap("show failed: " + error);
    }

    private static void OnClicked(string placement) =>
        AnalyticsService.CustomEvent(AppEventKey.AdClick, AppEventKey.TagRewardedVideo, 1);
}

/// <summary>
/// The steps every rewarded offer takes, as a small state machine the owner advances with
/// <see cref="Tick"/> from its frame update: ask, report the show, wait 0.5 s, wait while the
/// request runs, then grant or give the offer back.
/// </summary>
public sealed class RewardedOfferSequence
{
    public const float FirstWait = 0.5f;

    private enum Phase { Idle, FirstWait, Waiting }

    private Phase phase;
    private float timer;
    private Action? onRewarded;
    private Action? onNotRewarded;

    public bool IsRunning => phase != Phase.Idle;

    /// <summary>
    /// Asks for a video. <paramref name="onDisplayed"/> runs at once when the video is showing (send the
    /// offer's _Show count there); later exactly one of the other two runs.
    /// </summary>
    public void Start(Action? onDisplayed, Action onRewarded, Action onNotRewarded)
    {
        this.onRewarded = onRewarded;
        this.onNotRewarded = onNotRewarded;
        AdAgent.ShowRewardedVideo();
        if (AdAgent.IsDisplay) onDisplayed?.Invoke();
        phase = Phase.FirstWait;
        timer = FirstWait;
    }

    /// <summary>Drops the sequence; no callback runs.</summary>
    public void Cancel()
    {
        phase = Phase.Idle;
        onRewarded = onNotRewarded = null;
    }

    public void Tick(float dt)
    {
        switch (phase)
        {
            case Phase.FirstWait:
                timer -= dt;
                if (timer > 0f) return;
                phase = Phase.Waiting;
                goto case Phase.Waiting;
            case Phase.Waiting:
                if (AdAgent.IsWaiting) return;
                var granted = AdAgent.IsRewardFinished;
                var done = granted ? onRewarded : onNotRewarded;
                Cancel();
                done?.Invoke();
                return;
        }
    }
}
