using System.Numerics;
using System.Text.Json.Serialization;
using Ringout.Engine.Animation;
using Ringout.Engine.Content;
using Ringout.Engine.Core;

namespace Ringout.Engine.Effects;

/// <summary>How the host puts one particle on screen.</summary>
public enum ParticleDrawShape : byte
{
    /// <summary>A camera-facing picture, spun by the particle's rotation.</summary>
    Sprite,

    /// <summary>A picture stretched along the particle's motion (hit flashes, sparks).</summary>
    Streak,

    /// <summary>A picture lying flat on the ground (shock waves).</summary>
    Flat,

    /// <summary>A slip of paper that flips as it falls (confetti over the screen).</summary>
    Paper,

    /// <summary>A small lit mesh of the emitter's mesh kind (a chunky slab, a ball or a star).</summary>
    Mesh,
}

/// <summary>The picture a particle sprite shows.</summary>
public enum ParticlePicture : byte
{
    /// <summary>A soft round dot with a solid middle.</summary>
    Dot,

    /// <summary>A shaded ball with a soft rim, lit from the upper left.</summary>
    Puff,

    /// <summary>Pure soft light, brightest in the middle.</summary>
    Glow,

    /// <summary>A chunky five-pointed star.</summary>
    Star,

    /// <summary>A four-pointed twinkle.</summary>
    Twinkle,

    /// <summary>A thin bright ring.</summary>
    Ring,

    /// <summary>A rounded slip of paper.</summary>
    Paper,
}

/// <summary>
/// What an emitter's particles look like, declared by the game: the host draws from this and never
/// from the emitter's name. Soft things (smoke, fire, glows) are pictures even when the emitter
/// asks for balls, since a solid ball cannot fade softly.
/// </summary>
public sealed record ParticleLook
{
    public ParticleDrawShape Shape { get; init; }
    public ParticlePicture Picture { get; init; }

    /// <summary>Added onto what lies behind (glows) instead of blended over it.</summary>
    public bool Additive { get; init; }

    /// <summary>Drawn size over the particle's own size.</summary>
    public float SizeScale { get; init; } = 1f;

    /// <summary>The shape instead of <see cref="Shape"/> when the emitter draws billboards or over
    /// the screen (confetti: slabs in the world, slips of paper over the screen).</summary>
    public ParticleDrawShape? BillboardShape { get; init; }
}

/// <summary>
/// One emitter's set-up as content: what <see cref="ApplyTo"/> writes onto a fresh
/// <see cref="ParticleEmitter"/>. Ranges are one number or [min, max]; colours are [r, g, b(, a)].
/// </summary>
public sealed record ParticlePreset : IValidatable
{
    [ContentRequired] public int MaxParticles { get; init; }
    /// <summary>Seconds of one cycle; none keeps the emitter's own.</summary>
    public float? Duration { get; init; }
    public bool Looping { get; init; }
    public ParticleStopAction StopAction { get; init; } = ParticleStopAction.None;
    public bool ScreenSpace { get; init; }
    public float[] RateOverTime { get; init; } = [0f];
    [ContentRequired] public float[] StartLifetime { get; init; } = [];
    [ContentRequired] public float[] StartSpeed { get; init; } = [];
    [ContentRequired] public float[] StartSize { get; init; } = [];
    public float[] StartRotation { get; init; } = [0f];
    public float[]? RotationOverLifetime { get; init; }

    /// <summary>One colour, or the two ends of a random pick between them.</summary>
    [ContentRequired, JsonConverter(typeof(ColorListJsonConverter))] public Color[] StartColor { get; init; } = [];

    public float GravityModifier { get; init; }
    public float Drag { get; init; }

    /// <summary>Size over the particle's life, [from, to]: straight, or eased at both ends with <see cref="SizeEased"/>.</summary>
    public float[]? SizeOverLifetime { get; init; }
    public bool SizeEased { get; init; }

    /// <summary>Keeps full strength for most of the life, then fades out.</summary>
    public bool FadeOut { get; init; }

    public ParticleMeshKind MeshKind { get; init; } = ParticleMeshKind.Billboard;

    /// <summary>A name in the game's look table; none draws by the mesh kind.</summary>
    public string? Look { get; init; }

    public ParticleShapePreset? Shape { get; init; }
    public ParticleBurstPreset[] Bursts { get; init; } = [];

    public void Validate()
    {
        ContentCheck.AtLeast(MaxParticles, 1, nameof(MaxParticles));
        Range(RateOverTime, nameof(RateOverTime));
        Range(StartLifetime, nameof(StartLifetime));
        Range(StartSpeed, nameof(StartSpeed));
        Range(StartSize, nameof(StartSize));
        Range(StartRotation, nameof(StartRotation));
        if (RotationOverLifetime != null) Range(RotationOverLifetime, nameof(RotationOverLifetime));
        if (SizeOverLifetime is { Length: not 2 }) throw new ContentException(nameof(SizeOverLifetime), "holds [from, to]");
        if (StartColor.Length is not (1 or 2)) throw new ContentException(nameof(StartColor), "holds one colour or two");
        for (int i = 0; i < Bursts.Length; i++) Range(Bursts[i].Count, $"{nameof(Bursts)}[{i}].Count");
    }

    private static void Range(float[] value, string field)
    {
        if (value.Length is not (1 or 2)) throw new ContentException(field, "is one number or [min, max]");
        foreach (var v in value) ContentCheck.Finite(v, field);
    }

    private static MinMaxCurve Curve(float[] range) => range.Length == 1 ? new MinMaxCurve(range[0]) : new MinMaxCurve(range[0], range[1]);

    /// <summary>Writes this set-up onto <paramref name="e"/>; <paramref name="looks"/> resolves the look's name.</summary>
    public void ApplyTo(ParticleEmitter e, Func<string, ParticleLook?> looks)
    {
        e.MaxParticles = MaxParticles;
        if (Duration is { } seconds) e.Duration = seconds;
        e.Looping = Looping;
        e.StopAction = StopAction;
        e.ScreenSpace = ScreenSpace;
        e.RateOverTime = Curve(RateOverTime);
        e.StartLifetime = Curve(StartLifetime);
        e.StartSpeed = Curve(StartSpeed);
        e.StartSize = Curve(StartSize);
        e.StartRotation = Curve(StartRotation);
        e.RotationOverLifetime = RotationOverLifetime == null ? null : Curve(RotationOverLifetime);
        e.StartColor = StartColor.Length == 1 ? new MinMaxGradient(StartColor[0]) : new MinMaxGradient(StartColor[0], StartColor[1]);
        e.GravityModifier = GravityModifier;
        e.Drag = Drag;
        if (SizeOverLifetime is [var from, var to])
            e.SizeOverLifetime = SizeEased ? AnimationCurve.EaseInOut(0f, from, 1f, to) : AnimationCurve.Linear(0f, from, 1f, to);
        if (FadeOut)
        {
            e.ColorOverLifetime = new Gradient(
                [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f)]);
        }
        e.MeshKind = MeshKind;
        e.Look = Look == null ? null : looks(Look);
        if (Shape is { } s) s.ApplyTo(e.Shape);
        foreach (var b in Bursts) e.Bursts.Add(new ParticleBurst(b.Time, Curve(b.Count)));
    }
}

/// <summary>Where an emitter's particles are born.</summary>
public sealed record ParticleShapePreset
{
    public bool Enabled { get; init; } = true;
    public ParticleShapeType Type { get; init; } = ParticleShapeType.Cone;
    public float Radius { get; init; } = 1f;
    public float Angle { get; init; } = 25f;

    /// <summary>Turn of the shape in degrees, [x, y, z].</summary>
    public float[] Rotation { get; init; } = [0f, 0f, 0f];

    public float[] BoxSize { get; init; } = [1f, 1f, 1f];
    public float RandomDirectionAmount { get; init; }

    public void ApplyTo(ParticleShape shape)
    {
        shape.Enabled = Enabled;
        shape.Type = Type;
        shape.Radius = Radius;
        shape.Angle = Angle;
        shape.Rotation = Vector(Rotation, nameof(Rotation));
        shape.BoxSize = Vector(BoxSize, nameof(BoxSize));
        shape.RandomDirectionAmount = RandomDirectionAmount;
    }

    private static Vector3 Vector(float[] v, string field) =>
        v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : throw new ContentException(field, "holds [x, y, z]");
}

/// <summary>A burst of <see cref="Count"/> particles <see cref="Time"/> seconds into the cycle.</summary>
public sealed record ParticleBurstPreset
{
    public float Time { get; init; }
    [ContentRequired] public float[] Count { get; init; } = [];
}

/// <summary>
/// The particle content of a game: its looks by name and its emitter set-ups by name.
/// </summary>
public sealed record ParticleLibrary : IValidatable
{
    [ContentRequired] public Dictionary<string, ParticleLook> Looks { get; init; } = [];
    [ContentRequired] public Dictionary<string, ParticlePreset> Emitters { get; init; } = [];

    /// <summary>The look of that name, or null (drawn by the emitter's mesh kind).</summary>
    public ParticleLook? Look(string name) => Looks.GetValueOrDefault(name);

    /// <summary>The set-up of that name; a missing one is a content fault, named.</summary>
    public ParticlePreset Emitter(string name) =>
        Emitters.TryGetValue(name, out var preset) ? preset : throw new ContentException($"{nameof(Emitters)}.{name}", "is missing");

    /// <summary>Writes the set-up of that name onto <paramref name="e"/>.</summary>
    public void ApplyTo(string name, ParticleEmitter e) => Emitter(name).ApplyTo(e, Look);

    public void Validate()
    {
        foreach (var (name, preset) in Emitters)
            if (preset.Look != null && !Looks.ContainsKey(preset.Look))
                throw new ContentException($"{nameof(Emitters)}.{name}.{nameof(ParticlePreset.Look)}", $"names no look (\"{preset.Look}\")");
    }
}

/// <summary>JSON form of a list of colours, each as <see cref="ColorJsonConverter"/> reads it.</summary>
public sealed class ColorListJsonConverter : JsonConverter<Color[]>
{
    private static readonly ColorJsonConverter One = new();

    public override Color[] Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options)
    {
        if (reader.TokenType != System.Text.Json.JsonTokenType.StartArray) throw new System.Text.Json.JsonException("A colour list is an array of colours.");
        var list = new List<Color>(2);
        while (reader.Read() && reader.TokenType != System.Text.Json.JsonTokenType.EndArray)
            list.Add(One.Read(ref reader, typeof(Color), options));
        return list.ToArray();
    }

    public override void Write(System.Text.Json.Utf8JsonWriter writer, Color[] value, System.Text.Json.JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var c in value) One.Write(writer, c, options);
        writer.WriteEndArray();
    }
}
