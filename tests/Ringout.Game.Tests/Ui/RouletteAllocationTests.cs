using Ringout.Game.Core;
using Ringout.Game.Ui.Screens;
using Ringout.Testing;

namespace Ringout.Game.Tests.Ui;

[Collection(AllocationCollection.Name)]
public class RouletteAllocationTests
{
    [Fact]
    public void ATurningWheel_AllocatesNothingPerFrame()
    {
        using var f = new ScreensFixture(cpus: 1);
        f.Round(GameState.Title);
        f.Gm.State = GameState.Roulette;
        var wheel = (RouletteHandler)f.Ui.roulette!;
        // A first visit and spin make what every spin reuses.
        wheel.Setup(90);
        f.Run(1.2f);
        wheel.OnClickSpin();
        f.Run(16f);
        wheel.Setup(90);
        f.Run(1.2f);
        wheel.OnClickSpin();
        f.Run(0.1f);

        var meter = AllocationMeter.Start();
        f.Run(1.2f);
        long bytes = meter.Stop();

        Assert.Equal(0, bytes);
    }
}
