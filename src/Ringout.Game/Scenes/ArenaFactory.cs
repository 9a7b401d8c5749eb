using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.Effects;
using Ringout.Engine.Physics;
using Ringout.Engine.Rendering;
using Ringout.Game.Arena;

namespace Ringout.Game.Scenes;

/// <summary>
/// Builds the arena's fields from their content: a floating floor of chunky, slightly bevelled
/// tiles (each its own object with a box collider tagged "Ground"), soil that hangs deeper under
/// the middle like an island, the marker groups, the texture sets and the colour table. Whole
/// tiles are drawn through a few merged meshes; a tile that starts to move is drawn on its own.
/// </summary>
public static class ArenaFactory
{
    public const string TagGround = "Ground";

    /// <summary>Gap between neighbouring tiles, so the floor reads as tiles.</summary>
    public const float TileGap = 0.08f;

    /// <summary>Thickness of a tile's top slab; the collider goes one unit deep.</summary>
    public const float TileThickness = 0.5f;

    public static FieldSetData LoadFieldSet() => ContentLoader.Load<FieldSetData>(FieldSetData.ContentPath);

    public static FieldData LoadField(string id) => ContentLoader.Load<FieldData>(FieldSetData.PathOf(id));

    /// <summary>
    /// The field manager with every field of the content under it (all hidden; the first common
    /// field is the initial one), its ring emitter, colour table and the scene's camera and sun.
    /// </summary>
    public static FieldManager BuildFieldManager(Scene scene, Transform? parent, Camera? cam, Light? light, FieldSetData? set = null)
    {
        set ??= LoadFieldSet();
        var go = new GameObject(scene, "FieldManager");
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, false);
        var manager = go.AddComponent<FieldManager>();

        var cache = new Dictionary<string, FieldHandler>(StringComparer.Ordinal);
        FieldHandler Get(string id)
        {
            if (!cache.TryGetValue(id, out var f))
            {
                f = BuildField(scene, LoadField(id), go.Transform);
                cache[id] = f;
            }
            return f;
        }

        var stages = set.stages.Select(Get).ToArray();
        var boss = set.bossStages.Select(Get).ToArray();
        var bonus = set.bonusStages.Select(Get).ToArray();
        manager.Init(stages, boss, bonus, set.colorTable, set.colorPercent, cam, light, BuildRingEmitter(go.Transform));
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// The emitter the ring positions come from: a flat circle whose particles are spread evenly
    /// along the rim of one emission and sit still where they are born.
    /// </summary>
    public static ParticleEmitter BuildRingEmitter(Transform parent)
    {
        var go = new GameObject("RingEmitter", parent);
        var ps = go.AddComponent<ParticleEmitter>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionEnabled = false;
        ps.MaxParticles = 64;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.StartSpeed = new(0f);
        ps.StartLifetime = new(1f);
        ps.StartSize = new(0f);
        ps.Shape.Type = ParticleShapeType.Circle;
        ps.Shape.RadiusThickness = 0f;
        ps.Shape.ArcMode = ParticleArcMode.BurstSpread;
        ps.Shape.Radius = 5f;
        return ps;
    }

    /// <summary>Builds one field, hidden, under <paramref name="parent"/>.</summary>
    public static FieldHandler BuildField(Scene scene, FieldData data, Transform? parent)
    {
        // Built at the scene root and moved under the parent at the end: the merge below only
        // takes renderers that are active, and the parent may still be switched off.
        var root = new GameObject(scene, data.name);
        root.SetActive(false);

        // Every texture set's pictures are drawn now: the field moves on to another set at each
        // return to the title, where a picture drawn for the first time cost up to 32 KB.
        foreach (var c in data.configs)
        {
            _ = c.field?.Texture;
            _ = c.ground?.Texture;
        }
        var first = data.configs[0];
        var floorA = new Material(first.field!.baseColor, "Floor A (" + data.name + ")");
        var floorB = new Material(first.field!.altColor, "Floor B (" + data.name + ")");
        var ground = new Material(first.ground?.baseColor ?? DefaultSoil, "Ground (" + data.name + ")");
        var surface = root.AddComponent<FieldSurface>();
        surface.Init([floorA, floorB, ground]);

        var tilesRoot = new GameObject("Tiles", root.Transform);
        var tiles = new List<FieldBase>();
        var meshes = new TileMeshes(data.shape.tileSize, data.tufts);
        foreach (var (x, z, i, j) in TileCells(data.shape))
        {
            bool inner = data.shape.Contains(x - data.shape.tileSize, z) && data.shape.Contains(x + data.shape.tileSize, z)
                && data.shape.Contains(x, z - data.shape.tileSize) && data.shape.Contains(x, z + data.shape.tileSize);
            var tile = BuildTile(tilesRoot.Transform, data, meshes, x, z, i, j, inner, floorA, floorB, ground);
            tiles.Add(tile);
        }

        var playerGroup = MarkerGroup(root.Transform, "PlayerSpawnPoints", data.playerSpawnPoints, data.playerSpawnHeight);
        var itemGroup = MarkerGroup(root.Transform, "ItemSpawnPoints", data.itemSpawnPoints, 0f);
        var bombGroup = MarkerGroup(root.Transform, "BombSpawnPoints", data.bombSpawnPoints, 0f);

        var handler = root.AddComponent<FieldHandler>();
        FieldBreakHandler? breaker = null;
        if (data.breakable)
        {
            breaker = root.AddComponent<FieldBreakHandler>();
            var breaking = data.breaking ?? new FieldBreakData { breakCount = Math.Max(1, tiles.Count / 4) };
            FieldBreakSetup.Apply(breaker, breaking, tiles, data.shape.tileSize, itemGroup, bombGroup);
            FieldBreakSetup.AddDecoration(root.Transform, tiles, breaking, data.shape.tileSize);
        }
        handler.Init(data, playerGroup, itemGroup, bombGroup, breaker);

        // Merge while everything is switched on (only active renderers join), then hide the field.
        root.SetActive(true);
        var batch = StaticBatch.Combine(root);
        foreach (var t in tiles) t.batch = batch;
        root.SetActive(false);
        if (parent != null) root.Transform.SetParent(parent, false);
        return handler;
    }

    private static readonly Color DefaultSoil = new(0.55f, 0.38f, 0.25f);

    /// <summary>The grid cells (centre x, z and indices) the shape covers; tiles sit on a grid
    /// through the origin, so a field's centre always has a tile unless it has a hole.</summary>
    public static IEnumerable<(float X, float Z, int I, int J)> TileCells(FieldShapeData shape)
    {
        float s = shape.tileSize;
        int n = (int)MathF.Ceiling(shape.radius / s) + 1;
        for (int j = -n; j <= n; j++)
            for (int i = -n; i <= n; i++)
            {
                float x = i * s, z = j * s;
                if (shape.Contains(x, z)) yield return (x, z, i, j);
            }
    }

    private static FieldBase BuildTile(Transform parent, FieldData data, TileMeshes meshes, float x, float z, int i, int j, bool inner,
        Material floorA, Material floorB, Material ground)
    {
        float s = data.shape.tileSize;
        var go = new GameObject($"Tile_{i}_{j}", parent) { Tag = TagGround };
        go.Transform.LocalPosition = new Vector3(x, 0f, z);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(s, 1f, s);
        box.Center = new Vector3(0f, -0.5f, 0f);

        uint h = Hash(i, j);
        var top = new GameObject("Top", go.Transform);
        var topRenderer = top.AddComponent<MeshRenderer>();
        topRenderer.Mesh = meshes.Top((int)(h % TileMeshes.TopVariants));
        topRenderer.SharedMaterial = ((i + j) & 1) == 0 ? floorA : floorB;
        topRenderer.CastShadows = false;

        // Deeper soil toward the middle: the floor hangs in the sky like an island.
        float r = MathF.Sqrt(x * x + z * z);
        float t = 1f - Math.Clamp(r / MathF.Max(1f, data.shape.radius), 0f, 1f);
        float depth = data.soilDepth + data.soilBulge * MathF.Pow(t, 1.3f);
        var soil = new GameObject("Soil", go.Transform);
        var soilRenderer = soil.AddComponent<MeshRenderer>();
        soilRenderer.Mesh = meshes.Soil(depth, hanging: t > 0.45f && (h >> 8) % 3 == 0, variant: (int)((h >> 4) % 3), plain: inner);
        soilRenderer.SharedMaterial = ground;
        soilRenderer.CastShadows = false;

        var tile = go.AddComponent<FieldBase>();
        return tile;
    }

    private static GameObject MarkerGroup(Transform parent, string name, float[][] points, float height)
    {
        var group = new GameObject(name, parent);
        for (int k = 0; k < points.Length; k++)
        {
            var m = new GameObject("Point" + k, group.Transform);
            m.Transform.LocalPosition = FieldData.Point(points[k], height);
        }
        return group;
    }

    private static uint Hash(int i, int j)
    {
        uint h = (uint)i * 73856093u ^ (uint)j * 19349663u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        return h ^ (h >> 15);
    }

    /// <summary>The meshes of one tile size, shared by every tile that uses them.</summary>
    private sealed class TileMeshes(float size, bool tufts)
    {
        public const int TopVariants = 6;

        private readonly MeshData?[] tops = new MeshData?[TopVariants];
        private readonly Dictionary<(int, bool, int, bool), MeshData> soils = new();

        public MeshData Top(int variant)
        {
            variant = Math.Clamp(variant, 0, TopVariants - 1);
            if (!tufts) variant %= 3;
            if (tops[variant] != null) return tops[variant]!;
            float w = size - TileGap;
            // One bevel step per side: with smooth normals the edge still reads round, at a third
            // of the triangles of two steps (the floor is most of what the frame draws).
            var slab = MeshGen.RoundedBox(new Vector3(w, TileThickness, w), 0.14f, 1, bottom: false);
            // A touch of light or shade per tile keeps a big floor from looking flat.
            float shade = 0.94f + 0.04f * (variant % 3);
            var parts = new List<(MeshData, Matrix4x4, Color)>
            {
                (slab, Matrix4x4.CreateTranslation(0f, -TileThickness * 0.5f, 0f), new Color(shade, shade, shade)),
            };
            if (variant >= 3)
            {
                // Little tufts in a darker shade of the tile's own tone.
                var tuft = MeshGen.Cone(0.09f, 0.24f, 5, cap: false);
                float q = size * 0.22f;
                (float, float)[] spots = variant switch { 3 => [(q, -q), (-q * 0.6f, q)], 4 => [(-q, -q * 0.3f)], _ => [(q * 0.4f, q), (-q, -q), (q, -q * 0.2f)] };
                foreach (var (dx, dz) in spots)
                {
                    parts.Add((tuft, Matrix4x4.CreateTranslation(dx, 0.1f, dz), new Color(0.72f, 0.72f, 0.72f)));
                    parts.Add((tuft, Matrix4x4.CreateScale(0.7f) * Matrix4x4.CreateTranslation(dx + 0.12f, 0.07f, dz + 0.05f), new Color(0.8f, 0.8f, 0.8f)));
                }
            }
            return tops[variant] = MeshGen.Combine(parts, "tile top");
        }

        /// <summary>The soil under a tile; <paramref name="plain"/> soil (under a tile with all four
        /// neighbours) is only ever seen through a hole or while it falls, so it is a plain block.</summary>
        public MeshData Soil(float depth, bool hanging, int variant, bool plain)
        {
            // Depths in steps of 0.4 so tiles share a handful of meshes.
            int steps = Math.Max(1, (int)MathF.Round(depth / 0.4f));
            var key = (steps, hanging, variant, plain);
            if (soils.TryGetValue(key, out var mesh)) return mesh;
            float d = steps * 0.4f;
            float w = size - 0.3f;
            float shade = 0.9f + 0.06f * variant;
            var parts = new List<(MeshData, Matrix4x4, Color)>
            {
                // Open on top: the tile's slab always covers it.
                (plain ? OpenTopBox(new Vector3(w, d, w)) : MeshGen.RoundedBox(new Vector3(w, d, w), 0.12f, 1, top: false), Matrix4x4.CreateTranslation(0f, -TileThickness - d * 0.5f, 0f), new Color(shade, shade, shade)),
            };
            if (hanging)
            {
                var spike = MeshGen.Frustum(0f, size * 0.32f, 1.2f + 0.3f * variant, 7, caps: false);
                parts.Add((spike, Matrix4x4.CreateTranslation(0.1f * variant, -TileThickness - d - (0.6f + 0.15f * variant), -0.1f), new Color(0.8f, 0.8f, 0.8f)));
            }
            return soils[key] = MeshGen.Combine(parts, "tile soil");
        }

        private static MeshData OpenTopBox(Vector3 size) => MeshGen.Box(size, top: false);
    }
}
