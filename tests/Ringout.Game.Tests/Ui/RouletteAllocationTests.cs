using Ringout.Engine.Core;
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

    [Fact]
    public void SpinAfterSpin_AllocatesNothingOnceEveryPrizeSequenceHasRun()
    {
        using var f = new ScreensFixture(cpus: 1);
        f.Round(GameState.Title);
        f.Gm.State = GameState.Roulette;
        var wheel = (RouletteHandler)f.Ui.roulette!;
        var booked = new List<int>(64);
        // The prizes are handed over but not shown, and each spin follows the last at once (no
        // sponsor break): what is measured is the wheel's own turning and prize sequences.
        wheel.CallbackGetExp = booked.Add;
        wheel.CallbackGetPiece = () => booked.Add(-1);
        // The spins' developer lines (the cell drawn) are built only for a listener; none is
        // wanted here, so what is counted is the wheel's own work.
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Error;
        try
        {
            wheel.Setup(90);
            f.Run(1.2f);
            for (int i = 0; i < 3; i++) Spin();
            int before = booked.Count;
            // The test's own record of analytics reports has room for what the spins report.
            f.Events.Events.Capacity = f.Events.Events.Count + 256;

            var meter = AllocationMeter.Start();
            for (int i = 0; i < 4; i++) Spin();
            long bytes = meter.Stop();

            Assert.Equal(before + 4, booked.Count);
            Assert.Equal(0, bytes);
        }
        finally
        {
            Log.MinimumLevel = level;
        }

        void Spin()
        {
            wheel.OnClickSpin();
            for (int i = 0; i < 1000 && wheel.IsBusy; i++) f.Run(0.1f);
        }
    }

    [Fact]
    public void PrizeAfterPrize_TheRewardOverlayStarsAndCountUp_AllocateNothingOnceEachHasRun()
    {
        using var f = new ScreensFixture(cpus: 1);
        f.Round(GameState.Title);
        f.Gm.State = GameState.Roulette;
        var reward = (RewardGetHandler)f.Ui.reward!;
        int exp = f.Store.GetExp();
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Error;
        try
        {
            // The same small prize each time, as a wheel pays it: shown, flown to the bar as
            // stars, booked and counted up, far from the next rank.
            void Prize()
            {
                reward.RewardGetExp(5);
                f.Run(6f);
            }
            Prize();
            Prize();

            var meter = AllocationMeter.Start();
            for (int i = 0; i < 3; i++) Prize();
            long bytes = meter.Stop();

            Assert.Equal(exp + 5 * 5, f.Store.GetExp());
            Assert.Equal(0, bytes);
        }
        finally
        {
            Log.MinimumLevel = level;
        }
    }
}
