/*
 * Takes the path of a real start from the command line: the options are parsed, AppStartup is
 * configured with them, and WindowRunner runs the results screen for forty frames. The run leaves
 * a dump with one JSON object per line, which is read back to check the card's rectangle and one
 * text. The dump and the data directory sit in a temporary directory that is deleted at the end.
 */
using System.Text.Json;
using Ringout.Engine.Core;

namespace Ringout.Desktop.Tests.App;

/// <summary>A screen opened on its own in the window, and the UI dump it leaves at exit.</summary>
[Collection("Raylib window")]
public class OpenScreenWindowTests
{
    private readonly WindowFixture fixture;

    public OpenScreenWindowTests(WindowFixture fixture) => this.fixture = fixture;

    [SkippableFact]
    public void OpeningTheResultsInTheWindow_DumpsThemInWindowPixels()
    {
        fixture.Alone(() =>
        {
            Skip.IfNot(WindowFixture.DisplayAvailable, "no display to open a window on");
            var dir = Directory.CreateTempSubdirectory("ringout-open-window-").FullName;
            var dump = Path.Combine(dir, "ui.jsonl");
            try
            {
                var options = CommandLine.Parse(
                    ["--open", "results", "--ui-dump", dump, "--frames", "40", "--window", "720x1280", "--data-dir", Path.Combine(dir, "data"), "--seed", "1"],
                    out var error);
                Assert.Null(error);
                AppStartup.Configure(options);
                int code;
                try
                {
                    code = WindowRunner.Run(options);
                }
                catch (InvalidOperationException e)
                {
                    // An InvalidOperationException out of Run is taken to mean that no window
                    // could be had and skips the test; any other exception fails it.
                    throw new SkipException("the window could not be opened: " + e.Message);
                }

                Assert.Equal(0, code);
                var lines = File.ReadAllLines(dump).Select(l => JsonDocument.Parse(l).RootElement).ToList();
                var card = Assert.Single(lines, l => l.GetProperty("screen").GetString() == "results" && l.GetProperty("name").GetString() == "Card");
                var rect = card.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray();
                // The card is 980 of the layout's 1080 units wide: two thirds of that at 720 pixels.
                Assert.Equal(980f * 720f / 1080f, rect[2], 1f);
                // The left edge may lie between 0 and the width the card leaves over, about 66.7
                // pixels, so the card fits across the window.
                Assert.InRange(rect[0], 0f, 720f - rect[2]);
                Assert.Contains(lines, l => l.GetProperty("screen").GetString() == "results" && l.GetProperty("text").GetString() == "3<size=80%>rd");
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); }
                catch (IOException) { }
            }
        });
    }
}
