using Ringout.Engine.Animation;

namespace Ringout.Engine.Tweening;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value.</summary>
    Restart,
    /// <summary>Runs back to the start value, then forward again.</summary>
    Yoyo,
}

/// <summary>How a rotation tween reads its end value.</summary>
public enum RotateMode
{
    /// <summary>Absolute Euler angles, reached the short way round on each axis.</summary>
    Fast,
    /// <summary>Absolute Euler angles taken literally: 0 to 720 turns twice.</summary>
    FastBeyond360,
    /// <summary>Turns by the given Euler amount about the world axes.</summary>
    WorldAxisAdd,
    /// <summary>Turns by the given Euler amount about the object's own axes.</summary>
    LocalAxisAdd,
}

/// <summary>
/// The pooled state behind a <see cref="Tween"/> handle: timing, delay, loops, easing and
/// callbacks. Subclasses capture start values in <see cref="Begin"/> and write the eased value in
/// <see cref="Apply"/>. <see cref="Id"/> changes whenever the object goes back to the pool, so an
/// old handle can never steer the tween that reuses it.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>A tween this close to its end counts as finished, so summed frame times that fall a
    /// hair short of the duration still finish on the frame that reaches it.</summary>
    internal const double FinishEpsilon = 1e-5;

    internal int Id = 1;
    internal TweenSystem System = null!;
    internal object? Target;
    internal SequenceCore? Parent;

    internal float Duration;
    internal float Delay;
    internal Ease Ease;
    internal AnimationCurve? Curve;
    internal float Overshoot = float.NaN;
    internal float Period = float.NaN;
    internal bool Unscaled;
    internal bool Relative;
    internal bool Paused;
    internal int Loops = 1;
    internal LoopType LoopType;

    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    internal bool Killed;
    /// <summary>Back in the pool; a pooled tween also counts as killed.</summary>
    internal bool Pooled;
    internal bool Started;
    internal bool Completed;

    /// <summary>Seconds this tween has run, its delay included.</summary>
    internal double Position;
    private int loopIndex;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal double FullLength => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Math.Max(Loops, 1);

    /// <summary>Reads the start values (once, when the delay has passed).</summary>
    protected abstract void Begin();

    /// <summary>Writes the value at an eased fraction (may pass beyond 0..1 for Back and Elastic).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Called once when the tween stops for any reason; offsets undo themselves here.</summary>
    protected virtual void OnKilled() { }

    /// <summary>A sequence restarting a loop rewinds its children here.</summary>
    protected virtual void OnLoopRestart() { }

    /// <summary>Drops references held for one use, before the object returns to the pool.</summary>
    protected virtual void Clear() { }

    internal void Init(TweenSystem system, float duration, object? target)
    {
        System = system;
        Killed = false;
        Pooled = false;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Target = target;
        Ease = system.DefaultEase;
    }

    internal void ResetForPool()
    {
        Clear();
        Id++;
        Target = null;
        Parent = null;
        Duration = Delay = 0f;
        Ease = Ease.Linear;
        Curve = null;
        Overshoot = Period = float.NaN;
        Unscaled = Relative = Paused = false;
        Loops = 1;
        LoopType = LoopType.Restart;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        Started = Completed = false;
        Killed = true;
        Pooled = true;
        Position = 0;
        loopIndex = 0;
    }

    /// <summary>True when the target object was destroyed: the tween then stops without callbacks.</summary>
    internal bool TargetGone() => Target switch
    {
        null => false,
        Transform t => t.GameObject.IsDestroyed,
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    internal void Update(float deltaTime)
    {
        if (Killed || Paused) return;
        if (TargetGone())
        {
            Stop(notify: false);
            return;
        }
        Goto(Position + deltaTime);
    }

    /// <summary>Moves the tween to <paramref name="position"/> seconds (delay included) and applies it.</summary>
    internal void Goto(double position)
    {
        if (Killed) return;
        Position = position < 0 ? 0 : position;
        double t = Position - Delay;
        if (t < 0 && !Started) return;
        if (!Started)
        {
            Started = true;
            Begin();
            onStart?.Invoke();
            if (Killed) return;
        }
        if (t < 0) t = 0;

        bool finished;
        int index;
        float fraction;
        if (Duration <= 0f)
        {
            finished = true;
            index = 0;
            fraction = 1f;
        }
        else if (Loops >= 0 && t >= (double)Duration * Math.Max(Loops, 1) - FinishEpsilon)
        {
            finished = true;
            index = Math.Max(Loops, 1) - 1;
            fraction = EndFraction(index);
        }
        else
        {
            finished = false;
            index = (int)Math.Floor(t / Duration);
            fraction = (float)((t - (double)index * Duration) / Duration);
            if (LoopType == LoopType.Yoyo && (index & 1) == 1) fraction = 1f - fraction;
        }

        if (index < loopIndex)
        {
            // Only a sequence running backward gets here.
            loopIndex = index;
        }
        while (loopIndex < index)
        {
            // Close the loop that was passed so its end is seen, then start the next.
            ApplyFraction(EndFraction(loopIndex));
            loopIndex++;
            onStepComplete?.Invoke();
            if (Killed) return;
            if (LoopType == LoopType.Restart) OnLoopRestart();
        }

        ApplyFraction(fraction);
        onUpdate?.Invoke();
        if (Killed) return;

        if (!finished)
        {
            Completed = false;
            return;
        }
        if (Completed) return;
        Completed = true;
        onStepComplete?.Invoke();
        if (Killed) return;
        onComplete?.Invoke();
        if (Parent == null && !Killed) Stop(notify: true);
    }

    private float EndFraction(int index) => LoopType == LoopType.Yoyo && (index & 1) == 1 ? 0f : 1f;

    private void ApplyFraction(float fraction)
    {
        float eased;
        if (Curve != null)
        {
            float a = Curve.StartTime, b = Curve.EndTime;
            eased = Curve.Evaluate(a + (b - a) * fraction);
        }
        else
        {
            eased = EaseFunctions.Evaluate(Ease, fraction, Overshoot, Period);
        }
        Apply(eased);
    }

    /// <summary>Jumps to the end, fires the completion, and (outside a sequence) ends the tween.
    /// Endless loops end with the cycle that is running.</summary>
    internal void Complete()
    {
        if (Killed) return;
        if (Loops < 0) Loops = loopIndex + 1;
        Goto(Delay + (double)Duration * Math.Max(Loops, 1));
    }

    internal void Kill(bool complete)
    {
        if (Killed) return;
        if (complete) Complete();
        if (!Killed) Stop(notify: true);
    }

    /// <summary>Ends the tween where it stands.</summary>
    internal void Stop(bool notify)
    {
        if (Killed) return;
        Killed = true;
        OnKilled();
        if (notify) onKill?.Invoke();
    }

    /// <summary>Puts a tween that joins a sequence back at its beginning.</summary>
    internal void RewindForSequence()
    {
        Position = 0;
        loopIndex = 0;
        Started = false;
        Completed = false;
        if (Loops < 0) Loops = 1;
    }
}
