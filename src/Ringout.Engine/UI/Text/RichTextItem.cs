using Ringout.Engine.Core;

namespace Ringout.Engine.UI.Text;

/// <summary>How a style's size is given.</summary>
public enum TextSizeUnit : byte
{
    /// <summary>A factor of the text's base font size ("&lt;size=80%&gt;" is 0.8).</summary>
    Relative,

    /// <summary>An absolute size in canvas pixels ("&lt;size=24&gt;").</summary>
    Pixels,
}

/// <summary>The style a span of rich text is drawn with.</summary>
/// <param name="Color">The tag colour; only meaningful when <paramref name="HasColor"/> is set.</param>
/// <param name="HasColor">False means "the text's own colour", which the drawer supplies.</param>
public readonly record struct RichTextStyle(
    Color Color,
    bool HasColor,
    float Size,
    TextSizeUnit SizeUnit,
    bool Bold,
    bool Italic)
{
    /// <summary>No colour tag, base size, regular weight.</summary>
    public static readonly RichTextStyle Default = new(Color.White, false, 1f, TextSizeUnit.Relative, false, false);

    /// <summary>The pixel size of this style for a text whose base size is <paramref name="baseSize"/>.</summary>
    public float ResolveSize(float baseSize) => SizeUnit == TextSizeUnit.Relative ? baseSize * Size : Size;
}

/// <summary>What one parsed item is.</summary>
public enum RichTextItemKind : byte
{
    /// <summary>A span of visible text in the source string.</summary>
    Text,

    /// <summary>An inline icon from the text's sprite set.</summary>
    Sprite,

    /// <summary>A forced line break (a newline character, "\n" written out, or &lt;br&gt;).</summary>
    LineBreak,
}

/// <summary>
/// One item of parsed rich text. Text items point into the source string
/// (<see cref="Start"/>, <see cref="Length"/>) so parsing never copies characters.
/// </summary>
public readonly record struct RichTextItem(
    RichTextItemKind Kind,
    int Start,
    int Length,
    RichTextStyle Style,
    int SpriteIndex = -1,
    bool SpriteTinted = false);
