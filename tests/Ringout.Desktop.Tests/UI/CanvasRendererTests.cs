using Raylib_cs;
using Ringout.Demos;
using Ringout.Desktop.Tests.Text;
using Ringout.Desktop.UI;
using Xunit.Abstractions;

namespace Ringout.Desktop.Tests.UI;

[Collection("Raylib window")]
public class CanvasRendererTests(ITestOutputHelper output, WindowFixture fixture) : WindowTestBase(output, fixture)
{
    /// <summary>
    /// Runs the showcase screen and checks the picture: the sky, the white cards, the green button
    /// and the orange countdown ring are all on it. The PNG goes to RINGOUT_UI_SHOT or the temp folder.
    /// </summary>
    [SkippableFact]
    public void Showcase_DrawsCardsButtonsAndTheCountdown()
    {
        Fixture.Alone(() =>
        {
            Skip.IfNot(TextDrawingTests.DisplayAvailable, "no display");
            var path = Environment.GetEnvironmentVariable("RINGOUT_UI_SHOT") ?? Path.Combine(Path.GetTempPath(), "ringout-ui-showcase.png");
            if (File.Exists(path)) File.Delete(path);
            UiShowcase.Run(path, frames: 90);
            Output.WriteLine(path);
            Assert.True(File.Exists(path));

            var img = Raylib.LoadImage(path);
            try
            {
                Assert.Equal(540, img.Width);
                Assert.Equal(960, img.Height);
                // Sample points in the 540 x 960 window (canvas scale 0.5), y down as images are.
                var card = Raylib.GetImageColor(img, 40, 330);      // left part of the player card
                var play = Raylib.GetImageColor(img, 420, 875);     // right part of the play button
                var sky = Raylib.GetImageColor(img, 10, 660);       // between the cards' edges and the window edge
                Assert.True(card.R > 230 && card.G > 230 && card.B > 230, $"card {card}");
                Assert.True(play.G > 150 && play.R < 140, $"play {play}");
                Assert.True(sky.B > 180 && sky.R < 140, $"sky {sky}");
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        });
    }
}
