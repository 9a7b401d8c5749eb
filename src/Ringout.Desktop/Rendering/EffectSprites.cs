using System.Numerics;
using Raylib_cs;
using Ringout.Engine.Core;

namespace Ringout.Desktop.Rendering;

/// <summary>The pictures a particle or ribbon can be drawn with, all cells of one atlas.</summary>
public enum SpriteKind : byte
{
    /// <summary>A soft round dot with a solid middle (snow, spores, plain billboards).</summary>
    Dot,

    /// <summary>A shaded ball with a soft rim, lit from the upper left (smoke, dust, clouds).</summary>
    Puff,

    /// <summary>Pure soft light, brightest in the middle (auras, glows, sparks, fire).</summary>
    Glow,

    /// <summary>A chunky five-pointed star with a faint halo (coin stars).</summary>
    Star,

    /// <summary>A four-pointed twinkle (eat sparkles, hit flashes).</summary>
    Twinkle,

    /// <summary>A thin bright ring with a faint inside (shock waves).</summary>
    Ring,

    /// <summary>A rounded slip of paper with a slight sheen (confetti over the screen).</summary>
    Paper,

    /// <summary>Solid along its length, soft across it (trails).</summary>
    Ribbon,
}

/// <summary>
/// The effects' atlas, drawn in code when the renderer starts: every sprite is white with its
/// shading in the brightness and its shape in the alpha, so a particle's colour tints it. Cells
/// keep a clear border so filtering never bleeds one sprite into the next.
/// </summary>
public sealed class EffectSprites : IDisposable
{
    public const int Cell = 128;
    public const int Columns = 4;
    public const int Rows = 2;
    public const int AtlasWidth = Cell * Columns;
    public const int AtlasHeight = Cell * Rows;

    private Texture2D texture;

    public EffectSprites()
    {
        var px = BuildAtlas();
        texture = TextureCache.Upload(px, AtlasWidth, AtlasHeight, filtered: true, repeat: false, mipmaps: false);
    }

    public Texture2D Texture => texture;

    /// <summary>Texture coordinates of a cell: u0, v0 (top row of the picture), u1, v1, half a texel inside the cell.</summary>
    public static Vector4 Uv(SpriteKind kind)
    {
        int i = (int)kind;
        int cx = i % Columns, cy = i / Columns;
        float hu = 0.5f / AtlasWidth, hv = 0.5f / AtlasHeight;
        return new Vector4((float)(cx * Cell) / AtlasWidth + hu, (float)(cy * Cell) / AtlasHeight + hv,
            (float)((cx + 1) * Cell) / AtlasWidth - hu, (float)((cy + 1) * Cell) / AtlasHeight - hv);
    }

    /// <summary>The atlas pixels; row 0 is the top row of the first row of cells (texture v = 0).</summary>
    internal static Color32[] BuildAtlas()
    {
        var px = new Color32[AtlasWidth * AtlasHeight];
        for (int k = 0; k < Columns * Rows; k++)
        {
            var kind = (SpriteKind)k;
            int ox = k % Columns * Cell, oy = k / Columns * Cell;
            for (int y = 0; y < Cell; y++)
                for (int x = 0; x < Cell; x++)
                {
                    // Four samples per texel keep the hard-edged shapes (star, paper) smooth.
                    float lum = 0f, alpha = 0f;
                    for (int s = 0; s < 4; s++)
                    {
                        float sx = (x + 0.25f + 0.5f * (s & 1)) / Cell * 2f - 1f;
                        float sy = 1f - (y + 0.25f + 0.5f * (s >> 1)) / Cell * 2f;
                        var (l, a) = Shade(kind, sx, sy);
                        lum += l * a;
                        alpha += a;
                    }
                    float outA = alpha / 4f;
                    float outL = alpha > 1e-6f ? lum / alpha : 1f;
                    byte lb = (byte)Math.Clamp((int)MathF.Round(outL * 255f), 0, 255);
                    px[(oy + y) * AtlasWidth + ox + x] = new Color32(lb, lb, lb, (byte)Math.Clamp((int)MathF.Round(outA * 255f), 0, 255));
                }
        }
        return px;
    }

    /// <summary>Brightness and coverage of a sprite at (x, y) in -1..1, y up.</summary>
    internal static (float Lum, float Alpha) Shade(SpriteKind kind, float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        switch (kind)
        {
            case SpriteKind.Dot:
                return (1f, 1f - Smooth(0.45f, 0.92f, r));
            case SpriteKind.Puff:
                {
                    // A ball lit from the upper left and a little in front, bright enough to stay toy-like.
                    float q = MathF.Min(1f, r / 0.95f);
                    var n = new Vector3(x / 0.95f, y / 0.95f, MathF.Sqrt(MathF.Max(0f, 1f - q * q)));
                    float light = Vector3.Dot(Vector3.Normalize(n + new Vector3(0f, 0f, 1e-4f)), Vector3.Normalize(new Vector3(-0.45f, 0.6f, 0.75f)));
                    float lum = 0.76f + 0.24f * MathF.Max(0f, light);
                    return (lum, 1f - Smooth(0.8f, 0.95f, r));
                }
            case SpriteKind.Glow:
                {
                    float t = MathF.Max(0f, 1f - r / 0.95f);
                    return (1f, MathF.Min(1f, t * t * 0.85f + t * t * t * t * 0.6f));
                }
            case SpriteKind.Star:
                {
                    float d = StarDistance(x, y, 0.9f, 0.42f);
                    float body = 1f - Smooth(-0.01f, 0.01f, d);
                    // A darker rim round the body reads as a chunky edge; a faint halo outside.
                    float lum = 0.82f + 0.18f * Smooth(0.02f, -0.12f, d);
                    float halo = MathF.Max(0f, 1f - r / 0.98f);
                    return (body > 0f ? lum : 1f, MathF.Max(body, halo * halo * 0.35f));
                }
            case SpriteKind.Twinkle:
                {
                    float ax = MathF.Exp(-MathF.Abs(y) * 22f) * MathF.Pow(MathF.Max(0f, 1f - MathF.Abs(x) / 0.95f), 1.5f);
                    float ay = MathF.Exp(-MathF.Abs(x) * 22f) * MathF.Pow(MathF.Max(0f, 1f - MathF.Abs(y) / 0.95f), 1.5f);
                    float core = MathF.Exp(-r * r * 28f);
                    float halo = MathF.Max(0f, 1f - r / 0.9f);
                    return (1f, MathF.Min(1f, MathF.Max(ax, ay) + core + halo * halo * halo * 0.35f));
                }
            case SpriteKind.Ring:
                {
                    float band = MathF.Exp(-((r - 0.8f) / 0.07f) * ((r - 0.8f) / 0.07f));
                    float inside = r < 0.8f ? 0.22f * (r / 0.8f) * (r / 0.8f) : 0f;
                    return (1f, MathF.Min(1f, band + inside) * (1f - Smooth(0.9f, 0.96f, r)));
                }
            case SpriteKind.Paper:
                {
                    // A rounded rectangle filling most of the cell, with a soft diagonal sheen.
                    float qx = MathF.Abs(x) - 0.86f + 0.12f, qy = MathF.Abs(y) - 0.86f + 0.12f;
                    float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - 0.12f;
                    float a = 1f - Smooth(-0.01f, 0.01f, outside);
                    float lum = 0.86f + 0.14f * (0.5f + 0.5f * (y - x) * 0.7f);
                    return (Math.Clamp(lum, 0f, 1f), a);
                }
            default:
                {
                    // Across the ribbon only (y); the edges of the cell along x stay solid for tiling.
                    float a = 1f - Smooth(0.35f, 0.92f, MathF.Abs(y));
                    return (1f, a);
                }
        }
    }

    private static float Smooth(float e0, float e1, float v)
    {
        float t = Math.Clamp((v - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Signed distance (negative inside) to a five-pointed star with one point up.</summary>
    private static float StarDistance(float x, float y, float outer, float inner)
    {
        // Fold into one tenth of the circle, then measure to the edge from tip to notch.
        float a = MathF.Atan2(x, y);
        const float sector = MathF.PI / 5f;
        a = MathF.Abs(a);
        a %= 2f * sector;
        if (a > sector) a = 2f * sector - a;
        float r = MathF.Sqrt(x * x + y * y);
        var p = new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
        var tip = new Vector2(0f, outer);
        var notch = new Vector2(MathF.Sin(sector) * inner, MathF.Cos(sector) * inner);
        var e = notch - tip;
        var w = p - tip;
        float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
        float dist = (w - e * h).Length();
        // Inside when on the centre's side of the edge.
        float side = e.X * w.Y - e.Y * w.X;
        return side < 0f ? -dist : dist;
    }

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
    }
}
