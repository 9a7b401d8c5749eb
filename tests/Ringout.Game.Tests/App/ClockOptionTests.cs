/*
 * Checks how the --clock option turns text into a local date and time, and how a clock started at
 * such a moment moves on once it follows a scene.
 */
using Ringout.Engine;

namespace Ringout.Game.Tests.App;

public class ClockOptionTests
{
    [Theory]
    [InlineData("2027-01-03T09:30", 2027, 1, 3, 9, 30, 0)]
    [InlineData("2027-01-03T09:30:15", 2027, 1, 3, 9, 30, 15)]
    [InlineData("2027-01-03 23:59:59", 2027, 1, 3, 23, 59, 59)]
    [InlineData("2027-01-04", 2027, 1, 4, 0, 0, 0)]
    public void ClockOption_ReadsALocalMoment(string text, int y, int mo, int d, int h, int mi, int s)
    {
        var options = CommandLine.Parse(["--clock", text], out var error);
        Assert.Null(error);
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), options.Clock);
        // DateTime equality ignores the kind, so it needs a check of its own.
        Assert.Equal(DateTimeKind.Local, options.Clock!.Value.Kind);
    }

    [Theory]
    [InlineData("tomorrow")]
    [InlineData("2027-13-01")]
    [InlineData("03/01/2027")]
    public void ClockOption_RefusesWhatIsNotAMoment(string text)
    {
        CommandLine.Parse(["--clock", text], out var error);
        Assert.NotNull(error);
        CommandLine.Parse(["--clock"], out error);
        Assert.NotNull(error);
    }

    [Fact]
    public void StartedClock_FollowingAScene_AdvancesWithItsFramesOnly()
    {
        var start = new DateTime(2027, 1, 3, 23, 59, 30, DateTimeKind.Local);
        // The function passed here stays at 0, so an advance can only come from the scene's
        // frames.
        var clock = new StartedWallClock(start, () => 0);
        var scene = new Scene("Clock");
        clock.FollowScene(scene);
        Assert.Equal(start, clock.LocalNow);
        // 2700 frames of 1/60 s make 45 s, from 23:59:30 to 00:00:15 on the 4th. The tolerance
        // below allows for rounding in the frame times.
        for (int i = 0; i < 60 * 45; i++) scene.Step(1f / 60f);
        // 45 s of frames cross midnight; no system time leaks in.
        Assert.Equal(start.AddSeconds(45), clock.LocalNow, TimeSpan.FromMilliseconds(5));
        Assert.Equal(4, clock.LocalNow.Day);
        Assert.Equal(45, clock.RealtimeSinceStartup, 2);
    }
}
