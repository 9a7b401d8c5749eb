using System.Numerics;
using Ringout.Engine.Mathx;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ringout.Engine.Physics;

/// <summary>
/// A simulated body. Colliders on this object and below it (down to the next body) give it its
/// shape. Velocity and pose are read from the simulation; forces, impulses and velocity changes
/// requested between steps are queued and take effect at the start of the next physics step.
/// A dynamic body writes its pose to the transform after every step; moving the transform from
/// game code teleports the body; a kinematic body follows its transform (or
/// <see cref="MovePosition"/>). Deactivating the object takes the body out of the world; it comes
/// back at rest, where its transform is then. The engine body is kept meanwhile, so switching a
/// body off and on allocates nothing.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private float maxAngularVelocity = 7f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;

    [NonCloned] internal PhysicsWorld? world;
    [NonCloned] internal JRigidBody? body;
    // The engine body kept while this one is off, so switching it back on builds nothing.
    [NonCloned] internal JRigidBody? spareBody;
    [NonCloned] internal int id;
    [NonCloned] internal int syncedVersion;
    [NonCloned] internal int depth;
    [NonCloned] internal bool massDirty;
    [NonCloned] internal List<Collider>? colliders;
    [NonCloned] internal List<Joint>? joints;
    [NonCloned] internal Vector3 writtenPosition;
    [NonCloned] internal Quaternion writtenRotation;
    [NonCloned] internal Vector3 preStepVelocity;
    [NonCloned] internal float appliedLinearDamping = -1f;
    [NonCloned] internal float appliedAngularDamping = -1f;

    // Queued until the next step: mass-independent velocity changes and mass-dependent impulses.
    [NonCloned] internal Vector3 queuedVelocityChange;
    [NonCloned] internal Vector3 queuedImpulse;
    [NonCloned] internal Vector3 queuedAngularVelocityChange;
    [NonCloned] internal Vector3 queuedAngularImpulse;
    [NonCloned] internal bool hasQueued;

    [NonCloned] internal bool hasMoveTarget;
    [NonCloned] internal Vector3 movePosition;
    [NonCloned] internal Quaternion moveRotation;

    /// <summary>True while the body is part of the simulation (component enabled, object active).</summary>
    public bool IsSimulated => body != null;

    public float Mass
    {
        get => mass;
        set
        {
            float m = float.IsFinite(value) ? Math.Max(value, 1e-7f) : 1f;
            if (m == mass) return;
            mass = m;
            massDirty = true;
        }
    }

    /// <summary>Linear drag per second: each step removes Drag × step length of the velocity.</summary>
    public float Drag
    {
        get => drag;
        set => drag = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Spin is clamped to this many radians per second.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = float.IsFinite(value) ? Math.Max(0f, value) : 7f;
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body != null) body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved by its transform or <see cref="MovePosition"/>, pushes
    /// dynamic bodies and ignores forces.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            hasMoveTarget = false;
            ClearQueue();
            if (body != null) world!.ApplyMotionType(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body != null) body.AllowedMotion = PhysicsWorld.ToMotionAxes(value);
        }
    }

    /// <summary>Freezes all three rotation axes (or frees them).</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Linear velocity. Setting it takes effect at once; a kinematic body ignores it.</summary>
    public Vector3 Velocity
    {
        get => body != null ? body.Velocity.ToV() : Vector3.Zero;
        set
        {
            if (body == null || isKinematic) return;
            body.Velocity = VMath.Sanitized(value).ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? body.AngularVelocity.ToV() : Vector3.Zero;
        set
        {
            if (body == null || isKinematic) return;
            body.AngularVelocity = VMath.ClampMagnitude(VMath.Sanitized(value), maxAngularVelocity).ToJ();
        }
    }

    /// <summary>The body's position (its transform's position while it is not simulated).
    /// Setting it teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get => body != null ? body.Position.ToV() : Transform.Position;
        set
        {
            value = VMath.Sanitized(value);
            Transform.Position = value;
            if (body != null) world!.TeleportFromTransform(this);
        }
    }

    /// <summary>The body's rotation; setting it teleports the body and its transform.</summary>
    public Quaternion Rotation
    {
        get => body != null ? body.Orientation.ToQ() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (body != null) world!.TeleportFromTransform(this);
        }
    }

    public Vector3 WorldCenterOfMass => Position;

    /// <summary>Bodies never sleep in this world.</summary>
    public bool IsSleeping => false;
    public void Sleep() { }
    public void WakeUp() { }

    /// <summary>The colliders currently giving this body its shape.</summary>
    public IReadOnlyList<Collider> AttachedColliders => (IReadOnlyList<Collider>?)colliders ?? Array.Empty<Collider>();

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next step
    /// (pushing what is in the way); a dynamic body is teleported.</summary>
    public void MovePosition(Vector3 position)
    {
        position = VMath.Sanitized(position);
        if (!isKinematic || body == null)
        {
            Position = position;
            return;
        }
        if (!hasMoveTarget) moveRotation = body.Orientation.ToQ();
        movePosition = position;
        hasMoveTarget = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step; a
    /// dynamic body is teleported.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        float len = rotation.Length();
        if (!float.IsFinite(len) || len < 1e-6f) return;
        if (!isKinematic || body == null)
        {
            Rotation = rotation;
            return;
        }
        if (!hasMoveTarget) movePosition = body.Position.ToV();
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveTarget = true;
    }

    /// <summary>Queues a force for the next step (see <see cref="ForceMode"/>). Ignored by
    /// kinematic and inactive bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body == null || isKinematic || !VMath.IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: queuedImpulse += force * GameClock.FixedDeltaTime; break;
            case ForceMode.Impulse: queuedImpulse += force; break;
            case ForceMode.VelocityChange: queuedVelocityChange += force; break;
            case ForceMode.Acceleration: queuedVelocityChange += force * GameClock.FixedDeltaTime; break;
        }
        hasQueued = true;
    }

    /// <summary>Queues a torque for the next step; Impulse and Force go through the inertia,
    /// VelocityChange and Acceleration change the spin directly.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body == null || isKinematic || !VMath.IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: queuedAngularImpulse += torque * GameClock.FixedDeltaTime; break;
            case ForceMode.Impulse: queuedAngularImpulse += torque; break;
            case ForceMode.VelocityChange: queuedAngularVelocityChange += torque; break;
            case ForceMode.Acceleration: queuedAngularVelocityChange += torque * GameClock.FixedDeltaTime; break;
        }
        hasQueued = true;
    }

    /// <summary>Queues a force applied at a world point: the part off the centre also spins the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (body == null || isKinematic || !VMath.IsFinite(force) || !VMath.IsFinite(position)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - body.Position.ToV(), force), mode);
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="explosionPosition"/>: along the
    /// line from the centre to the body, with a strength falling linearly from
    /// <paramref name="explosionForce"/> at the centre to zero at <paramref name="explosionRadius"/>
    /// (no effect at or beyond it; a radius of 0 means no falloff). The direction is taken from a
    /// centre lowered by <paramref name="upwardsModifier"/>, so the push also lifts.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (body == null || isKinematic || !float.IsFinite(explosionForce) || !VMath.IsFinite(explosionPosition)) return;
        var pos = body.Position.ToV();
        float distance = Vector3.Distance(pos, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var centre = explosionPosition;
        if (float.IsFinite(upwardsModifier)) centre.Y -= upwardsModifier;
        var dir = (pos - centre).Normalized();
        if (dir == Vector3.Zero) dir = VMath.Up;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return Vector3.Zero;
        return body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), worldPoint - body.Position.ToV());
    }

    internal void ClearQueue()
    {
        queuedVelocityChange = queuedImpulse = queuedAngularVelocityChange = queuedAngularImpulse = Vector3.Zero;
        hasQueued = false;
    }

    protected override void OnEnable() => PhysicsWorld.Of(Scene).AddBody(this);

    protected override void OnDisable() => world?.RemoveBody(this);

    protected override void OnDestroy() => world?.ReleaseBody(this);
}
