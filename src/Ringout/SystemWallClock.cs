using System.Diagnostics;
using Ringout.Engine.Core;

namespace Ringout;

/// <summary>The device clock: the only place the app reads the system time.</summary>
public sealed class SystemWallClock : IWallClock
{
    private readonly Stopwatch since = Stopwatch.StartNew();

    public DateTime LocalNow => DateTime.Now;
    public double RealtimeSinceStartup => since.Elapsed.TotalSeconds;
}
