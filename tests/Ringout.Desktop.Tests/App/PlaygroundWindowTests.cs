/*
 * Builds the Playground scene, attaches it to a DesktopHost with a hidden window, and lets the
 * host run thirty frames and save a screenshot. The image is then loaded back and judged only by
 * how many different colours a coarse grid of samples finds, so the test tells a drawn scene from
 * a blank one without fixing its exact look.
 */
using Ringout.Demos;
using Ringout.Desktop.Hosting;
using Ringout.Desktop.Window;
using Ringout.Engine;
using Ringout.Engine.Core;

namespace Ringout.Desktop.Tests.App;

/// <summary>The app's opening scene drawn in a hidden window (skipped without a display).</summary>
[Collection("Raylib window")]
public class PlaygroundWindowTests
{
    private readonly WindowFixture fixture;

    public PlaygroundWindowTests(WindowFixture fixture) => this.fixture = fixture;

    private static bool DisplayAvailable => DisplayConnection.Hold();

    [SkippableFact]
    public void Playground_DrawsAColourfulFrameWithItsCanvas()
    {
        fixture.Alone(() =>
        {
            Skip.IfNot(DisplayAvailable, "no display to open a window on");
            DesktopHost host;
            try
            {
                host = new DesktopHost(new WindowOptions { Width = 540, Height = 960, Hidden = true, Uncapped = true, Resizable = false });
            }
            catch (InvalidOperationException e)
            {
                throw new SkipException("the window could not be opened: " + e.Message);
            }
            using (host)
            {
                var scene = new Scene("Playground", new GameRandom(1));
                var built = Playground.Build(scene);
                Playground.AttachToWindow(built, host);
                // The process id keeps test runs going on at the same time from writing to one
                // another's file.
                var shot = Path.Combine(Path.GetTempPath(), $"ringout-playground-{Environment.ProcessId}.png");
                host.Run(scene, maxFrames: 30, screenshot: shot);

                Assert.True(File.Exists(shot));
                var image = Raylib_cs.Raylib.LoadImage(shot);
                try
                {
                    // Sample a grid: sky, tiles, characters and the canvas give many distinct colours.
                    var colours = new HashSet<int>();
                    // For a 540 by 960 image the steps give 26 rows of 19 samples, 494 in all.
                    for (int y = 10; y < image.Height; y += 37)
                        for (int x = 10; x < image.Width; x += 29)
                        {
                            var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                            // Keeps the top five bits of each channel, so shades that differ only
                            // slightly usually count as one colour: (255, 128, 8) becomes 31, 16,
                            // 1 and packs to 32257.
                            colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                        }
                    Assert.True(colours.Count > 40, $"only {colours.Count} colours in the frame");
                }
                finally
                {
                    Raylib_cs.Raylib.UnloadImage(image);
                    File.Delete(shot);
                }
            }
        });
    }
}
