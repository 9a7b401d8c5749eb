using System.Collections;

namespace Ringout.Engine;

/// <summary>When a waiting coroutine may resume.</summary>
public enum WaitPhase { Frame, FixedStep, EndOfFrame }

/// <summary>Base of the things a coroutine can yield.</summary>
public abstract class YieldInstruction
{
    internal abstract WaitPhase Phase { get; }
}

/// <summary>Waits scaled seconds; immutable, so one instance may be cached and reused.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitForSeconds> Shared = new();

    public float Seconds { get; } = seconds;
    internal override WaitPhase Phase => WaitPhase.Frame;

    /// <summary>A shared wait of <paramref name="seconds"/>: a wait holds no state of its own, so a
    /// sequence that waits the same time again and again need not make a new one each time.</summary>
    public static WaitForSeconds Of(float seconds) => Shared.GetOrAdd(seconds, static s => new WaitForSeconds(s));
}

/// <summary>Waits real seconds, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override WaitPhase Phase => WaitPhase.Frame;
}

/// <summary>Waits for the next physics step (resumes after the components' physics calls).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
    internal override WaitPhase Phase => WaitPhase.FixedStep;
}

/// <summary>Waits until the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
    internal override WaitPhase Phase => WaitPhase.EndOfFrame;
}

/// <summary>Waits until the condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal Func<bool> Condition { get; } = condition;
    internal override WaitPhase Phase => WaitPhase.Frame;
}

/// <summary>Waits while the condition holds, checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal Func<bool> Condition { get; } = condition;
    internal override WaitPhase Phase => WaitPhase.Frame;
}

/// <summary>
/// A started cooperative sequence, as its starter holds it. The scheduler hands the run behind it
/// to a later coroutine once it has ended, so a handle also carries which turn of that run it
/// names: a handle of an ended coroutine stays done and can stop nothing that runs now.
/// </summary>
public readonly struct Coroutine : IEquatable<Coroutine>
{
    private readonly CoroutineRun? run;
    private readonly int turn;

    internal Coroutine(CoroutineRun run)
    {
        this.run = run;
        turn = run.Turn;
    }

    /// <summary>A coroutine that never ran (one asked of an inactive object).</summary>
    internal static Coroutine Finished => default;

    /// <summary>The run, while it is still this coroutine's and has not ended.</summary>
    internal CoroutineRun? Live => run != null && run.Turn == turn && !run.IsDone ? run : null;

    public bool IsDone => Live == null;

    public bool Equals(Coroutine other) => ReferenceEquals(run, other.run) && turn == other.turn;

    public override bool Equals(object? obj) => obj is Coroutine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(run, turn);

    public static bool operator ==(Coroutine left, Coroutine right) => left.Equals(right);

    public static bool operator !=(Coroutine left, Coroutine right) => !left.Equals(right);
}

/// <summary>The scheduler's record of one running sequence, used again once it has ended.</summary>
internal sealed class CoroutineRun
{
    // Counts the coroutines this record has run, so old handles can tell they are not the current one.
    internal int Turn;

    internal Component? Owner;
    internal object? Wait;

    // The running enumerator, and those it waits in (only taken when a routine nests another, from
    // the scheduler's spares, and handed back when the coroutine ends): most coroutines never nest,
    // and a hit or a screen starts a few every round.
    private IEnumerator? top;
    private Stack<IEnumerator>? below;

    internal int Depth => top == null ? 0 : 1 + (below?.Count ?? 0);
    internal IEnumerator Top => top!;

    internal void Push(IEnumerator routine, Stack<Stack<IEnumerator>> spares)
    {
        if (top != null) (below ??= spares.Count > 0 ? spares.Pop() : new Stack<IEnumerator>()).Push(top);
        top = routine;
    }

    internal void Pop() => top = below != null && below.Count > 0 ? below.Pop() : null;

    internal void ClearStack(Stack<Stack<IEnumerator>> spares)
    {
        top = null;
        if (below == null) return;
        below.Clear();
        spares.Push(below);
        below = null;
    }

    internal double ResumeAt;
    internal long ResumeAfterCount;

    internal bool IsDone;
}

/// <summary>
/// Runs the scene's coroutines. A started coroutine runs to its first yield at once; it then
/// resumes in the phase its wait belongs to. Yielding null waits one frame; yielding another
/// coroutine or an enumerator waits for it to finish.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly GameClock clock;
    private readonly List<CoroutineRun> running = new();
    private readonly Stack<Stack<IEnumerator>> spareStacks = new();
    // Ended runs, handed to the next coroutines started: a screen or a hit starting a few each
    // round makes no new record.
    private readonly Stack<CoroutineRun> spareRuns = new();
    private int depth;

    internal CoroutineScheduler(GameClock clock) => this.clock = clock;

    public int Count => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = spareRuns.Count > 0 ? spareRuns.Pop() : new CoroutineRun();
        co.Owner = owner;
        co.Push(routine, spareStacks);
        running.Add(co);
        var handle = new Coroutine(co);
        Advance(co);
        return handle;
    }

    internal void Stop(Coroutine handle)
    {
        var co = handle.Live;
        if (co != null) Stop(co);
    }

    private void Stop(CoroutineRun co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        co.ClearStack(spareStacks);
        co.Owner = null;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) Stop(running[i]);
    }

    internal void Resume(WaitPhase phase)
    {
        depth++;
        // Coroutines started while resuming are appended; they already ran to their first yield.
        int count = running.Count;
        for (int i = 0; i < count && i < running.Count; i++)
        {
            var co = running[i];
            if (co.IsDone || !IsReady(co, phase)) continue;
            var probe = Scene.Probe;
            if (probe == null)
            {
                Advance(co);
                continue;
            }
            // The routine resumed names the call: its type says which sequence of which class it is
            // (for a reused routine, its body's type).
            var routine = co.Depth == 0 ? co : co.Top is Routine.Pass pass ? pass.Loop : (object)co.Top;
            long b = GC.GetAllocatedBytesForCurrentThread();
            Advance(co);
            probe.Record(CallPhase.Coroutine, routine, GC.GetAllocatedBytesForCurrentThread() - b);
        }
        depth--;
        if (depth == 0) RecycleEnded();
    }

    // Drops the ended runs from the list, keeping the order of the others, and keeps them for reuse.
    private void RecycleEnded()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (!co.IsDone)
            {
                running[kept++] = co;
                continue;
            }
            co.Turn++;
            co.IsDone = false;
            co.Owner = null;
            co.Wait = null;
            co.ResumeAt = 0;
            co.ResumeAfterCount = 0;
            spareRuns.Push(co);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    private bool IsReady(CoroutineRun co, WaitPhase phase)
    {
        switch (co.Wait)
        {
            case null:
                return phase == WaitPhase.Frame && clock.FrameCount > co.ResumeAfterCount;
            case WaitForSeconds:
                return phase == WaitPhase.Frame && clock.FrameTime >= co.ResumeAt - 1e-6;
            case WaitForSecondsRealtime:
                return phase == WaitPhase.Frame && clock.UnscaledTime >= co.ResumeAt - 1e-6;
            case WaitForFixedUpdate:
                return phase == WaitPhase.FixedStep && clock.FixedStepCount > co.ResumeAfterCount;
            case WaitForEndOfFrame:
                return phase == WaitPhase.EndOfFrame;
            case WaitUntil u:
                return phase == WaitPhase.Frame && u.Condition();
            case WaitWhile w:
                return phase == WaitPhase.Frame && !w.Condition();
            case Coroutine other:
                return other.IsDone && phase == WaitPhase.Frame;
            default:
                return phase == WaitPhase.Frame && clock.FrameCount > co.ResumeAfterCount;
        }
    }

    private void Advance(CoroutineRun co)
    {
        while (!co.IsDone)
        {
            var top = co.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A failing sequence ends; the game goes on, as the game's own flow never throws.
                Core.Log.Error($"Coroutine of \"{co.Owner?.GameObject.Name}\" failed: {e}");
                Stop(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside
            if (!moved)
            {
                co.Pop();
                if (co.Depth == 0)
                {
                    co.IsDone = true;
                    co.ClearStack(spareStacks);
                    co.Owner = null;
                    return;
                }
                continue; // the caller resumes at once
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                co.Push(nested, spareStacks);
                continue;
            }
            SetWait(co, y);
            // A wait that is already satisfied in the frame phase still waits for the next check.
            return;
        }
    }

    private void SetWait(CoroutineRun co, object? y)
    {
        co.Wait = y;
        switch (y)
        {
            case WaitForSeconds s:
                co.ResumeAt = clock.FrameTime + s.Seconds;
                break;
            case WaitForSecondsRealtime r:
                co.ResumeAt = clock.UnscaledTime + r.Seconds;
                break;
            case WaitForFixedUpdate:
                co.ResumeAfterCount = clock.FixedStepCount;
                break;
            default:
                co.ResumeAfterCount = clock.FrameCount;
                break;
        }
    }
}
