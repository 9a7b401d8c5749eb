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
