/*
 * Exercises the choice a computer combatant makes between fleeing, chasing, seeking, wandering and
 * idling. Each test builds a BehaviourArena from a tuning, places the combatants, calls Start,
 * then steps frames and reads the handler's state. Start copies the combatant list into the evade
 * query, so an attacker has to be placed before it to count as a threat. Wander offers come from
 * SafeTarget and SafePos on the fake arena, which tests swap between frames to see whether a
 * decision is retaken.
 */
using System.Numerics;
using Ringout.Game.Agents;
using Ringout.Game.Arena;

namespace Ringout.Game.Tests.Agents;

public class BehaviourDecisionTests
{
    /// <summary>
    /// Distance measured on the floor plane, so a difference in height cannot upset the reach and
    /// arrival checks.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void AnAttackerInReach_IsEvadedBeforeAWeakerPlayerIsChased()
    {
        var config = new AgentActionConfig { PointEvade = true, PointDriveAttack = 1 };
        var a = new BehaviourArena(config);
        var cpu = a.Cpu(Vector3.Zero, level: 3);
        // Both temptations exist in the same frame: this attacker is 2 m away with a reach of 3,
        // and the level 1 player stands at z = 6. The first decision therefore shows which one
        // takes precedence.
        var attacker = a.Attacker(new Vector3(2, 0, 0), attackRadius: 3f);
        a.Start(cpu);

        a.Frames(1);
        Assert.Equal(AgentActionType.Flee, cpu.actionType);
        Assert.Same(attacker.GameObject, cpu.fleeTarget);
        // The flee point is the CPU's position plus its offset from the attacker: 0 + (0 - 2) =
        // -2.
        Assert.Equal(-2f, cpu.dest.X, 2);
        Assert.Equal(0f, cpu.dest.Z, 2);

        // The threat is gone: the flight is over and the weaker player in sight is chased.
        attacker.GameObject.SetActive(false);
        a.Frames(1);
        Assert.Equal(AgentActionType.Drive, cpu.actionType);
        Assert.Same(a.Player.GameObject, cpu.driveTarget);
    }

    [Fact]
    public void AChase_EndsInOneAttackOnceThePlayerIsWithinReach()
    {
        var a = new BehaviourArena(new AgentActionConfig { PointDriveAttack = 1 });
        var cpu = a.Cpu(new Vector3(0, 0, -4), level: 2);
        a.Player.Transform.Position = new Vector3(0, 0, 4);
        int attacks = 0;
        a.Start(cpu);
        cpu.CallbackOnAttack = () => attacks++;
        // Read from the combatant after Start instead of hard-coded, so the gap check below
        // follows the reach actually in force.
        float reach = cpu.Combatant!.AttackRadius;

        a.Frames(1);
        Assert.Equal(AgentActionType.Drive, cpu.actionType);

        // Allows ten simulated seconds for the walk and stops in the frame of the first attack, so
        // the position measured below is where the swing happened.
        for (int i = 0; i < 600 && attacks == 0; i++) a.Frames(1);

        Assert.Equal(1, attacks);
        // It swung at reach, not after walking into the player.
        float gap = Flat(cpu.Transform.Position, a.Player.Transform.Position);
        // The gap may fall short of the reach by 0.3 m, because the CPU closes in by whole frames,
        // but may exceed it by only 0.05 m.
        Assert.InRange(gap, reach - 0.3f, reach + 0.05f);
        Assert.Equal(AgentActionType.Idle, cpu.actionType);
        Assert.Null(cpu.driveTarget);
    }

    [Theory]
    [InlineData(1, 4f, false)]   // same level as the player
    [InlineData(2, 4f, true)]    // one level higher, 8 m away
    [InlineData(2, 6.5f, false)] // one level higher, beyond the search radius of 10
    public void OnlyAStrongerCpu_ChasesThePlayerInItsSearchRadius(int cpuLevel, float playerZ, bool chases)
    {
        var a = new BehaviourArena(new AgentActionConfig { PointDriveAttack = 1, SearchRadius = 10 });
        var cpu = a.Cpu(new Vector3(0, 0, -4), level: cpuLevel);
        // The CPU stands at z = -4, so the gap is 8 m for playerZ 4 and 10.5 m for playerZ 6.5, on
        // either side of the radius of 10.
        a.Player.Transform.Position = new Vector3(0, 0, playerZ);
        a.Start(cpu);

        a.Frames(1);

        Assert.Equal(chases, cpu.actionType == AgentActionType.Drive);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void OnAnEasyStage_ACpuNeitherEvadesNorChases(int difficulty, bool expected)
    {
        // With an interval of 100 the CPU decides every frame, so it can react at once when the
        // attacker disappears.
        var a = new BehaviourArena(new AgentActionConfig { PointEvade = true, PointDriveAttack = 1, CheckInterval = 100 });
        a.Arena.Difficult = difficulty;
        var cpu = a.Cpu(Vector3.Zero, level: 5);
        var attacker = a.Attacker(new Vector3(1, 0, 0), attackRadius: 3f);
        a.Start(cpu);
        var seen = new HashSet<AgentActionType>();

        for (int i = 0; i < 20; i++)
        {
            // The first ten frames offer a flight and the last ten a chase of the weaker player,
            // so a single run covers both behaviours.
            if (i == 10) attacker.GameObject.SetActive(false);
            a.Frames(1);
            seen.Add(cpu.actionType);
        }

        // One flag serves both checks: at difficulty 0 neither action may turn up in any frame, at
        // 1 both must.
        Assert.Equal(expected, seen.Contains(AgentActionType.Flee));
        Assert.Equal(expected, seen.Contains(AgentActionType.Drive));
    }

    [Theory]
    [InlineData(0, 1)]    // decides once, then walks on
    [InlineData(25, 6)]   // every 4th frame: 1, 5, 9, 13, 17, 21
    [InlineData(34, 8)]   // every 3rd frame
    [InlineData(100, 24)] // every frame
    public void CheckPoints_ForceADecisionEveryHundredOverTheInterval(int interval, int decisions)
    {
        var a = new BehaviourArena(new AgentActionConfig { CheckInterval = interval });
        var cpu = a.Cpu(new Vector3(-6, 0, 6));
        // The target lies about 17 m from the start, too far to reach in 24 frames (0.4 s), so no
        // arrival adds a decision to the count.
        a.Arena.SafeTarget = a.Tiles[(3, -3)];
        a.Arena.SafePos = new Vector3(6, 0, -6);
        a.Start(cpu);

        a.Frames(24);

        // roundInx counts decisions. The period is 100 over the interval, rounded up to whole
        // frames: 34 passes 100 on the third frame (102), giving decisions on frames 1, 4, 7 and
        // so on to 22, which makes 8.
        Assert.Equal(decisions, cpu.roundInx);
        Assert.Equal(AgentActionType.Wander, cpu.actionType);
        Assert.True(cpu.Agent!.RemainingDistance > 5f, "still walking");
    }

    [Fact]
    public void WithoutCheckPoints_TheNextDecisionWaitsForArrival()
    {
        var a = new BehaviourArena(new AgentActionConfig());
        var cpu = a.Cpu(new Vector3(-4, 0, 0));
        a.Arena.SafeTarget = a.Tiles[(2, 0)];
        a.Arena.SafePos = new Vector3(4, 0, 0);
        a.Start(cpu);

        a.Frames(1);
        Assert.Equal(1, cpu.roundInx);
        // Stops in the frame the second decision falls, so the position checked below is the one
        // at which the CPU counted as arrived.
        for (int i = 0; i < 600 && cpu.roundInx == 1; i++) a.Frames(1);

        Assert.Equal(2, cpu.roundInx);
        Assert.True(Flat(cpu.Transform.Position, new Vector3(4, 0, 0)) <= AgentActionHandler.ArrivedDistance + 0.05f);
    }

    [Fact]
    public void WithoutCheckPoints_ASeekTargetThatDisappearsEndsTheSeekAtOnce()
    {
        var a = new BehaviourArena(new AgentActionConfig { PointNiku = 1 });
        var cpu = a.Cpu(new Vector3(0, 0, -5));
        var niku = a.Item(a.Niku, new Vector3(0, 0, 5));
        a.Arena.SafePos = new Vector3(-6, 0, 0);
        a.Start(cpu);

        // No safe point on offer yet, so the decision keeps the meat's destination.
        a.Frames(1);
        Assert.Equal(AgentActionType.Seek, cpu.actionType);
        Assert.Same(niku, cpu.seekTarget);
        // While the meat is still there and 10 m from the start, further frames must not add a
        // decision.
        a.Frames(5);
        Assert.Equal(1, cpu.roundInx);

        niku.SetActive(false);
        // The offer opens together with the meat's disappearance, so the new decision has a tile
        // to wander to.
        a.Arena.SafeTarget = a.Tiles[(-3, 0)];
        a.Frames(1);

        Assert.Equal(2, cpu.roundInx);
        Assert.Equal(AgentActionType.Wander, cpu.actionType);
        Assert.Null(cpu.seekTarget);
    }

    [Fact]
    public void AGoodWanderTarget_IsKeptButABreakingTileIsGivenUp()
    {
        // The CPU decides anew every frame, so holding on to the first tile is a choice and not
        // merely the lack of a new decision.
        var a = new BehaviourArena(new AgentActionConfig { CheckInterval = 100 });
        var cpu = a.Cpu(new Vector3(-4, 0, -4));
        var first = a.Tiles[(2, 2)];
        var tile = first.AddComponent<FieldBase>();
        a.Arena.SafeTarget = first;
        a.Arena.SafePos = new Vector3(4, 0, 4);
        a.Start(cpu);
        a.Frames(1);
        Assert.Same(first, cpu.wanderTarget);

        // Another safe point is on offer, but the current target is still good.
        a.Arena.SafeTarget = a.Tiles[(-2, 2)];
        a.Arena.SafePos = new Vector3(-4, 0, 4);
        a.Frames(3);
        Assert.Same(first, cpu.wanderTarget);

        // Only the flag changes; the tile stays active, so breaking alone must be enough to drop
        // it for the tile now on offer.
        tile.isBreaking = true;
        a.Frames(1);
        Assert.Same(a.Tiles[(-2, 2)], cpu.wanderTarget);
        Assert.Equal(-4f, cpu.dest.X, 2);
        Assert.Equal(4f, cpu.dest.Z, 2);
    }

    [Fact]
    public void Reset_PutsTheTuningsBodyOnTheCombatant()
    {
        var config = new AgentActionConfig
        {
            SpeedFactor = 1.5f,
            MassFactor = 2f,
            StartTailLength = 4,
            SearchRadius = 6,
            CheatType = (int)(AgentCheatType.Overweight | AgentCheatType.BigStomach),
        };
        var a = new BehaviourArena(config);
        var cpu = a.Cpu(Vector3.Zero);
        a.Start(cpu);

        var ctrl = cpu.Combatant!;
        Assert.Same(config, cpu.config);
        // Mass ends at three times the MassFactor of 2 with Overweight set, while speed takes
        // SpeedFactor as it is.
        Assert.Equal(6f, ctrl.AgentFactorMass, 3);
        Assert.Equal(1.5f, ctrl.AgentFactorSpeed);
        Assert.True(ctrl.AgentBigStomach);
        // Comes from StartTailLength and replaces the level 1 that Cpu gives by default.
        Assert.Equal(4, ctrl.Level);
        Assert.Equal(6f, cpu.viewRadius);
        Assert.True(cpu.isVegetarian);
    }
}
