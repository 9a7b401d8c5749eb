using Ringout.Engine;
using Ringout.Game.Stages;

namespace Ringout.Game.Agents;

/// <summary>
/// What the agent director needs of the game controller beyond the stage questions: the stage
/// manager, the player's combatant and the result order. The game controller implements it and
/// hands itself to <see cref="AgentActionManager.Context"/> when the scene is put together.
/// </summary>
public interface IAgentContext : IStageContext
{
    /// <summary>The scene's stage manager, or null.</summary>
    StageManager? StageManager { get; }

    /// <summary>The player's combatant, or null when there is none.</summary>
    IAgentCombatant? Player { get; }

    /// <summary>The result order, sized for each round's combatants; null when missing.</summary>
    IResultOrder? ResultOrder { get; }
}

/// <summary>What the director reads of a combatant (the combatant controller implements it).</summary>
public interface IAgentCombatant
{
    GameObject GameObject { get; }

    /// <summary>Tail level.</summary>
    int Level { get; }
}

/// <summary>The result order's sizing call (the result handler implements it).</summary>
public interface IResultOrder
{
    /// <summary>The number of combatants of the round: the CPUs plus the player.</summary>
    void SetupOrder(int value);
}
