using System.Numerics;
using Ringout.Engine.Core;

namespace Ringout.Engine.Tweening;

/// <summary>
/// Shortcuts to the tween system of the active scene (or of the target's scene when the target
/// is a scene object). Transform tweens start from the transform itself: <c>t.DOMove(...)</c>.
/// </summary>
public static class Tweens
{
    /// <summary>The tween system of the active scene.</summary>
    public static TweenSystem System => TweenSystem.Of(Scene.Active ?? throw new InvalidOperationException("Tweens need an active scene."));

    private static TweenSystem SystemFor(object? target) => target switch
    {
        Transform t => TweenSystem.Of(t.GameObject.Scene),
        Component { IsDestroyed: false } c => TweenSystem.Of(c.Scene),
        GameObject g => TweenSystem.Of(g.Scene),
        _ => System,
    };

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) => System.To(getter, setter, end, duration);
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => System.To(getter, setter, end, duration);
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => System.To(getter, setter, end, duration);
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) => System.To(getter, setter, end, duration);

    /// <summary>A value tween on <paramref name="target"/>; see <see cref="TweenSystem.To{TTarget}(TTarget, Func{TTarget, float}, Action{TTarget, float}, float, float)"/>.</summary>
    public static Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float end, float duration) where TTarget : class
        => SystemFor(target).To(target, getter, setter, end, duration);
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 end, float duration) where TTarget : class
        => SystemFor(target).To(target, getter, setter, end, duration);
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 end, float duration) where TTarget : class
        => SystemFor(target).To(target, getter, setter, end, duration);
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color end, float duration) where TTarget : class
        => SystemFor(target).To(target, getter, setter, end, duration);

    public static Sequence Sequence() => System.Sequence();

    /// <summary>
    /// A sequence run by the tween system of <paramref name="target"/>'s scene (a transform,
    /// component or object): what a component starts plays with its own scene, whichever is active.
    /// </summary>
    public static Sequence Sequence(object target) => SystemFor(target).Sequence();

    public static Tween DelayedCall(float delay, Action callback, bool unscaledTime = false) => System.DelayedCall(delay, callback, unscaledTime);

    /// <summary>Stops the tweens aimed at <paramref name="target"/>; see <see cref="TweenSystem.Kill"/>.</summary>
    public static int Kill(object target, bool complete = false) => target == null ? 0 : SystemFor(target).Kill(target, complete);

    /// <summary>Stops every tween of the active scene.</summary>
    public static int KillAll(bool complete = false) => Scene.Active == null ? 0 : System.KillAll(complete);

    public static bool IsTweening(object target) => target != null && SystemFor(target).IsTweening(target);
}
