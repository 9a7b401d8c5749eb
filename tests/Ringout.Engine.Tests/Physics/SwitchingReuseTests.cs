/*
 * Checks two promises about switching physics objects off and on: once warm it allocates nothing,
 * and the result behaves like something newly built. The allocation tests share one pattern: build
 * with PhysicsFixture, run the same kind of work once or more, then pass it to AllocatedBy and
 * expect zero. They also assert that joints are active or bodies at rest, so that a run in which
 * nothing happened cannot pass. The remaining tests look at contacts, joint distance and body
 * counts after reuse. Steps between switches matter, because they let the physics world act on one
 * change before the next.
 */
using System.Numerics;
using Ringout.Engine.Physics;
using Ringout.Testing;

namespace Ringout.Engine.Tests.Physics;

/// <summary>Bodies, colliders and joints switched off and on again reuse what the engine built for
/// them: nothing is allocated once warm, and what comes back behaves as if built afresh.</summary>
[Collection(AllocationCollection.Name)]
public class SwitchingReuseTests
{
    /// <summary>
    /// Setup and warm-up must be finished before this is called, since whatever run does between
    /// start and stop is counted.
    /// </summary>
    private static long AllocatedBy(Action run)
    {
        var before = AllocationMeter.Start();
        run();
        return before.Stop();
    }

    [Fact]
    public void SwitchingHingedSegmentsOffAndOn_AllocatesNothingOnceEachHasBeenBuilt()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (head, links) = JointTests.BuildChain(f, new Vector3(0, 1, 0), 6);
        // With six links, numbers 5 down to 2 go off from the tail inwards, and 2 up to 5 come
        // back from the head outwards, so the link before each one is already on when it returns.
        void Cycle(int times)
        {
            for (int n = 0; n < times; n++)
            {
                // Cut the tail to two links, let it run, grow it back, as eating and blasts do.
                for (int k = links.Count - 1; k >= 2; k--) links[k].GameObject.SetActive(false);
                f.Steps(3);
                for (int k = 2; k < links.Count; k++) links[k].GameObject.SetActive(true);
                f.Steps(3);
            }
        }
        Cycle(3);

        long allocated = AllocatedBy(() => Cycle(10));

        Assert.Equal(0, allocated);
        // Zero allocation would also result if the joints had not come back, so this proves that
        // they did.
        Assert.All(links, l => Assert.True(l.GetComponent<HingeJoint>()!.IsActive));
    }

    [Fact]
    public void SegmentsSwitchedOffAndOnAfterAFieldWasBuilt_AllocateNothingOnceThePoolsAreStocked()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (head, links) = JointTests.BuildChain(f, new Vector3(0, 1, 0), 6);
        // Switches off all the links, unlike the test above, which keeps two of them on.
        void Cycle()
        {
            foreach (var l in links) l.GameObject.SetActive(false);
            f.Steps(2);
            foreach (var l in links) l.GameObject.SetActive(true);
            f.Steps(2);
        }
        Cycle();
        Cycle();
        // Every body built takes a spare island: a field's worth of tiles leaves none.
        for (int i = 0; i < 2 * EngineBodySizing.PooledIslands; i++) f.Box(new Vector3(i * 2f, -5f, 30f), Vector3.One, "tile");
        f.Steps(1);
        // Refills the pools outside the measured part; the cycle below then draws on spare islands
        // instead of making new ones.
        f.World.StockPools();

        long allocated = AllocatedBy(Cycle);

        Assert.Equal(0, allocated);
        Assert.All(links, l => Assert.True(l.GetComponent<HingeJoint>()!.IsActive));
    }

    [Fact]
    public void ASegmentHungFromAnotherBody_ReusesOneEngineJointPerPairItWasJoinedTo()
    {
        using var f = new PhysicsFixture();
        var (head, links) = JointTests.BuildChain(f, new Vector3(0, 1, 0), 4);
        var tip = links[^1].GetComponent<HingeJoint>()!;
        // Joins the tip in turn to links 0, 1 and 2, with a step after each so that the pairing
        // takes effect before the next. It ends on the tip's neighbour, so a second call starts
        // from the same state.
        void HangTipFromEachLink()
        {
            for (int k = 0; k < links.Count - 1; k++)
            {
                tip.ConnectedBody = links[k];
                f.Steps(1);
            }
            tip.ConnectedBody = links[^2];
            f.Steps(1);
        }
        HangTipFromEachLink();

        long allocated = AllocatedBy(HangTipFromEachLink);

        Assert.Equal(0, allocated);
        Assert.True(tip.IsActive);
        // Four links give the tip three partners. One engine joint is in use and the other two are
        // parked, which is 4 - 2 = 2; a larger number would mean that a pair was built twice.
        Assert.Equal(links.Count - 2, tip.spares!.Count);
    }

    [Fact]
    public void PreparedPairs_AllocateNothingTheFirstTimeTheyAreSwitchedOn()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (head, links) = JointTests.BuildChain(f, new Vector3(0, 1, 0), 4);
        f.Steps(2);
        foreach (var l in links) l.GameObject.SetActive(false);
        // A tail built hidden: its segments were never simulated before being prepared.
        var spare = new GameObject(f.Scene, "spare");
        spare.SetActive(false);
        spare.Transform.Position = new Vector3(0, 0.5f, -3f);
        spare.AddComponent<SphereCollider>().Radius = 0.2f;
        var spareRb = spare.AddComponent<Rigidbody>();
        var spareHinge = spare.AddComponent<HingeJoint>();
        spareHinge.Axis = Vector3.UnitY;
        spareHinge.ConnectedBody = links[0];
        // Both partners are prepared ahead, because the measured part first hangs the segment from
        // links[0] and then moves it to the head. Preparing is done while the segment and links[0]
        // are switched off.
        f.World.Prepare(spareHinge, links[0]);
        f.World.Prepare(spareHinge, head);
        f.Steps(2);

        long allocated = AllocatedBy(() =>
        {
            // The partner comes on before the segment that hangs from it, so both bodies of the
            // joint are there when the segment wakes.
            links[0].GameObject.SetActive(true);
            spare.SetActive(true);
            f.Steps(2);
            spareHinge.ConnectedBody = head;
            f.Steps(2);
        });

        Assert.Equal(0, allocated);
        Assert.True(spareHinge.IsActive);
        Assert.True(spareRb.IsSimulated);
    }

    /// <summary>A patch of small floor tiles and a grid of balls held still above it (no gravity)
    /// until they are let go. Falling, they land side by side, each pressed against its
    /// neighbours: one island of them all, and a few new contact records for every ball.</summary>
    private static List<Rigidbody> Crowd(PhysicsFixture f, Vector3 at, int side)
    {
        // Runs from -side to side, so side 6 gives 13 x 13 tiles reaching 3.25 m from the middle.
        // Their tops lie at the height of the given point.
        for (int x = -side; x <= side; x++)
            for (int z = -side; z <= side; z++)
                f.Box(at + new Vector3(x * 0.5f, -0.5f, z * 0.5f), new Vector3(0.5f, 1f, 0.5f), "tile");
        var balls = new List<Rigidbody>();
        for (int x = 0; x < side; x++)
            for (int z = 0; z < side; z++)
            {
                // Centres the grid over the patch. For side 6 the offsets run from -2 to 2 in
                // steps of 0.8, which is twice the radius, so neighbouring balls just touch and
                // stay above the tiles.
                var offset = new Vector3((x - (side - 1) * 0.5f) * 0.8f, 1.5f, (z - (side - 1) * 0.5f) * 0.8f);
                balls.Add(f.Ball(at + offset, radius: 0.4f, gravity: false).rb);
            }
        return balls;
    }

    [Fact]
    public void ACrowdLandingTogetherForTheFirstTime_AllocatesNothingInItsSteps()
    {
        using var f = new PhysicsFixture();
        // The patches are 20 m apart, so the small crowd warms up the code without touching the
        // big one, whose landing must still be its first.
        var small = Crowd(f, new Vector3(-10, 0, 0), 2);
        var big = Crowd(f, new Vector3(10, 0, 0), 6);
        f.Steps(5);
        // The same kinds of step on a small scale first: first contacts, islands merging.
        foreach (var b in small) b.UseGravity = true;
        f.Steps(90);

        long allocated = AllocatedBy(() =>
        {
            foreach (var b in big) b.UseGravity = true;
            f.Steps(90);
        });

        Assert.Equal(0, allocated);
        // A ball of radius 0.4 rests with its centre at about 0.4, so this shows that the crowd
        // did land within the measured steps.
        Assert.All(big, b => Assert.InRange(b.Position.Y, 0.3f, 0.5f));
    }

    [Fact]
    public void ABallSwitchedBackOnElsewhere_KeepsNoContactFromWhereItWas()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (go, rb, _) = f.Ball(new Vector3(0, 0.5f, 0));
        var log = go.AddComponent<ContactLog>();
        f.Steps(30);
        // The contact has to exist first, otherwise its absence later would say nothing about
        // switching.
        Assert.Contains("Stay:floor", log.Lines);

        go.SetActive(false);
        go.Transform.Position = new Vector3(0, 5f, 0);
        go.SetActive(true);
        // Drops whatever was recorded up to and including the switch, so only the five steps in
        // the air are judged.
        log.Lines.Clear();
        f.Steps(5);

        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Enter:", StringComparison.Ordinal) || l.StartsWith("Stay:", StringComparison.Ordinal));
        // Lower than 5 but above 4 means that the ball started from its new place and has only
        // begun to fall.
        Assert.True(rb.Position.Y < 5f && rb.Position.Y > 4f);
        Assert.True(rb.Velocity.Y < 0f);
    }

    [Fact]
    public void AJointRebuiltAfterItsBodyMoved_HoldsAtTheNewPlaceAsAFreshOneWould()
    {
        // Two identical chains; in one the last link is switched off, moved with its head and
        // switched on (its engine joint reused), in the other the link is made anew there.
        float Run(bool reuse)
        {
            using var f = new PhysicsFixture();
            f.Floor();
            var (head, links) = JointTests.BuildChain(f, new Vector3(0, 1, 0), 2);
            f.Steps(20);
            var link = links[^1];
            link.GameObject.SetActive(false);
            // The head and the first link move while the last link is off, so a joint that kept
            // its old anchor points would pull the link towards the former place.
            head.Position += new Vector3(3, 0, 0);
            links[0].Position += new Vector3(3, 0, 0);
            f.Steps(1);
            if (reuse)
            {
                link.Transform.Position += new Vector3(3, 0, 0);
                link.GameObject.SetActive(true);
            }
            else
            {
                // Copied while switched off and moved before it is switched on, so the copy's body
                // and joint first come to life at the new place.
                var copy = f.Scene.Instantiate(link.GameObject, null, "fresh");
                copy.Transform.Position = link.Transform.Position + new Vector3(3, 0, 0);
                copy.SetActive(true);
                link = copy.GetComponent<Rigidbody>()!;
            }
            f.Steps(60);
            return Vector3.Distance(link.Position, links[0].Position);
        }

        float reused = Run(reuse: true);
        float fresh = Run(reuse: false);

        Assert.InRange(reused, JointTests.LinkSpacing * 0.8f, JointTests.LinkSpacing * 1.2f);
        // Compares the two distances to two decimal places, after the range above has ruled out
        // that both are wrong together.
        Assert.Equal(fresh, reused, 2);
    }

    [Fact]
    public void GrowingAndShrinkingABody_ResizesItsShapesInPlace_AndItRestsOnItsNewSize()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (go, rb, col) = f.Ball(new Vector3(0, 0.5f, 0));
        f.Steps(30);
        var shape = col.shape;
        void Scale(float s, int steps)
        {
            go.Transform.LocalScale = new Vector3(s);
            f.Steps(steps);
        }
        // Warms up by growing to 2 and going back to 1. The measured part then also goes to 1.5, a
        // size not used before, so reuse cannot depend on having seen a size already.
        Scale(2f, 5);
        Scale(1f, 5);

        long allocated = AllocatedBy(() =>
        {
            Scale(2f, 5);
            Scale(1.5f, 5);
        });
        Scale(2f, 60);

        Assert.Equal(0, allocated);
        // The very same shape object must still be in place, which shows that it was resized and
        // not replaced. At scale 2 the ball rests at about 1, twice its height at scale 1.
        Assert.Same(shape, col.shape);
        Assert.InRange(rb.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void DestroyedComponents_TakeTheirParkedEngineBodiesAndJointsWithThem()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Steps(1);
        // Taken after a step with only the floor present, so the floor's own engine bodies are
        // part of the baseline.
        int bodiesBefore = f.World.World.RigidBodies.Count;
        var (head, links) = JointTests.BuildChain(f, new Vector3(0, 1, 0), 3);
        f.Steps(2);
        // Everything is switched off and stepped before it is destroyed, so the engine bodies and
        // joints are already parked and no longer in use when their owners go.
        foreach (var l in links) l.GameObject.SetActive(false);
        head.GameObject.SetActive(false);
        f.Steps(1);

        GameObject.Destroy(head.GameObject);
        foreach (var l in links) GameObject.Destroy(l.GameObject);
        f.Steps(1);

        Assert.Equal(bodiesBefore, f.World.World.RigidBodies.Count);
        // The floor is still there, so this count takes in only bodies like those of the chain,
        // and none may remain.
        Assert.Equal(0, f.World.BodyCount);
    }
}
