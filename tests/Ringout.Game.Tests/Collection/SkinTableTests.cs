/*
 * Pins down how the skin table answers lookups, including those it cannot satisfy: missing models,
 * colour indices out of range, rows without colours and texts without a phrase. Most cases use the
 * small table from SkinFixture.BuildTable, and the last parses JSON to see what gets filled in.
 * The sandbox is opened before the lookups so that their log lines can be checked.
 */
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Game.Collection;
using Ringout.Game.Tests.Core;

namespace Ringout.Game.Tests.Collection;

public class SkinTableTests
{
    [Fact]
    public void AModelMissingFromTheTable_GivesMinusOneAndWhite_WithAWarning()
    {
        using var box = new Sandbox();
        var table = SkinFixture.BuildTable();

        // BuildTable has ids 0 to 16, 43 and -1, so 30 is a plausible id that no row carries.
        Assert.Equal(-1, table.GetItemIndex(30));
        Assert.True(box.Logged("<color=cyan><b>skin : 30 cannot found index.</b></color>"));
        Assert.False(table.GetColor(30, out var c, 0));
        Assert.Equal(Color.White, c);
        Assert.Equal(3, table.GetItemIndex(SkinFixture.Niku100));
    }

    [Fact]
    public void ColourIndices_AreClampedIntoTheList_AndANegativeOneDrawsFromIt()
    {
        using var box = new Sandbox();
        var table = SkinFixture.BuildTable();
        var colors = table.GetItem(SkinFixture.Kill10)!.mainColors!;

        // Kill10 has two colours, so index 7 is clamped to 1, the last one.
        Assert.True(table.GetColor(SkinFixture.Kill10, out var last, 7));
        Assert.Equal(colors[^1], last);
        Assert.True(table.GetColor(SkinFixture.Kill10, out var first, 0));
        Assert.Equal(colors[0], first);
        // The pick for -1 is random, so the test repeats it and checks membership rather than a
        // particular colour.
        for (int i = 0; i < 20; i++)
        {
            Assert.True(table.GetColor(SkinFixture.Kill10, out var any, -1));
            Assert.Contains(any, colors);
        }
    }

    [Fact]
    public void ARowWithoutColours_IsWhite_AndOffersNoChoice()
    {
        using var box = new Sandbox();
        var row = new SkinCellData { modelID = 4, mainColors = null };

        Assert.False(row.GetMainColor(out var c, 0));
        Assert.Equal(Color.White, c);
        Assert.False(row.GetRandomColor(new Ringout.Engine.Core.GameRandom(1), out _));
        Assert.Equal(0, row.GetColorNumbers());
        // The three calls above leave two such lines between them, so one of them stays quiet
        // about the missing list.
        Assert.Equal(2, box.Lines.Count(l => l.Text.Contains("mainColors is null.", StringComparison.Ordinal)));

        row.mainColors = [Color.Red, Color.Blue];
        Assert.Equal(2, row.GetColorNumbers());
        // A fixed colour means there is nothing to choose, so the count drops to 0 although the
        // row still holds two colours.
        row.isFixedColor = true;
        Assert.Equal(0, row.GetColorNumbers());
    }

    [Fact]
    public void Texts_ComeFromThePhraseTable_ElseFromTheTable()
    {
        using var box = new Sandbox();
        {
            var phrases = new PhraseTable();
            // Phrase numbers run one ahead of the array slots: SKIN_COND_2 takes precedence over
            // slot 1, "fallback silver". The next condition has no phrase and falls through to
            // slot 2.
            phrases.Set("SKIN_COND_2", "Reach Silver");
            phrases.Set("SKIN_DOG", "Pup");
            var table = SkinFixture.BuildTable();
            table.ConditionContents[1] = "fallback silver";
            table.ConditionContents[2] = "fallback gold";
            table.GetContents[2] = "gold won";

            int sliver = SkinCondTypeSupplement.GetIndex(SkinConditionType.GetRankSliver);
            Assert.Equal("Reach Silver", table.GetConditionContents(phrases, sliver));
            Assert.Equal("fallback gold", table.GetConditionContents(phrases, sliver + 1));
            Assert.Equal("gold won", table.GetCondContents(phrases, sliver + 1));
            Assert.Equal("", table.GetConditionContents(phrases, 50));
            Assert.Equal("", table.GetCondContents(phrases, -1));
            // The key is SKIN_ plus the model name. DOG finds its phrase, while CAT has none and
            // comes back as the bare model name.
            Assert.Equal("Pup", new SkinCellData { modelName = "DOG" }.GetModelName(phrases));
            Assert.Equal("CAT", new SkinCellData { modelName = "CAT" }.GetModelName(phrases));
        }
    }

    [Fact]
    public void ATableFromContent_IsPaddedToFiftyConditionsAndOneSlotPerRow()
    {
        var table = ContentLoader.Parse<SkinTableData>(
            """{ "items": [ { "modelName": "JIKI", "modelID": 0, "conditionType": "GetKill10", "mainColors": [ { "R": 1, "G": 0, "B": 0, "A": 1 } ] } ], "CondCanShowStatus": [ true ] }""",
            "test.json");

        // The JSON gives one status and no texts, yet the three arrays come out 50 long. The given
        // status stays in slot 0 and the padding reads as false.
        Assert.Equal(50, table.ConditionContents.Length);
        Assert.Equal(50, table.GetContents.Length);
        Assert.Equal(50, table.CondCanShowStatus.Length);
        Assert.True(table.GetCondCanShowStatus(0));
        Assert.False(table.GetCondCanShowStatus(49));
        // One row gives one slot, and -1 is its filler.
        Assert.Equal([-1], table.BodyColorMaterialInx);
        Assert.Equal(SkinConditionType.GetKill10, table.items[0].conditionType);
        Assert.Equal(new Color(1, 0, 0, 1), table.items[0].mainColors![0]);
    }
}
