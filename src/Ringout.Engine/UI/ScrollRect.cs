using System.Numerics;
using Ringout.Engine.Mathx;

namespace Ringout.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content can be dragged anywhere.</summary>
    Unrestricted,

    /// <summary>Dragging past the ends stretches like rubber and springs back.</summary>
    Elastic,

    /// <summary>The content never leaves its bounds.</summary>
    Clamped,
}

/// <summary>
/// A scroll area: dragging moves <see cref="Content"/> inside <see cref="Viewport"/>; on release
/// it coasts with <see cref="Velocity"/>, slowing by <see cref="DecelerationRate"/> per second, and
/// an elastic list springs back inside its bounds. Runs on unscaled time.
/// Put a <see cref="RectMask2D"/> on the viewport to clip the rows.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Vector2 prevPosition;
    private Rect prevViewBounds, prevContentBounds;
    private bool hasPrev;
    private bool scrolling;

    [NonCloned] private UIEvent<Vector2>? onValueChanged;
    [NonCloned] private UIEvent? onBeginDrag, onDrag, onEndDrag;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; this object's own rect when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Smoothing time (seconds) of the spring back into bounds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>Normalised position, each axis 0..1 (0 is left / bottom).</summary>
    public UIEvent<Vector2> OnValueChanged => onValueChanged ??= new UIEvent<Vector2>();

    public UIEvent OnDragBegan => onBeginDrag ??= new UIEvent();
    public UIEvent OnDragged => onDrag ??= new UIEvent();
    public UIEvent OnDragEnded => onEndDrag ??= new UIEvent();

    private RectTransform ViewRect => Viewport ?? (GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>());

    /// <summary>Both axes of <see cref="HorizontalNormalizedPosition"/> and <see cref="VerticalNormalizedPosition"/>.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>0 shows the content's left edge, 1 its right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 shows the content's bottom, 1 its top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null) return;
        // From where the finger went down, so the content stays under it past the drag threshold.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, null, out pointerStartLocal)) return;
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
        OnDragBegan.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, null, out var local)) return;
        // The pointer moves in the viewport's units; the content's anchored position is in its
        // parent's units. They agree for the usual set-up (content directly under the viewport).
        var delta = local - pointerStartLocal;
        var position = contentStartPosition + delta;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var view = ViewBounds();
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
        OnDragged.Invoke();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        dragging = false;
        OnDragEnded.Invoke();
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null) return;
        var delta = Vertical ? new Vector2(0, -eventData.ScrollDelta) : new Vector2(eventData.ScrollDelta, 0);
        delta *= ScrollSensitivity;
        var position = Content.AnchoredPosition + delta;
        if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        scrolling = true;
        SetContentPosition(position);
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate() => Step(Time.UnscaledDeltaTime);

    /// <summary>One frame of coasting and springing back.</summary>
    internal void Step(float dt)
    {
        if (Content == null) return;
        if (dt <= 0f)
        {
            UpdatePrevData();
            return;
        }
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    float smooth = scrolling ? Elasticity * 3f : Elasticity;
                    p = VMath.SmoothDamp(p, p + off, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0) { velocity.X = v; position.X = p; }
                else { velocity.Y = v; position.Y = p; }
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                var o = CalculateOffset(position - Content.AnchoredPosition);
                position += o;
                if (o.X != 0) velocity.X = 0;
                if (o.Y != 0) velocity.Y = 0;
            }
            SetContentPosition(position);
        }

        if (dragging && Inertia)
        {
            var newVelocity = (Content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }

        var vb = ViewBounds();
        var cb = ContentBounds();
        if (!hasPrev || vb != prevViewBounds || cb != prevContentBounds || Content.AnchoredPosition != prevPosition)
        {
            if (hasPrev) OnValueChanged.Invoke(NormalizedPosition);
            UpdatePrevData();
        }
        scrolling = false;
    }

    private void UpdatePrevData()
    {
        if (Content == null) return;
        prevPosition = Content.AnchoredPosition;
        prevViewBounds = ViewBounds();
        prevContentBounds = ContentBounds();
        hasPrev = true;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) position.X = cur.X;
        if (!Vertical) position.Y = cur.Y;
        if (position != cur) Content.AnchoredPosition = position;
    }

    /// <summary>How stretching past an end slows the drag: the further out, the less it gives.</summary>
    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0f;
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    private Rect ViewBounds() => ViewRect.Rect;

    /// <summary>The content's rect in the viewport's local space, widened to the view where it is
    /// smaller (a short list keeps to the side its pivot names).</summary>
    private Rect ContentBounds()
    {
        if (Content == null) return default;
        var view = ViewRect;
        Span<Vector3> c = stackalloc Vector3[4];
        Content.GetWorldCorners(c);
        if (!Matrix4x4.Invert(view.Transform.LocalToWorldMatrix, out var inv)) return default;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(c[i], inv);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var viewRect = view.Rect;
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var pivot = Content.Pivot;
        float excessX = viewRect.Width - size.X;
        if (excessX > 0)
        {
            centre.X -= excessX * (pivot.X - 0.5f);
            size.X = viewRect.Width;
        }
        float excessY = viewRect.Height - size.Y;
        if (excessY > 0)
        {
            centre.Y -= excessY * (pivot.Y - 0.5f);
            size.Y = viewRect.Height;
        }
        return new Rect(centre - size * 0.5f, size);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to be in bounds.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted || Content == null) return offset;
        var view = ViewBounds();
        var content = ContentBounds();
        if (Horizontal)
        {
            float min = content.XMin + delta.X, max = content.XMax + delta.X;
            if (min > view.XMin + 1e-3f) offset.X = view.XMin - min;
            else if (max < view.XMax - 1e-3f) offset.X = view.XMax - max;
        }
        if (Vertical)
        {
            float min = content.YMin + delta.Y, max = content.YMax + delta.Y;
            if (max < view.YMax - 1e-3f) offset.Y = view.YMax - max;
            else if (min > view.YMin + 1e-3f) offset.Y = view.YMin - min;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        var view = ViewBounds();
        var content = ContentBounds();
        float cSize = axis == 0 ? content.Width : content.Height;
        float vSize = axis == 0 ? view.Width : view.Height;
        float cMin = axis == 0 ? content.XMin : content.YMin;
        float vMin = axis == 0 ? view.XMin : view.YMin;
        if (cSize <= vSize + 1e-3f) return vMin > cMin ? 1f : 0f;
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null || !float.IsFinite(value)) return;
        var view = ViewBounds();
        var content = ContentBounds();
        float cSize = axis == 0 ? content.Width : content.Height;
        float vSize = axis == 0 ? view.Width : view.Height;
        float cMin = axis == 0 ? content.XMin : content.YMin;
        float vMin = axis == 0 ? view.XMin : view.YMin;
        float hidden = cSize - vSize;
        float newMin = vMin - value * hidden;
        float move = newMin - cMin;
        if (MathF.Abs(move) < 1e-4f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += move;
        else p.Y += move;
        Content.AnchoredPosition = p;
        velocity = axis == 0 ? new Vector2(0, velocity.Y) : new Vector2(velocity.X, 0);
    }
}
