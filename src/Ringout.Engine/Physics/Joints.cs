using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ringout.Engine.Mathx;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ringout.Engine.Physics;

/// <summary>
/// Joins the <see cref="Rigidbody"/> on this object to <see cref="ConnectedBody"/> (or to the
/// world when it is null). <see cref="Anchor"/> is in this object's local space;
/// <see cref="ConnectedAnchor"/> in the connected body's local space (world space without one).
/// With <see cref="AutoConfigureConnectedAnchor"/> the connected anchor is placed where this
/// anchor is when the joint is built. Any change rebuilds the joint before the next step, at the
/// bodies' poses of that moment. Joined bodies do not collide unless <see cref="EnableCollision"/>.
/// A joint taken down (switched off, or rebuilt) keeps its engine joint for the pair of bodies it
/// held and sets it up afresh when it joins that pair again, so rebuilding allocates nothing once
/// each pair has been joined.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 connectedAnchor;
    private bool autoConfigureConnectedAnchor = true;
    private bool enableCollision;
    private float projectionDistance = 0.1f;

    [NonCloned] internal PhysicsWorld? world;
    [NonCloned] internal bool inWorld;
    [NonCloned] internal bool pending;
    [NonCloned] internal Jitter2.Dynamics.Constraints.Joint? native;
    // Disabled engine joints kept for reuse, one per pair of engine bodies held before.
    [NonCloned] internal List<Jitter2.Dynamics.Constraints.Joint>? spares;
    [NonCloned] internal Rigidbody? builtBody;
    [NonCloned] internal Rigidbody? builtConnected;
    [NonCloned] internal long ignoredPair;
    [NonCloned] internal Vector3 localAnchor1;
    [NonCloned] internal Vector3 localAnchor2;
    [NonCloned] internal int chainDepth;
    [NonCloned] internal int buildOrder;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; Rebuild(); }
    }

    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = VMath.Sanitized(value); Rebuild(); }
    }

    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { connectedAnchor = VMath.Sanitized(value); Rebuild(); }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set { autoConfigureConnectedAnchor = value; Rebuild(); }
    }

    public bool EnableCollision
    {
        get => enableCollision;
        set { enableCollision = value; Rebuild(); }
    }

    /// <summary>
    /// After every step, when this body's anchor has drifted further than this from the
    /// connected anchor, the body is moved back to that distance (its velocity is kept). Joints
    /// are projected from the root of a chain outward, so a long tail yanked by a violent push
    /// still holds together. 0 or less turns it off.
    /// </summary>
    public float ProjectionDistance
    {
        get => projectionDistance;
        set => projectionDistance = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>True while the joint holds its bodies (both are simulated).</summary>
    public bool IsActive => native != null;

    /// <summary>Asks for the joint to be rebuilt before the next step.</summary>
    protected void Rebuild()
    {
        if (inWorld) world!.RequeueJoint(this);
    }

    protected override void OnEnable() => PhysicsWorld.Of(Scene).AddJoint(this);

    protected override void OnDisable() => world?.RemoveJoint(this);

    protected override void OnDestroy() => world?.ReleaseJoint(this);

    /// <summary>The world anchor on this body and on the connected side, from the bodies' poses.
    /// Writes the connected anchor when it configures itself.</summary>
    internal void ComputeAnchors(JRigidBody b1, Rigidbody self, Rigidbody? other, out Vector3 worldAnchor1, out Vector3 worldAnchor2)
    {
        var p1 = b1.Position.ToV();
        var q1 = b1.Orientation.ToQ();
        worldAnchor1 = p1 + Vector3.Transform(anchor * self.Transform.LossyScale, q1);
        if (autoConfigureConnectedAnchor)
        {
            if (other?.body != null)
            {
                var p2 = other.body.Position.ToV();
                var q2 = other.body.Orientation.ToQ();
                var s2 = other.Transform.LossyScale;
                var local = Vector3.Transform(worldAnchor1 - p2, Quaternion.Conjugate(q2));
                connectedAnchor = new Vector3(SafeDiv(local.X, s2.X), SafeDiv(local.Y, s2.Y), SafeDiv(local.Z, s2.Z));
            }
            else connectedAnchor = worldAnchor1;
            worldAnchor2 = worldAnchor1;
            return;
        }
        if (other?.body != null)
            worldAnchor2 = other.body.Position.ToV() + Vector3.Transform(connectedAnchor * other.Transform.LossyScale, other.body.Orientation.ToQ());
        else
            worldAnchor2 = connectedAnchor;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Creates the engine joint between two simulated bodies.</summary>
    internal abstract Jitter2.Dynamics.Constraints.Joint CreateNative(World w, JRigidBody b1, JRigidBody b2, Vector3 worldAnchor1, Vector3 worldAnchor2);

    /// <summary>Sets a disabled engine joint made by <see cref="CreateNative"/> for the same two
    /// bodies up again at the bodies' current poses, exactly as a new one would be (warm start
    /// cleared); false when it is not of the kind this joint makes now.</summary>
    internal abstract bool Reinitialize(Jitter2.Dynamics.Constraints.Joint native, JRigidBody b1, Vector3 worldAnchor1, Vector3 worldAnchor2);

    /// <summary>Remembers both anchors in their bodies' frames (the second in world space when
    /// joined to the world) for projection.</summary>
    internal void StoreAnchors(JRigidBody b1, JRigidBody? b2, Vector3 worldAnchor1, Vector3 worldAnchor2)
    {
        localAnchor1 = Vector3.Transform(worldAnchor1 - b1.Position.ToV(), Quaternion.Conjugate(b1.Orientation.ToQ()));
        localAnchor2 = b2 != null ? Vector3.Transform(worldAnchor2 - b2.Position.ToV(), Quaternion.Conjugate(b2.Orientation.ToQ())) : worldAnchor2;
    }

    /// <summary>Pulls this body back toward the connected anchor when it drifted too far.</summary>
    internal void Project()
    {
        if (projectionDistance <= 0f || builtBody?.body is not JRigidBody b1 || builtBody.IsKinematic) return;
        var q1 = b1.Orientation.ToQ();
        var p1 = b1.Position.ToV();
        var a1 = p1 + Vector3.Transform(localAnchor1, q1);
        Vector3 a2;
        var b2 = builtConnected?.body;
        if (builtConnected != null)
        {
            if (b2 == null) return;
            a2 = b2.Position.ToV() + Vector3.Transform(localAnchor2, b2.Orientation.ToQ());
        }
        else a2 = localAnchor2;
        var d = a2 - a1;
        float len = d.Length();
        if (len <= projectionDistance || !float.IsFinite(len)) return;
        b1.Position = (p1 + d * (1f - projectionDistance / len)).ToJ();
    }

    internal static void PlaceSecondAnchor(BallSocket socket, Vector3 worldAnchor1, Vector3 worldAnchor2)
    {
        if (worldAnchor2 != worldAnchor1) socket.Anchor2 = worldAnchor2.ToJ();
    }

    internal static void InitializeSocket(BallSocket socket, Vector3 worldAnchor1, Vector3 worldAnchor2)
    {
        socket.Initialize(worldAnchor1.ToJ());
        PlaceSecondAnchor(socket, worldAnchor1, worldAnchor2);
        socket.ResetWarmStart();
    }
}

/// <summary>A hinge: the bodies share the anchor point and turn relative to each other only about
/// <see cref="Axis"/> (local to this object), optionally within <see cref="Limits"/>.</summary>
public sealed class HingeJoint : Joint
{
    private Vector3 axis = Vector3.UnitX;
    private bool useLimits;
    private JointLimits limits;

    public Vector3 Axis
    {
        get => axis;
        set { axis = VMath.Sanitized(value); Rebuild(); }
    }

    public bool UseLimits
    {
        get => useLimits;
        set { useLimits = value; Rebuild(); }
    }

    public JointLimits Limits
    {
        get => limits;
        set { limits = value; Rebuild(); }
    }

    /// <summary>Current hinge angle in degrees, relative to the pose the hinge was built at.</summary>
    public float Angle => native is Jitter2.Dynamics.Constraints.HingeJoint h ? (float)h.HingeAngle.Angle.Degree : 0f;

    internal override Jitter2.Dynamics.Constraints.Joint CreateNative(World w, JRigidBody b1, JRigidBody b2, Vector3 worldAnchor1, Vector3 worldAnchor2)
    {
        var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(w, b1, b2, worldAnchor1.ToJ(), WorldAxis(b1).ToJ(), Limit(), JointDrive.None);
        PlaceSecondAnchor(hinge.BallSocket, worldAnchor1, worldAnchor2);
        return hinge;
    }

    internal override bool Reinitialize(Jitter2.Dynamics.Constraints.Joint native, JRigidBody b1, Vector3 worldAnchor1, Vector3 worldAnchor2)
    {
        if (native is not Jitter2.Dynamics.Constraints.HingeJoint hinge || hinge.Motor != null || hinge.Servo != null) return false;
        hinge.HingeAngle.Initialize(JVector.Normalize(WorldAxis(b1).ToJ()), Limit());
        hinge.HingeAngle.ResetWarmStart();
        InitializeSocket(hinge.BallSocket, worldAnchor1, worldAnchor2);
        return true;
    }

    private Vector3 WorldAxis(JRigidBody b1)
    {
        var worldAxis = Vector3.Transform(axis.Normalized(), b1.Orientation.ToQ());
        return worldAxis == Vector3.Zero ? Vector3.UnitX : worldAxis;
    }

    private AngularLimit Limit()
    {
        if (!useLimits) return AngularLimit.Full;
        float min = Math.Clamp(Math.Min(limits.Min, limits.Max), -180f, 180f);
        float max = Math.Clamp(Math.Max(limits.Min, limits.Max), -180f, 180f);
        return AngularLimit.FromDegree(min, max);
    }
}

/// <summary>Holds two bodies together at their current relative pose.</summary>
public sealed class FixedJoint : Joint
{
    internal override Jitter2.Dynamics.Constraints.Joint CreateNative(World w, JRigidBody b1, JRigidBody b2, Vector3 worldAnchor1, Vector3 worldAnchor2)
    {
        var weld = new WeldJoint(w, b1, b2, worldAnchor1.ToJ());
        PlaceSecondAnchor(weld.BallSocket, worldAnchor1, worldAnchor2);
        return weld;
    }

    internal override bool Reinitialize(Jitter2.Dynamics.Constraints.Joint native, JRigidBody b1, Vector3 worldAnchor1, Vector3 worldAnchor2)
    {
        if (native is not WeldJoint weld) return false;
        weld.FixedAngle.Initialize();
        weld.FixedAngle.ResetWarmStart();
        InitializeSocket(weld.BallSocket, worldAnchor1, worldAnchor2);
        return true;
    }
}
