using System.Numerics;
using Ringout.Engine.Core;

namespace Ringout.Engine.Tweening;

/// <summary>
/// Runs the tweens of one scene, after the late-frame calls. Each tween advances by the scaled
/// frame time, or by the real frame time when set to ignore the time scale. Tween objects are
/// pooled per kind: once warm, starting a tween allocates nothing but the caller's own closures.
/// <para>
/// Lifetime rules: a tween whose target is a destroyed scene object stops silently (no
/// callbacks). A tween on a deactivated object keeps running; code that parks objects in pools
/// kills their tweens (<see cref="Kill"/>) when it does so.
/// </para>
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly List<TweenCore> active = new(64);
    private readonly Dictionary<Type, Stack<TweenCore>> pools = new();
    private GameRandom? effectsRandom;

    private TweenSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>The ease of new tweens that set none (sequences, punches and shakes are linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>
    /// The random source of shakes. It is seeded from the scene's seed but kept apart from the
    /// game's own stream, so a shake never shifts the draws of the rules of play, and the same
    /// seed still gives the same shakes.
    /// </summary>
    public GameRandom EffectsRandom
    {
        get => effectsRandom ??= new GameRandom(Scene.Random.Seed ^ 0x5A4B3C2D);
        set => effectsRandom = value;
    }

    /// <summary>The scene's tween system, created and registered on first use.</summary>
    public static TweenSystem Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var s = scene.GetSystem<TweenSystem>();
        if (s == null)
        {
            s = new TweenSystem(scene);
            scene.AddSystem(s);
        }
        return s;
    }

    /// <summary>Top-level tweens and sequences still running or waiting.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++)
                if (!active[i].Killed && active[i].Parent == null) n++;
            return n;
        }
    }

    // ----- starting -----

    /// <summary>Tweens a value through a getter and a setter (closures).</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) => StartClosure(getter, setter, end, duration);
    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => StartClosure(getter, setter, end, duration);
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => StartClosure(getter, setter, end, duration);
    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) => StartClosure(getter, setter, end, duration);

    /// <summary>
    /// Tweens a value of <paramref name="target"/> through delegates that receive it. With static
    /// lambdas nothing is allocated, and the target is what <see cref="Kill"/> finds the tween by:
    /// <c>To(rect, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, end, 0.5f)</c>.
    /// </summary>
    public Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float end, float duration) where TTarget : class
        => StartTarget(target, getter, setter, end, duration);
    public Tween To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 end, float duration) where TTarget : class
        => StartTarget(target, getter, setter, end, duration);
    public Tween To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 end, float duration) where TTarget : class
        => StartTarget(target, getter, setter, end, duration);
    public Tween To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color end, float duration) where TTarget : class
        => StartTarget(target, getter, setter, end, duration);

    /// <summary>An empty sequence (linear, no target).</summary>
    public Sequence Sequence()
    {
        var c = Rent<SequenceCore>();
        c.Init(this, 0f, null);
        c.Ease = Ease.Linear;
        Register(c);
        return new Sequence(c);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds.</summary>
    public Tween DelayedCall(float delay, Action callback, bool unscaledTime = false)
    {
        var c = Rent<IntervalTween>();
        c.Init(this, delay, null);
        c.Ease = Ease.Linear;
        c.Unscaled = unscaledTime;
        c.onComplete = callback;
        return Register(c);
    }

    private Tween StartClosure<T>(Func<T> getter, Action<T> setter, T end, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Rent<ClosureValueTween<T>>();
        c.Init(this, duration, null);
        c.Getter = getter;
        c.Setter = setter;
        c.EndValue = end;
        return Register(c);
    }

    private Tween StartTarget<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T end, float duration)
        where TTarget : class where T : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Rent<TargetValueTween<TTarget, T>>();
        c.Init(this, duration, target);
        c.Owner = target;
        c.Getter = getter;
        c.Setter = setter;
        c.EndValue = end;
        return Register(c);
    }

    // ----- stopping -----

    /// <summary>
    /// Stops every tween aimed at <paramref name="target"/> (a transform, a component, or any
    /// object given as target; an object matches the tweens of its transform and components too),
    /// including those inside sequences, which carry on without them. Without
    /// <paramref name="complete"/> the values stay where they are and no completion fires; with
    /// it they jump to their ends and completions fire. Returns how many were stopped.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        int n = 0;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var c = active[i];
            if (c.Killed || c.Parent != null) continue;
            if (Matches(c.Target, target))
            {
                c.Kill(complete);
                n++;
            }
            else if (c is SequenceCore s)
            {
                n += s.KillTarget(target, complete);
            }
        }
        return n;
    }

    /// <summary>Stops every tween of the scene; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var c = active[i];
            if (c.Killed || c.Parent != null) continue;
            c.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Whether any running tween (inside a sequence too) is aimed at <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        if (target == null) return false;
        for (int i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (c.Killed || c.Parent != null) continue;
            if (Matches(c.Target, target)) return true;
            if (c is SequenceCore s && s.HasTarget(target)) return true;
        }
        return false;
    }

    internal static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget == null) return false;
        if (ReferenceEquals(tweenTarget, target)) return true;
        if (target is GameObject go)
        {
            return tweenTarget switch
            {
                Transform t => t.GameObject == go,
                Component c => !c.IsDestroyed && c.GameObject == go,
                _ => false,
            };
        }
        return false;
    }

    // ----- the frame -----

    public void LateFrame(GameClock clock)
    {
        // Tweens started by callbacks during this pass wait for the next frame.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var c = active[i];
            if (c.Killed || c.Parent != null) continue;
            c.Update(c.Unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime);
        }
        Compact();
    }

    void IEngineSystem.ApplicationQuit() => KillAll();

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var c = active[r];
            if (c.Pooled || c.Parent != null) continue;   // recycled with its sequence, or driven by it
            if (c.Killed)
            {
                Recycle(c);
                continue;
            }
            active[w++] = c;
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
    }

    // ----- pooling -----

    /// <summary>Fills the pools so the first tweens of a round allocate nothing.</summary>
    public void Prewarm(int transformTweens = 32, int sequences = 8, int valueTweens = 8)
    {
        Fill<TransformTween>(transformTweens);
        Fill<SequenceCore>(sequences);
        Fill<IntervalTween>(valueTweens);
        Fill<ShakeTween>(4);
        Fill<ClosureValueTween<float>>(valueTweens);
        Fill<ClosureValueTween<Vector3>>(valueTweens);
        active.Capacity = Math.Max(active.Capacity, transformTweens + sequences + 2 * valueTweens);
    }

    private void Fill<T>(int count) where T : TweenCore, new()
    {
        var stack = PoolOf(typeof(T));
        while (stack.Count < count) stack.Push(new T());
    }

    private Stack<TweenCore> PoolOf(Type type)
    {
        if (!pools.TryGetValue(type, out var stack))
        {
            stack = new Stack<TweenCore>();
            pools[type] = stack;
        }
        return stack;
    }

    internal T Rent<T>() where T : TweenCore, new()
    {
        var stack = PoolOf(typeof(T));
        return stack.Count > 0 ? (T)stack.Pop() : new T();
    }

    internal Tween Register(TweenCore c)
    {
        active.Add(c);
        return new Tween(c);
    }

    internal void Recycle(TweenCore c)
    {
        if (c is SequenceCore s) s.ReturnChildren(this);
        c.ResetForPool();
        PoolOf(c.GetType()).Push(c);
    }
}
