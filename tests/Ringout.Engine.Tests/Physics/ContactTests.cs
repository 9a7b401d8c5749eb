/*
 * Checks which contact and trigger callbacks are delivered, to whom and in what order, as bodies
 * meet, part, or are switched off. The tests put a ContactLog on the objects involved, run the
 * fixture's steps, and compare the recorded lines, which join the kind of event and the other
 * side's name. Collapsed merges repeated entries, so a long contact reads as one enter, one stay
 * and one exit, while Lines keeps the full record. Snapshots holds the collision data behind the
 * entries, for checking normals, points and colliders.
 */
using System.Numerics;
using Ringout.Engine.Physics;

namespace Ringout.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void BallThroughATrigger_GetsEnterStayExitOnceEach_OnBothSides()
    {
        using var f = new PhysicsFixture();
        var (zone, zoneCol) = f.Box(new Vector3(0, 5, 0), new Vector3(2, 2, 2), "zone");
        zoneCol.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var (ball, rb, _) = f.Ball(new Vector3(-3, 5, 0), radius: 0.25f, gravity: false);
        var ballLog = ball.AddComponent<ContactLog>();
        rb.Velocity = new Vector3(5, 0, 0);
        // Sixty steps of 0.1 carry the ball from x = -3 to 3, past x = 1.25 where it leaves the
        // zone, so the exit is recorded too.
        f.Steps(60);

        Assert.Equal(new[] { "TriggerEnter:ball", "TriggerStay:ball", "TriggerExit:ball" }, zoneLog.Collapsed());
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerStay:zone", "TriggerExit:zone" }, ballLog.Collapsed());
        Assert.Equal(5f, rb.Velocity.X, 3); // a trigger never pushes
        int stays = ballLog.Lines.Count(l => l.StartsWith("TriggerStay"));
        // The ball overlaps while its centre is between x = -1.25 and 1.25, about 25 steps, one of
        // which reports the enter; the range allows for rounding at both ends.
        Assert.InRange(stays, 22, 27); // 2.5 units of overlap at 0.1 per step
    }

    [Fact]
    public void DeactivatedObject_ReceivesNoFurtherContacts_WhileTheOtherSideGetsItsExit()
    {
        using var f = new PhysicsFixture();
        var (zone, zoneCol) = f.Box(new Vector3(0, 5, 0), new Vector3(4, 4, 4), "zone");
        zoneCol.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var (ball, _, _) = f.Ball(new Vector3(0, 5, 0), radius: 0.25f, gravity: false);
        var ballLog = ball.AddComponent<ContactLog>();
        f.Steps(3);
        Assert.Equal("TriggerStay:zone", ballLog.Lines[^1]);

        ball.SetActive(false);
        // The count is taken after the switch-off, so it shows that the following steps add
        // nothing to the ball's log.
        int before = ballLog.Lines.Count;
        f.Steps(5);
        Assert.Equal(before, ballLog.Lines.Count);
        Assert.Equal("TriggerExit:ball", zoneLog.Lines[^1]);
        Assert.Single(zoneLog.Lines, "TriggerExit:ball");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ItemDeactivatedByItsFirstEater_IsNotDeliveredToASecondEaterInTheSameDispatch(bool itemIsTrigger)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var item = new GameObject(f.Scene, "niku");
        item.Transform.Position = new Vector3(0, 0.3f, 0);
        var itemCol = item.AddComponent<SphereCollider>();
        itemCol.Radius = 0.3f;
        itemCol.IsTrigger = itemIsTrigger;
        item.AddComponent<Rigidbody>().UseGravity = false;
        var itemLog = item.AddComponent<ContactLog>();

        int eaten = 0;
        // Runs inside the enter callback, so the item goes inactive while contacts are still being
        // handed out. It counts deliveries without checking whether the item is active, so a
        // second delivery would show as eaten = 2. The name check skips other contacts.
        void Eat(ContactLog self, Collider other)
        {
            if (other.Name != "niku") return;
            eaten++;
            other.GameObject.SetActive(false);
        }
        var eaters = new List<ContactLog>();
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            // The balls start at x = -1.8 and 1.8 and move inward at 3 units per second. This
            // symmetry is what makes them arrive together, so change both sides alike.
            var (go, rb, _) = f.Ball(new Vector3(x * 3, 0.5f, 0), gravity: false, name: "eater" + x);
            var log = go.AddComponent<ContactLog>();
            log.OnEnterAction = Eat;
            rb.Velocity = new Vector3(-x * 5, 0, 0); // both reach the item in the same step
            eaters.Add(log);
        }
        // At 0.06 a step each ball needs roughly 1.03 units to touch the item, about 18 steps, so
        // 30 leave some room.
        f.Steps(30);
        Assert.Equal(1, eaten);
        Assert.False(item.ActiveInHierarchy);
        // The other eater hears nothing of it: no enter, and no exit for a contact it never began.
        int touched = eaters.Count(e => e.Lines.Any(l => l.EndsWith(":niku")));
        // The ":niku" ending picks out contacts with the item, since the eaters' logs can also
        // hold lines about other objects.
        Assert.Equal(1, touched);
        Assert.DoesNotContain(itemLog.Lines, l => l.Contains("Exit"));
    }

    [Fact]
    public void BallLandingOnFloor_ReportsEnterStayExitWithContactPointsNamingBothColliders()
    {
        using var f = new PhysicsFixture();
        var (floor, floorCol) = f.Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var (ball, rb, ballCol) = f.Ball(new Vector3(0.5f, 1.0f, -0.5f));
        var ballLog = ball.AddComponent<ContactLog>();
        f.Steps(40);

        // The ball is still resting on the floor, so no exit is expected yet; that comes after the
        // jump at the end.
        Assert.Equal(new[] { "Enter:floor", "Stay:floor" }, ballLog.Collapsed());
        Assert.Equal(new[] { "Enter:ball", "Stay:ball" }, floorLog.Collapsed());
        var seenByBall = ballLog.Snapshots[0];
        Assert.Same(floorCol, seenByBall.Collider);
        Assert.Same(ballCol, seenByBall.ThisCollider);
        // The floor has no rigid body, so the ball's view of the other side has a collider but a
        // null body.
        Assert.Null(seenByBall.Rigidbody);
        Assert.True(seenByBall.ContactCount >= 1);
        var cp = seenByBall.GetContact(0);
        Assert.Equal(1f, cp.Normal.Y, 3); // from the floor toward the ball
        Assert.Equal(0f, cp.Point.Y, 1);
        Assert.Equal(0.5f, cp.Point.X, 1);
        Assert.Equal(-0.5f, cp.Point.Z, 1);
        Assert.Same(ballCol, cp.ThisCollider);
        Assert.Same(floorCol, cp.OtherCollider);
        // Positive although the ball falls: the value is the other side's velocity less the
        // receiver's own, so a resting floor minus a downward speed points up. It holds the speed
        // of the impact, not that of the ball at rest.
        Assert.True(seenByBall.RelativeVelocity.Y > 1f, $"relative velocity {seenByBall.RelativeVelocity}");

        var seenByFloor = floorLog.Snapshots[0];
        Assert.Same(ballCol, seenByFloor.Collider);
        Assert.Same(rb, seenByFloor.Rigidbody);
        // The normal points toward whoever receives the report, so the floor sees the opposite
        // sign.
        Assert.Equal(-1f, seenByFloor.GetContact(0).Normal.Y, 3);

        // Setting the position lifts the ball clear of the floor at once, and a single step must
        // then report the exit to both sides.
        rb.Position = new Vector3(0, 5, 0);
        f.Steps(1);
        Assert.Equal("Exit:floor", ballLog.Lines[^1]);
        Assert.Equal("Exit:ball", floorLog.Lines[^1]);
    }

    [Fact]
    public void ColliderOnAChildObject_ReportsToTheChildAndToTheBodyObject()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var root = new GameObject(f.Scene, "root");
        root.Transform.Position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactLog>();
        var child = new GameObject("foot", root.Transform);
        // The sphere's lowest point is 0.5 + 0.25 = 0.75 below the root, which is the height at
        // which the body comes to rest.
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        child.AddComponent<SphereCollider>().Radius = 0.25f;
        var childLog = child.AddComponent<ContactLog>();
        f.Steps(60);

        // The body is on the root and the collider on the child, yet both logs must open with the
        // same enter.
        Assert.Equal("Enter:floor", rootLog.Lines[0]);
        Assert.Equal("Enter:floor", childLog.Lines[0]);
        Assert.Equal(0.75, rb.Position.Y, 0.02); // resting on the offset sphere
    }

    [Fact]
    public void DisabledCollider_StopsTouching_AndTouchesAgainWhenEnabled()
    {
        using var f = new PhysicsFixture();
        var (floor, _) = f.Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var (ball, rb, col) = f.Ball(new Vector3(0, 0.5f, 0));
        var log = ball.AddComponent<ContactLog>();
        f.Steps(10);
        Assert.Equal("Stay:floor", log.Lines[^1]);

        col.Enabled = false;
        int heard = log.Lines.Count;
        f.Steps(5);
        Assert.Equal(heard, log.Lines.Count);          // the side that left hears nothing more
        Assert.Equal("Exit:ball", floorLog.Lines[^1]); // the side that stays is told
        Assert.True(rb.Position.Y < 0.45f); // nothing holds it up
        // A disabled collider also leaves its body's list, so the body falls with no shape at all.
        Assert.Empty(rb.AttachedColliders);

        // The body has sunk by now, so it is put back above the floor with its fall stopped before
        // the collider returns; otherwise the contact would begin inside the floor.
        rb.Position = new Vector3(0, 0.6f, 0);
        rb.Velocity = Vector3.Zero;
        col.Enabled = true;
        f.Steps(10);
        Assert.Equal("Stay:floor", log.Lines[^1]);
        Assert.Equal(0.5, rb.Position.Y, 0.02);
    }

    [Fact]
    public void IgnoredLayersAndPairs_PassThroughEachOther()
    {
        using var f = new PhysicsFixture();
        var (floor, floorCol) = f.Floor();
        var (a, _, _) = f.Ball(new Vector3(-2, 1, 0), name: "a");
        var (b, _, bCol) = f.Ball(new Vector3(2, 1, 0), name: "b");
        var (c, _, _) = f.Ball(new Vector3(0, 1, 3), name: "c");
        a.Layer = 3;
        // "a" is exempt by layer and "b" by its collider pair, while "c" has neither exemption and
        // must still land, which shows that the rules reach no further than what they name.
        f.World.IgnoreLayerCollision(3, 0);
        f.World.IgnoreCollision(bCol, floorCol);
        f.Steps(50);
        Assert.True(a.Transform.Position.Y < -1f);
        Assert.True(b.Transform.Position.Y < -1f);
        Assert.Equal(0.5f, c.Transform.Position.Y, 1);

        // Passing false lifts the exemption for the pair again.
        f.World.IgnoreCollision(bCol, floorCol, false);
        Assert.False(f.World.GetIgnoreCollision(bCol, floorCol));
        // The layers are asked for in the reverse order of the call above, so the rule has to hold
        // both ways round.
        Assert.True(f.World.GetIgnoreLayerCollision(0, 3));
    }
}
