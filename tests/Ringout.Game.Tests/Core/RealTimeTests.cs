/*
 * Checks that RealTime takes a starting point and then counts elapsed time from it, instead of
 * following the device clock. The sandbox's manual clock drives the tests: Advance lets time pass,
 * and SetDeviceClock changes the device's date. SetReferenceDate replaces the starting point, and
 * each scene can be given a RealTime of its own.
 */
using Ringout.Engine.Core;
using Ringout.Game.Core;

namespace Ringout.Game.Tests.Core;

public class RealTimeTests
{
    [Fact]
    public void RightAfterFirstUse_NowIsTheDeviceLocalTime()
    {
        using var box = new Sandbox(new DateTime(2026, 5, 1, 18, 30, 0, DateTimeKind.Local));
        box.Clock.Advance(12.5);
        Assert.Equal(box.Clock.LocalNow, box.RealTime.Now());
        Assert.False(box.RealTime.IsSetReferenceDate());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3600)]
    [InlineData(-86400 * 3)]
    public void TwoCallsASecondApart_AreASecondApartWhateverTheDeviceClockDoes(int deviceJumpSeconds)
    {
        using var box = new Sandbox();
        var first = box.RealTime.Now();

        // The device clock jumps by nothing, an hour forward or three days back before one second
        // passes; the difference must stay one second in all three cases.
        box.Clock.SetDeviceClock(box.Clock.LocalNow.AddSeconds(deviceJumpSeconds));
        box.Clock.Advance(1);
        var second = box.RealTime.Now();

        Assert.Equal(TimeSpan.FromSeconds(1), second - first);
    }

    [Fact]
    public void Contains_IsTrueAtTheStartAndFalseAtTheEnd()
    {
        using var box = new Sandbox();
        var a = box.RealTime.Now();
        var b = a.AddSeconds(10);

        Assert.True(box.RealTime.Contains(a, b));
        box.Clock.Advance(9.5);
        Assert.True(box.RealTime.Contains(a, b));
        // 9.5 and 0.5 seconds add up to exactly 10, the end of the window, which no longer belongs
        // to it.
        box.Clock.Advance(0.5);
        Assert.False(box.RealTime.Contains(a, b));
        Assert.False(box.RealTime.Contains(b.AddSeconds(1), b.AddSeconds(2)));
    }

    [Fact]
    public void SetReferenceDate_RebasesTheClockAndRemainingTimeGoesNegativeOncePassed()
    {
        using var box = new Sandbox();
        var server = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Local);
        box.Clock.Advance(100);

        box.RealTime.SetReferenceDate(server);
        box.Clock.Advance(30);

        Assert.True(box.RealTime.IsSetReferenceDate());
        // The 100 seconds that passed before the reference was set do not count; just the 30 after
        // it are added.
        Assert.Equal(server.AddSeconds(30), box.RealTime.Now());
        // One minute minus the 30 elapsed seconds leaves 30; measured to the reference date
        // itself, the same 30 seconds give -30.
        Assert.Equal(TimeSpan.FromSeconds(30), box.RealTime.GetRemainingTimeUntil(server.AddMinutes(1)));
        Assert.Equal(TimeSpan.FromSeconds(-30), box.RealTime.GetRemainingTimeUntil(server));
    }

    [Fact]
    public void EachScene_HasItsOwnClockOverTheWallClockItWasGiven()
    {
        using var box = new Sandbox();
        var first = box.RealTime.Now();
        var other = new ManualWallClock(new DateTime(2027, 7, 7, 7, 7, 7, DateTimeKind.Local));
        var scene = new Ringout.Engine.Scene("Other");

        RealTime.Install(scene, other);

        Assert.Equal(other.LocalNow, RealTime.Of(scene).Now());
        // The sandbox's clock was not advanced, so an unchanged reading shows that installing a
        // clock in the other scene left this one alone.
        Assert.Equal(first, box.RealTime.Now());
        Assert.Same(RealTime.Of(scene), RealTime.Of(scene));
    }
}
