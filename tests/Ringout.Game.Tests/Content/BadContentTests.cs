/*
 * Feeds altered or incomplete content to the loaders and checks that a ContentException names the
 * file and, for values, the field. Spoiled reads a shipped file, applies one change in memory and
 * returns JSON text, which goes to ContentLoader.Parse together with the path the error should
 * report; nothing shipped is written to. Two tests look at the other side: an unusual but valid
 * tuning must load and give usable speeds, and the shipped tuning must keep its strikes within the
 * cap. The phrase file test works on a temporary folder instead.
 */
using System.Text.Json.Nodes;
using Ringout.Engine.Content;
using Ringout.Game.Collection;
using Ringout.Game.Combat;
using Ringout.Game.Services;
using Ringout.Game.Stages;

namespace Ringout.Game.Tests.Content;

/// <summary>
/// Tables that used to load and then broke a round (or quietly changed it): each is the shipped
/// file with one value spoiled, and must be refused at load with its file and field named.
/// </summary>
public class BadContentTests
{
    /// <summary>The shipped file at <paramref name="path"/> with <paramref name="spoil"/> applied.</summary>
    private static string Spoiled(string path, Action<JsonNode> spoil)
    {
        var text = File.ReadAllText(ContentPaths.Resolve(path));
        // The parser rejects comments by default, so they are skipped here; the returned text no
        // longer has them.
        var node = JsonNode.Parse(text, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        spoil(node);
        return node.ToJsonString();
    }

    /// <summary>
    /// The limits are not symmetric: ScaleMax of 1.0 is refused here, while ScaleMin of 1.0 loads
    /// in NoSmallBodyRange_GivesFiniteSpeedsInsteadOfNaN.
    /// </summary>
    public static TheoryData<string, string, string> SpoiledTuning => new()
    {
        // field, value written (JSON; "" removes the field), field the error must name
        { "ForceMax", "-13.0", "ForceMax" },
        { "Mass", "-1", "Mass" },
        { "SpeedBase", "", "SpeedBase" },
        { "SpeedBase", "0", "SpeedBase" },
        { "Acceleration", "-24", "Acceleration" },
        { "MaxAngularVelocity", "0", "MaxAngularVelocity" },
        { "TailBase", "-1.3", "TailBase" },
        { "MassMaxFactor", "0.5", "MassMaxFactor" },
        { "ScaleMax", "1.0", "ScaleMax" },
        { "ScaleMin", "0", "ScaleMin" },
        { "GiantNikuScaleStep", "-3", "GiantNikuScaleStep" },
        { "GiantNikuPercent", "150", "GiantNikuPercent" },
        { "ExtraTail", "-4", "ExtraTail" },
        { "MaxPlayers", "0", "MaxPlayers" },
    };

    [Theory]
    [MemberData(nameof(SpoiledTuning))]
    public void ASpoiledTuningValue_IsRefusedNamingFileAndField(string field, string value, string named)
    {
        var json = Spoiled(PlayerConfigData.ContentPath, n =>
        {
            // An empty value tests a missing field, which must be refused rather than fall back to
            // a default. Other values are parsed so that they go in as JSON numbers, not strings.
            if (value.Length == 0) n.AsObject().Remove(field);
            else n[field] = JsonNode.Parse(value);
        });
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<PlayerConfigData>(json, PlayerConfigData.ContentPath));
        Assert.Equal(PlayerConfigData.ContentPath, e.File);
        // Contains leaves room for a longer field path around the name; a null field becomes empty
        // text and fails the check.
        Assert.Contains(named, e.Field ?? "");
    }

    [Theory]
    [InlineData("bombs", "power", "-20")]
    [InlineData("bombs", "upFactor", "-3")]
    [InlineData("effects", "paperEmitMin", "-1")]
    [InlineData("effects", "smokeEmit", "-15")]
    [InlineData("items", "randomRadius", "-2")]
    public void ASpoiledArenaValue_IsRefused(string table, string field, string value)
    {
        var path = "arena/" + table + ".json";
        var json = Spoiled(path, n =>
        {
            // Item pools nest one level down; a spoiled coin pool is as bad as any.
            var target = table == "items" ? n["coin"]! : n;
            target[field] = JsonNode.Parse(value);
        });
        // Assert.Throws wants exactly ContentException, so a raw JSON error or a derived type
        // would fail. The cast to object gives the differently typed arms a common type.
        var e = Assert.Throws<ContentException>(() => table switch
        {
            "bombs" => (object)ContentLoader.Parse<Ringout.Game.Arena.BombTuningData>(json, path),
            "effects" => ContentLoader.Parse<Ringout.Game.Arena.EffectTuningData>(json, path),
            _ => ContentLoader.Parse<Ringout.Game.Arena.ItemTuningData>(json, path),
        });
        Assert.Equal(path, e.File);
        Assert.Contains(field, e.Field ?? "");
    }

    [Fact]
    public void NoSmallBodyRange_GivesFiniteSpeedsInsteadOfNaN()
    {
        // ScaleMin 1 leaves nothing below 1 to spread the small-body gain over; a shrunk body
        // (a mushroom) still gets a real speed.
        var json = Spoiled(PlayerConfigData.ContentPath, n =>
        {
            // With both values at 1 there is neither a small-body range nor a gain, so 0.65 and 1
            // must both give exactly SpeedBase. A division by the empty range would show up as NaN
            // and fail the comparison.
            n["ScaleMin"] = 1.0;
            n["SpeedMaxFactor"] = 1.0;
        });
        var config = ContentLoader.Parse<PlayerConfigData>(json, PlayerConfigData.ContentPath);
        Assert.Equal(config.SpeedBase, config.GetSpeed(0.65f));
        Assert.Equal(config.SpeedBase, config.GetSpeed(1f));
    }

    [Fact]
    public void TheShippedTuning_StrikesWithinItsCapAtEveryLevel()
    {
        var config = PlayerConfigData.Load();
        // Runs past MaxLevel because rank bonuses can make the tail longer than the level cap, and
        // uses the largest body scale.
        for (int level = 1; level <= config.MaxLevel + 8; level++)
        {
            float f = config.GetForceFactor(level, config.ScaleMax);
            Assert.InRange(f, 0f, config.ForceMax);
        }
    }

    [Fact]
    public void AnEmptyNameList_IsRefused()
    {
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<RandomNamesData>("{\"Names\": []}", RandomNamesData.ContentPath));
        Assert.Equal(RandomNamesData.ContentPath, e.File);
        Assert.Equal("Names", e.Field);
    }

    [Theory]
    [InlineData(true)]   // the member left out
    [InlineData(false)]  // the member blank
    public void ASkinWithoutModelName_IsRefused(bool remove)
    {
        var json = Spoiled(SkinTableData.ContentPath, n =>
        {
            // Spoils the third row, so the check must reach beyond the start of the list. The
            // blank case is a single space, which must count as no name.
            var row = n["items"]![2]!.AsObject();
            if (remove) row.Remove("modelName");
            else row["modelName"] = " ";
        });
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<SkinTableData>(json, SkinTableData.ContentPath));
        Assert.Equal(SkinTableData.ContentPath, e.File);
        Assert.Contains("modelName", e.Field ?? "");
    }

    [Theory]
    [InlineData("IndexToNormal", -5)]
    [InlineData("IndexToEasyOrNormal", -1)]
    [InlineData("IndexToNormal", 2)] // below IndexToEasyOrNormal (3)
    public void StageDifficultyThresholdsOutOfOrder_AreRefused(string field, int value)
    {
        var json = Spoiled("stages/stagepack.json", n => n[field] = value);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<StagePackConfig>(json, "stages/stagepack.json"));
        // Exact match: even when the value is only wrong relative to the other threshold, as with
        // 2 against 3, the error must name the field that was changed.
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void AMissingPhraseFile_IsNamed()
    {
        // The random suffix gives each run its own folder, so parallel or aborted runs can't leave
        // files that hide the missing one.
        var root = Path.Combine(Path.GetTempPath(), "ringout-phrases-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, PhraseTable.Folder));
        try
        {
            // Only ui.json is left out, so the error can't be about another file. An empty object
            // is enough content for RequireAll.
            foreach (var name in GamePhraseFiles.Names)
                if (name != "ui.json")
                    File.WriteAllText(Path.Combine(root, PhraseTable.Folder, name), "{}");
            var e = Assert.Throws<ContentException>(() => GamePhraseFiles.RequireAll(root));
            Assert.Equal("phrases/ui.json", e.File);

            // Adding the one file makes the same call pass, which shows that its absence was the
            // only cause.
            File.WriteAllText(Path.Combine(root, PhraseTable.Folder, "ui.json"), "{}");
            GamePhraseFiles.RequireAll(root);
            GamePhraseFiles.RequireAll(); // the shipped content has them all
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
