/*
 * Compares the engine's physics step with a plain Jitter2 world holding the same bodies. Run steps
 * the game, and after each frame that ran physics it has BareMirror copy the round's bodies across
 * before stepping and timing the copy. BareMirror rebuilds its world when a hash over bodies,
 * shapes and joints changes, and otherwise only refreshes poses and velocities. BareFilter, filled
 * during the rebuild, rejects the pairs the round ignores. Sync must therefore come before each
 * step of the bare world.
 */
using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ringout.Engine.Core;
using Ringout.Engine.Physics;
using EngineHinge = Ringout.Engine.Physics.HingeJoint;
using EngineJoint = Ringout.Engine.Physics.Joint;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ringout.Bench;

/// <summary>
/// The physics step of a real round beside a bare rigid-body world holding the same bodies.
/// The game runs headless with the bot (after a warm-up round); after every physics step the
/// bare world takes over the round's bodies as they are (poses and velocities, rebuilt whenever
/// a body, shape or joint came or went) and is stepped once, timed. The round's step is timed by
/// the physics world itself, sync, write-back and contact calls included. The bare world filters
/// pairs the cheapest way it can (layers, joined bodies, triggers) so both find the same contacts.
/// </summary>
public static class RoundPhysicsBench
{
    private const float Dt = 1f / 60f;

    public static void Run(int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ringout-bench-" + Environment.ProcessId);
        var options = CommandLine.Parse(["--headless", "--autoplay", "--seed", "1", "--data-dir", dir], out _);
        AppStartup.Configure(options);
        Log.MinimumLevel = LogLevel.Error;
        int rounds = 0;
        var app = AppScenes.Create(options, windowed: false, _ => rounds++);
        var physics = PhysicsWorld.Of(app.Scene);
        physics.MultiThreaded = false;
        // Plays until the first round ends, or at most 36000 frames (ten game minutes).
        for (int i = 0; i < 60 * 600 && rounds == 0; i++) app.Scene.Step(Dt);

        var ours = new List<double>();
        var bare = new List<double>();
        var mirror = new BareMirror(physics);
        int rebuilds = 0, maxBodies = 0, maxConstraints = 0, settled = 0;
        for (int i = 0; i < frames; i++)
        {
            var before = physics.Stats;
            app.Scene.Step(Dt);
            var after = physics.Stats;
            // A frame may run no fixed physics step; then there is nothing to compare, and any
            // change of bodies is picked up by the next Sync.
            if (after.Steps == before.Steps) continue;
            // Microseconds per step, averaged when one frame ran several: growth of 300 us over 2
            // steps gives 150.
            double step = (after.StepTicks - before.StepTicks) * 1e6 / Stopwatch.Frequency / (after.Steps - before.Steps);
            if (mirror.Sync())
            {
                rebuilds++;
                settled = 0;
            }
            // The clock starts after Sync, so copying and rebuilding are not charged to the bare
            // world.
            long t0 = Stopwatch.GetTimestamp();
            mirror.World.Step(Ringout.Engine.GameClock.FixedDeltaTime, false);
            long t1 = Stopwatch.GetTimestamp();
            // A freshly built world finds all its contacts anew; it is timed once it has settled.
            if (++settled <= 3) continue;
            ours.Add(step);
            bare.Add((t1 - t0) * 1e6 / Stopwatch.Frequency);
            maxBodies = Math.Max(maxBodies, mirror.Bodies);
            maxConstraints = Math.Max(maxConstraints, mirror.Joints);
        }
        mirror.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }

        double o = Median(ours), b = Median(bare);
        double oMean = ours.Average(), bMean = bare.Average();
        Console.WriteLine($"Physics step of the round ({frames} frames after a warm-up round, {ours.Count} steps timed, main thread):");
        Console.WriteLine($"  up to {maxBodies} bodies (static tiles included) and {maxConstraints} joints; bare world rebuilt {rebuilds} times as bodies came and went" +
                          " (the three steps after each rebuild are not timed)");
        // The ratio is layer over bare: 60 us against 40 us prints 1.50, meaning the layer takes
        // half as long again.
        Console.WriteLine($"  median: engine layer {o,6:F1} us/step, bare world {b,6:F1} us/step, ratio {o / b:F2}");
        Console.WriteLine($"  mean  : engine layer {oMean,6:F1} us/step, bare world {bMean,6:F1} us/step, ratio {oMean / bMean:F2}");
    }

    /// <summary>
    /// The upper middle value for an even count, and NaN for an empty list, where there is no
    /// middle to take.
    /// </summary>
    private static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var a = xs.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }

    /// <summary>A bare world kept in step with the round's.</summary>
    private sealed class BareMirror(PhysicsWorld source) : IDisposable
    {
        /// <summary>
        /// Each live body with its copy, in the order of the last rebuild. The live references are
        /// valid only as long as the signature still matches, so Sync checks it before walking this
        /// list.
        /// </summary>
        private readonly List<(JRigidBody Live, JRigidBody Bare)> pairs = new();
        private long signature = -1;
        /// <summary>
        /// Rebuild disposes this world and puts a new one in its place, so read the property again
        /// after every Sync and do not hold on to the old reference.
        /// </summary>
        public World World { get; private set; } = new();
        public int Bodies => pairs.Count;
        public int Joints { get; private set; }

        /// <summary>Copies poses and velocities; rebuilds first when the set of bodies, shapes or
        /// joints changed. Returns true when it rebuilt.</summary>
        public bool Sync()
        {
            long sig = Signature();
            bool rebuilt = sig != signature;
            if (rebuilt)
            {
                Rebuild();
                signature = sig;
            }
            foreach (var (live, b) in pairs)
            {
                // Static bodies are written only where the pose differs, so tiles that did not
                // move are left untouched. Velocities mean nothing for them and are skipped.
                if (b.MotionType == MotionType.Static)
                {
                    if (b.Position != live.Position) b.Position = live.Position;
                    if (b.Orientation != live.Orientation) b.Orientation = live.Orientation;
                    continue;
                }
                // Moving bodies are overwritten every time, which discards the result of the bare
                // world's own last step; the two simulations cannot drift apart.
                b.Position = live.Position;
                b.Orientation = live.Orientation;
                b.Velocity = live.Velocity;
                b.AngularVelocity = live.AngularVelocity;
            }
            return rebuilt;
        }

        /// <summary>
        /// An order-dependent hash: starting at 17, a body with id 5 gives 17 * 31 + 5 = 532, then
        /// a shape with id 9 gives 532 * 31 + 9 = 16501. The motion type is included because
        /// Rebuild copies mass and allowed motion only for bodies that are not static. Friction,
        /// mass and layers are not part of it, so a change in those alone reaches the copy only at
        /// the next rebuild.
        /// </summary>
        private long Signature()
        {
            long h = 17;
            foreach (var body in source.World.RigidBodies)
            {
                h = h * 31 + (long)body.RigidBodyId;
                foreach (var s in body.Shapes) h = h * 31 + (long)s.ShapeId;
                h = h * 31 + (int)body.MotionType;
            }
            foreach (var j in ActiveJoints()) h = h * 31 + j.GetHashCode();
            return h;
        }

        /// <summary>
        /// Reaches the joints through the Rigidbody in each body's tag; bodies with another tag or
        /// none contribute nothing. The builtBody test yields a joint only under the body it was
        /// built on, which is also the body Rebuild looks up first.
        /// </summary>
        private IEnumerable<EngineJoint> ActiveJoints()
        {
            foreach (var body in source.World.RigidBodies)
            {
                if (body.Tag is not Rigidbody rb) continue;
                foreach (var j in rb.GameObject.GetComponents<EngineJoint>())
                    if (j.IsActive && j.builtBody == rb) yield return j;
            }
        }

        /// <summary>
        /// The order matters: the filter has to be in place before shapes are added, and every body
        /// has to be in the map before the joints, which look up both their ends there.
        /// </summary>
        private void Rebuild()
        {
            World.Dispose();
            var live = source.World;
            // Solver settings are copied so that both worlds do comparable work per step.
            // Deactivation is off, so resting bodies do not fall asleep in the copy.
            World = new World
            {
                SubstepCount = live.SubstepCount,
                SolveMode = live.SolveMode,
                AllowDeactivation = false,
                Gravity = live.Gravity,
                SolverIterations = live.SolverIterations,
            };
            var filter = new BareFilter();
            World.BroadPhaseFilter = filter;
            World.NarrowPhaseFilter = filter;
            // One word per layer, one bit per ignored partner: if layers 3 and 8 ignore each
            // other, word 3 gets bit 8 (256) and word 8 gets bit 3 (8).
            for (int a = 0; a < 32; a++)
                for (int b = 0; b < 32; b++)
                    if (source.GetIgnoreLayerCollision(a, b)) filter.IgnoredLayers[a] |= 1u << b;
            pairs.Clear();
            var map = new Dictionary<JRigidBody, JRigidBody>();
            foreach (var lb in live.RigidBodies)
            {
                var b = World.CreateRigidBody();
                int index = pairs.Count;
                foreach (var s in lb.Shapes)
                {
                    var copy = Copy(s);
                    var c = (s as IColliderShape)?.Collider;
                    // Registered before AddShape, because the filter indexes this table directly
                    // and would throw for a shape it does not know. A shape without a collider
                    // counts as layer 0 and not a trigger.
                    filter.Shapes[copy] = new ShapeInfo(index, c?.GameObject.Layer ?? 0, c?.IsTrigger ?? false);
                    // Preserve leaves the mass alone when a shape is added; it is set from the
                    // live body below.
                    b.AddShape(copy, MassInertiaUpdateMode.Preserve);
                }
                b.Position = lb.Position;
                b.Orientation = lb.Orientation;
                b.Friction = lb.Friction;
                b.Restitution = lb.Restitution;
                b.AffectedByGravity = lb.AffectedByGravity;
                b.Damping = lb.Damping;
                b.MotionType = lb.MotionType;
                if (lb.MotionType != MotionType.Static)
                {
                    // The inertia is taken in its inverse form, so the mass has to be inverted
                    // too: 4 kg goes in as 0.25.
                    b.SetMassInertia(lb.InverseInertia, 1f / lb.Mass, setAsInverse: true);
                    b.AllowedMotion = lb.AllowedMotion;
                }
                map[lb] = b;
                pairs.Add((lb, b));
            }
            Joints = 0;
            foreach (var j in ActiveJoints())
            {
                var b1 = map[j.builtBody!.body!];
                // A joint with no connected body is tied to the world, which the engine represents
                // by NullBody.
                var b2 = j.builtConnected?.body is { } other ? map[other] : World.NullBody;
                var p1 = b1.Position;
                // Local anchor to world space: rotate, then translate. For a body at (1, 2, 0)
                // turned 90 degrees about Z, the local anchor (1, 0, 0) becomes (0, 1, 0) and
                // lands at (1, 3, 0). The bodies' poses must already be set.
                var anchor = p1 + JVector.Transform(new JVector(j.localAnchor1.X, j.localAnchor1.Y, j.localAnchor1.Z), b1.Orientation);
                if (j is EngineHinge h)
                {
                    var axis = JVector.Transform(new JVector(h.Axis.X, h.Axis.Y, h.Axis.Z), b1.Orientation);
                    // Limits may come in either order: 30 and -10 become -10 to 30. Without limits
                    // the hinge turns freely.
                    var limit = h.UseLimits ? AngularLimit.FromDegree(Math.Min(h.Limits.Min, h.Limits.Max), Math.Max(h.Limits.Min, h.Limits.Max)) : AngularLimit.Full;
                    _ = new Jitter2.Dynamics.Constraints.HingeJoint(World, b1, b2, anchor, JVector.Normalize(axis), limit, JointDrive.None);
                }
                else _ = new WeldJoint(World, b1, b2, anchor);
                // Joined bodies do not collide with each other. A joint to the world has no second
                // body to exclude, so it is not recorded.
                if (b2 != World.NullBody) filter.Joined.Add(Key(b1.RigidBodyId, b2.RigidBodyId));
                Joints++;
            }
        }

        /// <summary>
        /// Smaller id first, so (7, 3) and (3, 7) are the same entry. The broad-phase filter orders
        /// its pair the same way; the two have to agree.
        /// </summary>
        private static (ulong, ulong) Key(ulong a, ulong b) => a < b ? (a, b) : (b, a);

        /// <summary>
        /// Makes new shapes of the same size, leaving the live ones attached to their own bodies. A
        /// transformed shape is unwrapped recursively and wrapped again with the same offset. An
        /// unknown kind throws, since leaving it out would make the comparison uneven.
        /// </summary>
        private static RigidBodyShape Copy(RigidBodyShape s) => s switch
        {
            TransformedShape t => new TransformedShape(Copy(t.OriginalShape), t.Translation, t.Transformation),
            BoxShape b => new BoxShape(b.Size),
            SphereShape sp => new SphereShape(sp.Radius),
            CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
            _ => throw new NotSupportedException(s.GetType().Name),
        };

        public void Dispose() => World.Dispose();
    }

    private readonly record struct ShapeInfo(int Body, int Layer, bool Trigger);

    /// <summary>What a bare world needs to find the same contacts: layers, joined bodies, triggers.</summary>
    private sealed class BareFilter : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public readonly Dictionary<RigidBodyShape, ShapeInfo> Shapes = new();
        public readonly HashSet<(ulong, ulong)> Joined = new();
        public readonly uint[] IgnoredLayers = new uint[32];

        /// <summary>
        /// Returning false drops the pair before any contact is computed. The layer test comes
        /// first because it is only a bit test, and the id lookup is skipped when nothing is
        /// joined.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            var ia = Shapes[a];
            var ib = Shapes[b];
            if ((IgnoredLayers[ia.Layer & 31] & (1u << (ib.Layer & 31))) != 0) return false;
            if (Joined.Count == 0) return true;
            ulong x = a.RigidBody.RigidBodyId, y = b.RigidBody.RigidBodyId;
            return !Joined.Contains(x < y ? (x, y) : (y, x));
        }

        /// <summary>
        /// Triggers are rejected only here, once the contact points are known, so the cost of
        /// detecting their overlaps stays in the timed step while they push nothing.
        /// </summary>
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !Shapes[shapeA].Trigger && !Shapes[shapeB].Trigger;
    }
}
