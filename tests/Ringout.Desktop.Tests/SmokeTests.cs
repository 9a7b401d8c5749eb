/*
 * Starts the game the way its command line does, for one frame with a fixed seed, and judges the
 * run by its exit code, its error lines and the screenshot it leaves. The data folder and the
 * picture share a temporary directory, which is removed at the end whether or not the asserts
 * hold.
 */
using Raylib_cs;
using Ringout.Engine.Core;

namespace Ringout.Desktop.Tests;

/// <summary>The game as a player starts it: one frame in its own window, from the real start-up.</summary>
[Collection("Raylib window")]
public class SmokeTests
{
    private readonly WindowFixture fixture;

    public SmokeTests(WindowFixture fixture) => this.fixture = fixture;

    [SkippableFact]
    public void TheGame_OpensItsWindowAndDrawsAFirstFrame_WithoutAnErrorLine()
    {
        fixture.Alone(() =>
        {
            var folder = Directory.CreateTempSubdirectory("ringout-smoke-").FullName;
            var shot = Path.Combine(folder, "first-frame.png");
            var errors = new List<string>();
            try
            {
                var options = CommandLine.Parse(["--data-dir", Path.Combine(folder, "data"), "--seed", "1", "--frames", "1", "--screenshot", shot], out var error);
                Assert.Null(error);
                int code;
                // Capture covers Configure as well as Run, so an error logged during set-up fails
                // the test too. The lock guards the list should lines arrive from more than one
                // thread.
                using (Log.Capture((level, line) => { if (level == LogLevel.Error) lock (errors) errors.Add(line); }))
                {
                    AppStartup.Configure(options);
                    code = WindowRunner.Run(options);
                }

                Assert.Equal(0, code);
                Assert.Empty(errors);
                Assert.True(File.Exists(shot), "no picture of the first frame");
                var image = Raylib.LoadImage(shot);
                try
                {
                    var colours = new HashSet<int>();
                    // Samples a sparse grid, every 17th column and 23rd row, and packs each colour
                    // without its alpha. A frame of one flat colour gives a count of 1, and at
                    // least 21 are needed.
                    for (int y = 5; y < image.Height; y += 23)
                        for (int x = 5; x < image.Width; x += 17)
                        {
                            var c = Raylib.GetImageColor(image, x, y);
                            colours.Add(c.R << 16 | c.G << 8 | c.B);
                        }
                    Assert.True(colours.Count > 20, $"the first frame shows only {colours.Count} colours");
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }
            finally
            {
                try { Directory.Delete(folder, recursive: true); }
                catch (IOException) { }
            }
        });
    }
}
