using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.UI.Text;

namespace Ringout.Engine.UI;

/// <summary>
/// A UI text (a label) in its object's rect: rich-text tags for colour, size and inline icons, wrapping,
/// alignment and automatic sizing, drawn bold with an outline and a shadow when asked (the game's
/// chunky look). Text typed by a player is shown literally with <see cref="SetLiteral"/> or by
/// turning <see cref="RichText"/> off.
/// </summary>
public sealed class Label : Graphic
{
    private string text = "";
    [NonCloned] private TextLayoutCache? cache;
    [NonCloned] private TextLayout? measure;

    // Preferred sizes are asked for by layout every frame; keep the last answer.
    private string? prefText;
    private float prefKey0, prefKey1 = float.NaN;
    private int prefVersion = -1;
    private Vector2 prefSize;
    private float prefHeightWidth = float.NaN;
    private float prefHeight;

    public Label()
    {
        RaycastTarget = false;
    }

    /// <summary>The text to show, with rich-text tags unless <see cref="RichText"/> is off.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Shows <paramref name="userText"/> exactly as typed: markup in it is neutralised,
    /// while the rich-text flag stays as it is for the rest of the composition.</summary>
    public void SetLiteral(string? userText) => text = Ringout.Engine.UI.Text.RichText.Escape(userText);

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
    public TextLayout Layout => (cache ??= new TextLayoutCache()).Get(text, Settings, Metrics);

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
            if (ReferenceEquals(prefText, text) && prefKey0 == size && prefVersion == m.Version && prefHeightWidth == width)
                return prefHeight;
            Preferred();
            var s = Settings;
            s.AutoSize = false;
            s.FontSize = size;
            s.Height = 0;
            s.Overflow = TextOverflow.Overflow;
            (measure ??= new TextLayout()).Update(text, s, m);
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
        if (ReferenceEquals(prefText, text) && prefKey0 == size && prefKey1 == key1 && prefVersion == m.Version) return prefSize;
        prefSize = (measure ??= new TextLayout()).MeasurePreferred(text, size, m, RichText, Bold, LineSpacing);
        prefText = text;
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
        if (index <= 0 || text.Length == 0) return layout.Lines.Length > 0 && text.Length > 0 ? lineX : AlignedEmptyX();
        index = Math.Min(index, text.Length);
        var prefix = text.Substring(0, index);
        float w = (measure ??= new TextLayout()).MeasurePreferred(prefix, layout.FontSize, Metrics, RichText, Bold, LineSpacing).X;
        prefText = null; // the scratch layout was reused for another string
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

    protected internal override void OnCloned(Component original)
    {
        prefText = null;
        prefVersion = -1;
    }
}
