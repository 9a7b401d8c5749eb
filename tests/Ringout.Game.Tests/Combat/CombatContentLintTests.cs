/*
 * Loads the tuning and name content as the game would and checks rules that spread over several
 * values, so that a bad edit to the data fails here and not during play.
 */
using Ringout.Engine.Content;
using Ringout.Game.Combat;
using Ringout.Game.Core;

namespace Ringout.Game.Tests.Combat;

public class CombatContentLintTests
{
    [Fact]
    public void TheShippedTuning_LoadsAndCoversEveryRank()
    {
        var config = PlayerConfigData.Load();
        Assert.Equal(32, config.RankNames.Length);
        Assert.Equal(32, config.NextRankContents.Length);
        Assert.Equal(4, config.ExtraContents.Length);
        // A swing must be able to turn the body round at least once within its time.
        Assert.True(config.MaxAngularVelocity >= config.AttackAngle * MathF.PI / 180f / config.AttackTimeInterval);
        Assert.True(config.ExtraTail <= config.MaxLevel);
        // There is no assert because loading without an exception is the check.
        GameConfigData.Load();
    }

    [Fact]
    public void TheNameList_GivesAFullPoolDistinctNames()
    {
        var names = RandomNamesData.Load().Names;
        Assert.True(names.Count >= 7);
        // The comparison is ordinal, so names differing just in case count as distinct.
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void ATuningWithoutRoomToGrow_IsRejectedWhenLoaded()
    {
        var shipped = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(ContentPaths.Resolve(PlayerConfigData.ContentPath)))!;
        // Changing one value in otherwise valid content ties the rejection to ScaleMax, which the
        // message must name.
        shipped["ScaleMax"] = 1.0;
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<PlayerConfigData>(shipped.ToJsonString(), "bad.json"));
        Assert.Contains("ScaleMax", e.Message);
    }
}
