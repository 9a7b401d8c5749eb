/*
 * Checks which targets and threats the director's queries pick, and how a computer player acts on
 * the answer. Some tests ask a query directly with positions chosen around a radius, height or
 * tie. Others start a round, step one frame and read the action type, target and destination from
 * the handler. Queries need Initialize first, which BehaviourArena.Start runs on the director
 * before it resets the computer players.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Game.Agents;

namespace Ringout.Game.Tests.Agents;

public class BehaviourQueryTests
{
    [Fact]
    public void Seek_TakesTheNearestActiveTargetOnTheFloorWithinTheRadius()
    {
        var a = new BehaviourArena(new AgentActionConfig());
        var inAir = a.Item(a.Niku, new Vector3(1, 1f, 0), "inAir");
        var hidden = a.Item(a.Niku, new Vector3(0, 0, 1), "hidden", active: false);
        // near and twin are both 3 m from the origin; the earlier child wins the tie, so twin is
        // found only after near is switched off.
        var near = a.Item(a.Niku, new Vector3(0, 0, 3), "near");
        var twin = a.Item(a.Niku, new Vector3(0, 0, -3), "twin");
        var far = a.Item(a.Niku, new Vector3(8, 0, 0), "far");
        var seek = new AgentActionSeek { parentTarget = a.Niku };
        seek.Initialize(new FakeArena());

        // Counts the pool's children, including the hidden one and the one in the air, which
        // GetTarget then passes over.
        Assert.Equal(5, seek.childCount);
        // Asked from above the floor: the height of the asker does not count.
        Assert.Same(near, seek.GetTarget(new Vector3(0, 3, 0), 10f));
        // The raised and hidden items are 1 m away, within the radius, but neither qualifies.
        Assert.Null(seek.GetTarget(new Vector3(0, 0, 0), 2f));
        Assert.Same(far, seek.GetTarget(new Vector3(7, 0, 0), 2f));
        // No radius: any distance.
        Assert.Same(near, seek.GetTarget(new Vector3(0, 0, 0), 0f));

        near.SetActive(false);
        Assert.Same(twin, seek.GetTarget(Vector3.Zero, 10f));
        // Asked from right beneath the raised item, which is still not taken.
        Assert.NotSame(inAir, seek.GetTarget(new Vector3(1, 0, 0), 10f));
        Assert.NotSame(hidden, seek.GetTarget(Vector3.Zero, 10f));
    }

    [Theory]
    [InlineData(1, "niku")]
    [InlineData(0, "kinoko")] // the default tuning is vegetarian
    public void AMeatEaterSeeksMeat_AndAVegetarianMushrooms(int pointNiku, string expected)
    {
        var a = new BehaviourArena(new AgentActionConfig { PointNiku = pointNiku });
        var cpu = a.Cpu(Vector3.Zero);
        // The meat is nearer, 2 m against 4 m, so the vegetarian's choice of the mushroom comes
        // from its tuning and not from distance.
        a.Item(a.Niku, new Vector3(2, 0, 0), "niku");
        a.Item(a.Kinoko, new Vector3(-4, 0, 0), "kinoko");
        a.Start(cpu);

        a.Frames(1);

        Assert.Equal(AgentActionType.Seek, cpu.actionType);
        Assert.Equal(expected, cpu.seekTarget?.Name);
    }

    [Fact]
    public void TwoAttackersInReach_PushTheFleePointAwayFromBoth()
    {
        // Each attacker adds its own push: 2 m west from the eastern one and 2 m south from the
        // northern one, which takes (1, 1) to (-1, -1).
        var a = new BehaviourArena(new AgentActionConfig { PointEvade = true });
        var cpu = a.Cpu(new Vector3(1, 0, 1));
        a.Attacker(new Vector3(3, 0, 1), attackRadius: 2.5f, "east");
        var north = a.Attacker(new Vector3(1, 0, 3), attackRadius: 2.5f, "north");
        a.Start(cpu);

        var threat = a.Director.InEvadeArea(cpu.GameObject, out var safe);

        // Both stand equally far away; the one reported is north, which was added later.
        Assert.Same(north.GameObject, threat);
        Assert.Equal(new Vector3(-1, 0, -1), safe);
        a.Frames(1);
        Assert.Equal(AgentActionType.Flee, cpu.actionType);
        Assert.Equal(-1f, cpu.dest.X, 2);
        Assert.Equal(-1f, cpu.dest.Z, 2);
    }

    [Theory]
    [InlineData(false, 0f, true)]  // an attacker on the floor
    [InlineData(false, 1f, false)] // an attacker in the air does not count
    [InlineData(true, 0f, true)]   // a bomb on the floor
    [InlineData(true, 1.5f, true)] // a bomb in the air still does
    public void ThreatsInTheAir_CountForBombsButNotForAttackers(bool bomb, float height, bool evades)
    {
        var a = new BehaviourArena(new AgentActionConfig { PointEvade = true });
        var cpu = a.Cpu(Vector3.Zero);
        // From X = 2 the mirrored flee point is X = -2, whatever the height of the threat.
        var at = new Vector3(2, height, 0);
        var threat = bomb ? a.Item(a.Bombs, at, "bomb") : a.Attacker(at, attackRadius: 3f).GameObject;
        a.Start(cpu);

        a.Frames(1);

        Assert.Equal(evades, cpu.actionType == AgentActionType.Flee);
        // Without a flight there is no flee target or destination to compare.
        if (!evades) return;
        Assert.Same(threat, cpu.fleeTarget);
        Assert.Equal(-2f, cpu.dest.X, 2);
    }

    [Fact]
    public void BombArea_ReachesTheBombRadiusOnTheFloorOnly()
    {
        var a = new BehaviourArena(new AgentActionConfig());
        var bomb = a.Item(a.Bombs, new Vector3(0, 0, 0), "bomb");
        // With no computer players this only initializes the director, which is enough for its
        // queries to answer.
        a.Start();
        var flee = (AgentActionFlee)a.Director.fleeBomb!;

        Assert.Equal(7f, flee.targetRadius);
        // The asker's height is ignored, and 6.9 m along the floor is just inside the radius of 7.
        Assert.True(a.Director.InBombArea(new Vector3(0, 5, 6.9f)));
        // Five metres on each axis is about 7.07 m in a straight line, so the area is a circle and
        // not a square.
        Assert.False(a.Director.InBombArea(new Vector3(5, 0, 5)));
        // Raised by 1 m, the bomb no longer marks an area, although computer players still flee
        // from a bomb in the air.
        bomb.Transform.Position = new Vector3(0, 1, 0);
        Assert.False(a.Director.InBombArea(Vector3.Zero));
        bomb.Transform.Position = Vector3.Zero;
        bomb.SetActive(false);
        Assert.False(a.Director.InBombArea(Vector3.Zero));
    }

    [Fact]
    public void AWanderTargetNearABomb_IsReplaced()
    {
        var a = new BehaviourArena(new AgentActionConfig { CheckInterval = 100 });
        var cpu = a.Cpu(new Vector3(-6, 0, -6));
        // Already in the pool when the round starts, only inactive, so switching it on is the one
        // change needed later.
        var bomb = a.Item(a.Bombs, new Vector3(6, 0, 6), "bomb", active: false);
        a.Arena.SafeTarget = a.Tiles[(3, 3)];
        a.Arena.SafePos = new Vector3(6, 0, 6);
        a.Start(cpu);
        a.Frames(1);
        Assert.Same(a.Tiles[(3, 3)], cpu.wanderTarget);

        // The arena now offers the opposite corner, so reading that tile afterwards shows that the
        // handler asked for a new target.
        a.Arena.SafeTarget = a.Tiles[(-3, 3)];
        a.Arena.SafePos = new Vector3(-6, 0, 6);
        bomb.SetActive(true);
        a.Frames(1);

        Assert.Same(a.Tiles[(-3, 3)], cpu.wanderTarget);
    }

    [Fact]
    public void Register_GivesTheDirectorQueriesOverThePoolsAndCombatants()
    {
        var a = new BehaviourArena(new AgentActionConfig());
        var cpu = a.Cpu(Vector3.Zero);
        var niku = a.Item(a.Niku, new Vector3(1, 0, 0));
        var kinoko = a.Item(a.Kinoko, new Vector3(-1, 0, 0));
        a.Item(a.Bombs, new Vector3(0, 0, 3));
        var attacker = a.Attacker(new Vector3(0.5f, 0, 0), 1f);

        // Registers queries on the director in place of those the arena set up, and so comes
        // before Initialize. BehaviourArena.Start is not used, because it would overwrite
        // fleePlayer with one of its own.
        AgentActionQueries.Register(a.Director, a.Niku, a.Kinoko, a.Bombs, [a.Player.GameObject, cpu.GameObject, attacker.GameObject], a.Arena);
        a.Director.Initialize();

        Assert.Same(niku, a.Director.GetNiku(Vector3.Zero, 5f));
        Assert.Same(kinoko, a.Director.GetKinoko(Vector3.Zero, 5f));
        Assert.True(a.Director.InBombArea(Vector3.Zero));
        // The asking CPU is itself in the combatant list, yet the answer is the attacker 0.5 m
        // away, within its reach of 1.
        Assert.Same(attacker.GameObject, a.Director.InEvadeArea(cpu.GameObject, out _));
        a.Arena.SafeTarget = a.Tiles[(1, 1)];
        Assert.Same(a.Tiles[(1, 1)], a.Director.GetWander(out _));
    }
}
