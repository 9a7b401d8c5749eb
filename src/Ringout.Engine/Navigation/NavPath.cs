using System.Numerics;

namespace Ringout.Engine.Navigation;

/// <summary>How much of the way a path covers.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the (nearest walkable point to the) destination.</summary>
    Complete = 0,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial = 1,

    /// <summary>No path: the start is not on the map.</summary>
    Invalid = 2,
}

/// <summary>
/// A planned route as a list of corners from the start to the end, in world space at floor height.
/// The corner buffer is kept and reused between plans, so replanning allocates nothing once the
/// buffer has grown to the longest path seen.
/// </summary>
public sealed class NavPath
{
    private Vector3[] corners = new Vector3[16];

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Number of corners; 0 for an invalid path, else at least 2 (start and end).</summary>
    public int CornerCount { get; private set; }

    /// <summary>The corners in order, start first.</summary>
    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, CornerCount);

    /// <summary>The end point, or zero when the path is invalid.</summary>
    public Vector3 End => CornerCount > 0 ? corners[CornerCount - 1] : Vector3.Zero;

    /// <summary>Length along the corners, measured on the ground plane.</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < CornerCount; i++) sum += FlatDistance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == corners.Length) Array.Resize(ref corners, corners.Length * 2);
        corners[CornerCount++] = corner;
    }

    internal void SetLast(Vector3 corner) => corners[CornerCount - 1] = corner;

    internal Vector3 this[int index] => corners[index];

    internal void CopyFrom(NavPath other)
    {
        CornerCount = 0;
        for (int i = 0; i < other.CornerCount; i++) Add(other.corners[i]);
        Status = other.Status;
    }

    internal static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>What a map query found.</summary>
public struct NavMeshHit
{
    /// <summary>The point on the map (floor height), or where a ray stopped.</summary>
    public Vector3 Position;

    /// <summary>For a ray: the outward normal of the edge it met; zero otherwise.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the query point to <see cref="Position"/>.</summary>
    public float Distance;

    /// <summary>True when something was found (a point for sampling, an edge for a ray).</summary>
    public bool Hit;
}
