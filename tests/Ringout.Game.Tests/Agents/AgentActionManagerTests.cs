/*
 * Checks how AgentActionManager picks a stage configuration, fills its table of action
 * configurations from it, draws from that table and answers chase and flee queries. Tests build a
 * director over a FakeGame, whose stage kind, state, time and cycle configuration steer the
 * choice, then call Initialize, NextStageConfig or SetupMatchStageConfig and read the result.
 * Initialize picks a configuration on the title but keeps the present one in ReadyGo, so the order
 * of state changes and calls matters. The later classes cover logging and the match and event
 * modes, where the stage index comes from the preferences.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Game.Agents;
using Ringout.Game.Core;
using Ringout.Game.Stages;
using Ringout.Game.Tests.Core;
using static Ringout.Game.Tests.Agents.Agent;

namespace Ringout.Game.Tests.Agents;

public class AgentActionManagerTests
{
    /// <summary>
    /// Builds configurations named prefix0, prefix1 and so on, each with one enemy, so a test can
    /// tell from the name alone which pool and which index were chosen.
    /// </summary>
    private static AgentStageConfig[] Pool(string prefix, int count) =>
        Enumerable.Range(0, count).Select(i => Stage(prefix + i, 1, Action(prefix + i + "_cpu"))).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void StartingPoolIndex_IsNeverThePoolsLastEntry(int length)
    {
        // Gathers the starting index over 200 seeds, enough for each allowed index to turn up. The
        // comparison is with the whole set, so an index that is never drawn fails just like a
        // forbidden one.
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 200; seed++)
        {
            var director = Director(new FakeGame(), seed, d => d.PlayConfig = Pool("p", length));
            seen.Add(director.playIndex);
        }
        // Length 5 allows 0 to 3, length 2 only 0. Lengths 0 and 1 would give a negative bound, so
        // the maximum keeps index 0 for them.
        int expectedMax = Math.Max(0, length - 2);
        Assert.Equal(Enumerable.Range(0, expectedMax + 1), seen.Order());
    }

    [Fact]
    public void OnTheTitle_TheStageCyclesConfigurationWins()
    {
        var fromCycle = Stage("cycle", 2, Action("c"));
        var game = new FakeGame { Stages = StagesWith(fromCycle) };
        var director = Director(game, setup: d => d.PlayConfig = Pool("p", 3));

        director.Initialize();

        Assert.Same(fromCycle, director.StageConfig);
        Assert.Equal(2, director.GetEnemyCount());
        // The order is one larger than the enemy count: two enemies give a size of 3.
        Assert.Equal([3], game.OrderSizes);
    }

    [Theory]
    [InlineData(GameStage.Common, "p1")]
    [InlineData(GameStage.Boss, "b1")]
    [InlineData(GameStage.Bonus, "x1")]
    public void WithoutACycleConfiguration_ThePoolOfTheStageKindIsUsed(GameStage kind, string expected)
    {
        var game = new FakeGame { Stage = kind };
        var director = Director(game, setup: d =>
        {
            d.PlayConfig = Pool("p", 3);
            d.BossConfig = Pool("b", 3);
            d.BonusConfig = Pool("x", 3);
        });
        // Fixes the indices, which otherwise start at random, so the expected names can end in 1
        // and the letter shows the pool.
        director.playIndex = director.bossIndex = director.bonusIndex = 1;

        director.Initialize();

        Assert.Equal(expected, director.StageConfig!.Name);
    }

    [Fact]
    public void PoolIndexOutOfRange_IsClampedAndStoredBack()
    {
        var director = Director(new FakeGame { Stage = GameStage.Boss }, setup: d => d.BossConfig = Pool("b", 2));
        // Index 9 in a pool of two becomes 1, and the field itself has to change too, since
        // NextStageConfig goes on from it.
        director.bossIndex = 9;

        director.Initialize();

        Assert.Equal("b1", director.StageConfig!.Name);
        Assert.Equal(1, director.bossIndex);
    }

    [Fact]
    public void EmptyPool_FallsBackToTheDefaultStageConfiguration()
    {
        // No bonus pool is set up here, so the choice falls through to the default stage
        // configuration that the Director helper supplies.
        var director = Director(new FakeGame { Stage = GameStage.Bonus });
        director.Initialize();
        Assert.Equal("stage_fallback", director.StageConfig!.Name);
        Assert.Equal(1, director.GetEnemyCount());
    }

    [Fact]
    public void NothingToChooseFrom_GivesARoundWithoutCPUs()
    {
        // With no cycle configuration, no pool and no default stage, the table has nothing to draw
        // from and GetConfig answers with the default action.
        var director = Director(new FakeGame(), setup: d => d.defaultStageConfig = null);
        director.Initialize();
        Assert.Null(director.StageConfig);
        Assert.Equal(0, director.GetEnemyCount());
        Assert.Same(director.defaultActionConfig, director.GetConfig(-1));
    }

    [Fact]
    public void OutsideTheTitle_TheChosenConfigurationStaysButItsTableIsDrawnAgain()
    {
        // The entry for A follows a curve from 1 at time 0 to 4 at time 100. In a table of four it
        // takes one slot at first, with D filling the other three, and all four slots later.
        var growing = Stage("growing", 4, Action("D"), Entry(Action("A"), new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 100f, 4f))));
        var game = new FakeGame { Stages = StagesWith(growing) };
        var director = Director(game);
        director.Initialize();
        Assert.Equal("A,D,D,D", Names(director.tables));

        game.State = GameState.ReadyGo;
        // This configuration would win on the title. Offering it in ReadyGo shows that the earlier
        // choice is kept while the table is filled anew for time 100.
        game.Stages = StagesWith(Stage("other", 7, Action("o")));
        game.Time = 100f;
        director.Initialize();

        Assert.Same(growing, director.StageConfig);
        Assert.Equal("A,A,A,A", Names(director.tables));
    }

    [Fact]
    public void GetConfig_DrawsAnySlotButTheLast()
    {
        AgentActionConfig a = Action("A"), b = Action("B");
        // The table starts as three A and four B. Replacing the last slot leaves three of each to
        // draw from, hence the expected share of one half.
        var director = Director(new FakeGame { Stages = StagesWith(Stage("s", 7, Action("D"), Entry(a, 3), Entry(b, 4))) });
        director.Initialize();
        director.tables[6] = Action("Last");

        int countA = 0;
        for (int i = 0; i < 3000; i++)
        {
            var drawn = director.GetConfig(-1);
            Assert.True(drawn == a || drawn == b, "drew " + drawn);
            if (drawn == a) countA++;
        }
        // The standard deviation of the share is about 0.009 over 3000 draws, so the band of 0.05
        // either way lies more than five deviations out.
        Assert.InRange(countA / 3000.0, 0.45, 0.55);
    }

    /// <summary>
    /// An index equal to the length, here 3, is already outside. Index 2 reaches the last slot,
    /// which a random draw with -1 leaves out.
    /// </summary>
    [Theory]
    [InlineData(5, "fallback")]
    [InlineData(3, "fallback")]
    [InlineData(2, "C")]
    [InlineData(0, "A")]
    public void GetConfig_OutsideTheTableGivesTheDefault(int index, string expected)
    {
        var director = Director(new FakeGame());
        director.tables = [Action("A"), Action("B"), Action("C")];
        Assert.Equal(expected, director.GetConfig(index)!.Name);
    }

    [Fact]
    public void GetConfig_OnOneSlotOrAnEmptySlot()
    {
        var director = Director(new FakeGame());
        // Leaving out the last slot must not leave a table of one without an answer, so its single
        // entry is drawn.
        director.tables = [Action("only")];
        Assert.Equal("only", director.GetConfig(-1)!.Name);

        // A drawn slot may hold null, and an empty table has no slot at all; both lead to the
        // default action.
        director.tables = [null, null];
        Assert.Equal("fallback", director.GetConfig(-1)!.Name);

        director.tables = [];
        Assert.Equal("fallback", director.GetConfig(-1)!.Name);
    }

    [Fact]
    public void NextStageConfig_AlternatesBetweenTwoBossConfigurations()
    {
        var game = new FakeGame { Stage = GameStage.Boss };
        var director = Director(game, setup: d => d.BossConfig = Pool("b", 2));
        int start = director.bossIndex;
        var seen = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            director.NextStageConfig();
            seen.Add(director.bossIndex);
        }
        // From a start of 0 the indices run 1, 0, 1, 0, 1, 0.
        Assert.Equal(Enumerable.Range(1, 6).Select(i => (start + i) % 2), seen);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void NextStageConfig_NeverRepeatsTheLastConfiguration(int length)
    {
        var director = Director(new FakeGame(), seed: length, setup: d => d.PlayConfig = Pool("p", length));
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            int before = director.playIndex;
            director.NextStageConfig();
            // Compares with the index just before the call, so the rule is no immediate repeat;
            // older indices may come back.
            Assert.NotEqual(before, director.playIndex);
            Assert.InRange(director.playIndex, 0, length - 1);
            seen.Add(director.playIndex);
        }
        // Over 500 steps each index has to turn up, including the last one, which the starting
        // draw leaves out.
        Assert.Equal(length, seen.Count);
    }

    [Fact]
    public void NextStageConfig_StepsOnlyThePoolOfTheKindJustPlayed()
    {
        var game = new FakeGame { Stage = GameStage.Bonus };
        var director = Director(game, setup: d =>
        {
            d.PlayConfig = Pool("p", 4);
            d.BossConfig = Pool("b", 4);
            d.BonusConfig = Pool("x", 4);
        });
        // Remembers all three indices, so the test sees both that the right pool moved and that
        // the other two stood still.
        int play = director.playIndex, boss = director.bossIndex, bonus = director.bonusIndex;

        director.NextStageConfig();
        Assert.Equal((play, boss), (director.playIndex, director.bossIndex));
        Assert.NotEqual(bonus, director.bonusIndex);

        game.Stage = GameStage.Common;
        director.NextStageConfig();
        Assert.NotEqual(play, director.playIndex);

        // A pool of one has no other entry to go to, so the index stays at 0 instead of running
        // past the end or searching forever.
        var one = Director(new FakeGame(), setup: d => d.PlayConfig = Pool("p", 1));
        one.NextStageConfig();
        Assert.Equal(0, one.playIndex);
    }

    /// <summary>
    /// The computer player has level 2 and a search radius of 10. A chase needs a strictly lower
    /// level and a distance strictly below the radius, so equal levels and a distance of exactly 10
    /// both fail.
    /// </summary>
    public static TheoryData<string, int, int, bool> DriveCases => new()
    {
        // case, player level, distance, chased
        { "lower level, near", 1, 5, true },
        { "same level", 2, 5, false },
        { "higher level", 3, 5, false },
        { "at the search radius", 1, 10, false },
        { "beyond the search radius", 1, 12, false },
    };

    [Theory]
    [MemberData(nameof(DriveCases))]
    public void GetDrivePlayer_ChasesOnlyASmallerPlayerInReach(string why, int playerLevel, int distance, bool chased)
    {
        var game = new FakeGame();
        var director = Director(game);
        var self = new FakeCombatant(director.Scene, "cpu", 2, Vector3.Zero);
        var player = new FakeCombatant(director.Scene, "player", playerLevel, new Vector3(0f, 0f, distance));
        game.PlayerCombatant = player;
        director.Initialize();
        var config = new AgentActionConfig { PointDriveAttack = 1, SearchRadius = 10 };

        // Compares two booleans rather than the objects, so that a failure can show the name of
        // the case.
        Assert.True(chased == (director.GetDrivePlayer(self, config) == player.GameObject), why);
    }

    [Fact]
    public void GetDrivePlayer_NeverForAPeacefulConfigAnInactivePlayerOrItself()
    {
        var game = new FakeGame();
        var director = Director(game);
        var self = new FakeCombatant(director.Scene, "cpu", 5, Vector3.Zero);
        // Level 1 against 5 at a distance of about 1.7 would be chased. The null results for this
        // pursuer therefore come from the one condition each call breaks: no player yet, no drive
        // points, or an inactive player.
        var player = new FakeCombatant(director.Scene, "player", 1, Vector3.One);
        var chaser = new AgentActionConfig { PointDriveAttack = 1, SearchRadius = 10 };
        director.Initialize();

        Assert.Null(director.GetDrivePlayer(self, chaser));
        game.PlayerCombatant = player;
        Assert.Null(director.GetDrivePlayer(self, new AgentActionConfig { PointDriveAttack = 0, SearchRadius = 10 }));
        Assert.Null(director.GetDrivePlayer(player, chaser));
        player.GameObject.SetActive(false);
        Assert.Null(director.GetDrivePlayer(self, chaser));
        // The overload without arguments checks neither reach nor activity and still returns the
        // player that was just switched off.
        Assert.Same(player.GameObject, director.GetDrivePlayer());
    }

    [Fact]
    public void AreaQueries_GoToTheirSetsWithTheirInAirRule()
    {
        var bombs = new RecordingFlee(hit: true);
        var attackers = new RecordingFlee(hit: true);
        var director = Director(new FakeGame(), setup: d =>
        {
            d.fleeBomb = bombs;
            d.fleePlayer = attackers;
        });
        var self = new GameObject(director.Scene, "cpu");
        director.Initialize();

        // The query by position goes through the overload that records nothing, so each list below
        // holds a single entry from the query by object.
        Assert.True(director.InBombArea(Vector3.One));
        Assert.NotNull(director.InEvadeArea(self, out _));
        Assert.NotNull(director.InBombArea(self, out _));

        // Attackers are asked with the in-air skip off and bombs with it on; swapping the two sets
        // or their flags would fail here.
        Assert.Equal([false], attackers.SkipInAir);
        Assert.Equal([true], bombs.SkipInAir);
        Assert.Equal(1, bombs.Initialized);
        Assert.Equal(1, attackers.Initialized);
    }

    [Fact]
    public void AreaQueriesWithoutSets_FindNothingAndFleeInPlace()
    {
        // Initialize is not called and no sets are given, so the queries must cope with both being
        // absent.
        var director = Director(new FakeGame());
        var self = new GameObject(director.Scene, "cpu");
        self.Transform.Position = new Vector3(3f, 2f, 4f);

        Assert.False(director.InBombArea(Vector3.Zero));
        Assert.Null(director.InEvadeArea(self, out var safe));
        // The safe spot is the agent's own position with its height set to 0, so (3, 2, 4) becomes
        // (3, 0, 4).
        Assert.Equal(new Vector3(3f, 0f, 4f), safe);
        Assert.Null(director.GetNiku(Vector3.Zero, 10f));
        Assert.Null(director.GetWander(out _));
    }

    /// <summary>
    /// Internal because AgentMatchSetupTests builds its cycle configuration with it as well.
    /// </summary>
    internal static StageManager StagesWith(AgentStageConfig? config) => new() { recordStageConfig = config };

    /// <summary>
    /// Gives the same answer to each area query and records the in-air flag and the number of
    /// initialisations.
    /// </summary>
    private sealed class RecordingFlee(bool hit) : IAgentFleeQuery
    {
        public readonly List<bool> SkipInAir = [];
        public int Initialized;
        private readonly GameObject? threat = null;

        public void Initialize(IAgentActionContext fallback) => Initialized++;

        public bool CheckAreaIn(Vector3 pos) => hit;

        public GameObject? CheckAreaIn(GameObject self, out Vector3 safePos, bool canSkipInAir)
        {
            SkipInAir.Add(canSkipInAir);
            safePos = Vector3.Zero;
            // The threat is null, so a hit returns the asking object itself; the test checks no
            // more than that something came back.
            return hit ? threat ?? self : null;
        }
    }
}

public class AgentActionManagerLogTests
{
    [Fact]
    public void Creation_LogsEveryMissingReference()
    {
        using var box = new Sandbox();
        box.ExpectError(" is null.");
        var scene = new Scene("test", new GameRandom(1));
        // The references are checked as the component is added, so the null table has to be
        // assigned before that.
        new GameObject(scene, "Roster").AddComponent(new AgentActionManager { tables = null! });

        // Compares the whole list, so the order of the messages counts as well as their number.
        Assert.Equal(
            ["CheatConfig is null.", "defaultActionConfig is null.", "defaultStageConfig is null.", "tables is null.",
             "PlayConfig is null.", "BossConfig is null.", "BonusConfig is null.", "MatchConfig is null."],
            box.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }

    [Fact]
    public void TakingAPoolConfiguration_LogsItsNameAndDisplayName()
    {
        using var box = new Sandbox();
        // The display name differs from the name here, so the log line proves that both are
        // written, in this order.
        var director = Director(new FakeGame { Stage = GameStage.Boss }, setup: d =>
            d.BossConfig = [new AgentStageConfig { Name = "boss_03", DisplayName = "BOSS 3", EnemyMaxCount = 0 }]);
        director.Initialize();
        Assert.True(box.Logged("config: boss_03, BOSS 3"));
    }
}

/// <summary>
/// Covers SetupMatchStageConfig, which replaces the title's choice in match and event modes: boss
/// stages draw on the boss pool, common stages on the match pool.
/// </summary>
public class AgentMatchSetupTests
{
    private static AgentStageConfig[] Pool(string prefix, int count) =>
        Enumerable.Range(0, count).Select(i => Stage(prefix + i, 1, Action(prefix + i + "_cpu"))).ToArray();

    /// <summary>
    /// Five bosses, b0 to b4, leave room at both ends of the range events draw from; the four match
    /// entries are m0 to m3.
    /// </summary>
    private static AgentActionManager MatchDirector(FakeGame game, int seed = 1) => Director(game, seed, d =>
    {
        d.BossConfig = Pool("b", 5);
        d.MatchConfig = Pool("m", 4);
    });

    [Fact]
    public void EventBoss_IsAlwaysOneOfTheMiddleBossConfigurations()
    {
        using var box = new Sandbox();
        box.Prefs.SetInt(PrefsKey.EventStageIndex, 4);
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 100; seed++)
        {
            var game = new FakeGame { PlayMode = GameMode.Event, Stage = GameStage.Boss };
            var director = MatchDirector(game, seed);
            box.Install(director.Scene);
            director.SetupMatchStageConfig();
            seen.Add(director.StageConfig!.Name);
            // The drawn index must also be stored, or the next step through the boss pool would
            // start from the wrong entry.
            Assert.Equal(director.StageConfig.Name, "b" + director.bossIndex);
        }
        // Of five bosses the first two and the last are left out, and over 100 seeds both
        // remaining ones have to appear.
        Assert.Equal(["b2", "b3"], seen.Order());
    }

    /// <summary>
    /// Draws normally begin at index 2. A pool of three just reaches it, and shorter pools are held
    /// to their last entry.
    /// </summary>
    [Theory]
    [InlineData(1, "b0")]
    [InlineData(2, "b1")]
    [InlineData(3, "b2")]
    public void EventBossFromASmallPool_StaysInsideThePool(int length, string expected)
    {
        using var box = new Sandbox();
        var game = new FakeGame { PlayMode = GameMode.Event, Stage = GameStage.Boss };
        var director = Director(game, setup: d => d.BossConfig = Pool("b", length));

        director.SetupMatchStageConfig();

        Assert.Equal(expected, director.StageConfig!.Name);
    }

    [Fact]
    public void BossOfAnEmptyPool_IsTheDefaultStageConfiguration()
    {
        using var box = new Sandbox();
        var director = Director(new FakeGame { PlayMode = GameMode.Event, Stage = GameStage.Boss });
        director.SetupMatchStageConfig();
        Assert.Equal("stage_fallback", director.StageConfig!.Name);
    }

    [Fact]
    public void MatchBoss_KeepsTheCurrentBossConfiguration()
    {
        using var box = new Sandbox();
        var game = new FakeGame { PlayMode = GameMode.Match, Stage = GameStage.Boss };
        var director = MatchDirector(game);
        box.Install(director.Scene);
        // Index 4 is one that an event would not draw from this pool, so b4 shows that match mode
        // takes the stored index as it is.
        director.bossIndex = 4;

        director.SetupMatchStageConfig();

        Assert.Equal("b4", director.StageConfig!.Name);
        Assert.Equal(4, director.bossIndex);
    }

    /// <summary>
    /// The mode decides which preference is read, as the second row shows: the event index 3
    /// counts, not the match index 0. Values outside the pool are clamped, 7 to 3 and -2 to 0.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Match, 2, 0, "m2")]
    [InlineData(GameMode.Event, 0, 3, "m3")]
    [InlineData(GameMode.Match, 7, 0, "m3")]
    [InlineData(GameMode.Match, -2, 0, "m0")]
    public void MatchStage_TakesTheMatchConfigurationOfTheRunsStage(GameMode mode, int matchIndex, int eventIndex, string expected)
    {
        using var box = new Sandbox();
        box.Prefs.SetInt(PrefsKey.MatchStageIndex, matchIndex);
        box.Prefs.SetInt(PrefsKey.EventStageIndex, eventIndex);
        var game = new FakeGame { PlayMode = mode, Stage = GameStage.Common };
        var director = MatchDirector(game);
        box.Install(director.Scene);

        director.SetupMatchStageConfig();

        Assert.Equal(expected, director.StageConfig!.Name);
        Assert.Equal(1, director.GetEnemyCount());
        Assert.Equal([2], game.OrderSizes);
    }

    [Fact]
    public void MatchConfiguration_SurvivesTheRoundsInitialisation()
    {
        using var box = new Sandbox();
        box.Prefs.SetInt(PrefsKey.MatchStageIndex, 1);
        var game = new FakeGame { PlayMode = GameMode.Match, Stages = AgentActionManagerTests.StagesWith(Stage("cycle", 7, Action("c"))) };
        var director = MatchDirector(game);
        box.Install(director.Scene);
        director.SetupMatchStageConfig();

        // On the title the cycle configuration would win. The state has to change before
        // Initialize so that m1 is kept.
        game.State = GameState.ReadyGo;
        director.Initialize();

        Assert.Equal("m1", director.StageConfig!.Name);
    }
}
