/*
 * Lets the bot play the assembled game without a window and checks what comes out: the phases
 * passed through and the report line of a full round, the bot's care at the rim, and the skins the
 * opponents show. The last two tests first step to the start of a fight and then work on the
 * opponents ShownCpus finds there.
 */
using Ringout.Game.Core;

namespace Ringout.Game.Tests.App;

public class HeadlessRoundTests
{
    [Fact]
    public void TheBot_PlaysAWholeRoundFromTheTitleToTheResultAndBack()
    {
        using var game = new BotRound();
        var states = new HashSet<GameState>();

        game.PlayUntil(() => game.Lines.Count > 0, 240f, () => states.Add(game.Built.Game.State));

        var line = Assert.Single(game.Lines);
        Assert.Contains(GameState.Gaming, states);
        Assert.Contains(GameState.Result, states);
        // The report line ends the loop, and by then the game must already be back on the title.
        Assert.Equal(GameState.Title, game.Built.Game.State);
        Assert.InRange(line.Order, 1, 8);
        Assert.Equal(line.Order == 1, line.Won);
        Assert.True(line.Exp > 0, "the results screen booked the round's EXP");
        Assert.Equal(line.Ringouts, line.RingoutsByCause.Sum());
        Assert.Contains("\"ringoutsByCause\":{", line.ToJson());
    }

    [Fact]
    public void TheBot_ChasingOpponentsOutOfReachBeyondTheEdge_StopsAtTheRimRatherThanWalkOff()
    {
        using var game = new BotRound();
        game.PlayUntilARoundStarts();

        // Every opponent hangs in the sky well off the +X side of the floor: the bot heads that way.
        var player = game.Built.Roster.PlayerCtrl!;
        // Taken once, before the loop moves anyone, so the same opponents are held out of reach
        // throughout, whatever OnStage says of them later.
        var pool = ShownCpus(game);
        bool stayed = true;
        for (int f = 0; f < 60 * 8 && stayed; f++)
        {
            foreach (var cpu in pool)
            {
                // Set again before each step, with speed zeroed and gravity off, so that neither
                // falling nor their own running brings them back.
                cpu.Transform.Position = new System.Numerics.Vector3(40f, 0.6f, 0f);
                if (cpu.Body is { } b) { b.Velocity = System.Numerics.Vector3.Zero; b.UseGravity = false; }
            }
            game.Scene.Step(1f / 60f);
            stayed = player.IsStage;
        }

        Assert.True(stayed, $"the bot walked off at {player.Transform.Position}");
        // Without this, a bot that simply stood still would pass.
        Assert.True(player.Transform.Position.X > 2f, "the bot never went toward its opponents");
    }

    [Fact]
    public void InTheFirstRound_EveryComputerPlayerWearsTheSkinItDrew()
    {
        using var game = new BotRound();
        game.PlayUntilARoundStarts();

        foreach (var cpu in ShownCpus(game))
        {
            var compose = cpu.GameObject.GetComponentInChildren<Ringout.Game.Combat.ComposeHandler>(true)!;
            Assert.Equal(cpu.Data.BodyID, compose.model);
            // The children are in skin order: BodyID is used directly as the child index.
            var skins = compose.bodyParent!.Transform;
            Assert.True(skins.GetChild(cpu.Data.BodyID).GameObject.ActiveSelf, $"{cpu.GameObject.Name} does not show skin {cpu.Data.BodyID}");
        }
    }

    /// <summary>
    /// Skips empty slots and opponents that are inactive or off the stage. An empty result fails
    /// here, since the callers' loops would otherwise pass without checking anything.
    /// </summary>
    private static List<Ringout.Game.Combat.PlayerController> ShownCpus(BotRound game)
    {
        var shown = game.Built.Roster.cpuArray.Where(c => c != null && c.GameObject.ActiveInHierarchy && c.OnStage).Select(c => c!).ToList();
        Assert.NotEmpty(shown);
        return shown;
    }
}
