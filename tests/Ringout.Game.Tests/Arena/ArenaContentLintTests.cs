/*
 * Loads the shipped field set and tuning through the factories the game uses and checks them
 * against what a round needs from them. The field ids come from one shared field set, so a field
 * added to it is covered by the per-field theories without further work. Tests that need a scene
 * build the field into a fresh fixture, switch it on, and then probe its floor with downward rays.
 * The remaining tests check the lists, the field manager's choice of field and colours, the tuning
 * numbers, and the refusal of broken content.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.Physics;
using Ringout.Engine.Rendering;
using Ringout.Game.Arena;
using Ringout.Game.Core;
using Ringout.Game.Scenes;

namespace Ringout.Game.Tests.Arena;

/// <summary>The fields and tuning the game ships, checked the way a round uses them.</summary>
public class ArenaContentLintTests
{
    /// <summary>
    /// Loaded once, when the class is first used, because the theory data needs the ids before any
    /// test runs. If the load throws, the type initializer fails and takes the whole class down
    /// with it.
    /// </summary>
    private static readonly FieldSetData Set = ArenaFactory.LoadFieldSet();

    public static TheoryData<string> AllFields() => new(Set.AllFields);

    /// <summary>
    /// Only X and Z of the point count: the ray starts at y = 5 and reaches down to y = -5, so a
    /// marker at any height is judged by what lies under it. The hit must be tagged Ground and lie
    /// within a millimetre of y = 0, which rules out other colliders and raised or sunken tiles.
    /// </summary>
    private static bool OnFloor(Scene scene, Vector3 p)
    {
        var world = PhysicsWorld.Of(scene);
        return world.Raycast(new Vector3(p.X, 5f, p.Z), new Vector3(0f, -1f, 0f), out var hit, 10f)
            && hit.Collider.CompareTag("Ground") && MathF.Abs(hit.Point.Y) < 1e-3f;
    }

    private static void AssertOnFloor(Scene scene, IEnumerable<Vector3> points, string what)
    {
        foreach (var p in points) Assert.True(OnFloor(scene, p), $"{what} at {p} is not over a floor tile");
    }

    /// <summary>
    /// Yields world positions, so an offset on the group is included. Being an iterator, it makes
    /// its null check when the result is enumerated and not at the call. An empty group yields
    /// nothing and would pass the floor check unseen, which is why the tests check the counts
    /// separately.
    /// </summary>
    private static IEnumerable<Vector3> Children(GameObject? group)
    {
        Assert.NotNull(group);
        for (int i = 0; i < group!.Transform.ChildCount; i++) yield return group.Transform.GetChild(i).Position;
    }

    [Theory]
    [MemberData(nameof(AllFields))]
    public void EveryField_HasItsStartsMarkersAndSafeSpotsOnTheFloor(string id)
    {
        using var f = new ArenaFixture();
        var data = ArenaFactory.LoadField(id);
        var field = ArenaFactory.BuildField(f.Scene, data, null);
        field.GameObject.SetActive(true);
        field.Initialize();

        Assert.Equal(8, field.GetPlayerSpawnPoints());
        AssertOnFloor(f.Scene, Children(field.PlayerSpawnPoints), "a start");
        Assert.All(Children(field.PlayerSpawnPoints), p => Assert.True(p.Y > 0f && p.Y < 2f, "combatants start just above the floor"));
        Assert.InRange(field.ItemSpawnPoints!.Transform.ChildCount, 3, 12);
        Assert.InRange(field.BombSpawnPoints!.Transform.ChildCount, 2, 8);
        AssertOnFloor(f.Scene, Children(field.ItemSpawnPoints), "an item marker");
        AssertOnFloor(f.Scene, Children(field.BombSpawnPoints), "a bomb marker");
        // One call proves only the one spot it returned; forty calls give a spot that comes up now
        // and then a chance to show itself.
        for (int i = 0; i < 40; i++)
        {
            Assert.NotNull(field.GetSafeArea(out var safe));
            Assert.True(OnFloor(f.Scene, safe), $"safe spot {safe} is not over a floor tile");
        }
        if (field.UseRingPosition)
        {
            // Seven computer players around the player in the middle, or eight on the ring.
            foreach (int n in new[] { 7, 8 })
            {
                // The angle runs from the Z axis: k = 0 gives (0, 0, radius), and with n = 8, k =
                // 2 gives (radius, 0, 0). Seven and eight starts fall on different points of the
                // circle, so both layouts need floor under them.
                var ring = Enumerable.Range(0, n).Select(k => new Vector3(MathF.Sin(MathF.Tau * k / n) * field.RingRadius, 0f, MathF.Cos(MathF.Tau * k / n) * field.RingRadius));
                AssertOnFloor(f.Scene, ring, "a start on the ring");
            }
        }
        if (field.UseCenterPlayer) Assert.True(OnFloor(f.Scene, Vector3.Zero), "the player starts in the middle");
        // The counter-check: a point far outside has to miss, or the floor checks above would
        // prove nothing.
        Assert.True(OnFloor(f.Scene, new Vector3(50f, 0f, 0f)) == false);
    }

    [Theory]
    [MemberData(nameof(AllFields))]
    public void EveryField_IsAFloatingFloorOfSeparateGroundTiles_DrawnThroughAFewMergedMeshes(string id)
    {
        using var f = new ArenaFixture();
        var data = ArenaFactory.LoadField(id);
        var field = ArenaFactory.BuildField(f.Scene, data, null);
        field.GameObject.SetActive(true);
        // One frame runs first, so that work the components do in their first frame is done before
        // the batch is inspected.
        f.Step();

        var tiles = field.GetComponentsInChildren<FieldBase>(true);
        Assert.InRange(tiles.Length, 50, 200);
        Assert.All(tiles, t =>
        {
            Assert.Equal("Ground", t.GameObject.Tag);
            Assert.NotNull(t.GetComponent<BoxCollider>());
        });
        var batch = field.GetComponentInChildren<StaticBatch>()!;
        Assert.InRange(batch.ChunkCount, 3, 12);
        // Counts renderers that have a mesh but are neither batched nor part of the batch's own
        // objects. A single tile left out of the merge would add a draw of its own and fail here.
        int drawnAlone = field.GetComponentsInChildren<MeshRenderer>().Count(r => r.Mesh != null && !r.IsBatched && r.GetComponent<StaticBatch>() == null && !r.GameObject.Name.StartsWith("Batch", StringComparison.Ordinal));
        Assert.Equal(0, drawnAlone);
        Assert.NotEmpty(data.angles);
        Assert.All(data.configs, c =>
        {
            Assert.NotEqual(c.field!.baseColor, c.field.altColor);
            Assert.Equal(1f, c.field.baseColor.A);
            Assert.NotNull(c.ground);
            // The pixel array has to hold exactly one entry per texel of the stated width and
            // height.
            Assert.Equal(c.field.Width * c.field.Height, c.field.Pixels.Length);
        });
    }

    [Fact]
    public void TheSets_NameExistingUniqueFields_AndBonusFieldsCarryTheCoinRings()
    {
        Assert.InRange(Set.stages.Length, 4, 12);
        Assert.InRange(Set.bossStages.Length, 2, 6);
        Assert.InRange(Set.bonusStages.Length, 2, 6);
        // Compares the names inside the loaded data and not the ids, so two ids whose content
        // carries the same name fail. A built field's object bears this name.
        var names = Set.AllFields.Select(id => ArenaFactory.LoadField(id).name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // The two arrays are parallel, one weight for each colour row, so their lengths have to
        // match.
        Assert.Equal(Set.colorTable.Length, Set.colorPercent.Length);
        Assert.All(Set.colorTable, row => Assert.Equal(1f, row.skyboxColor.A));

        foreach (var id in Set.bonusStages)
        {
            using var f = new ArenaFixture();
            var field = ArenaFactory.BuildField(f.Scene, ArenaFactory.LoadField(id), null);
            field.GameObject.SetActive(true);
            foreach (var (count, r) in ItemManager.BonusCoinRings)
            {
                // Places the coins of one ring evenly by angle, as above, since a coin over a gap
                // would have no floor under it.
                var ring = Enumerable.Range(0, count).Select(k => new Vector3(MathF.Sin(MathF.Tau * k / count) * r, 0f, MathF.Cos(MathF.Tau * k / count) * r));
                AssertOnFloor(f.Scene, ring, id + " coin");
            }
        }
    }

    [Fact]
    public void TheManager_BuiltFromContent_ShowsTheFirstFieldOnEarlyStages_AndOneFieldAtATime()
    {
        using var f = new ArenaFixture();
        var cam = new GameObject(f.Scene, "Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var sun = new GameObject(f.Scene, "Sun").AddComponent<Light>();
        var fm = ArenaFactory.BuildFieldManager(f.Scene, null, cam, sun, Set);
        f.Game.fields = fm;

        foreach (var (stage, no) in new[] { (GameStage.Common, 1), (GameStage.Common, 9), (GameStage.Boss, 10), (GameStage.Bonus, 15) })
        {
            f.SetGame(GameState.Title, stage, no);
            fm.Initialize(false);
            var all = fm.stages.Concat(fm.bossStages).Concat(fm.bonusStages).ToList();
            // The lists of all three stage kinds are joined, so a field left on from the previous
            // stage kind is caught as a second active one.
            Assert.Single(all, h => h.GameObject.ActiveSelf);
            if (no == 1) Assert.Equal(ArenaFactory.LoadField(Set.stages[0]).name, fm.CurrentField!.GameObject.Name);
            Assert.Equal(fm.colorTable[fm.colorIndex].skyboxColor, cam.BackgroundColor);
            f.Step();
            Assert.All(fm.CurrentField!.GetComponentsInChildren<FieldBase>(), t => Assert.All(t.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.IsBatched, t.Name + " is drawn on its own")));
            // Moves field and colour on at the end of each pass, so the next Initialize starts
            // from a changed selection and still has to end with one active field and a matching
            // background.
            fm.NextField(false);
            fm.NextColor(true);
        }
    }

    [Fact]
    public void TheTuning_Loads_AndLetsABonusStageLayAllItsCoins()
    {
        var items = ItemFactory.LoadItemTuning();
        var bombs = ItemFactory.LoadBombTuning();
        var effects = EffectFactory.LoadEffectTuning();

        // The coin rings of a bonus stage add up to 50 coins, and a smaller pool could not show
        // them all at once. The negative delay keeps this pool from dropping coins on its own.
        Assert.True(items.coin.MaxNumber >= 50);
        Assert.True(items.coin.startupDelay < 0f, "coins come only as rings");
        Assert.True(items.niku.startupDelay >= 0f);
        Assert.InRange(bombs.radius, 2f, 8f);
        Assert.True(bombs.radiusInBonus >= bombs.radius);
        Assert.Equal(250, effects.paperEmitMin);
        Assert.Equal(300, effects.paperEmitMax);
    }

    /// <summary>
    /// The content gives a single player start. The exception has to carry the name of the JSON
    /// property, so that whoever edits the content is led to the entry at fault.
    /// </summary>
    [Fact]
    public void BrokenFieldContent_IsRefusedWithTheFieldNamed()
    {
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<FieldData>(
            """{ "name": "X", "shape": { "kind": "Disc", "radius": 8 }, "playerSpawnPoints": [[0, 1, 2]], "itemSpawnPoints": [], "bombSpawnPoints": [], "configs": [ { "field": { } } ] }""", "x.json"));
        Assert.Equal("playerSpawnPoints", e.Field);
    }
}
