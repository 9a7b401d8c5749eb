using System.Globalization;
using Ringout.Engine.Core;

namespace Ringout.Engine.UI.Text;

/// <summary>
/// Parsed rich text: a list of text spans, sprites and line breaks, each with its style.
/// The document keeps its buffers (its own copy of the characters among them) between parses, so
/// parsing a text every frame allocates nothing once the buffers have grown, whether the text
/// comes as a string or as characters composed in a buffer, and parsing the same characters again
/// does no work at all.
/// </summary>
/// <remarks>
/// Supported tags (names are case-insensitive):
/// <c>&lt;color=#RRGGBB&gt;</c>, <c>#RRGGBBAA</c>, <c>#RGB</c>, <c>#RGBA</c>, <c>&lt;color=name&gt;</c>,
/// <c>&lt;color="name"&gt;</c> and <c>&lt;/color&gt;</c>; <c>&lt;size=N%&gt;</c> (of the base size),
/// <c>&lt;size=Nem&gt;</c>, <c>&lt;size=N&gt;</c> or <c>&lt;size=Npx&gt;</c> (pixels) and <c>&lt;/size&gt;</c>;
/// <c>&lt;sprite=N&gt;</c>, <c>&lt;sprite index=N&gt;</c>, optionally with <c>tint=1</c>;
/// <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and their closing tags; <c>&lt;br&gt;</c>;
/// <c>&lt;noparse&gt;</c>...<c>&lt;/noparse&gt;</c>.
/// Colour and size tags nest: a closing tag returns to the value before the matching opening
/// tag, an unclosed tag runs to the end, and a closing tag with nothing open is dropped.
/// Anything else in angle brackets is shown as typed. A newline character and the two characters
/// backslash-n both break the line.
/// </remarks>
public sealed class RichTextDocument
{
    private const int MaxTagLength = 128;

    private RichTextItem[] items = new RichTextItem[8];
    private Color[] colorStack = new Color[4];
    private (float Size, TextSizeUnit Unit)[] sizeStack = new (float, TextSizeUnit)[4];
    private int colorDepth;
    private int sizeDepth;
    private int boldDepth;
    private int italicDepth;
    private char[] source;
    private int sourceLength;

    public RichTextDocument() : this(16) { }

    /// <summary>A document whose buffer already holds texts of <paramref name="capacity"/> characters.</summary>
    public RichTextDocument(int capacity) => source = new char[Math.Max(1, capacity)];

    /// <summary>The characters the items point into: a copy of the text last parsed.</summary>
    public ReadOnlySpan<char> Source => source.AsSpan(0, sourceLength);

    /// <summary>Whether the last parse read tags (false: everything was literal).</summary>
    public bool RichText { get; private set; } = true;

    public int Count { get; private set; }

    public ReadOnlySpan<RichTextItem> Items => items.AsSpan(0, Count);

    public ref readonly RichTextItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    /// <summary>The characters of a text item.</summary>
    public ReadOnlySpan<char> TextOf(in RichTextItem item) => source.AsSpan(item.Start, item.Length);

    /// <summary>
    /// Parses <paramref name="text"/> unless it has the characters already parsed with the same
    /// mode. Returns true when the items were rebuilt.
    /// </summary>
    public bool Parse(ReadOnlySpan<char> text, bool richText = true)
    {
        if (richText == RichText && text.SequenceEqual(Source)) return false;

        if (text.Length > source.Length) source = new char[Math.Max(text.Length, source.Length * 2)];
        text.CopyTo(source);
        sourceLength = text.Length;
        RichText = richText;
        Count = 0;
        colorDepth = 0;
        sizeDepth = 0;
        boldDepth = 0;
        italicDepth = 0;
        Run(Source, richText);
        return true;
    }

    private void Run(ReadOnlySpan<char> s, bool richText)
    {
        int n = s.Length;
        int runStart = 0;
        int i = 0;
        bool noParse = false;
        while (i < n)
        {
            char c = s[i];
            if (c == '\n')
            {
                Flush(runStart, i);
                Add(new RichTextItem(RichTextItemKind.LineBreak, i, 1, CurrentStyle()));
                runStart = ++i;
            }
            else if (c == '\r')
            {
                // "\r\n" and a lone "\r" both end a line once.
                Flush(runStart, i);
                if (i + 1 >= n || s[i + 1] != '\n')
                    Add(new RichTextItem(RichTextItemKind.LineBreak, i, 1, CurrentStyle()));
                runStart = ++i;
            }
            else if (c == '\\' && i + 1 < n && s[i + 1] == 'n')
            {
                // Phrase tables often carry the line break written out.
                Flush(runStart, i);
                Add(new RichTextItem(RichTextItemKind.LineBreak, i, 2, CurrentStyle()));
                i += 2;
                runStart = i;
            }
            else if (c == '<' && richText && TryReadTag(s, i, ref noParse, out int end, out bool isBreak, runStart))
            {
                if (isBreak)
                    Add(new RichTextItem(RichTextItemKind.LineBreak, i, end + 1 - i, CurrentStyle()));
                i = end + 1;
                runStart = i;
            }
            else
            {
                i++;
            }
        }
        Flush(runStart, n);
    }

    private void Flush(int from, int to)
    {
        if (to > from)
            Add(new RichTextItem(RichTextItemKind.Text, from, to - from, CurrentStyle()));
    }

    private RichTextStyle CurrentStyle()
    {
        var (size, unit) = sizeDepth > 0 ? sizeStack[sizeDepth - 1] : (1f, TextSizeUnit.Relative);
        return new RichTextStyle(
            colorDepth > 0 ? colorStack[colorDepth - 1] : Color.White,
            colorDepth > 0,
            size,
            unit,
            boldDepth > 0,
            italicDepth > 0);
    }

    private void Add(in RichTextItem item)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = item;
    }

    /// <summary>
    /// Reads the tag that starts at <paramref name="start"/> (a '&lt;'). On success the pending
    /// literal run before the tag has been flushed and the tag applied; on failure nothing changed
    /// and the '&lt;' is an ordinary character.
    /// </summary>
    private bool TryReadTag(ReadOnlySpan<char> s, int start, ref bool noParse, out int end, out bool isBreak, int runStart)
    {
        isBreak = false;
        end = -1;
        int limit = Math.Min(s.Length, start + MaxTagLength);
        for (int j = start + 1; j < limit; j++)
        {
            char c = s[j];
            if (c == '>') { end = j; break; }
            if (c == '<' || c == '\n' || c == '\r') return false;
        }
        if (end < 0) return false;

        var body = s.Slice(start + 1, end - start - 1);
        if (body.Length == 0) return false;

        if (noParse)
        {
            if (!body.Equals("/noparse", StringComparison.OrdinalIgnoreCase)) return false;
            Flush(runStart, start);
            noParse = false;
            return true;
        }

        if (body[0] == '/')
        {
            var name = body[1..];
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                Flush(runStart, start);
                if (colorDepth > 0) colorDepth--;
                return true;
            }
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                Flush(runStart, start);
                if (sizeDepth > 0) sizeDepth--;
                return true;
            }
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                Flush(runStart, start);
                if (boldDepth > 0) boldDepth--;
                return true;
            }
            if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
            {
                Flush(runStart, start);
                if (italicDepth > 0) italicDepth--;
                return true;
            }
            if (name.Equals("noparse", StringComparison.OrdinalIgnoreCase))
            {
                Flush(runStart, start);
                return true;
            }
            return false;
        }

        int eq = body.IndexOf('=');
        int sp = body.IndexOf(' ');
        int nameEnd = eq < 0 ? (sp < 0 ? body.Length : sp) : (sp < 0 ? eq : Math.Min(eq, sp));
        var tag = body[..nameEnd];
        var rest = body[nameEnd..];

        if (rest.Length == 0)
        {
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Flush(runStart, start); boldDepth++; return true; }
            if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { Flush(runStart, start); italicDepth++; return true; }
            if (tag.Equals("br", StringComparison.OrdinalIgnoreCase)) { Flush(runStart, start); isBreak = true; return true; }
            if (tag.Equals("noparse", StringComparison.OrdinalIgnoreCase)) { Flush(runStart, start); noParse = true; return true; }
            return false;
        }

        if (tag.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (rest[0] != '=') return false;
            var value = Unquote(rest[1..]);
            if (value.IsEmpty || !Color.TryParseHtml(value, out var color)) return false;
            // TryParseHtml trims; a tag value with spaces around it is not a colour we wrote.
            if (char.IsWhiteSpace(value[0]) || char.IsWhiteSpace(value[^1])) return false;
            Flush(runStart, start);
            if (colorDepth == colorStack.Length) Array.Resize(ref colorStack, colorStack.Length * 2);
            colorStack[colorDepth++] = color;
            return true;
        }

        if (tag.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (rest[0] != '=') return false;
            if (!TryParseSize(Unquote(rest[1..]), out float size, out var unit)) return false;
            Flush(runStart, start);
            if (sizeDepth == sizeStack.Length) Array.Resize(ref sizeStack, sizeStack.Length * 2);
            sizeStack[sizeDepth++] = (size, unit);
            return true;
        }

        if (tag.Equals("sprite", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseSprite(rest, out int index, out bool tint)) return false;
            Flush(runStart, start);
            Add(new RichTextItem(RichTextItemKind.Sprite, start, end + 1 - start, CurrentStyle(), index, tint));
            return true;
        }

        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
            return v[1..^1];
        return v;
    }

    private static bool TryParseSize(ReadOnlySpan<char> v, out float size, out TextSizeUnit unit)
    {
        size = 0f;
        unit = TextSizeUnit.Pixels;
        float scale = 1f;
        if (v.EndsWith("%", StringComparison.Ordinal)) { v = v[..^1]; unit = TextSizeUnit.Relative; scale = 0.01f; }
        else if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { v = v[..^2]; unit = TextSizeUnit.Relative; }
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) { v = v[..^2]; }
        if (v.IsEmpty) return false;
        if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float n)) return false;
        if (!float.IsFinite(n)) return false;
        size = n * scale;
        return true;
    }

    /// <summary>"=N", "=N tint=1", " index=N", " index=N tint=0".</summary>
    private static bool TryParseSprite(ReadOnlySpan<char> rest, out int index, out bool tint)
    {
        index = -1;
        tint = false;
        bool haveIndex = false;
        if (rest[0] == '=')
        {
            rest = rest[1..];
            int stop = rest.IndexOf(' ');
            var num = stop < 0 ? rest : rest[..stop];
            if (!TryParseIndex(Unquote(num), out index)) return false;
            haveIndex = true;
            rest = stop < 0 ? ReadOnlySpan<char>.Empty : rest[stop..];
        }

        while (!rest.IsEmpty)
        {
            if (rest[0] != ' ') return false;
            rest = rest.TrimStart(' ');
            if (rest.IsEmpty) break;
            int stop = rest.IndexOf(' ');
            var attr = stop < 0 ? rest : rest[..stop];
            rest = stop < 0 ? ReadOnlySpan<char>.Empty : rest[stop..];
            int eq = attr.IndexOf('=');
            if (eq <= 0) return false;
            var key = attr[..eq];
            var val = Unquote(attr[(eq + 1)..]);
            if (key.Equals("index", StringComparison.OrdinalIgnoreCase))
            {
                if (haveIndex || !TryParseIndex(val, out index)) return false;
                haveIndex = true;
            }
            else if (key.Equals("tint", StringComparison.OrdinalIgnoreCase))
            {
                if (val.SequenceEqual("1")) tint = true;
                else if (val.SequenceEqual("0")) tint = false;
                else return false;
            }
            else
            {
                return false;
            }
        }
        return haveIndex;
    }

    private static bool TryParseIndex(ReadOnlySpan<char> v, out int index) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out index);
}
