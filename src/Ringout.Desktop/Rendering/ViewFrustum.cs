using System.Numerics;
using Ringout.Engine.Rendering;

namespace Ringout.Desktop.Rendering;

/// <summary>
/// What a camera can see, in the game's frame: the near plane and the four sides of its view
/// (the far plane is left out; fog and the sky hide what lies beyond). Boxes wholly outside it
/// are not drawn at all, which on a software rasteriser saves their vertex work and setup.
/// </summary>
public readonly struct ViewFrustum
{
    // Inward normals, not unit length: a point p is inside a plane when Dot(n, p - eye) >= d.
    private readonly Vector3 near, left, right, top, bottom;
    private readonly Vector3 eye;
    private readonly float nearDistance;

    public ViewFrustum(in CameraView cam, float aspect)
    {
        var rot = Quaternion.Normalize(cam.Rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        var u = Vector3.Transform(Vector3.UnitY, rot);
        var r = Vector3.Transform(Vector3.UnitX, rot);
        float tv = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        float th = tv * (aspect > 1e-6f ? aspect : 1f);
        eye = cam.Position;
        near = f;
        nearDistance = cam.Near;
        left = f * th + r;
        right = f * th - r;
        top = f * tv - u;
        bottom = f * tv + u;
    }

    /// <summary>False only when the box is certainly out of sight.</summary>
    public bool Intersects(in Bounds box)
    {
        var c = box.Center - eye;
        var e = box.Extents;
        return Inside(near, c, e, nearDistance) && Inside(left, c, e, 0f) && Inside(right, c, e, 0f)
            && Inside(top, c, e, 0f) && Inside(bottom, c, e, 0f);
    }

    private static bool Inside(Vector3 n, Vector3 c, Vector3 e, float d) =>
        Vector3.Dot(n, c) + MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z >= d;
}
