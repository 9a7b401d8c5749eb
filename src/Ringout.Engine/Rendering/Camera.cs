using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;

namespace Ringout.Engine.Rendering;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.Normalized();
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective eye at its object's transform, looking along the object's forward (+Z).
/// Conversions between world, viewport and screen points follow the game's screen convention:
/// the origin is bottom-left and y grows upward; viewport coordinates run 0..1 across the view;
/// the z of a viewport or screen point is the distance in world units along the camera's forward.
/// The host tells the camera the size of the screen with <see cref="SetScreenSize"/>.
/// </summary>
public sealed class Camera : Component, Ringout.Engine.UI.IScreenProjector
{
    public const string MainCameraTag = "MainCamera";

    [NonCloned] private RenderWorld? world;
    private float fieldOfView = 60f;

    /// <summary>Width and height of the screen in pixels, as the host last reported them.</summary>
    public static int ScreenWidth { get; private set; } = 540;
    public static int ScreenHeight { get; private set; } = 960;

    /// <summary>The host reports the drawing surface's size here (each frame or on resize).</summary>
    public static void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>The main camera of the active scene (tagged "MainCamera", else the first enabled one).</summary>
    public static Camera? Main => Scene.Active is { } s ? MainOf(s) : null;

    /// <summary>The main camera of <paramref name="scene"/>, for code that knows its scene.</summary>
    public static Camera? MainOf(Scene scene) => RenderWorld.Of(scene).MainCamera;

    /// <summary>Vertical field of view in degrees, kept within 1..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Cleared to before drawing when the sky is not drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.74f, 0.88f, 1f);

    public int PixelWidth => ScreenWidth;
    public int PixelHeight => ScreenHeight;
    public float Aspect => (float)ScreenWidth / ScreenHeight;

    /// <summary>World to the camera's own frame (x right, y up, z forward), row-vector convention.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    private float TanHalfFov => MathF.Tan(fieldOfView * VMath.Deg2Rad * 0.5f);

    /// <summary>Viewport point (0..1 from bottom-left) of a world point; z is its depth along
    /// forward. A point behind the camera gets a negative z (and mirrored x, y).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        float t = TanHalfFov;
        float z = MathF.Abs(c.Z) < 1e-6f ? (c.Z < 0 ? -1e-6f : 1e-6f) : c.Z;
        float nx = c.X / (z * t * Aspect);
        float ny = c.Y / (z * t);
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, c.Z);
    }

    /// <summary>The world point at depth <c>z</c> along forward under a viewport point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = TanHalfFov;
        float nx = viewport.X * 2f - 1f;
        float ny = viewport.Y * 2f - 1f;
        var c = new Vector3(nx * t * Aspect * viewport.Z, ny * t * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * ScreenWidth, v.Y * ScreenHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / ScreenWidth, screen.Y / ScreenHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / ScreenWidth, screen.Y / ScreenHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * ScreenWidth, viewport.Y * ScreenHeight, viewport.Z);

    /// <summary>The ray from the camera through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 1f));
        var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        return new Ray(origin, far - Transform.Position);
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    protected override void OnEnable()
    {
        world = RenderWorld.Of(Scene);
        world.Add(this);
    }

    protected override void OnDisable() => world?.Remove(this);

    protected override void OnDestroy() => world?.Remove(this);
}

/// <summary>Kinds of light the renderer knows.</summary>
public enum LightType { Directional }

/// <summary>A sun: light of one colour travelling along the object's forward.</summary>
public sealed class Light : Component
{
    [NonCloned] private RenderWorld? world;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 0.75f;

    /// <summary>The way the light travels (the object's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable()
    {
        world = RenderWorld.Of(Scene);
        world.Add(this);
    }

    protected override void OnDisable() => world?.Remove(this);

    protected override void OnDestroy() => world?.Remove(this);
}
