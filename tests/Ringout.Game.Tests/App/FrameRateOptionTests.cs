/*
 * Checks that --fps takes a number such as 0 or 144, stays null when absent, and answers a
 * negative, non-numeric or missing value with one and the same message.
 */
namespace Ringout.Game.Tests.App;

public class FrameRateOptionTests
{
    [Theory]
    [InlineData(new[] { "--fps", "144" }, 144, null)]
    [InlineData(new[] { "--fps", "0" }, 0, null)]
    [InlineData(new string[0], null, null)]
    [InlineData(new[] { "--fps", "-1" }, null, "--fps needs a frame rate from 0 to 1000")]
    [InlineData(new[] { "--fps", "fast" }, null, "--fps needs a frame rate from 0 to 1000")]
    [InlineData(new[] { "--fps" }, null, "--fps needs a frame rate from 0 to 1000")]
    public void TheFrameRateOption_TakesZeroToAThousand(string[] args, int? fps, string? error)
    {
        var o = Ringout.CommandLine.Parse(args, out var e);
        Assert.Equal(error, e);
        // After an error only the message is checked; what Fps then holds is left open.
        if (error == null) Assert.Equal(fps, o.Fps);
    }
}
