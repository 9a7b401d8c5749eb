/*
 * Checks the noise shakes of NoiseShaker, the one-shot shakes of CameraShaker and the noise
 * function SmoothNoise. Most tests step a seeded scene by fixed frames and look at the offsets:
 * that they move, stay in bounds, add up, and come back to rest. Others record the offsets of two
 * runs and compare the lists, since the same seed must give the same motion. One test updates a
 * shake by hand, without a scene.
 */
using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;

namespace Ringout.Engine.Tests.Tweening;

public class ShakeTests
{
    private const float Frame = 1f / 60f;

    private static void Run(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++) scene.Step(Frame);
    }

    /// <summary>
    /// The 40 frames outlast the 0.6 s of fades, so the list holds the whole shake and its return
    /// to rest. Only the seed differs between calls.
    /// </summary>
    private static List<Vector3> RecordNoiseShake(int seed)
    {
        var scene = new Scene("shake", new GameRandom(seed));
        var shaker = new GameObject(scene, "objShake").AddComponent<NoiseShaker>();
        shaker.ShakeOnce(10f, 10f, 0.1f, 0.5f);
        var offsets = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            scene.Step(Frame);
            offsets.Add(shaker.PositionOffset);
            offsets.Add(shaker.RotationOffset);
        }
        return offsets;
    }

    [Fact]
    public void NoiseShakeOnce_MovesThenDecaysToZeroAfterItsFades()
    {
        var scene = new Scene("shake", new GameRandom(3));
        var carrier = new GameObject(scene, "objShake");
        var shaker = carrier.AddComponent<NoiseShaker>();
        var shake = shaker.ShakeOnce(10f, 10f, 0.1f, 0.5f);

        float peak = 0f;
        for (int i = 0; i < 35; i++)
        {
            scene.Step(Frame);
            peak = MathF.Max(peak, shaker.PositionOffset.Length());
            // The noise is within 0.5 either way on each axis, so at magnitude 10 no axis passes 5
            // and the vector stays within 5 times the root of 3, about 8.66.
            Assert.True(shake.Current.Length() <= 10f * 0.5f * MathF.Sqrt(3f));
        }
        // A shake that never moved would pass the bound above, so some motion is required too.
        Assert.True(peak > 0.05f, $"peak {peak}");

        Run(scene, 2);   // 0.6 s of fades have passed
        Assert.Equal(ShakeState.Inactive, shake.State);
        Assert.Equal(Vector3.Zero, shaker.PositionOffset);
        Assert.Equal(Vector3.Zero, shaker.RotationOffset);
        Assert.Equal(Vector3.Zero, carrier.Transform.LocalPosition);
        Assert.False(shaker.IsShaking);
    }

    // A jolt every 0.3 s, each over before the next: from the second on a jolt reuses a finished shake.
    private static List<Vector3> RecordJolts(bool reused)
    {
        var scene = new Scene("shake", new GameRandom(7));
        var shaker = new GameObject(scene, "objShake").AddComponent<NoiseShaker>();
        var offsets = new List<Vector3>();
        for (int i = 0; i < 200; i++)
        {
            // 40 frames are 0.67 s, more than the 0.6 s a jolt lasts, so one is over before the
            // next begins.
            if (i % 40 == 0)
            {
                if (reused) shaker.Jolt(10f, 10f, 0.1f, 0.5f);
                else shaker.ShakeOnce(10f, 10f, 0.1f, 0.5f);
            }
            scene.Step(Frame);
            offsets.Add(shaker.PositionOffset);
            offsets.Add(shaker.RotationOffset);
        }
        return offsets;
    }

    [Fact]
    public void Jolts_ShakeExactlyAsNewOneShotShakes()
    {
        // Both runs have the same seed, so equal lists mean that a reused shake keeps nothing of
        // its earlier run and gets the same noise as a new one.
        Assert.Equal(RecordJolts(reused: false), RecordJolts(reused: true));
    }

    [Fact]
    public void NoiseShakes_ReplayWithTheSameSeed_AndDifferWithAnother()
    {
        Assert.Equal(RecordNoiseShake(42), RecordNoiseShake(42));
        Assert.NotEqual(RecordNoiseShake(42), RecordNoiseShake(43));
    }

    [Fact]
    public void Shakes_LeaveTheGameRandomStreamAlone()
    {
        var scene = new Scene("shake", new GameRandom(5));
        var t = new GameObject(scene, "cam").Transform;
        t.GameObject.AddComponent<NoiseShaker>().ShakeOnce(1f, 1f, 0f, 0.2f);
        CameraShaker.Shake(t, 0.3f, 1f);
        Run(scene, 30);
        // A new generator with the same seed gives the first number of the stream. The scene's
        // generator must still give that one, which shows that neither shake drew from it.
        Assert.Equal(new GameRandom(5).NextULong(), scene.Random.NextULong());
    }

    [Fact]
    public void SustainedShake_HoldsUntilStopped_ThenFadesOut_AndInstancesAddUp()
    {
        var scene = new Scene("shake", new GameRandom(9));
        var carrier = new GameObject(scene, "objShake");
        var shaker = carrier.AddComponent<NoiseShaker>();
        shaker.RestPositionOffset = new Vector3(0, 2, 0);
        var held = shaker.StartShake(5f, 4f, 0.2f);
        var once = shaker.ShakeOnce(3f, 8f, 0f, 1f, new Vector3(1, 0, 1), Vector3.Zero);

        // After 0.5 s the held shake is past its 0.2 s fade-in, while the one-shot is still fading
        // out, so both add to the sum.
        Run(scene, 30);
        Assert.Equal(ShakeState.Sustained, held.State);
        Assert.Equal(held.PositionOffset + once.PositionOffset, shaker.PositionOffset);
        // The transform gets the rest offset plus the shakes; PositionOffset itself holds the
        // shakes alone.
        Assert.Equal(new Vector3(0, 2, 0) + shaker.PositionOffset, carrier.Transform.LocalPosition);

        Run(scene, 120);
        Assert.Equal(ShakeState.Sustained, held.State);
        shaker.StopShake(held, 0.3f);
        // 19 frames are 0.32 s, just past the 0.3 s fade-out. The carrier is then back at its rest
        // offset, not at zero, and the finished shakes are gone from Instances.
        Run(scene, 19);
        Assert.Equal(new Vector3(0, 2, 0), carrier.Transform.LocalPosition);
        Assert.Empty(shaker.Instances);
    }

    [Fact]
    public void StandaloneNoiseShake_CanBeDrivenByItsOwner()
    {
        var shake = new NoiseShakeInstance(10f, 10f, 1f, 1f, new GameRandom(2));
        // 50 updates of 0.02 s make up the 1 s fade-in. A one-shot has no held part, so it is at
        // full strength and already in its fade-out; the next 50 updates end it.
        for (int i = 0; i < 50; i++) shake.Update(0.02f);
        Assert.Equal(ShakeState.FadingOut, shake.State);
        Assert.Equal(1f, shake.NormalizedFade, 3);
        for (int i = 0; i < 50; i++) shake.Update(0.02f);
        Assert.False(shake.IsActive);
        Assert.Equal(Vector3.Zero, shake.Current);
    }

    [Fact]
    public void OneShotShakeOfAnOffset_ReturnsToExactlyZero_EvenWhenKilledMidway()
    {
        var scene = new Scene("shake", new GameRandom(4));
        var offset = new ShakeOffset();
        CameraShaker.Shake(offset, 0.5f, strength: 1f, vibrato: 20, rotationStrength: 5f);
        var second = CameraShaker.Shake(offset, 2f, strength: 0.5f);

        float peak = 0f;
        for (int i = 0; i < 20; i++)
        {
            scene.Step(Frame);
            peak = MathF.Max(peak, offset.Position.Length());
        }
        Assert.True(peak > 0.2f);
        Assert.True(offset.IsShaking);

        Run(scene, 20);           // the first shake is over
        // The second shake still has more than a second to go. Killing it must take its share out
        // of the offset at once, and the asserts want exact zeros, so no rounding remainder may
        // stay behind.
        second.Kill();
        Assert.False(offset.IsShaking);
        Assert.Equal(Vector3.Zero, offset.Position);
        Assert.Equal(Vector3.Zero, offset.Rotation);
    }

    [Fact]
    public void ShakingATransform_ComposesWithItsOtherMotion()
    {
        var scene = new Scene("shake", new GameRandom(4));
        var t = new GameObject(scene, "cam").Transform;
        t.DOShakePosition(0.5f, 2f);
        t.DOLocalMoveX(6f, 1f);
        Run(scene, 15);
        // The move touches only x, so any y comes from the shake.
        Assert.NotEqual(0f, t.LocalPosition.Y);
        // After 65 frames both the 0.5 s shake and the 1 s move are over. x rests on the move's
        // target, so the shake neither overrode the move nor left anything behind.
        Run(scene, 50);
        Assert.Equal(6f, t.LocalPosition.X, 4);
        Assert.Equal(0f, t.LocalPosition.Y, 4);
        Assert.Equal(0f, t.LocalPosition.Z, 4);
    }

    [Fact]
    public void OneShotShakes_ReplayWithTheSameSeed()
    {
        List<Vector3> Record(int seed)
        {
            var scene = new Scene("shake", new GameRandom(seed));
            var t = new GameObject(scene, "cam").Transform;
            CameraShaker.Shake(t, 0.5f, 1f);
            var list = new List<Vector3>();
            // 30 frames cover the full 0.5 s of the shake.
            for (int i = 0; i < 30; i++)
            {
                scene.Step(Frame);
                list.Add(t.LocalPosition);
            }
            return list;
        }
        Assert.Equal(Record(11), Record(11));
        Assert.NotEqual(Record(11), Record(12));
    }

    [Fact]
    public void SmoothNoise_StaysInRangeAndMovesSmoothly()
    {
        float last = SmoothNoise.Sample(0f, 7u);
        for (int i = 1; i <= 10000; i++)
        {
            // Steps of 0.01 go from 0 to 100. The noise may change by less than 0.03 in each, so a
            // jump anywhere along the way would fail.
            float v = SmoothNoise.Sample(i * 0.01f, 7u);
            Assert.InRange(v, -0.5f, 0.5f);
            Assert.True(MathF.Abs(v - last) < 0.03f);
            last = v;
        }
    }
}
