using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ringout.Engine.Content;
using Ringout.Engine.Core;

namespace Ringout.Game.Combat.Models;

/// <summary>The generated shapes a model part can be.</summary>
public enum PrimitiveKind
{
    [JsonStringEnumMemberName("sphere")] Sphere,
    [JsonStringEnumMemberName("capsule")] Capsule,
    [JsonStringEnumMemberName("roundedBox")] RoundedBox,
    [JsonStringEnumMemberName("box")] Box,
    [JsonStringEnumMemberName("cylinder")] Cylinder,
    [JsonStringEnumMemberName("cone")] Cone,
    [JsonStringEnumMemberName("disc")] Disc,
    [JsonStringEnumMemberName("torus")] Torus,

    /// <summary>A tapering tube bent along an arc: horns, tusks, trunks, plumes.</summary>
    [JsonStringEnumMemberName("horn")] Horn,
}

/// <summary>Which of a skin's three models a part belongs to.</summary>
public enum ModelPiece
{
    /// <summary>The character itself; its eye anchors live here.</summary>
    [JsonStringEnumMemberName("body")] Body,

    /// <summary>One tail segment; every clone of the tail draws this model.</summary>
    [JsonStringEnumMemberName("naka")] Naka,

    /// <summary>The tail's tip.</summary>
    [JsonStringEnumMemberName("saki")] Saki,
}

/// <summary>
/// The list of model files, one per skin in skin order: entry N is the model of skin N.
/// </summary>
public sealed class ModelIndexData : IValidatable
{
    [ContentRequired, JsonPropertyName("models")]
    public List<string> Models { get; set; } = new();

    public void Validate()
    {
        for (int i = 0; i < Models.Count; i++)
        {
            var name = Models[i];
            if (string.IsNullOrWhiteSpace(name) || name.Contains('/') || name.Contains('\\') || name.Contains(".."))
                throw new ContentException($"models[{i}]", $"\"{name}\" is not a plain file name");
        }
    }
}

/// <summary>
/// One skin's look as written in its content file: parts of generated shapes placed in the
/// model's own frame (+Y up, +Z the way the character looks, +X its right, feet on y = 0), and the
/// eyes. Slots: 0 is tinted with the skin colour (keep it white or grey), 1 the eye whites, 2 the
/// pupils, 3 details with their own colour that are never tinted.
/// </summary>
public sealed class ModelDescription : IValidatable
{
    public const int SlotCount = 4;
    public const int SlotMain = 0;
    public const int SlotEyeWhite = 1;
    public const int SlotEyeBlack = 2;
    public const int SlotFixed = 3;

    [ContentRequired, JsonPropertyName("modelID")]
    public int ModelId { get; set; }

    [ContentRequired, JsonPropertyName("modelName")]
    public string ModelName { get; set; } = "";

    /// <summary>Built facing -Z: the game turns such a body round so its tail can run ahead of it.</summary>
    [JsonPropertyName("looksBack")]
    public bool LooksBack { get; set; }

    /// <summary>The generated eyes; null for a skin without eyes.</summary>
    [JsonPropertyName("eyes")]
    public EyeDescription? Eyes { get; set; }

    [ContentRequired, JsonPropertyName("parts")]
    public List<PartDescription> Parts { get; set; } = new();

    public void Validate()
    {
        if (ModelId < 0) throw new ContentException("modelID", "must not be negative");
        if (string.IsNullOrWhiteSpace(ModelName)) throw new ContentException("modelName", "is empty");
        Eyes?.Check("eyes");
        for (int i = 0; i < Parts.Count; i++)
        {
            if (Parts[i] is null) throw new ContentException($"parts[{i}]", "is null");
            Parts[i].Check($"parts[{i}]");
        }
    }
}

/// <summary>
/// A pair of big round eyes on the body: a white, a dark pupil and a shine each. The anchors the
/// game reads are the centres of the whites.
/// </summary>
public sealed class EyeDescription
{
    /// <summary>Centre of the left eye (the character's own left).</summary>
    [ContentRequired, JsonPropertyName("left"), JsonConverter(typeof(Vector3Converter))]
    public Vector3 Left { get; set; }

    /// <summary>Centre of the right eye; the left one mirrored across x = 0 when not given.</summary>
    [JsonPropertyName("right"), JsonConverter(typeof(NullableVector3Converter))]
    public Vector3? Right { get; set; }

    /// <summary>Full size of a white along its own axes (x across, y up, z out of the face).</summary>
    [ContentRequired, JsonPropertyName("size"), JsonConverter(typeof(Vector3Converter))]
    public Vector3 Size { get; set; }

    /// <summary>The way the left eye looks; the right one mirrors it. Forward (+Z) when not given.</summary>
    [JsonPropertyName("facing"), JsonConverter(typeof(NullableVector3Converter))]
    public Vector3? Facing { get; set; }

    /// <summary>Pupil size as a fraction of the white.</summary>
    [JsonPropertyName("pupil")]
    public float Pupil { get; set; } = 0.55f;

    /// <summary>Leaves out the little white shine on the pupil.</summary>
    [JsonPropertyName("noShine")]
    public bool NoShine { get; set; }

    /// <summary>"#RRGGBB": a thin fixed-colour outline behind each white, for eyes on a pale face.</summary>
    [JsonPropertyName("rim")]
    public string? Rim { get; set; }

    /// <summary>The parsed <see cref="Rim"/>; null without a rim.</summary>
    [JsonIgnore]
    public Color? RimColor { get; private set; }

    internal void Check(string field)
    {
        if (!(Size.X > 0 && Size.Y > 0 && Size.Z > 0)) throw new ContentException(field + ".size", "every axis must be above 0");
        if (!(Pupil > 0f && Pupil <= 1f)) throw new ContentException(field + ".pupil", "must lie in (0, 1]");
        if (Facing is { } f && f.LengthSquared() < 1e-6f) throw new ContentException(field + ".facing", "must not be the zero vector");
        if (Rim != null)
        {
            if (!Rim.StartsWith('#') || !Engine.Core.Color.TryParseHtml(Rim, out var c))
                throw new ContentException(field + ".rim", $"\"{Rim}\" is not a \"#RRGGBB\" colour");
            RimColor = c;
        }
    }
}

/// <summary>
/// One shape of a model. Sizes by kind: sphere radius; capsule radius and height (tip to tip,
/// along Y); roundedBox size and bevel; box size; cylinder radius, height and optional
/// topRadius (a cut cone); cone radius and height (tip up); disc radius (facing up); torus
/// radius and tube (lying flat); horn radius at the base, topRadius at the tip (0 when not
/// given: pointed), height along the tube and bend, the degrees it curls toward +Z (its base
/// sits at the origin, growing along +Y). Then scale, rotation (Euler degrees, applied Z, X,
/// Y) and position move it into the model.
/// </summary>
public sealed class PartDescription
{
    /// <summary>A label for people reading the file.</summary>
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    [ContentRequired, JsonPropertyName("kind")]
    public PrimitiveKind Kind { get; set; }

    [JsonPropertyName("model")]
    public ModelPiece Model { get; set; } = ModelPiece.Body;

    [JsonPropertyName("slot")]
    public int Slot { get; set; }

    /// <summary>"#RRGGBB": the colour of a slot 3 part; a shade (white or grey) on the other slots.</summary>
    [JsonPropertyName("color")]
    public string? Color { get; set; }

    [JsonPropertyName("radius")]
    public float? Radius { get; set; }

    [JsonPropertyName("height")]
    public float? Height { get; set; }

    [JsonPropertyName("topRadius")]
    public float? TopRadius { get; set; }

    [JsonPropertyName("tube")]
    public float? Tube { get; set; }

    [JsonPropertyName("bevel")]
    public float? Bevel { get; set; }

    /// <summary>Degrees a horn curls toward its +Z over its length.</summary>
    [JsonPropertyName("bend")]
    public float? Bend { get; set; }

    [JsonPropertyName("size"), JsonConverter(typeof(NullableVector3Converter))]
    public Vector3? Size { get; set; }

    /// <summary>Segments around (curved kinds) or per bevel (roundedBox); chosen by size when not given.</summary>
    [JsonPropertyName("detail")]
    public int? Detail { get; set; }

    [JsonPropertyName("position"), JsonConverter(typeof(Vector3Converter))]
    public Vector3 Position { get; set; }

    [JsonPropertyName("rotation"), JsonConverter(typeof(Vector3Converter))]
    public Vector3 Rotation { get; set; }

    /// <summary>A number for a uniform scale or [x, y, z].</summary>
    [JsonPropertyName("scale"), JsonConverter(typeof(Vector3Converter))]
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Adds a copy mirrored across x = 0 (ears, legs, wheels).</summary>
    [JsonPropertyName("mirror")]
    public bool Mirror { get; set; }

    [JsonPropertyName("repeat")]
    public RepeatDescription? Repeat { get; set; }

    /// <summary>The parsed <see cref="Color"/>, white when none is given.</summary>
    [JsonIgnore]
    public Color Tint { get; private set; } = Engine.Core.Color.White;

    internal void Check(string field)
    {
        if (!Enum.IsDefined(Kind)) throw new ContentException(field + ".kind", $"{(int)Kind} is not a shape");
        if (!Enum.IsDefined(Model)) throw new ContentException(field + ".model", $"{(int)Model} is not body, naka or saki");
        if (Slot < 0 || Slot >= ModelDescription.SlotCount)
            throw new ContentException(field + ".slot", $"{Slot} is not a slot (0 main, 1 eye white, 2 pupil, 3 fixed colour)");
        if (Color != null)
        {
            if (!Engine.Core.Color.TryParseHtml(Color, out var c) || !Color.StartsWith('#'))
                throw new ContentException(field + ".color", $"\"{Color}\" is not a \"#RRGGBB\" colour");
            Tint = c;
        }
        else if (Slot == ModelDescription.SlotFixed)
        {
            throw new ContentException(field + ".color", "a fixed-colour (slot 3) part needs its colour");
        }

        bool radius = false, height = false, top = false, tube = false, bevel = false, size = false, bend = false;
        switch (Kind)
        {
            case PrimitiveKind.Sphere:
            case PrimitiveKind.Disc:
                radius = true;
                break;
            case PrimitiveKind.Capsule:
            case PrimitiveKind.Cone:
                radius = height = true;
                break;
            case PrimitiveKind.Cylinder:
                radius = height = top = true;
                break;
            case PrimitiveKind.Torus:
                radius = tube = true;
                break;
            case PrimitiveKind.Horn:
                radius = height = top = bend = true;
                break;
            case PrimitiveKind.RoundedBox:
                size = bevel = true;
                break;
            case PrimitiveKind.Box:
                size = true;
                break;
        }
        Expect(field, "radius", Radius, radius, required: radius);
        Expect(field, "height", Height, height, required: height);
        Expect(field, "topRadius", TopRadius, top, required: false, allowZero: true);
        Expect(field, "tube", Tube, tube, required: tube);
        Expect(field, "bevel", Bevel, bevel, required: false, allowZero: true);
        if (Bend is { } b)
        {
            if (!bend) throw new ContentException(field + ".bend", $"a {Kind} has no bend");
            if (!float.IsFinite(b) || MathF.Abs(b) > 300f) throw new ContentException(field + ".bend", "must lie in -300..300 degrees");
        }
        if (size)
        {
            if (Size is not { } s) throw new ContentException(field + ".size", $"a {Kind} needs its size");
            if (!(s.X > 0 && s.Y > 0 && s.Z > 0)) throw new ContentException(field + ".size", "every axis must be above 0");
        }
        else if (Size != null)
        {
            throw new ContentException(field + ".size", $"a {Kind} has no size; give its radius or height");
        }
        if (Kind == PrimitiveKind.Capsule && Height < 2f * Radius)
            throw new ContentException(field + ".height", "a capsule is at least two radii tall");
        if (Kind == PrimitiveKind.Torus && Tube >= Radius)
            throw new ContentException(field + ".tube", "the tube must be thinner than the ring's radius");
        if (Detail is { } d)
        {
            // A rounded box counts steps per bevel; the round shapes count segments around.
            var (lo, hi) = Kind == PrimitiveKind.RoundedBox ? (1, 6) : (3, 48);
            if (Kind == PrimitiveKind.Box) throw new ContentException(field + ".detail", "a box has no detail");
            if (d < lo || d > hi) throw new ContentException(field + ".detail", $"must lie in {lo}..{hi} for a {Kind}");
        }
        if (Scale.X == 0f || Scale.Y == 0f || Scale.Z == 0f) throw new ContentException(field + ".scale", "a zero scale flattens the part away");
        if (!AllFinite(Position) || !AllFinite(Rotation) || !AllFinite(Scale))
            throw new ContentException(field, "position, rotation and scale must be finite numbers");
        Repeat?.Check(field + ".repeat");
    }

    private void Expect(string field, string member, float? value, bool used, bool required, bool allowZero = false)
    {
        if (value is null)
        {
            if (required) throw new ContentException(field + "." + member, $"a {Kind} needs its {member}");
            return;
        }
        if (!used) throw new ContentException(field + "." + member, $"a {Kind} has no {member}");
        if (!float.IsFinite(value.Value) || value.Value < 0f || (!allowZero && value.Value == 0f))
            throw new ContentException(field + "." + member, $"{value.Value.ToString(CultureInfo.InvariantCulture)} is not a usable size");
    }

    private static bool AllFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>
/// Copies of a part in a row or around a pivot: copy k (from 0) is turned by k × rotate around
/// the pivot, then moved by k × offset, its size times grow^k.
/// </summary>
public sealed class RepeatDescription
{
    [ContentRequired, JsonPropertyName("count")]
    public int Count { get; set; }

    [JsonPropertyName("offset"), JsonConverter(typeof(Vector3Converter))]
    public Vector3 Offset { get; set; }

    [JsonPropertyName("rotate"), JsonConverter(typeof(Vector3Converter))]
    public Vector3 Rotate { get; set; }

    [JsonPropertyName("pivot"), JsonConverter(typeof(Vector3Converter))]
    public Vector3 Pivot { get; set; }

    [JsonPropertyName("grow")]
    public float Grow { get; set; } = 1f;

    internal void Check(string field)
    {
        if (Count < 1 || Count > 64) throw new ContentException(field + ".count", "must lie in 1..64");
        if (!(Grow > 0f) || !float.IsFinite(Grow)) throw new ContentException(field + ".grow", "must be above 0");
    }
}

/// <summary>Reads [x, y, z], or a single number for all three.</summary>
public sealed class Vector3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            float k = reader.GetSingle();
            return new Vector3(k);
        }
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected [x, y, z] or a number");
        Span<float> v = stackalloc float[3];
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException("expected a number in [x, y, z]");
            if (n >= 3) throw new JsonException("expected three numbers in [x, y, z]");
            v[n++] = reader.GetSingle();
        }
        if (n != 3) throw new JsonException("expected three numbers in [x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}

/// <summary><see cref="Vector3Converter"/> for optional vectors.</summary>
public sealed class NullableVector3Converter : JsonConverter<Vector3?>
{
    private static readonly Vector3Converter Inner = new();

    public override bool HandleNull => true;

    public override Vector3? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        => reader.TokenType == JsonTokenType.Null ? null : Inner.Read(ref reader, typeof(Vector3), options);

    public override void Write(Utf8JsonWriter writer, Vector3? value, JsonSerializerOptions options)
    {
        if (value is { } v) Inner.Write(writer, v, options);
        else writer.WriteNullValue();
    }
}
