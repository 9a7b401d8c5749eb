using Ringout.Engine;

namespace Ringout.Game.Combat;

/// <summary>Stand-in for the roster with only what the arena reads; replaced by the real one.</summary>
public sealed class PlayerManager : Component
{
    public PlayerController? PlayerCtrl { get; set; }
}
