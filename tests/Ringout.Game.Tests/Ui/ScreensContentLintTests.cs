/*
 * Loads the shipped screen settings and phrase table, gathers the phrase keys from both the
 * settings and the fixed names listed here, and checks that each has a text.
 */
using Ringout.Engine.Content;
using Ringout.Game.Ui;

namespace Ringout.Game.Tests.Ui;

/// <summary>The screens' content as shipped: it loads, and every phrase it names exists.</summary>
public class ScreensContentLintTests
{
    [Fact]
    public void EveryPhraseTheScreensRead_Exists()
    {
        var config = ContentLoader.Load<ScreensConfigData>(ScreensConfigData.ContentPath);
        var phrases = PhraseTable.LoadFromContent();
        var keys = new List<string>();
        keys.AddRange(config.hub.gameStageContents);
        keys.AddRange(config.hub.stageClearContents);
        keys.AddRange(config.hub.stageClearExtents);
        keys.AddRange(config.hub.matchGameContents);
        keys.AddRange(config.simple.BossHeadKey);
        keys.AddRange(config.simple.BonusHeadKey);
        // Ranks count from 1 to 32, while the next-rank lines count from 0 to 3.
        for (int i = 1; i <= 32; i++) keys.Add("RANK_" + i);
        for (int i = 0; i <= 3; i++) keys.Add("NEXT_RANK_CONTENT_" + i);
        keys.AddRange(["READY", "GO", "CONTINUE_TITLE", "SKIP_TITLE", "BUTTON_NO_THANKS", "RANK_UP", "SPONSOR_BREAK_TITLE", "SPONSOR_BREAK_COUNTDOWN", "SPONSOR_BREAK_CLOSE"]);

        // The key is passed as the failure message, so a failing run names the phrases that are
        // missing.
        Assert.All(keys, k => Assert.True(phrases.ExistsAsText(k), k));
        // The lengths are checked too, since an empty or shortened list would pass the phrase
        // check unnoticed.
        Assert.Equal(3, config.hub.gameStageContents.Length);
        Assert.Equal(5, config.hub.matchGameContents.Length);
        Assert.Equal(3, config.simple.BossHeadContent.Length);
        Assert.Equal(3, config.simple.BonusHeadContent.Length);
    }
}
