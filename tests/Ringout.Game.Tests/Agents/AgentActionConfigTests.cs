/*
 * Pins down the agent action settings: the values an empty JSON object yields, the level rules for
 * attacking and evading, the cheat flag test and the load errors for bad input. Parsing goes
 * through ContentLoader, while the rule tests build the config directly.
 */
using Ringout.Engine.Content;
using Ringout.Game.Agents;

namespace Ringout.Game.Tests.Agents;

public class AgentActionConfigTests
{
    [Fact]
    public void EmptyActionConfig_HasTheDocumentedDefaults()
    {
        // An empty object sets no field, so each value checked below is a default. Changing one
        // would alter any content that leaves the field out.
        var c = ContentLoader.Parse<AgentActionConfig>("{}", "x.json");
        Assert.Equal((1f, 1f, 0, 1, AgentSearchType.Sphere, 10), (c.SpeedFactor, c.MassFactor, c.ScaleStep, c.StartTailLength, c.SearchType, c.SearchRadius));
        Assert.Equal((0, 0, false, 0, false, 0), (c.PointDriveAttack, c.PointNiku, c.PointEvade, c.CheckInterval, c.CheatMode, c.CheatType));
        Assert.Equal((new System.Numerics.Vector3(0, 12, 0), new System.Numerics.Vector3(0, 12, 0), new System.Numerics.Vector3(0, 2, 0)),
            (c.JumpForce, c.DashForce, c.EmitStartPosition));
        Assert.Equal((AgentTargetType.None, AgentTargetType.None, 1, 0.2f, 20f),
            (c.DashTargetType, c.EmitTargetType, c.EmitCount, c.EmitTimeInterval, c.EmitVelocityFactor));
        // The default config is vegetarian: it goes for mushrooms.
        Assert.True(c.IsVegetarian);
    }

    [Theory]
    [InlineData(1, false, 3, 2, true, false)]
    [InlineData(1, false, 2, 2, false, false)]
    [InlineData(0, true, 3, 2, false, false)]
    [InlineData(0, true, 2, 3, false, true)]
    [InlineData(1, false, 2, 3, false, false)]
    public void AttackAndEvade_DependOnTheLevelsAndTheConfig(int drive, bool evade, int own, int target, bool attacks, bool evades)
    {
        var c = new AgentActionConfig { PointDriveAttack = drive, PointEvade = evade };
        // Attacking needs a drive value and a higher own level, evading needs the flag and a lower
        // one. Levels 2 and 2 allow no attack, and a driven config at 2 against 3 does not evade
        // without the flag.
        Assert.Equal(attacks, c.CanAttack(own, target));
        Assert.Equal(evades, c.CanEvadeFrom(own, target));
    }

    [Fact]
    public void HasCheat_NeedsEveryBitOfTheFlag()
    {
        var c = new AgentActionConfig { CheatType = (int)(AgentCheatType.Jumper | AgentCheatType.Invisible) };
        Assert.True(c.HasCheat(AgentCheatType.Jumper));
        Assert.True(c.HasCheat(AgentCheatType.Jumper | AgentCheatType.Invisible));
        // One shared bit is not enough: Jumper is set but Dash is not, so the combined question
        // fails.
        Assert.False(c.HasCheat(AgentCheatType.Jumper | AgentCheatType.Dash));
    }

    [Theory]
    [InlineData("{\"MassFactor\": 0}", "MassFactor")]
    [InlineData("{\"SpeedFactor\": -1}", "SpeedFactor")]
    [InlineData("{\"CheckInterval\": -5}", "CheckInterval")]
    [InlineData("{\"SearchRadius\": 1.5}", "SearchRadius")]
    [InlineData("{\"PointEvde\": true}", "PointEvde")]
    [InlineData("{\"JumpForce\": {\"X\": 0, \"Up\": 3}}", "JumpForce.Up")]
    public void BadValues_AreALoadErrorNamingTheField(string json, string field)
    {
        // The cases cover values out of range, a fraction for a whole number and unknown names. A
        // misspelt field must fail instead of being skipped, or its default would apply unnoticed.
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<AgentActionConfig>(json, "agents/actions/x.json"));
        Assert.Equal("agents/actions/x.json", e.File);
        // For a nested value the field is the full path, as in JumpForce.Up.
        Assert.Equal(field, e.Field);
    }
}
