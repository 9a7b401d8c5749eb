using Ringout.Engine;

namespace Ringout.Game.Agents;

/// <summary>Puts the five target queries on the director when the scene is put together.</summary>
public static class AgentActionQueries
{
    /// <summary>
    /// Meat and mushrooms are sought among the children of their pools' parents, bombs are fled
    /// among the children of the bomb pool's parent, and attackers among
    /// <paramref name="combatants"/> (the player and every computer combatant). The queries ask
    /// <paramref name="context"/>, or the game controller when it is null.
    /// </summary>
    public static void Register(AgentActionManager director, GameObject? nikuParent, GameObject? kinokoParent,
        GameObject? bombParent, GameObject?[] combatants, IAgentActionContext? context = null)
    {
        director.wander = new AgentActionWander { Context = context };
        director.seekNiku = new AgentActionSeek { parentTarget = nikuParent, Context = context };
        director.seekKinoko = new AgentActionSeek { parentTarget = kinokoParent, Context = context };
        director.fleeBomb = new AgentActionFlee { parentTarget = bombParent, Context = context };
        director.fleePlayer = new AgentActionFlee { targetArray = combatants ?? [], Context = context };
    }
}
