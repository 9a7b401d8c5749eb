/*
 * Tests which UI object receives the pointer and what becomes of a press. The first tests rebuild
 * the UI and ask RaycastTop directly; the later ones script presses, drags and releases frame by
 * frame and check clicks, recorded events and the flags that game code reads. Each script step is
 * followed by a frame, because that is when the input is routed. EventRecorder logs the events an
 * object receives, and Probe looks at the UI's state from inside a frame.
 */
using System.Numerics;
using Ringout.Engine.UI;

namespace Ringout.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void Press_GoesToTheTopmostTarget_LaterSiblingsAndChildrenOnTop()
    {
        var f = new UiFixture();
        var back = f.Box("back", Vector2.Zero, new Vector2(400, 400));
        var front = f.Box("front", new Vector2(100, 0), new Vector2(200, 200));
        // Back spans -200..200 and front covers x = 0..200, so the two overlap. The child lies at
        // x = -190..-110, over its parent but clear of front.
        var child = f.Box("child", new Vector2(-150, 0), new Vector2(80, 80), back.RectTransform);
        f.Ui.Rebuild();

        Assert.Same(front, f.Ui.RaycastTop(f.Screen(new Vector2(100, 0))));
        Assert.Same(back, f.Ui.RaycastTop(f.Screen(new Vector2(-50, 150))));
        Assert.Same(child, f.Ui.RaycastTop(f.Screen(new Vector2(-150, 0))));
        Assert.Null(f.Ui.RaycastTop(f.Screen(new Vector2(400, 400))));

        // A second canvas with a higher sorting order covers the first one.
        var over = UIFactory.CreateCanvas(f.Scene, "over", sortingOrder: 5);
        var cover = f.Box("cover", Vector2.Zero, new Vector2(50, 50), over.RectTransform);
        f.Ui.Rebuild();
        Assert.Same(cover, f.Ui.RaycastTop(f.Screen(Vector2.Zero)));
        over.SortingOrder = -1;
        f.Ui.Rebuild();
        // The point (10, 0) is inside cover, front and back at once. With cover's canvas now
        // sorted below, front wins as the later sibling.
        Assert.Same(front, f.Ui.RaycastTop(f.Screen(new Vector2(10, 0))));
    }

    [Fact]
    public void RaycastTargetOffAndNonBlockingGroups_LetThePointerThrough()
    {
        var f = new UiFixture();
        var back = f.Box("back", Vector2.Zero, new Vector2(400, 400));
        var deco = f.Box("deco", Vector2.Zero, new Vector2(100, 100));
        // Deco lies on top of back at the centre, so a hit on back there shows that it was passed
        // over.
        deco.RaycastTarget = false;
        var panel = f.Box("panel", new Vector2(0, 150), new Vector2(100, 50));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        f.Ui.Rebuild();

        Assert.Same(back, f.Ui.RaycastTop(f.Screen(Vector2.Zero)));
        Assert.Same(back, f.Ui.RaycastTop(f.Screen(new Vector2(0, 150))));
        group.BlocksRaycasts = true;
        f.Ui.Rebuild();
        Assert.Same(panel, f.Ui.RaycastTop(f.Screen(new Vector2(0, 150))));
        // Hidden objects neither draw nor catch.
        panel.GameObject.SetActive(false);
        f.Ui.Rebuild();
        Assert.Same(back, f.Ui.RaycastTop(f.Screen(new Vector2(0, 150))));
    }

    [Fact]
    public void Click_IsPressAndReleaseOnTheSameButton()
    {
        var f = new UiFixture();
        var a = UIFactory.CreateButton(f.Root, "a", "A", new Vector2(200, 100), Engine.Core.Color.Red);
        a.RectTransform.AnchoredPosition = new Vector2(-200, 0);
        var b = UIFactory.CreateButton(f.Root, "b", "B", new Vector2(200, 100), Engine.Core.Color.Blue);
        b.RectTransform.AnchoredPosition = new Vector2(200, 0);
        int clicksA = 0, clicksB = 0;
        a.OnClick.AddListener(() => clicksA++);
        b.OnClick.AddListener(() => clicksB++);
        f.Frame();

        // Pressing the label inside the button still clicks the button.
        f.Tap(f.Screen(new Vector2(-200, 0)));
        Assert.Equal(1, clicksA);

        // Press on A, slide to B (less than a drag threshold matters not: no drag handler), release on B.
        f.Script.Press(f.Screen(new Vector2(-200, 0)));
        f.Frame();
        // The press has been routed but not released, so the button shows as pressed without
        // having clicked.
        Assert.True(a.IsPressed);
        f.Script.Drag(f.Screen(new Vector2(200, 0)));
        f.Frame();
        f.Script.Release();
        f.Frame();
        Assert.Equal(1, clicksA);
        // The press belongs to A and the release lands on B, so neither of them gets a click.
        Assert.Equal(0, clicksB);
        Assert.False(a.IsPressed);

        // A button that is not interactable, or under a group that is not, does nothing.
        a.Interactable = false;
        f.Tap(f.Screen(new Vector2(-200, 0)));
        Assert.Equal(1, clicksA);
        a.Interactable = true;
        // The group sits on the button itself. Switching it off blocks the click although the
        // button's own flag stays on.
        var group = b.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        f.Tap(f.Screen(new Vector2(200, 0)));
        Assert.Equal(0, clicksB);
        group.Interactable = true;
        f.Tap(f.Screen(new Vector2(200, 0)));
        Assert.Equal(1, clicksB);
    }

    [Fact]
    public void DisabledButtonStillBlocksWhatIsBehindIt()
    {
        var f = new UiFixture();
        var behind = f.Box("behind", Vector2.Zero, new Vector2(600, 600));
        var rec = behind.GameObject.AddComponent<EventRecorder>();
        var button = UIFactory.CreateButton(f.Root, "b", "B", new Vector2(200, 100), Engine.Core.Color.Red);
        button.Interactable = false;
        f.Frame();
        f.Tap(f.Screen(Vector2.Zero));
        // The disabled button swallows the tap. The box behind is a sibling, so it must see no
        // event, not even the press.
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void DragOverAThreshold_BeginsDragsAndCancelsTheClick()
    {
        var f = new UiFixture();
        var area = f.Box("steer", Vector2.Zero, new Vector2(800, 800));
        var rec = area.GameObject.AddComponent<EventRecorder>();
        f.Frame();

        f.Script.Press(f.Screen(Vector2.Zero));
        f.Frame();
        f.Script.Drag(f.Screen(new Vector2(4, 0))); // under the threshold
        f.Frame();
        // The first move past the threshold gives both "begin" and "drag" in one frame, while the
        // 4 pixels before it gave no event. The move to 90 adds the second "drag".
        f.Script.Drag(f.Screen(new Vector2(60, 0)));
        f.Frame();
        f.Script.Drag(f.Screen(new Vector2(90, 0)));
        f.Frame();
        f.Script.Release();
        f.Frame();
        // The same object took the press and the drag, so the release is still a click.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "click", "end" }, rec.Events);
    }

    [Fact]
    public void ScrollingAListOfButtons_DoesNotClickTheButtonUnderTheFinger()
    {
        var f = new UiFixture();
        var scroll = UIFactory.CreateScrollList(f.Root, "list", new Vector2(600, 800), out var content);
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            var row = UIFactory.CreateButton(content, "row" + i, "Row", new Vector2(600, 150), Engine.Core.Color.Green);
            row.OnClick.AddListener(() => clicks++);
        }
        f.Frame();
        // The press lands on a row, which handles clicks but not drags, so the drag goes to the
        // scroll list around it. That change of owner is what stops the click, unlike in the test
        // above.
        var start = f.Screen(new Vector2(0, 300));
        f.Script.Press(start);
        f.Frame();
        f.Script.Drag(start + new Vector2(0, 80));
        f.Frame();
        f.Script.Drag(start + new Vector2(0, 160));
        f.Frame();
        // The content has followed the finger all the way: the distance spent on passing the drag
        // threshold is not lost.
        Assert.Equal(160f, content.AnchoredPosition.Y, 3);
        Assert.True(scroll.IsDragging);
        f.Script.Release();
        f.Frame();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void PointerOverUiAndConsumedPress_TellGameCodeToKeepOut()
    {
        var f = new UiFixture();
        var button = UIFactory.CreateButton(f.Root, "b", "B", new Vector2(200, 100), Engine.Core.Color.Red);
        f.Frame();
        var ui = f.Ui;
        var onButton = f.Screen(Vector2.Zero);
        var onArena = f.Screen(new Vector2(0, 600));

        // Only moves the pointer without pressing, to test hovering alone.
        f.Script.PointerPosition = onButton;
        f.Frame();
        Assert.True(ui.IsPointerOverUI);
        f.Script.PointerPosition = onArena;
        f.Frame();
        Assert.False(ui.IsPointerOverUI);

        // A press on the button is consumed from its down frame through its release frame,
        // even when the finger slides off it.
        bool? consumedAtDown = null;
        var probe = new GameObject(f.Scene, "probe").AddComponent<Probe>();
        // Runs in the component's Update, in the frame where the press goes down. Game code there
        // must already find the press marked as consumed, so the UI has to route input before
        // components update.
        probe.Check = () => { if (f.Scene.Input.PointerDown) consumedAtDown = ui.IsPointerConsumed; };
        f.Script.Press(onButton);
        f.Frame();
        // Starting from null, this also fails if the probe never saw a press.
        Assert.True(consumedAtDown);
        Assert.Same(button.GameObject, ui.PressTarget);
        f.Script.Drag(onArena);
        f.Frame();
        Assert.True(ui.IsPointerConsumed);
        f.Script.Release();
        f.Frame();
        Assert.True(ui.IsPointerConsumed);
        f.Frame();
        // The flag outlives the release by no more than its own frame: game code sees it while
        // handling the release, and it is cleared one frame later.
        Assert.False(ui.IsPointerConsumed);

        // A press on the arena is the game's.
        f.Script.Press(onArena);
        f.Frame();
        // The probe has overwritten its earlier true during this second press, so the value
        // belongs to the arena press.
        Assert.False(consumedAtDown);
        Assert.False(ui.IsPointerConsumed);
    }

    private sealed class Probe : Component
    {
        /// <summary>
        /// Set by the test to run code in the middle of a frame. While it is null, Update does
        /// nothing.
        /// </summary>
        public Action? Check;
        protected override void Update() => Check?.Invoke();
    }
}
