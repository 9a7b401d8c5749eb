using System.Runtime;
using Ringout.Testing;
using Xunit;

namespace Ringout.Testing;

/// <summary>
/// Tests that count the bytes a warm frame loop allocates run in this collection: one at a time,
/// after every other test of the assembly, so nothing beside them grows the pools and caches they
/// share with other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}

/// <summary>
/// Counts what this thread allocates between <see cref="Start"/> and <see cref="Stop"/>. The heap is
/// collected first and no collection may run in between, so a collection that happens to fall in
/// the measured stretch (and empties a weakly held cache, or finalizes something) cannot show up as
/// bytes the code under test allocated.
/// </summary>
public readonly struct AllocationMeter
{
    private const long Budget = 8L * 1024 * 1024;

    private readonly long before;
    private readonly bool noCollections;

    private AllocationMeter(long before, bool noCollections)
    {
        this.before = before;
        this.noCollections = noCollections;
    }

    public static AllocationMeter Start()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        bool region = false;
        try
        {
            region = GCSettings.LatencyMode != GCLatencyMode.NoGCRegion && GC.TryStartNoGCRegion(Budget);
        }
        catch (InvalidOperationException)
        {
        }
        return new AllocationMeter(GC.GetAllocatedBytesForCurrentThread(), region);
    }

    /// <summary>The bytes allocated on this thread since <see cref="Start"/>.</summary>
    public long Stop()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (noCollections && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            try { GC.EndNoGCRegion(); }
            catch (InvalidOperationException) { }
        }
        return allocated;
    }

    /// <summary>Runs <paramref name="run"/> once and gives what it allocated on this thread.</summary>
    public static long Of(Action run)
    {
        var meter = Start();
        run();
        return meter.Stop();
    }
}
