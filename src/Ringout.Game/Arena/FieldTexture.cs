using System.Text.Json.Serialization;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Rendering;

namespace Ringout.Game.Arena;

/// <summary>Patterns a floor texture can be drawn with.</summary>
public enum FieldPattern { Grass, Stripes, Dots, Snow, Sand, Stone }

/// <summary>
/// A floor texture described by a pattern and its colours, drawn in code the first time it is
/// asked for, so no picture ships with the game. Its two tones are also what the two alternating
/// kinds of floor tile are tinted with; <see cref="Texture"/> is the picture relative to the main
/// tone, so the tint and the texture together give the picture.
/// </summary>
public sealed class FieldTexture
{
    public string name = "Field";
    public FieldPattern pattern;

    /// <summary>The main tone: tiles of the first kind and the ground of the picture.</summary>
    [JsonConverter(typeof(ColorJsonConverter))] public Color baseColor = new(0.45f, 0.78f, 0.35f);

    /// <summary>The second tone: tiles of the other kind.</summary>
    [JsonConverter(typeof(ColorJsonConverter))] public Color altColor = new(0.38f, 0.7f, 0.3f);

    /// <summary>Blades, dots, stripes or joints of the pattern.</summary>
    [JsonConverter(typeof(ColorJsonConverter))] public Color detailColor = new(0.3f, 0.6f, 0.25f);

    /// <summary>Width and height of the picture in pixels (8..512).</summary>
    public int size = 64;

    public int seed = 1;

    [JsonIgnore] private Color32[]? pixels;
    [JsonIgnore] private TextureData? texture;

    [JsonIgnore] public int Width => Math.Clamp(size, 8, 512);
    [JsonIgnore] public int Height => Width;

    /// <summary>The picture, row by row from the bottom, drawn once and kept.</summary>
    [JsonIgnore] public Color32[] Pixels => pixels ??= Draw();

    /// <summary>
    /// The picture as a floor texture: divided by its own average colour, so a tile tinted with a
    /// tone keeps that tone on average and shows the picture's grain, blades and joints in it.
    /// Made once and kept (the renderer uploads it once).
    /// </summary>
    [JsonIgnore] public TextureData Texture => texture ??= new TextureData(Width, Height, Detail(Pixels, Average(Pixels)), name);

    internal static Color Average(Color32[] picture)
    {
        if (picture.Length == 0) return Color.White;
        long r = 0, g = 0, b = 0;
        foreach (var p in picture) { r += p.R; g += p.G; b += p.B; }
        float n = picture.Length * 255f;
        return new Color(r / n, g / n, b / n);
    }

    /// <summary>Each pixel over <paramref name="tone"/>, channel by channel, clamped to white
    /// (a channel the tone lacks keeps the pixel's own value).</summary>
    internal static Color32[] Detail(Color32[] picture, Color tone)
    {
        var result = new Color32[picture.Length];
        var t = tone.ToColor32();
        for (int i = 0; i < picture.Length; i++)
        {
            var p = picture[i];
            result[i] = new Color32(Over(p.R, t.R), Over(p.G, t.G), Over(p.B, t.B), 255);
        }
        return result;
    }

    private static byte Over(byte value, byte tone) => tone == 0 ? value : (byte)Math.Min(255, (value * 255 + tone / 2) / tone);

    private Color32[] Draw()
    {
        int n = Width;
        var result = new Color32[n * n];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
                result[y * n + x] = Shade(u, v, x, y, n).ToColor32();
            }
        }
        return result;
    }

    private Color Shade(float u, float v, int x, int y, int n)
    {
        // Soft value noise that tiles across the picture's edges, so a tiled floor shows no seams.
        float grain = TiledNoise(u * 8f, v * 8f, 8) * 0.6f + TiledNoise(u * 16f, v * 16f, 16) * 0.4f;
        var ground = Color.Lerp(baseColor, altColor, grain * 0.5f);
        float speck = Hash(x, y, seed);
        switch (pattern)
        {
            case FieldPattern.Grass:
                // Short blades: single bright or dark pixels, denser where the noise is high.
                if (speck > 0.93f - grain * 0.08f) return Color.Lerp(ground, detailColor, 0.8f);
                if (speck < 0.04f) return Color.Lerp(ground, Color.White, 0.18f);
                return ground;
            case FieldPattern.Stripes:
                {
                    // Broad mown bands with a slight wobble.
                    float band = MathF.Sin((u + v + grain * 0.05f) * MathF.PI * 4f);
                    return band > 0f ? ground : Color.Lerp(ground, detailColor, 0.35f);
                }
            case FieldPattern.Dots:
                {
                    float cx = u * 4f - MathF.Floor(u * 4f) - 0.5f;
                    float cy = v * 4f - MathF.Floor(v * 4f) - 0.5f;
                    return cx * cx + cy * cy < 0.06f ? detailColor : ground;
                }
            case FieldPattern.Snow:
                if (speck > 0.96f) return detailColor;
                return Color.Lerp(ground, Color.White, 0.25f + grain * 0.2f);
            case FieldPattern.Sand:
                {
                    float ripple = MathF.Sin((v * 10f + grain * 1.5f) * MathF.PI * 2f);
                    var c = ripple > 0.75f ? Color.Lerp(ground, detailColor, 0.4f) : ground;
                    return speck > 0.97f ? Color.Lerp(c, Color.White, 0.3f) : c;
                }
            default:
                {
                    // Cobbles: cell borders where the nearest two cell centres are almost equally far.
                    float edge = CellEdge(u * 4f, v * 4f, 4);
                    return edge < 0.06f ? detailColor : Color.Lerp(ground, Color.White, speck * 0.08f);
                }
        }
    }

    private float TiledNoise(float x, float y, int period)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(Mod(x0, period), Mod(y0, period), seed + 17);
        float b = Hash(Mod(x0 + 1, period), Mod(y0, period), seed + 17);
        float c = Hash(Mod(x0, period), Mod(y0 + 1, period), seed + 17);
        float d = Hash(Mod(x0 + 1, period), Mod(y0 + 1, period), seed + 17);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private float CellEdge(float x, float y, int period)
    {
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float best = float.MaxValue, second = float.MaxValue;
        for (int j = -1; j <= 1; j++)
        {
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                float px = gx + 0.2f + 0.6f * Hash(Mod(gx, period), Mod(gy, period), seed + 3);
                float py = gy + 0.2f + 0.6f * Hash(Mod(gx, period), Mod(gy, period), seed + 5);
                float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                if (d < best) { second = best; best = d; }
                else if (d < second) second = d;
            }
        }
        return second - best;
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;

    private static float Hash(int x, int y, int s)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)s * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
