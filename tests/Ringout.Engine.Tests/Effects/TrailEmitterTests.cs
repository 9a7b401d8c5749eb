/*
 * Moves an emitter along +X at a steady speed and checks the trail it leaves. Each frame changes
 * the position first and then steps the scene, so the step sees the new place. Points run from the
 * oldest at index 0 to the head at the last index, and they leave by age or when the buffer is
 * full. The tests set lifetime, spacing or capacity so that only one of these limits is at work.
 */
using System.Numerics;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Effects;

namespace Ringout.Engine.Tests.Effects;

public class TrailEmitterTests
{
    private static (Scene scene, TrailEmitter trail) Make()
    {
        var scene = new Scene("trail", new GameRandom(5));
        var trail = new GameObject(scene, "runner").AddComponent<TrailEmitter>();
        trail.PointLifetime = 0.5f;
        trail.MinVertexDistance = 0.1f;
        return (scene, trail);
    }

    /// <summary>Runs at 1 m/s along +X for <paramref name="frames"/> frames.</summary>
    private static void Run(Scene scene, TrailEmitter trail, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            trail.Transform.Position += new Vector3(1f / 60f, 0, 0);
            scene.Step(1f / 60f);
        }
    }

    [Fact]
    public void Trail_IsAsLongAsTheWayCoveredInItsLifetime()
    {
        var (scene, trail) = Make();
        Run(scene, trail, 120);

        // At 1 m/s a lifetime of 0.5 s leaves 0.5 m of trail. It may be one point spacing shorter
        // when the oldest point has just expired, or about one frame's travel longer.
        Assert.InRange(trail.Length, 0.5f - trail.MinVertexDistance, 0.5f + 0.02f);
        // The head sits at the emitter's present position, even between two laid points.
        Assert.Equal(trail.Transform.Position, trail.GetPosition(trail.PointCount - 1));
        for (int i = 1; i < trail.LaidCount; i++)
            Assert.True(trail.GetPosition(i).X > trail.GetPosition(i - 1).X);
        Assert.True(trail.GetAge(0) <= 0.5f);
    }

    [Fact]
    public void Clear_EmptiesTheTrail_AndAStoppedTrailLaysNoPoints()
    {
        var (scene, trail) = Make();
        Run(scene, trail, 30);
        Assert.True(trail.PointCount > 2);

        trail.Clear();
        Assert.Equal(0, trail.PointCount);

        // Switched off before moving again, since a moving emitter would otherwise lay new points
        // into the cleared trail.
        trail.Emitting = false;
        Run(scene, trail, 30);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void FullBuffer_DropsTheOldestPoints()
    {
        var (scene, trail) = Make();
        trail.Capacity = 8;
        // No point can expire during the two-second run, so the capacity alone decides what is
        // dropped.
        trail.PointLifetime = 100f;
        Run(scene, trail, 120);
        Assert.Equal(8, trail.LaidCount);
        // The run covers 2 m and eight points about 0.1 m apart span less than 1 m, so the oldest
        // kept point lies past x = 1.
        Assert.True(trail.GetPosition(0).X > 1.0f);
    }

    [Fact]
    public void WidthAndColour_RunFromTheHeadToTheTail()
    {
        var (scene, trail) = Make();
        trail.WidthMultiplier = 2f;
        trail.WidthCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        trail.ColorGradient = Gradient.TwoColors(Color.White, Color.Black);
        Run(scene, trail, 60);

        int head = trail.PointCount - 1;
        // The curve is read from the head at 0 to the tail at 1, so the widths are 2 × 1 at the
        // head and 2 × 0 at the tail.
        Assert.Equal(2f, trail.GetWidth(head), 3);
        Assert.Equal(0f, trail.GetWidth(0), 3);
        Assert.Equal(Color.Black, trail.GetColor(0));
    }
}
