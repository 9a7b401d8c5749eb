using System.Numerics;

namespace Ringout.Engine.UI;

/// <summary>
/// A camera as the UI needs it: where a world point lands on the screen. The 3D camera
/// implements this; the UI does not depend on the renderer.
/// </summary>
public interface IScreenProjector
{
    /// <summary>Screen pixels (origin bottom-left, y up) in x and y; z is the distance in front of
    /// the camera (negative behind it).</summary>
    Vector3 WorldToScreenPoint(Vector3 worldPoint);
}

/// <summary>
/// Conversions between the screen, UI rects and the 3D world. Canvases are drawn in screen space,
/// so the world space of UI objects is the screen itself and a camera is only needed to bring 3D
/// world points onto the screen. Camera arguments of the rect conversions are accepted for
/// callers that hold one and ignored: an overlay canvas needs none.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The screen point of a 3D world point as the camera sees it; without a camera the
    /// point is taken to be in screen space already (a UI object's world position).</summary>
    public static Vector2 WorldToScreenPoint(IScreenProjector? camera, Vector3 worldPoint)
    {
        if (camera == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// A screen point in the local space of <paramref name="rect"/> (its pivot at the origin).
    /// False, with (0, 0), when the rect's transform cannot be inverted (scaled to zero).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, IScreenProjector? camera, out Vector2 localPoint)
    {
        _ = camera;
        if (!Matrix4x4.Invert(rect.Transform.LocalToWorldMatrix, out var inv) || !IsFinite(inv))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var p = Vector3.Transform(new Vector3(screenPoint.X, screenPoint.Y, 0f), inv);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>
    /// A screen point as a world point on the rect's plane. For an overlay canvas this is the
    /// screen point itself at the rect's depth. False, with zero, when the rect is degenerate.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, IScreenProjector? camera, out Vector3 worldPoint)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local))
        {
            worldPoint = Vector3.Zero;
            return false;
        }
        worldPoint = rect.Transform.TransformPoint(new Vector3(local.X, local.Y, 0f));
        return true;
    }

    /// <summary>True when the screen point lies inside the rect (as laid out now).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, IScreenProjector? camera = null)
    {
        return ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);
    }

    /// <summary>A local point of <paramref name="rect"/> on the screen.</summary>
    public static Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 localPoint)
    {
        var w = rect.Transform.TransformPoint(new Vector3(localPoint.X, localPoint.Y, 0f));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>
    /// Where a 3D world point shows up in the local space of <paramref name="rect"/>: the camera's
    /// screen point, then into the rect (a name tag that follows a character).
    /// </summary>
    public static bool WorldToLocalPointInRectangle(RectTransform rect, IScreenProjector camera, Vector3 worldPoint, out Vector2 localPoint)
    {
        var s = camera.WorldToScreenPoint(worldPoint);
        return ScreenPointToLocalPointInRectangle(rect, new Vector2(s.X, s.Y), null, out localPoint);
    }

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M22) && float.IsFinite(m.M41) && float.IsFinite(m.M42);
}
