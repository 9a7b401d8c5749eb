namespace Ringout.Engine.UI.Text;

/// <summary>
/// What layout needs to know about a font. Sizes are em sizes in pixels (a font size of 36 means
/// the font's em square is 36 pixels tall); results are in the same pixels.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of a codepoint at <paramref name="size"/>.</summary>
    float Advance(int codepoint, float size, bool bold);

    /// <summary>Height from the baseline to the top of a line at <paramref name="size"/>.</summary>
    float Ascent(float size);

    /// <summary>
    /// Distance between baselines of two lines at <paramref name="size"/> with no extra spacing.
    /// What is not ascent lies below the baseline. An inline sprite is this tall and this wide.
    /// </summary>
    float LineHeight(float size);

    /// <summary>
    /// Changes whenever an advance this object returns may have changed (a font was swapped or a
    /// fallback face was added), so cached layouts know to lay out again.
    /// </summary>
    int Version { get; }
}
