/*
 * Gives a sphere to the physics world by packing its scaled radius into X of a dims vector, from
 * which shapes are created or resized, and answers closest-point and bounds queries from the same
 * radius and scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ringout.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest
/// axis of the world scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        // A negative radius keeps its magnitude; NaN or infinity becomes 0.
        set { radius = float.IsFinite(value) ? MathF.Abs(value) : 0f; MarkGeometryDirty(); }
    }

    private float WorldRadius => radius * JitterMath.MaxComponent(AbsScale);

    internal override void GetShapeDims(Vector3 absScale, out Vector3 dims, out Quaternion axisRotation)
    {
        // Radius 0.5 at scale (1, 3, 2) gives 1.5 in X; Y and Z stay unused.
        dims = new Vector3(JitterMath.Positive(radius * JitterMath.MaxComponent(absScale)), 0, 0);
        axisRotation = Quaternion.Identity;
    }

    internal override RigidBodyShape CreateShape(Vector3 dims, bool tagged) =>
        tagged ? new ColliderSphereShape(this, dims.X) : new SphereShape(dims.X);

    internal override void ResizeShape(RigidBodyShape shape, Vector3 dims)
    {
        var sphere = (SphereShape)shape;
        if (sphere.Radius != dims.X) sphere.Radius = dims.X;
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = WorldCenter;
        float r = WorldRadius;
        var d = position - c;
        float len = d.Length();
        // Points inside come back unchanged, which also keeps a zero length out of the division
        // below.
        if (len <= r) return position;
        return c + d * (r / len);
    }

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));
}
