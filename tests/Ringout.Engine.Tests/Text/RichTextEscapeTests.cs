/*
 * Checks that RichText.Escape makes typed text, such as a player name, display literally inside
 * markup. Each escaped string goes through the parser, the plain-text conversion and the layout,
 * since the joiner that breaks up tags must not show in any of them.
 */
using Ringout.Engine.UI.Text;

namespace Ringout.Engine.Tests.Text;

public class RichTextEscapeTests
{
    [Theory]
    [InlineData("<size=900%>")]
    [InlineData("<sprite=99>")]
    [InlineData("<color=red>x")]
    [InlineData("</color></size></b>end")]
    [InlineData("<noparse>a</noparse>")]
    [InlineData("<br>")]
    [InlineData("a\\nb")]
    [InlineData("<<b>>")]
    [InlineData("plain name")]
    public void EscapedText_ShowsExactlyAsTyped(string typed)
    {
        string escaped = RichText.Escape(typed);
        var doc = new RichTextDocument();
        doc.Parse(escaped);

        // Plain text drops the joiner again. The typed backslash and n must survive too, because
        // the parser otherwise reads them as a line break.
        Assert.Equal(typed, RichText.ToPlainText(escaped));
        foreach (var item in doc.Items)
        {
            Assert.Equal(RichTextItemKind.Text, item.Kind);
            Assert.Equal(RichTextStyle.Default, item.Style);
        }

        // The joiner takes no room: the text is exactly as wide as the typed characters.
        var layout = TextLayout.Create(escaped, new TextSettings { FontSize = 10f, Wrap = false }, new MonoMetrics());
        // Spaces produce no glyph, but they do take width. "plain name" gives 9 glyphs and is 10 *
        // 5 = 50 wide, as MonoMetrics makes each character half of size 10.
        Assert.Equal(typed.Length - CountSpaces(typed), layout.Glyphs.Length);
        Assert.Equal(typed.TrimEnd().Length * 5f, layout.ContentSize.X, 3);
        Assert.Single(layout.Lines.ToArray());
    }

    [Fact]
    public void EscapedName_CannotCloseOrResizeTheMarkupAroundIt()
    {
        string line = "<color=#FFEB04FF><size=130%>" + RichText.Escape("</color></size><size=900%>me") + "</size> ok";
        var doc = new RichTextDocument();
        doc.Parse(line);

        Assert.Equal("</color></size><size=900%>me ok", RichText.ToPlainText(line));
        var first = doc[0];
        Assert.True(first.Style.HasColor);
        Assert.Equal(1.3f, first.Style.Size, 4);
        // The typed closers and the 900% have no effect, so the name stays one run at 130%. The
        // real closing tag then starts " ok" at size 1, still coloured.
        Assert.Equal(2, doc.Count);
        Assert.Equal(1f, doc[1].Style.Size);
        Assert.True(doc[1].Style.HasColor);
    }

    [Fact]
    public void TextWithoutMarkup_IsReturnedAsIs()
    {
        string name = "Player";
        // Text with nothing to escape comes back as the same instance, without a copy.
        Assert.Same(name, RichText.Escape(name));
        Assert.Equal("", RichText.Escape(null));
    }

    private static int CountSpaces(string s)
    {
        int n = 0;
        foreach (char c in s) if (c == ' ') n++;
        return n;
    }
}
