using System.Numerics;
using Ringout.Engine;

namespace Ringout.Game.Agents;

/// <summary>Stand-in for the agent director: a fixed number of computer combatants per stage.</summary>
public sealed class AgentActionManager : Component
{
    /// <summary>How many computer combatants the stand-in puts on every stage.</summary>
    public int StubEnemyCount = 7;

    public int existEnemyCount;

    public IAgentContext? Context { get; set; }

    public int NextStageConfigCalls { get; private set; }

    public void Initialize()
    {
        existEnemyCount = StubEnemyCount;
        Context?.ResultOrder?.SetupOrder(existEnemyCount + 1);
    }

    public void NextStageConfig() => NextStageConfigCalls++;

    public void SetupMatchStageConfig() { }

    public int GetEnemyCount() => existEnemyCount;

    public bool InBombArea(Vector3 pos) => false;
}
