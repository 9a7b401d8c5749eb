using Raylib_cs;
using Ringout.Engine.Core;

namespace Ringout.Desktop.Tests.Screens;

/// <summary>The piece page, the new-skin card and the skin page, each opened in the window as a
/// player would see it: the pictures painted in code must reach the screen.</summary>
[Collection("Raylib window")]
public class CollectionPagesWindowTests
{
    private readonly WindowFixture fixture;

    public CollectionPagesWindowTests(WindowFixture fixture) => this.fixture = fixture;

    [SkippableTheory]
    // Screen, frames to run, the part of the window (fractions: x, y, w, h) where its pictures sit, and
    // the shades they show there at least (without them: one flat colour, or the dimmed arena's ~110).
    [InlineData("newskin", 75, 0.41f, 0.18f, 0.15f, 0.08f, 60)]
    [InlineData("piece", 120, 0.2f, 0.26f, 0.6f, 0.32f, 150)]
    public void APage_DrawsItsPicturesInTheWindow(string screen, int frames, float x, float y, float w, float h, int minShades)
    {
        Open(screen, frames, "540x960", image =>
        {
            int shades = Shades(image, x, y, w, h);
            Assert.True(shades >= minShades, screen + ": " + shades + " shades where its pictures sit");
        });
    }

    [SkippableFact]
    public void TheSkinPage_OnAWideWindow_ShowsTheSkinsAndDimsFromSideToSide()
    {
        Open("skin", 120, "1920x1080", image =>
        {
            // The carousel's pictures, painted in code, in the middle of the top band.
            int shades = Shades(image, 0.42f, 0.2f, 0.16f, 0.14f);
            Assert.True(shades >= 60, shades + " shades where the skins sit");
            // The dim of the header and footer bands reaches both sides of the window (not only
            // the page's column in the middle): the bright sky and grass there are darkened.
            foreach (var (fx, fy) in new[] { (0.02f, 0.08f), (0.98f, 0.08f), (0.02f, 0.95f), (0.98f, 0.95f) })
            {
                var c = Raylib.GetImageColor(image, (int)(fx * image.Width), (int)(fy * image.Height));
                float luma = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
                Assert.True(luma < 120f, $"undimmed at {fx},{fy}: {c.R},{c.G},{c.B}");
            }
            // The SELECT button shows in the footer: its green face on a line across the middle.
            int green = 0, row = (int)(0.875f * image.Height);
            for (int px = (int)(0.4f * image.Width); px < (int)(0.6f * image.Width); px += 2)
            {
                var c = Raylib.GetImageColor(image, px, row);
                if (c.G > 150 && c.G > c.R + 40 && c.G > c.B + 40) green++;
            }
            Assert.True(green >= 20, $"{green} texels of a green SELECT");
        });
    }

    // Opens one screen in its own window, as `--open` does, and hands its last frame to the check.
    private void Open(string screen, int frames, string size, Action<Image> check)
    {
        fixture.Alone(() =>
        {
            Skip.IfNot(WindowFixture.DisplayAvailable, "no display to open a window on");
            var dir = Directory.CreateTempSubdirectory("ringout-collection-window-").FullName;
            var shot = Path.Combine(dir, screen + ".png");
            try
            {
                // At a steady frame rate, so the pages have finished sliding in when the picture is taken.
                var options = CommandLine.Parse(
                    ["--open", screen, "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--window", size, "--fps", "60", "--data-dir", Path.Combine(dir, "data"), "--seed", "1"],
                    out var error);
                Assert.Null(error);
                AppStartup.Configure(options);
                try
                {
                    Assert.Equal(0, WindowRunner.Run(options));
                }
                catch (InvalidOperationException e)
                {
                    throw new SkipException("the window could not be opened: " + e.Message);
                }

                var image = Raylib.LoadImage(shot);
                try
                {
                    check(image);
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); }
                catch (IOException) { }
            }
        });
    }

    // A painted picture has many shades; an empty frame or a flat panel has a few.
    private static int Shades(Image image, float x, float y, float w, float h)
    {
        var shades = new HashSet<int>();
        int x0 = (int)(x * image.Width), y0 = (int)(y * image.Height);
        int x1 = (int)((x + w) * image.Width), y1 = (int)((y + h) * image.Height);
        for (int py = y0; py < y1; py += 2)
            for (int px = x0; px < x1; px += 2)
            {
                var c = Raylib.GetImageColor(image, px, py);
                shades.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
            }
        return shades.Count;
    }
}
