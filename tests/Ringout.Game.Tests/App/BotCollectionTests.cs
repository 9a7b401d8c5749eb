/*
 * Plays one bot round from the title with a skin already unlocked, then reads the saved character
 * and the round's report line to see whether the bot wore the skin and took the free piece.
 */
using Ringout.Game.Collection;
using Ringout.Game.Progression;

namespace Ringout.Game.Tests.App;

public class BotCollectionTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnTheTitle_TheBotTakesTheDueFreePieceAndWearsANewSkin_UnlessItDeclinesOffers(bool takeOffers)
    {
        using var game = new BotRound();
        var bot = game.Bot;
        bot.TakeOffers = takeOffers;
        bot.VisitCollection = takeOffers;
        game.Scene.Step(1f / 60f);
        const int won = (int)SkinType.PENGUIN;
        game.Built.Game.Skins.UnlockSkin(won);

        game.PlayUntil(() => game.Lines.Count > 0, 240f);

        var line = Assert.Single(game.Lines);
        // Source and kind must both match, so a piece won in some other way does not count.
        bool pieceFromPage = line.Rewards.Any(r => r is { Source: RewardSource.Piece, Kind: RewardKind.Piece });
        if (takeOffers)
        {
            Assert.Equal(won, game.Built.Game.UserData.GetCharacterID());
            Assert.Equal(nameof(SkinType.PENGUIN), line.Skin);
            Assert.True(pieceFromPage);
            Assert.Equal(1, bot.PiecesTaken);
            Assert.Contains("\"skin\":\"PENGUIN\"", line.ToJson());
        }
        else
        {
            // Character 0 means the unlocked penguin was never put on.
            Assert.Equal(0, game.Built.Game.UserData.GetCharacterID());
            Assert.False(pieceFromPage);
        }
    }
}
