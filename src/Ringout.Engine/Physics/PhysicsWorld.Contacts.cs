using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ringout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Filters filters;
    private readonly uint[] layerIgnore = new uint[32];
    private readonly HashSet<long> ignoredColliderPairs = new();
    private readonly Dictionary<long, int> joinedBodyPairs = new();

    // Trigger overlaps found by the narrow phase during the step (possibly on worker threads).
    private readonly object triggerLock = new();
    private TriggerPair[] triggersFound = new TriggerPair[64];
    private int triggersFoundCount;
    private TriggerPair[] triggersNow = new TriggerPair[64];
    private int triggersNowCount;
    private TriggerPair[] triggersBefore = new TriggerPair[64];
    private int triggersBeforeCount;

    // Three buffers take turns (this step, the previous step, sorting space); they always grow
    // together so that no turn meets a smaller one.
    private CollisionPair[] collisionsNow = new CollisionPair[InitialPairs];
    private int collisionsNowCount;
    private CollisionPair[] collisionsBefore = new CollisionPair[InitialPairs];
    private int collisionsBeforeCount;
    private CollisionPair[] sortScratch = new CollisionPair[InitialPairs];

    private long[] sortKeys = new long[InitialPairs];
    private int[] sortOrder = new int[InitialPairs];

    private const int InitialPairs = 256;

    private readonly Collision collisionView = new();

    private enum ContactKind { Enter, Stay, Exit }

    /// <summary>What the step-to-step diff needs of a touching pair.</summary>
    private interface IContactPair
    {
        long PairKey { get; }
        bool IsUnannounced { get; }
    }

    /// <summary>Hands a pair's event on; a struct so the diff is specialised, not boxed.</summary>
    private interface IPairDelivery<T>
    {
        void Deliver(ContactKind kind, ref T pair);
    }

    private readonly struct TriggerDelivery : IPairDelivery<TriggerPair>
    {
        public void Deliver(ContactKind kind, ref TriggerPair pair) => DeliverTrigger(kind, ref pair);
    }

    private readonly struct CollisionDelivery(PhysicsWorld world) : IPairDelivery<CollisionPair>
    {
        public void Deliver(ContactKind kind, ref CollisionPair pair) => world.DeliverCollision(kind, ref pair);
    }

    private struct TriggerPair : IContactPair
    {
        public long Key;
        /// <summary>Its enter was not delivered (a side had left): it counts as never begun.</summary>
        public bool Unannounced;
        public Collider A;
        public Collider B;
        readonly long IContactPair.PairKey => Key;
        readonly bool IContactPair.IsUnannounced => Unannounced;
    }

    private struct ContactSample
    {
        public Vector3 Point;
        /// <summary>From collider A toward collider B.</summary>
        public Vector3 Normal;
        public float Separation;
    }

    [InlineArray(4)]
    private struct ContactSamples
    {
        private ContactSample element;
    }

    private struct CollisionPair : IContactPair
    {
        public long Key;
        public bool Unannounced;
        /// <summary>A has the lower collider id.</summary>
        public Collider A;
        public Collider B;
        public int Count;
        public ContactSamples Samples;
        public Vector3 ImpulseOnB;
        readonly long IContactPair.PairKey => Key;
        readonly bool IContactPair.IsUnannounced => Unannounced;
    }

    // ----- collision filtering -----

    /// <summary>Stops (or restarts) contacts between objects on layers <paramref name="a"/> and <paramref name="b"/>.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        a &= 31;
        b &= 31;
        if (ignore)
        {
            layerIgnore[a] |= 1u << b;
            layerIgnore[b] |= 1u << a;
        }
        else
        {
            layerIgnore[a] &= ~(1u << b);
            layerIgnore[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (layerIgnore[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>Stops (or restarts) contacts and trigger calls between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        long key = PairKey(EnsureId(a), EnsureId(b));
        if (ignore) ignoredColliderPairs.Add(key);
        else ignoredColliderPairs.Remove(key);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a.id != 0 && b.id != 0 && ignoredColliderPairs.Contains(PairKey(a.id, b.id));

    internal void AddJoinedPair(long key)
    {
        joinedBodyPairs.TryGetValue(key, out int n);
        joinedBodyPairs[key] = n + 1;
    }

    internal void RemoveJoinedPair(long key)
    {
        if (!joinedBodyPairs.TryGetValue(key, out int n)) return;
        if (n <= 1) joinedBodyPairs.Remove(key);
        else joinedBodyPairs[key] = n - 1;
    }

    /// <summary>Whether two colliders may touch at all (layers, ignored pairs, joined bodies).
    /// Runs during the step, possibly on several threads; it only reads.</summary>
    private bool ShouldTest(Collider a, Collider b)
    {
        int la = a.GameObject.Layer & 31;
        int lb = b.GameObject.Layer & 31;
        if ((layerIgnore[la] & (1u << lb)) != 0) return false;
        if (ignoredColliderPairs.Count != 0 && ignoredColliderPairs.Contains(PairKey(a.id, b.id))) return false;
        var oa = a.owner;
        var ob = b.owner;
        if (joinedBodyPairs.Count != 0 && oa != null && ob != null && joinedBodyPairs.ContainsKey(PairKey(oa.id, ob.id))) return false;
        return true;
    }

    private void RecordTrigger(Collider a, Collider b)
    {
        if (a.id > b.id) (a, b) = (b, a);
        lock (triggerLock)
        {
            if (triggersFoundCount == triggersFound.Length) Array.Resize(ref triggersFound, triggersFound.Length * 2);
            ref var t = ref triggersFound[triggersFoundCount++];
            t.Key = PairKey(a.id, b.id);
            t.Unannounced = false;
            t.A = a;
            t.B = b;
        }
    }

    /// <summary>Broad phase: layer and pair filtering. Narrow phase: a pair with a trigger is
    /// recorded and never becomes a contact.</summary>
    private sealed class Filters(PhysicsWorld world) : INarrowPhaseFilter, IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return false;
            return world.ShouldTest(a.Collider, b.Collider);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not IColliderShape a || shapeB is not IColliderShape b) return true;
            var ca = a.Collider;
            var cb = b.Collider;
            if (!ca.IsTrigger && !cb.IsTrigger) return true;
            world.RecordTrigger(ca, cb);
            return false;
        }
    }

    // ----- gathering -----

    private void BeginContactStep() => triggersFoundCount = 0;

    /// <summary>This step's trigger overlaps, sorted and without repeats.</summary>
    private void CollectTriggers()
    {
        Array.Clear(triggersNow, 0, triggersNowCount);
        int n = triggersFoundCount;
        EnsureSortCapacity(n);
        for (int i = 0; i < n; i++)
        {
            sortKeys[i] = triggersFound[i].Key;
            sortOrder[i] = i;
        }
        Array.Sort(sortKeys, sortOrder, 0, n);
        if (triggersNow.Length < n)
        {
            int size = Math.Max(n, triggersNow.Length * 2);
            triggersNow = new TriggerPair[size];
            Array.Resize(ref triggersBefore, size);
        }
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            if (w > 0 && triggersNow[w - 1].Key == sortKeys[i]) continue;
            triggersNow[w++] = triggersFound[sortOrder[i]];
        }
        for (int i = 0; i < n; i++) triggersFound[i] = default;
        triggersNowCount = w;
    }

    /// <summary>This step's touching collider pairs from the solver's contacts, sorted by pair.</summary>
    private void CollectCollisions()
    {
        Array.Clear(collisionsNow, 0, collisionsNowCount);
        collisionsNowCount = 0;
        var contacts = World.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // A sliding contact can be used by the solver and break in the same step: its
            // "used in the last solve" bit (4..7) stays while its "valid now" bit (0..3) clears.
            // Both mean the bodies touched this step.
            uint valid = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xFu;
            if (valid == 0) continue;
            var c1 = ColliderOf(cd.Key.Key1);
            var c2 = ColliderOf(cd.Key.Key2);
            if (c1 == null || c2 == null) continue;
            if (collisionsNowCount == collisionsNow.Length) GrowCollisionBuffers();
            ref var pair = ref collisionsNow[collisionsNowCount++];
            bool oneIsA = c1.id < c2.id;
            pair.A = oneIsA ? c1 : c2;
            pair.B = oneIsA ? c2 : c1;
            pair.Key = PairKey(c1.id, c2.id);
            pair.Unannounced = false;
            pair.Count = 0;
            var pos1 = BodyPosition(c1);
            var pos2 = BodyPosition(c2);
            var impulse = Vector3.Zero;
            for (int k = 0; k < 4; k++)
            {
                if ((valid & (1u << k)) == 0) continue;
                ref var ct = ref ContactAt(ref cd, k);
                var n = ct.Normal.ToV();
                var p1 = pos1 + ct.RelativePosition1.ToV();
                var p2 = pos2 + ct.RelativePosition2.ToV();
                ref var s = ref pair.Samples[pair.Count++];
                s.Point = (p1 + p2) * 0.5f;
                // The engine's normal pushes the second body; ours points from A to B.
                s.Normal = oneIsA ? n : -n;
                s.Separation = Vector3.Dot(p2 - p1, n);
                impulse += n * ct.Impulse;
            }
            impulse *= World.SubstepCount;
            pair.ImpulseOnB = oneIsA ? impulse : -impulse;
        }

        int count = collisionsNowCount;
        EnsureSortCapacity(count);
        for (int i = 0; i < count; i++)
        {
            sortKeys[i] = collisionsNow[i].Key;
            sortOrder[i] = i;
        }
        Array.Sort(sortKeys, sortOrder, 0, count);
        for (int i = 0; i < count; i++) sortScratch[i] = collisionsNow[sortOrder[i]];
        (collisionsNow, sortScratch) = (sortScratch, collisionsNow);
        for (int i = 0; i < count; i++) sortScratch[i] = default;
    }

    private void GrowCollisionBuffers()
    {
        int size = collisionsNow.Length * 2;
        Array.Resize(ref collisionsNow, size);
        Array.Resize(ref collisionsBefore, size);
        Array.Resize(ref sortScratch, size);
    }

    private void EnsureSortCapacity(int n)
    {
        if (sortKeys.Length >= n) return;
        int size = Math.Max(n, sortKeys.Length * 2);
        sortKeys = new long[size];
        sortOrder = new int[size];
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private static Vector3 BodyPosition(Collider c)
    {
        var jb = c.owner?.body ?? c.staticBody;
        return jb != null ? jb.Position.ToV() : Vector3.Zero;
    }

    private static Vector3 VelocityBefore(Collider c) => c.owner != null && c.owner.body != null ? c.owner.preStepVelocity : Vector3.Zero;

    // ----- delivery -----

    /// <summary>
    /// Delivers this step's trigger and collision events in pair order: triggers first, then
    /// collisions. A pair's events go to this side's collider object and body object, then to the
    /// other side's. Once either collider has left the simulation (its object deactivated, say),
    /// nothing more of that pair is delivered in this dispatch; an exit still reaches the side
    /// that remains.
    /// </summary>
    private void DispatchContacts()
    {
        CollectTriggers();
        CollectCollisions();

        // Swap first: if a callback throws, the next step still diffs against this one.
        (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
        (triggersBeforeCount, triggersNowCount) = (triggersNowCount, triggersBeforeCount);
        (collisionsBefore, collisionsNow) = (collisionsNow, collisionsBefore);
        (collisionsBeforeCount, collisionsNowCount) = (collisionsNowCount, collisionsBeforeCount);
        // Now "Before" holds this step and "Now" the previous one.

        DiffPairs(triggersNow, triggersNowCount, triggersBefore, triggersBeforeCount, new TriggerDelivery());
        DiffPairs(collisionsNow, collisionsNowCount, collisionsBefore, collisionsBeforeCount, new CollisionDelivery(this));
        collisionView.contacts.Clear();
        collisionView.Collider = null!;
        collisionView.ThisCollider = null!;
    }

    /// <summary>
    /// Walks the previous and the current step's pairs (both sorted by key) side by side: a pair
    /// only in the previous step exits, one only in the current step enters, one in both stays
    /// (or enters, when its enter was never delivered).
    /// </summary>
    private static void DiffPairs<T, TDelivery>(T[] prev, int prevCount, T[] cur, int curCount, TDelivery delivery)
        where T : struct, IContactPair
        where TDelivery : struct, IPairDelivery<T>
    {
        int i = 0, j = 0;
        while (i < prevCount || j < curCount)
        {
            if (j >= curCount || (i < prevCount && prev[i].PairKey < cur[j].PairKey))
            {
                if (!prev[i].IsUnannounced) delivery.Deliver(ContactKind.Exit, ref prev[i]);
                i++;
            }
            else if (i >= prevCount || cur[j].PairKey < prev[i].PairKey)
            {
                delivery.Deliver(ContactKind.Enter, ref cur[j]);
                j++;
            }
            else
            {
                delivery.Deliver(prev[i].IsUnannounced ? ContactKind.Enter : ContactKind.Stay, ref cur[j]);
                i++;
                j++;
            }
        }
    }

    private static void DeliverTrigger(ContactKind kind, ref TriggerPair pair)
    {
        var a = pair.A;
        var b = pair.B;
        if (kind != ContactKind.Exit && (!a.inWorld || !b.inWorld))
        {
            if (kind == ContactKind.Enter) pair.Unannounced = true;
            return;
        }
        TriggerSide(kind, a, b);
        TriggerSide(kind, b, a);
    }

    private static void TriggerSide(ContactKind kind, Collider self, Collider other)
    {
        bool needOther = kind != ContactKind.Exit;
        if (!self.inWorld) return;
        var go = self.GameObject;
        SendContact(go, kind, self, other, null, needOther);
        var bodyGo = self.owner?.GameObject;
        if (bodyGo != null && bodyGo != go) SendContact(bodyGo, kind, self, other, null, needOther);
    }


    private void DeliverCollision(ContactKind kind, ref CollisionPair pair)
    {
        var a = pair.A;
        var b = pair.B;
        if (kind != ContactKind.Exit && (!a.inWorld || !b.inWorld))
        {
            if (kind == ContactKind.Enter) pair.Unannounced = true;
            return;
        }
        CollisionSide(kind, ref pair, selfIsA: true);
        CollisionSide(kind, ref pair, selfIsA: false);
    }

    private void CollisionSide(ContactKind kind, ref CollisionPair pair, bool selfIsA)
    {
        var self = selfIsA ? pair.A : pair.B;
        var other = selfIsA ? pair.B : pair.A;
        if (!self.inWorld) return;
        bool needOther = kind != ContactKind.Exit;

        var view = collisionView;
        view.ThisCollider = self;
        view.Collider = other;
        view.RelativeVelocity = VelocityBefore(other) - VelocityBefore(self);
        view.contacts.Clear();
        if (kind == ContactKind.Exit)
        {
            view.Impulse = Vector3.Zero;
        }
        else
        {
            view.Impulse = selfIsA ? -pair.ImpulseOnB : pair.ImpulseOnB;
            for (int k = 0; k < pair.Count; k++)
            {
                ref var s = ref pair.Samples[k];
                // Seen from this side the normal points from the other collider toward this one.
                view.contacts.Add(new ContactPoint(s.Point, selfIsA ? -s.Normal : s.Normal, s.Separation, self, other));
            }
        }

        var go = self.GameObject;
        SendContact(go, kind, self, other, view, needOther);
        var bodyGo = self.owner?.GameObject;
        if (bodyGo != null && bodyGo != go) SendContact(bodyGo, kind, self, other, view, needOther);
    }

    /// <summary>Calls the contact message on every active component of <paramref name="target"/>:
    /// the trigger messages when there is no <paramref name="view"/>, the collision ones otherwise.
    /// Stops once either side has left the world (a callback may switch it off).</summary>
    private static void SendContact(GameObject target, ContactKind kind, Collider self, Collider other, Collision? view, bool needOther)
    {
        var list = target.components;
        for (int k = 0; k < list.Count; k++)
        {
            if (!self.inWorld || (needOther && !other.inWorld)) return;
            var comp = list[k];
            if (!comp.IsActiveAndEnabled) continue;
            long b = Scene.Probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            try
            {
                if (view == null)
                {
                    switch (kind)
                    {
                        case ContactKind.Enter: comp.OnTriggerEnter(other); break;
                        case ContactKind.Stay: comp.OnTriggerStay(other); break;
                        default: comp.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case ContactKind.Enter: comp.OnCollisionEnter(view); break;
                        case ContactKind.Stay: comp.OnCollisionStay(view); break;
                        default: comp.OnCollisionExit(view); break;
                    }
                }
            }
            catch (Exception e)
            {
                comp.ReportFailure((view == null ? "OnTrigger" : "OnCollision") + kind, e);
            }
            Scene.Probe?.Record(CallPhase.Contact, comp, GC.GetAllocatedBytesForCurrentThread() - b);
        }
    }
}
