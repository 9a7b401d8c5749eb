namespace Ringout.Engine.UI.Text;

public enum TextAlignH : byte { Left, Center, Right }

public enum TextAlignV : byte { Top, Middle, Bottom }

/// <summary>What happens to lines that do not fit the rect's height.</summary>
public enum TextOverflow : byte
{
    /// <summary>All lines are laid out; they may extend past the rect.</summary>
    Overflow,

    /// <summary>Only the lines that fit entirely are kept.</summary>
    Truncate,
}

/// <summary>
/// Everything that decides where the glyphs of a text go. Colour, alpha, outline and shadow are
/// drawing choices and are not here, so changing them never lays the text out again.
/// </summary>
public record struct TextSettings
{
    public TextSettings() { }

    /// <summary>Base font size in pixels; ignored when <see cref="AutoSize"/> is on.</summary>
    public float FontSize { get; set; } = 36f;

    /// <summary>Width of the rect. With <see cref="Wrap"/> on and a positive width, lines wrap at it.</summary>
    public float Width { get; set; }

    /// <summary>Height of the rect.</summary>
    public float Height { get; set; }

    public TextAlignH AlignH { get; set; } = TextAlignH.Left;

    public TextAlignV AlignV { get; set; } = TextAlignV.Top;

    public bool Wrap { get; set; } = true;

    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>Factor on the distance between baselines; 1 is the font's own line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Pick the largest whole font size in [MinSize, MaxSize] at which the text fits the rect.</summary>
    public bool AutoSize { get; set; }

    public float MinSize { get; set; } = 10f;

    public float MaxSize { get; set; } = 72f;

    /// <summary>Read markup tags; when off every character is shown as typed.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Draw everything in the bold face, as if the whole text were inside &lt;b&gt;.</summary>
    public bool Bold { get; set; }
}
