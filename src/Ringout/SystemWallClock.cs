using System.Diagnostics;
using System.Globalization;
using Ringout.Engine;
using Ringout.Engine.Core;

namespace Ringout;

/// <summary>The device clock: the only place the app reads the system time.</summary>
public sealed class SystemWallClock : IWallClock
{
    private readonly Stopwatch since = Stopwatch.StartNew();

    public DateTime LocalNow => DateTime.Now;
    public double RealtimeSinceStartup => since.Elapsed.TotalSeconds;
}

/// <summary>
/// A wall clock that starts at a chosen local moment (the <c>--clock</c> option, or the system
/// clock's moment at start) and then moves on with a counter of its own: the real seconds in a
/// window, the scene's frames in a headless run, so a seeded headless run sees the same dates
/// every time and a day can be crossed without waiting for it.
/// </summary>
public sealed class StartedWallClock : IWallClock
{
    private readonly DateTime start;
    private Func<double> elapsed;

    public StartedWallClock(DateTime start, Func<double> elapsed)
    {
        this.start = DateTime.SpecifyKind(start, DateTimeKind.Local);
        this.elapsed = elapsed;
    }

    public DateTime LocalNow => start.AddSeconds(elapsed());
    public double RealtimeSinceStartup => elapsed();

    /// <summary>From now on the clock advances with the scene's unscaled frame time.</summary>
    public void FollowScene(Scene scene)
    {
        var offset = elapsed();
        var clock = scene.Clock;
        elapsed = () => offset + clock.RealtimeSinceStartup;
    }

    /// <summary>
    /// Reads a local moment such as 2027-01-03T12:00, 2027-01-03T12:00:30 or 2027-01-03; a moment
    /// with a zone (Z, +02:00) is turned into local time.
    /// </summary>
    public static bool TryParseMoment(string? text, out DateTime local)
    {
        local = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        bool zoned = text.EndsWith('Z') || text.EndsWith('z') || HasOffset(text);
        if (zoned)
        {
            if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var moment)) return false;
            local = moment.LocalDateTime;
            return true;
        }
        string[] formats = ["yyyy-MM-dd'T'HH:mm:ss.FFFFFFF", "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd HH:mm:ss.FFFFFFF", "yyyy-MM-dd HH:mm", "yyyy-MM-dd"];
        if (!DateTime.TryParseExact(text, formats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var parsed)) return false;
        local = DateTime.SpecifyKind(parsed, DateTimeKind.Local);
        return true;
    }

    private static bool HasOffset(string text)
    {
        int t = text.IndexOf('T');
        if (t < 0) return false;
        return text.IndexOf('+', t) > 0 || text.IndexOf('-', t) > 0;
    }
}
