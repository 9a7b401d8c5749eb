/*
 * Times a physics step of one arena built twice: from scene components (LayerArena) and straight
 * from Jitter2 bodies (BareArena). RunQuick either runs RunPlayground and then the real-round
 * comparison, or the latter alone. For each threading mode and round, RunPlayground builds a fresh
 * pair of arenas, which MeasureSideBySide steps in alternation. Both arenas place their bodies
 * with the same helpers and move the heads through Drive. Their shapes, masses, damping and joints
 * are written out separately, so a change to one arena must be repeated in the other or the ratio
 * no longer compares equal work.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Physics;
using EngineHinge = Ringout.Engine.Physics.HingeJoint;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ringout.Bench;

/// <summary>
/// The demonstration arena: 8 upright capsule bodies, each dragging a 15-link hinged tail, on a
/// round floor of ~200 static box tiles. One physics step is timed through the engine layer
/// (scene, components, physics world with transform sync and contact dispatch) and beside it in
/// a bare world holding the same bodies and joints driven the same way.
/// Then the same comparison for the bodies of a real round (<see cref="RoundPhysicsBench"/>).
/// Run: dotnet run -c Release --project bench/Ringout.Bench -- physics [round [frames]]
/// </summary>
public static class PhysicsBench
{
    private const int Heads = 8;
    private const int Links = 15;
    private const float LinkSpacing = 0.5f;
    private const float LinkRadius = 0.2f;
    private const float LinkMass = 0.2f;
    private const float HeadMass = 1f;
    private const float Drag = 1f;
    private const float AngularDrag = 0.05f;
    /// <summary>
    /// Passed both to the scene and to the bare world, and used to scale the bare world's damping.
    /// </summary>
    private const float Dt = GameClock.FixedDeltaTime;
    private const int WarmUp = 2500;
    private const int Measured = 1500;
    /// <summary>
    /// Odd, so the sorted results have a true middle: 5 rounds give index 2.
    /// </summary>
    private const int Rounds = 5;

    public static void RunQuick(string[] args)
    {
        // "physics round [frames]": only the round's bodies.
        bool roundOnly = args.Length > 0 && args[0] == "round";
        // A missing or unreadable second argument falls back to 6000 frames.
        int roundFrames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 6000;
        if (!roundOnly) RunPlayground();
        RoundPhysicsBench.Run(roundFrames);
    }

    private static void RunPlayground()
    {
        Console.WriteLine($"Physics step: {Heads} upright capsule bodies with {Links}-link hinged tails on a round floor of static tiles,");
        Console.WriteLine($"{Dt * 1000:F0} ms steps, 2 substeps, deterministic solver; median of {Rounds} rounds of {Measured} steps after {WarmUp} warm-up steps.");
        foreach (bool multi in new[] { false, true })
        {
            var ours = new double[Rounds];
            var bare = new double[Rounds];
            double oursAlloc = 0, bareAlloc = 0;
            int tiles = 0, contactCalls = 0;
            for (int round = 0; round < Rounds; round++)
            {
                // Both arenas are rebuilt for each round and disposed at its end, so every round
                // starts from the same poses with no contacts carried over.
                using var layer = new LayerArena(multi);
                using var plain = new BareArena(multi);
                tiles = layer.Tiles;
                var r = MeasureSideBySide(layer.Step, plain.Step);
                ours[round] = r.FirstMicros;
                bare[round] = r.SecondMicros;
                // Times are kept per round for the median, while bytes, tiles and contact calls
                // are overwritten, so the printed ones come from the last round.
                oursAlloc = r.FirstBytes;
                bareAlloc = r.SecondBytes;
                // The counter runs from the first step, so warm-up steps belong in the divisor.
                // Integer division drops the fraction: 31,999 calls over 4,000 steps print as 7.
                contactCalls = layer.ContactCalls / (WarmUp + Measured);
            }
            Array.Sort(ours);
            Array.Sort(bare);
            double o = ours[Rounds / 2], b = bare[Rounds / 2];
            Console.WriteLine($"  {(multi ? "multi-threaded " : "single-threaded")}: engine layer {o,6:F1} us/step, bare world {b,6:F1} us/step, ratio {o / b:F2}");
            Console.WriteLine($"                   allocated per step after warm-up: engine layer {oursAlloc:F1} B, bare world {bareAlloc:F1} B (tiles {tiles}, contact calls per step {contactCalls})");
        }
    }

    private readonly record struct SideBySide(double FirstMicros, double SecondMicros, double FirstBytes, double SecondBytes);

    /// <summary>Steps both worlds in turn, so that both see the same machine noise; returns the
    /// median step time of each and the bytes each allocated per step on this thread.</summary>
    private static SideBySide MeasureSideBySide(Action first, Action second)
    {
        // Warm-up alternates just as the measurement does, so compiled code, buffers and contacts
        // have settled in both worlds before the first sample.
        for (int i = 0; i < WarmUp; i++)
        {
            first();
            second();
        }
        var a = new double[Measured];
        var b = new double[Measured];
        long bytesA = 0, bytesB = 0;
        for (int i = 0; i < Measured; i++)
        {
            long m0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            first();
            // This reading ends the first world's interval and starts the second's; m1 does the
            // same for the bytes.
            long t1 = Stopwatch.GetTimestamp();
            long m1 = GC.GetAllocatedBytesForCurrentThread();
            second();
            long t2 = Stopwatch.GetTimestamp();
            long m2 = GC.GetAllocatedBytesForCurrentThread();
            // Multiplying by the double 1e6 before dividing keeps the fraction: 2,500 ticks at
            // 10,000,000 per second are 250 microseconds.
            a[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            b[i] = (t2 - t1) * 1e6 / Stopwatch.Frequency;
            bytesA += m1 - m0;
            bytesB += m2 - m1;
        }
        Array.Sort(a);
        Array.Sort(b);
        // With 1,500 samples the median is element 750, the upper of the two middle ones. Bytes
        // are averaged instead, so a rare allocation still shows.
        return new SideBySide(a[Measured / 2], b[Measured / 2], bytesA / (double)Measured, bytesB / (double)Measured);
    }

    /// <summary>
    /// Spreads the heads evenly on a circle of radius 8: head 0 starts at (0, 1, 8), head 2 at
    /// about (8, 1, 0). At height 1 a capsule 2 tall just touches the tile tops at y = 0.
    /// </summary>
    private static Vector3 HeadStart(int i)
    {
        float a = i * MathF.PI * 2f / Heads;
        return new Vector3(MathF.Sin(a) * 8f, 1f, MathF.Cos(a) * 8f);
    }

    /// <summary>
    /// Needs a point off the vertical axis, since normalizing a zero vector gives NaN; the heads'
    /// radius of 8 ensures that.
    /// </summary>
    private static Vector3 Outward(Vector3 p) => Vector3.Normalize(new Vector3(p.X, 0, p.Z));

    /// <summary>
    /// Lays the tail outward from the head in a straight line. For head 0 at (0, 1, 8), link 0
    /// lands at (0, 0.3, 8.7) and link 14 at (0, 0.3, 15.7). Spheres of radius 0.2 spaced 0.5 apart
    /// leave a gap of 0.1 between neighbours and above the floor.
    /// </summary>
    private static Vector3 LinkStart(Vector3 head, int k) => new Vector3(head.X, 0.3f, head.Z) + Outward(head) * (LinkSpacing * (k + 1) + 0.2f);

    /// <summary>The same wandering for both worlds: run toward a moving point, spin, and now and
    /// then a hard shove.</summary>
    private static void Drive(int step, int i, Vector3 position, Vector3 velocity, out Vector3 newVelocity, out Vector3 spin)
    {
        // The motion depends on nothing but the step number, the head index and the body's own
        // state, so both worlds get the same commands as long as their step counters agree.
        float t = step * Dt;
        var target = new Vector3(MathF.Sin(t * 0.7f + i) * 6f, 0, MathF.Cos(t * 0.9f + i) * 6f);
        var d = target - position;
        d.Y = 0;
        // On top of the target the direction has no length, so the head stops instead of getting
        // NaN from Normalize.
        var want = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) * 4f : Vector3.Zero;
        // Vertical velocity passes through, leaving falling and landing to the solver.
        newVelocity = new Vector3(want.X, velocity.Y, want.Z);
        // Shoves are staggered: head 3 gets one at steps 30, 130, 230 and so on. A shove is set
        // for one step, because the next call replaces X and Z. The pattern reaches indices 0 to
        // 9; a higher index would never match.
        if (step % 100 == i * 10) newVelocity += new Vector3(30f, 0, 10f);
        spin = new Vector3(0, (i % 2 == 0 ? 1 : -1) * 3f, 0);
    }

    /// <summary>
    /// Walks a 17 by 17 grid and keeps the cells within 8 of the centre, which gives 197 tiles.
    /// Centres 2 apart with tiles 1.9 wide leave gaps of 0.1, and a centre at -0.5 puts the top of
    /// a 1-high tile at y = 0.
    /// </summary>
    private static IEnumerable<Vector3> TilePositions()
    {
        for (int x = -8; x <= 8; x++)
            for (int z = -8; z <= 8; z++)
                if (x * x + z * z <= 64) yield return new Vector3(x * 2f, -0.5f, z * 2f);
    }

    // ----- through the engine layer -----

    private sealed class LayerArena : IDisposable
    {
        private readonly Scene scene = new("bench", new GameRandom(1));
        private readonly PhysicsWorld world;
        private readonly ContactCounter counter = new();
        public readonly int Tiles;

        public int ContactCalls => counter.Calls;

        public LayerArena(bool multi)
        {
            world = PhysicsWorld.Of(scene);
            world.MultiThreaded = multi;
            var floor = new GameObject(scene, "Floor");
            foreach (var p in TilePositions())
            {
                var tile = new GameObject("Tile", floor.Transform) { Tag = "Ground" };
                tile.Transform.Position = p;
                tile.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1f, 1.9f);
                Tiles++;
            }
            for (int i = 0; i < Heads; i++)
            {
                var start = HeadStart(i);
                var head = new GameObject(scene, "Player" + i) { Tag = "Player" };
                head.Transform.Position = start;
                var cap = head.AddComponent<CapsuleCollider>();
                cap.Radius = 0.5f;
                // Total height, caps included. The bare world's capsule has length 1 because
                // Jitter2 counts the cylinder alone: 1 + 2 × 0.5 = 2.
                cap.Height = 2f;
                var rb = head.AddComponent<Rigidbody>();
                rb.Mass = HeadMass;
                rb.Drag = Drag;
                rb.AngularDrag = AngularDrag;
                // Keeps the capsule upright but free to turn about Y, matching AllowedMotion in
                // the bare world.
                rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
                // Added after the Rigidbody, which Driver looks up on its own object in Awake.
                head.AddComponent(new Driver { Index = i, Counter = counter });

                var tailRoot = new GameObject("Tail", head.Transform);
                // The last body of the chain so far: the first link hangs on the head, each later
                // one on the link before it.
                var prev = rb;
                for (int k = 0; k < Links; k++)
                {
                    var link = new GameObject("Tail" + (k + 1), tailRoot.Transform) { Tag = "Tail" };
                    link.Transform.Position = LinkStart(start, k);
                    link.AddComponent<SphereCollider>().Radius = LinkRadius;
                    var lrb = link.AddComponent<Rigidbody>();
                    lrb.Mass = LinkMass;
                    lrb.Drag = Drag;
                    lrb.AngularDrag = AngularDrag;
                    var hinge = link.AddComponent<EngineHinge>();
                    hinge.Axis = Vector3.UnitY;
                    // Relative to the link, a quarter unit back toward the head. Link 1 sits 1.2
                    // from the head's centre and link 0 at 0.7, so their hinge is midway at 0.95.
                    hinge.Anchor = Outward(start) * -(LinkSpacing * 0.5f);
                    hinge.ConnectedBody = prev;
                    prev = lrb;
                }
            }
        }

        public void Step() => scene.Step(Dt);

        public void Dispose() => world.Dispose();
    }

    /// <summary>
    /// A class, so that all the drivers add to one shared total.
    /// </summary>
    private sealed class ContactCounter
    {
        public int Calls;
    }

    /// <summary>Drives a head each physics step and listens to its contacts, as a combatant would.</summary>
    private sealed class Driver : Component
    {
        public int Index;
        public ContactCounter Counter = null!;
        private Rigidbody rb = null!;
        /// <summary>
        /// Counts this driver's own fixed updates from 0, mirroring the single step counter in
        /// BareArena.
        /// </summary>
        private int step;

        protected override void Awake() => rb = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            Drive(step++, Index, rb.Position, rb.Velocity, out var v, out var spin);
            rb.Velocity = v;
            rb.AngularVelocity = spin;
        }

        /// <summary>
        /// Entering and continuing contacts both count, endings do not. Drivers sit on the heads
        /// alone, so contacts between links and floor are not in the total.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision collision) => Counter.Calls++;
        protected internal override void OnCollisionStay(Collision collision) => Counter.Calls++;
    }

    // ----- the bare world -----

    private sealed class BareArena : IDisposable
    {
        /// <summary>
        /// Two substeps and the deterministic solver are what the printed heading states.
        /// Deactivation is off so that resting bodies keep costing time throughout the run.
        /// </summary>
        private readonly World world = new() { SubstepCount = 2, SolveMode = SolveMode.Deterministic, AllowDeactivation = false };
        private readonly bool multi;
        /// <summary>
        /// In creation order, because the list index is the head number given to Drive.
        /// </summary>
        private readonly List<JRigidBody> heads = new();
        private int step;

        public BareArena(bool multi)
        {
            this.multi = multi;
            var filter = new JoinedPairs();
            world.BroadPhaseFilter = filter;
            // Drag is per second and the bare world wants it per step, so it is scaled by the step
            // length: at 0.02 s a drag of 1 becomes 0.02.
            float linDamp = Drag * Dt, angDamp = AngularDrag * Dt;
            foreach (var p in TilePositions())
            {
                var t = world.CreateRigidBody();
                t.AddShape(new BoxShape(1.9f, 1f, 1.9f));
                t.Position = J(p);
                t.MotionType = MotionType.Static;
                t.Friction = PhysicsWorld.DefaultFriction;
            }
            for (int i = 0; i < Heads; i++)
            {
                var start = HeadStart(i);
                var h = world.CreateRigidBody();
                h.AddShape(new CapsuleShape(0.5f, 1f));
                h.Position = J(start);
                // Follows AddShape, because the inertia for this mass is computed from the
                // attached shapes.
                h.SetMassInertia(HeadMass);
                h.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
                h.Damping = (linDamp, angDamp);
                h.Friction = PhysicsWorld.DefaultFriction;
                heads.Add(h);
                var prev = h;
                for (int k = 0; k < Links; k++)
                {
                    var l = world.CreateRigidBody();
                    l.AddShape(new SphereShape(LinkRadius));
                    var lp = LinkStart(start, k);
                    l.Position = J(lp);
                    l.SetMassInertia(LinkMass);
                    l.Damping = (linDamp, angDamp);
                    l.Friction = PhysicsWorld.DefaultFriction;
                    // The same hinge point as in LayerArena, but in world coordinates, which is
                    // what this constructor takes.
                    var anchor = lp - Outward(start) * (LinkSpacing * 0.5f);
                    // Creating the joint registers it with the world, so the reference can be
                    // dropped. The full name is needed because both physics namespaces have a
                    // HingeJoint.
                    _ = new Jitter2.Dynamics.Constraints.HingeJoint(world, l, prev, J(anchor), JVector.UnitY, AngularLimit.Full, JointDrive.None);
                    // Exempts direct neighbours alone; links further apart in a tail can still
                    // collide.
                    filter.Add(l, prev);
                    prev = l;
                }
            }
        }

        public void Step()
        {
            for (int i = 0; i < heads.Count; i++)
            {
                var h = heads[i];
                Drive(step, i, V(h.Position), V(h.Velocity), out var v, out var spin);
                h.Velocity = J(v);
                h.AngularVelocity = J(spin);
            }
            // Advanced after the loop, so all heads are driven with the same step number.
            step++;
            world.Step(Dt, multi);
        }

        public void Dispose() => world.Dispose();

        private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
        private static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    }

    /// <summary>Joined bodies do not collide, as in the engine layer.</summary>
    private sealed class JoinedPairs : IBroadPhaseFilter
    {
        /// <summary>
        /// Filled while the arena is built and only read during steps, which lets worker threads
        /// query it together.
        /// </summary>
        private readonly HashSet<(ulong, ulong)> pairs = new();

        public void Add(JRigidBody a, JRigidBody b) => pairs.Add(Key(a, b));

        /// <summary>
        /// Puts the smaller id first, so bodies 7 and 3 give (3, 7) whichever way round they come.
        /// </summary>
        private static (ulong, ulong) Key(JRigidBody a, JRigidBody b) =>
            a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

        /// <summary>
        /// Returning false drops the pair before any contact is computed. Proxies that are not body
        /// shapes are dropped too.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            return !pairs.Contains(Key(a.RigidBody, b.RigidBody));
        }
    }
}
