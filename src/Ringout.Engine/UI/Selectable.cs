using Ringout.Engine.Core;

namespace Ringout.Engine.UI;

/// <summary>
/// Base of the things a player presses: buttons, toggles, text fields. While pressed the object
/// shrinks a little and darkens; on release it springs back with a small bounce. The look is drawn
/// only (layout and hit tests ignore it) and runs on unscaled time, so slow motion does not
/// slow the menus.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private RectTransform? rt;
    private float scale = 1f;
    private float scaleVelocity;
    private bool animating;

    /// <summary>Reacts to the pointer at all. A non-interactable selectable still blocks the
    /// pointer (its graphic is there) but does nothing.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) IsPressed = false;
            ApplyTint();
        }
    }

    /// <summary>The graphic that shows the pressed and disabled tints; by default the one on this object.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Where the keys find the focus on a screen that opens with none: a screen's main
    /// action (the title's START) rather than whichever control comes first in the layout.</summary>
    public bool IsDefaultFocus { get; set; }

    /// <summary>Scale while pressed; 1 switches the press look off.</summary>
    public float PressedScale { get; set; } = 0.92f;

    public Color PressedTint { get; set; } = new(0.86f, 0.86f, 0.86f, 1f);

    public Color DisabledTint { get; set; } = new(0.62f, 0.62f, 0.66f, 0.85f);

    public bool IsPressed { get; private set; }

    public bool IsHovered { get; private set; }

    public RectTransform RectTransform => rt ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Interactable here and not locked by a canvas group above.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    protected UISystem UI => UISystem.For(Scene);

    protected override void Awake()
    {
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        scale = 1f;
        scaleVelocity = 0f;
        animating = false;
        RectTransform.VisualScale = 1f;
        if (TargetGraphic != null) TargetGraphic.StateTint = Color.White;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        animating = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!IsPressed) return;
        IsPressed = false;
        animating = true;
        ApplyTint();
    }

    /// <summary>Pressed from the keyboard or a pad (the focused control): acts as a click would,
    /// with the same little press-and-bounce.</summary>
    public virtual void Activate()
    {
        if (!IsInteractable()) return;
        scale = PressedScale;
        scaleVelocity = 0f;
        animating = true;
        RectTransform.VisualScale = scale;
        OnActivate();
    }

    /// <summary>What a keyboard press does; a click's action.</summary>
    protected virtual void OnActivate() { }

    /// <summary>Left and right work this control while it has the focus, instead of moving the focus.</summary>
    public virtual bool TakesHorizontalKeys => false;

    /// <summary>Left (-1) or right (+1) pressed while this control has the focus.</summary>
    public virtual void OnHorizontalKey(int direction) { }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    protected override void Update()
    {
        bool locked = !IsInteractable();
        if (locked && IsPressed) IsPressed = false;
        ApplyTint();
        if (!animating) return;
        float dt = Time.UnscaledDeltaTime;
        float target = IsPressed ? PressedScale : 1f;
        // Pressing is firm and quick (critically damped); letting go overshoots a little.
        float k = IsPressed ? 1400f : 520f;
        float zeta = IsPressed ? 1f : 0.32f;
        float c = 2f * zeta * MathF.Sqrt(k);
        int steps = Math.Clamp((int)MathF.Ceiling(dt / (1f / 240f)), 1, 16);
        float h = dt / steps;
        for (int i = 0; i < steps; i++)
        {
            float a = -k * (scale - target) - c * scaleVelocity;
            scaleVelocity += a * h;
            scale += scaleVelocity * h;
        }
        if (MathF.Abs(scale - target) < 1e-4f && MathF.Abs(scaleVelocity) < 1e-3f)
        {
            scale = target;
            scaleVelocity = 0f;
            animating = false;
        }
        RectTransform.VisualScale = scale;
    }

    private void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null) return;
        g.StateTint = !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : Color.White;
    }

    protected internal override void OnCloned(Component original)
    {
        IsPressed = false;
        IsHovered = false;
        scale = 1f;
        scaleVelocity = 0f;
        animating = false;
    }
}

/// <summary>A button: a press and a release on it invoke <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [NonCloned] private UIEvent? onClick;

    /// <summary>The click listeners. A copy of a button starts with none.</summary>
    public UIEvent OnClick => onClick ??= new UIEvent();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        UI.NotifyClicked(this);
        OnClick.Invoke();
    }

    protected override void OnActivate() => OnClick.Invoke();

    /// <summary>Clicks the button from code (the player bot, tests), as if pressed and released.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        UI.NotifyClicked(this);
        OnClick.Invoke();
    }
}
