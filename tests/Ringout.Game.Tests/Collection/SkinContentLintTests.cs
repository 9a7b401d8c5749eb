/*
 * Loads the shipped skin catalogue and phrase table and checks that they agree with each other and
 * with the enums and helpers that read them. It covers the rows themselves, the way skins are
 * unlocked, the lengths of the parallel arrays and the texts that are looked up by composed keys.
 * No game is started, so a failure here points at the content or at the enum and condition
 * helpers. Adding a skin or a condition means updating the counts of 43 and 50 as well.
 */
using System.Globalization;
using Ringout.Engine.Content;
using Ringout.Game.Collection;

namespace Ringout.Game.Tests.Collection;

/// <summary>The skin catalogue the game ships, checked the way the skin page and the unlocks use it.</summary>
public class SkinContentLintTests
{
    /// <summary>
    /// Each test loads the table through the same path constant, so the real content is checked and
    /// not a fixture.
    /// </summary>
    private static SkinTableData LoadTable() => ContentLoader.Load<SkinTableData>(SkinTableData.ContentPath);

    [Fact]
    public void TheCatalogue_HoldsEveryModelOnce_WithTwoToFiveVisibleColours()
    {
        var table = LoadTable();

        Assert.Equal(43, table.items.Count);
        // Sorted, the ids must be exactly 0 to 42, which rules out gaps and duplicates; the
        // unsorted check after it also fixes the row order.
        Assert.Equal(Enumerable.Range(0, 43), table.items.Select(r => r.modelID).Order());
        // The appearance code indexes its per-model arrays by row; keeping rows in model order keeps both the same.
        Assert.Equal(Enumerable.Range(0, 43), table.items.Select(r => r.modelID));
        // A shared sort position would leave the order of two skins undecided.
        Assert.Equal(43, table.items.Select(r => r.sortOrder).Distinct().Count());
        Assert.Equal(43, table.items.Select(r => r.modelName).Distinct().Count());

        foreach (var row in table.items)
        {
            var where = row.modelName;
            // The enum name and the model name must match letter for letter, which ties each
            // numeric id to the right row.
            Assert.Equal(((SkinType)row.modelID).ToString(), row.modelName);
            Assert.NotNull(row.mainColors);
            Assert.InRange(row.mainColors!.Length, 2, 5);
            // Equal colours would offer the player a choice that changes nothing.
            Assert.True(row.mainColors.Distinct().Count() == row.mainColors.Length, where + " repeats a colour");
            foreach (var c in row.mainColors)
            {
                foreach (var channel in new[] { c.R, c.G, c.B })
                    Assert.True(channel is >= 0f and <= 1f, where + " has a channel outside 0..1");
                // An alpha left out of the file reads as 0: an invisible character.
                Assert.True(c.A == 1f, where + " has a colour that is not opaque");
            }
        }

        // These eye colours stand outside the rows, so the loop above does not cover their alpha.
        Assert.Equal(1f, table.ColorEyeWhite.A);
        Assert.Equal(1f, table.ColorEyeBlack.A);
        Assert.Equal(1f, table.ColorEyeBoss.A);
    }

    [Fact]
    public void TheCatalogue_GivesASensibleProgression()
    {
        var table = LoadTable();
        var defaults = table.items.Where(r => r.defaultIsUnlock).ToList();

        Assert.InRange(defaults.Count, 2, 5);
        Assert.True(table.items[0].defaultIsUnlock, "the first model is everyone's starting skin");
        // Together with the next check this works both ways: a skin open from the start has no
        // condition, and a locked one must have one, or no condition could ever open it.
        Assert.All(defaults, r => Assert.Equal(SkinConditionType.None, r.conditionType));
        Assert.All(table.items.Where(r => !r.defaultIsUnlock), r => Assert.NotEqual(SkinConditionType.None, r.conditionType));
        Assert.DoesNotContain(table.items, r => r.isHide);
        // Guards against a number in the content that is not a defined condition.
        Assert.All(table.items, r => Assert.True(SkinCondTypeSupplement.IsMember(r.conditionType), r.modelName));

        // Every kind of goal leads somewhere.
        Func<SkinConditionType, bool>[] groups =
        [
            SkinCondTypeSupplement.IsCondRank, SkinCondTypeSupplement.IsCondPlayDays, SkinCondTypeSupplement.IsCondKill,
            SkinCondTypeSupplement.IsCondNiku, SkinCondTypeSupplement.IsCondCombo, SkinCondTypeSupplement.IsCondChampion,
            SkinCondTypeSupplement.IsCondWin, SkinCondTypeSupplement.IsCondClear, SkinCondTypeSupplement.IsCondPiece,
            SkinCondTypeSupplement.IsCondEvent,
        ];
        // A group without a skin would be a goal that the player can work towards for no prize.
        foreach (var g in groups) Assert.Contains(table.items, r => g(r.conditionType));

        // One skin per stage-clear prize, so the stage strip's marks all pay out.
        foreach (var stage in new[] { 5, 19, 50, 100 })
            Assert.Single(table.items, r => SkinCondTypeSupplement.IsCondClear(r.conditionType)
                && SkinCondTypeSupplement.GetCompareValue(r.conditionType) == stage);

        // Each picture unlocks one skin.
        for (var c = SkinConditionType.FromPiece1; c <= SkinConditionType.FromPiece5; c++)
            Assert.Single(table.items, r => r.conditionType == c);
    }

    [Fact]
    public void SlotAndConditionArrays_HaveTheirFullLength()
    {
        var table = LoadTable();
        // These arrays hold one entry for each of the 43 models, so a short one would leave the
        // last models without a slot.
        foreach (var slots in new[] { table.EyeWhiteMaterialInx, table.EyeBlackMaterialInx, table.BodyColorMaterialInx, table.NakaColorMaterialInx, table.SakiColorMaterialInx })
            Assert.Equal(43, slots.Length);
        // The next three arrays run parallel, with one entry per condition at the position that
        // GetIndex gives.
        Assert.Equal(50, table.ConditionContents.Length);
        Assert.Equal(50, table.CondCanShowStatus.Length);
        Assert.Equal(50, table.GetContents.Length);
        Assert.All(table.ConditionContents, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        Assert.All(table.GetContents, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        // Stage, champion and event conditions have no running counter, so no progress numbers.
        Assert.False(table.CondCanShowStatus[SkinCondTypeSupplement.GetIndex(SkinConditionType.ClearStage5)]);
        // Kills are a running total, so a text such as 9 of 10 makes sense for them.
        Assert.True(table.CondCanShowStatus[SkinCondTypeSupplement.GetIndex(SkinConditionType.GetKill10)]);
    }

    [Fact]
    public void EveryPhraseTheCatalogueLooksUp_Exists()
    {
        var table = LoadTable();
        var phrases = PhraseTable.LoadFromContent();
        var missing = new List<string>();

        // The phrase key is built from the model name, so renaming a model also means renaming its
        // phrase.
        foreach (var row in table.items)
            Need(string.Format(CultureInfo.InvariantCulture, SkinCellData.KeyModelName, row.modelName));
        // Condition indexes start at 0 but the phrase keys at 1, so index 0 looks up the key
        // numbered 1 and the last index the key numbered GetMax().
        for (int i = 0; i < SkinCondTypeSupplement.GetMax(); i++)
        {
            Need(string.Format(CultureInfo.InvariantCulture, SkinTableData.KeyConditionContents, i + 1));
            Need(string.Format(CultureInfo.InvariantCulture, SkinTableData.KeyGetContents, i + 1));
        }
        Assert.Empty(missing);

        // Collects the missing keys instead of failing on the first, so that one run lists them
        // all. A blank text counts as missing.
        void Need(string key)
        {
            if (!phrases.TryGet(key, out var text) || string.IsNullOrWhiteSpace(text)) missing.Add(key);
        }
    }
}
