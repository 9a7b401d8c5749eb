using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;

namespace Ringout.Engine.Tweening;

/// <summary>
/// A position and rotation offset that shakes write and a camera (or anything) adds to its
/// pose each frame: <c>camera.LocalPosition = basePos + offset.Position</c>. Several shakes on
/// one offset add up; when the last one ends the offset is exactly zero again.
/// </summary>
public sealed class ShakeOffset
{
    internal int running;

    /// <summary>Position offset in the carrier's parent space.</summary>
    public Vector3 Position;

    /// <summary>Rotation offset as Euler degrees.</summary>
    public Vector3 Rotation;

    /// <summary>The rotation offset as a rotation.</summary>
    public Quaternion RotationQuaternion => VMath.Euler(Rotation);

    /// <summary>Whether a shake is writing to this offset.</summary>
    public bool IsShaking => running > 0;
}

/// <summary>
/// One-shot shakes of a random back-and-forth kind: the offset jumps between random points
/// <c>vibrato</c> times a second, each point leaning away from the last by up to
/// <c>randomness</c> degrees, shrinking to nothing when <c>fadeOut</c>.
/// The shake adds its offset and takes it back off at its end or when killed, so it composes
/// with whatever else moves the object. Random points come from the scene's effects random
/// (<see cref="TweenSystem.EffectsRandom"/>): the same seed gives the same shake.
/// For the smooth noise kind with fade-in and fade-out see <see cref="NoiseShaker"/>.
/// </summary>
public static class CameraShaker
{
    /// <summary>Shakes the local position of <paramref name="target"/>.</summary>
    public static Tween Shake(Transform target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(target, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween Shake(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Start(TweenSystem.Of(target.GameObject.Scene), target, duration, vibrato, randomness, fadeOut);
        c.Transform = target;
        c.PositionStrength = strength;
        return new Tween(c);
    }

    /// <summary>Shakes the local rotation of <paramref name="target"/> by up to <paramref name="strength"/> degrees per axis.</summary>
    public static Tween ShakeRotation(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Start(TweenSystem.Of(target.GameObject.Scene), target, duration, vibrato, randomness, fadeOut);
        c.Transform = target;
        c.RotationStrength = strength;
        return new Tween(c);
    }

    /// <summary>Shakes an offset that a camera adds to its pose: position by up to
    /// <paramref name="strength"/> units and rotation by up to <paramref name="rotationStrength"/> degrees.
    /// Runs in the active scene unless <paramref name="system"/> is given.</summary>
    public static Tween Shake(ShakeOffset target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true,
        float rotationStrength = 0f, TweenSystem? system = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Start(system ?? Tweens.System, target, duration, vibrato, randomness, fadeOut);
        c.Offset = target;
        c.PositionStrength = new Vector3(strength);
        c.RotationStrength = new Vector3(rotationStrength);
        target.running++;
        return new Tween(c);
    }

    private static ShakeTween Start(TweenSystem system, object target, float duration, int vibrato, float randomness, bool fadeOut)
    {
        var c = system.Rent<ShakeTween>();
        c.Init(system, duration, target);
        c.Ease = Ease.Linear;
        c.Vibrato = Math.Max(1, vibrato);
        c.Randomness = Math.Clamp(randomness, 0f, 180f);
        c.FadeOut = fadeOut;
        system.Register(c);
        return c;
    }
}

/// <summary>The tween behind <see cref="CameraShaker"/>: random points, walked linearly.</summary>
internal sealed class ShakeTween : TweenCore
{
    internal Transform? Transform;
    internal ShakeOffset? Offset;
    internal Vector3 PositionStrength;
    internal Vector3 RotationStrength;
    internal int Vibrato;
    internal float Randomness;
    internal bool FadeOut;

    private Vector3[] positionPoints = [];
    private Vector3[] rotationPoints = [];
    private int count;
    private Vector3 lastPosition;
    private Vector3 lastRotation;

    protected override void Begin()
    {
        count = Math.Max(1, (int)MathF.Round(Vibrato * Duration)) + 1;
        var random = System.EffectsRandom;
        if (PositionStrength != Vector3.Zero) Build(ref positionPoints, PositionStrength, random);
        if (RotationStrength != Vector3.Zero) Build(ref rotationPoints, RotationStrength, random);
    }

    private void Build(ref Vector3[] points, Vector3 strength, GameRandom random)
    {
        if (points.Length < count) points = new Vector3[Math.Max(count, points.Length * 2)];
        points[0] = Vector3.Zero;
        points[count - 1] = Vector3.Zero;
        var dir = random.OnUnitSphere();
        for (int i = 1; i < count - 1; i++)
        {
            float fade = FadeOut ? 1f - (float)i / (count - 1) : 1f;
            points[i] = dir * strength * fade;
            dir = NextDirection(dir, random);
        }
    }

    /// <summary>Roughly opposite the last direction, leaning off it by a random angle.</summary>
    private Vector3 NextDirection(Vector3 previous, GameRandom random)
    {
        var axis = Vector3.Cross(previous, random.OnUnitSphere()).Normalized();
        if (axis == Vector3.Zero) axis = Vector3.Cross(previous, VMath.Up).Normalized();
        if (axis == Vector3.Zero) axis = VMath.Right;
        float angle = random.Range(-Randomness, Randomness) * VMath.Deg2Rad;
        return Vector3.Transform(-previous, Quaternion.CreateFromAxisAngle(axis, angle)).Normalized();
    }

    protected override void Apply(float eased)
    {
        float f = Math.Clamp(eased, 0f, 1f) * (count - 1);
        int i = Math.Min((int)f, count - 2);
        float frac = f - i;
        var position = PositionStrength != Vector3.Zero ? Vector3.Lerp(positionPoints[i], positionPoints[i + 1], frac) : Vector3.Zero;
        var rotation = RotationStrength != Vector3.Zero ? Vector3.Lerp(rotationPoints[i], rotationPoints[i + 1], frac) : Vector3.Zero;
        Write(position, rotation);
    }

    private void Write(Vector3 position, Vector3 rotation)
    {
        if (Offset != null)
        {
            Offset.Position += position - lastPosition;
            Offset.Rotation += rotation - lastRotation;
        }
        else if (Transform != null && !Transform.GameObject.IsDestroyed)
        {
            if (position != lastPosition) Transform.LocalPosition += position - lastPosition;
            if (rotation != lastRotation)
                Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.Inverse(VMath.Euler(lastRotation)) * VMath.Euler(rotation));
        }
        lastPosition = position;
        lastRotation = rotation;
    }

    protected override void OnKilled()
    {
        if (Started) Write(Vector3.Zero, Vector3.Zero);
        if (Offset != null && --Offset.running <= 0)
        {
            Offset.running = 0;
            Offset.Position = Vector3.Zero;
            Offset.Rotation = Vector3.Zero;
        }
    }

    protected override void Clear()
    {
        Transform = null;
        Offset = null;
        PositionStrength = RotationStrength = Vector3.Zero;
        lastPosition = lastRotation = Vector3.Zero;
        count = 0;
    }
}

/// <summary>Smooth one-dimensional gradient noise, our own, with no tables.</summary>
public static class SmoothNoise
{
    /// <summary>Noise at <paramref name="x"/> in [-0.5, 0.5]: 0 at whole numbers, smooth between,
    /// a different line for every <paramref name="seed"/>.</summary>
    public static float Sample(float x, uint seed)
    {
        float fl = MathF.Floor(x);
        int cell = (int)fl;
        float f = x - fl;
        float g0 = Gradient(cell, seed);
        float g1 = Gradient(cell + 1, seed);
        float n0 = g0 * f;
        float n1 = g1 * (f - 1f);
        float u = f * f * f * (f * (f * 6f - 15f) + 10f);
        return n0 + (n1 - n0) * u;
    }

    /// <summary>A slope in [-1, 1] for each whole number.</summary>
    private static float Gradient(int cell, uint seed)
    {
        uint h = (uint)cell * 0x9E3779B1u ^ seed;
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}

/// <summary>Where a noise shake is in its life.</summary>
public enum ShakeState { FadingIn, Sustained, FadingOut, Inactive }

/// <summary>
/// One smooth noise shake: three noise lines (one per axis) read faster with more
/// <see cref="Roughness"/>, scaled by <see cref="Magnitude"/> and by a fade that rises over the
/// fade-in time and falls over the fade-out time. <see cref="Current"/> is the raw shake;
/// the offsets weight it per axis by the influences. It can run on its own (call
/// <see cref="Update"/> each step) or inside a <see cref="NoiseShaker"/>.
/// </summary>
public sealed class NoiseShakeInstance
{
    private uint seedX, seedY, seedZ;
    private float noiseStart;
    private float fadeInTime;
    private float fadeOutTime;
    private bool sustain;
    private float fade;
    private float tick;

    /// <summary>A one-shot shake: fades in, then straight out, then is inactive.</summary>
    public NoiseShakeInstance(float magnitude, float roughness, float fadeInTime, float fadeOutTime, GameRandom random)
        : this(magnitude, roughness, random)
    {
        StartOnce(fadeInTime, fadeOutTime);
    }

    // Draws the seeds of a fresh shake, in the order a new one does, so a reused shake replays the same.
    internal void Reseed(float magnitude, float roughness, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        Magnitude = magnitude;
        Roughness = roughness;
        seedX = (uint)random.NextULong();
        seedY = (uint)random.NextULong();
        seedZ = (uint)random.NextULong();
        // Start inside a cell so the first frames already move.
        noiseStart = random.Range(0f, 1000f);
        tick = 0f;
        Current = Vector3.Zero;
        sustain = true;
        fade = 1f;
        State = ShakeState.Sustained;
    }

    internal void StartOnce(float fadeInTime, float fadeOutTime)
    {
        this.fadeInTime = Math.Max(0f, fadeInTime);
        this.fadeOutTime = Math.Max(0f, fadeOutTime);
        sustain = false;
        if (this.fadeInTime > 0f)
        {
            fade = 0f;
            State = ShakeState.FadingIn;
        }
        else
        {
            fade = 1f;
            State = ShakeState.FadingOut;
        }
    }

    /// <summary>A sustained shake at full strength until <see cref="StartFadeOut"/>; use
    /// <see cref="StartFadeIn"/> to ramp it up instead.</summary>
    public NoiseShakeInstance(float magnitude, float roughness, GameRandom random) => Reseed(magnitude, roughness, random);

    /// <summary>Owned by its shaker, which reuses it once it has finished (nobody else holds it).</summary>
    internal bool Pooled;

    public float Magnitude { get; set; }
    public float Roughness { get; set; }
    public Vector3 PositionInfluence { get; set; } = Vector3.One;
    public Vector3 RotationInfluence { get; set; } = Vector3.One;

    public ShakeState State { get; private set; }
    public bool IsActive => State != ShakeState.Inactive;

    /// <summary>The fade, 0..1.</summary>
    public float NormalizedFade => fade;

    /// <summary>The shake after the last update: noise times magnitude times fade, per axis.</summary>
    public Vector3 Current { get; private set; }

    public Vector3 PositionOffset => Current * PositionInfluence;

    /// <summary>Rotation offset as Euler degrees.</summary>
    public Vector3 RotationOffset => Current * RotationInfluence;

    /// <summary>Advances the shake by <paramref name="deltaTime"/> seconds and returns <see cref="Current"/>.</summary>
    public Vector3 Update(float deltaTime)
    {
        if (State == ShakeState.Inactive) return Current = Vector3.Zero;
        float dt = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f;
        tick += dt * Roughness;
        AdvanceFade(dt);
        if (State == ShakeState.Inactive) return Current = Vector3.Zero;
        float x = noiseStart + tick;
        var noise = new Vector3(SmoothNoise.Sample(x, seedX), SmoothNoise.Sample(x, seedY), SmoothNoise.Sample(x, seedZ));
        return Current = noise * (Magnitude * fade);
    }

    // Summed frame times fall a hair short of a whole fade; this much short still ends it.
    private const float PhaseEpsilon = 1e-5f;

    private void AdvanceFade(float dt)
    {
        // Time left over from one phase carries into the next, so a shake lasts exactly its fades.
        while (dt > 0f)
        {
            switch (State)
            {
                case ShakeState.FadingIn:
                    {
                        float need = (1f - fade) * fadeInTime;
                        if (fadeInTime <= 0f || dt >= need - PhaseEpsilon)
                        {
                            dt -= Math.Max(0f, need);
                            fade = 1f;
                            State = sustain ? ShakeState.Sustained : ShakeState.FadingOut;
                        }
                        else
                        {
                            fade += dt / fadeInTime;
                            dt = 0f;
                        }
                        break;
                    }
                case ShakeState.FadingOut:
                    {
                        float need = fade * fadeOutTime;
                        if (fadeOutTime <= 0f || dt >= need - PhaseEpsilon)
                        {
                            fade = 0f;
                            State = ShakeState.Inactive;
                            return;
                        }
                        fade -= dt / fadeOutTime;
                        dt = 0f;
                        break;
                    }
                default:
                    return;
            }
        }
    }

    /// <summary>Fades out over <paramref name="time"/> seconds from the present strength.</summary>
    public void StartFadeOut(float time)
    {
        if (State == ShakeState.Inactive) return;
        fadeOutTime = Math.Max(0f, time);
        sustain = false;
        State = ShakeState.FadingOut;
        if (fadeOutTime <= 0f)
        {
            fade = 0f;
            State = ShakeState.Inactive;
            Current = Vector3.Zero;
        }
    }

    /// <summary>Fades in over <paramref name="time"/> seconds from the present strength and then holds.
    /// Revives an inactive shake.</summary>
    public void StartFadeIn(float time)
    {
        fadeInTime = Math.Max(0f, time);
        sustain = true;
        if (State == ShakeState.Inactive) fade = 0f;
        State = fadeInTime > 0f ? ShakeState.FadingIn : ShakeState.Sustained;
        if (fadeInTime <= 0f) fade = 1f;
    }
}

/// <summary>
/// Sums smooth noise shakes on one object, typically a carrier between the camera rig and the
/// camera. Each late frame it advances its shakes, drops finished ones, and (with
/// <see cref="ApplyToTransform"/>) sets its own local pose to the rest pose plus the summed
/// offsets; the offsets are also readable for a camera that adds them itself.
/// Shakes advance on scaled time unless <see cref="UseUnscaledTime"/>; their seeds come from the
/// scene's effects random, so the same seed replays the same shakes.
/// </summary>
public sealed class NoiseShaker : Component
{
    private readonly List<NoiseShakeInstance> instances = new();
    // Room for the usual few at once up front: the first jolt to finish must not grow the list.
    private readonly List<NoiseShakeInstance> spare = new(4);

    /// <summary>Per-axis weight of new shakes on the position (units per magnitude).</summary>
    public Vector3 DefaultPosInfluence = new(0.15f, 0.15f, 0.15f);

    /// <summary>Per-axis weight of new shakes on the rotation (degrees per magnitude).</summary>
    public Vector3 DefaultRotInfluence = new(1f, 1f, 1f);

    /// <summary>The local position the offsets are added to.</summary>
    public Vector3 RestPositionOffset;

    /// <summary>The local rotation (Euler degrees) the rotation offsets are added to.</summary>
    public Vector3 RestRotationOffset;

    public bool ApplyToTransform = true;
    public bool UseUnscaledTime;

    /// <summary>Seeds of new shakes; the scene's effects random when left null.</summary>
    [NonCloned] public GameRandom? SeedSource;

    public Vector3 PositionOffset { get; private set; }

    /// <summary>Summed rotation offset as Euler degrees.</summary>
    public Vector3 RotationOffset { get; private set; }

    public IReadOnlyList<NoiseShakeInstance> Instances => instances;

    public bool IsShaking => instances.Count > 0;

    private GameRandom Seeds => SeedSource ?? TweenSystem.Of(Scene).EffectsRandom;

    /// <summary>A shake that fades in over <paramref name="fadeInTime"/> and straight out over
    /// <paramref name="fadeOutTime"/>, weighted by the default influences.</summary>
    public NoiseShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime) =>
        ShakeOnce(magnitude, roughness, fadeInTime, fadeOutTime, DefaultPosInfluence, DefaultRotInfluence);

    public NoiseShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime, Vector3 posInfluence, Vector3 rotInfluence)
    {
        var s = new NoiseShakeInstance(magnitude, roughness, fadeInTime, fadeOutTime, Seeds)
        {
            PositionInfluence = posInfluence,
            RotationInfluence = rotInfluence,
        };
        instances.Add(s);
        return s;
    }

    /// <summary>
    /// Like <see cref="ShakeOnce(float, float, float, float)"/> for a caller that keeps no handle on
    /// the shake: finished ones are reused, so frequent jolts (every hit) make nothing new.
    /// </summary>
    public void Jolt(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        NoiseShakeInstance s;
        if (spare.Count > 0)
        {
            s = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            s.Reseed(magnitude, roughness, Seeds);
            s.StartOnce(fadeInTime, fadeOutTime);
        }
        else s = new NoiseShakeInstance(magnitude, roughness, fadeInTime, fadeOutTime, Seeds) { Pooled = true };
        s.PositionInfluence = DefaultPosInfluence;
        s.RotationInfluence = DefaultRotInfluence;
        instances.Add(s);
    }

    /// <summary>A shake that fades in and holds until <see cref="StopShake"/>.</summary>
    public NoiseShakeInstance StartShake(float magnitude, float roughness, float fadeInTime) =>
        StartShake(magnitude, roughness, fadeInTime, DefaultPosInfluence, DefaultRotInfluence);

    public NoiseShakeInstance StartShake(float magnitude, float roughness, float fadeInTime, Vector3 posInfluence, Vector3 rotInfluence)
    {
        var s = new NoiseShakeInstance(magnitude, roughness, Seeds)
        {
            PositionInfluence = posInfluence,
            RotationInfluence = rotInfluence,
        };
        s.StartFadeIn(fadeInTime);
        instances.Add(s);
        return s;
    }

    /// <summary>Adds a shake made elsewhere.</summary>
    public NoiseShakeInstance Shake(NoiseShakeInstance shake)
    {
        ArgumentNullException.ThrowIfNull(shake);
        if (!instances.Contains(shake)) instances.Add(shake);
        return shake;
    }

    /// <summary>Fades a shake out over <paramref name="fadeOutTime"/> seconds.</summary>
    public void StopShake(NoiseShakeInstance shake, float fadeOutTime) => shake?.StartFadeOut(fadeOutTime);

    /// <summary>Fades every shake out; with 0 they stop at once.</summary>
    public void StopAll(float fadeOutTime = 0f)
    {
        for (int i = 0; i < instances.Count; i++) instances[i].StartFadeOut(fadeOutTime);
        if (fadeOutTime <= 0f) Advance(0f);
    }

    protected override void LateUpdate() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Advances every shake by <paramref name="deltaTime"/>, sums them and applies the result.</summary>
    public void Advance(float deltaTime)
    {
        var pos = Vector3.Zero;
        var rot = Vector3.Zero;
        for (int i = instances.Count - 1; i >= 0; i--)
        {
            var s = instances[i];
            s.Update(deltaTime);
            if (!s.IsActive)
            {
                instances.RemoveAt(i);
                if (s.Pooled) spare.Add(s);
                continue;
            }
            pos += s.PositionOffset;
            rot += s.RotationOffset;
        }
        PositionOffset = pos;
        RotationOffset = rot;
        if (ApplyToTransform)
        {
            Transform.LocalPosition = RestPositionOffset + pos;
            Transform.LocalRotation = VMath.Euler(RestRotationOffset + rot);
        }
    }
}
