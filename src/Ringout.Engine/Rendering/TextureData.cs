using Ringout.Engine.Core;

namespace Ringout.Engine.Rendering;

/// <summary>How a texture is read between its pixels.</summary>
public enum TextureFilterMode
{
    /// <summary>The nearest pixel: crisp blocks, for pixel-art patterns.</summary>
    Point,

    /// <summary>Blended neighbours (and smaller copies far away), for soft patterns.</summary>
    Bilinear,
}

/// <summary>
/// A picture made in code (a field's floor pattern, an icon), kept on the CPU as RGBA pixels row
/// by row from the bottom, so UV (0, 0) is its bottom-left corner. The desktop host uploads it
/// the first time a material that uses it is drawn, and again after <see cref="MarkChanged"/>.
/// Texture coordinates outside 0..1 repeat the picture.
/// </summary>
public sealed class TextureData
{
    public TextureData(int width, int height, Color32[] pixels, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        if (pixels.Length != width * height)
            throw new ArgumentException($"A {width}x{height} texture needs {width * height} pixels, not {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name ?? "texture";
    }

    /// <summary>A one-colour texture (the shader's stand-in when a material has none is plain white).</summary>
    public static TextureData Solid(Color color, int size = 1, string? name = null)
    {
        size = Math.Max(1, size);
        var px = new Color32[size * size];
        Array.Fill(px, color.ToColor32());
        return new TextureData(size, size, px, name ?? "solid");
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row by row from the bottom; change them in place and call <see cref="MarkChanged"/>.</summary>
    public Color32[] Pixels { get; }

    public TextureFilterMode Filter { get; set; } = TextureFilterMode.Bilinear;

    /// <summary>Increases with every <see cref="MarkChanged"/>: the host re-uploads when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>Tells the host the pixels were changed.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
