/*
 * Measures managed allocation over stretches of frames and expects exactly zero. One test fills a
 * scene with moving agents, an animator, a particle emitter and a trail, runs it until its buffers
 * have grown, then measures as many frames again. The other builds burst effects while they are
 * switched off and measures their very first play, so there the room must already exist from
 * building or copying. In both, whatever may allocate has to happen before AllocationMeter.Start.
 */
using System.Numerics;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Effects;
using Ringout.Engine.Navigation;
using Ringout.Engine.Tests.Navigation;
using Ringout.Testing;

namespace Ringout.Engine.Tests.Effects;

/// <summary>Once warmed up, agents, animators and effects must not allocate per frame.</summary>
[Collection(AllocationCollection.Name)]
public class SteadyStateAllocationTests
{
    private sealed class Listener : Component
    {
        public int Heard;
        /// <summary>
        /// Nothing here calls this directly: the animator event finds it by the name "OnStep", so
        /// renaming it means changing that string too.
        /// </summary>
        private void OnStep(float v) => Heard += (int)v;
    }

    [Fact]
    public void BusyScene_AllocatesNothingPerFrameAfterWarmUp()
    {
        var f = new NavTestFloor();
        var agents = new List<NavMeshAgent>();
        // Agents 0 and 2 get a BodyStub and the other two do not, so both ways of moving an agent
        // are measured.
        for (int i = 0; i < 4; i++) agents.Add(f.Agent(new Vector3(-3 + i, 0, -2), body: i % 2 == 0));

        var go = new GameObject(f.Scene, "fx");
        go.AddComponent<Listener>();
        var anim = go.AddComponent<Animator>();
        anim.AddState("RUN", 0.3f, loop: true).AddEvent(0.5f, "OnStep", 1f).Pose =
            new DelegatePose((t, w) => w.Squash("", 1f + 0.1f * MathF.Sin(t * MathF.Tau)));
        var ps = go.AddComponent<ParticleEmitter>();
        ps.MaxParticles = 200;
        ps.RateOverTime = new MinMaxCurve(200f);
        ps.StartLifetime = new MinMaxCurve(0.5f, 1f);
        ps.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        ps.Bursts.Add(new ParticleBurst(0.1f, new MinMaxCurve(5, 10)));
        ps.Duration = 0.5f;
        var trail = go.AddComponent<TrailEmitter>();

        var targets = new[] { new Vector3(3, 0, 2), new Vector3(-3, 0, 2), new Vector3(0, 0, -4), new Vector3(20, 0, 0) };
        // Kept outside RunFrames so that the measured run carries on from frame 600 instead of
        // replaying the warm-up.
        int frame = 0;
        void RunFrames(int n)
        {
            for (int i = 0; i < n; i++, frame++)
            {
                // Chase a moving point every frame, as a driving computer player does.
                for (int a = 0; a < agents.Count; a++)
                    agents[a].SetDestination(targets[(frame / 90 + a) % targets.Length] + new Vector3(MathF.Sin(frame * 0.05f), 0, 0));
                // Switches a tile at frames 60, 180, 300 and so on, five times in the warm-up and
                // five times while measuring, so changes to the floor are part of what must not
                // allocate.
                if (frame % 120 == 60) f.Tiles[(1, 0)].SetActive(!f.Tiles[(1, 0)].ActiveSelf);
                go.Transform.Position = new Vector3(MathF.Sin(frame * 0.1f), 0, 0);
                f.Scene.Step(1f / 60f);
            }
        }

        RunFrames(600);
        var before = AllocationMeter.Start();
        RunFrames(600);
        long allocated = before.Stop();

        Assert.Equal(0, allocated);
        // Guards against passing on an idle scene: particles must still be alive at the end.
        Assert.True(ps.ParticleCount > 0);
    }

    private static ParticleEmitter BuildBurst(Scene scene, string name)
    {
        var go = new GameObject(scene, name);
        // Switched off before the emitter is added, so the settings below are in place before it
        // first wakes.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleEmitter>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Bursts = [new ParticleBurst(0f, new MinMaxCurve(14))];
        ps.StartLifetime = new MinMaxCurve(0.25f);
        // Room for two bursts of 14, though the tests play only one.
        ps.MaxParticles = 28;
        return ps;
    }

    [Fact]
    public void AnEffectBuiltWithItsCapacity_AndACopyOfIt_FirstPlayWithoutAllocating()
    {
        var scene = new Scene("fx", new GameRandom(3));
        var original = BuildBurst(scene, "Hit");
        var copy = scene.Instantiate(original.GameObject).GetComponent<ParticleEmitter>()!;
        var both = new[] { original, copy };
        // Another effect wakes first, so the scene's own lists already have room.
        var other = BuildBurst(scene, "Other");
        other.GameObject.SetActive(true);
        other.Play();
        // Thirty frames are 0.5 s, twice the particle lifetime, so the other effect's particles
        // have also run out before measuring.
        for (int i = 0; i < 30; i++) scene.Step(1f / 60f);

        var before = AllocationMeter.Start();
        foreach (var ps in both)
        {
            // Waking is measured along with playing, because both happen when an effect is first
            // used. The single step afterwards lets the burst at time 0 emit its 14 particles.
            ps.GameObject.SetActive(true);
            ps.Play();
        }
        scene.Step(1f / 60f);
        long allocated = before.Stop();

        Assert.Equal(0, allocated);
        Assert.Equal(14, original.ParticleCount);
        Assert.Equal(14, copy.ParticleCount);
    }
}
