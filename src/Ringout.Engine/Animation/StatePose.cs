using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;

namespace Ringout.Engine.Animation;

/// <summary>
/// Procedural motion of a state: a function of the state's normalised time (0..1, the fraction of
/// the current loop for a looping state) that writes offsets onto named transforms under the
/// animator's object. Offsets are relative to each transform's own pose, so a squash on the body
/// model combines with whatever the game sets on it.
/// </summary>
public interface IStatePose
{
    void Evaluate(float normalizedTime, PoseWriter pose);
}

/// <summary>A pose given as a function.</summary>
public sealed class DelegatePose : IStatePose
{
    private readonly Action<float, PoseWriter> evaluate;

    public DelegatePose(Action<float, PoseWriter> evaluate) => this.evaluate = evaluate ?? throw new ArgumentNullException(nameof(evaluate));

    public void Evaluate(float normalizedTime, PoseWriter pose) => evaluate(normalizedTime, pose);
}

/// <summary>
/// What a pose writes to. A target is named by a transform's name anywhere under the animator's
/// object (inactive ones included), by a slash path ("Model/Body"), or by "" for the animator's own
/// object. Within one evaluation, positions add, rotations and scales multiply. A target the
/// current states no longer write returns to its own pose. The transforms' own poses are read
/// back each frame: if game code changed one since the last write, that becomes its new rest pose.
/// </summary>
public sealed class PoseWriter
{
    private sealed class Target
    {
        public Transform? Transform;
        public Vector3 BasePos, BaseScale = Vector3.One, WrittenPos, WrittenScale;
        public Quaternion BaseRot = Quaternion.Identity, WrittenRot;
        public bool HasWritten, Applied, Touched;
        public Vector3 OffPos, OffScale = Vector3.One;
        public Quaternion OffRot = Quaternion.Identity;
    }

    private readonly List<Target> targets = new();
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);

    internal PoseWriter(Animator animator) => Animator = animator;

    public Animator Animator { get; }

    /// <summary>Moves the target by <paramref name="offset"/> in its parent's frame.</summary>
    public void Position(string target, Vector3 offset)
    {
        var t = Get(target);
        if (t == null) return;
        t.OffPos += VMath.Sanitized(offset);
        t.Touched = true;
    }

    /// <summary>Turns the target by <paramref name="rotation"/> after its own rotation.</summary>
    public void Rotation(string target, Quaternion rotation)
    {
        var t = Get(target);
        if (t == null) return;
        t.OffRot = Quaternion.Normalize(t.OffRot * rotation);
        t.Touched = true;
    }

    /// <summary>Turns the target by Euler angles in degrees.</summary>
    public void Euler(string target, Vector3 degrees) => Rotation(target, VMath.Euler(degrees));

    /// <summary>Multiplies the target's scale per axis.</summary>
    public void Scale(string target, Vector3 factor)
    {
        var t = Get(target);
        if (t == null) return;
        t.OffScale *= VMath.Sanitized(factor);
        t.Touched = true;
    }

    public void Scale(string target, float factor) => Scale(target, new Vector3(factor));

    /// <summary>Stretches along Y and squashes X and Z so the volume stays about the same.</summary>
    public void Squash(string target, float stretchY)
    {
        float y = MathF.Max(0.01f, stretchY);
        float side = 1f / MathF.Sqrt(y);
        Scale(target, new Vector3(side, y, side));
    }

    internal bool HasTargets => targets.Count > 0;

    /// <summary>Forgets every target (after a rebind); their transforms keep their current pose.</summary>
    internal void Reset()
    {
        targets.Clear();
        byName.Clear();
    }

    private Target? Get(string name)
    {
        name ??= "";
        if (!byName.TryGetValue(name, out int index))
        {
            index = targets.Count;
            var found = Find(name);
            if (found == null)
                Log.Warning($"Animator on \"{Animator.Name}\": pose target \"{name}\" was not found.");
            targets.Add(new Target { Transform = found });
            byName[name] = index;
        }
        var t = targets[index];
        return t.Transform == null || t.Transform.GameObject.IsDestroyed ? null : t;
    }

    private Transform? Find(string name)
    {
        var root = Animator.Transform;
        if (name.Length == 0) return root;
        if (name.Contains('/')) return root.Find(name);
        return FindDeep(root, name);
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Name == name) return c;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindDeep(t.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Drops this evaluation's offsets without writing them (the targets are kept).</summary>
    internal void Discard()
    {
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            t.Touched = false;
            t.OffPos = Vector3.Zero;
            t.OffRot = Quaternion.Identity;
            t.OffScale = Vector3.One;
        }
    }

    /// <summary>Writes this evaluation's offsets and clears them for the next.</summary>
    internal void Apply()
    {
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            var tr = t.Transform;
            if (tr == null || tr.GameObject.IsDestroyed) continue;
            if (!t.Touched && !t.Applied) continue;

            var pos = tr.LocalPosition;
            var rot = tr.LocalRotation;
            var scale = tr.LocalScale;
            if (!t.HasWritten)
            {
                t.BasePos = pos; t.BaseRot = rot; t.BaseScale = scale;
            }
            else
            {
                if (pos != t.WrittenPos) t.BasePos = pos;
                if (rot != t.WrittenRot) t.BaseRot = rot;
                if (scale != t.WrittenScale) t.BaseScale = scale;
            }

            tr.LocalPosition = t.BasePos + t.OffPos;
            tr.LocalRotation = t.BaseRot * t.OffRot;
            tr.LocalScale = t.BaseScale * t.OffScale;
            // Read back: the transform normalises what it is given.
            t.WrittenPos = tr.LocalPosition;
            t.WrittenRot = tr.LocalRotation;
            t.WrittenScale = tr.LocalScale;
            t.HasWritten = true;
            t.Applied = t.Touched;

            t.Touched = false;
            t.OffPos = Vector3.Zero;
            t.OffRot = Quaternion.Identity;
            t.OffScale = Vector3.One;
        }
    }
}
