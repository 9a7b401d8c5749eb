using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Storage;
using Ringout.Game.Core;

namespace Ringout.Game.Services;

/// <summary>One report: an event with a tag, a count, or a bare attribution event.</summary>
public readonly record struct AnalyticsEvent(string Name, string? Tag, int? Value, DateTime Time);

/// <summary>Where reports end up. Reporting must never fail the game, so sinks swallow their own errors.</summary>
public interface IAnalyticsSink
{
    void Write(in AnalyticsEvent report);
}

/// <summary>Keeps reports in memory; for tests and the headless runner.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    public List<AnalyticsEvent> Events { get; } = [];

    public void Write(in AnalyticsEvent report) => Events.Add(report);

    public void Clear() => Events.Clear();

    /// <summary>How many reports carry this name (and this tag, when given).</summary>
    public int Count(string name, string? tag = null)
    {
        int n = 0;
        foreach (var e in Events)
            if (e.Name == name && (tag == null || e.Tag == tag)) n++;
        return n;
    }
}

/// <summary>
/// Appends every report as one JSON line (name, tag, value, time) to a log file. Nothing leaves
/// the machine. A file that cannot be written is reported once and then ignored.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string DefaultFileName = "analytics.log";

    private readonly Func<string> pathProvider;
    // Lines lost since the log last took one; > 0 means the failure has been reported.
    private int lostLines;

    // Kept between reports, so a report during play allocates nothing: the line is built in one
    // buffer and the file stays open for as long as the path stays the same and the file is there.
    private readonly ArrayBufferWriter<byte> line = new(256);
    private Utf8JsonWriter? json;
    private FileStream? file;
    private string? filePath;

    /// <param name="pathProvider">Gives the file path at each write, so a data folder chosen later still counts.</param>
    public JsonLinesAnalyticsSink(Func<string> pathProvider) => this.pathProvider = pathProvider;

    public JsonLinesAnalyticsSink(string path) : this(() => path) { }

    /// <summary>The sink of the app: "analytics.log" in <paramref name="folder"/> (made again if it goes away).</summary>
    public static JsonLinesAnalyticsSink InDataFolder(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string? path = null;
        return new(() =>
        {
            if (path == null || !Directory.Exists(folder.Path)) path = folder.FileIn(DefaultFileName);
            return path;
        });
    }

    /// <summary>Lines that could not be written since the last one that could.</summary>
    public int LostLines => lostLines;

    public void Write(in AnalyticsEvent report)
    {
        try
        {
            if (json == null) json = new Utf8JsonWriter(line);
            WriteLine(report, line, json);
            AppendWholeLine(pathProvider(), line.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            CloseFile();
            // One line per run of failures (a full disk fails every write), not one per report.
            if (lostLines == 0) Log.Warning(AnalyticsService.Wrap("cannot write the log: " + e.Message + "; reports are dropped until it can"));
            lostLines++;
            return;
        }
        if (lostLines > 0)
        {
            Log.Info(AnalyticsService.Wrap("the log is written again; " + lostLines + " reports were dropped"));
            lostLines = 0;
        }
    }

    // A line is written whole or not at all: a write cut short by a full disk is taken back, so
    // the file never holds half a line that the next one would be glued to.
    private void AppendWholeLine(string path, ReadOnlySpan<byte> bytes)
    {
        // A file moved or deleted behind our back is opened anew rather than written into the void.
        if (file == null || !string.Equals(path, filePath, StringComparison.Ordinal) || !File.Exists(path))
        {
            CloseFile();
            // Unbuffered, so the failure surfaces here and nothing waits in memory to be written.
            file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            filePath = path;
        }
        long before = file.CanSeek ? file.Length : -1;
        try
        {
            file.Write(bytes);
        }
        catch (IOException) when (before >= 0)
        {
            try { file.SetLength(before); }
            catch (IOException) { }
            throw;
        }
    }

    private void CloseFile()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
        filePath = null;
    }

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>The JSON line of one report.</summary>
    public static string Format(in AnalyticsEvent report)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer)) WriteLine(report, buffer, w);
        return Utf8NoBom.GetString(buffer.WrittenSpan[..^1]);
    }

    /// <summary>Puts the JSON line of <paramref name="report"/>, with its line break, in <paramref name="buffer"/>.</summary>
    private static void WriteLine(in AnalyticsEvent report, ArrayBufferWriter<byte> buffer, Utf8JsonWriter w)
    {
        buffer.ResetWrittenCount();
        w.Reset(buffer);
        w.WriteStartObject();
        w.WriteString("name", report.Name);
        if (report.Tag is null) w.WriteNull("tag"); else w.WriteString("tag", report.Tag);
        if (report.Value is int v) w.WriteNumber("value", v); else w.WriteNull("value");
        Span<byte> time = stackalloc byte[32];
        report.Time.TryFormat(time, out int n, "yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture);
        w.WriteString("time", time[..n]);
        w.WriteEndObject();
        w.Flush();
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
    }
}

/// <summary>
/// The outside attribution service. It is not connected: every call is dropped here and nothing
/// leaves the device. The API key is kept so that a real service can be plugged in at this seam.
/// </summary>
public static class AttributionService
{
    public const string ApiKey = "R7KQ2M9XW4TZ8B3NVH6JC1PD5LF0GSYA";

    public static void Initialize() { }

    public static void CallBackOnPause(bool pauseStatus) { }

    public static void SendEvent(string name) { }

    public static void SendEvent(string name, int value) { }

    public static void SendEvent(string name, string tag) { }
}

/// <summary>
/// Every analytics report of the game goes through here. Reports go to the (dropped) attribution
/// service and to our own sink, which by default keeps them as JSON lines in the data folder.
/// Each scene owns one (<see cref="Of"/>).
/// </summary>
public sealed class AnalyticsService : IEngineSystem
{
    private readonly RealTime clock;
    private IAnalyticsSink sink;

    /// <summary>A service that stamps reports with <paramref name="clock"/> and writes them to <paramref name="sink"/>.</summary>
    public AnalyticsService(IAnalyticsSink sink, RealTime clock)
    {
        this.sink = sink ?? throw new ArgumentNullException(nameof(sink));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>The scene's service: the installed one, else one writing "analytics.log" in the scene's data folder.</summary>
    public static AnalyticsService Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static s => new AnalyticsService(JsonLinesAnalyticsSink.InDataFolder(DataFolder.Of(s)), RealTime.Of(s)));
    }

    /// <summary>Makes a service over <paramref name="sink"/> the scene's one.</summary>
    public static AnalyticsService Install(Scene scene, IAnalyticsSink sink)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.SetSystem(new AnalyticsService(sink, RealTime.Of(scene)));
    }

    /// <summary>Our local sink.</summary>
    public IAnalyticsSink Sink
    {
        get => sink;
        set => sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal static string Wrap(string message) => "<color=magenta><b>analytics : " + message + "</b></color>";

    /// <summary>No effect; the boot and every resume call it.</summary>
    public static void Initialize() { }

    /// <summary>An event with a tag. <paramref name="val"/> is kept in our log only.</summary>
    public void CustomEvent(string customEventName, string tag, int val)
    {
        AttributionService.SendEvent(customEventName, tag);
        Record(customEventName, tag, val);
    }

    public void CustomCount(string customEventName, int val)
    {
        AttributionService.SendEvent(customEventName, val);
        Record(customEventName, null, val);
    }

    public void GameOver(int resultOrder) =>
        CustomEvent(AppEventKey.GameOver, AppEventKey.GetTagGameOver(resultOrder), 1);

    public void StageClear(string rankName) => CustomEvent(AppEventKey.StageClear, rankName, 1);

    public void AdOffer(bool rewarded) => Attribution(AppEventKey.AttrAdOffer);

    public void AdShow(bool rewarded) => Attribution(AppEventKey.AttrAdShow);

    public void AdFinish(bool rewarded) => Attribution(AppEventKey.AttrAdFinish);

    public void AdSkiped(bool rewarded) => Attribution(AppEventKey.AttrAdSkiped);

    public void AdComplete(bool rewarded) => Attribution(AppEventKey.AttrAdCompletedAction);

    private void Attribution(string name)
    {
        AttributionService.SendEvent(name);
        Record(name, null, null);
    }

    private void Record(string name, string? tag, int? value)
    {
        try
        {
            sink.Write(new AnalyticsEvent(name, tag, value, clock.Now()));
        }
        catch (Exception e)
        {
            // A sink of someone else's making must not take the game down with it.
            Log.Warning(Wrap("sink failed: " + e.Message));
        }
    }
}
