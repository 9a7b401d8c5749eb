/*
 * Drives a Slider with simulated pointer and key input and with direct calls, then checks its
 * value, its fill and handle anchors and what it reports. Fixture attaches a listener to each of
 * the two events, and the tests queue input on the script and run frames so that it takes effect.
 * Value changes and commits land in two lists shared with the test.
 */
using System.Numerics;
using Ringout.Engine.Input;
using Ringout.Engine.UI;

namespace Ringout.Engine.Tests.UI;

public class SliderTests
{
    // A 600-unit slider centred on the canvas, with a fill and a handle, and a record of what it said.
    private static (UiFixture f, Slider s, List<float> changes, List<int> commits) Fixture()
    {
        var f = new UiFixture();
        var track = f.Box("track", Vector2.Zero, new Vector2(600, 40));
        var fill = UIFactory.CreateRect(track.RectTransform, "fill", Vector2.Zero);
        var handle = UIFactory.CreateRect(track.RectTransform, "handle", new Vector2(40, 40));
        var s = track.GameObject.AddComponent<Slider>();
        s.FillRect = fill;
        s.HandleRect = handle;
        s.Set(0.5f, notify: false);
        var changes = new List<float>();
        var commits = new List<int>();
        s.OnValueChanged.AddListener(changes.Add);
        // Stores how many changes came before the commit, so a list of [2] means one commit, after
        // two changes.
        s.OnCommitted.AddListener(() => commits.Add(changes.Count));
        f.Frame();
        return (f, s, changes, commits);
    }

    [Fact]
    public void PressingAndDraggingAlongIt_SetsTheValueUnderThePointer_AndLettingGoCommitsOnce()
    {
        var (f, s, changes, commits) = Fixture();
        // The track spans -300 to 300, so -150 gives (-150 + 300) / 600 = 0.25.
        f.Script.Press(f.Screen(new Vector2(-150, 0)));
        f.Frame();
        Assert.Equal(0.25f, s.Value, 2);
        Assert.Empty(commits);

        f.Script.Drag(f.Screen(new Vector2(400, 5))); // past the right end
        f.Frame();
        Assert.Equal(1f, s.Value);
        // Y is overwritten with 1 on the actual side, which leaves X as the part being compared.
        Assert.Equal(new Vector2(1f, 1f), s.FillRect!.AnchorMax with { Y = 1f });
        Assert.Equal(1f, s.HandleRect!.AnchorMin.X);

        f.Script.Release();
        f.Frame();
        Assert.Equal([2], commits);
        Assert.Equal(1f, changes[^1]);
    }

    [Fact]
    public void WithTheFocus_LeftAndRightStepTheValue_ToTheEndsExactly_InsteadOfMovingTheFocus()
    {
        var (f, s, changes, commits) = Fixture();
        var other = f.Box("below", new Vector2(0, -300), new Vector2(200, 100)).GameObject.AddComponent<Button>();
        f.Frame();
        f.Ui.SetFocus(s);
        s.Set(0.33f, notify: false);

        for (int i = 0; i < 12; i++)
        {
            f.Script.TapKey(Key.Left);
            f.Frames(2);
        }
        Assert.Same(s, f.Ui.Focused);
        Assert.Equal(0f, s.Value);
        // 0.33 counts as 0.3, then each press steps down; at the end nothing changes any more.
        Assert.Equal([0.2, 0.1, 0.0], changes.Select(v => Math.Round(v, 4)));
        // Nine of the twelve presses change nothing, yet each press still commits.
        Assert.Equal(12, commits.Count);

        f.Script.TapKey(Key.Down);
        f.Frames(2);
        Assert.Same(other, f.Ui.Focused);
    }

    [Fact]
    public void SettingWithoutNotice_MovesTheHandleButTellsNoOne()
    {
        var (_, s, changes, _) = Fixture();
        s.Set(0.8f, notify: false);
        // NaN ends up as 0 and is reported; the silent 0.8 must not appear in the list.
        s.Value = float.NaN;
        Assert.Equal(0f, s.Value);
        Assert.Equal(0f, s.HandleRect!.AnchorMax.X);
        Assert.Equal([0f], changes);
    }
}
