using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Input;
using Ringout.Game.Autoplay;
using Ringout.Game.Core;
using Ringout.Game.Scenes;
using Ringout.Game.Tests.Services;

namespace Ringout.Game.Tests.App;

public class HeadlessRoundTests
{
    [Fact]
    public void TheBot_PlaysAWholeRoundFromTheTitleToTheResultAndBack()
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
        }
    }

    [Fact]
    public void TheBot_ChasingOpponentsOutOfReachBeyondTheEdge_StopsAtTheRimRatherThanWalkOff()
    {
        using var game = new BotGame();
        game.PlayUntilARoundStarts();

        // Every opponent hangs in the sky well off the +X side of the floor: the bot heads that way.
        var player = game.Built.Roster.PlayerCtrl!;
        var pool = game.ShownCpus();
        bool stayed = true;
        for (int f = 0; f < 60 * 8 && stayed; f++)
        {
            foreach (var cpu in pool)
            {
                cpu.Transform.Position = new System.Numerics.Vector3(40f, 0.6f, 0f);
                if (cpu.Body is { } b) { b.Velocity = System.Numerics.Vector3.Zero; b.UseGravity = false; }
            }
            game.Scene.Step(1f / 60f);
            stayed = player.IsStage;
        }

        Assert.True(stayed, $"the bot walked off at {player.Transform.Position}");
        Assert.True(player.Transform.Position.X > 2f, "the bot never went toward its opponents");
    }

    [Fact]
    public void InTheFirstRound_EveryComputerPlayerWearsTheSkinItDrew()
    {
        using var game = new BotGame();
        game.PlayUntilARoundStarts();

        foreach (var cpu in game.ShownCpus())
        {
            var compose = cpu.GameObject.GetComponentInChildren<Ringout.Game.Combat.ComposeHandler>(true)!;
            Assert.Equal(cpu.Data.BodyID, compose.model);
            var skins = compose.bodyParent!.Transform;
            Assert.True(skins.GetChild(cpu.Data.BodyID).GameObject.ActiveSelf, $"{cpu.GameObject.Name} does not show skin {cpu.Data.BodyID}");
        }
    }

    /// <summary>The assembled game with the bot at the controls; quits the scene when disposed.</summary>
    private sealed class BotGame : IDisposable
    {
        private readonly ServiceSandbox services = new();

        public BotGame()
        {
            Scene = new Scene(MainGameScene.SceneName, new GameRandom(1));
            services.Install(Scene);
            Built = MainGameScene.Build(Scene);
            var script = new ScriptedInput();
            Scene.Input.Source = script;
            new GameObject(Scene, "Bot").AddComponent<PlayerBot>().Pointer = script;
        }

        public Scene Scene { get; }

        public MainGameScene.Built Built { get; }

        /// <summary>Lets the bot press start on the title and steps on until the fight begins.</summary>
        public void PlayUntilARoundStarts()
        {
            for (int f = 0; f < 60 * 30 && !Built.Game.IsMainGaming; f++) Scene.Step(1f / 60f);
            Assert.True(Built.Game.IsMainGaming, "the bot never started a round");
        }

        public List<Ringout.Game.Combat.PlayerController> ShownCpus()
        {
            var shown = Built.Roster.cpuArray.Where(c => c != null && c.GameObject.ActiveInHierarchy && c.OnStage).Select(c => c!).ToList();
            Assert.NotEmpty(shown);
            return shown;
        }

        public void Dispose()
        {
            Scene.SendApplicationQuit();
            services.Dispose();
        }
    }
}
