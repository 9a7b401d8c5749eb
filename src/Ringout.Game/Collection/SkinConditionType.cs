namespace Ringout.Game.Collection;

/// <summary>
/// How a skin unlocks. The hundreds digit names the counter that is compared: ranks, play days,
/// kills, niku, combos, championship, wins, stage clears, pieces, events.
/// </summary>
public enum SkinConditionType
{
    None = 0,

    GetRankSliver = 100,
    GetRankGolden = 101,
    GetRankPlatinum = 102,
    GetRankPearl = 103,
    GetRankOpal = 104,
    GetRankRuby = 105,
    GetRankSapphire = 106,
    GetRankEmerald = 107,
    GetRankDiamond = 108,

    PlayAgainTwoDays = 202,
    PlayAgainThreeDays = 203,
    PlayAgainFourDays = 204,
    PlayAgainFiveDays = 205,
    PlayAgainSixDays = 206,
    PlayAgainOneWeek = 207,
    PlayAgainDays16 = 216,
    PlayAgainDays20 = 220,
    PlayAgainDays32 = 232,
    PlayAgainDays40 = 240,

    GetKill10 = 300,
    GetKill100 = 301,
    GetKill500 = 305,
    GetKill1000 = 310,

    GetNiku100 = 401,
    GetNiku300 = 403,
    GetNiku500 = 405,
    GetNiku1000 = 410,
    GetNiku2000 = 420,

    GetCombo100 = 501,
    GetCombo500 = 505,
    GetCombo1000 = 510,

    GetChampionship1 = 601,

    GetWin10 = 701,
    GetWin100 = 710,
    GetWin200 = 720,
    GetWin500 = 750,
    GetWin1000 = 799,

    ClearStage5 = 805,
    ClearStage19 = 819,
    ClearStage50 = 850,
    ClearStage100 = 899,

    FromPiece1 = 901,
    FromPiece2 = 902,
    FromPiece3 = 903,
    FromPiece4 = 904,
    FromPiece5 = 905,

    ClearEvent1 = 1001,
    ClearEvent2 = 1002,
    ClearEvent3 = 1003,
}

/// <summary>Group tests, thresholds and table indices of <see cref="SkinConditionType"/>.</summary>
public static class SkinCondTypeSupplement
{
    // Every member in ascending value order: a condition's index is its position here, and the
    // skin table's per-condition arrays and the "SKIN_COND_"/"SKIN_GET_" keys follow it.
    private static readonly int[] SortedValues = BuildSortedValues();

    private static int[] BuildSortedValues()
    {
        var members = Enum.GetValues<SkinConditionType>();
        var values = new int[members.Length];
        for (int i = 0; i < members.Length; i++) values[i] = (int)members[i];
        Array.Sort(values);
        return values;
    }

    /// <summary>The number of conditions, 50.</summary>
    public static int GetMax() => SortedValues.Length;

    /// <summary>The position of the condition among all members by value; −1 for a value that is no member.</summary>
    public static int GetIndex(SkinConditionType target)
    {
        int i = Array.BinarySearch(SortedValues, (int)target);
        return i < 0 ? -1 : i;
    }

    /// <summary>The condition at an index, or <see cref="SkinConditionType.None"/> outside the range.</summary>
    public static SkinConditionType FromIndex(int index) =>
        index >= 0 && index < SortedValues.Length ? (SkinConditionType)SortedValues[index] : SkinConditionType.None;

    public static bool IsMember(SkinConditionType target) => GetIndex(target) >= 0;

    public static bool IsCondRank(SkinConditionType t) => (int)t is >= 100 and <= 201;
    public static bool IsCondPlayDays(SkinConditionType t) => (int)t is >= 202 and <= 299;
    public static bool IsCondKill(SkinConditionType t) => (int)t is >= 300 and <= 399;
    public static bool IsCondNiku(SkinConditionType t) => (int)t is >= 400 and <= 499;
    public static bool IsCondCombo(SkinConditionType t) => (int)t is >= 500 and <= 599;
    public static bool IsCondChampion(SkinConditionType t) => (int)t is >= 600 and <= 699;
    public static bool IsCondWin(SkinConditionType t) => (int)t is >= 700 and <= 799;
    public static bool IsCondClear(SkinConditionType t) => (int)t is >= 800 and <= 899;
    public static bool IsCondPiece(SkinConditionType t) => (int)t is >= 900 and <= 999;
    public static bool IsCondEvent(SkinConditionType t) => (int)t is >= 1000 and <= 1099;

    /// <summary>
    /// The value the group's counter must reach. 0 for <see cref="SkinConditionType.None"/> and for
    /// anything that is not a member.
    /// </summary>
    public static int GetCompareValue(SkinConditionType target) => target switch
    {
        SkinConditionType.GetRankSliver => 4,
        SkinConditionType.GetRankGolden => 8,
        SkinConditionType.GetRankPlatinum => 12,
        SkinConditionType.GetRankPearl => 16,
        SkinConditionType.GetRankOpal => 20,
        SkinConditionType.GetRankRuby => 24,
        SkinConditionType.GetRankSapphire => 28,
        // Both sit on the top rank, SapphireIV.
        SkinConditionType.GetRankEmerald => 31,
        SkinConditionType.GetRankDiamond => 31,

        SkinConditionType.PlayAgainTwoDays => 2,
        SkinConditionType.PlayAgainThreeDays => 3,
        SkinConditionType.PlayAgainFourDays => 4,
        SkinConditionType.PlayAgainFiveDays => 5,
        SkinConditionType.PlayAgainSixDays => 6,
        SkinConditionType.PlayAgainOneWeek => 7,
        SkinConditionType.PlayAgainDays16 => 16,
        SkinConditionType.PlayAgainDays20 => 20,
        SkinConditionType.PlayAgainDays32 => 32,
        SkinConditionType.PlayAgainDays40 => 40,

        SkinConditionType.GetKill10 => 10,
        SkinConditionType.GetKill100 => 100,
        SkinConditionType.GetKill500 => 500,
        SkinConditionType.GetKill1000 => 1000,

        SkinConditionType.GetNiku100 => 100,
        SkinConditionType.GetNiku300 => 300,
        SkinConditionType.GetNiku500 => 500,
        SkinConditionType.GetNiku1000 => 1000,
        SkinConditionType.GetNiku2000 => 2000,

        SkinConditionType.GetCombo100 => 100,
        SkinConditionType.GetCombo500 => 500,
        SkinConditionType.GetCombo1000 => 1000,

        SkinConditionType.GetChampionship1 => 5,

        SkinConditionType.GetWin10 => 10,
        SkinConditionType.GetWin100 => 100,
        SkinConditionType.GetWin200 => 200,
        SkinConditionType.GetWin500 => 500,
        SkinConditionType.GetWin1000 => 1000,

        SkinConditionType.ClearStage5 => 5,
        SkinConditionType.ClearStage19 => 19,
        SkinConditionType.ClearStage50 => 50,
        SkinConditionType.ClearStage100 => 100,

        SkinConditionType.FromPiece1 or SkinConditionType.FromPiece2 or SkinConditionType.FromPiece3
            or SkinConditionType.FromPiece4 or SkinConditionType.FromPiece5 => 4,

        SkinConditionType.ClearEvent1 or SkinConditionType.ClearEvent2 or SkinConditionType.ClearEvent3 => 5,

        _ => 0,
    };

    /// <summary>
    /// Whether <paramref name="val"/> meets the condition. Never true for <see cref="SkinConditionType.None"/>,
    /// for the piece conditions (those unlock when their picture completes) or for a value that is no member.
    /// </summary>
    public static bool Check(SkinConditionType target, int val)
    {
        if (target == SkinConditionType.None || IsCondPiece(target) || !IsMember(target)) return false;
        return val >= GetCompareValue(target);
    }

    /// <summary>The fifth stage of a match or event run awards its skin.</summary>
    public static bool ChampionCanGetSkin(int stageNo) => stageNo == 5;

    /// <summary>The common stages whose first clear awards a skin.</summary>
    public static bool StageClearCanGetSkin(int stageNo) => stageNo is 5 or 19 or 50 or 100;
}
