using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;

namespace Ringout.Game.Ui;

/// <summary>
/// Slides a page's panel in from an offset and out to one, in panel widths and heights, so pages
/// enter from the side and leave the way they came. A new slide cancels the running one and starts
/// from its own start position, so pressing a button during a slide never leaves the panel halfway.
/// Slides run on unscaled time: a page is never slowed down by the final hit's slow motion.
/// </summary>
public sealed class ScreenTransitionHandler : Component
{
    internal float timeInterval { get; init; } = 0.5f;
    internal Vector2 moveIn { get; init; } = new(1f, 0f);
    internal Vector2 moveOut { get; init; } = new(1f, 0f);
    internal Ease easeType { get; init; } = Ease.OutExpo;

    /// <summary>The panel's size, taken at each slide (the window may have been resized since).</summary>
    private Rect rect;

    /// <summary>Called when a slide finishes; set by the page that slides.</summary>
    internal Action? OnEndingIn { get; set; }
    internal Action? OnEndingOut { get; set; }

    private RectTransform? panel;

    /// <summary>The panel that slides: the given one, else the handler's own rectangle.</summary>
    internal RectTransform? rt { get => panel; init => panel = value; }

    private Action? endIn;
    private Action? endOut;

    protected override void Awake()
    {
        panel ??= GetComponent<RectTransform>();
        if (panel == null) Ringout.Engine.Core.Log.Error("rt is null.");
        endIn = () => OnEndingIn?.Invoke();
        endOut = () => OnEndingOut?.Invoke();
    }

    /// <summary>Whether a slide is under way.</summary>
    public bool IsSliding => slide.IsActive && IsActiveAndEnabled;

    private Tween slide;

    public void ActionIn()
    {
        if (panel == null) return;
        Tweens.Kill(panel);
        rect = panel.Rect;
        panel.AnchoredPosition = new Vector2(moveIn.X * rect.Width, moveIn.Y * rect.Height);
        slide = panel.DOAnchorPos(Vector2.Zero, timeInterval).SetEase(easeType).SetUpdate(true).OnComplete(endIn!);
    }

    public void ActionOut()
    {
        if (panel == null) return;
        Tweens.Kill(panel);
        rect = panel.Rect;
        panel.AnchoredPosition = Vector2.Zero;
        slide = panel.DOAnchorPos(new Vector2(moveOut.X * rect.Width, moveOut.Y * rect.Height), timeInterval)
            .SetEase(easeType).SetUpdate(true).OnComplete(endOut!);
    }
}
