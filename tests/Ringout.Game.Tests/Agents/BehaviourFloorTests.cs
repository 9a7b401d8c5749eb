/*
 * Runs whole behaviours in a BehaviourArena and checks two things: destinations stay on floor that
 * can be walked on, and the per-frame behaviour allocates no memory. Each test sets up the arena,
 * calls Start to initialize the director and the computer players, then steps frames. The
 * allocation tests first run some frames or an earlier round, then bracket direct calls to
 * OnLateUpdate with the thread's allocation counter. They also count stops or firings, so a zero
 * cannot come from a run in which nothing happened.
 */
using System.Numerics;
using Ringout.Game.Agents;
using Ringout.Testing;

namespace Ringout.Game.Tests.Agents;

/// <summary>
/// Classes that share an xUnit collection do not run in parallel with one another.
/// </summary>
[Collection(AllocationCollection.Name)]
public class BehaviourFloorTests
{
    /// <summary>
    /// What draws the computer player towards the tile at the origin in each run of the test below.
    /// </summary>
    public enum Lure { Wander, Seek, Drive, Flee }

    [Theory]
    [InlineData(Lure.Wander)]
    [InlineData(Lure.Seek)]
    [InlineData(Lure.Drive)]
    [InlineData(Lure.Flee)]
    public void NoDestination_LiesOnABrokenTile(Lure lure)
    {
        var config = new AgentActionConfig { PointNiku = 1, PointDriveAttack = 1, PointEvade = true, SearchRadius = 20 };
        var a = new BehaviourArena(config);
        var cpu = a.Cpu(new Vector3(-5, 0, -5), level: 3);
        // Parked away from the hole and above the CPU's level, so the player is not the lure
        // unless the Drive case changes both.
        a.Player.Transform.Position = new Vector3(-6, 0, 6);
        a.Player.Level = 5;
        var hole = a.Tiles[(0, 0)];
        switch (lure)
        {
            case Lure.Wander:
                a.Arena.SafeTarget = a.Tiles[(1, 0)];
                a.Arena.SafePos = new Vector3(0.2f, 0, 0.1f);
                break;
            case Lure.Seek:
                a.Item(a.Niku, new Vector3(0.3f, 0, -0.2f));
                break;
            // Here the player stands on the tile to be broken, at level 1 against the CPU's 3,
            // which makes it the one to attack.
            case Lure.Drive:
                a.Player.Transform.Position = new Vector3(0.1f, 0, 0.4f);
                a.Player.Level = 1;
                break;
            // The flee point mirrors the attacker through the CPU: from (-10, -10) through (-5,
            // -5) lands on (0, 0). The distance is about 7.07, inside the reach of 8.
            case Lure.Flee:
                // Pushed straight at the middle of the hole.
                a.Attacker(new Vector3(-10, 0, -10), attackRadius: 8f);
                break;
        }
        a.Start(cpu);
        // Broken only after Start, so the destination must follow a floor that changed once the
        // round had begun.
        hole.SetActive(false);
        a.Frames(1);

        // Every lure lies within half a metre of the tile's centre, and the tile reaches 1 m each
        // way, so an uncorrected destination would fail here.
        Assert.False(BehaviourArena.OnTile(cpu.dest, 0, 0), $"{lure} chose {cpu.dest} on the broken tile");
        Assert.True(a.Map.IsWalkable(cpu.dest));
        Assert.Equal(cpu.dest, cpu.recordPosition);
        Assert.Equal(0f, cpu.dest.Y);
        // Still close to what lured it: the nearest point it can stand on.
        Assert.True(Vector2.Distance(new Vector2(cpu.dest.X, cpu.dest.Z), Vector2.Zero) < 1.6f, $"{cpu.dest}");

        // Four seconds of walking. A good destination is not enough, since the path to it must
        // also avoid the hole; the 0.05 margin tolerates brushing its edge.
        for (int i = 0; i < 240; i++)
        {
            a.Frames(1);
            Assert.False(BehaviourArena.OnTile(cpu.Transform.Position, 0, 0, 0.05f), $"walked onto the broken tile at {cpu.Transform.Position}");
        }
    }

    [Fact]
    public void AFleePointOffTheArena_IsBroughtBackToTheNearestPointOnTheFloor()
    {
        var a = new BehaviourArena(new AgentActionConfig { PointEvade = true });
        var cpu = a.Cpu(new Vector3(6.2f, 0, 1));
        a.Attacker(new Vector3(3.7f, 0, 1), attackRadius: 3f);
        a.Start(cpu);

        // Asked directly to see the point before the behaviour corrects it: 2.5 m from the
        // attacker, mirrored, gives X = 6.2 + 2.5 = 8.7, while the floor ends at 7.
        var threat = a.Director.InEvadeArea(cpu.GameObject, out var raw);
        Assert.NotNull(threat);
        Assert.False(a.Map.IsWalkable(raw), "the raw flee point lies off the floor");

        a.Frames(1);

        Assert.Equal(AgentActionType.Flee, cpu.actionType);
        Assert.True(a.Map.IsWalkable(cpu.dest));
        // Only X is pulled back, into the last metre of floor; Z stays at 1.
        Assert.InRange(cpu.dest.X, 6f, 7f);
        Assert.Equal(1f, cpu.dest.Z, 2);
        for (int i = 0; i < 120; i++) a.Frames(1);
        Assert.True(a.Map.IsWalkable(cpu.Transform.Position));
    }

    [Fact]
    public void ABusyRound_AllocatesNothingPerFrameInTheBehaviour()
    {
        var config = new AgentActionConfig
        {
            PointNiku = 1,
            PointEvade = true,
            PointDriveAttack = 1,
            CheckInterval = 50,
            CheatMode = true,
            CheatType = (int)(AgentCheatType.Jumper | AgentCheatType.Stopper | AgentCheatType.Invisible | AgentCheatType.InvalidBomb),
        };
        var a = new BehaviourArena(config);
        var evader = a.Cpu(new Vector3(-2, 0, 0), level: 1, "evader");
        var chaser = a.Cpu(new Vector3(-5, 0, -5), level: 4, "chaser");
        var wanderer = a.Cpu(new Vector3(5, 0, -5), level: 1, "wanderer");
        a.Player.Transform.Position = new Vector3(0, 0, 5);
        a.Attacker(new Vector3(-1, 0, 0), 2f);
        a.Item(a.Niku, new Vector3(6, 0, -6));
        a.Item(a.Bombs, new Vector3(6, 1, 6));
        a.Arena.SafeTarget = a.Tiles[(2, 2)];
        a.Arena.SafePos = new Vector3(4, 0, 4);
        // Stop and go, hide and show, every second, so the measured frames see them switch.
        a.Cheat(AgentCheatType.Jumper, BehaviourArena.FromThree());
        a.Cheat(AgentCheatType.Stopper, BehaviourArena.EverySecond());
        a.Cheat(AgentCheatType.Invisible, BehaviourArena.EverySecond());
        a.Start(evader, chaser, wanderer);
        // Three seconds of running in, so that work done once on first use falls outside the
        // measurement.
        a.Frames(180);

        long bytes = 0;
        int stopped = 0;
        for (int i = 0; i < 300; i++)
        {
            // Counts the frames in which the stop cheat holds the wanderer at zero speed.
            if (wanderer.Combatant!.AgentFactorSpeed == 0f) stopped++;
            // The array built here is allocated before the counter is read, so it does not add to
            // the sum.
            foreach (var cpu in new[] { evader, chaser, wanderer })
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                // Called directly so that only the behaviour is measured; the scene step below
                // runs it again through the driver, uncounted.
                cpu.OnLateUpdate();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            a.Frames(1);
        }

        Assert.Equal(0, bytes);
        // Neither 0 nor 300: the wanderer must have both stood and moved during the measured
        // frames.
        Assert.InRange(stopped, 1, 299);
    }

    [Fact]
    public void DashesAndThrowBurstsFiredAgainAndAgain_AllocateNothingOnceEachHasRun()
    {
        var config = new AgentActionConfig
        {
            CheatMode = true,
            CheatType = (int)(AgentCheatType.Dash | AgentCheatType.EmitItem),
            // A burst of meat throws nothing in this arena, so only the sequences themselves run.
            EmitTargetType = AgentTargetType.Niku,
            EmitCount = 3,
            EmitTimeInterval = 0.2f,
        };
        var a = new BehaviourArena(config);
        var cpu = a.Cpu(new Vector3(-2, 0, 0), level: 1);
        a.Cheat(AgentCheatType.Dash, BehaviourArena.ThreeToFour());
        a.Cheat(AgentCheatType.EmitItem, BehaviourArena.ThreeToFour());
        a.Start(cpu);
        // Two firings of each, so the second reuses what the first built.
        a.Frames((int)(7f / BehaviourArena.Dt));

        long bytes = 0;
        int fired = 0;
        for (int i = 0; i < (int)(12f / BehaviourArena.Dt); i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            cpu.OnLateUpdate();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // A timer of exactly 0 after the call marks a dash that has just fired.
            if (cpu.GetCheatTimer(AgentCheatType.Dash) == 0f) fired++;
            a.Frames(1);
        }

        Assert.Equal(0, bytes);
        Assert.Equal(4, fired);
    }

    [Fact]
    public void AThrowBurstCutShortByANewRound_FiresInTheNextWithoutAllocating()
    {
        var config = new AgentActionConfig
        {
            CheatMode = true,
            CheatType = (int)AgentCheatType.EmitItem,
            EmitTargetType = AgentTargetType.Niku,
            EmitCount = 5,
            EmitTimeInterval = 0.5f,
        };
        var a = new BehaviourArena(config);
        var cpu = a.Cpu(new Vector3(-2, 0, 0), level: 1);
        a.Cheat(AgentCheatType.EmitItem, BehaviourArena.ThreeToFour());
        // Five throws half a second apart need at least two seconds, so stopping half a second
        // after the first leaves the burst unfinished.
        a.Start(cpu);
        // The first burst begins at 3 s and is still throwing when the round ends.
        a.Frames((int)(3.5f / BehaviourArena.Dt));
        // Starts the next round on the same objects with no frames in between, so whatever the
        // interrupted burst left behind must be reusable from the first measured call.
        a.Start(cpu);

        long bytes = 0;
        int fired = 0;
        for (int i = 0; i < (int)(4f / BehaviourArena.Dt); i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            cpu.OnLateUpdate();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (cpu.GetCheatTimer(AgentCheatType.EmitItem) == 0f) fired++;
            a.Frames(1);
        }

        Assert.Equal(0, bytes);
        // Proves that the new round's burst did begin, without which zero bytes would mean little.
        Assert.Equal(1, fired);
    }
}
