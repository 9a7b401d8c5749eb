using System.Numerics;
using Ringout.Engine.Physics;

namespace Ringout.Engine.Navigation;

/// <summary>Lets an agent steer the object's rigid body: it writes only the horizontal velocity,
/// so gravity and pushes keep their share.</summary>
public sealed class RigidbodyNavBody : INavBody
{
    public RigidbodyNavBody(Rigidbody body) => Body = body ?? throw new ArgumentNullException(nameof(body));

    public Rigidbody Body { get; }

    /// <summary>A steering adapter for the object's rigid body, or null when it has none.</summary>
    public static INavBody? For(GameObject obj)
    {
        var rb = obj.GetComponent<Rigidbody>();
        return rb != null ? new RigidbodyNavBody(rb) : null;
    }

    public Vector3 Position { get => Body.Position; set => Body.Position = value; }

    public Quaternion Rotation { get => Body.Rotation; set => Body.Rotation = value; }

    public Vector3 Velocity => Body.Velocity;

    public void SetHorizontalVelocity(float x, float z)
    {
        if (Body.IsKinematic) return;
        var v = Body.Velocity;
        Body.Velocity = new Vector3(x, v.Y, z);
    }
}
