using Ringout.Game.Collection;
using Ringout.Game.Core;

namespace Ringout.Game.Progression;

/// <summary>What one booking of EXP did to the record: where the bar stood before and after.</summary>
public readonly record struct ExpBooking(int Amount, int RankBefore, int ExpBefore, int RankAfter, int ExpAfter)
{
    public bool RankedUp => RankAfter != RankBefore;
}

/// <summary>
/// Books EXP into the player's record: the amount added, every rank it reaches applied, the record
/// saved, and the booking told to whoever listens. Screens show a booking (stars, a count-up, the
/// rank-up screen) from what it returns; they never change the record themselves, so every rule
/// about EXP can be checked by calling this directly.
/// </summary>
public sealed class ProgressionService
{
    private readonly UserDataStore store;
    private readonly SkinData skins;

    public ProgressionService(UserDataStore store, SkinData skins)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        this.skins = skins ?? throw new ArgumentNullException(nameof(skins));
    }

    /// <summary>An amount was booked.</summary>
    public event Action<ExpBooking>? ExpBooked;

    public UserDataStore Store => store;

    /// <summary>
    /// Books <paramref name="amount"/> (saved even when it is nothing, as a finished round is).
    /// Skins won by a new rank are left to the rank-up screen, which checks them when it shows.
    /// </summary>
    public ExpBooking BookExp(int amount)
    {
        int rank = store.GetRank(), exp = store.GetExp();
        store.AddExp(amount);
        store.SetRankUp();
        store.SaveData();
        var booking = new ExpBooking(amount, rank, exp, store.GetRank(), store.GetExp());
        ExpBooked?.Invoke(booking);
        return booking;
    }

    /// <summary>
    /// Books an amount with nothing to show it (a display cut short, a gift with no results screen):
    /// rank-ups and the skins they unlock at once. Nothing, or less, books nothing.
    /// </summary>
    public void BookExpAtOnce(int amount)
    {
        if (amount <= 0) return;
        if (BookExp(amount).RankedUp) skins.CheckCondOnRankup(store);
    }

    /// <summary>
    /// Where a count-up stands after <paramref name="counted"/> of a booking that started at
    /// <paramref name="startRank"/> and <paramref name="startExp"/>: the bar wraps at every rank it
    /// passes. Returns the EXP the shown rank needs for the next one.
    /// </summary>
    public static int CountRanks(UserDataStore store, int startRank, int startExp, int counted, out int rank, out int total)
    {
        ArgumentNullException.ThrowIfNull(store);
        total = startExp + counted;
        rank = startRank;
        while (true)
        {
            int need = store.GetRankUpRequired(rank + 1);
            // A rank that costs nothing would never end the loop: it cannot be passed.
            if (total < need || need <= 0) return need;
            rank += 1;
            total -= need;
        }
    }
}

/// <summary>
/// EXP a display has promised the player but not booked yet (the stars are still flying). A display
/// cut short (a reset, its screen switched off, the app quitting) pays it at once, so a promise is
/// never lost and never paid twice.
/// </summary>
public sealed class OwedExp
{
    private int amount;

    /// <summary>What is owed now.</summary>
    public int Amount => amount;

    /// <summary>Promises <paramref name="exp"/> (nothing for less than nothing), replacing what was owed.</summary>
    public void Owe(int exp) => amount = Math.Max(0, exp);

    /// <summary>The display books the amount itself now: nothing is owed any more. Returns it.</summary>
    public int Settle()
    {
        int a = amount;
        amount = 0;
        return a;
    }

    /// <summary>Books what is owed at once, with no display.</summary>
    public void PayAtOnce(ProgressionService? progression)
    {
        int a = Settle();
        progression?.BookExpAtOnce(a);
    }
}
