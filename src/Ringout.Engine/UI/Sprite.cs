using System.Numerics;

namespace Ringout.Engine.UI;

/// <summary>
/// A named picture inside a texture atlas. The engine only knows the names and the picture's
/// size; the desktop host resolves the atlas and the region when it draws. Borders (left, bottom,
/// right, top, in the picture's pixels) mark the parts that stay unstretched in a sliced image.
/// </summary>
public sealed class Sprite
{
    public Sprite(string atlas, string name, Vector2 size, Vector4 border = default)
    {
        Atlas = atlas ?? "";
        Name = name ?? "";
        Size = size;
        Border = border;
    }

    /// <summary>The atlas (texture) the picture lives in.</summary>
    public string Atlas { get; }

    /// <summary>The picture's name inside the atlas.</summary>
    public string Name { get; }

    /// <summary>Native size in pixels; one pixel is one canvas unit at native size.</summary>
    public Vector2 Size { get; }

    /// <summary>Left, bottom, right, top insets in pixels for slicing.</summary>
    public Vector4 Border { get; }

    /// <summary>Free slot for the host to cache its resolved texture region.</summary>
    public object? HostHandle { get; set; }

    public override string ToString() => $"{Atlas}/{Name}";
}
