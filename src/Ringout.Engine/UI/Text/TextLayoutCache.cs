using System.Numerics;

namespace Ringout.Engine.UI.Text;

/// <summary>
/// Holds the layout of one text element and lays it out again only when the text, the settings
/// (size, rect, alignment...) or the font's metrics changed. A UI text owns one of these and
/// asks it for the layout every frame.
/// </summary>
public sealed class TextLayoutCache
{
    private readonly TextLayout layout = new();
    // A copy of the characters last laid out: the caller's text may live in a buffer it reuses.
    private char[] text = new char[16];
    private int textLength;
    private TextSettings settings;
    private IFontMetrics? metrics;
    private int metricsVersion;
    private bool valid;

    /// <summary>How many times a layout was actually computed (for tests and profiling).</summary>
    public int LayoutCount { get; private set; }

    /// <summary>The current layout, computed if anything that decides it changed.</summary>
    public TextLayout Get(ReadOnlySpan<char> value, in TextSettings newSettings, IFontMetrics fontMetrics)
    {
        if (valid
            && ReferenceEquals(fontMetrics, metrics)
            && fontMetrics.Version == metricsVersion
            && newSettings == settings
            && value.SequenceEqual(text.AsSpan(0, textLength)))
            return layout;

        if (value.Length > text.Length) text = new char[Math.Max(value.Length, text.Length * 2)];
        value.CopyTo(text);
        textLength = value.Length;
        settings = newSettings;
        metrics = fontMetrics;
        metricsVersion = fontMetrics.Version;
        layout.Update(value, newSettings, fontMetrics);
        valid = true;
        LayoutCount++;
        return layout;
    }

    /// <summary>Forces the next <see cref="Get"/> to lay out again.</summary>
    public void Invalidate() => valid = false;
}

/// <summary>Measuring helpers for layout groups and content-sized rects.</summary>
public static class TextMeasure
{
    [ThreadStatic] private static TextLayout? scratch;

    /// <summary>
    /// Width of the widest line and total height of <paramref name="text"/> at
    /// <paramref name="fontSize"/>, breaking lines only where the text does.
    /// </summary>
    public static Vector2 PreferredSize(ReadOnlySpan<char> text, float fontSize, IFontMetrics metrics, bool richText = true, bool bold = false)
    {
        scratch ??= new TextLayout();
        return scratch.MeasurePreferred(text, fontSize, metrics, richText, bold);
    }

    /// <summary>
    /// Content size of <paramref name="text"/> laid out with <paramref name="settings"/> (wrapping at
    /// its width when it wraps; auto-size and truncation apply as they would on screen).
    /// </summary>
    public static Vector2 PreferredSize(ReadOnlySpan<char> text, in TextSettings settings, IFontMetrics metrics)
    {
        scratch ??= new TextLayout();
        scratch.Update(text, settings, metrics);
        return scratch.ContentSize;
    }
}

/// <summary>
/// Layout caches that labels give back when they are destroyed, for the next label that lays
/// out: a screen whose labels are made each time it opens then lays them out in buffers already
/// grown instead of new ones. A window reserves some up front so that even the first screens
/// bring no new layout objects. One pool per thread, like the UI that uses it.
/// </summary>
public static class TextLayoutPool
{
    [ThreadStatic] private static Stack<TextLayoutCache>? free;

    /// <summary>Caches waiting for a label.</summary>
    public static int Available => free?.Count ?? 0;

    /// <summary>Makes sure at least <paramref name="count"/> caches wait in the pool.</summary>
    public static void Reserve(int count)
    {
        free ??= new Stack<TextLayoutCache>(count);
        while (free.Count < count) free.Push(new TextLayoutCache());
    }

    /// <summary>A cache from the pool, or a new one when it is empty.</summary>
    public static TextLayoutCache Rent() => free is { Count: > 0 } ? free.Pop() : new TextLayoutCache();

    /// <summary>Gives a cache back; it lays out again on its next use, whatever it is asked.</summary>
    public static void Return(TextLayoutCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        cache.Invalidate();
        (free ??= new Stack<TextLayoutCache>()).Push(cache);
    }
}
