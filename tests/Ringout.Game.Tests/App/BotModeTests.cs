/*
 * Plays two rounds in match mode and checks stage numbers, videos shown and saved progress. The
 * first result is not fixed, so the expectations branch on it.
 */
using Ringout.Game.Core;
using Ringout.Game.Services;
using Ringout.Game.Stages;

namespace Ringout.Game.Tests.App;

public class BotModeTests
{
    [Fact]
    public void InMatchMode_TheBotStartsFromTheChampionshipPage_AndAfterALossLiftsTheLockWithTheVideo()
    {
        using var game = new BotRound();
        game.Bot.Mode = GameMode.Match;
        var lines = game.Lines;

        game.PlayUntil(() => lines.Count >= 2, 400f);

        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Equal("Match", l.Mode));
        Assert.Equal(1, lines[0].StageNo);
        // A loss leaves the lock, which only the video lifts: the second round needed it.
        int shows = game.Services.Events.Count(AppEventKey.AdMatchShow);
        Assert.Equal(lines[0].Won ? 0 : 1, shows);
        // A win leads to stage 2 with no video; a loss replays stage 1 after one video.
        Assert.Equal(lines[0].Won ? 2 : 1, lines[1].StageNo);
        Assert.Equal(0, game.Built.Game.UserData.GetStageIndex());
        Assert.Equal(lines.Count(l => l.Won), MatchStageRun.Match.Index(Prefs.Of(game.Scene)));
    }
}
