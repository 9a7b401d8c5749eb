using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Input;
using Ringout.Game.Autoplay;
using Ringout.Game.Game;
using Ringout.Game.Scenes;
using Ringout.Game.Tests.Services;

namespace Ringout.Game.Tests.App;

public class DeviceRoundTests
{
    [Theory]
    [InlineData(BotControls.Keyboard, InputDevice.Keyboard)]
    [InlineData(BotControls.Gamepad, InputDevice.Gamepad)]
    public void AWholeRound_IsPlayedWithTheKeysOrAPad_WithoutThePointerInPlay_ThroughAPause(BotControls controls, InputDevice device)
    {
        using var services = new ServiceSandbox();
        var scene = new Scene(MainGameScene.SceneName, new GameRandom(1));
        services.Install(scene);
        try
        {
            var built = MainGameScene.Build(scene);
            var reporter = new GameObject(scene, "Reporter").AddComponent<RoundReporter>();
            var lines = new List<RoundLine>();
            reporter.OnRound = lines.Add;
            var script = new ScriptedInput();
            scene.Input.Source = script;
            var bot = new GameObject(scene, "Bot").AddComponent<PlayerBot>();
            bot.Pointer = script;
            bot.Controls = controls;

            int pointerInPlay = 0, playFrames = 0;
            var devices = new HashSet<InputDevice>();
            for (int f = 0; f < 60 * 240 && lines.Count == 0; f++)
            {
                scene.Step(1f / 60f);
                if (!built.Game.IsMainGaming) continue;
                playFrames++;
                // The window loses focus mid-round: the pause panel opens and the bot carries on.
                if (playFrames == 200) scene.SendApplicationFocus(false);
                if (scene.Input.PointerDown || scene.Input.PointerHeld) pointerInPlay++;
                devices.Add(scene.Input.LastDevice);
            }

            Assert.Single(lines);
            Assert.False(scene.Clock.Paused);
            Assert.Contains(services.Box.Lines, l => l.Text.Contains("pause: on", StringComparison.Ordinal));
            Assert.True(playFrames > 300, $"only {playFrames} frames of play");
            Assert.Equal(0, pointerInPlay);
            Assert.Contains(device, devices);
            Assert.True(lines[0].PlayerTopSpeed > 3.0, $"the player hardly ran: {lines[0].PlayerTopSpeed} m/s");
            Assert.DoesNotContain(services.Box.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            scene.SendApplicationQuit();
        }
    }
}
