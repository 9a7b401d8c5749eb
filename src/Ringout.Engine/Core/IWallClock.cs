namespace Ringout.Engine.Core;

/// <summary>
/// The device's local calendar clock and a monotonic real-time counter. Game and engine code
/// never read the system clock directly: whatever needs the time is handed a clock when it is
/// made (the app hands over the real one, tests a fake), and no clock is shared process-wide.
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
    /// <summary>Where a clock nobody set starts: a fixed moment, so what it stamps is the same every run.</summary>
    public static readonly DateTime DefaultStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public ManualWallClock(DateTime start) => LocalNow = start;

    /// <summary>A clock at <see cref="DefaultStart"/>.</summary>
    public ManualWallClock() : this(DefaultStart) { }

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
