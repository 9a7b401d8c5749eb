/*
 * These tests cover which field a round shows and how it is dressed: FieldManager chooses a field
 * from the common, boss or bonus list and a colour row, while FieldHandler sets the angle, texture
 * set and spawn points. Most build an ArenaFixture, add bare fields, set the game state and stage
 * with SetGame, and then call Initialize, which reads that state, so the order matters. Random
 * choices are repeated many times and the set of results is compared. A second class checks that
 * changing texture sets on a built field allocates no memory.
 */
using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Rendering;
using Ringout.Game.Arena;
using Ringout.Game.Core;

namespace Ringout.Game.Tests.Arena;

public class FieldManagerTests
{
    /// <summary>
    /// ToArray creates the fields once; a lazy query would build new ones each time it was
    /// enumerated.
    /// </summary>
    private static FieldHandler[] Fields(ArenaFixture f, string prefix, int n, int textures = 3) =>
        Enumerable.Range(0, n).Select(i => f.BareField(prefix + i, angles: [0, 90, 180, 270], textures: textures)).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void EarlyCommonStages_AlwaysShowTheFirstFieldInItsFirstLookAndColour(int stageNo)
    {
        using var f = new ArenaFixture();
        var fm = f.AddFields(Fields(f, "Common", 3), weights: [40, 30, 30]);
        f.SetGame(GameState.Title, GameStage.Common, stageNo);

        // The calls before Initialize move the field and colour choice on, in order and at random
        // by turns, so each round starts from a choice that the early stage has to override.
        for (int round = 0; round < 6; round++)
        {
            fm.NextField(round % 2 == 0);
            fm.NextColor(round % 2 == 1);
            fm.Initialize(false);

            Assert.Same(fm.stages[0], fm.CurrentField);
            Assert.Equal(0, fm.CurrentField!.textureIndex);
            Assert.Equal(0, fm.colorIndex);
            Assert.Equal(fm.colorTable[0].lightColor, fm.usedLight!.Color);
            Assert.Equal(fm.colorTable[0].skyboxColor, fm.cam!.BackgroundColor);
            // Exactly one field may be active, otherwise two arenas would stand in the same place.
            Assert.Single(fm.stages, s => s.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// The rows test the border between stage 5 and stage 6: a boss stage goes back to row 0 at 5
    /// and keeps row 2 at 6. A bonus stage uses row 0 even at 12, and common stage 6 already keeps
    /// the choice.
    /// </summary>
    [Theory]
    [InlineData(GameStage.Boss, 5, 0)]
    [InlineData(GameStage.Boss, 6, 2)]
    [InlineData(GameStage.Bonus, 5, 0)]
    [InlineData(GameStage.Bonus, 12, 0)]
    [InlineData(GameStage.Common, 6, 2)]
    public void StageKindAndNumber_DecideWhetherTheChosenColourIsKept(GameStage stage, int stageNo, int expectedRow)
    {
        using var f = new ArenaFixture();
        var fm = f.AddFields(Fields(f, "Common", 2), Fields(f, "Boss", 2), Fields(f, "Bonus", 2), weights: [50, 25, 25]);
        // The choice starts at the last row, so a reset to row 0 can be told from a choice that
        // was kept.
        fm.colorIndex = 2;
        f.SetGame(GameState.Title, stage, stageNo);

        fm.Initialize(false);

        Assert.Equal(expectedRow, fm.colorIndex);
        Assert.Equal(fm.colorTable[expectedRow].skyboxColor, fm.cam!.BackgroundColor);
        var set = stage switch { GameStage.Boss => fm.bossStages, GameStage.Bonus => fm.bonusStages, _ => fm.stages };
        Assert.Contains(fm.CurrentField!, set);
        // The check spans all three lists, so a field left active from another kind of stage would
        // be found.
        Assert.Single(fm.stages.Concat(fm.bossStages).Concat(fm.bonusStages), s => s.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With three boss fields the draw covers indices 0 and 1 and leaves out 2. With a single field
    /// that rule would leave nothing to draw, so index 0 is used.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1 })]
    [InlineData(1, new[] { 0 })]
    public void BossFields_TheLastListedIsNeverDrawnUnlessItIsTheOnlyOne(int count, int[] expected)
    {
        using var f = new ArenaFixture();
        var fm = f.AddFields(Fields(f, "Common", 1), Fields(f, "Boss", count));
        f.SetGame(GameState.Title, GameStage.Boss, 8);
        var seen = new HashSet<int>();

        for (int i = 0; i < 60; i++)
        {
            fm.Initialize(false);
            seen.Add(fm.bossInx);
            Assert.Same(fm.bossStages[fm.bossInx], fm.CurrentField);
        }

        // The seen indices are sorted because a HashSet gives no promised order.
        Assert.Equal(expected, seen.Order());
    }

    [Fact]
    public void Initialize_OutsideTheTitle_DoesNothingUnlessForced()
    {
        using var f = new ArenaFixture();
        var fm = f.AddFields(Fields(f, "Common", 2), Fields(f, "Boss", 2));
        // The first call runs on the title and puts up common field 0, giving the later calls
        // something to keep or replace.
        f.SetGame(GameState.Title, GameStage.Common, 1);
        fm.Initialize(false);
        f.SetGame(GameState.Gaming, GameStage.Boss, 8);

        fm.Initialize(false);
        Assert.Same(fm.stages[0], fm.CurrentField);

        fm.Initialize(true);
        // Two boss fields make the result certain: the last is left out of the draw, so index 0
        // remains.
        Assert.Same(fm.bossStages[0], fm.CurrentField);
        Assert.False(fm.stages[0].GameObject.ActiveSelf);
    }

    /// <summary>
    /// With two fields a random step has to alternate, because it may not stay put, which makes its
    /// result predictable. One field can only repeat itself, and three in order wrap from 2 to 0.
    /// </summary>
    [Theory]
    [InlineData(2, true, new[] { 1, 0, 1, 0 })]
    [InlineData(1, true, new[] { 0, 0, 0 })]
    [InlineData(3, false, new[] { 1, 2, 0, 1 })]
    public void NextField_StepsOnAndARandomStepNeverStaysPut(int count, bool random, int[] expected)
    {
        using var f = new ArenaFixture();
        var fm = f.AddFields(Fields(f, "Common", count));
        fm.targetInx = 0;

        // ToArray runs the steps here, one for each expected entry; the expected values themselves
        // are not used.
        var visited = expected.Select(_ => { fm.NextField(random); return fm.targetInx; }).ToArray();

        Assert.Equal(expected, visited);
    }

    /// <summary>
    /// Weights of 50, 30 and 20 give the bands 0 to 49, 50 to 79 and 80 to 99. A draw of 49 is thus
    /// still row 0, while 50 is already row 1.
    /// </summary>
    [Theory]
    [InlineData(80, 2)]
    [InlineData(50, 1)]
    [InlineData(49, 0)]
    [InlineData(0, 0)]
    [InlineData(99, 2)]
    public void WeightedColourDraw_SelectsTheRowWhoseBandHoldsTheDraw(int draw, int row)
    {
        using var f = new ArenaFixture();
        var fm = f.AddFields(Fields(f, "Common", 1), weights: [50, 30, 20]);

        Assert.Equal(row, fm.ColorRowForDraw(draw));
    }

    [Fact]
    public void WeightedColourDraw_BeyondWeightsShort_OfAHundred_FallsBackToTheFirstRow()
    {
        using var f = new ArenaFixture();
        // The weights add up to 60, so draws from 60 to 99 lie in no band and must still give a
        // valid row.
        var fm = f.AddFields(Fields(f, "Common", 1), weights: [30, 30]);

        Assert.Equal(1, fm.ColorRowForDraw(59));
        Assert.Equal(0, fm.ColorRowForDraw(60));
        Assert.Equal(0, fm.ColorRowForDraw(99));
    }

    [Fact]
    public void NextColor_InOrder_WrapsAroundTheTable()
    {
        using var f = new ArenaFixture();
        var fm = f.AddFields(Fields(f, "Common", 1), weights: [50, 30, 20]);
        fm.colorIndex = 1;

        fm.NextColor(false);
        Assert.Equal(2, fm.colorIndex);
        fm.NextColor(false);
        Assert.Equal(0, fm.colorIndex);
    }

    [Fact]
    public void FieldAngle_StepsBackCyclicallyAndTurnsTheFieldAboutTheVerticalOnly()
    {
        using var f = new ArenaFixture();
        var field = f.BareField("Turning", angles: [0, 90, 180, 270]);
        field.GameObject.SetActive(true);
        field.angleIndex = 0;

        // From index 0 a step back wraps to 3, which is 270 degrees and turns forward to negative
        // X. A Y of zero shows that the field has not tilted.
        field.SetupFieldAngle(-1);
        Assert.Equal(3, field.angleIndex);
        var forward = field.Transform.Forward;
        Assert.Equal(-1f, forward.X, 3);
        Assert.Equal(0f, forward.Y, 3);

        // An index past the four angles ends at 3 and does not wrap, which would give 9 % 4 = 1.
        field.SetupFieldAngle(9);
        Assert.Equal(3, field.angleIndex);
        field.SetupFieldAngle(1);
        Assert.Equal(1, field.angleIndex);
    }

    [Fact]
    public void TextureSets_AreAppliedToTheFloorMaterials()
    {
        using var f = new ArenaFixture();
        var field = f.BareField("Looks", textures: 3);
        var a = new Material("A");
        var b = new Material("B");
        var ground = new Material("Ground");
        // The order of the materials matters: the first takes the base colour of the field
        // texture, the second its alternate colour, and the third the ground colour.
        field.GameObject.AddComponent<FieldSurface>().Init([a, b, ground]);
        // Set 2 is the one that a step back from set 0 reaches, so the ground colour has to be
        // placed there before the call.
        field.Content.configs[2].ground = new FieldTexture { baseColor = new(0.4f, 0.3f, 0.2f) };
        field.GameObject.SetActive(true);
        field.textureIndex = 0;

        field.SetupFieldTexture(-1);

        Assert.Equal(2, field.textureIndex);
        Assert.Same(field.Content.configs[2], field.current);
        Assert.Equal(field.Content.configs[2].field!.baseColor, a.Color);
        Assert.Equal(field.Content.configs[2].field!.altColor, b.Color);
        Assert.Equal(new Color(0.4f, 0.3f, 0.2f), ground.Color);
    }

    [Fact]
    public void MoreCombatantsThanMarkers_StartBesideOneOfTheFirstMarkers()
    {
        using var f = new ArenaFixture();
        Vector3[] markers = [new(-8, 1, 0), new(8, 1, 0), new(0, 1, 8), new(0, 1, -8)];
        var field = f.BareField("Four", players: markers);
        field.GameObject.SetActive(true);

        // An index that has a marker returns that marker exactly, without scatter.
        Assert.Equal(markers[2], field.GetPlayerSpawnPoint(2));
        for (int i = 0; i < 100; i++)
        {
            var p = field.GetPlayerSpawnPoint(4);
            Assert.Equal(1f, p.Y, 4);
            // The height is left out of the distance, and the fourth marker is left out of the
            // candidates. That marker lies about 11.3 from the nearest of the other three, so
            // starts scattered around it would soon exceed the limit of 6.
            float nearest = markers.Take(3).Min(m => Vector2.Distance(new(p.X, p.Z), new(m.X, m.Z)));
            Assert.True(nearest <= 6.0001f, $"{p} is {nearest} from the first three markers");
        }
    }

    [Fact]
    public void SafeArea_WithoutBreakHandler_IsAnItemMarkerButNeverTheLast()
    {
        using var f = new ArenaFixture();
        Vector3[] items = [new(1, 0, 0), new(2, 0, 0), new(3, 0, 0)];
        var fm = f.AddFields([f.BareField("Safe", items: items)]);
        // A field has to be current before a safe area can be asked for, hence the forced call.
        fm.Initialize(true);
        var seen = new HashSet<float>();

        for (int i = 0; i < 60; i++)
        {
            var obj = fm.GetSafeArea(out var pos);
            Assert.NotNull(obj);
            Assert.Equal(obj!.Transform.Position, pos);
            seen.Add(pos.X);
        }

        // The marker at X = 3 is the last one and must not turn up in 60 draws.
        Assert.Equal([1f, 2f], seen.Order());
    }

    [Theory]
    [InlineData(GameStage.Common, true)]
    [InlineData(GameStage.Boss, false)]
    [InlineData(GameStage.Bonus, false)]
    public void Snow_FallsOnlyOnCommonStages(GameStage stage, bool expected)
    {
        using var f = new ArenaFixture();
        // Snow is switched on for each field here, so a difference in the result can come only
        // from the kind of stage.
        FieldHandler Snowy(string n) => f.BareField(n, snow: true);
        var fm = f.AddFields([Snowy("C")], [Snowy("B0"), Snowy("B1")], [Snowy("X0"), Snowy("X1")]);
        f.SetGame(GameState.Title, stage, 8);

        fm.Initialize(false);

        Assert.Equal(expected, fm.CheckUseSnow());
    }

    [Theory]
    [InlineData(8, 3f, 0f)]
    [InlineData(26, 6f, 45f)]
    public void RingPositions_LieEvenlyOnTheCircle(int count, float radius, float angle)
    {
        using var f = new ArenaFixture();
        var fm = f.AddFields(Fields(f, "Common", 1));
        var centre = new Vector3(1f, 0.5f, -2f);

        var ring = fm.GetRingPosition(count, radius, centre, new Vector3(0f, angle, 0f));

        Assert.Equal(count, ring.Length);
        foreach (var p in ring)
        {
            Assert.Equal(centre.Y, p.Y, 3);
            Assert.Equal(radius, Vector3.Distance(p, centre), 3);
        }
        // Equal distance from the centre does not prove even spacing, so the gaps between
        // neighbours are compared as well. For 8 points at radius 3 each gap is about 2.3; the
        // modulo closes the ring from the last point to the first.
        float gap = Vector3.Distance(ring[0], ring[1]);
        for (int i = 1; i < count; i++) Assert.Equal(gap, Vector3.Distance(ring[i], ring[(i + 1) % count]), 3);
        // Asking for positions must leave no particles behind in the emitter.
        Assert.Equal(0, fm.psEmit!.ParticleCount);
    }
}

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, which keeps them
/// from disturbing each other's byte counts.
/// </summary>
[Collection(Ringout.Testing.AllocationCollection.Name)]
public class FieldTextureAllocationTests
{
    [Theory]
    [InlineData("meadow_disc")]
    [InlineData("boss_crater")]
    public void ABuiltField_PutsOnEveryTextureSetWithoutDrawingAPicture(string id)
    {
        using var f = new ArenaFixture();
        var field = Ringout.Game.Scenes.ArenaFactory.BuildField(f.Scene, Ringout.Game.Scenes.ArenaFactory.LoadField(id), null);
        field.GameObject.SetActive(true);
        // The first change happens outside the measurement, so work done once on first use is not
        // counted.
        field.SetupFieldTexture(0);
        int sets = field.Content.configs.Length;
        Assert.True(sets > 1);

        long bytes = Ringout.Testing.AllocationMeter.Of(() =>
        {
            // Counting down from the last set to 0 makes each call a real change, since set 0 is
            // already on: with three sets the order is 2, 1, 0.
            for (int k = sets - 1; k >= 0; k--) field.SetupFieldTexture(k);
        });

        Assert.Equal(0, bytes);
    }
}
