/*
 * Covers how places are handed out when combatants leave the stage, and how the results table
 * presents them. ResultRank gives the worst free place first and counts down to 1, writing it to
 * the combatant's data and making it available through GetDataFromOrder. CheckRankData then fills
 * the eight table lines from those places, so a combatant must be placed before it is called. The
 * last tests write a single line through SetupLine to check its markup.
 */
using Ringout.Engine.UI.Text;
using Ringout.Game.Core;
using Ringout.Game.Tests.Ui;

namespace Ringout.Game.Tests.Progression;

public class ResultOrderTests
{
    [Fact]
    public void CombatantsOutFirst_GetTheWorstPlaces_AndPlaceOneIsNeverPassed()
    {
        using var f = new ScreensFixture();
        var players = f.Players;
        var result = f.Gm.result!;
        result.Initialize();
        // Leaving order decides the place: players[7] goes first and gets 8, players[1] gets 2,
        // and the player, placed last, gets 1.
        for (int i = 7; i >= 1; i--) result.ResultRank(players[i]);
        result.ResultRank(f.Player);

        Assert.Equal(8, players[7].Data.ResultOrder);
        Assert.Equal(2, players[1].Data.ResultOrder);
        Assert.Equal(1, f.Player.Data.ResultOrder);
        Assert.Same(f.Player, result.GetDataFromOrder(1));
        Assert.Same(players[7], result.GetDataFromOrder(8));
        // Places start at 1 and there are eight combatants, so 0 and 9 lie just outside and give
        // null.
        Assert.Null(result.GetDataFromOrder(0));
        Assert.Null(result.GetDataFromOrder(9));

        // Anyone placed after place 1 is handed place 1 again.
        result.ResultRank(players[3]);
        Assert.Equal(1, players[3].Data.ResultOrder);
    }

    [Fact]
    public void PlayerOutInSecondPlace_GivesTheLastComputerCombatantPlaceOne()
    {
        using var f = new ScreensFixture();
        f.Play();
        var players = f.Players;
        var result = f.Gm.result!;
        // These six take places 8 down to 3. Each is marked as out before being placed, which
        // leaves players[1] as the only computer combatant still in.
        for (int i = 7; i >= 2; i--)
        {
            players[i].Data.OutStage();
            result.ResultRank(players[i]);
        }
        // This one call settles two places: the player takes 2, and the last one standing gets 1
        // without a call of its own.
        result.ResultRank(f.Player);

        Assert.Equal(2, f.Player.Data.ResultOrder);
        Assert.Equal(1, players[1].Data.ResultOrder);
        Assert.Same(players[1], result.GetDataFromOrder(1));
    }

    [Fact]
    public void PlayerOutFirst_TableShowsEveryPlace_WithDashesWhereNobodyIsPlacedYet()
    {
        using var f = new ScreensFixture();
        f.Play();
        f.Gm.result!.ResultRank(f.Player);
        f.Gm.State = GameState.Result;
        f.Ui.CheckRankData();

        var rank = f.Ui.rankHandler!;
        Assert.Equal(8, f.Player.Data.ResultOrder);
        Assert.StartsWith("8", RichText.ToPlainText(rank.textTitle!.Text));
        for (int line = 0; line < 7; line++)
        {
            Assert.EndsWith("-", RichText.ToPlainText(rank.textNames![line].Text));
            Assert.EndsWith("★+0", RichText.ToPlainText(rank.textScores![line].Text));
        }
        Assert.EndsWith(f.Player.Data.BaseName, RichText.ToPlainText(rank.textNames![7].Text));
        Assert.Equal(7, rank.playerInx);
    }

    [Fact]
    public void PlayerPlacedBeyondTheTable_IsOnTheLastLineOfTheEightPlacesEndingWithTheirs()
    {
        using var f = new ScreensFixture();
        f.Play();
        var result = f.Gm.result!;
        // Sets the next place to hand out to 10, two more than the table has lines.
        result.SetupOrder(10);
        result.ResultRank(f.Player);
        f.Gm.State = GameState.Result;
        f.Ui.CheckRankData();

        var rank = f.Ui.rankHandler!;
        Assert.Equal(10, f.Player.Data.ResultOrder);
        // Eight lines ending at place 10 begin at 10 - 7 = 3.
        Assert.StartsWith("3", RichText.ToPlainText(rank.textArray![0].Text));
        Assert.StartsWith("10", RichText.ToPlainText(rank.textArray![7].Text));
        Assert.Equal(7, rank.playerInx);
    }

    /// <summary>
    /// Auto-sizing needs both conditions, the player's own line and a score of at least 100; 99 is
    /// the last score that stays at fixed size.
    /// </summary>
    [Theory]
    [InlineData(false, 90, false)]
    [InlineData(true, 99, false)]
    [InlineData(true, 100, true)]
    public void ScoreLine_UsesTheSizeTagAndAutoSizesOnlyAPlayerScoreOfAHundredOrMore(bool isPlayer, int score, bool autoSize)
    {
        using var f = new ScreensFixture(cpus: 0);
        var rank = f.Ui.rankHandler!;
        rank.SetupLine(2, 3, "<sprite=4>", "Somebody", score, isPlayer);

        var text = rank.textScores![2].Text;
        Assert.Equal(autoSize, rank.textScores[2].AutoSize);
        Assert.Contains(isPlayer ? "<size=130%>" : "<size=100%>", text);
        // Whatever stands before the size tag is the colour: yellow for the player and nothing for
        // the others.
        Assert.Equal(isPlayer ? "<color=#FFEB04FF>" : "", text[..text.IndexOf("<size", StringComparison.Ordinal)]);
        Assert.EndsWith("★+" + score, text);
    }

    [Fact]
    public void TypedName_IsShownLiterallyInTheResultsTable()
    {
        using var f = new ScreensFixture(cpus: 0);
        var rank = f.Ui.rankHandler!;
        // Holds both a colour tag and a sprite tag. If either were taken as markup, it would
        // vanish from the plain text and the check on the line's ending would fail.
        const string typed = "<color=red>Evil</color><sprite=3>";
        rank.SetupLine(0, 1, "<sprite=2>", typed, 150, true);

        Assert.EndsWith(typed, RichText.ToPlainText(rank.textNames![0].Text));
        // The handler keeps the name as typed; only the displayed line has its tags made harmless.
        Assert.Equal(typed, rank.playerName);
        // The rank icon that the game composes stays an icon.
        Assert.StartsWith("     <sprite=2>", rank.textNames[0].Text);
    }
}
