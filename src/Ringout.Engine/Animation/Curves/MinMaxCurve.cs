using System.Text.Json;
using System.Text.Json.Serialization;
using Ringout.Engine.Core;

namespace Ringout.Engine.Animation;

/// <summary>Which form a <see cref="MinMaxCurve"/> takes.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<MinMaxCurveMode>))]
public enum MinMaxCurveMode
{
    /// <summary>One value.</summary>
    Constant,
    /// <summary>A value between two constants.</summary>
    TwoConstants,
    /// <summary>One curve read at a time, times the multiplier.</summary>
    Curve,
    /// <summary>A value between two curves read at a time, times the multiplier.</summary>
    TwoCurves,
}

/// <summary>
/// A tuning value that is a constant, a value between two constants, a curve over time or a value
/// between two curves. <c>Evaluate(time, lerpFactor)</c> picks the point between the two bounds
/// with the factor (0 = min, 1 = max); single-valued modes ignore it.
/// In content: a bare number is a constant; otherwise an object such as
/// <c>{"mode":"TwoConstants","constantMin":0,"constantMax":1}</c> or
/// <c>{"curveMultiplier":2,"curveMin":{...},"curveMax":{...}}</c> (the mode is inferred from the
/// fields given when it is left out; "constant" and "curve" name the max bound).
/// </summary>
[JsonConverter(typeof(MinMaxCurveJsonConverter))]
public sealed class MinMaxCurve
{
    public MinMaxCurve() { }

    public MinMaxCurve(float constant)
    {
        Mode = MinMaxCurveMode.Constant;
        ConstantMax = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        Mode = MinMaxCurveMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        Mode = MinMaxCurveMode.Curve;
        CurveMultiplier = multiplier;
        CurveMax = curve;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        Mode = MinMaxCurveMode.TwoCurves;
        CurveMultiplier = multiplier;
        CurveMin = min;
        CurveMax = max;
    }

    public MinMaxCurveMode Mode { get; set; }
    public float ConstantMin { get; set; }
    public float ConstantMax { get; set; }

    /// <summary>The constant of <see cref="MinMaxCurveMode.Constant"/> (the same slot as the max).</summary>
    public float Constant { get => ConstantMax; set => ConstantMax = value; }

    public AnimationCurve? CurveMin { get; set; }
    public AnimationCurve? CurveMax { get; set; }

    /// <summary>The curve of <see cref="MinMaxCurveMode.Curve"/> (the same slot as the max).</summary>
    public AnimationCurve? Curve { get => CurveMax; set => CurveMax = value; }

    /// <summary>Scales what the curves give (not the constants).</summary>
    public float CurveMultiplier { get; set; } = 1f;

    /// <summary>The value at <paramref name="time"/>, <paramref name="lerpFactor"/> of the way from
    /// the min bound to the max bound. A missing curve reads as 0.</summary>
    public float Evaluate(float time, float lerpFactor)
    {
        switch (Mode)
        {
            case MinMaxCurveMode.TwoConstants:
                return ConstantMin + (ConstantMax - ConstantMin) * lerpFactor;
            case MinMaxCurveMode.Curve:
                return (CurveMax?.Evaluate(time) ?? 0f) * CurveMultiplier;
            case MinMaxCurveMode.TwoCurves:
                {
                    float lo = CurveMin?.Evaluate(time) ?? 0f;
                    float hi = CurveMax?.Evaluate(time) ?? 0f;
                    return (lo + (hi - lo) * lerpFactor) * CurveMultiplier;
                }
            default:
                return ConstantMax;
        }
    }

    /// <summary>The value at <paramref name="time"/> at a uniformly drawn point between the bounds.
    /// One draw is made whatever the mode, so the stream of draws does not depend on the content.</summary>
    public float Evaluate(float time, GameRandom random) => Evaluate(time, random.Value());

    /// <summary>The max bound at <paramref name="time"/> (the value itself for single-valued modes).</summary>
    public float Evaluate(float time) => Evaluate(time, 1f);

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}

/// <summary>JSON form of <see cref="MinMaxCurve"/>: a number, or an object with the mode and bounds.</summary>
public sealed class MinMaxCurveJsonConverter : JsonConverter<MinMaxCurve>
{
    public override MinMaxCurve? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType == JsonTokenType.Number) return new MinMaxCurve(reader.GetSingle());
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A min-max value is a number or an object.");

        var result = new MinMaxCurve();
        MinMaxCurveMode? mode = null;
        bool sawMin = false, sawMax = false, sawCurveMin = false, sawCurveMax = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Bad min-max value.");
            var name = reader.GetString()!.ToLowerInvariant();
            reader.Read();
            switch (name)
            {
                case "mode":
                    if (reader.TokenType == JsonTokenType.Number) mode = (MinMaxCurveMode)reader.GetInt32();
                    else if (Enum.TryParse<MinMaxCurveMode>(reader.GetString(), true, out var m)) mode = m;
                    else throw new JsonException($"Unknown min-max mode \"{reader.GetString()}\".");
                    break;
                case "constant":
                case "constantmax":
                    result.ConstantMax = reader.GetSingle();
                    sawMax = true;
                    break;
                case "constantmin":
                    result.ConstantMin = reader.GetSingle();
                    sawMin = true;
                    break;
                case "curve":
                case "curvemax":
                    result.CurveMax = JsonSerializer.Deserialize<AnimationCurve>(ref reader, options);
                    sawCurveMax = true;
                    break;
                case "curvemin":
                    result.CurveMin = JsonSerializer.Deserialize<AnimationCurve>(ref reader, options);
                    sawCurveMin = true;
                    break;
                case "curvemultiplier":
                case "multiplier":
                    result.CurveMultiplier = reader.GetSingle();
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        result.Mode = mode ?? (sawCurveMin && sawCurveMax ? MinMaxCurveMode.TwoCurves
            : sawCurveMax || sawCurveMin ? MinMaxCurveMode.Curve
            : sawMin && sawMax ? MinMaxCurveMode.TwoConstants
            : MinMaxCurveMode.Constant);
        if (result.Mode == MinMaxCurveMode.Curve && result.CurveMax == null) result.CurveMax = result.CurveMin;
        return result;
    }

    public override void Write(Utf8JsonWriter writer, MinMaxCurve value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("mode", value.Mode.ToString());
        switch (value.Mode)
        {
            case MinMaxCurveMode.Constant:
                writer.WriteNumber("constant", value.ConstantMax);
                break;
            case MinMaxCurveMode.TwoConstants:
                writer.WriteNumber("constantMin", value.ConstantMin);
                writer.WriteNumber("constantMax", value.ConstantMax);
                break;
            default:
                writer.WriteNumber("curveMultiplier", value.CurveMultiplier);
                if (value.Mode == MinMaxCurveMode.TwoCurves)
                {
                    writer.WritePropertyName("curveMin");
                    JsonSerializer.Serialize(writer, value.CurveMin, options);
                }
                writer.WritePropertyName("curveMax");
                JsonSerializer.Serialize(writer, value.CurveMax, options);
                break;
        }
        writer.WriteEndObject();
    }
}
