using System.Numerics;
using Raylib_cs;

namespace Ringout.Desktop.Rendering;

/// <summary>
/// Soft round shadows under bodies and items: one textured quad per shadow on the ground plane,
/// all in one batch with one texture. Cheap on a software rasteriser and it reads well from a
/// high camera, which a real shadow map would not be.
/// </summary>
public sealed class BlobShadows : IDisposable
{
    private const int TextureSize = 64;
    private const int Quads = 7;

    private readonly List<(Vector3 Point, float Radius, float Alpha)> shadows = new(64);
    private Texture2D texture;

    public BlobShadows()
    {
        texture = CreateTexture();
    }

    public int Count => shadows.Count;

    /// <summary>Raises the quads a little above the ground so they never fight its depth.</summary>
    public float Lift { get; set; } = 0.02f;

    public void Clear() => shadows.Clear();

    /// <summary>A shadow centred on <paramref name="groundPoint"/> (the game's frame).</summary>
    public void Add(Vector3 groundPoint, float radius, float alpha)
    {
        if (radius <= 0f || alpha <= 0.004f) return;
        shadows.Add((groundPoint, radius, Math.Min(alpha, 1f)));
    }

    /// <summary>Draws and clears the shadows; the 3D matrices must be set.</summary>
    public void Draw()
    {
        if (shadows.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(Quads);
        foreach (var (p, r, a) in shadows)
        {
            Rlgl.Color4ub(0, 0, 0, (byte)(a * 255f));
            var c = Handedness.ToGl(p + new Vector3(0, Lift, 0));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - r, c.Y, c.Z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + r, c.Y, c.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        shadows.Clear();
    }

    /// <summary>White with a smooth round alpha falloff; the draw colour tints it dark.</summary>
    internal static byte[] ShadowPixels(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f;
                float dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Solid core, soft rim; zero at the edge of the quad.
                float t = Math.Clamp((1f - d) / 0.55f, 0f, 1f);
                float a = t * t * (3f - 2f * t);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        return px;
    }

    private static unsafe Texture2D CreateTexture()
    {
        var px = ShadowPixels(TextureSize);
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = TextureSize, Height = TextureSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
    }
}
