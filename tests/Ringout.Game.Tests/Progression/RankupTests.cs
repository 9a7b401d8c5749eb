using Ringout.Engine.Core;
using Ringout.Game.Game;
using Ringout.Game.Tests.Ui;

namespace Ringout.Game.Tests.Progression;

[Collection("Static state")]
public class RankupTests
{
    [Fact]
    public void TwoRanksAtOnce_ShowBothIconsAndNames_AndTheBonusOfTheNewRank()
    {
        using var f = new ScreensFixture(realPhrases: true);
        f.Gm.userData.AddExp(100 + 150 + 200 + 300 + 400);
        f.Gm.userData.SetRankUp();
        f.Round(GameState.Title);
        var screen = f.Ui.rankup!;

        screen.ShowRankup(3, 5);

        Assert.Equal("<size=300%><sprite=3>", screen.textLeft!.Text);
        Assert.Equal("<size=300%><sprite=5>", screen.textRight!.Text);
        Assert.Equal("Bronze IV", screen.textLeftSubtitle!.Text);
        Assert.Equal("Silver II", screen.textRightSubtitle!.Text);
        Assert.True(screen.IsDisplaying());
        Assert.False(screen.objRankupBonus!.ActiveSelf);
        f.Run(1.05f);
        // Rank 5 was reached: the bonus is what reaching it granted (content 1 + 4 % 3 = Tail).
        Assert.True(screen.objRankupBonus.ActiveSelf);
        Assert.Equal("Tail +1", screen.textRankupBonus!.Text);
        Assert.Equal(1, f.Gm.effects!.PaperUICalls);
        f.Run(5f);
        Assert.False(screen.IsDisplaying());
    }

    [Theory]
    [InlineData(14, 15, "RankUp1", "R15")]
    [InlineData(15, 16, "RankUp2", "R16")]
    public void TheNewRankDecidesTheAnalyticsEvent(int from, int to, string name, string tag)
    {
        using var f = new ScreensFixture();
        f.Round(GameState.Title);
        f.Ui.rankup!.ShowRankup(from, to);
        Assert.Equal(1, f.Events.Count(name, tag));
        Assert.Equal(0, f.Events.Count("Ad_Roulette_RankUp"));
    }

    [Fact]
    public void FromTheTopRankOrAbove_OnlyTheLimitIsLogged()
    {
        using var f = new ScreensFixture();
        f.Round(GameState.Title);
        f.Ui.rankup!.ShowRankup(32, 33);
        Assert.False(f.Ui.rankup.IsDisplaying());
        Assert.Contains(f.Box.Box.Lines, l => l.Level == LogLevel.Warning && l.Text == "MaxRank Limit.");
        Assert.Equal(0, f.Events.Count("RankUp2"));
    }
}
