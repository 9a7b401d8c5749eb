using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;

namespace Ringout.Engine.UI;

/// <summary>
/// Tweens of UI values: anchored moves, sizes, fades, colours and fills. The component is the
/// tween's target, so <c>Tweens.Kill(rect)</c> stops them.
/// </summary>
public static class UITweenExtensions
{
    /// <summary>Moves the rect's anchored position (screens sliding in from an edge).</summary>
    public static Tween DOAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        TweenSystem.Of(rt.Scene).To(rt, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, end, duration);

    public static Tween DOAnchorPosX(this RectTransform rt, float end, float duration) =>
        TweenSystem.Of(rt.Scene).To(rt, static r => r.AnchoredPosition.X, static (r, v) => r.AnchoredPosition = new Vector2(v, r.AnchoredPosition.Y), end, duration);

    public static Tween DOAnchorPosY(this RectTransform rt, float end, float duration) =>
        TweenSystem.Of(rt.Scene).To(rt, static r => r.AnchoredPosition.Y, static (r, v) => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, v), end, duration);

    public static Tween DOSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        TweenSystem.Of(rt.Scene).To(rt, static r => r.SizeDelta, static (r, v) => r.SizeDelta = v, end, duration);

    /// <summary>Fades a whole subtree.</summary>
    public static Tween DOFade(this CanvasGroup group, float end, float duration) =>
        TweenSystem.Of(group.Scene).To(group, static g => g.Alpha, static (g, v) => g.Alpha = v, end, duration);

    /// <summary>Fades one graphic's colour alpha.</summary>
    public static Tween DOFade(this Graphic graphic, float end, float duration) =>
        TweenSystem.Of(graphic.Scene).To(graphic, static g => g.Color.A, static (g, v) => g.Color = g.Color.WithAlpha(v), end, duration);

    public static Tween DOColor(this Graphic graphic, Color end, float duration) =>
        TweenSystem.Of(graphic.Scene).To(graphic, static g => g.Color, static (g, v) => g.Color = v, end, duration);

    /// <summary>Runs a bar or a clock fill towards a value.</summary>
    public static Tween DOFillAmount(this Image image, float end, float duration) =>
        TweenSystem.Of(image.Scene).To(image, static i => i.FillAmount, static (i, v) => i.FillAmount = v, end, duration);
}
