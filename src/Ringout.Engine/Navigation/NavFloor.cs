using System.Numerics;

namespace Ringout.Engine.Navigation;

/// <summary>
/// A world-space box as the walkable map sees a floor tile: its centre, half extents along its
/// own axes and its rotation. Tiles are treated as upright boxes turned about the vertical: the
/// footprint is the box's X-Z rectangle under its yaw, its top is the highest point of the box.
/// </summary>
public readonly record struct NavBox(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation)
{
    /// <summary>A box from a full size and a yaw in degrees (a positive yaw turns +Z toward +X).</summary>
    public static NavBox FromSize(Vector3 center, Vector3 size, float yawDegrees = 0f) =>
        new(center, size * 0.5f, Mathx.VMath.Yaw(yawDegrees));
}

/// <summary>One piece of walkable floor: a tile the map rasterises while it is enabled.</summary>
public interface INavFloorPiece
{
    /// <summary>False when the tile is missing for now (its object or collider is off).</summary>
    bool IsNavEnabled { get; }

    /// <summary>Where the tile is this moment, in world space.</summary>
    NavBox NavBox { get; }
}

/// <summary>A floor piece with settable fields, for tools, tests and hand-built maps.</summary>
public sealed class NavBoxPiece : INavFloorPiece
{
    public NavBoxPiece(NavBox box, bool enabled = true)
    {
        Box = box;
        Enabled = enabled;
    }

    public NavBox Box { get; set; }
    public bool Enabled { get; set; }

    bool INavFloorPiece.IsNavEnabled => Enabled;
    NavBox INavFloorPiece.NavBox => Box;

    /// <summary>Moves the tile's centre by <paramref name="delta"/> (a sinking tile moves down).</summary>
    public void Move(Vector3 delta) => Box = Box with { Center = Box.Center + delta };
}
