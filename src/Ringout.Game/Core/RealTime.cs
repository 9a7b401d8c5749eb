using Ringout.Engine.Core;

namespace Ringout.Game.Core;

/// <summary>
/// The clock of every day boundary and timer. It reads the local time once and from then on
/// advances it by the real-time counter, so changing the device clock while the game runs does
/// not move the game's time; the next start takes a new reference.
/// </summary>
public static class RealTime
{
    private static DateTime referenceDate;
    private static double referenceSeconds;
    private static bool isSetReferenceDate;
    private static bool hasReference;

    /// <summary>The reference date plus the real time passed since it was taken.</summary>
    public static DateTime Now()
    {
        EnsureReference();
        return Advance(referenceDate, WallClock.Current.RealtimeSinceStartup - referenceSeconds);
    }

    /// <summary>Re-bases the clock on another source, for example a server time.</summary>
    public static void SetReferenceDate(DateTime date)
    {
        referenceDate = date;
        referenceSeconds = WallClock.Current.RealtimeSinceStartup;
        isSetReferenceDate = true;
        hasReference = true;
    }

    /// <summary>True once <see cref="SetReferenceDate"/> has been called.</summary>
    public static bool IsSetReferenceDate() => isSetReferenceDate;

    /// <summary><paramref name="date"/> − <see cref="Now"/>; negative once the date has passed.</summary>
    public static TimeSpan GetRemainingTimeUntil(DateTime date) => date - Now();

    /// <summary>True when <paramref name="startDate"/> ≤ <see cref="Now"/> &lt; <paramref name="endTime"/>.</summary>
    public static bool Contains(DateTime startDate, DateTime endTime)
    {
        var now = Now();
        return startDate <= now && now < endTime;
    }

    /// <summary>
    /// Forgets the reference, so the next read takes a new one from <see cref="WallClock.Current"/>.
    /// For tests and tools that install another wall clock; a running game never calls it.
    /// </summary>
    public static void ResetForTests()
    {
        referenceDate = default;
        referenceSeconds = 0;
        isSetReferenceDate = false;
        hasReference = false;
    }

    private static void EnsureReference()
    {
        if (hasReference) return;
        var clock = WallClock.Current;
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
