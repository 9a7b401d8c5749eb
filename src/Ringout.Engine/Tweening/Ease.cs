/*
 * Turns a tween's time fraction into eased progress, with the curve chosen by an enum value that
 * JSON stores by name. The short Evaluate passes NaN for both shape parameters, and the full one
 * pins the ends, then picks a formula in a switch. Many In curves are the Out curve mirrored, 1 -
 * f(1 - t), and the InOut curves squeeze two half-size copies together so that they meet at 0.5.
 * Elastic and Bounce take all three variants from one Out helper each. There is no shared state,
 * so the result depends on the arguments alone.
 */
using System.Text.Json.Serialization;

namespace Ringout.Engine.Tweening;

/// <summary>
/// Standard easing shapes. Every one maps 0 to 0 and 1 to 1; Back and Elastic pass beyond the
/// ends on the way, Bounce stays inside. A tween can ease by an <c>AnimationCurve</c> instead.
/// </summary>
[JsonConverter(typeof(JsonStringEnumConverter<Ease>))]
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The easing equations. Input is the time fraction 0..1; nothing allocates.</summary>
public static class EaseFunctions
{
    /// <summary>How far Back eases pull past the ends (about 10 %).</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Peak height of Elastic eases relative to the distance travelled.</summary>
    public const float DefaultAmplitude = 1f;

    /// <summary>Oscillation period of Elastic eases as a fraction of the tween (in-out uses 1.5 times it).</summary>
    public const float DefaultPeriod = 0.3f;

    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN, float.NaN);

    /// <summary>
    /// <paramref name="overshootOrAmplitude"/> is the Back overshoot or the Elastic amplitude and
    /// <paramref name="period"/> the Elastic period; NaN takes the default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        // The ends are returned exactly because some formulas miss them: InExpo would give 2^-10,
        // about 0.001, at 0. The guards also keep the square roots of the Circ cases from going
        // negative. A NaN time passes both tests and comes out as NaN.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The factor is 2^(power - 1), here 2, so both halves reach 0.5 at the middle: 0.25
            // gives 0.125 and 0.75 gives 0.875. The higher powers use 4, 8 and 16 the same way.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t);

            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * Cube(1f - t) * (1f - t);

            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = 1f - t; return 1f - u * u * u * u * u; }
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - 16f * Cube(1f - t) * (1f - t) * (1f - t);

            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);

            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - Square(2f * t - 2f)) + 1f);

            case Ease.InBack:
                {
                    // Only NaN selects the default; an overshoot of 0 is kept and reduces the
                    // curve to t cubed.
                    float s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
                    // Negative while t < s / (s + 1), about 0.63 by default, with the lowest point
                    // of about -0.1 near t = 0.42.
                    return t * t * ((s + 1f) * t - s);
                }
            case Ease.OutBack:
                {
                    float s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
                    float u = t - 1f;
                    return u * u * ((s + 1f) * u + s) + 1f;
                }
            case Ease.InOutBack:
                {
                    // Each half is scaled by 0.5, which would halve the overshoot too; the larger
                    // s brings it back to about 10 %.
                    float s = (float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude) * 1.525f;
                    float x = 2f * t;
                    if (x < 1f) return 0.5f * (x * x * ((s + 1f) * x - s));
                    x -= 2f;
                    return 0.5f * (x * x * ((s + 1f) * x + s) + 2f);
                }

            case Ease.InElastic: return 1f - OutElasticCore(1f - t, overshootOrAmplitude, period, 1f);
            case Ease.OutElastic: return OutElasticCore(t, overshootOrAmplitude, period, 1f);
            case Ease.InOutElastic:
                // Each half is stretched to 0..1 for the helper, so the default period of 0.3 *
                // 1.5 = 0.45 of a half spans 0.225 of the whole tween.
                return t < 0.5f
                    ? 0.5f * (1f - OutElasticCore(1f - 2f * t, overshootOrAmplitude, period, 1.5f))
                    : 0.5f * OutElasticCore(2f * t - 1f, overshootOrAmplitude, period, 1.5f) + 0.5f;

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;

            // A number cast to Ease that matches no member eases linearly.
            default: return t;
        }
    }

    private static float Square(float x) => x * x;
    private static float Cube(float x) => x * x * x;

    /// <summary>A decaying sine that starts at 0 and settles on 1.</summary>
    private static float OutElasticCore(float t, float amplitude, float period, float periodScale)
    {
        // Needed despite the guards in Evaluate, since callers pass remapped times: InOutElastic
        // at 0.5 arrives here as 0 and must give exactly 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float p = (float.IsNaN(period) || period <= 0f ? DefaultPeriod : period) * periodScale;
        float a = float.IsNaN(amplitude) ? DefaultAmplitude : amplitude;
        float s;
        // Asin(1 / a) is NaN for an amplitude below 1, so it is raised to 1, where the shift is a
        // quarter period.
        if (a < 1f)
        {
            a = 1f;
            s = p / 4f;
        }
        else
        {
            // Shifts the sine so the curve starts at 0. With a = 2 and p = 0.3, s is 0.025, the
            // sine at t = 0 is -0.5, and 2 * -0.5 + 1 = 0.
            s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        }
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p) + 1f;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        // Four parabolas share the steepness n = d * d, so the first reaches 1 at t = 1 / d. Each
        // later one is centred on its own low point, 0.75, 0.9375 and 0.984375, and touches 1 at
        // both edges; changing one constant alone opens a jump between arcs.
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
