using System.Text.Json.Serialization;
using Ringout.Engine.Core;

namespace Ringout.Engine.Animation;

[JsonConverter(typeof(JsonStringEnumConverter<MinMaxGradientMode>))]
public enum MinMaxGradientMode { Color, TwoColors, Gradient, TwoGradients }

/// <summary>
/// A colour that is fixed, between two colours, a gradient, or between two gradients; the
/// counterpart of <see cref="MinMaxCurve"/> for colours.
/// </summary>
public sealed class MinMaxGradient
{
    public MinMaxGradient() { }

    public MinMaxGradient(Color color)
    {
        Mode = MinMaxGradientMode.Color;
        ColorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        Mode = MinMaxGradientMode.TwoColors;
        ColorMin = min;
        ColorMax = max;
    }

    public MinMaxGradient(Gradient gradient)
    {
        Mode = MinMaxGradientMode.Gradient;
        GradientMax = gradient;
    }

    public MinMaxGradient(Gradient min, Gradient max)
    {
        Mode = MinMaxGradientMode.TwoGradients;
        GradientMin = min;
        GradientMax = max;
    }

    [JsonPropertyName("mode")] public MinMaxGradientMode Mode { get; set; }
    [JsonPropertyName("colorMin"), JsonConverter(typeof(ColorJsonConverter))] public Color ColorMin { get; set; } = Color.White;
    [JsonPropertyName("colorMax"), JsonConverter(typeof(ColorJsonConverter))] public Color ColorMax { get; set; } = Color.White;
    [JsonPropertyName("gradientMin")] public Gradient? GradientMin { get; set; }
    [JsonPropertyName("gradientMax")] public Gradient? GradientMax { get; set; }

    /// <summary>The colour at <paramref name="time"/> (0..1 for gradients), <paramref name="lerpFactor"/>
    /// of the way from the min bound to the max bound. A missing gradient reads as white.</summary>
    public Color Evaluate(float time, float lerpFactor)
    {
        switch (Mode)
        {
            case MinMaxGradientMode.TwoColors:
                return Color.LerpUnclamped(ColorMin, ColorMax, lerpFactor);
            case MinMaxGradientMode.Gradient:
                return GradientMax?.Evaluate(time) ?? Color.White;
            case MinMaxGradientMode.TwoGradients:
                return Color.LerpUnclamped(GradientMin?.Evaluate(time) ?? Color.White, GradientMax?.Evaluate(time) ?? Color.White, lerpFactor);
            default:
                return ColorMax;
        }
    }

    /// <summary>One uniform draw picks the point between the bounds, whatever the mode.</summary>
    public Color Evaluate(float time, GameRandom random) => Evaluate(time, random.Value());
}
