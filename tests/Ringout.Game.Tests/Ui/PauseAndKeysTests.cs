/*
 * Plays the built main scene through scripted input, and checks the on-screen hint for the device
 * in use. The constructor installs the services, builds the scene, swaps in the scripted input and
 * steps to a settled title; xUnit repeats this for every test case. Tests then move only through
 * Tap and Frames, so time passes only in fixed steps of 1/60 s. DeviceHintTests needs none of that
 * and uses a bare scene with one caption.
 */
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Input;
using Ringout.Engine.UI;
using Ringout.Game.Game;
using Ringout.Game.Scenes;
using Ringout.Game.Tests.Services;
using Ringout.Game.Ui;

namespace Ringout.Game.Tests.Ui;

/// <summary>The whole game with nobody at the mouse: keys, a pad, and the pause panel.</summary>
public sealed class PauseAndKeysTests : IDisposable
{
    private readonly ServiceSandbox services = new();
    /// <summary>
    /// A fixed seed keeps the scene's random choices the same from run to run.
    /// </summary>
    private readonly Scene scene = new(MainGameScene.SceneName, new GameRandom(3));
    private readonly ScriptedInput input = new();
    private readonly GameManager gm;
    private readonly PauseMenu pause;

    public PauseAndKeysTests()
    {
        // The services must be in the scene, with the login date stored, before Build puts the
        // game together.
        services.Install(scene);
        // Today's login bonus is taken already: the title opens on its own buttons.
        services.Box.Prefs.SetDate(Ringout.Game.Core.PrefsKey.LoginBonusDate, services.Box.RealTime.Now());
        var built = MainGameScene.Build(scene);
        gm = built.Game;
        scene.Input.Source = input;
        pause = scene.FindObjectOfType<PauseMenu>()!;
        // Half a second for the title to settle before the first key.
        Frames(30);
    }

    public void Dispose()
    {
        // The quit message goes out while the sandbox services still exist; they are disposed
        // after it.
        scene.SendApplicationQuit();
        services.Dispose();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) scene.Step(1f / 60f);
    }

    private void Tap(Key key)
    {
        input.TapKey(key);
        Frames(2);
    }

    private UISystem Ui => UISystem.For(scene);

    /// <summary>
    /// Gives an empty text when nothing has focus, so callers can compare without a null check. The
    /// search includes inactive children.
    /// </summary>
    private string FocusText() => Ui.Focused?.GetComponentInChildren<Label>(true)?.Text ?? "";

    private void StartARoundWithTheKeys()
    {
        Tap(Key.Tab);
        // Tabs on until START has focus, at most 20 times, so a missing button fails the assert
        // below instead of looping forever.
        for (int i = 0; i < 20 && FocusText() != "START"; i++) Tap(Key.Tab);
        Assert.Equal("START", FocusText());
        Tap(Key.Enter);
        // Waits up to 600 frames, or 10 s, for the countdown to finish.
        for (int i = 0; i < 600 && !gm.IsMainGaming; i++) Frames(1);
        Assert.True(gm.IsMainGaming, $"the round never started: {gm.State}");
    }

    [Fact]
    public void TheKeyboardAlone_StartsARound_PausesIt_AndQuitsToTheTitle()
    {
        StartARoundWithTheKeys();
        // Keyboard navigation is off during play and comes on with the pause panel, where the
        // arrow keys then move the focus.
        Assert.False(Ui.KeyboardNavigation);

        Tap(Key.Escape);
        Assert.True(pause.IsPaused);
        Assert.True(Ui.KeyboardNavigation);
        Assert.Equal("RESUME", FocusText());

        Tap(Key.Down);
        Assert.Equal("SETTINGS", FocusText());
        Tap(Key.Down);
        Assert.Equal("QUIT TO TITLE", FocusText());
        Tap(Key.Space);
        Frames(2);
        Assert.True(gm.IsTitle);
        Assert.False(pause.IsPaused);
        // Quitting from the panel must also release the clock, or the title would stand still.
        Assert.False(scene.Clock.Paused);
    }

    public static TheoryData<string> Pausers => new() { "escape", "start", "focus" };

    [Theory]
    [MemberData(nameof(Pausers))]
    public void WhilePaused_GameTimeStandsStill_AndTheRoundCarriesOnAfterwards(string how)
    {
        StartARoundWithTheKeys();
        switch (how)
        {
            case "escape": Tap(Key.Escape); break;
            // Start is let go again after two frames, so it is not still held during the checks
            // that follow.
            case "start": input.SetPadButton(PadButton.Start, true); Frames(2); input.SetPadButton(PadButton.Start, false); break;
            default: scene.SendApplicationFocus(false); Frames(1); break;
        }
        Assert.True(pause.IsPaused);

        float t = scene.Clock.FrameTime;
        long steps = scene.Clock.FixedStepCount;
        var at = gm.pm!.Player!.Transform.Position;
        // Holds a key for a full second of frames: if input or physics still ran, the position or
        // the step count would change. It is released before the game resumes.
        input.SetKey(Key.D, true);
        Frames(60);
        input.SetKey(Key.D, false);
        Assert.Equal(t, scene.Clock.FrameTime);
        Assert.Equal(steps, scene.Clock.FixedStepCount);
        Assert.Equal(at, gm.pm.Player.Transform.Position);
        Assert.Equal(0f, scene.Clock.EffectiveTimeScale);

        Tap(Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.True(gm.IsMainGaming);
        Frames(10);
        Assert.True(scene.Clock.FrameTime > t);
    }
}

public class DeviceHintTests
{
    [Fact]
    public void TheRoundsHint_NamesTheDeviceUsedLast_AndShowsTheFingerOnlyForADrag()
    {
        var scene = new Scene("hint");
        var input = new ScriptedInput();
        scene.Input.Source = input;
        var canvas = UIFactory.CreateCanvas(scene);
        var caption = UIFactory.CreateLabel(canvas.RectTransform, "Caption", "", 40f, new System.Numerics.Vector2(600f, 80f));
        var finger = new GameObject("Finger", canvas.Transform);
        canvas.GameObject.AddComponent(new DeviceHint { Caption = caption, PointerText = "DRAG", KeyboardText = "KEYS", GamepadText = "PAD", PointerOnly = [finger] });
        var said = new List<(string, bool)>();
        // Steps two frames after the action before noting the caption and the finger, so the hint
        // has time to react.
        void Use(Action act)
        {
            act();
            scene.Step(1f / 60f);
            scene.Step(1f / 60f);
            said.Add((caption.Text, finger.ActiveSelf));
        }

        // Doing nothing comes first, to show that the pointer text is the starting state.
        Use(() => { });
        Use(() => input.TapKey(Key.W));
        Use(() => input.SetStick(new System.Numerics.Vector2(0f, 1f)));
        Use(() => input.Tap(new System.Numerics.Vector2(270f, 300f)));
        Assert.Equal([("DRAG", true), ("KEYS", false), ("PAD", false), ("DRAG", true)], said);
    }
}
