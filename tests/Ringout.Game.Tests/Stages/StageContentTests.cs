/*
 * Checks the design rules of the shipped stage cycle: how packs are closed, which set-ups the
 * entries name, and how difficulty and CPU numbers grow. The cycle is loaded once into a static
 * field that the tests read and do not change. Where a set-up or a difficulty is drawn at random,
 * a fixed seed keeps the result repeatable.
 */
using Ringout.Engine.Core;
using Ringout.Game.Agents;
using Ringout.Game.Core;
using Ringout.Game.Stages;

namespace Ringout.Game.Tests.Stages;

/// <summary>Lints of the shipped stage cycle.</summary>
public class StageContentTests
{
    /// <summary>
    /// Inside this class the name Pack means this field and hides the fixture class Pack of the
    /// same namespace. Agent content is loaded first because the stage content is built from it.
    /// </summary>
    private static readonly StagePackConfig Pack = StageContent.Load(AgentContent.Load()).Pack;

    private static AgentStageType KindFor(GameStage stage) => stage switch
    {
        GameStage.Boss => AgentStageType.Boss,
        GameStage.Bonus => AgentStageType.Bonus,
        _ => AgentStageType.Enemy,
    };

    [Fact]
    public void Cycle_IsPacksClosedByABossWithABonusInEach()
    {
        Assert.InRange(Pack.Length, 15, 30);
        // The cycle must end on a boss; otherwise the loop below would leave a last, open pack
        // unchecked.
        Assert.Equal(GameStage.Boss, Pack.table[^1].stage);
        int bonusInPack = 0, packs = 0;
        foreach (var entry in Pack.table)
        {
            if (entry.stage == GameStage.Bonus) bonusInPack++;
            if (entry.stage != GameStage.Boss) continue;
            packs++;
            Assert.True(bonusInPack >= 1, "pack " + packs + " has no bonus stage");
            // The count starts again at each boss, so a bonus stage in one pack cannot make up for
            // a missing one in the next.
            bonusInPack = 0;
        }
        Assert.True(packs >= 3);
    }

    [Fact]
    public void EveryEntry_HasASetUpForItsKindOrLeavesItToThePool()
    {
        foreach (var entry in Pack.table)
        {
            // An entry without a name gets its set-up from the pool, so there is no fixed kind to
            // compare.
            if (entry.configName == null) continue;
            Assert.Equal(KindFor(entry.stage), entry.config!.StageType);
        }
        // The last pack comes from the pools, so later cycles vary.
        Assert.Contains(Pack.table, e => e.config == null && e.stage == GameStage.Boss);
    }

    [Fact]
    public void Difficulty_StartsEasyAndBecomesNormal()
    {
        Assert.InRange(Pack.IndexToEasyOrNormal, 1, Pack.IndexToNormal);
        var random = new GameRandom(1);
        Assert.Equal(0, Pack.GetDifficult(0, 0f, random));
        Assert.Equal(1, Pack.GetDifficult(Pack.IndexToNormal, 0f, random));
        // Samples the middle band at times from 0 to 1990, as its value may depend on both time
        // and chance.
        for (int i = 0; i < 200; i++)
        {
            Assert.InRange(Pack.GetDifficult(Pack.IndexToEasyOrNormal, i * 10f, random), 0, 1);
        }
    }

    [Fact]
    public void CommonStagesOfTheFirstCycle_GrowInNumberAndThreat()
    {
        // Pool entries have no fixed set-up and are left out, so the comparison runs over the
        // named common stages in table order. Equal CPU numbers are allowed, a drop is not.
        var common = Pack.table.Where(e => e.stage == GameStage.Common && e.config != null).Select(e => e.config!).ToList();
        Assert.True(common.Count >= 8);
        for (int i = 1; i < common.Count; i++)
        {
            Assert.True(common[i].SlotCount >= common[i - 1].SlotCount, common[i].Name + " has fewer CPUs than the stage before");
        }

        var first = Drawable(common[0]);
        Assert.True(common[0].SlotCount <= 3);
        Assert.All(first, c => Assert.False(c.CanDrive || c.CanEvade || c.CheatType != 0, c.Name + " is no gentle start"));

        var last = Drawable(common[^1]);
        Assert.Equal(7, common[^1].SlotCount);
        Assert.Contains(last, c => c.CanDrive);
        Assert.Contains(last, c => c.CheatType != 0);
    }

    /// <summary>The tunings a CPU can draw on this set-up: every slot but the last (slot 0 of one).</summary>
    private static List<AgentActionConfig> Drawable(AgentStageConfig config)
    {
        // One call gives only one draw, so fifty are gathered to find the tunings that can turn
        // up.
        var random = new GameRandom(1);
        var seen = new List<AgentActionConfig>();
        for (int round = 0; round < 50; round++)
        {
            var table = config.GetActionConfigs(0f, random);
            // A table of 4 gives slots 0 to 2 and a table of 1 gives slot 0; the second condition
            // stops an empty table before slot 0 is read.
            for (int i = 0; i < Math.Max(1, table.Length - 1) && i < table.Length; i++)
            {
                if (table[i] is { } c && !seen.Contains(c)) seen.Add(c);
            }
        }
        return seen;
    }
}
