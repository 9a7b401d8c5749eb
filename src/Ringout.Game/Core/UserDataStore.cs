using System.Globalization;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.Storage;

namespace Ringout.Game.Core;

/// <summary>
/// The player's lasting progress: owns the <see cref="UserData"/> record and its encrypted file,
/// offers the counters the game books into it, and holds the rank rule (the EXP each rank needs
/// and how banked EXP turns into ranks).
/// </summary>
/// <remarks>
/// Saving never throws into the game and never leaves a half-written file: a failed write is
/// logged and play goes on with the record in memory. A file that cannot be read is kept aside
/// (renamed with a timestamp) and the previous good copy is tried before a fresh record is
/// started.
/// </remarks>
public sealed class UserDataStore
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name the game's design gives.")]
    public const string k_SavedGameFile = "user_data";

    /// <summary>The store's developer log line.</summary>
    public const string LogFormat = "<color=green><b>userData : {0}</b></color>";

    private static readonly int[] DefaultExpTable = [0, 100, 150, 200, 300, 400, 500, 600, 700, 900, 1100, 1300, 1800, 2200, 2600, 3000];

    private EncryptedJsonSaver<UserData>? mDataSaver;
    private bool saveFailing;

    // A reset record until LoadData runs, so an early read gets starting values instead of a crash.
    private UserData mDataStore = NewRecord();

    private readonly DataFolder folder;
    private readonly string? contentRoot;

    /// <summary>
    /// The record kept in <paramref name="folder"/>, sealed with the salt of the content folder
    /// <paramref name="contentRoot"/> (the shipped one when null).
    /// </summary>
    public UserDataStore(DataFolder folder, string? contentRoot = null)
    {
        this.folder = folder ?? throw new ArgumentNullException(nameof(folder));
        this.contentRoot = contentRoot;
        MaxRank = 16;
        ExpTable = (int[])DefaultExpTable.Clone();
    }

    /// <summary>The number of ranks; the game sets it to the full rank count before loading.</summary>
    public int MaxRank { get; private set; }

    /// <summary>EXP needed to reach rank i (index 0..15).</summary>
    public int[] ExpTable { get; }

    /// <summary>The record in memory (read-only use by screens and tests).</summary>
    public UserData Data => mDataStore;

    /// <summary>Full path of the save file; null before <see cref="LoadData"/>.</summary>
    public string? FilePath => mDataSaver?.Filename;

    // ---- Rank and EXP -------------------------------------------------------------------------

    public int GetExp() => mDataStore.exp;

    public long GetTotalExp() => mDataStore.totalExps;

    /// <summary>Banks EXP; does not rank up and does not save.</summary>
    public void AddExp(int val)
    {
        mDataStore.exp += val;
        mDataStore.totalExps += val;
    }

    /// <summary>The current rank, within 0..<see cref="MaxRank"/>−1 whatever the file says.</summary>
    public int GetRank() => Math.Clamp(mDataStore.rank, 0, MaxRank - 1);

    /// <summary>
    /// EXP needed to reach <paramref name="rank"/>; 0 means the rank after the current one.
    /// Ranks past the table cost its last entry.
    /// </summary>
    public int GetRankUpRequired(int rank)
    {
        if (rank == 0) rank = mDataStore.rank + 1;
        return ExpTable[Math.Clamp(rank, 0, ExpTable.Length - 1)];
    }

    /// <summary>
    /// Turns banked EXP into ranks. Nothing happens at the top rank; a call that reaches the top
    /// goes on taking the top cost for as long as the EXP covers it (the results bar counts the
    /// same way).
    /// </summary>
    public void SetRankUp()
    {
        if (mDataStore.rank >= MaxRank - 1) return;
        while (true)
        {
            int need = GetRankUpRequired(0);
            if (need < 0 || mDataStore.exp < need) break;
            mDataStore.exp -= need;
            mDataStore.rank = Math.Clamp(mDataStore.rank + 1, 0, MaxRank - 1);
        }
    }

    public void SetMaxRank(int val) => MaxRank = val;

    // ---- Round counters -----------------------------------------------------------------------

    public void OnStartGame() => mDataStore.totalPlays++;

    public void OnStageClear()
    {
        mDataStore.nContinuousGameOver = 0;
        mDataStore.nStageClear++;
    }

    public void OnGameOver()
    {
        mDataStore.nGameOver++;
        mDataStore.nContinuousGameOver++;
    }

    public void AddWins() => mDataStore.totalWins++;

    public void AddStageIndex() => mDataStore.stageIndex++;

    public void AddBossIndex() => mDataStore.bossIndex++;

    public void AddBonusIndex() => mDataStore.bonusIndex++;

    public void SetStageIndex(int index) => mDataStore.stageIndex = index;

    /// <summary>Books a finished round's record into the totals and bests, then saves.</summary>
    public void OnEndGame(GamePlayData tmp)
    {
        ArgumentNullException.ThrowIfNull(tmp);
        mDataStore.kills += tmp.Kills;
        mDataStore.nAttack += tmp.AttackTimes;
        mDataStore.totalBombs += tmp.Explosives;
        mDataStore.totalKinokos += tmp.Kinokos;
        mDataStore.totalGiantMeats += tmp.GiantMeats;
        if (tmp.MaxLevel > mDataStore.maxLevelOneGame) mDataStore.maxLevelOneGame = tmp.MaxLevel;
        if (tmp.Kills > mDataStore.maxKillsOneGame) mDataStore.maxKillsOneGame = tmp.Kills;
        SaveData();
    }

    public void AddKills() => mDataStore.totalKills++;

    public void AddMeats() => mDataStore.totalMeats++;

    public void AddHitCombos(int val) => mDataStore.totalHitCombos += val;

    /// <summary>Counts one more day on which the game was started, then saves.</summary>
    public void AddPlayConsecutiveDays()
    {
        mDataStore.playConsecutiveDays++;
        SaveData();
    }

    // ---- Getters ------------------------------------------------------------------------------

    public int GetTotalPlays() => mDataStore.totalPlays;
    public int GetTotalClearedStages() => mDataStore.nStageClear;
    public int GetTotalGameover() => mDataStore.nGameOver;
    public int GetPlayConsecutiveDays() => mDataStore.playConsecutiveDays;
    public int GetKills() => mDataStore.totalKills;
    public int GetHitCombos() => mDataStore.totalHitCombos;
    public int GetMeats() => mDataStore.totalMeats;
    public int GetKinokos() => mDataStore.totalKinokos;
    public int GetGiantMeats() => mDataStore.totalGiantMeats;
    public int GetWins() => mDataStore.totalWins;
    public int GetAttacks() => mDataStore.nAttack;
    public int GetMaxLevelOneGame() => mDataStore.maxLevelOneGame;
    public int GetStageIndex() => mDataStore.stageIndex;
    public int GetBossIndex() => mDataStore.bossIndex;
    public int GetBonusIndex() => mDataStore.bonusIndex;

    // ---- Identity -----------------------------------------------------------------------------

    public int GetCharacterID() => mDataStore.characterID;

    public void SetCharacterID(int id)
    {
        mDataStore.characterID = id;
        SaveData();
    }

    public string GetName() => PrefsKey.ShownUserName(mDataStore.playerName);

    /// <summary>Stores the name ("PLAYER" for an empty one), then saves.</summary>
    public void SetName(string newName)
    {
        mDataStore.playerName = PrefsKey.ShownUserName(newName);
        SaveData();
    }

    // ---- Lifecycle ----------------------------------------------------------------------------

    /// <summary>
    /// Reads the save file. A missing file starts a new record ("New Data."); an unreadable one is
    /// kept aside and the previous good copy is read instead, and only when that fails too does a
    /// new record start ("Failed to load data, New Data."). Either way the record is written at once.
    /// </summary>
    public void LoadData()
    {
        try
        {
            mDataSaver = new EncryptedJsonSaver<UserData>(folder, k_SavedGameFile, UserDataSettings.Load(contentRoot).Salt);
        }
        catch (ContentException e)
        {
            // A broken build setting, not a broken save: leave the player's file alone.
            mDataSaver = null;
            mDataStore = NewRecord();
            Log.Error(Format("Cannot open the save file: " + e.Message));
            return;
        }

        bool unreadable = false;
        // No file means new data; the backup only stands in for a file that is there but damaged.
        bool present = AtomicFile.IsPresent(mDataSaver.Filename) || AtomicFile.WasInterrupted(mDataSaver.Filename);
        if (present && (TryLoad(primary: true, ref unreadable) || TryLoad(primary: false, ref unreadable)))
        {
            UserLog("Load Done.");
            // After a restore from the backup the file itself is missing: write it back.
            if (!File.Exists(mDataSaver.Filename)) SaveData();
            return;
        }

        if (unreadable)
        {
            Log.Warning(Format("Failed to load data, New Data."));
        }
        else
        {
            UserLog("New Data.");
        }
        mDataStore = NewRecord();
        SaveData();
    }

    /// <summary>Writes the record. A failure is logged and play goes on; it never throws.</summary>
    public void SaveData()
    {
        if (mDataSaver == null)
        {
            Log.Error(Format("Data not saved: the save file is not open."));
            return;
        }
        try
        {
            mDataSaver.Save(mDataStore);
            if (saveFailing) Log.Info(Format("Data saved again after a failed save."));
            saveFailing = false;
            Log.Info(SavedLine);
        }
        catch (Exception e)
        {
            // The record stays in memory and every later save tries again; one line per run of failures.
            if (!saveFailing) Log.Error(Format("Data not saved: " + e.Message + " (play goes on; saving is tried again)"));
            saveFailing = true;
        }
    }

    /// <summary>Resets every counter (the volumes stay), then saves.</summary>
    public void Clear()
    {
        mDataStore.Reset();
        SaveData();
    }

    private bool TryLoad(bool primary, ref bool unreadable)
    {
        var saver = mDataSaver!;
        var path = primary ? saver.Filename : saver.BackupFilename;
        try
        {
            bool found = primary ? saver.Load(out var data) : saver.LoadBackup(out data);
            if (!found || data == null) return false;
            data.playerName ??= UserData.DefaultPlayerName;
            mDataStore = data;
            if (!primary) Log.Warning(Format("Restored the previous copy " + path));
            return true;
        }
        catch (Exception e)
        {
            unreadable = true;
            Log.Warning(Format("Unreadable save " + path + ": " + e.GetType().Name + ": " + e.Message));
            AtomicFile.TryMoveAside(path, folder.Clock);
            return false;
        }
    }

    private static UserData NewRecord() => new();

    // Built once: the line is logged on every save.
    private static readonly string SavedLine = Format("Data saved.");

    private static string Format(string message) => string.Format(CultureInfo.InvariantCulture, LogFormat, message);

    private static void UserLog(string message) => Log.Info(Format(message));
}
