using System.Numerics;
using Ringout.Engine;

namespace Ringout.Game.Agents;

/// <summary>The director's seek sets (meat, mushrooms): the nearest grounded target.</summary>
public interface IAgentSeekQuery
{
    /// <summary>Collects the targets; called at every director initialisation.</summary>
    void Initialize(IAgentActionContext fallback);

    /// <summary>The nearest active target near the floor within <paramref name="seekRadius"/>
    /// (any distance when it is 0 or less), or null.</summary>
    GameObject? GetTarget(Vector3 pos, float seekRadius);
}

/// <summary>The director's flee sets (bombs, combatants): threat areas and flee points.</summary>
public interface IAgentFleeQuery
{
    /// <summary>Collects the targets; called at every director initialisation.</summary>
    void Initialize(IAgentActionContext fallback);

    /// <summary>True when <paramref name="pos"/> lies inside some threat's area.</summary>
    bool CheckAreaIn(Vector3 pos);

    /// <summary>The last threat in range of <paramref name="self"/>, or null; <paramref name="safePos"/>
    /// is the flee point.</summary>
    GameObject? CheckAreaIn(GameObject self, out Vector3 safePos, bool canSkipInAir);
}

/// <summary>The director's wander query: a safe point of the floor.</summary>
public interface IAgentWanderQuery
{
    /// <summary>Called at every director initialisation.</summary>
    void Initialize(IAgentActionContext fallback);

    /// <summary>A safe floor object to head for, or null; <paramref name="safePos"/> is where.</summary>
    GameObject? GetTarget(out Vector3 safePos);
}
