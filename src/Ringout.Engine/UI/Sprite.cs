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

    /// <summary>
    /// A picture the game made in code: <paramref name="region"/> of <paramref name="texture"/>,
    /// in its pixels from the bottom-left corner (the whole texture when null).
    /// </summary>
    public Sprite(Rendering.TextureData texture, Rect? region = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Region = region ?? new Rect(0f, 0f, texture.Width, texture.Height);
        Atlas = "";
        Name = texture.Name;
        Size = new Vector2(Region.Width, Region.Height);
    }

    /// <summary>The texture of a picture made in code, drawn without an atlas; null for atlas pictures.</summary>
    public Rendering.TextureData? Texture { get; }

    /// <summary>The part of <see cref="Texture"/> shown, in pixels from its bottom-left corner.</summary>
    public Rect Region { get; }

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
