using System.Globalization;

namespace Ringout.Engine.Core;

/// <summary>
/// A linear RGBA colour with float channels, nominally 0..1 (values outside are kept: a tint may
/// brighten). This is the one colour type of the engine and the game; the desktop host converts it
/// to bytes at the draw call.
/// </summary>
[System.Text.Json.Serialization.JsonConverter(typeof(Ringout.Engine.Animation.ColorJsonConverter))]
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f);
    public static readonly Color Cyan = new(0f, 1f, 1f);
    public static readonly Color Magenta = new(1f, 0f, 1f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Gray = Grey;
    public static readonly Color Orange = new(1f, 0.64705884f, 0f);
    public static readonly Color Purple = new(0.5019608f, 0f, 0.5019608f);

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Component-wise interpolation; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t,
        a.G + (b.G - a.G) * t,
        a.B + (b.B - a.B) * t,
        a.A + (b.A - a.A) * t);

    /// <summary>Component-wise product (a tint).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Scales every channel, alpha included.</summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Color operator *(float k, Color a) => a * k;

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>Builds a colour from 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Parses "#RRGGBB", "#RRGGBBAA", "#RGB" or "#RGBA" (the '#' is optional). Throws
    /// <see cref="FormatException"/> on anything else; use <see cref="TryParseHtml(string?, out Color)"/>
    /// for untrusted input.
    /// </summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex.AsSpan(), out var c))
            throw new FormatException($"Not a hex colour: \"{hex}\"");
        return c;
    }

    /// <summary>
    /// Parses a hex colour ("#RRGGBB", "#RRGGBBAA", "#RGB", "#RGBA", leading '#' required) or a
    /// colour name (red, green, blue, yellow, orange, white, black, purple, lightblue, grey/gray...).
    /// Case-insensitive. Returns false and <see cref="Clear"/> when the text is neither.
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        if (text is null) { color = Clear; return false; }
        return TryParseHtml(text.AsSpan(), out color);
    }

    public static bool TryParseHtml(ReadOnlySpan<char> text, out Color color)
    {
        text = text.Trim();
        if (text.Length > 0 && text[0] == '#')
            return TryParseHex(text, out color);
        return TryFromName(text, out color);
    }

    /// <summary>Hex digits with an optional leading '#': 3, 4, 6 or 8 digits.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = Clear;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        Span<byte> ch = stackalloc byte[4];
        ch[3] = 255;
        switch (text.Length)
        {
            case 3:
            case 4:
                for (int i = 0; i < text.Length; i++)
                {
                    int d = HexDigit(text[i]);
                    if (d < 0) return false;
                    ch[i] = (byte)(d * 17);
                }
                break;
            case 6:
            case 8:
                for (int i = 0; i < text.Length / 2; i++)
                {
                    int hi = HexDigit(text[2 * i]);
                    int lo = HexDigit(text[2 * i + 1]);
                    if (hi < 0 || lo < 0) return false;
                    ch[i] = (byte)(hi * 16 + lo);
                }
                break;
            default:
                return false;
        }
        color = FromBytes(ch[0], ch[1], ch[2], ch[3]);
        return true;
    }

    /// <summary>The named colours rich text and content files accept. Case-insensitive.</summary>
    public static bool TryFromName(ReadOnlySpan<char> name, out Color color)
    {
        color = Clear;
        if (name.Length == 0 || name.Length > 16) return false;
        Span<char> lower = stackalloc char[name.Length];
        name.ToLowerInvariant(lower);
        switch (lower)
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "orange": color = Orange; return true;
            case "purple": color = Purple; return true;
            case "cyan": case "aqua": color = Cyan; return true;
            case "magenta": case "fuchsia": color = Magenta; return true;
            case "grey": case "gray": color = Grey; return true;
            case "lightblue": color = FromBytes(0xAD, 0xD8, 0xE6); return true;
            case "darkblue": color = FromBytes(0x00, 0x00, 0xA0); return true;
            case "lime": color = FromBytes(0x00, 0xFF, 0x00); return true;
            case "brown": color = FromBytes(0xA5, 0x2A, 0x2A); return true;
            case "maroon": color = FromBytes(0x80, 0x00, 0x00); return true;
            case "navy": color = FromBytes(0x00, 0x00, 0x80); return true;
            case "olive": color = FromBytes(0x80, 0x80, 0x00); return true;
            case "teal": color = FromBytes(0x00, 0x80, 0x80); return true;
            case "silver": color = FromBytes(0xC0, 0xC0, 0xC0); return true;
            case "pink": color = FromBytes(0xFF, 0xC0, 0xCB); return true;
            case "clear": case "transparent": color = Clear; return true;
            default: return false;
        }
    }

    /// <summary>"#RRGGBBAA" in upper case; channels are clamped to 0..1 first.</summary>
    public string ToHex()
    {
        var c = ToColor32();
        return string.Create(CultureInfo.InvariantCulture, $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
    }

    /// <summary>"#RRGGBB" in upper case, alpha left out.</summary>
    public string ToHexRgb()
    {
        var c = ToColor32();
        return string.Create(CultureInfo.InvariantCulture, $"#{c.R:X2}{c.G:X2}{c.B:X2}");
    }

    /// <summary>Byte channels, each clamped and rounded to the nearest of 0..255.</summary>
    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>Rounds to bytes (lossy, hence explicit).</summary>
    public static explicit operator Color32(Color c) => c.ToColor32();

    public static implicit operator Color(Color32 c) => FromBytes(c.R, c.G, c.B, c.A);

    private static byte ToByte(float v)
    {
        if (float.IsNaN(v)) return 0;
        return (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}

/// <summary>A colour with byte channels, as textures and the draw calls hold it.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public Color ToColor() => this;
}
