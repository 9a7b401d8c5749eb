/*
 * Checks how StageManager turns the saved stage index, the game state and the play mode into a
 * stage kind, a set-up and a difficulty. The tests change a FakeGame, call Initialize again and
 * read the results from the game and the manager. Match and event rounds go through SetupMatch
 * first, which takes its index from preferences and not from the game.
 */
using Ringout.Engine.Core;
using Ringout.Game.Core;
using Ringout.Game.Stages;
using Ringout.Game.Tests.Agents;
using Ringout.Game.Tests.Core;

namespace Ringout.Game.Tests.Stages;

public class StageManagerTests
{
    /// <summary>
    /// The list runs from pack start to boss, with -1 for a plain point. If a special stage
    /// directly follows the current one, a plain point goes between them and an earlier one is
    /// dropped to keep the length: for index 4, positions 2 to 6 would give -1, -1, 4, 5, 6 and
    /// become -1, 4, -1, 5, 6.
    /// </summary>
    [Theory]
    [InlineData("C C B", 0, new[] { 0, -1, 2 })]
    [InlineData("C C B", 1, new[] { 1, -1, 2 })]
    [InlineData("C C B", 2, new[] { -1, -1, 2 })]
    [InlineData("C C B", 4, new[] { 4, -1, 5 })]
    [InlineData("C C B C C X B", 3, new[] { -1, 3, -1, 5, 6 })]
    [InlineData("C C B C C X B", 4, new[] { -1, 4, -1, 5, 6 })]
    [InlineData("C C B C C X B", 5, new[] { -1, -1, 5, -1, 6 })]
    [InlineData("C C B C C X B", 6, new[] { -1, -1, -1, -1, 6 })]
    [InlineData("C C B C C X B", 11, new[] { -1, 11, -1, 12, 13 })]
    [InlineData("C X B", 0, new[] { 0, 1, 2 })]    // current first: nothing to drop
    [InlineData("C C X C", 1, new int[0])]          // no boss: no strip
    [InlineData("", 3, new int[0])]
    public void GetPackAllIndex_MarksTheCurrentAndTheSpecialStagesOfThePack(string kinds, int index, int[] expected)
    {
        var manager = Pack.Manager(Pack.Of(kinds), new FakeGame());
        Assert.Equal(expected, manager.GetPackAllIndex(index));
    }

    /// <summary>
    /// Index 9 in a cycle of seven is position 2, the boss named entry2. Difficulty uses the index
    /// itself: 9 is past the normal threshold of 8, while position 2 would still be easy.
    /// </summary>
    [Fact]
    public void OnTheTitle_SetupStageTakesKindConfigurationAndDifficultyOfTheSavedStage()
    {
        var game = new FakeGame { StageIndex = 9 };
        var manager = Pack.Manager(Pack.Of("C C B C C X B", toEasyOrNormal: 3, toNormal: 8), game);

        manager.Initialize();

        Assert.Equal(GameStage.Boss, game.Stage);
        Assert.Equal("entry2", manager.GetStageConfig()!.Name);
        Assert.Equal(1, manager.Difficult);
        Assert.Equal(7, manager.PackLength);
    }

    [Fact]
    public void DuringARound_TheKindStaysAsTheTitleSetIt()
    {
        var game = new FakeGame { StageIndex = 1 };
        var manager = Pack.Manager(Pack.Of("C C B"), game);
        manager.Initialize();
        Assert.Equal(GameStage.Common, game.Stage);

        // The round was won and the index moved on to the boss; the kind waits for the title.
        game.State = GameState.Result;
        game.StageIndex = 2;
        manager.Initialize();
        Assert.Equal(GameStage.Common, game.Stage);
        // The set-up follows the new index at once; only the kind is held back.
        Assert.Equal("entry2", manager.GetStageConfig()!.Name);

        game.State = GameState.Title;
        manager.Initialize();
        Assert.Equal(GameStage.Boss, game.Stage);
    }

    /// <summary>
    /// Index 4 lies between the thresholds 3 and 10, so the curve decides: 0 at time 0 and 1 at
    /// time 100. The second Initialize must read the time again and not keep the first value.
    /// </summary>
    [Fact]
    public void MiddleBandDifficulty_IsReadAtTheGamesTimeSinceStart()
    {
        var curve = new Ringout.Engine.Animation.MinMaxCurve(1f, Ringout.Engine.Animation.AnimationCurve.Linear(0f, 0f, 100f, 1f));
        var game = new FakeGame { StageIndex = 4 };
        var manager = Pack.Manager(Pack.Of("C C B", toEasyOrNormal: 3, toNormal: 10, middle: curve), game);

        manager.Initialize();
        Assert.Equal(0, manager.Difficult);
        game.Time = 100f;
        manager.Initialize();
        Assert.Equal(1, manager.Difficult);
    }
}

public class StageManagerMatchTests
{
    /// <summary>
    /// The mode picks which saved index counts, and the other one holds a value that would give the
    /// wrong kind. Index 4, the fifth stage, is the boss.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Match, 4, 0, GameStage.Boss)]
    [InlineData(GameMode.Match, 2, 4, GameStage.Common)]
    [InlineData(GameMode.Event, 0, 4, GameStage.Boss)]
    [InlineData(GameMode.Event, 4, 3, GameStage.Common)]
    public void SetupMatch_MakesTheFifthStageTheBossAndTheWholeRoundNormal(GameMode mode, int matchIndex, int eventIndex, GameStage kind)
    {
        using var box = new Sandbox();
        box.Prefs.SetInt(PrefsKey.MatchStageIndex, matchIndex);
        box.Prefs.SetInt(PrefsKey.EventStageIndex, eventIndex);
        // Stage 1 of the cycle is easy and common: the match round ignores both.
        var game = new FakeGame { StageIndex = 0, PlayMode = mode, Stage = GameStage.Bonus };
        var manager = Pack.Manager(Pack.Of("C C B", toEasyOrNormal: 5, toNormal: 10), game);
        // The manager's scene is not the sandbox's own, so it needs the sandbox's preferences
        // before SetupMatch reads them.
        box.Install(manager.Scene);

        manager.SetupMatch();
        // Away from the title, Initialize must keep the kind SetupMatch chose, and the difficulty
        // is 1 although index 0 is below the easy threshold of 5.
        game.State = GameState.ReadyGo;
        manager.Initialize();

        Assert.Equal(kind, game.Stage);
        Assert.Equal(1, manager.Difficult);
    }

    [Fact]
    public void MissingPack_IsLoggedAndEveryStageIsCommon()
    {
        using var box = new Sandbox();
        // The expected error is announced before the manager is built, because the null pack is
        // already handed over there.
        box.ExpectError("packConfig is null.");
        var game = new FakeGame { StageIndex = 5, Stage = GameStage.Boss };
        var manager = Pack.Manager(null, game);

        manager.Initialize();

        Assert.Contains(box.Lines, l => l.Level == LogLevel.Error && l.Text == "packConfig is null.");
        Assert.Equal(GameStage.Common, game.Stage);
        Assert.Null(manager.GetStageConfig());
        Assert.Equal(0, manager.Difficult);
        Assert.Empty(manager.GetPackAllIndex(5));
    }
}
