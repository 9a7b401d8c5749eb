/*
 * Drives ProgressionService directly against a stored user record and a skin collection. BookExp
 * adds the amount, applies each rank reached, saves and raises ExpBooked, but leaves rank skins
 * locked for the rank-up screen to grant. BookExpAtOnce is the path without a screen and unlocks
 * them itself. OwedExp holds a reward that is still being displayed and hands it over once, either
 * to the display through Settle or to the service through PayAtOnce.
 */
using Ringout.Game.Progression;
using Ringout.Game.Tests.Collection;

namespace Ringout.Game.Tests.Progression;

/// <summary>EXP booked straight through the rules, with no screen: the rank table is 0, 100, 150,
/// 200, 300, 400, … (EXP to reach each rank); rank 4 unlocks a skin.</summary>
public class ProgressionServiceTests
{
    [Theory]
    [InlineData(0, 0, 0, 0, false)]
    [InlineData(0, 99, 0, 99, false)]
    [InlineData(0, 100, 1, 0, true)]
    [InlineData(40, 300, 2, 90, true)]   // two ranks at once: 340 - 100 - 150
    public void BookingEXP_AppliesEveryRankItReaches_AndSavesTheRecord(int startExp, int amount, int rank, int exp, bool rankedUp)
    {
        using var f = new SkinFixture();
        var p = new ProgressionService(f.User, f.Skins);
        // The starting EXP is booked before the listener is attached, so the list holds only the
        // booking under test.
        if (startExp > 0) p.BookExp(startExp);
        var told = new List<ExpBooking>();
        p.ExpBooked += told.Add;

        var booking = p.BookExp(amount);

        Assert.Equal((rank, exp, rankedUp), (booking.RankAfter, booking.ExpAfter, booking.RankedUp));
        Assert.Equal((0, startExp), (booking.RankBefore, booking.ExpBefore));
        Assert.Equal([booking], told);
        // A second store on the same data folder sees only what was saved, which proves that
        // BookExp wrote the record without a separate save call.
        var reread = new Ringout.Game.Core.UserDataStore(f.Box.DataFolder);
        reread.SetMaxRank(32);
        reread.LoadData();
        Assert.Equal((rank, exp), (reread.GetRank(), reread.GetExp()));
    }

    [Fact]
    public void BookingAtOnce_UnlocksTheSkinsOfANewRank_ButNothingBooksNothing()
    {
        using var f = new SkinFixture();
        f.StartUp();
        var p = new ProgressionService(f.User, f.Skins);
        int saves = 0;
        p.ExpBooked += _ => saves++;

        // Zero and negative amounts must raise no ExpBooked at all, not even an empty booking.
        p.BookExpAtOnce(0);
        p.BookExpAtOnce(-50);
        Assert.Equal(0, saves);

        // The 750 EXP is the exact cost of the first four ranks, so it lands on rank 4, the one
        // that unlocks a skin.
        p.BookExpAtOnce(100 + 150 + 200 + 300);

        Assert.Equal(4, f.User.GetRank());
        Assert.True(f.Skins.CheckUnlock(SkinFixture.RankSliver));
    }

    [Fact]
    public void BookingForAScreen_LeavesTheRankSkinsToTheRankUpScreen()
    {
        using var f = new SkinFixture();
        f.StartUp();
        var p = new ProgressionService(f.User, f.Skins);

        // The same amount as in the test above, so the locked skin comes from the choice of method
        // and not from the rank.
        p.BookExp(100 + 150 + 200 + 300);

        Assert.Equal(4, f.User.GetRank());
        Assert.False(f.Skins.CheckUnlock(SkinFixture.RankSliver));
    }

    [Fact]
    public void OwedEXP_IsPaidOnce_WhetherTheDisplayBooksItOrIsCutShort()
    {
        using var f = new SkinFixture();
        var p = new ProgressionService(f.User, f.Skins);
        var owed = new OwedExp();

        owed.Owe(120);
        owed.PayAtOnce(p);
        // The first payment clears the debt, so the total stays at 120 instead of 240.
        owed.PayAtOnce(p);
        Assert.Equal(120, f.User.GetTotalExp());

        owed.Owe(30);
        // Settle returns the amount and clears it without booking, which leaves the booking to the
        // caller. That is why the PayAtOnce after it adds nothing.
        Assert.Equal(30, owed.Settle());
        owed.PayAtOnce(p);
        Assert.Equal(120, f.User.GetTotalExp());

        owed.Owe(-5);
        Assert.Equal(0, owed.Amount);
    }
}
