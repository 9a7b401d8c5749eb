/*
 * Checks when tiles break, in which order, and where markers and safe points go as the floor
 * shrinks. The timing tests run a small FieldBreakFixture in live play and record each turn
 * through the handler's OnBreakAfter callback. The marker and safe point tests use quiet settings
 * with a very long delay and break tiles by hand, so the schedule cannot interfere. Each fixture
 * is seeded, so random starts repeat from run to run.
 */
using System.Numerics;
using Ringout.Engine.Animation;
using Ringout.Game.Arena;
using Ringout.Game.Core;

namespace Ringout.Game.Tests.Arena;

public class FieldBreakScheduleTests
{
    /// <summary>Runs live play until the round's breaks are done (or the limit), noting when each
    /// turn came and which tile it set breaking (-1 for a turn on a tile already breaking).</summary>
    private static List<(float Time, int Tile)> RunBreaks(FieldBreakFixture f, float limit)
    {
        var turns = new List<(float, int)>();
        // Holds the tiles already seen breaking, so that each turn can be matched to the one tile
        // it added.
        var seen = new HashSet<int>();
        float start = f.Now;
        f.Breaker.OnBreakAfter = () =>
        {
            int tile = -1;
            for (int i = 0; i < f.Tiles.Length; i++)
                if (f.Tiles[i].IsBreaking && seen.Add(i)) tile = i;
            turns.Add((f.Arena.Scene.Clock.Time - start, tile));
        };
        f.Run(limit);
        return turns;
    }

    public static TheoryData<string, float[]> Curves() => new()
    {
        // Every interval the full 2 s: breaks at 3, 5, 7 and 9 s.
        { "flat", [3f, 5f, 7f, 9f] },
        // 1 down to 0.5: intervals 1.75, 1.5 and 1.25 s after the first three breaks.
        { "falling", [3f, 4.75f, 6.25f, 7.5f] },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Breaks_ComeAfterTheDelay_AtIntervalsAlongTheCurve_AndStopAtTheCount(string curve, float[] expected)
    {
        // The curve is read at the share of breaks done. With four breaks, the falling curve gives
        // 0.875, 0.75 and 0.625 at 1/4, 2/4 and 3/4, which times 2 s makes 1.75, 1.5 and 1.25 s.
        var data = new FieldBreakData
        {
            delayTimeInterval = 3f,
            nextTimeInterval = 2f,
            nextAnimCurveDown = curve == "flat" ? FieldBreakFixture.Flat(1f) : AnimationCurve.Linear(0f, 1f, 1f, 0.5f),
            breakCount = 4,
        };
        using var f = new FieldBreakFixture(data);

        var turns = RunBreaks(f, 15f);

        Assert.Equal(expected.Length, turns.Count);
        // Each wait ends in the physics step after its timer runs out: up to two steps late.
        Assert.InRange(turns[0].Time, expected[0], expected[0] + 0.05f);
        // Compares gaps and not absolute times, because the small lateness of each wait adds up
        // over the round.
        for (int i = 1; i < expected.Length; i++)
            Assert.InRange(turns[i].Time - turns[i - 1].Time, expected[i] - expected[i - 1], expected[i] - expected[i - 1] + 0.05f);
        Assert.Equal(4, f.Breaker.totalBreak);
        Assert.Equal(4, f.Breaker.CountBreaking());
    }

    [Fact]
    public void TheOrder_WrapsAround_AndATileNamedAgainBreaksOnlyOnce_ButTheTurnCounts()
    {
        // Three places for four turns: the fourth goes back to tile 5, which is already breaking.
        // It counts toward the total of 4, but only 3 tiles break.
        var data = new FieldBreakData { delayTimeInterval = 0.5f, nextTimeInterval = 0.5f, breakCount = 4, breakOrder = [5, 2, 7] };
        using var f = new FieldBreakFixture(data);

        var turns = RunBreaks(f, 6f);

        Assert.Equal([5, 2, 7, -1], turns.Select(t => t.Tile));
        Assert.Equal(4, f.Breaker.totalBreak);
        Assert.Equal(3, f.Breaker.CountBreaking());
    }

    [Fact]
    public void ARandomStart_IsNeverTheLastPlace_GoesEitherWay_AndWrapsAtBothEnds()
    {
        var starts = new HashSet<int>();
        var directions = new HashSet<int>();
        bool wrapped = false;
        // Start and direction are random, so many seeds are needed to see both directions, a wrap
        // and enough different starts.
        for (int seed = 1; seed <= 40; seed++)
        {
            var data = new FieldBreakData
            {
                delayTimeInterval = 0.1f,
                nextTimeInterval = 0.1f,
                breakCount = 4,
                breakOrder = [10, 11, 12, 13, 14, 15, 16, 17],
                canRandomStartIndex = true,
            };
            using var f = new FieldBreakFixture(data, seed);

            // The order names tiles 10 to 17, so taking 10 off gives the place in the order, 0 to
            // 7. Four turns over eight places never name a tile twice, so no -1 comes up.
            var tiles = RunBreaks(f, 1.5f).Select(t => t.Tile - 10).ToList();

            Assert.Equal(4, tiles.Count);
            starts.Add(tiles[0]);
            int step = f.Breaker.breakOffset;
            directions.Add(step);
            // Adding 8 keeps the remainder from going negative: stepping back from place 0 gives
            // (0 - 1 + 8) % 8 = 7, and stepping on from 7 gives 0.
            for (int i = 1; i < tiles.Count; i++) Assert.Equal((tiles[i - 1] + step + 8) % 8, tiles[i]);
            // Neighbouring turns lie 7 apart only when the round passes between places 0 and 7.
            wrapped |= tiles.Zip(tiles.Skip(1)).Any(p => Math.Abs(p.First - p.Second) == 7);
        }
        Assert.DoesNotContain(7, starts);
        Assert.True(starts.Count >= 5, $"starts seen: {string.Join(",", starts)}");
        Assert.Equal([-1, 1], directions.Order());
        Assert.True(wrapped, "no round ran past an end of the order");
    }

    /// <summary>
    /// The first case is live play with the switch off; the others have it on but are in a state
    /// that is not live play.
    /// </summary>
    [Theory]
    [InlineData(false, GameState.Gaming)]
    [InlineData(true, GameState.ReadyGo)]
    [InlineData(true, GameState.CheckContinue)]
    [InlineData(true, GameState.Title)]
    public void WithoutLivePlay_OrWithBreakingSwitchedOff_NoTileBreaks_ButMarkersStillLieOnTiles(bool useBreakField, GameState state)
    {
        var data = new FieldBreakData { delayTimeInterval = 0.2f, nextTimeInterval = 0.2f, breakCount = 10 };
        using var f = new FieldBreakFixture(data, useBreakField: useBreakField, state: state);

        // Ten breaks at these intervals would be over after about 2 s, so 5 s leaves no doubt that
        // none came.
        f.Run(5f);

        Assert.Equal(0, f.Breaker.totalBreak);
        Assert.Equal(0, f.Breaker.CountBreaking());
        for (int i = 0; i < f.Field.ItemSpawnPoints!.Transform.ChildCount; i++)
            Assert.NotEqual(-1, f.TileAt(f.Field.ItemSpawnPoints.Transform.GetChild(i).Position));
    }

    [Fact]
    public void BreaksUnderWay_FinishWhenPlayStops_ButNoNewOneStarts()
    {
        var data = new FieldBreakData { delayTimeInterval = 0.2f, nextTimeInterval = 0.5f, breakCount = 10, sinkHeight = 3f };
        using var f = new FieldBreakFixture(data);
        Assert.True(f.Arena.RunUntil(() => f.Breaker.totalBreak == 1, 2f) > 0f);
        var first = f.Tiles.Single(t => t.IsBreaking);

        f.Arena.Game.State = GameState.CheckContinue;
        // The nine turns left would need 4.5 s at 0.5 s each, so they would show up if they still
        // ran. The first tile has time to sink its full 3 m.
        f.Run(5f);

        Assert.Equal(1, f.Breaker.totalBreak);
        Assert.Equal(FieldBase.BreakStep.None, first.Step);
        Assert.Equal(first.basePos.Y - 3f, first.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void Markers_SpreadRoundRobinOverWholeTiles_InIdOrder_WithTiesInSceneOrder()
    {
        using var f = new FieldBreakFixture(FieldBreakFixture.Quiet(), itemMarkers: 21);
        int[] broken = [0, 4, 9];
        foreach (int i in broken) f.Tiles[i].StartBreak();
        // Gives the ids 0, 1, 2, 0, 1, 2 and so on, so many tiles tie. OrderBy is stable and keeps
        // ties in scene order, so the expected list begins 3, 6, 12, 15, 18, 1, with 0, 4 and 9
        // left out as broken.
        for (int i = 0; i < f.Tiles.Length; i++) f.Tiles[i].id = (i * 7) % 3;
        var expected = Enumerable.Range(0, f.Tiles.Length).Where(i => !broken.Contains(i)).OrderBy(i => f.Tiles[i].id).ToList();

        for (int round = 0; round < 5; round++)
        {
            f.Breaker.RefreshSpawnPoints();

            var markers = f.Field.ItemSpawnPoints!.Transform;
            var got = Enumerable.Range(0, markers.ChildCount).Select(i => f.TileAt(markers.GetChild(i).Position)).ToList();
            // The spread may start at any whole tile, so the start is read from marker 0 and the
            // rest must follow from it. With a start of 16, markers 0 and 1 take the last two
            // tiles and marker 2 goes back to the first.
            int s = expected.IndexOf(got[0]);
            Assert.True(s >= 0, $"marker 0 lies on tile {got[0]}, which is not whole");
            // 18 whole tiles for 21 markers: the spread goes round and starts over.
            Assert.Equal(Enumerable.Range(0, got.Count).Select(i => expected[(i + s) % expected.Count]), got);
        }
    }

    [Fact]
    public void SafePoints_LieOnWholeTilesOnly_NeverTheLastOne_AndThereAreNoneWhenAllAreGone()
    {
        using var f = new FieldBreakFixture(FieldBreakFixture.Quiet());
        // Breaks the even tiles, leaving the ten odd ones from 1 to 19.
        for (int i = 0; i < f.Tiles.Length; i += 2) f.Tiles[i].StartBreak();
        var whole = Enumerable.Range(0, f.Tiles.Length).Where(i => i % 2 == 1).ToList();
        var seen = new HashSet<int>();

        for (int i = 0; i < 300; i++)
        {
            var obj = f.Breaker.GetSafeArea(out var pos);
            // An object that is not a tile gives -1, which the next check rejects.
            int tile = Array.FindIndex(f.Tiles, t => t.GameObject == obj);
            Assert.Contains(tile, whole);
            Assert.Equal(tile, f.TileAt(pos));
            Assert.Equal(0f, pos.Y);
            seen.Add(tile);
        }
        // Tile 19, the last whole one, must never be handed out, while 300 draws are plenty for
        // the other nine to appear.
        Assert.Equal(whole.SkipLast(1), seen.Order());

        var markers = f.Field.ItemSpawnPoints!.Transform;
        // Copied before the last tiles go: with no whole tile left, a refresh must leave the
        // markers where they were.
        var before = Enumerable.Range(0, markers.ChildCount).Select(i => markers.GetChild(i).Position).ToList();
        foreach (var t in f.Tiles) t.StartBreak();
        f.Breaker.RefreshSpawnPoints();

        Assert.Null(f.Field.GetSafeArea(out var none));
        Assert.Equal(Vector3.Zero, none);
        Assert.Equal(before, Enumerable.Range(0, markers.ChildCount).Select(i => markers.GetChild(i).Position));
    }
}
