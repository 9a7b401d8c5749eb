/*
 * Checks the sandbox's own safeguard by logging two lines, closing it and looking at what Dispose
 * throws.
 */
using Ringout.Engine.Core;

namespace Ringout.Game.Tests.Core;

public class SandboxTests
{
    /// <summary>
    /// "round broke" is a fragment of both logged lines, so one declaration covers them.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Error, "", true)]
    [InlineData(LogLevel.Error, "round broke", false)]
    [InlineData(LogLevel.Error, "something else", true)]
    [InlineData(LogLevel.Warning, "", false)]
    public void AnErrorLineTheTestDidNotDeclare_FailsTheTestWhenTheSandboxCloses(LogLevel level, string declared, bool fails)
    {
        var box = new Sandbox();
        if (declared.Length > 0) box.ExpectError(declared);
        Log.Write(level, "the round broke here");
        Log.Write(level, "round broke again");

        // Dispose is called through Record.Exception, not a using, so its exception can be
        // examined.
        var thrown = Record.Exception(box.Dispose);

        if (!fails)
        {
            Assert.Null(thrown);
            return;
        }
        Assert.IsType<Xunit.Sdk.XunitException>(thrown);
        Assert.Contains("the round broke here", thrown.Message, StringComparison.Ordinal);
    }
}
