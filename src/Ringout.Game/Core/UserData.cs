using System.Text.Json.Serialization;

namespace Ringout.Game.Core;

/// <summary>Base of every saved record: the three volume settings, set to 1 and never reset.</summary>
public abstract class GameDataStoreBase
{
    // The base members lead the saved text; the serializer would otherwise put them last.
    [JsonPropertyOrder(-1)]
    public float masterVolume = 1f;
    [JsonPropertyOrder(-1)]
    public float sfxVolume = 1f;
    [JsonPropertyOrder(-1)]
    public float musicVolume = 1f;

    public abstract void PreSave();

    public abstract void PostLoad();
}

/// <summary>
/// The player's lasting counters, saved as JSON under these exact member names (base members
/// first, then in declaration order). A member missing from a stored file reads as its reset
/// value, because a record starts out reset before the file's members are read into it.
/// </summary>
public sealed class UserData : GameDataStoreBase
{
    public UserData() => Reset();

    public const string DefaultPlayerName = "PLAYER";
    public const int ResetMaxLevelOneGame = 1;
    public const int ResetHighestRank = 8;

    public int exp;
    public int kills;
    public int rank;
    public int nGameOver;
    public int nStageClear;
    public int nContinuousGameOver;
    public int nAttack;
    public float nDragTimes;
    public int totalPlays;
    public int totalWins;
    public int totalKills;
    public int totalMeats;
    public int totalBombs;
    public long totalExps;
    public int maxKillsOneGame;
    public int maxLevelOneGame;
    public int highestRank;
    public int characterID;
    public int totalHitCombos;
    public int totalKinokos;
    public int playConsecutiveDays;
    public int totalGiantMeats;
    public int stageIndex;
    public int bossIndex;
    public int bonusIndex;
    public string playerName = DefaultPlayerName;

    /// <summary>
    /// Members this build does not know (a file from a later version): kept as read and written
    /// back after the known ones, so going back and forth between versions loses nothing.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, System.Text.Json.JsonElement>? LaterMembers { get; set; }

    /// <summary>Every counter back to its starting value; the volumes stay.</summary>
    public void Reset()
    {
        exp = 0;
        kills = 0;
        rank = 0;
        nGameOver = 0;
        nStageClear = 0;
        nContinuousGameOver = 0;
        nAttack = 0;
        nDragTimes = 0f;
        totalPlays = 0;
        totalWins = 0;
        totalKills = 0;
        totalMeats = 0;
        totalBombs = 0;
        totalExps = 0;
        maxKillsOneGame = 0;
        maxLevelOneGame = ResetMaxLevelOneGame;
        highestRank = ResetHighestRank;
        characterID = 0;
        totalHitCombos = 0;
        totalKinokos = 0;
        playConsecutiveDays = 0;
        totalGiantMeats = 0;
        stageIndex = 0;
        bossIndex = 0;
        bonusIndex = 0;
        playerName = DefaultPlayerName;
    }

    public override void PreSave()
    {
    }

    public override void PostLoad()
    {
    }
}
