using System.Numerics;

namespace Ringout.Engine.UI;

/// <summary>
/// A horizontal slider over 0..1: pressing or dragging along it sets the value where the pointer
/// is; with the focus, left and right move it by <see cref="KeyStep"/>. The fill grows from the
/// left edge to the value and the handle sits on it. <see cref="OnValueChanged"/> follows every
/// change; <see cref="OnCommitted"/> comes once the player lets go (or after a key step), for
/// saving.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float value;
    [NonCloned] private UIEvent<float>? onValueChanged;
    [NonCloned] private UIEvent? onCommitted;

    public UIEvent<float> OnValueChanged => onValueChanged ??= new UIEvent<float>();
    public UIEvent OnCommitted => onCommitted ??= new UIEvent();

    /// <summary>Stretched from the slider's left edge to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Anchored at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public float KeyStep { get; set; } = 0.1f;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value; with <paramref name="notify"/> false the listeners are not told (a screen showing a stored value).</summary>
    public void Set(float v, bool notify)
    {
        v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        bool changed = v != value;
        value = v;
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public override bool TakesHorizontalKeys => true;

    public override void OnHorizontalKey(int direction)
    {
        if (!IsInteractable()) return;
        // Steps land on whole multiples, so ten presses always reach an end exactly.
        float steps = MathF.Round(value / KeyStep) + Math.Sign(direction);
        Set(steps * KeyStep, notify: true);
        OnCommitted.Invoke();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromScreen(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromScreen(eventData.Position);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        bool wasPressed = IsPressed;
        base.OnPointerUp(eventData);
        if (wasPressed) OnCommitted.Invoke();
    }

    private void SetFromScreen(Vector2 screen)
    {
        var rt = RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, null, out var local)) return;
        var r = rt.Rect;
        if (r.Width <= 0f) return;
        Set((local.X - r.X) / r.Width, notify: true);
    }

    private void Refresh()
    {
        if (FillRect != null) FillRect.AnchorMax = new Vector2(value, FillRect.AnchorMax.Y);
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(value, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(value, HandleRect.AnchorMax.Y);
        }
    }
}
