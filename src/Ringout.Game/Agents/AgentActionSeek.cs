using System.Numerics;
using Ringout.Engine;

namespace Ringout.Game.Agents;

/// <summary>
/// A seek set (meat or mushrooms): the children of <see cref="parentTarget"/>, the pool's slots.
/// The answer is the nearest one lying on the floor.
/// </summary>
public sealed class AgentActionSeek : AgentActionBase, IAgentSeekQuery
{
    /// <summary>Targets lifted higher than this (thrown, falling) are not sought.</summary>
    public const float GroundHeight = 0.5f;

    public GameObject? parentTarget;
    public GameObject?[] targetArray = [];
    public int childCount;

    public override void Initialize(IAgentActionContext fallback)
    {
        base.Initialize(fallback);
        if (parentTarget != null) targetArray = CollectChildren(parentTarget, targetArray);
        childCount = targetArray.Length;
    }

    /// <summary>The nearest active target near the floor, measured from <paramref name="pos"/> at
    /// floor height; targets beyond <paramref name="seekRadius"/> are skipped when it is above 0.
    /// The first of equally near targets wins.</summary>
    public GameObject? GetTarget(Vector3 pos, float seekRadius)
    {
        var from = new Vector3(pos.X, 0f, pos.Z);
        GameObject? best = null;
        float bestDistance = float.PositiveInfinity;
        var targets = targetArray;
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            if (t == null || !t.ActiveInHierarchy) continue;
            var p = t.Transform.Position;
            if (MathF.Abs(p.Y) > GroundHeight) continue;
            float d = Vector3.Distance(from, p);
            if (seekRadius > 0f && d > seekRadius) continue;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }
}
