using System.Numerics;
using Ringout.Engine.Rendering;

namespace Ringout.Engine.UI;

/// <summary>
/// Points between the 3D view and an overlay canvas: where a world point shows on a rect, where a
/// screen point lands in one, where an effect is drawn so that it sits in front of what it belongs
/// to. Each gives zero (or the point itself) when there is no camera or the rect is degenerate,
/// so a screen asking before the camera exists gets a harmless answer.
/// </summary>
public static class CanvasPoints
{
    /// <summary>A viewport point (0..1 on each axis) on the camera's near plane.</summary>
    public static Vector3 ViewportToWorldPoint(Camera? cam, Vector2 viewport) =>
        cam == null ? Vector3.Zero : cam.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, cam.NearClipPlane));

    /// <summary>Where a 3D world point shows up on <paramref name="target"/>'s plane, in the canvas's world space.</summary>
    public static Vector3 WorldPointInRectangle(Camera? cam, RectTransform target, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (cam == null) return Vector3.Zero;
        var s = cam.WorldToScreenPoint(world);
        return RectTransformUtility.ScreenPointToWorldPointInRectangle(target, new Vector2(s.X, s.Y), null, out var w) ? w : Vector3.Zero;
    }

    /// <summary>A screen point on <paramref name="target"/>'s plane; without a rect, the screen itself is the plane.</summary>
    public static Vector3 ScreenPointToWorldPointInRectangle(RectTransform? target, Vector2 screenPoint)
    {
        if (target == null) return new Vector3(screenPoint.X, screenPoint.Y, 0f);
        return RectTransformUtility.ScreenPointToWorldPointInRectangle(target, screenPoint, null, out var w) ? w : Vector3.Zero;
    }

    /// <summary>A screen point in <paramref name="target"/>'s local space.</summary>
    public static Vector2 ScreenPointToLocalPointInRectangle(RectTransform target, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(target);
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(target, screenPoint, null, out var local) ? local : Vector2.Zero;
    }

    /// <summary>A world point on the z = 0 plane, as the camera sees it, in <paramref name="target"/>'s local space.</summary>
    public static Vector2 WorldPointInRectangleLocalPoint(Camera? cam, RectTransform? target, Vector2 world)
    {
        if (cam == null || target == null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(new Vector3(world.X, world.Y, 0f));
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(target, new Vector2(s.X, s.Y), null, out var local) ? local : Vector2.Zero;
    }

    /// <summary><paramref name="distance"/> units from <paramref name="from"/> towards the camera, so an
    /// effect is drawn in front of what it belongs to.</summary>
    public static Vector3 TowardsCamera(Camera? cam, Vector3 from, float distance = 2f)
    {
        if (cam == null) return from;
        var d = cam.Transform.Position - from;
        float len = d.Length();
        return len > 1e-6f ? from + d / len * distance : from;
    }
}
