/*
 * Pins down how a Rigidbody answers to forces, gravity, drag, constraints, transform changes and
 * being switched off, mostly with numbers worked out from a physics step of 0.02 s. Tests build
 * balls through PhysicsFixture, make a request, and run a counted number of steps, so expected
 * values depend on both the step length and the count. Many check a value before the next step as
 * well, to separate what happens at once from what waits for the simulation. The last test runs
 * one larger scenario several times and demands identical results.
 */
using System.Numerics;
using Ringout.Engine.Physics;

namespace Ringout.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]            // 10 N over 0.02 s on 2 kg
    [InlineData(ForceMode.Acceleration, 0.2f)]     // 10 m/s² over 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]            // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceRequestedBetweenSteps_ChangesVelocityOnlyInTheNextStep(ForceMode mode, float expectedSpeed)
    {
        using var f = new PhysicsFixture();
        var (_, rb, _) = f.Ball(new Vector3(0, 5, 0), mass: 2f, gravity: false);
        f.Steps(1);

        rb.AddForce(new Vector3(10, 0, 0), mode);
        // Still zero here: the request is stored and reaches the velocity only when the next step
        // runs.
        Assert.Equal(Vector3.Zero, rb.Velocity);

        f.Steps(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
        Assert.Equal(0f, rb.Velocity.Y, 6);

        f.Steps(1);
        // Holding the same speed to four decimals also relies on a new body having no noticeable
        // drag.
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4); // applied once, not every step
    }

    [Fact]
    public void ForceAddedInAPhysicsStepCall_TakesEffectInThatStep()
    {
        using var f = new PhysicsFixture();
        var (go, rb, _) = f.Ball(new Vector3(0, 5, 0), gravity: false);
        var pusher = go.AddComponent<Pusher>();
        f.Steps(1);
        // One step is enough, so the force requested inside FixedUpdate must be picked up after
        // that call and before the velocities of the same step are settled.
        Assert.Equal(3f, rb.Velocity.X, 4);
        Assert.Equal(1, pusher.Count);
    }

    private sealed class Pusher : Component
    {
        public int Count;
        protected override void FixedUpdate()
        {
            // The old value of Count is tested, so only the first call pushes, while later calls
            // still count. Count being 1 after Steps(1) also proves that one frame ran exactly one
            // physics step.
            if (Count++ == 0) GetComponent<Rigidbody>()!.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        }
    }

    [Fact]
    public void Gravity_PullsOnlyBodiesThatUseIt_AndCanBeChanged()
    {
        using var f = new PhysicsFixture();
        var (_, falling, _) = f.Ball(new Vector3(0, 10, 0), name: "falling");
        var (_, floating, _) = f.Ball(new Vector3(5, 10, 0), gravity: false, name: "floating");
        f.Steps(1); // a new body feels gravity from its second step on
        var v0 = falling.Velocity.Y;
        f.Steps(50);
        // Fifty steps of 0.02 s make one second, so the speed changes by 9.81. Subtracting v0
        // keeps whatever the first step did out of the sum.
        Assert.Equal(-9.81f, falling.Velocity.Y - v0, 2);
        Assert.Equal(10f, floating.Position.Y, 5);

        floating.UseGravity = true;
        f.World.Gravity = new Vector3(0, 0, 5);
        // One step adds 5 × 0.02 = 0.1, so the expected 5 is the yield of 50 steps, while 51 would
        // give 5.1. The extra step allows for one that passes before the newly enabled gravity
        // shows in the velocity.
        f.Steps(51);
        Assert.Equal(5f, floating.Velocity.Z, 2);
        Assert.Equal(0f, floating.Velocity.Y, 4);
    }

    [Fact]
    public void DragPerSecond_SlowsABodyByDragTimesStepEachStep()
    {
        using var f = new PhysicsFixture();
        var (_, rb, _) = f.Ball(new Vector3(0, 5, 0), gravity: false);
        rb.Drag = 5f;
        rb.Velocity = new Vector3(10, 0, 0);
        f.Steps(1);
        // 10 × (1 − 5 × 0.02) = 9. Exponential damping would give about 9.05 and fail at three
        // decimals, so the linear form is what is fixed here.
        Assert.Equal(9f, rb.Velocity.X, 3);
    }

    [Fact]
    public void Spin_IsClampedToMaxAngularVelocity()
    {
        using var f = new PhysicsFixture();
        var (_, rb, _) = f.Ball(new Vector3(0, 5, 0), gravity: false);
        // With angular drag left on, the speed could end below the limit and the exact comparison
        // with 20 would not hold.
        rb.AngularDrag = 0f;
        rb.MaxAngularVelocity = 20f;
        rb.AddTorque(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        f.Steps(1);
        Assert.Equal(20f, rb.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void KinematicBody_FollowsItsTransform_AndIgnoresForcesAndGravity()
    {
        using var f = new PhysicsFixture();
        var (go, rb, _) = f.Ball(new Vector3(0, 2, 0));
        rb.IsKinematic = true;
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        f.Steps(5);
        // The ball has gravity on and was given a push of 100, yet the position must match
        // exactly, without a tolerance.
        Assert.Equal(new Vector3(0, 2, 0), rb.Position);

        go.Transform.Position = new Vector3(3, 1, -2);
        f.Steps(1);
        Assert.Equal(new Vector3(3, 1, -2), rb.Position);
        Assert.Equal(new Vector3(3, 1, -2), go.Transform.Position);
    }

    [Fact]
    public void MovePosition_MovesAKinematicBodyThroughTheStepAndPushesWhatIsInTheWay()
    {
        using var f = new PhysicsFixture();
        var (pusherGo, pusher, _) = f.Ball(new Vector3(0, 0, 0), gravity: false, name: "pusher");
        pusher.IsKinematic = true;
        // The surfaces start 0.05 apart, as the radii add up to 1 and the centres are 1.05 apart.
        // The first move of 0.1 already closes that gap.
        var (_, ball, _) = f.Ball(new Vector3(1.05f, 0, 0), gravity: false, name: "ball");
        f.Steps(1);

        for (int i = 0; i < 10; i++)
        {
            // Each target lies 0.1 beyond the last, which is 5 units per second over a 0.02 s
            // step. The target must be renewed before each step to keep the body moving.
            pusher.MovePosition(new Vector3(0.1f * (i + 1), 0, 0));
            f.Steps(1);
        }
        Assert.Equal(1f, pusher.Position.X, 4);
        Assert.Equal(1f, pusherGo.Transform.Position.X, 4);
        // The pusher ends at x = 1, so a ball left at 1.05 would sit almost inside it. Passing 1.5
        // shows that it was pushed along and not just overlapped.
        Assert.True(ball.Position.X > 1.5f, $"ball at {ball.Position}");
        Assert.True(ball.Velocity.X > 0f);
    }

    [Fact]
    public void TransformMovedByGameCode_TeleportsTheBodyAndKeepsItsVelocity()
    {
        using var f = new PhysicsFixture();
        var (go, rb, _) = f.Ball(new Vector3(0, 5, 0), gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        f.Steps(1);
        go.Transform.Position = new Vector3(-10, 3, 0);
        f.Steps(1);
        // The step starts from the new place and still adds one step of the old velocity: -10 + 1
        // × 0.02 = -9.98.
        Assert.Equal(-10f + 0.02f, rb.Position.X, 4);
        Assert.Equal(3f, rb.Position.Y, 5);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void DynamicBodyUnderAMovingBody_KeepsItsOwnSimulatedPose()
    {
        // Tail segments live below the combatant's body in the hierarchy but move on their own.
        using var f = new PhysicsFixture();
        var (parentGo, parent, _) = f.Ball(new Vector3(0, 5, 0), gravity: false, name: "parent");
        var childGo = new GameObject("child", parentGo.Transform);
        // This sets the world position, so the child starts three units behind the parent whatever
        // the hierarchy adds.
        childGo.Transform.Position = new Vector3(0, 5, -3);
        childGo.AddComponent<SphereCollider>().Radius = 0.2f;
        var child = childGo.AddComponent<Rigidbody>();
        child.UseGravity = false;
        parent.Velocity = new Vector3(5, 0, 0);
        f.Steps(25);
        Assert.Equal(2.5f, parent.Position.X, 3);
        // The parent travels 5 × 25 × 0.02 = 2.5, and a plain child transform would be carried
        // along to x = 2.5. The simulated pose has to win over the inherited movement, in the
        // transform as well as in the body.
        Assert.Equal(new Vector3(0, 5, -3), childGo.Transform.Position);
        Assert.Equal(new Vector3(0, 5, -3), child.Position);
    }

    [Fact]
    public void ExplosionForce_PushesAwayWithLinearFalloff_AndNothingBeyondTheRadius()
    {
        using var f = new PhysicsFixture();
        var centre = new Vector3(0, 5, 0);
        var (_, near, _) = f.Ball(centre + new Vector3(1, 0, 0), gravity: false, name: "near");
        var (_, mid, _) = f.Ball(centre + new Vector3(0, 0, -3), gravity: false, name: "mid");
        var (_, far, _) = f.Ball(centre + new Vector3(-6, 0, 0), gravity: false, name: "far");
        f.Steps(1);
        // With a radius of 5 the distances 1, 3 and 6 cover a strong push, a weak one and none.
        foreach (var rb in new[] { near, mid, far })
            rb.AddExplosionForce(10f, centre, 5f, 0f, ForceMode.VelocityChange);
        f.Steps(1);

        Assert.Equal(new Vector3(8f, 0, 0), Round(near.Velocity));   // 10 × (1 − 1/5)
        Assert.Equal(new Vector3(0, 0, -4f), Round(mid.Velocity));   // 10 × (1 − 3/5)
        // Compared without rounding, since a body outside the radius must receive nothing at all,
        // not just very little.
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void ExplosionUpwardsModifier_LiftsABodyLevelWithTheCentre()
    {
        using var f = new PhysicsFixture();
        var (_, rb, _) = f.Ball(new Vector3(2, 5, 0), gravity: false);
        f.Steps(1);
        // The ball has the fixture's default mass of 1, so an impulse of 8 appears as a speed of
        // 8.
        rb.AddExplosionForce(10f, new Vector3(0, 5, 0), 10f, 2f, ForceMode.Impulse);
        f.Steps(1);
        var v = rb.Velocity;
        Assert.True(v.X > 0 && v.Y > 0, $"velocity {v}");
        Assert.Equal(1f, v.Y / v.X, 3); // direction from a centre 2 units lower: (2, 2, 0)
        Assert.Equal(8f, v.Length(), 3); // falloff by the distance from the real centre: 10 × (1 − 2/10)
    }

    [Fact]
    public void DeactivatedBody_LeavesTheWorld_AndComesBackAtRestWhereItsTransformIs()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (go, rb, _) = f.Ball(new Vector3(0, 3, 0));
        rb.Velocity = new Vector3(4, 0, 0);
        f.Steps(5);
        // Only the ball counts, because the floor is a collider without a body.
        Assert.Equal(1, f.World.BodyCount);

        go.SetActive(false);
        Assert.Equal(0, f.World.BodyCount);
        // The ray may well hit the floor, so the test only rules out hitting the ball. In five
        // steps the ball drifted 4 × 5 × 0.02 = 0.4 sideways, less than its radius of 0.5, so a
        // leftover collider would still be in the ray's path.
        Assert.False(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit) && hit.Collider.GameObject == go);
        f.Steps(5);

        go.Transform.Position = new Vector3(-2, 4, 1);
        go.SetActive(true);
        // Checked before stepping: switching on must itself clear the old velocity of 4 and take
        // over the transform's position.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(new Vector3(-2, 4, 1), rb.Position);
        // Two steps are needed, since a body that has just joined the world gains no speed from
        // gravity in its first one.
        f.Steps(2);
        Assert.Equal(-2f, rb.Position.X, 5);
        Assert.True(rb.Velocity.Y < 0);

        GameObject.Destroy(go);
        Assert.Equal(0, f.World.BodyCount);
        Assert.Equal(1, f.World.ColliderCount);
    }

    [Fact]
    public void FreezeRotationAndUprightMotion_KeepABodyFromTipping()
    {
        using var f = new PhysicsFixture();
        var (_, rb, _) = f.Ball(new Vector3(0, 5, 0), gravity: false);
        rb.AngularDrag = 0;
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        // Spin is requested about all three axes, so the frozen X and Z parts must vanish while
        // the 2 about Y passes through unchanged.
        rb.AddTorque(new Vector3(3, 2, 3), ForceMode.VelocityChange);
        f.Steps(10);
        Assert.Equal(0f, rb.AngularVelocity.X, 5);
        Assert.Equal(0f, rb.AngularVelocity.Z, 5);
        Assert.Equal(2f, rb.AngularVelocity.Y, 3);
        // Turning about Y leaves the body's up vector at (0, 1, 0), and a tilt would bring its Y
        // part below 1.
        var up = Vector3.Transform(Vector3.UnitY, rb.Rotation);
        Assert.Equal(1f, up.Y, 4);
    }

    /// <summary>
    /// Vector3 equality is exact, so simulated velocities are rounded to three decimals before
    /// whole vectors are compared.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void SameSetUp_SteppedTwice_GivesBitEqualPositions()
    {
        // Comparing a with b shows that a run can be repeated, and a with c that spreading the
        // work over threads changes nothing. The lists are compared exactly, so a difference in
        // the last bit fails.
        var a = RunScenario(multiThreaded: false);
        var b = RunScenario(multiThreaded: false);
        var c = RunScenario(multiThreaded: true);
        Assert.Equal(a, b);
        Assert.Equal(a, c);
    }

    private static List<Vector3> RunScenario(bool multiThreaded)
    {
        using var f = new PhysicsFixture();
        f.World.MultiThreaded = multiThreaded;
        f.Floor();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            // Centres rise by 1.1 but shift sideways by less than a diameter, so the balls start
            // apart and land on each other, giving the solver many contacts to order.
            var (_, rb, _) = f.Ball(new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.2f), name: "ball" + i);
            bodies.Add(rb);
        }
        var (head, links) = JointTests.BuildChain(f, new Vector3(-4, 1, 0), 6);
        bodies.Add(head);
        bodies.AddRange(links);
        head.AddForce(new Vector3(3, 0, 2), ForceMode.VelocityChange);
        for (int frame = 0; frame < 600; frame++)
        {
            // Index 2 is the third ball, because the balls fill 0 to 5, the head is 6 and the
            // links follow. Changing the order of the Add calls would hit another body.
            if (frame == 200) bodies[2].AddExplosionForce(30, new Vector3(0, 0, 0), 8, 1, ForceMode.Impulse);
            // A frame of 1/60 s is shorter than the 0.02 s physics step, so frames and physics
            // steps do not line up here as they do in PhysicsFixture.Steps.
            f.Scene.Step(1f / 60f);
        }
        var result = new List<Vector3>();
        foreach (var rb in bodies)
        {
            result.Add(rb.Position);
            result.Add(rb.Transform.Position);
        }
        return result;
    }
}
