/*
 * Checks how raw device events become the per-frame input state that game code reads. A
 * ScriptedInput is set as the scene's input source, the test queues presses, drags, keys or stick
 * tilts on it, and a scene step turns them into edges, held states and deltas. Assertions must
 * follow a step, because that is when the state is refreshed. The dead zone is a plain function
 * and is tested without a scene.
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
        // Moves from x = 10 to x = 30 with the press still on, so the delta is 20 and there is no
        // new down edge.
        script.Drag(new Vector2(30, 20));
        scene.Step(1 / 60f);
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
        // Taking the press also hides it from later readers in the same frame, so one press cannot
        // close two screens.
        Assert.True(scene.Input.ConsumeBack());
        Assert.False(scene.Input.BackPressed);
        scene.Step(1 / 60f); // still held: no new press
        Assert.False(scene.Input.BackPressed);
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFrames_AreBothSeenInTheNextFrame_AndOnlyThere()
    {
        var scene = new Scene("i");
        var script = new ScriptedInput();
        scene.Input.Source = script;
        script.Tap(new Vector2(5, 5));
        script.TapKey(Key.Space);
        scene.Step(1 / 60f);
        var input = scene.Input;
        // Both edges are reported although the pointer and key are already up when the frame reads
        // them, which is why held is false.
        Assert.True(input.PointerDown && input.PointerUp && !input.PointerHeld);
        Assert.True(input.GetKeyDown(Key.Space) && input.GetKeyUp(Key.Space) && !input.GetKey(Key.Space));
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);

        scene.Step(1 / 60f);
        Assert.False(input.PointerDown || input.PointerUp || input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void ATapOnAButton_ClicksIt()
    {
        var ui = new UI.UiFixture();
        var box = ui.Box("b", Vector2.Zero, new Vector2(200, 100));
        var rec = box.GameObject.AddComponent<UI.EventRecorder>();
        ui.Script.Tap(ui.Screen(Vector2.Zero));
        ui.Frame();
        Assert.Equal(["down", "up", "click"], rec.Events);
    }

    /// <summary>
    /// Diagonals have parts of 1 / sqrt(2) = 0.7071, so their length stays 1. Up and W together
    /// count once, and opposite keys cancel to zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.Down, Key.A }, -0.7071f, -0.7071f)]
    [InlineData(new[] { Key.Up, Key.W, Key.Right }, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void SteeringKeys_GiveUnitDirections_DiagonalsNoLonger(Key[] keys, float x, float y)
    {
        var scene = new Scene("i");
        var script = new ScriptedInput();
        scene.Input.Source = script;
        foreach (var k in keys) script.SetKey(k, true);
        scene.Step(1 / 60f);
        var v = scene.Input.KeySteer;
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
    }

    /// <summary>
    /// The rows fit a dead zone of 0.25 with the remaining range stretched to 0..1: (0.625 - 0.25)
    /// / 0.75 = 0.5. The corner (1, 1) has length 1.414 and is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0.25f, 0f, 0f)]
    [InlineData(0.625f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, 1f)]
    public void TheStickDeadZone_HidesSmallTilts_AndRescalesTheRestToAtMostOne(float x, float y, float length)
    {
        var v = InputState.ApplyDeadZone(new Vector2(x, y), InputState.StickDeadZone);
        Assert.Equal(length, v.Length(), 3);
        // Checks that the direction is kept. A zero result is skipped because normalizing it would
        // give NaN.
        if (length > 0) Assert.True(Vector2.Dot(Vector2.Normalize(v), Vector2.Normalize(new Vector2(x, y))) > 0.999f);
    }

    [Fact]
    public void TheLastDevice_FollowsWhatWasTouchedLast()
    {
        var scene = new Scene("i");
        var script = new ScriptedInput();
        scene.Input.Source = script;
        scene.Step(1 / 60f);
        Assert.Equal(InputDevice.None, scene.Input.LastDevice);
        script.SetStick(new Vector2(0.9f, 0f));
        scene.Step(1 / 60f);
        Assert.Equal(InputDevice.Gamepad, scene.Input.LastDevice);
        // The stick is still tilted at 0.9 here, so a fresh press has to win over a device that is
        // merely held.
        script.Press(new Vector2(1, 1));
        scene.Step(1 / 60f);
        Assert.Equal(InputDevice.Pointer, scene.Input.LastDevice);
        // A stick still leaning is no new use; a key going down is.
        scene.Step(1 / 60f);
        Assert.Equal(InputDevice.Pointer, scene.Input.LastDevice);
        script.SetKey(Key.Enter, true);
        scene.Step(1 / 60f);
        Assert.Equal(InputDevice.Keyboard, scene.Input.LastDevice);
    }
}
