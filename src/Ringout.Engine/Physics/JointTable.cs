using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ringout.Engine.Physics;

/// <summary>
/// The world's joints: those waiting for their bodies to be simulated, those built (projected
/// root first, so a joint hanging from a body that itself hangs from another comes after it), and
/// each joint's kept engine joints, reused when it joins the same two bodies again.
/// </summary>
internal sealed class JointTable(PhysicsWorld world)
{
    /// <summary>At most this many disabled engine joints are kept per joint. A tail's tip keeps one
    /// for every segment it can hang from (eighteen for the longest tail today): a cap below that
    /// threw prepared pairs away, and they were built again during play.</summary>
    public const int MaxSpares = 64;

    // Room for every tail segment of a full roster, so joining one mid-round does not grow them.
    private readonly List<Joint> pending = new(256);
    private readonly List<Joint> active = new(256);
    private bool orderDirty;
    private int nextBuild = 1;

    public void Add(Joint j)
    {
        j.inWorld = true;
        QueuePending(j);
    }

    public void Remove(Joint j)
    {
        if (!j.inWorld) return;
        j.inWorld = false;
        TearDown(j);
        if (j.pending)
        {
            j.pending = false;
            pending.Remove(j);
        }
    }

    /// <summary>The joint is gone for good: its kept engine joints leave the world.</summary>
    public void Release(Joint j)
    {
        world.RemoveJoint(j);
        var spares = j.spares;
        if (spares == null) return;
        if (!world.IsDisposed && j.world == world)
            for (int i = 0; i < spares.Count; i++)
                if (IsIntact(spares[i])) spares[i].Remove();
        spares.Clear();
    }

    public void Requeue(Joint j)
    {
        TearDown(j);
        QueuePending(j);
    }

    public void QueuePending(Joint j)
    {
        if (j.pending) return;
        j.pending = true;
        pending.Add(j);
    }

    /// <summary>The engine's memory is gone: nothing may reach its joints any more.</summary>
    public void Forget()
    {
        foreach (var j in active)
        {
            j.native = null;
            j.spares?.Clear();
        }
        active.Clear();
        foreach (var j in pending) j.spares?.Clear();
        pending.Clear();
    }

    private static bool IsIntact(Jitter2.Dynamics.Constraints.Joint native)
    {
        var list = native.Constraints;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsValid) return false;
        return list.Count > 0;
    }

    private static bool Holds(Jitter2.Dynamics.Constraints.Joint native, JRigidBody b1, JRigidBody b2)
    {
        var c = native.Constraints[0];
        return ReferenceEquals(c.Body1, b1) && ReferenceEquals(c.Body2, b2);
    }

    /// <summary>A kept engine joint for exactly these two bodies, taken out of the spares.</summary>
    private static Jitter2.Dynamics.Constraints.Joint? TakeSpare(Joint j, JRigidBody b1, JRigidBody b2)
    {
        var spares = j.spares;
        if (spares == null) return null;
        for (int i = spares.Count - 1; i >= 0; i--)
        {
            var s = spares[i];
            // A spare whose body left the world went with it.
            if (!IsIntact(s))
            {
                spares.RemoveAt(i);
                continue;
            }
            if (!Holds(s, b1, b2)) continue;
            spares.RemoveAt(i);
            return s;
        }
        return null;
    }

    private static void KeepSpare(Joint j, Jitter2.Dynamics.Constraints.Joint native)
    {
        native.Disable();
        var spares = j.spares ??= new List<Jitter2.Dynamics.Constraints.Joint>(2);
        if (spares.Count >= MaxSpares)
        {
            if (IsIntact(spares[0])) spares[0].Remove();
            spares.RemoveAt(0);
        }
        spares.Add(native);
    }

    /// <summary>Keeps a disabled engine joint holding <paramref name="b1"/> to <paramref name="b2"/>
    /// among <paramref name="joint"/>'s spares, unless it already has one.</summary>
    public void PrepareSpare(Joint joint, JRigidBody b1, JRigidBody b2)
    {
        if (joint.world != world) joint.spares = null;
        joint.world = world;
        if (joint.native != null && Holds(joint.native, b1, b2)) return;
        var spares = joint.spares;
        if (spares != null)
            for (int i = 0; i < spares.Count; i++)
                if (IsIntact(spares[i]) && Holds(spares[i], b1, b2)) return;
        var at = b1.Position.ToV();
        KeepSpare(joint, joint.CreateNative(world.World, b1, b2, at, at));
    }

    public void BuildPending()
    {
        for (int i = 0; i < pending.Count;)
        {
            var j = pending[i];
            if (!j.inWorld || TryBuild(j))
            {
                j.pending = false;
                pending.RemoveAt(i);
            }
            else i++;
        }
    }

    private bool TryBuild(Joint j)
    {
        var self = PhysicsWorld.SimulatedBodyOn(j.GameObject);
        if (self == null) return false;
        var other = j.ConnectedBody;
        if (other != null && (other.body == null || other == self || other.world != world)) return false;
        j.ComputeAnchors(self.body!, self, other, out var a1, out var a2);
        var b1 = self.body!;
        var b2 = other?.body ?? world.World.NullBody;
        var native = TakeSpare(j, b1, b2);
        if (native != null && j.Reinitialize(native, b1, a1, a2)) native.Enable();
        else
        {
            if (native != null) native.Remove();
            native = j.CreateNative(world.World, b1, b2, a1, a2);
        }
        j.native = native;
        j.StoreAnchors(self.body!, other?.body, a1, a2);
        j.buildOrder = nextBuild++;
        active.Add(j);
        orderDirty = true;
        j.builtBody = self;
        (self.joints ??= new List<Joint>()).Add(j);
        if (other != null)
        {
            j.builtConnected = other;
            (other.joints ??= new List<Joint>()).Add(j);
            if (!j.EnableCollision)
            {
                j.ignoredPair = PhysicsWorld.PairKey(self.id, other.id);
                world.AddJoinedPair(j.ignoredPair);
            }
        }
        return true;
    }

    public void TearDown(Joint j)
    {
        if (j.native == null) return;
        if (!world.IsDisposed && IsIntact(j.native)) KeepSpare(j, j.native);
        j.native = null;
        active.Remove(j);
        orderDirty = true;
        j.builtBody?.joints?.Remove(j);
        j.builtConnected?.joints?.Remove(j);
        j.builtBody = null;
        j.builtConnected = null;
        if (j.ignoredPair != 0)
        {
            world.RemoveJoinedPair(j.ignoredPair);
            j.ignoredPair = 0;
        }
    }

    /// <summary>Projects joints root first.</summary>
    public void Project()
    {
        if (active.Count == 0) return;
        if (orderDirty)
        {
            orderDirty = false;
            for (int i = 0; i < active.Count; i++) active[i].chainDepth = -1;
            for (int i = 0; i < active.Count; i++) ChainDepth(active[i], 0);
            for (int i = 1; i < active.Count; i++)
            {
                var x = active[i];
                int k = i - 1;
                while (k >= 0 && (active[k].chainDepth > x.chainDepth ||
                       (active[k].chainDepth == x.chainDepth && active[k].buildOrder > x.buildOrder)))
                {
                    active[k + 1] = active[k];
                    k--;
                }
                active[k + 1] = x;
            }
        }
        for (int i = 0; i < active.Count; i++) active[i].Project();
    }

    private static int ChainDepth(Joint j, int guard)
    {
        if (j.chainDepth >= 0) return j.chainDepth;
        int depth = 0;
        var parentBody = j.builtConnected;
        if (parentBody?.joints != null && guard < 64)
        {
            j.chainDepth = 0; // cuts cycles
            for (int i = 0; i < parentBody.joints.Count; i++)
            {
                var p = parentBody.joints[i];
                if (p != j && p.builtBody == parentBody)
                {
                    depth = ChainDepth(p, guard + 1) + 1;
                    break;
                }
            }
        }
        j.chainDepth = depth;
        return depth;
    }
}
