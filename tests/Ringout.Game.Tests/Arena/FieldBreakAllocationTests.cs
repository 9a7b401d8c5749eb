using Ringout.Engine;
using Ringout.Engine.Rendering;
using Ringout.Game.Arena;
using Ringout.Testing;

namespace Ringout.Game.Tests.Arena;

[Collection(AllocationCollection.Name)]
public class FieldBreakAllocationTests
{
    private static FieldBreakFixture BreakingRound() => new(new FieldBreakData
    {
        delayTimeInterval = 0.2f,
        nextTimeInterval = 0.15f,
        breakCount = 20,
        canRandomStartIndex = true,
        blinkCount = 2,
        blinkTimeInterval = 0.1f,
        shakeTimeInterval = 0.3f,
        sinkTimeInterval = 0.3f,
        sinkHeight = 8f,
        riseEvery = 4,
    });

    [Fact]
    public void ABreakingRound_SchedulesBlinksShakesAndSinksAndRedrawsTheMergedFloorWithoutAllocating()
    {
        // A whole round first, so whatever the process fills once (caches of component types and
        // the like) is filled whichever tests ran before this one.
        using (var warm = BreakingRound()) warm.Run(4f);

        using var f = BreakingRound();
        // Every frame is the break schedule, the sequences, the tile motion, physics, the map, and
        // the merged floor collapsing the ranges of the tiles that leave it.
        var batch = f.Field.GetComponentInChildren<StaticBatch>()!;
        int rebuilds = batch.Rebuilds;
        f.Run(1f);
        Assert.InRange(f.Breaker.totalBreak, 1, 10);

        var before = AllocationMeter.Start();
        f.Run(3f);
        long allocated = before.Stop();

        Assert.Equal(20, f.Breaker.totalBreak);
        Assert.True(batch.Rebuilds > rebuilds);
        Assert.Equal(0, allocated);
    }
}
