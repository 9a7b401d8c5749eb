using System.Collections;
using System.Reflection;
using Ringout.Engine.Core;
using Ringout.Engine.Physics;

namespace Ringout.Engine;

/// <summary>
/// Base of everything that lives on a scene object. The scene calls the lifecycle methods a
/// component overrides, and only those: an object with a thousand tiles costs nothing per frame
/// unless the tile overrides <see cref="Update"/>.
/// Order: Awake (on first activation), OnEnable, Start (before the first frame or physics step
/// it takes part in), then FixedUpdate / Update / LateUpdate, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    internal bool attached;
    internal bool awoken;
    internal bool started;
    internal bool destroyed;
    internal bool registered;
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal int lateSlot = -1;
    internal int startSlot = -1;
    internal bool endOfFrameQueued;
    internal bool fixedStepQueued;
    internal bool fixedStepListed;
    internal long fixedStepAfter;
    private bool enabled = true;
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached.");
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>The scene's clock.</summary>
    protected GameClock Time => GameObject.Scene.Clock;

    /// <summary>The one seeded random source.</summary>
    protected GameRandom Random => GameObject.Scene.Random;

    /// <summary>This frame's input.</summary>
    protected Input.InputState Input => GameObject.Scene.Input;

    public bool IsDestroyed => destroyed;

    /// <summary>Switches the component's calls on and off without touching its object.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || destroyed) return;
            enabled = value;
            if (gameObject == null || !gameObject.ActiveInHierarchy || !awoken) return;
            if (value) Enable();
            else Disable();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && gameObject != null && gameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    // ----- lifecycle, overridden by components -----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // ----- application and contact calls -----
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Called on a fresh copy after <c>Scene.Instantiate</c> copied and remapped
    /// the fields, before the copy wakes. Deep-copy private mutable state here.</summary>
    protected internal virtual void OnCloned(Component original) { }

    // ----- coroutines -----

    /// <summary>Runs <paramref name="routine"/> to its first yield now, then once per wait.
    /// It stops when this object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (!IsActiveAndEnabled && !(gameObject?.ActiveInHierarchy ?? false))
        {
            Log.Warning($"Coroutine could not be started on inactive object \"{gameObject?.Name}\".");
            return Coroutine.Finished;
        }
        return Scene.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is { } running && gameObject != null) Scene.Coroutines.Stop(running);
    }

    public void StopAllCoroutines()
    {
        if (gameObject != null) Scene.Coroutines.StopAll(this);
    }

    /// <summary>
    /// Asks for one <see cref="OnEndOfFrame"/> call once this frame has been drawn, where a
    /// coroutine waiting for the end of the frame would resume, without allocating anything.
    /// Asking again before then still gives one call; deactivating the object or destroying the
    /// component first drops it, as it would stop such a coroutine. Asked from inside the call,
    /// it comes at the end of the next frame.
    /// </summary>
    protected void CallAtEndOfFrame()
    {
        if (endOfFrameQueued || destroyed || gameObject == null || !gameObject.ActiveInHierarchy) return;
        endOfFrameQueued = true;
        Scene.QueueEndOfFrame(this);
    }

    /// <summary>What <see cref="CallAtEndOfFrame"/> asked for.</summary>
    protected virtual void OnEndOfFrame() { }

    internal void RunEndOfFrame()
    {
        try { OnEndOfFrame(); }
        catch (Exception e) { ReportFailure(nameof(OnEndOfFrame), e); }
    }

    /// <summary>
    /// Asks for one <see cref="OnAfterFixedStep"/> call in the next physics step, after the
    /// components' physics calls and before the systems step, where a coroutine waiting for the
    /// fixed update would resume, without allocating anything. Asking again before then still
    /// gives one call; deactivating the object, destroying the component or
    /// <see cref="CancelAfterFixedStep"/> first drops it, as it would stop such a coroutine.
    /// Cancelling and asking again restarts the wait from the current step.
    /// </summary>
    protected void CallAfterFixedStep()
    {
        if (fixedStepQueued || destroyed || gameObject == null || !gameObject.ActiveInHierarchy) return;
        fixedStepQueued = true;
        fixedStepAfter = Scene.Clock.FixedStepCount;
        if (fixedStepListed) return;
        fixedStepListed = true;
        Scene.QueueAfterFixedStep(this);
    }

    /// <summary>Drops a call <see cref="CallAfterFixedStep"/> asked for that has not come yet.</summary>
    protected void CancelAfterFixedStep() => fixedStepQueued = false;

    /// <summary>What <see cref="CallAfterFixedStep"/> asked for.</summary>
    protected virtual void OnAfterFixedStep() { }

    internal void RunAfterFixedStep()
    {
        try { OnAfterFixedStep(); }
        catch (Exception e) { ReportFailure(nameof(OnAfterFixedStep), e); }
    }

    /// <summary>Calls a method of this component by name after a delay in scaled seconds.</summary>
    public void Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeLater(action, delaySeconds));

    private static IEnumerator InvokeLater(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    // ----- engine side -----

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        attached = true;
    }

    internal void OnAdded()
    {
        if (gameObject!.ActiveInHierarchy) OnObjectActivated();
    }

    internal void OnObjectActivated()
    {
        if (destroyed) return;
        if (!awoken)
        {
            awoken = true;
            Awake();
            if (destroyed || !gameObject!.ActiveInHierarchy) return;
        }
        if (enabled) Enable();
    }

    internal void OnObjectDeactivated()
    {
        if (destroyed || !awoken) return;
        Scene.Coroutines.StopAll(this);
        endOfFrameQueued = false;
        fixedStepQueued = false;
        if (enabled && registered) Disable();
    }

    private void Enable()
    {
        if (registered) return;
        registered = true;
        Scene.RegisterCalls(this);
        OnEnable();
    }

    private void Disable()
    {
        if (!registered) return;
        registered = false;
        Scene.UnregisterCalls(this);
        OnDisable();
    }

    internal void DestroySelf()
    {
        if (destroyed || gameObject == null) return;
        if (gameObject.ActiveInHierarchy) OnObjectDeactivated();
        DestroyNow(true);
    }

    internal void DestroyNow(bool removeFromObject)
    {
        if (destroyed) return;
        if (registered)
        {
            registered = false;
            Scene.UnregisterCalls(this);
        }
        Scene.Coroutines.StopAll(this);
        endOfFrameQueued = false;
        fixedStepQueued = false;
        destroyed = true;
        if (awoken) OnDestroy();
        if (removeFromObject) gameObject!.components.Remove(this);
    }

    internal void RunStart()
    {
        if (started) return;
        started = true;
        try { Start(); }
        catch (Exception e) { ReportFailure(nameof(Start), e); }
    }

    // A call that throws is logged with its stack and the frame goes on with the other
    // components: one broken component must not take the whole round down, nor hide quietly.
    internal void RunUpdate()
    {
        try { Update(); }
        catch (Exception e) { ReportFailure(nameof(Update), e); }
    }

    internal void RunLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { ReportFailure(nameof(LateUpdate), e); }
    }

    internal void RunFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception e) { ReportFailure(nameof(FixedUpdate), e); }
    }

    internal void ReportFailure(string call, Exception e) =>
        Log.Error($"{call} of {GetType().Name} on \"{gameObject?.Name}\" failed: {e}");

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = null;
        copy.attached = false;
        copy.awoken = false;
        copy.started = false;
        copy.destroyed = false;
        copy.registered = false;
        copy.updateSlot = copy.fixedSlot = copy.lateSlot = copy.startSlot = -1;
        return copy;
    }

    // ----- which lifecycle methods a type overrides (cached per type) -----

    [Flags]
    internal enum Calls { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, Start = 8 }

    private static readonly Dictionary<Type, Calls> CallCache = new();

    internal Calls OverriddenCalls
    {
        get
        {
            var type = GetType();
            lock (CallCache)
            {
                if (CallCache.TryGetValue(type, out var calls)) return calls;
                calls = Calls.None;
                if (Overrides(type, nameof(Update))) calls |= Calls.Update;
                if (Overrides(type, nameof(LateUpdate))) calls |= Calls.LateUpdate;
                if (Overrides(type, nameof(FixedUpdate))) calls |= Calls.FixedUpdate;
                if (Overrides(type, nameof(Start))) calls |= Calls.Start;
                CallCache[type] = calls;
                return calls;
            }
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Marks a field that <c>Scene.Instantiate</c> must not copy: the copy starts
/// with the type's default value (runtime handles, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute { }
