using Ringout.Engine;

namespace Ringout.Game.Combat;

/// <summary>Stand-in for the roster: only the player's combatant.</summary>
public sealed class PlayerManager : Component
{
    public PlayerController? PlayerCtrl { get; set; }
}
