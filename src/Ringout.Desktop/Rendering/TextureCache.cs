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
    private readonly Dictionary<TextureData, TextureHandle> byData = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry?> entries = new() { null };
    private readonly Stack<int> freeIds = new();

    private sealed class Entry
    {
        public required TextureData Data;
        public Texture2D Texture;
        public int Version;
        public long LastUsedFrame;
    }

    public int Count => byData.Count;

    /// <summary>Frame counter used by <see cref="Collect"/>; the renderer advances it.</summary>
    public long Frame { get; set; }

    /// <summary>The handle of <paramref name="data"/>, uploading it on first use or after a change.</summary>
    public TextureHandle GetOrUpload(TextureData data)
    {
        if (byData.TryGetValue(data, out var h))
        {
            var e = entries[h.Id]!;
            e.LastUsedFrame = Frame;
            if (e.Version != data.Version)
            {
                Raylib.UnloadTexture(e.Texture);
                e.Texture = Upload(data);
                e.Version = data.Version;
            }
            return h;
        }
        var entry = new Entry { Data = data, Texture = Upload(data), Version = data.Version, LastUsedFrame = Frame };
        int id;
        if (freeIds.Count > 0)
        {
            id = freeIds.Pop();
            entries[id] = entry;
        }
        else
        {
            id = entries.Count;
            entries.Add(entry);
        }
        h = new TextureHandle(id);
        byData[data] = h;
        return h;
    }

    /// <summary>The library's texture behind a handle; an invalid texture (id 0) for none.</summary>
    public Texture2D Get(TextureHandle h)
    {
        var e = (uint)h.Id < (uint)entries.Count ? entries[h.Id] : null;
        if (e == null) return default;
        e.LastUsedFrame = Frame;
        return e.Texture;
    }

    public void Release(TextureData data)
    {
        if (!byData.Remove(data, out var h)) return;
        Raylib.UnloadTexture(entries[h.Id]!.Texture);
        entries[h.Id] = null;
        freeIds.Push(h.Id);
    }

    /// <summary>Frees textures not drawn during the last <paramref name="unusedFrames"/> frames.</summary>
    public int Collect(long unusedFrames)
    {
        int freed = 0;
        for (int i = 1; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e == null || Frame - e.LastUsedFrame <= unusedFrames) continue;
            Release(e.Data);
            freed++;
        }
        return freed;
    }

    public void Dispose()
    {
        for (int i = 1; i < entries.Count; i++)
            if (entries[i] is { } e) Raylib.UnloadTexture(e.Texture);
        entries.RemoveRange(1, entries.Count - 1);
        freeIds.Clear();
        byData.Clear();
    }

    /// <summary>RGBA8 pixels (row 0 at the bottom, which is also the library's first row) as a texture.</summary>
    internal static unsafe Texture2D Upload(ReadOnlySpan<Color32> pixels, int width, int height, bool filtered, bool repeat, bool mipmaps)
    {
        fixed (Color32* p = pixels)
        {
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            if (mipmaps && filtered) Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, filtered ? (mipmaps ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear) : Raylib_cs.TextureFilter.Point);
            Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return tex;
        }
    }

    private static Texture2D Upload(TextureData data) =>
        Upload(data.Pixels, data.Width, data.Height, data.Filter == TextureFilterMode.Bilinear, repeat: true, mipmaps: true);
}
