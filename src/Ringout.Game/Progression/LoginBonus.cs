using Ringout.Engine.Content;
using Ringout.Game.Collection;
using Ringout.Game.Core;

namespace Ringout.Game.Progression;

public enum LoginBonusType
{
    None = 0,
    Exp = 1,
    Skin = 2,
    Piece = 3,
    MAX = 4,
}

/// <summary>One day's reward.</summary>
public sealed class LoginBonusData
{
    public LoginBonusType Content { get; init; }

    /// <summary>The skin shown as the day's prize (for <see cref="LoginBonusType.Skin"/>).</summary>
    public SkinType Skin { get; init; }

    /// <summary>The EXP amount (for <see cref="LoginBonusType.Exp"/>).</summary>
    public int Count { get; init; }
}

/// <summary>The cycle of daily rewards and how the calendar page shows them ("progression/login_bonus.json").</summary>
public sealed class LoginBonusConfig : IValidatable
{
    public const string ContentPath = "progression/login_bonus.json";

    /// <summary>Icon per <see cref="LoginBonusType"/> value (a glyph).</summary>
    public string[] icons { get; init; } = [];

    /// <summary>Reward text per <see cref="LoginBonusType"/> value for rewards that are not EXP, as phrase keys.</summary>
    public string[] contents { get; init; } = [];

    /// <summary>The reward of a table entry of type None.</summary>
    public LoginBonusData DefaultData { get; init; } = new() { Content = LoginBonusType.Exp, Count = 100 };

    /// <summary>The reward of a skin day whose skin is already unlocked.</summary>
    public LoginBonusData SkinNullData { get; init; } = new() { Content = LoginBonusType.Exp, Count = 300 };

    [ContentRequired]
    public List<LoginBonusData> table { get; init; } = [];

    /// <summary>Days per calendar page.</summary>
    public int DisplayMax { get; init; } = 20;

    public string displayContent { get; init; } = "Day {0}";
    public string keyDays { get; init; } = "LOGIN_BONUS_DAY";

    public static LoginBonusConfig Load(string path = ContentPath) => ContentLoader.Load<LoginBonusConfig>(path);

    /// <summary>
    /// The reward of day <paramref name="index"/> (0-based, the table cycles); a skin already
    /// unlocked becomes <see cref="SkinNullData"/>, an empty entry <see cref="DefaultData"/>.
    /// </summary>
    public LoginBonusData GetData(int index, SkinData? skins)
    {
        if (table.Count == 0) return DefaultData;
        var entry = table[(int)((uint)index % (uint)table.Count)];
        if (entry.Content == LoginBonusType.Skin && skins != null && skins.CheckUnlock((int)entry.Skin)) return SkinNullData;
        if (entry.Content == LoginBonusType.None) return DefaultData;
        return entry;
    }

    public string IconOf(LoginBonusType t) => (int)t < icons.Length ? icons[(int)t] : "";

    public string ContentOf(LoginBonusType t) => (int)t < contents.Length ? contents[(int)t] : "";

    public void Validate()
    {
        if (table.Count == 0) throw new ContentException(nameof(table), "needs at least one day");
        if (DisplayMax < 1) throw new ContentException(nameof(DisplayMax), "a page shows at least one day");
        foreach (var d in table)
            if (d.Content == LoginBonusType.Exp && d.Count <= 0) throw new ContentException(nameof(table), "an EXP day pays more than 0");
    }
}

/// <summary>
/// When the login bonus is due: on the first title visit of each calendar day. The day counter
/// counts days the game was opened, not consecutive days, and a day is used up only when its
/// calendar page is shown.
/// </summary>
public static class LoginBonus
{
    /// <summary>True when no bonus was shown yet on the calendar day of <paramref name="now"/>.</summary>
    public static bool IsLoginBonusDue(Prefs prefs, DateTime now)
    {
        if (!prefs.TryGetDate(PrefsKey.LoginBonusDate, out var last)) return true;
        return !(last.Year == now.Year && last.Month == now.Month && last.Day == now.Day);
    }

    /// <summary>
    /// Uses up today: stores the day and returns its 0-based index. The first bonus ever is day
    /// 0; a stored date that cannot be read still moves the counter on instead of restarting it.
    /// </summary>
    public static int UseToday(Prefs prefs, DateTime now)
    {
        int index;
        if (prefs.TryGetDate(PrefsKey.LoginBonusDate, out _) || prefs.HasKey(PrefsKey.LoginBonusIndex))
            index = prefs.GetInt(PrefsKey.LoginBonusIndex, 0) + 1;
        else
            index = 0;
        prefs.SetInt(PrefsKey.LoginBonusIndex, index);
        prefs.SetDate(PrefsKey.LoginBonusDate, now);
        return index;
    }

    /// <summary>The day today shows, as the calendar numbers it (1-based).</summary>
    public static int DaysOf(int index) => index + 1;
}
