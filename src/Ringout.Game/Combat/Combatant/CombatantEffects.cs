using System.Numerics;
using Ringout.Engine.Effects;

namespace Ringout.Game.Combat;

/// <summary>
/// A combatant's particle effects and trail: hits, eating, the mushroom's skull, dust while
/// airborne, the run trail, and a boss's aura and glowing eyes. The emitters are the
/// combatant's own (its builder sets them, a clone gets its copies); this part only plays them.
/// </summary>
internal sealed class CombatantEffects(PlayerController owner)
{
    /// <summary>Stops and hides everything; a computer boss gets its aura back at once.</summary>
    public void Reset(bool isGaming, bool bossAura)
    {
        owner.effectHit?.Clear();
        owner.effectItem?.Clear();
        owner.effectSkull?.Clear();
        owner.effectSmoke?.Clear();
        owner.effectBossAura?.Clear();
        owner.effectBossEyeL?.Clear();
        owner.effectBossEyeR?.Clear();
        if (owner.effectTrail is { } trail)
        {
            trail.Clear();
            trail.Enabled = isGaming;
        }
        StopSmoke();
        owner.effectHit?.GameObject.SetActive(false);
        owner.effectSkull?.GameObject.SetActive(false);
        owner.effectItem?.GameObject.SetActive(false);
        owner.effectBossAura?.GameObject.SetActive(false);
        if (bossAura && owner.effectBossAura is { } aura)
        {
            aura.GameObject.SetActive(true);
            aura.Play();
        }
    }

    /// <summary>Shows or hides the boss eyes, placed at the model's eyes.</summary>
    public void PlaceEyes(bool visible)
    {
        PlaceEye(owner.effectBossEyeL, false, visible);
        PlaceEye(owner.effectBossEyeR, true, visible);
    }

    private void PlaceEye(ParticleEmitter? eye, bool isRight, bool visible)
    {
        if (eye == null) return;
        eye.GameObject.SetActive(visible);
        if (!visible) return;
        var anchor = owner.Tail?.GetEyePositions(isRight);
        if (anchor == null) return;
        // Under the anchor the eye follows the model as it moves and scales.
        eye.Transform.SetParent(anchor, false);
        eye.Transform.LocalPosition = Vector3.Zero;
        eye.Play();
    }

    /// <summary>Clears an effect, puts it at <paramref name="position"/> and plays it.</summary>
    public static void Play(ParticleEmitter? effect, Vector3 position, bool withChildren)
    {
        if (effect == null) return;
        effect.Clear(withChildren);
        effect.Transform.Position = position;
        effect.GameObject.SetActive(true);
        effect.Play(withChildren);
    }

    /// <summary>The trail runs on the ground; dust puffs in the air, sized to the body on landing.</summary>
    public void GroundChanged(bool onGround, float scale)
    {
        if (owner.effectTrail != null) owner.effectTrail.Emitting = onGround;
        if (owner.effectSmoke is { } smoke)
        {
            smoke.EmissionEnabled = !onGround;
            if (onGround) smoke.StartSizeMultiplier = scale;
        }
    }

    /// <summary>No dust once the body is falling.</summary>
    public void Falling()
    {
        if (owner.effectSmoke is { EmissionEnabled: true } smoke) smoke.EmissionEnabled = false;
    }

    public void StopSmoke()
    {
        if (owner.effectSmoke != null) owner.effectSmoke.EmissionEnabled = false;
    }

    /// <summary>Out of the round: the eyes go (and a computer boss's aura stops, see <see cref="StopAura"/>).</summary>
    public void HideEyes()
    {
        owner.effectBossEyeL?.GameObject.SetActive(false);
        owner.effectBossEyeR?.GameObject.SetActive(false);
    }

    public void StopAura() => owner.effectBossAura?.Stop();

    public void ScaleAura(float scale)
    {
        if (owner.effectBossAura != null) owner.effectBossAura.Transform.LocalScale = new Vector3(scale);
    }
}
