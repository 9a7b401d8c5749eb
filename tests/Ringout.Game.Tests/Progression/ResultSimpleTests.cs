/*
 * Follows the simple result screen of boss and bonus rounds from its score lines to the booking of
 * the reward. GoResult works out the lines from the stage, the cleared flag and the round record,
 * then offers a video that triples the total and, later, a plain button. The EXP is booked only
 * after the button's animation, so in between it is pending and GoTitle must book it at once. The
 * tests compare total EXP before and after, to show that each reward is counted once.
 */
using System.Numerics;
using Ringout.Engine.UI.Text;
using Ringout.Game.Core;
using Ringout.Game.Services;
using Ringout.Game.Tests.Ui;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.Progression;

public class ResultSimpleTests
{
    /// <summary>Plays a boss round to its result and opens the cleared simple result; gives the screen and the EXP booked before it.</summary>
    private static (ResultSimple Simple, long ExpBefore) OpenBossResult(ScreensFixture f)
    {
        f.Play(GameStage.Boss);
        f.Gm.State = GameState.Result;
        var simple = f.Ui.resultSimple!;
        // Read before GoResult, so that any booking made by the screen shows up in the difference.
        long before = f.Store.GetTotalExp();
        simple.GoResult(true);
        return (simple, before);
    }

    /// <summary>
    /// Lines are stage score, extra score and total. A cleared boss gives 500, and 500 more without
    /// a miss. Coins give 10 each, so 23 make 230, and 500 more come only when no coin is left: 40
    /// coins make 400 + 500 = 900.
    /// </summary>
    public static TheoryData<GameStage, bool, bool, int, bool, string> Lines() => new()
    {
        // stage, cleared, fail no-miss, coins, coins left, lines
        { GameStage.Boss, true, false, 0, false, "500|500|1000" },
        { GameStage.Boss, true, true, 0, false, "500|dark 0|500" },
        { GameStage.Boss, false, true, 0, false, "0|dark 0|0" },
        { GameStage.Bonus, true, false, 23, true, "230|dark 0|230" },
        { GameStage.Bonus, true, false, 40, false, "400|500|900" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ScoreLines_FollowTheStageAndTheRoundRecord(GameStage stage, bool cleared, bool failNoMiss, int coins, bool coinsLeft, string lines)
    {
        using var f = new ScreensFixture(cpus: 1);
        f.Play(stage);
        // The record must be filled in before GoResult, which turns it into the score lines.
        f.Gm.Record.IsFailNoMissBoss = failNoMiss;
        f.Gm.Record.CoinGets = coins;
        // A coin still in the scene is what denies the bonus stage its extra 500; the number
        // collected does not decide it.
        if (coinsLeft) f.Rig.AddCoin(new Vector3(2f, 0.5f, 2f));
        f.Gm.State = GameState.Result;
        f.Ui.resultSimple!.GoResult(cleared);

        var scores = f.Ui.resultSimple.textScores!;
        // A line that opens with a colour tag is marked "dark", since the plain text alone would
        // not show that an extra score is greyed out.
        var shown = string.Join("|", scores.Select(s =>
            (s.Text.StartsWith("<color=#", StringComparison.Ordinal) ? "dark " : "") + RichText.ToPlainText(s.Text).Replace("★+", "")));
        Assert.Equal(lines, shown);
        if (stage == GameStage.Bonus) Assert.EndsWith(" " + coins, RichText.ToPlainText(f.Ui.resultSimple.textHeads![0].Text));
    }

    /// <summary>
    /// Round 5 still pays the normal 500 + 500, while round 6 drops to the event total of 200.
    /// </summary>
    [Theory]
    [InlineData(5, 1000)]
    [InlineData(6, 200)]
    public void EventBoss_UsesTheEventScoresFromItsSixthRound(int eventRound, int total)
    {
        using var f = new ScreensFixture(cpus: 1);
        f.Prefs.SetInt(PrefsKey.EventStageRound, eventRound);
        f.Round(GameState.ReadyGo, GameStage.Boss, mode: GameMode.Event);
        f.Gm.State = GameState.Result;
        f.Ui.resultSimple!.GoResult(true);
        Assert.Equal(total, f.Ui.resultSimple.displayTotalScore);
    }

    [Fact]
    public void TheVideoTriplesTheTotal_WhichIsBookedAndCountedUp_ThenTheTitleFollows()
    {
        using var f = new ScreensFixture(cpus: 1);
        var (simple, before) = OpenBossResult(f);
        f.Run(1f);
        // After one second only the video button is offered; the plain one comes later.
        Assert.True(simple.btnGetMult!.GameObject.ActiveSelf);
        Assert.False(simple.btnGet!.GameObject.ActiveSelf);

        simple.OnClickMult();
        f.Run(3.5f);
        // The ordinary boss total of 1000, times three.
        Assert.Equal("★+3000", simple.textScores![2].Text);
        Assert.Equal(1, f.Events.Count(AppEventKey.AdResultFinish, AppEventKey.TagIsBoss));
        f.Run(1.5f);
        Assert.Equal(3000, f.Store.GetTotalExp() - before);
        Assert.True(f.Rig.StepUntil(() => f.Gm.IsTitle, 10f), "the screen never went back to the title");
        // Checked again at the title, because leaving the screen also books pending EXP and must
        // find none left.
        Assert.Equal(3000, f.Store.GetTotalExp() - before);
    }

    [Fact]
    public void AVideoClosedEarly_BringsBothButtonsBack_AndBooksNothing()
    {
        using var f = new ScreensFixture(cpus: 1);
        // Set before the button is pressed, so the video ends without a reward.
        f.Video.Outcome = InstantVideoOutcome.CloseEarly;
        var (simple, before) = OpenBossResult(f);
        f.Run(1f);
        simple.OnClickMult();
        f.Run(1f);
        Assert.True(simple.btnGetMult!.GameObject.ActiveSelf);
        Assert.True(simple.btnGet!.GameObject.ActiveSelf);
        Assert.Equal(before, f.Store.GetTotalExp());
    }

    [Fact]
    public void AnInterruptedReward_BooksItsEXPAtOnce_AndOnlyOnce()
    {
        using var f = new ScreensFixture(cpus: 1);
        var (simple, before) = OpenBossResult(f);
        // Waits well past the first second, when the plain button is still hidden.
        f.Run(3.2f);
        simple.OnClickGet();
        f.Run(0.7f);
        // Caught between press and booking: the 1000 is pending and the store is unchanged.
        Assert.Equal(1000, simple.PendingExp);
        Assert.Equal(before, f.Store.GetTotalExp());

        f.Gm.GoTitle();
        Assert.Equal(1000, f.Store.GetTotalExp() - before);
        // Gives any leftover animation time to finish, which would reveal a second booking.
        f.Run(5f);
        Assert.Equal(1000, f.Store.GetTotalExp() - before);
    }

    [Fact]
    public void AnInterruptedRewardOfTheHub_BooksItsEXPAtOnce()
    {
        using var f = new ScreensFixture(cpus: 0);
        long before = f.Store.GetTotalExp();
        // The same rule for EXP that flies to the rank bar without a result screen: not booked at
        // half a second, booked in full when GoTitle cuts it short.
        f.Ui.FlyingExpToRank(250);
        f.Run(0.5f);
        Assert.Equal(before, f.Store.GetTotalExp());
        f.Gm.GoTitle();
        Assert.Equal(250, f.Store.GetTotalExp() - before);
        f.Run(2f);
        Assert.Equal(250, f.Store.GetTotalExp() - before);
    }
}
