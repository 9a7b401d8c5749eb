using Ringout.Engine;

namespace Ringout.Game.Combat;

/// <summary>Stand-in for the roster: the player, the computer combatants and the shared tuning.</summary>
public sealed class PlayerManager : Component
{
    public PlayerConfigData Config = new();
    public PlayerController? PlayerCtrl;
    public readonly List<PlayerController> cpuArray = new();

    /// <summary>The first computer combatant still on the field, or none.</summary>
    public PlayerController? GetLastPlayer()
    {
        foreach (var c in cpuArray)
            if (c.GameObject.ActiveSelf && c.IsStage) return c;
        return null;
    }
}
