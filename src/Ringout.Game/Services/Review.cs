using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Game.Core;

namespace Ringout.Game.Services;

/// <summary>The links around rating the game. All three are settings in content.</summary>
public sealed class ReviewConfigData
{
    public const string ContentPath = "services/review.json";

    /// <summary>The links of the content; a broken file is logged and leaves them empty.</summary>
    public static ReviewConfigData Load(string path = ContentPath)
    {
        try
        {
            return ContentLoader.Load<ReviewConfigData>(path);
        }
        catch (ContentException e)
        {
            ReviewHandler.LogError(e.Message);
            return new ReviewConfigData();
        }
    }

    /// <summary>The store page where the player can rate the game.</summary>
    public string url_android { get; set; } = "";

    /// <summary>The other store's write-review link; not used on this platform.</summary>
    public string url_ios { get; set; } = "";

    /// <summary>The privacy-policy page, opened from the settings page.</summary>
    public string url_policy { get; set; } = "";
}

/// <summary>Error codes of the review service; NoError is success.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    ServiceUnavailable,
    StoreNotFound,
    Cancelled,
    Internal,
}

/// <summary>What the player answered, when the service can tell.</summary>
public enum ReviewAnswer
{
    /// <summary>The service does not say (a real store never does).</summary>
    Unknown = 0,
    Yes,
    NotNow,

    /// <summary>The player does not want to be asked again.</summary>
    Never,
}

/// <summary>The ticket the service hands out for one review flow.</summary>
public sealed class ReviewInfo
{
    public ReviewInfo(int serial) => Serial = serial;

    public int Serial { get; }
}

/// <summary>The platform's in-app review flow. Answers may come at once or on a later frame.</summary>
public interface IReviewService
{
    void RequestReviewFlow(Action<ReviewErrorCode, ReviewInfo?> done);

    void LaunchReviewFlow(ReviewInfo info, Action<ReviewErrorCode, ReviewAnswer> done);
}

/// <summary>
/// A review service that answers within the call with a set answer; the headless runner and the
/// tests use it. The default answer is "not now", the choice a player who skips the prompt makes.
/// </summary>
public sealed class InstantReviewService : IReviewService
{
    private int serial;

    public ReviewAnswer Answer { get; set; } = ReviewAnswer.NotNow;
    public ReviewErrorCode RequestError { get; set; } = ReviewErrorCode.NoError;
    public ReviewErrorCode LaunchError { get; set; } = ReviewErrorCode.NoError;

    public int RequestCount { get; private set; }
    public int LaunchCount { get; private set; }

    public void RequestReviewFlow(Action<ReviewErrorCode, ReviewInfo?> done)
    {
        RequestCount++;
        if (RequestError != ReviewErrorCode.NoError) done(RequestError, null);
        else done(ReviewErrorCode.NoError, new ReviewInfo(++serial));
    }

    public void LaunchReviewFlow(ReviewInfo info, Action<ReviewErrorCode, ReviewAnswer> done)
    {
        LaunchCount++;
        if (LaunchError != ReviewErrorCode.NoError) done(LaunchError, ReviewAnswer.Unknown);
        else done(ReviewErrorCode.NoError, Answer);
    }
}

/// <summary>
/// The desktop's review flow: an in-game prompt. Launching it raises the prompt
/// (<see cref="IsPrompting"/>); the UI draws it and calls <c>Answer</c> from its buttons.
/// </summary>
public sealed class PromptReviewService : IReviewService
{
    private int serial;
    private Action<ReviewErrorCode, ReviewAnswer>? pending;

    public bool IsPrompting => pending != null;

    public void RequestReviewFlow(Action<ReviewErrorCode, ReviewInfo?> done) =>
        done(ReviewErrorCode.NoError, new ReviewInfo(++serial));

    public void LaunchReviewFlow(ReviewInfo info, Action<ReviewErrorCode, ReviewAnswer> done)
    {
        // A new flow replaces a prompt nobody answered; the old one ends as cancelled.
        var old = pending;
        pending = done;
        old?.Invoke(ReviewErrorCode.Cancelled, ReviewAnswer.Unknown);
    }

    /// <summary>The player pressed a button of the prompt.</summary>
    public void Answer(bool yes) => Answer(yes ? ReviewAnswer.Yes : ReviewAnswer.NotNow);

    public void Answer(ReviewAnswer answer)
    {
        var done = pending;
        pending = null;
        done?.Invoke(ReviewErrorCode.NoError, answer);
    }
}

/// <summary>
/// Runs one review request against the service: ask for the flow, launch it, wait a frame.
/// A new request cancels the running one; answers of a cancelled request are ignored.
/// Advance it with <see cref="Tick"/> once per frame.
/// </summary>
public sealed class DirectReview
{
    private enum Phase { Idle, Requesting, Launching, WaitFrame }

    private Phase phase;
    private int generation;

    public DirectReview(IReviewService? service = null) => Service = service ?? new InstantReviewService();

    /// <summary>The review service's manager.</summary>
    public IReviewService Service { get; set; }

    /// <summary>Called with the player's answer when the service reports one.</summary>
    public Action<ReviewAnswer>? CallbackOnAnswer { get; set; }

    public bool IsRunning => phase != Phase.Idle;

    public void RequestReview()
    {
        int gen = ++generation;
        phase = Phase.Requesting;
        Service.RequestReviewFlow((error, info) => OnRequested(gen, error, info));
    }

    public void Tick()
    {
        if (phase == Phase.WaitFrame) phase = Phase.Idle;
    }

    private void OnRequested(int gen, ReviewErrorCode error, ReviewInfo? info)
    {
        if (gen != generation || phase != Phase.Requesting) return;
        if (error != ReviewErrorCode.NoError || info == null)
        {
            ReviewHandler.LogWarning("request err:" + (info == null && error == ReviewErrorCode.NoError ? ReviewErrorCode.Internal : error));
            phase = Phase.Idle;
            return;
        }
        phase = Phase.Launching;
        Service.LaunchReviewFlow(info, (launchError, answer) => OnLaunched(gen, launchError, answer));
    }

    private void OnLaunched(int gen, ReviewErrorCode error, ReviewAnswer answer)
    {
        if (gen != generation || phase != Phase.Launching) return;
        if (error != ReviewErrorCode.NoError)
        {
            ReviewHandler.LogWarning("launch err:" + error);
            phase = Phase.Idle;
            return;
        }
        phase = Phase.WaitFrame;
        if (answer != ReviewAnswer.Unknown) CallbackOnAnswer?.Invoke(answer);
    }
}

/// <summary>
/// The review request of the in-game UI. The game asks after won rounds, paced by two preference
/// counters: a "yes" stops the asking for good, a "not now" waits ten qualifying wins.
/// </summary>
public sealed class ReviewHandler
{
    /// <summary>Wins after a "not now" that only count up before the next request.</summary>
    public const int CancelWaitWins = 10;

    public ReviewHandler(Prefs prefs, AnalyticsService analytics, ReviewConfigData? config = null, DirectReview? directReview = null)
    {
        this.prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        this.analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        this.config = config;
        this.directReview = directReview ?? new DirectReview();
        this.directReview.CallbackOnAnswer = OnAnswer;
        if (config == null) LogError("config is null.");
        // Our own dialog is never shown: the service brings its own prompt.
        objLayout = false;
    }

    private readonly Prefs prefs;
    private readonly AnalyticsService analytics;
    private readonly ReviewConfigData? config;
    private readonly DirectReview directReview;
    private bool objLayout;

    public ReviewConfigData? Config => config;
    public DirectReview DirectReview => directReview;

    internal static void LogWarning(string message) => Log.Warning("<color=lime><b>review : " + message + "</b></color>");

    internal static void LogError(string message) => Log.Error("<color=lime><b>review : " + message + "</b></color>");

    public void Initialize() => ShowReview(false);

    public void ShowReview(bool show)
    {
        if (show) directReview.RequestReview();
        objLayout = false;
    }

    public bool IsDisplaying() => objLayout;

    /// <summary>Advances the running request; call once per frame.</summary>
    public void Tick() => directReview.Tick();

    /// <summary>
    /// The pacing rule applied when the player leaves the results of a won round. Returns whether the
    /// review is to be requested now, and moves the counter as it decides.
    /// </summary>
    public static bool CheckRequestReview(Prefs prefs)
    {
        if (prefs.GetInt(PrefsKey.ReviewAlreadyDone, 0) != 0) return false;
        int c = prefs.GetInt(PrefsKey.ReviewCancelCount, 0);
        if (c >= 1 && c <= CancelWaitWins)
        {
            prefs.SetInt(PrefsKey.ReviewCancelCount, c + 1);
            return false;
        }
        prefs.SetInt(PrefsKey.ReviewCancelCount, 0);
        return true;
    }

    /// <summary><see cref="CheckRequestReview"/>, then the request when it is due.</summary>
    public void RequestAfterWin()
    {
        if (CheckRequestReview(prefs)) ShowReview(true);
    }

    /// <summary>Keeps the player's answer so that the pacing rule sees it.</summary>
    public void OnAnswer(ReviewAnswer answer)
    {
        switch (answer)
        {
            case ReviewAnswer.Yes:
                prefs.SetInt(PrefsKey.ReviewAlreadyDone, 1);
                analytics.CustomEvent(AppEventKey.ReviewButton, AppEventKey.TagYes, 1);
                break;
            case ReviewAnswer.Never:
                // A firm no is kept like a yes: the prompt never comes back.
                prefs.SetInt(PrefsKey.ReviewAlreadyDone, 1);
                analytics.CustomEvent(AppEventKey.ReviewButton, AppEventKey.TagNo, 1);
                break;
            case ReviewAnswer.NotNow:
                prefs.SetInt(PrefsKey.ReviewCancelCount, 1);
                analytics.CustomEvent(AppEventKey.ReviewButton, AppEventKey.TagNo, 1);
                break;
        }
    }
}
