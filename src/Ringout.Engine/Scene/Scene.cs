using System.Collections;
using System.Reflection;
using Ringout.Engine.Core;

namespace Ringout.Engine;

/// <summary>
/// A piece of the engine that the frame loop drives beside the components: the physics world
/// steps in <see cref="FixedStep"/>, tweens advance in <see cref="LateFrame"/>, stores flush in
/// <see cref="EndFrame"/>.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Right after input is polled, before any physics step or frame call (UI routing).</summary>
    void BeginFrame(GameClock clock) { }

    /// <summary>After the components' physics-step calls and physics-step waits.</summary>
    void FixedStep(float fixedDeltaTime) { }

    /// <summary>After the late-frame calls.</summary>
    void LateFrame(GameClock clock) { }

    /// <summary>After drawing, with the end-of-frame waits.</summary>
    void EndFrame() { }

    /// <summary>The app was paused (true) or resumed (false), or is quitting.</summary>
    void ApplicationPause(bool paused) { }
    void ApplicationQuit() { }
}

/// <summary>Which part of the frame loop a probed call belongs to.</summary>
internal enum CallPhase { Start, FixedUpdate, Update, LateUpdate, Coroutine, EndOfFrame, Contact, BeginFrameSystem, FixedStepSystem, LateFrameSystem, EndFrameSystem, UiListener }

/// <summary>Told what each probed call allocated on the calling thread (see <see cref="Scene.Probe"/>).</summary>
internal interface ICallProbe
{
    void Record(CallPhase phase, object receiver, long bytes);
}

/// <summary>
/// The running game world: its objects, clock, random source, input, coroutines and the engine
/// systems, and the frame loop that drives them in a fixed order:
/// input, fixed steps (component calls, physics-step waits, systems), frame calls, frame waits,
/// late-frame calls, systems' late frame; the host then draws and ends the frame.
/// </summary>
public sealed class Scene
{
    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private readonly List<GameObject> roots = new();
    private readonly CallList updates = new(CallKind.Update);
    private readonly CallList lateUpdates = new(CallKind.LateUpdate);
    private readonly CallList fixedUpdates = new(CallKind.FixedUpdate);
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBuffer = new();
    private readonly List<IEngineSystem> systems = new();
    private readonly List<Component> broadcastBuffer = new();
    private List<Component> endOfFrameCalls = new();
    private List<Component> endOfFrameRunning = new();
    private readonly List<Component> afterFixedStepCalls = new();

    /// <summary>When set, every frame call, start, coroutine resume and system call reports
    /// what it allocated (tools that look for allocations; null in the game).</summary>
    internal static ICallProbe? Probe;

    /// <param name="name">The scene's name.</param>
    /// <param name="random">The scene's random source; a scene given none draws from its own,
    /// seeded 1, so two scenes never share a stream.</param>
    public Scene(string name = "Scene", GameRandom? random = null)
    {
        Name = name;
        Random = random ?? new GameRandom(1);
        Coroutines = new CoroutineScheduler(Clock);
        Active = this;
    }

    /// <summary>The scene most recently created or made active on this thread.</summary>
    [ThreadStatic] private static Scene? active;

    public static Scene? Active
    {
        get => active;
        set => active = value;
    }

    public string Name { get; }
    public GameClock Clock { get; } = new();
    public GameRandom Random { get; set; }
    public Input.InputState Input { get; } = new();
    public CoroutineScheduler Coroutines { get; }

    /// <summary>Objects at the root of the hierarchy, in order.</summary>
    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Set when the game asks to end the app (an unconsumed back press on the title).
    /// The host closes after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Number of physics steps run in the last frame.</summary>
    public int LastFrameFixedSteps { get; private set; }

    public void AddSystem(IEngineSystem system)
    {
        if (!systems.Contains(system)) systems.Add(system);
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// The scene's <typeparamref name="T"/>, made by <paramref name="create"/> and registered the
    /// first time it is asked for: how a scene owns its services instead of the process.
    /// </summary>
    public T GetOrAddSystem<T>(Func<Scene, T> create) where T : class, IEngineSystem
    {
        var found = GetSystem<T>();
        if (found != null) return found;
        var made = create(this);
        AddSystem(made);
        return made;
    }

    /// <summary>Registers <paramref name="system"/> in place of any <typeparamref name="T"/> the scene holds.</summary>
    public T SetSystem<T>(T system) where T : class, IEngineSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i] is T)
            {
                systems[i] = system;
                return system;
            }
        }
        systems.Add(system);
        return system;
    }

    // ----- the frame -----

    /// <summary>Runs one frame up to drawing: input, fixed steps, frame and late-frame calls.</summary>
    public void RunFrame(float realDeltaTime)
    {
        Active = this;
        Input.BeginFrame();
        Clock.BeginFrame(realDeltaTime);
        for (int i = 0; i < systems.Count; i++)
        {
            long b = Probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            systems[i].BeginFrame(Clock);
            Probe?.Record(CallPhase.BeginFrameSystem, systems[i], GC.GetAllocatedBytesForCurrentThread() - b);
        }
        RunPendingStarts();

        int steps = 0;
        while (Clock.FixedAccumulator >= GameClock.FixedDeltaTime - 1e-6f)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                Clock.DropFixedBacklog();
                break;
            }
            Clock.BeginFixedStep();
            RunPendingStarts();
            fixedUpdates.Run(static c => c.RunFixedUpdate());
            Coroutines.Resume(WaitPhase.FixedStep);
            RunAfterFixedStepCalls();
            for (int i = 0; i < systems.Count; i++)
            {
                long b = Probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
                systems[i].FixedStep(GameClock.FixedDeltaTime);
                Probe?.Record(CallPhase.FixedStepSystem, systems[i], GC.GetAllocatedBytesForCurrentThread() - b);
            }
            Clock.EndFixedStep();
            steps++;
        }
        LastFrameFixedSteps = steps;

        RunPendingStarts();
        updates.Run(static c => c.RunUpdate());
        Coroutines.Resume(WaitPhase.Frame);
        lateUpdates.Run(static c => c.RunLateUpdate());
        for (int i = 0; i < systems.Count; i++)
        {
            long b = Probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            systems[i].LateFrame(Clock);
            Probe?.Record(CallPhase.LateFrameSystem, systems[i], GC.GetAllocatedBytesForCurrentThread() - b);
        }
    }

    /// <summary>Ends the frame after drawing: end-of-frame waits and calls, systems' end of frame.</summary>
    public void EndFrame()
    {
        Coroutines.Resume(WaitPhase.EndOfFrame);
        RunEndOfFrameCalls();
        for (int i = 0; i < systems.Count; i++)
        {
            long b = Probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            systems[i].EndFrame();
            Probe?.Record(CallPhase.EndFrameSystem, systems[i], GC.GetAllocatedBytesForCurrentThread() - b);
        }
        updates.Compact();
        lateUpdates.Compact();
        fixedUpdates.Compact();
        Clock.EndFrame();
    }

    /// <summary>A whole frame without drawing, as the headless host and the tests run it.</summary>
    public void Step(float realDeltaTime)
    {
        RunFrame(realDeltaTime);
        EndFrame();
    }

    internal void QueueEndOfFrame(Component c) => endOfFrameCalls.Add(c);

    internal void QueueAfterFixedStep(Component c) => afterFixedStepCalls.Add(c);

    private void RunAfterFixedStepCalls()
    {
        // A component is listed once while it waits; those listed while these run (past count)
        // and those that asked in this step's component calls wait for the next step. The list
        // is compacted in place.
        int count = afterFixedStepCalls.Count;
        if (count == 0) return;
        long step = Clock.FixedStepCount;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var c = afterFixedStepCalls[i];
            if (c.fixedStepQueued && c.fixedStepAfter < step)
            {
                c.fixedStepQueued = false;
                long b = Probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
                c.RunAfterFixedStep();
                Probe?.Record(CallPhase.Coroutine, c, GC.GetAllocatedBytesForCurrentThread() - b);
            }
            if (c.fixedStepQueued) afterFixedStepCalls[kept++] = c;
            else c.fixedStepListed = false; // called, or dropped
        }
        for (int i = count; i < afterFixedStepCalls.Count; i++) afterFixedStepCalls[kept++] = afterFixedStepCalls[i];
        afterFixedStepCalls.RemoveRange(kept, afterFixedStepCalls.Count - kept);
    }

    private void RunEndOfFrameCalls()
    {
        if (endOfFrameCalls.Count == 0) return;
        // Calls asked for while these run wait for the next frame's end.
        (endOfFrameCalls, endOfFrameRunning) = (endOfFrameRunning, endOfFrameCalls);
        for (int i = 0; i < endOfFrameRunning.Count; i++)
        {
            var c = endOfFrameRunning[i];
            // Dropped (object deactivated, component destroyed), or listed twice after a drop and a new request.
            if (!c.endOfFrameQueued) continue;
            c.endOfFrameQueued = false;
            long b = Probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            c.RunEndOfFrame();
            Probe?.Record(CallPhase.EndOfFrame, c, GC.GetAllocatedBytesForCurrentThread() - b);
        }
        endOfFrameRunning.Clear();
    }

    private void RunPendingStarts()
    {
        if (pendingStarts.Count == 0) return;
        // Start may enable further components; they join the next pass of this loop.
        while (pendingStarts.Count > 0)
        {
            startBuffer.Clear();
            startBuffer.AddRange(pendingStarts);
            pendingStarts.Clear();
            for (int i = 0; i < startBuffer.Count; i++)
            {
                var c = startBuffer[i];
                c.startSlot = -1;
                // A component disabled before its first frame starts when it is enabled again.
                if (!c.registered || c.destroyed) continue;
                long b = Probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
                c.RunStart();
                Probe?.Record(CallPhase.Start, c, GC.GetAllocatedBytesForCurrentThread() - b);
            }
        }
        startBuffer.Clear();
    }

    // ----- application events -----

    public void SendApplicationPause(bool paused)
    {
        Broadcast(c => c.OnApplicationPause(paused));
        foreach (var s in systems) s.ApplicationPause(paused);
    }

    public void SendApplicationFocus(bool focused) => Broadcast(c => c.OnApplicationFocus(focused));

    public void SendApplicationQuit()
    {
        Broadcast(c => c.OnApplicationQuit());
        foreach (var s in systems) s.ApplicationQuit();
    }

    private void Broadcast(Action<Component> call)
    {
        broadcastBuffer.Clear();
        foreach (var root in roots) CollectActive(root, broadcastBuffer);
        foreach (var c in broadcastBuffer)
            if (c.IsActiveAndEnabled) call(c);
        broadcastBuffer.Clear();
    }

    private static void CollectActive(GameObject obj, List<Component> into)
    {
        if (!obj.ActiveInHierarchy) return;
        into.AddRange(obj.components);
        foreach (var child in obj.Transform.children) CollectActive(child.GameObject, into);
    }

    // ----- finding -----

    /// <summary>Finds an active object by name anywhere in the scene (slow; for set-up code).</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r, name);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var c in obj.Transform.children)
        {
            var f = FindIn(c.GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every component of a type in the scene (set-up code).</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) r.GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    // ----- creation and cloning -----

    /// <summary>
    /// Copies <paramref name="original"/> and its subtree under <paramref name="parent"/>. Fields
    /// that point into the copied subtree (objects, transforms, components, and arrays or lists of
    /// them) are remapped to the copies; other references are shared; fields marked
    /// <see cref="NonClonedAttribute"/> start empty. The copy keeps the original's local pose
    /// and activation and wakes like any new object.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null, string? name = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, parent, map, isRoot: true);
        copy.Name = name ?? original.Name + "(Clone)";

        // Remap and wake in creation order, once the whole tree exists.
        var newComponents = new List<(Component copy, Component original)>();
        foreach (var pair in map)
            if (pair.Key is Component oc) newComponents.Add(((Component)pair.Value, oc));
        foreach (var (c, oc) in newComponents) Remap(c, map);
        foreach (var (c, oc) in newComponents) c.OnCloned(oc);

        bool wantActive = original.ActiveSelf;
        WakeTree(copy, wantActive);
        return copy;
    }

    public GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = Instantiate(original, parent);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    private GameObject CloneTree(GameObject original, Transform? parent, Dictionary<object, object> map, bool isRoot)
    {
        var copy = new GameObject(this, original.Name) { Tag = original.Tag, Layer = original.Layer };
        // Keep it dormant until the whole tree is built and remapped.
        copy.SetActive(false);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        if (parent != null) copy.Transform.SetParent(parent, false);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        foreach (var c in original.components)
        {
            if (c.destroyed) continue;
            var cc = c.CloneShallow();
            cc.Attach(copy);
            copy.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in original.Transform.children)
        {
            var childCopy = CloneTree(child.GameObject, copy.Transform, map, isRoot: false);
            childCopy.SetActive(child.GameObject.ActiveSelf);
        }
        _ = isRoot;
        return copy;
    }

    private static void WakeTree(GameObject copy, bool active)
    {
        // Children already carry their own flags; switching the root on wakes the subtree.
        copy.SetActive(active);
        if (!active) return;
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
                list.AddRange(type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            if (f.IsDefined(typeof(NonClonedAttribute)))
            {
                f.SetValue(c, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
                continue;
            }
            var value = f.GetValue(c);
            if (value == null) continue;
            if (value is GameObject or Transform or Component)
            {
                if (map.TryGetValue(value, out var mapped)) f.SetValue(c, mapped);
            }
            else if (value is Array arr && IsSceneRefType(arr.GetType().GetElementType()!))
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                }
                f.SetValue(c, copy);
            }
            else if (value is IList list && value.GetType().IsGenericType &&
                     value.GetType().GetGenericTypeDefinition() == typeof(List<>) &&
                     IsSceneRefType(value.GetType().GetGenericArguments()[0]))
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(c, copy);
            }
        }
    }

    private static bool IsSceneRefType(Type t) =>
        typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || t == typeof(Transform) || t == typeof(object);

    // ----- bookkeeping used by objects and components -----

    internal void Register(GameObject obj) => roots.Add(obj);

    internal void OnParentChanged(GameObject obj, bool wasRoot)
    {
        bool isRoot = obj.Transform.Parent == null;
        if (wasRoot && !isRoot) roots.Remove(obj);
        else if (!wasRoot && isRoot) roots.Add(obj);
    }

    internal int RootIndexOf(GameObject obj) => roots.IndexOf(obj);

    internal void SetRootIndex(GameObject obj, int index)
    {
        roots.Remove(obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    internal void DestroyObject(GameObject obj)
    {
        obj.DestroyTree();
        if (obj.Transform.Parent != null)
        {
            obj.Transform.Parent.children.Remove(obj.Transform);
        }
        else
        {
            roots.Remove(obj);
        }
    }

    internal void RegisterCalls(Component c)
    {
        var calls = c.OverriddenCalls;
        if ((calls & Component.Calls.Update) != 0) updates.Add(c, ref c.updateSlot);
        if ((calls & Component.Calls.LateUpdate) != 0) lateUpdates.Add(c, ref c.lateSlot);
        if ((calls & Component.Calls.FixedUpdate) != 0) fixedUpdates.Add(c, ref c.fixedSlot);
        if (!c.started)
        {
            if ((calls & Component.Calls.Start) == 0) c.started = true;
            else if (c.startSlot < 0)
            {
                c.startSlot = 0;
                pendingStarts.Add(c);
            }
        }
    }

    internal void UnregisterCalls(Component c)
    {
        updates.Remove(ref c.updateSlot);
        lateUpdates.Remove(ref c.lateSlot);
        fixedUpdates.Remove(ref c.fixedSlot);
    }

    /// <summary>An ordered list of components that may change while it runs: removals leave a
    /// hole filled at the end of the frame, additions join the current pass.</summary>
    private enum CallKind { Update, LateUpdate, FixedUpdate }

    private sealed class CallList(CallKind kind)
    {
        private readonly List<Component?> items = new();
        private int holes;

        public void Add(Component c, ref int slot)
        {
            if (slot >= 0) return;
            slot = items.Count;
            items.Add(c);
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            items[slot] = null;
            slot = -1;
            holes++;
        }

        public void Run(Action<Component> call)
        {
            var probe = Probe;
            var phase = kind switch { CallKind.Update => CallPhase.Update, CallKind.LateUpdate => CallPhase.LateUpdate, _ => CallPhase.FixedUpdate };
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c == null) continue;
                long b = probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
                if (!c.started) c.RunStart();
                if (items[i] != null) call(c);
                probe?.Record(phase, c, GC.GetAllocatedBytesForCurrentThread() - b);
            }
        }

        public void Compact()
        {
            if (holes == 0) return;
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var c = items[r];
                if (c == null) continue;
                items[w] = c;
                SetSlot(c, w);
                w++;
            }
            items.RemoveRange(w, items.Count - w);
            holes = 0;
        }

        // The same component sits in several lists; each list owns one slot field.
        private void SetSlot(Component c, int w)
        {
            switch (kind)
            {
                case CallKind.Update: c.updateSlot = w; break;
                case CallKind.LateUpdate: c.lateSlot = w; break;
                default: c.fixedSlot = w; break;
            }
        }
    }
}
