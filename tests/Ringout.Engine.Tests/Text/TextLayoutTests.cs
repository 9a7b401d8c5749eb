/*
 * Checks line breaking, alignment, sizing and caching of laid-out text against metrics simple
 * enough to work out by hand. The layout tests pass a string, settings and a MonoMetrics to
 * TextLayout.Create, or to TextMeasure for a size alone, and compare glyphs, lines, sprites and
 * content size with worked numbers. The cache tests go through TextLayoutCache and watch
 * LayoutCount to see when a layout was made again. Y points up, so baselines fall from line to
 * line.
 */
using System.Numerics;
using Ringout.Engine.UI.Text;
using Ringout.Testing;

namespace Ringout.Engine.Tests.Text;

// MonoMetrics at size 10: every character 5 wide, ascent 8, descent 2, line height 10.
public class TextLayoutTests
{
    /// <summary>
    /// Shared by the tests, so none may change it. A test that needs a bold advance or a new
    /// version makes its own MonoMetrics.
    /// </summary>
    private static readonly MonoMetrics Mono = new();

    private static TextSettings Box(float width, float height, float size = 10f) =>
        new() { FontSize = size, Width = width, Height = height };

    /// <summary>
    /// Rebuilds a line from its range of glyphs. Spaces make no glyphs, so "aaa bbb" reads "aaabbb"
    /// here. The cast to char holds for code points up to FFFF, which covers the texts used.
    /// </summary>
    private static string LineText(TextLayout layout, int line)
    {
        var l = layout.Lines[line];
        var chars = new char[l.GlyphCount];
        for (int k = 0; k < l.GlyphCount; k++) chars[k] = (char)layout.Glyphs[l.FirstGlyph + k].Codepoint;
        return new string(chars);
    }

    private static string[] AllLines(TextLayout layout)
    {
        var result = new string[layout.Lines.Length];
        for (int k = 0; k < result.Length; k++) result[k] = LineText(layout, k);
        return result;
    }

    /// <summary>
    /// "aaa bbb" is 7 characters of 5, so it still fits at 35 and breaks at 34. A word longer than
    /// the line is split at the width, four characters at 20, and a hyphen stays at the end of its
    /// line. Japanese breaks between characters but not before a comma: at 15 the third character
    /// moves down to stay with the comma that follows it.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 40f, new[] { "aaabbb", "ccc" })]
    [InlineData("aaa bbb ccc", 35f, new[] { "aaabbb", "ccc" })]
    [InlineData("aaa bbb ccc", 34f, new[] { "aaa", "bbb", "ccc" })]
    [InlineData("aaa    bbb", 20f, new[] { "aaa", "bbb" })]
    [InlineData("abcdefghij", 20f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("ab cdefghij", 20f, new[] { "ab", "cdef", "ghij" })]
    [InlineData("a\n\nb", 100f, new[] { "a", "", "b" })]
    [InlineData("a\n", 100f, new[] { "a", "" })]
    [InlineData("left-right", 30f, new[] { "left-", "right" })]
    [InlineData("日本語の文章です", 20f, new[] { "日本語の", "文章です" })]
    [InlineData("日本語、です", 15f, new[] { "日本", "語、で", "す" })]
    public void Wrapping_BreaksAtSpacesThenInsideWords(string text, float width, string[] expected)
    {
        var layout = TextLayout.Create(text, Box(width, 100f), Mono);
        Assert.Equal(expected, AllLines(layout));
        // A lone glyph may be wider than the box, since it cannot be split further.
        foreach (var line in layout.Lines) Assert.True(line.Width <= width || line.GlyphCount == 1, $"line {line} wider than {width}");
    }

    [Fact]
    public void WrappedLine_LeavesTrailingSpacesOutOfItsWidth()
    {
        var layout = TextLayout.Create("aaa bbb ccc", Box(40f, 100f), Mono);
        // Seven characters of 5; the space at the break is not counted. Two lines of 10 give the
        // content height of 20.
        Assert.Equal(35f, layout.Lines[0].Width, 3);
        Assert.Equal(15f, layout.Lines[1].Width, 3);
        Assert.Equal(new Vector2(35f, 20f), layout.ContentSize);
    }

    [Fact]
    public void NoWrap_KeepsOneLineAndOverflows()
    {
        var layout = TextLayout.Create("aaa bbb ccc", Box(20f, 100f) with { Wrap = false }, Mono);
        Assert.Single(layout.Lines.ToArray());
        // All 11 characters count, the spaces between words included.
        Assert.Equal(55f, layout.ContentSize.X, 3);
        Assert.False(layout.Fits);
    }

    [Fact]
    public void LeadingSpaces_AreKept()
    {
        var layout = TextLayout.Create("     x", Box(100f, 20f), Mono);
        // Five spaces of 5 move the x to 25, although they have no glyphs of their own.
        Assert.Equal(25f, layout.Glyphs[0].X, 3);
    }

    /// <summary>
    /// The first line is 35 wide, which leaves 65 of the 100 free, and the second is 5 wide and
    /// leaves 95. Right alignment shifts by all of that and centring by half, 32.5 and 47.5, each
    /// line on its own.
    /// </summary>
    [Theory]
    [InlineData(TextAlignH.Left, 0f)]
    [InlineData(TextAlignH.Center, 32.5f)]
    [InlineData(TextAlignH.Right, 65f)]
    public void HorizontalAlignment_PlacesEachLineInTheRect(TextAlignH align, float firstX)
    {
        var layout = TextLayout.Create("aaa bbb\nc", Box(100f, 50f) with { AlignH = align }, Mono);
        Assert.Equal(firstX, layout.Lines[0].X, 3);
        Assert.Equal(firstX, layout.Glyphs[0].X, 3);
        float secondX = align switch { TextAlignH.Center => 47.5f, TextAlignH.Right => 95f, _ => 0f };
        Assert.Equal(secondX, layout.Lines[1].X, 3);
    }

    /// <summary>
    /// The line is 10 tall in a box of 100. At the top the baseline is 100 less the ascent of 8, at
    /// the bottom it is the descent of 2, and in the middle the line spans 45 to 55, so its
    /// baseline is 45 + 2.
    /// </summary>
    [Theory]
    [InlineData(TextAlignV.Top, 92f)]
    [InlineData(TextAlignV.Middle, 47f)]
    [InlineData(TextAlignV.Bottom, 2f)]
    public void VerticalAlignment_PlacesTheBlockInTheRect_YUp(TextAlignV align, float baseline)
    {
        var layout = TextLayout.Create("x", Box(100f, 100f) with { AlignV = align }, Mono);
        Assert.Equal(baseline, layout.Glyphs[0].Baseline, 3);
        Assert.Equal(baseline - 2f, layout.ContentBounds.Y, 3);
    }

    [Fact]
    public void MixedSizes_ShareOneBaseline_AndTheBiggestSetsTheLine()
    {
        var layout = TextLayout.Create("a<size=200%>B</size>\nc", Box(100f, 100f), Mono);
        var a = layout.Glyphs[0];
        var b = layout.Glyphs[1];
        var c = layout.Glyphs[2];
        // The 200% glyph has size 20 and ascent 16, which sets the first baseline for the small
        // glyph too.
        Assert.Equal(100f - 16f, a.Baseline, 3);
        Assert.Equal(a.Baseline, b.Baseline, 3);
        Assert.Equal(20f, b.Size);
        Assert.Equal(5f, b.X, 3);
        // Next baseline: big line's descent (4) + small line's ascent (8).
        Assert.Equal(a.Baseline - 12f, c.Baseline, 3);
    }

    [Fact]
    public void Sprite_IsALineTallSquareOnTheLine()
    {
        // The sprite's side is the line height at size 10. It stands on the line's bottom edge, 2
        // under the baseline, and pushes the first character to x 10.
        var layout = TextLayout.Create("<sprite=3>ab", Box(100f, 100f), Mono);
        var s = Assert.Single(layout.Sprites.ToArray());
        Assert.Equal(3, s.Index);
        Assert.Equal(0f, s.X);
        Assert.Equal(10f, s.Side);
        Assert.Equal(layout.Glyphs[0].Baseline - 2f, s.Y, 3);
        Assert.Equal(10f, layout.Glyphs[0].X, 3);
        Assert.Equal(new Vector2(20f, 10f), TextMeasure.PreferredSize("<sprite=1>ab", 10f, Mono));
    }

    [Fact]
    public void TagColours_ReachTheGlyphs_AndUntaggedGlyphsUseTheTextColour()
    {
        var layout = TextLayout.Create("a<color=#ff8800>b</color>c", Box(100f, 100f), Mono);
        Assert.False(layout.Glyphs[0].HasColor);
        Assert.True(layout.Glyphs[1].HasColor);
        Assert.Equal("#FF8800FF", layout.Glyphs[1].Color.ToHex());
        Assert.False(layout.Glyphs[2].HasColor);
    }

    [Fact]
    public void LineSpacing_ScalesTheDistanceBetweenBaselines()
    {
        var layout = TextLayout.Create("a\nb", Box(100f, 100f) with { LineSpacing = 1.5f }, Mono);
        // The line height of 10 times 1.5. The factor acts only between lines, so the content is
        // 10 + 15 = 25 tall, not 30.
        Assert.Equal(15f, layout.Lines[0].Baseline - layout.Lines[1].Baseline, 3);
        Assert.Equal(25f, layout.ContentSize.Y, 3);
    }

    [Fact]
    public void Truncate_KeepsOnlyLinesThatFitEntirely()
    {
        // Two lines take 20 of the 25 and a third would need 30, so it is dropped whole. Fits
        // stays false because text is missing, even though the lines kept do fit.
        var settings = Box(100f, 25f) with { Overflow = TextOverflow.Truncate };
        var layout = TextLayout.Create("a\nb\nc", settings, Mono);
        Assert.Equal(new[] { "a", "b" }, AllLines(layout));
        Assert.False(layout.Fits);

        var overflow = TextLayout.Create("a\nb\nc", settings with { Overflow = TextOverflow.Overflow }, Mono);
        Assert.Equal(3, overflow.Lines.Length);
        Assert.Equal(30f, overflow.ContentSize.Y, 3);
    }

    [Theory]
    // One unwrapped line of 10 characters: 5 px per character at size 10, so size <= 20 fits 100 px.
    [InlineData("abcdefghij", 100f, 50f, false, 5f, 40f, 20f)]
    // Two words wrap: one line (4.5 s <= 50) up to 11, two lines (2 s <= 30) up to 15, never a split word.
    [InlineData("aaaa aaaa", 50f, 30f, true, 1f, 100f, 15f)]
    // Nothing fits above the minimum: the minimum is used.
    [InlineData("abcdefghij", 10f, 50f, false, 8f, 40f, 8f)]
    // Short text: the maximum caps it.
    [InlineData("a", 500f, 500f, false, 5f, 40f, 40f)]
    // Fractional bounds round inward to whole sizes.
    [InlineData("a", 500f, 500f, false, 4.5f, 30.7f, 30f)]
    public void AutoSize_PicksTheLargestWholeSizeThatFits(string text, float width, float height, bool wrap, float min, float max, float expected)
    {
        // FontSize 99 is the expected answer in no row, so a result of 99 would show that the
        // auto-size range was ignored.
        var settings = new TextSettings { Width = width, Height = height, Wrap = wrap, AutoSize = true, MinSize = min, MaxSize = max, FontSize = 99f };
        var layout = TextLayout.Create(text, settings, Mono);
        Assert.Equal(expected, layout.FontSize);
        Assert.Equal(expected, layout.Glyphs[0].Size);
    }

    [Fact]
    public void AutoSize_ScalesRelativeSizeTagsWithTheBaseSize()
    {
        var settings = new TextSettings { Width = 100f, Height = 100f, Wrap = false, AutoSize = true, MinSize = 1f, MaxSize = 100f };
        // "ab" at s plus "cd" at 2s: 3 s <= 100 -> 33; 2 s tall <= 100.
        var layout = TextLayout.Create("ab<size=200%>cd", settings, Mono);
        Assert.Equal(33f, layout.FontSize);
        // Glyph 3 is the d inside the 200% tag, so it has twice the size found.
        Assert.Equal(66f, layout.Glyphs[3].Size);
    }

    /// <summary>
    /// A line feed still starts a new line here. The spaced letters are 13 characters, 65 wide, on
    /// one line. In the last row y is 15 wide at 30 px, next to an x of 5, and sets the height of
    /// 30.
    /// </summary>
    [Theory]
    [InlineData("ab\nabcd", 20f, 20f)]
    [InlineData("", 0f, 0f)]
    [InlineData("a b c d e f g", 65f, 10f)]
    [InlineData("x<size=30>y", 20f, 30f)]
    public void PreferredSize_IsTheUnwrappedContentSize(string text, float width, float height) =>
        Assert.Equal(new Vector2(width, height), TextMeasure.PreferredSize(text, 10f, Mono));

    [Fact]
    public void PreferredSize_WithSettings_WrapsAtTheWidth()
    {
        // The width of 40 breaks the text after "bbb", while the height of 0 does not limit the
        // result.
        var size = TextMeasure.PreferredSize("aaa bbb ccc", Box(40f, 0f), Mono);
        Assert.Equal(new Vector2(35f, 20f), size);
    }

    [Fact]
    public void BoldFace_UsesTheBoldAdvances()
    {
        var metrics = new MonoMetrics { BoldExtra = 0.5f };
        var layout = TextLayout.Create("a<b>b</b>c", Box(100f, 100f), metrics);
        // Bold adds half the size, so b is 10 wide instead of 5 and c starts at 15.
        Assert.Equal(new[] { 0f, 5f, 15f }, new[] { layout.Glyphs[0].X, layout.Glyphs[1].X, layout.Glyphs[2].X });
        Assert.True(layout.Glyphs[1].Bold);
        // Bold in the settings applies without a tag: two characters of 10.
        var allBold = TextLayout.Create("ab", Box(100f, 100f) with { Bold = true }, metrics);
        Assert.Equal(20f, allBold.ContentSize.X, 3);
    }

    [Fact]
    public void ZeroOrNegativeRect_DoesNotWrapOrCrash()
    {
        // A width of 0 means no wrapping, not a break after each character.
        var layout = TextLayout.Create("aaa bbb", Box(0f, 0f), Mono);
        Assert.Single(layout.Lines.ToArray());
        var negative = TextLayout.Create("aaa bbb", Box(-5f, -5f) with { AutoSize = true, MinSize = 6f, MaxSize = 20f }, Mono);
        // No size can fit a negative box, so auto-size ends at its minimum.
        Assert.Equal(6f, negative.FontSize);
    }
}

/// <summary>
/// These tests are in a class of their own so that only they, and not all the layout tests, have to
/// join the collection for allocation measurements.
/// </summary>
[Collection(AllocationCollection.Name)]
public class TextLayoutCacheTests
{
    [Fact]
    public void Cache_LaysOutAgainOnlyWhenTextSettingsOrMetricsChange()
    {
        var metrics = new MonoMetrics();
        var cache = new TextLayoutCache();
        var settings = new TextSettings { FontSize = 10f, Width = 100f, Height = 50f };

        var first = cache.Get("score 90", settings, metrics);
        cache.Get("score 90", settings, metrics);
        cache.Get(new string("score 90".AsSpan()), settings, metrics);
        // Three calls but one layout: the last passes an equal string in another object, so the
        // cache compares the characters.
        Assert.Equal(1, cache.LayoutCount);

        // The cache fills the same TextLayout again for a new text, so a caller that keeps the
        // result of an earlier Get sees it change.
        Assert.Same(first, cache.Get("score 91", settings, metrics));
        Assert.Equal(2, cache.LayoutCount);

        cache.Get("score 91", settings with { Width = 80f }, metrics);
        Assert.Equal(3, cache.LayoutCount);

        // Text and settings stay as they were; the new Version alone makes the kept layout stale.
        metrics.Version++;
        cache.Get("score 91", settings with { Width = 80f }, metrics);
        Assert.Equal(4, cache.LayoutCount);

        cache.Invalidate();
        cache.Get("score 91", settings with { Width = 80f }, metrics);
        Assert.Equal(5, cache.LayoutCount);
    }

    [Fact]
    public void RelayoutOfATextOfTheSameShape_AllocatesNothing()
    {
        var metrics = new MonoMetrics();
        var cache = new TextLayoutCache();
        var settings = new TextSettings { FontSize = 10f, Width = 60f, Height = 50f, AutoSize = true, MinSize = 4f, MaxSize = 30f };
        string[] texts = new string[3];
        for (int k = 0; k < texts.Length; k++)
            texts[k] = $"<sprite={k}><color=#FFEB04FF><size=130%>Name{k} <size=80%>★+{k}0\nsecond line";
        // Two layouts before the measurement let the storage grow. The texts are built earlier
        // still, because building a string allocates.
        cache.Get(texts[0], settings, metrics);
        cache.Get(texts[1], settings, metrics);

        var before = AllocationMeter.Start();
        cache.Get(texts[2], settings, metrics);
        cache.Get(texts[0], settings, metrics);
        long after = before.Stop();

        Assert.Equal(0, after);
        // Each call had another text than the one before it, so all four made a layout and the
        // zero above covers real work.
        Assert.Equal(4, cache.LayoutCount);
    }
}
