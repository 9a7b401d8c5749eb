/*
 * Checks StagePackConfig on its own, without a scene or manager. Kind and set-up lookups wrap the
 * stage index into the table, while difficulty and the pack limits work with the absolute index.
 * The cycles come from Pack.Of, whose entry names show the position a lookup reached.
 */
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Game.Core;
using Ringout.Game.Stages;

namespace Ringout.Game.Tests.Stages;

public class StagePackConfigTests
{
    private const string Short = "C C B";
    private const string Long = "C C B C C X B";

    /// <summary>
    /// With seven entries, 13 gives position 6. An index of -1 wraps to 6 as well, which the plain
    /// C# remainder would not do.
    /// </summary>
    [Theory]
    [InlineData(9, 2)]
    [InlineData(2, 2)]
    [InlineData(7, 0)]
    [InlineData(13, 6)]
    [InlineData(-1, 6)]
    public void Lookups_UseTheTableCyclically(int index, int entry)
    {
        var pack = Pack.Of(Long);
        Assert.Equal("entry" + entry, pack.GetStageConfig(index)!.Name);
        Assert.Equal(pack.table[entry].stage, pack.GetGameStage(index));
        Assert.True(pack.IsGameStage(index, pack.table[entry].stage));
    }

    /// <summary>
    /// Indices below 3 are easy (0), 3 to 9 take the middle value and 10 onwards are normal (1).
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 2)]
    [InlineData(9, 2)]   // position 2 of the cycle, yet past the easy threshold
    [InlineData(10, 1)]
    [InlineData(17, 1)]  // position 3 of the cycle, yet past the normal threshold
    [InlineData(1000, 1)]
    public void GetDifficult_ComparesTheAbsoluteStageIndex(int index, int expected)
    {
        // A middle value no threshold gives, so the middle band shows.
        var pack = Pack.Of(Long, toEasyOrNormal: 3, toNormal: 10, middle: new MinMaxCurve(2f));
        Assert.Equal(expected, pack.GetDifficult(index, 0f, new GameRandom(1)));
    }

    [Fact]
    public void MiddleBandBetweenZeroAndOne_IsEasyOrNormalAboutHalfTheTime()
    {
        var pack = Pack.Of(Long, toEasyOrNormal: 3, toNormal: 10);
        var random = new GameRandom(3);
        int normal = 0;
        for (int i = 0; i < 4000; i++)
        {
            int d = pack.GetDifficult(5, 0f, random);
            Assert.InRange(d, 0, 1);
            normal += d;
        }
        // Over 4000 even draws the share strays by about 0.008, so these limits are wide, and the
        // fixed seed repeats the same draws.
        Assert.InRange(normal / 4000.0, 0.45, 0.55);
    }

    [Fact]
    public void MiddleBandOnACurve_IsReadAtTheTimeSinceStart()
    {
        var pack = Pack.Of(Long, toEasyOrNormal: 3, toNormal: 10, middle: new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0f, 600f, 1f)));
        Assert.Equal(0, pack.GetDifficult(5, 0f, new GameRandom(1)));
        Assert.Equal(1, pack.GetDifficult(5, 600f, new GameRandom(1)));
    }

    /// <summary>
    /// A pack starts at the previous boss of the same cycle, or at the cycle's first position if
    /// there is none. For index 4 of the short cycle that is 3, not the boss at 2, which belongs to
    /// the cycle before. Without a boss the end is -1, but the start is still given.
    /// </summary>
    [Theory]
    [InlineData(Short, 0, 0, 2)]
    [InlineData(Short, 2, 0, 2)]   // a boss closes its own pack
    [InlineData(Short, 4, 3, 5)]   // the second cycle scans only its own positions
    [InlineData(Long, 3, 2, 6)]    // the previous boss opens the pack
    [InlineData(Long, 6, 2, 6)]
    [InlineData(Long, 9, 7, 9)]
    [InlineData(Long, 10, 9, 13)]
    [InlineData("C C C", 4, 3, -1)] // no boss: no end
    [InlineData("", 4, 0, -1)]
    public void PackStartAndEnd_AreAbsoluteIndices(string kinds, int index, int start, int end)
    {
        var pack = Pack.Of(kinds);
        Assert.Equal(start, pack.GetPackStartIndex(index));
        Assert.Equal(end, pack.GetPackEndIndex(index));
    }

    /// <summary>
    /// An empty table has no length to wrap by, so lookups must answer with defaults before any
    /// remainder is taken.
    /// </summary>
    [Fact]
    public void EmptyTable_MakesEveryStageCommonWithoutConfiguration()
    {
        var pack = Pack.Of("");
        Assert.Equal(GameStage.Common, pack.GetGameStage(5));
        Assert.Null(pack.GetStageConfig(5));
        Assert.Equal(0, pack.Length);
    }
}
