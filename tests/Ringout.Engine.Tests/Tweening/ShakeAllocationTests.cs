/*
 * Checks that NoiseShaker.Jolt allocates nothing once earlier shakes have finished and can be used
 * again.
 */
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Testing;

namespace Ringout.Engine.Tests.Tweening;

[Collection(AllocationCollection.Name)]
public class ShakeAllocationTests
{
    [Fact]
    public void RepeatedJolts_AllocateNothingOnceAFinishedShakeCanBeReused()
    {
        var scene = new Scene("shake", new GameRandom(7));
        var shaker = new GameObject(scene, "objShake").AddComponent<NoiseShaker>();
        // Two overlapping jolts at a time, as hits in quick succession give.
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // A jolt lasts 0.1 + 0.5 s, 36 frames, and one starts every 20, so two overlap.
                if (i % 20 == 0) shaker.Jolt(10f, 10f, 0.1f, 0.5f);
                scene.Step(1f / 60f);
            }
        }
        // Starts six jolts, enough for the first ones to end and be reused before measuring.
        Play(120);

        var meter = AllocationMeter.Start();
        Play(600);
        long bytes = meter.Stop();

        Assert.Equal(0, bytes);
    }
}
