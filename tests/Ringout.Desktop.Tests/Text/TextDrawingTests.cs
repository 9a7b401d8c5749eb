/*
 * Draws rich text through GameFont, TextLayout and TextRenderer into an off-screen target and
 * checks the resulting pixels. Each test enters the fixture's shared window through WithWindow,
 * then hands a drawing action to Render or RenderImage. Both go through Capture, which draws,
 * saves a PNG and reads the picture back. Render yields counts of changed, orange, dark and white
 * pixels, while RenderImage yields packed pixels so that two pictures can be compared. The
 * thresholds are floors, not exact counts, since glyph shapes depend on the fonts installed.
 */
using System.Numerics;
using Raylib_cs;
using Ringout.Desktop.Text;
using Ringout.Desktop.Window;
using Ringout.Engine.UI.Text;
using Xunit.Abstractions;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Tests.Text;

[Collection("Raylib window")]
public class TextDrawingTests
{
    /// <summary>
    /// The render target, the layouts and the pixel arrays all take their size from these two, 540
    /// x 300 or 162000 pixels, so the pixel floors in the tests depend on them.
    /// </summary>
    private const int Width = 540;
    private const int Height = 300;
    /// <summary>
    /// This blue falls in none of the orange, dark or white ranges of CountPixels, so an empty
    /// picture scores zero in all four counts. Check those ranges before changing it.
    /// </summary>
    private static readonly Color Background = new(70, 150, 220, 255);

    private readonly ITestOutputHelper output;

    private readonly WindowFixture fixture;

    public TextDrawingTests(ITestOutputHelper output, WindowFixture fixture)
    {
        this.output = output;
        this.fixture = fixture;
    }

    /// <summary>
    /// Lets other window tests skip themselves on a machine without a display.
    /// </summary>
    internal static bool DisplayAvailable => WindowFixture.DisplayAvailable;

    [SkippableFact]
    public void RichTextLines_DrawOutlinedColouredTextAndIcons()
    {
        WithWindow(() =>
        {
            // These hold graphics resources, so they are created and disposed inside the window
            // callback. Disposal runs in reverse order: the icons and the renderer go before the
            // font that the renderer draws from.
            using var font = GameFont.LoadSystem();
            using var renderer = new TextRenderer(font);
            using var icons = Ringout.Desktop.UI.RankIcons.Create();
            renderer.Sprites = icons;

            // The times are only written to the output, never asserted. They span the whole of
            // Render, including the PNG export and the read-back, and the second run overwrites
            // the first picture.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var (changed, orange, dark, white) = Render("ringout-text-check.png", () => DrawSampleLines(renderer, font));
            output.WriteLine($"first draw with atlas builds: {clock.ElapsedMilliseconds} ms");
            clock.Restart();
            Render("ringout-text-check.png", () => DrawSampleLines(renderer, font));
            output.WriteLine($"second draw: {clock.ElapsedMilliseconds} ms");

            // Text was drawn, in the tag colour, with a dark outline and white fill.
            Assert.True(changed > 5000, $"only {changed} pixels differ from the background");
            Assert.True(orange > 150, $"only {orange} orange pixels");
            Assert.True(dark > 1000, $"only {dark} outline pixels");
            Assert.True(white > 1000, $"only {white} white pixels");

            // Large sizes come from the biggest atlas and stay sharp.
            var (bigChanged, _, _, _) = Render("ringout-text-check-large.png", () =>
            {
                var layout = TextLayout.Create("<color=#FFEB04FF>1</color><size=60%>st</size> WIN", new TextSettings
                {
                    FontSize = 120f,
                    Width = Width,
                    Height = Height,
                    AlignH = TextAlignH.Center,
                    AlignV = TextAlignV.Middle,
                    Bold = true,
                }, font);
                renderer.Draw(layout, 0, 0, TextDrawStyle.Outlined(120f));
            });
            Assert.True(bigChanged > 20000, $"only {bigChanged} pixels differ from the background");
        });
    }

    [SkippableFact]
    public void WithoutFontFiles_TextFallsBackToTheBuiltInFont()
    {
        WithWindow(() =>
        {
            // With no file for any face, HasFontFile is false even on a machine that has fonts,
            // which forces the built-in path.
            using var font = new GameFont(new FontFiles(null, null, null));
            Assert.False(font.HasFontFile);
            using var renderer = new TextRenderer(font);
            var (changed, orange, _, _) = Render("ringout-text-check-builtin.png", () =>
            {
                var layout = TextLayout.Create("Built-in <color=#ff8800>font</color> still draws", new TextSettings
                {
                    FontSize = 30f,
                    Width = Width - 20,
                    Height = 100f,
                    AlignV = TextAlignV.Middle,
                }, font);
                renderer.Draw(layout, 10, 10, TextDrawStyle.Outlined(30f));
            });
            Assert.True(changed > 1500, $"only {changed} pixels differ from the background");
            Assert.True(orange > 50, $"only {orange} orange pixels");
        });
    }

    [SkippableFact]
    public void EmojiAndSymbolsInAName_AreDrawnFromASymbolFace_NotAsReplacementBoxes()
    {
        WithWindow(() =>
        {
            // LoadSystem depends on the machine, so missing fonts skip the test instead of failing
            // it.
            using var font = GameFont.LoadSystem();
            Skip.IfNot(font.HasFontFile, "no system font installed");
            Skip.IfNot(font.HasSymbols, "no symbol font installed (.ci/run installs one)");
            using var renderer = new TextRenderer(font);
            // Four code points but six UTF-16 units, as the first two are surrogate pairs. The
            // glyph checks therefore work by code point, not by char.
            const string name = "\U0001F98A\U0001F438\u265E\u2603";
            // Four replacement characters, one for each character of the name, drawn with the same
            // settings and origin so the two pictures can be compared pixel by pixel.
            const string boxes = "\uFFFD\uFFFD\uFFFD\uFFFD";

            // Every character resolves to a glyph of its own, not to the replacement.
            foreach (var cp in new[] { 0x1F98A, 0x1F438, 0x265E, 0x2603 })
                Assert.Equal(cp, font.Resolve(cp, isBold: false).Codepoint);
            var layout = TextLayout.Create(name, new TextSettings { FontSize = 60f, Width = Width, Height = Height, AlignV = TextAlignV.Middle }, font);
            var boxLayout = TextLayout.Create(boxes, new TextSettings { FontSize = 60f, Width = Width, Height = Height, AlignV = TextAlignV.Middle }, font);

            var drawn = RenderImage("ringout-text-symbols.png", () => renderer.Draw(layout, 10, 0, TextDrawStyle.Outlined(60f)));
            var replaced = RenderImage("ringout-text-symbols-boxes.png", () => renderer.Draw(boxLayout, 10, 0, TextDrawStyle.Outlined(60f)));

            Assert.True(CountChanged(drawn) > 2000, "the name drew almost nothing");
            // Each character has ink in its own columns: none was left out of its atlas.
            foreach (var g in layout.Glyphs)
            {
                int ink = 0;
                // Takes the middle 60% of the glyph's advance, shifted by the 10 pixels the layout
                // is drawn at, so a neighbour's outline spilling over the edge adds little. A
                // glyph at X 0 with an advance of 60 is checked in columns 22 to 57.
                int from = 10 + (int)(g.X + 0.2f * g.Advance), to = 10 + (int)(g.X + 0.8f * g.Advance);
                for (int y = 0; y < Height; y++)
                    for (int x = from; x < to; x++)
                        if (drawn[y * Width + x] != BackgroundPixel) ink++;
                Assert.True(ink > 200, $"U+{g.Codepoint:X} drew {ink} pixels");
            }
            // The name's glyphs are not the replacement glyph drawn four times.
            int differing = 0;
            // If the name had fallen back to the replacement glyph, the two pictures would nearly
            // match and this count would stay close to zero.
            for (int i = 0; i < drawn.Length; i++)
                if (drawn[i] != replaced[i]) differing++;
            Assert.True(differing > 2000, $"only {differing} pixels differ from four replacement boxes");
        });
    }

    private uint[] RenderImage(string fileName, Action draw) => Capture(fileName, draw, image =>
    {
        var pixels = new uint[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // Row by row from the top, packed as RGBA: the background becomes 0x4696DCFF.
                // BackgroundPixel must use the same packing, or untouched pixels would count as
                // ink.
                pixels[y * Width + x] = (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
            }
        return pixels;
    });

    /// <summary>Draws into an off-screen target, saves it under the temp folder and reads the picture with <paramref name="read"/>.</summary>
    private T Capture<T>(string fileName, Action draw, Func<Image, T> read)
    {
        var target = Raylib.LoadRenderTexture(Width, Height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Background);
        draw();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // A render texture is stored bottom row first, so the flip comes before both the export
        // and the read; without it, row 0 would be the bottom of the picture.
        Raylib.ImageFlipVertical(ref image);
        string path = Path.Combine(Path.GetTempPath(), fileName);
        Raylib.ExportImage(image, path);
        output.WriteLine("screenshot: " + path);
        // The read has to take what it needs out of the image here, because the pixel memory is
        // released on the next line.
        var result = read(image);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return result;
    }

    private static uint BackgroundPixel => (uint)(Background.R << 24 | Background.G << 16 | Background.B << 8 | Background.A);

    /// <summary>
    /// Counts any difference at all, even a faint antialiased edge, unlike CountPixels, which
    /// ignores small ones.
    /// </summary>
    private static int CountChanged(uint[] pixels)
    {
        int n = 0;
        foreach (var p in pixels)
            if (p != BackgroundPixel) n++;
        return n;
    }

    // Everything here draws into its own render texture, so the shared window will do.
    private void WithWindow(Action body) => fixture.Shared((_, _) => body());

    /// <summary>Draws into an off-screen target, saves it under the temp folder and counts telling pixels.</summary>
    private (int Changed, int Orange, int Dark, int White) Render(string fileName, Action draw) => Capture(fileName, draw, CountPixels);

    internal static void DrawSampleLines(TextRenderer renderer, GameFont font)
    {
        // One layout is reused for every line, so each Update must be drawn before the next one
        // replaces its content.
        var layout = new TextLayout();
        void Line(string text, float size, float y, TextAlignH align = TextAlignH.Left, float height = 48f, TextDrawStyle? style = null, bool bold = true)
        {
            layout.Update(text, new TextSettings { FontSize = size, Width = Width - 24, Height = height, AlignH = align, AlignV = TextAlignV.Middle, Bold = bold }, font);
            renderer.Draw(layout, 12, y, style ?? TextDrawStyle.Outlined(size));
        }

        Line("<b>Ringout</b> <color=#ff8800>orange</color> <size=150%>big</size> <sprite=3> rank", 30f, 4f, height: 56f);
        // The tag-like text passes through Escape before it joins the markup, while the colour and
        // size tags around it are deliberately left open.
        Line("1<size=80%>st     <sprite=12><color=#FFEB04FF><size=130%>" + RichText.Escape("<size=900%>Me"), 26f, 62f);
        Line("<color=#FFEB04FF><size=130%>★+150</size></color>  <sprite=27> <sprite=31>  <i>italic</i>", 26f, 112f);
        // The Japanese sample is added only if the font has those glyphs; the rest of the line is
        // drawn either way.
        string japanese = font.HasJapanese ? "日本語 ★→×• " : "";
        Line(japanese + "<color=#ff0000>KILL!<color=#ffffff> <size=130%><color=yellow>3<size=100%>HIT COMBO!", 22f, 162f, TextAlignH.Center);
        Line("A wrapped paragraph in a regular face, centred, to check small sizes stay crisp and words wrap at the rect.",
            15f, 206f, TextAlignH.Center, 44f, new TextDrawStyle { Color = EColor.White, OutlineWidth = 1.2f }, bold: false);

        layout.Update("<color=#7CFC00>rotated tag", new TextSettings { FontSize = 20f, Width = 160f, Height = 30f, AlignH = TextAlignH.Center, AlignV = TextAlignV.Middle, Bold = true }, font);
        // Applied left to right: the centre of the 160 x 30 box, (80, 15), moves to the origin,
        // the box turns by a quarter radian, and the centre lands at (450, 140). Without the first
        // shift it would swing around its corner.
        var pivot = Matrix3x2.CreateTranslation(-80f, -15f) * Matrix3x2.CreateRotation(-0.25f) * Matrix3x2.CreateTranslation(450f, 140f);
        renderer.Draw(layout, pivot * TextRenderer.EngineToScreen(Height), TextDrawStyle.Outlined(20f) with
        {
            Gradient = TextGradient.Vertical(EColor.White, new EColor(0.6f, 0.8f, 1f)),
        });
        Line("<size=70%>status: 32 rank icons, fallback ok", 18f, 252f, TextAlignH.Right, 40f, TextDrawStyle.Outlined(18f) with { Alpha = 0.8f });
    }

    private static (int Changed, int Orange, int Dark, int White) CountPixels(Image image)
    {
        int changed = 0, orange = 0, dark = 0, white = 0;
        for (int i = 0; i < image.Width * image.Height; i++)
        {
            // Turns the running index into a column and a row: in a picture 540 wide, index 545 is
            // column 5 of row 1.
            var c = Raylib.GetImageColor(image, i % image.Width, i / image.Width);
            int diff = Math.Abs(c.R - Background.R) + Math.Abs(c.G - Background.G) + Math.Abs(c.B - Background.B);
            // The summed channel distance must pass 60, so faint blends with the background do not
            // count. The tag colour #ff8800 is 185 + 14 + 220 = 419 away and also counts as
            // orange, while the yellow #FFEB04 has too much green for that.
            if (diff > 60) changed++;
            if (c.R > 220 && c.G is > 100 and < 170 && c.B < 60) orange++;
            if (c.R < 50 && c.G < 50 && c.B < 60) dark++;
            if (c.R > 235 && c.G > 235 && c.B > 235) white++;
        }
        return (changed, orange, dark, white);
    }
}
