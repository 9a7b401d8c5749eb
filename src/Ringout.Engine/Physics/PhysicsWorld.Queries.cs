using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Ringout.Engine.Mathx;

namespace Ringout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;
    // A blast's box takes in every floor tile it covers as well as the bodies over them.
    private readonly List<IDynamicTreeProxy> queryCandidates = new(512);
    private readonly List<Collider> queryScratch = new();
    private int queryMask;
    private bool queryTriggers;

    /// <summary>Whether queries report triggers when they do not say (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    private void InitQueries()
    {
        rayPre = AcceptProxy;
        rayPost = static r => r.Normal.X != 0f || r.Normal.Y != 0f || r.Normal.Z != 0f;
        sweepPre = AcceptProxy;
        sweepPost = static r => r.Lambda > 0f;
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        SyncTransforms();
        queryMask = layerMask;
        queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
    }

    private bool Accept(Collider c) =>
        c.inWorld && (queryMask & (1 << (c.GameObject.Layer & 31))) != 0 && (queryTriggers || !c.IsTrigger);

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Accept(s.Collider);

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>. Colliders the ray
    /// starts inside are not reported. Layers outside <paramref name="layerMask"/> are skipped.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var dir = direction.Normalized();
        if (disposed || dir == Vector3.Zero || !VMath.IsFinite(origin) || !(maxDistance > 0f)) return false;
        BeginQuery(layerMask, triggers);
        float maxLambda = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!World.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxLambda, rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not IColliderShape s) return false;
        hit.Collider = s.Collider;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal.ToV().Normalized();
        return true;
    }

    /// <summary>
    /// The first collider a sphere of <paramref name="radius"/> meets when moved from
    /// <paramref name="origin"/> along <paramref name="direction"/>; colliders it overlaps at the
    /// start are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var dir = direction.Normalized();
        if (disposed || dir == Vector3.Zero || !VMath.IsFinite(origin) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        BeginQuery(layerMask, triggers);
        float maxLambda = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (!World.DynamicTree.SweepCastSphere(radius, o, d, maxLambda, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        if (proxy is not IColliderShape s) return false;
        hit.Collider = s.Collider;
        hit.Distance = lambda;
        hit.Point = pointB.ToV();
        // The engine's normal points from the sphere into the hit shape; ours faces the caster.
        hit.Normal = (-normal.ToV()).Normalized();
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider that touches or lies
    /// within the sphere, in collider order, and returns their number. Allocates nothing once the
    /// list has grown to size.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (disposed || !VMath.IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        BeginQuery(layerMask, triggers);
        queryCandidates.Clear();
        var r = new Vector3(radius);
        var box = new JBoundingBox((center - r).ToJ(), (center + r).ToJ());
        World.DynamicTree.Query(queryCandidates, box);
        float r2 = radius * radius;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            if (queryCandidates[i] is not IColliderShape s) continue;
            var c = s.Collider;
            if (!Accept(c)) continue;
            if (Vector3.DistanceSquared(c.ClosestPoint(center), center) > r2) continue;
            results.Add(c);
        }
        queryCandidates.Clear();
        // Collider order, so a blast treats the same scene the same way every time.
        for (int i = 1; i < results.Count; i++)
        {
            var x = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].id > x.id)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = x;
        }
        return results.Count;
    }

    /// <summary>Whether any collider touches or lies within the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        bool any = OverlapSphere(center, radius, queryScratch, layerMask, triggers) > 0;
        queryScratch.Clear();
        return any;
    }
}
