/*
 * Tests the UI controls through scripted input and direct property changes: toggles, scroll lists,
 * layout groups, text fields, tweens, buttons and labels. Each test builds its own UiFixture, so
 * no scene is shared between tests. The usual path is to create the controls, run a frame or
 * Rebuild so that the rects exist, script a pointer or key, step more frames and then compare
 * values. Helpers such as Pair, List and Field build the common scenes. Positions are measured
 * from the canvas centre with y pointing up, and f.Screen turns them into the screen points that
 * the script takes.
 */
using System.Numerics;
using Ringout.Engine.Input;
using Ringout.Engine.UI;

namespace Ringout.Engine.Tests.UI;

public class ToggleTests
{
    /// <summary>
    /// The three toggles are 200 wide and sit at x = -300, 0 and 300, so a tap on one of these
    /// points hits just one of them. All listeners append "index:value" to one log, which therefore
    /// also shows the order of events across toggles.
    /// </summary>
    private static (UiFixture f, Toggle[] toggles, ToggleGroup group, List<string> log) Pair(bool allowSwitchOff)
    {
        var f = new UiFixture();
        var group = f.Root.GameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var log = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var img = f.Box("t" + i, new Vector2(-300 + 300 * i, 0), new Vector2(200, 100));
            var t = img.GameObject.AddComponent<Toggle>();
            // A for loop has a single i for all its rounds, so a lambda capturing i itself would
            // log 3 for every toggle once the loop is done.
            int k = i;
            t.OnValueChanged.AddListener(on => log.Add($"{k}:{on}"));
            t.Group = group;
            toggles[i] = t;
        }
        // Lays the toggles out before a test taps them.
        f.Frame();
        return (f, toggles, group, log);
    }

    [Fact]
    public void TurningOneOn_TurnsTheOthersOff()
    {
        var (f, t, group, log) = Pair(allowSwitchOff: false);
        f.Tap(f.Screen(new Vector2(-300, 0)));
        f.Tap(f.Screen(new Vector2(300, 0)));
        Assert.Equal(new[] { false, false, true }, t.Select(x => x.IsOn));
        // The second tap adds two entries, and their order matters: the old toggle reports off
        // before the new one reports on.
        Assert.Equal(new[] { "0:True", "0:False", "2:True" }, log);
        Assert.Same(t[2], group.ActiveToggle());
    }

    [Fact]
    public void WithoutSwitchOff_ClickingTheOneThatIsOnKeepsIt()
    {
        var (f, t, _, log) = Pair(allowSwitchOff: false);
        t[1].IsOn = true;
        // Drops whatever the setup line logged, so that the log holds only what the tap causes.
        log.Clear();
        f.Tap(f.Screen(Vector2.Zero));
        Assert.True(t[1].IsOn);
        Assert.Empty(log);
    }

    [Fact]
    public void WithSwitchOff_TheGroupCanBeEmpty()
    {
        var (f, t, group, _) = Pair(allowSwitchOff: true);
        t[1].IsOn = true;
        f.Tap(f.Screen(Vector2.Zero));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void SetWithoutNotify_ChangesTheValueQuietlyButKeepsTheGroupExclusive()
    {
        var (_, t, _, log) = Pair(allowSwitchOff: false);
        t[0].IsOn = true;
        log.Clear();
        // Neither toggle may report here: not the one being set, nor the one the group turns off
        // in response.
        t[2].SetIsOnWithoutNotify(true);
        Assert.False(t[0].IsOn);
        Assert.True(t[2].IsOn);
        Assert.Empty(log);
    }
}

public class ScrollRectTests
{
    /// <summary>
    /// Twenty rows of 100 without spacing make 2000 units of content in a view of 1000. That leaves
    /// a scroll range of 1000, on which the numbers in these tests rest.
    /// </summary>
    private static (UiFixture f, ScrollRect scroll, RectTransform content) List(ScrollMovement movement)
    {
        var f = new UiFixture();
        var scroll = UIFactory.CreateScrollList(f.Root, "list", new Vector2(600, 1000), out var content, spacing: 0);
        scroll.MovementType = movement;
        for (int i = 0; i < 20; i++) UIFactory.CreateRect(content, "row" + i, new Vector2(600, 100)).GameObject.AddComponent<Image>();
        f.Frame();
        return (f, scroll, content);
    }

    /// <summary>
    /// Drags by perFrame screen units in each frame, up when positive, then releases. The last
    /// frame lets the scroll rect see the release, so on return the list is already moving on its
    /// own.
    /// </summary>
    private static void Fling(UiFixture f, float perFrame, int frames)
    {
        var p = f.Screen(new Vector2(0, -300));
        f.Script.Press(p);
        f.Frame();
        for (int i = 0; i < frames; i++)
        {
            p += new Vector2(0, perFrame);
            f.Script.Drag(p);
            f.Frame();
        }
        f.Script.Release();
        f.Frame();
    }

    [Fact]
    public void Fling_CoastsWithDecayingSpeedThenStops()
    {
        var (f, scroll, content) = List(ScrollMovement.Elastic);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3); // starts at the top
        Fling(f, 30f, 6);
        float v0 = scroll.Velocity.Y;
        Assert.True(v0 > 500f, $"velocity {v0}");
        float last = v0, y = content.AnchoredPosition.Y;
        for (int i = 0; i < 30; i++)
        {
            f.Frame();
            // Speed may only fall and the content may only move on. The small margin on the speed
            // absorbs float rounding.
            Assert.True(scroll.Velocity.Y <= last + 1e-3f);
            Assert.True(content.AnchoredPosition.Y >= y);
            last = scroll.Velocity.Y;
            y = content.AnchoredPosition.Y;
        }
        f.Frames(600);
        Assert.Equal(0f, scroll.Velocity.Y);
        // 20 rows of 100 in a view of 1000: at most 1000 can be scrolled.
        Assert.InRange(content.AnchoredPosition.Y, 0f, 1000f);
    }

    [Fact]
    public void ElasticList_PulledPastItsEnd_SpringsBackInside()
    {
        var (f, scroll, content) = List(ScrollMovement.Elastic);
        // The finger travels 8 * 40 = 320 units in total, which is where the -320 below comes
        // from.
        Fling(f, -40f, 8); // drag down at the top: past the end
        Assert.True(content.AnchoredPosition.Y < 0f);
        // The rubber band gives less than the finger moved.
        Assert.True(content.AnchoredPosition.Y > -320f);
        f.Frames(120);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void ClampedList_NeverLeavesItsBounds()
    {
        var (f, scroll, content) = List(ScrollMovement.Clamped);
        // The finger travels 8 * 200 = 1600 units, more than the 1000 the content can scroll, so
        // the list is driven hard against its end.
        Fling(f, 200f, 8);
        for (int i = 0; i < 300; i++)
        {
            Assert.InRange(content.AnchoredPosition.Y, -0.01f, 1000.01f);
            f.Frame();
        }
        Assert.Equal(1000f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void NormalizedPosition_MovesTheContent()
    {
        var (f, scroll, content) = List(ScrollMovement.Elastic);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(1000f, content.AnchoredPosition.Y, 2);
        // Normalized position runs from 1 at the top to 0 at the bottom, so the content's offset
        // is (1 - n) * 1000: 0.25 gives 750.
        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(750f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 3);
    }
}

public class LayoutGroupTests
{
    [Fact]
    public void VerticalGroup_StacksChildrenFromTheTopWithPaddingAndSpacing()
    {
        var f = new UiFixture();
        var box = UIFactory.CreateRect(f.Root, "box", new Vector2(400, 1000));
        var g = box.GameObject.AddComponent<VerticalLayoutGroup>();
        g.Padding = new Padding(10, 20, 30, 0);
        g.Spacing = 5;
        g.ChildForceExpandHeight = false;
        var a = UIFactory.CreateRect(box, "a", Vector2.Zero);
        a.GameObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        // An inactive child between the two visible ones must take neither height nor a spacing
        // gap.
        var hidden = UIFactory.CreateRect(box, "hidden", Vector2.Zero);
        hidden.GameObject.SetActive(false);
        var b = UIFactory.CreateRect(box, "b", Vector2.Zero);
        b.GameObject.AddComponent<LayoutElement>().PreferredHeight = 50;
        f.Ui.Rebuild();

        // The box's local rect is (-200,-500)..(200,500): a starts 30 below the top, 10 in from the left.
        Assert.Equal(new Rect(-190, 370, 370, 100), Offset(a));
        // The width is 400 less the paddings of 10 and 20. The bottom of b is 370 - 5 - 50 = 315;
        // a second gap for the hidden child would make it 310.
        Assert.Equal(new Rect(-190, 315, 370, 50), Offset(b));
        Assert.Equal(30 + 100 + 5 + 50, LayoutUtility.GetPreferredSize(box, 1));
    }

    /// <summary>
    /// The children and the gap take 100 + 10 + 140 = 250 of 400, leaving 150 spare. The row
    /// therefore starts at -200, at -200 + 75 = -125 or at -200 + 150 = -50.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -200f)]
    [InlineData(TextAnchor.UpperCenter, -125f)]
    [InlineData(TextAnchor.UpperRight, -50f)]
    public void HorizontalGroup_AlignsFixedSizeChildren(TextAnchor align, float firstX)
    {
        var f = new UiFixture();
        var box = UIFactory.CreateRect(f.Root, "box", new Vector2(400, 100));
        var g = box.GameObject.AddComponent<HorizontalLayoutGroup>();
        g.ChildControlWidth = false;
        g.ChildControlHeight = false;
        // With forced expansion the children would share the spare width between them, and the
        // alignment would have no free space to act on.
        g.ChildForceExpandWidth = false;
        g.Spacing = 10;
        g.ChildAlignment = align;
        var a = UIFactory.CreateRect(box, "a", new Vector2(100, 40));
        var b = UIFactory.CreateRect(box, "b", new Vector2(140, 40));
        f.Ui.Rebuild();
        Assert.Equal(firstX, Offset(a).X, 3);
        Assert.Equal(firstX + 110, Offset(b).X, 3);
        Assert.Equal(50f, Offset(a).YMax, 3); // upper alignment: against the top edge
    }

    [Fact]
    public void HorizontalGroup_SharesSpareWidthByFlexibleWeight()
    {
        var f = new UiFixture();
        var box = UIFactory.CreateRect(f.Root, "box", new Vector2(400, 100));
        box.GameObject.AddComponent<HorizontalLayoutGroup>();
        var a = UIFactory.CreateRect(box, "a", Vector2.Zero);
        var la = a.GameObject.AddComponent<LayoutElement>();
        la.PreferredWidth = 100;
        la.FlexibleWidth = 1;
        var b = UIFactory.CreateRect(box, "b", Vector2.Zero);
        var lb = b.GameObject.AddComponent<LayoutElement>();
        lb.PreferredWidth = 100;
        lb.FlexibleWidth = 3;
        f.Ui.Rebuild();
        // The preferred widths use 200 of 400. The other 200 is split 1 : 3, so a gets 100 + 50
        // and b gets 100 + 150.
        Assert.Equal(150f, a.Rect.Width, 3);
        Assert.Equal(250f, b.Rect.Width, 3);
        Assert.Equal(100f, a.Rect.Height, 3); // controlled height fills the row
    }

    [Fact]
    public void Grid_FillsRowsOfCellsAndFitsItsContent()
    {
        var f = new UiFixture();
        var box = UIFactory.CreateRect(f.Root, "grid", new Vector2(330, 0));
        // With the pivot at the top edge, the box grows downwards when the fitter sets its height,
        // and the top stays at local y = 0. The expected cell positions depend on this.
        box.Pivot = new Vector2(0.5f, 1f);
        var grid = box.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        box.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = new RectTransform[7];
        for (int i = 0; i < 7; i++) cells[i] = UIFactory.CreateRect(box, "c" + i, Vector2.One);
        f.Ui.Rebuild();

        // 330 wide holds three columns; seven cells make three rows.
        Assert.Equal(3 * 50 + 2 * 20, box.Rect.Height, 3);
        // Cells step 110 across and 70 down, and a rect's y is its bottom edge. Cell 2 is at x =
        // -165 + 2 * 110 = 55, and cell 6 opens the third row at y = -50 - 2 * 70 = -190.
        Assert.Equal(new Rect(-165, -50, 100, 50), Offset(cells[0]));
        Assert.Equal(new Rect(55, -50, 100, 50), Offset(cells[2]));
        Assert.Equal(new Rect(-165, -120, 100, 50), Offset(cells[3]));
        Assert.Equal(new Rect(-165, -190, 100, 50), Offset(cells[6]));
    }

    [Fact]
    public void ContentSizeFitter_GrowsALabelWithItsText()
    {
        var f = new UiFixture();
        var label = UIFactory.CreateLabel(f.Root, "l", "Hi", 40, new Vector2(10, 10));
        label.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        f.Ui.Rebuild();
        float shortWidth = label.RectTransform.Rect.Width;
        label.Text = "Hello there, champion";
        // The new text reaches the rect through a layout pass, so the width is read after another
        // Rebuild.
        f.Ui.Rebuild();
        Assert.True(label.RectTransform.Rect.Width > shortWidth * 4);
        Assert.Equal(label.PreferredWidth, label.RectTransform.Rect.Width, 3);
    }

    /// <summary>A child's rect in its parent's local space.</summary>
    private static Rect Offset(RectTransform rt)
    {
        // Rect is relative to the child's own pivot, so adding the local position moves it into
        // the parent's space. This holds only for children that are neither rotated nor scaled, as
        // here.
        var r = rt.Rect;
        var p = rt.Transform.LocalPosition;
        return new Rect(r.X + p.X, r.Y + p.Y, r.Width, r.Height);
    }
}

public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means no limit. The list collects the text passed to each OnEndEdit call, so a
    /// test can check both how often an edit ended and with what text.
    /// </summary>
    private static (UiFixture f, InputField field, List<string> ends) Field(int limit = 0)
    {
        var f = new UiFixture();
        var bg = f.Box("field", Vector2.Zero, new Vector2(600, 120));
        var field = bg.GameObject.AddComponent<InputField>();
        var label = UIFactory.CreateLabel(bg.RectTransform, "text", "", 48, new Vector2(560, 100), Engine.Core.Color.Black);
        field.TextComponent = label;
        field.CharacterLimit = limit;
        var ends = new List<string>();
        field.OnEndEdit.AddListener(s => ends.Add(s));
        f.Frame();
        return (f, field, ends);
    }

    /// <summary>
    /// Holds the key for one frame and lets it go for one frame, so that two calls in a row count
    /// as two separate presses.
    /// </summary>
    private static void Key(UiFixture f, Key key)
    {
        f.Script.SetKey(key, true);
        f.Frame();
        f.Script.SetKey(key, false);
        f.Frame();
    }

    [Fact]
    public void Typing_NeedsFocus_ThenEditsAtTheCaret()
    {
        var (f, field, ends) = Field();
        // Nothing has focus yet, so these characters must be lost and not kept for when the field
        // gains it.
        f.Script.Type("ignored");
        f.Frame();
        Assert.Equal("", field.Text);

        f.Tap(f.Screen(Vector2.Zero));
        Assert.True(field.IsFocused);
        f.Script.Type("Rinq");
        f.Frame();
        Key(f, Input.Key.Backspace);
        f.Script.Type("g\u0007o"); // a control character is dropped
        f.Frame();
        Key(f, Input.Key.Left);
        Key(f, Input.Key.Left);
        // The text is now "Ringo" with the caret at its end. Two steps left put the caret after
        // "Rin", so the dash lands in the middle.
        f.Script.Type("-");
        f.Frame();
        Assert.Equal("Rin-go", field.Text);
        Assert.Equal("Rin-go", field.TextComponent!.Text);
        // Typed text must not be read as markup, so the field has turned rich text off on its
        // label.
        Assert.False(field.TextComponent.RichText);

        Key(f, Input.Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Rin-go" }, ends);
    }

    [Fact]
    public void Limit_CountsVisibleCharactersAndNeverSplitsAPair()
    {
        var (f, field, _) = Field(limit: 4);
        field.ActivateInputField();
        f.Frame();
        // The limit of 4 is used up by a, b, the emoji and c, which are five code units, and d is
        // dropped. The second Backspace below must then remove both halves of the emoji at once.
        f.Script.Type("ab\U0001F600cd"); // the emoji is one character made of two code units
        f.Frame();
        Assert.Equal("ab\U0001F600c", field.Text);
        Key(f, Input.Key.Backspace);
        Key(f, Input.Key.Backspace);
        Assert.Equal("ab", field.Text);
        // Text set from code is cut to the limit too, and the tag's characters count like any
        // others.
        field.Text = "<b>toolong";
        Assert.Equal("<b>t", field.Text);
    }

    [Fact]
    public void Escape_RestoresTheTextAndTakesTheBackKey()
    {
        var (f, field, ends) = Field();
        field.Text = "Kept";
        f.Tap(f.Screen(Vector2.Zero));
        f.Script.Type("Lost");
        f.Frame();
        // Focusing by tap keeps the existing text and leaves the caret behind it.
        Assert.Equal("KeptLost", field.Text);
        f.Script.SetKey(Input.Key.Escape, true);
        f.Frame();
        Assert.Equal("Kept", field.Text);
        Assert.True(field.WasCanceled);
        Assert.False(field.IsFocused);
        // Cancelling still ends the edit, and listeners receive the restored text and not the
        // typed one.
        Assert.Equal(new[] { "Kept" }, ends);
        // Read in the same frame as the key press: the field has used up Escape, so game code does
        // not also treat it as a request to go back.
        Assert.False(f.Scene.Input.BackPressed);
    }

    [Fact]
    public void PressingElsewhere_EndsTheEdit()
    {
        var (f, field, ends) = Field();
        f.Tap(f.Screen(Vector2.Zero));
        f.Script.Type("Hi");
        f.Frame();
        // The field reaches only 60 units above the centre, so this tap lands on empty canvas.
        f.Tap(f.Screen(new Vector2(0, 600)));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Hi" }, ends);
    }
}

public class UiTweenTests
{
    [Fact]
    public void AnchoredMoveAndFade_ReachTheirEndValues()
    {
        var f = new UiFixture();
        var panel = f.Box("panel", new Vector2(-1080, 0), new Vector2(400, 400));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        panel.RectTransform.DOAnchorPos(Vector2.Zero, 0.5f);
        group.DOFade(0f, 0.25f);
        // Enough frames to outlast the longer tween. The exact comparisons below require the
        // tweens to land on their end values and not merely close to them.
        f.Frames(40);
        Assert.Equal(Vector2.Zero, panel.RectTransform.AnchoredPosition);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        Assert.Equal(0f, group.Alpha);
    }
}

public class ButtonLookAndCloneTests
{
    [Fact]
    public void PressShrinksTheButton_ReleaseBouncesPastFullSizeAndSettles()
    {
        var f = new UiFixture();
        var button = UIFactory.CreateButton(f.Root, "b", "GO", new Vector2(300, 120), Engine.Core.Color.Green);
        f.Frame();
        f.Script.Press(f.Screen(Vector2.Zero));
        f.Frames(20);
        Assert.Equal(button.PressedScale, button.RectTransform.VisualScale, 2);
        // Layout and hit tests ignore the look.
        Assert.Equal(new Vector2(300, 120), button.RectTransform.Rect.Size);

        f.Script.Release();
        // No frame has run since the release, so the loop sees the whole bounce and can record its
        // highest point.
        float peak = 0f;
        for (int i = 0; i < 90; i++)
        {
            f.Frame();
            peak = MathF.Max(peak, button.RectTransform.VisualScale);
        }
        Assert.True(peak > 1.01f, $"peak {peak}");
        Assert.Equal(1f, button.RectTransform.VisualScale, 3);
    }

    [Fact]
    public void CopyOfAButton_HasItsOwnListenersAndPlace()
    {
        var f = new UiFixture();
        var template = UIFactory.CreateButton(f.Root, "tag", "A", new Vector2(200, 100), Engine.Core.Color.Red);
        int original = 0, copy = 0;
        template.OnClick.AddListener(() => original++);
        var clone = f.Scene.Instantiate(template.GameObject, f.Root.Transform).GetComponent<Button>()!;
        clone.OnClick.AddListener(() => copy++);
        // Moves the copy clear of the template, which is 100 tall and centred on 0, so that each
        // tap below can reach only one of them.
        clone.RectTransform.AnchoredPosition = new Vector2(0, 400);
        Assert.Equal("A", clone.GetComponentInChildren<Label>()!.Text);
        f.Frame();

        f.Tap(f.Screen(new Vector2(0, 400)));
        Assert.Equal((0, 1), (original, copy));
        f.Tap(f.Screen(Vector2.Zero));
        Assert.Equal((1, 1), (original, copy));
    }
}

public class LabelTests
{
    [Fact]
    public void GlyphCentres_RunLeftToRightInsideTheLabel()
    {
        var f = new UiFixture();
        var label = UIFactory.CreateLabel(f.Root, "exp", "12/40", 60, new Vector2(400, 100));
        // Away from the canvas centre, glyph centres given in the label's own space would fall
        // outside its world rect and fail the checks below.
        label.RectTransform.AnchoredPosition = new Vector2(100, 200);
        f.Ui.Rebuild();
        Assert.True(label.TryGetGlyphCenter(0, out var first));
        Assert.True(label.TryGetGlyphCenter(4, out var last));
        // The text has five glyphs, so index 4 is the last one and index 5 must be refused.
        Assert.False(label.TryGetGlyphCenter(5, out _));
        var screen = label.RectTransform.WorldRect;
        Assert.True(first.X < last.X);
        Assert.True(screen.Contains(new Vector2(first.X, first.Y)) && screen.Contains(new Vector2(last.X, last.Y)));
        Assert.Equal(screen.Center.Y, first.Y, 0);
    }

    [Fact]
    public void LiteralText_ShowsTypedMarkupAsIs()
    {
        var f = new UiFixture();
        var label = UIFactory.CreateLabel(f.Root, "name", "", 40, new Vector2(600, 100));
        label.SetLiteral("<color=red>Bob</color>");
        f.Ui.Rebuild();
        Assert.Equal("<color=red>Bob</color>", Engine.UI.Text.RichText.ToPlainText(label.Text));
        // Every typed character gets a glyph: 11 for the opening tag, 3 for the name and 8 for the
        // closing tag.
        Assert.Equal(22, label.Layout.Glyphs.Length);
    }
}
