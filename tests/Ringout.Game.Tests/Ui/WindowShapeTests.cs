using System.Numerics;
using Ringout.Engine;
using Ringout.Game.Scenes;
using Ringout.Game.Tests.Services;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.Ui;

/// <summary>Every screen at the window shapes a desktop player meets: phone-shaped, landscape,
/// 4:3 and ultra-wide; the test classes below split them so they run side by side.</summary>
public abstract class WindowShapes
{
    public static readonly (int W, int H)[] Shapes = [(540, 960), (720, 1280), (1280, 720), (1920, 1080), (2560, 1080), (1024, 768)];

    // Every screen at the shapes from first to first + count: the shapes are split between test
    // classes so that they run side by side.
    public static TheoryData<string, int, int> EveryScreenAt(int first, int count)
    {
        var data = new TheoryData<string, int, int>();
        foreach (var e in ScreenCatalog.All)
            for (int i = first; i < first + count; i++) data.Add(e.Name, Shapes[i].W, Shapes[i].H);
        return data;
    }

    protected static List<UiDumpEntry> Open(string screen, int w, int h, int frames = 90, Action<Scene>? then = null, int thenFrames = 30)
    {
        using var sandbox = new GameSceneSandbox(new Vector2(w, h));
        var scene = sandbox.Scene;
        MainGameScene.Build(scene);
        ScreenOpener.Add(scene, screen);
        sandbox.Step(frames);
        if (then != null)
        {
            then(scene);
            sandbox.Step(thenFrames);
        }
        return UiDump.Collect(scene);
    }

    public static TheoryData<int, int> EveryShape()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in Shapes) data.Add(w, h);
        return data;
    }

    protected static Engine.UI.Rect Inflate(Engine.UI.Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    // Space between two rects one above the other; negative when they overlap.
    protected static float VerticalGap(Engine.UI.Rect a, Engine.UI.Rect b) =>
        MathF.Max(a.Y, b.Y) - MathF.Min(a.Y + a.Height, b.Y + b.Height);

    protected static List<string> Check(List<UiDumpEntry> dump, int w, int h)
    {
        var problems = new List<string>();
        var controls = dump.FindAll(e => e.Interactable && e.Rect.Width > 1f && e.Rect.Height > 1f);
        foreach (var e in dump)
        {
            bool matters = e.Interactable || !string.IsNullOrWhiteSpace(e.Text);
            if (!matters || e.Rect.Width <= 1f || e.Rect.Height <= 1f) continue;
            var r = e.Rect;
            if (r.X < -1f || r.Y < -1f || r.X + r.Width > w + 1f || r.Y + r.Height > h + 1f)
                problems.Add($"{e.Path} '{e.Text}' leaves the window: {r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}");
        }
        // The EXP bar and the next-rank banner stay over the top of the screen: a text or control
        // drawn before them (the dump is in drawing order) must not be hidden a quarter deep
        // under them. Screens that dim the window are drawn after them and cover them instead.
        for (int k = 0; k < dump.Count; k++)
        {
            var bar = dump[k];
            if (bar.Screen != "hub" || bar.Name is not ("ExpBase" or "NextRank")) continue;
            for (int i = 0; i < k; i++)
            {
                var e = dump[i];
                if (e.Screen == "hub" || (!e.Interactable && string.IsNullOrWhiteSpace(e.Text)) || e.Rect.Height <= 1f) continue;
                float x = MathF.Min(e.Rect.X + e.Rect.Width, bar.Rect.X + bar.Rect.Width) - MathF.Max(e.Rect.X, bar.Rect.X);
                float y = MathF.Min(e.Rect.Y + e.Rect.Height, bar.Rect.Y + bar.Rect.Height) - MathF.Max(e.Rect.Y, bar.Rect.Y);
                if (x > 1f && y > e.Rect.Height * 0.25f) problems.Add($"{e.Path} '{e.Text}' is hidden under the {bar.Name}");
            }
        }
        // A screen's own text does not run under one of its controls (a label on a control, or
        // a glyph or tag of a few letters laid on one, is part of it).
        foreach (var e in dump)
        {
            if (e.Interactable || e.Text == null || PlainLength(e.Text) < 3 || e.Rect.Height <= 1f) continue;
            foreach (var c in controls)
            {
                if (c.Screen != e.Screen || IsInside(e, c) || IsInside(c, e)) continue;
                float x = MathF.Min(e.Rect.X + e.Rect.Width, c.Rect.X + c.Rect.Width) - MathF.Max(e.Rect.X, c.Rect.X);
                float y = MathF.Min(e.Rect.Y + e.Rect.Height, c.Rect.Y + c.Rect.Height) - MathF.Max(e.Rect.Y, c.Rect.Y);
                if (x > 1f && y > e.Rect.Height * 0.1f) problems.Add($"{e.Path} '{e.Text}' runs under {c.Path}");
            }
        }
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var a = controls[i];
                var b = controls[j];
                if (IsInside(a, b) || IsInside(b, a)) continue; // a part of a control
                if (Overlap(a.Rect, b.Rect) > 1f) problems.Add($"{a.Path} overlaps {b.Path}");
            }
        return problems;
    }

    // Letters a text shows, its tags left out.
    protected static int PlainLength(string text)
    {
        int n = 0;
        bool tag = false;
        foreach (char ch in text)
        {
            if (ch == '<') tag = true;
            else if (ch == '>') tag = false;
            else if (!tag && !char.IsWhiteSpace(ch)) n++;
        }
        return n;
    }

    protected static bool IsInside(UiDumpEntry child, UiDumpEntry parent) => child.Path.StartsWith(parent.Path + "/", StringComparison.Ordinal);

    protected static float Overlap(Engine.UI.Rect a, Engine.UI.Rect b)
    {
        float x = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        float y = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return x > 0f && y > 0f ? MathF.Min(x, y) : 0f;
    }
}

/// <summary>Every screen at the upright and landscape shapes.</summary>
public class WindowShapeTests : WindowShapes
{
    [Theory]
    [MemberData(nameof(EveryScreenAt), 0, 3)]
    public void AScreen_KeepsItsControlsAndTextsInsideTheWindow_WithoutOverlappingControls(string screen, int w, int h)
    {
        var problems = Check(Open(screen, w, h), w, h);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

/// <summary>Every screen at the wide and 4:3 shapes.</summary>
public class WindowShapeWideTests : WindowShapes
{
    [Theory]
    [MemberData(nameof(EveryScreenAt), 3, 3)]
    public void AScreen_KeepsItsControlsAndTextsInsideTheWindow_WithoutOverlappingControls(string screen, int w, int h)
    {
        var problems = Check(Open(screen, w, h), w, h);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

/// <summary>The headings under the next-rank banner and the piece page's strip.</summary>
public class WindowShapeHeadingTests : WindowShapes
{
    [Theory]
    [MemberData(nameof(EveryShape))]
    public void ThePiecePage_ShowsOnlyTheSettledPicture_WithNoNeighbourPeekingIn(int w, int h)
    {
        var frames = Open("piece", w, h).FindAll(e => e.Screen == "piece" && e.Name == "Frame");
        var only = Assert.Single(frames);
        Assert.Contains("/Cell0/", only.Path, StringComparison.Ordinal);
    }

    // Headings that sit right under the EXP bar, where the next-rank banner hangs for a few
    // seconds: each keeps a little space below the banner's lower edge.
    public static TheoryData<string, string, int, int> HeadingsUnderTheBanner()
    {
        (string Screen, string Path)[] headings =
        [
            ("piece", "PiecePage/Layout/Header"),
            ("skin", "SkinPage/Layout/Top/Header"),
            ("results", "Results/Layout/Card/TitlePlate"),
            ("roulette", "Roulette/Layout/BaseExp"),
            ("status", "Status/Layout/Card/Header"),
        ];
        var data = new TheoryData<string, string, int, int>();
        foreach (var (screen, path) in headings)
            foreach (var (w, h) in Shapes) data.Add(screen, path, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(HeadingsUnderTheBanner))]
    public void AHeading_LeavesSpaceUnderTheNextRankBanner(string screen, string path, int w, int h)
    {
        var dump = Open(screen, w, h);
        var banner = dump.Find(e => e.Screen == "hub" && e.Name == "NextRank");
        Assert.NotNull(banner);
        var heading = dump.Find(e => e.Path == path);
        Assert.NotNull(heading);
        // The banner is 640 wide on the canvas: its drawn width gives the window's scale.
        float unit = banner.Rect.Width / 640f;
        float gap = heading.Rect.Y - (banner.Rect.Y + banner.Rect.Height);
        Assert.True(gap >= 12f * unit, $"{path} is {gap / unit:0} canvas units under the banner");
    }
}

/// <summary>Faults found at some shapes and kept mended: round start, results, pause, stage rows,
/// title captions, login, gift and skin tags.</summary>
public class WindowShapeFaultTests : WindowShapes
{
    [Theory]
    [MemberData(nameof(EveryShape))]
    public void ThePausePanel_FitsEveryShape_OverTheRound(int w, int h)
    {
        var dump = Open("hud", w, h, then: s => s.FindObjectOfType<Ringout.Game.Ui.PauseMenu>()!.Pause());
        var panel = dump.FindAll(e => e.Screen == "Pause");
        Assert.Contains(panel, e => e.Interactable && e.Text == null && e.Name == "Resume");
        var problems = Check(panel, w, h);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void ARoundPlayedToItsEnd_ShowsItsResultsWithNoRoundTitleLeftOver_AndClearOfTheExpBar(int w, int h)
    {
        using var round = new App.BotRound(screenSize: new Vector2(w, h));
        var ui = (Ringout.Game.Ui.GameUI)round.Built.Game.gameUI!;
        round.PlayUntil(ui.IsShowResult, 150f);
        Assert.True(ui.IsShowResult(), "the bot's round never reached its results");
        // The bot lets go, so the table settles as a player sees it before choosing.
        round.Bot.Enabled = false;
        round.Play(6f);
        var dump = UiDump.Collect(round.Scene);
        Assert.Contains(dump, e => e.Screen == "results" && e.Name == "TitlePlate");
        Assert.DoesNotContain(dump, e => e.Screen == "hud" && e.Name is "StageNo" or "Victory" or "Ringout" or "Ready" or "Go");
        var problems = Check(dump, w, h);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(EveryShape))]
    public void TheRoundStartHint_KeepsClearOfTheGoalCardTheCountdownWordsAndTheWindowsBottom(int w, int h)
    {
        // Half a second in: the goal card and the drag hint; then READY? and GO! over them.
        foreach (var (frames, word) in new[] { (30, ""), (130, "Ready"), (190, "Go") })
        {
            var dump = Open("hud", w, h, then: s => s.FindObjectOfType<Ringout.Game.Ui.GameUI>()!.ShowTutorial(true), thenFrames: frames);
            var card = Assert.Single(dump, e => e.Screen == "hud" && e.Path.StartsWith("InGame/Tutorials/", StringComparison.Ordinal) && e.Path.Count(c => c == '/') == 2);
            float unit = card.Rect.Width / 860f;
            var parts = new List<UiDumpEntry>();
            foreach (var path in new[] { "InGame/Hints/Track", "InGame/Hints/Finger", "InGame/Hints/Caption" })
            {
                var e = dump.Find(d => d.Path == path);
                Assert.NotNull(e);
                parts.Add(e);
                Assert.True(VerticalGap(e.Rect, card.Rect) >= 16f * unit, $"{path} comes within {VerticalGap(e.Rect, card.Rect) / unit:0} units of the goal card at {frames} frames");
                Assert.True(h - (e.Rect.Y + e.Rect.Height) >= 8f * unit, $"{path} runs to the window's bottom");
            }
            var shown = dump.Find(d => d.Path is "InGame/Ready" or "InGame/Go");
            if (word.Length == 0)
            {
                Assert.Null(shown);
                continue;
            }
            Assert.NotNull(shown);
            Assert.Equal(word, shown.Name);
            foreach (var e in parts) Assert.True(VerticalGap(e.Rect, shown.Rect) >= 0f, $"{e.Path} runs under the {word} word");
            // GO! pops up half as large again, its box reaching well below its letters: only READY?'s
            // box has to stay off the card.
            if (word == "Ready") Assert.True(VerticalGap(card.Rect, shown.Rect) >= 16f * unit, $"the goal card comes within {VerticalGap(card.Rect, shown.Rect) / unit:0} units of the READY? word");
        }
    }

    [Theory]
    [InlineData("match", 540, 960)]
    [InlineData("match", 1280, 720)]
    [InlineData("event", 540, 960)]
    [InlineData("event", 2560, 1080)]
    public void AStageRow_KeepsEveryStageAndTheCurrentOnesGlowInsideItsCard(string screen, int w, int h)
    {
        using var sandbox = new GameSceneSandbox(new Vector2(w, h));
        MainGameScene.Build(sandbox.Scene);
        ScreenOpener.Add(sandbox.Scene, screen);
        sandbox.Step(60);
        // The glow pulses over 1.2 s: look at it through a whole pulse.
        for (int k = 0; k < 14; k++)
        {
            sandbox.Step(6);
            var dump = UiDump.Collect(sandbox.Scene);
            var card = dump.Find(e => e.Path.EndsWith("/Layout/Card", StringComparison.Ordinal) && e.Path.Count(c => c == '/') == 2);
            Assert.NotNull(card);
            float unit = MathF.Min(w / 1080f, h / 1920f);
            foreach (var e in dump)
            {
                if (!e.Path.StartsWith(card.Path + "/Line/", StringComparison.Ordinal)) continue;
                var r = e.Rect;
                float margin = MathF.Min(MathF.Min(r.X - card.Rect.X, card.Rect.X + card.Rect.Width - (r.X + r.Width)),
                    MathF.Min(r.Y - card.Rect.Y, card.Rect.Y + card.Rect.Height - (r.Y + r.Height)));
                Assert.True(margin >= 16f * unit, $"{e.Path} comes within {margin / unit:0} units of the card's edge");
            }
        }
    }

    [Theory]
    [MemberData(nameof(EveryShape))]
    public void TheTitle_WithEverySideButtonShown_KeepsTheirCaptionsClearOfTheOtherControls(int w, int h)
    {
        string[] side = ["Skin", "Piece", "Match", "Event"];
        var dump = Open("title", w, h, then: s =>
        {
            // Late in the game, on an event day, all four round buttons down the sides are up.
            var layout = s.Find("GameUI")!.Transform.Find("MainPanel/Title/Layout")!;
            foreach (var name in side) layout.Find(name)!.GameObject.SetActive(true);
        });
        float unit = MathF.Min(w / 1080f, h / 1920f);
        var controls = dump.FindAll(e => e.Interactable && e.Screen == "title");
        foreach (var name in side)
        {
            var caption = dump.Find(e => e.Path == "Title/Layout/" + name + "/Caption");
            Assert.NotNull(caption);
            var room = Inflate(caption.Rect, 8f * unit);
            foreach (var c in controls)
            {
                if (c.Path == "Title/Layout/" + name) continue;
                Assert.True(Overlap(room, c.Rect) <= 0f, $"the {name} caption sits on {c.Path}");
            }
        }
        var problems = Check(dump, w, h);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(EveryShape))]
    public void AReceivedLoginDay_ItsBoxLeavesTheDayAndTheAmountReadable(int w, int h)
    {
        var dump = Open("login", w, h);
        float unit = MathF.Min(w / 1080f, h / 1920f);
        var boxes = dump.FindAll(e => e.Screen == "login" && e.Name == "Hako");
        Assert.NotEmpty(boxes);
        foreach (var box in boxes)
        {
            string cell = box.Path[..box.Path.LastIndexOf('/')];
            var day = dump.Find(e => e.Path == cell + "/Title");
            var amount = dump.Find(e => e.Path == cell + "/Reward/Content");
            Assert.NotNull(day);
            Assert.NotNull(amount);
            Assert.True(VerticalGap(day.Rect, box.Rect) >= 2f * unit, $"the box of {cell} covers its day '{day.Text}'");
            // The box's lip hangs 8 under its rect.
            Assert.True(VerticalGap(amount.Rect, box.Rect) >= 10f * unit, $"the box of {cell} covers its amount '{amount.Text}'");
        }
    }

    [Theory]
    [MemberData(nameof(EveryShape))]
    public void TheGiftsAmount_KeepsClearOfTheOfferButtonAndItsVideoTag(int w, int h)
    {
        var dump = Open("gift", w, h);
        float unit = MathF.Min(w / 1080f, h / 1920f);
        var amount = dump.Find(e => e.Path == "Gift/Layout/Card/Exp");
        var offer = dump.Find(e => e.Path == "Gift/Layout/Card/GiftBonus");
        var tag = dump.Find(e => e.Path == "Gift/Layout/Card/GiftBonus/VideoTag");
        Assert.NotNull(amount);
        Assert.NotNull(offer);
        Assert.NotNull(tag);
        Assert.True(VerticalGap(amount.Rect, offer.Rect) >= 24f * unit, $"'{amount.Text}' sits {VerticalGap(amount.Rect, offer.Rect) / unit:0} units over the offer");
        Assert.True(VerticalGap(amount.Rect, tag.Rect) >= 0f, $"the video tag runs into '{amount.Text}'");
    }

    [Theory]
    [MemberData(nameof(EveryShape))]
    public void TheSkinPagesNewTag_KeepsClearOfTheHeadingAndOfTheSkinsOwnNewMarks(int w, int h)
    {
        var dump = Open("skin", w, h);
        float unit = MathF.Min(w / 1080f, h / 1920f);
        var tag = dump.Find(e => e.Path == "SkinPage/Layout/Top/New");
        Assert.NotNull(tag);
        var room = Inflate(tag.Rect, 4f * unit);
        var others = dump.FindAll(e => e.Path == "SkinPage/Layout/Top/Header"
            || (e.Path.StartsWith("SkinPage/Layout/Top/Carousel/", StringComparison.Ordinal) && e.Path.EndsWith("/New", StringComparison.Ordinal)));
        Assert.Contains(others, e => e.Name == "Header");
        foreach (var e in others) Assert.True(Overlap(room, e.Rect) <= 0f, $"the NEW tag touches {e.Path}");
    }
}
