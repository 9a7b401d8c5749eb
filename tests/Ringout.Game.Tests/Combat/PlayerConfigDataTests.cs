/*
 * Pins down the arithmetic of the combat settings and player data with fixed inputs and worked
 * results, without a scene. PlayerConfigDataTests reads one shared config whose round numbers make
 * the formulas easy to follow by hand. RankTextTests covers the choice between translated and
 * built-in text, PlayerDataTests scores, levels and ordinals, and HudNameTests the escaping of
 * typed names. The tests that need PlayerData make their own, so no state passes between them.
 */
using Ringout.Engine.Core;
using Ringout.Game.Combat;

namespace Ringout.Game.Tests.Combat;

public class PlayerConfigDataTests
{
    /// <summary>
    /// Shared by the tests in this class, which only read it. Changing a value here means working
    /// out the expected results again.
    /// </summary>
    private static readonly PlayerConfigData Config = new()
    {
        SpeedBase = 5f,
        SpeedMinFactor = 0.6f,
        SpeedMaxFactor = 1.5f,
        ScaleMin = 0.5f,
        ScaleMax = 2f,
        ScaleOneStep = 0.1f,
        Mass = 2f,
        MassMinFactor = 0.5f,
        MassMaxFactor = 3f,
        ForceBase = 10f,
        ForceStep = 2f,
        ForceMax = 30f,
        AttackMinFactor = 0.8f,
        AttackMaxFactor = 1.5f,
        TailBase = 1.2f,
        TailStep = 0.4f,
        KinokoDownScale = 0.7f,
        MinDownScale = 0.45f,
        MaxLevel = 10,
        NextRankContents = [RankExtraContent.TailLengthAdd1, RankExtraContent.AttackPowerAdd5, RankExtraContent.TailLengthAdd1, RankExtraContent.None],
        RankNames = ["Bronze I", "Bronze II"],
        ExtraContents = ["none", "power", "tail", "skin"],
    };

    /// <summary>
    /// Speed is 5 times a factor that passes through 1 at scale 1, with a separate slope on each
    /// side. Scale 1.5 is halfway from 1 to the maximum of 2, so the factor is halfway from 1 to
    /// 0.6: 0.8, giving 4.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f)]      // the largest body moves at the minimum factor
    [InlineData(5f, 3f)]      // beyond the largest stays there
    [InlineData(0.5f, 7.5f)]  // the smallest body moves at the maximum factor
    [InlineData(0.1f, 7.5f)]
    [InlineData(1f, 5f)]
    [InlineData(1.5f, 4f)]
    public void GetSpeed_ScalesBetweenTheLimits(float scale, float expected) =>
        Assert.Equal(expected, Config.GetSpeed(scale), 4);

    /// <summary>
    /// Steps count from level 1, so level 4 gives 10 + 3 * 2 = 16, and times 1.5 it is 24. Level 50
    /// would reach 162 and stops at 30; level -20 would be -32 and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 10f)]
    [InlineData(4, 1f, 16f)]
    [InlineData(4, 2f, 24f)]      // scale clamped to 1.5
    [InlineData(50, 2f, 30f)]     // capped
    [InlineData(-20, 1f, 0f)]     // never negative
    public void GetForceFactor_IsClampedToZeroAndTheCap(int level, float scale, float expected) =>
        Assert.Equal(expected, Config.GetForceFactor(level, scale), 4);

    /// <summary>
    /// Step 5 gives 0.5 + 5 * 0.1 = 1; step 100 would give 10.5 and is held at 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(5, 1.0f)]
    [InlineData(100, 2f)]
    public void GetScale_StopsAtTheMaximum(int step, float expected) => Assert.Equal(expected, Config.GetScale(step), 4);

    [Fact]
    public void MassTailAndDownScale_FollowTheirFormulas()
    {
        // The mass factor is held between 0.5 and 3, so the base mass of 2 gives 1 at the small
        // end and 6 at the large end.
        Assert.Equal(1f, Config.GetMass(0.1f), 4);
        Assert.Equal(6f, Config.GetMass(9f), 4);
        Assert.Equal(1.2f, Config.GetTailLength(1), 4);
        // Like force, tail length grows from level 1: 1.2 + 4 * 0.4 = 2.8.
        Assert.Equal(2.8f, Config.GetTailLength(5), 4);
        Assert.Equal(0.7f, Config.GetDownScale(1f), 4);
        // 0.7 * 0.5 would be 0.35, which is raised to the minimum of 0.45.
        Assert.Equal(0.45f, Config.GetDownScale(0.5f), 4);
    }

    /// <summary>
    /// Rank 3 adds up the first three contents: two tail bonuses of 1 and one power bonus of 5.
    /// Rank 99 runs past the list and simply counts what is there.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(3, 2, 5)]
    [InlineData(99, 2, 5)]
    public void RankBonuses_CountTheContentsBelowTheRank(int rank, int tail, int power)
    {
        Assert.Equal(tail, Config.GetExtraTailLength(rank));
        Assert.Equal(power, Config.GetExtraAttackPower(rank));
    }

}

public class RankTextTests
{
    [Fact]
    public void RankTexts_PreferTheTranslationAndFallBackToTheAsset()
    {
        var config = new PlayerConfigData
        {
            NextRankContents = [RankExtraContent.TailLengthAdd1, RankExtraContent.None],
            RankNames = ["Bronze I", "Bronze II"],
            ExtraContents = ["none", "power", "tail", "skin"],
        };
        var table = new Ringout.Engine.Content.PhraseTable();
        // Translation keys for rank names count from 1 while the method takes an index from 0, so
        // RANK_1 answers index 0.
        table.AddJson("{\"RANK_1\": \"First\", \"NEXT_RANK_CONTENT_2\": 7}", "test.json");
        Assert.Equal("First", config.GetRankName(table, 0));
        Assert.Equal("Bronze II", config.GetRankName(table, 1));       // no translation
        // Index 0 carries TailLengthAdd1, and that content selects the fallback text, not the
        // rank's own position.
        Assert.Equal("tail", config.GetNextRankContent(table, 0));     // a translation that is not text
    }
}

public class PlayerDataTests
{
    /// <summary>
    /// Places 8 and 9 with no kills or coins score the same 10.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 2, 0, 182)]
    [InlineData(8, 0, 0, 0, 10)]
    [InlineData(9, 0, 0, 0, 10)]
    [InlineData(8, 0, 0, 12, 10)]   // an order past 8 counts as kill-only
    [InlineData(2, 1, 0, 2, 100)]
    public void GetScore_AddsPlaceKillsAndCoins(int resultOrder, int kills, int coins, int order, int expected)
    {
        var d = new PlayerData();
        d.Reset(0, 10, new GameRandom(1));
        d.ResultOrder = resultOrder;
        d.KillCounter = kills;
        d.CoinCounter = coins;
        Assert.Equal(expected, d.GetScore(order));
    }

    [Fact]
    public void AddLevel_StopsAtTheCapPlusTheExtraLength()
    {
        var d = new PlayerData();
        d.Reset(3, 4, new GameRandom(1));
        // Ten additions are more than enough to pass the limit, so the result shows the cap: 4
        // plus the extra 2.
        for (int i = 0; i < 10; i++) d.AddLevel(2);
        Assert.Equal(6, d.Level);
        Assert.InRange(d.BodyID, 0, 42);
    }

    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(8, "8th")]
    public void ResultOrderText_UsesEnglishOrdinals(int order, string text)
    {
        var d = new PlayerData { ResultOrder = order };
        Assert.Equal(text, d.GetResultOrder());
    }
}

/// <summary>
/// The rank icon must stay live markup while the typed name after it is escaped, and BaseName keeps
/// the name as typed.
/// </summary>
public class HudNameTests
{
    [Theory]
    [InlineData("<size=900%>Big")]
    [InlineData("<sprite=99>")]
    [InlineData("Me</color><color=red>")]
    public void TypedMarkupInAName_ShowsLiterally(string name)
    {
        var d = new PlayerData();
        d.SetupHudName(name, 5);
        Assert.Equal("<sprite=5>" + Ringout.Engine.UI.Text.RichText.Escape(name), d.HudName);
        Assert.Equal(name, Ringout.Engine.UI.Text.RichText.ToPlainText(Ringout.Engine.UI.Text.RichText.Escape(name)));
        Assert.Equal(name, d.BaseName);
    }
}
