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

/// <summary>
/// The app's clock. The app replaces it with the system clock at start-up; a flow of control (a
/// test, say) may read another one for a while (<see cref="Use"/>) without touching anyone else's.
/// </summary>
public static class WallClock
{
    private static IWallClock process = new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
    private static readonly AsyncLocal<IWallClock?> Used = new();

    /// <summary>The clock this flow of control reads: the one given to <see cref="Use"/>, else the app's.</summary>
    public static IWallClock Current
    {
        get => Used.Value ?? process;
        set => process = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Makes <see cref="Current"/> read <paramref name="clock"/> in this flow of control (this thread
    /// and what it awaits) until the result is disposed; other threads keep the app's clock.
    /// </summary>
    public static IDisposable Use(IWallClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        return new Scope(clock);
    }

    private sealed class Scope : IDisposable
    {
        private readonly IWallClock? previous;

        public Scope(IWallClock clock)
        {
            previous = Used.Value;
            Used.Value = clock;
        }

        public void Dispose() => Used.Value = previous;
    }
}
