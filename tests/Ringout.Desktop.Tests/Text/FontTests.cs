/*
 * Checks how font files are found, parsed and used to measure text, all without opening a window.
 * The located set of system fonts is shared through one lazy field. Tests that cannot do without a
 * real face call RequireRegular, which skips them on a machine that has none. The other tests
 * bring their own input, such as bytes in memory, a temporary text file or a FontFiles with three
 * nulls, so they give a result on a bare machine too.
 */
using Ringout.Desktop.Text;
using Ringout.Engine.UI.Text;

namespace Ringout.Desktop.Tests.Text;

public class FontTests
{
    private static readonly Lazy<FontFiles> Files = new(SystemFontLocator.Locate);

    private static string RequireRegular()
    {
        var path = Files.Value.Regular;
        // Skip.If ends the test by throwing, so the return below is reached only with a path. It
        // works only under SkippableFact; a plain Fact would report a failure.
        Skip.If(path is null, "no system font installed");
        return path!;
    }

    [SkippableFact]
    public void TrueTypeInfo_ReadsVerticalMetricsAdvancesAndTheCharacterMap()
    {
        var info = TrueTypeInfo.TryLoad(RequireRegular());
        Assert.NotNull(info);
        Assert.InRange(info!.UnitsPerEm, 256, 4096);
        Assert.True(info.Ascender > 0 && info.Descender < 0);
        Assert.True(info.HasGlyph('A'));
        Assert.True(info.HasGlyph('é'));
        Assert.False(info.HasGlyph(0xE000)); // private use: no system font maps it
        Assert.True(info.AdvanceUnits('W') > info.AdvanceUnits('i'));
        Assert.Equal(info.AdvanceUnits(' '), info.AdvanceUnits(' ')); // cached lookups agree
    }

    [Fact]
    public void TrueTypeInfo_RefusesWhatIsNotASingleFont()
    {
        Assert.Null(TrueTypeInfo.TryParse(Array.Empty<byte>()));
        Assert.Null(TrueTypeInfo.TryParse("not a font at all, just text"u8.ToArray()));
        // A collection header: raylib's rasteriser cannot pick a face from it.
        Assert.Null(TrueTypeInfo.TryParse("ttcf\0\u0001\0\0\0\0\0\u0001\0\0\0\u000c"u8.ToArray()));
    }

    [SkippableFact]
    public void TrueTypeInfo_RefusesATruncatedFont()
    {
        var bytes = File.ReadAllBytes(RequireRegular());
        // 200 bytes hold the 12-byte header and at most 11 whole table records of 16 bytes, so the
        // tables they point to lie beyond the end.
        Assert.Null(TrueTypeInfo.TryParse(bytes.AsSpan(0, 200).ToArray()));
    }

    [Fact]
    public void Locator_AcceptsOnlyExistingSingleFontFiles()
    {
        // The process id keeps two test runs on one machine from writing and deleting the same
        // file.
        string text = Path.Combine(Path.GetTempPath(), $"ringout-not-a-font-{Environment.ProcessId}.ttf");
        File.WriteAllText(text, "hello");
        try
        {
            Assert.False(SystemFontLocator.IsUsable(text, 'A'));
        }
        finally
        {
            File.Delete(text);
        }
        Assert.False(SystemFontLocator.IsUsable(null, 'A'));
        Assert.False(SystemFontLocator.IsUsable("/nonexistent/font.ttf", 'A'));
        // No skip here, because the refusals above hold on a machine without fonts too.
        if (Files.Value.Regular is { } regular)
        {
            Assert.True(SystemFontLocator.IsUsable(regular, 'A'));
            // The same file passes for 'A', so this refusal is about the character asked for and
            // not about the file.
            Assert.False(SystemFontLocator.IsUsable(regular, '\u3042'));
        }
    }

    [SkippableFact]
    public void GameFont_MeasuresWithoutAWindow()
    {
        RequireRegular();
        using var font = new GameFont(Files.Value);
        Assert.True(font.HasFontFile);
        Assert.True(font.Advance('W', 20f, false) > font.Advance('i', 20f, false));
        Assert.Equal(2f * font.Advance('W', 10f, false), font.Advance('W', 20f, false), 3);
        Assert.InRange(font.Ascent(100f), 70f, 100f);
        Assert.True(font.LineHeight(100f) > font.Ascent(100f));
        if (font.HasBoldFace)
            Assert.True(font.Advance('a', 20f, true) > font.Advance('a', 20f, false));

        // A character no face has is measured as the replacement that will be drawn.
        Assert.Equal(font.Advance(0xFFFD, 20f, false), font.Advance(0xE000, 20f, false));

        var layout = TextLayout.Create("Wi", new TextSettings { FontSize = 20f, Wrap = false }, font);
        // The second glyph starts exactly one advance of 'W' from the left edge, so layout and
        // font must agree on widths.
        Assert.Equal(font.Advance('W', 20f, false), layout.Glyphs[1].X, 3);
    }

    [SkippableFact]
    public void GameFont_MeasuresJapaneseWithTheFallbackFace()
    {
        RequireRegular();
        using var font = new GameFont(Files.Value);
        Skip.IfNot(font.HasJapanese, "no Japanese font installed");
        // Kana are full width: one em.
        Assert.Equal(20f, font.Advance('\u3042', 20f, false), 1);
        Assert.Equal(20f, font.Advance('\u65E5', 20f, true), 1);
    }

    [Fact]
    public void GameFont_WithoutFontFiles_StillMeasuresText()
    {
        using var font = new GameFont(new FontFiles(null, null, null));
        Assert.False(font.HasFontFile);
        Assert.True(font.Advance('A', 20f, false) > 0f);
        Assert.True(font.LineHeight(20f) > 0f);
        var layout = TextLayout.Create("abc def", new TextSettings { FontSize = 20f, Width = 1000f, Height = 100f }, font);
        // Seven characters give six glyphs, because the space only moves the pen.
        Assert.Equal(6, layout.Glyphs.Length);
    }
}
