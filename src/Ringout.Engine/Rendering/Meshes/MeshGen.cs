using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;

namespace Ringout.Engine.Rendering;

/// <summary>
/// Generated meshes: every shape the game draws is built here at load time, so no model files
/// ship with it. Shapes are centred on the origin unless a method says otherwise, in the game's
/// left-handed frame, with outward normals and clockwise front faces (see <see cref="MeshData"/>).
/// </summary>
public static class MeshGen
{
    /// <summary>An axis-aligned box with flat faces; the bottom or top can be left open.</summary>
    public static MeshData Box(Vector3 size, bool bottom = true, bool top = true)
    {
        var b = new Builder();
        var h = size * 0.5f;
        foreach (var (n, u, v) in Faces)
        {
            if (!bottom && n.Y < -0.5f) continue;
            if (!top && n.Y > 0.5f) continue;
            int start = b.Count;
            for (int row = 0; row <= 1; row++)
                for (int col = 0; col <= 1; col++)
                {
                    float su = col * 2 - 1;
                    float sv = row * 2 - 1;
                    b.Add((n + u * su + v * sv) * h, n, new Vector2(col, 1 - row));
                }
            b.Grid(start, 1, 1);
        }
        return b.Build("box");
    }

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/>, using
    /// <paramref name="segments"/> steps per quarter circle. The flat faces stay flat.
    /// Without <paramref name="bottom"/> the underside is left open: floor tiles seen from above
    /// never show it, and it is a sixth of their triangles. Without <paramref name="top"/> the top
    /// is left open the same way (a block hidden under another).</summary>
    public static MeshData RoundedBox(Vector3 size, float radius, int segments = 3, bool bottom = true, bool top = true)
    {
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (radius <= 1e-5f) return Box(size, bottom, top);
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(radius);

        // Per axis: inner coordinate and the cube-to-sphere parameter of each sample.
        // The bevel on each side spans 45 degrees on this face; the neighbouring face covers the
        // other 45, so normals meet exactly on the seam.
        int samples = 2 * (segments + 1);
        Span<float> side = stackalloc float[samples];
        Span<float> tanU = stackalloc float[samples];
        for (int k = 0; k <= segments; k++)
        {
            side[k] = -1f;
            tanU[k] = MathF.Tan(-MathF.PI / 4f + MathF.PI / 4f * k / segments);
            side[segments + 1 + k] = 1f;
            tanU[segments + 1 + k] = MathF.Tan(MathF.PI / 4f * k / segments);
        }

        var b = new Builder();
        foreach (var (n, u, v) in Faces)
        {
            if (!bottom && n.Y < -0.5f) continue;
            if (!top && n.Y > 0.5f) continue;
            int start = b.Count;
            for (int row = 0; row < samples; row++)
                for (int col = 0; col < samples; col++)
                {
                    var dir = n + u * tanU[col] + v * tanU[row];
                    var normal = Vector3.Normalize(dir);
                    var core = (n + u * side[col] + v * side[row]) * inner;
                    var p = core + normal * radius;
                    // UVs span the face by position, so a texture sits flat on the top.
                    float fu = (Vector3.Dot(p, u) / Vector3.Dot(h, Abs(u)) + 1f) * 0.5f;
                    float fv = (Vector3.Dot(p, v) / Vector3.Dot(h, Abs(v)) + 1f) * 0.5f;
                    b.Add(p, normal, new Vector2(fu, 1f - fv));
                }
            b.Grid(start, samples - 1, samples - 1);
        }
        return b.Build("roundedBox");
    }

    /// <summary>A UV sphere; <paramref name="rings"/> latitude bands, <paramref name="segments"/> around.</summary>
    public static MeshData Sphere(float radius, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder();
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            AddRing(b, theta, radius, Vector3.Zero, segments, 1f - (float)i / rings);
        }
        b.Grid(0, rings, segments);
        return b.Build("sphere");
    }

    /// <summary>A capsule along Y: <paramref name="height"/> is tip to tip (at least two radii).</summary>
    public static MeshData Capsule(float height, float radius, int segments = 16, int capRings = 5)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new Builder();
        float total = 2f * (half + radius);
        for (int i = 0; i <= capRings; i++)
        {
            float theta = MathF.PI * 0.5f * i / capRings;
            float y = half + radius * MathF.Cos(theta);
            AddRing(b, theta, radius, new Vector3(0, half, 0), segments, 0.5f + y / total);
        }
        for (int i = 0; i <= capRings; i++)
        {
            float theta = MathF.PI * 0.5f + MathF.PI * 0.5f * i / capRings;
            float y = -half + radius * MathF.Cos(theta);
            AddRing(b, theta, radius, new Vector3(0, -half, 0), segments, 0.5f + y / total);
        }
        b.Grid(0, 2 * capRings + 1, segments);
        return b.Build("capsule");
    }

    /// <summary>A cylinder along Y centred on the origin, optionally with flat caps.</summary>
    public static MeshData Cylinder(float radius, float height, int segments = 16, bool caps = true)
        => Frustum(radius, radius, height, segments, caps, "cylinder");

    /// <summary>A cone along Y: the base (radius <paramref name="radius"/>) at -height/2, the tip at +height/2.</summary>
    public static MeshData Cone(float radius, float height, int segments = 16, bool cap = true)
        => Frustum(radius, 0f, height, segments, cap, "cone");

    /// <summary>A cut cone along Y: <paramref name="bottomRadius"/> at -height/2, <paramref name="topRadius"/> at +height/2.</summary>
    public static MeshData Frustum(float bottomRadius, float topRadius, float height, int segments = 16, bool caps = true, string name = "frustum")
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float hh = height * 0.5f;
        // The side normal leans out by the slope of the side.
        float slope = (bottomRadius - topRadius) / MathF.Max(1e-6f, height);
        float ny = slope / MathF.Sqrt(1f + slope * slope);
        float nr = 1f / MathF.Sqrt(1f + slope * slope);
        for (int row = 0; row <= 1; row++)
        {
            float y = row == 0 ? hh : -hh;
            float r = row == 0 ? topRadius : bottomRadius;
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                b.Add(new Vector3(r * c, y, r * s), new Vector3(nr * c, ny, nr * s), new Vector2((float)j / segments, 1 - row));
            }
        }
        b.Grid(0, 1, segments);
        if (caps)
        {
            if (topRadius > 1e-6f) Fan(b, new Vector3(0, hh, 0), topRadius, segments, up: true);
            if (bottomRadius > 1e-6f) Fan(b, new Vector3(0, -hh, 0), bottomRadius, segments, up: false);
        }
        return b.Build(name);
    }

    /// <summary>A flat disc at y = 0 facing +Y.</summary>
    public static MeshData Disc(float radius, int segments = 24)
    {
        var b = new Builder();
        Fan(b, Vector3.Zero, radius, Math.Max(3, segments), up: true);
        return b.Build("disc");
    }

    /// <summary>A flat rectangle at y = 0 facing +Y, <paramref name="width"/> along X and <paramref name="depth"/> along Z.</summary>
    public static MeshData Plane(float width, float depth)
    {
        var b = new Builder();
        var (n, u, v) = Faces[2];
        var h = new Vector3(width * 0.5f, 0, depth * 0.5f);
        for (int row = 0; row <= 1; row++)
            for (int col = 0; col <= 1; col++)
                b.Add((u * (col * 2 - 1) + v * (row * 2 - 1)) * h, n, new Vector2(col, 1 - row));
        b.Grid(0, 1, 1);
        return b.Build("plane");
    }

    /// <summary>A torus around Y: <paramref name="majorRadius"/> to the tube's centre, <paramref name="minorRadius"/> the tube.</summary>
    public static MeshData Torus(float majorRadius, float minorRadius, int majorSegments = 24, int minorSegments = 10)
    {
        majorSegments = Math.Max(3, majorSegments);
        minorSegments = Math.Max(3, minorSegments);
        var b = new Builder();
        for (int i = 0; i <= minorSegments; i++)
        {
            // Walking the tube downward from the outside keeps the grid's faces pointing out.
            float psi = -MathF.Tau * i / minorSegments;
            float cp = MathF.Cos(psi), sp = MathF.Sin(psi);
            for (int j = 0; j <= majorSegments; j++)
            {
                float phi = MathF.Tau * j / majorSegments;
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                var n = new Vector3(cp * c, sp, cp * s);
                var p = new Vector3(majorRadius * c, 0, majorRadius * s) + n * minorRadius;
                b.Add(p, n, new Vector2((float)j / majorSegments, (float)i / minorSegments));
            }
        }
        b.Grid(0, minorSegments, majorSegments);
        return b.Build("torus");
    }

    /// <summary>
    /// Bakes several parts into one mesh: each part is moved by its transform (row-vector
    /// convention, as System.Numerics composes them) and its vertices are tinted by its colour
    /// (times any colours the part already has). Mirroring transforms keep faces pointing out.
    /// </summary>
    public static MeshData Combine(IReadOnlyList<(MeshData Mesh, Matrix4x4 Transform, Color Color)> parts, string? name = null, bool keepColors = true)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int vertices = 0, indices = 0;
        bool anyUv = false;
        for (int p = 0; p < parts.Count; p++)
        {
            vertices += parts[p].Mesh.VertexCount;
            indices += parts[p].Mesh.Indices.Length;
            anyUv |= parts[p].Mesh.Uvs != null;
        }

        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var col = keepColors ? new Color[vertices] : null;
        var uv = anyUv ? new Vector2[vertices] : null;
        var idx = new int[indices];
        int vo = 0, io = 0;
        for (int p = 0; p < parts.Count; p++)
        {
            var (mesh, m, tint) = parts[p];
            WriteVertices(mesh, m, tint, pos, nrm, col, uv, vo);
            WriteIndices(mesh, m.GetDeterminant() < 0f, idx, io, vo);
            vo += mesh.VertexCount;
            io += mesh.Indices.Length;
        }
        return new MeshData(pos, nrm, idx, col, uv, name ?? "combined");
    }

    /// <summary>Writes <paramref name="mesh"/>'s vertices moved by <paramref name="m"/> into the
    /// arrays from <paramref name="first"/> on (colours times <paramref name="tint"/> when there are
    /// colours, UVs when there are UVs; a mesh without UVs gets zeros).</summary>
    internal static void WriteVertices(MeshData mesh, in Matrix4x4 m, Color tint, Vector3[] pos, Vector3[] nrm, Color[]? col, Vector2[]? uv, int first)
    {
        // Normals go through the inverse transpose so that non-uniform scale keeps them perpendicular.
        var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
        var srcPos = mesh.Positions;
        var srcNrm = mesh.Normals;
        var srcCol = mesh.Colors;
        var srcUv = mesh.Uvs;
        for (int i = 0; i < srcPos.Length; i++)
        {
            pos[first + i] = Vector3.Transform(srcPos[i], m);
            nrm[first + i] = Vector3.TransformNormal(srcNrm[i], normalMatrix).Normalized();
            if (col != null) col[first + i] = srcCol != null ? srcCol[i] * tint : tint;
            if (uv != null) uv[first + i] = srcUv != null ? srcUv[i] : Vector2.Zero;
        }
    }

    /// <summary>Writes <paramref name="mesh"/>'s triangles at <paramref name="at"/>, their vertices
    /// counted from <paramref name="firstVertex"/>; a mirroring transform reverses each triangle
    /// so it still faces outward.</summary>
    internal static void WriteIndices(MeshData mesh, bool mirrored, int[] idx, int at, int firstVertex)
    {
        var src = mesh.Indices;
        for (int t = 0; t < src.Length; t += 3)
        {
            idx[at + t] = src[t] + firstVertex;
            idx[at + t + 1] = (mirrored ? src[t + 2] : src[t + 1]) + firstVertex;
            idx[at + t + 2] = (mirrored ? src[t + 1] : src[t + 2]) + firstVertex;
        }
    }

    // Each face: outward normal n and tangents (u, v) with Cross(u, v) == n, which is what the
    // grid helper needs for its triangles to face outward.
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>One latitude ring of a sphere of <paramref name="radius"/> around <paramref name="centre"/>,
    /// at polar angle <paramref name="theta"/> from +Y.</summary>
    private static void AddRing(Builder b, float theta, float radius, Vector3 centre, int segments, float v)
    {
        float st = MathF.Sin(theta), ct = MathF.Cos(theta);
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            var n = new Vector3(st * MathF.Cos(phi), ct, st * MathF.Sin(phi));
            b.Add(centre + n * radius, n, new Vector2((float)j / segments, v));
        }
    }

    private static void Fan(Builder b, Vector3 centre, float radius, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = b.Count;
        b.Add(centre, n, new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            float x = MathF.Cos(phi), z = MathF.Sin(phi);
            b.Add(centre + new Vector3(x * radius, 0, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f - z * 0.5f));
        }
        for (int j = 0; j < segments; j++)
        {
            int p0 = c + 1 + j, p1 = c + 2 + j;
            if (up) b.Triangle(c, p1, p0);
            else b.Triangle(c, p0, p1);
        }
    }

    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        public int Count => positions.Count;

        public void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
        }

        /// <summary>Triangles over a (rows+1) x (cols+1) block of vertices laid out row by row.
        /// The surface faces along Cross(d/dcol, d/drow). Zero-area triangles (poles, tips) are dropped.</summary>
        public void Grid(int start, int rows, int cols)
        {
            int stride = cols + 1;
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    int a = start + r * stride + c;
                    int bb = a + 1;
                    int d = a + stride;
                    int e = d + 1;
                    Triangle(a, bb, d);
                    Triangle(d, bb, e);
                }
        }

        public void Triangle(int a, int b, int c)
        {
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (cross.LengthSquared() < 1e-14f) return;
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public MeshData Build(string name) => new(positions.ToArray(), normals.ToArray(), indices.ToArray(), null, uvs.ToArray(), name);
    }
}
