/*
 * Checks that the conversion between the game's left-handed frame and the drawing library's
 * right-handed one keeps points, matrices, cameras and triangles in agreement. Each test works out
 * the answer on the game's side, sends the same input through Handedness, and compares the two
 * after mirroring Z. Matrices are also held against the library's own builders, so a mistake
 * shared by both sides of a round trip would still show. It is all arithmetic on the processor,
 * and no window is opened.
 */
using System.Numerics;
using Raylib_cs;
using Ringout.Desktop.Rendering;
using Ringout.Engine;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;

namespace Ringout.Desktop.Tests.Rendering;

public class HandednessTests
{
    /// <summary>
    /// Mirrors Z and is its own inverse, so S * m * S reads as: go to the game's frame, apply m,
    /// come back. It negates the entries with exactly one index on Z: a translation of (1, 2, 3)
    /// becomes (1, 2, -3), while the Z scale is negated twice and stays as it was.
    /// </summary>
    private static readonly Matrix4x4 S = Matrix4x4.CreateScale(1, 1, -1);

    public static TheoryData<string> Transforms() => new() { "identity", "translate", "yaw", "tilt", "scaled", "everything" };

    private static Matrix4x4 Make(string name) => name switch
    {
        "identity" => Matrix4x4.Identity,
        "translate" => Matrix4x4.CreateTranslation(1, 2, 3),
        "yaw" => Matrix4x4.CreateFromQuaternion(VMath.Yaw(30f)),
        "tilt" => Matrix4x4.CreateFromQuaternion(VMath.Euler(35f, -20f, 10f)),
        "scaled" => Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateTranslation(-4, 0, 7),
        _ => Matrix4x4.CreateScale(1.5f, 0.8f, 1.2f) * Matrix4x4.CreateFromQuaternion(VMath.Euler(10f, 200f, -30f)) * Matrix4x4.CreateTranslation(5, -1, -9),
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void MirroredMatrix_IsSMS_AndMovesMirroredPointsWhereTheGameMovesThem(string name)
    {
        var m = Make(name);
        var gl = Handedness.ToGl(m);
        var expected = S * m * S;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], gl[r, c], 5);

        var rl = Handedness.ToRaylib(m);
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, 2, 3), new Vector3(-0.5f, 4, -2) })
        {
            var game = Vector3.Transform(p, m);
            // Takes one point by two routes: transformed in the game and then mirrored, or
            // mirrored first and then transformed by the library matrix. Under "translate", (1, 2,
            // 3) goes to (2, 4, 6) in the game, so the library has to give (2, 4, -6).
            var lib = Handedness.TransformColumn(rl, Handedness.ToGl(p));
            Assert.True(Vector3.Distance(Handedness.ToGl(game), lib) < 1e-4f, $"{name}: {p} went to {lib}, expected {Handedness.ToGl(game)}");
        }
    }

    [Fact]
    public void RaylibMatrices_AgreeWithTheConversion()
    {
        // The library's own builders use its layout and its right-handed rotations: a yaw that
        // turns the game's +Z toward +X is a negative turn about Y once mirrored.
        AssertMatrix(Raymath.MatrixTranslate(1, 2, -3), Handedness.ToRaylib(Matrix4x4.CreateTranslation(1, 2, 3)));
        AssertMatrix(Raymath.MatrixRotateY(-30f * VMath.Deg2Rad), Handedness.ToRaylib(Matrix4x4.CreateFromQuaternion(VMath.Yaw(30f))));
        // The library's builder takes the angle in radians and Perspective takes degrees, so only
        // one side is converted.
        AssertMatrix(Raymath.MatrixPerspective(50f * VMath.Deg2Rad, 0.5625f, 0.3f, 200f), Handedness.Perspective(50f, 0.5625f, 0.3f, 200f));
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(4f, 0f, 6f)]
    [InlineData(-7f, 1.5f, -3f)]
    [InlineData(10f, 3f, 14f)]
    public void ViewAndProjection_PutAWorldPointWhereTheSceneCameraSaysItIs(float x, float y, float z)
    {
        var scene = new Scene();
        var go = new GameObject(scene, "cam");
        go.Transform.Position = new Vector3(2f, 25f, -24f);
        go.Transform.LookAt(new Vector3(0, 0, 1));
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 48f;
        // Set through the type and not through this camera, and done before the viewport point and
        // the aspect are read below.
        Camera.SetScreenSize(540, 960);

        var p = new Vector3(x, y, z);
        var expected = cam.WorldToViewportPoint(p);
        var view = Handedness.ViewMatrix(go.Transform.Position, go.Transform.Rotation);
        var proj = Handedness.Perspective(cam.FieldOfView, cam.Aspect, cam.NearClipPlane, cam.FarClipPlane);
        var eye = Handedness.TransformColumn(view, Handedness.ToGl(p));
        Assert.Equal(-expected.Z, eye.Z, 3); // in front of the eye is -Z in the library
        var ndc = Handedness.TransformColumn(proj, eye);
        // Clip coordinates run from -1 to 1 and the viewport from 0 to 1, so the centre, 0, maps
        // to 0.5.
        Assert.Equal(expected.X, ndc.X * 0.5f + 0.5f, 4);
        Assert.Equal(expected.Y, ndc.Y * 0.5f + 0.5f, 4);
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void ConvertedMesh_WindsCounterClockwiseOutwardInTheLibrarysFrame()
    {
        var mesh = MeshGen.Combine(
        [
            (MeshGen.Sphere(1f, 12, 8), Matrix4x4.Identity, Engine.Core.Color.White),
            (MeshGen.RoundedBox(Vector3.One, 0.2f, 2), Matrix4x4.CreateTranslation(3, 0, 1), Engine.Core.Color.White),
        ]);
        var pos = new Vector3[mesh.VertexCount];
        var nrm = new Vector3[mesh.VertexCount];
        var idx = new int[mesh.Indices.Length];
        Handedness.ConvertMesh(mesh.Positions, mesh.Normals, mesh.Indices, pos, nrm, idx);

        double volume = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = pos[idx[t]];
            var b = pos[idx[t + 1]];
            var c = pos[idx[t + 2]];
            // Counter-clockwise seen from outside: the right-handed cross product points out.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), nrm[idx[t]]) > 0, $"triangle {t / 3} is wound inward");
            // The first corner must keep its place, so a change of winding has to swap the other
            // two.
            Assert.Equal(mesh.Positions[mesh.Indices[t]].Z, -a.Z);
            // Each term is six times the signed volume of the tetrahedron from the origin to the
            // triangle. Over closed surfaces wound outward the sum is positive wherever the bodies
            // stand.
            volume += Vector3.Dot(a, Vector3.Cross(b, c));
        }
        Assert.True(volume > 0);
    }

    private static void AssertMatrix(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] expected {expected[r, c]}, got {actual[r, c]}\n{expected}\n{actual}");
    }
}
