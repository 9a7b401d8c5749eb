/*
 * Plays whole rounds on the hex plaza to see how a breaking floor acts on the player, the ring-out
 * cause and the walkable map. The first class puts the field into a RoundRig, waits for a break
 * and then places the player on or beside a chosen tile. The second builds the assembled main
 * scene and drives it frame by frame. Waiting is capped throughout, so a floor that never breaks
 * fails a check and does not hang the run.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Mathx;
using Ringout.Engine.Physics;
using Ringout.Engine.Rendering;
using Ringout.Game.Arena;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Scenes;
using Ringout.Game.Tests.Combat;

namespace Ringout.Game.Tests.Arena;

/// <summary>Breaking fields in whole rounds: the game controller, the roster and the shipped fields.</summary>
public class FieldBreakRoundTests
{
    /// <summary>
    /// Measures from the tile's base place, since the tile itself may have sunk, and turns the
    /// offset into the tile's own axes so that a rotated tile is judged by its sides. The 1.05
    /// limit leaves a little slack past the edge; height plays no part.
    /// </summary>
    private static bool Over(FieldBase tile, Vector3 p)
    {
        var c = tile.Transform.Parent!.TransformPoint(tile.basePos);
        var local = Vector3.Transform(p - c, Quaternion.Inverse(tile.Transform.Rotation));
        return MathF.Abs(local.X) <= 1.05f && MathF.Abs(local.Z) <= 1.05f;
    }

    /// <summary>A round under way on the hex plaza, its floor about to break (the field is checked to be the one in play).</summary>
    private static RoundRig HexPlazaRound(out FieldBreakHandler breaker)
    {
        var rig = new RoundRig(cpus: 2, game: new GameConfigData { UseBreakField = true }, floorHalfTiles: 0);
        var field = ArenaFactory.BuildField(rig.Scene, ArenaFactory.LoadField("hex_plaza"), null);
        // Makes the plaza the sole stage, so going to the title cannot pick another field; the
        // Same check below confirms it.
        rig.Fields.stages = [field];
        rig.Fields.CurrentField = field;
        breaker = field.breakHandler!;
        rig.Game.GoTitle();
        Assert.Same(field, rig.Fields.CurrentField);
        rig.StartPlay();
        rig.Settle();
        return rig;
    }

    [Fact]
    public void ARoundOnTheHexPlaza_LosesItsRimTileByTile_AndThePlayerOnABreakingTileFallsOut()
    {
        using var rig = HexPlazaRound(out var breaker);

        // The rim goes first while the player waits in the middle.
        Assert.True(rig.StepUntil(() => breaker.totalBreak == 5, 30f), "the floor never broke");
        Assert.True(rig.Player.IsStage);
        rig.StepSeconds(3f);
        // Five tiles have started breaking, but the latest may still be on its way down after 3 s,
        // so four are enough.
        Assert.True(breaker.childs.Count(t => t.Transform.Position.Y < rig.Config.DropHeight) >= 4, "broken tiles did not fall away");

        // Then the player stands on the next tile to go.
        FieldBase? next = null;
        // Finds the tile that has just begun: earlier ones are breaking too but are past their
        // first blink. The ??= keeps the first tile found, so later breaks do not replace it.
        breaker.OnBreakAfter = () => next ??= breaker.childs.First(t => t.IsBreaking && t.Step == FieldBase.BreakStep.BlinkOn);
        Assert.True(rig.StepUntil(() => next != null, 5f));
        var top = next!.Transform.Position;
        // Sets the player just above the tile and, on the next line, clears the speed so that no
        // earlier movement carries them off it.
        rig.Player.Transform.Position = new Vector3(top.X, 0.6f, top.Z);
        rig.Player.Body!.Velocity = Vector3.Zero;
        rig.Step(5);
        Assert.True(rig.Player.OnGround);
        Assert.True(Over(next, rig.Player.Transform.Position));

        Vector3 where = default;
        bool fell = rig.StepUntil(() =>
        {
            // Stops updating once the player is half a metre down, so it keeps the place where
            // they left the floor and not where they drifted while falling.
            if (rig.Player.Transform.Position.Y > -0.5f) where = rig.Player.Transform.Position;
            return !rig.Player.IsStage;
        }, 8f);

        Assert.True(fell, $"the player stayed at {rig.Player.Transform.Position}");
        Assert.True(Over(next, where), $"the player left the floor at {where}, off its tile");
        // A tile is back at step None once its sinking has ended, so either state shows that the
        // floor gave way first.
        Assert.True(next.isSinking || next.Step == FieldBase.BreakStep.None, "the player fell before its tile did");
        Assert.Equal(RingOutCause.Floor, rig.Player.RingOutCause);
        Assert.NotEqual(GameState.Gaming, rig.Game.State);
    }

    /// <summary>
    /// Distances from the tile's centre toward its neighbour, close enough to the seam for the
    /// player's body to rub the whole tile while the other sinks.
    /// </summary>
    [Theory]
    [InlineData(0.6f)]
    [InlineData(0.7f)]
    public void APlayerNearTheSeamOfABreakingTile_RubbingAWholeOneAsItFalls_IsLetDownByTheFloor(float fromCentre)
    {
        using var rig = HexPlazaRound(out var breaker);

        FieldBase? next = null;
        breaker.OnBreakAfter = () => next ??= breaker.childs.First(t => t.IsBreaking && t.Step == FieldBase.BreakStep.BlinkOn);
        Assert.True(rig.StepUntil(() => next != null, 30f), "the floor never broke");
        var top = next!.Transform.Position;
        // The closest tile that stays: the player stands on the breaking one, right by their seam.
        var whole = breaker.childs.Where(t => t != next && !t.IsBreaking && t.Transform.Position.Y > -0.5f)
            .OrderBy(t => Vector3.DistanceSquared(t.Transform.Position, top)).First();
        // The height is dropped so the direction runs along the floor. With centres at x = 2 and x
        // = 4, a distance of 0.6 puts the player at x = 2.6.
        var toWhole = Vector3.Normalize(new Vector3(whole.Transform.Position.X - top.X, 0f, whole.Transform.Position.Z - top.Z));
        var stand = top + toWhole * fromCentre;
        rig.Player.Transform.Position = new Vector3(stand.X, 0.6f, stand.Z);
        rig.Player.Body!.Velocity = Vector3.Zero;
        rig.Step(5);
        Assert.True(rig.Player.OnGround);

        bool fell = rig.StepUntil(() => !rig.Player.IsStage, 8f);

        Assert.True(fell, $"the player stayed at {rig.Player.Transform.Position}");
        Assert.Equal(RingOutCause.Floor, rig.Player.RingOutCause);
    }

    [Theory]
    [InlineData(true, RingOutCause.Floor)]
    [InlineData(false, RingOutCause.Walked)]
    public void DroppingThroughTheGapOfABrokenTile_IsTheFloorsDoing_ButLeavingTheOuterEdgeIsAWalk(bool overBrokenTile, RingOutCause expected)
    {
        using var rig = HexPlazaRound(out var breaker);
        Assert.True(rig.StepUntil(() => breaker.childs.Any(t => t.IsBreaking && t.Transform.Position.Y < rig.Config.DropHeight), 30f),
            "no tile fell away");

        var gone = breaker.childs.First(t => t.IsBreaking && t.Transform.Position.Y < rig.Config.DropHeight);
        // The tile has already fallen, so its place in the floor comes from its base position
        // taken through the parent.
        var place = gone.Transform.Parent!.TransformPoint(gone.basePos);
        // Far beyond the rim, in the open sky where no tile ever was.
        var spot = overBrokenTile ? place : place.Flat().Normalized() * 30f;
        rig.Player.Transform.Position = new Vector3(spot.X, 0.6f, spot.Z);
        rig.Player.Body!.Velocity = Vector3.Zero;

        Assert.True(rig.StepUntil(() => !rig.Player.IsStage, 5f), $"the player stayed at {rig.Player.Transform.Position}");
        Assert.Equal(expected, rig.Player.RingOutCause);
    }
}

/// <summary>The field breaking in the assembled "MainGame" scene, with the shipped switches.</summary>
public class FieldBreakMainGameTests
{
    [Fact]
    public void InTheAssembledScene_TheHexPlazaBreaksDuringPlay_AndTheArenaMapLosesItsTiles()
    {
        using var sandbox = new Ringout.Game.Tests.Services.GameSceneSandbox(seed: 5);
        var scene = sandbox.Scene;
        var built = MainGameScene.Build(scene);
        scene.Step(RoundRig.Frame);
        var game = built.Game;
        Assert.True(game.Config.UseBreakField);
        var fields = game.fields!;
        int hex = Array.FindIndex(fields.stages, s => s.Name == "HexPlaza");
        Assert.True(hex >= 0);

        // The stage index and the target field are both set before going to the title, where the
        // field is chosen; the name check proves the choice.
        game.UserData.SetStageIndex(9);
        fields.targetInx = hex;
        game.GoTitle();
        Assert.Equal("HexPlaza", fields.CurrentField!.Name);
        var breaker = fields.CurrentField.breakHandler!;
        // Taken before any tile breaks, so the checks at the end show that this same map lost the
        // tiles.
        var map = scene.FindObjectOfType<Engine.Navigation.NavSurface>()!.Map;
        game.GoGame(GameMode.Common);
        for (int i = 0; i < 600 && !game.IsMainGaming; i++) scene.Step(RoundRig.Frame);
        Assert.True(game.IsMainGaming);

        // The player stays in the middle, out of harm's way, while the rim goes.
        int frames = 0;
        // Ends at six breaks or after 2500 frames, and the check after the loop tells which.
        while (breaker.totalBreak < 6 && frames++ < 2500)
        {
            scene.Step(RoundRig.Frame);
            // A player who has dropped below the floor but is not yet out goes back to the middle;
            // a ring-out would end live play, and no new breaks start outside it.
            if (built.Roster.Player is { } p && p.IsStage && p.Transform.Position.Y < 0f) p.Transform.Position = new Vector3(0f, 0.6f, 0f);
        }
        // Gives the tiles still blinking or shaking time to finish sinking before they are
        // counted.
        for (int i = 0; i < 150; i++) scene.Step(RoundRig.Frame);

        Assert.True(breaker.totalBreak >= 6, $"{breaker.totalBreak} breaks, state {game.State}");
        // Breaking with step None means the tile's sequence has run to its end.
        var sunk = breaker.childs.Where(t => t.IsBreaking && t.Step == FieldBase.BreakStep.None).ToList();
        Assert.True(sunk.Count >= 4);
        Assert.All(sunk, t => Assert.False(map.IsWalkable(t.Transform.Parent!.TransformPoint(t.basePos)), t.Name + " is still floor to the computer players"));
        // The middle must stay walkable, or a map that had lost everything would pass too.
        Assert.True(map.IsWalkable(Vector3.Zero));
        scene.SendApplicationQuit();
    }
}
