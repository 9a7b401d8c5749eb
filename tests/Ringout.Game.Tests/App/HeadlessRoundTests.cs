using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Input;
using Ringout.Game.Autoplay;
using Ringout.Game.Game;
using Ringout.Game.Scenes;
using Ringout.Game.Tests.Services;

namespace Ringout.Game.Tests.App;

[Collection("Static state")]
public class HeadlessRoundTests
{
    [Fact]
    public void TheBot_PlaysAWholeRoundFromTheTitleToTheResultAndBack()
    {
        using var services = new ServiceSandbox();
        var scene = new Scene(MainGameScene.SceneName, new GameRandom(1));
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

            var states = new HashSet<GameState>();
            for (int f = 0; f < 60 * 240 && lines.Count == 0; f++)
            {
                scene.Step(1f / 60f);
                states.Add(built.Game.State);
            }

            Assert.Single(lines);
            var line = lines[0];
            Assert.Contains(GameState.Gaming, states);
            Assert.Contains(GameState.Result, states);
            Assert.Equal(GameState.Title, built.Game.State);
            Assert.InRange(line.Order, 1, 8);
            Assert.Equal(line.Order == 1, line.Won);
            Assert.True(line.Exp > 0, "the results screen booked the round's EXP");
            Assert.Equal(line.Ringouts, line.RingoutsByCause.Sum());
            Assert.Contains("\"ringoutsByCause\":{", line.ToJson());
        }
        finally
        {
            scene.SendApplicationQuit();
            GameManager.Instance = null;
        }
    }

    [Fact]
    public void TheBot_ChasingOpponentsOutOfReachBeyondTheEdge_StopsAtTheRimRatherThanWalkOff()
    {
        using var services = new ServiceSandbox();
        var scene = new Scene(MainGameScene.SceneName, new GameRandom(1));
        try
        {
            var built = MainGameScene.Build(scene);
            var script = new ScriptedInput();
            scene.Input.Source = script;
            var bot = new GameObject(scene, "Bot").AddComponent<PlayerBot>();
            bot.Pointer = script;
            var game = built.Game;
            for (int f = 0; f < 60 * 30 && !game.IsMainGaming; f++) scene.Step(1f / 60f);
            Assert.True(game.IsMainGaming, "the bot never started a round");

            // Every opponent hangs in the sky well off the +X side of the floor: the bot heads that way.
            var player = built.Roster.PlayerCtrl!;
            var pool = built.Roster.cpuArray.Where(c => c != null && c.GameObject.ActiveInHierarchy && c.OnStage).ToList();
            Assert.NotEmpty(pool);
            bool stayed = true;
            for (int f = 0; f < 60 * 8 && stayed; f++)
            {
                foreach (var cpu in pool)
                {
                    cpu!.Transform.Position = new System.Numerics.Vector3(40f, 0.6f, 0f);
                    if (cpu.Body is { } b) { b.Velocity = System.Numerics.Vector3.Zero; b.UseGravity = false; }
                }
                scene.Step(1f / 60f);
                stayed = player.IsStage;
            }

            Assert.True(stayed, $"the bot walked off at {player.Transform.Position}");
            Assert.True(player.Transform.Position.X > 2f, "the bot never went toward its opponents");
        }
        finally
        {
            scene.SendApplicationQuit();
            GameManager.Instance = null;
        }
    }

    [Fact]
    public void InTheFirstRound_EveryComputerPlayerWearsTheSkinItDrew()
    {
        using var services = new ServiceSandbox();
        var scene = new Scene(MainGameScene.SceneName, new GameRandom(1));
        try
        {
            var built = MainGameScene.Build(scene);
            var script = new ScriptedInput();
            scene.Input.Source = script;
            var bot = new GameObject(scene, "Bot").AddComponent<PlayerBot>();
            bot.Pointer = script;
            for (int f = 0; f < 60 * 30 && !built.Game.IsMainGaming; f++) scene.Step(1f / 60f);
            Assert.True(built.Game.IsMainGaming, "the bot never started a round");

            var shown = built.Roster.cpuArray.Where(c => c != null && c.GameObject.ActiveInHierarchy).ToList();
            Assert.NotEmpty(shown);
            foreach (var cpu in shown)
            {
                var compose = cpu!.GameObject.GetComponentInChildren<Ringout.Game.Combat.ComposeHandler>(true)!;
                Assert.Equal(cpu.Data.BodyID, compose.model);
                var skins = compose.bodyParent!.Transform;
                Assert.True(skins.GetChild(cpu.Data.BodyID).GameObject.ActiveSelf, $"{cpu.GameObject.Name} does not show skin {cpu.Data.BodyID}");
            }
        }
        finally
        {
            scene.SendApplicationQuit();
            GameManager.Instance = null;
        }
    }
}
