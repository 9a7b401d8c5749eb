using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ringout.Engine.Physics;

/// <summary>
/// The world's colliders and the engine shapes they are given: each sits on its nearest simulated
/// body, or on a static body of its own; colliders wait here to be (re)attached when the bodies
/// above them change, and a collider switched off keeps its shape and static body for next time.
/// </summary>
internal sealed class ColliderTable(PhysicsWorld world)
{
    private readonly List<Collider> all = new();
    private readonly List<Collider> pendingResolve = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private int nextId = 1;

    public int Count => all.Count;

    /// <summary>Brings every collider whose size, centre, scale or place changed up to date.</summary>
    public void SyncGeometry()
    {
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.shape != null && (c.geometryDirty || c.Transform.Version != c.syncedVersion)) UpdateGeometry(c);
        }
    }

    /// <summary>Takes the shapes of <paramref name="rb"/>'s colliders off its engine body <paramref name="jb"/>
    /// (which drops their contacts), keeping them for next time; the colliders wait for a new place.</summary>
    public void DropFromBody(Rigidbody rb, JRigidBody jb)
    {
        if (rb.colliders == null) return;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            var shape = c.shape;
            if (shape != null)
            {
                shapeOwners.Remove(shape.ShapeId);
                if (!world.IsDisposed && shape.RigidBody == jb) jb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                c.spareShape = shape;
            }
            c.shape = null;
            c.owner = null;
            if (c.inWorld) QueueResolve(c);
        }
        rb.colliders.Clear();
    }

    /// <summary>A shape for <paramref name="c"/> as it will sit on <paramref name="rb"/>.</summary>
    public static RigidBodyShape BuildShapeFor(Collider c, Rigidbody rb)
    {
        ComputePose(c, rb, out var pose, out _, out _);
        return BuildShape(c, pose);
    }

    /// <summary>The engine's memory is gone: nothing may reach its shapes or bodies any more.</summary>
    public void Forget()
    {
        foreach (var c in all)
        {
            c.shape = null;
            c.spareShape = null;
            c.spareStaticBody = null;
            c.owner = null;
            c.staticBody = null;
            c.inWorld = false;
        }
        all.Clear();
        pendingResolve.Clear();
        shapeOwners.Clear();
    }

    public void Add(Collider c)
    {
        if (c.id == 0) c.id = nextId++;
        c.inWorld = true;
        all.Add(c);
        QueueResolve(c);
    }

    public void Remove(Collider c)
    {
        if (!c.inWorld) return;
        c.inWorld = false;
        all.Remove(c);
        Detach(c);
    }

    /// <summary>The collider is gone for good: its parked static body leaves the world.</summary>
    public void Release(Collider c)
    {
        Remove(c);
        var spare = c.spareStaticBody;
        c.spareStaticBody = null;
        c.spareShape = null;
        if (spare != null && !world.IsDisposed && c.world == world) world.World.Remove(spare);
    }

    public int EnsureId(Collider c)
    {
        if (c.id == 0) c.id = nextId++;
        return c.id;
    }

    public void QueueResolve(Collider c)
    {
        if (c.resolveQueued) return;
        c.resolveQueued = true;
        pendingResolve.Add(c);
    }

    /// <summary>Attaches every collider waiting for it to its nearest simulated body, or makes it static.</summary>
    public void ResolveAttachments()
    {
        if (pendingResolve.Count == 0) return;
        for (int i = 0; i < pendingResolve.Count; i++)
        {
            var c = pendingResolve[i];
            c.resolveQueued = false;
            if (!c.inWorld) continue;
            var want = FindOwner(c.Transform);
            if (c.shape != null && c.owner == want) continue;
            Detach(c);
            Attach(c, want);
        }
        pendingResolve.Clear();
    }

    private static Rigidbody? FindOwner(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
        {
            var rb = PhysicsWorld.SimulatedBodyOn(x.GameObject);
            if (rb != null) return rb;
        }
        return null;
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        ComputePose(c, rb, out var pose, out var bodyPos, out var bodyRot);
        var shape = TakeShape(c, pose);
        c.builtPose = pose;
        c.shape = shape;
        c.owner = rb;
        if (rb != null)
        {
            rb.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            (rb.colliders ??= new List<Collider>()).Add(c);
            rb.massDirty = true;
        }
        else
        {
            var sb = c.spareStaticBody ?? world.CreateParkedBody(c);
            c.spareStaticBody = null;
            sb.Position = bodyPos.ToJ();
            sb.Orientation = bodyRot.ToJ();
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.staticBody = sb;
        }
        shapeOwners[shape.ShapeId] = c;
        c.syncedVersion = c.Transform.Version;
        c.geometryDirty = false;
    }

    private void Detach(Collider c)
    {
        var shape = c.shape;
        if (shape == null) return;
        shapeOwners.Remove(shape.ShapeId);
        if (c.staticBody != null)
        {
            // The static body is kept, empty, for the collider's next time as a static one.
            if (!world.IsDisposed)
            {
                c.staticBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                c.spareStaticBody = c.staticBody;
            }
            c.staticBody = null;
        }
        else if (c.owner != null)
        {
            var jb = c.owner.body;
            if (jb != null && shape.RigidBody == jb) jb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.owner.colliders?.Remove(c);
            c.owner.massDirty = true;
        }
        if (!world.IsDisposed && shape.RigidBody == null) c.spareShape = shape;
        c.shape = null;
        c.owner = null;
    }

    /// <summary>
    /// Where the shape sits: for a body collider, relative to the body (walking the local poses up
    /// to the body, so our own writes of the body pose cannot disturb it); for a static collider,
    /// the collider's own world pose. Returns false when the collider no longer belongs to its
    /// body (moved elsewhere in the hierarchy, or a nearer body is now in between).
    /// </summary>
    private static bool ComputePose(Collider c, Rigidbody? rb, out ShapePose pose, out Vector3 bodyPos, out Quaternion bodyRot)
    {
        var tr = c.Transform;
        c.GetShapeDims(c.AbsScale, out var dims, out var axisRotation);
        pose.Dims = dims;
        bool valid = true;
        if (rb == null)
        {
            bodyPos = tr.Position;
            bodyRot = tr.Rotation;
            pose.Translation = c.Center * tr.LossyScale;
            pose.Rotation = axisRotation;
            return true;
        }
        bodyPos = default;
        bodyRot = Quaternion.Identity;
        var target = rb.Transform;
        var p = c.Center;
        var q = Quaternion.Identity;
        var t = tr;
        while (t != target)
        {
            if (t == null)
            {
                valid = false;
                break;
            }
            if (PhysicsWorld.SimulatedBodyOn(t.GameObject) != null) valid = false;
            p = Vector3.Transform(p * t.LocalScale, t.LocalRotation) + t.LocalPosition;
            q = t.LocalRotation * q;
            t = t.Parent;
        }
        if (valid) p *= target.LossyScale;
        pose.Translation = p;
        pose.Rotation = JitterMath.IsIdentity(q) ? axisRotation : Quaternion.Normalize(q * axisRotation);
        return valid;
    }

    /// <summary>The collider's kept shape reshaped to <paramref name="pose"/> when it is of the
    /// right kind, else a new one.</summary>
    private static RigidBodyShape TakeShape(Collider c, in ShapePose pose)
    {
        var spare = c.spareShape;
        c.spareShape = null;
        if (spare != null && spare.RigidBody == null && Reshape(c, spare, pose)) return spare;
        return BuildShape(c, pose);
    }

    /// <summary>Gives a shape that is on no body the size and place of <paramref name="pose"/>;
    /// false when the pose needs the other kind (with or without an offset from the body).</summary>
    private static bool Reshape(Collider c, RigidBodyShape shape, in ShapePose pose)
    {
        if (shape is ColliderTransformedShape ts)
        {
            if (!pose.NeedsTransform) return false;
            c.ResizeShape(ts.OriginalShape, pose.Dims);
            ts.Translation = pose.Translation.ToJ();
            ts.Transformation = JMatrix.CreateFromQuaternion(pose.Rotation.ToJ());
            return true;
        }
        if (pose.NeedsTransform) return false;
        c.ResizeShape(shape, pose.Dims);
        return true;
    }

    private static RigidBodyShape BuildShape(Collider c, in ShapePose pose)
    {
        if (!pose.NeedsTransform) return c.CreateShape(pose.Dims, tagged: true);
        var inner = c.CreateShape(pose.Dims, tagged: false);
        return new ColliderTransformedShape(c, inner, pose.Translation.ToJ(), JMatrix.CreateFromQuaternion(pose.Rotation.ToJ()));
    }

    private void UpdateGeometry(Collider c)
    {
        var rb = c.owner;
        if (rb == null && c.staticBody != null && FindOwner(c.Transform) != null)
        {
            // A static collider moved under a body: it joins the body.
            Detach(c);
            QueueResolve(c);
            return;
        }
        if (!ComputePose(c, rb, out var pose, out var bodyPos, out var bodyRot))
        {
            Detach(c);
            QueueResolve(c);
            return;
        }
        if (c.staticBody != null)
        {
            var sb = c.staticBody;
            if (sb.Position.ToV() != bodyPos) sb.Position = bodyPos.ToJ();
            if (sb.Orientation.ToQ() != bodyRot) sb.Orientation = bodyRot.ToJ();
        }
        if (!pose.Equals(c.builtPose))
        {
            var old = c.shape!;
            if (pose.Dims == c.builtPose.Dims && pose.NeedsTransform && old is ColliderTransformedShape ts)
            {
                // Only its place on the body changed: move the shape in place.
                ts.Translation = pose.Translation.ToJ();
                ts.Transformation = JMatrix.CreateFromQuaternion(pose.Rotation.ToJ());
            }
            else
            {
                // Off the body, resized (or replaced when it must change kind), and back on:
                // the broad phase sees the new size and no contact of the old one survives.
                var host = c.staticBody ?? rb!.body!;
                shapeOwners.Remove(old.ShapeId);
                host.RemoveShape(old, MassInertiaUpdateMode.Preserve);
                var shape = Reshape(c, old, pose) ? old : BuildShape(c, pose);
                host.AddShape(shape, MassInertiaUpdateMode.Preserve);
                shapeOwners[shape.ShapeId] = c;
                c.shape = shape;
            }
            c.builtPose = pose;
            if (rb != null) rb.massDirty = true;
        }
        c.syncedVersion = c.Transform.Version;
        c.geometryDirty = false;
    }

    public Collider? ColliderOf(ulong shapeId) => shapeOwners.TryGetValue(shapeId, out var c) ? c : null;
}
