using Ringout.Engine;

namespace Ringout.Game.Core;

/// <summary>
/// Base of a component that exists once per scene, reached through <see cref="Of"/>. The first copy
/// to wake in a scene becomes its instance; a later copy in the same scene destroys its own object.
/// </summary>
/// <remarks>
/// A subclass that overrides <see cref="Awake"/> calls <c>base.Awake()</c> first and returns at
/// once when <see cref="Component.IsDestroyed"/> is then true: it was a duplicate.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>
    /// The scene's instance. Asked for before one has woken, it makes a bare object named after the
    /// type in <paramref name="scene"/> and puts a new <typeparamref name="T"/> on it.
    /// </summary>
    public static T Of(Scene scene)
    {
        var found = Find(scene);
        if (found != null) return found;
        // Waking the new component stores it as the instance.
        return new GameObject(scene, typeof(T).Name).AddComponent<T>();
    }

    /// <summary>The scene's live instance, or null when none has woken (or it was destroyed).</summary>
    public static T? Find(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var slot = scene.GetSystem<Slot>();
        return slot?.Instance is { IsDestroyed: false } live ? live : null;
    }

    /// <summary>Makes <paramref name="instance"/> its scene's instance before it has woken (tests keep controllers dormant).</summary>
    public static void Adopt(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        instance.Scene.GetOrAddSystem(static _ => new Slot()).Instance = instance;
        instance.OnBecameInstance();
    }

    /// <summary>Called once this copy is its scene's instance (woken, or adopted before waking).</summary>
    protected virtual void OnBecameInstance() { }

    protected override void Awake()
    {
        var slot = Scene.GetOrAddSystem(static _ => new Slot());
        if (slot.Instance != null && !slot.Instance.IsDestroyed && !ReferenceEquals(slot.Instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        slot.Instance = (T)this;
        OnBecameInstance();
    }

    protected override void OnDestroy()
    {
        var slot = Scene.GetSystem<Slot>();
        if (slot != null && ReferenceEquals(slot.Instance, this)) slot.Instance = null;
    }

    /// <summary>Where a scene keeps its one <typeparamref name="T"/>.</summary>
    private sealed class Slot : IEngineSystem
    {
        public T? Instance;
    }
}
