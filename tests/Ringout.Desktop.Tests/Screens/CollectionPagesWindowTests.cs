using Raylib_cs;
using Ringout.Engine.Core;

namespace Ringout.Desktop.Tests.Screens;

/// <summary>The piece page and the new-skin card, each opened in the window as a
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
                     "--window", "540x960", "--fps", "60", "--data-dir", Path.Combine(dir, "data"), "--seed", "1"],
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
                    // A painted picture has many shades; an empty frame or a flat panel has a few.
                    var shades = new HashSet<int>();
                    int x0 = (int)(x * image.Width), y0 = (int)(y * image.Height);
                    int x1 = (int)((x + w) * image.Width), y1 = (int)((y + h) * image.Height);
                    for (int py = y0; py < y1; py += 2)
                        for (int px = x0; px < x1; px += 2)
                        {
                            var c = Raylib.GetImageColor(image, px, py);
                            shades.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                        }
                    Assert.True(shades.Count >= minShades, screen + ": " + shades.Count + " shades where its pictures sit");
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
}
