using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Game.Core;

namespace Ringout.Game.Services;

/// <summary>
/// Rewarded videos for every offer of the game. An offer asks with <see cref="ShowRewardedVideo"/>
/// and then polls the flags: <see cref="IsWaiting"/> until the request is over, then
/// <see cref="IsRewardFinished"/> to know whether to grant its reward (see <see cref="RewardedOfferSequence"/>).
/// Each scene owns one (<see cref="Of"/>).
/// </summary>
public sealed class AdAgent : IEngineSystem
{
    public const string DefaultUserId = "Quorrely";
    public const string MetaDoNotSell = "do_not_sell";

    private readonly Prefs prefs;
    private readonly AnalyticsService analytics;
    private bool isRewardFinished;
    private bool isRewardEnded;
    private bool isDisplay;
    private IRewardedVideoService service;
    private IRewardedVideoService? registered;

    /// <summary>An agent over <paramref name="service"/> (an instant one when null).</summary>
    public AdAgent(Prefs prefs, AnalyticsService analytics, IRewardedVideoService? service = null)
    {
        this.prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        this.analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        this.service = service ?? new InstantVideoService();
    }

    /// <summary>The scene's agent: the installed one, else one over an instant video service.</summary>
    public static AdAgent Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static s => new AdAgent(Prefs.Of(s), AnalyticsService.Of(s)));
    }

    /// <summary>Makes an agent over <paramref name="service"/> the scene's one.</summary>
    public static AdAgent Install(Scene scene, IRewardedVideoService service)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.SetSystem(new AdAgent(Prefs.Of(scene), AnalyticsService.Of(scene), service));
    }

    /// <summary>The per-installation id once <see cref="Initialize"/> has run.</summary>
    public string UserId { get; private set; } = DefaultUserId;

    /// <summary>Invoked with true just before a video is shown.</summary>
    public Action<bool>? CallbackOnShow { get; set; }

    /// <summary>Invoked with true when no video can be shown.</summary>
    public Action<bool>? CallbackIsUnavailable { get; set; }

    public bool IsRewardFinished => isRewardFinished;
    public bool IsRewardEnded => isRewardEnded;
    public bool IsDisplay => isDisplay;

    /// <summary>True until the current request is over. Also true before the first request: ask before you wait.</summary>
    public bool IsWaiting => !isRewardEnded;

    /// <summary>
    /// The video service in use (the sponsor break on the desktop, an instant service headless);
    /// a service set after <see cref="Initialize"/> is wired at once.
    /// </summary>
    public IRewardedVideoService Service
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
    public void Initialize()
    {
        CheckGuid();
        OnInit();
    }

    /// <summary>Reads "UserId", creating and storing a fresh one when it is missing or empty.</summary>
    public void CheckGuid()
    {
        var id = prefs.GetString(PrefsKey.UserId, "");
        if (string.IsNullOrEmpty(id))
        {
            id = Guid.NewGuid().ToString("D");
            prefs.SetString(PrefsKey.UserId, id);
        }
        UserId = id;
    }

    public void OnInit()
    {
        service.SetConsent(true);
        service.SetMetaData(MetaDoNotSell, "true");
        Register();
    }

    /// <summary>Asks for a video. The outcome shows in the flags, at once when no video can be shown.</summary>
    public void ShowRewardedVideo()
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

    public void OnPause(bool isPaused) => service.OnApplicationPause(isPaused);

    /// <summary>Tracking permission does not exist on this platform.</summary>
    public static void RequestATT() { }

    private void Register()
    {
        if (registered != null) return;
        registered = service;
        service.RewardEarned += OnRewardEarned;
        service.Closed += OnClosed;
        service.ShowFailed += OnShowFailed;
        service.Clicked += OnClicked;
    }

    private void Unregister()
    {
        if (registered == null) return;
        registered.RewardEarned -= OnRewardEarned;
        registered.Closed -= OnClosed;
        registered.ShowFailed -= OnShowFailed;
        registered.Clicked -= OnClicked;
        registered = null;
    }

    private void OnRewardEarned(string placement)
    {
        // A reward reported after the close is too late: the offer may already have decided.
        if (isRewardEnded)
        {
            Wrap("reward after the video ended ignored: " + placement);
            return;
        }
        isRewardFinished = true;
        analytics.AdFinish(true);
    }

    private void OnClosed()
    {
        isRewardEnded = true;
        if (!isRewardFinished) analytics.AdSkiped(true);
        analytics.AdComplete(true);
    }

    private void OnShowFailed(string error)
    {
        isRewardEnded = true;
        Wrap("show failed: " + error);
    }

    private void OnClicked(string placement) =>
        analytics.CustomEvent(AppEventKey.AdClick, AppEventKey.TagRewardedVideo, 1);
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
    private AdAgent? ads;

    public bool IsRunning => phase != Phase.Idle;

    /// <summary>
    /// Asks for a video. <paramref name="onDisplayed"/> runs at once when the video is showing (send the
    /// offer's _Show count there); later exactly one of the other two runs.
    /// </summary>
    public void Start(AdAgent ads, Action? onDisplayed, Action onRewarded, Action onNotRewarded)
    {
        ArgumentNullException.ThrowIfNull(ads);
        this.ads = ads;
        this.onRewarded = onRewarded;
        this.onNotRewarded = onNotRewarded;
        ads.ShowRewardedVideo();
        if (ads.IsDisplay) onDisplayed?.Invoke();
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
                if (ads == null || ads.IsWaiting) return;
                var granted = ads.IsRewardFinished;
                var done = granted ? onRewarded : onNotRewarded;
                Cancel();
                done?.Invoke();
                return;
        }
    }
}
