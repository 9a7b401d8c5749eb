using System.Globalization;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Game.Services;

namespace Ringout.Game.Collection;

/// <summary>One catalogue row: a skin model, how it unlocks and which colours it can wear.</summary>
public sealed class SkinCellData
{
    public const string KeyModelName = "SKIN_{0}";

    /// <summary>The model's base name and the stem of its "SKIN_{0}" phrase.</summary>
    [ContentRequired]
    public string modelName { get; set; } = "";

    /// <summary>Place on the skin page (ascending).</summary>
    public int sortOrder { get; set; }

    /// <summary>The <see cref="SkinType"/> of the row.</summary>
    public int modelID { get; set; }

    public bool defaultIsUnlock { get; set; }
    public bool isForwardTail { get; set; }
    public bool isFixedColor { get; set; }

    /// <summary>Left out of the catalogue and of every condition check.</summary>
    public bool isHide { get; set; }

    public SkinConditionType conditionType { get; set; }

    /// <summary>The selectable colours in order; colour 0 is the model's own.</summary>
    public Color[]? mainColors { get; set; }

    /// <summary>How many colours the player may choose from: 0 for a fixed-colour model.</summary>
    public int GetColorNumbers() => isFixedColor || mainColors == null ? 0 : mainColors.Length;

    /// <summary>Colour <paramref name="inx"/>, clamped to the list; white and false when the model has none.</summary>
    public bool GetMainColor(out Color c, int inx)
    {
        if (mainColors == null || mainColors.Length == 0)
        {
            SkinData.LogWarning("mainColors is null.");
            c = Color.White;
            return false;
        }
        c = mainColors[Math.Clamp(inx, 0, mainColors.Length - 1)];
        return true;
    }

    /// <summary>One of the model's colours drawn uniformly from <paramref name="random"/>; computer combatants dress this way.</summary>
    public bool GetRandomColor(GameRandom random, out Color c)
    {
        if (mainColors == null || mainColors.Length == 0)
        {
            SkinData.LogWarning("mainColors is null.");
            c = Color.White;
            return false;
        }
        c = mainColors[random.Range(0, mainColors.Length)];
        return true;
    }

    public string GetModelName(PhraseTable phrases)
    {
        // The phrase key is made once per name: the carousel asks on every step.
        if (!ReferenceEquals(nameKeyOf, modelName))
        {
            nameKey = string.Format(CultureInfo.InvariantCulture, KeyModelName, modelName);
            nameKeyOf = modelName;
        }
        return Phrases.GetOr(phrases, nameKey!, modelName);
    }

    private string? nameKeyOf, nameKey;
}

/// <summary>The skin catalogue (content/skins/skins.json).</summary>
public sealed class SkinTableData : IValidatable
{
    public const string ContentPath = "skins/skins.json";
    public const string KeyConditionContents = "SKIN_COND_{0}";
    public const string KeyGetContents = "SKIN_GET_{0}";

    public List<SkinCellData> items { get; set; } = [];

    public Color ColorEyeWhite { get; set; } = Color.White;
    public Color ColorEyeBlack { get; set; } = Color.Black;
    public Color ColorEyeBoss { get; set; } = Color.Red;

    /// <summary>Material slots the appearance code tints, by item index; negative means none.</summary>
    public int[] EyeWhiteMaterialInx { get; set; } = [];
    public int[] EyeBlackMaterialInx { get; set; } = [];
    public int[] BodyColorMaterialInx { get; set; } = [];
    public int[] NakaColorMaterialInx { get; set; } = [];
    public int[] SakiColorMaterialInx { get; set; } = [];

    /// <summary>Per condition index: fallback text of the condition.</summary>
    public string[] ConditionContents { get; set; } = NewStrings();

    /// <summary>Per condition index: whether the skin page shows the progress numbers.</summary>
    public bool[] CondCanShowStatus { get; set; } = new bool[SkinCondTypeSupplement.GetMax()];

    /// <summary>Per condition index: fallback text shown when a skin of that condition is won.</summary>
    public string[] GetContents { get; set; } = NewStrings();

    private static string[] NewStrings()
    {
        var a = new string[SkinCondTypeSupplement.GetMax()];
        Array.Fill(a, "");
        return a;
    }

    /// <summary>
    /// Brings a table read from content into shape: the per-condition arrays get their 50 entries and the
    /// slot arrays one entry per row (missing slots mean "none"), so no lookup can run off an array.
    /// </summary>
    public void Normalize()
    {
        items ??= [];
        items.RemoveAll(r => r == null);
        int conditions = SkinCondTypeSupplement.GetMax();
        ConditionContents = PadStrings(ConditionContents, conditions);
        GetContents = PadStrings(GetContents, conditions);
        CondCanShowStatus = Pad(CondCanShowStatus, conditions, false);
        EyeWhiteMaterialInx = Pad(EyeWhiteMaterialInx, items.Count, -1);
        EyeBlackMaterialInx = Pad(EyeBlackMaterialInx, items.Count, -1);
        BodyColorMaterialInx = Pad(BodyColorMaterialInx, items.Count, -1);
        NakaColorMaterialInx = Pad(NakaColorMaterialInx, items.Count, -1);
        SakiColorMaterialInx = Pad(SakiColorMaterialInx, items.Count, -1);
    }

    private static string[] Keys(string format, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = string.Format(CultureInfo.InvariantCulture, format, i + 1);
        return keys;
    }

    private static string[] PadStrings(string[]? a, int n)
    {
        var r = Pad(a, n, "");
        for (int i = 0; i < r.Length; i++) r[i] ??= "";
        return r;
    }

    private static T[] Pad<T>(T[]? a, int n, T fill)
    {
        if (a != null && a.Length >= n) return a;
        var r = new T[n];
        Array.Fill(r, fill);
        if (a != null) Array.Copy(a, r, a.Length);
        return r;
    }

    void IValidatable.Validate()
    {
        // The model name picks the body and the phrase key; a row without one cannot be drawn or named.
        if (items != null)
            for (int i = 0; i < items.Count; i++)
                if (items[i] != null && string.IsNullOrWhiteSpace(items[i].modelName))
                    throw new ContentException($"items[{i}].modelName", "is empty");
        Normalize();
    }

    /// <summary>
    /// The catalogue of the content. A broken file is logged and gives an empty catalogue: the game
    /// runs on with the default skin rather than not at all.
    /// </summary>
    public static SkinTableData Load(string path = ContentPath)
    {
        try
        {
            return ContentLoader.Load<SkinTableData>(path);
        }
        catch (ContentException e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, SkinData.LogFormat, e.Message));
            var empty = new SkinTableData();
            empty.Normalize();
            return empty;
        }
    }

    /// <summary>The text under "SKIN_COND_{inx+1}", else the fallback of the table; empty outside the range.</summary>
    public string GetConditionContents(PhraseTable phrases, int inx)
    {
        if (inx < 0 || inx >= SkinCondTypeSupplement.GetMax()) return "";
        var fallback = inx < ConditionContents.Length ? ConditionContents[inx] ?? "" : "";
        return Phrases.GetOr(phrases, ConditionKeys[inx], fallback);
    }

    // The phrase keys of every condition are made up front: the skin page and the new-skin card ask
    // for them while they show, and a condition may come up late in a session.
    private static readonly string[] ConditionKeys = Keys(KeyConditionContents, SkinCondTypeSupplement.GetMax());
    private static readonly string[] GetKeys = Keys(KeyGetContents, SkinCondTypeSupplement.GetMax());

    /// <summary>The text under "SKIN_GET_{inx+1}", else the fallback of the table; empty outside the range.</summary>
    public string GetCondContents(PhraseTable phrases, int inx)
    {
        if (inx < 0 || inx >= SkinCondTypeSupplement.GetMax()) return "";
        var fallback = inx < GetContents.Length ? GetContents[inx] ?? "" : "";
        return Phrases.GetOr(phrases, GetKeys[inx], fallback);
    }

    /// <summary>Whether the skin page shows progress numbers for condition index <paramref name="inx"/>.</summary>
    public bool GetCondCanShowStatus(int inx) => inx >= 0 && inx < CondCanShowStatus.Length && CondCanShowStatus[inx];

    /// <summary>The position of the first row of model <paramref name="id"/>; −1 with a warning when there is none.</summary>
    public int GetItemIndex(int id)
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i].modelID == id) return i;
        SkinData.LogWarning(string.Format(CultureInfo.InvariantCulture, "{0} cannot found index.", id));
        return -1;
    }

    /// <summary>The row of model <paramref name="id"/>, or null (with the warning of <see cref="GetItemIndex"/>).</summary>
    public SkinCellData? GetItem(int id)
    {
        int i = GetItemIndex(id);
        return i < 0 ? null : items[i];
    }

    /// <summary>
    /// The unlock condition of model <paramref name="id"/>; <see cref="SkinConditionType.None"/> (which no
    /// event row carries) when the model has no row, so an event whose boss is missing unlocks nothing.
    /// </summary>
    public SkinConditionType GetConditionOf(int id) => GetItem(id)?.conditionType ?? SkinConditionType.None;

    /// <summary>
    /// Colour <paramref name="colorInx"/> of model <paramref name="id"/>, or for a negative index one of
    /// its colours drawn from <paramref name="random"/> (its own colour when none is given, as a
    /// picture painted once and kept cannot be random). White and false when the model has no row
    /// (or no colours).
    /// </summary>
    public bool GetColor(int id, out Color c, int colorInx, GameRandom? random = null)
    {
        c = Color.White;
        var row = GetItem(id);
        if (row == null) return false;
        return colorInx < 0 && random != null ? row.GetRandomColor(random, out c) : row.GetMainColor(out c, colorInx);
    }

    /// <summary>A slot of a per-row array, or −1 (none) for an index the array does not hold.</summary>
    public static int GetSlot(int[]? slots, int itemIndex) =>
        slots != null && itemIndex >= 0 && itemIndex < slots.Length ? slots[itemIndex] : -1;
}
