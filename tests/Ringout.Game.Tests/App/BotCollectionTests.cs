using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Input;
using Ringout.Game.Autoplay;
using Ringout.Game.Collection;
using Ringout.Game.Progression;
using Ringout.Game.Scenes;
using Ringout.Game.Tests.Services;

namespace Ringout.Game.Tests.App;

public class BotCollectionTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnTheTitle_TheBotTakesTheDueFreePieceAndWearsANewSkin_UnlessItDeclinesOffers(bool takeOffers)
    {
        using var services = new ServiceSandbox();
        var scene = new Scene(MainGameScene.SceneName, new GameRandom(1));
        services.Install(scene);
        try
        {
            var built = MainGameScene.Build(scene);
            var reporter = new GameObject(scene, "Reporter").AddComponent<RoundReporter>();
            var lines = new List<RoundLine>();
            reporter.OnRound = lines.Add;
            var script = new ScriptedInput();
            scene.Input.Source = script;
            var bot = new GameObject(scene, "Bot").AddComponent<PlayerBot>();
            bot.Pointer = script;
            bot.TakeOffers = takeOffers;
            bot.VisitCollection = takeOffers;
            scene.Step(1f / 60f);
            const int won = (int)SkinType.PENGUIN;
            built.Game.Skins.UnlockSkin(won);

            for (int f = 0; f < 60 * 240 && lines.Count == 0; f++) scene.Step(1f / 60f);

            var line = Assert.Single(lines);
            bool pieceFromPage = line.Rewards.Any(r => r is { Source: RewardSource.Piece, Kind: RewardKind.Piece });
            if (takeOffers)
            {
                Assert.Equal(won, built.Game.UserData.GetCharacterID());
                Assert.Equal(nameof(SkinType.PENGUIN), line.Skin);
                Assert.True(pieceFromPage);
                Assert.Equal(1, bot.PiecesTaken);
                Assert.Contains("\"skin\":\"PENGUIN\"", line.ToJson());
            }
            else
            {
                Assert.Equal(0, built.Game.UserData.GetCharacterID());
                Assert.False(pieceFromPage);
            }
        }
        finally
        {
            scene.SendApplicationQuit();
        }
    }
}
