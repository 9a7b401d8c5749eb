using Ringout.Engine.UI.Text;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Services;
using Ringout.Game.Tests.Ui;

namespace Ringout.Game.Tests.Progression;

[Collection("Static state")]
public class ResultSimpleTests
{
    public static TheoryData<GameStage, bool, bool, bool, int, bool, int, string> Lines() => new()
    {
        // stage, cleared, fail no-miss, fail perfect, coins, coins left, event round, lines
        { GameStage.Boss, true, false, false, 0, false, 1, "500|500|1000" },
        { GameStage.Boss, true, true, false, 0, false, 1, "500|dark 0|500" },
        { GameStage.Boss, false, true, false, 0, false, 1, "0|dark 0|0" },
        { GameStage.Bonus, true, false, false, 23, true, 1, "230|dark 0|230" },
        { GameStage.Bonus, true, false, false, 40, false, 1, "400|500|900" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ScoreLines_FollowTheStageAndTheRoundRecord(GameStage stage, bool cleared, bool failNoMiss, bool failPerfect, int coins, bool coinsLeft, int eventRound, string lines)
    {
        using var f = new ScreensFixture();
        Prefs.SetInt(PrefsKey.EventStageRound, eventRound);
        f.Round(GameState.ReadyGo, stage);
        f.Gm.record.IsFailNoMissBoss = failNoMiss;
        f.Gm.record.IsFailPerfectBonus = failPerfect;
        f.Gm.record.CoinGets = coins;
        f.Gm.items!.AnyCoinDisplayed = coinsLeft;
        f.Gm.State = GameState.Result;
        f.Ui.resultSimple!.GoResult(cleared);

        var scores = f.Ui.resultSimple.textScores!;
        var shown = string.Join("|", scores.Select(s =>
            (s.Text.StartsWith("<color=#", StringComparison.Ordinal) ? "dark " : "") + RichText.ToPlainText(s.Text).Replace("★+", "")));
        Assert.Equal(lines, shown);
        if (stage == GameStage.Bonus) Assert.EndsWith(" " + coins, RichText.ToPlainText(f.Ui.resultSimple.textHeads![0].Text));
    }

    [Fact]
    public void LateEventBoss_UsesTheEventScores()
    {
        using var f = new ScreensFixture();
        Prefs.SetInt(PrefsKey.EventStageRound, 6);
        f.Gm.playMode = GameMode.Event;
        f.Gm.Stage = GameStage.Boss;
        f.Gm.State = GameState.Result;
        f.Ui.resultSimple!.GoResult(true);
        Assert.Equal(200, f.Ui.resultSimple.displayTotalScore);
    }

    [Fact]
    public void TheVideoTriplesTheTotal_WhichIsBookedAndCountedUp_ThenTheTitleFollows()
    {
        using var f = new ScreensFixture();
        f.Round(GameState.ReadyGo, GameStage.Boss);
        f.Gm.State = GameState.Result;
        var simple = f.Ui.resultSimple!;
        simple.GoResult(true);
        f.Run(1f);
        Assert.True(simple.btnGetMult!.GameObject.ActiveSelf);
        Assert.False(simple.btnGet!.GameObject.ActiveSelf);

        simple.OnClickMult();
        f.Run(3.5f);
        Assert.Equal("★+3000", simple.textScores![2].Text);
        Assert.Equal(1, f.Events.Count(AppEventKey.AdResultFinish, AppEventKey.TagIsBoss));
        f.Run(1.5f);
        Assert.Equal(3000, f.Gm.userData.GetTotalExp());
        f.Run(8f);
        Assert.Equal(GameState.Title, f.Gm.State);
        Assert.Equal(3000, f.Gm.userData.GetTotalExp());
    }

    [Fact]
    public void AVideoClosedEarly_BringsBothButtonsBack_AndBooksNothing()
    {
        using var f = new ScreensFixture();
        f.Box.Video.Outcome = InstantVideoOutcome.CloseEarly;
        f.Round(GameState.ReadyGo, GameStage.Boss);
        f.Gm.State = GameState.Result;
        var simple = f.Ui.resultSimple!;
        simple.GoResult(true);
        f.Run(1f);
        simple.OnClickMult();
        f.Run(1f);
        Assert.True(simple.btnGetMult!.GameObject.ActiveSelf);
        Assert.True(simple.btnGet!.GameObject.ActiveSelf);
        Assert.Equal(0, f.Gm.userData.GetTotalExp());
    }

    [Fact]
    public void AnInterruptedReward_BooksItsEXPAtOnce_AndOnlyOnce()
    {
        using var f = new ScreensFixture();
        f.Round(GameState.ReadyGo, GameStage.Boss);
        f.Gm.State = GameState.Result;
        var simple = f.Ui.resultSimple!;
        simple.GoResult(true);
        f.Run(3.2f);
        simple.OnClickGet();
        f.Run(0.7f);
        Assert.Equal(1000, simple.PendingExp);
        Assert.Equal(0, f.Gm.userData.GetTotalExp());

        f.Gm.GoTitle();
        Assert.Equal(1000, f.Gm.userData.GetTotalExp());
        Assert.Equal(4, f.Gm.userData.GetRank());
        f.Run(5f);
        Assert.Equal(1000, f.Gm.userData.GetTotalExp());
    }

    [Fact]
    public void AnInterruptedGiftOrRewardOfTheHub_BooksItsEXPAtOnce()
    {
        using var f = new ScreensFixture();
        f.Round(GameState.Title);
        f.Ui.FlyingExpToRank(250);
        f.Run(0.5f);
        Assert.Equal(0, f.Gm.userData.GetTotalExp());
        f.Ui.Initialize();
        Assert.Equal(250, f.Gm.userData.GetTotalExp());
        f.Run(2f);
        Assert.Equal(250, f.Gm.userData.GetTotalExp());
    }
}
