using Ringout.Engine.Animation;

namespace Ringout.Engine.Tweening;

/// <summary>
/// A handle to a running tween. Setters return the handle so calls chain:
/// <c>t.DOMove(p, 0.5f).SetEase(Ease.OutQuad).SetDelay(0.2f).OnComplete(Done)</c>.
/// Tweens are pooled: once a tween has finished or been killed its handle goes inactive and
/// every call on it does nothing, even after the pooled object serves a new tween.
/// <c>default(Tween)</c> is an inactive handle.
/// Set-up calls (ease, delay, loops, update mode, relative) belong right after the start, before
/// the tween first runs or joins a sequence.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? core;
    internal readonly int id;

    internal Tween(TweenCore core)
    {
        this.core = core;
        id = core.Id;
    }

    private TweenCore? Live => core != null && core.Id == id && !core.Killed ? core : null;

    /// <summary>Running or waiting to run (not finished, not killed).</summary>
    public bool IsActive => Live != null;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Live is { Paused: false };

    /// <summary>Past its delay: start values have been read.</summary>
    public bool HasStarted => Live is { Started: true };

    /// <summary>Seconds of one loop (0 when inactive).</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds run so far, the delay included (0 when inactive).</summary>
    public float Elapsed => (float)(Live?.Position ?? 0);

    public object? Target => Live?.Target;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.Curve = null;
        }
        return this;
    }

    /// <summary>An ease with its overshoot (Back) or amplitude and period (Elastic).</summary>
    public Tween SetEase(Ease ease, float overshootOrAmplitude, float period = float.NaN)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.Curve = null;
            c.Overshoot = overshootOrAmplitude;
            c.Period = period;
        }
        return this;
    }

    /// <summary>Eases by a curve read from its first key's time to its last; null keeps the ease.</summary>
    public Tween SetEase(AnimationCurve? curve)
    {
        if (Live is { } c && curve != null && curve.Length > 0) c.Curve = curve;
        return this;
    }

    /// <summary>Waits this many seconds before starting; start values are read when it ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { Started: false } c) c.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>With true the tween runs on real time and ignores the time scale (menus, slow motion).</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        if (Live is { } c) c.Unscaled = unscaledTime;
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> cycles (-1 = endless; 0 is taken as 1).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
        }
        return this;
    }

    /// <summary>Reads the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { Started: false } c) c.Relative = relative;
        return this;
    }

    /// <summary>Sets the object that <c>Kill(target)</c> finds this tween by; a destroyed scene
    /// object as target stops the tween silently.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    /// <summary>When the delay has passed and the start values are read.</summary>
    public Tween OnStart(Action? action) { if (Live is { } c) c.onStart = action; return this; }

    /// <summary>After every update that wrote a value.</summary>
    public Tween OnUpdate(Action? action) { if (Live is { } c) c.onUpdate = action; return this; }

    /// <summary>At the end of every loop cycle.</summary>
    public Tween OnStepComplete(Action? action) { if (Live is { } c) c.onStepComplete = action; return this; }

    /// <summary>Once, when the tween reaches its end (also through <see cref="Complete"/>). Replaces an earlier callback.</summary>
    public Tween OnComplete(Action? action) { if (Live is { } c) c.onComplete = action; return this; }

    /// <summary>When the tween ends for any reason other than a destroyed target.</summary>
    public Tween OnKill(Action? action) { if (Live is { } c) c.onKill = action; return this; }

    public Tween Pause() { if (Live is { } c) c.Paused = true; return this; }
    public Tween Play() { if (Live is { } c) c.Paused = false; return this; }

    /// <summary>Stops the tween where it stands; with <paramref name="complete"/> it first jumps to its end
    /// and fires the completion.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <summary>Jumps to the end and fires the completion.</summary>
    public void Complete() => Live?.Complete();

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && id == other.id;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, id);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
