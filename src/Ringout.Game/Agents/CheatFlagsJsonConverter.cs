/*
 * Converts cheat flags between JSON and a single int bit mask. Read sends a number through Check
 * and names through Parse, which ORs their values together, and throws JsonException for any other
 * token. Write takes the text form of AgentCheatType instead.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ringout.Game.Agents;

/// <summary>
/// Cheat flags in content: a number (20) or the names of the flags ("Jumper, Dash" or
/// ["Jumper", "Dash"]), so a config says what its CPU does without bit arithmetic.
/// Written back as the names.
/// </summary>
public sealed class CheatFlagsJsonConverter : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                return Check(reader.GetInt32());
            case JsonTokenType.String:
                return Parse(reader.GetString() ?? string.Empty);
            case JsonTokenType.StartArray:
                {
                    int flags = 0;
                    // The loop stops on the closing bracket, where a converter must leave the
                    // reader. Elements have to be strings, so [20] fails although a bare 20 is
                    // accepted; an empty array gives 0.
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        if (reader.TokenType != JsonTokenType.String) throw new JsonException("A cheat flag is a name.");
                        flags |= Parse(reader.GetString() ?? string.Empty);
                    }
                    return flags;
                }
            default:
                throw new JsonException("Cheat flags are a number, a name list or an array of names.");
        }
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options)
    {
        if (value == 0)
        {
            writer.WriteNumberValue(0);
            return;
        }
        writer.WriteStringValue(((AgentCheatType)value).ToString());
    }

    private static int Parse(string text)
    {
        int flags = 0;
        foreach (var part in text.Split([',', '|'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // TryParse also accepts digits as text, so IsDefined turns away numbers that match no
            // member.
            if (!Enum.TryParse<AgentCheatType>(part, ignoreCase: false, out var flag) || !Enum.IsDefined(flag))
                throw new JsonException($"Unknown cheat flag \"{part}\".");
            flags |= (int)flag;
        }
        return flags;
    }

    private static int Check(int flags)
    {
        const int all = 255;
        // Only the low eight bits may be set: 20 passes, while 256 or a negative number throws.
        if ((flags & ~all) != 0) throw new JsonException($"Cheat flags {flags} hold bits no cheat has.");
        return flags;
    }
}
