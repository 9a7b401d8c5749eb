using System.Numerics;
using Ringout.Engine;

namespace Ringout.Game.Agents;

/// <summary>The wander query: the field's safe point (a random spot on a whole tile, or an item
/// marker on a field that does not break).</summary>
public sealed class AgentActionWander : AgentActionBase, IAgentWanderQuery
{
    public GameObject? GetTarget(out Vector3 safePos)
    {
        safePos = Vector3.Zero;
        return gm?.GetSafeArea(out safePos);
    }
}
