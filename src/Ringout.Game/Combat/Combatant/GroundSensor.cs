using System.Numerics;
using Ringout.Engine.Physics;
using Ringout.Game.Arena;

namespace Ringout.Game.Combat;

/// <summary>
/// Whether a combatant stands on the floor, and what the floor was doing when it last did.
/// Contacts only record (begin, stay, end); <see cref="Check"/> settles them once per physics
/// step, so a body stepping from one tile onto the next never counts as airborne.
/// </summary>
internal sealed class GroundSensor
{
    /// <summary>A body whose centre sinks below this height has gone through the floor's top: where it did so is where it fell.</summary>
    private const float DropNoteHeight = -0.25f;

    /// <summary>How long after standing on a breaking tile a fall is still the floor's doing.</summary>
    private const float FloorLetDownSeconds = 1f;

    private bool changed;
    private bool endedThisStep;
    private bool stillOnGround;
    private List<Collider>? probeHits;

    private Collider? lastTile;
    private FieldBase? lastField;
    private float lastGroundTime = -1f;
    private float lastBreakingGroundTime = -1f;
    private Vector3 dropPoint;
    private bool dropNoted;

    /// <summary>Standing on a floor tile.</summary>
    public bool OnGround;

    /// <summary>Touching a floor this step, even when <see cref="OnGround"/> has not caught up yet.</summary>
    public bool Touching => OnGround || stillOnGround;

    /// <summary>Forgets the floor it stood on and where it fell (a new round, or the title).</summary>
    public void ForgetFloor()
    {
        lastTile = null;
        lastField = null;
        lastGroundTime = lastBreakingGroundTime = -1f;
        dropNoted = false;
    }

    /// <summary>Not standing, nothing pending.</summary>
    public void ResetContacts() => OnGround = changed = endedThisStep = stillOnGround = false;

    public void Begin() => stillOnGround = true;

    public void Stay()
    {
        if (OnGround) return;
        OnGround = true;
        changed = true;
    }

    public void End()
    {
        if (!OnGround) return;
        endedThisStep = true;
        OnGround = false;
        changed = true;
    }

    /// <summary>
    /// A small sphere at the body's bottom: the physics world stops reporting a floor contact
    /// while the body slides fast over it, although the floor still carries the body, so
    /// touching a floor tile here counts as a continuing ground contact.
    /// </summary>
    public void Probe(PhysicsWorld world, Vector3 bottom, float radius, string groundTag)
    {
        var hits = probeHits ??= new List<Collider>(8);
        world.OverlapSphere(bottom, radius, hits, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        bool touching = false;
        for (int i = 0; i < hits.Count && !touching; i++) touching = hits[i].CompareTag(groundTag);
        hits.Clear();
        if (!touching) return;
        stillOnGround = true;
        Stay();
    }

    /// <summary>Settles this step's contacts. True when standing changed (see <see cref="OnGround"/>).</summary>
    public bool Check()
    {
        if (endedThisStep)
        {
            endedThisStep = false;
            // Stepping from one tile onto the next: the new tile's contact began this step.
            if (stillOnGround && !OnGround) OnGround = true;
        }
        stillOnGround = false;
        if (!changed) return false;
        changed = false;
        return true;
    }

    /// <summary>A floor tile touched at game time <paramref name="now"/>.</summary>
    public void NoteTile(Collider tile, float now)
    {
        lastGroundTime = now;
        dropNoted = false;
        if (tile != lastTile)
        {
            lastTile = tile;
            lastField = tile.GetComponentInParent<FieldBase>();
        }
        if (lastField != null && lastField.IsBreaking) lastBreakingGroundTime = now;
    }

    /// <summary>Notes where the body went below the floor's top, once per fall.</summary>
    public void NoteHeight(Vector3 position)
    {
        if (dropNoted || position.Y >= DropNoteHeight) return;
        dropPoint = position;
        dropNoted = true;
    }

    /// <summary>
    /// True when the floor let the body down: a tile it stood on in its last moments on the ground
    /// was breaking (standing across a whole tile and a breaking one, the whole one may be the
    /// last touched while the breaking one drops away and tips the body over), or it dropped
    /// through a gap where a tile had broken away. Walking off the outer edge is not the floor's doing.
    /// </summary>
    public bool FloorLetDown(FieldBreakHandler? currentField)
    {
        if (lastBreakingGroundTime >= 0f && lastGroundTime - lastBreakingGroundTime <= FloorLetDownSeconds) return true;
        if (!dropNoted) return false;
        // The floor it last stood on; the game's current field when it never touched one.
        var handler = lastField?.GetComponentInParent<FieldBreakHandler>() ?? currentField;
        var tiles = handler?.childs;
        if (tiles == null) return false;
        foreach (var tile in tiles)
            if (tile.IsBreaking && tile.Covers(dropPoint)) return true;
        return false;
    }
}
