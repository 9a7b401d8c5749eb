/*
 * Gives physics tests a scene, its physics world and short builders for balls and static boxes,
 * plus a component that writes down contact calls. A test creates the fixture in a using
 * statement, builds objects in its Scene and moves time on with Steps; Dispose then releases the
 * world. ContactLog is added to an object under test, and its Lines are read or cleared between
 * steps.
 */
using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Physics;

namespace Ringout.Engine.Tests.Physics;

/// <summary>Tiny worlds for physics tests: a scene with its physics world and a few builders.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public readonly Scene Scene = new("physics", new GameRandom(7));
    public readonly PhysicsWorld World;

    public PhysicsFixture() => World = PhysicsWorld.Of(Scene);

    public void Dispose() => World.Dispose();

    /// <summary>Runs whole frames of one physics step each.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Scene.Step(GameClock.FixedDeltaTime);
    }

    /// <summary>
    /// The body is configured after it has been added, but before any step runs, so the first step
    /// already sees the given mass and gravity setting.
    /// </summary>
    public (GameObject go, Rigidbody rb, SphereCollider col) Ball(Vector3 position, float radius = 0.5f, float mass = 1f, bool gravity = true, string name = "ball")
    {
        var go = new GameObject(Scene, name);
        go.Transform.Position = position;
        var col = go.AddComponent<SphereCollider>();
        col.Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return (go, rb, col);
    }

    /// <summary>A static box (no body).</summary>
    public (GameObject go, BoxCollider col) Box(Vector3 position, Vector3 size, string name = "box")
    {
        var go = new GameObject(Scene, name);
        go.Transform.Position = position;
        var col = go.AddComponent<BoxCollider>();
        col.Size = size;
        return (go, col);
    }

    /// <summary>A static floor whose top face is at y = 0.</summary>
    public (GameObject go, BoxCollider col) Floor(float size = 20f) => Box(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), "floor");
}

/// <summary>Records every contact call it receives, as "Kind:other".</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    public readonly List<Collision> Snapshots = new();
    /// <summary>
    /// Called on trigger and collision enters alike, after the line has been added, so an action
    /// that reads Lines finds its own event there. Null means nothing is called.
    /// </summary>
    public Action<ContactLog, Collider>? OnEnterAction;

    protected internal override void OnTriggerEnter(Collider other) { Lines.Add("TriggerEnter:" + other.Name); OnEnterAction?.Invoke(this, other); }
    protected internal override void OnTriggerStay(Collider other) => Lines.Add("TriggerStay:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("TriggerExit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision c)
    {
        Lines.Add("Enter:" + c.Collider.Name);
        Snapshots.Add(Copy(c));
        OnEnterAction?.Invoke(this, c.Collider);
    }

    protected internal override void OnCollisionStay(Collision c) => Lines.Add("Stay:" + c.Collider.Name);
    protected internal override void OnCollisionExit(Collision c) => Lines.Add("Exit:" + c.Collider.Name);

    /// <summary>
    /// Copies the values and puts the contacts into a list of its own, so a snapshot keeps the
    /// state at the enter call even if the passed Collision is changed later. The colliders
    /// themselves are shared, not copied.
    /// </summary>
    private static Collision Copy(Collision c)
    {
        var copy = new Collision { Collider = c.Collider, ThisCollider = c.ThisCollider, RelativeVelocity = c.RelativeVelocity, Impulse = c.Impulse };
        copy.contacts.AddRange(c.contacts);
        return copy;
    }

    /// <summary>The lines with runs of the same line collapsed to one, e.g. Enter, Stay, Exit.</summary>
    public List<string> Collapsed()
    {
        // Compares only with the last kept line, so a repeat after something else survives: Enter,
        // Stay, Stay, Exit, Enter becomes Enter, Stay, Exit, Enter. Lines itself is left as it
        // was.
        var result = new List<string>();
        foreach (var l in Lines)
            if (result.Count == 0 || result[^1] != l) result.Add(l);
        return result;
    }
}
