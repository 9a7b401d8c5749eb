/*
 * Checks that a StaticBatch, which merges many renderers into a few meshes per material, still
 * draws what its members should show while they move, hide, change their look, leave, rejoin or
 * are copied. A test builds a floor with MakeFloor, merges it with StaticBatch.Combine and changes
 * some tiles, then usually runs scene.Step so that the batch has taken up the changes before it is
 * inspected. Drawing is judged by triangles: either their count, or the sorted corner lists that
 * DrawnTriangleSet reads from the merged meshes and FreshMergeOf builds from a new merge.
 */
using System.Numerics;
using Ringout.Engine.Rendering;
using Ringout.Testing;

namespace Ringout.Engine.Tests.Rendering;

/// <summary>
/// Tests in one xunit collection do not run in parallel with each other, which keeps the other
/// tests of this collection from disturbing the allocation count taken below.
/// </summary>
[Collection(AllocationCollection.Name)]
public class StaticBatchTests
{
    /// <summary>
    /// One mesh serves the whole floor, so expected counts are multiples of Tile.TriangleCount. At
    /// 1.8 wide on a grid of 2, a tile reaches 0.9 from its centre and leaves a gap of 0.2 to the
    /// next.
    /// </summary>
    private static readonly MeshData Tile = MeshGen.RoundedBox(new Vector3(1.8f, 0.6f, 1.8f), 0.15f, 1);

    /// <summary>A floor of n x n tiles in two alternating materials.</summary>
    private static (Scene Scene, GameObject Floor, List<MeshRenderer> Tiles, Material[] Tones) MakeFloor(int n)
    {
        var scene = new Scene();
        var floor = new GameObject(scene, "Floor");
        var tones = new[] { new Material(new Ringout.Engine.Core.Color(1, 0.9f, 0.7f), "A"), new Material(new Ringout.Engine.Core.Color(0.5f, 0.8f, 0.5f), "B") };
        var tiles = new List<MeshRenderer>();
        // Tiles are listed row by row, so tile (i, j) has index i * n + j: in a 4 x 4 floor
        // tiles[5] is tile 1,1. The tones form a checkerboard; an odd n gives tone A one tile
        // more, as in 5 and 4 for n = 3.
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                var go = new GameObject($"Tile {i},{j}", floor.Transform);
                go.Transform.LocalPosition = new Vector3(i * 2, 0, j * 2);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = Tile;
                r.SharedMaterial = tones[(i + j) % 2];
                tiles.Add(r);
            }
        return (scene, floor, tiles, tones);
    }

    private static List<MeshRenderer> DrawnChunks(StaticBatch batch) =>
        batch.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh != null).ToList();

    /// <summary>Triangles the merged meshes draw (a member's collapsed range draws none).</summary>
    private static int DrawnTriangles(StaticBatch batch) => DrawnTriangleSet(batch).Count;

    /// <summary>Every drawn triangle of the merged meshes by its corners (rounded), as a sorted list.</summary>
    private static List<string> DrawnTriangleSet(StaticBatch batch) =>
        Triangles(DrawnChunks(batch).Select(r => r.Mesh!).ToList(), batch.Transform.LocalToWorldMatrix);

    /// <summary>
    /// Makes meshes comparable however they were put together. Merged meshes hold positions
    /// relative to the batch and need its matrix as toWorld, while a fresh merge is already in
    /// world space and passes the identity.
    /// </summary>
    private static List<string> Triangles(List<MeshData> meshes, Matrix4x4 toWorld)
    {
        var list = new List<string>();
        foreach (var mesh in meshes)
        {
            var idx = mesh.Indices;
            for (int t = 0; t < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                // Three equal indices mark a triangle of a collapsed range. It covers no area, so
                // counting it would make hidden or departed tiles look drawn.
                if (a == b && b == c) continue;
                string P(int i)
                {
                    var p = Vector3.Transform(mesh.Positions[i], toWorld);
                    // Three decimals absorb small float differences between the two routes to
                    // world space. The corners keep their index order, so a triangle with flipped
                    // winding gives a different key.
                    return $"{p.X:F3},{p.Y:F3},{p.Z:F3}";
                }
                list.Add($"{P(a)} {P(b)} {P(c)}");
            }
        }
        // Members may sit in any order within the merged meshes, so only the sorted lists can be
        // compared.
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>What a merge made from scratch of the tiles that should show would draw.</summary>
    private static List<string> FreshMergeOf(IEnumerable<MeshRenderer> shown) =>
        Triangles([MeshGen.Combine(shown.Select(r => (r.Mesh!, r.Transform.LocalToWorldMatrix, Ringout.Engine.Core.Color.White)).ToList())], Matrix4x4.Identity);

    [Fact]
    public void Combine_MergesTilesIntoAFewMeshesPerMaterialAtTheirPlaces()
    {
        var (scene, floor, tiles, tones) = MakeFloor(10);
        var batch = StaticBatch.Combine(floor, chunkSize: 32);

        Assert.Equal(100, batch.MemberCount);
        Assert.All(tiles, t => Assert.True(t.IsBatched));
        var chunks = DrawnChunks(batch);
        Assert.Equal(4, chunks.Count); // 50 tiles per tone, 32 per chunk
        Assert.Equal(2, chunks.Count(c => c.SharedMaterial == tones[0]));
        Assert.Equal(100 * Tile.TriangleCount, DrawnTriangles(batch));

        // The merged meshes cover the floor: the union of their boxes is the floor's box.
        var box = chunks.Select(c => c.Bounds).Aggregate((a, b) => a.Encapsulate(b));
        // The first tile is centred at 0 and the last at 9 * 2 = 18, so with 0.9 on either side
        // the floor runs from -0.9 to 18.9.
        Assert.Equal(-0.9f, box.Min.X, 3);
        Assert.Equal(18.9f, box.Max.X, 3);
        Assert.Equal(0.6f, box.Size.Y, 3);
        Assert.All(chunks, c => Assert.False(c.CastShadows));
        _ = scene;
    }

    [Fact]
    public void MovedTile_LeavesTheBatchAndIsDrawnOnItsOwn()
    {
        var (scene, floor, tiles, _) = MakeFloor(4);
        var batch = StaticBatch.Combine(floor);
        int before = DrawnTriangles(batch);

        // A single moved tile no longer fits the shared mesh. It must leave the batch, its
        // triangles must go from the merged mesh, and its own renderer must be back in the
        // RenderWorld, or it would be drawn twice or not at all.
        tiles[5].Transform.Position += new Vector3(0, -0.2f, 0);
        scene.Step(1f / 60f);

        Assert.False(tiles[5].IsBatched);
        Assert.Equal(15, batch.MemberCount);
        Assert.Equal(before - Tile.TriangleCount, DrawnTriangles(batch));
        Assert.Contains(tiles[5], RenderWorld.Of(scene).Renderers);
    }

    [Fact]
    public void TouchingATransformWithoutMovingIt_KeepsTheTileBatched()
    {
        var (scene, floor, tiles, _) = MakeFloor(3);
        var batch = StaticBatch.Combine(floor);
        int rebuilds = batch.Rebuilds;

        // Assigning the same position may look like a change, and moving the floor changes the
        // world position of every tile. Neither alters where a tile lies relative to the floor, so
        // no member may leave and Rebuilds must stay as it was.
        tiles[0].Transform.Position = tiles[0].Transform.Position;
        floor.Transform.Position = new Vector3(5, 0, 0); // the whole floor moves together
        scene.Step(1f / 60f);

        Assert.All(tiles, t => Assert.True(t.IsBatched));
        Assert.Equal(rebuilds, batch.Rebuilds);
    }

    [Fact]
    public void DeactivatedTile_DropsOutOfTheMergedMeshAndComesBack()
    {
        var (scene, floor, tiles, _) = MakeFloor(4);
        var batch = StaticBatch.Combine(floor);
        int full = DrawnTriangles(batch);

        // The two ways of hiding, an inactive object and a disabled renderer, must have the same
        // effect. Unlike a moved tile, a hidden one remains a member (IsBatched stays true), which
        // lets it come back without a call to Add.
        tiles[2].GameObject.SetActive(false);
        tiles[3].Enabled = false;
        scene.Step(1f / 60f);
        Assert.Equal(full - 2 * Tile.TriangleCount, DrawnTriangles(batch));
        Assert.True(tiles[2].IsBatched);

        tiles[2].GameObject.SetActive(true);
        tiles[3].Enabled = true;
        scene.Step(1f / 60f);
        Assert.Equal(full, DrawnTriangles(batch));
    }

    [Fact]
    public void OwnOverridesOrANewMaterial_TakeATileOutOfTheBatch()
    {
        var (scene, floor, tiles, tones) = MakeFloor(3);
        var batch = StaticBatch.Combine(floor);

        // Tile 0 gets a property override and tile 1 the other tone. The second also leaves,
        // although the batch has meshes of that tone: a change of material does not move a member
        // across by itself. That leaves 9 - 2 = 7.
        tiles[0].SetFloat(Material.FactorProperty, 1f);
        tiles[1].SharedMaterial = tones[(tiles[1].SharedMaterial == tones[0]) ? 1 : 0];
        scene.Step(1f / 60f);

        Assert.False(tiles[0].IsBatched);
        Assert.False(tiles[1].IsBatched);
        Assert.Equal(7, batch.MemberCount);
        Assert.Equal(7 * Tile.TriangleCount, DrawnTriangles(batch));
    }

    [Fact]
    public void ACopiedFloor_BatchesItsOwnTiles()
    {
        var (scene, floor, tiles, _) = MakeFloor(3);
        var batch = StaticBatch.Combine(floor);
        var copy = scene.Instantiate(floor);
        scene.Step(1f / 60f);

        var copyBatch = copy.GetComponentInChildren<StaticBatch>()!;
        Assert.NotSame(batch, copyBatch);
        Assert.Equal(9, copyBatch.MemberCount);
        Assert.Equal(9, batch.MemberCount);
        Assert.Equal(9 * Tile.TriangleCount, DrawnTriangles(copyBatch));
        // The copy also contains the renderers of the merged meshes, which lie under the batch's
        // own transform. Leaving those out yields just the nine tiles.
        var copyTiles = copy.GetComponentsInChildren<MeshRenderer>().Where(r => !r.Transform.IsChildOf(copyBatch.Transform)).ToList();
        Assert.Equal(9, copyTiles.Count);
        Assert.All(copyTiles, t => Assert.True(t.IsBatched));

        // Moving a copied tile does not disturb the original floor.
        copyTiles[0].Transform.Position += Vector3.UnitY;
        scene.Step(1f / 60f);
        Assert.Equal(8, copyBatch.MemberCount);
        Assert.Equal(9, batch.MemberCount);
        Assert.All(tiles, t => Assert.True(t.IsBatched));
    }
    /// <summary>One round of a breaking floor: some tiles blink (own colour), some sink (moved),
    /// one is switched off; then every tile is restored and goes back in, one of them somewhere
    /// else (a flower that lands on a new spot each round).</summary>
    private static void PlayRound(Scene scene, StaticBatch batch, List<MeshRenderer> tiles, Vector3[] home, int round, Action? check)
    {
        // Tiles 1, 7 and 8 drop out through their changes, while tile 12 is hidden but remains a
        // member. The indices need a floor of at least 13 tiles.
        tiles[1].SetColor(Material.ColorProperty, Ringout.Engine.Core.Color.Red);
        tiles[7].Transform.Position += new Vector3(0, -0.5f, 0);
        tiles[8].Transform.Position += new Vector3(0, -0.5f, 0);
        tiles[12].GameObject.SetActive(false);
        scene.Step(1f / 60f);
        check?.Invoke();

        // Overrides and positions are put back before Add, so the tiles rejoin in their home
        // state. Tile 3 leaves by an explicit Detach and is shifted by 0, 0.25 or 0.5 depending on
        // the round. Add receives the whole list, including tiles that never left.
        tiles[1].ClearOverrides();
        tiles[7].Transform.LocalPosition = home[7];
        tiles[8].Transform.LocalPosition = home[8];
        tiles[12].GameObject.SetActive(true);
        batch.Detach(tiles[3]);
        tiles[3].Transform.LocalPosition = home[3] + new Vector3(0.25f * (round % 3), 0, 0);
        batch.Add(tiles);
        scene.Step(1f / 60f);
        check?.Invoke();
    }

    [Fact]
    public void TilesLeavingAndRejoiningRoundAfterRound_DrawWhatAFreshMergeDraws_WithoutAllocating()
    {
        var (scene, floor, tiles, _) = MakeFloor(5);
        var batch = StaticBatch.Combine(floor, chunkSize: 8);
        var meshes = DrawnChunks(batch).Select(r => r.Mesh!).ToList();
        var home = tiles.Select(t => t.Transform.LocalPosition).ToArray();
        void Check()
        {
            // After the first half of a round this selects 25 - 4 = 21 tiles, and after the second
            // half all 25 again.
            var shown = tiles.Where(t => t.IsBatched && t.IsActiveAndEnabled);
            Assert.Equal(FreshMergeOf(shown), DrawnTriangleSet(batch));
        }
        PlayRound(scene, batch, tiles, home, 0, Check);
        PlayRound(scene, batch, tiles, home, 1, Check);

        // The merged meshes are rewritten in place: the same objects, their versions moved on.
        Assert.Equal(meshes, DrawnChunks(batch).Select(r => r.Mesh!));
        Assert.All(tiles, t => Assert.True(t.IsBatched));

        // Rounds 0 and 1 ran unmeasured as a warm-up. The measured rounds pass null for check,
        // because building the triangle lists allocates. The version sum must grow, which rules
        // out a zero that comes from the meshes not being rewritten.
        int versions = meshes.Sum(m => m.Version);
        var before = AllocationMeter.Start();
        for (int round = 2; round < 6; round++) PlayRound(scene, batch, tiles, home, round, null);
        long allocated = before.Stop();

        Assert.Equal(0, allocated);
        Assert.True(meshes.Sum(m => m.Version) > versions);
        Check();
    }

    [Fact]
    public void ARendererBackWithADifferentMesh_GetsANewRangeAndItsOldOneIsReused()
    {
        var (scene, floor, tiles, _) = MakeFloor(3);
        var batch = StaticBatch.Combine(floor);
        var other = MeshGen.Box(new Vector3(1f, 1f, 1f));

        // A new mesh takes the tile out at the next step, and it returns only through Add, this
        // time with the box's vertex count.
        tiles[0].Mesh = other;
        scene.Step(1f / 60f);
        Assert.False(tiles[0].IsBatched);
        batch.Add([tiles[0]]);
        Assert.True(tiles[0].IsBatched);

        // The range tile 0 gave up takes a later tile of the old size.
        var go = new GameObject("Late tile", floor.Transform);
        go.Transform.LocalPosition = new Vector3(10, 0, 0);
        var late = go.AddComponent<MeshRenderer>();
        late.Mesh = Tile;
        late.SharedMaterial = tiles[0].SharedMaterial;
        // Counted after tile 0 moved to its new range and before the late tile joins. An unchanged
        // sum shows that the late tile, with the same mesh size and material as tile 0 had, was
        // put into the vacated range.
        int vertices = DrawnChunks(batch).Sum(c => c.Mesh!.VertexCount);
        batch.Add([late]);
        Assert.Equal(vertices, DrawnChunks(batch).Sum(c => c.Mesh!.VertexCount));

        GameObject.Destroy(tiles[4].GameObject);
        scene.Step(1f / 60f);
        // Nine tiles plus the late one, less the destroyed tile 4, make the nine members expected
        // below.
        var shown = tiles.Where(t => t.IsBatched && t.IsActiveAndEnabled).Append(late);
        Assert.Equal(FreshMergeOf(shown), DrawnTriangleSet(batch));
        Assert.Equal(9, batch.MemberCount);
    }
}
