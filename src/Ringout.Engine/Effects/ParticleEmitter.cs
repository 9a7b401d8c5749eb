using System.Numerics;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;

namespace Ringout.Engine.Effects;

/// <summary>
/// A particle effect simulated on the CPU; the desktop renderer only reads it (<see cref="Particles"/>,
/// <see cref="ToWorld"/>, <see cref="RenderSizeScale"/>, <see cref="MeshKind"/>, <see cref="ScreenSpace"/>).
///
/// Playback: <see cref="Play"/> starts a cycle of <see cref="Duration"/> seconds (after
/// <see cref="StartDelay"/>) that emits at <see cref="RateOverTime"/> and fires its
/// <see cref="Bursts"/>; a looping emitter starts the next cycle, another stops emitting and stays
/// playing until its last particle dies. <see cref="Emit(int)"/> emits at once whatever the state.
/// The emitter runs in the frame phase on scaled time (or real time with
/// <see cref="UseUnscaledTime"/>), times <see cref="SimulationSpeed"/>.
///
/// Particles live in one array of <see cref="MaxParticles"/> slots, allocated when the emitter is
/// set up; emitting beyond it drops the extra particles and nothing is allocated while it runs.
/// Draws come from the emitter's own random source, seeded from the scene's source at each start
/// (or from <see cref="RandomSeed"/> when <see cref="AutoRandomSeed"/> is off), so the same seed
/// gives the same particles. Operations with <c>withChildren</c> also act on the active emitters
/// below this object.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private const float Gravity = 9.81f;

    private int maxParticles = 1000;
    private float duration = 5f;

    [NonCloned] private Particle[]? buffer;
    [NonCloned] private int count;
    [NonCloned] private int[]? burstDone;
    [NonCloned] private GameRandom? rng;
    [NonCloned] private bool seeded;
    [NonCloned] private List<ParticleEmitter>? family;

    [NonCloned] private bool playing;
    [NonCloned] private bool paused;
    [NonCloned] private bool emitting;
    [NonCloned] private bool armed;
    [NonCloned] private float time;
    [NonCloned] private float delay;
    [NonCloned] private float rateCarry;
    [NonCloned] private float distanceCarry;
    [NonCloned] private Vector3 lastPosition;
    [NonCloned] private bool hasLastPosition;
    [NonCloned] private int batchIndex;
    [NonCloned] private int batchSize;
    [NonCloned] internal int renderSlot;
    [NonCloned] private RenderWorld? renderWorld;

    // ----- main settings -----

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get => duration; set => duration = float.IsFinite(value) ? MathF.Max(0.05f, value) : 5f; }

    public bool Looping { get; set; } = true;

    /// <summary>Seconds between a start and the first emission.</summary>
    public MinMaxCurve StartDelay { get; set; } = new(0f);

    public MinMaxCurve StartLifetime { get; set; } = new(5f);
    public MinMaxCurve StartSpeed { get; set; } = new(5f);
    public MinMaxCurve StartSize { get; set; } = new(1f);

    /// <summary>Multiplies every new particle's start size (a bigger character puffs bigger smoke).</summary>
    public float StartSizeMultiplier { get; set; } = 1f;

    /// <summary>Start spin in degrees.</summary>
    public MinMaxCurve StartRotation { get; set; } = new(0f);

    public MinMaxGradient StartColor { get; set; } = new(Color.White);

    /// <summary>Multiple of 9.81 pulling particles down (-Y of the world, or of the screen).</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public float SimulationSpeed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Starts playing whenever the emitter is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Capacity: the most particles alive at once. Setting it allocates the buffer (and
    /// what a play needs) there and then: set it, after the bursts, when building the effect, and
    /// the first play in a round allocates nothing (nor does that of a copy made from it);
    /// left at the default, the buffer is made when the emitter first wakes.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            value = Math.Max(0, value);
            if (value == maxParticles && buffer != null) return;
            maxParticles = value;
            if (buffer == null) AllocateStorage();
            else
            {
                Array.Resize(ref buffer, value);
                count = Math.Min(count, value);
            }
        }
    }

    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;

    public ParticleScalingMode ScalingMode { get; set; } = ParticleScalingMode.Local;

    public bool AutoRandomSeed { get; set; } = true;
    public uint RandomSeed { get; set; }

    // ----- emission -----

    /// <summary>Off: no rate, distance or burst emission (particles alive keep living).</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second, read over the cycle (0..1).</summary>
    public MinMaxCurve RateOverTime { get; set; } = new(10f);

    /// <summary>Particles per metre the emitter moves.</summary>
    public MinMaxCurve RateOverDistance { get; set; } = new(0f);

    public List<ParticleBurst> Bursts { get; set; } = new();

    public ParticleShape Shape { get; set; } = new();

    // ----- over the particle's life -----

    /// <summary>Added to every particle's own velocity, in the simulation space.</summary>
    public Vector3 VelocityOverLifetime { get; set; }

    /// <summary>Fraction of the speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Size multiplier over the normalised age, or null.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Colour multiplier over the normalised age, or null.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Spin speed in degrees per second drawn at birth, or null for none.</summary>
    public MinMaxCurve? RotationOverLifetime { get; set; }

    // ----- drawing hints -----

    public ParticleMeshKind MeshKind { get; set; } = ParticleMeshKind.Billboard;

    /// <summary>Positions and sizes are screen pixels (origin bottom-left, y up): effects over the canvas.</summary>
    public bool ScreenSpace { get; set; }

    /// <summary>How the host draws the particles (shape, picture, blending); none draws by <see cref="MeshKind"/>.</summary>
    public ParticleLook? Look { get; set; }

    /// <summary>Raised when a played emitter has stopped and its last particle died (before the stop action).</summary>
    public event Action<ParticleEmitter>? Finished;

    // ----- state -----

    public int ParticleCount => count;

    /// <summary>The live particles, in emission order.</summary>
    public ReadOnlySpan<Particle> Particles => buffer != null ? buffer.AsSpan(0, count) : ReadOnlySpan<Particle>.Empty;

    /// <summary>Playing: started and not stopped, until a finished cycle's particles are gone.</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => paused;

    /// <summary>Emitting new particles by rate and bursts right now.</summary>
    public bool IsEmitting => playing && emitting && !paused;

    public bool IsStopped => !playing && !paused && count == 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => time;

    private Particle[] Buffer => buffer ??= new Particle[maxParticles];

    /// <summary>Whether this emitter (and its children) still plays or has particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!withChildren) return playing || count > 0;
        var list = Family();
        for (int i = 0; i < list.Count; i++)
            if (list[i].playing || list[i].count > 0) return true;
        return false;
    }

    // ----- control -----

    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlaySelf(); return; }
        var list = Family();
        for (int i = 0; i < list.Count; i++) list[i].PlaySelf();
    }

    /// <summary>Stops emitting; particles alive live out their lives, unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (!withChildren) { StopSelf(clear); return; }
        var list = Family();
        for (int i = 0; i < list.Count; i++) list[i].StopSelf(clear);
    }

    /// <summary>Freezes the simulation; <see cref="Play"/> resumes it.</summary>
    public void Pause(bool withChildren = true)
    {
        if (!withChildren) { paused = playing || count > 0; return; }
        var list = Family();
        for (int i = 0; i < list.Count; i++) list[i].paused = list[i].playing || list[i].count > 0;
    }

    /// <summary>Removes every particle; playback is unchanged.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { count = 0; return; }
        var list = Family();
        for (int i = 0; i < list.Count; i++) list[i].count = 0;
    }

    /// <summary>
    /// Runs the simulation forward by <paramref name="seconds"/> at once (in 0.02 s steps), from a
    /// fresh start when <paramref name="restart"/>; the emitter is paused afterwards, so a
    /// <see cref="Play"/> continues from there.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        if (!withChildren) { SimulateSelf(seconds, restart); return; }
        var list = Family();
        for (int i = 0; i < list.Count; i++) list[i].SimulateSelf(seconds, restart);
    }

    /// <summary>Emits <paramref name="n"/> particles now from the shape, with the start values.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        EnsureRandom();
        float norm = time / duration;
        batchSize = n;
        for (int i = 0; i < n; i++)
        {
            batchIndex = i;
            if (!EmitOne(norm)) break;
        }
    }

    /// <summary>Emits one particle with the given values (in the simulation space).</summary>
    public bool Emit(Vector3 position, Vector3 velocity, float size, float lifetime, Color color)
    {
        var buf = Buffer;
        if (count >= buf.Length) return false;
        buf[count++] = new Particle
        {
            Position = VMath.Sanitized(position),
            Velocity = VMath.Sanitized(velocity),
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
            StartSize = size,
            Size = size * SizeAt(0f),
            StartColor = color,
            Color = color * ColorAt(0f),
        };
        return true;
    }

    /// <summary>Copies the live particles into <paramref name="destination"/>; returns how many.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        int n = Math.Min(count, destination.Length);
        if (n > 0) buffer.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    public int GetParticles(Particle[] destination) => GetParticles(destination.AsSpan());

    /// <summary>Replaces the live particles (up to the capacity). Particles whose remaining
    /// lifetime is 0 or less are removed at the next update.</summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        var buf = Buffer;
        int n = Math.Min(particles.Length, buf.Length);
        particles[..n].CopyTo(buf);
        count = n;
    }

    public void SetParticles(Particle[] particles, int size) => SetParticles(particles.AsSpan(0, Math.Clamp(size, 0, particles.Length)));

    // ----- for the renderer -----

    /// <summary>Where a particle position of this emitter is in the world (or on the screen).</summary>
    public Vector3 ToWorld(Vector3 simulationPosition)
    {
        if (SimulationSpace == ParticleSimulationSpace.World) return simulationPosition;
        return Transform.Position + Vector3.Transform(simulationPosition * ScaleVector(), Transform.Rotation);
    }

    /// <summary>The matrix <see cref="ToWorld"/> applies (row vectors), so a renderer can place every
    /// particle of the emitter without asking the transform each time.</summary>
    public Matrix4x4 SimulationToWorld
    {
        get
        {
            if (SimulationSpace == ParticleSimulationSpace.World) return Matrix4x4.Identity;
            return Matrix4x4.CreateScale(ScaleVector()) * Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        }
    }

    /// <summary>What the renderer multiplies particle sizes by.</summary>
    public float RenderSizeScale
    {
        get
        {
            if (ScalingMode == ParticleScalingMode.Shape) return 1f;
            var s = ScaleVector();
            return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        }
    }

    // ----- lifecycle -----

    protected override void Awake() => _ = Buffer;

    protected override void OnEnable()
    {
        hasLastPosition = false;
        renderWorld = RenderWorld.Of(Scene);
        renderWorld.Add(this);
        if (PlayOnAwake) PlaySelf();
    }

    protected override void OnDisable()
    {
        renderWorld?.Remove(this);
        playing = paused = emitting = armed = false;
        count = 0;
    }

    protected override void OnDestroy() => renderWorld?.Remove(this);

    protected internal override void OnCloned(Component original)
    {
        // A copy made while building (a pool, a roster) gets its buffer now if the original had one.
        Shape = Shape.Clone();
        Bursts = new List<ParticleBurst>(Bursts);
        if (((ParticleEmitter)original).buffer != null) AllocateStorage();
    }

    protected override void Update()
    {
        float dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * SimulationSpeed;
        Step(dt);
    }

    // ----- simulation -----

    private List<ParticleEmitter> Family()
    {
        family ??= new List<ParticleEmitter>(4);
        family.Clear();
        GameObject.GetComponentsInChildren(family);
        if (family.Count == 0 || !ReferenceEquals(family[0], this)) family.Insert(0, this);
        return family;
    }

    private void PlaySelf()
    {
        if (paused)
        {
            paused = false;
            if (playing) return;
        }
        if (playing) return;
        Restart();
    }

    private void Restart()
    {
        playing = true;
        emitting = true;
        armed = true;
        time = 0f;
        rateCarry = 0f;
        distanceCarry = 0f;
        hasLastPosition = false;
        Reseed();
        delay = MathF.Max(0f, StartDelay.Evaluate(0f, rng!));
        ResetBursts();
    }

    private void StopSelf(bool clear)
    {
        playing = false;
        emitting = false;
        paused = false;
        if (clear) count = 0;
    }

    private void SimulateSelf(float seconds, bool restart)
    {
        if (restart)
        {
            count = 0;
            paused = false;
            Restart();
        }
        if (!(seconds > 0f)) { paused = playing || count > 0; return; }
        const float stepLength = 0.02f;
        int steps = (int)MathF.Min(100_000f, MathF.Ceiling(seconds / stepLength));
        float left = seconds;
        for (int i = 0; i < steps && left > 0f; i++)
        {
            float dt = MathF.Min(stepLength, left);
            left -= dt;
            paused = false;
            Step(dt);
        }
        paused = playing || count > 0;
    }

    private void Reseed()
    {
        int seed = AutoRandomSeed && GameObject != null ? (int)Scene.Random.NextULong() : unchecked((int)RandomSeed);
        if (rng == null) rng = new GameRandom(seed);
        else rng.Reseed(seed);
        seeded = true;
    }

    private void EnsureRandom()
    {
        if (!seeded) Reseed();
    }

    /// <summary>Everything a play needs, made at once while the effect is being built.</summary>
    private void AllocateStorage()
    {
        buffer ??= new Particle[maxParticles];
        rng ??= new GameRandom(0); // seeded when it first plays
        if (burstDone == null || burstDone.Length != Bursts.Count) burstDone = new int[Bursts.Count];
        family ??= new List<ParticleEmitter>(4);
    }

    private void ResetBursts()
    {
        if (burstDone == null || burstDone.Length != Bursts.Count) burstDone = new int[Bursts.Count];
        else Array.Clear(burstDone);
    }

    private void Step(float dt)
    {
        if (paused || !(dt >= 0f)) return;
        if (!playing && count == 0 && !armed) return;
        UpdateParticles(dt);
        if (playing && emitting) RunEmission(dt);
        if (armed && !(playing && emitting) && count == 0)
        {
            armed = false;
            playing = false;
            Finished?.Invoke(this);
            switch (StopAction)
            {
                case ParticleStopAction.Disable: GameObject.SetActive(false); break;
                case ParticleStopAction.Destroy: GameObject.Destroy(GameObject); break;
            }
        }
    }

    private void RunEmission(float dt)
    {
        float left = dt;
        if (delay > 0f)
        {
            float d = MathF.Min(delay, left);
            delay -= d;
            left -= d;
            if (delay > 0f) return;
        }
        EnsureRandom();
        if (burstDone == null || burstDone.Length != Bursts.Count) ResetBursts();

        // Distance emission follows the emitter's actual travel this frame.
        var pos = Transform.Position;
        float moved = hasLastPosition ? Vector3.Distance(pos, lastPosition) : 0f;
        lastPosition = pos;
        hasLastPosition = true;

        for (int guard = 0; guard < 64; guard++)
        {
            float t0 = time;
            float t1 = MathF.Min(t0 + left, duration);
            float span = t1 - t0;
            if (EmissionEnabled)
            {
                float norm = t0 / duration;
                rateCarry += MathF.Max(0f, RateOverTime.Evaluate(norm, rng!)) * span;
                if (moved > 0f && left > 0f) distanceCarry += MathF.Max(0f, RateOverDistance.Evaluate(norm, rng!)) * moved * (span / left);
                int n = (int)rateCarry + (int)distanceCarry;
                rateCarry -= (int)rateCarry;
                distanceCarry -= (int)distanceCarry;
                if (n > 0) EmitBatch(n, norm);
                FireBursts(t1);
            }
            left -= span;
            time = t1;
            if (time < duration - 1e-6f) break;
            if (!Looping)
            {
                emitting = false;
                break;
            }
            time = 0f;
            ResetBursts();
            if (left <= 1e-6f) break;
        }
    }

    private void FireBursts(float upTo)
    {
        var bursts = Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            while (burstDone![b] < cycles)
            {
                float at = burst.Time + burstDone[b] * MathF.Max(0f, burst.Interval);
                if (at > upTo || at > duration) break;
                burstDone[b]++;
                // One draw for the chance, one for the count, whatever the content says.
                bool fires = rng!.Value() < burst.Probability;
                int n = (int)MathF.Max(0f, MathF.Round(burst.Count.Evaluate(time / duration, rng!)));
                if (fires && n > 0) EmitBatch(n, at / duration);
            }
        }
    }

    private void EmitBatch(int n, float norm)
    {
        batchSize = n;
        for (int i = 0; i < n; i++)
        {
            batchIndex = i;
            if (!EmitOne(norm)) break;
        }
    }

    private bool EmitOne(float norm)
    {
        var buf = Buffer;
        if (count >= buf.Length) return false;
        var r = rng!;
        float life = MathF.Max(0f, StartLifetime.Evaluate(norm, r));
        float speed = StartSpeed.Evaluate(norm, r);
        float size = StartSize.Evaluate(norm, r) * StartSizeMultiplier;
        float spin = StartRotation.Evaluate(norm, r);
        var colour = StartColor.Evaluate(norm, r);
        float angular = RotationOverLifetime?.Evaluate(norm, r) ?? 0f;
        SampleShape(r, out var local, out var dir);
        uint seed = (uint)r.NextULong();

        Vector3 position, velocity;
        var scale = ScaleVector();
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var rot = Transform.Rotation;
            position = Transform.Position + Vector3.Transform(local * scale, rot);
            velocity = Vector3.Transform(dir, rot) * speed;
        }
        else
        {
            position = local;
            velocity = dir * speed;
        }
        buf[count++] = new Particle
        {
            Position = VMath.Sanitized(position),
            Velocity = VMath.Sanitized(velocity),
            StartLifetime = life,
            RemainingLifetime = life,
            StartSize = size,
            Size = size * SizeAt(0f),
            StartColor = colour,
            Color = colour * ColorAt(0f),
            Rotation = spin,
            AngularVelocity = angular,
            RandomSeed = seed,
        };
        return true;
    }

    private void SampleShape(GameRandom r, out Vector3 position, out Vector3 direction)
    {
        var s = Shape;
        if (!s.Enabled)
        {
            position = Vector3.Zero;
            direction = VMath.Up;
            return;
        }
        float radius = MathF.Max(0f, s.Radius);
        float thick = Math.Clamp(s.RadiusThickness, 0f, 1f);
        switch (s.Type)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
                {
                    var u = r.OnUnitSphere();
                    if (s.Type == ParticleShapeType.Hemisphere) u.Y = MathF.Abs(u.Y);
                    float inner = 1f - thick;
                    float rr = radius * MathF.Cbrt(inner * inner * inner + (1f - inner * inner * inner) * r.Value());
                    position = u * rr;
                    direction = u;
                    break;
                }
            case ParticleShapeType.Circle:
                {
                    float a = ArcAngle(r, s);
                    var u = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                    float inner = 1f - thick;
                    float rr = radius * MathF.Sqrt(inner * inner + (1f - inner * inner) * r.Value());
                    position = u * rr;
                    direction = u;
                    break;
                }
            case ParticleShapeType.Cone:
                {
                    float a = ArcAngle(r, s);
                    var u = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                    float inner = 1f - thick;
                    float f = MathF.Sqrt(inner * inner + (1f - inner * inner) * r.Value());
                    position = u * (radius * f);
                    // Particles at the rim lean out by the full angle; at the centre they go straight up.
                    float tilt = Math.Clamp(s.Angle, 0f, 90f) * VMath.Deg2Rad * (radius > 0f ? f : 1f);
                    direction = VMath.Up * MathF.Cos(tilt) + u * MathF.Sin(tilt);
                    break;
                }
            default:
                {
                    var half = s.BoxSize * 0.5f;
                    position = new Vector3((r.Value() * 2f - 1f) * half.X, (r.Value() * 2f - 1f) * half.Y, (r.Value() * 2f - 1f) * half.Z);
                    direction = VMath.Up;
                    break;
                }
        }
        if (s.RandomDirectionAmount > 0f)
            direction = Vector3.Lerp(direction, r.OnUnitSphere(), Math.Clamp(s.RandomDirectionAmount, 0f, 1f)).Normalized();
        var shapeRot = VMath.Euler(s.Rotation);
        position = s.Position + Vector3.Transform(position * s.Scale, shapeRot);
        direction = Vector3.Transform(direction, shapeRot);
    }

    private float ArcAngle(GameRandom r, ParticleShape s)
    {
        float arc = Math.Clamp(s.Arc, 0f, 360f) * VMath.Deg2Rad;
        if (s.ArcMode == ParticleArcMode.BurstSpread && batchSize > 0) return arc * batchIndex / batchSize;
        return arc * r.Value();
    }

    private void UpdateParticles(float dt)
    {
        if (count == 0) return;
        var buf = buffer!;
        var g = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f)
            g = Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
        var extra = VelocityOverLifetime;
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var sizeCurve = SizeOverLifetime;
        var colourCurve = ColorOverLifetime;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = buf[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += (p.Velocity + extra) * dt;
            p.Rotation += p.AngularVelocity * dt;
            float age = p.NormalizedAge;
            p.Size = sizeCurve != null ? p.StartSize * sizeCurve.Evaluate(age) : p.StartSize;
            p.Color = colourCurve != null ? p.StartColor * colourCurve.Evaluate(age) : p.StartColor;
            buf[w++] = p;
        }
        count = w;
    }

    private float SizeAt(float age) => SizeOverLifetime?.Evaluate(age) ?? 1f;

    private Color ColorAt(float age) => ColorOverLifetime?.Evaluate(age) ?? Color.White;

    private Vector3 ScaleVector() => ScalingMode switch
    {
        ParticleScalingMode.Hierarchy => Transform.LossyScale,
        ParticleScalingMode.Local => Transform.LocalScale,
        _ => Vector3.One,
    };
}
