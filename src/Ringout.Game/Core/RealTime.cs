using Ringout.Engine;
using Ringout.Engine.Core;

namespace Ringout.Game.Core;

/// <summary>
/// The clock of every day boundary and timer. It reads the local time once and from then on
/// advances it by the real-time counter, so changing the device clock while the game runs does
/// not move the game's time; the next start takes a new reference. Each scene owns one
/// (<see cref="Of"/>), over the wall clock it was given.
/// </summary>
public sealed class RealTime : IEngineSystem
{
    private DateTime referenceDate;
    private double referenceSeconds;
    private bool isSetReferenceDate;
    private bool hasReference;

    /// <summary>A clock over <paramref name="clock"/>; it takes its reference on the first read.</summary>
    public RealTime(IWallClock clock) => Clock = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>The device clock and real-time counter underneath.</summary>
    public IWallClock Clock { get; }

    /// <summary>The scene's clock: the installed one, else one over a fixed clock of its own.</summary>
    public static RealTime Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static _ => new RealTime(new ManualWallClock()));
    }

    /// <summary>Makes a clock over <paramref name="clock"/> the scene's one.</summary>
    public static RealTime Install(Scene scene, IWallClock clock)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.SetSystem(new RealTime(clock));
    }

    /// <summary>The reference date plus the real time passed since it was taken.</summary>
    public DateTime Now()
    {
        EnsureReference();
        return Advance(referenceDate, Clock.RealtimeSinceStartup - referenceSeconds);
    }

    /// <summary>Re-bases the clock on another source, for example a server time.</summary>
    public void SetReferenceDate(DateTime date)
    {
        referenceDate = date;
        referenceSeconds = Clock.RealtimeSinceStartup;
        isSetReferenceDate = true;
        hasReference = true;
    }

    /// <summary>True once <see cref="SetReferenceDate"/> has been called.</summary>
    public bool IsSetReferenceDate() => isSetReferenceDate;

    /// <summary><paramref name="date"/> − <see cref="Now"/>; negative once the date has passed.</summary>
    public TimeSpan GetRemainingTimeUntil(DateTime date) => date - Now();

    /// <summary>True when <paramref name="startDate"/> ≤ <see cref="Now"/> &lt; <paramref name="endTime"/>.</summary>
    public bool Contains(DateTime startDate, DateTime endTime)
    {
        var now = Now();
        return startDate <= now && now < endTime;
    }

    private void EnsureReference()
    {
        if (hasReference) return;
        var clock = Clock;
        referenceDate = clock.LocalNow;
        referenceSeconds = clock.RealtimeSinceStartup;
        isSetReferenceDate = false;
        hasReference = true;
    }

    private static DateTime Advance(DateTime from, double seconds)
    {
        var ticks = Math.Round(seconds * TimeSpan.TicksPerSecond);
        // Far beyond any real run; keeps a broken counter from throwing out of the calendar range.
        if (ticks > DateTime.MaxValue.Ticks - from.Ticks) return DateTime.MaxValue;
        if (ticks < -from.Ticks) return DateTime.MinValue;
        return from.AddTicks((long)ticks);
    }
}
