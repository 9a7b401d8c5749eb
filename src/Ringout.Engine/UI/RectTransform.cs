using System.Numerics;

namespace Ringout.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed by anchors in its parent's rectangle. It sits beside the
/// object's <see cref="Engine.Transform"/> and drives that transform's local position: the pivot of
/// the rectangle sits at the local position. Rotation and scale stay on the transform.
/// <para>
/// The anchors are fractions of the parent's rectangle (0,0 its bottom-left, 1,1 its top-right).
/// With both anchors at one point the rectangle is <see cref="SizeDelta"/> big and
/// <see cref="AnchoredPosition"/> is the pivot's offset from that point. With the anchors apart the
/// rectangle stretches with the parent; <see cref="SizeDelta"/> is then how much larger it is than
/// the space between the anchors.
/// </para>
/// <para>
/// Code that moves the object through its transform (a tween of the local position, a name tag
/// placed by local position) is respected: the next layout pass folds the change into
/// <see cref="AnchoredPosition"/>.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    // The local position this rect last wrote to its transform; a different value on the
    // transform means somebody else moved it.
    private Vector2 writtenPosition;
    private bool hasWritten;

    [NonCloned] private Transform? cachedParent;
    [NonCloned] private RectTransform? cachedParentRect;
    [NonCloned] private bool parentCached;

    // Parts of the object the layout and draw passes need every frame, registered by the
    // components themselves so the passes never search.
    [NonCloned] internal Graphic? graphic;
    [NonCloned] internal CanvasGroup? canvasGroup;
    [NonCloned] internal RectMask2D? mask;
    [NonCloned] internal LayoutGroup? layoutGroup;
    [NonCloned] internal ContentSizeFitter? sizeFitter;
    [NonCloned] internal PortraitColumn? column;
    [NonCloned] internal FullBleed? bleed;
    [NonCloned] internal Canvas? canvas;
    [NonCloned] internal Shadow? shadow;
    [NonCloned] internal InputField? caretOwner;

    /// <summary>World matrix the draw pass used last (includes <see cref="VisualScale"/>).</summary>
    internal Matrix4x4 drawMatrix = Matrix4x4.Identity;

    /// <summary>A scale multiplier for the look only (a pressed button shrinking a little): it is
    /// drawn, inherited by the children's drawing, and ignored by layout, hit tests and conversions.</summary>
    public float VisualScale { get; set; } = 1f;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { anchorMin = Sanitize(value); Sync(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { anchorMax = Sanitize(value); Sync(); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { pivot = Sanitize(value); Sync(); }
    }

    public Vector2 AnchoredPosition
    {
        get { AdoptTransformMove(); return anchoredPosition; }
        set { AdoptTransformMove(); anchoredPosition = Sanitize(value); Sync(); }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { sizeDelta = Sanitize(value); Sync(); }
    }

    /// <summary>Offset of the rectangle's bottom-left corner from the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = Sanitize(value) - OffsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
            Sync();
        }
    }

    /// <summary>Offset of the rectangle's top-right corner from the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = Sanitize(value) - OffsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
            Sync();
        }
    }

    /// <summary>The rectangle in this object's local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize(ParentSize());
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>The parent UI rectangle, or null at the root of a UI tree.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            if (!parentCached || p != cachedParent)
            {
                cachedParent = p;
                cachedParentRect = p?.GameObject.GetComponent<RectTransform>();
                parentCached = true;
            }
            return cachedParentRect;
        }
    }

    /// <summary>Stretches the rectangle over its parent's (anchors 0..1, no offsets).</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        Sync();
    }

    /// <summary>Point anchors at <paramref name="anchor"/> with this size and offset.</summary>
    public void SetPoint(Vector2 anchor, Vector2 size, Vector2 position)
    {
        anchorMin = anchorMax = Sanitize(anchor);
        sizeDelta = Sanitize(size);
        AdoptTransformMove();
        anchoredPosition = Sanitize(position);
        Sync();
    }

    /// <summary>Sets the size along one axis (0 x, 1 y) keeping the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        if (axis == 0) sizeDelta.X = size - parent.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - parent.Y * (anchorMax.Y - anchorMin.Y);
        Sync();
    }

    /// <summary>
    /// Puts the rect against one edge of its parent at <paramref name="inset"/> from it, with
    /// <paramref name="size"/> along that axis. Layout groups place their children this way.
    /// Edge: 0 left, 1 right, 2 top, 3 bottom.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(int edge, float inset, float size)
    {
        int axis = edge >= 2 ? 1 : 0;
        bool fromEnd = edge == 1 || edge == 2;
        float anchor = fromEnd ? 1f : 0f;
        AdoptTransformMove();
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = anchor;
            sizeDelta.X = size;
            anchoredPosition.X = fromEnd ? -inset - size * (1f - pivot.X) : inset + size * pivot.X;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = anchor;
            sizeDelta.Y = size;
            anchoredPosition.Y = fromEnd ? -inset - size * (1f - pivot.Y) : inset + size * pivot.Y;
        }
        Sync();
    }

    /// <summary>The four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>
    /// The four corners in world space (bottom-left, top-left, top-right, bottom-right). For an
    /// overlay canvas the world space of its UI is the screen: pixels, origin bottom-left, y up.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The corners in the root canvas's own units (origin at the canvas centre), as a
    /// layout designer measures them: screen pixels divided by the canvas scale.</summary>
    public void GetCanvasCorners(Span<Vector3> corners)
    {
        GetWorldCorners(corners);
        var root = RootCanvas;
        if (root == null) return;
        var inv = root.Transform.WorldToLocalMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], inv);
    }

    /// <summary>The screen-aligned bounds of the rect in world (screen) space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = c[0].X, y0 = c[0].Y, x1 = x0, y1 = y0;
            for (int i = 1; i < 4; i++)
            {
                x0 = MathF.Min(x0, c[i].X); y0 = MathF.Min(y0, c[i].Y);
                x1 = MathF.Max(x1, c[i].X); y1 = MathF.Max(y1, c[i].Y);
            }
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>The outermost canvas above (or on) this object.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var rt = this; rt != null; rt = rt.ParentRect)
                if (rt.canvas != null) found = rt.canvas;
            return found;
        }
    }

    // ----- layout -----

    private Vector2 ParentSize()
    {
        var p = ParentRect;
        return p == null ? Vector2.Zero : p.Rect.Size;
    }

    private Vector2 ComputeSize(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>Where the pivot goes in the parent's local space.</summary>
    private Vector2 ComputeLocalPosition(Rect parentRect)
    {
        var anchorRef = anchorMin + (anchorMax - anchorMin) * pivot;
        return parentRect.Position + parentRect.Size * anchorRef + anchoredPosition;
    }

    /// <summary>Folds a move made through the transform into the anchored position.</summary>
    private void AdoptTransformMove()
    {
        if (!hasWritten || !attached) return;
        var lp = Transform.LocalPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (now != writtenPosition)
        {
            anchoredPosition += now - writtenPosition;
            writtenPosition = now;
        }
    }

    /// <summary>Writes the local position from the current parent rectangle.</summary>
    private void Sync()
    {
        if (!attached) return;
        var p = ParentRect;
        Apply(p == null ? default : p.Rect);
    }

    /// <summary>The layout pass: places this rect in <paramref name="parentRect"/> (the parent's
    /// local rect) and returns its own local rect. Writes the transform only on change; the root
    /// of a canvas is placed by its canvas instead.</summary>
    internal Rect Apply(Rect parentRect)
    {
        AdoptTransformMove();
        var size = ComputeSize(parentRect.Size);
        if (canvas == null || ParentRect != null)
        {
            var target = ComputeLocalPosition(parentRect);
            var lp = Transform.LocalPosition;
            if (lp.X != target.X || lp.Y != target.Y) Transform.LocalPosition = new Vector3(target.X, target.Y, lp.Z);
            writtenPosition = target;
            hasWritten = true;
        }
        return new Rect(-pivot * size, size);
    }

    protected internal override void OnCloned(Component original)
    {
        // The copy's transform carries the same local pose, so what the original wrote holds.
        var o = (RectTransform)original;
        writtenPosition = o.writtenPosition;
        hasWritten = o.hasWritten;
    }

    private static Vector2 Sanitize(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
}
