using System.Numerics;
using Ringout.Engine.Rendering;

namespace Ringout.Engine.Tests.Rendering;

public class StaticBatchTests
{
    private static readonly MeshData Tile = MeshGen.RoundedBox(new Vector3(1.8f, 0.6f, 1.8f), 0.15f, 1);

    /// <summary>A floor of n x n tiles in two alternating materials.</summary>
    private static (Scene Scene, GameObject Floor, List<MeshRenderer> Tiles, Material[] Tones) MakeFloor(int n)
    {
        var scene = new Scene();
        var floor = new GameObject(scene, "Floor");
        var tones = new[] { new Material(new Ringout.Engine.Core.Color(1, 0.9f, 0.7f), "A"), new Material(new Ringout.Engine.Core.Color(0.5f, 0.8f, 0.5f), "B") };
        var tiles = new List<MeshRenderer>();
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

    private static int DrawnVertices(StaticBatch batch) => DrawnChunks(batch).Sum(r => r.Mesh!.VertexCount);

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
        Assert.Equal(100 * Tile.VertexCount, DrawnVertices(batch));

        // The merged meshes cover the floor: the union of their boxes is the floor's box.
        var box = chunks.Select(c => c.Bounds).Aggregate((a, b) => a.Encapsulate(b));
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
        int before = DrawnVertices(batch);

        tiles[5].Transform.Position += new Vector3(0, -0.2f, 0);
        scene.Step(1f / 60f);

        Assert.False(tiles[5].IsBatched);
        Assert.Equal(15, batch.MemberCount);
        Assert.Equal(before - Tile.VertexCount, DrawnVertices(batch));
        Assert.Contains(tiles[5], RenderWorld.Of(scene).Renderers);
    }

    [Fact]
    public void TouchingATransformWithoutMovingIt_KeepsTheTileBatched()
    {
        var (scene, floor, tiles, _) = MakeFloor(3);
        var batch = StaticBatch.Combine(floor);
        int rebuilds = batch.Rebuilds;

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
        int full = DrawnVertices(batch);

        tiles[2].GameObject.SetActive(false);
        tiles[3].Enabled = false;
        scene.Step(1f / 60f);
        Assert.Equal(full - 2 * Tile.VertexCount, DrawnVertices(batch));
        Assert.True(tiles[2].IsBatched);

        tiles[2].GameObject.SetActive(true);
        tiles[3].Enabled = true;
        scene.Step(1f / 60f);
        Assert.Equal(full, DrawnVertices(batch));
    }

    [Fact]
    public void OwnOverridesOrANewMaterial_TakeATileOutOfTheBatch()
    {
        var (scene, floor, tiles, tones) = MakeFloor(3);
        var batch = StaticBatch.Combine(floor);

        tiles[0].SetFloat(Material.FactorProperty, 1f);
        tiles[1].SharedMaterial = tones[(tiles[1].SharedMaterial == tones[0]) ? 1 : 0];
        scene.Step(1f / 60f);

        Assert.False(tiles[0].IsBatched);
        Assert.False(tiles[1].IsBatched);
        Assert.Equal(7, batch.MemberCount);
        Assert.Equal(7 * Tile.VertexCount, DrawnVertices(batch));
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
        Assert.Equal(9 * Tile.VertexCount, DrawnVertices(copyBatch));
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
}
