/*
 * Turns a string into positioned glyphs, sprites and lines inside a rect, in four steps that must
 * run in order. Update parses the text into Document, BuildElements flattens the parsed items into
 * measured elements, BreakLines groups those into line spans, and Place converts the spans to
 * rect-local coordinates. Auto-size repeats the middle two steps at trial sizes before the final
 * pass, while MeasurePreferred stops after them and adds up the spans. The steps pass data only
 * through the object's shared arrays and counts, so each one overwrites what the previous layout
 * left there.
 */
using System.Numerics;
using Ringout.Engine.Core;

namespace Ringout.Engine.UI.Text;

/// <summary>
/// One character placed in rect-local coordinates: x to the right, y up, origin at the rect's
/// bottom-left corner. (<see cref="X"/>, <see cref="Baseline"/>) is the pen position on the
/// baseline; the drawer puts the font's glyph image there at <see cref="Size"/>.
/// </summary>
public readonly record struct TextGlyph(
    int Codepoint,
    float X,
    float Baseline,
    float Size,
    float Advance,
    Color Color,
    bool HasColor,
    bool Bold,
    bool Italic,
    int Line);

/// <summary>
/// An inline icon: a square with its bottom-left corner at (<see cref="X"/>, <see cref="Y"/>) in
/// rect-local coordinates (y up), as tall as the line it sits in.
/// </summary>
public readonly record struct TextSprite(
    int Index,
    float X,
    float Y,
    float Side,
    Color Color,
    bool HasColor,
    bool Tinted,
    int Line);

/// <summary>A rect in rect-local coordinates: bottom-left corner and size, y up.</summary>
public readonly record struct TextBounds(float X, float Y, float Width, float Height);

/// <summary>One laid-out line. Widths leave out trailing spaces.</summary>
public readonly record struct TextLine(
    float X,
    float Baseline,
    float Width,
    float Ascent,
    float Descent,
    int FirstGlyph,
    int GlyphCount,
    int FirstSprite,
    int SpriteCount);

/// <summary>
/// A text laid out in a rect: positioned glyphs, sprites and lines. A layout object keeps its
/// buffers (and its parsed document) from one layout to the next, so laying out again allocates
/// nothing once they have grown. Use <see cref="TextLayoutCache"/> to skip the work entirely
/// while nothing changes.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Slack in pixels for comparisons against the rect. Widths are sums of float advances, so
    /// without it a line that should fill the rect exactly could wrap or count as too wide through
    /// rounding.
    /// </summary>
    private const float Epsilon = 0.01f;

    /// <summary>
    /// These arrays only grow and may be longer than their contents; the matching count says how
    /// many entries are current. Entries past it are left from earlier layouts and must not be
    /// read.
    /// </summary>
    private TextGlyph[] glyphs;
    private TextSprite[] sprites = new TextSprite[2];
    private TextLine[] lines = new TextLine[2];
    private int glyphCount;
    private int spriteCount;
    private int lineCount;

    // Scratch for breaking lines, reused between passes.
    private Element[] elements;
    private int elementCount;
    private LineSpan[] spans = new LineSpan[2];
    private int spanCount;

    /// <summary>The parsed form of the text last laid out.</summary>
    public RichTextDocument Document { get; }

    public TextLayout() : this(16) { }

    /// <summary>A layout whose buffers already hold texts of <paramref name="capacity"/> characters.</summary>
    public TextLayout(int capacity)
    {
        // At least one slot is needed because the Add methods grow by doubling: an array of length
        // 0 would stay at 0 and the write after it would fail.
        capacity = Math.Max(1, capacity);
        glyphs = new TextGlyph[capacity];
        elements = new Element[capacity];
        Document = new RichTextDocument(capacity);
    }

    /// <summary>
    /// A view of the live buffer, not a copy, as are Sprites and Lines. The next Update overwrites
    /// the entries or moves on to a larger array, so read the span before laying out again.
    /// </summary>
    public ReadOnlySpan<TextGlyph> Glyphs => glyphs.AsSpan(0, glyphCount);

    public ReadOnlySpan<TextSprite> Sprites => sprites.AsSpan(0, spriteCount);

    public ReadOnlySpan<TextLine> Lines => lines.AsSpan(0, lineCount);

    /// <summary>The base font size used: the settings' size, or the size auto-size chose.</summary>
    public float FontSize { get; private set; }

    /// <summary>Width of the widest line and height from the first line's top to the last line's bottom.</summary>
    public Vector2 ContentSize { get; private set; }

    /// <summary>Rect-local bounds of the laid-out lines.</summary>
    public TextBounds ContentBounds { get; private set; }

    /// <summary>The rect size the text was laid out in.</summary>
    public Vector2 RectSize { get; private set; }

    /// <summary>
    /// All lines fit inside the rect without a word being split (with <see cref="TextOverflow.Truncate"/>,
    /// false when lines were dropped).
    /// </summary>
    public bool Fits { get; private set; }

    /// <summary>Lays out <paramref name="text"/> into a new layout object.</summary>
    public static TextLayout Create(ReadOnlySpan<char> text, in TextSettings settings, IFontMetrics metrics)
    {
        var layout = new TextLayout();
        layout.Update(text, settings, metrics);
        return layout;
    }

    /// <summary>Lays out <paramref name="text"/> again with these settings, reusing this object's buffers.</summary>
    public void Update(ReadOnlySpan<char> text, in TextSettings settings, IFontMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        Document.Parse(text, settings.RichText);
        float width = MathF.Max(0f, settings.Width);
        float height = MathF.Max(0f, settings.Height);
        // Infinity switches wrapping off in BreakLines. A rect of zero width counts as unwrapped
        // too; otherwise each character would end up on a line of its own.
        float wrapWidth = settings.Wrap && width > 0f ? width : float.PositiveInfinity;
        // A negative spacing becomes 0, which puts the baselines on top of each other, and NaN or
        // infinity falls back to 1.
        float spacing = float.IsFinite(settings.LineSpacing) ? MathF.Max(0f, settings.LineSpacing) : 1f;

        float size = SanitizeSize(settings.FontSize);
        if (settings.AutoSize)
            size = PickAutoSize(settings, metrics, width, height, wrapWidth, spacing);

        FontSize = size;
        RectSize = new Vector2(width, height);
        // Needed even after auto-size: the search leaves the elements and spans of the last size
        // it tried, which may not be the size it chose.
        BuildElements(size, metrics, settings.Bold);
        BreakLines(wrapWidth);
        Place(settings, width, height, spacing);
    }

    /// <summary>
    /// Size of the text on one unwrapped line per forced break, at <paramref name="fontSize"/>.
    /// </summary>
    public Vector2 MeasurePreferred(ReadOnlySpan<char> text, float fontSize, IFontMetrics metrics, bool richText = true, bool bold = false, float lineSpacing = 1f)
    {
        // Replaces Document and the element and span scratch but never reaches Place, so Glyphs,
        // Lines, FontSize and ContentSize keep the values of the last Update.
        Document.Parse(text, richText);
        BuildElements(SanitizeSize(fontSize), metrics, bold);
        BreakLines(float.PositiveInfinity);
        var (w, h, _) = Measure(lineSpacing);
        return new Vector2(w, h);
    }

    /// <summary>
    /// Maps NaN, infinity, zero and negative sizes to 0, so later arithmetic sees only finite sizes
    /// that are not negative.
    /// </summary>
    private static float SanitizeSize(float size) => float.IsFinite(size) && size > 0f ? size : 0f;

    /// <summary>
    /// Binary search over whole sizes, which relies on a text that fits at one size also fitting at
    /// smaller ones. With 10 to 72 the first trial is 41; if it fits the search goes on in 42 to
    /// 72, otherwise in 10 to 40. When no size fits, the smallest is returned. Truncation plays no
    /// part: the height of all lines has to fit.
    /// </summary>
    private float PickAutoSize(in TextSettings s, IFontMetrics metrics, float width, float height, float wrapWidth, float spacing)
    {
        // Limits round inwards so the result stays within them: 10.2 to 20.8 searches 11 to 20.
        int lo = (int)MathF.Ceiling(SanitizeSize(s.MinSize));
        int hi = (int)MathF.Floor(SanitizeSize(s.MaxSize));
        if (lo < 1) lo = 1;
        // An empty range yields the lower limit, so a minimum of 10 with a maximum of 8 gives 10.
        if (hi < lo) return lo;

        int best = lo;
        while (lo <= hi)
        {
            int mid = lo + (hi - lo) / 2;
            BuildElements(mid, metrics, s.Bold);
            BreakLines(wrapWidth);
            var (w, h, broken) = Measure(spacing);
            // A split word counts as not fitting even when the pieces stay inside the rect, so the
            // search prefers a smaller size that keeps words whole.
            if (!broken && w <= width + Epsilon && h <= height + Epsilon)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    // ---- elements -------------------------------------------------------------------------

    [Flags]
    private enum ElementFlags : byte
    {
        None = 0,
        Draw = 1,
        /// <summary>
        /// White space that may hang past the wrap width: it never starts a wrap, and at the end of
        /// a line it is left out of the line's width.
        /// </summary>
        Trim = 2,
        BreakAfter = 4,
        BreakBefore = 8,
        /// <summary>
        /// The two NoBreak flags are vetoes: CanBreakBetween checks them first, and they win over a
        /// break flag on the neighbouring element.
        /// </summary>
        NoBreakAfter = 16,
        NoBreakBefore = 32,
    }

    private enum ElementKind : byte { Glyph, Sprite, HardBreak }

    private struct Element
    {
        public ElementKind Kind;
        public ElementFlags Flags;
        /// <summary>
        /// For a Sprite element this holds the sprite index instead of a character.
        /// </summary>
        public int Codepoint;
        /// <summary>
        /// Index into Document.Items, from which Place reads the colour, weight and tint. It is
        /// valid only until Document is parsed again.
        /// </summary>
        public int Item;
        public float Size;
        public float Advance;
        public float Ascent;
        public float Descent;
    }

    private struct LineSpan
    {
        public int Start;
        /// <summary>
        /// Exclusive, and the range includes the trailing spaces and the hard break that ended the
        /// line.
        /// </summary>
        public int End;
        public float Width;
        public float Ascent;
        public float Descent;
        /// <summary>
        /// Set when a word had to be split because it was wider than the line; it makes auto-size
        /// reject the size and Fits false.
        /// </summary>
        public bool Broken;
    }

    private void AddElement(in Element e)
    {
        if (elementCount == elements.Length) Array.Resize(ref elements, elements.Length * 2);
        elements[elementCount++] = e;
    }

    /// <summary>
    /// Makes one element per code point, sprite or line break, with all measurements taken at the
    /// item's resolved size. It has to run again whenever the base size, weight or Document
    /// changes, since elements keep pixel values.
    /// </summary>
    private void BuildElements(float baseSize, IFontMetrics metrics, bool boldAll)
    {
        elementCount = 0;
        var doc = Document;
        var items = doc.Items;
        for (int it = 0; it < items.Length; it++)
        {
            ref readonly var item = ref items[it];
            float size = SanitizeSize(item.Style.ResolveSize(baseSize));
            float ascent = metrics.Ascent(size);
            // Descent is whatever the line height leaves below the ascent, so the two add up to
            // the full line height, including any gap the font puts between lines.
            float descent = metrics.LineHeight(size) - ascent;
            switch (item.Kind)
            {
                case RichTextItemKind.LineBreak:
                    // A break has no width, but it carries its style's height so that an empty
                    // line, as between two breaks in a row, still takes up space.
                    AddElement(new Element { Kind = ElementKind.HardBreak, Item = it, Size = size, Ascent = ascent, Descent = descent });
                    break;
                case RichTextItemKind.Sprite:
                    // The advance equals the line height, which makes the icon a square; Place
                    // uses it as the side as well. With only Draw set, a line can break beside an
                    // icon only if the neighbour's flags allow it.
                    AddElement(new Element
                    {
                        Kind = ElementKind.Sprite,
                        Flags = ElementFlags.Draw,
                        Codepoint = item.SpriteIndex,
                        Item = it,
                        Size = size,
                        Advance = metrics.LineHeight(size),
                        Ascent = ascent,
                        Descent = descent,
                    });
                    break;
                default:
                    {
                        bool bold = boldAll || item.Style.Bold;
                        var chars = doc.TextOf(item);
                        for (int i = 0; i < chars.Length; i++)
                        {
                            int cp = chars[i];
                            // A valid surrogate pair becomes a single element, so it can't be
                            // split across lines; the extra increment skips its second half. A
                            // lone half is shown as the replacement character U+FFFD.
                            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
                            {
                                cp = char.ConvertToUtf32(chars[i], chars[i + 1]);
                                i++;
                            }
                            else if (char.IsSurrogate(chars[i]))
                            {
                                cp = 0xFFFD;
                            }

                            var flags = Classify(cp);
                            float advance;
                            if (RichText.IsInvisible(cp)) advance = 0f;
                            else if (cp == '\t') advance = 4f * metrics.Advance(' ', size, bold);
                            else advance = metrics.Advance(cp, size, bold);
                            // A NaN advance would make each later width comparison in BreakLines
                            // false, so the line would stop wrapping; a negative one would pull
                            // the pen back.
                            if (!float.IsFinite(advance) || advance < 0f) advance = 0f;

                            AddElement(new Element
                            {
                                Kind = ElementKind.Glyph,
                                Flags = flags,
                                Codepoint = cp,
                                Item = it,
                                Size = size,
                                Advance = advance,
                                Ascent = ascent,
                                Descent = descent,
                            });
                        }
                        break;
                    }
            }
        }
    }

    /// <summary>
    /// The order of the tests matters, as the first match decides. No-break spaces and the
    /// ideographic space also pass later tests that would give them different flags.
    /// </summary>
    private static ElementFlags Classify(int cp)
    {
        // The zero-width space exists only to allow a break, so it is tested ahead of the
        // invisible characters, which get no flags.
        if (cp == 0x200B) return ElementFlags.BreakAfter;
        if (RichText.IsInvisible(cp)) return ElementFlags.None;
        // No-break spaces count as white space for char.IsWhiteSpace, so they must be caught
        // before it. With no flags they draw nothing, allow no break and still count towards the
        // line's width.
        if (cp is 0x00A0 or 0x202F or 0x2007) return ElementFlags.None;
        if (cp == ' ' || cp == '\t' || (cp <= 0xFFFF && char.IsWhiteSpace((char)cp)))
            return ElementFlags.Trim | ElementFlags.BreakAfter;
        // A hyphen stays visible at the end of the line, and what follows may move down:
        // "well-known" can break before the "k".
        if (cp == '-') return ElementFlags.Draw | ElementFlags.BreakAfter;
        if (IsWideScript(cp))
        {
            if (NoBreakBeforeChars.Contains((char)cp)) return ElementFlags.Draw | ElementFlags.NoBreakBefore | ElementFlags.BreakAfter;
            if (NoBreakAfterChars.Contains((char)cp)) return ElementFlags.Draw | ElementFlags.NoBreakAfter | ElementFlags.BreakBefore;
            return ElementFlags.Draw | ElementFlags.BreakBefore | ElementFlags.BreakAfter;
        }
        return ElementFlags.Draw;
    }

    // Scripts written without spaces: a line may break between any two of their characters.
    private static bool IsWideScript(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF
            or >= 0xAC00 and <= 0xD7AF
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x2FFFF;

    /// <summary>
    /// Mostly closing punctuation and small kana, which shouldn't begin a line. The list below
    /// holds opening brackets, which shouldn't end one. Splitting an overlong word ignores both.
    /// </summary>
    private const string NoBreakBeforeChars = "、。，．・：；？！ー」』）】〕〉》｝］ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々〜";
    private const string NoBreakAfterChars = "「『（【〔〈《｛［";

    /// <summary>
    /// One side's permission is enough if neither side objects. In "a漢" the second character allows
    /// the break; in "「漢" the bracket's NoBreakAfter forbids it.
    /// </summary>
    private static bool CanBreakBetween(ElementFlags a, ElementFlags b) =>
        (a & ElementFlags.NoBreakAfter) == 0
        && (b & ElementFlags.NoBreakBefore) == 0
        && ((a & ElementFlags.BreakAfter) != 0 || (b & ElementFlags.BreakBefore) != 0);

    // ---- line breaking ---------------------------------------------------------------------

    private void BreakLines(float wrapWidth)
    {
        spanCount = 0;
        int n = elementCount;
        if (n == 0) return;

        var el = elements;
        int lineStart = 0;
        float x = 0f;
        // Index of the last element that would stay on the current line if it broke there, or -1
        // for none. It has to be cleared at each new line, as it refers to the old one.
        int lastBreak = -1;
        // True once the line holds something other than trimmable space. It prevents lines of
        // spaces alone from wrapping, and lets an element wider than the rect stay on a line
        // instead of being pushed down forever.
        bool content = false;
        bool wrap = float.IsFinite(wrapWidth);

        for (int i = 0; i < n; i++)
        {
            ref readonly var e = ref el[i];
            if (e.Kind == ElementKind.HardBreak)
            {
                EndLine(lineStart, i + 1, false, i);
                lineStart = i + 1;
                x = 0f;
                lastBreak = -1;
                content = false;
                continue;
            }

            if (content && i > lineStart && CanBreakBetween(el[i - 1].Flags, e.Flags))
                lastBreak = i - 1;

            bool trim = (e.Flags & ElementFlags.Trim) != 0;
            if (wrap && !trim && e.Advance > 0f && x + e.Advance > wrapWidth + Epsilon && content)
            {
                if (lastBreak >= lineStart)
                {
                    // Spaces after the break stay with the line being ended, where they add no
                    // width, so the next line doesn't begin with them.
                    int next = lastBreak + 1;
                    while (next < i && (el[next].Flags & ElementFlags.Trim) != 0) next++;
                    EndLine(lineStart, next, false, -1);
                    lineStart = next;
                    lastBreak = -1;
                    x = 0f;
                    content = false;
                    // Elements between the break and the current one now open the new line, so
                    // their advances are summed again. The current element is left out because it
                    // is added at the end of the loop.
                    for (int k = lineStart; k < i; k++)
                    {
                        x += el[k].Advance;
                        if ((el[k].Flags & ElementFlags.Trim) == 0) content = true;
                    }
                }
                // Checked again because the part moved down may itself be too long once the
                // current element joins it.
                if (content && x + e.Advance > wrapWidth + Epsilon)
                {
                    // A word longer than the line: split it where it overflows.
                    EndLine(lineStart, i, true, -1);
                    lineStart = i;
                    lastBreak = -1;
                    x = 0f;
                    content = false;
                }
            }

            x += e.Advance;
            if (!trim) content = true;
        }

        // The text ends with the line in progress; a final line break leaves an empty last line.
        if (lineStart < n || el[n - 1].Kind == ElementKind.HardBreak)
            EndLine(lineStart, n, false, lineStart < n ? -1 : n - 1);
    }

    /// <param name="sizeFrom">Element whose size an empty line takes (its line break), or -1.</param>
    private void EndLine(int start, int end, bool broken, int sizeFrom)
    {
        // Trailing spaces move the pen but not the width, while leading ones do count. Spaces also
        // take part in the ascent and descent, so a large space can make its line taller.
        var el = elements;
        float width = 0f, pen = 0f, ascent = 0f, descent = 0f;
        bool any = false;
        for (int k = start; k < end; k++)
        {
            ref readonly var e = ref el[k];
            if (e.Kind == ElementKind.HardBreak) continue;
            pen += e.Advance;
            if ((e.Flags & ElementFlags.Trim) == 0) width = pen;
            ascent = MathF.Max(ascent, e.Ascent);
            descent = MathF.Max(descent, e.Descent);
            any = true;
        }
        if (!any)
        {
            // Only an empty line gets here, and it borrows its height from the given break. The
            // clamp keeps the index valid when the line starts past the last element.
            int from = sizeFrom >= 0 ? sizeFrom : Math.Min(start, elementCount - 1);
            if (from >= 0)
            {
                ascent = el[from].Ascent;
                descent = el[from].Descent;
            }
        }

        if (spanCount == spans.Length) Array.Resize(ref spans, spans.Length * 2);
        spans[spanCount++] = new LineSpan { Start = start, End = end, Width = width, Ascent = ascent, Descent = descent, Broken = broken };
    }

    private (float Width, float Height, bool Broken) Measure(float spacing)
    {
        float w = 0f, baseline = 0f;
        bool broken = false;
        for (int k = 0; k < spanCount; k++)
        {
            ref readonly var s = ref spans[k];
            w = MathF.Max(w, s.Width);
            broken |= s.Broken;
            // Spacing scales only the distance between baselines. Two lines with ascent 30 and
            // descent 10 at spacing 1.5 give 30 + 40 × 1.5 + 10 = 100. Place repeats this formula,
            // and the two must agree or auto-size would judge a height other than the one laid
            // out.
            baseline = k == 0 ? s.Ascent : baseline + (spans[k - 1].Descent + s.Ascent) * spacing;
        }
        float h = spanCount == 0 ? 0f : baseline + spans[spanCount - 1].Descent;
        return (w, h, broken);
    }

    // ---- placement -------------------------------------------------------------------------

    private void Place(in TextSettings s, float width, float height, float spacing)
    {
        glyphCount = 0;
        spriteCount = 0;
        lineCount = 0;

        // Baselines measured down from the top of the first line.
        int visible = spanCount;
        float total = 0f;
        float baseline = 0f;
        bool broken = false;
        float maxWidth = 0f;
        for (int k = 0; k < spanCount; k++)
        {
            ref readonly var sp = ref spans[k];
            float b = k == 0 ? sp.Ascent : baseline + (spans[k - 1].Descent + sp.Ascent) * spacing;
            float bottom = b + sp.Descent;
            if (s.Overflow == TextOverflow.Truncate && bottom > height + Epsilon)
            {
                // Everything from the first line that doesn't fit is dropped, even if a later one
                // is shorter. A rect too low for the first line keeps none.
                visible = k;
                break;
            }
            baseline = b;
            total = bottom;
            broken |= sp.Broken;
            maxWidth = MathF.Max(maxWidth, sp.Width);
        }

        float fv = s.AlignV switch { TextAlignV.Middle => 0.5f, TextAlignV.Bottom => 1f, _ => 0f };
        float fh = s.AlignH switch { TextAlignH.Center => 0.5f, TextAlignH.Right => 1f, _ => 0f };
        // Negative when the text is taller than the rect: 40 pixels of text in a height of 20
        // gives -10 for Middle, so it sticks out equally at both ends.
        float top = (height - total) * fv;

        var items = Document.Items;
        float minX = float.PositiveInfinity;
        baseline = 0f;
        for (int k = 0; k < visible; k++)
        {
            ref readonly var sp = ref spans[k];
            baseline = k == 0 ? sp.Ascent : baseline + (spans[k - 1].Descent + sp.Ascent) * spacing;
            // Flips from distance below the top edge to height above the bottom edge. With height
            // 100, top 30 and baseline 30, the result is 40.
            float baseUp = height - (top + baseline);
            // Uses the width without trailing spaces, so they don't shift centred or right-aligned
            // lines. A line of 60 in a rect of 100 starts at 20 when centred and at 40 when
            // right-aligned.
            float lineX = (width - sp.Width) * fh;
            minX = MathF.Min(minX, lineX);
            int firstGlyph = glyphCount, firstSprite = spriteCount;
            float pen = lineX;
            for (int i = sp.Start; i < sp.End; i++)
            {
                ref readonly var e = ref elements[i];
                if (e.Kind == ElementKind.HardBreak) continue;
                var style = items[e.Item].Style;
                if (e.Kind == ElementKind.Sprite)
                {
                    // lineCount is the index this line will get, as AddLine runs only after its
                    // contents are placed.
                    AddSprite(new TextSprite(e.Codepoint, pen, baseUp - e.Descent, e.Advance, style.Color, style.HasColor, items[e.Item].SpriteTinted, lineCount));
                }
                else if ((e.Flags & ElementFlags.Draw) != 0)
                {
                    AddGlyph(new TextGlyph(e.Codepoint, pen, baseUp, e.Size, e.Advance, style.Color, style.HasColor,
                        s.Bold || style.Bold, style.Italic, lineCount));
                }
                // Advances for undrawn elements too, which is how spaces leave their gap without
                // producing a glyph.
                pen += e.Advance;
            }
            AddLine(new TextLine(lineX, baseUp, sp.Width, sp.Ascent, sp.Descent,
                firstGlyph, glyphCount - firstGlyph, firstSprite, spriteCount - firstSprite));
        }

        ContentSize = new Vector2(maxWidth, total);
        // With no lines, the bounds shrink to a point at the aligned position. Otherwise the
        // smallest x belongs to the widest line under each alignment, so adding maxWidth to it
        // covers the other lines as well.
        ContentBounds = visible == 0
            ? new TextBounds(width * fh, height - top, 0f, 0f)
            : new TextBounds(minX, height - top - total, maxWidth, total);
        Fits = visible == spanCount && !broken && maxWidth <= width + Epsilon && total <= height + Epsilon;
    }

    private void AddGlyph(in TextGlyph g)
    {
        if (glyphCount == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
        glyphs[glyphCount++] = g;
    }

    private void AddSprite(in TextSprite g)
    {
        if (spriteCount == sprites.Length) Array.Resize(ref sprites, sprites.Length * 2);
        sprites[spriteCount++] = g;
    }

    private void AddLine(in TextLine l)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = l;
    }
}
