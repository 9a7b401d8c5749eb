using Ringout.Game.Core;

namespace Ringout.Game.Progression;

/// <summary>
/// The EXP gift for time away: one EXP per whole minute since the last gift on the same
/// calendar day, the full amount when the last gift was on an earlier day. The stored moment
/// moves on only when a gift is paid, so a check within the same minute keeps counting from the
/// old moment and a player who quits with the gift screen open still finds it next time.
/// </summary>
public static class OfflineGift
{
    public const int MaxGiftExp = 1000;
    public const int MinLimitExp = 1;
    public const int MaxBonusFactor = 3;
    public const int OneMinGiftExp = 1;

    /// <summary>
    /// The gift due at <paramref name="now"/>. With no readable stored moment the counting starts
    /// now (the moment is stored) and there is no gift.
    /// </summary>
    public static int ComputeOfflineGift(Prefs prefs, DateTime now)
    {
        if (!prefs.TryGetDate(PrefsKey.GiftExpDate, out var last))
        {
            prefs.SetDate(PrefsKey.GiftExpDate, now);
            return 0;
        }
        long gift = last.Year == now.Year && last.Month == now.Month && last.Day == now.Day
            ? (long)Math.Floor((now - last).TotalMinutes) * OneMinGiftExp
            : MaxGiftExp;
        return (int)Math.Clamp(gift, 0, MaxGiftExp);
    }

    /// <summary>The gift was paid (received, or its video finished): the next one counts from now.</summary>
    public static void MarkPaid(Prefs prefs, DateTime now) => prefs.SetDate(PrefsKey.GiftExpDate, now);

    /// <summary>Whether a computed gift is worth offering.</summary>
    public static bool IsOffered(int gift) => gift >= MinLimitExp;
}
