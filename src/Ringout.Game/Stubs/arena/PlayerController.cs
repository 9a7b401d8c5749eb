using System.Numerics;
using Ringout.Engine;

namespace Ringout.Game.Combat;

/// <summary>Stand-in for a combatant with only what the arena calls; replaced by the real one.</summary>
public class PlayerController : Component
{
    public bool AgentInvalidBomb;

    public virtual void ExplosiveHandler(Vector3 from, float radius) { }

    public virtual void SetCheckStageClear() { }
}
