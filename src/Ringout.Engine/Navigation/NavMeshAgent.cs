using System.Numerics;
using Ringout.Engine.Mathx;
using Ringout.Engine.Physics;

namespace Ringout.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the walkable map.
///
/// With a body (an <see cref="INavBody"/> on the object, or its rigid body) the agent steers in
/// every physics step by changing only the body's horizontal velocity, at most
/// <see cref="Acceleration"/> × step per step, so a push or a fall still carries the body; without
/// a body it moves the transform itself every frame and keeps it on the floor, <see cref="BaseOffset"/>
/// above it.
///
/// Paths are planned in the same call that sets the destination when the agent stands on a map;
/// otherwise the request waits (<see cref="PathPending"/> is true) and is planned at the agent's next
/// step on a map. A disabled agent does nothing and forgets its path. Replanning happens when the
/// map changes under the path or the agent is knocked off it. Nothing is allocated per step once the
/// path buffers have grown to the longest path.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private float speed = 3.5f;
    private float acceleration = 8f;
    private float angularSpeed = 120f;
    private float stoppingDistance;
    private float baseOffset;
    private float radius = 0.5f;

    [NonCloned] private NavPath? path;
    [NonCloned] private INavBody? body;
    [NonCloned] private bool bodyResolved;
    [NonCloned] private NavSurface? surface;
    private NavMap? explicitMap;

    private Vector3 requested;
    private Vector3 plannedTarget;
    private bool pathPending;
    private int corner;
    private int pathVersion;
    private NavMap? pathMap;
    private Vector3 velocity;
    private Vector3 desiredVelocity;
    private Vector3 nextPosition;
    private bool onNavMesh;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get => speed; set => speed = NonNegative(value, speed); }

    /// <summary>How quickly the horizontal velocity may change, in m/s².</summary>
    public float Acceleration { get => acceleration; set => acceleration = NonNegative(value, acceleration); }

    /// <summary>Turning speed toward the walking direction, degrees per second.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = NonNegative(value, angularSpeed); }

    /// <summary>The agent stops this far (along the path) before the end.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = NonNegative(value, stoppingDistance); }

    /// <summary>Height of the object's pivot above the floor it walks on.</summary>
    public float BaseOffset { get => baseOffset; set => baseOffset = float.IsFinite(value) ? value : baseOffset; }

    /// <summary>The agent's size, for callers; clearance from edges is the map's own setting.</summary>
    public float Radius { get => radius; set => radius = NonNegative(value, radius); }

    /// <summary>Slows down on the way into the end of the path so as to stop on it.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>False: the agent computes its motion (<see cref="NextPosition"/>) but moves nothing.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Turns the object toward where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent still (braking at its acceleration) while keeping the path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>How far from the floor the agent may stand and still find its way back to it.</summary>
    public float OffMeshSearchDistance { get; set; } = 3f;

    /// <summary>An intermediate corner counts as reached this close.</summary>
    public float CornerTolerance { get; set; } = 0.2f;

    /// <summary>Knocked this far off the path, the agent plans again.</summary>
    public float StrayDistance { get; set; } = 1f;

    /// <summary>The map to walk on; by default the scene's surface under the agent.</summary>
    public NavMap? Map
    {
        get => explicitMap ?? surface?.Map;
        set => explicitMap = value;
    }

    /// <summary>True while a requested path waits to be planned.</summary>
    public bool PathPending => pathPending;

    /// <summary>True while the agent has a path (it keeps it after arriving, until reset).</summary>
    public bool HasPath => path != null && path.CornerCount > 0;

    /// <summary>The current path (empty without one).</summary>
    public NavPath Path => path ??= new NavPath();

    public NavPathStatus PathStatus => HasPath ? path!.Status : NavPathStatus.Invalid;

    /// <summary>Whether the agent stood on a map at its last step.</summary>
    public bool IsOnNavMesh => onNavMesh;

    /// <summary>The end of the current path, or the requested point while none is planned.</summary>
    public Vector3 Destination
    {
        get => HasPath && !pathPending ? path!.End : requested;
        set => SetDestination(value);
    }

    /// <summary>Distance on the ground plane from the agent along the rest of its path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var p = path!;
            int c = Math.Clamp(corner, 1, p.CornerCount - 1);
            float sum = NavPath.FlatDistance(CurrentPosition(), p[c]);
            for (int i = c + 1; i < p.CornerCount; i++) sum += NavPath.FlatDistance(p[i - 1], p[i]);
            return sum;
        }
    }

    /// <summary>The agent's velocity (the body's horizontal velocity when it steers one).</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = VMath.Sanitized(value);
    }

    /// <summary>Where the agent wants to go this step, at the speed it wants.</summary>
    public Vector3 DesiredVelocity => desiredVelocity;

    /// <summary>The simulated position (equals the object's while <see cref="UpdatePosition"/> is on).</summary>
    public Vector3 NextPosition => UpdatePosition ? CurrentPosition() : nextPosition;

    /// <summary>
    /// Sets where to go. A point off the map means the walkable point nearest to it. Returns false
    /// (and does nothing) for a disabled agent or a point that is not finite.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || !VMath.IsFinite(target)) return false;
        requested = target;
        if (!pathPending && TryKeepPath(target)) return true;
        pathPending = true;
        if (FindFloor(out var here)) Plan(here);
        return true;
    }

    /// <summary>A target that moved less than this since the path was planned only moves the
    /// path's end (when the last leg stays clear) instead of planning anew: chasing a running
    /// target costs a line check per frame, not a search.</summary>
    public float RepathDistance { get; set; } = 0.5f;

    private bool TryKeepPath(Vector3 target)
    {
        if (!HasPath || pathMap == null || pathMap != Map || pathMap.Version != pathVersion) return false;
        if (NavPath.FlatDistance(target, plannedTarget) >= RepathDistance) return false;
        var p = path!;
        // An unreachable target that moved a little leaves the nearest reachable point where it was.
        if (p.Status == NavPathStatus.Partial) return true;
        if (!pathMap.SamplePosition(target, float.PositiveInfinity, out var end)) return false;
        int last = p.CornerCount - 1;
        // The last leg starts where the agent is once it heads for the end, else at the corner before.
        var from = corner >= last ? CurrentPosition() - new Vector3(0, baseOffset, 0) : p[last - 1];
        if (pathMap.Raycast(from, end.Position, out _)) return false;
        p.SetLast(end.Position);
        return true;
    }

    /// <summary>Drops the path (and any pending request); the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        path?.Clear();
        pathPending = false;
        corner = 0;
    }

    /// <summary>
    /// Puts the agent on the map at the walkable point nearest <paramref name="position"/> (its pivot
    /// <see cref="BaseOffset"/> above the floor) and drops its path. False when the agent is disabled
    /// or no floor is near.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled || !VMath.IsFinite(position)) return false;
        var probe = position - new Vector3(0, baseOffset, 0);
        if (ResolveMap(probe, out var hit) == null) return false;
        ResetPath();
        var placed = hit.Position + new Vector3(0, baseOffset, 0);
        nextPosition = placed;
        if (UpdatePosition)
        {
            var b = Body;
            if (b != null) b.Position = placed;
            else Transform.Position = placed;
        }
        velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
        onNavMesh = true;
        return true;
    }

    // ----- lifecycle -----

    protected override void OnEnable()
    {
        bodyResolved = false;
        nextPosition = Transform.Position;
    }

    protected override void OnDisable()
    {
        ResetPath();
        velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
        onNavMesh = false;
    }

    protected internal override void OnCloned(Component original)
    {
        requested = Vector3.Zero;
        pathPending = false;
        corner = 0;
        pathMap = null;
        velocity = desiredVelocity = Vector3.Zero;
        onNavMesh = false;
    }

    protected override void FixedUpdate()
    {
        if (Body != null) Step(Time.DeltaTime);
    }

    protected override void Update()
    {
        if (Body == null) Step(Time.DeltaTime);
    }

    // ----- the step -----

    private INavBody? Body
    {
        get
        {
            if (!bodyResolved)
            {
                bodyResolved = true;
                // Agents are switched off and on all the time: keep the adapter of the same rigid body.
                var own = GetComponent<INavBody>();
                if (own != null) body = own;
                else
                {
                    var rb = GetComponent<Rigidbody>();
                    body = rb == null ? null : body is RigidbodyNavBody kept && kept.Body == rb ? kept : new RigidbodyNavBody(rb);
                }
            }
            return body;
        }
    }

    private Vector3 CurrentPosition()
    {
        if (!UpdatePosition) return nextPosition;
        var b = Body;
        return b != null ? b.Position : Transform.Position;
    }

    // The agent's map: the one set, else the surface it last stood on while that still has floor
    // near the probe, else the first registered surface that has.
    private NavMap? ResolveMap(Vector3 probe, out NavMeshHit hit)
    {
        hit = default;
        if (explicitMap != null) return explicitMap.SamplePosition(probe, OffMeshSearchDistance, out hit) ? explicitMap : null;
        if (surface != null && surface.IsActiveAndEnabled && surface.Map.SamplePosition(probe, OffMeshSearchDistance, out hit)) return surface.Map;
        surface = null;
        var list = NavigationSystem.Of(Scene).Surfaces;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Map.SamplePosition(probe, OffMeshSearchDistance, out hit))
            {
                surface = list[i];
                return surface.Map;
            }
        }
        return null;
    }

    private bool FindFloor(out NavMeshHit here)
    {
        var probe = CurrentPosition() - new Vector3(0, baseOffset, 0);
        onNavMesh = ResolveMap(probe, out here) != null;
        return onNavMesh;
    }

    private void Plan(in NavMeshHit here)
    {
        var map = Map!;
        var p = Path;
        if (!map.SamplePosition(requested, float.PositiveInfinity, out var end) || !map.PlanBetween(here.Position, end.Position, p))
        {
            // The floor under the agent has no walkable cell left to aim for: nothing to plan.
            p.Clear();
            pathPending = false;
            return;
        }
        pathPending = false;
        corner = 1;
        plannedTarget = requested;
        pathVersion = map.Version;
        pathMap = map;
    }

    private void Step(float dt)
    {
        if (dt <= 0f) return;
        if (!FindFloor(out var here))
        {
            desiredVelocity = Vector3.Zero;
            return;
        }
        var map = Map!;
        if (pathPending) Plan(here);
        else if (HasPath && (pathMap != map || map.Version != pathVersion || Strayed(here.Position))) Plan(here);

        var pos = CurrentPosition();
        desiredVelocity = ComputeDesired(pos, out float remaining, out bool towardEnd);

        var b = UpdatePosition ? Body : null;
        if (b != null)
        {
            var bv = b.Velocity;
            var current = new Vector3(bv.X, 0, bv.Z);
            velocity = VMath.MoveTowards(current, desiredVelocity, acceleration * dt);
            b.SetHorizontalVelocity(velocity.X, velocity.Z);
        }
        else
        {
            velocity = VMath.MoveTowards(new Vector3(velocity.X, 0, velocity.Z), desiredVelocity, acceleration * dt);
            MoveOnFloor(map, pos, dt, remaining, towardEnd);
        }
        Turn(dt);
    }

    private bool Strayed(Vector3 at)
    {
        var p = path!;
        int c = Math.Clamp(corner, 1, p.CornerCount - 1);
        var a = p[c - 1];
        var e = p[c];
        var ab = new Vector2(e.X - a.X, e.Z - a.Z);
        var ap = new Vector2(at.X - a.X, at.Z - a.Z);
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return (ap - ab * t).Length() > StrayDistance;
    }

    private Vector3 ComputeDesired(Vector3 pos, out float remaining, out bool towardEnd)
    {
        remaining = 0f;
        towardEnd = false;
        if (!HasPath) return Vector3.Zero;
        var p = path!;
        int last = p.CornerCount - 1;
        corner = Math.Clamp(corner, 1, last);
        while (corner < last && NavPath.FlatDistance(pos, p[corner]) <= CornerTolerance) corner++;
        towardEnd = corner == last;
        remaining = RemainingDistance;
        if (IsStopped || remaining <= stoppingDistance || remaining < 1e-3f) return Vector3.Zero;
        var dir = new Vector3(p[corner].X - pos.X, 0, p[corner].Z - pos.Z).Normalized();
        float s = speed;
        if (AutoBraking && towardEnd)
            s = MathF.Min(s, MathF.Sqrt(2f * acceleration * MathF.Max(0f, remaining - stoppingDistance)));
        return dir * s;
    }

    private void MoveOnFloor(NavMap map, Vector3 pos, float dt, float remaining, bool towardEnd)
    {
        var step = velocity * dt;
        float len = step.Length();
        // Never overshoot the end: the last stretch snaps onto it.
        float room = MathF.Max(0f, remaining - stoppingDistance);
        if (towardEnd && len > room && len > 0f) step *= room / len;
        var next = new Vector3(pos.X + step.X, pos.Y, pos.Z + step.Z);
        if (!map.IsWalkable(next))
        {
            // Slide along the edge on whichever axis stays on the floor.
            var alongX = new Vector3(pos.X + step.X, pos.Y, pos.Z);
            var alongZ = new Vector3(pos.X, pos.Y, pos.Z + step.Z);
            if (step.X != 0 && map.IsWalkable(alongX)) { next = alongX; velocity.Z = 0; }
            else if (step.Z != 0 && map.IsWalkable(alongZ)) { next = alongZ; velocity.X = 0; }
            else if (map.IsWalkable(pos)) { next = pos; velocity = Vector3.Zero; }
        }
        if (map.TryGetHeight(next, out float h)) next.Y = h + baseOffset;
        nextPosition = next;
        if (UpdatePosition) Transform.Position = next;
    }

    private void Turn(float dt)
    {
        if (!UpdateRotation || !UpdatePosition) return;
        var flat = new Vector3(velocity.X, 0, velocity.Z);
        if (flat.LengthSquared() < 0.01f) return;
        var b = Body;
        var current = b != null ? b.Rotation : Transform.Rotation;
        var target = VMath.LookRotation(flat, VMath.Up, current);
        var turned = VMath.RotateTowards(current, target, angularSpeed * dt);
        if (b != null) b.Rotation = turned;
        else Transform.Rotation = turned;
    }

    private static float NonNegative(float v, float fallback) => float.IsFinite(v) ? MathF.Max(0f, v) : fallback;
}
