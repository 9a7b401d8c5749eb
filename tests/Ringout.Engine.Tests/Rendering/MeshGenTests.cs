/*
 * Checks the mesh generators and the combine step by measuring the geometry they return instead of
 * comparing it with stored meshes. A table of shape names and analytic volumes drives two
 * theories, and a name-to-mesh switch builds the shape for each row, so the two must agree on
 * dimensions. The measuring is done by helpers: one sums a signed volume to show which way faces
 * point, another matches directed edges to prove a surface closed. The remaining tests cover
 * bounds, merged vertices, indices and colours, index validation and the choice of 16 or 32 bit
 * indices.
 */
using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Rendering;

namespace Ringout.Engine.Tests.Rendering;

public class MeshGenTests
{
    /// <summary>
    /// The volumes are worked from the dimensions that Make uses, so a size changed there must
    /// change here too. The capsule is 2 high in total with radius 0.5: its caps take 0.5 each,
    /// leaving a cylinder of length 1 plus one whole sphere with radius cubed 0.125.
    /// </summary>
    public static TheoryData<string, bool, float> Shapes() => new()
    {
        // name, closed, expected volume (NaN when the shape is open)
        { "box", true, 2f * 3f * 4f },
        { "roundedBox", true, RoundedBoxVolume(new Vector3(2, 3, 4), 0.4f) },
        { "sphere", true, 4f / 3f * MathF.PI * 1.5f * 1.5f * 1.5f },
        { "capsule", true, MathF.PI * 0.5f * 0.5f * 1f + 4f / 3f * MathF.PI * 0.125f },
        { "cylinder", true, MathF.PI * 0.75f * 0.75f * 2f },
        { "cone", true, MathF.PI * 1f * 1f * 2f / 3f },
        { "torus", true, 2f * MathF.PI * MathF.PI * 2f * 0.5f * 0.5f },
        { "disc", false, float.NaN },
        { "plane", false, float.NaN },
    };

    /// <summary>
    /// Segment counts decide how much volume the flat facets lose, and the volume theory allows 2
    /// percent. A 64-sided prism inscribed in a circle keeps about 99.8 percent of its area, but a
    /// much coarser count would fail. An unknown name throws, so a mistyped row cannot pass.
    /// </summary>
    private static MeshData Make(string name) => name switch
    {
        "box" => MeshGen.Box(new Vector3(2, 3, 4)),
        "roundedBox" => MeshGen.RoundedBox(new Vector3(2, 3, 4), 0.4f, 6),
        "sphere" => MeshGen.Sphere(1.5f, 48, 32),
        "capsule" => MeshGen.Capsule(2f, 0.5f, 48, 16),
        "cylinder" => MeshGen.Cylinder(0.75f, 2f, 64),
        "cone" => MeshGen.Cone(1f, 2f, 64),
        "torus" => MeshGen.Torus(2f, 0.5f, 64, 32),
        "disc" => MeshGen.Disc(1f),
        "plane" => MeshGen.Plane(2f, 3f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void GeneratedShape_HasUnitNormalsThatAgreeWithItsOutwardFaces(string name, bool closed, float volume)
    {
        var m = Make(name);
        Assert.True(m.TriangleCount > 0);
        foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            // The cross product takes its direction from the winding: corners at the origin, +X
            // and +Y give +Z. Its length is twice the triangle's area, so a zero length exposes a
            // collapsed triangle before the normalisation below divides by it.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 0, $"{name}: zero-area triangle {t / 3}");
            // The sum needs no division by three because only its direction is used. Smooth
            // normals lean away from the flat face, so a dot product above 0.2, an angle under
            // about 78 degrees, is enough to show they share a side.
            var avg = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(avg)) > 0.2f, $"{name}: triangle {t / 3} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShape_IsWatertightAndEnclosesItsExpectedVolume(string name, bool closed, float volume)
    {
        var m = Make(name);
        // Open shapes have NaN as their volume and no inside to measure, so for them this case
        // only shows that they can be built.
        if (!closed) return;
        AssertWatertight(m);
        float v = SignedVolume(m);
        Assert.True(v > 0, $"{name}: negative volume means the faces point in");
        // Flat facets spanning a curved surface enclose a little less than the true solid, which
        // is why the lower margin is wider than the upper.
        Assert.InRange(v, volume * 0.98f, volume * 1.01f);
    }

    /// <summary>
    /// Sizes are full extents, not radii. The torus reaches 2 + 0.5 from its axis, giving 5 across
    /// and 1 high, and the capsule's height of 2 already includes its caps.
    /// </summary>
    [Theory]
    [InlineData("box", 2f, 3f, 4f)]
    [InlineData("roundedBox", 2f, 3f, 4f)]
    [InlineData("sphere", 3f, 3f, 3f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("cylinder", 1.5f, 2f, 1.5f)]
    [InlineData("cone", 2f, 2f, 2f)]
    [InlineData("torus", 5f, 1f, 5f)]
    [InlineData("plane", 2f, 0f, 3f)]
    public void GeneratedShape_IsCentredWithTheRequestedSize(string name, float x, float y, float z)
    {
        var m = Make(name);
        AssertClose(Vector3.Zero, m.Bounds.Center, 1e-3f);
        AssertClose(new Vector3(x, y, z), m.Bounds.Size, 1e-3f);
        foreach (var p in m.Positions) Assert.True(m.Bounds.Contains(p, 1e-5f));
    }

    [Fact]
    public void RoundedBox_KeepsItsFacesFlatBetweenTheBevels()
    {
        var m = MeshGen.RoundedBox(new Vector3(2, 1, 2), 0.2f, 3);
        // Every vertex on the top plane must carry the straight-up normal: no bulge on the tile top.
        int onTop = 0;
        for (int i = 0; i < m.VertexCount; i++)
        {
            // The box is 1 high and centred, so its top plane lies at 0.5; bevel vertices below
            // that are skipped. On the plane, X may reach only 1 - 0.2 = 0.8, where the bevel
            // begins.
            if (MathF.Abs(m.Positions[i].Y - 0.5f) > 1e-5f) continue;
            onTop++;
            AssertClose(Vector3.UnitY, m.Normals[i], 1e-4f);
            Assert.InRange(MathF.Abs(m.Positions[i].X), 0f, 0.8f + 1e-4f);
        }
        // Without this count the loop would pass even if no vertex lay on the top plane. A flat
        // rectangle needs at least its four corners.
        Assert.True(onTop >= 4);
    }

    [Fact]
    public void Capsule_ShorterThanTwoRadii_BecomesASphere()
    {
        // A height of 0.5 cannot hold two caps of radius 1, so the radius wins and the result
        // measures 2 on each axis.
        var m = MeshGen.Capsule(0.5f, 1f, 16, 6);
        AssertClose(new Vector3(2, 2, 2), m.Bounds.Size, 1e-3f);
        AssertWatertight(m);
    }

    [Fact]
    public void Combine_OffsetsIndicesMovesPartsAndBakesTheirColours()
    {
        var cube = MeshGen.Box(Vector3.One);
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1, 0.5f);
        // Matrices apply left to right to a point, so the blue cube is scaled about its own centre
        // and then moved. With the order reversed its offset would double to 10.
        var m = MeshGen.Combine(
        [
            (cube, Matrix4x4.CreateTranslation(-5, 0, 0), red),
            (cube, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(5, 0, 0), blue),
        ]);

        Assert.Equal(cube.VertexCount * 2, m.VertexCount);
        Assert.Equal(cube.Indices.Length * 2, m.Indices.Length);
        for (int i = 0; i < cube.Indices.Length; i++)
        {
            Assert.Equal(cube.Indices[i], m.Indices[i]);
            // The second part's indices must be shifted by the vertices that precede them, or they
            // would draw the first cube again.
            Assert.Equal(cube.Indices[i] + cube.VertexCount, m.Indices[cube.Indices.Length + i]);
        }
        Assert.NotNull(m.Colors);
        for (int i = 0; i < cube.VertexCount; i++)
        {
            Assert.Equal(red, m.Colors![i]);
            Assert.Equal(blue, m.Colors[cube.VertexCount + i]);
            AssertClose(cube.Positions[i] + new Vector3(-5, 0, 0), m.Positions[i], 1e-5f);
            AssertClose(cube.Positions[i] * 2f + new Vector3(5, 0, 0), m.Positions[cube.VertexCount + i], 1e-5f);
        }
        // The red cube spans -5.5 to -4.5 on X and the blue one 4 to 6. Together they run from
        // -5.5 to 6, which gives a centre of 0.25 and a size of 11.5.
        AssertClose(new Vector3(0.25f, 0, 0), m.Bounds.Center, 1e-5f);
        AssertClose(new Vector3(11.5f, 2f, 2f), m.Bounds.Size, 1e-5f);
    }

    [Fact]
    public void Combine_MultipliesExistingVertexColoursByThePartColour()
    {
        var tinted = MeshGen.Sphere(1f, 8, 4).Tinted(new Color(0.5f, 1f, 1f));
        var m = MeshGen.Combine([(tinted, Matrix4x4.Identity, new Color(1f, 0.5f, 1f))]);
        Assert.All(m.Colors!, c => Assert.Equal(new Color(0.5f, 0.5f, 1f), c));
    }

    [Fact]
    public void Combine_UnderNonUniformScaleAndMirror_KeepsNormalsPerpendicularAndFacesOutward()
    {
        var sphere = MeshGen.Sphere(1f, 32, 16);
        // The negative Z scale mirrors the sphere, which turns its triangles inside out unless the
        // merge reverses their winding. The uneven scale also tilts normals off the surface if
        // they are transformed like positions, and the loop below would catch that.
        var squash = Matrix4x4.CreateScale(3f, 0.5f, -1f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);
        var m = MeshGen.Combine([(sphere, squash, Color.White)]);

        Assert.True(SignedVolume(m) > 0);
        AssertWatertight(m);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var face = Vector3.Normalize(Vector3.Cross(m.Positions[m.Indices[t + 1]] - a, m.Positions[m.Indices[t + 2]] - a));
            var n = m.Normals[m.Indices[t]];
            Assert.InRange(n.Length(), 0.999f, 1.001f);
            Assert.True(Vector3.Dot(face, n) > 0.3f);
        }
    }

    [Fact]
    public void Combine_OfNothing_IsAnEmptyMesh()
    {
        var m = MeshGen.Combine(Array.Empty<(MeshData, Matrix4x4, Color)>());
        Assert.Equal(0, m.VertexCount);
        Assert.Equal(0, m.TriangleCount);
    }

    [Fact]
    public void MeshData_RejectsIndicesOutsideItsVertices()
    {
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var n = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        // Three vertices allow indices 0 to 2, so 3 is the first one past the end. The other two
        // cases are a negative index and a count that does not make whole triangles.
        Assert.Throws<ArgumentException>(() => new MeshData(p, n, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new MeshData(p, n, [0, 1, -1]));
        Assert.Throws<ArgumentException>(() => new MeshData(p, n, [0, 1]));
    }

    [Fact]
    public void IndexFormat_SwitchesTo32BitBeyond65536Vertices()
    {
        var tile = MeshGen.RoundedBox(Vector3.One, 0.1f, 3);
        var parts = new List<(MeshData, Matrix4x4, Color)>();
        // The condition tests the total before each part is added, so the loop stops with the
        // first total above 65536, whatever the tile's vertex count is.
        for (int i = 0; i * tile.VertexCount <= 65536; i++) parts.Add((tile, Matrix4x4.CreateTranslation(i, 0, 0), Color.White));
        var big = MeshGen.Combine(parts);
        Assert.Equal(IndexFormat.UInt32, big.IndexFormat);
        Assert.Throws<InvalidOperationException>(() => big.GetIndicesUInt16());
        Assert.Equal(IndexFormat.UInt16, tile.IndexFormat);
        Assert.Equal(tile.Indices.Select(i => (ushort)i), tile.GetIndicesUInt16());
    }

    [Fact]
    public void TransformedBounds_HoldTheRotatedBox()
    {
        var b = new Bounds(new Vector3(1, 0, 0), new Vector3(2, 2, 2));
        var r = b.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 1, 0));
        // Turning a 2 by 2 footprint by 45 degrees makes its diagonal the new width, 2√2 or about
        // 2.83, while the height stays 2.
        AssertClose(new Vector3(2 * MathF.Sqrt(2), 2, 2 * MathF.Sqrt(2)), r.Size, 1e-4f);
        AssertClose(Vector3.Transform(new Vector3(1, 0, 0), Matrix4x4.CreateRotationY(MathF.PI / 4)) + Vector3.UnitY, r.Center, 1e-4f);
    }

    /// <summary>
    /// Splits the solid into a core box shrunk by r on each side, six slabs, twelve quarter
    /// cylinders that make one full cylinder per axis, and eight corners that make one sphere. For
    /// 2 x 3 x 4 with r = 0.4 that is 8.448 + 10.816 + 3.318 + 0.268, about 22.85. It holds only
    /// while 2r fits within the shortest side.
    /// </summary>
    private static float RoundedBoxVolume(Vector3 s, float r)
    {
        var i = s - new Vector3(2 * r);
        return i.X * i.Y * i.Z
            + 2 * r * (i.X * i.Y + i.Y * i.Z + i.X * i.Z)
            + MathF.PI * r * r * (i.X + i.Y + i.Z)
            + 4f / 3f * MathF.PI * r * r * r;
    }

    /// <summary>
    /// Adds the signed tetrahedron between the origin and each triangle, where the triple product
    /// is six times the volume. Parts outside the solid cancel only when the surface is closed, so
    /// the caller checks for watertightness as well. Outward faces give a positive total.
    /// </summary>
    internal static float SignedVolume(MeshData m)
    {
        double v = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c));
        }
        return (float)(v / 6.0);
    }

    /// <summary>Every directed edge (by welded position) is matched by exactly one opposite edge.</summary>
    internal static void AssertWatertight(MeshData m)
    {
        // Vertices at one place may be stored several times, with different normals for instance,
        // so edges are compared by position and not by index. Coordinates are rounded to a grid of
        // 0.0001: 0.75 becomes 7500.
        var key = new (long, long, long)[m.VertexCount];
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i] * 1e4f;
            key[i] = ((long)MathF.Round(p.X), (long)MathF.Round(p.Y), (long)MathF.Round(p.Z));
        }
        var edges = new Dictionary<((long, long, long), (long, long, long)), int>();
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                var a = key[m.Indices[t + e]];
                var b = key[m.Indices[t + (e + 1) % 3]];
                // Both ends have welded to one point, as can happen at a pole, so there is no edge
                // to match.
                if (a == b) continue;
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }
        foreach (var ((a, b), count) in edges)
        {
            // Two neighbours with consistent winding cross their shared edge in opposite
            // directions. A count of 2 here means a flipped or duplicated triangle, and a missing
            // opposite below means a hole.
            Assert.True(count == 1, $"edge {a}->{b} used {count} times in one direction");
            Assert.True(edges.GetValueOrDefault((b, a)) == 1, $"edge {a}->{b} has no opposite: the surface is open");
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tol)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }
}
