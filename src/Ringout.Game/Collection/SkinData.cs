using System.Globalization;
using Ringout.Engine.Core;
using Ringout.Game.Core;

namespace Ringout.Game.Collection;

/// <summary>What the catalogue needs from the picture table: how many pieces of a picture are owned.</summary>
public interface IPieceProgress
{
    int GetPieceNumber(int index);
}

/// <summary>
/// The run-time state of the catalogue: which models are unlocked, the progress numbers of the
/// skin page, and the unlock checks run whenever one of the player's counters moves.
/// </summary>
public sealed class SkinData
{
    private readonly Prefs prefs;
    private readonly RealTime clock;

    /// <summary>The skin state kept in <paramref name="prefs"/>; <paramref name="clock"/> decides the play days.</summary>
    public SkinData(Prefs prefs, RealTime clock)
    {
        this.prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name the game's design gives.")]
    public const string keyFormat = "{0}{1}";
    public const string LogFormat = "<color=cyan><b>skin : {0}</b></color>";
    public const string StatusFormat = " ({0}/{1})";

    /// <summary>The number of models, 43.</summary>
    public readonly int skinTypeMax = SkinTypeSupplement.GetMax();

    /// <summary>The picture table; set once the pieces are loaded. Without it pieces count as 0.</summary>
    public IPieceProgress? pieceTable { get; set; }

    public SkinStatus[] allStatus { get; private set; } = new SkinStatus[SkinTypeSupplement.GetMax()];
    public int[] upperTable { get; private set; } = new int[SkinTypeSupplement.GetMax()];
    public int[] lowerTable { get; private set; } = new int[SkinTypeSupplement.GetMax()];

    public List<SkinCellData> arrayAll { get; } = [];
    public List<SkinCellData> arrayPlayDays { get; } = [];
    public List<SkinCellData> arrayRanks { get; } = [];
    public List<SkinCellData> arrayKills { get; } = [];
    public List<SkinCellData> arrayNiku { get; } = [];
    public List<SkinCellData> arrayCombos { get; } = [];
    public List<SkinCellData> arrayWins { get; } = [];
    public List<SkinCellData> arrayClears { get; } = [];
    public List<SkinCellData> arrayChampions { get; } = [];
    public List<SkinCellData> arrayEvents { get; } = [];

    /// <summary>Models unlocked since the last notice, oldest first; the in-game UI takes them from the front.</summary>
    public List<int> SkinList { get; } = [];

    /// <summary>Set on every unlock; the in-game UI clears it when it looks at <see cref="SkinList"/>.</summary>
    public bool CanCheckSkin { get; set; }

    /// <summary>Runs after every unlock: the game controller saves, then refreshes this state.</summary>
    public Action? OnUnlockAction { get; set; }

    /// <summary>The table given to <see cref="OnAwake"/>.</summary>
    public SkinTableData? Table { get; private set; }

    public static void LogInfo(string message) => Log.Info(string.Format(CultureInfo.InvariantCulture, LogFormat, message));

    public static void LogWarning(string message) => Log.Warning(string.Format(CultureInfo.InvariantCulture, LogFormat, message));

    private static bool IsModel(int id) => id >= 0 && id < SkinTypeSupplement.GetMax();

    /// <summary>Builds the state from the catalogue: the visible rows and, of those locked at start, one list per condition group.</summary>
    public void OnAwake(SkinTableData? skinTable)
    {
        Table = skinTable;
        SkinList.Clear();
        int max = skinTypeMax;
        allStatus = new SkinStatus[max];
        upperTable = new int[max];
        lowerTable = new int[max];

        arrayAll.Clear();
        arrayPlayDays.Clear();
        arrayRanks.Clear();
        arrayKills.Clear();
        arrayNiku.Clear();
        arrayCombos.Clear();
        arrayWins.Clear();
        arrayClears.Clear();
        arrayChampions.Clear();
        arrayEvents.Clear();

        if (skinTable == null)
        {
            LogWarning("skinTable is null.");
            return;
        }

        foreach (var row in skinTable.items)
        {
            if (row == null || row.isHide) continue;
            arrayAll.Add(row);
        }

        foreach (var row in arrayAll)
        {
            if (row.defaultIsUnlock) continue;
            var c = row.conditionType;
            if (SkinCondTypeSupplement.IsCondPlayDays(c)) arrayPlayDays.Add(row);
            else if (SkinCondTypeSupplement.IsCondRank(c)) arrayRanks.Add(row);
            else if (SkinCondTypeSupplement.IsCondKill(c)) arrayKills.Add(row);
            else if (SkinCondTypeSupplement.IsCondNiku(c)) arrayNiku.Add(row);
            else if (SkinCondTypeSupplement.IsCondCombo(c)) arrayCombos.Add(row);
            else if (SkinCondTypeSupplement.IsCondWin(c)) arrayWins.Add(row);
            else if (SkinCondTypeSupplement.IsCondClear(c)) arrayClears.Add(row);
            else if (SkinCondTypeSupplement.IsCondChampion(c)) arrayChampions.Add(row);
            else if (SkinCondTypeSupplement.IsCondEvent(c)) arrayEvents.Add(row);
        }
    }

    /// <summary>Recomputes the progress numbers of every visible row from the player's counters.</summary>
    public void Refresh(UserDataStore target)
    {
        foreach (var row in arrayAll)
        {
            if (!IsModel(row.modelID)) continue;
            upperTable[row.modelID] = GetCondValue(target, row.conditionType);
            lowerTable[row.modelID] = SkinCondTypeSupplement.GetCompareValue(row.conditionType);
        }
    }

    /// <summary>Reads the stored status of every visible row; a model unlocked by default first reads as new.</summary>
    public void ImportSkinStatus()
    {
        foreach (var row in arrayAll)
        {
            if (!IsModel(row.modelID)) continue;
            int stored = prefs.GetInt(PrefsKey.SkinStatusOf(row.modelID), row.defaultIsUnlock ? 1 : 0);
            // Any other value than 0 or 1 counts as unlocked and seen, as a plain cast would read it.
            allStatus[row.modelID] = stored <= 0 ? SkinStatus.Lock : stored == 1 ? SkinStatus.UnlockShowNew : SkinStatus.UnlockHideNew;
        }
    }

    /// <summary>The progress text under a condition, " (upper/lower)"; ranks count from 1 on screen.</summary>
    public string GetStatus(int characterID, SkinConditionType condition)
    {
        GetStatusNumbers(characterID, condition, out int upper, out int lower);
        return string.Format(CultureInfo.InvariantCulture, StatusFormat, upper, lower);
    }

    /// <summary>The two numbers of <see cref="GetStatus"/>, for a label that writes them itself.</summary>
    public void GetStatusNumbers(int characterID, SkinConditionType condition, out int upper, out int lower)
    {
        int id = Math.Clamp(characterID, 0, skinTypeMax - 1);
        upper = upperTable[id];
        lower = lowerTable[id];
        if ((int)condition >= 100 && (int)condition <= 201)
        {
            upper++;
            lower++;
        }
    }

    public bool CheckAnyNew()
    {
        foreach (var s in allStatus)
            if (s == SkinStatus.UnlockShowNew) return true;
        return false;
    }

    public int GetTotalUnlock()
    {
        int n = 0;
        foreach (var s in allStatus)
            if (s != SkinStatus.Lock) n++;
        return n;
    }

    public bool CheckNew(int id) => IsModel(id) && allStatus[id] == SkinStatus.UnlockShowNew;

    public bool CheckUnlock(int id) => IsModel(id) && allStatus[id] != SkinStatus.Lock;

    public SkinStatus GetSkinStatus(int id) => IsModel(id) ? allStatus[id] : SkinStatus.Lock;

    /// <summary>The skin page has shown the model: its "new" badge goes.</summary>
    public void ClearFlagNew(int id)
    {
        if (!IsModel(id) || allStatus[id] != SkinStatus.UnlockShowNew) return;
        SetStatus(id, SkinStatus.UnlockHideNew);
    }

    /// <summary>
    /// Unlocks a model whatever its status: stores it as new, queues the notice and runs the save
    /// callback. An id outside the catalogue is refused.
    /// </summary>
    public void UnlockSkin(int modelID)
    {
        if (!SetStatus(modelID, SkinStatus.UnlockShowNew)) return;
        SkinList.Add(modelID);
        CanCheckSkin = true;
        OnUnlockAction?.Invoke();
    }

    /// <summary>
    /// The unlock of a completed picture. A picture that was already complete (the last one stays
    /// current) must not unlock its skin again or queue a second notice. Returns whether it unlocked.
    /// </summary>
    public bool UnlockSkinFromPicture(int modelID)
    {
        if (!IsModel(modelID) || CheckUnlock(modelID)) return false;
        UnlockSkin(modelID);
        return true;
    }

    /// <summary>Stores a status and keeps the state in memory in step with it.</summary>
    private bool SetStatus(int id, SkinStatus status)
    {
        if (!IsModel(id))
        {
            LogWarning(string.Format(CultureInfo.InvariantCulture, "inx:{0} not allowed. max:{1}", id, skinTypeMax));
            return false;
        }
        prefs.SetInt(PrefsKey.SkinStatusOf(id), (int)status);
        allStatus[id] = status;
        return true;
    }

    /// <summary>
    /// At start-up: on a new calendar day the play-day counter moves on and today's round count starts
    /// again. A run that crosses midnight is counted at the next start.
    /// </summary>
    public void CheckCondOnAwake(UserDataStore target)
    {
        var now = clock.Now();
        if (prefs.TryGetDate(PrefsKey.LastPlayingDate, out var last)
            && last.Day == now.Day && last.Month == now.Month && last.Year == now.Year)
            return;
        prefs.SetDate(PrefsKey.LastPlayingDate, now);
        target.AddPlayConsecutiveDays();
        prefs.SetInt(PrefsKey.TodayPlayStages, 0);
    }

    public void CheckCondOnPlayDays(int days) => CheckCondition(days, arrayPlayDays);

    public void CheckCondOnRankup(UserDataStore user) => CheckCondition(user.GetRank(), arrayRanks);

    public void CheckCondOnAddKill(UserDataStore user) => CheckCondition(user.GetKills(), arrayKills);

    public void CheckCondOnEatNiku(UserDataStore user) => CheckCondition(user.GetMeats(), arrayNiku);

    public void CheckCondOnAddCombo(UserDataStore user) => CheckCondition(user.GetHitCombos(), arrayCombos);

    public void CheckCondOnWins(UserDataStore user) => CheckCondition(user.GetWins(), arrayWins);

    /// <summary>After a won common-mode round, before the stage index moves on.</summary>
    public void CheckCondOnClearStage(UserDataStore user) => CheckCondition(user.GetStageIndex() + 1, arrayClears);

    /// <summary>After a won match round; <paramref name="stageId"/> is the stage number just won (1..5).</summary>
    public void CheckCondOnChampion(int stageId) => CheckCondition(stageId, arrayChampions);

    /// <summary>After a won event round: only the rows of the event boss's condition take part.</summary>
    public void CheckCondOnEvent(int stageId, SkinConditionType condition)
    {
        foreach (var row in arrayEvents)
        {
            if (row.conditionType != condition) continue;
            CheckRow(stageId, row);
        }
    }

    /// <summary>Tests every locked row of <paramref name="rows"/> against <paramref name="val"/>, unlocking those it meets.</summary>
    public void CheckCondition(int val, List<SkinCellData> rows)
    {
        // Unlocking runs the save callback, which may rebuild state; walk by index so that cannot break the walk.
        for (int i = 0; i < rows.Count; i++) CheckRow(val, rows[i]);
    }

    private void CheckRow(int val, SkinCellData row)
    {
        int id = row.modelID;
        if (!IsModel(id) || allStatus[id] != SkinStatus.Lock) return;
        upperTable[id] = val;
        lowerTable[id] = SkinCondTypeSupplement.GetCompareValue(row.conditionType);
        if (!SkinCondTypeSupplement.Check(row.conditionType, val)) return;
        UnlockSkin(id);
        LogWarning(string.Format(CultureInfo.InvariantCulture, "skin #{0} {1} unlock: {2}-{3}",
            id, (SkinType)id, val, row.conditionType));
    }

    /// <summary>The counter a condition compares, as the skin page shows it.</summary>
    public int GetCondValue(UserDataStore target, SkinConditionType cond)
    {
        if (SkinCondTypeSupplement.IsCondRank(cond)) return target.GetRank();
        if (SkinCondTypeSupplement.IsCondPlayDays(cond)) return prefs.GetInt(PrefsKey.LoginBonusIndex, 0) + 1;
        if (SkinCondTypeSupplement.IsCondKill(cond)) return target.GetKills();
        if (SkinCondTypeSupplement.IsCondNiku(cond)) return target.GetMeats();
        if (SkinCondTypeSupplement.IsCondCombo(cond)) return target.GetHitCombos();
        if (SkinCondTypeSupplement.IsCondWin(cond)) return target.GetWins();
        if (cond >= SkinConditionType.FromPiece1 && cond <= SkinConditionType.FromPiece5)
            return pieceTable?.GetPieceNumber(cond - SkinConditionType.FromPiece1) ?? 0;
        return 0;
    }
}

/// <summary>
/// The colour choice of each model in the preference store: the chosen index, the mask of
/// unlocked colours and how many are unlocked.
/// </summary>
public static class SkinColorStore
{
    /// <summary>Colours beyond this index cannot be kept in the mask.</summary>
    public const int MaxColors = 31;

    public static int GetColorInx(Prefs prefs, int modelId) =>
        SkinTypeSupplement.IsValid(modelId) ? Math.Max(0, prefs.GetInt(PrefsKey.SkinColorInxOf(modelId), PrefsKey.SkinColorInxDefault)) : 0;

    public static void SetColorInx(Prefs prefs, int modelId, int colorInx)
    {
        if (!SkinTypeSupplement.IsValid(modelId) || colorInx < 0 || colorInx >= MaxColors) return;
        prefs.SetInt(PrefsKey.SkinColorInxOf(modelId), colorInx);
    }

    public static int GetColorMask(Prefs prefs, int modelId) =>
        SkinTypeSupplement.IsValid(modelId) ? prefs.GetInt(PrefsKey.SkinColorMaskOf(modelId), PrefsKey.SkinColorMaskDefault) : PrefsKey.SkinColorMaskDefault;

    public static int GetColorUnlock(Prefs prefs, int modelId) =>
        SkinTypeSupplement.IsValid(modelId) ? prefs.GetInt(PrefsKey.SkinColorUnlockOf(modelId), PrefsKey.SkinColorUnlockDefault) : 0;

    public static bool IsColorUnlocked(Prefs prefs, int modelId, int colorInx) =>
        colorInx >= 0 && colorInx < MaxColors && (GetColorMask(prefs, modelId) & (1 << colorInx)) != 0;

    /// <summary>Unlocks colour <paramref name="colorInx"/> (after its video): sets its bit and counts it, up to the number of colours.</summary>
    public static void UnlockColor(Prefs prefs, int modelId, int colorInx, int numberOfColors)
    {
        if (!SkinTypeSupplement.IsValid(modelId) || colorInx < 0 || colorInx >= MaxColors) return;
        prefs.SetInt(PrefsKey.SkinColorMaskOf(modelId), GetColorMask(prefs, modelId) | (1 << colorInx));
        prefs.SetInt(PrefsKey.SkinColorUnlockOf(modelId), Math.Clamp(GetColorUnlock(prefs, modelId) + 1, 0, Math.Max(0, numberOfColors)));
    }

    /// <summary>The colour buttons show for a model with a choice of at least two colours while the count is above 0.</summary>
    public static bool CanShowColorButtons(Prefs prefs, SkinCellData? row) =>
        row != null && row.GetColorNumbers() >= 2 && GetColorUnlock(prefs, row.modelID) > 0;
}
