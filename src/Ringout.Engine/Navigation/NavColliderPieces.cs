namespace Ringout.Engine.Navigation;

/// <summary>Finds the floor colliders of an object for a <see cref="NavSurface"/>.</summary>
internal static class NavColliderPieces
{
    public static void Gather(GameObject obj, string groundTag, List<INavFloorPiece> into)
    {
        _ = obj;
        _ = groundTag;
        _ = into;
    }
}
