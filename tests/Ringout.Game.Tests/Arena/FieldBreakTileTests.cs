/*
 * These tests follow one breaking tile, or a whole field of them, frame by frame: the timing of
 * blink, shake and sink, the tint and batching of its renderer, the rising variant, the restore at
 * the next round, and the effect on the walkable map. Each test builds a FieldBreakFixture, starts
 * breaks either by calling StartBreak on a tile or by letting the breaker's timers run, then steps
 * the fixture and reads the tile's state. Tile positions are judged against basePos, the rest
 * position that a restore must bring back.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Navigation;
using Ringout.Engine.Rendering;
using Ringout.Game.Arena;
using Ringout.Game.Core;

namespace Ringout.Game.Tests.Arena;

public class FieldBreakTileTests
{
    /// <summary>
    /// Being a record struct it compares by value, which lets Timeline spot a change in the step or
    /// in one of the flags with a single comparison.
    /// </summary>
    private readonly record struct Look(FieldBase.BreakStep Step, bool Tinted, bool Shaking, bool Sinking, bool Rising);

    /// <summary>
    /// A tile counts as tinted while its renderer carries overrides; the colour itself is not
    /// compared here.
    /// </summary>
    private static Look LookOf(FieldBase t) => new(t.Step, t.renderer!.HasOverrides, t.isShaking, t.isSinking, t.isRising);

    /// <summary>Every change of a tile's look from the moment its break starts, with its time.</summary>
    private static List<(float Time, Look Look)> Timeline(FieldBreakFixture f, FieldBase tile, float seconds)
    {
        // Times are stored relative to this moment, so earlier frames of the fixture do not shift
        // them.
        float start = f.Now;
        tile.StartBreak();
        // The look straight after StartBreak is entry 0, taken before a frame has run. With no
        // blinks the tile must therefore already be shaking here.
        var changes = new List<(float, Look)> { (0f, LookOf(tile)) };
        int frames = (int)MathF.Round(seconds / ArenaFixture.Frame);
        for (int i = 0; i < frames; i++)
        {
            f.Step();
            var now = LookOf(tile);
            // Equal looks in a row are dropped, so each entry holds the first frame in which that
            // look was seen.
            if (now != changes[^1].Item2) changes.Add((f.Now - start, now));
        }
        return changes;
    }

    public static TheoryData<int, float, float, float> Sequences() => new()
    {
        // The defaults: blinks for 1.6 s, shakes for 1 s, sinks for 1 s.
        { 4, 0.2f, 1f, 1f },
        { 2, 0.1f, 0.5f, 0.8f },
        { 0, 0.2f, 0.4f, 0.6f },
    };

    /// <summary>
    /// For 4 blinks of 0.2 s the tint goes on at 0, 0.4, 0.8 and 1.2 s and off at 0.2, 0.6, 1.0 and
    /// 1.4 s. Shaking starts at 1.6 s, sinking at 2.6 s, and the step returns to None at 3.6 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void ABreakingTile_BlinksThenShakesThenSinks_OnTime_AndStaysDownAndBreaking(int blinks, float blink, float shake, float sink)
    {
        using var f = new FieldBreakFixture(FieldBreakFixture.Quiet(d =>
        {
            d.blinkCount = blinks;
            d.blinkTimeInterval = blink;
            d.shakeTimeInterval = shake;
            d.sinkTimeInterval = sink;
            d.sinkHeight = 3f;
        }), state: GameState.Title);
        var tile = f.Tiles[6];
        int ended = 0;
        tile.OnActionEnding = _ => ended++;

        // The extra second, 4.6 s in all for the first row, would reveal a look that changes again
        // after the break has ended.
        var changes = Timeline(f, tile, 2 * blinks * blink + shake + sink + 1f);

        var expected = new List<(float, Look)>();
        for (int i = 0; i < blinks; i++)
        {
            expected.Add((2 * i * blink, new Look(FieldBase.BreakStep.BlinkOn, true, false, false, false)));
            expected.Add(((2 * i + 1) * blink, new Look(FieldBase.BreakStep.BlinkOff, false, false, false, false)));
        }
        float t = 2 * blinks * blink;
        expected.Add((t, new Look(FieldBase.BreakStep.Shake, true, true, false, false)));
        // Shaking goes on during the sink, so both flags are expected together.
        expected.Add((t + shake, new Look(FieldBase.BreakStep.Sink, true, true, true, false)));
        // The tint outlasts the sequence: the tile is still tinted at step None, and a restore is
        // what clears it.
        expected.Add((t + shake + sink, new Look(FieldBase.BreakStep.None, true, false, false, false)));
        // Comparing the order first also proves the two lists equally long, which the index loop
        // below relies on.
        Assert.Equal(expected.Select(e => e.Item2), changes.Select(c => c.Look));
        // Waits end in the first frame at or past their time and never drift.
        for (int i = 0; i < expected.Count; i++) Assert.InRange(changes[i].Time, expected[i].Item1 - 1e-4f, expected[i].Item1 + ArenaFixture.Frame + 1e-4f);
        Assert.Equal(1, ended);
        Assert.True(tile.IsBreaking);
        // Sunk by the curve at (nearly) its end, then left there.
        Assert.InRange(tile.Transform.LocalPosition.Y, tile.basePos.Y - 3f, tile.basePos.Y - 3f * 0.94f);
        // The sideways shake must leave no lasting offset, to two decimals.
        Assert.Equal(tile.basePos.X, tile.Transform.LocalPosition.X, 2);
        Assert.Equal(tile.basePos.Z, tile.Transform.LocalPosition.Z, 2);
    }

    [Fact]
    public void ABlinkingTile_ShowsTheBlinkColourAlone_AndTheSharedFloorStaysUntouched()
    {
        using var f = new FieldBreakFixture(FieldBreakFixture.Quiet(d => d.blinkColor = new Engine.Core.Color(1f, 0.4f, 0.3f)), state: GameState.Title);
        var tile = f.Tiles[3];
        var shared = tile.renderer!.SharedMaterial!;
        // The colour is noted before the break, so that a tint written into the shared material
        // would show up as a difference.
        var tone = shared.Color;
        // One frame runs first so that the tile is known to be batched; otherwise the later check
        // that it left the batch would prove nothing.
        f.Step();
        Assert.True(tile.renderer.IsBatched);

        tile.StartBreak();
        f.Step();

        Assert.Equal(new Engine.Core.Color(1f, 0.4f, 0.3f), tile.renderer.EffectiveColor);
        Assert.Equal(tone, shared.Color);
        Assert.False(tile.renderer.IsBatched);
        // Tinting one tile must not pull its neighbours out of the merged floor.
        Assert.All(f.Tiles.Where(t => t != tile), t => Assert.True(t.renderer!.IsBatched, t.Name + " left the merged floor"));
    }

    [Fact]
    public void AShakingTile_MovesOnlyAcrossTheFloor_WithinItsInfluence()
    {
        // The Y influence is large on purpose: the test expects no vertical movement at all, even
        // when the data asks for it.
        var influence = new Vector3(0.02f, 0.5f, 0.03f);
        using var f = new FieldBreakFixture(FieldBreakFixture.Quiet(d =>
        {
            // Without blinks StartBreak enters the shake at once. The loop below needs that, since
            // it would not run for a tile still blinking.
            d.blinkCount = 0;
            d.shakeTimeInterval = 2f;
            d.DefaultPosInfluence = influence;
        }), state: GameState.Title);
        var tile = f.Tiles[10];
        tile.StartBreak();
        float maxX = 0f, maxZ = 0f;

        while (tile.Step == FieldBase.BreakStep.Shake)
        {
            f.Step();
            var d = tile.Transform.LocalPosition - tile.basePos;
            Assert.Equal(0f, d.Y);
            maxX = MathF.Max(maxX, MathF.Abs(d.X));
            maxZ = MathF.Max(maxZ, MathF.Abs(d.Z));
        }

        // The noise lies within half the magnitude either way.
        Assert.InRange(maxX, 0.01f, FieldBase.ShakeMagnitude * 0.5f * influence.X + 1e-4f);
        Assert.InRange(maxZ, 0.01f, FieldBase.ShakeMagnitude * 0.5f * influence.Z + 1e-4f);
    }

    [Fact]
    public void ARisingTile_RisesAlongItsLoopInsteadOfSinking_AndStaysBreakingUntilTheNextRound()
    {
        // The curve runs from 0 to 1 with flat ends and plays back and forth. With a time factor
        // of 2 the tile is fully up at a rise timer of 2 s and back at its rest height at 4 s.
        var loop = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)) { PreWrapMode = CurveWrapMode.PingPong, PostWrapMode = CurveWrapMode.PingPong };
        using var f = new FieldBreakFixture(FieldBreakFixture.Quiet(d =>
        {
            d.blinkCount = 1;
            d.shakeTimeInterval = 0.5f;
            d.riseAnimCurveLoop = loop;
            d.riseTimeFactor = 2f;
        }), state: GameState.Title);
        var tile = f.Tiles[8];
        tile.UseRise = true;
        int ended = 0;
        tile.OnActionEnding = _ => ended++;
        tile.StartBreak();

        float low = float.MaxValue, high = float.MinValue;
        // One blink of the default 0.2 s on and off plus 0.5 s of shaking ends at 0.9 s, so the
        // rise is under way after 1 s.
        f.Run(1f);
        Assert.True(tile.isRising);
        for (int i = 0; i < 600; i++)
        {
            f.Step();
            float y = tile.Transform.LocalPosition.Y - tile.basePos.Y;
            Assert.Equal(loop.Evaluate(tile.riseTimer / 2f), y, 4);
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }

        // The run must pass near both ends of the loop, which rules out a tile that rises once and
        // stops.
        Assert.True(low < 0.05f && high > 0.95f, $"rose between {low} and {high}");
        Assert.False(tile.isSinking);
        Assert.True(tile.isShaking);
        Assert.True(tile.IsBreaking);
        // A rising tile loops without end, so the callback for a finished action must not fire.
        Assert.Equal(0, ended);

        // Initializing the breaker ends the rise. The half second after it shows that nothing
        // moves the tile away again.
        f.Breaker.Initialize();
        f.Run(0.5f);
        Assert.False(tile.isRising);
        Assert.Equal(tile.basePos, tile.Transform.LocalPosition);
    }

    [Fact]
    public void TheNextRound_RestoresEveryTile_StopsBreaksUnderWay_AndMergesTheFloorAgain()
    {
        // With breaks starting at 0.1 s and then every 0.3 s, the eighth starts at 2.2 s. At 4 s
        // the first has sunk, while the last is still before its sink, so the restore meets tiles
        // in different steps.
        using var f = new FieldBreakFixture(new FieldBreakData { delayTimeInterval = 0.1f, nextTimeInterval = 0.3f, breakCount = 8, sinkHeight = 4f, sinkTimeInterval = 0.5f });
        f.Run(4f);
        Assert.Equal(8, f.Breaker.CountBreaking());
        Assert.Contains(f.Tiles, t => t.Step != FieldBase.BreakStep.None);
        Assert.Contains(f.Tiles, t => t.Transform.LocalPosition.Y < -3f);

        // The state changes before the restore so that no new breaks begin: the delay timer is
        // still at its full value 3 s later.
        f.Arena.Game.State = GameState.Title;
        f.Field.Initialize();
        f.Run(3f);

        Assert.All(f.Tiles, t =>
        {
            Assert.False(t.IsBreaking || t.isShaking || t.isSinking || t.isRising, t.Name + " still breaking");
            Assert.Equal(FieldBase.BreakStep.None, t.Step);
            Assert.Equal(t.basePos, t.Transform.LocalPosition);
            // Child renderers are checked too, since a tint left on one of them would keep it out
            // of the batch.
            Assert.All(t.GetComponentsInChildren<MeshRenderer>(), r =>
            {
                Assert.False(r.HasOverrides, t.Name + " kept its tint");
                Assert.True(r.IsBatched, t.Name + " is drawn on its own");
            });
        });
        Assert.Equal(0, f.Breaker.totalBreak);
        Assert.Equal(f.Breaker.Content.delayTimeInterval, f.Breaker.delayTimer);
    }

    [Fact]
    public void ASunkTile_IsAHoleInTheComputerPlayersMap_UntilItIsRestored()
    {
        using var f = new FieldBreakFixture(FieldBreakFixture.Quiet(d => d.sinkHeight = 5f), state: GameState.Gaming);
        // As the scene has it: one walkable map over the arena's tiles.
        var map = f.Field.GameObject.AddComponent<NavSurface>().Map;
        var tile = f.Tiles[10];
        var centre = tile.Transform.Position;
        var neighbour = f.Tiles[11].Transform.Position;
        f.Step();
        Assert.True(map.IsWalkable(centre));

        tile.StartBreak();
        // Still floor while it blinks and shakes: it is only a warning.
        f.Run(2.5f);
        Assert.True(map.IsWalkable(centre));
        Assert.Equal(FieldBase.BreakStep.Shake, tile.Step);
        // This brings the break to 3.9 s, past the end of the sink at 3.6 s.
        f.Run(1.4f);

        Assert.False(map.IsWalkable(centre));
        // The point lies a quarter of the tile spacing beyond the neighbour's centre, away from
        // the hole, so the test does not depend on how the edge beside the hole is treated.
        Assert.True(map.IsWalkable(neighbour + (neighbour - centre) * 0.25f), "the neighbour's far side is still floor");

        f.Arena.Game.State = GameState.Title;
        f.Field.Initialize();
        f.Step();
        Assert.True(map.IsWalkable(centre));
    }
}
