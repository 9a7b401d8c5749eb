namespace Ringout.Engine.Core;

/// <summary>
/// The device's local calendar clock and a monotonic real-time counter. Game and engine code
/// never read the system clock directly; the app injects the real one and tests inject a fake.
/// </summary>
public interface IWallClock
{
    /// <summary>The device's local date and time.</summary>
    DateTime LocalNow { get; }

    /// <summary>Seconds since the process started; never pauses, never scales.</summary>
    double RealtimeSinceStartup { get; }
}

/// <summary>A clock that tests and the headless runner move by hand.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime start) => LocalNow = start;

    public DateTime LocalNow { get; private set; }
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Moves both the calendar and the counter forward.</summary>
    public void Advance(double seconds)
    {
        LocalNow = LocalNow.AddSeconds(seconds);
        RealtimeSinceStartup += seconds;
    }

    /// <summary>Sets the calendar alone, as a player changing the device clock would.</summary>
    public void SetDeviceClock(DateTime local) => LocalNow = local;
}

/// <summary>The process-wide clock. The app replaces it with the system clock at start-up.</summary>
public static class WallClock
{
    public static IWallClock Current { get; set; } = new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
}
