/*
 * Paints numbered badges into one texture sheet and hands out the rectangle of each. Create has
 * PaintBadges compute the pixels on the CPU, uploads them, copies them into a render target, lets
 * the text renderer draw the numbers on top, and reads the result back into the texture the
 * instance owns. Create, PaintBadges and TryGetSprite share the same column and row arithmetic, so
 * an index means the same cell in each. Create and Dispose need the window's graphics context.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Ringout.Engine.UI.Text;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Text;

/// <summary>
/// Stand-in rank icons until the real ones are drawn: 32 rounded badges, four per tier in the
/// tier's colour, each showing its index, so &lt;sprite=N&gt; shows something readable.
/// </summary>
public sealed class PlaceholderRankIcons : ISpriteAtlas, IDisposable
{
    public const int Count = 32;
    private const int Cell = 64;
    private const int Columns = 8;
    /// <summary>
    /// Count must stay a multiple of Columns, since integer division would drop a partly filled
    /// last row.
    /// </summary>
    private const int Rows = Count / Columns;

    // Bronze, Sliver, Gold, Platinum, Pearl, Opal, Ruby, Sapphire.
    private static readonly EColor[] TierColors =
    {
        EColor.FromHex("#C8793A"),
        EColor.FromHex("#B9C2CC"),
        EColor.FromHex("#F5C431"),
        EColor.FromHex("#6FD9C8"),
        EColor.FromHex("#F1E6D2"),
        EColor.FromHex("#9FD3F5"),
        EColor.FromHex("#E0335F"),
        EColor.FromHex("#3B6FF2"),
    };

    private Texture2D texture;

    private PlaceholderRankIcons(Texture2D texture) => this.texture = texture;

    public Texture2D Texture => texture;

    /// <summary>Builds the atlas; needs a window. The numbers are drawn with <paramref name="renderer"/>.</summary>
    public static PlaceholderRankIcons Create(TextRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        int w = Cell * Columns, h = Cell * Rows;
        var pixels = PaintBadges(w, h);
        Texture2D badges;
        unsafe
        {
            // The managed array stays pinned only until the upload has copied it; the Image merely
            // borrows it, so it must not go to UnloadImage.
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                badges = Raylib.LoadTextureFromImage(image);
            }
        }

        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Copy the badges as they are: blending onto the transparent target would darken their edges.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexture(badges, 0, 0, Color.White);
        // rlgl batches draws and applies the blend state at flush time, so the badges must be
        // flushed before blending returns for the digits.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        var layout = new TextLayout();
        for (int i = 0; i < Count; i++)
        {
            int cx = (i % Columns) * Cell, cy = (i / Columns) * Cell;
            float size = i < 10 ? 34f : 28f;
            layout.Update(i.ToString(CultureInfo.InvariantCulture),
                new TextSettings { FontSize = size, Width = Cell, Height = Cell - 4, AlignH = TextAlignH.Center, AlignV = TextAlignV.Middle, Bold = true, Wrap = false },
                renderer.Font);
            // Outlined sets a drop shadow; a zero offset makes the renderer skip it.
            var style = TextDrawStyle.Outlined(size, EColor.White) with { OutlineColor = new EColor(0.1f, 0.08f, 0.14f, 0.95f), ShadowOffset = Vector2.Zero };
            renderer.Draw(layout, cx, cy + 4, style);
        }
        Raylib.EndTextureMode();

        var final = Raylib.LoadImageFromTexture(target.Texture);
        // Render textures are stored bottom row first; flipping puts row 0 at the top, where
        // TryGetSprite expects it.
        Raylib.ImageFlipVertical(ref final);
        var tex = Raylib.LoadTextureFromImage(final);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.UnloadImage(final);
        Raylib.UnloadRenderTexture(target);
        Raylib.UnloadTexture(badges);
        return new PlaceholderRankIcons(tex);
    }

    public bool TryGetSprite(int index, out Texture2D tex, out Rectangle source)
    {
        tex = texture;
        source = default;
        // The cast turns a negative index into a huge number, so one comparison rejects both ends.
        // The id is 0 after Dispose.
        if ((uint)index >= Count || texture.Id == 0) return false;
        // Index 13 gives column 5, row 1, so the rectangle starts at (320, 64).
        source = new Rectangle((index % Columns) * Cell, (index / Columns) * Cell, Cell, Cell);
        return true;
    }

    public void Dispose()
    {
        if (texture.Id != 0 && Raylib.IsWindowReady()) Raylib.UnloadTexture(texture);
        texture = default;
    }

    /// <summary>Anti-aliased rounded badges with a dark rim, a lighter top and a soft gloss.</summary>
    private static byte[] PaintBadges(int w, int h)
    {
        var px = new byte[w * h * 4];
        // 64 / 2 - 3 = 29, which leaves a 3 pixel transparent margin around each badge.
        const float half = Cell / 2f - 3f;
        const float radius = 15f;
        const float rim = 4f;
        for (int i = 0; i < Count; i++)
        {
            // Index 13 falls in tier 3 with step 1, which lightens the fill by 6%; step 3 reaches
            // 18%.
            var tier = TierColors[i / 4];
            int step = i % 4;
            var fill = EColor.Lerp(tier, EColor.White, 0.06f * step);
            var edge = EColor.Lerp(tier, EColor.Black, 0.55f);
            int ox = (i % Columns) * Cell, oy = (i / Columns) * Cell;
            for (int y = 0; y < Cell; y++)
            {
                for (int x = 0; x < Cell; x++)
                {
                    float lx = x + 0.5f - Cell / 2f, ly = y + 0.5f - Cell / 2f;
                    float d = RoundedBox(lx, ly, half, radius);
                    // Distance is negative inside, so coverage falls from 1 at -0.5 to 0 at 0.5, a
                    // ramp one pixel wide.
                    float alpha = Math.Clamp(0.5f - d, 0f, 1f);
                    if (alpha <= 0f) continue;
                    float v = (ly + half) / (2f * half);
                    var body = EColor.Lerp(EColor.Lerp(fill, EColor.White, 0.25f), EColor.Lerp(fill, EColor.Black, 0.18f), v);
                    // Gloss on the upper half, inside the rim.
                    float gloss = Math.Clamp(0.5f - RoundedBox(lx, ly + half * 0.45f, half - rim - 3f, radius - 6f, 0.45f), 0f, 1f);
                    body = EColor.Lerp(body, EColor.White, 0.22f * gloss);
                    // 0 in the rim and 1 in the body, crossing over between 3.5 and 4.5 pixels
                    // inside the edge.
                    float inner = Math.Clamp(0.5f - (d + rim), 0f, 1f);
                    var c = EColor.Lerp(edge, body, inner).WithAlpha(alpha).ToColor32();
                    int at = ((oy + y) * w + ox + x) * 4;
                    px[at] = c.R;
                    px[at + 1] = c.G;
                    px[at + 2] = c.B;
                    px[at + 3] = c.A;
                }
            }
        }
        return px;
    }

    /// <summary>Signed distance to a rounded square of half size <paramref name="half"/> (height scaled by <paramref name="squash"/>).</summary>
    private static float RoundedBox(float x, float y, float half, float r, float squash = 1f)
    {
        // Shrinks the box by the corner radius; subtracting r at the end rounds it back out. With
        // half 29 and r 15, hx is 14, so the point (28.5, 0.5) yields 14.5 - 15 = -0.5.
        float hx = half - r, hy = half * squash - r;
        float qx = MathF.Abs(x) - hx, qy = MathF.Abs(y) - MathF.Max(hy, 0f);
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}
