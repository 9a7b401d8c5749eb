/*
 * Drives particle emitters through a real scene in fixed 1/60 s steps and checks how many
 * particles live, where they are and when the emitter counts as finished. Make builds a scene with
 * a seeded random source and one quiet emitter, which each test configures through a callback.
 * Particles then come from Emit, from bursts or from a rate, and Run or a single Step moves time
 * on. Expected counts follow from rate, burst times and lifetime, so a change to the step length
 * or to the defaults in Make shifts them.
 */
using System.Numerics;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Effects;

namespace Ringout.Engine.Tests.Effects;

public class ParticleEmitterTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The object stays inactive while the emitter is added and configured, so waking it sees the
    /// finished settings. The callback runs after the defaults and can therefore override them, the
    /// zero rate included.
    /// </summary>
    private static (Scene scene, ParticleEmitter ps) Make(Action<ParticleEmitter>? setup = null)
    {
        var scene = new Scene("fx", new GameRandom(11));
        var go = new GameObject(scene, "fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleEmitter>();
        ps.PlayOnAwake = false;
        // With no emission over time, a test's counts come only from what it asks for itself.
        ps.RateOverTime = new MinMaxCurve(0f);
        setup?.Invoke(ps);
        go.SetActive(true);
        return (scene, ps);
    }

    private static void Run(Scene scene, float seconds)
    {
        // Rounds instead of truncating, because a quotient such as 0.55 / Frame may land just
        // under 33 and lose a frame.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) scene.Step(Frame);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(10, 10)]
    [InlineData(25, 10)]
    public void Emit_AddsParticlesUpToTheCapacity(int asked, int expected)
    {
        var (_, ps) = Make(p => p.MaxParticles = 10);
        ps.Emit(asked);
        Assert.Equal(expected, ps.ParticleCount);
        ps.Emit(3);
        // The second call respects the capacity too: 4 + 3 gives 7, while an emitter already
        // holding 10 stays at 10.
        Assert.Equal(Math.Min(10, expected + 3), ps.ParticleCount);
    }

    [Fact]
    public void Particles_DieWhenTheirLifetimeRunsOut()
    {
        var (scene, ps) = Make(p => p.StartLifetime = new MinMaxCurve(1f));
        ps.Emit(5);

        // 54 frames is 0.9 s, short of the one-second lifetime. The 12 frames run below bring the
        // total to 1.1 s, past it.
        Run(scene, 0.9f);
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.IsAlive());

        Run(scene, 0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void FinishedEmitter_DeactivatesItsObject_OnlyAfterItsLastParticleDied()
    {
        var (scene, ps) = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.RateOverTime = new MinMaxCurve(40f);
            p.StartLifetime = new MinMaxCurve(0.3f);
            p.StopAction = ParticleStopAction.Disable;
        });
        int finished = 0;
        ps.Finished += _ => finished++;
        ps.Play();

        // Emission ends at 0.5 s, and a particle born just before that lives until about 0.8 s. At
        // 0.6 s the emitter has therefore stopped emitting but still has particles, so its object
        // must stay active. By 1.0 s they are all gone.
        Run(scene, 0.6f);
        Assert.True(ps.GameObject.ActiveSelf);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.ParticleCount > 0);

        Run(scene, 0.4f);
        Assert.False(ps.GameObject.ActiveSelf);
        // The counter shows that the event is raised once, not again on the later frames of the
        // run.
        Assert.Equal(1, finished);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void EmitterThatWasNeverPlayed_StaysActiveAfterItsEmittedParticlesDie()
    {
        var (scene, ps) = Make(p =>
        {
            p.StartLifetime = new MinMaxCurve(0.2f);
            p.StopAction = ParticleStopAction.Disable;
        });
        // Emit is called without Play. The stop action belongs to the end of a played run, so the
        // last of these particles dying must not disable the object.
        ps.Emit(7);
        Run(scene, 0.5f);
        Assert.True(ps.GameObject.ActiveSelf);
    }

    [Fact]
    public void SameSeed_GivesTheSameParticles_AnotherSeedDoesNot()
    {
        Particle[] Emitted(uint seed)
        {
            var (_, ps) = Make(p =>
            {
                // Switches off automatic seeding so that the given seed decides the particles. The
                // scene's own random source has the same seed in every call and could not tell the
                // runs apart.
                p.AutoRandomSeed = false;
                p.RandomSeed = seed;
                p.Shape.Type = ParticleShapeType.Sphere;
                p.StartSpeed = new MinMaxCurve(1f, 4f);
                p.StartSize = new MinMaxCurve(0.1f, 0.5f);
                p.StartColor = new MinMaxGradient(Color.Red, Color.Blue);
            });
            ps.Play();
            ps.Emit(20);
            return ps.Particles.ToArray();
        }

        var a = Emitted(42);
        var b = Emitted(42);
        var c = Emitted(43);

        // Compares the arrays element by element, so every particle has to match, not just the
        // first.
        Assert.Equal(a, b);
        Assert.NotEqual(a[0].Position, c[0].Position);
        // Bounds the start positions by a unit sphere and, in the next check, the speeds by the 1
        // to 4 range set above. The small extra margin absorbs float rounding.
        Assert.All(a, p => Assert.InRange(p.Position.Length(), 0f, 1.0001f));
        Assert.All(a, p => Assert.InRange(p.Velocity.Length(), 0.999f, 4.001f));
    }

    [Fact]
    public void Bursts_FireAtTheirTimes_AndAgainInEveryLoop()
    {
        var (scene, ps) = Make(p =>
        {
            p.Duration = 1f;
            // A lifetime far beyond the test's length keeps every particle alive, so the count is
            // the running total of all bursts.
            p.StartLifetime = new MinMaxCurve(10f);
            p.Bursts.Add(new ParticleBurst(0f, new MinMaxCurve(30f)));
            // Two cycles 0.1 s apart make this burst fire at 0.5 s and at 0.6 s.
            p.Bursts.Add(new ParticleBurst(0.5f, new MinMaxCurve(5f), cycles: 2, interval: 0.1f));
        });
        ps.Play();

        // The burst at time 0 comes with the first step. After 34 frames (0.57 s) one cycle of the
        // second burst has added 5, and after 40 frames (0.67 s) both have. After 64 frames (1.07
        // s) the loop has restarted and the first burst adds another 30.
        scene.Step(Frame);
        Assert.Equal(30, ps.ParticleCount);
        Run(scene, 0.55f);
        Assert.Equal(35, ps.ParticleCount);
        Run(scene, 0.1f);
        Assert.Equal(40, ps.ParticleCount);
        Run(scene, 0.4f);                      // into the second cycle
        Assert.Equal(70, ps.ParticleCount);
    }

    [Fact]
    public void RateOverTime_EmitsThatManyPerSecond()
    {
        var (scene, ps) = Make(p =>
        {
            p.RateOverTime = new MinMaxCurve(30f);
            p.StartLifetime = new MinMaxCurve(10f);
        });
        ps.Play();
        Run(scene, 2f);
        // Two seconds at 30 per second is 60. One less is accepted, because the summed fractions
        // of 120 frames may end just short of the last particle.
        Assert.InRange(ps.ParticleCount, 59, 60);
    }

    [Fact]
    public void Particles_CanBeReadMovedAndKilled()
    {
        var (scene, ps) = Make(p => p.StartSpeed = new MinMaxCurve(0f));
        ps.Emit(6);
        // Sized to the emitter's capacity, so the buffer has room however many particles are
        // alive.
        var buf = new Particle[ps.MaxParticles];
        int n = ps.GetParticles(buf);
        Assert.Equal(6, n);

        for (int i = 0; i < n; i++) buf[i].Position = new Vector3(i, 2, 0);
        // A remaining lifetime of zero marks the particle as dead, and the next step removes it.
        // It is the last in the buffer, so the other five keep their indices for the check below.
        buf[5].RemainingLifetime = 0f;
        ps.SetParticles(buf, n);
        scene.Step(Frame);

        Assert.Equal(5, ps.ParticleCount);
        for (int i = 0; i < 5; i++) Assert.Equal(new Vector3(i, 2, 0), ps.Particles[i].Position);
    }

    [Fact]
    public void Circle_WithBurstSpread_EmitsAnEvenRing()
    {
        var (_, ps) = Make(p =>
        {
            p.Shape.Type = ParticleShapeType.Circle;
            p.Shape.Radius = 3f;
            // Zero thickness places particles on the rim only, which lets the test expect a
            // distance of exactly the radius.
            p.Shape.RadiusThickness = 0f;
            p.Shape.ArcMode = ParticleArcMode.BurstSpread;
            p.SimulationSpace = ParticleSimulationSpace.World;
        });
        ps.Transform.Position = new Vector3(1, 0, 1);

        ps.Emit(8);

        var pts = ps.Particles;
        Assert.Equal(8, pts.Length);
        for (int i = 0; i < 8; i++)
        {
            // In world space the stored positions include the emitter's own, so it is subtracted
            // to get the offset from the centre.
            var off = pts[i].Position - new Vector3(1, 0, 1);
            Assert.Equal(0f, off.Y, 4);
            Assert.Equal(3f, off.Length(), 3);
            // Eight particles over a full circle stand 45 degrees apart, measured from +Z toward
            // +X. Atan2 gives -180 to 180, and the shift and remainder turn that into 0 to 360:
            // the seventh particle's -90 becomes 270.
            Assert.Equal(i * 45f, (MathF.Atan2(off.X, off.Z) * 180f / MathF.PI + 360f) % 360f, 2);
        }
    }

    [Fact]
    public void SimulationSpace_DecidesWhetherParticlesFollowTheEmitter()
    {
        foreach (var space in new[] { ParticleSimulationSpace.Local, ParticleSimulationSpace.World })
        {
            var (scene, ps) = Make(p =>
            {
                p.StartSpeed = new MinMaxCurve(0f);
                // Without a shape and without speed the particle starts at the emitter and stays
                // put, so any world movement comes from the simulation space alone.
                p.Shape.Enabled = false;
                p.SimulationSpace = space;
            });
            ps.Emit(1);
            ps.Transform.Position = new Vector3(5, 0, 0);
            scene.Step(Frame);
            // ToWorld takes a stored position in whichever space the emitter uses. A local
            // particle moves along to x = 5, while a world particle stays at 0 where it was born.
            var world = ps.ToWorld(ps.Particles[0].Position);
            Assert.Equal(space == ParticleSimulationSpace.Local ? 5f : 0f, world.X, 4);
        }
    }

    [Fact]
    public void Simulate_FastForwardsFromAStartAndLeavesItPausedUntilPlay()
    {
        var (scene, ps) = Make(p =>
        {
            p.RateOverTime = new MinMaxCurve(100f);
            p.StartLifetime = new MinMaxCurve(5f);
        });

        ps.Simulate(0.1f);

        // 100 per second over 0.1 s is 10, with one fewer allowed for rounding.
        Assert.InRange(ps.ParticleCount, 9, 10);
        Assert.True(ps.IsPaused);
        int before = ps.ParticleCount;
        // Scene steps must neither emit nor age anything while the emitter is paused, so the count
        // stays exactly the same.
        Run(scene, 0.2f);
        Assert.Equal(before, ps.ParticleCount);
        ps.Play();
        Run(scene, 0.2f);
        Assert.True(ps.ParticleCount > before);
    }

    [Fact]
    public void OverLifetime_SizeAndColourFollowTheirCurves_AndGravityPulls()
    {
        var (scene, ps) = Make(p =>
        {
            p.StartLifetime = new MinMaxCurve(1f);
            p.StartSpeed = new MinMaxCurve(0f);
            p.StartSize = new MinMaxCurve(2f);
            p.StartSizeMultiplier = 1.5f;
            p.GravityModifier = 1f;
            p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            p.ColorOverLifetime = Gradient.TwoColors(Color.White, new Color(1, 1, 1, 0));
        });
        ps.Emit(1);
        Run(scene, 0.5f);

        var p = ps.Particles[0];
        // The start size is 2 × 1.5 = 3 and does not change with age. Halfway through the
        // one-second life the linear curve gives 0.5, so the current size is about 1.5 and the
        // alpha about 0.5.
        Assert.Equal(3f, p.StartSize, 4);
        Assert.Equal(1.5f, p.Size, 1);
        Assert.Equal(0.5f, p.Color.A, 1);
        // A particle that started at rest must be falling faster than 4.5 units per second after
        // half a second.
        Assert.True(p.Velocity.Y < -4.5f);
    }

    [Fact]
    public void Children_FollowPlayStopAndClearOfTheirParent()
    {
        var (scene, ps) = Make(p => p.StartLifetime = new MinMaxCurve(5f));
        var child = new GameObject("spark", ps.Transform).AddComponent<ParticleEmitter>();
        child.PlayOnAwake = false;
        child.RateOverTime = new MinMaxCurve(50f);
        // Only the parent is told to play, and it emits nothing itself. Any particles on the child
        // show that the call was passed down.
        ps.Play();
        Run(scene, 0.2f);
        Assert.True(child.IsPlaying);
        Assert.True(child.ParticleCount > 0);

        ps.Stop(clear: true);
        Assert.False(child.IsPlaying);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(ps.IsAlive());
    }
}
