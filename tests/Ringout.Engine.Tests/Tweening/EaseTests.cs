/*
 * Checks the easing curves behind tweens by calling EaseFunctions.Evaluate directly, with no scene
 * or clock. One theory runs over the whole Ease enum and tests what the curves share: exact ends
 * and no jumps. The others pin single values, the overshoot ranges and the tunable overshoot.
 */
using Ringout.Engine.Tweening;

namespace Ringout.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Reads the enum at run time, so a newly added ease is tested for its ends and continuity
    /// without any edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEase_RunsFromZeroToOneWithoutJumps(Ease ease)
    {
        // The ends are compared without tolerance, because a tween relies on landing exactly on
        // its start and end values.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // No jump at the ends or where the in-out halves meet (circular eases are steep there, hence the tiny step).
        Assert.InRange(EaseFunctions.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(EaseFunctions.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
        // Samples on both sides of 0.5, where in-out eases switch formula; halves that do not meet
        // would show as a gap.
        float below = EaseFunctions.Evaluate(ease, 0.5f - 1e-6f);
        float above = EaseFunctions.Evaluate(ease, 0.5f + 1e-6f);
        Assert.True(MathF.Abs(above - below) < 0.01f, $"{ease} jumps at the middle: {below} -> {above}");
    }

    /// <summary>
    /// An out ease mirrors its in ease: InQuart at 0.5 is 0.0625 and OutQuart is 1 - 0.0625 =
    /// 0.9375. In-out eases squeeze each half into half the time, so InOutQuad at 0.25 is 2 x
    /// 0.0625 = 0.125. InExpo at 0.5 is 2 to the power -5, or 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397461f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Eases_HitKnownValues(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);
    }

    [Fact]
    public void BackAndElastic_PassBeyondTheEnds_BounceStaysInside()
    {
        // The maxima start at 0 and the minima at or above their expected result, so the loop's
        // samples have to move them for the range checks to pass.
        float maxOutBack = 0f, minInBack = 0f, maxOutElastic = 0f, minBounce = 1f, maxBounce = 0f;
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f;
            maxOutBack = MathF.Max(maxOutBack, EaseFunctions.Evaluate(Ease.OutBack, t));
            minInBack = MathF.Min(minInBack, EaseFunctions.Evaluate(Ease.InBack, t));
            maxOutElastic = MathF.Max(maxOutElastic, EaseFunctions.Evaluate(Ease.OutElastic, t));
            float b = EaseFunctions.Evaluate(Ease.OutBounce, t);
            minBounce = MathF.Min(minBounce, b);
            maxBounce = MathF.Max(maxBounce, b);
        }
        Assert.InRange(maxOutBack, 1.09f, 1.11f);   // about ten per cent past the end
        Assert.InRange(minInBack, -0.11f, -0.09f);
        Assert.True(maxOutElastic > 1.2f);
        Assert.InRange(minBounce, 0f, 1f);
        Assert.InRange(maxBounce, 0f, 1f);
    }

    [Fact]
    public void BackOvershoot_CanBeTuned()
    {
        // Without overshoot the ease is a plain cubic ease-out.
        Assert.Equal(0.875f, EaseFunctions.Evaluate(Ease.OutBack, 0.5f, 0f, float.NaN), 4);
        // With u = -0.5, an overshoot of 3 gives 1 + 0.25 x (4 x -0.5 + 3) = 1.25, above the
        // default's 1.0877.
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.5f, 3f, float.NaN) > EaseFunctions.Evaluate(Ease.OutBack, 0.5f));
    }
}
