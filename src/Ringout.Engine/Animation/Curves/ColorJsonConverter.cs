/*
 * Lets colours in content be given in several JSON shapes while saving them in just one. Gradient
 * keys and the fixed colours of a min-max gradient name this converter in their property
 * attributes. Reading branches on the first token, and the array and object branches consume
 * tokens up to their own closing one, where the serializer expects a converter to stop.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Ringout.Engine.Core;

namespace Ringout.Engine.Animation;

/// <summary>
/// Reads a colour written as "#RRGGBB[AA]" or a colour name, as an object {"r":1,"g":0,"b":0,"a":1}
/// (alpha optional) or as an array [r, g, b] / [r, g, b, a] of 0..1 channels; writes "#RRGGBBAA".
/// </summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                {
                    var text = reader.GetString();
                    // The hex parser runs only if the first parser rejects the text.
                    if (Color.TryParseHtml(text, out var c) || Color.TryParseHex((text ?? "").AsSpan(), out c)) return c;
                    throw new JsonException($"Not a colour: \"{text}\"");
                }
            case JsonTokenType.StartArray:
                {
                    Span<float> ch = stackalloc float[4];
                    // Alpha is preset, so [1, 0, 0] ends with i = 3 and gives an opaque red.
                    ch[3] = 1f;
                    int i = 0;
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        // Testing the count before the store keeps a fifth number from indexing
                        // past the four slots.
                        if (i >= 4 || reader.TokenType != JsonTokenType.Number) throw new JsonException("A colour array holds 3 or 4 numbers.");
                        ch[i++] = reader.GetSingle();
                    }
                    if (i < 3) throw new JsonException("A colour array holds 3 or 4 numbers.");
                    return new Color(ch[0], ch[1], ch[2], ch[3]);
                }
            case JsonTokenType.StartObject:
                {
                    // Omitted channels keep these defaults: {"g":0.5} gives (0, 0.5, 0, 1).
                    float r = 0, g = 0, b = 0, a = 1;
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Bad colour object.");
                        var name = reader.GetString();
                        reader.Read();
                        float v = reader.GetSingle();
                        // Channel names match in either case, and a repeated one takes its last
                        // value.
                        switch (name?.ToLowerInvariant())
                        {
                            case "r": r = v; break;
                            case "g": g = v; break;
                            case "b": b = v; break;
                            case "a": a = v; break;
                        }
                    }
                    return new Color(r, g, b, a);
                }
            default:
                throw new JsonException("A colour is a hex string, a name, an {r,g,b,a} object or an array.");
        }
    }

    /// <summary>
    /// A colour read from an array or object is saved as a string, so its input form is not kept.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToHex());
}
