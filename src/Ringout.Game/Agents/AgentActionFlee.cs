using System.Numerics;
using Ringout.Engine;
using Ringout.Game.Combat;

namespace Ringout.Game.Agents;

/// <summary>
/// A flee set (bombs, or the combatants): the children of <see cref="parentTarget"/> when it is
/// set, otherwise <see cref="targetArray"/> as the scene gives it. A threat reaches
/// <see cref="targetRadius"/> around it, a combatant its own attack radius.
/// </summary>
public sealed class AgentActionFlee : AgentActionBase, IAgentFleeQuery
{
    /// <summary>Targets higher than this count as in the air.</summary>
    public const float GroundHeight = 0.5f;

    public GameObject? parentTarget;
    public GameObject?[] targetArray = [];
    public float targetRadius = 7f;
    public int childCount;

    // The combatant controller of each target, looked up once per round, not per frame.
    private PlayerController?[] controllers = [];
    private GameObject?[]? controllersOf;

    public override void Initialize(IAgentActionContext fallback)
    {
        base.Initialize(fallback);
        if (parentTarget != null) targetArray = CollectChildren(parentTarget, targetArray);
        targetArray ??= [];
        childCount = targetArray.Length;
        CacheControllers();
    }

    /// <summary>True when an active target on the floor lies within <see cref="targetRadius"/> of
    /// <paramref name="pos"/>, measured on the ground plane.</summary>
    public bool CheckAreaIn(Vector3 pos)
    {
        var targets = targetArray;
        if (targets == null) return false;
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            if (t == null || !t.ActiveInHierarchy) continue;
            var p = t.Transform.Position;
            if (MathF.Abs(p.Y) > GroundHeight) continue;
            if (FlatDistance(p, pos) <= targetRadius) return true;
        }
        return false;
    }

    /// <summary>
    /// The last threat within reach of <paramref name="self"/>, or null. <paramref name="safePos"/> is
    /// the flee point: <paramref name="self"/>'s position at floor height pushed away from every
    /// threat in reach by the vector from it. Threats in the air count only when
    /// <paramref name="canSkipInAir"/> is true. Once a combatant target was met, its attack radius
    /// is the reach for it and the targets after it.
    /// </summary>
    public GameObject? CheckAreaIn(GameObject self, out Vector3 safePos, bool canSkipInAir)
    {
        var p = self.Transform.Position;
        safePos = new Vector3(p.X, 0f, p.Z);
        var targets = targetArray;
        if (targets == null || targets.Length == 0) return null;
        if (!ReferenceEquals(controllersOf, targets) || controllers.Length != targets.Length) CacheControllers();

        float r = targetRadius;
        GameObject? last = null;
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            if (t == null || ReferenceEquals(t, self) || !t.ActiveInHierarchy) continue;
            var tp = t.Transform.Position;
            if (!canSkipInAir && MathF.Abs(tp.Y) > GroundHeight) continue;
            var ctrl = controllers[i];
            if (ctrl != null && !ctrl.IsDestroyed) r = ctrl.AttackRadius;
            if (FlatDistance(p, tp) <= r)
            {
                safePos += new Vector3(p.X - tp.X, 0f, p.Z - tp.Z);
                last = t;
            }
        }
        return last;
    }

    private void CacheControllers()
    {
        var targets = targetArray ?? [];
        if (controllers.Length != targets.Length) controllers = new PlayerController?[targets.Length];
        for (int i = 0; i < targets.Length; i++) controllers[i] = targets[i]?.GetComponent<PlayerController>();
        controllersOf = targets;
    }
}
