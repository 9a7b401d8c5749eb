using System.Numerics;

namespace Ringout.Engine.Physics;

/// <summary>
/// A shape attached to an object; with a <see cref="Rigidbody"/> on the same object or an
/// ancestor it moves with that body, otherwise it is static. A trigger reports overlaps
/// instead of colliding.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>The body this collider belongs to, if any.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }
}

/// <summary>A contact point of a collision, in world space.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// What a collision call receives: the other collider, its object and body, and the contact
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
    public Vector3 RelativeVelocity { get; internal set; }
    public Vector3 Impulse { get; internal set; }
    public int ContactCount => contacts.Count;
    public ContactPoint GetContact(int index) => contacts[index];
    public IReadOnlyList<ContactPoint> Contacts => contacts;
}

/// <summary>A rigid body placeholder; the physics system gives it its behaviour.</summary>
public partial class Rigidbody : Component
{
}
