namespace Ringout.Engine.Core;

/// <summary>Severity of a developer log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Developer output. Messages keep the rich-text colour tags the subsystems wrap them in;
/// the sink decides whether to strip them (a terminal) or keep them (a log file).
/// </summary>
public static class Log
{
    /// <summary>Receives every line. The default writes to standard error with tags stripped.</summary>
    public static Action<LogLevel, string>? Sink { get; set; } = DefaultSink;

    /// <summary>Lowest level that reaches the sink.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Longest stretch of outside text a log line quotes.</summary>
    public const int QuoteLimit = 80;

    /// <summary>
    /// <paramref name="text"/> in quotes for a log line, cut to <see cref="QuoteLimit"/> characters
    /// with its full length noted: a damaged or hostile value (a preference, a file) of megabytes
    /// must not turn into a megabyte log line.
    /// </summary>
    public static string Quote(string? text)
    {
        text ??= string.Empty;
        if (text.Length <= QuoteLimit) return "\"" + text + "\"";
        int cut = QuoteLimit;
        if (char.IsHighSurrogate(text[cut - 1])) cut--; // never half a character
        return "\"" + text[..cut] + "\"... (" + text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters)";
    }

    /// <summary>
    /// True when a line at <paramref name="level"/> reaches anyone: a caller that has to build its
    /// line (formatting, joining) asks first, so a dropped line costs nothing in the frame loop.
    /// </summary>
    public static bool IsEnabled(LogLevel level) => level >= MinimumLevel && (Captured.Value ?? Sink) != null;

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var capture = Captured.Value;
        if (capture != null) capture.Invoke(level, message);
        else Sink?.Invoke(level, message);
    }

    private static readonly AsyncLocal<Action<LogLevel, string>?> Captured = new();

    /// <summary>
    /// Sends the lines written by this flow of control (this thread and what it awaits) to
    /// <paramref name="sink"/> instead of <see cref="Sink"/> until the result is disposed. Lets two
    /// tests running side by side each see only their own lines.
    /// </summary>
    public static IDisposable Capture(Action<LogLevel, string> sink) => new CaptureScope(sink);

    private sealed class CaptureScope : IDisposable
    {
        private readonly Action<LogLevel, string>? previous = Captured.Value;
        private bool disposed;

        public CaptureScope(Action<LogLevel, string> sink) => Captured.Value = sink;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            Captured.Value = previous;
        }
    }

    private static void DefaultSink(LogLevel level, string message)
    {
        var text = RichTextStrip.Strip(message);
        // The one terminal writer in the libraries: everything else reaches the terminal through here.
#pragma warning disable RS0030
        Console.Error.WriteLine(level switch
        {
            LogLevel.Warning => "warn: " + text,
            LogLevel.Error => "error: " + text,
            _ => text,
        });
#pragma warning restore RS0030
    }
}

/// <summary>Removes markup tags such as &lt;color=green&gt; and &lt;b&gt; from a log line.</summary>
public static class RichTextStrip
{
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        int i = 0;
        // The next '>' at or after the position looked at; -1 once there is none. Kept between
        // the '<'s, so a long run of '<' without a '>' costs one pass, not one pass per '<'.
        int close = -2;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                if (close != -1 && close <= i) close = text.IndexOf('>', i + 1);
                if (close > i && IsTag(text.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    private static bool IsTag(ReadOnlySpan<char> inner)
    {
        if (inner.Length == 0) return false;
        if (inner[0] == '/') inner = inner[1..];
        // Only the name decides, and no known name is longer than this: never scan further.
        int limit = Math.Min(inner.Length, LongestTag + 1);
        int end = inner[..limit].IndexOfAny('=', ' ');
        var name = end < 0 ? inner[..limit] : inner[..end];
        foreach (var known in KnownTags)
            if (name.Equals(known, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private const int LongestTag = 6;

    private static readonly string[] KnownTags = ["color", "b", "i", "size", "sprite"];
}
