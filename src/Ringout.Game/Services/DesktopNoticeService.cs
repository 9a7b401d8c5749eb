using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ringout.Engine.Core;
using Ringout.Engine.Storage;
using Ringout.Game.Core;

namespace Ringout.Game.Services;

/// <summary>Puts a due reminder in front of the player.</summary>
public interface INoticePresenter
{
    /// <summary>Returns false when the reminder could not be shown.</summary>
    bool Show(ScheduledNotice notice, NoticeChannel? channel);
}

/// <summary>
/// Shows reminders through the desktop's notification service with the notify-send program.
/// Without the program, reminders are dropped silently.
/// </summary>
public sealed class NotifySendPresenter : INoticePresenter
{
    public const string ProgramName = "notify-send";
    public const string AppName = "Ringout";

    private readonly string? programPath;

    /// <param name="programPath">The program to run; by default notify-send found on PATH. A path that does not exist counts as absent.</param>
    public NotifySendPresenter(string? programPath = null) =>
        this.programPath = programPath == null ? FindOnPath(ProgramName) : File.Exists(programPath) ? programPath : null;

    public bool IsAvailable => programPath != null;

    public bool Show(ScheduledNotice notice, NoticeChannel? channel)
    {
        if (programPath == null) return false;
        try
        {
            var start = new ProcessStartInfo(programPath) { UseShellExecute = false };
            // An argument list, never a command line: titles are content and must not reach a shell.
            start.ArgumentList.Add("--app-name=" + AppName);
            if (channel != null && channel.Id.Length > 0) start.ArgumentList.Add("--category=" + channel.Id);
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(notice.Title);
            start.ArgumentList.Add(notice.Body);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            LocalNoticeManager.LogWarning("notify-send failed: " + e.Message);
            return false;
        }
    }

    /// <summary>The full path of an executable found on PATH, or null.</summary>
    public static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                var candidate = Path.Combine(dir, program);
                if (File.Exists(candidate) && IsExecutable(candidate)) return candidate;
            }
            catch (ArgumentException) { }
        }
        return null;
    }

    private static bool IsExecutable(string file)
    {
        if (OperatingSystem.IsWindows()) return true;
        var mode = File.GetUnixFileMode(file);
        return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
    }
}

/// <summary>
/// The desktop's notification service. The schedule lives in "notices.json" in the data folder, so
/// it outlives the process that made it; a reminder that falls due while the game runs in the
/// background is shown through the presenter and then leaves the schedule.
/// </summary>
public sealed class DesktopNoticeService : INoticeService
{
    public const string DefaultFileName = "notices.json";

    /// <summary>How often the schedule is checked for due reminders, in seconds.</summary>
    public const float PollInterval = 1f;

    private readonly Func<string> pathProvider;
    private readonly INoticePresenter presenter;
    private readonly RealTime clock;
    private readonly List<NoticeChannel> channels = [];
    private readonly List<ScheduledNotice> scheduled = [];
    private bool loaded;
    private float pollTimer;

    /// <param name="pathProvider">Gives the schedule's file at first use.</param>
    /// <param name="clock">Decides which reminders are due.</param>
    /// <param name="presenter">Shows a due reminder; the desktop's notify-send when null.</param>
    public DesktopNoticeService(Func<string> pathProvider, RealTime clock, INoticePresenter? presenter = null)
    {
        this.pathProvider = pathProvider;
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.presenter = presenter ?? new NotifySendPresenter();
    }

    public DesktopNoticeService(string path, RealTime clock, INoticePresenter? presenter = null) : this(() => path, clock, presenter) { }

    /// <summary>The app's service: "notices.json" in <paramref name="folder"/>.</summary>
    public static DesktopNoticeService InDataFolder(DataFolder folder, RealTime clock, string? launchIntent = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        return new(() => folder.FileIn(DefaultFileName), clock) { LaunchIntent = launchIntent };
    }

    /// <summary>
    /// The intent the app was launched with ("--notice-intent TAG"); the desktop has no way to learn it
    /// from a clicked notification, so the app passes it on.
    /// </summary>
    public string? LaunchIntent { get; init; }

    public IReadOnlyList<ScheduledNotice> Scheduled
    {
        get { EnsureLoaded(); return scheduled; }
    }

    public IReadOnlyList<NoticeChannel> Channels
    {
        get { EnsureLoaded(); return channels; }
    }

    public string? GetLaunchIntent() => LaunchIntent;

    public void RegisterChannel(NoticeChannel channel)
    {
        EnsureLoaded();
        int at = channels.FindIndex(c => c.Id == channel.Id);
        if (at >= 0) channels[at] = channel; else channels.Add(channel);
        Save();
    }

    public void Schedule(ScheduledNotice notice)
    {
        EnsureLoaded();
        scheduled.Add(notice);
        Save();
    }

    public void CancelAll()
    {
        EnsureLoaded();
        if (scheduled.Count == 0) return;
        scheduled.Clear();
        Save();
    }

    public void Update(float unscaledDelta)
    {
        pollTimer += unscaledDelta > 0f ? unscaledDelta : 0f;
        if (pollTimer < PollInterval) return;
        pollTimer = 0f;
        ShowDue(clock.Now());
    }

    /// <summary>Shows and removes every reminder due at <paramref name="now"/>; returns how many fell due.</summary>
    public int ShowDue(DateTime now)
    {
        EnsureLoaded();
        int due = 0;
        for (int i = 0; i < scheduled.Count;)
        {
            var n = scheduled[i];
            if (n.FireTime > now) { i++; continue; }
            scheduled.RemoveAt(i);
            due++;
            presenter.Show(n, channels.Find(c => c.Id == n.ChannelId));
        }
        if (due > 0) Save();
        return due;
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        string path;
        try { path = pathProvider(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { LocalNoticeManager.LogWarning(e.Message); return; }
        var read = AtomicFile.Read(path, bytes =>
            JsonSerializer.Deserialize<NoticeFile>(bytes, JsonOptions) ?? throw new JsonException("empty schedule"), clock.Clock);
        if (read.Value == null) return;
        foreach (var c in read.Value.channels)
            if (c != null) channels.Add(new NoticeChannel(c.id ?? "", c.name ?? "", c.description ?? "", c.importance));
        foreach (var s in read.Value.scheduled)
        {
            if (s == null || !Prefs.TryParseDate(s.fireTime, out var fire)) continue;
            scheduled.Add(new ScheduledNotice(s.channel ?? "", s.title ?? "", s.body ?? "", s.smallIcon ?? "", s.largeIcon ?? "", fire, s.intent ?? ""));
        }
    }

    private void Save()
    {
        var file = new NoticeFile();
        foreach (var c in channels)
            file.channels.Add(new ChannelEntry { id = c.Id, name = c.Name, description = c.Description, importance = c.Importance });
        foreach (var s in scheduled)
            file.scheduled.Add(new ScheduledEntry
            {
                channel = s.ChannelId,
                title = s.Title,
                body = s.Body,
                smallIcon = s.SmallIcon,
                largeIcon = s.LargeIcon,
                fireTime = Prefs.FormatDate(s.FireTime),
                intent = s.Intent,
            });
        try
        {
            AtomicFile.WriteAllBytes(pathProvider(), JsonSerializer.SerializeToUtf8Bytes(file, JsonOptions));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LocalNoticeManager.LogWarning("cannot keep the schedule: " + e.Message);
        }
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new JsonStringEnumConverter() },
    };

    private sealed class NoticeFile
    {
        public List<ChannelEntry> channels { get; set; } = [];
        public List<ScheduledEntry> scheduled { get; set; } = [];
    }

    private sealed class ChannelEntry
    {
        public string? id { get; set; }
        public string? name { get; set; }
        public string? description { get; set; }
        public NoticeImportance importance { get; set; }
    }

    private sealed class ScheduledEntry
    {
        public string? channel { get; set; }
        public string? title { get; set; }
        public string? body { get; set; }
        public string? smallIcon { get; set; }
        public string? largeIcon { get; set; }
        public string? fireTime { get; set; }
        public string? intent { get; set; }
    }
}
