/*
 * Measures managed allocations during repeated play and expects none once things are warm: a
 * standing round, pushes with follow-ups, changes of skin and the kill list. Each test first runs
 * the same work unmeasured, so that one-time buffers and objects already exist, then repeats it
 * between AllocationMeter.Start and Stop or inside AllocationMeter.Of. The classes share one xUnit
 * collection, which keeps them from running in parallel with each other. Shortening a warm-up can
 * make a test fail without any change in the game.
 */
using Ringout.Testing;
namespace Ringout.Game.Tests.Combat;

[Collection(AllocationCollection.Name)]
public class RoundAllocationTests
{
    [Fact]
    public void ALiveRound_OfEightStandingCombatants_AllocatesNothingPerFrame()
    {
        using var rig = new RoundRig(cpus: 7, floorHalfTiles: 8);
        rig.StartPlay();
        rig.Settle();
        // Sixty frames of warm-up let first-use allocations happen before the meter starts.
        rig.Step(60);

        var before = AllocationMeter.Start();
        rig.Step(120);
        long allocated = before.Stop();

        // The round must still be live, or the measured frames would not stand for play. The check
        // comes after Stop and so stays out of the count.
        Assert.True(rig.Game.IsMainGaming);
        Assert.Equal(0, allocated);
    }
}

[Collection(AllocationCollection.Name)]
public class PushFollowUpAllocationTests
{
    [Fact]
    public void RepeatedPushesAndTheirFollowUps_AllocateNothingOnceWarm()
    {
        using var rig = new RoundRig(cpus: 1);
        rig.StartPlay();
        rig.Settle();
        // High in still air the victim neither lands nor leaves the round between pushes.
        Ringout.Engine.Physics.PhysicsWorld.Of(rig.Scene).Gravity = System.Numerics.Vector3.Zero;
        var victim = rig.Cpu(0);
        victim.Transform.Position = new System.Numerics.Vector3(0f, 20f, 0f);
        victim.Body!.Velocity = System.Numerics.Vector3.Zero;
        rig.Step();

        void PushAndFollow(int frames)
        {
            // The source is taken afresh for each push, since the victim drifts and the direction
            // should stay the same.
            var from = victim.Transform.Position - new System.Numerics.Vector3(1f, 0f, 0f);
            victim.ApplyForce(from, 1, 0.1f);
            rig.Step(frames);
        }
        // Three frames are fewer than the six follow-up steps, so the next push arrives while
        // follow-ups are still due.
        for (int i = 0; i < 4; i++) PushAndFollow(3);   // a push cut short by the next one
        for (int i = 0; i < 2; i++) PushAndFollow(12);
        // The warm-up pushes add up, so speed and position are put back before measuring.
        victim.Body.Velocity = System.Numerics.Vector3.Zero;
        victim.Transform.Position = new System.Numerics.Vector3(0f, 20f, 0f);
        rig.Step();

        var before = AllocationMeter.Start();
        for (int i = 0; i < 3; i++) PushAndFollow(3);
        PushAndFollow(12);
        // Confirms that follow-ups were running in the measured stretch; without them a count of
        // zero would prove nothing.
        Assert.True(victim.IsFollowingUp);
        long allocated = before.Stop();

        Assert.True(rig.Game.IsMainGaming);
        Assert.Equal(0, allocated);
    }
}

[Collection(AllocationCollection.Name)]
public class ComputerLooksAllocationTests
{
    [Fact]
    public void DealingAComputerCombatantAnySkin_BuildsNothingOnceTheGameIsBuilt()
    {
        using var sandbox = new Ringout.Game.Tests.Services.GameSceneSandbox();
        // The whole game scene is built here, so the combatants carry their real models and not a
        // test rig's.
        var built = Ringout.Game.Scenes.MainGameScene.Build(sandbox.Scene);
        sandbox.Step();
        var cpus = built.Roster.cpuArray;
        int skins = Ringout.Game.Collection.SkinTypeSupplement.GetMax();
        // A first deal makes the override blocks each combatant keeps for its colours and fades.
        foreach (var cpu in cpus) cpu!.SetupModel(0);

        long bytes = AllocationMeter.Of(() =>
        {
            // The first deal left skin 0, so counting down from the last skin makes the calls real
            // changes and ends back on 0.
            foreach (var cpu in cpus)
                for (int id = skins - 1; id >= 0; id--) cpu!.SetupModel(id);
        });

        Assert.Equal(0, bytes);
    }
}

[Collection(AllocationCollection.Name)]
public class SidePopupAllocationTests
{
    [Fact]
    public void TheKillListShownAgainAndAgain_AllocatesNothingOnceItHasShown()
    {
        using var rig = new RoundRig(cpus: 1);
        rig.StartPlay();
        var side = rig.Ui.side!;
        // Two names are added together; after 1.1 seconds the list is showing, and a further 4
        // seconds outlasts it. The check inside runs during the measurement too.
        void ShowKills()
        {
            side.AddKillName("Mochi");
            side.AddKillName("Dash");
            rig.StepSeconds(1.1f);
            Assert.True(side.IsDisplaying);
            rig.StepSeconds(4f);
        }
        // Twice: the label fills both of its buffers.
        ShowKills();
        ShowKills();

        var before = AllocationMeter.Start();
        ShowKills();
        ShowKills();
        long allocated = before.Stop();

        // The list must have closed again, so that the measured passes covered showing and hiding
        // alike.
        Assert.False(side.IsDisplaying);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheKillListCutShortByANewRound_ShowsInTheNextWithoutAllocating()
    {
        using var rig = new RoundRig(cpus: 1);
        rig.StartPlay();
        var side = rig.Ui.side!;
        void Kill()
        {
            side.AddKillName("Mochi");
            rig.StepSeconds(1.1f);
            Assert.True(side.IsDisplaying);
        }
        // Two full showings warm the list up; the third is deliberately left on screen.
        Kill();
        rig.StepSeconds(4f);
        Kill();
        rig.StepSeconds(4f);
        Kill();
        // The round ends while the list still shows.
        side.Initialize();

        var before = AllocationMeter.Start();
        // Zero here means the interrupted showing left its buffers reusable, so the next one had
        // nothing to rebuild.
        Kill();
        long allocated = before.Stop();

        Assert.Equal(0, allocated);
    }
}
