using Ringout.Engine;

namespace Ringout.Game.Agents;

/// <summary>Stand-in: what the director reads of a combatant.</summary>
public interface IAgentCombatant
{
    GameObject GameObject { get; }
    int Level { get; }
}
