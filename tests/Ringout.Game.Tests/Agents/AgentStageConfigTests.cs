/*
 * Checks how a stage config turns its boss and enemy entries into a table with one action config
 * per computer player. Each entry's spawn value is evaluated at a given time with a given random
 * source, rounded to a count, and used to claim slots in entry order. Slots left over go to the
 * default config. The second class opens a Sandbox to read the log, because surplus entries are
 * reported there as well as cut.
 */
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Game.Agents;
using Ringout.Game.Tests.Core;
using static Ringout.Game.Tests.Agents.Agent;

namespace Ringout.Game.Tests.Agents;

public class AgentStageConfigTests
{
    private static readonly AgentActionConfig A = Action("A"), B = Action("B"), C = Action("C"), D = Action("D"), Boss = Action("Boss");

    /// <summary>
    /// Boss spawns come on top of EnemyMaxCount: a maximum of 3 with one boss gives four names,
    /// Boss first. Enemy spawns are cut at the maximum, so with seven slots A takes 3 and B gets 4
    /// of its 5.
    /// </summary>
    public static TheoryData<AgentStageConfig, string> Tables => new()
    {
        // Slots are claimed front to back; spawn counts decide how many, not how many CPUs.
        { Stage("s", 7, D, Entry(A, 3), Entry(B, 5)), "A,A,A,B,B,B,B" },
        { Stage("s", 7, D, Entry(A, 2), Entry(B, 2)), "A,A,B,B,D,D,D" },
        { new AgentStageConfig { EnemyMaxCount = 0, DefaultActionConfig = D, BossConfig = [Entry(Boss, 1)] }, "Boss" },
        { new AgentStageConfig { EnemyMaxCount = 3, DefaultActionConfig = D, BossConfig = [Entry(Boss, 1)], EnemyConfig = [Entry(A, 1)] }, "Boss,A,D,D" },
        // Zero and negative counts claim nothing and do not move the cursor back.
        { Stage("s", 3, D, Entry(A, 0), Entry(B, -2), Entry(C, 1)), "C,D,D" },
        // Halves round to even, as everywhere else in the game.
        { Stage("s", 4, D, Entry(A, 1.5f), Entry(B, 2.5f)), "A,A,B,B" },
        { Stage("s", 0, D), "" },
        // A negative CPU count is no table at all, not a crash.
        { Stage("s", -3, D, Entry(A, 2)), "" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void GetActionConfigs_FillsSlotsInOrderAndLeavesTheRestToTheDefault(AgentStageConfig config, string expected) =>
        Assert.Equal(expected, Names(config.GetActionConfigs(0f, new GameRandom(1))));

    [Fact]
    public void SpawnValueBetweenTwoConstants_DrawsEveryCountInTheRange()
    {
        var entry = Entry(A, new MinMaxCurve(1f, 3f));
        var random = new GameRandom(7);
        // Buckets 0 and 4 exist to catch counts just outside the range; anything further out would
        // fail on the index.
        var counts = new int[5];
        for (int i = 0; i < 4000; i++) counts[entry.GetSpawnValue(0f, random)]++;

        Assert.Equal(0, counts[0]);
        Assert.Equal(0, counts[4]);
        // Rounding to nearest: 1 and 3 own a half-unit each, 2 a whole unit.
        Assert.InRange(counts[1] / 4000.0, 0.20, 0.30);
        // Values from 1.5 to 2.5 round to 2, which is half of the 1 to 3 range.
        Assert.InRange(counts[2] / 4000.0, 0.45, 0.55);
        Assert.InRange(counts[3] / 4000.0, 0.20, 0.30);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(30f, 2)]
    [InlineData(60f, 4)]
    [InlineData(600f, 4)]
    public void SpawnValueOnACurve_IsReadAtTheTimeSinceStartAndScaled(float time, int expected)
    {
        // The curve climbs from 0 to 2 over 60 seconds and is multiplied by 2: at 30 it reads 1,
        // giving 2. Past the last key it holds, so 600 gives the same 4 as 60.
        var entry = Entry(A, new MinMaxCurve(2f, AnimationCurve.Linear(0f, 0f, 60f, 2f)));
        Assert.Equal(expected, entry.GetSpawnValue(time, new GameRandom(1)));
    }

    [Fact]
    public void TableFromACurve_GrowsTheTypeOverTheSession()
    {
        // The curve reads 1 at time 0 and 4 at time 100, so A grows from one slot to all four.
        var config = Stage("s", 4, D, Entry(A, new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 100f, 4f))));
        Assert.Equal("A,D,D,D", Names(config.GetActionConfigs(0f, new GameRandom(1))));
        Assert.Equal("A,A,A,A", Names(config.GetActionConfigs(100f, new GameRandom(1))));
    }
}

public class AgentStageConfigWarningTests
{
    [Fact]
    public void MoreEntriesThanEnemySlots_WarnsAndCutsTheSurplus()
    {
        // Opened before the table is built, so that the warning is among the captured lines.
        using var box = new Sandbox();
        AgentActionConfig a = Action("A"), b = Action("B"), c = Action("C");
        var config = Stage("s", 2, Action("D"), Entry(a, 1), Entry(b, 1), Entry(c, 1));

        var table = config.GetActionConfigs(0f, new GameRandom(1));

        Assert.Equal("A,B", Names(table));
        Assert.Contains(box.Lines, l => l.Level == LogLevel.Warning && l.Text == "TotalEnemy > EnemyMaxCount");
    }

    [Fact]
    public void EntriesWithinTheEnemySlots_DoNotWarn()
    {
        using var box = new Sandbox();
        // Ten spawns for two slots, yet no warning: the check compares the number of entries with
        // the maximum, not the sum of their counts.
        var config = Stage("s", 2, Action("D"), Entry(Action("A"), 5), Entry(Action("B"), 5));
        Assert.Equal("A,A", Names(config.GetActionConfigs(0f, new GameRandom(1))));
        Assert.DoesNotContain(box.Lines, l => l.Text == "TotalEnemy > EnemyMaxCount");
    }
}
