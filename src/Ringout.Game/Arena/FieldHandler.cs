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
    // The field's record (turns, looks, start ring), handed over once by the builder with its
    // marker groups and its break schedule.
    private FieldData content = new() { angles = [] };

    // Which turn and look the field shows; tests pick them.
    internal FieldConfigData? current;
    internal int angleIndex;
    internal int textureIndex;

    /// <summary>The breaking floor's schedule, when the field breaks.</summary>
    internal FieldBreakHandler? breakHandler;

    /// <summary>
    /// Hands the field its record, its marker groups (where combatants start, where items and bombs
    /// drop) and its break schedule (none for a floor that never breaks); called once by the
    /// builder, before the field wakes.
    /// </summary>
    public void Init(FieldData content, GameObject? playerSpawnPoints, GameObject? itemSpawnPoints, GameObject? bombSpawnPoints,
        FieldBreakHandler? breakHandler)
    {
        ArgumentNullException.ThrowIfNull(content);
        this.content = content;
        PlayerSpawnPoints = playerSpawnPoints;
        ItemSpawnPoints = itemSpawnPoints;
        BombSpawnPoints = bombSpawnPoints;
        this.breakHandler = breakHandler;
    }

    /// <summary>The field's record.</summary>
    public FieldData Content => content;

    public GameObject? ItemSpawnPoints { get; private set; }

    public GameObject? BombSpawnPoints { get; private set; }

    public GameObject? PlayerSpawnPoints { get; private set; }

    /// <summary>Combatants start on a ring instead of at the start markers.</summary>
    public bool UseRingPosition => content.UseRingPosition;

    /// <summary>On the ring, the player starts in the middle.</summary>
    public bool UseCenterPlayer => content.UseCenterPlayer;

    public float RingRadius => content.RingRadius;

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
        if (content.angles != null) angleIndex = Random.Range(0, content.angles.Length - 1);
        if (content.configs != null) textureIndex = Random.Range(0, content.configs.Length - 1);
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
        if (content.angles == null || content.angles.Length == 0) return;
        angleIndex = Step(angleIndex, index, content.angles.Length);
        Transform.LocalEulerAngles = new Vector3(0f, content.angles[angleIndex], 0f);
    }

    /// <summary>The same stepping over the texture sets; the chosen set is applied at once.</summary>
    public void SetupFieldTexture(int index)
    {
        if (content.configs == null || content.configs.Length == 0) return;
        textureIndex = Step(textureIndex, index, content.configs.Length);
        current = content.configs[textureIndex];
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
