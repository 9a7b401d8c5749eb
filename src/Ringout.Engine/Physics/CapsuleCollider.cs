/*
 * Turns radius, height and direction into an engine capsule, and answers nearest-point and bounds
 * queries from the live transform. Both paths take their radius and height from Scaled, so they
 * follow the same scale rules. The engine shape is built along Y and turned by an axis rotation
 * for X or Z, while queries use a world-space segment between the cap centres.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ringout.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is the full length
/// including both caps, along the local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// The scale along that axis scales the height; the larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        // NaN and infinity become 0, and a negative radius loses its sign.
        set { radius = float.IsFinite(value) ? MathF.Abs(value) : 0f; MarkGeometryDirty(); }
    }

    public float Height
    {
        get => height;
        set { height = float.IsFinite(value) ? MathF.Abs(value) : 0f; MarkGeometryDirty(); }
    }

    /// <summary>The local axis the capsule lies along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => direction;
        set { direction = Math.Clamp(value, 0, 2); MarkGeometryDirty(); }
    }

    /// <summary>
    /// These turn the shape's own Y axis onto +X and +Z respectively.
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private Vector3 LocalAxis => direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    private void Scaled(Vector3 absScale, out float r, out float h)
    {
        float axisScale, sideScale;
        switch (direction)
        {
            case 0: axisScale = absScale.X; sideScale = MathF.Max(absScale.Y, absScale.Z); break;
            case 2: axisScale = absScale.Z; sideScale = MathF.Max(absScale.X, absScale.Y); break;
            default: axisScale = absScale.Y; sideScale = MathF.Max(absScale.X, absScale.Z); break;
        }
        r = radius * sideScale;
        // The height can't drop below the two caps: radius 0.5 and height 2 along Y at scale (3,
        // 1, 1) give r = 1.5 and h = 3, a plain sphere.
        h = MathF.Max(height * axisScale, 2f * r);
    }

    internal override void GetShapeDims(Vector3 absScale, out Vector3 dims, out Quaternion axisRotation)
    {
        Scaled(absScale, out float r, out float h);
        // The second value is the length between cap centres, so radius 0.5 and height 2 at scale
        // 1 give (0.5, 1, 0). It may be zero, unlike the radius.
        dims = new Vector3(JitterMath.Positive(r), MathF.Max(0f, h - 2f * r), 0);
        axisRotation = direction switch { 0 => AlongX, 2 => AlongZ, _ => Quaternion.Identity };
    }

    internal override RigidBodyShape CreateShape(Vector3 dims, bool tagged) =>
        tagged ? new ColliderCapsuleShape(this, dims.X, dims.Y) : new CapsuleShape(dims.X, dims.Y);

    internal override void ResizeShape(RigidBodyShape shape, Vector3 dims)
    {
        var capsule = (CapsuleShape)shape;
        if (capsule.Radius != dims.X) capsule.Radius = dims.X;
        if (capsule.Length != dims.Y) capsule.Length = dims.Y;
    }

    /// <summary>The segment between the centres of the two caps, in world space, and the radius.</summary>
    private void WorldSegment(out Vector3 a, out Vector3 b, out float r)
    {
        Scaled(AbsScale, out r, out float h);
        var c = WorldCenter;
        var axis = Vector3.Transform(LocalAxis, Transform.Rotation);
        // Scaled keeps h at 2r or more, so this factor isn't negative; at zero both ends meet at
        // the centre.
        var half = axis * (h * 0.5f - r);
        a = c - half;
        b = c + half;
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        WorldSegment(out var a, out var b, out float r);
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // For a sphere the segment has no length, so t stays 0 and the division by zero is
        // avoided.
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(position - a, ab) / len2, 0f, 1f) : 0f;
        var q = a + ab * t;
        var d = position - q;
        float len = d.Length();
        if (len <= r) return position;
        // Here len is greater than r, so the division holds; with r = 0.5 and a point 2 away from
        // q, the offset is scaled by 0.25.
        return q + d * (r / len);
    }

    public override Bounds Bounds
    {
        get
        {
            WorldSegment(out var a, out var b, out float r);
            var rr = new Vector3(r);
            // The caps are spheres, so growing the segment's box by r on all sides fits at any
            // rotation.
            return Bounds.FromMinMax(Vector3.Min(a, b) - rr, Vector3.Max(a, b) + rr);
        }
    }
}
