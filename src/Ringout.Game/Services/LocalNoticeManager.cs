using System.Globalization;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.Storage;
using Ringout.Game.Core;

namespace Ringout.Game.Services;

/// <summary>One notification channel.</summary>
public sealed class NoticeChannelData
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public string Description { get; set; } = "";
}

/// <summary>One reminder left on the device while the game is in the background.</summary>
public sealed class NoticeData
{
    /// <summary>Index into the channel table.</summary>
    public int channelInx { get; set; }

    /// <summary>The number in the "NOTICE_TITLE_{0}" and "NOTICE_CONTENT_{0}" keys.</summary>
    public int translationID { get; set; }

    public string Title { get; set; } = "";
    public string Text { get; set; } = "";

    /// <summary>Handed back to the game when the player opens it through this reminder.</summary>
    public string Intent { get; set; } = "";

    public int AfterHours { get; set; }
    public int AfterMinutes { get; set; }

    /// <summary>Above 6: fire at this hour of the next day instead of after the delay.</summary>
    public int NextDaysHour { get; set; }

    public const string KeyTitle = "NOTICE_TITLE_{0}";
    public const string KeyContent = "NOTICE_CONTENT_{0}";

    public string GetTitle(PhraseTable phrases) => Phrases.GetOr(phrases, string.Format(CultureInfo.InvariantCulture, KeyTitle, translationID), Title);

    public string GetContent(PhraseTable phrases) => Phrases.GetOr(phrases, string.Format(CultureInfo.InvariantCulture, KeyContent, translationID), Text);

    /// <summary>When the reminder fires if it is scheduled now. Never between 00:00 and 06:59.</summary>
    public DateTime GetFireTime(RealTime clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var now = clock.Now();
        DateTime fire;
        if (NextDaysHour > 6)
        {
            fire = clock.Clock.LocalNow.Date.AddDays(1).AddHours(NextDaysHour);
        }
        else
        {
            fire = now;
            if (AfterHours != 0) fire = fire.AddHours(AfterHours);
            if (AfterMinutes != 0) fire = fire.AddMinutes(AfterMinutes);
        }
        // Nobody wants a game reminder at night: move it into the afternoon.
        if (fire.Hour < 7) fire = fire.AddHours(12);
        return fire;
    }
}

/// <summary>The channel and reminder tables (content/services/notices.json).</summary>
public sealed class NoticeConfigData
{
    public const string ContentPath = "services/notices.json";

    public List<NoticeChannelData> ChannelTable { get; set; } = [];
    public List<NoticeData> NoticeTable { get; set; } = [];

    /// <summary>The tables of the content; a broken file is logged and means no reminders.</summary>
    public static NoticeConfigData Load(string path = ContentPath)
    {
        try
        {
            return ContentLoader.Load<NoticeConfigData>(path);
        }
        catch (ContentException e)
        {
            LocalNoticeManager.LogWarning(e.Message);
            return new NoticeConfigData();
        }
    }
}

/// <summary>A notification as handed to the device.</summary>
public sealed record ScheduledNotice(
    string ChannelId,
    string Title,
    string Body,
    string SmallIcon,
    string LargeIcon,
    DateTime FireTime,
    string Intent);

/// <summary>A channel as registered on the device.</summary>
public sealed record NoticeChannel(string Id, string Name, string Description, NoticeImportance Importance);

public enum NoticeImportance { Default, High }

/// <summary>The device's notification service.</summary>
public interface INoticeService
{
    void RegisterChannel(NoticeChannel channel);

    void Schedule(ScheduledNotice notice);

    /// <summary>Cancels every scheduled and displayed notification of the app.</summary>
    void CancelAll();

    /// <summary>The intent of the notification through which the app was opened, or null.</summary>
    string? GetLaunchIntent();

    /// <summary>Called every frame with the unscaled frame time; a stand-in may show due reminders here.</summary>
    void Update(float unscaledDelta);
}

/// <summary>
/// Reminders while the game is in the background: every pause schedules the whole notice table
/// anew and every focus cancels everything, so reminders only exist while the game is not in front.
/// </summary>
public sealed class LocalNoticeManager : IEngineSystem
{
    public const string TagIconSmall = "icon_0";
    public const string TagIconLarge = "icon_1";

    private readonly AnalyticsService analytics;
    private readonly RealTime clock;
    private readonly PhraseTable phrases;
    private NoticeConfigData config = new();

    /// <summary>Reminders through <paramref name="service"/>, reported to <paramref name="analytics"/>.</summary>
    public LocalNoticeManager(INoticeService service, AnalyticsService analytics, RealTime clock, PhraseTable phrases)
    {
        Service = service ?? throw new ArgumentNullException(nameof(service));
        this.analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.phrases = phrases ?? throw new ArgumentNullException(nameof(phrases));
    }

    /// <summary>The scene's reminders: the installed ones, else the desktop stand-in over the scene's data folder.</summary>
    public static LocalNoticeManager Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static s => Create(s, DesktopNoticeService.InDataFolder(DataFolder.Of(s), RealTime.Of(s))));
    }

    /// <summary>Makes reminders through <paramref name="service"/> the scene's ones.</summary>
    public static LocalNoticeManager Install(Scene scene, INoticeService service)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.SetSystem(Create(scene, service));
    }

    private static LocalNoticeManager Create(Scene scene, INoticeService service)
        => new(service, AnalyticsService.Of(scene), RealTime.Of(scene), PhraseTable.Of(scene));

    public NoticeConfigData Config => config;

    public bool CanSendEventStartGameFromNotice { get; private set; }

    /// <summary>The intent of the reminder that opened the app; empty for a normal start.</summary>
    public string RecordEventTag { get; private set; } = "";

    /// <summary>The device's service.</summary>
    public INoticeService Service { get; }

    internal static void LogWarning(string message) => Log.Warning("<color=teal><b>notice : " + message + "</b></color>");

    /// <summary>At boot: notes whether a reminder opened the app.</summary>
    public void OnAwake()
    {
        var intent = Service.GetLaunchIntent();
        if (string.IsNullOrEmpty(intent)) return;
        CanSendEventStartGameFromNotice = true;
        RecordEventTag = intent;
    }

    /// <summary>Stores the tables and registers every channel, in order.</summary>
    public void Initialize(NoticeConfigData? configData)
    {
        config = configData ?? new NoticeConfigData();
        foreach (var ch in config.ChannelTable)
        {
            if (ch == null) continue;
            Service.RegisterChannel(new NoticeChannel(ch.Id ?? "", ch.Name ?? "", ch.Description ?? "", NoticeImportance.High));
        }
    }

    /// <summary>
    /// Schedules every reminder of the table. What an earlier pause left is replaced, so pausing twice
    /// without coming back in between does not double the reminders.
    /// </summary>
    public void SendAllNotification()
    {
        Service.CancelAll();
        foreach (var record in config.NoticeTable)
            if (record != null) SendNotification(record);
    }

    public void SendNotification(NoticeData record)
    {
        var channels = config.ChannelTable;
        if (record.channelInx < 0 || record.channelInx >= channels.Count || channels[record.channelInx] == null)
        {
            LogWarning(string.Format(CultureInfo.InvariantCulture,
                "notice {0} skipped: channel {1} is not in the table of {2}.", record.translationID, record.channelInx, channels.Count));
            return;
        }
        Service.Schedule(new ScheduledNotice(
            channels[record.channelInx].Id ?? "",
            record.GetTitle(phrases),
            record.GetContent(phrases),
            TagIconSmall,
            TagIconLarge,
            record.GetFireTime(clock),
            record.Intent ?? ""));
    }

    public void ClearAllNotification() => Service.CancelAll();

    /// <summary>Lets the service show what is due; the desktop calls it every frame.</summary>
    public void Update(float unscaledDelta) => Service.Update(unscaledDelta);

    /// <summary>
    /// The start-up report, three seconds after the game controller woke: sends "PushNotice_StartGame"
    /// once when a reminder opened the app. Returns whether it sent.
    /// </summary>
    public bool TrySendStartGameEvent()
    {
        if (!CanSendEventStartGameFromNotice) return false;
        CanSendEventStartGameFromNotice = false;
        analytics.CustomEvent(AppEventKey.PushNoticeStartGame, RecordEventTag, 1);
        return true;
    }
}
