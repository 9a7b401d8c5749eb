/*
 * Checks the text helpers behind the log: stripping rich-text tags, quoting with a length limit,
 * and the test for whether a level is worth formatting. The first two are pure functions compared
 * with exact strings, while IsEnabled is asked inside a capture.
 */
using Ringout.Engine.Core;

namespace Ringout.Engine.Tests.Core;

public class LogTextTests
{
    [Theory]
    [InlineData("<color=green><b>userData : x</b></color>", "userData : x")]
    [InlineData("<<<<color=red>x</color>", "<<<x")]          // a run of '<' before a real tag
    [InlineData("a < b > c", "a < b > c")]                  // comparisons are not tags
    [InlineData("<colorful>", "<colorful>")]                 // a longer name is not a known tag
    [InlineData("<sprite=3> <SIZE=20>big</size>", " big")]
    [InlineData("<<<<<<<<", "<<<<<<<<")]                     // no '>' at all
    [InlineData("<b", "<b")]
    public void Strip_RemovesKnownTagsOnly(string text, string stripped) =>
        Assert.Equal(stripped, RichTextStrip.Strip(text));

    [Fact]
    public void Strip_KeepsAHugeRunOfOpeningBrackets()
    {
        // A scan that searched ahead afresh from each bracket would take quadratic time on a run
        // this long.
        var text = new string('<', 200_000) + "<b>x</b>";
        Assert.Equal(new string('<', 200_000) + "x", RichTextStrip.Strip(text));
    }

    [Theory]
    [InlineData("short", "\"short\"")]
    [InlineData("", "\"\"")]
    public void Quote_KeepsShortTextWhole(string text, string quoted) => Assert.Equal(quoted, Log.Quote(text));

    [Fact]
    public void Quote_CutsLongTextAndNeverSplitsACharacter()
    {
        // The fox is a surrogate pair whose first half is the last unit within the limit. Cutting
        // exactly there would leave half a character, so the whole pair goes, and the reported
        // count is still the full length in UTF-16 units.
        var text = new string('a', Log.QuoteLimit - 1) + "\U0001F98A" + new string('b', 1000);
        var quoted = Log.Quote(text);
        Assert.Equal("\"" + new string('a', Log.QuoteLimit - 1) + "\"... (" + text.Length + " characters)", quoted);
    }

    [Fact]
    public void IsEnabled_HoldsForACapturedFlowAtTheReachingLevelsOnly()
    {
        using (Log.Capture((_, _) => { }))
        {
            foreach (var level in Enum.GetValues<LogLevel>())
                Assert.Equal(level >= Log.MinimumLevel, Log.IsEnabled(level));
        }
    }
}
