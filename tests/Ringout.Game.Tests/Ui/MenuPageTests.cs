/*
 * Covers the pages reached from the title menu: back-key order, the status figures, the filter on
 * web addresses and the review prompt. Page tests press buttons or Escape on a ScreensFixture,
 * then run long enough for the page change to finish before asserting. Web addresses end in a
 * RecordingOpener, which lets the tests see what would have been opened.
 */
using Ringout.Engine.Input;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Services;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.Ui;

public class MenuPageTests
{
    /// <summary>
    /// Answers true to whatever it is given and launches nothing, so a false from WebPage.Open must
    /// come from WebPage itself.
    /// </summary>
    private sealed class RecordingOpener : IWebPageOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(string url) { Opened.Add(url); return true; }
    }

    private static void PressBack(ScreensFixture f) => f.Rig.Tap(Key.Escape);

    [Fact]
    public void Escape_ClosesStatusThenMenu_ThenQuitsFromTheBareTitle()
    {
        using var f = new ScreensFixture(cpus: 0);
        var title = f.Ui.titleHandler!;
        var menu = (MenuHandler)title.menu!;
        f.Run(0.1f);
        title.buttonMenu!.Press();
        // The menu gets 0.6 s to settle before its status button is pressed; each later back press
        // that closes a page is given the same time.
        f.Run(0.6f);
        menu.buttonStatus!.Press();
        Assert.True(menu.status!.IsDisplay);
        Assert.False(menu.IsDisplay);

        // Status was opened from the menu, so the first back press must return there; only the
        // third, with both pages gone, may request a quit.
        PressBack(f);
        f.Run(0.6f);
        Assert.False(menu.status.IsDisplay);
        Assert.True(menu.IsDisplay);
        PressBack(f);
        f.Run(0.6f);
        Assert.False(menu.IsDisplay);
        Assert.True(title.IsShowing);
        Assert.False(f.Scene.QuitRequested);
        PressBack(f);
        Assert.True(f.Scene.QuitRequested);
    }

    [Fact]
    public void Status_ShowsTheLifetimeFigures_CappedAtEightNines()
    {
        using var f = new ScreensFixture(cpus: 0);
        var status = ((MenuHandler)f.Ui.titleHandler!.menu!).status!;
        for (int i = 0; i < 3; i++) f.Store.AddKills();
        f.Store.AddWins();
        // int.MaxValue is 2147483647, far over the eight digits the page can show, so its line
        // must read 99999999.
        f.Store.AddHitCombos(int.MaxValue);
        // The page is initialised and shown after the store has changed, so the lines are read
        // with the new totals in place.
        status.Initialize();
        status.SetShow();

        Assert.Equal(16, status.lines.Count);
        Assert.Equal("3", status.lines[9].Text);
        Assert.Equal("1", status.lines[6].Text);
        Assert.Equal("99999999", status.lines[10].Text);
        Assert.Equal("Knock-outs", status.heads[9].Text);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/p?a=1&b=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void WebPages_OpenOnlyHttpAndHttpsAddresses(string url, bool opened)
    {
        var recorder = new RecordingOpener();
        Assert.Equal(opened, new WebPage(recorder).Open(url));
        // A refused address must not reach the opener at all, and an accepted one must arrive
        // unchanged, query string included.
        Assert.Equal(opened ? [url] : [], recorder.Opened);
    }

    /// <summary>
    /// "Rate" and "No" both mark the review as done, but only "Rate" opens the store. "Later"
    /// leaves it undone and raises the cancel count to 1.
    /// </summary>
    [Theory]
    [InlineData("Rate", 1, 0, true)]
    [InlineData("Later", 0, 1, false)]
    [InlineData("No", 1, 0, false)]
    public void ReviewPrompt_WaitsForThePlayer_AndTheAnswerWritesThePacingKeys(string answer, int done, int cancel, bool opensStore)
    {
        var service = new PromptReviewService();
        using var f = new ScreensFixture(cpus: 0, title: new Ringout.Game.Ui.TitleContent { ReviewService = service, Review = new ReviewConfigData { url_android = "https://example.org/store" } });
        var recorder = new RecordingOpener();
        // The recorder has to be installed before an answer is pressed, since "Rate" opens the
        // store address through the scene's web page.
        WebPage.Install(f.Scene, recorder);
        var prompt = (ReviewPromptView)f.Ui.FindView("review")!;
        f.Ui.review!.DirectReview.Service = service;
        f.Ui.ShowReview(true);
        f.Run(1f);
        // Nobody answers for the player: the prompt stays up.
        Assert.True(prompt.IsDisplay);
        Assert.Equal(0, f.Prefs.GetInt(PrefsKey.ReviewAlreadyDone, 0));

        (answer switch { "Rate" => prompt.btnRate, "Later" => prompt.btnLater, _ => prompt.btnNo })!.Press();
        // The prompt is given 0.7 s to close before its display flag is read.
        f.Run(0.7f);
        Assert.False(prompt.IsDisplay);
        Assert.Equal(done, f.Prefs.GetInt(PrefsKey.ReviewAlreadyDone, 0));
        Assert.Equal(cancel, f.Prefs.GetInt(PrefsKey.ReviewCancelCount, 0));
        Assert.Equal(opensStore ? ["https://example.org/store"] : [], recorder.Opened);
    }
}
