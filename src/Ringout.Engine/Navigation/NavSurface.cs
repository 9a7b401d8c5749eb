using System.Numerics;

namespace Ringout.Engine.Navigation;

/// <summary>
/// Owns the walkable map of a floor: on enabling it collects the floor pieces under its object
/// (inactive ones included, since a tile that is off now may come back), registers with the scene's
/// <see cref="NavigationSystem"/>, and from then on the system keeps the map in step with the tiles.
/// Call <see cref="Collect"/> again when tiles are added or removed.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>Only colliders on objects with this tag count as floor.</summary>
    public string GroundTag = "Ground";

    [NonCloned] private NavMap? map;
    [NonCloned] private bool collected;
    [NonCloned] private List<INavFloorPiece>? found;

    /// <summary>The map; its settings (cell size, clearance, tolerances) may be changed freely.</summary>
    public NavMap Map => map ??= new NavMap();

    protected override void OnEnable()
    {
        if (!collected) Collect();
        NavigationSystem.Of(Scene).Register(this);
    }

    protected override void OnDisable() => NavigationSystem.Of(Scene).Unregister(this);

    /// <summary>Gathers the floor pieces under this object and rebuilds the map from them.</summary>
    public void Collect()
    {
        collected = true;
        found ??= new List<INavFloorPiece>();
        found.Clear();
        GatherPieces(GameObject, found);
        Map.SetPieces(found);
        found.Clear();
    }

    private void GatherPieces(GameObject obj, List<INavFloorPiece> into)
    {
        foreach (var piece in obj.GetComponents<INavFloorPiece>()) into.Add(piece);
        NavColliderPieces.Gather(obj, GroundTag, into);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) GatherPieces(t.GetChild(i).GameObject, into);
    }

    /// <summary>Nearest walkable point; see <see cref="NavMap.SamplePosition"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit) => Map.SamplePosition(point, maxDistance, out hit);
}

/// <summary>
/// The scene's navigation: the registered surfaces, kept up to date with their tiles after every
/// physics step and at the end of every frame, and the lookup agents use to find their map.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    private readonly List<NavSurface> surfaces = new();

    /// <summary>The scene's navigation system, created on first use.</summary>
    public static NavigationSystem Of(Scene scene)
    {
        var s = scene.GetSystem<NavigationSystem>();
        if (s != null) return s;
        s = new NavigationSystem();
        scene.AddSystem(s);
        return s;
    }

    public IReadOnlyList<NavSurface> Surfaces => surfaces;

    internal void Register(NavSurface surface)
    {
        if (!surfaces.Contains(surface)) surfaces.Add(surface);
    }

    internal void Unregister(NavSurface surface) => surfaces.Remove(surface);

    /// <summary>Brings every map up to date now (the system does it after each physics step).</summary>
    public void RefreshAll()
    {
        for (int i = 0; i < surfaces.Count; i++) surfaces[i].Map.Refresh();
    }

    void IEngineSystem.FixedStep(float fixedDeltaTime) => RefreshAll();

    void IEngineSystem.LateFrame(GameClock clock) => RefreshAll();

    /// <summary>The first enabled surface with a walkable point within <paramref name="maxDistance"/>.</summary>
    public NavMap? FindMap(Vector3 position, float maxDistance)
    {
        for (int i = 0; i < surfaces.Count; i++)
        {
            var m = surfaces[i].Map;
            if (m.SamplePosition(position, maxDistance, out _)) return m;
        }
        return null;
    }
}
