using System.Numerics;

namespace Ringout.Desktop.Rendering;

/// <summary>
/// The one place where the game's left-handed frame (+Z forward) meets the graphics library's
/// right-handed one (the camera looks down -Z). The world is mirrored across the XY plane:
/// (x, y, z) becomes (x, y, -z), and a transform M becomes S·M·S with S = diag(1, 1, -1).
/// A mirror flips the winding seen on screen, so triangles are reversed when meshes are
/// uploaded: clockwise front faces in the game become counter-clockwise ones, the library's
/// default front face, and back-face culling works unchanged.
/// Raylib keeps matrices for column vectors; System.Numerics for row vectors: the matrices
/// handed to raylib are transposed here too.
/// </summary>
public static class Handedness
{
    /// <summary>A point or direction of the game's world in the library's world.</summary>
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>S·M·S for a row-vector matrix: every entry with exactly one index on the Z axis
    /// changes sign. The result is still a row-vector (System.Numerics) matrix.</summary>
    public static Matrix4x4 ToGl(Matrix4x4 m)
    {
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return m;
    }

    /// <summary>A world (model) matrix of the game, as raylib's model matrix.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 world) => Matrix4x4.Transpose(ToGl(world));

    /// <summary>Raylib's view matrix for a camera at <paramref name="position"/> looking along
    /// the game's +Z of <paramref name="rotation"/>.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var view);
        // The game's camera looks along its +Z; mirrored, that is the -Z the library looks down.
        return Matrix4x4.Transpose(ToGl(view));
    }

    /// <summary>An OpenGL perspective projection (clip depth -1..1) in raylib's layout.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        aspect = aspect > 1e-6f ? aspect : 1f;
        // Written row by row for column vectors, which is raylib's layout as Raylib-cs maps it.
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>Applies a raylib-layout (column-vector) matrix to a point, with the perspective divide.</summary>
    public static Vector3 TransformColumn(Matrix4x4 m, Vector3 p)
    {
        var r = Vector4.Transform(new Vector4(p, 1f), Matrix4x4.Transpose(m));
        return new Vector3(r.X, r.Y, r.Z) / r.W;
    }

    /// <summary>The library's vertex data for one of the game's meshes: mirrored positions and
    /// normals, and every triangle reversed (a, b, c) to (a, c, b).</summary>
    public static void ConvertMesh(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices,
        Span<Vector3> glPositions, Span<Vector3> glNormals, Span<int> glIndices)
    {
        for (int i = 0; i < positions.Length; i++)
        {
            glPositions[i] = ToGl(positions[i]);
            glNormals[i] = ToGl(normals[i]);
        }
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            glIndices[t] = indices[t];
            glIndices[t + 1] = indices[t + 2];
            glIndices[t + 2] = indices[t + 1];
        }
    }
}
