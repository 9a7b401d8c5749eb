using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ringout.Engine.Physics;

/// <summary>
/// A shape attached to an object. With an active <see cref="Rigidbody"/> on the same object or
/// an ancestor it moves with the nearest such body (several colliders may share one body);
/// otherwise it is static. A trigger reports overlaps (OnTriggerEnter/Stay/Exit) instead of
/// colliding. Sizes follow the object's world scale; changing a size, the centre, the scale or
/// the collider's place under its body rebuilds the shape before the next physics step.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    // Runtime state owned by the physics world; a copy made by Instantiate starts clean.
    [NonCloned] internal PhysicsWorld? world;
    [NonCloned] internal int id;
    [NonCloned] internal bool inWorld;
    [NonCloned] internal bool resolveQueued;
    [NonCloned] internal bool geometryDirty;
    [NonCloned] internal int syncedVersion;
    [NonCloned] internal Rigidbody? owner;
    [NonCloned] internal JRigidBody? staticBody;
    [NonCloned] internal RigidBodyShape? shape;
    [NonCloned] internal ShapePose builtPose;
    // Kept while the collider is off or between bodies, and reshaped when it comes back, so
    // switching colliders allocates nothing once each has been built.
    [NonCloned] internal RigidBodyShape? spareShape;
    [NonCloned] internal JRigidBody? spareStaticBody;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Interlocked.Increment(ref switchCount);
            if (owner != null) owner.massDirty = true;
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = Mathx.VMath.Sanitized(value); MarkGeometryDirty(); }
    }

    /// <summary>The body this collider moves with, or null when it is static or inactive.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (inWorld && resolveQueued) world?.ResolveAttachments();
            return inWorld ? owner : null;
        }
    }

    /// <summary>The world-space box around the shape as the transform places it now.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of the shape nearest to <paramref name="position"/>; a point inside
    /// (or on) the shape is returned unchanged.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>Unique per world, in registration order; used to order contact events.</summary>
    public int ColliderId => id;

    /// <summary>Counts every collider switched on or off or turned into or out of a trigger,
    /// in any scene: while it stands still, no collider has started or stopped counting as solid.</summary>
    internal static int SwitchCount => Volatile.Read(ref switchCount);

    private static int switchCount;

    protected override void OnEnable()
    {
        Interlocked.Increment(ref switchCount);
        PhysicsWorld.Of(Scene).AddCollider(this);
    }

    protected override void OnDisable()
    {
        Interlocked.Increment(ref switchCount);
        world?.RemoveCollider(this);
    }

    protected override void OnDestroy() => world?.ReleaseCollider(this);

    protected void MarkGeometryDirty()
    {
        geometryDirty = true;
    }

    // ----- geometry, per shape kind -----

    /// <summary>Shape dimensions with the world scale applied, and the rotation from the shape's
    /// own frame into the collider's local frame (capsules lying along X or Z).</summary>
    internal abstract void GetShapeDims(Vector3 absScale, out Vector3 dims, out Quaternion axisRotation);

    /// <summary>A fresh engine shape of the given dimensions; tagged with this collider when
    /// <paramref name="tagged"/> (it is attached directly, not wrapped).</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 dims, bool tagged);

    /// <summary>Gives a shape made by <see cref="CreateShape"/> new dimensions (it must not be
    /// attached to a body meanwhile).</summary>
    internal abstract void ResizeShape(RigidBodyShape shape, Vector3 dims);

    internal Vector3 WorldCenter => Transform.TransformPoint(center);
    internal Vector3 AbsScale => JitterMath.Abs(Transform.LossyScale);
}

/// <summary>What a built shape was made from, to tell when it must be rebuilt.</summary>
internal struct ShapePose : IEquatable<ShapePose>
{
    public Vector3 Dims;
    public Vector3 Translation;
    public Quaternion Rotation;

    public readonly bool Equals(ShapePose o) => Dims == o.Dims && Translation == o.Translation && Rotation == o.Rotation;
    public override readonly bool Equals(object? obj) => obj is ShapePose p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(Dims, Translation, Rotation);
    public readonly bool NeedsTransform => Translation != Vector3.Zero || !JitterMath.IsIdentity(Rotation);
}

/// <summary>Engine shapes that know their collider, so filters and contacts can find it.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderTransformedShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>A contact point of a collision, in world space. The normal points from the other
/// collider toward this one; a negative separation is a penetration depth.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// What a collision call receives: the other collider (<see cref="Collider"/>), the receiving
/// side's own collider (<see cref="ThisCollider"/>), the other's object and body, and the contact
/// points. Instances are reused by the physics system; do not keep them after the call.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> contacts = new(4);

    public Collider Collider { get; internal set; } = null!;
    public Collider ThisCollider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other body's velocity minus this body's, both as they were before the step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Approximate total impulse the contact applied to this side during the step.</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount => contacts.Count;
    public ContactPoint GetContact(int index) => contacts[index];
    public IReadOnlyList<ContactPoint> Contacts => contacts;

    /// <summary>Copies the contact points into <paramref name="into"/> (cleared first).</summary>
    public int GetContacts(List<ContactPoint> into)
    {
        into.Clear();
        into.AddRange(contacts);
        return contacts.Count;
    }
}
