using System.Globalization;

namespace Ringout.Game.Core;

/// <summary>
/// Every preference key of the game, with the defaults their readers use. Keys that carry a
/// model, skin or event number are the base text directly followed by the number ("SkinStatus7");
/// build them with <see cref="Compose(string, int)"/>.
/// </summary>
public static class PrefsKey
{
    /// <summary>Per-install user id of the ad facade (text, empty until made).</summary>
    public const string UserId = "UserId";
    /// <summary>Haptic feedback on (yes/no; default: whether the device can vibrate).</summary>
    public const string VibrationConfig = "VibrationConfig";
    /// <summary>Attack swing direction inverted (yes/no, default 0).</summary>
    public const string AttackInverse = "AttackInverse";
    /// <summary>The player's name (text, at most <see cref="UserNameMaxLength"/> characters, default "PLAYER").</summary>
    public const string UserName = "UserName";
    /// <summary>Base of the unlock state of one skin model (integer <c>SkinStatus</c>) + model id.</summary>
    public const string SkinStatus = "SkinStatus";
    /// <summary>Base of the chosen colour index of a model (integer, default 0) + model id.</summary>
    public const string SkinColorInx = "SkinColorInx";
    /// <summary>Base of the number of unlocked colours of a model (integer, default 2) + model id.</summary>
    public const string SkinColorUnlock = "SkinColorUnlock";
    /// <summary>Base of the unlocked-colour bit set of a model (integer, default 1) + model id.</summary>
    public const string SkinColorMask = "SkinColorMask";
    /// <summary>Day the game was last started (date).</summary>
    public const string LastPlayingDate = "LastPlayingDate";
    /// <summary>Rounds started today (integer, default 0).</summary>
    public const string TodayPlayStages = "TodayPlayStages";
    /// <summary>Index of the picture being collected (integer, default 0).</summary>
    public const string PieceIndex = "PieceIndex";
    /// <summary>Base of the owned-piece bit set + skin number + pattern id (integer, default 0).</summary>
    public const string PieceStatus = "PieceStatus";
    /// <summary>Time from which the next piece may be taken (date).</summary>
    public const string PieceGetDate = "PieceGetDate";
    /// <summary>Time of the last offline-gift reckoning (date).</summary>
    public const string GiftExpDate = "GiftExpDate";
    /// <summary>Day of the latest login bonus (date).</summary>
    public const string LoginBonusDate = "LoginBonusDate";
    /// <summary>Zero-based day number of the latest login bonus (integer, default 0).</summary>
    public const string LoginBonusIndex = "LoginBonusIndex";
    /// <summary>The next roulette spin is the first (yes/no, default 1).</summary>
    public const string RouletteFirstTime = "RouletteFirstTime";
    /// <summary>Not 0: no review is requested (integer, default 0).</summary>
    public const string ReviewAlreadyDone = "ReviewAlreadyDone";
    /// <summary>Review pacing counter (integer, default 0).</summary>
    public const string ReviewCancelCount = "ReviewCancelCount";
    /// <summary>Moment from which a match round may start again (date text, empty when none).</summary>
    public const string MatchStageDate = "MatchStageDate";
    /// <summary>Match stage to play next, 0..4 (integer, default 0).</summary>
    public const string MatchStageIndex = "MatchStageIndex";
    /// <summary>1 + match stages won (integer, default 1).</summary>
    public const string MatchStageRound = "MatchStageRound";
    /// <summary>Moment from which an event round may start again (date text, empty when none).</summary>
    public const string EventStageDate = "EventStageDate";
    /// <summary>Event stage to play next, 0..4 (integer, default 0).</summary>
    public const string EventStageIndex = "EventStageIndex";
    /// <summary>1 + event stages won (integer, default 1).</summary>
    public const string EventStageRound = "EventStageRound";
    /// <summary>Skin-page hint: 0 not due, 1 due, 2 shown.</summary>
    public const string IsDoneHintSkin = "IsDoneHintSkin";
    /// <summary>Piece-page hint: 0 not due, 1 due, 2 shown.</summary>
    public const string IsDoneHintPiece = "IsDoneHintPiece";
    /// <summary>Match-mode hint: 0 not due, 1 due, 2 shown.</summary>
    public const string IsDoneHintChampion = "IsDoneHintChampion";
    /// <summary>Base of the hint of one dated event + event id: 0 not due, 1 due, 2 shown.</summary>
    public const string IsDoneHintEvent = "IsDoneHintEvent";

    /// <summary>Name shown when the player has not typed one.</summary>
    public const string UserNameDefault = "PLAYER";
    /// <summary>Longest name kept, in characters as the player sees them (text elements).</summary>
    public const int UserNameMaxLength = 15;

    public const int SkinColorInxDefault = 0;
    public const int SkinColorUnlockDefault = 2;
    public const int SkinColorMaskDefault = 1;
    public const bool RouletteFirstTimeDefault = true;
    public const int MatchStageRoundDefault = 1;
    public const int EventStageRoundDefault = 1;

    /// <summary>The per-item key: the base text directly followed by the number ("SkinStatus12").</summary>
    public static string Compose(string baseKey, int id)
        => string.Format(CultureInfo.InvariantCulture, "{0}{1}", baseKey, id);

    /// <summary>The per-picture piece key: base, skin number and pattern id with no separators.</summary>
    public static string Compose(string baseKey, int id, string suffix)
        => string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", baseKey, id, suffix);

    public static string SkinStatusOf(int modelId) => Composed(SkinStatusKeys, SkinStatus, modelId);
    public static string SkinColorInxOf(int modelId) => Composed(SkinColorInxKeys, SkinColorInx, modelId);
    public static string SkinColorUnlockOf(int modelId) => Composed(SkinColorUnlockKeys, SkinColorUnlock, modelId);
    public static string SkinColorMaskOf(int modelId) => Composed(SkinColorMaskKeys, SkinColorMask, modelId);

    // The skin keys are read while screens draw (every carousel cell, every preview): each is made
    // once per model id and kept. They are plain texts, so sharing them between scenes is safe.
    private const int CachedIds = 64;
    private static readonly string?[] SkinStatusKeys = new string?[CachedIds];
    private static readonly string?[] SkinColorInxKeys = new string?[CachedIds];
    private static readonly string?[] SkinColorUnlockKeys = new string?[CachedIds];
    private static readonly string?[] SkinColorMaskKeys = new string?[CachedIds];
    // The title looks up the running event's hint each time it shows.
    private static readonly string?[] HintEventKeys = new string?[CachedIds];

    // The first key asked of a kind makes the keys of every id: a skin won later, previewed for
    // the first time on the skin page, finds its keys made.
    private static string Composed(string?[] keys, string baseKey, int id)
    {
        if ((uint)id >= (uint)keys.Length) return Compose(baseKey, id);
        if (keys[id] == null)
            for (int i = 0; i < keys.Length; i++) keys[i] ??= Compose(baseKey, i);
        return keys[id]!;
    }
    public static string PieceStatusOf(int skin, string patternId) => Compose(PieceStatus, skin, patternId);
    public static string IsDoneHintEventOf(int eventId) => Composed(HintEventKeys, IsDoneHintEvent, eventId);

    /// <summary>
    /// The first <see cref="UserNameMaxLength"/> characters of a name, counted as the player sees
    /// them: an emoji, a flag or a letter with its accents is one character and is never split.
    /// </summary>
    public static string CutUserName(string? name) => CutTextElements(name ?? string.Empty, UserNameMaxLength);

    /// <summary>
    /// A name as it may be stored and drawn: line breaks and other control characters removed
    /// (they split a name tag into lines and draw as boxes), then cut like <see cref="CutUserName"/>.
    /// Joiners and variation selectors stay: emoji are made of them.
    /// </summary>
    public static string CleanUserName(string? name) => CutUserName(StripControlCharacters(name ?? string.Empty));

    /// <summary>The name to show: the cleaned name, or "PLAYER" when nothing visible is left.</summary>
    public static string ShownUserName(string? name)
    {
        var clean = CleanUserName(name);
        return string.IsNullOrWhiteSpace(clean) ? UserNameDefault : clean;
    }

    /// <summary><paramref name="text"/> without control characters and line or paragraph separators.</summary>
    public static string StripControlCharacters(string text)
    {
        int keep = 0;
        foreach (char c in text)
            if (!BreaksAName(c)) keep++;
        if (keep == text.Length) return text;
        return string.Create(keep, text, static (span, source) =>
        {
            int at = 0;
            foreach (char c in source)
                if (!BreaksAName(c)) span[at++] = c;
        });
    }

    private static bool BreaksAName(char c) => char.IsControl(c) || c == '\u2028' || c == '\u2029';

    /// <summary>The first <paramref name="max"/> text elements of <paramref name="text"/>.</summary>
    public static string CutTextElements(string text, int max)
    {
        if (text.Length <= max) return text; // never more elements than UTF-16 units
        int at = 0;
        for (int n = 0; n < max && at < text.Length; n++)
            at += StringInfo.GetNextTextElementLength(text, at);
        return at >= text.Length ? text : text[..at];
    }
}
