/*
 * Checks what the player is paid by the reward overlay, the roulette, the offline gift and the
 * login page, each inside a ScreensFixture round resting at the title. A test calls the handlers
 * as a button press would, lets frames pass with Run, then compares the EXP total, the
 * RewardLedger entries and the analytics counts. EXP is compared with a total read beforehand, so
 * the starting amount does not matter. The waits are part of the tests: a short one lands in the
 * middle of a sequence, a long one lets the payment finish.
 */
using Ringout.Game.Collection;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Progression;
using Ringout.Game.Services;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.Ui;

/// <summary>The roulette, the reward overlay, the gift and the login page as the hub runs them.</summary>
public class RewardScreenTests
{
    private static RewardGetHandler Reward(ScreensFixture f) => (RewardGetHandler)f.Ui.reward!;
    private static RouletteHandler Wheel(ScreensFixture f) => (RouletteHandler)f.Ui.roulette!;
    private static PresentGetHandler Gift(ScreensFixture f) => (PresentGetHandler)f.Ui.present!;

    // The wheel's buttons as the player finds them: by name on the screen's layout (the bonus
    // wheel shares its button's name, so only buttons count).
    private static bool ButtonShown(RouletteHandler wheel, string name)
    {
        var layout = wheel.Transform.Find("Layout")!;
        for (int i = 0; i < layout.ChildCount; i++)
        {
            var child = layout.GetChild(i).GameObject;
            if (child.Name == name && child.GetComponent<Ringout.Engine.UI.Button>() != null) return child.ActiveSelf;
        }
        // Throwing keeps a renamed or missing button from reading as a hidden one, which would let
        // an Assert.False pass for the wrong reason.
        throw new InvalidOperationException("no button " + name);
    }

    /// <summary>
    /// In each case something interrupts the first reward half a second in: a second reward, or the
    /// overlay being switched off. The total must still rise by the full amount, neither lost nor
    /// booked twice.
    /// </summary>
    [Theory]
    [InlineData("exp then piece")]
    [InlineData("duplicate then exp")]
    [InlineData("exp then overlay closed")]
    public void ARewardCutShort_StillBooksWhatItShowed_AndOnlyOnce(string how)
    {
        using var f = new ScreensFixture(cpus: 1);
        f.Round(GameState.Title);
        var reward = Reward(f);
        var pieces = f.Rewards.Pieces;
        long before = f.Store.GetTotalExp();
        int expected;
        switch (how)
        {
            case "exp then piece":
                reward.RewardGetExp(120);
                f.Run(0.5f);
                reward.RewardGetPiece(false); // a new piece: no EXP of its own
                expected = 120;
                break;
            case "duplicate then exp":
                // Filling the current piece to 15 first makes the coming one a duplicate, which
                // pays the piece's expValue in place of a piece. The expected total is therefore
                // expValue plus the 50 that interrupts it.
                pieces.SetPieceVal(pieces.GetIndex(), 15);
                reward.RewardGetPiece(false);
                f.Run(0.5f);
                reward.RewardGetExp(50);
                expected = pieces.Get(pieces.GetIndex())!.expValue + 50;
                break;
            default:
                reward.RewardGetExp(80);
                f.Run(0.5f);
                reward.GameObject.SetActive(false);
                expected = 80;
                break;
        }
        f.Run(8f);
        Assert.Equal(expected, f.Store.GetTotalExp() - before);
        // Both remainders must be zero as well as the total being right, or a later frame could
        // book the same EXP again.
        Assert.Equal(0, reward.OwedExp);
        Assert.Equal(0, f.Ui.PendingExp);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FirstVisit_StopsOnTheTreasureUnderThePointer_ThenTheBonusWheelPaysNoJackpot(bool clockwise)
    {
        // The fixture needs its roulette settings at construction, so the shipped tables are
        // loaded through a separate scene first. Only isClockwise differs from the shipped wheel.
        var shipped = RewardContent.Load(new Ringout.Engine.Scene("Content"));
        var roulette = new RouletteConfigData { main = shipped.Roulette.main, bonus = shipped.Roulette.bonus, isClockwise = clockwise };
        using var f = new ScreensFixture(cpus: 1, rewards: shipped with { Roulette = roulette });
        // These pieces were loaded with another scene, so they are attached here to the prefs and
        // clock of the fixture's own scene.
        shipped.Pieces.Attach(f.Rig.Prefs, RealTime.Of(f.Scene));
        var ledger = RewardLedger.Of(f.Scene);
        // Whatever the ledger already holds is thrown away, so that paid[0] below is the wheel's
        // first payment.
        ledger.Drain();
        f.Round(GameState.Title);
        f.Gm.State = GameState.Roulette;
        var wheel = Wheel(f);
        wheel.Setup(90);
        f.Run(1.2f);
        Assert.True(ButtonShown(wheel, "Spin"));
        long before = f.Store.GetTotalExp();
        wheel.OnClickSpin();
        f.Run(2.5f);
        Assert.Equal(RouletteType.Treasure, wheel.lastReward);
        // The disc's angle is turned back into a prize and compared with the one recorded. With
        // the direction handled wrongly, the player would see one prize and receive another.
        Assert.Equal(RouletteType.Treasure, wheel.MainWheel!.TypeAtAngle(RouletteWheel.AngleUnderPointer(wheel.DiscRotation(false))));
        f.Run(2f);
        Assert.True(wheel.IsBonusShown);
        Assert.True(ButtonShown(wheel, "Bonus"));

        wheel.OnClickBonus();
        f.Run(2.5f);
        var prize = wheel.lastReward;
        Assert.Equal(prize, wheel.BonusWheel!.TypeAtAngle(RouletteWheel.AngleUnderPointer(wheel.DiscRotation(true))));
        Assert.NotEqual(RouletteType.Exp1000, prize);
        f.Run(12f);
        Assert.False(wheel.IsBonusShown);
        Assert.True(ButtonShown(wheel, "SpinAgain"));
        var paid = ledger.Drain();
        Assert.Equal(new RewardEntry(RewardSource.Roulette, RewardKind.Treasure, 0), paid[0]);
        // The 90 is the same value given to Setup, as the bonus EXP depends on it as well as on
        // the prize.
        int exp = RouletteWheel.BonusExp(prize, 90);
        if (RouletteWheel.IsExp(prize))
        {
            Assert.Contains(new RewardEntry(RewardSource.BonusRoulette, RewardKind.Exp, exp), paid);
            // The exact match also shows that the treasure itself added no EXP: its ledger entry
            // carries 0.
            Assert.Equal(exp, f.Store.GetTotalExp() - before);
        }
        // The main and the bonus wheel both ran, giving 2 for the roulette count, but just one
        // treasure was won.
        Assert.Equal(1, f.Events.Count(AppEventKey.AdRouletteTreasureCount));
        Assert.Equal(2, f.Events.Count(AppEventKey.AdRouletteCount));
    }

    [Fact]
    public void Gift_TripledByASponsorBreak_IsPaidOnceAndCountsFromNow_AFailedBreakBringsTheOfferBack()
    {
        using var f = new ScreensFixture(cpus: 1);
        f.Round(GameState.Title);
        var gift = Gift(f);
        var prefs = f.Rig.Prefs;
        var clock = RealTime.Of(f.Scene);
        var now = clock.Now();
        // Ten minutes since the stored date make a gift of 10 EXP, the figure tripled further
        // down.
        prefs.SetDate(PrefsKey.GiftExpDate, now.AddMinutes(-10));
        Assert.True(gift.CheckGiftExp(false));
        Assert.Equal(10, gift.AddExp);

        f.Video.Outcome = InstantVideoOutcome.CloseEarly;
        gift.ShowGift();
        gift.OnClickBonus();
        f.Run(1f);
        Assert.True(gift.IsDisplay, "the plain gift can still be taken");
        // The stored date must not move when the break is closed early, since the gift's size is
        // worked out from it and the minutes already earned would be lost.
        Assert.Equal(now.AddMinutes(-10), prefs.GetDate(PrefsKey.GiftExpDate));

        f.Video.Outcome = InstantVideoOutcome.Complete;
        long before = f.Store.GetTotalExp();
        gift.OnClickBonus();
        f.Run(6f);
        // 10 EXP times three is 30; a total of 40 would mean the plain gift was paid on top.
        Assert.Equal(30, f.Store.GetTotalExp() - before);
        Assert.Equal(1, f.Events.Count(AppEventKey.AdBonusFinish));
        Assert.Equal(0, f.Events.Count(AppEventKey.AdBonusIsMax));
        Assert.Equal(0, OfflineGift.ComputeOfflineGift(prefs, clock.Now()));
    }

    [Theory]
    // OK pressed after today's box has opened, or at once while it is still opening: the press is
    // taken either way, and the day is paid in full.
    [InlineData(4f)]
    [InlineData(0f)]
    public void LoginPage_OnDays1_2_2Again_And4_PaysTheFirstThreeDaysOfTheTable(float secondsBeforeOk)
    {
        using var f = new ScreensFixture(cpus: 1);
        f.Gm.Config = new GameConfigData { UseFinalHit = true, UseScaleWithBigNiku = true, UseLoginBonus = true };
        var title = f.Ui.titleHandler!;
        var page = (LoginBonusHandler)title.loginBonus!;
        var ledger = RewardLedger.Of(f.Scene);
        var pieces = f.Rewards.Pieces;
        long exp0 = f.Store.GetTotalExp();
        int shown = 0;
        foreach (double day in new[] { 0, 1, 1.2, 3 })
        {
            // Advances by what is left to reach the target, because the frames already run have
            // moved the clock too. The start is 18:30, so 1.2 days later is 23:18 on the same
            // calendar day as visit two, and the page must stay closed. Day 3 skips a whole day,
            // yet pays the third entry of the table.
            f.Rig.Clock.Advance(day * 86400 - (f.Rig.Clock.LocalNow - new DateTime(2026, 5, 1, 18, 30, 0)).TotalSeconds);
            f.Round(GameState.Title);
            f.Run(0.2f);
            if (page.IsDisplay)
            {
                shown++;
                f.Run(secondsBeforeOk);
                page.SetClose();
                Assert.False(page.IsDisplay, "the page closes when OK is pressed");
                f.Run(6f);
            }
        }
        Assert.Equal(3, shown);
        // ShownIndex counts from zero, so 2 is the third day, matching the three openings counted
        // above.
        Assert.Equal(2, page.ShownIndex);
        var paid = ledger.Drain().Where(r => r.Source == RewardSource.Login).ToArray();
        Assert.Contains(new RewardEntry(RewardSource.Login, RewardKind.Exp, 100), paid);
        Assert.Contains(new RewardEntry(RewardSource.Login, RewardKind.Piece, 0), paid);
        Assert.Contains(paid, r => r.Kind == RewardKind.Skin && r.Id == (int)SkinType.KAMO);
        Assert.True(f.Gm.Skins.CheckUnlock((int)SkinType.KAMO), "day 2 unlocks its play-day skin");
        Assert.Equal(1, pieces.GetPieceNumber(pieces.GetIndex()));
        // A lower bound, so EXP gained from anything besides the 100 entry does not fail the test.
        Assert.True(f.Store.GetTotalExp() - exp0 >= 100);
        Assert.Equal(3, f.Events.Count(AppEventKey.LoginDays, "1-7"));
        Assert.Equal("Day 3", page.Cells[2].textTitle.Text);
        // Cell 2 is the day just reached and is lit, while cell 3, the day after, is still dark.
        Assert.False(page.Cells[2].imgDark.ActiveSelf);
        Assert.True(page.Cells[3].imgDark.ActiveSelf);
    }
}
