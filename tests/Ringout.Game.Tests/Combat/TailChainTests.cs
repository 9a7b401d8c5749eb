/*
 * Checks how the player's tail follows its level: when the chain is rebuilt, which clones are
 * shown, where a blast cuts it and how growth changes the attack reach. The rigs have no computer
 * combatants, so nobody else can disturb the tail. A tail of level n shows its first n - 1 clones.
 * SetTail and ScaleModel are checked after a step, whereas UpdateTail is followed directly by the
 * cut.
 */
using System.Numerics;

namespace Ringout.Game.Tests.Combat;

public class TailChainTests
{
    [Fact]
    public void TwoLevelChangesInOneStep_GiveOneRebuild_ToTheLastLevel()
    {
        using var rig = new RoundRig(cpus: 0);
        rig.StartPlay();
        rig.Settle();
        var tail = rig.Player.Tail!;
        int before = tail.RebuildCount;

        tail.SetTail(3);
        tail.SetTail(5);
        // The request is still pending here; the step below carries it out, which is how two
        // requests merge into one rebuild.
        Assert.True(tail.IsLock);
        rig.Step();

        Assert.Equal(before + 1, tail.RebuildCount);
        Assert.Equal(5, tail.NowTail);
        for (int k = 0; k < tail.ExtentTail; k++)
            Assert.Equal(k < 4, tail.GetClone(k).GameObject.ActiveSelf);
        Assert.True(tail.naka!.GameObject.ActiveSelf && tail.saki!.GameObject.ActiveSelf);
        // Level 5 shows clones 0 to 3, so saki must be joined to clone 3, the last visible one,
        // and not to a hidden clone.
        Assert.Same(tail.GetClone(3).GetComponent<Ringout.Engine.Physics.Rigidbody>(), tail.saki.ConnectedBody);
    }

    [Fact]
    public void ChangingTheBodyScale_RebuildsTheChain_AtTheSameLevel()
    {
        using var rig = new RoundRig(cpus: 0);
        rig.StartPlay();
        rig.Settle();
        var tail = rig.Player.Tail!;
        int before = tail.RebuildCount;
        int level = tail.NowTail;

        tail.ScaleModel(1.5f);
        rig.Step();

        Assert.Equal(before + 1, tail.RebuildCount);
        Assert.Equal(level, tail.NowTail);
        Assert.Equal(new Vector3(1.5f), tail.objTail!.Transform.LocalScale);
    }

    [Theory]
    [InlineData(6, new int[0], 6)]       // the blast reaches no segment
    [InlineData(6, new[] { 0 }, 1)]
    [InlineData(6, new[] { 2, 4 }, 3)]   // only the clones nearer the body than the first one reached stay
    [InlineData(6, new[] { 4 }, 5)]
    [InlineData(6, new[] { 7 }, 6)]      // a hidden clone does not count
    [InlineData(1, new[] { 0, 1, 2 }, 1)] // level 1 is never shortened
    public void ABlast_CutsTheTail_AtTheFirstCloneItReaches(int level, int[] reached, int expected)
    {
        using var rig = new RoundRig(cpus: 0);
        rig.StartPlay();
        rig.Settle();
        var tail = rig.Player.Tail!;
        tail.UpdateTail(level);

        var centre = new Vector3(0f, 40f, 0f);
        // Parks every clone at least 100 from the blast centre, so only those moved back below can
        // be hit.
        for (int k = 0; k < tail.ExtentTail; k++)
            tail.GetClone(k).Transform.Position = new Vector3(100f + 10f * k, 40f, 0f);
        // Offsets of 0.1 per index put even clone 7 at 0.7, inside the blast radius of 1.
        foreach (int k in reached)
            tail.GetClone(k).Transform.Position = centre + new Vector3(0.1f * k, 0f, 0f);

        // The result is the first reached index plus one: at level 6 with clones 2 and 4 hit,
        // clones 0 and 1 stay, which is level 3.
        Assert.Equal(expected, tail.CutoffTail(centre, 1f));
    }

    [Fact]
    public void EatingNiku_GrowsTheTailOnce_AndTheReachWithIt()
    {
        using var rig = new RoundRig(cpus: 0);
        rig.StartPlay();
        rig.Settle();
        var p = rig.Player;
        float reach = p.AttackRadius;

        // Both calls land before a step and both must count: level 1 becomes 3, and the reach
        // grows by two TailStep.
        p.AddTail();
        p.AddTail();
        rig.Step(2);

        Assert.Equal(3, p.Level);
        Assert.Equal(3, p.Tail!.NowTail);
        Assert.Equal(reach + 2f * rig.Config.TailStep, p.AttackRadius, 4);
        Assert.Equal(3, rig.Game.Record.MaxLevel);
        var box = p.Tail.objTailCollider!.Transform;
        Assert.Equal(p.AttackRadius - 0.5f, box.LocalScale.Z, 4);
    }
}
