using System.Numerics;
using Ringout.Engine.Core;

namespace Ringout.Engine.UI;

/// <summary>What an image draws in its rect.</summary>
public enum ImageShape
{
    /// <summary>The sprite, or a plain filled rectangle when there is none.</summary>
    Sprite,

    /// <summary>A filled rectangle with rounded corners of <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>A filled ellipse touching the rect's edges (a circle in a square rect).</summary>
    Circle,
}

public enum ImageType
{
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only <see cref="Image.FillAmount"/> of the image is drawn (bars, countdown clocks).</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A pie growing around the centre from <see cref="Image.FillOrigin"/>.</summary>
    Radial360,
}

/// <summary>Where a fill starts. Horizontal fills use Left/Right, vertical Bottom/Top, radial
/// fills any of the four (the pie's first edge points that way).</summary>
public enum FillOrigin { Bottom, Right, Top, Left }

public enum GradientDirection { None, Vertical, Horizontal }

/// <summary>
/// A picture or a procedural shape: rounded panels, circles, gradients, outlines, and partial
/// fills (a radial countdown clock, a progress bar).
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Sprite;

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Corner radius in local units; clamped to half the shorter side.</summary>
    public float CornerRadius { get; set; } = 24f;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Top;

    /// <summary>Radial fills run clockwise from the origin when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Share of the image drawn when <see cref="Type"/> is Filled, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public GradientDirection Gradient { get; set; } = GradientDirection.None;

    /// <summary>The gradient's second colour: at the top (vertical) or the right (horizontal);
    /// <see cref="Graphic.Color"/> is at the bottom or the left.</summary>
    public Color GradientColor { get; set; } = Color.White;

    /// <summary>An outline drawn inside the shape's edge, in local units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Keeps the sprite's aspect ratio inside the rect.</summary>
    public bool PreserveAspect { get; set; }

    public override float PreferredWidth => Sprite?.Size.X ?? 0f;

    public override float PreferredHeight => Sprite?.Size.Y ?? 0f;

    /// <summary>Sizes the rect to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectTransform.SetSizeWithCurrentAnchors(0, Sprite.Size.X);
        RectTransform.SetSizeWithCurrentAnchors(1, Sprite.Size.Y);
    }

    /// <summary>The rect the picture actually covers (smaller than the object's rect when the
    /// aspect ratio is preserved).</summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!PreserveAspect || Sprite == null || Sprite.Size.X <= 0 || Sprite.Size.Y <= 0 || r.Width <= 0 || r.Height <= 0)
                return r;
            float aspect = Sprite.Size.X / Sprite.Size.Y;
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
            var c = r.Center;
            return new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
        }
    }
}
