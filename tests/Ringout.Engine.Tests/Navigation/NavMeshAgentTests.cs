/*
 * Lets agents walk over a tiled floor frame by frame and checks where they go, how they replan and
 * what they report about their path. Each test places an agent, usually runs one frame before
 * giving a destination, then steps the scene or walks until arrival. Some agents move their
 * transform directly, while others have a body and steer through its velocity. The latter are
 * controlled less tightly, so they get wider arrival tolerances. Holes must be avoided on each
 * checked frame, not only at the end.
 */
using System.Numerics;
using Ringout.Engine.Navigation;

namespace Ringout.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Agent_WalksAroundAHoleAndNeverStepsIntoIt(bool body)
    {
        var f = new NavTestFloor();
        f.Tiles[(0, 0)].SetActive(false);
        // Start and goal are slightly off the axis on opposite sides, so the direct line still
        // runs through the hole.
        var agent = f.Agent(new Vector3(-3, 0, 0.2f), body: body);
        f.Frames(1);

        Assert.True(agent.SetDestination(new Vector3(3, 0, -0.2f)));
        f.WalkUntilArrived(agent, eachFrame: p => Assert.False(NavTestFloor.InSquare(p, 0, 0), $"stepped into the hole at {p}"));

        // An agent with a body is steered by limited changes of velocity and may stop a little off
        // the goal, so it is allowed 0.2 instead of 0.05.
        Assert.True(Vector3.Distance(new Vector3(3, 0, -0.2f), agent.Transform.Position) < (body ? 0.2f : 0.05f));
    }

    [Fact]
    public void TileSinkingAhead_MakesTheWalkingAgentReplanAroundIt()
    {
        var f = new NavTestFloor();
        var agent = f.Agent(new Vector3(-4.5f, 0, 0));
        f.Frames(1);
        agent.SetDestination(new Vector3(4.5f, 0, 0));
        f.Frames(10);

        // The tile in the middle sinks while the agent is on its way.
        f.Tiles[(0, 0)].Transform.Position += new Vector3(0, -1, 0);
        // The test neither refreshes the map nor sets the destination again. Both the map change
        // and the new path have to come from stepping the scene.
        f.WalkUntilArrived(agent, eachFrame: p => Assert.False(NavTestFloor.InSquare(p, 0, 0, 0.05f), $"walked over the sunk tile at {p}"));

        Assert.True(Vector3.Distance(new Vector3(4.5f, 0, 0), agent.Transform.Position) < 0.05f);
    }

    [Fact]
    public void DestinationOffTheMap_LeadsToTheNearestWalkablePoint()
    {
        var f = new NavTestFloor();
        var agent = f.Agent(new Vector3(0, 0, 0));
        f.Frames(1);

        agent.SetDestination(new Vector3(20, 0, 0));
        f.WalkUntilArrived(agent);

        var end = agent.Transform.Position;
        // The goal at x = 20 is pulled back to the rim of the floor. Destination, checked below,
        // reports this reachable point and not the one asked for.
        Assert.InRange(end.X, 6.0f, 6.75f);
        Assert.Equal(0f, end.Z, 2);
        Assert.True(f.Map.IsWalkable(end));
        Assert.Equal(end.X, agent.Destination.X, 2);
    }

    [Fact]
    public void RemainingDistance_ShrinksEveryFrameAndReachesZero()
    {
        var f = new NavTestFloor();
        var agent = f.Agent(new Vector3(-3, 0, -3), speed: 3f);
        f.Frames(1);
        agent.SetDestination(new Vector3(3, 0, 2));
        float last = agent.RemainingDistance;
        // On an unbroken floor the path is straight, so the distance is known as soon as the
        // destination is set: about 7.81 for 6 along x and 5 along z.
        Assert.Equal(Vector3.Distance(new Vector3(-3, 0, -3), new Vector3(3, 0, 2)), last, 3);

        int frames = f.WalkUntilArrived(agent, eachFrame: _ =>
        {
            float now = agent.RemainingDistance;
            // The small allowance is for float rounding only. A real increase would mean that the
            // agent strayed or took a longer path.
            Assert.True(now <= last + 1e-4f, $"remaining distance grew from {last} to {now}");
            last = now;
        });

        Assert.True(frames < 900);
        Assert.True(agent.RemainingDistance < 0.01f);
        // Arriving does not drop the path. One frame later the agent merely wants no more speed.
        Assert.True(agent.HasPath);
        f.Frames(1);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    [Fact]
    public void RemainingDistance_IsZeroWithoutAPath()
    {
        var f = new NavTestFloor();
        var agent = f.Agent(new Vector3(1, 0, 1));
        f.Frames(1);
        Assert.False(agent.HasPath);
        // Zero is also the answer when there is no path, so a caller has to look at HasPath and
        // PathPending before taking it for arrival.
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void PathPending_IsFalseOnceADestinationIsPlannedOnTheMap()
    {
        var f = new NavTestFloor();
        var agent = f.Agent(new Vector3(-2, 0, 0));
        f.Frames(1);

        agent.SetDestination(new Vector3(2, 0, 0));

        // No frame runs between the request and this check, so the path must have been planned
        // inside SetDestination.
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(4f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void PathPending_HoldsUntilTheAgentStandsOnAMap()
    {
        // No surface yet: the request waits.
        var f = new NavTestFloor(withSurface: false);
        var agent = f.Agent(new Vector3(-2, 0, 0));
        f.Frames(1);

        // True means that the request was accepted, not that a path exists. It stays pending, and
        // HasPath stays false.
        Assert.True(agent.SetDestination(new Vector3(2, 0, 0)));
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.False(agent.IsOnNavMesh);

        f.AddSurface();
        // The destination is not set again: the agent has kept it and plans as soon as a frame
        // finds it on the new map.
        f.Frames(1);

        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void DisabledAgent_DoesNothingAndForgetsItsPath()
    {
        var f = new NavTestFloor();
        var agent = f.Agent(new Vector3(-2, 0, 0));
        f.Frames(1);
        agent.SetDestination(new Vector3(2, 0, 0));
        f.Frames(5);

        agent.Enabled = false;
        var stoppedAt = agent.Transform.Position;
        // While disabled, the agent refuses new destinations and warps and says so by returning
        // false.
        Assert.False(agent.SetDestination(new Vector3(0, 0, 3)));
        Assert.False(agent.Warp(new Vector3(1, 0, 1)));
        f.Frames(30);

        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.PathPending);

        // Enabling it again must not bring the old path back. The agent stays where it was until
        // it gets a new destination.
        agent.Enabled = true;
        f.Frames(5);
        Assert.False(agent.HasPath);
        Assert.Equal(stoppedAt.X, agent.Transform.Position.X, 4);
    }

    [Fact]
    public void Warp_PlacesTheAgentOnTheFloorAtItsOffsetAndDropsThePath()
    {
        var f = new NavTestFloor();
        var agent = f.Agent(new Vector3(-2, 0, 0));
        agent.BaseOffset = 0.5f;
        f.Frames(1);
        agent.SetDestination(new Vector3(2, 0, 0));

        Assert.True(agent.Warp(new Vector3(1, 2, 3)));

        // The given height of 2 is not used: y is the floor at 0 plus the base offset of 0.5.
        Assert.Equal(new Vector3(1, 0.5f, 3), agent.Transform.Position);
        Assert.False(agent.HasPath);
        // No floor lies near this point, so the warp fails and must leave the agent where it is.
        Assert.False(agent.Warp(new Vector3(40, 0, 0)));
        Assert.Equal(new Vector3(1, 0.5f, 3), agent.Transform.Position);
    }

    [Fact]
    public void AgentWithABody_SteersOnlyTheHorizontalVelocity()
    {
        var f = new NavTestFloor();
        var agent = f.Agent(new Vector3(-3, 0, 0), speed: 4f, body: true);
        agent.Acceleration = 10f;
        var body = agent.GetComponent<BodyStub>()!;
        f.Frames(1);
        agent.SetDestination(new Vector3(3, 0, 0));
        // Gives the body an upward speed, to show that steering leaves the vertical part
        // untouched.
        body.Vel = new Vector3(0, 5, 0);

        f.Scene.Step(0.02f);

        // One physics step: 10 m/s² × 0.02 s of horizontal change; the vertical is the body's own.
        Assert.Equal(0.2f, body.Vel.X, 3);
        Assert.Equal(5f, body.Vel.Y);
        Assert.Equal(0f, body.Vel.Z, 4);

        body.Vel = new Vector3(0, 0, 0);
        // 400 steps of 0.02 s are 8 s. The 6 m at up to 4 m/s need far less, so there is time to
        // brake and settle.
        for (int i = 0; i < 400; i++) f.Scene.Step(0.02f);
        Assert.InRange(body.Transform.Position.X, 2.8f, 3.2f);
        Assert.True(agent.RemainingDistance < 0.2f);
    }

    [Fact]
    public void PushedBody_KeepsItsPushAndIsOnlyBrakedAtTheAgentsAcceleration()
    {
        var f = new NavTestFloor();
        var agent = f.Agent(new Vector3(0, 0, 0), body: true);
        agent.Acceleration = 5f;
        var body = agent.GetComponent<BodyStub>()!;
        f.Frames(1);

        body.Vel = new Vector3(0, 0, 12);
        f.Scene.Step(0.02f);

        // Without a destination the agent brakes by 5 × 0.02 = 0.1 per step, from 12 to 11.9.
        // Setting the velocity outright would wipe out the push at once.
        Assert.Equal(11.9f, body.Vel.Z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChasingATargetThatSlipsBehindAHole_NeverCutsAcrossIt(bool body)
    {
        var f = new NavTestFloor();
        f.Tiles[(0, 0)].SetActive(false);
        // A body is not held on the floor by the agent: only the path keeps it off the hole.
        var agent = f.Agent(new Vector3(-3, 0, 0), speed: 2f, body: body);
        f.Frames(1);

        // The target slides a few centimetres per frame from beside the agent to behind the hole.
        var from = new Vector3(-3, 0, 2.5f);
        var to = new Vector3(3, 0, 0);
        // The destination is set anew every frame, though it moves by less than 3 cm each time. A
        // path that only had its end shifted could come to cross the hole, and the checks in this
        // loop would catch that.
        for (int i = 0; i <= 240; i++)
        {
            agent.SetDestination(Vector3.Lerp(from, to, i / 240f));
            // The leg into the end must stay on the floor while the end moves.
            var c = agent.Path.Corners;
            // With just two corners the last leg is the one being walked, so it is tested from
            // where the agent stands now. Otherwise it starts at the corner before the end.
            var legStart = c.Length == 2 ? agent.Transform.Position : c[^2];
            Assert.False(f.Map.Raycast(legStart, c[^1], out _), $"last leg {legStart} -> {c[^1]} crosses the hole");
            f.Frames(1);
            Assert.False(NavTestFloor.InSquare(agent.Transform.Position, 0, 0), $"cut across the hole at {agent.Transform.Position}");
        }
        // The target has stopped by now, and the rest of the walk has to keep off the hole as
        // well.
        f.WalkUntilArrived(agent, eachFrame: p => Assert.False(NavTestFloor.InSquare(p, 0, 0)));

        Assert.True(Vector3.Distance(to, agent.Transform.Position) < (body ? 0.2f : 0.05f));
    }
}
