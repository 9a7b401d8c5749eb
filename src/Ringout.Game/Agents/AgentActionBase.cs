using System.Numerics;
using Ringout.Engine;

namespace Ringout.Game.Agents;

/// <summary>Base of the director's target queries: the game they ask, taken at initialisation.</summary>
public class AgentActionBase
{
    protected IAgentActionContext? gm;

    /// <summary>The game to ask; <c>fallback</c> of <see cref="Initialize"/> when left unset.</summary>
    public IAgentActionContext? Context { get; set; }

    public virtual void Initialize(IAgentActionContext fallback) => gm = Context ?? fallback;

    public virtual Vector3 GetDestination(Vector3 pos) => pos;

    /// <summary>The children of <paramref name="parent"/> in order, into <paramref name="array"/>
    /// (kept when it already has the right size, so a round start costs nothing when the pool did
    /// not change).</summary>
    protected static GameObject?[] CollectChildren(GameObject parent, GameObject?[] array)
    {
        var t = parent.Transform;
        int n = t.ChildCount;
        if (array.Length != n) array = new GameObject?[n];
        for (int i = 0; i < n; i++) array[i] = t.GetChild(i).GameObject;
        return array;
    }

    /// <summary>Horizontal distance, the heights ignored.</summary>
    protected static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
