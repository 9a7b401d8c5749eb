namespace Ringout.Game.Services;

/// <summary>
/// The outside service that shows rewarded videos. It reports outcomes through its events;
/// <see cref="AdAgent"/> turns them into the flags every offer polls. Events are raised on the
/// main thread.
/// </summary>
public interface IRewardedVideoService
{
    /// <summary>A video is loaded and can be shown now.</summary>
    bool IsRewardedVideoAvailable();

    /// <summary>The device has a way to reach the service (carrier data or a local network).</summary>
    bool IsInternetReachable();

    void SetConsent(bool granted);

    void SetMetaData(string key, string value);

    /// <summary>Starts showing a video; the outcome arrives through the events.</summary>
    void ShowRewardedVideo();

    /// <summary>The app went to the background (true) or came back (false).</summary>
    void OnApplicationPause(bool isPaused);

    /// <summary>The viewer earned the reward; the argument is the placement.</summary>
    event Action<string>? RewardEarned;

    /// <summary>The video was closed, watched to the end or not.</summary>
    event Action? Closed;

    /// <summary>The video could not be shown; the argument describes the error.</summary>
    event Action<string>? ShowFailed;

    /// <summary>The viewer clicked the video; the argument is the placement.</summary>
    event Action<string>? Clicked;

    event Action? Opened;
    event Action? Started;
    event Action? Ended;
    event Action<bool>? AvailabilityChanged;
}

/// <summary>What <see cref="InstantVideoService"/> does when asked for a video.</summary>
public enum InstantVideoOutcome
{
    /// <summary>The video plays to the end at once: reward, then close.</summary>
    Complete,
    /// <summary>The viewer closes the video before the reward point.</summary>
    CloseEarly,
    /// <summary>The service fails to show the video.</summary>
    Fail,
    /// <summary>No video is loaded.</summary>
    Unavailable,
    /// <summary>The device has no network.</summary>
    Offline,
}

/// <summary>
/// A video service that answers within the call: used by tests and the headless runner, and as
/// the "complete at once" setting of the desktop.
/// </summary>
public sealed class InstantVideoService : IRewardedVideoService
{
    public const string Placement = "instant";

    public InstantVideoOutcome Outcome { get; set; } = InstantVideoOutcome.Complete;

    /// <summary>How many videos were started.</summary>
    public int ShowCount { get; private set; }

    public bool? Consent { get; private set; }
    public bool IsPaused { get; private set; }
    public Dictionary<string, string> MetaData { get; } = [];

    public event Action<string>? RewardEarned;
    public event Action? Closed;
    public event Action<string>? ShowFailed;
    public event Action<string>? Clicked;
    public event Action? Opened;
    public event Action? Started;
    public event Action? Ended;
    public event Action<bool>? AvailabilityChanged;

    public bool IsRewardedVideoAvailable() => Outcome != InstantVideoOutcome.Unavailable;

    public bool IsInternetReachable() => Outcome != InstantVideoOutcome.Offline;

    public void SetConsent(bool granted) => Consent = granted;

    public void SetMetaData(string key, string value) => MetaData[key] = value;

    public void OnApplicationPause(bool isPaused) => IsPaused = isPaused;

    public void ShowRewardedVideo()
    {
        ShowCount++;
        switch (Outcome)
        {
            case InstantVideoOutcome.Complete:
                Opened?.Invoke();
                Started?.Invoke();
                Ended?.Invoke();
                RewardEarned?.Invoke(Placement);
                Closed?.Invoke();
                break;
            case InstantVideoOutcome.CloseEarly:
                Opened?.Invoke();
                Started?.Invoke();
                Closed?.Invoke();
                break;
            default:
                // Asked while unavailable or failing: the show fails.
                ShowFailed?.Invoke("instant video set to " + Outcome);
                break;
        }
    }

    /// <summary>Raises a click as the viewer of a real video might.</summary>
    public void Click() => Clicked?.Invoke(Placement);

    /// <summary>Tells listeners the availability changed (nothing in the game listens).</summary>
    public void RaiseAvailabilityChanged(bool available) => AvailabilityChanged?.Invoke(available);
}

/// <summary>
/// The desktop's stand-in for a video: a full-screen "sponsor break" with a countdown. Watching
/// it to the end earns the reward; closing it early does not. The drawing lives with the
/// desktop layer, which reads <see cref="IsShowing"/> and <see cref="SecondsLeft"/>, calls
/// <see cref="Close"/> from its close button, and drives the countdown with <see cref="Update"/>
/// on unscaled time, so a slow-motion final hit does not stretch the break.
/// </summary>
public sealed class SponsorBreakService : IRewardedVideoService
{
    public const string Placement = "sponsor_break";
    public const float DefaultDuration = 5f;

    public SponsorBreakService(float duration = DefaultDuration) => Duration = duration;

    /// <summary>Length of a break in seconds. 0 or less completes a break at once.</summary>
    public float Duration { get; set; }

    /// <summary>The overlay is up.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Seconds until the reward, while showing; 0 otherwise.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>0 at the start of a break, 1 when it is done; for a progress bar.</summary>
    public float Progress => IsShowing && Duration > 0f ? Math.Clamp(1f - SecondsLeft / Duration, 0f, 1f) : 0f;

    /// <summary>Whole seconds left, rounded up, for the countdown label.</summary>
    public int DisplaySeconds => (int)MathF.Ceiling(SecondsLeft);

    /// <summary>The app is in the background; the countdown holds.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Lets a setting switch the breaks off (no video available).</summary>
    public bool Enabled { get; set; } = true;

    public bool? Consent { get; private set; }
    public Dictionary<string, string> MetaData { get; } = [];

    public event Action<string>? RewardEarned;
    public event Action? Closed;
    public event Action<string>? ShowFailed;
    public event Action<string>? Clicked;
    public event Action? Opened;
    public event Action? Started;
    public event Action? Ended;
    public event Action<bool>? AvailabilityChanged;

    public bool IsRewardedVideoAvailable() => Enabled;

    public bool IsInternetReachable() => true;

    public void SetConsent(bool granted) => Consent = granted;

    public void SetMetaData(string key, string value) => MetaData[key] = value;

    public void OnApplicationPause(bool isPaused) => IsPaused = isPaused;

    public void ShowRewardedVideo()
    {
        if (IsShowing)
        {
            ShowFailed?.Invoke("a sponsor break is already showing");
            return;
        }
        IsShowing = true;
        SecondsLeft = Math.Max(0f, Duration);
        Opened?.Invoke();
        Started?.Invoke();
        if (SecondsLeft <= 0f) Finish();
    }

    /// <summary>Advances the countdown; call once per frame with the unscaled frame time.</summary>
    public void Update(float unscaledDelta)
    {
        if (!IsShowing || IsPaused || !(unscaledDelta > 0f)) return;
        SecondsLeft -= unscaledDelta;
        if (SecondsLeft <= 0f) Finish();
    }

    /// <summary>The close button: before the end it gives up the reward.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        IsShowing = false;
        SecondsLeft = 0f;
        Closed?.Invoke();
    }

    /// <summary>The sponsor panel was clicked.</summary>
    public void Click()
    {
        if (IsShowing) Clicked?.Invoke(Placement);
    }

    private void Finish()
    {
        IsShowing = false;
        SecondsLeft = 0f;
        Ended?.Invoke();
        RewardEarned?.Invoke(Placement);
        Closed?.Invoke();
    }

    /// <summary>Tells listeners the availability changed (nothing in the game listens).</summary>
    public void RaiseAvailabilityChanged(bool available) => AvailabilityChanged?.Invoke(available);
}
