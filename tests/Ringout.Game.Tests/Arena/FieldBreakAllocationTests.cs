using Ringout.Engine;
using Ringout.Engine.Rendering;
using Ringout.Game.Arena;

namespace Ringout.Game.Tests.Arena;

[Collection("Static state")]
public class FieldBreakAllocationTests
{
    [Fact]
    public void ABreakingRound_SchedulesBlinksShakesAndSinksWithoutAllocating()
    {
        using var f = new FieldBreakFixture(new FieldBreakData
        {
            delayTimeInterval = 0.2f, nextTimeInterval = 0.15f, breakCount = 20, canRandomStartIndex = true,
            blinkCount = 2, blinkTimeInterval = 0.1f, shakeTimeInterval = 0.3f, sinkTimeInterval = 0.3f, sinkHeight = 8f, riseEvery = 4,
        });
        // Rebuilding the merged floor when a tile leaves it is the renderer's own cost; without it
        // every frame is the break schedule, the sequences, the tile motion, physics and the map.
        GameObject.Destroy(f.Field.GetComponentInChildren<StaticBatch>()!.GameObject);
        f.Run(1f);
        Assert.InRange(f.Breaker.totalBreak, 1, 10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Run(3f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(20, f.Breaker.totalBreak);
        Assert.Equal(0, allocated);
    }
}
