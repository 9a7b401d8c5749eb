/*
 * Has the bot play a whole round by keyboard or gamepad and samples the scene's input after each
 * frame of the fight, to show that the chosen device was used and the pointer was not. A loss of
 * focus on the way adds a pause the bot must get out of.
 */
using Ringout.Engine.Core;
using Ringout.Engine.Input;
using Ringout.Game.Autoplay;

namespace Ringout.Game.Tests.App;

public class DeviceRoundTests
{
    [Theory]
    [InlineData(BotControls.Keyboard, InputDevice.Keyboard)]
    [InlineData(BotControls.Gamepad, InputDevice.Gamepad)]
    public void AWholeRound_IsPlayedWithTheKeysOrAPad_WithoutThePointerInPlay_ThroughAPause(BotControls controls, InputDevice device)
    {
        using var game = new BotRound();
        game.Bot.Controls = controls;
        var scene = game.Scene;

        int pointerInPlay = 0, playFrames = 0;
        var devices = new HashSet<InputDevice>();
        game.PlayUntil(() => game.Lines.Count > 0, 240f, () =>
        {
            // Pointer use outside the fight, as on the title, is not counted.
            if (!game.Built.Game.IsMainGaming) return;
            playFrames++;
            // The window loses focus mid-round: the pause panel opens and the bot carries on.
            if (playFrames == 200) scene.SendApplicationFocus(false);
            if (scene.Input.PointerDown || scene.Input.PointerHeld) pointerInPlay++;
            devices.Add(scene.Input.LastDevice);
        });

        var line = Assert.Single(game.Lines);
        var logged = game.Services.Box.Lines;
        // Nothing in the test resumes the clock, so with the "pause: on" line below this shows the
        // bot closed the pause itself.
        Assert.False(scene.Clock.Paused);
        Assert.Contains(logged, l => l.Text.Contains("pause: on", StringComparison.Ordinal));
        Assert.True(playFrames > 300, $"only {playFrames} frames of play");
        Assert.Equal(0, pointerInPlay);
        Assert.Contains(device, devices);
        Assert.True(line.PlayerTopSpeed > 3.0, $"the player hardly ran: {line.PlayerTopSpeed} m/s");
        Assert.DoesNotContain(logged, l => l.Level == LogLevel.Error);
    }
}
