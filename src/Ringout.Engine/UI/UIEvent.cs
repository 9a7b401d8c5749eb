using Ringout.Engine.Core;

namespace Ringout.Engine.UI;

/// <summary>
/// A list of listeners a screen wires to a button or a field. Listeners may add or remove
/// listeners while the event runs: the change applies from the next invocation. A listener that
/// throws is logged and the others still run, because a broken handler must not freeze the screen.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = Array.Empty<Action>();
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) changed = true;
    }

    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        changed = true;
    }

    public void Invoke()
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        var list = snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try
            {
                var probe = Scene.Probe;
                long b = probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
                list[i]();
                probe?.Record(CallPhase.UiListener, list[i], GC.GetAllocatedBytesForCurrentThread() - b);
            }
            catch (Exception e)
            {
                Log.Error($"UI listener failed: {e}");
            }
        }
    }
}

/// <summary>A <see cref="UIEvent"/> that hands a value to its listeners.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = Array.Empty<Action<T>>();
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener)) changed = true;
    }

    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        changed = true;
    }

    public void Invoke(T value)
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        var list = snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try
            {
                var probe = Scene.Probe;
                long b = probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
                list[i](value);
                probe?.Record(CallPhase.UiListener, list[i], GC.GetAllocatedBytesForCurrentThread() - b);
            }
            catch (Exception e)
            {
                Log.Error($"UI listener failed: {e}");
            }
        }
    }
}
