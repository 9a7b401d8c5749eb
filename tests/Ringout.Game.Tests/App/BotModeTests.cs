using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Input;
using Ringout.Game.Autoplay;
using Ringout.Game.Core;
using Ringout.Game.Scenes;
using Ringout.Game.Services;
using Ringout.Game.Stages;
using Ringout.Game.Tests.Services;

namespace Ringout.Game.Tests.App;

public class BotModeTests
{
    [Fact]
    public void InMatchMode_TheBotStartsFromTheChampionshipPage_AndAfterALossLiftsTheLockWithTheVideo()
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
            bot.Mode = GameMode.Match;
            var prefs = Prefs.Of(scene);

            for (int f = 0; f < 60 * 400 && lines.Count < 2; f++) scene.Step(1f / 60f);

            Assert.Equal(2, lines.Count);
            Assert.All(lines, l => Assert.Equal("Match", l.Mode));
            Assert.Equal(1, lines[0].StageNo);
            // A loss leaves the lock, which only the video lifts: the second round needed it.
            int shows = services.Events.Count(AppEventKey.AdMatchShow);
            Assert.Equal(lines[0].Won ? 0 : 1, shows);
            Assert.Equal(lines[0].Won ? 2 : 1, lines[1].StageNo);
            Assert.Equal(0, built.Game.UserData.GetStageIndex());
            Assert.Equal(lines.Count(l => l.Won), MatchStageRun.Match.Index(prefs));
        }
        finally
        {
            scene.SendApplicationQuit();
        }
    }
}
