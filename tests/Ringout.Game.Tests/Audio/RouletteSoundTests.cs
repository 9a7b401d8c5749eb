/*
 * Spins the roulette wheel on a screens fixture and counts the game events it raises. The listener
 * is attached before Setup, so that a tick from merely placing the wheel would be caught as well.
 */
using Ringout.Game.Core;
using Ringout.Game.Tests.Ui;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.Audio;

public class RouletteSoundTests
{
    [Fact]
    public void ASpinningWheel_TicksForTheCellsItPasses_AndItsPrizeSoundsOnce()
    {
        using var f = new ScreensFixture(cpus: 1);
        f.Round(GameState.Title);
        f.Gm.State = GameState.Roulette;
        var wheel = (RouletteHandler)f.Ui.roulette!;
        var heard = new List<GameEvent>();
        GameEvents.Of(f.Scene).Raised += (e, _) => heard.Add(e);

        wheel.Setup(90);
        f.Run(1.2f);
        Assert.DoesNotContain(GameEvent.RouletteTick, heard); // placing the wheel is silent
        wheel.OnClickSpin();
        f.Run(16f);

        int ticks = heard.Count(e => e == GameEvent.RouletteTick);
        // The wheel turns several times round before it settles: many cells, each heard once.
        Assert.True(ticks >= 2 * wheel.MainWheel!.Count, $"only {ticks} ticks");
        // The list covers placing, spinning and settling together, so a second prize event from
        // any of these phases would fail here.
        Assert.Single(heard, e => e == GameEvent.RoulettePrize);
        int afterSettling = ticks;
        // Two more seconds after the wheel has settled must add no tick, which shows that the
        // ticks follow its movement and not the time.
        f.Run(2f);
        Assert.Equal(afterSettling, heard.Count(e => e == GameEvent.RouletteTick));
    }
}
