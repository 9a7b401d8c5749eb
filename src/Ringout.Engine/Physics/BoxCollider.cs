/*
 * Serves a box collider in two ways: it gives the physics engine dimensions and shapes, and it
 * answers nearest-point and bounds queries straight from the current transform. The Size setter
 * just stores the value and marks the geometry dirty, so queries see a new size at once, while an
 * existing engine shape keeps its old one until ResizeShape runs.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ringout.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents, local space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = Mathx.VMath.Sanitized(value); MarkGeometryDirty(); }
    }

    internal override void GetShapeDims(Vector3 absScale, out Vector3 dims, out Quaternion axisRotation)
    {
        // Taking absolute values makes a negative size act like its positive twin: size (2, 0, -3)
        // at scale 1 gives (2, 0.0001, 3).
        var s = JitterMath.Abs(size) * absScale;
        dims = new Vector3(JitterMath.Positive(s.X), JitterMath.Positive(s.Y), JitterMath.Positive(s.Z));
        axisRotation = Quaternion.Identity;
    }

    internal override RigidBodyShape CreateShape(Vector3 dims, bool tagged) =>
        tagged ? new ColliderBoxShape(this, dims.ToJ()) : new BoxShape(dims.ToJ());

    internal override void ResizeShape(RigidBodyShape shape, Vector3 dims)
    {
        var box = (BoxShape)shape;
        var size = dims.ToJ();
        if (box.Size != size) box.Size = size;
    }

    private Vector3 WorldHalfExtents => JitterMath.Abs(size) * AbsScale * 0.5f;

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = WorldCenter;
        var rot = Transform.Rotation;
        // The conjugate undoes the rotation, so the clamp works along the box's own axes.
        var local = Vector3.Transform(position - c, Quaternion.Conjugate(rot));
        var h = WorldHalfExtents;
        var clamped = Vector3.Clamp(local, -h, h);
        if (clamped == local) return position;
        return c + Vector3.Transform(clamped, rot);
    }

    public override Bounds Bounds
    {
        get
        {
            var rot = Transform.Rotation;
            var h = WorldHalfExtents;
            // Sums how far each rotated half-axis reaches along the world axes; half extents of 1
            // turned 45 degrees about Y reach about 1.41 in X and Z.
            var e = Vector3.Abs(Vector3.Transform(new Vector3(h.X, 0, 0), rot))
                  + Vector3.Abs(Vector3.Transform(new Vector3(0, h.Y, 0), rot))
                  + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, h.Z), rot));
            return new Bounds(WorldCenter, e * 2f);
        }
    }
}
