using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ringout.Engine.Physics;

/// <summary>
/// The physics of one scene: a rigid-body world stepped once per fixed step (after the
/// components' physics-step calls), with the scene's bodies, colliders and joints mirrored into
/// it. Each step: attachments and transforms moved by game code are synced in, queued forces are
/// applied, the world steps, dynamic bodies write their poses back, and then trigger and
/// collision events are delivered on the main thread in a fixed order.
/// Components find it through <see cref="Of"/>; it registers itself with the scene on first use.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    /// <summary>Friction given to every body (0 slides freely).</summary>
    public const float DefaultFriction = 0.6f;

    private readonly List<Rigidbody> bodies = new();
    private readonly ColliderTable colliders;
    private readonly JointTable joints;
    private readonly List<Collider> scratchColliders = new();
    private int nextBodyId = 1;
    private bool bodyOrderDirty;
    private bool disposed;

    internal bool IsDisposed => disposed;

    private PhysicsWorld(Scene scene)
    {
        Scene = scene;
        World = new World
        {
            SubstepCount = 2,
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        EngineBodySizing.ReserveWorld(World);
        EngineBodySizing.StockIslands(World);
        joints = new JointTable(this);
        colliders = new ColliderTable(this);
        filters = new Filters(this);
        World.NarrowPhaseFilter = filters;
        World.BroadPhaseFilter = filters;
        InitQueries();
    }

    /// <summary>The physics world of <paramref name="scene"/>, created and registered on first use.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        var w = scene.GetSystem<PhysicsWorld>();
        if (w != null) return w;
        w = new PhysicsWorld(scene);
        scene.AddSystem(w);
        return w;
    }

    public Scene Scene { get; }

    /// <summary>The engine world inside (for tools and benchmarks; game code uses the components).</summary>
    internal World World { get; }

    public Vector3 Gravity
    {
        get => World.Gravity.ToV();
        set => World.Gravity = Mathx.VMath.Sanitized(value).ToJ();
    }

    /// <summary>Steps the world on the engine's worker threads. Results are the same either way
    /// (the solver runs in its deterministic mode); only the speed differs.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Solver iterations per substep (contacts and joints) and relaxation iterations.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => World.SolverIterations;
        set => World.SolverIterations = value;
    }

    /// <summary>Steps run so far and the time they took, whole and inside the rigid-body engine
    /// alone (for tools and benchmarks; <see cref="System.Diagnostics.Stopwatch"/> ticks).</summary>
    public PhysicsStepStats Stats => stats;

    private PhysicsStepStats stats;

    /// <summary>Bodies currently simulated.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders currently registered (body-attached and static).</summary>
    public int ColliderCount => colliders.Count;

    void IEngineSystem.FixedStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>Frees the engine world. Components keep working as if their objects had no
    /// physics (bodies read as at rest); nothing is simulated any more.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Nothing may touch the engine's memory once it is freed.
        joints.Forget();
        foreach (var rb in bodies)
        {
            rb.body = null;
            rb.spareBody = null;
            rb.colliders?.Clear();
            rb.joints?.Clear();
        }
        bodies.Clear();
        colliders.Forget();
        World.Dispose();
    }

    /// <summary>
    /// Refills the engine's spare islands, which building objects uses up. Call it where a pause
    /// does not show, after building (a round or the title being set up), so that bodies switched
    /// off and on during play find islands with room.
    /// </summary>
    public void StockPools()
    {
        if (!disposed) EngineBodySizing.StockIslands(World);
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds. The frame loop calls it once per
    /// fixed step; call it yourself only for a world whose scene is not stepped.</summary>
    public void Step(float dt)
    {
        if (disposed || !(dt > 0f)) return;
        EngineBodySizing.ReserveThreadScratch();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncTransforms();
        joints.BuildPending();
        ApplyQueued(dt);
        BeginContactStep();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        World.Step(dt, MultiThreaded);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        joints.Project();
        WriteBack();
        DispatchContacts();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        stats.Steps++;
        stats.EngineTicks += t2 - t1;
        stats.StepTicks += t3 - t0;
    }

    /// <summary>
    /// Brings the simulation up to date with the scene without stepping: attachments, bodies
    /// whose transforms game code moved (teleported), colliders whose size, centre, scale or place
    /// changed, and masses. Queries call it first.
    /// </summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        ResolveAttachments();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Transform.Version != rb.syncedVersion) TeleportFromTransform(rb);
        }
        colliders.SyncGeometry();
        ResolveAttachments();
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].massDirty) UpdateMass(bodies[i]);
        EnsureBodyOrder();
    }

    // ----- bodies -----

    internal void AddBody(Rigidbody rb)
    {
        if (rb.body != null || disposed) return;
        if (rb.world != this) rb.spareBody = null;
        rb.world = this;
        if (rb.id == 0) rb.id = nextBodyId++;
        // A body switched back on takes up its parked engine body: static and shapeless while it
        // was off, so it had no contacts; its motion type, pose and velocities are set below.
        var jb = rb.spareBody ?? CreateParkedBody(rb);
        rb.spareBody = null;
        rb.body = jb;
        var tr = rb.Transform;
        var p = tr.Position;
        var q = tr.Rotation;
        jb.Position = p.ToJ();
        jb.Orientation = q.ToJ();
        rb.writtenPosition = p;
        rb.writtenRotation = q;
        rb.syncedVersion = tr.Version;
        rb.depth = Depth(tr);
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = ToMotionAxes(rb.Constraints);
        // Moving, it joins the island of whatever it is joined to or touches.
        EngineBodySizing.ReserveIsland(jb);
        ApplyMotionType(rb);
        rb.appliedLinearDamping = rb.appliedAngularDamping = -1f;
        rb.massDirty = true;
        rb.hasMoveTarget = false;
        rb.ClearQueue();
        bodies.Add(rb);
        bodyOrderDirty = true;

        // Colliders below may now belong to this body rather than to the world or an ancestor.
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
            if (scratchColliders[i].inWorld) colliders.QueueResolve(scratchColliders[i]);
        scratchColliders.Clear();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var jb = rb.body;
        if (jb == null) return;
        // Joints go first, while both of their bodies are still valid.
        if (rb.joints != null)
        {
            while (rb.joints.Count > 0)
            {
                var j = rb.joints[^1];
                joints.TearDown(j);
                if (j.inWorld) joints.QueuePending(j);
            }
        }
        colliders.DropFromBody(rb, jb);
        if (!disposed)
        {
            // Parked, not removed: a static body without shapes touches nothing and is not moved.
            jb.MotionType = MotionType.Static;
            rb.spareBody = jb;
        }
        rb.body = null;
        rb.hasMoveTarget = false;
        rb.ClearQueue();
        bodies.Remove(rb);
    }

    /// <summary>The body's component is gone for good: its parked engine body leaves the world.</summary>
    internal void ReleaseBody(Rigidbody rb)
    {
        RemoveBody(rb);
        var spare = rb.spareBody;
        rb.spareBody = null;
        if (spare != null && !disposed && rb.world == this) World.Remove(spare);
    }

    /// <summary>A new engine body, static and shapeless until it is given its part.</summary>
    internal JRigidBody CreateParkedBody(object tag)
    {
        var jb = World.CreateRigidBody();
        jb.Tag = tag;
        jb.Friction = DefaultFriction;
        jb.MotionType = MotionType.Static;
        EngineBodySizing.Reserve(jb);
        return jb;
    }

    /// <summary>
    /// Builds, parked, what switching <paramref name="rb"/> on will need: its engine body and the
    /// shapes of the colliders that will move with it (those on its object and below, down to
    /// the next body), so that switching it on for the first time allocates nothing.
    /// </summary>
    public void Prepare(Rigidbody rb)
    {
        if (disposed || rb.IsDestroyed) return;
        if (rb.world != this) rb.spareBody = null;
        rb.world = this;
        if (rb.body == null)
        {
            rb.spareBody ??= CreateParkedBody(rb);
            EngineBodySizing.ReserveIsland(rb.spareBody);
        }
        rb.colliders ??= new List<Collider>(4);
        rb.joints ??= new List<Joint>(4);
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders, includeInactive: true);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.shape != null || c.spareShape != null || NearestBodyComponent(c.Transform) != rb) continue;
            c.spareShape = ColliderTable.BuildShapeFor(c, rb);
        }
        scratchColliders.Clear();
    }

    /// <summary>
    /// Builds, disabled, the engine joint that holds <paramref name="joint"/>'s body to
    /// <paramref name="connectedBody"/> (null: the world), with both bodies prepared, so that
    /// joining that pair later allocates nothing. A tail's tip hangs from a different segment at
    /// every length: prepare each.
    /// </summary>
    public void Prepare(Joint joint, Rigidbody? connectedBody)
    {
        if (disposed || joint.IsDestroyed) return;
        var self = joint.GameObject.GetComponent<Rigidbody>();
        if (self == null || self == connectedBody) return;
        Prepare(self);
        if (connectedBody != null) Prepare(connectedBody);
        var b1 = self.body ?? self.spareBody;
        var b2 = connectedBody == null ? World.NullBody : connectedBody.body ?? connectedBody.spareBody;
        if (b1 == null || b2 == null) return;
        joints.PrepareSpare(joint, b1, b2);
    }

    private static Rigidbody? NearestBodyComponent(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
        {
            var list = x.GameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var jb = rb.body!;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
    }

    internal void TeleportFromTransform(Rigidbody rb)
    {
        var jb = rb.body!;
        var tr = rb.Transform;
        var p = tr.Position;
        var q = tr.Rotation;
        if (p != rb.writtenPosition) jb.Position = p.ToJ();
        if (q != rb.writtenRotation) jb.Orientation = q.ToJ();
        rb.writtenPosition = p;
        rb.writtenRotation = q;
        rb.syncedVersion = tr.Version;
        int d = Depth(tr);
        if (d != rb.depth)
        {
            rb.depth = d;
            bodyOrderDirty = true;
        }
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>Parents write their poses before their children, so a child body placed under a
    /// moving body ends the step where the simulation put it.</summary>
    private void EnsureBodyOrder()
    {
        if (!bodyOrderDirty) return;
        bodyOrderDirty = false;
        for (int i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i];
            int j = i - 1;
            while (j >= 0 && (bodies[j].depth > x.depth || (bodies[j].depth == x.depth && bodies[j].id > x.id)))
            {
                bodies[j + 1] = bodies[j];
                j--;
            }
            bodies[j + 1] = x;
        }
    }

    private static void UpdateMass(Rigidbody rb)
    {
        rb.massDirty = false;
        var jb = rb.body!;
        var sum = JSymmetricMatrix.Zero;
        float total = 0f;
        var list = rb.colliders;
        if (list != null)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsTrigger || c.shape == null) continue;
                c.shape.CalculateMassInertia(out var inertia, out _, out float m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                sum += inertia;
                total += m;
            }
        }
        float mass = rb.Mass;
        // Without a solid shape the body still needs a sensible spin response: a ball of radius 0.5.
        var scaled = total > 0f ? sum * (mass / total) : JSymmetricMatrix.Identity * (0.1f * mass);
        jb.SetMassInertia(scaled, mass, false);
    }

    // ----- forces, stepping, write-back -----

    private void ApplyQueued(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.body!;
            if (rb.IsKinematic)
            {
                if (rb.hasMoveTarget)
                {
                    jb.Velocity = ((rb.movePosition - jb.Position.ToV()) / dt).ToJ();
                    jb.AngularVelocity = AngularVelocityTowards(jb.Orientation.ToQ(), rb.moveRotation, dt).ToJ();
                }
                rb.preStepVelocity = jb.Velocity.ToV();
                continue;
            }

            float ld = Math.Clamp(rb.Drag * dt, 0f, 1f);
            float ad = Math.Clamp(rb.AngularDrag * dt, 0f, 1f);
            if (ld != rb.appliedLinearDamping || ad != rb.appliedAngularDamping)
            {
                jb.Damping = (ld, ad);
                rb.appliedLinearDamping = ld;
                rb.appliedAngularDamping = ad;
            }

            if (rb.hasQueued)
            {
                var v = jb.Velocity.ToV() + rb.queuedVelocityChange + rb.queuedImpulse / rb.Mass;
                var angularImpulse = rb.queuedAngularImpulse.ToJ();
                var dw = JVector.Transform(angularImpulse, jb.Data.InverseInertiaWorld).ToV();
                var w = jb.AngularVelocity.ToV() + rb.queuedAngularVelocityChange + dw;
                rb.ClearQueue();
                if (Mathx.VMath.IsFinite(v)) jb.Velocity = v.ToJ();
                if (Mathx.VMath.IsFinite(w)) jb.AngularVelocity = w.ToJ();
            }
            ClampSpin(rb, jb);
            rb.preStepVelocity = jb.Velocity.ToV();
        }
    }

    private static void ClampSpin(Rigidbody rb, JRigidBody jb)
    {
        var w = jb.AngularVelocity;
        float max = rb.MaxAngularVelocity;
        float len2 = w.X * w.X + w.Y * w.Y + w.Z * w.Z;
        if (len2 > max * max) jb.AngularVelocity = w * (max / MathF.Sqrt(len2));
    }

    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        return new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt);
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.body!;
            var tr = rb.Transform;
            if (rb.IsKinematic)
            {
                if (!rb.hasMoveTarget) continue;
                rb.hasMoveTarget = false;
                jb.Position = rb.movePosition.ToJ();
                jb.Orientation = rb.moveRotation.ToJ();
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                tr.SetPositionAndRotation(rb.movePosition, rb.moveRotation);
                rb.writtenPosition = rb.movePosition;
                rb.writtenRotation = rb.moveRotation;
                rb.syncedVersion = tr.Version;
                RefreshColliderVersions(rb);
                continue;
            }
            ClampSpin(rb, jb);
            var p = jb.Position.ToV();
            var q = jb.Orientation.ToQ();
            // Also rewrite when a parent body's write just carried this transform along.
            if (p != rb.writtenPosition || q != rb.writtenRotation || tr.Version != rb.syncedVersion)
            {
                tr.SetPositionAndRotation(p, q);
                rb.writtenPosition = p;
                rb.writtenRotation = q;
            }
            rb.syncedVersion = tr.Version;
        }
        // Our own writes moved the colliders of dynamic bodies with them; that is no change of
        // their place on the body. (Kinematic bodies moved by a parent are left to follow.)
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].IsKinematic) RefreshColliderVersions(bodies[i]);
    }

    private static void RefreshColliderVersions(Rigidbody rb)
    {
        var list = rb.colliders;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.geometryDirty) c.syncedVersion = c.Transform.Version;
        }
    }

    // ----- colliders -----

    internal void AddCollider(Collider c)
    {
        if (c.inWorld || disposed) return;
        c.world = this;
        colliders.Add(c);
    }

    internal void RemoveCollider(Collider c) => colliders.Remove(c);

    /// <summary>The collider is gone for good: its parked static body leaves the world.</summary>
    internal void ReleaseCollider(Collider c) => colliders.Release(c);

    internal int EnsureId(Collider c) => colliders.EnsureId(c);

    /// <summary>Attaches every collider waiting for it to its nearest simulated body, or makes it static.</summary>
    internal void ResolveAttachments() => colliders.ResolveAttachments();

    internal Collider? ColliderOf(ulong shapeId) => colliders.ColliderOf(shapeId);

    internal static Rigidbody? SimulatedBodyOn(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Rigidbody rb && rb.body != null) return rb;
        return null;
    }

    // ----- joints -----

    internal void AddJoint(Joint j)
    {
        if (j.inWorld || disposed) return;
        j.world = this;
        joints.Add(j);
    }

    internal void RemoveJoint(Joint j) => joints.Remove(j);

    /// <summary>The joint is gone for good: its kept engine joints leave the world.</summary>
    internal void ReleaseJoint(Joint j) => joints.Release(j);

    /// <summary>At most this many disabled engine joints are kept per joint (one per pair of
    /// bodies it held; a tail's tip hangs from a different segment at every length).</summary>
    internal const int MaxSpareJoints = JointTable.MaxSpares;

    internal void RequeueJoint(Joint j) => joints.Requeue(j);

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
