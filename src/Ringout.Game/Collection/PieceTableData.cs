using System.Globalization;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Game.Core;

namespace Ringout.Game.Collection;

/// <summary>One picture collected in pieces: the skin it unlocks and how it is cut.</summary>
public sealed class PieceConfigData
{
    /// <summary>The model the picture unlocks.</summary>
    public SkinType skin { get; init; }

    /// <summary>The picture's identifier within its model (part of its preference key).</summary>
    [ContentRequired]
    public string patternId { get; init; } = "";

    /// <summary>The picture's name and the stem of its phrase key.</summary>
    [ContentRequired]
    public string title { get; init; } = "";

    /// <summary>EXP paid for a piece the player already owns.</summary>
    public int expValue { get; init; }

    public int col { get; init; } = 2;
    public int row { get; init; } = 2;
    public int width { get; init; } = 512;
    public int height { get; init; } = 512;

    public int modelId => (int)skin;
    public int TotalPic => col * row;
    public int pieceWidth => col > 0 ? width / col : width;
    public int pieceHeight => row > 0 ? height / row : height;

    /// <summary>The preference key of the owned-piece bits ("PieceStatus5a").</summary>
    public string GetKeys() => keys ??= string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", PrefsKey.PieceStatus, (int)skin, patternId);

    // Made on first use, once the row is read: every piece given or counted looks the key up.
    private string? keys;

    /// <summary>The picture's phrase ("SKIN_" + title), else the title itself.</summary>
    public string GetTitle(PhraseTable? phrases) => phrases != null && phrases.TryGet(titleKey ??= "SKIN_" + title, out var text) ? text : title;

    // Made on first use: every piece handed out shows the picture's name.
    private string? titleKey;

    /// <summary>
    /// The pixel rectangle of a piece in a picture whose origin is its bottom-left corner: pieces
    /// run left to right, top row first.
    /// </summary>
    public (int x, int y, int w, int h) GetRect(int pic)
    {
        int c = Math.Max(1, col), r = Math.Max(1, row);
        int x = (pic % c) * pieceWidth;
        int y = ((pic / c + 1) % r) * pieceHeight;
        return (x, y, pieceWidth, pieceHeight);
    }

    public (int x, int y, int w, int h) GetFullRect() => (0, 0, width, height);
}

/// <summary>
/// The pictures in the order they are collected, and the rules of handing out pieces. The owned
/// pieces of a picture are a bit set in the preference store; the picture being collected is
/// "PieceIndex".
/// </summary>
public sealed class PieceTableData : IPieceProgress, IValidatable
{
    public const string ContentPath = "collection/pieces.json";

    /// <summary><see cref="GiveOnePiece"/>: a piece owned already, the picture still incomplete.</summary>
    public const int ResultDuplicate = 0;
    /// <summary>A new piece; the picture is not complete yet.</summary>
    public const int ResultNew = 1;
    /// <summary>A new piece that completes the picture.</summary>
    public const int ResultCompleted = 2;
    /// <summary>A piece owned already, of a complete picture.</summary>
    public const int ResultDuplicateOfComplete = 3;

    /// <summary>A stored value above this is a complete picture.</summary>
    public const int CompleteAbove = 14;

    [ContentRequired]
    public List<PieceConfigData> table { get; init; } = [];

    private Prefs? prefs;
    private RealTime? clock;

    public static PieceTableData Load(string path = ContentPath) => ContentLoader.Load<PieceTableData>(path);

    /// <summary>
    /// Hands the table the scene's preferences (where the owned pieces are kept) and clock (the
    /// free piece's hour); the scene's builder does this once, right after loading.
    /// </summary>
    public PieceTableData Attach(Prefs preferences, RealTime realTime)
    {
        prefs = preferences ?? throw new ArgumentNullException(nameof(preferences));
        clock = realTime ?? throw new ArgumentNullException(nameof(realTime));
        return this;
    }

    private Prefs Prefs => prefs ?? throw new InvalidOperationException("the picture table was used before it was attached to a scene");

    private RealTime Clock => clock ?? throw new InvalidOperationException("the picture table was used before it was attached to a scene");

    public int Count => table.Count;

    public PieceConfigData? Get(int index) => index >= 0 && index < table.Count ? table[index] : null;

    public int GetIndex() => Prefs.GetInt(PrefsKey.PieceIndex, 0);

    public void SetIndex(int val) => Prefs.SetInt(PrefsKey.PieceIndex, val);

    public int GetPieceVal(int index) => Get(index) is { } d ? Prefs.GetInt(d.GetKeys(), 0) : 0;

    public void SetPieceVal(int index, int val)
    {
        if (Get(index) is { } d) Prefs.SetInt(d.GetKeys(), val);
    }

    public int GetTotalPic(int index) => Get(index)?.TotalPic ?? 0;

    /// <summary>How many of the picture's pieces are owned.</summary>
    public int GetPieceNumber(int index)
    {
        int val = GetPieceVal(index), n = 0;
        for (int i = 0; i < GetTotalPic(index); i++)
            if ((val & (1 << i)) != 0) n++;
        return n;
    }

    /// <summary>The piece bits where <paramref name="a"/> and <paramref name="b"/> differ.</summary>
    public int GetDiff(int index, int a, int b)
    {
        int mask = (1 << Math.Clamp(GetTotalPic(index), 0, 30)) - 1;
        return (a ^ b) & mask;
    }

    public bool IsAllPieces(int index) => GetPieceVal(index) > CompleteAbove;

    public int GetModelId(int index) => Get(index)?.modelId ?? -1;

    /// <summary>
    /// Moves on to the next picture when there is one (the last picture stays current). Returns
    /// the index as it was before.
    /// </summary>
    public int NextSkinPiece()
    {
        int index = GetIndex();
        if (index + 1 < table.Count)
        {
            if (Log.IsEnabled(LogLevel.Warning))
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "nextPiece:{0} -> {1}", index, index + 1));
            SetIndex(index + 1);
        }
        return index;
    }

    /// <summary>
    /// Gives piece <paramref name="pic"/> (for a negative one, a piece drawn from <paramref name="random"/>) of picture
    /// <paramref name="index"/>. With <paramref name="canResetTime"/> the next free piece is due
    /// an hour from now, even when this one was a duplicate. Returns 0 (owned, incomplete),
    /// 1 (new), 2 (new, completes the picture) or 3 (owned, complete).
    /// </summary>
    public int GiveOnePiece(int index, bool canResetTime, int pic, GameRandom? random = null)
    {
        if (pic < 0) pic = (random ?? throw new ArgumentNullException(nameof(random), "a random piece needs a random source")).Range(0, GetTotalPic(index));
        int old = GetPieceVal(index);
        if (canResetTime) Prefs.SetDate(PrefsKey.PieceGetDate, Clock.Now().AddHours(1));
        int now = old | (1 << Math.Clamp(pic, 0, 30));
        if (now == old) return old <= CompleteAbove ? ResultDuplicate : ResultDuplicateOfComplete;
        SetPieceVal(index, now);
        return now <= CompleteAbove ? ResultNew : ResultCompleted;
    }

    /// <summary>
    /// Seconds until the next free piece; zero or less means one may be taken. With no stored
    /// time a piece is due at once, and from now on the timer counts.
    /// </summary>
    public int CheckCanGetPiece(out bool firstTime)
    {
        firstTime = false;
        if (Prefs.TryGetDate(PrefsKey.PieceGetDate, out var due))
            return (int)Math.Round((due - Clock.Now()).TotalSeconds, MidpointRounding.ToEven);
        Prefs.SetDate(PrefsKey.PieceGetDate, Clock.Now());
        firstTime = true;
        return 0;
    }

    /// <summary>
    /// After a piece from the roulette or the login bonus: a complete current picture unlocks its
    /// skin (once) and the next picture becomes current. Returns the model unlocked, or -1.
    /// </summary>
    public int CompleteCurrentPicture(SkinData? skins)
    {
        int index = GetIndex();
        if (!IsAllPieces(index) || GetModelId(index) < 0) return -1;
        int model = GetModelId(index);
        bool unlocked = skins != null && skins.UnlockSkinFromPicture(model);
        NextSkinPiece();
        return unlocked ? model : -1;
    }

    public void Validate()
    {
        if (table.Count == 0) throw new ContentException(nameof(table), "needs at least one picture");
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in table)
        {
            if (p.col < 1 || p.row < 1 || p.TotalPic > 30) throw new ContentException(nameof(table), "a picture is cut into 1 to 30 pieces");
            if (p.expValue < 0) throw new ContentException(nameof(table), "expValue cannot be negative");
            if (!keys.Add(p.GetKeys())) throw new ContentException(nameof(table), "two pictures share the key " + p.GetKeys());
        }
    }
}
