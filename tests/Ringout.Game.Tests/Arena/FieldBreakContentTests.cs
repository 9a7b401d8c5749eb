/*
 * Checks the field data the game loads, both as numbers and in play. The data tests compare break
 * settings between fields and make sure bad settings are refused by name. The play test builds
 * each breakable field, initializes it under the title state, switches to live play and runs until
 * the breaks are over, using a downward ray to tell whether a marker or safe point rests on a
 * whole tile. The garden test initializes one field twice and compares where its flowers stand.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Physics;
using Ringout.Engine.Rendering;
using Ringout.Game.Arena;
using Ringout.Game.Core;
using Ringout.Game.Scenes;

namespace Ringout.Game.Tests.Arena;

/// <summary>The breakable fields the game ships, played through a whole round of breaks.</summary>
public class FieldBreakContentTests
{
    /// <summary>
    /// Loaded once for the class; the theory's cases and the comparison between stages both read
    /// it.
    /// </summary>
    private static readonly FieldSetData Set = ArenaFactory.LoadFieldSet();

    public static TheoryData<string> BreakableFields() => new(Set.AllFields.Where(id => ArenaFactory.LoadField(id).breakable));

    /// <summary>
    /// The ray starts at height 5 and reaches down to -5. A hit counts only on a tile that is not
    /// breaking and whose surface lies within a millimetre of height 0, so a sunken tile or a gap
    /// gives null.
    /// </summary>
    private static FieldBase? WholeTileUnder(Scene scene, Vector3 p)
    {
        if (!PhysicsWorld.Of(scene).Raycast(new Vector3(p.X, 5f, p.Z), new Vector3(0f, -1f, 0f), out var hit, 10f)) return null;
        var tile = hit.Collider.GetComponent<FieldBase>();
        return tile != null && !tile.IsBreaking && MathF.Abs(hit.Point.Y) < 1e-3f ? tile : null;
    }

    [Fact]
    public void TwoCommonFieldsAndADrawableBossFieldBreak_NotTheFirstField_AndLaterFieldsBreakHarder()
    {
        var common = Set.stages.Select(ArenaFactory.LoadField).ToList();
        Assert.False(common[0].breakable, "the first five stages stay on a whole floor");
        var breaking = common.Where(d => d.breakable).ToList();
        Assert.True(breaking.Count >= 2);
        // Along the common fields, later ones break a larger share of their floor, sooner and faster.
        for (int i = 1; i < breaking.Count; i++)
        {
            FieldBreakData a = breaking[i - 1].breaking!, b = breaking[i].breaking!;
            // Fields differ in size, so the share of tiles is compared and not the count: 6 of 20
            // (0.3) is harder than 7 of 35 (0.2). The cast keeps the division from being cut to a
            // whole number.
            Assert.True(b.breakCount / (float)Tiles(breaking[i]) >= a.breakCount / (float)Tiles(breaking[i - 1]), breaking[i].name);
            Assert.True(b.delayTimeInterval <= a.delayTimeInterval && b.nextTimeInterval <= a.nextTimeInterval, breaking[i].name);
        }
        // The last boss field is never drawn, so the breaking one must be another.
        var boss = Set.bossStages.SkipLast(1).Select(ArenaFactory.LoadField).Where(d => d.breakable).ToList();
        Assert.NotEmpty(boss);
        Assert.All(boss, d => Assert.True(d.breaking!.nextTimeInterval <= breaking[^1].breaking!.nextTimeInterval, d.name));
    }

    private static int Tiles(FieldData d) => ArenaFactory.TileCells(d.shape).Count();

    [Theory]
    [MemberData(nameof(BreakableFields))]
    public void AWholeRound_BreaksTheCount_KeepsMarkersOnWholeTiles_DropsTilesOutOfReach_AndLeavesEnoughFloor(string id)
    {
        using var f = new ArenaFixture();
        // The field is built and initialized under the title state, where no breaks run, so the
        // delay is counted from the switch to live play below.
        f.SetGame(GameState.Title, config: new GameConfigData { UseBreakField = true });
        var data = ArenaFactory.LoadField(id);
        var field = ArenaFactory.BuildField(f.Scene, data, null);
        field.GameObject.SetActive(true);
        field.Initialize();
        f.Game.State = GameState.Gaming;
        var breaker = field.breakHandler!;
        var b = data.breaking!;
        // At most six tenths of the tiles may break, rounded down: 21 tiles allow 12.
        Assert.InRange(b.breakCount, 10, breaker.childs.Length * 6 / 10);
        Assert.InRange(b.delayTimeInterval, 5f, 20f);
        // A blink has an on and an off half, hence the factor 2. Two blinks of 0.1 s with a 0.3 s
        // shake would warn for only 0.7 s and fail.
        Assert.True(b.blinkCount * 2 * b.blinkTimeInterval + b.shakeTimeInterval >= 1.5f, "a tile warns long enough to step off it");
        int offFloor = 0;
        // Runs after each break, when the markers should have been laid out anew. Misses are
        // counted here and checked once the run is over.
        breaker.OnBreakAfter = () =>
        {
            foreach (var group in new[] { field.ItemSpawnPoints!, field.BombSpawnPoints! })
                for (int i = 0; i < group.Transform.ChildCount; i++)
                    if (WholeTileUnder(f.Scene, group.Transform.GetChild(i).Position) == null) offFloor++;
        };

        // Room for the delay and a full interval per break, with 10 s more for the last tiles to
        // blink, shake and sink.
        float seconds = b.delayTimeInterval + b.breakCount * b.nextTimeInterval + 10f;
        f.Run(seconds);

        Assert.Equal(b.breakCount, breaker.totalBreak);
        Assert.Equal(0, offFloor);
        // Rising tiles are left out because they do not end up below the floor; they are checked
        // by their own flag further down.
        var gone = breaker.childs.Where(t => t.IsBreaking && !t.UseRise).ToList();
        Assert.All(gone, t => Assert.True(t.Transform.Position.Y < new Ringout.Game.Combat.PlayerConfigData().DropHeight - 2f, t.Name + " did not fall out of reach"));
        Assert.All(breaker.childs.Where(t => t.UseRise && t.IsBreaking), t => Assert.True(t.isRising));
        Assert.True(breaker.childs.Count(t => !t.IsBreaking) >= breaker.childs.Length * 4 / 10);
        // The safe area is drawn anew on each call, so one good answer would prove little.
        for (int i = 0; i < 20; i++)
        {
            Assert.NotNull(field.GetSafeArea(out var safe));
            Assert.NotNull(WholeTileUnder(f.Scene, safe));
        }
    }

    [Fact]
    public void TheCloverGarden_GrowsFlowersOnItsGrass_DrawnWithTheFloor_AndFreshEachRound()
    {
        using var f = new ArenaFixture();
        var field = ArenaFactory.BuildField(f.Scene, ArenaFactory.LoadField("clover_garden"), null);
        field.GameObject.SetActive(true);
        var tiles = field.breakHandler!.childs;
        // Copies the positions into a list, so the first set stays as it was when the second
        // Initialize moves the flowers.
        List<Vector3> Flowers() => tiles.SelectMany(t => t.Flower!.Slots.Where(s => s.ActiveSelf).Select(s => s.Transform.Position)).ToList();

        field.Initialize();
        f.Step();
        var first = Flowers();
        field.Initialize();
        f.Step();
        var second = Flowers();

        // On average between half a flower and four flowers a tile, though a tile has five points.
        Assert.InRange(first.Count, tiles.Length / 2, tiles.Length * 4);
        Assert.NotEqual(first, second);
        Assert.All(tiles, t =>
        {
            Assert.Equal(5, t.Points.Length);
            foreach (var s in t.Flower!.Slots.Where(s => s.ActiveSelf))
            {
                // The offset from the tile's own position must stay under 1 m sideways and level
                // with it, so no flower hangs over a neighbour.
                var local = s.Transform.Position - t.Transform.Position;
                Assert.True(MathF.Abs(local.X) < 1f && MathF.Abs(local.Z) < 1f && MathF.Abs(local.Y) < 1e-3f, $"a flower of {t.Name} stands at {local}");
            }
            Assert.All(t.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.IsBatched, r.GameObject.Name + " on " + t.Name + " is drawn on its own"));
        });
    }

    [Fact]
    public void BrokenBreakSettings_AreRefusedWithTheSettingNamed()
    {
        // Flowers are asked for but no colors are given, and the error must name the setting that
        // is lacking, not the one that needs it.
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<FieldBreakData>("""{ "breakCount": 3, "flowers": 2, "grassSpots": 4 }""", "x.json"));
        Assert.Equal("flowerColors", e.Field);
        e = Assert.Throws<ContentException>(() => ContentLoader.Parse<FieldBreakData>("""{ "riseTimeFactor": 0 }""", "x.json"));
        Assert.Equal("riseTimeFactor", e.Field);
    }
}
