using System.Numerics;
using Ringout.Engine.Physics;

namespace Ringout.Engine.Navigation;

/// <summary>Finds the floor colliders of an object for a <see cref="NavSurface"/>.</summary>
internal static class NavColliderPieces
{
    /// <summary>Adds every solid box collider of <paramref name="obj"/> when the object carries the
    /// ground tag (triggers are not floor).</summary>
    public static void Gather(GameObject obj, string groundTag, List<INavFloorPiece> into)
    {
        if (!obj.CompareTag(groundTag)) return;
        foreach (var box in obj.GetComponents<BoxCollider>())
            if (!box.IsTrigger) into.Add(new BoxFloorPiece(box));
    }
}

/// <summary>A floor tile seen through its box collider: the collider's box as the transform
/// places it now, walkable while the collider is enabled on an active object.</summary>
public sealed class BoxFloorPiece : INavFloorPiece
{
    public BoxFloorPiece(BoxCollider collider) => Collider = collider ?? throw new ArgumentNullException(nameof(collider));

    public BoxCollider Collider { get; }

    public bool IsNavEnabled => Collider.IsActiveAndEnabled && !Collider.IsTrigger;

    /// <summary>True when nothing the map reads of this tile changed since the stamp was taken
    /// (its transform, box, and whether it counts); otherwise takes a new stamp.</summary>
    internal bool Unchanged(ref PieceStamp stamp)
    {
        var c = Collider;
        bool enabled = IsNavEnabled;
        int version = c.Transform.Version;
        var center = c.Center;
        var size = c.Size;
        if (stamp.Taken && stamp.Enabled == enabled && stamp.Version == version && stamp.Center == center && stamp.Size == size)
            return true;
        stamp = new PieceStamp { Taken = true, Enabled = enabled, Version = version, Center = center, Size = size };
        return false;
    }

    internal struct PieceStamp
    {
        public bool Taken;
        public bool Enabled;
        public int Version;
        public Vector3 Center;
        public Vector3 Size;
    }

    public NavBox NavBox
    {
        get
        {
            var t = Collider.Transform;
            var scale = Vector3.Abs(t.LossyScale);
            return new NavBox(t.TransformPoint(Collider.Center), Vector3.Abs(Collider.Size) * scale * 0.5f, t.Rotation);
        }
    }
}
