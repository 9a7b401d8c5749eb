/*
 * Checks the value types that vary over time: AnimationCurve, MinMaxCurve, Gradient and
 * MinMaxGradient. A curve or gradient is evaluated at a time; the MinMax types also take a factor
 * from 0 to 1, or a random source that supplies it, to choose between a lower and an upper bound.
 * Expected values are worked out by hand from simple keys. Several tests build their input from
 * JSON, and some write it back to prove that nothing is lost.
 */
using System.Text.Json;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;

namespace Ringout.Engine.Tests.Animation;

public class CurvesTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.875f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(0.75f, 0.625f)]
    [InlineData(1f, 0.5f)]
    public void LinearCurve_IsExactAtKeysAndStraightBetween(float t, float expected)
    {
        // Runs from value 1 at time 0 to 0.5 at time 1, so it is 1 - 0.5t: at 0.25 that gives
        // 0.875.
        var c = AnimationCurve.Linear(0, 1, 1, 0.5f);
        Assert.Equal(expected, c.Evaluate(t), 5);
    }

    [Fact]
    public void EaseInOutCurve_IsFlatAtBothEnds()
    {
        var c = AnimationCurve.EaseInOut(0, 0, 1, 1);
        // With flat ends the curve is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(0.15625f, c.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 5);
        Assert.Equal(0.84375f, c.Evaluate(0.75f), 5);
        Assert.True(c.Evaluate(0.01f) < 0.001f);
    }

    [Fact]
    public void AutomaticTangents_PassThroughAPeakWithoutOvershoot()
    {
        var c = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        float max = 0f;
        // Step 50 lands on the peak key itself, so the maximum is at least 1 and any overshoot
        // beside it would push it higher.
        for (int i = 0; i <= 100; i++) max = MathF.Max(max, c.Evaluate(i / 100f));
        Assert.Equal(1f, max, 5);
        Assert.Equal(c.Evaluate(0.3f), c.Evaluate(0.7f), 5);
        // A two-key curve without tangents is a straight line.
        Assert.Equal(0.3f, new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1)).Evaluate(0.3f), 5);
    }

    [Theory]
    [InlineData(CurveWrapMode.Clamp, 1.5f, 1f)]
    [InlineData(CurveWrapMode.Clamp, -0.5f, 0f)]
    [InlineData(CurveWrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(CurveWrapMode.PingPong, -0.25f, 0.25f)]
    public void WrapModes_MapTimesOutsideTheKeys(CurveWrapMode mode, float t, float expected)
    {
        // The keys span 0 to 1 and the value equals the time, so the result shows the mapped time
        // directly. PingPong repeats every 2: 1.25 runs back to 0.75, and 2.25 is 0.25 again.
        var c = AnimationCurve.Linear(0, 0, 1, 1);
        c.PreWrapMode = mode;
        c.PostWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void StepTangent_HoldsTheValueUntilTheNextKey_AndDegenerateCurvesAreSafe()
    {
        // The fourth argument is the outgoing tangent. Infinity means hold, so the value stays 2
        // until the key at time 1 takes over.
        var step = new AnimationCurve(new Keyframe(0, 2, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(2f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
        // Without keys the result is 0, a single key gives its value at any time, and a time that
        // is not a number gives 0.
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1, 4)).Evaluate(-10f));
        Assert.Equal(0f, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(float.NaN));
    }

    [Fact]
    public void Keys_AreKeptInTimeOrder()
    {
        var c = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0));
        c.AddKey(0.5f, 7f);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, c.Keys.Select(k => k.Time));
        Assert.Equal(7f, c.Evaluate(0.5f));
    }

    [Fact]
    public void CurveFromContentJson_EvaluatesAsWritten()
    {
        var c = JsonSerializer.Deserialize<AnimationCurve>("""{"keys":[{"time":0,"value":0},{"time":1,"value":1}]}""")!;
        Assert.Equal(0.25f, c.Evaluate(0.25f), 5);

        var looped = JsonSerializer.Deserialize<AnimationCurve>(
            """{"keys":[{"time":0,"value":0,"outTangent":0},{"time":2,"value":1,"inTangent":0}],"postWrapMode":"Loop"}""")!;
        // The keys span 0 to 2, so 2.5 wraps round to 0.5.
        Assert.Equal(looped.Evaluate(0.5f), looped.Evaluate(2.5f), 5);

        var back = JsonSerializer.Deserialize<AnimationCurve>(JsonSerializer.Serialize(looped))!;
        // Compared without a tolerance: writing and reading must keep the tangents and times
        // exactly.
        Assert.Equal(looped.Evaluate(1.3f), back.Evaluate(1.3f));
        Assert.Equal(CurveWrapMode.Loop, back.PostWrapMode);
    }

    [Theory]
    [InlineData(MinMaxCurveMode.Constant, 0.5f, 3f)]
    [InlineData(MinMaxCurveMode.TwoConstants, 0f, 1f)]
    [InlineData(MinMaxCurveMode.TwoConstants, 0.5f, 2f)]
    [InlineData(MinMaxCurveMode.Curve, 0.5f, 4f)]
    [InlineData(MinMaxCurveMode.TwoCurves, 0.5f, 3f)]
    [InlineData(MinMaxCurveMode.TwoCurves, 1f, 4f)]
    public void MinMaxCurve_EvaluatesEachMode(MinMaxCurveMode mode, float lerp, float expected)
    {
        // At time 0.5: lower curve 1, upper curve 2, multiplier 2.
        var lower = AnimationCurve.Linear(0, 0, 1, 2);
        var upper = AnimationCurve.Linear(0, 0, 1, 4);
        var v = mode switch
        {
            MinMaxCurveMode.Constant => new MinMaxCurve(3f),
            MinMaxCurveMode.TwoConstants => new MinMaxCurve(1f, 3f),
            MinMaxCurveMode.Curve => new MinMaxCurve(2f, upper),
            _ => new MinMaxCurve(2f, lower, upper),
        };
        // For TwoCurves with factor 0.5: the lower bound is 1 x 2 = 2, the upper 2 x 2 = 4, and
        // halfway lies 3. Constant and Curve have a single value and ignore the factor.
        Assert.Equal(expected, v.Evaluate(0.5f, lerp), 5);
    }

    [Fact]
    public void MinMaxCurve_DrawsOneRandomFactorWhateverTheMode()
    {
        var r1 = new GameRandom(8);
        var r2 = new GameRandom(8);
        Assert.Equal(3f, new MinMaxCurve(3f).Evaluate(0f, r1));
        float drawn = new MinMaxCurve(0f, 10f).Evaluate(0f, r2);
        // Both generators start from the same seed, so their next numbers match only if both calls
        // drew equally often. A constant must draw too, or changing a mode would shift all later
        // random values.
        Assert.Equal(r1.NextULong(), r2.NextULong());
        Assert.InRange(drawn, 0f, 10f);
    }

    [Fact]
    public void MinMaxCurveFromJson_AcceptsANumberOrAnObject_AndInfersTheMode()
    {
        Assert.Equal(MinMaxCurveMode.Constant, Read("2").Mode);
        Assert.Equal(2f, Read("2").Evaluate(0f, 0f));

        // No mode is written here; it follows from which fields are present.
        var two = Read("""{"constantMin":1,"constantMax":3}""");
        Assert.Equal(MinMaxCurveMode.TwoConstants, two.Mode);
        Assert.Equal(2f, two.Evaluate(0f, 0.5f));

        var curves = Read("""{"mode":"TwoCurves","curveMultiplier":2,"curveMin":{"keys":[{"time":0,"value":0},{"time":1,"value":1}]},"curveMax":{"keys":[{"time":0,"value":1},{"time":1,"value":1}]}}""");
        // At 0.5 the lower curve is 0.5 and the upper 1; halfway is 0.75, and the multiplier of 2
        // makes it 1.5.
        Assert.Equal(1.5f, curves.Evaluate(0.5f, 0.5f), 5);

        var back = Read(JsonSerializer.Serialize(curves));
        Assert.Equal(curves.Evaluate(0.25f, 0.3f), back.Evaluate(0.25f, 0.3f));

        static MinMaxCurve Read(string json) => JsonSerializer.Deserialize<MinMaxCurve>(json)!;
    }

    [Fact]
    public void Gradient_BlendsColourAndAlphaKeysSeparately()
    {
        var g = JsonSerializer.Deserialize<Gradient>(
            """{"colorKeys":[{"color":"#FF0000","time":0},{"color":"#0000FF","time":1}],"alphaKeys":[{"alpha":1,"time":0.5},{"alpha":0,"time":1}]}""")!;
        var mid = g.Evaluate(0.5f);
        Assert.Equal(0.5f, mid.R, 4);
        Assert.Equal(0.5f, mid.B, 4);
        Assert.Equal(1f, mid.A, 4);
        // Alpha has its own keys: it is 1 up to 0.5, then falls to 0 at 1, so 0.75 lies halfway.
        Assert.Equal(0.5f, g.Evaluate(0.75f).A, 4);
        Assert.Equal(new Color(1, 0, 0, 1), g.Evaluate(-1f));

        g.Mode = GradientMode.Fixed;
        // Fixed mode does not blend but takes the next key: at 0.75 that is the one at time 1,
        // blue with alpha 0.
        Assert.Equal(new Color(0, 0, 1, 0), g.Evaluate(0.75f));
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }

    [Fact]
    public void MinMaxGradient_PicksBetweenItsBounds()
    {
        var g = new MinMaxGradient(Color.Black, Color.White);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1f), g.Evaluate(0f, 0.25f));
        var two = new MinMaxGradient(Gradient.TwoColors(Color.Red, Color.Blue), Gradient.TwoColors(Color.Green, Color.Green));
        // At 0.5 the first gradient gives (0.5, 0, 0.5) and the second pure green; halfway between
        // them lies (0.25, 0.5, 0.25).
        Assert.Equal(new Color(0.25f, 0.5f, 0.25f, 1f), two.Evaluate(0.5f, 0.5f));
    }
}
