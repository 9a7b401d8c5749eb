namespace Ringout.Engine;

/// <summary>
/// A named, tagged node of the scene that carries components and a transform. Activation is
/// per object (<see cref="ActiveSelf"/>) and effective only when every ancestor is active too
/// (<see cref="ActiveInHierarchy"/>).
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private string tag = "Untagged";

    /// <summary>Creates an active object at the scene root.</summary>
    public GameObject(Scene scene, string name = "GameObject")
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        scene.Register(this);
        activeInHierarchy = true;
    }

    /// <summary>Creates an object under <paramref name="parent"/>.</summary>
    public GameObject(string name, Transform parent) : this(parent.GameObject.Scene, name)
    {
        Transform.SetParent(parent, false);
    }

    public Scene Scene { get; }
    public Transform Transform { get; }
    public string Name { get; set; }
    public int Layer { get; set; }

    public string Tag
    {
        get => tag;
        set => tag = value ?? "Untagged";
    }

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    /// <summary>True once destroyed; a destroyed object is detached and receives no calls.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    private bool ActiveUpTheChain
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf || t.GameObject.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        OnHierarchyActivationMaybeChanged();
    }

    internal void OnHierarchyActivationMaybeChanged()
    {
        var parent = Transform.Parent;
        // The parent's own flag may not be up to date yet: an object switched on from a callback
        // of an ancestor that is waking right now sits under parents the pass has not reached.
        // It is on when every ancestor is on.
        bool now = activeSelf && !IsDestroyed && (parent == null || parent.GameObject.ActiveUpTheChain);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // Parents switch before children: enabling runs top-down, disabling too, as a player
        // of the hierarchy would expect (a parent's OnDisable sees its children still active).
        // Index loops: a callback may add components (they are appended and handled too).
        if (now)
        {
            for (int i = 0; i < components.Count; i++) components[i].OnObjectActivated();
        }
        else
        {
            for (int i = 0; i < components.Count; i++) components[i].OnObjectDeactivated();
        }
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.OnHierarchyActivationMaybeChanged();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.attached) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        components.Add(component);
        component.OnAdded();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First match on this object or any descendant, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First match on this object or any ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.activeInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => Name;

    /// <summary>Destroys an object and its subtree at once: components get their disable and
    /// destroy calls, the object leaves its parent and the scene.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Scene.DestroyObject(obj);
    }

    /// <summary>Destroys one component.</summary>
    public static void Destroy(Component? component) => component?.DestroySelf();

    internal void DestroyTree()
    {
        var kids = Transform.children.ToArray();
        foreach (var k in kids) k.GameObject.DestroyTree();
        bool wasActive = activeInHierarchy;
        IsDestroyed = true;
        activeInHierarchy = false;
        foreach (var c in components.ToArray())
        {
            if (wasActive) c.OnObjectDeactivated();
            c.DestroyNow(false);
        }
        components.Clear();
    }
}
