using System.Numerics;

namespace Ringout.Engine.UI;

/// <summary>
/// A page laid out for a phone held upright, kept whole on any window. Where the parent is at
/// least as tall for its width as the design, the page simply fills it (as it always did);
/// where it is wider (a landscape or 4:3 window), the page becomes a centred column of the
/// design size, scaled down uniformly until it fits the parent's height. Nothing on the page can
/// then overlap or leave the window that did not in portrait.
/// Put it on a holder stretched over its parent; the holder's anchors, size and scale are its.
/// </summary>
public sealed class PortraitColumn : Component
{
    private RectTransform? rt;

    /// <summary>The page's design size in canvas units.</summary>
    public Vector2 DesignSize { get; set; } = Canvas.DefaultReferenceResolution;

    /// <summary>The scale the column is drawn at: 1 while it fills its parent.</summary>
    public float ColumnScale { get; private set; } = 1f;

    /// <summary>How far past the column's sides (and top and bottom), in the column's own units,
    /// the parent reaches: what a full-screen fill inside it must add to cover the window.</summary>
    public Vector2 Margin { get; private set; }

    private RectTransform Rt => rt ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void OnEnable() => Rt.column = this;

    protected override void OnDisable()
    {
        if (rt != null && rt.column == this) rt.column = null;
    }

    /// <summary>Places the column in a parent of <paramref name="parentSize"/> canvas units; the
    /// layout calls this before laying the holder out.</summary>
    public void Fit(Vector2 parentSize)
    {
        var r = Rt;
        var design = DesignSize;
        float s = 1f;
        if (design.X > 0f && design.Y > 0f && parentSize.X > 0f && parentSize.Y > 0f)
            s = MathF.Min(1f, MathF.Min(parentSize.X / design.X, parentSize.Y / design.Y));
        // Tall enough for the design (with a hair of rounding): fill the parent as designed.
        bool fill = s > 0.999f;
        ColumnScale = fill ? 1f : s;
        Margin = fill ? Vector2.Zero : (parentSize / s - design) * 0.5f;
        var anchorMin = fill ? Vector2.Zero : new Vector2(0.5f);
        var anchorMax = fill ? Vector2.One : new Vector2(0.5f);
        var size = fill ? Vector2.Zero : design;
        if (r.AnchorMin != anchorMin) r.AnchorMin = anchorMin;
        if (r.AnchorMax != anchorMax) r.AnchorMax = anchorMax;
        if (r.Pivot != new Vector2(0.5f)) r.Pivot = new Vector2(0.5f);
        if (r.SizeDelta != size) r.SizeDelta = size;
        if (r.AnchoredPosition != Vector2.Zero) r.AnchoredPosition = Vector2.Zero;
        var scale = new Vector3(ColumnScale, ColumnScale, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}

/// <summary>
/// A full-screen fill (a dimmer, a backdrop) inside a <see cref="PortraitColumn"/> that keeps
/// covering the whole window when the column narrows. Put it on a rect stretched over a parent
/// that is stretched over the column (directly or through other stretched holders).
/// </summary>
public sealed class FullBleed : Component
{
    private RectTransform? rt;
    private PortraitColumn? column;
    private bool searched;

    private RectTransform Rt => rt ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Reach past the column's sides only, keeping the top and bottom edges: a band
    /// across the window (a header's or a footer's dim) rather than a fill of all of it.</summary>
    public bool SidesOnly { get; set; }

    protected override void OnEnable()
    {
        Rt.bleed = this;
        searched = false;
    }

    protected override void OnDisable()
    {
        if (rt != null && rt.bleed == this) rt.bleed = null;
    }

    /// <summary>Stretches past the column by its margin; the layout calls this.</summary>
    public void Fit()
    {
        if (!searched)
        {
            searched = true;
            column = null;
            for (var t = Transform.Parent; t != null && column == null; t = t.Parent) column = t.GameObject.GetComponent<PortraitColumn>();
        }
        var m = column != null && column.IsActiveAndEnabled ? column.Margin : Vector2.Zero;
        if (SidesOnly) m.Y = 0f;
        var r = Rt;
        if (r.OffsetMin != -m) r.OffsetMin = -m;
        if (r.OffsetMax != m) r.OffsetMax = m;
    }
}
