/*
 * Checks the geometry of box, sphere and capsule colliders and the world queries that run against
 * them: closest points, bounds, ray casts, sphere casts and overlaps. Each test builds its own
 * PhysicsFixture, which supplies the scene and physics world and is disposed at the end of the
 * test. Make supplies the three sample shapes for the parameterised tests, whose expected numbers
 * depend on the sizes, turn and scale set there. The later tests change size, scale, parent or
 * pose at run time and check that queries and resting heights follow, several of them without a
 * physics step in between.
 */
using System.Numerics;
using Ringout.Engine.Mathx;
using Ringout.Engine.Physics;

namespace Ringout.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// The names select a shape in Make. The third capsule case is worked from the cap centre (0,
    /// 0, -1.5): the query lies (3, 0, -4) away, a distance of 5, so the direction is (0.6, 0,
    /// -0.8) and half a unit along it gives (0.3, 0, -1.9).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPointCases => new()
    {
        // shape, query point, expected closest point
        { "box", new Vector3(5, 0, 0), new Vector3(4, 0, 0) },       // box 2 × 2 × 8 yawed 90°: its long side lies along X
        { "box", new Vector3(0, 0, 5), new Vector3(0, 0, 1) },
        { "box", new Vector3(10, 3, 0), new Vector3(4, 1, 0) },
        { "box", new Vector3(0.5f, 0.2f, 0.1f), new Vector3(0.5f, 0.2f, 0.1f) }, // inside: itself
        { "sphere", new Vector3(0, 10, 0), new Vector3(0, 1, 0) },   // radius 0.5 scaled by 2
        { "sphere", new Vector3(0.3f, 0.3f, 0), new Vector3(0.3f, 0.3f, 0) },
        { "capsule", new Vector3(0, 0, 10), new Vector3(0, 0, 2) },  // along Z, height 4, radius 0.5
        { "capsule", new Vector3(3, 0, 1), new Vector3(0.5f, 0, 1) },
        { "capsule", new Vector3(3, 0, -5.5f), new Vector3(0.5f * 0.6f, 0, -1.5f - 0.5f * 0.8f) }, // off the cap's centre
        { "capsule", new Vector3(0.1f, 0.1f, 1.7f), new Vector3(0.1f, 0.1f, 1.7f) },
    };

    /// <summary>
    /// Any name other than "box" or "sphere" yields the capsule. The name also becomes the object's
    /// name, which the ray cast test compares with the collider it hit.
    /// </summary>
    private static Collider Make(PhysicsFixture f, string shape)
    {
        var go = new GameObject(f.Scene, shape);
        switch (shape)
        {
            case "box":
                // The quarter turn swaps the X and Z sizes, so the world half extents become (4,
                // 1, 1).
                go.Transform.Rotation = VMath.Yaw(90);
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(2, 2, 8);
                return box;
            case "sphere":
                // Only Y is scaled, yet the tests expect a radius of 1 along X too: the sphere
                // stays round and takes the largest axis scale.
                go.Transform.LocalScale = new Vector3(1, 2, 1);
                return go.AddComponent<SphereCollider>();
            default:
                var cap = go.AddComponent<CapsuleCollider>();
                // Axis 2 is Z. With height 4 and radius 0.5 the cap centres lie at z = -1.5 and
                // 1.5, and the tips at -2 and 2.
                cap.Direction = 2;
                cap.Height = 4;
                return cap;
        }
    }

    [Theory]
    [MemberData(nameof(ClosestPointCases))]
    public void ClosestPoint_IsExactForEachShape(string shape, Vector3 query, Vector3 expected)
    {
        using var f = new PhysicsFixture();
        var c = Make(f, shape);
        var p = c.ClosestPoint(query);
        Assert.True(Vector3.Distance(expected, p) < 1e-4f, $"{shape}: {p} instead of {expected}");
    }

    [Theory]
    [InlineData("box", 4f, 1f, 1f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("capsule", 0.5f, 0.5f, 2f)]
    public void Bounds_EncloseTheShapeInWorldSpace(string shape, float ex, float ey, float ez)
    {
        using var f = new PhysicsFixture();
        var c = Make(f, shape);
        // The object moves after its collider was added and no step runs, so Bounds has to follow
        // the transform's present position.
        c.Transform.Position += new Vector3(10, 0, 0);
        var b = c.Bounds;
        Assert.Equal(new Vector3(10, 0, 0), Round(b.Center));
        Assert.Equal(new Vector3(ex, ey, ez), Round(b.Extents));
    }

    [Theory]
    [InlineData("box", 4f)]
    [InlineData("sphere", 1f)]
    [InlineData("capsule", 0.5f)]
    public void Raycast_AgreesWithTheShapeTheColliderDescribes(string shape, float expectedDistanceFromCentre)
    {
        using var f = new PhysicsFixture();
        Make(f, shape);
        // The ray runs from x = 20 back toward the origin, so the box face at x = 4 gives a
        // distance of 16, the sphere 19 and the capsule 19.5. The normal points back along +X to
        // the ray's start.
        Assert.True(f.World.Raycast(new Vector3(20, 0, 0), -Vector3.UnitX, out var hit));
        Assert.Equal(20f - expectedDistanceFromCentre, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.X, 3);
        Assert.Equal(shape, hit.Collider.Name);
    }

    /// <summary>
    /// Rounding to three decimals removes the float error that the quarter turn leaves, so vectors
    /// can be compared with exact equality.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void Raycast_ReportsTheNearestHit_SkipsWhatItStartsIn_AndHonoursLayersAndTriggers()
    {
        using var f = new PhysicsFixture();
        var (near, _) = f.Box(new Vector3(0, 0, 5), Vector3.One, "near");
        var (far, _) = f.Box(new Vector3(0, 0, 10), Vector3.One, "far");
        var (zone, zoneCol) = f.Box(new Vector3(0, 0, 2), Vector3.One, "zone");
        zoneCol.IsTrigger = true;

        // Without a trigger argument the query counts triggers, so the zone, whose face is at z =
        // 1.5, is hit before "near" at 4.5.
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(zone, hit.Collider.GameObject);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(near, hit.Collider.GameObject);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 4);
        Assert.Equal(4.5f, hit.Distance, 4);

        // The reach of 4 ends before the face of "near" at 4.5, and the zone is ignored, so
        // nothing is hit.
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f, triggers: QueryTriggerInteraction.Ignore));
        Assert.True(f.World.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out hit, 100f)); // starts inside "near"
        Assert.Same(far, hit.Collider.GameObject);

        near.Layer = 4;
        // The mask has every bit set except bit 4, which leaves out "near" on its new layer and
        // lets the ray go on to "far".
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, ~(1 << 4), QueryTriggerInteraction.Ignore));
        Assert.Same(far, hit.Collider.GameObject);
    }

    [Fact]
    public void SphereCast_StopsAtTheFirstSurfaceTheSphereMeets()
    {
        using var f = new PhysicsFixture();
        var (wall, _) = f.Box(new Vector3(0, 0, 6), new Vector3(4, 4, 1), "wall");
        var (beside, _) = f.Box(new Vector3(0.9f, 0, 3), new Vector3(1, 1, 1), "beside"); // its edge x = 0.4: a ray along x = 0 misses it
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var rayHit, 20f));
        Assert.Same(wall, rayHit.Collider.GameObject);

        // A sphere of radius 0.5 meets the edge (0.4, y, 2.5) when its centre is 0.3 short of it.
        Assert.True(f.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(beside, hit.Collider.GameObject);
        // The edge is 0.4 to the side, so the centre stops √(0.5² - 0.4²) = 0.3 before z = 2.5,
        // which is a distance of 2.2.
        Assert.Equal(2.2f, hit.Distance, 2);
        Assert.True(Vector3.Distance(new Vector3(0.4f, hit.Point.Y, 2.5f), hit.Point) < 0.02f, $"point {hit.Point}");
        // The normal runs from the contact point to the sphere's centre: (-0.4, 0, -0.3) divided
        // by the radius 0.5.
        Assert.True(Vector3.Distance(new Vector3(-0.8f, 0, -0.6f), hit.Normal) < 0.05f, $"normal {hit.Normal}");

        // A reach of 2 ends short of the 2.2 at which the sphere would first touch.
        Assert.False(f.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 2f));
    }

    [Fact]
    public void OverlapSphere_FindsTouchedCollidersInColliderOrder_WithTriggersByChoice()
    {
        using var f = new PhysicsFixture();
        var (a, _) = f.Box(new Vector3(2.4f, 0, 0), Vector3.One, "a");       // nearest face at 1.9
        var (b, _) = f.Box(new Vector3(0, 0, -2.6f), Vector3.One, "b");      // nearest face at 2.1: outside
        var (c, _, _) = f.Ball(new Vector3(0, 1.5f, 0), gravity: false, name: "c"); // surface at 1.0
        var (zone, zoneCol) = f.Box(new Vector3(-1, 0, 0), Vector3.One, "zone");
        zoneCol.IsTrigger = true;
        var (corner, _) = f.Box(new Vector3(1.9f, 1.9f, 0), Vector3.One, "corner"); // corner at (1.4, 1.4): 1.98 away

        var results = new List<Collider>();
        // The results come in the order the boxes and the ball were created, not by distance:
        // "zone" is nearest but stands third.
        int n = f.World.OverlapSphere(Vector3.Zero, 2f, results);
        Assert.Equal(new[] { "a", "c", "zone", "corner" }, results.Select(r => r.Name));
        Assert.Equal(4, n);

        // The same list is passed again without being cleared, so the query must replace its
        // contents rather than append to them.
        f.World.OverlapSphere(Vector3.Zero, 2f, results, triggers: QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "a", "c", "corner" }, results.Select(r => r.Name));

        c.SetActive(false);
        // No step runs after the deactivation; the query itself has to leave "c" out at once.
        f.World.OverlapSphere(Vector3.Zero, 2f, results, triggers: QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "a", "corner" }, results.Select(r => r.Name));
        // "b" takes part only through its absence from the result lists.
        _ = b;
    }

    [Fact]
    public void ResizingAColliderAtRunTime_RebuildsItsShape()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (_, rb, col) = f.Ball(new Vector3(0, 0.5f, 0));
        f.Steps(30);
        Assert.Equal(0.5, rb.Position.Y, 0.02);

        col.Radius = 1.5f;
        // The grown ball starts sunk one unit into the floor, and the steps give the solver time
        // to push it up to its new resting height.
        f.Steps(60);
        Assert.Equal(1.5, rb.Position.Y, 0.03);

        var (box, boxCol) = f.Box(new Vector3(5, 0, 0), Vector3.One, "wall");
        // With width 4 around x = 5 the face moves to x = 7, 3 away from the ray's start; the
        // scale of 0.5 below brings it back to x = 6, 4 away. Neither change is followed by a
        // step.
        boxCol.Size = new Vector3(4, 1, 1);
        Assert.True(f.World.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var hit));
        Assert.Equal(3f, hit.Distance, 3);
        box.Transform.LocalScale = new Vector3(0.5f, 1, 1);
        Assert.True(f.World.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out hit));
        Assert.Equal(4f, hit.Distance, 3);
    }

    [Fact]
    public void ScaledObject_RestsOnItsScaledShape()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var parent = new GameObject(f.Scene, "scaled");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var (ball, rb, _) = f.Ball(new Vector3(0, 3, 0));
        // Passing false keeps the local values, so the ball takes on the parent's scale of 2. Its
        // world position is affected as well and is therefore set again on the next line.
        ball.Transform.SetParent(parent.Transform, false);
        ball.Transform.Position = new Vector3(0, 3, 0);
        f.Steps(80);
        Assert.Equal(1.0, rb.Position.Y, 0.03); // radius 0.5 at world scale 2
    }

    [Fact]
    public void ColliderAddedBeforeItsBody_AndSeveralColliders_MoveWithTheBody()
    {
        using var f = new PhysicsFixture();
        var go = new GameObject(f.Scene, "dumbbell");
        go.Transform.Position = new Vector3(0, 5, 0);
        go.AddComponent<SphereCollider>().Radius = 0.25f;
        var end = new GameObject("end", go.Transform);
        end.Transform.LocalPosition = new Vector3(2, 0, 0);
        end.AddComponent<SphereCollider>().Radius = 0.25f;
        var rb = go.AddComponent<Rigidbody>(); // after the colliders: they join it
        rb.UseGravity = false;
        // Without drag or gravity the turn keeps its rate and the body its height, so the end
        // position can be worked out exactly.
        rb.AngularDrag = 0;
        Assert.Same(rb, end.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Equal(2, rb.AttachedColliders.Count);

        // Fifty steps of 0.02 s make one second, hence a quarter turn. The expected place (0, 5,
        // -2) also shows that the body turns about its own origin; a turn about the midpoint
        // between the spheres would leave the end at (1, 5, -1).
        rb.AddTorque(new Vector3(0, MathF.PI / 2f, 0), ForceMode.VelocityChange); // a quarter turn per second
        f.Steps(50);
        // A positive yaw turns +X toward -Z; the far sphere now sits at (0, 5, -2).
        Assert.True(Vector3.Distance(end.Transform.Position, new Vector3(0, 5, -2)) < 0.05f, $"end at {end.Transform.Position}");
        var results = new List<Collider>();
        // The query looks at the physics shape, so this proves that the collider moved too and not
        // just the transform.
        f.World.OverlapSphere(new Vector3(0, 5, -2), 0.1f, results);
        Assert.Equal(new[] { "end" }, results.Select(r => r.Name));
        Assert.True(f.World.Raycast(new Vector3(0, 5, -10), Vector3.UnitZ, out var hit));
        Assert.Same(end, hit.Collider.GameObject);
        // The ray starts at z = -10 and meets the sphere of radius 0.25 around z = -2 at z =
        // -2.25.
        Assert.Equal(7.75f, hit.Distance, 1);
    }

    [Fact]
    public void TriggerOnAMovingChild_FollowsItsPlaceOnTheBody()
    {
        // The tail's attack collider is turned under the body every physics step.
        using var f = new PhysicsFixture();
        var (body, rb, _) = f.Ball(new Vector3(0, 5, 0), gravity: false, name: "body");
        var arm = new GameObject("arm", body.Transform);
        var reach = new GameObject("reach", arm.Transform);
        reach.Transform.LocalPosition = new Vector3(0, 0, -2);
        var trig = reach.AddComponent<SphereCollider>();
        trig.IsTrigger = true;
        trig.Radius = 0.3f;
        var (_, targetCol) = f.Box(new Vector3(2, 5, 0), new Vector3(0.4f, 0.4f, 0.4f), "target");
        var log = reach.AddComponent<ContactLog>();
        // The trigger still sits at (0, 5, -2), well away from the target at x = 2, so the log
        // must stay empty.
        f.Steps(2);
        Assert.Empty(log.Lines);

        // Only the arm's transform turns while the body keeps its pose. This carries the trigger
        // to (2, 5, 0), onto the target, so its place relative to the body has to be refreshed.
        arm.Transform.LocalRotation = VMath.Yaw(-90); // -Z turns toward +X
        f.Steps(2);
        Assert.Equal("TriggerEnter:target", log.Lines[0]);
        Assert.Equal(new Vector3(0, 5, 0), Round(rb.Position)); // a trigger adds no push
        _ = targetCol;
    }
}
