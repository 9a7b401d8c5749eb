/*
 * Opens the rank-up screen with an old and a new rank and checks what it shows and logs.
 * ShowRankup takes both ranks from its caller, so most tests can call it without earning the EXP
 * first. The icons and names appear at once, the bonus text follows about a second later, and the
 * screen closes by itself. The new rank picks the analytics event, and a call from the limit
 * upwards shows nothing.
 */
using Ringout.Engine.Core;
using Ringout.Game.Tests.Ui;

namespace Ringout.Game.Tests.Progression;

public class RankupTests
{
    [Fact]
    public void TwoRanksAtOnce_ShowBothIconsAndNames_AndTheBonusOfTheNewRank()
    {
        using var f = new ScreensFixture(cpus: 0, realPhrases: true);
        // These five costs add up to 1150, exactly what rank 5 takes, so the stored rank agrees
        // with the ranks passed to the screen.
        f.Store.AddExp(100 + 150 + 200 + 300 + 400);
        f.Store.SetRankUp();
        var screen = f.Ui.rankup!;

        screen.ShowRankup(3, 5);

        Assert.Equal("<size=300%><sprite=3>", screen.textLeft!.Text);
        Assert.Equal("<size=300%><sprite=5>", screen.textRight!.Text);
        Assert.Equal("Bronze IV", screen.textLeftSubtitle!.Text);
        Assert.Equal("Silver II", screen.textRightSubtitle!.Text);
        Assert.True(screen.IsDisplaying());
        Assert.False(screen.objRankupBonus!.ActiveSelf);
        // The bonus line is still hidden at the start and must be visible just after one second.
        f.Run(1.05f);
        // Rank 5 was reached: the bonus is what reaching it granted (the shipped tuning's entry 4).
        Assert.True(screen.objRankupBonus.ActiveSelf);
        Assert.Equal(f.Rig.Config.GetNextRankContent(Ringout.Engine.Content.PhraseTable.Of(f.Scene), 4), screen.textRankupBonus!.Text);
        Assert.NotEqual("", screen.textRankupBonus.Text);
        f.Run(5f);
        Assert.False(screen.IsDisplaying());
    }

    /// <summary>
    /// The border lies between new ranks 15 and 16: reaching 15 logs RankUp1 and reaching 16 logs
    /// RankUp2.
    /// </summary>
    [Theory]
    [InlineData(14, 15, "RankUp1")]
    [InlineData(15, 16, "RankUp2")]
    public void TheNewRankDecidesTheAnalyticsEvent(int from, int to, string name)
    {
        using var f = new ScreensFixture(cpus: 0);
        f.Ui.rankup!.ShowRankup(from, to);
        // The event carries the name of the rank reached, not of the one left behind.
        Assert.Equal(1, f.Events.Count(name, f.Rig.Config.RankNames[to]));
        Assert.Equal(0, f.Events.Count("Ad_Roulette_RankUp"));
    }

    [Fact]
    public void FromTheTopRankOrAbove_OnlyTheLimitIsLogged()
    {
        using var f = new ScreensFixture(cpus: 0);
        // The start rank 32 is already past 31, the highest rank a record gets to, so the call
        // ends in a warning.
        f.Ui.rankup!.ShowRankup(32, 33);
        Assert.False(f.Ui.rankup.IsDisplaying());
        Assert.Contains(f.Rig.Log, l => l.Level == LogLevel.Warning && l.Text == "MaxRank Limit.");
        Assert.Equal(0, f.Events.Count("RankUp2"));
    }
}
