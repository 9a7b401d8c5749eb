/*
 * Checks how a scene's Input turns the state of its source into per-frame events. ScriptedInput
 * stands in for a real device: a test sets the pointer or a key, and the next Step makes the
 * change visible.
 */
using System.Numerics;
using Ringout.Engine.Input;

namespace Ringout.Engine.Tests.Core;

public class InputTests
{
    [Fact]
    public void ScriptedPointer_GivesDownHeldAndUpEdges()
    {
        var scene = new Scene("i");
        var script = new ScriptedInput();
        scene.Input.Source = script;
        script.Press(new Vector2(10, 20));
        scene.Step(1 / 60f);
        Assert.True(scene.Input.PointerDown);
        Assert.True(scene.Input.PointerHeld);
        script.Drag(new Vector2(30, 20));
        scene.Step(1 / 60f);
        // The press counts as new for one frame only. The delta is measured from the previous
        // frame's position: 30 - 10 = 20 across, 0 down.
        Assert.False(scene.Input.PointerDown);
        Assert.Equal(new Vector2(20, 0), scene.Input.PointerDelta);
        script.Release();
        scene.Step(1 / 60f);
        Assert.True(scene.Input.PointerUp);
        Assert.False(scene.Input.PointerHeld);
    }

    [Fact]
    public void BackKey_IsTakenOnce()
    {
        var scene = new Scene("i");
        var script = new ScriptedInput();
        scene.Input.Source = script;
        script.SetKey(Key.Escape, true);
        scene.Step(1 / 60f);
        // Taking the press clears it for the rest of the frame, so a second reader sees
        // BackPressed as false.
        Assert.True(scene.Input.ConsumeBack());
        Assert.False(scene.Input.BackPressed);
        scene.Step(1 / 60f); // still held: no new press
        Assert.False(scene.Input.BackPressed);
    }
}
