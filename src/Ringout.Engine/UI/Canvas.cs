using System.Numerics;

namespace Ringout.Engine.UI;

/// <summary>How a canvas turns its reference layout into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels, whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is fitted to the screen, blending width and height by
    /// <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,

    /// <summary>The screen's shorter side matches the reference's shorter side, whichever way
    /// either is turned: a landscape window gets a wide canvas of the same height in units as a
    /// portrait one is wide, so edge-anchored parts keep their size on every window shape.</summary>
    ShorterSide,
}

/// <summary>Where a canvas is drawn. Only the overlay is built: every screen of the game sits over
/// the arena, and conversions then need no camera.</summary>
public enum CanvasRenderMode { ScreenSpaceOverlay }

/// <summary>
/// The root of a UI tree, drawn over the 3D view in screen space. The canvas object's rect covers
/// the whole screen in canvas units; its transform maps canvas units to screen pixels, so the world
/// space of everything under it is the screen (pixels, origin bottom-left, y up).
/// Canvases draw in <see cref="SortingOrder"/> (higher on top); equal orders keep the order in
/// which they were enabled.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private RectTransform? rect;
    internal int registrationIndex;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The layout's design size in canvas units (portrait phone).</summary>
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 fits the width, 1 the height; values between blend the two logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The scale used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    public int SortingOrder { get; set; }

    public CanvasRenderMode RenderMode => CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Screen pixels per canvas unit, as computed for the current screen.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's full-screen rect.</summary>
    public RectTransform RectTransform => rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The screen size the canvas was last fitted to.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>
    /// The scale that maps the reference resolution onto a screen: with scale-with-screen-size,
    /// 2 ^ lerp(log2(screen.x / ref.x), log2(screen.y / ref.y), match), so that a wider or taller
    /// window than the design keeps proportions without distorting.
    /// </summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        match = Math.Clamp(match, 0f, 1f);
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>Pixels per unit when the screen's shorter side spans the reference's shorter side.</summary>
    public static float ComputeShorterSideScale(Vector2 screen, Vector2 reference)
    {
        float refShort = MathF.Min(reference.X, reference.Y);
        if (screen.X <= 0 || screen.Y <= 0 || refShort <= 0) return 1f;
        return MathF.Min(screen.X, screen.Y) / refShort;
    }

    /// <summary>Fits the canvas to a screen: scale, full-screen rect and the transform that maps
    /// canvas units to pixels. The UI system calls this every frame with the input's screen size.</summary>
    public void FitToScreen(Vector2 screen)
    {
        ScreenSize = screen;
        float s = ScaleMode switch
        {
            CanvasScaleMode.ScaleWithScreenSize => ComputeScaleFactor(screen, ReferenceResolution, MatchWidthOrHeight),
            CanvasScaleMode.ShorterSide => ComputeShorterSideScale(screen, ReferenceResolution),
            _ => MathF.Max(1e-4f, ConstantScaleFactor),
        };
        if (!float.IsFinite(s) || s <= 0) s = 1f;
        ScaleFactor = s;
        var rt = RectTransform;
        if (rt.ParentRect != null) return;
        var size = screen / s;
        if (rt.AnchorMin != new Vector2(0.5f) || rt.AnchorMax != new Vector2(0.5f)) { rt.AnchorMin = new Vector2(0.5f); rt.AnchorMax = new Vector2(0.5f); }
        if (rt.Pivot != new Vector2(0.5f)) rt.Pivot = new Vector2(0.5f);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        var t = Transform;
        var pos = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        if (t.LocalPosition != pos) t.LocalPosition = pos;
        var scale = new Vector3(s, s, 1f);
        if (t.LocalScale != scale) t.LocalScale = scale;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Screen pixels to canvas units (origin at the canvas centre).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen) => (screen - ScreenSize * 0.5f) / ScaleFactor;

    /// <summary>Canvas units (origin at the centre) to screen pixels.</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvas) => canvas * ScaleFactor + ScreenSize * 0.5f;

    protected override void Awake()
    {
        var rt = RectTransform;
        rt.canvas = this;
    }

    protected override void OnEnable()
    {
        RectTransform.canvas = this;
        var ui = UISystem.For(Scene);
        FitToScreen(Scene.Input.ScreenSize);
        ui.AddCanvas(this);
    }

    protected override void OnDisable() => UISystem.For(Scene).RemoveCanvas(this);

    protected override void OnDestroy()
    {
        if (rect != null && rect.canvas == this) rect.canvas = null;
    }
}
