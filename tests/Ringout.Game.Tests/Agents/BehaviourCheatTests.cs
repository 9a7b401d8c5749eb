/*
 * Plays a CPU with cheats in a BehaviourArena and watches what each cheat does over time. The
 * tests follow one order: build the arena from a config, add the CPU, register timing curves with
 * Cheat, call Start, then step frames. Firing cheats restart their timer, holding cheats follow
 * the curve's window, and InvalidBomb needs no curve. The later tests look at the details of
 * bursts and dashes. Frame counts stand for time, with 300 frames making 5 s.
 */
using System.Numerics;
using Ringout.Game.Agents;

namespace Ringout.Game.Tests.Agents;

public class BehaviourCheatTests
{
    /// <summary>
    /// Aims EmitItem at bombs so that a burst leaves something in the arena's Thrown list to count.
    /// For cheats other than EmitItem the setting has no part in the result.
    /// </summary>
    private static AgentActionConfig Cheater(AgentCheatType type, bool cheatMode = true) => new()
    {
        CheatMode = cheatMode,
        CheatType = (int)type,
        EmitTargetType = AgentTargetType.Bomb,
    };

    /// <summary>Runs <paramref name="seconds"/> of play and returns the times of the frames where
    /// <paramref name="effect"/> held.</summary>
    private static List<float> Times(BehaviourArena a, float seconds, Func<bool> effect)
    {
        var times = new List<float>();
        // Rounds instead of truncating, because the division can land just below a whole number
        // and would lose the last frame.
        int frames = (int)MathF.Round(seconds / BehaviourArena.Dt);
        for (int i = 1; i <= frames; i++)
        {
            // The effect is asked exactly once after each frame. The callers rely on this, since
            // some of their checks update a running count.
            a.Frames(1);
            if (effect()) times.Add(i * BehaviourArena.Dt);
        }
        return times;
    }

    [Theory]
    [InlineData(AgentCheatType.Jumper)]
    [InlineData(AgentCheatType.Dash)]
    [InlineData(AgentCheatType.EmitItem)]
    public void AFiringCheat_FiresWhenItsCurveIsReachedAndStartsItsTimeAgain(AgentCheatType type)
    {
        var a = new BehaviourArena(Cheater(type));
        var cpu = a.Cpu(Vector3.Zero);
        a.Cheat(type, BehaviourArena.ThreeToFour());
        a.Start(cpu);
        int thrown = 0;

        var fired = Times(a, 8f, () =>
        {
            // A longer list since the previous frame means that this frame threw something. The
            // count is then stored for the next comparison.
            bool emitted = a.Arena.Thrown.Count != thrown;
            thrown = a.Arena.Thrown.Count;
            // A throw can be seen directly. Jumper and Dash are recognised by their timer, which
            // stands at exactly 0 only in the frame where it was restarted.
            return type == AgentCheatType.EmitItem ? emitted : cpu.GetCheatTimer(type) == 0f;
        });

        // Ready at 3 s of cheat time, then 3 s after each firing.
        Assert.Equal(2, fired.Count);
        // Allows for about one frame before the 3 s mark and three after it, as the summed frame
        // times don't hit it exactly.
        Assert.InRange(fired[0], 2.99f, 3.05f);
        Assert.InRange(fired[1], 5.99f, 6.1f);
    }

    [Theory]
    [InlineData(AgentCheatType.Stopper)]
    [InlineData(AgentCheatType.Invisible)]
    public void AHoldingCheat_HoldsOnceWhileItsTimePassesThroughTheCurvesWindow(AgentCheatType type)
    {
        var a = new BehaviourArena(Cheater(type));
        var cpu = a.Cpu(Vector3.Zero);
        a.Cheat(type, BehaviourArena.ThreeToFour());
        a.Start(cpu);
        var ctrl = cpu.Combatant!;
        // Taken before any frame is played, as the value that the agent must return to once the
        // window has closed.
        float speed = cpu.Agent!.Speed;
        Assert.True(speed > 0f);

        var held = Times(a, 8f, () => type == AgentCheatType.Stopper
            ? ctrl.AgentFactorSpeed == 0f && cpu.Agent.Speed == 0f
            : ctrl.AgentInvisible);

        Assert.InRange(held[0], 2.99f, 3.05f);
        // Together with the count below this rules out a gap: a window from 3 s to 4 s has to
        // contain about 61 held frames in a row.
        Assert.InRange(held[^1], 3.95f, 4.02f);
        // One unbroken window, never again after it.
        Assert.Equal(held.Count, (int)MathF.Round((held[^1] - held[0]) / BehaviourArena.Dt) + 1);
        Assert.Equal(speed, cpu.Agent.Speed, 3);
        Assert.False(ctrl.AgentInvisible);
    }

    [Fact]
    public void CheatTime_RunsOnlyOnFramesTheCheatsArePlayed()
    {
        // A chase in progress skips the cheats, so their time stands still.
        var a = new BehaviourArena(new AgentActionConfig
        {
            PointDriveAttack = 1,
            CheatMode = true,
            CheatType = (int)AgentCheatType.Stopper,
        });
        // Level 3 and a player 9 units straight ahead, with PointDriveAttack set, bring the CPU
        // into a chase.
        var cpu = a.Cpu(new Vector3(0, 0, -6), level: 3);
        a.Player.Transform.Position = new Vector3(0, 0, 3);
        a.Cheat(AgentCheatType.Stopper, BehaviourArena.ThreeToFour());
        a.Start(cpu);

        a.Frames(30);

        // Checked first, because a timer at 0 proves nothing unless the CPU really was chasing.
        Assert.Equal(AgentActionType.Drive, cpu.actionType);
        Assert.Equal(0f, cpu.GetCheatTimer(AgentCheatType.Stopper));
    }

    [Theory]
    [InlineData(false, true)]  // cheat mode off
    [InlineData(true, false)]  // no timing entry for the cheat
    public void WithoutCheatModeOrTiming_NoTimedCheatEverFires(bool cheatMode, bool withEntry)
    {
        var all = AgentCheatType.Jumper | AgentCheatType.Dash | AgentCheatType.EmitItem | AgentCheatType.Stopper | AgentCheatType.Invisible;
        var a = new BehaviourArena(Cheater(all, cheatMode));
        var cpu = a.Cpu(Vector3.Zero);
        if (withEntry)
            foreach (var t in new[] { AgentCheatType.Jumper, AgentCheatType.Dash, AgentCheatType.EmitItem, AgentCheatType.Stopper, AgentCheatType.Invisible })
                a.Cheat(t, BehaviourArena.FromThree());
        a.Start(cpu);

        // 5 s, well past the 3 s at which the registered curves would let the cheats fire.
        a.Frames(300);

        Assert.Empty(a.Arena.Thrown);
        Assert.False(cpu.Combatant!.AgentInvisible);
        Assert.NotEqual(0f, cpu.Combatant.AgentFactorSpeed);
        // The timer runs whenever cheat mode is on, even without a timing entry. As nothing fires,
        // nothing restarts it and it reaches 5; with the mode off it stays at 0.
        Assert.Equal(cheatMode ? 5f : 0f, cpu.GetCheatTimer(AgentCheatType.Jumper), 2);
    }

    [Fact]
    public void InvalidBomb_MakesTheCpuBombProofWithoutAnyTiming()
    {
        var a = new BehaviourArena(Cheater(AgentCheatType.InvalidBomb));
        var cpu = a.Cpu(Vector3.Zero);
        a.Start(cpu);
        // Start alone doesn't set the flag; it takes the first frame of play.
        Assert.False(cpu.Combatant!.AgentInvalidBomb);

        a.Frames(1);

        Assert.True(cpu.Combatant.AgentInvalidBomb);
    }

    [Fact]
    public void ABurstOfThreeBombs_LeavesFromOnePointAtIntervals_At45DegreesInRandomDirections()
    {
        var config = Cheater(AgentCheatType.EmitItem);
        config.EmitCount = 3;
        config.EmitTimeInterval = 0.2f;
        config.EmitVelocityFactor = 20f;
        config.SpeedFactor = 0.5f;
        var a = new BehaviourArena(config);
        var cpu = a.Cpu(new Vector3(-6, 0, -6));
        // The target lies in the corner opposite the CPU's start, so it keeps walking during the
        // burst and the fixed throwing point can be told from its current position.
        a.Arena.SafeTarget = a.Tiles[(3, 3)];
        a.Arena.SafePos = new Vector3(6, 0, 6);
        a.Cheat(AgentCheatType.EmitItem, BehaviourArena.FromThree());
        a.Start(cpu);

        int count = 0;
        // The burst starts at about 3 s and its last throw follows 0.4 s later. Stopping at 3.7 s
        // takes in the whole burst and ends before the restarted timer could begin another.
        var at = Times(a, 3.7f, () =>
        {
            bool more = a.Arena.Thrown.Count > count;
            count = a.Arena.Thrown.Count;
            return more;
        });
        var start = a.Arena.Thrown[0].Pos;
        var firstThrows = a.Arena.Thrown.Take(3).ToList();

        // The CPU walked on during the burst, but every throw left from where it began.
        Assert.All(firstThrows, t => Assert.Equal(start, t.Pos));
        // Proves that the CPU moved; had it stood still, equal throwing points would show nothing.
        Assert.True(Vector3.Distance(cpu.Transform.Position + config.EmitStartPosition, start) > 0.5f);
        Assert.Equal(2f, start.Y, 3);
        Assert.All(firstThrows, t =>
        {
            Assert.Equal(AgentTargetType.Bomb, t.Kind);
            // The horizontal speed. An upward speed equal to it is what makes 45 degrees: 12 and
            // 16 along the ground give 20, so Y must be 20 as well. EmitVelocityFactor sets the
            // upper limit.
            float h = new Vector2(t.Velocity.X, t.Velocity.Z).Length();
            Assert.InRange(h, 0f, 20.001f);
            Assert.Equal(h, t.Velocity.Y, 3);
        });
        // Three different velocities show that the direction or speed is drawn anew for each
        // throw.
        Assert.Equal(3, firstThrows.Select(t => t.Velocity).Distinct().Count());
        // Thrown at 0, 0.2 and 0.4 s into the burst.
        Assert.Equal(3, at.Count);
        Assert.InRange(at[1] - at[0], 0.19f, 0.22f);
        Assert.InRange(at[2] - at[1], 0.19f, 0.22f);
    }

    [Theory]
    [InlineData(AgentTargetType.CPU, AgentTargetType.CPU)]
    [InlineData(AgentTargetType.Kinoko, AgentTargetType.Kinoko)]
    [InlineData(AgentTargetType.Bomb, AgentTargetType.Bomb)]
    [InlineData(AgentTargetType.Niku, AgentTargetType.None)]
    [InlineData(AgentTargetType.Player, AgentTargetType.None)]
    public void ABurst_ThrowsCpusMushroomsOrBombs_AndNothingElse(AgentTargetType emit, AgentTargetType thrown)
    {
        var config = Cheater(AgentCheatType.EmitItem);
        config.EmitTargetType = emit;
        var a = new BehaviourArena(config);
        var cpu = a.Cpu(Vector3.Zero);
        a.Cheat(AgentCheatType.EmitItem, BehaviourArena.FromThree());
        a.Start(cpu);

        // About 3.3 s, enough for the cheat to fire once but not twice.
        a.Frames(200);

        // The target type is taken over even when nothing can be thrown, which shows that the
        // cheat did fire and that the empty list is due to the type.
        Assert.Equal(emit, cpu.targetType);
        if (thrown == AgentTargetType.None) Assert.Empty(a.Arena.Thrown);
        else Assert.Equal(thrown, Assert.Single(a.Arena.Thrown).Kind);
    }

    [Fact]
    public void ADashAimedAtThePlayer_TurnsTheDestinationToThePlayer()
    {
        var config = Cheater(AgentCheatType.Dash);
        config.DashTargetType = AgentTargetType.Player;
        var a = new BehaviourArena(config);
        var cpu = a.Cpu(new Vector3(-4, 0, -4));
        a.Player.Transform.Position = new Vector3(4, 0, 3);
        a.Cheat(AgentCheatType.Dash, BehaviourArena.FromThree());
        a.Start(cpu);

        // One frame short of 3 s, so the dash can't have fired and the destination must still be
        // another one.
        a.Frames(179);
        Assert.NotEqual(4f, cpu.dest.X, 2);
        // Carries the time to about 3.03 s, which leaves room for rounding in the summed frame
        // times.
        a.Frames(3);

        Assert.Equal(new Vector3(4, 0, 3), cpu.dest);
    }
}
