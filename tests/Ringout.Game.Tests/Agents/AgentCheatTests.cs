/*
 * Checks the cheat flags of a computer player from enum to JSON. One theory fixes the index of
 * each single flag, another reads readiness off a timing curve, and a fact covers the lookup of
 * timing entries in a config. The last two theories send small JSON texts through
 * ContentLoader.Parse, once for flags that load and once for flags that must fail with the file
 * and field named. No test depends on another or on loaded content files.
 */
using Ringout.Engine.Animation;
using Ringout.Engine.Content;
using Ringout.Game.Agents;

namespace Ringout.Game.Tests.Agents;

public class AgentCheatTests
{
    [Theory]
    [InlineData(AgentCheatType.BigStomach, 0)]
    [InlineData(AgentCheatType.Overweight, 1)]
    [InlineData(AgentCheatType.Jumper, 2)]
    [InlineData(AgentCheatType.Stopper, 3)]
    [InlineData(AgentCheatType.Dash, 4)]
    [InlineData(AgentCheatType.EmitItem, 5)]
    [InlineData(AgentCheatType.InvalidBomb, 6)]
    [InlineData(AgentCheatType.Invisible, 7)]
    [InlineData((AgentCheatType)0, -1)]
    [InlineData(AgentCheatType.Jumper | AgentCheatType.Dash, -1)]
    [InlineData((AgentCheatType)256, -1)]
    public void CheatTypeGetIndex_IsThePositionInDeclarationOrder(AgentCheatType type, int expected)
    {
        // An index exists only for exactly one known flag, so zero, a combination and a bit past
        // the last flag all give -1.
        Assert.Equal(expected, AgentActionSupplement.CheatTypeGetIndex(type));
        Assert.Equal(8, AgentActionSupplement.CheatTypeGetMax());
    }

    /// <summary>
    /// Flat at 0 up to 2.99 s, at 1 from 3 s to 4 s, and back at 0 from 4.01 s. The steep steps
    /// last 0.01 s, and the theory below samples none of them.
    /// </summary>
    private static readonly AnimationCurve ThreeToFour = new(
        new Keyframe(0f, 0f, 0f, 0f), new Keyframe(2.99f, 0f, 0f, 0f), new Keyframe(3f, 1f, 0f, 0f),
        new Keyframe(4f, 1f, 0f, 0f), new Keyframe(4.01f, 0f, 0f, 0f));

    [Theory]
    [InlineData(0f, 2.9f, false)]
    [InlineData(0f, 3f, true)]
    [InlineData(0f, 4f, true)]
    [InlineData(0f, 4.5f, false)]
    [InlineData(1f, 2.5f, true)]  // the offset is added to the timer
    [InlineData(1f, 3.5f, false)]
    public void Check_IsTrueWhereTheCurveIsOneOrMore(float offset, float timer, bool ready)
    {
        // With offset 1, timer 2.5 reads the curve at 3.5 and is ready, while timer 3.5 reads it
        // at 4.5 and is not.
        var data = new AgentCheatData { CheatType = AgentCheatType.Stopper, StartTimeInterval = offset, AnimCurve = ThreeToFour };
        Assert.Equal(ready, data.Check(timer));
    }

    [Fact]
    public void GetData_TakesTheFirstEntryOfTheTypeAndNothingForAMissingOne()
    {
        var first = new AgentCheatData { CheatType = AgentCheatType.Dash };
        var config = new AgentCheatConfig
        {
            CheatData = [new AgentCheatData { CheatType = AgentCheatType.Jumper }, first, new AgentCheatData { CheatType = AgentCheatType.Dash }],
        };
        // Same rather than Equal, because a second Dash entry follows and only identity shows
        // which one was returned.
        Assert.Same(first, config.GetData(AgentCheatType.Dash));
        Assert.Null(config.GetData(AgentCheatType.Invisible));
        Assert.False(new AgentCheatData().Check(10f));
    }

    /// <summary>
    /// Names add up to their bits: Jumper 4 plus Dash 16 is 20, and Overweight 2 plus Invisible 128
    /// is 130.
    /// </summary>
    [Theory]
    [InlineData("20", 20)]
    [InlineData("\"Jumper, Dash\"", 20)]
    [InlineData("[\"Overweight\", \"Invisible\"]", 130)]
    [InlineData("0", 0)]
    public void CheatFlagsInContent_ReadAsNamesOrNumbers(string json, int expected)
    {
        var config = ContentLoader.Parse<AgentActionConfig>("{\"CheatType\": " + json + "}", "agents/actions/x.json");
        Assert.Equal(expected, config.CheatType);
    }

    /// <summary>
    /// One unknown name spoils a list whose other name is good, and 512 is a bit outside the eight
    /// flags, which together reach 255.
    /// </summary>
    [Theory]
    [InlineData("\"Jumper, Teleport\"")]
    [InlineData("512")]
    [InlineData("true")]
    public void UnknownCheatFlags_AreALoadErrorNamingTheField(string json)
    {
        var e = Assert.Throws<ContentException>(() =>
            ContentLoader.Parse<AgentActionConfig>("{\"CheatType\": " + json + "}", "agents/actions/x.json"));
        Assert.Equal("agents/actions/x.json", e.File);
        Assert.Equal("CheatType", e.Field);
    }
}
