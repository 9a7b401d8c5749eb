using Ringout.Engine.Animation;
using Ringout.Engine.Core;

namespace Ringout.Engine.Tweening;

/// <summary>
/// The state of a sequence: child tweens and callbacks placed on one timeline. Children run
/// in the order they were added, so a tween appended after another starts from where the first
/// left the value. Callbacks fire when the timeline passes their time going forward.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Entry
    {
        public double Start;
        public TweenCore? Tween;
        public Action? Callback;
    }

    private readonly List<Entry> entries = new();
    private double cursor;
    private double lastStart;
    private double lastTime = -1;

    internal void Add(double at, TweenCore tween)
    {
        tween.Parent = this;
        tween.RewindForSequence();
        entries.Add(new Entry { Start = at, Tween = tween });
        lastStart = at;
        Extend(at + tween.FullLength);
    }

    internal void AddCallback(double at, Action callback)
    {
        entries.Add(new Entry { Start = at, Callback = callback });
        Extend(at);
    }

    internal double Cursor => cursor;
    internal double LastStart => lastStart;

    internal void AddInterval(double seconds) => Extend(cursor + seconds);

    private void Extend(double end)
    {
        if (end > cursor) cursor = end;
        Duration = (float)cursor;
    }

    protected override void Begin() => lastTime = -1;

    protected override void Apply(float eased)
    {
        double time = Math.Clamp(eased, 0f, 1f) * (double)Duration;
        if (eased >= 1f) time = cursor;
        Move(time);
    }

    private void Move(double time)
    {
        if (time >= lastTime)
        {
            double previous = lastTime;
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Callback != null)
                {
                    if (e.Start > previous && e.Start <= time)
                    {
                        e.Callback();
                        if (Killed) return;
                    }
                    continue;
                }
                var child = e.Tween!;
                if (child.Killed || time < e.Start) continue;
                if (child.TargetGone())
                {
                    child.Stop(notify: false);
                    continue;
                }
                double local = Math.Min(time - e.Start, child.FullLength);
                if (child.Completed && local >= child.FullLength) continue;
                child.Goto(local);
                if (Killed) return;
            }
        }
        else
        {
            // Running back (a yoyo loop): children unwind in reverse order; callbacks stay quiet.
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var child = entries[i].Tween;
                if (child == null || child.Killed || !child.Started) continue;
                double local = Math.Clamp(time - entries[i].Start, 0, child.FullLength);
                if (local != child.Position) child.Goto(local);
                if (Killed) return;
            }
        }
        lastTime = time;
    }

    protected override void OnLoopRestart()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var child = entries[i].Tween;
            if (child != null && !child.Killed && child.Started) child.Goto(0);
        }
        lastTime = -1;
    }

    protected override void OnKilled()
    {
        for (int i = 0; i < entries.Count; i++)
            entries[i].Tween?.Stop(notify: false);
    }

    /// <summary>Stops children aimed at <paramref name="target"/>; the rest of the timeline goes on.</summary>
    internal int KillTarget(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var child = entries[i].Tween;
            if (child == null || child.Killed) continue;
            if (TweenSystem.Matches(child.Target, target))
            {
                child.Kill(complete);
                n++;
            }
            else if (child is SequenceCore s)
            {
                n += s.KillTarget(target, complete);
            }
        }
        return n;
    }

    internal bool HasTarget(object target)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var child = entries[i].Tween;
            if (child == null || child.Killed) continue;
            if (TweenSystem.Matches(child.Target, target)) return true;
            if (child is SequenceCore s && s.HasTarget(target)) return true;
        }
        return false;
    }

    internal void ReturnChildren(TweenSystem system)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Tween is { } child) system.Recycle(child);
        entries.Clear();
    }

    protected override void Clear()
    {
        entries.Clear();
        cursor = 0;
        lastStart = 0;
        lastTime = -1;
    }
}

/// <summary>
/// A handle to a sequence: tweens, pauses and callbacks on one timeline, itself a tween (ease,
/// delay, loops and callbacks apply to the whole). Build it right away, before it first runs:
/// <code>
/// var s = Tweens.Sequence();
/// s.Append(panel.DOLocalMoveX(0, 0.5f)).Join(panel.DOScale(1f, 0.5f))
///  .AppendInterval(0.2f).AppendCallback(ShowStamp).OnComplete(Done);
/// </code>
/// Tweens given to a sequence leave the tween list and run on its timeline only; their own
/// delays and loops count, endless loops count as one.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    internal readonly SequenceCore? core;
    internal readonly int id;

    internal Sequence(SequenceCore core)
    {
        this.core = core;
        id = core.Id;
    }

    private SequenceCore? Live => core != null && core.Id == id && !core.Killed ? core : null;

    public bool IsActive => Live != null;

    /// <summary>Length of one pass of the timeline in seconds.</summary>
    public float Duration => Live?.Duration ?? 0f;

    public static implicit operator Tween(Sequence s) => s.core != null && s.core.Id == s.id ? new Tween(s.core) : default;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Live is { } s && Adopt(s, tween) is { } c) s.Add(s.Cursor, c);
        return this;
    }

    /// <summary>Adds a tween starting with the tween added last.</summary>
    public Sequence Join(Tween tween)
    {
        if (Live is { } s && Adopt(s, tween) is { } c) s.Add(s.LastStart, c);
        return this;
    }

    /// <summary>Adds a tween at a time on the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Live is { } s && Adopt(s, tween) is { } c) s.Add(Math.Max(0f, atSeconds), c);
        return this;
    }

    /// <summary>Adds a pause at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Live is { } s && float.IsFinite(seconds) && seconds > 0f) s.AddInterval(seconds);
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Live is { } s && callback != null) s.AddCallback(s.Cursor, callback);
        return this;
    }

    /// <summary>Adds a callback at a time on the timeline.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (Live is { } s && callback != null) s.AddCallback(Math.Max(0f, atSeconds), callback);
        return this;
    }

    private static TweenCore? Adopt(SequenceCore s, Tween tween)
    {
        var c = tween.core;
        if (c == null || c.Id != tween.id || c.Killed)
        {
            Log.Warning("Sequence: a finished or killed tween cannot be added.");
            return null;
        }
        if (c.Parent != null || c == s || c.Started)
        {
            Log.Warning("Sequence: a tween that already runs elsewhere cannot be added.");
            return null;
        }
        if (c.Loops < 0) Log.Warning("Sequence: an endless tween runs one loop inside a sequence.");
        return c;
    }

    // The same set-up and callbacks as a tween, returning the sequence so chains keep their type.
    public Sequence SetEase(Ease ease) { ((Tween)this).SetEase(ease); return this; }
    public Sequence SetEase(AnimationCurve? curve) { ((Tween)this).SetEase(curve); return this; }
    public Sequence SetDelay(float seconds) { ((Tween)this).SetDelay(seconds); return this; }
    public Sequence SetUpdate(bool unscaledTime) { ((Tween)this).SetUpdate(unscaledTime); return this; }
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) { ((Tween)this).SetLoops(loops, loopType); return this; }
    public Sequence SetTarget(object? target) { ((Tween)this).SetTarget(target); return this; }
    public Sequence OnStart(Action? action) { ((Tween)this).OnStart(action); return this; }
    public Sequence OnUpdate(Action? action) { ((Tween)this).OnUpdate(action); return this; }
    public Sequence OnStepComplete(Action? action) { ((Tween)this).OnStepComplete(action); return this; }
    public Sequence OnComplete(Action? action) { ((Tween)this).OnComplete(action); return this; }
    public Sequence OnKill(Action? action) { ((Tween)this).OnKill(action); return this; }
    public Sequence Pause() { ((Tween)this).Pause(); return this; }
    public Sequence Play() { ((Tween)this).Play(); return this; }
    public void Kill(bool complete = false) => ((Tween)this).Kill(complete);
    public void Complete() => ((Tween)this).Complete();

    public bool Equals(Sequence other) => ReferenceEquals(core, other.core) && id == other.id;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(core, id);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
