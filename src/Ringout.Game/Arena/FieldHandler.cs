using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Physics;

namespace Ringout.Game.Arena;

/// <summary>
/// One field: a floating floor with its marker groups (where combatants start, where items and
/// bombs drop), the turns it may be shown at and its texture sets. It answers spawn positions and
/// a safe point on its floor.
/// </summary>
public sealed class FieldHandler : Component
{
    public GameObject? ItemSpawnPoints;
    public GameObject? BombSpawnPoints;
    public GameObject? PlayerSpawnPoints;
    public FieldBreakHandler? breakHandler;
    public bool UseRingPosition;
    public bool UseCenterPlayer;
    public float RingRadius = 5f;
    public int[] angles = [];
    public FieldConfigData[] configs = [];
    public FieldConfigData? current;
    public int angleIndex;
    public int textureIndex;

    [NonCloned] private bool created;
    [NonCloned] private List<BoxCollider>? markerColliders;

    protected override void Awake() => EnsureCreated();

    /// <summary>Creation: missing marker groups are reported, marker colliders (placement aids)
    /// are switched off, and the angle and texture start at random places in their lists.</summary>
    public void EnsureCreated()
    {
        if (created) return;
        created = true;
        if (ItemSpawnPoints == null) ArenaLog.FieldError("ItemSpawnPoints is null.");
        if (BombSpawnPoints == null) ArenaLog.FieldError("BombSpawnPoints is null.");
        if (PlayerSpawnPoints == null) ArenaLog.FieldError("PlayerSpawnPoints is null.");
        DisableMarkerColliders(BombSpawnPoints);
        DisableMarkerColliders(ItemSpawnPoints);
        DisableMarkerColliders(PlayerSpawnPoints);
        if (angles != null) angleIndex = Random.Range(0, angles.Length - 1);
        if (configs != null) textureIndex = Random.Range(0, configs.Length - 1);
    }

    private void DisableMarkerColliders(GameObject? group)
    {
        if (group == null) return;
        markerColliders ??= new List<BoxCollider>();
        markerColliders.Clear();
        group.GetComponentsInChildren(markerColliders, true);
        for (int i = 0; i < markerColliders.Count; i++)
            if (!ReferenceEquals(markerColliders[i].GameObject, group)) markerColliders[i].Enabled = false;
        markerColliders.Clear();
    }

    /// <summary>Turns to the previous angle, restores the tiles, and shows the previous texture set.</summary>
    public void Initialize()
    {
        EnsureCreated();
        SetupFieldAngle(-1);
        breakHandler?.Initialize();
        SetupFieldTexture(-1);
    }

    /// <summary>A negative index steps back one entry (cyclic); otherwise the entry, clamped.</summary>
    public void SetupFieldAngle(int index)
    {
        if (angles == null || angles.Length == 0) return;
        angleIndex = Step(angleIndex, index, angles.Length);
        Transform.LocalEulerAngles = new Vector3(0f, angles[angleIndex], 0f);
    }

    /// <summary>The same stepping over the texture sets; the chosen set is applied at once.</summary>
    public void SetupFieldTexture(int index)
    {
        if (configs == null || configs.Length == 0) return;
        textureIndex = Step(textureIndex, index, configs.Length);
        current = configs[textureIndex];
        RefreshField();
    }

    private static int Step(int currentIndex, int index, int n) =>
        index < 0 ? (currentIndex + n - 1) % n : Math.Clamp(index, 0, n - 1);

    /// <summary>Gives the floor's shared materials the current set's textures.</summary>
    public void RefreshField()
    {
        if (current?.field == null) return;
        var surface = GameObject.GetComponentInChildren<FieldSurface>(true);
        if (surface == null) return;
        surface.SetFloor(current.field, current.fieldScale);
        if (current.ground != null) surface.SetGround(current.ground, current.groundScale);
    }

    public bool CheckUseEffectSnow() => current != null && current.UseEffectSnow;

    public int GetPlayerSpawnPoints() => PlayerSpawnPoints != null ? PlayerSpawnPoints.Transform.ChildCount : 0;

    /// <summary>
    /// The start of combatant <paramref name="index"/>: its marker, or, with more combatants than
    /// markers, a point up to 6 units beside a random marker (never the last one).
    /// </summary>
    public Vector3 GetPlayerSpawnPoint(int index)
    {
        int c = GetPlayerSpawnPoints();
        if (c == 0) return Vector3.Zero;
        var markers = PlayerSpawnPoints!.Transform;
        if (index >= 0 && index < c) return markers.GetChild(index).Position;
        var u = Random.OnUnitSphere();
        int j = Random.Range(0, c - 1);
        return markers.GetChild(j).Position + new Vector3(6f * u.X, 0f, 6f * u.Z);
    }

    /// <summary>A point where a combatant can safely stand, and the object it lies on.</summary>
    public GameObject? GetSafeArea(out Vector3 safePos)
    {
        safePos = Vector3.Zero;
        if (breakHandler != null) return breakHandler.GetSafeArea(out safePos);
        int n = ItemSpawnPoints != null ? ItemSpawnPoints.Transform.ChildCount : 0;
        if (n == 0) return null;
        var marker = ItemSpawnPoints!.Transform.GetChild(Random.Range(0, n - 1));
        safePos = marker.Position;
        return marker.GameObject;
    }
}
