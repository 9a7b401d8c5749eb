/*
 * Checks moving and pressing the UI focus by keyboard and gamepad. Page builds a fixed layout of
 * five named buttons that log their clicks; Press feeds one key and runs the frame that handles
 * it; FocusName reads back where the focus ended up. A recurring rule shapes the key sequences:
 * while no focus is showing, the first key only reveals it, and the next one moves or presses.
 */
using System.Numerics;
using Ringout.Engine.Input;
using Ringout.Engine.UI;

namespace Ringout.Engine.Tests.UI;

public class FocusTests
{
    // A page of five buttons: two rows of two, then one wide button at the bottom.
    private static (UiFixture f, Button[] buttons, List<string> clicks) Page()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        // Listed out of reading order on purpose for the order test: a focus order that followed
        // creation would start at BottomWide. The two buttons of a row also differ by 20 units in
        // height, so rows cannot be found by comparing y exactly.
        var spots = new (string, Vector2, Vector2)[]
        {
            ("BottomWide", new Vector2(0, -500), new Vector2(700, 150)),
            ("TopRight", new Vector2(200, 300), new Vector2(300, 150)),
            ("MidLeft", new Vector2(-200, 20), new Vector2(300, 150)),
            ("TopLeft", new Vector2(-200, 280), new Vector2(300, 150)),
            ("MidRight", new Vector2(200, 0), new Vector2(300, 150)),
        };
        var buttons = new List<Button>();
        foreach (var (name, at, size) in spots)
        {
            var b = UIFactory.CreateButton(f.Root, name, name, size, Engine.Core.Color.White, () => clicks.Add(name));
            b.RectTransform.AnchoredPosition = at;
            buttons.Add(b);
        }
        // Runs one frame before returning, because callers read the focus order or send keys
        // straight away.
        f.Frame();
        return (f, buttons.ToArray(), clicks);
    }

    /// <summary>
    /// The tap is only queued in the script; it takes effect in the frame that follows, so the
    /// focus can be read as soon as this returns.
    /// </summary>
    private static void Press(UiFixture f, Key key)
    {
        f.Script.TapKey(key);
        f.Frame();
    }

    private static string FocusName(UiFixture f) => f.Ui.Focused?.GameObject.Name ?? "none";

    [Fact]
    public void TabWalksTheLayoutOrder_RowsTopDown_LeftToRight_AndWraps()
    {
        var (f, _, _) = Page();
        var names = new List<string>();
        foreach (var b in f.Ui.FocusOrder) names.Add(b.GameObject.Name);
        // Rows are read with a tolerance: TopLeft sits a little lower than TopRight, same row.
        Assert.Equal(["TopLeft", "TopRight", "MidLeft", "MidRight", "BottomWide"], names);

        Press(f, Key.Tab); // the first key only shows the focus
        Assert.Equal("TopLeft", FocusName(f));
        var seen = new List<string>();
        // Five presses from TopLeft visit the four other buttons and wrap back to the start.
        for (int i = 0; i < 5; i++)
        {
            Press(f, Key.Tab);
            seen.Add(FocusName(f));
        }
        Assert.Equal(["TopRight", "MidLeft", "MidRight", "BottomWide", "TopLeft"], seen);
        // Held down with SetKey and not tapped, so that Shift is still down when Tab is handled.
        // Going backwards from the first button wraps to the last.
        f.Script.SetKey(Key.LeftShift, true);
        Press(f, Key.Tab);
        Assert.Equal("BottomWide", FocusName(f));
    }

    [Fact]
    public void TheFirstKey_FindsTheFocusOnAScreensMainAction_WhenItHasOne()
    {
        var (f, buttons, clicks) = Page();
        // Without this flag the first key would show the focus on TopLeft, the first in layout
        // order.
        Array.Find(buttons, b => b.GameObject.Name == "BottomWide")!.IsDefaultFocus = true;
        Press(f, Key.Enter); // shows the focus where a press should go
        Assert.Equal("BottomWide", FocusName(f));
        Press(f, Key.Enter);
        // A single entry proves that the first Enter revealed the focus without pressing the
        // button.
        Assert.Equal(["BottomWide"], clicks);
    }

    [Theory]
    [InlineData("TopLeft", Key.Right, "TopRight")]
    [InlineData("TopLeft", Key.Down, "MidLeft")]
    [InlineData("MidRight", Key.Down, "BottomWide")]
    [InlineData("BottomWide", Key.Up, "MidRight")]
    [InlineData("MidRight", Key.Left, "MidLeft")]
    [InlineData("TopRight", Key.Up, "TopRight")]
    public void Arrows_MoveToTheNearestControlInTheirDirection(string from, Key key, string to)
    {
        var (f, buttons, _) = Page();
        // Places the focus explicitly, so the one key that follows moves it and is not spent on
        // revealing it. From BottomWide, Up picks MidRight, 500 units higher, over MidLeft at 520;
        // from TopRight, Up finds nothing and the focus stays.
        f.Ui.SetFocus(Array.Find(buttons, b => b.GameObject.Name == from));
        Press(f, key);
        Assert.Equal(to, FocusName(f));
    }

    [Fact]
    public void TheDpad_MovesAndTheSouthButtonPresses_LikeArrowsAndEnter()
    {
        var (f, _, clicks) = Page();
        Press(f, Key.Enter); // shows the focus on the first control, presses nothing
        Assert.Empty(clicks);
        f.Script.SetPadButton(PadButton.DpadRight, true);
        f.Frame();
        // The D-pad is released before South goes down, with a frame in between, so the move to
        // TopRight is handled before the press. South and then Space each click that button, which
        // gives the two entries below.
        f.Script.SetPadButton(PadButton.DpadRight, false);
        f.Script.SetPadButton(PadButton.South, true);
        f.Frame();
        Press(f, Key.Space);
        Assert.Equal(["TopRight", "TopRight"], clicks);
        Assert.True(f.Ui.ShowFocus);

        // The mouse hides the ring, the keys bring it back.
        f.Tap(new Vector2(5, 5));
        Assert.False(f.Ui.ShowFocus);
    }

    [Fact]
    public void APanelOverThePage_TakesTheFocusAway_FromWhatItCovers()
    {
        var (f, buttons, clicks) = Page();
        f.Ui.SetFocus(buttons[0]);
        // Covers the full 1080 by 1920 canvas, so no button of the page remains reachable.
        var cover = f.Box("Cover", Vector2.Zero, new Vector2(1080, 1920));
        var ok = UIFactory.CreateButton(cover.RectTransform, "Ok", "OK", new Vector2(300, 150), Engine.Core.Color.White, () => clicks.Add("Ok"));
        f.Frame();

        Assert.Single(f.Ui.FocusOrder);
        Assert.Null(f.Ui.Focused);
        // The covered button has lost the focus, so Down only reveals it on Ok, and Enter then
        // presses Ok.
        Press(f, Key.Down);
        Press(f, Key.Enter);
        Assert.Equal(["Ok"], clicks);
        _ = ok;
    }

    [Fact]
    public void ANameCanBeTypedWithTheKeyboardAlone()
    {
        var f = new UiFixture();
        var bg = f.Box("field", new Vector2(0, 200), new Vector2(600, 120));
        var field = bg.GameObject.AddComponent<InputField>();
        field.TextComponent = UIFactory.CreateLabel(bg.RectTransform, "text", "", 48, new Vector2(560, 100), Engine.Core.Color.Black);
        var clicks = 0;
        var start = UIFactory.CreateButton(f.Root, "Start", "START", new Vector2(400, 150), Engine.Core.Color.White, () => clicks++);
        start.RectTransform.AnchoredPosition = new Vector2(0, -300);
        f.Frame();

        // The field lies above the Start button, so it is first in the order and the first Tab
        // shows the focus there.
        Press(f, Key.Tab);
        Assert.Same(field, f.Ui.Focused);
        Press(f, Key.Enter);
        // Two states are told apart: Ui.Focused is the control the keys point at, while the
        // field's own IsFocused means that it is taking text.
        Assert.True(field.IsFocused);
        // While typing, Space and the arrows belong to the text.
        f.Script.Type("Bo b");
        f.Frame();
        Press(f, Key.Down);
        // This Enter ends the typing. The Down before it moved nothing and no click was counted,
        // so both keys stayed with the field.
        Press(f, Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal("Bo b", field.Text);
        Assert.Equal(0, clicks);

        // With typing over, the same keys navigate again: Down reaches Start and Space presses it.
        Press(f, Key.Down);
        Press(f, Key.Space);
        Assert.Equal(1, clicks);
    }
}
