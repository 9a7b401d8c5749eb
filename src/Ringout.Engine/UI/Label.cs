using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Ringout.Engine.Core;
using Ringout.Engine.UI.Text;

namespace Ringout.Engine.UI;

/// <summary>
/// A UI text (a label) in its object's rect: rich-text tags for colour, size and inline icons, wrapping,
/// alignment and automatic sizing, drawn bold with an outline and a shadow when asked (the game's
/// chunky look). Text typed by a player is shown literally with <see cref="SetLiteral"/> or by
/// turning <see cref="RichText"/> off.
/// </summary>
/// <remarks>
/// A text that changes while a screen shows (a count-up, a timer, a caption with a number in it)
/// is written into the label's own character buffer with <see cref="SetText(ref LabelTextHandler)"/>
/// (<c>label.SetText($"{exp} EXP")</c>), <see cref="SetFormat{T0}"/> for a format from the phrase
/// table, or <see cref="SetNumber{T}"/>: once the buffers have grown, changing the text allocates
/// nothing, and layout, measuring and drawing read the characters where they are.
/// </remarks>
public sealed class Label : Graphic
{
    // The text is either a string it was given or the characters of its buffer; the string of a
    // buffer text is made only when someone asks for Text.
    private string? text = "";
    [NonCloned] private char[]? chars;
    private int charCount;
    // Where a new text is written before it is compared with the shown one.
    [NonCloned] private char[]? pending;
    // The last two formats used: a label that takes turns between two (a row set up with one
    // and counted up with another) parses neither again.
    [NonCloned] private LabelFormat? format, otherFormat;
    [NonCloned] private TextLayoutCache? cache;
    [NonCloned] private TextLayout? measure;

    // Preferred sizes are asked for by layout every frame; keep the last answer.
    private int prefTextVersion = -1;
    private float prefKey0, prefKey1 = float.NaN;
    private int prefVersion = -1;
    private Vector2 prefSize;
    private float prefHeightWidth = float.NaN;
    private float prefHeight;

    public Label()
    {
        RaycastTarget = false;
    }

    /// <summary>
    /// The text to show, with rich-text tags unless <see cref="RichText"/> is off. Reading it after
    /// the text was written into the buffer makes its string (once per change): for tools and
    /// tests; frame code reads <see cref="TextSpan"/>.
    /// </summary>
    public string Text
    {
        get => text ??= new string(chars!, 0, charCount);
        set
        {
            value ??= "";
            if (!value.AsSpan().SequenceEqual(TextSpan)) TextVersion++;
            text = value;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => text != null ? text.AsSpan() : chars.AsSpan(0, charCount);

    /// <summary>Counts the changes of the text: equal numbers mean the same characters.</summary>
    public int TextVersion { get; private set; }

    /// <summary>Shows <paramref name="userText"/> exactly as typed: markup in it is neutralised,
    /// while the rich-text flag stays as it is for the rest of the composition.</summary>
    public void SetLiteral(string? userText) => Text = Ringout.Engine.UI.Text.RichText.Escape(userText);

    /// <summary>Shows these characters; they are copied, so the caller may reuse its buffer.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        var buffer = Pending(value.Length);
        value.CopyTo(buffer);
        Commit(value.Length);
    }

    /// <summary>Shows an interpolated text composed straight into the label's buffer (invariant
    /// culture; numbers are formatted without boxing).</summary>
    public void SetText([InterpolatedStringHandlerArgument("")] ref LabelTextHandler value) => value.Commit();

    /// <summary>Shows <paramref name="value"/> formatted with <paramref name="numberFormat"/>, invariant culture.</summary>
    public void SetNumber<T>(T value, string? numberFormat = null) where T : ISpanFormattable
    {
        int size = 16;
        while (true)
        {
            if (value.TryFormat(Pending(size), out int n, numberFormat, CultureInfo.InvariantCulture))
            {
                Commit(n);
                return;
            }
            size = pending!.Length * 2;
        }
    }

    /// <summary>Shows <paramref name="composite"/> (a .NET composite format such as a phrase's
    /// "{0} EXP") with one argument, invariant culture; the label keeps the last two formats it
    /// parsed, so a format string that comes back is not parsed again.</summary>
    public void SetFormat<T0>(string composite, T0 arg0) => Format(composite, 1, arg0, 0, 0);

    /// <summary>As <see cref="SetFormat{T0}"/>, with two arguments.</summary>
    public void SetFormat<T0, T1>(string composite, T0 arg0, T1 arg1) => Format(composite, 2, arg0, arg1, 0);

    /// <summary>As <see cref="SetFormat{T0}"/>, with three arguments.</summary>
    public void SetFormat<T0, T1, T2>(string composite, T0 arg0, T1 arg1, T2 arg2) => Format(composite, 3, arg0, arg1, arg2);

    private void Format<T0, T1, T2>(string composite, int count, T0 arg0, T1 arg1, T2 arg2)
    {
        ArgumentNullException.ThrowIfNull(composite);
        if (format == null || !ReferenceEquals(composite, format.Source))
        {
            var parsed = otherFormat != null && ReferenceEquals(composite, otherFormat.Source) ? otherFormat : LabelFormat.Parse(composite);
            otherFormat = format;
            format = parsed;
        }
        if (format.ArgumentCount > count)
            throw new FormatException("Index (zero based) must be greater than or equal to zero and less than the size of the argument list.");
        int size = composite.Length + 16 * count;
        while (true)
        {
            if (format.TryWrite(Pending(size), out int n, arg0, arg1, arg2))
            {
                Commit(n);
                return;
            }
            size = pending!.Length * 2;
        }
    }

    /// <summary>The buffer a new text is written into, at least <paramref name="size"/> long; what
    /// it held is kept when it grows (the interpolation writes in parts).</summary>
    internal Span<char> Pending(int size)
    {
        if (pending == null || pending.Length < size)
        {
            int length = Math.Max(size, pending == null ? 32 : pending.Length * 2);
            var grown = new char[length];
            pending?.CopyTo(grown, 0);
            pending = grown;
            // The shown buffer becomes the pending one at the next change: it grows with this one,
            // so a label's second text does not allocate in the middle of a screen.
            if (chars == null || chars.Length < length)
            {
                var shown = new char[length];
                if (chars != null) chars.AsSpan(0, charCount).CopyTo(shown);
                chars = shown;
            }
        }
        return pending;
    }

    /// <summary>Shows the first <paramref name="length"/> characters written into the pending buffer.</summary>
    internal void Commit(int length)
    {
        var written = pending.AsSpan(0, length);
        if (written.SequenceEqual(TextSpan)) return;
        // Swap rather than copy: the shown buffer becomes the next pending one.
        (chars, pending) = (pending, chars);
        charCount = length;
        text = length == 0 ? "" : null;
        TextVersion++;
    }

    public float FontSize { get; set; } = 48f;

    public bool AutoSize { get; set; }
    public float MinSize { get; set; } = 18f;
    public float MaxSize { get; set; } = 72f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Wrap { get; set; } = true;

    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Read markup tags; when off every character is shown as typed.</summary>
    public bool RichText { get; set; } = true;

    public bool Bold { get; set; } = true;

    /// <summary>A dark rim around every glyph.</summary>
    public bool Outline { get; set; }

    /// <summary>Rim width in local units; 0 picks a width that suits the size (8% of it).</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0.1f, 0.07f, 0.16f, 1f);

    public bool Shadow { get; set; }

    /// <summary>Shadow offset in local units (y up: negative is down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -5f);

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.45f);

    /// <summary>Colours the glyphs from <see cref="GradientTop"/> at the top to
    /// <see cref="Graphic.Color"/> at the bottom.</summary>
    public bool UseGradient { get; set; }

    public Color GradientTop { get; set; } = Color.White;

    /// <summary>The font measurements used; null takes the UI system's.</summary>
    public IFontMetrics? Font { get; set; }

    public IFontMetrics Metrics => Font ?? (attached ? UISystem.For(Scene).Font : ApproximateFontMetrics.Instance);

    /// <summary>The outline width actually drawn for a font size.</summary>
    public float OutlineWidthFor(float fontSize) => OutlineWidth > 0 ? OutlineWidth : MathF.Max(1.5f, fontSize * 0.08f);

    /// <summary>Layout settings for the current rect.</summary>
    public TextSettings Settings
    {
        get
        {
            var r = RectTransform.Rect;
            return new TextSettings
            {
                FontSize = FontSize,
                Width = r.Width,
                Height = r.Height,
                AlignH = (TextAlignH)((int)Alignment % 3),
                AlignV = (TextAlignV)((int)Alignment / 3),
                Wrap = Wrap,
                Overflow = Overflow,
                LineSpacing = LineSpacing,
                AutoSize = AutoSize,
                MinSize = MinSize,
                MaxSize = MaxSize,
                RichText = RichText,
                Bold = Bold,
            };
        }
    }

    /// <summary>The text laid out in its rect; laid out again only when something changed.</summary>
    public TextLayout Layout => (cache ??= TextLayoutPool.Rent()).Get(TextSpan, Settings, Metrics);

    /// <summary>The size auto-size picked (or <see cref="FontSize"/>).</summary>
    public float ResolvedFontSize => Layout.FontSize;

    /// <summary>Width of the text on one line per forced break.</summary>
    public override float PreferredWidth => Preferred().X;

    /// <summary>Height of the text wrapped at the rect's current width.</summary>
    public override float PreferredHeight
    {
        get
        {
            if (!Wrap) return Preferred().Y;
            float width = RectTransform.Rect.Width;
            var m = Metrics;
            float size = AutoSize ? MaxSize : FontSize;
            if (prefTextVersion == TextVersion && prefKey0 == size && prefVersion == m.Version && prefHeightWidth == width)
                return prefHeight;
            Preferred();
            var s = Settings;
            s.AutoSize = false;
            s.FontSize = size;
            s.Height = 0;
            s.Overflow = TextOverflow.Overflow;
            (measure ??= new TextLayout()).Update(TextSpan, s, m);
            prefHeight = measure.ContentSize.Y;
            prefHeightWidth = width;
            return prefHeight;
        }
    }

    private Vector2 Preferred()
    {
        var m = Metrics;
        float size = AutoSize ? MaxSize : FontSize;
        float key1 = (RichText ? 1 : 0) + (Bold ? 2 : 0) + LineSpacing * 4;
        if (prefTextVersion == TextVersion && prefKey0 == size && prefKey1 == key1 && prefVersion == m.Version) return prefSize;
        prefSize = (measure ??= new TextLayout()).MeasurePreferred(TextSpan, size, m, RichText, Bold, LineSpacing);
        prefTextVersion = TextVersion;
        prefKey0 = size;
        prefKey1 = key1;
        prefVersion = m.Version;
        prefHeightWidth = float.NaN;
        return prefSize;
    }

    /// <summary>
    /// The x position of the caret before character <paramref name="index"/> on the first line, in
    /// rect-local units from the rect's left edge (for a one-line field).
    /// </summary>
    public float CaretX(int index)
    {
        var layout = Layout;
        float lineX = layout.Lines.Length > 0 ? layout.Lines[0].X : AlignedEmptyX();
        var shown = TextSpan;
        if (index <= 0 || shown.Length == 0) return layout.Lines.Length > 0 && shown.Length > 0 ? lineX : AlignedEmptyX();
        index = Math.Min(index, shown.Length);
        float w = (measure ??= new TextLayout()).MeasurePreferred(shown[..index], layout.FontSize, Metrics, RichText, Bold, LineSpacing).X;
        prefTextVersion = -1; // the scratch layout was reused for another text
        return lineX + w;
    }

    /// <summary>
    /// The centre of the <paramref name="glyphIndex"/>-th drawn character in world space (the
    /// screen, for an overlay canvas): where flying stars leave a counter from. False when the
    /// text has no such character.
    /// </summary>
    public bool TryGetGlyphCenter(int glyphIndex, out Vector3 world)
    {
        var layout = Layout;
        var glyphs = layout.Glyphs;
        if (glyphIndex < 0 || glyphIndex >= glyphs.Length)
        {
            world = Transform.Position;
            return false;
        }
        var g = glyphs[glyphIndex];
        var m = Metrics;
        float ascent = m.Ascent(g.Size);
        float descent = m.LineHeight(g.Size) - ascent;
        var r = RectTransform.Rect;
        var local = new Vector3(r.X + g.X + g.Advance * 0.5f, r.Y + g.Baseline + (ascent - descent) * 0.5f, 0f);
        world = Transform.TransformPoint(local);
        return true;
    }

    private float AlignedEmptyX()
    {
        var r = RectTransform.Rect;
        return r.Width * Alignment.HorizontalFraction();
    }

    protected override void OnDestroy()
    {
        // The layout's grown buffers serve the next label made (screens make theirs on opening).
        if (cache != null) TextLayoutPool.Return(cache);
        cache = null;
    }

    protected internal override void OnCloned(Component original)
    {
        // The buffers are the original's own: a copy shows the same characters as a string.
        if (text == null) text = ((Label)original).TextSpan.ToString();
        charCount = 0;
        prefTextVersion = -1;
        prefVersion = -1;
    }
}
