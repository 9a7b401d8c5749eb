using System.Text.Json.Serialization;

namespace Ringout.Engine.Animation;

/// <summary>What a curve does with a time outside its first and last key.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<CurveWrapMode>))]
public enum CurveWrapMode
{
    /// <summary>Holds the value of the nearest end key.</summary>
    Clamp,
    /// <summary>Repeats the keyed span.</summary>
    Loop,
    /// <summary>Runs the keyed span forward, then backward, and so on.</summary>
    PingPong,
}

/// <summary>
/// One key of an <see cref="AnimationCurve"/>. A missing tangent is chosen by the curve so the
/// line passes smoothly through the key (flat at a peak or a trough, the straight slope at the
/// ends); an infinite tangent holds the key's value until the next key (a step).
/// </summary>
public struct Keyframe
{
    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    [JsonPropertyName("time")] public float Time { get; set; }
    [JsonPropertyName("value")] public float Value { get; set; }

    /// <summary>Slope arriving at the key (value per unit of time); null = automatic.</summary>
    [JsonPropertyName("inTangent")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public float? InTangent { get; set; }

    /// <summary>Slope leaving the key; null = automatic.</summary>
    [JsonPropertyName("outTangent")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public float? OutTangent { get; set; }
}

/// <summary>
/// A value over time given by keys joined with cubic Hermite segments. Content defines curves
/// as <c>{"keys":[{"time":0,"value":0},{"time":1,"value":1}]}</c>; tangents and wrap modes are
/// optional. Evaluation allocates nothing; an empty curve is 0 everywhere, a one-key curve is
/// that key's value everywhere.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys = [];

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>The keys in time order (a copy). Setting sorts them by time.</summary>
    [JsonPropertyName("keys")]
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            var copy = value == null ? [] : (Keyframe[])value.Clone();
            // Stable, so keys sharing a time keep the order they were written in.
            var sorted = copy.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k).ToArray();
            keys = sorted;
        }
    }

    [JsonPropertyName("preWrapMode")] public CurveWrapMode PreWrapMode { get; set; }
    [JsonPropertyName("postWrapMode")] public CurveWrapMode PostWrapMode { get; set; }

    [JsonIgnore] public int Length => keys.Length;
    public Keyframe this[int index] => keys[index];

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    [JsonIgnore] public float StartTime => keys.Length == 0 ? 0f : keys[0].Time;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    [JsonIgnore] public float EndTime => keys.Length == 0 ? 0f : keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float dt = timeEnd - timeStart;
        float slope = dt == 0 ? 0 : (valueEnd - valueStart) / dt;
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0));
    }

    /// <summary>An S-curve from (t0, v0) to (t1, v1), flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart, 0, 0), new Keyframe(timeEnd, valueEnd, 0, 0));

    /// <summary>The same value from t0 to t1.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value, 0, 0), new Keyframe(timeEnd, value, 0, 0));

    /// <summary>Adds a key and returns its index; keys stay in time order.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < keys.Length && keys[i].Time <= key.Time) i++;
        var next = new Keyframe[keys.Length + 1];
        Array.Copy(keys, 0, next, 0, i);
        next[i] = key;
        Array.Copy(keys, i, next, i + 1, keys.Length - i);
        keys = next;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return k[0].Value;
        if (float.IsInfinity(time)) return time < 0 ? k[0].Value : k[n - 1].Value;

        float t0 = k[0].Time;
        float t1 = k[n - 1].Time;
        float span = t1 - t0;
        if (time < t0) time = Wrap(time, t0, span, PreWrapMode);
        else if (time > t1) time = Wrap(time, t0, span, PostWrapMode);
        if (time <= t0) return k[0].Value;
        if (time >= t1) return k[n - 1].Value;

        // Last key at or before the time (binary search; keys are sorted).
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Segment(lo, time);
    }

    private static float Wrap(float time, float t0, float span, CurveWrapMode mode)
    {
        if (span <= 0f || mode == CurveWrapMode.Clamp) return time;
        float rel = time - t0;
        if (mode == CurveWrapMode.Loop) return t0 + (rel - MathF.Floor(rel / span) * span);
        // Ping-pong: a period of two spans, the second run backward.
        float p = rel - MathF.Floor(rel / (2f * span)) * 2f * span;
        return t0 + (p <= span ? p : 2f * span - p);
    }

    private float Segment(int i, float time)
    {
        var a = keys[i];
        var b = keys[i + 1];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float m0 = a.OutTangent ?? AutoTangent(i);
        float m1 = b.InTangent ?? AutoTangent(i + 1);
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return a.Value;

        float s = (time - a.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * m0 + h01 * b.Value + h11 * dt * m1;
    }

    /// <summary>Smooth slope through a key that has none: flat at a peak or trough (so the line
    /// never overshoots the keyed values there), the neighbours' slope elsewhere.</summary>
    private float AutoTangent(int i)
    {
        var k = keys;
        int n = k.Length;
        if (n < 2) return 0f;
        if (i == 0) return Slope(k[0], k[1]);
        if (i == n - 1) return Slope(k[n - 2], k[n - 1]);
        float dPrev = k[i].Value - k[i - 1].Value;
        float dNext = k[i + 1].Value - k[i].Value;
        if (dPrev * dNext <= 0f) return 0f;
        return Slope(k[i - 1], k[i + 1]);
    }

    private static float Slope(Keyframe a, Keyframe b)
    {
        float dt = b.Time - a.Time;
        return dt > 0f ? (b.Value - a.Value) / dt : 0f;
    }
}
