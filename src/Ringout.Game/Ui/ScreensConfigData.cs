using Ringout.Engine.Animation;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;

namespace Ringout.Game.Ui;

/// <summary>
/// The content values of the screens of a round: texts (as phrase keys), timings, curves, colours
/// and the simple result's scores. Read from "ui/screens.json".
/// </summary>
public sealed class ScreensConfigData
{
    public const string ContentPath = "ui/screens.json";

    /// <summary>The shipped values; a broken file is logged and the built-in defaults are used.</summary>
    public static ScreensConfigData Load(string path = ContentPath)
    {
        try
        {
            return ContentLoader.Load<ScreensConfigData>(path);
        }
        catch (ContentException e)
        {
            Log.Error("<color=white><b>ui : " + e.Message + "</b></color>");
            return new ScreensConfigData();
        }
    }

    public HubContent hub { get; init; } = new();
    public ResultsContent results { get; init; } = new();
    public SimpleResultContent simple { get; init; } = new();
    public ContinueContent continueOffer { get; init; } = new();
    public RankupContent rankup { get; init; } = new();
}

/// <summary>What the in-game hub reads from content.</summary>
public sealed class HubContent
{
    /// <summary>Stage title format per stage kind (Common, Boss, Bonus), as phrase keys.</summary>
    public string[] gameStageContents { get; init; } = ["STAGE_TITLE_COMMON", "STAGE_TITLE_BOSS", "STAGE_TITLE_BONUS"];

    /// <summary>Victory banner per stage kind, as phrase keys.</summary>
    public string[] stageClearContents { get; init; } = ["STAGE_CLEAR_COMMON", "STAGE_CLEAR_BOSS", "STAGE_CLEAR_BONUS"];

    /// <summary>Line under the victory banner per stage kind, as phrase keys.</summary>
    public string[] stageClearExtents { get; init; } = ["STAGE_CLEAR_EXT_COMMON", "STAGE_CLEAR_EXT_BOSS", "STAGE_CLEAR_EXT_BONUS"];

    /// <summary>Stage title per match stage 0..4, as phrase keys.</summary>
    public string[] matchGameContents { get; init; } = ["MATCH_STAGE_0", "MATCH_STAGE_1", "MATCH_STAGE_2", "MATCH_STAGE_3", "MATCH_STAGE_4"];

    public string ExpDisplayFormat { get; init; } = "<size=135%>{0}</size> {1}/{2}";
    public string MaxLimitDisplay { get; init; } = "<size=135%>{0}</size> - / -";
    public float NextRankDisplayTimeInterval { get; init; } = 5f;
    public float popupTimeInterval { get; init; } = 0.5f;
    public Ease easeVictory { get; init; } = Ease.OutBack;
    public bool flagCanShowDebug { get; init; }

    /// <summary>Flight progress of a star to its place on the curve.</summary>
    public AnimationCurve animMovingSpeed { get; init; } = AnimationCurve.EaseInOut(0, 0, 1, 1);
}

/// <summary>What the results screen of common stages reads from content.</summary>
public sealed class ResultsContent
{
    public string textContent1st { get; init; } = "{0}<size=80%>st";
    public string textContent2nd { get; init; } = "{0}<size=80%>nd";
    public string textContent3rd { get; init; } = "{0}<size=80%>rd";
    public string textContentNth { get; init; } = "{0}<size=80%>th";
    public Color playerColor { get; init; } = new(1f, 0.9215686f, 0.0156863f, 1f);
    public Color colorRingout { get; init; } = new(0f, 0f, 1f, 1f);
    public Color colorVictory { get; init; } = new(1f, 0.9215686f, 0.0156863f, 1f);
    public float flyingTimeInterval { get; init; } = 1f;
    public float expCountTime { get; init; } = 1f;
    public AnimationCurve animCurveExpCount { get; init; } = AnimationCurve.EaseInOut(0, 0, 1, 1);
}

/// <summary>What the simple result of boss and bonus stages reads from content.</summary>
public sealed class SimpleResultContent
{
    public string[] BonusHeadContent { get; init; } = ["Coins", "Perfect bonus", "Total"];
    public string[] BonusHeadKey { get; init; } = ["RESULT_BONUS_HEAD_0", "RESULT_BONUS_HEAD_1", "RESULT_BONUS_HEAD_2"];
    public string[] BossHeadContent { get; init; } = ["Boss defeated", "No-miss bonus", "Total"];
    public string[] BossHeadKey { get; init; } = ["RESULT_BOSS_HEAD_0", "RESULT_BOSS_HEAD_1", "RESULT_BOSS_HEAD_2"];
    public Color dark { get; init; } = new(0.45f, 0.45f, 0.5f, 1f);
    public int MultTimes { get; init; } = 3;
    public int OneCoinScore { get; init; } = 10;
    public int PerfectScore { get; init; } = 500;
    public int BossScore { get; init; } = 500;
    public int NoMissScore { get; init; } = 500;
    public int EventBossScore { get; init; } = 100;
    public int EventNoMissScore { get; init; } = 100;
}

/// <summary>What the continue offer reads from content.</summary>
public sealed class ContinueContent
{
    public float CountDownTimeInterval { get; init; } = 5.9f;
}

/// <summary>What the rank-up screen reads from content.</summary>
public sealed class RankupContent
{
    public string RankupIconFormat { get; init; } = "<size=300%><sprite={0}>";
    public string RankupSubtitleFormat { get; init; } = "{0}";
}
