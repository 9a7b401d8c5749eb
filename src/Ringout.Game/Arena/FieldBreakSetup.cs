using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Effects;
using Ringout.Engine.Rendering;

namespace Ringout.Game.Arena;

/// <summary>
/// Turns a field's break settings into its break handler and tiles: the schedule and colours,
/// the order the tiles go in, which tiles rise instead of sinking, and the grass spots and
/// flowers on each tile. Runs while the field is being built, before its objects wake.
/// </summary>
public static class FieldBreakSetup
{
    /// <summary>Gives the handler its schedule and order and every tile its break look and motion.
    /// <paramref name="tiles"/> are the field's tiles in scene order (the handler's order).</summary>
    public static void Apply(FieldBreakHandler handler, FieldBreakData data, IReadOnlyList<FieldBase> tiles, float tileSize,
        GameObject? itemSpawnPoints, GameObject? bombSpawnPoints)
    {
        var order = new List<int>();
        if (data.breakOrder.Length > 0) order.AddRange(data.breakOrder);
        else if (data.order != FieldBreakOrderKind.Scene) order.AddRange(BuildOrder(data.order, Positions(tiles), tileSize, data.orderSeed));
        else
        {
            // As the handler fills an empty order itself, made here so the risers can be picked.
            int n = Math.Min(tiles.Count, data.breakCount);
            for (int i = 0; i < n; i++) order.Add(i);
        }
        handler.Init(data, order, itemSpawnPoints, bombSpawnPoints);

        var rises = new bool[tiles.Count];
        if (data.riseEvery > 0)
        {
            for (int k = data.riseEvery - 1; k < order.Count; k += data.riseEvery)
                if (order[k] >= 0 && order[k] < tiles.Count) rises[order[k]] = true;
        }
        for (int i = 0; i < tiles.Count; i++) tiles[i].Init(data, rises[i]);
    }

    private static Vector3[] Positions(IReadOnlyList<FieldBase> tiles)
    {
        var p = new Vector3[tiles.Count];
        for (int i = 0; i < p.Length; i++) p[i] = tiles[i].Transform.LocalPosition;
        return p;
    }

    /// <summary>The tile indices in break order for a kind of order (every tile once).</summary>
    public static List<int> BuildOrder(FieldBreakOrderKind kind, IReadOnlyList<Vector3> positions, float tileSize, int seed)
    {
        var order = Enumerable.Range(0, positions.Count).ToList();
        switch (kind)
        {
            case FieldBreakOrderKind.RimInward:
                {
                    float step = tileSize > 0f ? tileSize : 1f;
                    int Ring(int i) => (int)MathF.Round(MathF.Sqrt(positions[i].X * positions[i].X + positions[i].Z * positions[i].Z) / step);
                    float Angle(int i) => MathF.Atan2(positions[i].X, positions[i].Z);
                    // Stable: ties keep the field's own order.
                    order = order.OrderByDescending(Ring).ThenBy(Angle).ToList();
                    break;
                }
            case FieldBreakOrderKind.Scatter:
                {
                    var rng = new GameRandom(seed);
                    for (int i = order.Count - 1; i > 0; i--)
                    {
                        int j = rng.Range(0, i + 1);
                        (order[i], order[j]) = (order[j], order[i]);
                    }
                    break;
                }
        }
        return order;
    }

    /// <summary>
    /// Grass spots and flowers on every tile: an emitter whose particles mark the spots (the tufts
    /// in the tile's mesh are the grass one sees) and a small pool of flowers that grow on them.
    /// The flower looks hang hidden under <paramref name="fieldRoot"/>.
    /// </summary>
    public static void AddDecoration(Transform fieldRoot, IReadOnlyList<FieldBase> tiles, FieldBreakData data, float tileSize)
    {
        if (data.grassSpots <= 0) return;
        GameObject[] looks = [];
        if (data.flowers > 0 && data.flowerColors.Length > 0)
        {
            var holder = new GameObject("FlowerLooks", fieldRoot);
            holder.SetActive(false);
            var material = new Material(Color.White, "Flower (" + fieldRoot.GameObject.Name + ")");
            looks = new GameObject[data.flowerColors.Length];
            for (int c = 0; c < looks.Length; c++)
            {
                var look = new GameObject("Flower" + c, holder.Transform);
                look.SetActive(false);
                var r = look.AddComponent<MeshRenderer>();
                r.Mesh = FlowerMesh(data.flowerColors[c]);
                r.SharedMaterial = material;
                r.CastShadows = false;
                looks[c] = look;
            }
        }
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            var grass = GrassSpots(tile.Transform, data.grassSpots, tileSize);
            if (looks.Length == 0)
            {
                tile.InitDecoration(grass, null);
                continue;
            }
            var flowers = new GameObject("Flowers", tile.Transform);
            var pool = new ItemBase();
            // Decoration: not driven, not centred on bonus stages, placed in any state, on the grass.
            pool.Init(new ItemPoolData
            {
                MaxNumber = data.flowers,
                IsForceSpwarn = true,
                IsCustomSpwarnHeight = true,
                spwarnPointHeight = 0f,
                randomRadius = 0.12f,
            }, looks[(int)(Hash(tile.Transform.LocalPosition) % (uint)looks.Length)], flowers, decoration: true);
            tile.InitDecoration(grass, pool);
        }
    }

    private static ParticleEmitter GrassSpots(Transform tile, int spots, float tileSize)
    {
        var go = new GameObject("GrassSpots", tile);
        var ps = go.AddComponent<ParticleEmitter>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.RateOverTime = new(0f);
        ps.MaxParticles = spots;
        ps.SimulationSpace = ParticleSimulationSpace.Local;
        ps.StartSpeed = new(0f);
        ps.StartLifetime = new(1e6f);
        // Marks only: the grass itself is part of the tile's mesh.
        ps.StartSize = new(0f);
        ps.Duration = 1f;
        ps.Shape.Type = ParticleShapeType.Box;
        float w = tileSize * 0.7f;
        ps.Shape.BoxSize = new Vector3(w, 0f, w);
        ps.Bursts.Add(new ParticleBurst(0f, new(spots)));
        return ps;
    }

    /// <summary>A little flower: a green stem with two leaves, five round petals and a yellow heart,
    /// standing on the floor at its origin. A field holds a hundred and more of them, each a few
    /// pixels tall, so its parts are as coarse as still reads round at that size.</summary>
    public static MeshData FlowerMesh(Color petals)
    {
        var stem = MeshGen.Cylinder(0.022f, 0.26f, 4, caps: false);
        var leaf = MeshGen.Sphere(0.05f, 4, 3);
        var petal = MeshGen.Sphere(0.055f, 5, 3);
        var heart = MeshGen.Sphere(0.042f, 5, 3);
        var green = new Color(0.35f, 0.7f, 0.3f);
        var parts = new List<(MeshData, Matrix4x4, Color)>
        {
            (stem, Matrix4x4.CreateTranslation(0f, 0.13f, 0f), green),
            (leaf, Matrix4x4.CreateScale(1.4f, 0.35f, 0.7f) * Matrix4x4.CreateTranslation(0.06f, 0.08f, 0f), green),
            (leaf, Matrix4x4.CreateScale(1.4f, 0.35f, 0.7f) * Matrix4x4.CreateTranslation(-0.06f, 0.13f, 0f), green),
        };
        for (int k = 0; k < 5; k++)
        {
            float a = MathF.Tau * k / 5f;
            var at = new Vector3(MathF.Sin(a) * 0.06f, 0.28f, MathF.Cos(a) * 0.06f);
            parts.Add((petal, Matrix4x4.CreateScale(1f, 0.45f, 1f) * Matrix4x4.CreateTranslation(at), petals));
        }
        parts.Add((heart, Matrix4x4.CreateScale(1f, 0.6f, 1f) * Matrix4x4.CreateTranslation(0f, 0.295f, 0f), new Color(1f, 0.85f, 0.25f)));
        return MeshGen.Combine(parts, "flower");
    }

    private static uint Hash(Vector3 p)
    {
        uint h = (uint)MathF.Round(p.X * 8f) * 73856093u ^ (uint)MathF.Round(p.Z * 8f) * 19349663u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        return h ^ (h >> 15);
    }
}
