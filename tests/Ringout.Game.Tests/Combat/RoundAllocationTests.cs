namespace Ringout.Game.Tests.Combat;

[Collection("Static state")]
public class RoundAllocationTests
{
    [Fact]
    public void ALiveRound_OfEightStandingCombatants_AllocatesNothingPerFrame()
    {
        using var rig = new RoundRig(cpus: 7, floorHalfTiles: 8);
        rig.StartPlay();
        rig.Settle();
        rig.Step(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(rig.Game.IsMainGaming);
        Assert.Equal(0, allocated);
    }
}
