/*
 * Supplies the fixed strings that analytics reports carry: event names, tags, and range labels
 * that turn a raw number into one of a few tags. AnalyticsService and AdAgent pass these to a
 * sink, which stores them as they are, so a changed string starts a separate count in the log. The
 * methods depend on their argument alone and never throw for an out-of-range number; it falls into
 * an end bucket, gets a plain id tag, or gives null for a skin event. The range tests run in
 * order, and each relies on the ones before it having returned.
 */
namespace Ringout.Game.Services;

/// <summary>Analytics event names and the buckets that turn counters into tags.</summary>
public static class AppEventKey
{
    // Round and progress.
    public const string EachStageCount = "EachStageCount";
    /// <summary>
    /// AnalyticsService.GameOver sends this with the tag from GetTagGameOver and the value 1, so a
    /// place of 3 is logged as "Game Over" with "2-4".
    /// </summary>
    public const string GameOver = "Game Over";
    public const string EachStageGameover = "EachStageGameover";
    public const string Day1GameOver = "Day 1 Game Over";
    public const string Day2GameOver = "Day 2 Game Over";
    /// <summary>
    /// The tag is the rank name handed to AnalyticsService.StageClear, taken as it comes; no bucket
    /// method here shapes it.
    /// </summary>
    public const string StageClear = "Stage Clear";
    public const string EachStageWin = "EachStageWin";
    public const string StageNo = "StageNo";
    public const string Day1Win = "Day 1 Win";
    public const string Day2Win = "Day 2 Win";
    public const string StageBonus = "Stage Bonus";
    public const string StageBoss = "Stage Boss";
    public const string MatchMode = "Match Mode";
    public const string EventMode = "Event Mode";
    public const string Champion = "Champion";
    public const string AdContinueGetWin = "Ad_Continue_GetWin";
    public const string AdItemGetWin = "Ad_Item_GetWin";
    public const string Meat = "Meat";
    public const string GiantMeat = "Giant Meat";
    public const string Kinoko = "Kinoko";
    public const string Skin = "Skin";
    public const string LoginDays = "LoginDays";
    /// <summary>
    /// GetRankUpEvent picks between this and RankUp2, so the split lies in the event name and not
    /// in a tag: rank index 15 gives "RankUp1", 16 gives "RankUp2".
    /// </summary>
    public const string RankUp1 = "RankUp1";
    public const string RankUp2 = "RankUp2";
    public const string PushNoticeStartGame = "PushNotice_StartGame";
    public const string ReviewButton = "Review Button";
    public const string SkinSelect1 = "Skin_Select1";
    public const string SkinSelect2 = "Skin_Select2";
    public const string SkinSelect3 = "Skin_Select3";

    // Tags shared by several events.
    public const string TagIsMatchGame = "IsMatchGame";
    public const string TagIsEventGame = "IsEventGame";
    public const string TagSkip = "SKIP";
    public const string TagIsBonus = "IsBonus";
    public const string TagIsBoss = "IsBoss";
    public const string TagRewardedVideo = "RewardedVideo";
    public const string TagYes = "Yes";
    public const string TagNo = "No";
    public const string TagRight = "Right";
    public const string TagLeft = "Left";
    public const string TagPiece = "Piece";
    public const string TagRoulette = "Roulette";
    /// <summary>
    /// A prefix for MakeTagSkinId, which adds the number: model 7 becomes "ID7". Changing it
    /// changes every skin id tag.
    /// </summary>
    public const string TagId = "ID";

    // Buttons.
    public const string ButtonMenu = "Button_Menu";
    public const string ButtonPiece = "Button_Piece";
    public const string ButtonSkin = "Button_Skin";
    public const string ButtonEvent = "Button_Event";
    public const string ButtonMatch = "Button_Match";
    public const string ButtonItem = "Button_Item";
    public const string ButtonAds = "Button_Ads";
    public const string ButtonStatus = "Button_Status";
    public const string ButtonColorSelect = "Button_ColorSelect";
    public const string ButtonTurn = "Button_Turn";

    // Rewarded offers.
    public const string AdContinueOffer = "Ad_Continue_Offer";
    public const string AdContinueShow = "Ad_Continue_Show";
    public const string AdContinueFinish = "Ad_Continue_Finish";
    public const string AdResultOffer = "Ad_Result_Offer";
    public const string AdResultShow = "Ad_Result_Show";
    public const string AdResultFinish = "Ad_Result_Finish";
    public const string AdBonusOffer = "Ad_Bonus_Offer";
    public const string AdBonusShow = "Ad_Bonus_Show";
    public const string AdBonusFinish = "Ad_Bonus_Finish";
    public const string AdBonusIsMax = "Ad_Bonus_IsMax";
    public const string AdItemOffer = "Ad_Item_Offer";
    public const string AdItemShow = "Ad_Item_Show";
    public const string AdItemFinish = "Ad_Item_Finish";
    public const string AdSkinColorOffer = "Ad_SkinColor_Offer";
    public const string AdSkinColorShow = "Ad_SkinColor_Show";
    public const string AdSkinColorFinish = "Ad_SkinColor_Finish";
    public const string AdSkinColorConsecutive = "Ad_SkinColor_Consecutive";
    public const string AdSkinColorMaxConsecutive = "Ad_SkinColor_MaxConsecutive";
    public const string AdPieceResetOffer = "Ad_Piece_Reset_Offer";
    public const string AdPieceResetShow = "Ad_Piece_Reset_Show";
    public const string AdPieceResetFinish = "Ad_Piece_Reset_Finish";
    public const string AdPieceConsecutive = "Ad_Piece_Consecutive";
    public const string AdPieceFirstTimeCont = "Ad_Piece_FirstTimeCont";
    public const string AdPieceMaxConsecutive = "Ad_Piece_MaxConsecutive";
    public const string AdPieceGet = "Ad_Piece_Get";
    public const string AdPieceStatus = "Ad_Piece_Status";
    public const string AdMatchOffer = "Ad_Match_Offer";
    public const string AdMatchShow = "Ad_Match_Show";
    public const string AdMatchFinish = "Ad_Match_Finish";
    public const string AdEventOffer = "Ad_Event_Offer";
    public const string AdEventShow = "Ad_Event_Show";
    public const string AdEventFinish = "Ad_Event_Finish";
    public const string AdRouletteOffer = "Ad_Roulette_Offer";
    public const string AdRouletteShow = "Ad_Roulette_Show";
    public const string AdRouletteFinish = "Ad_Roulette_Finish";
    public const string AdRoulette2ndOffer = "Ad_Roulette_2nd_Offer";
    public const string AdRoulette2ndShow = "Ad_Roulette_2nd_Show";
    public const string AdRoulette2ndFinish = "Ad_Roulette_2nd_Finish";

    // Roulette details.
    public const string AdRouletteCount = "Ad_Roulette_Count";
    public const string AdRouletteTreasureCount = "Ad_Roulette_TreasureCount";
    public const string AdRouletteConsecutive = "Ad_Roulette_Consecutive";
    public const string AdRouletteFirstTimeCont = "Ad_Roulette_FirstTimeCont";
    public const string AdRouletteTreasureAfterCont = "Ad_Roulette_TreasureAfterCont";
    public const string AdRouletteMaxConsecutive = "Ad_Roulette_MaxConsecutive";
    public const string AdRouletteContent0 = "Ad_Roulette_Content0";
    public const string AdRouletteContent1 = "Ad_Roulette_Content1";
    public const string AdRouletteRankUp = "Ad_Roulette_RankUp";

    // Video outcome.
    public const string AdError = "Ad_Error";
    /// <summary>
    /// AdAgent sends this with TagRewardedVideo and the value 1 each time the video service raises
    /// Clicked, so one video can add several.
    /// </summary>
    public const string AdClick = "Ad_Click";
    public const string Day1RewardedVideo = "Day 1 RewardedVideo";
    public const string Day2RewardedVideo = "Day 2 RewardedVideo";

    // Attribution events.
    public const string AttrAdOffer = "ad_offer";
    public const string AttrAdShow = "ad_show";
    /// <summary>
    /// Recorded when the reward is earned, before the video closes; a reward reported after the
    /// close is ignored and leaves no such event. Like the other attribution events it is logged
    /// with a null tag and a null value.
    /// </summary>
    public const string AttrAdFinish = "ad_finish";
    public const string AttrAdSkiped = "ad_skiped";
    /// <summary>
    /// Follows every close, rewarded or not: an earned video logs "ad_finish" and then this, one
    /// closed early logs "ad_skiped" and then this. A failed show by itself logs neither.
    /// </summary>
    public const string AttrAdCompletedAction = "ad_completed_action";

    /// <summary>"RANK1" … "RANK9" for rank indices 0..8, "RANK9-" above.</summary>
    public static string GetTagRank(int val) => val < 9 ? "RANK" + (val + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "RANK9-";

    /// <summary>How often a rewarded request was repeated in one visit.</summary>
    public static string GetTagConsecutiveTimes(int val)
    {
        if (val > 9) return "10-";
        if (val > 5) return "6-9";
        // Takes zero and negative counts too. With these and everything above 5 gone, only 3, 4
        // and 5 reach the last line.
        if (val < 3) return "1-2";
        return "3-5";
    }

    /// <summary>Place in a lost round: "2-4" below 5, else "5-8".</summary>
    public static string GetTagGameOver(int resultOrder) => resultOrder < 5 ? "2-4" : "5-8";

    /// <summary>The common-mode stage number (1-based) of a won round.</summary>
    public static string GetTagStageNo(int stageNo)
    {
        // The limits must stay in falling order, since each test checks only its lower end. Stage
        // 120 also passes the test for 5 and would be tagged "5-18" if that came first.
        if (stageNo >= 100) return "100-";
        if (stageNo >= 50) return "50-99";
        if (stageNo >= 19) return "19-49";
        if (stageNo >= 5) return "5-18";
        // Catches everything below 5, so a 0 or a negative number is counted here as well.
        return "1-4";
    }

    /// <summary>Total niku eaten. Zero falls in "1-99" on purpose: the bucket has always read that way.</summary>
    public static string GetTagMeat(int total)
    {
        if (total >= 500) return "500-";
        if (total >= 200) return "200-499";
        // The low end is tested before the middle, so the last line is left with exactly 100 to
        // 199.
        if (total < 100) return "1-99";
        return "100-199";
    }

    /// <summary>
    /// Buckets a total like GetTagMeat, but gives zero its own tag, so players with none stay apart
    /// from those with a few.
    /// </summary>
    public static string GetTagGiantMeat(int total)
    {
        if (total >= 200) return "200-";
        if (total >= 100) return "100-199";
        if (total >= 50) return "50-99";
        // Has to come before the last line, which would otherwise label zero and negative totals
        // "1-49".
        if (total <= 0) return "0";
        return "1-49";
    }

    /// <summary>
    /// Has the same shape as GetTagGiantMeat with lower limits: 9 gives "1-9", 10 gives "10-19",
    /// and 50 or more gives "50-".
    /// </summary>
    public static string GetTagKinoko(int total)
    {
        if (total >= 50) return "50-";
        if (total >= 20) return "20-49";
        if (total >= 10) return "10-19";
        if (total <= 0) return "0";
        return "1-9";
    }

    /// <summary>Number of unlocked skins.</summary>
    public static string GetTagSkin(int unlocked)
    {
        if (unlocked >= 10) return "10-";
        if (unlocked >= 6) return "6-9";
        // No unlocked skins at all also reads "1-2"; there is no bucket for zero.
        if (unlocked < 3) return "1-2";
        return "3-5";
    }

    /// <summary>The login-bonus day number (1-based).</summary>
    public static string GetTagLoginDays(int days)
    {
        if (days >= 32) return "32-";
        if (days >= 16) return "16-31";
        if (days >= 8) return "8-15";
        // Days 1 to 7, and also anything below 1, as no lower limit is checked.
        return "1-7";
    }

    /// <summary>"ID" followed by the model id, the tag of the skin choice events.</summary>
    public static string GetTagSkinId(int modelId) =>
        (uint)modelId < (uint)SkinIdTags.Length ? SkinIdTags[modelId] : MakeTagSkinId(modelId);

    // Made with the class: choosing a skin on the skin page makes no new text.
    private static readonly string[] SkinIdTags = Enumerable.Range(0, 64).Select(MakeTagSkinId).ToArray();

    /// <summary>
    /// Fills the table and also serves ids outside it, so both paths give the same form: 63 is read
    /// from the table as "ID63", 64 is built on the call. A negative id turns into a huge number in
    /// the unsigned check, misses the table and is built here too, as "ID-1". The invariant culture
    /// keeps the text the same under every system language.
    /// </summary>
    private static string MakeTagSkinId(int modelId) => TagId + modelId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The skin choice event for a model id, or null above 30 (those are not reported).</summary>
    public static string? GetSkinSelectEvent(int modelId)
    {
        // The upper ends are inclusive: 10 gives the first event, 11 the second, 30 the third.
        // Zero and negative ids also land in the first.
        if (modelId <= 10) return SkinSelect1;
        if (modelId <= 20) return SkinSelect2;
        if (modelId <= 30) return SkinSelect3;
        // Callers have to test for this before reporting, because AnalyticsService.CustomEvent
        // takes a non-null name.
        return null;
    }

    /// <summary>"RankUp1" for a new rank index below 16, else "RankUp2".</summary>
    public static string GetRankUpEvent(int newRank) => newRank < 16 ? RankUp1 : RankUp2;
}
