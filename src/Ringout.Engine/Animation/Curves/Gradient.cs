using System.Text.Json.Serialization;
using Ringout.Engine.Core;

namespace Ringout.Engine.Animation;

/// <summary>How a gradient moves between keys.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<GradientMode>))]
public enum GradientMode
{
    /// <summary>Blends linearly between neighbouring keys.</summary>
    Blend,
    /// <summary>Holds each key's value up to its time (no blending).</summary>
    Fixed,
}

/// <summary>A colour (its alpha is ignored) at a time in 0..1.</summary>
public struct GradientColorKey
{
    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }

    [JsonPropertyName("color"), JsonConverter(typeof(ColorJsonConverter))] public Color Color { get; set; }
    [JsonPropertyName("time")] public float Time { get; set; }
}

/// <summary>An alpha at a time in 0..1.</summary>
public struct GradientAlphaKey
{
    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }

    [JsonPropertyName("alpha")] public float Alpha { get; set; }
    [JsonPropertyName("time")] public float Time { get; set; }
}

/// <summary>
/// A colour over 0..1 from separate colour and alpha keys. Without colour keys the colour is
/// white; without alpha keys the alpha is 1. Keys are sorted by time when set.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = [];
    private GradientAlphaKey[] alphaKeys = [];

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    /// <summary>From one colour (alpha included) to another.</summary>
    public static Gradient TwoColors(Color from, Color to) => new(
        [new GradientColorKey(from, 0f), new GradientColorKey(to, 1f)],
        [new GradientAlphaKey(from.A, 0f), new GradientAlphaKey(to.A, 1f)]);

    [JsonPropertyName("colorKeys")]
    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])colorKeys.Clone();
        set => colorKeys = value == null ? [] : value.OrderBy(k => k.Time).ToArray();
    }

    [JsonPropertyName("alphaKeys")]
    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])alphaKeys.Clone();
        set => alphaKeys = value == null ? [] : value.OrderBy(k => k.Time).ToArray();
    }

    [JsonPropertyName("mode")] public GradientMode Mode { get; set; }

    public Color Evaluate(float time)
    {
        float r = 1f, g = 1f, b = 1f, a = 1f;
        var ck = colorKeys;
        if (ck.Length > 0)
        {
            int i = Bracket(ck, time, out float f);
            var c0 = ck[i].Color;
            var c1 = ck[Math.Min(i + 1, ck.Length - 1)].Color;
            if (Mode == GradientMode.Fixed) f = f > 0f ? 1f : 0f;
            r = c0.R + (c1.R - c0.R) * f;
            g = c0.G + (c1.G - c0.G) * f;
            b = c0.B + (c1.B - c0.B) * f;
        }
        var ak = alphaKeys;
        if (ak.Length > 0)
        {
            int i = Bracket(ak, time, out float f);
            float a0 = ak[i].Alpha;
            float a1 = ak[Math.Min(i + 1, ak.Length - 1)].Alpha;
            if (Mode == GradientMode.Fixed) f = f > 0f ? 1f : 0f;
            a = a0 + (a1 - a0) * f;
        }
        return new Color(r, g, b, a);
    }

    /// <summary>Index of the key at or before <paramref name="time"/> and the fraction toward the next.</summary>
    private static int Bracket(GradientColorKey[] keys, float time, out float fraction)
    {
        fraction = 0f;
        if (keys.Length == 1 || !(time > keys[0].Time)) return 0;
        if (time >= keys[^1].Time) return keys.Length - 1;
        int i = 0;
        while (keys[i + 1].Time <= time) i++;
        fraction = Fraction(keys[i].Time, keys[i + 1].Time, time);
        return i;
    }

    private static int Bracket(GradientAlphaKey[] keys, float time, out float fraction)
    {
        fraction = 0f;
        if (keys.Length == 1 || !(time > keys[0].Time)) return 0;
        if (time >= keys[^1].Time) return keys.Length - 1;
        int i = 0;
        while (keys[i + 1].Time <= time) i++;
        fraction = Fraction(keys[i].Time, keys[i + 1].Time, time);
        return i;
    }

    private static float Fraction(float t0, float t1, float t) => t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
}
