using System.Numerics;
using Ringout.Engine.Core;

namespace Ringout.Engine.Rendering;

/// <summary>Width of the index values a mesh needs when uploaded.</summary>
public enum IndexFormat
{
    /// <summary>Every index fits in 16 bits (at most 65536 vertices).</summary>
    UInt16,

    /// <summary>The mesh has more vertices than 16-bit indices can address.</summary>
    UInt32,
}

/// <summary>
/// An axis-aligned box in the game's world frame.
/// </summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 p, float tolerance = 0f)
    {
        var min = Min - new Vector3(tolerance);
        var max = Max + new Vector3(tolerance);
        return p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;
    }

    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public Bounds Encapsulate(Bounds b) => FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    /// <summary>The box that holds this one after <paramref name="m"/> (row-vector convention) moves it.</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        // Arvo's method: the transformed box's half extents are |M| applied to ours.
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }
}

/// <summary>
/// Triangle mesh data on the CPU, in the game's left-handed frame (+Y up, +Z forward, +X right).
/// Front faces are wound clockwise seen from outside, so that
/// <c>Vector3.Cross(b - a, c - a)</c> of a triangle (a, b, c) points out of the surface.
/// The desktop host converts this to its graphics library's frame when it uploads the mesh.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length) throw new ArgumentException("One normal per vertex is needed.", nameof(normals));
        if (colors != null && colors.Length != positions.Length) throw new ArgumentException("One colour per vertex is needed.", nameof(colors));
        if (uvs != null && uvs.Length != positions.Length) throw new ArgumentException("One UV per vertex is needed.", nameof(uvs));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in triangles.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)positions.Length)
                throw new ArgumentException($"Index {indices[i]} at {i} is outside the {positions.Length} vertices.", nameof(indices));
        }
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Uvs = uvs;
        Name = name ?? "mesh";
        Bounds = ComputeBounds(positions);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }

    /// <summary>Per-vertex colours, multiplied with the material colour; null means white.</summary>
    public Color[]? Colors { get; }

    public Vector2[]? Uvs { get; }
    public int[] Indices { get; }
    public Bounds Bounds { get; private set; }

    /// <summary>Moves on each time the arrays were rewritten in place (a merged floor whose
    /// tiles come and go), so whoever holds an uploaded copy knows to refresh it.</summary>
    public int Version { get; private set; }

    /// <summary>The arrays were rewritten in place: a new box, and the version moves on.</summary>
    internal void Changed(Bounds bounds)
    {
        Bounds = bounds;
        Version++;
    }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Narrowest index width that addresses every vertex.</summary>
    public IndexFormat IndexFormat => VertexCount <= 65536 ? IndexFormat.UInt16 : IndexFormat.UInt32;

    /// <summary>The indices as 16-bit values; only valid when <see cref="IndexFormat"/> is UInt16.</summary>
    public ushort[] GetIndicesUInt16()
    {
        if (IndexFormat != IndexFormat.UInt16)
            throw new InvalidOperationException($"Mesh '{Name}' has {VertexCount} vertices; 16-bit indices cannot address them.");
        var r = new ushort[Indices.Length];
        for (int i = 0; i < r.Length; i++) r[i] = (ushort)Indices[i];
        return r;
    }

    /// <summary>A copy with every vertex colour set to <paramref name="color"/> (times any existing colour).</summary>
    public MeshData Tinted(Color color) => MeshGen.Combine([(this, Matrix4x4.Identity, color)], Name);

    /// <summary>A copy moved by <paramref name="transform"/> (row-vector convention, as System.Numerics).</summary>
    public MeshData Transformed(Matrix4x4 transform) => MeshGen.Combine([(this, transform, Color.White)], Name, keepColors: Colors != null);

    private static Bounds ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0) return default;
        var min = positions[0];
        var max = positions[0];
        for (int i = 1; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        return Bounds.FromMinMax(min, max);
    }
}
