using Raylib_cs;
using Ringout.Engine.Core;
using Ringout.Engine.Rendering;

namespace Ringout.Desktop.Rendering;

/// <summary>A texture uploaded to the graphics library; 0 is "none" (the plain white texel).</summary>
public readonly record struct TextureHandle(int Id)
{
    public bool IsValid => Id > 0;
}

/// <summary>
/// Uploads each <see cref="TextureData"/> once (repeating, with smaller copies for far-away
/// reading when filtered) and again when its version changes. Textures not drawn for a while are
/// freed by <see cref="Collect"/>; everything is freed on dispose.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly GpuSlots<TextureData, Texture2D> slots = new(Raylib.UnloadTexture);

    public int Count => slots.Count;

    /// <summary>Frame counter used by <see cref="Collect"/>; the renderer advances it.</summary>
    public long Frame
    {
        get => slots.Frame;
        set => slots.Frame = value;
    }

    /// <summary>The handle of <paramref name="data"/>, uploading it on first use or after a change.</summary>
    public TextureHandle GetOrUpload(TextureData data)
    {
        if (slots.TryGet(data, out int id, out var e))
        {
            if (e.Version != data.Version)
            {
                Raylib.UnloadTexture(e.Gpu);
                e.Gpu = Upload(data);
                e.Version = data.Version;
            }
            return new TextureHandle(id);
        }
        return new TextureHandle(slots.Add(data, Upload(data), data.Version));
    }

    /// <summary>The library's texture behind a handle; an invalid texture (id 0) for none.</summary>
    public Texture2D Get(TextureHandle h) => slots.At(h.Id)?.Gpu ?? default;

    public void Release(TextureData data) => slots.Release(data);

    /// <summary>Frees textures not drawn during the last <paramref name="unusedFrames"/> frames.</summary>
    public int Collect(long unusedFrames) => slots.Collect(unusedFrames);

    public void Dispose() => slots.Clear();

    private const int GlTextureMinFilter = 0x2801, GlLinearMipmapNearest = 0x2701;

    /// <summary>RGBA8 pixels (row 0 at the bottom, which is also the library's first row) as a texture.</summary>
    internal static unsafe Texture2D Upload(ReadOnlySpan<Color32> pixels, int width, int height, bool filtered, bool repeat, bool mipmaps)
    {
        fixed (Color32* p = pixels)
        {
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            if (mipmaps && filtered) Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, filtered ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
            // Smoothed within the nearest of the smaller copies, not blended between two: half
            // the reads per pixel on a software rasteriser, and the floor looks the same.
            if (mipmaps && filtered && tex.Mipmaps > 1) Rlgl.TextureParameters(tex.Id, GlTextureMinFilter, GlLinearMipmapNearest);
            Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return tex;
        }
    }

    private static Texture2D Upload(TextureData data) =>
        Upload(data.Pixels, data.Width, data.Height, data.Filter == TextureFilterMode.Bilinear, repeat: true, mipmaps: true);
}
