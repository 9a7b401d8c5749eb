/*
 * Forwards each call to the physics world of the scene that is active at that moment and keeps no
 * state of its own. Settings made here therefore belong to that one world, and another scene's
 * world has its own.
 */
using System.Numerics;

namespace Ringout.Engine.Physics;

/// <summary>
/// Scene queries and collision switches of the active scene's physics world
/// (<see cref="Scene.Active"/>). Components that know their scene can use
/// <see cref="PhysicsWorld.Of"/> directly.
/// </summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits are set. A query accepts a collider when bit (layer &amp; 31) of the mask is
    /// set, so 1 &lt;&lt; 3 admits layer 3 alone.
    /// </summary>
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~0;

    /// <summary>
    /// Looked up anew on every use, so a world is never held across a scene switch; with no active
    /// scene every member throws.
    /// </summary>
    private static PhysicsWorld Current =>
        PhysicsWorld.Of(Scene.Active ?? throw new InvalidOperationException("Physics needs an active scene."));

    public static Vector3 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    /// <summary>
    /// Read only by queries passed UseGlobal; Ignore and Collide override it.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => Current.QueriesHitTriggers;
        set => Current.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The direction is normalized first, so its length does not scale the distance. A zero
    /// direction or a maxDistance that is not above zero returns false with a default hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.OverlapSphere(position, radius, results, layerMask, triggers);

    /// <summary>
    /// Costs a full OverlapSphere into a scratch list, with no early exit at the first match.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.CheckSphere(position, radius, layerMask, triggers);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => Current.IgnoreCollision(a, b, ignore);

    /// <summary>
    /// Sets both layers' masks, so argument order is irrelevant. Numbers wrap at 32 (35 acts as 3),
    /// and queries ignore this switch.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Current.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Current.GetIgnoreLayerCollision(layerA, layerB);

    public static void SyncTransforms() => Current.SyncTransforms();
}
