using System.Diagnostics.CodeAnalysis;
using Ringout.Engine;

namespace Ringout.Game.Core;

/// <summary>
/// Base of a component that exists once, reached through <see cref="Instance"/>. The first copy to
/// wake becomes the instance; a later copy (a reloaded scene, say) destroys its own object.
/// </summary>
/// <remarks>
/// A subclass that overrides <see cref="Awake"/> calls <c>base.Awake()</c> first and returns at
/// once when <see cref="Component.IsDestroyed"/> is then true: it was a duplicate.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? instance;

    /// <summary>
    /// The live instance. Read before one has woken, it makes a bare object named after the type
    /// in the active scene and puts a new <typeparamref name="T"/> on it. Setting stores the value
    /// (null forgets the instance).
    /// </summary>
    [AllowNull]
    public static T Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed)
            {
                var scene = Scene.Active
                    ?? throw new InvalidOperationException("No active scene to create the " + typeof(T).Name + " in.");
                // Waking the new component stores it as the instance.
                instance = new GameObject(scene, typeof(T).Name).AddComponent<T>();
            }
            return instance;
        }
        set => instance = value;
    }

    /// <summary>True when an instance is stored and has not been destroyed.</summary>
    public static bool InstanceExists => instance != null && !instance.IsDestroyed;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && !ReferenceEquals(instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
