using Ringout.Engine.Core;
using Ringout.Engine.UI.Text;

namespace Ringout.Game.Combat;

/// <summary>One combatant's state in the current game.</summary>
public sealed class PlayerData
{
    /// <summary>Points per kill (entry 0) and per finishing place 1 to 8.</summary>
    public static readonly int[] ScoreTable = [10, 150, 90, 70, 50, 40, 30, 20, 10];

    public int ID;
    public int Level = 1;
    public int KillCounter;
    public int CoinCounter;
    public int ScaleStep;
    public int Rank;
    public int ResultOrder = 8;
    public bool OnStage = true;
    public bool IsDownScale;
    public float ScaleFactor = 1f;
    public string HudName = string.Empty;
    public string BaseName = string.Empty;
    public int BodyID;
    public int maxLevel = 10;

    /// <summary>Starts a new game for combatant <paramref name="targetID"/> (0 is the player).</summary>
    public void Reset(int targetID, int configMaxLevel, GameRandom random)
    {
        ID = targetID;
        Level = 1;
        KillCounter = 0;
        CoinCounter = 0;
        ScaleStep = 0;
        Rank = 0;
        ResultOrder = 8;
        OnStage = true;
        IsDownScale = false;
        ScaleFactor = 1f;
        BodyID = random.Range(0, 43);
        maxLevel = configMaxLevel;
    }

    /// <summary>The name tag: the rank icon followed by the name, which always shows as typed.</summary>
    public void SetupHudName(string name, int rankInx)
    {
        HudName = $"<sprite={rankInx}>{RichText.Escape(name)}";
        BaseName = name;
    }

    public void AddLevel(int extraLength) => Level = Math.Min(Level + 1, maxLevel + extraLength);

    public int GetModelID() => BodyID;
    public void SetModelID(int target) => BodyID = target;

    /// <summary>Points for a finishing place (0 means the stored place); places past 8 count as kills only.</summary>
    public int GetScore(int order = 0)
    {
        if (order == 0) order = ResultOrder;
        if (order > 8 || order < 0) order = 0;
        return ScoreTable[order] + KillCounter * ScoreTable[0] + CoinCounter;
    }

    public string GetRankTag() => Rank >= 0 && Rank < (int)Progression.RankType.MAX ? Progression.RankTypeSupplement.GetSpriteTag(Rank) : $"<sprite={Rank}>";

    public string GetResultOrder() => ResultOrder switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => $"{ResultOrder}th",
    };

    public void OutStage() => OnStage = false;
}
