/*
 * Pins down the rules that link skin unlock conditions to indexes, groups, thresholds and prize
 * stages. The helpers under test are static functions of their arguments, so no fixture or order
 * of calls is needed. Several tests go through the whole enum, so adding or renumbering a
 * condition will show up here, first in the member count and then in the index or group checks.
 */
using Ringout.Game.Collection;

namespace Ringout.Game.Tests.Collection;

public class SkinConditionTests
{
    [Fact]
    public void ConditionIndices_RunFromZeroToFortyNine_InValueOrder()
    {
        var members = Enum.GetValues<SkinConditionType>();
        Assert.Equal(50, members.Length);
        Assert.Equal(50, SkinCondTypeSupplement.GetMax());
        Assert.Equal(0, SkinCondTypeSupplement.GetIndex(SkinConditionType.None));
        Assert.Equal(1, SkinCondTypeSupplement.GetIndex(SkinConditionType.GetRankSliver));
        Assert.Equal(49, SkinCondTypeSupplement.GetIndex(SkinConditionType.ClearEvent3));
        // A number that is no member gives -1 rather than 0, since 0 is the valid index of None.
        Assert.Equal(-1, SkinCondTypeSupplement.GetIndex((SkinConditionType)150));

        var byIndex = members.OrderBy(m => SkinCondTypeSupplement.GetIndex(m)).ToArray();
        Assert.Equal(members.Order().ToArray(), byIndex);
        // Comparing with 0 to 49 proves that the indexes have no gaps or duplicates, which the
        // order alone would not show.
        Assert.Equal(Enumerable.Range(0, 50), byIndex.Select(SkinCondTypeSupplement.GetIndex));
        foreach (var m in members) Assert.Equal(m, SkinCondTypeSupplement.FromIndex(SkinCondTypeSupplement.GetIndex(m)));
    }

    [Fact]
    public void EveryConditionButNone_BelongsToExactlyOneGroup()
    {
        Func<SkinConditionType, bool>[] groups =
        [
            SkinCondTypeSupplement.IsCondRank, SkinCondTypeSupplement.IsCondPlayDays, SkinCondTypeSupplement.IsCondKill,
            SkinCondTypeSupplement.IsCondNiku, SkinCondTypeSupplement.IsCondCombo, SkinCondTypeSupplement.IsCondChampion,
            SkinCondTypeSupplement.IsCondWin, SkinCondTypeSupplement.IsCondClear, SkinCondTypeSupplement.IsCondPiece,
            SkinCondTypeSupplement.IsCondEvent,
        ];
        // The number of matching groups must be exactly 1, or 0 for None, so both a condition that
        // no group claims and one claimed twice will fail, with its name in the message.
        foreach (var m in Enum.GetValues<SkinConditionType>())
            Assert.True((m == SkinConditionType.None ? 0 : 1) == groups.Count(g => g(m)), m.ToString());
        Assert.True(SkinCondTypeSupplement.IsCondRank((SkinConditionType)201));
        Assert.Equal(9, Enum.GetValues<SkinConditionType>().Count(SkinCondTypeSupplement.IsCondRank));
        Assert.Equal(10, Enum.GetValues<SkinConditionType>().Count(SkinCondTypeSupplement.IsCondPlayDays));
    }

    /// <summary>
    /// The threshold is not simply the number in the name: GetChampionship1 needs 5, FromPiece3
    /// needs 4 and ClearEvent2 needs 5. Two ranks may share one, as Emerald and Diamond do with 31.
    /// The unknown value 555 gives 0, like None.
    /// </summary>
    [Theory]
    [InlineData(SkinConditionType.None, 0)]
    [InlineData(SkinConditionType.GetRankSliver, 4)]
    [InlineData(SkinConditionType.GetRankSapphire, 28)]
    [InlineData(SkinConditionType.GetRankEmerald, 31)]
    [InlineData(SkinConditionType.GetRankDiamond, 31)]
    [InlineData(SkinConditionType.PlayAgainOneWeek, 7)]
    [InlineData(SkinConditionType.PlayAgainDays40, 40)]
    [InlineData(SkinConditionType.GetKill500, 500)]
    [InlineData(SkinConditionType.GetNiku2000, 2000)]
    [InlineData(SkinConditionType.GetCombo1000, 1000)]
    [InlineData(SkinConditionType.GetChampionship1, 5)]
    [InlineData(SkinConditionType.GetWin1000, 1000)]
    [InlineData(SkinConditionType.ClearStage19, 19)]
    [InlineData(SkinConditionType.FromPiece3, 4)]
    [InlineData(SkinConditionType.ClearEvent2, 5)]
    [InlineData((SkinConditionType)555, 0)]
    public void CompareValues_AreTheThresholdsOfTheirCounters(SkinConditionType condition, int expected)
        => Assert.Equal(expected, SkinCondTypeSupplement.GetCompareValue(condition));

    /// <summary>
    /// Reaching the threshold is enough: 9 of 10 fails and 10 passes. None and 555 have a threshold
    /// of 0, so a bare comparison would unlock them at 1000; they have to be ruled out separately,
    /// as do the piece conditions.
    /// </summary>
    [Theory]
    [InlineData(SkinConditionType.GetKill10, 9, false)]
    [InlineData(SkinConditionType.GetKill10, 10, true)]
    [InlineData(SkinConditionType.None, 1000, false)]
    [InlineData(SkinConditionType.FromPiece1, 4, false)]
    [InlineData(SkinConditionType.FromPiece5, 99, false)]
    [InlineData((SkinConditionType)555, 1000, false)]
    public void Check_NeverUnlocksNoneOrPieces(SkinConditionType condition, int value, bool expected)
        => Assert.Equal(expected, SkinCondTypeSupplement.Check(condition, value));

    /// <summary>
    /// The champion rule holds at 5 but not at 50 or 100, so it is no test for multiples of five.
    /// The clear rule accepts 5, 19, 50 and 100, with 4 and 101 as the near misses on either side.
    /// </summary>
    [Theory]
    [InlineData(4, false, false)]
    [InlineData(5, true, true)]
    [InlineData(19, false, true)]
    [InlineData(50, false, true)]
    [InlineData(100, false, true)]
    [InlineData(101, false, false)]
    public void PrizeStages_AreTheFifthOfARun_AndStagesFiveNineteenFiftyAndAHundred(int stage, bool champion, bool clear)
    {
        Assert.Equal(champion, SkinCondTypeSupplement.ChampionCanGetSkin(stage));
        Assert.Equal(clear, SkinCondTypeSupplement.StageClearCanGetSkin(stage));
    }
}
