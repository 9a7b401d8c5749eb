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
    public float timeInterval = 0.5f;
    public Vector2 moveIn = new(1f, 0f);
    public Vector2 moveOut = new(1f, 0f);
    public Ease easeType = Ease.OutExpo;

    /// <summary>The panel's size, taken at each slide (the window may have been resized since).</summary>
    public Rect rect;

    public Action? OnEndingIn;
    public Action? OnEndingOut;
    public RectTransform? rt;

    private Action? endIn;
    private Action? endOut;

    protected override void Awake()
    {
        rt ??= GetComponent<RectTransform>();
        if (rt == null) Ringout.Engine.Core.Log.Error("rt is null.");
        endIn = () => OnEndingIn?.Invoke();
        endOut = () => OnEndingOut?.Invoke();
    }

    /// <summary>Whether a slide is under way.</summary>
    public bool IsSliding => slide.IsActive && IsActiveAndEnabled;

    private Tween slide;

    public void ActionIn()
    {
        if (rt == null) return;
        Tweens.Kill(rt);
        rect = rt.Rect;
        rt.AnchoredPosition = new Vector2(moveIn.X * rect.Width, moveIn.Y * rect.Height);
        slide = rt.DOAnchorPos(Vector2.Zero, timeInterval).SetEase(easeType).SetUpdate(true).OnComplete(endIn!);
    }

    public void ActionOut()
    {
        if (rt == null) return;
        Tweens.Kill(rt);
        rect = rt.Rect;
        rt.AnchoredPosition = Vector2.Zero;
        slide = rt.DOAnchorPos(new Vector2(moveOut.X * rect.Width, moveOut.Y * rect.Height), timeInterval)
            .SetEase(easeType).SetUpdate(true).OnComplete(endOut!);
    }
}
