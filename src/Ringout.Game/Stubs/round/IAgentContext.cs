using Ringout.Game.Stages;

namespace Ringout.Game.Agents;

/// <summary>Stand-in: what the agent director needs of the game controller.</summary>
public interface IAgentContext : IStageContext
{
    StageManager? StageManager { get; }
    IAgentCombatant? Player { get; }
    IResultOrder? ResultOrder { get; }
}
