using System.Numerics;
using Ringout.Engine.Mathx;

namespace Ringout.Engine.Tweening;

internal enum TransformProperty { Position, LocalPosition, LocalScale, Rotation, LocalRotation }

/// <summary>
/// Position, scale and rotation tweens and punches of one transform, without closures: the
/// property and the axis are fields, so a started tween costs only its pooled object.
/// </summary>
internal sealed class TransformTween : TweenCore
{
    internal Transform Transform = null!;
    internal TransformProperty Property;
    /// <summary>-1 for all three axes, else 0, 1 or 2 for x, y or z alone.</summary>
    internal int Axis = -1;
    internal RotateMode RotateMode;
    internal Vector3 End;
    internal bool IsPunch;
    internal int Vibrato;
    internal float Elasticity;

    private Vector3 start;
    private Quaternion startRotation;

    protected override void Begin()
    {
        switch (Property)
        {
            case TransformProperty.Position: start = Transform.Position; break;
            case TransformProperty.LocalPosition: start = Transform.LocalPosition; break;
            case TransformProperty.LocalScale: start = Transform.LocalScale; break;
            case TransformProperty.Rotation:
                startRotation = Transform.Rotation;
                start = VMath.ToEuler(startRotation);
                break;
            default:
                startRotation = Transform.LocalRotation;
                start = VMath.ToEuler(startRotation);
                break;
        }
        if (IsPunch) return;

        if (Property is TransformProperty.Rotation or TransformProperty.LocalRotation)
        {
            switch (RotateMode)
            {
                case RotateMode.Fast:
                    End = Relative ? start + End : End;
                    End = new Vector3(
                        start.X + VMath.DeltaAngle(start.X, End.X),
                        start.Y + VMath.DeltaAngle(start.Y, End.Y),
                        start.Z + VMath.DeltaAngle(start.Z, End.Z));
                    break;
                case RotateMode.FastBeyond360:
                    if (Relative) End = start + End;
                    break;
            }
            return;
        }
        if (Relative) End = start + End;
        else if (Axis >= 0)
        {
            // Only one axis moves; the others follow whatever else moves them.
            var e = start;
            SetAxis(ref e, Axis, GetAxis(End, Axis));
            End = e;
        }
    }

    protected override void Apply(float eased)
    {
        if (IsPunch)
        {
            var offset = End * PunchWave(eased, Vibrato, Elasticity);
            if (Property is TransformProperty.Rotation or TransformProperty.LocalRotation)
                WriteRotation(Quaternion.Normalize(startRotation * VMath.Euler(offset)));
            else
                WriteVector(start + offset);
            return;
        }

        if (Property is TransformProperty.Rotation or TransformProperty.LocalRotation)
        {
            Quaternion q = RotateMode switch
            {
                RotateMode.WorldAxisAdd => VMath.Euler(End * eased) * startRotation,
                RotateMode.LocalAxisAdd => startRotation * VMath.Euler(End * eased),
                _ => VMath.Euler(start + (End - start) * eased),
            };
            WriteRotation(Quaternion.Normalize(q));
            return;
        }

        var v = start + (End - start) * eased;
        if (Axis >= 0)
        {
            var current = ReadVector();
            SetAxis(ref current, Axis, GetAxis(v, Axis));
            v = current;
        }
        WriteVector(v);
    }

    /// <summary>A swing that starts and ends at 0, <paramref name="vibrato"/> half-waves long, dying
    /// away linearly; <paramref name="elasticity"/> scales the swings back past the start (0 = none).</summary>
    internal static float PunchWave(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float w = (1f - t) * MathF.Sin(MathF.PI * Math.Max(1, vibrato) * t);
        return w < 0f ? w * Math.Clamp(elasticity, 0f, 1f) : w;
    }

    private Vector3 ReadVector() => Property switch
    {
        TransformProperty.Position => Transform.Position,
        TransformProperty.LocalPosition => Transform.LocalPosition,
        _ => Transform.LocalScale,
    };

    private void WriteVector(Vector3 v)
    {
        switch (Property)
        {
            case TransformProperty.Position: Transform.Position = v; break;
            case TransformProperty.LocalPosition: Transform.LocalPosition = v; break;
            default: Transform.LocalScale = v; break;
        }
    }

    private void WriteRotation(Quaternion q)
    {
        if (Property == TransformProperty.Rotation) Transform.Rotation = q;
        else Transform.LocalRotation = q;
    }

    private static float GetAxis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static void SetAxis(ref Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
    }

    protected override void Clear()
    {
        Transform = null!;
        Axis = -1;
        IsPunch = false;
        RotateMode = RotateMode.Fast;
    }
}

/// <summary>
/// Tweens started from a transform. The transform is the tween's target, so
/// <c>transform.DOKill()</c> or <c>TweenSystem.Kill(transform)</c> stops them; destroying its
/// object stops them silently. A deactivated object's tweens keep running (kill them when the
/// object is parked in a pool).
/// </summary>
public static class TransformTweenExtensions
{
    private static Tween Start(Transform t, TransformProperty property, Vector3 end, float duration, int axis = -1, RotateMode mode = RotateMode.Fast)
    {
        var system = TweenSystem.Of(t.GameObject.Scene);
        var c = system.Rent<TransformTween>();
        c.Init(system, duration, t);
        c.Transform = t;
        c.Property = property;
        c.End = end;
        c.Axis = axis;
        c.RotateMode = mode;
        return system.Register(c);
    }

    /// <summary>Moves to a world position.</summary>
    public static Tween DOMove(this Transform t, Vector3 end, float duration) => Start(t, TransformProperty.Position, end, duration);
    public static Tween DOMoveX(this Transform t, float end, float duration) => Start(t, TransformProperty.Position, new Vector3(end, 0, 0), duration, 0);
    public static Tween DOMoveY(this Transform t, float end, float duration) => Start(t, TransformProperty.Position, new Vector3(0, end, 0), duration, 1);
    public static Tween DOMoveZ(this Transform t, float end, float duration) => Start(t, TransformProperty.Position, new Vector3(0, 0, end), duration, 2);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween DOLocalMove(this Transform t, Vector3 end, float duration) => Start(t, TransformProperty.LocalPosition, end, duration);
    public static Tween DOLocalMoveX(this Transform t, float end, float duration) => Start(t, TransformProperty.LocalPosition, new Vector3(end, 0, 0), duration, 0);
    public static Tween DOLocalMoveY(this Transform t, float end, float duration) => Start(t, TransformProperty.LocalPosition, new Vector3(0, end, 0), duration, 1);
    public static Tween DOLocalMoveZ(this Transform t, float end, float duration) => Start(t, TransformProperty.LocalPosition, new Vector3(0, 0, end), duration, 2);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tween DOScale(this Transform t, Vector3 end, float duration) => Start(t, TransformProperty.LocalScale, end, duration);

    /// <summary>Scales uniformly to (end, end, end).</summary>
    public static Tween DOScale(this Transform t, float end, float duration) => Start(t, TransformProperty.LocalScale, new Vector3(end), duration);

    /// <summary>Turns the world rotation to Euler angles (degrees), or by an amount with an Add mode.</summary>
    public static Tween DORotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Start(t, TransformProperty.Rotation, endEuler, duration, -1, mode);

    /// <summary>Turns the local rotation to Euler angles (degrees), or by an amount with an Add mode.</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Start(t, TransformProperty.LocalRotation, endEuler, duration, -1, mode);

    /// <summary>Turns the local rotation further by <paramref name="amountEuler"/> degrees about its own axes
    /// (whole turns count: 720 about z spins twice).</summary>
    public static Tween DOLocalRotateBy(this Transform t, Vector3 amountEuler, float duration) =>
        Start(t, TransformProperty.LocalRotation, amountEuler, duration, -1, RotateMode.LocalAxisAdd);

    /// <summary>Kicks the scale by <paramref name="punch"/> and lets it swing back to where it was.</summary>
    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, TransformProperty.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>Kicks the local position by <paramref name="punch"/> and lets it swing back.</summary>
    public static Tween DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, TransformProperty.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Kicks the local rotation by <paramref name="punchEuler"/> degrees and lets it swing back.</summary>
    public static Tween DOPunchRotation(this Transform t, Vector3 punchEuler, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, TransformProperty.LocalRotation, punchEuler, duration, vibrato, elasticity);

    private static Tween Punch(Transform t, TransformProperty property, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var tween = Start(t, property, punch, duration).SetEase(Ease.Linear);
        var c = (TransformTween)tween.core!;
        c.IsPunch = true;
        c.Vibrato = vibrato;
        c.Elasticity = elasticity;
        return tween;
    }

    /// <summary>Shakes the local position around wherever it is moved meanwhile (the shake adds
    /// its offset and takes it back off at the end or when killed).</summary>
    public static Tween DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        CameraShaker.Shake(t, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        CameraShaker.Shake(t, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis.</summary>
    public static Tween DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        CameraShaker.ShakeRotation(t, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Stops every tween on this transform; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => TweenSystem.Of(t.GameObject.Scene).Kill(t, complete);

    /// <summary>Whether a tween on this transform is running.</summary>
    public static bool IsTweening(this Transform t) => TweenSystem.Of(t.GameObject.Scene).IsTweening(t);
}
