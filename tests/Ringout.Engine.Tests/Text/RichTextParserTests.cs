/*
 * Checks how rich text markup becomes styled runs, sprites and line breaks. Most cases send a
 * string through Parse, which fills a new RichTextDocument and has Describe write its items as one
 * compact string, so a whole result is compared in a single assert. Malformed tags are checked
 * item by item and through RichText.ToPlainText instead. Two tests keep one document across
 * several parses, to pin down when it parses again and that doing so allocates nothing.
 */
using System.Globalization;
using System.Text;
using Ringout.Engine.UI.Text;
using Ringout.Testing;

namespace Ringout.Engine.Tests.Text;

/// <summary>
/// Shares a collection with the other classes that measure allocations, because xUnit does not run
/// tests of one collection in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class RichTextParserTests
{
    /// <summary>Items as a compact line: text in quotes with its style in braces, sprites in brackets, '/' for a break.</summary>
    internal static string Describe(RichTextDocument doc)
    {
        var sb = new StringBuilder();
        foreach (var item in doc.Items)
        {
            // The space goes before every item but the first, so an empty document gives an empty
            // string.
            if (sb.Length > 0) sb.Append(' ');
            switch (item.Kind)
            {
                case RichTextItemKind.LineBreak:
                    sb.Append('/');
                    break;
                case RichTextItemKind.Sprite:
                    sb.Append('[').Append(item.SpriteIndex.ToString(CultureInfo.InvariantCulture));
                    if (item.SpriteTinted) sb.Append(" tint");
                    sb.Append(']');
                    break;
                default:
                    sb.Append('"').Append(doc.TextOf(item)).Append('"');
                    break;
            }
            // A break is written without its style, so a tag left open across lines shows only on
            // the text and sprites around the '/'.
            if (item.Kind != RichTextItemKind.LineBreak) AppendStyle(sb, item.Style);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Writes only what differs from the default, in the fixed order colour, size, bold, italic,
    /// whatever order the tags came in: a size tag followed by a colour tag still reads
    /// {#FFEB04FF}{130%}.
    /// </summary>
    private static void AppendStyle(StringBuilder sb, RichTextStyle s)
    {
        if (s.HasColor) sb.Append('{').Append(s.Color.ToHex()).Append('}');
        // A relative size is a factor of the base size, so 1.5 is written as 150%, and a factor of
        // exactly 1 writes nothing. That is why a size=100% tag leaves no mark.
        if (s.SizeUnit == TextSizeUnit.Pixels) sb.Append('{').Append(s.Size.ToString(CultureInfo.InvariantCulture)).Append("px}");
        else if (s.Size != 1f) sb.Append('{').Append((s.Size * 100f).ToString("0.##", CultureInfo.InvariantCulture)).Append("%}");
        if (s.Bold) sb.Append("{b}");
        if (s.Italic) sb.Append("{i}");
    }

    /// <summary>
    /// Takes a new document for each call, so no result can be left over from a string parsed
    /// earlier.
    /// </summary>
    private static string Parse(string text)
    {
        var doc = new RichTextDocument();
        doc.Parse(text);
        return Describe(doc);
    }

    /// <summary>
    /// Expected strings are in the form Describe writes. The rows show that tag names ignore case,
    /// that f80 doubles its digits to FF8800 and gets full alpha, that a tag may stay open to the
    /// end, and that a closing tag with nothing open disappears. Closing tags need not nest: in the
    /// bold and italic row bold ends first and italic goes on.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("", "")]
    [InlineData("a<b>b</b>c", "\"a\" \"b\"{b} \"c\"")]
    [InlineData("<B>x</b>", "\"x\"{b}")]
    [InlineData("<b><i>bi</b>i</I>", "\"bi\"{b}{i} \"i\"{i}")]
    [InlineData("<color=#ff8800>o</color>", "\"o\"{#FF8800FF}")]
    [InlineData("<color=#f80>o", "\"o\"{#FF8800FF}")]
    [InlineData("<color=#FF000080>half", "\"half\"{#FF000080}")]
    [InlineData("<COLOR=Yellow>y", "\"y\"{#FFEB04FF}")]
    [InlineData("<color=\"blue\">b", "\"b\"{#0000FFFF}")]
    [InlineData("<color=lightblue>l<color=grey>g<color=gray>g", "\"l\"{#ADD8E6FF} \"g\"{#808080FF} \"g\"{#808080FF}")]
    [InlineData("<color=red>r<color=#00ff00>g</color>r</color>x", "\"r\"{#FF0000FF} \"g\"{#00FF00FF} \"r\"{#FF0000FF} \"x\"")]
    [InlineData("<color=#ff0000>KILL!<color=#ffffff>", "\"KILL!\"{#FF0000FF}")]
    [InlineData("1<size=80%>st", "\"1\" \"st\"{80%}")]
    [InlineData("<size=24>x</size>y", "\"x\"{24px} \"y\"")]
    [InlineData("<size=1.5em>x<size=12px>y", "\"x\"{150%} \"y\"{12px}")]
    [InlineData("<size=130%><color=yellow>5<size=100%>HIT", "\"5\"{#FFEB04FF}{130%} \"HIT\"{#FFEB04FF}")]
    [InlineData("<sprite=3> rank", "[3] \" rank\"")]
    [InlineData("<size=300%><sprite=12>", "[12]{300%}")]
    [InlineData("<sprite index=7 tint=1>x", "[7 tint] \"x\"")]
    [InlineData("     <sprite=0><color=#FFEB04FF><size=130%>Me", "\"     \" [0] \"Me\"{#FFEB04FF}{130%}")]
    [InlineData("</color></size></b>x", "\"x\"")]
    [InlineData("a\nb", "\"a\" / \"b\"")]
    [InlineData("a\\nb", "\"a\" / \"b\"")]
    [InlineData("a\r\nb<br>c", "\"a\" / \"b\" / \"c\"")]
    [InlineData("{0}\n<B><color=orange>{1}", "\"{0}\" / \"{1}\"{#FFA500FF}{b}")]
    [InlineData("<noparse><b>x</b></noparse>y", "\"<b>x</b>\" \"y\"")]
    public void WellFormedTags_GiveTheseRuns(string input, string expected) =>
        Assert.Equal(expected, Parse(input));

    [Theory]
    [InlineData("<colour=red>x")]
    [InlineData("<color=nope>x")]
    [InlineData("<color=#12345>x")]
    [InlineData("<color=>x")]
    [InlineData("<color= red>x")]
    [InlineData("<size=abc>x")]
    [InlineData("<size=-5%>x")]
    [InlineData("<size=>x")]
    [InlineData("<sprite=-1>")]
    [InlineData("<sprite=x>")]
    [InlineData("<sprite>")]
    [InlineData("<sprite=3 glow=1>")]
    [InlineData("<b >x")]
    [InlineData("<>x")]
    [InlineData("a < b and c > d")]
    [InlineData("a<b")]
    [InlineData("<b\n>x")]
    [InlineData("<u>x</u>")]
    public void UnknownOrMalformedTags_ShowAsTyped(string input)
    {
        var doc = new RichTextDocument();
        doc.Parse(input);
        // Equal only if no character was taken for a tag and dropped.
        Assert.Equal(input, RichText.ToPlainText(input));
        // The text alone would not show a tag that changed the style, so the items must be free of
        // sprites and keep the default style as well.
        foreach (var item in doc.Items)
        {
            Assert.NotEqual(RichTextItemKind.Sprite, item.Kind);
            Assert.Equal(RichTextStyle.Default, item.Style);
        }
    }

    /// <summary>
    /// A rejected tag must not use up the text behind it. In the second case the first '&lt;' stays
    /// as text and the one right after it opens the bold tag.
    /// </summary>
    [Fact]
    public void MalformedTag_DoesNotSwallowAValidTagAfterIt()
    {
        Assert.Equal("\"<color=nope>\" \"x\"{b}", Parse("<color=nope><b>x"));
        Assert.Equal("\"a <\" \"b\"{b}", Parse("a <<b>b"));
    }

    [Fact]
    public void PlainMode_ShowsTagsAsTyped()
    {
        var doc = new RichTextDocument();
        doc.Parse("<b>x</b>", richText: false);
        Assert.Equal("\"<b>x</b>\"", Describe(doc));
    }

    [Fact]
    public void SameString_IsNotParsedAgain_ButNewContentIs()
    {
        var doc = new RichTextDocument();
        string a = "<b>x</b>";
        Assert.True(doc.Parse(a));
        Assert.False(doc.Parse(a));
        // An equal string in another object, so the check has to compare characters, not
        // references.
        Assert.False(doc.Parse(new string(a.AsSpan())));
        Assert.True(doc.Parse("<i>x</i>"));
        Assert.Equal("\"x\"{i}", Describe(doc));
        Assert.True(doc.Parse(a, richText: false));
    }

    [Fact]
    public void ReparsingAnotherStringOfTheSameShape_AllocatesNothing()
    {
        var doc = new RichTextDocument();
        string[] texts = new string[3];
        for (int k = 0; k < texts.Length; k++)
            texts[k] = $"<color=#FF0000>K{k}</color> <size=80%>st<sprite={k}> \\n<b>x</b>";
        // Two parses before the measurement let the document grow its storage to the size this
        // shape needs.
        doc.Parse(texts[0]);
        doc.Parse(texts[1]);

        var before = AllocationMeter.Start();
        doc.Parse(texts[2]);
        doc.Parse(texts[0]);
        long after = before.Stop();

        Assert.Equal(0, after);
        // The items are K0, a space, st, the sprite, a space, the break and x.
        Assert.Equal(7, doc.Count);
    }

    [Fact]
    public void DeepNesting_PopsBackThroughEveryLevel()
    {
        var sb = new StringBuilder();
        // Opens sizes 1 to 20 inside each other. Closing 19 of them leaves only the outermost, so
        // y is back at 1 px.
        for (int k = 0; k < 20; k++) sb.Append("<size=").Append(k + 1).Append('>');
        sb.Append('x');
        for (int k = 0; k < 19; k++) sb.Append("</size>");
        sb.Append('y');
        Assert.Equal("\"x\"{20px} \"y\"{1px}", Parse(sb.ToString()));
    }
}
