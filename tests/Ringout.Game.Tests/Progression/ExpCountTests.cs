/*
 * Checks the EXP count-up at two levels: the pure calculation of what the bar shows after a given
 * amount, and the live results screen stepped frame by frame. The screen tests rely on the record
 * being booked at the start, with the bar only catching up to it afterwards. They therefore
 * compare the store right after the call, then run time forward and compare the text, the rank-up
 * callback and the return of control.
 */
using Ringout.Engine.Storage;
using Ringout.Game.Core;
using Ringout.Game.Progression;
using Ringout.Game.Tests.Ui;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.Progression;

/// <summary>The EXP count-up: the bar wraps at each rank it passes and ends where the record is.
/// The rank table is 0, 100, 150, 200, 300, 400, … (EXP to reach each rank).</summary>
public class ExpCountTests
{
    /// <summary>
    /// The last three columns are the rank, the EXP within it and the EXP needed for the next.
    /// Exactly 100 at rank 0 already counts as rank 1 with 0 of 150, while 99 stays below.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 100)]
    [InlineData(0, 0, 99, 0, 99, 100)]
    [InlineData(0, 0, 100, 1, 0, 150)]
    [InlineData(0, 40, 300, 2, 90, 200)]   // wraps twice: 340 - 100 - 150
    [InlineData(2, 150, 49, 2, 199, 200)]
    public void CountRanks_WrapsTheBarAtEveryRankPassed(int rank, int exp, int counted, int shownRank, int shownExp, int shownNeed)
    {
        var store = new UserDataStore(new DataFolder());
        // This store is made by hand without the screens fixture, so the test supplies the rank
        // limit itself.
        store.SetMaxRank(32);
        int need = ProgressionService.CountRanks(store, rank, exp, counted, out int r, out int total);
        Assert.Equal((shownRank, shownExp, shownNeed), (r, total, need));
    }

    [Fact]
    public void CountUpAcrossTwoRanks_EndsOnTheStoredRecord_AndOpensTheRankUpScreenOnce()
    {
        using var f = new ScreensFixture(cpus: 0);
        f.Gm.State = GameState.Result;
        var calls = new List<(int, int)>();
        var rank = f.Ui.rankHandler!;
        rank.CallbackShowRankup = (a, b) => calls.Add((a, b));
        var shown = new List<string>();

        // From an empty record, 300 pays 100 for rank 1 and 150 for rank 2, which leaves 50.
        rank.AnyExpToRank(300);
        // The record is final at once.
        Assert.Equal((2, 50), (f.Store.GetRank(), f.Store.GetExp()));
        // Ninety frames make 1.5 seconds. The text is kept for each frame because rank 1 appears
        // only in passing and would be missed by a look at the end.
        for (int i = 0; i < 90; i++)
        {
            f.Scene.Step(1f / 60f);
            shown.Add(f.Ui.textExp!.Text);
        }

        // One call covering the whole climb from 0 to 2, not one for each rank passed.
        Assert.Equal([(0, 2)], calls);
        Assert.Equal("<size=135%><sprite=2></size> 50/200", f.Ui.textExp!.Text);
        Assert.Contains(shown, t => t.StartsWith("<size=135%><sprite=1></size> ", StringComparison.Ordinal));
        Assert.True(rank.canControl);
        // A second look at the same record opens nothing more.
        rank.ShowRankUp();
        Assert.Single(calls);
    }

    [Fact]
    public void AtTheTopRank_TheBarShowsTheLimit_TheEXPIsKept_AndNoRankUpOpens()
    {
        using var f = new ScreensFixture(cpus: 0);
        // Far more than the table asks for, so SetRankUp stops at rank 31 and the surplus stays in
        // the store as EXP.
        f.Store.AddExp(1_000_000);
        f.Store.SetRankUp();
        Assert.Equal(31, f.Store.GetRank());
        int before = f.Store.GetExp();
        f.Gm.State = GameState.Result;
        int opened = 0;
        f.Ui.rankHandler!.CallbackShowRankup = (_, _) => opened++;

        f.Ui.rankHandler.AnyExpToRank(500);
        f.Run(1.5f);

        Assert.Equal(31, f.Store.GetRank());
        // EXP gained at the top is still added to the record, although the bar shows only dashes.
        Assert.Equal(before + 500, f.Store.GetExp());
        Assert.Equal("<size=135%><sprite=31></size> - / -", f.Ui.textExp!.Text);
        Assert.Equal(0, opened);
    }

    [Fact]
    public void RingoutEntry_BooksTheRoundScoreAtOnce_AndCountsItUp()
    {
        using var f = new ScreensFixture(cpus: 1);
        f.Play();
        f.Player.Data.ResultOrder = 3;
        f.Player.Data.KillCounter = 2;
        long before = f.Store.GetTotalExp();
        f.Gm.State = GameState.Result;
        f.Ui.ShowResultRingout();

        // Place 3 with 2 knockouts is worth 90, and it is in the store before any time has run.
        Assert.Equal(90, f.Store.GetTotalExp() - before);
        // Control stays off during the count-up and is back once the bar has reached 90/100.
        Assert.False(f.Ui.rankHandler!.canControl);
        f.Run(3.2f);
        Assert.EndsWith("90/100", f.Ui.textExp!.Text);
        Assert.True(f.Ui.rankHandler.canControl);
        Assert.False(f.Ui.rankHandler.btnNoThanks!.GameObject.ActiveSelf);
        f.Run(3f);
        // The roulette offer stands from the start; No thanks joins it after its delay.
        Assert.True(f.Ui.rankHandler.btnNextGame!.GameObject.ActiveSelf);
        Assert.True(f.Ui.rankHandler.btnNoThanks.GameObject.ActiveSelf);
    }
}
