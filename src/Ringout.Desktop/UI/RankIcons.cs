using System.Numerics;
using Raylib_cs;
using Ringout.Desktop.Text;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.UI;

/// <summary>
/// The 32 rank icons that &lt;sprite=N&gt; shows: eight tiers of four steps. Each tier has its own
/// badge (shields for Bronze to Platinum, a scalloped medallion for Pearl, a hexagon for Opal, a
/// cut gem for Ruby and a star burst for Sapphire) in the tier's colours, with an emblem and one to
/// four pips for the step. Painted in code at load with anti-aliased distance fields.
/// </summary>
public sealed class RankIcons : ISpriteAtlas, IDisposable
{
    /// <summary>
    /// Paint takes the tier as i / 4 and the step as i % 4, so this must stay at four times the
    /// length of Tiers; a larger value would index past the table.
    /// </summary>
    public const int Count = 32;
    /// <summary>
    /// The shape sizes below are fixed pixel numbers that do not scale with this value. The Opal
    /// hexagon with its shadow reaches about 78 pixels below the centre, just within the 80 of half
    /// a cell.
    /// </summary>
    public const int Cell = 160;
    private const int Columns = 8;
    private const int Rows = Count / Columns;

    /// <summary>
    /// Shape sends an unlisted value to the burst outline, while Emblem gives it the plain star
    /// used on shields, so a new badge needs a case in both.
    /// </summary>
    private enum Badge { Shield, Medallion, Hexagon, Gem, Burst }

    private readonly record struct Tier(EColor Light, EColor Base, EColor Dark, Badge Shape, EColor Accent);

    // Bronze, Silver, Gold, Platinum, Pearl, Opal, Ruby, Sapphire.
    private static readonly Tier[] Tiers =
    {
        new(EColor.FromHex("#F2B27A"), EColor.FromHex("#C8793A"), EColor.FromHex("#6B3616"), Badge.Shield, EColor.FromHex("#FFE0C2")),
        new(EColor.FromHex("#F4F7FA"), EColor.FromHex("#AEB8C4"), EColor.FromHex("#4C5766"), Badge.Shield, EColor.FromHex("#FFFFFF")),
        new(EColor.FromHex("#FFF09A"), EColor.FromHex("#F5B921"), EColor.FromHex("#7A4A00"), Badge.Shield, EColor.FromHex("#FFFBE0")),
        new(EColor.FromHex("#C9FFF4"), EColor.FromHex("#4FCDB8"), EColor.FromHex("#145A55"), Badge.Shield, EColor.FromHex("#F0FFFC")),
        new(EColor.FromHex("#FFFFFF"), EColor.FromHex("#F0D9E4"), EColor.FromHex("#7E5670"), Badge.Medallion, EColor.FromHex("#FFFFFF")),
        new(EColor.FromHex("#E6FBFF"), EColor.FromHex("#8FC9F2"), EColor.FromHex("#2E4F8C"), Badge.Hexagon, EColor.FromHex("#FFC8F0")),
        new(EColor.FromHex("#FF9AB4"), EColor.FromHex("#E0244F"), EColor.FromHex("#5E0620"), Badge.Gem, EColor.FromHex("#FFD6E0")),
        new(EColor.FromHex("#A8C4FF"), EColor.FromHex("#2F5FE8"), EColor.FromHex("#0C1E66"), Badge.Burst, EColor.FromHex("#DCE8FF")),
    };

    private Texture2D texture;
    private readonly byte[]?[] cells = new byte[Count][];
    private readonly bool[] uploaded = new bool[Count];
    private int uploadedCount;

    private RankIcons(Texture2D texture) => this.texture = texture;

    public Texture2D Texture => texture;

    /// <summary>
    /// Makes the atlas; needs a window. Painting every icon takes a while, so it happens on worker
    /// threads after this returns: an icon asked for before its turn is painted at once, the rest
    /// are handed to the texture as they come in.
    /// </summary>
    public static RankIcons Create()
    {
        int w = Cell * Columns, h = Cell * Rows;
        Texture2D tex;
        unsafe
        {
            fixed (byte* p = new byte[w * h * 4])
            {
                var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        var icons = new RankIcons(tex);
        // A couple of workers: the first frames keep most of the machine.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) };
        _ = Task.Run(() => Parallel.For(0, Count, options, i => icons.CellPixels(i)));
        return icons;
    }

    /// <summary>Makes these icons the ones every &lt;sprite=N&gt; of <paramref name="text"/> draws.</summary>
    public RankIcons Register(TextRenderer text)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.Sprites = this;
        return this;
    }

    public bool TryGetSprite(int index, out Texture2D tex, out Rectangle source)
    {
        tex = texture;
        source = default;
        if ((uint)index >= Count || texture.Id == 0) return false;
        if (uploadedCount < Count) Upload(index);
        source = CellRect(index);
        return true;
    }

    private static Rectangle CellRect(int index) => new((index % Columns) * Cell, (index / Columns) * Cell, Cell, Cell);

    // On the drawing thread: the asked-for icon (painted now if the workers have not reached it),
    // then whatever the workers have finished since; mipmaps once every icon is in.
    private void Upload(int index)
    {
        if (!uploaded[index]) UploadCell(index, CellPixels(index));
        for (int i = 0; i < Count; i++)
        {
            if (uploaded[i]) continue;
            var px = Volatile.Read(ref cells[i]);
            if (px != null) UploadCell(i, px);
        }
        if (uploadedCount == Count)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
    }

    private void UploadCell(int index, byte[] px)
    {
        Raylib.UpdateTextureRec(texture, CellRect(index), px);
        uploaded[index] = true;
        uploadedCount++;
    }

    private byte[] CellPixels(int index)
    {
        var px = Volatile.Read(ref cells[index]);
        if (px != null) return px;
        Interlocked.CompareExchange(ref cells[index], PaintCell(index), null);
        return cells[index]!;
    }

    public void Dispose()
    {
        // Unloading needs the window's graphics context, so after the window has closed only the
        // field is cleared. A second call finds Id 0 and unloads nothing.
        if (texture.Id != 0 && Raylib.IsWindowReady()) Raylib.UnloadTexture(texture);
        texture = default;
    }

    // ----- painting -----

    /// <summary>RGBA bytes of the whole atlas (row 0 at the top).</summary>
    internal static byte[] Paint(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < Count; i++)
        {
            var cell = PaintCell(i);
            int ox = (i % Columns) * Cell, oy = (i / Columns) * Cell;
            for (int y = 0; y < Cell; y++)
                Array.Copy(cell, y * Cell * 4, px, ((oy + y) * w + ox) * 4, Cell * 4);
        }
        return px;
    }

    /// <summary>RGBA bytes of one icon (row 0 at the top).</summary>
    internal static byte[] PaintCell(int i)
    {
        var cell = new Vector4[Cell * Cell];
        PaintIcon(cell, Tiers[i / 4], i % 4);
        var px = new byte[Cell * Cell * 4];
        for (int k = 0; k < cell.Length; k++)
        {
            var c = cell[k];
            px[4 * k] = ToByte(c.X);
            px[4 * k + 1] = ToByte(c.Y);
            px[4 * k + 2] = ToByte(c.Z);
            px[4 * k + 3] = ToByte(c.W);
        }
        return px;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void PaintIcon(Vector4[] cell, Tier tier, int step)
    {
        const float rim = 7f;
        for (int y = 0; y < Cell; y++)
        {
            for (int x = 0; x < Cell; x++)
            {
                // Centred coordinates, y down, in cell pixels.
                var p = new Vector2(x + 0.5f - Cell / 2f, y + 0.5f - Cell / 2f);
                float d = Shape(tier.Shape, p);
                var acc = Vector4.Zero;

                // Soft drop shadow under the badge.
                float shadow = Math.Clamp((2f - Shape(tier.Shape, p - new Vector2(0f, 5f))) / 6f, 0f, 1f);
                // Sampling the shape 5 pixels higher moves the shadow 5 pixels down. It is full
                // from 4 pixels inside the shifted outline and fades to nothing 2 pixels outside
                // it.
                Over(ref acc, EColor.Black, 0.35f * shadow);

                // Dark rim, then the body inside it with a top-to-bottom shade.
                Over(ref acc, tier.Dark, Cover(d));
                float v = Math.Clamp((p.Y + 64f) / 128f, 0f, 1f);
                var body = Lerp3(tier.Light, tier.Base, EColor.Lerp(tier.Base, tier.Dark, 0.35f), v);
                if (tier.Shape == Badge.Hexagon)
                {
                    // Opal: a play of colours across the face.
                    float hue = 0.5f + 0.5f * MathF.Sin((p.X * 0.045f) + (p.Y * 0.03f));
                    body = EColor.Lerp(body, tier.Accent, 0.45f * hue * (1f - v * 0.6f));
                }
                // Adding 7 to the distance moves the outline 7 pixels inward, so the body painted
                // next leaves that much of the dark rim showing.
                float inner = d + rim;
                Over(ref acc, body, Cover(inner));

                // A light bevel just inside the rim, brighter at the top.
                float bevel = Cover(inner) * (1f - Cover(inner + 4f));
                // The product of the two coverages leaves a band about 4 pixels wide along the
                // body's edge. Its strength falls from 0.55 at the top to 0.10 at the bottom.
                Over(ref acc, EColor.White, bevel * (0.55f - 0.45f * v));

                // Gloss over the upper part of the face.
                float gloss = Cover(inner + 6f) * Cover(Ellipse(p - new Vector2(0f, -30f), new Vector2(46f, 24f)));
                Over(ref acc, EColor.White, 0.28f * gloss);

                Emblem(ref acc, tier, p);
                Pips(ref acc, tier, step, p);
                cell[y * Cell + x] = acc;
            }
        }
    }

    private static void Emblem(ref Vector4 acc, Tier tier, Vector2 p)
    {
        var c = new Vector2(0f, -8f);
        switch (tier.Shape)
        {
            case Badge.Medallion:
                {
                    // A pearl: a glossy sphere with a highlight.
                    float d = (p - c).Length() - 25f;
                    Over(ref acc, tier.Dark, Cover(d - 3f) * 0.7f);
                    float v = Math.Clamp((p.Y - c.Y + 25f) / 50f, 0f, 1f);
                    Over(ref acc, EColor.Lerp(EColor.White, EColor.FromHex("#E8D4F0"), v), Cover(d));
                    Over(ref acc, EColor.White, Cover((p - c - new Vector2(-8f, -9f)).Length() - 7f) * 0.9f);
                    break;
                }
            case Badge.Hexagon:
                {
                    float d = Hexagon(p - c, 26f);
                    Over(ref acc, tier.Dark, Cover(d - 3.5f));
                    Over(ref acc, EColor.Lerp(EColor.White, tier.Accent, 0.35f), Cover(d));
                    Over(ref acc, EColor.White, Cover(Hexagon(p - c - new Vector2(-5f, -6f), 10f)) * 0.8f);
                    break;
                }
            case Badge.Gem:
                {
                    // Facets: a lighter table and a bright triangle.
                    Span<Vector2> table = stackalloc Vector2[] { new(-24f, -44f), new(24f, -44f), new(36f, -22f), new(0f, 30f), new(-36f, -22f) };
                    float d = Polygon(table, p);
                    Over(ref acc, EColor.Lerp(tier.Light, EColor.White, 0.2f), Cover(d) * 0.55f);
                    Span<Vector2> facet = stackalloc Vector2[] { new(-24f, -44f), new(24f, -44f), new(0f, -22f) };
                    Over(ref acc, EColor.White, Cover(Polygon(facet, p)) * 0.55f);
                    Star(ref acc, tier, p, new Vector2(0f, -10f), 18f);
                    break;
                }
            case Badge.Burst:
                {
                    float d = (p - c).Length() - 32f;
                    Over(ref acc, tier.Dark, Cover(d - 3f));
                    Over(ref acc, EColor.Lerp(tier.Light, EColor.White, 0.3f), Cover(d));
                    Star(ref acc, tier, p, c, 24f);
                    break;
                }
            default:
                Star(ref acc, tier, p, c, 30f);
                break;
        }
    }

    private static void Star(ref Vector4 acc, Tier tier, Vector2 p, Vector2 c, float r)
    {
        Span<Vector2> star = stackalloc Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            // Y points down, so minus 90 degrees is the top point. Each step turns 36 degrees and
            // alternates between r and 0.45 r, for example 30 and 13.5.
            float a = -MathF.PI / 2f + k * MathF.PI / 5f;
            float rr = k % 2 == 0 ? r : r * 0.45f;
            star[k] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        float d = Polygon(star, p);
        Over(ref acc, tier.Dark, Cover(d - 3.5f));
        float v = Math.Clamp((p.Y - c.Y + r) / (2f * r), 0f, 1f);
        Over(ref acc, EColor.Lerp(EColor.White, tier.Accent, 0.25f + 0.5f * v), Cover(d));
    }

    /// <summary>One to four pips on a dark pill under the emblem: the step of the rank.</summary>
    private static void Pips(ref Vector4 acc, Tier tier, int step, Vector2 p)
    {
        int n = step + 1;
        const float spacing = 19f;
        // The gem narrows to a point at the bottom, so its pips sit higher: its polygon is 31
        // pixels wide on each side of the centre at y 22, but only about 19 at y 38.
        float y = tier.Shape == Badge.Gem ? 22f : 38f;
        // Centres the row of pips. Step 3 puts four at -28.5, -9.5, 9.5 and 28.5; step 0 gives
        // half 0, and the pill becomes a circle.
        float half = (n - 1) * spacing * 0.5f;
        float pill = Capsule(p, new Vector2(-half, y), new Vector2(half, y), 12f);
        Over(ref acc, tier.Dark, Cover(pill) * 0.92f);
        for (int k = 0; k < n; k++)
        {
            var c = new Vector2(-half + k * spacing, y);
            var q = p - c;
            float diamond = (MathF.Abs(q.X) + MathF.Abs(q.Y)) * 0.7071f - 5.5f;
            Over(ref acc, EColor.Lerp(EColor.White, tier.Accent, 0.3f), Cover(diamond));
        }
    }

    // ----- shapes (signed distances in pixels, negative inside) -----

    private static float Shape(Badge shape, Vector2 p) => shape switch
    {
        Badge.Shield => ShieldShape(p),
        Badge.Medallion => Medallion(p),
        Badge.Hexagon => Hexagon(p, 66f) - 4f,
        Badge.Gem => GemShape(p),
        _ => BurstShape(p),
    };

    private static float ShieldShape(Vector2 p)
    {
        Span<Vector2> v = stackalloc Vector2[]
        {
            new(-52f, -54f), new(0f, -62f), new(52f, -54f), new(52f, 0f), new(36f, 34f), new(0f, 60f), new(-36f, 34f), new(-52f, 0f),
        };
        return Polygon(v, p) - 6f;
    }

    private static float Medallion(Vector2 p)
    {
        float a = MathF.Atan2(p.Y, p.X);
        // The radius swings between 58.5 and 65.5. A whole number of waves per turn makes the
        // outline meet itself where Atan2 jumps from pi to minus pi.
        return p.Length() - (62f + 3.5f * MathF.Cos(12f * a));
    }

    private static float GemShape(Vector2 p)
    {
        Span<Vector2> v = stackalloc Vector2[] { new(-38f, -56f), new(38f, -56f), new(62f, -20f), new(0f, 64f), new(-62f, -20f) };
        return Polygon(v, p) - 4f;
    }

    private static float BurstShape(Vector2 p)
    {
        Span<Vector2> v = stackalloc Vector2[16];
        for (int k = 0; k < 16; k++)
        {
            float a = -MathF.PI / 2f + k * MathF.PI / 8f;
            float r = k % 2 == 0 ? 66f : 50f;
            v[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(v, p) - 3f;
    }

    private static float Hexagon(Vector2 p, float r)
    {
        // Pointy top: distance to the three pairs of parallel edges.
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y));
        const float c = 0.8660254f;
        float apothem = r * c;
        return MathF.Max(q.X - apothem, (q.X * 0.5f + q.Y * c) - apothem);
    }

    private static float Ellipse(Vector2 p, Vector2 r)
    {
        float k = new Vector2(p.X / r.X, p.Y / r.Y).Length();
        // An approximation that is zero on the outline and exact only along the shorter axis. With
        // radii 46 and 24, a point 10 pixels beyond the long end gives about 5.2, so the edge is
        // softer there.
        return (k - 1f) * MathF.Min(r.X, r.Y);
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float len = Vector2.Dot(ba, ba);
        // Finds the nearest point on the segment as a fraction of its length. The zero test covers
        // equal end points, as with a single pip, where the division would give NaN.
        float t = len > 0f ? Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f) : 0f;
        return (pa - ba * t).Length() - r;
    }

    /// <summary>Signed distance to a simple polygon.</summary>
    private static float Polygon(ReadOnlySpan<Vector2> v, Vector2 p)
    {
        // Needs at least one vertex, and neighbouring vertices must differ: an edge of zero length
        // would divide zero by zero below. Squared distances are compared so that one square root
        // at the end is enough.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge that a horizontal ray from p crosses, so an odd count
            // ends negative, which means inside. Pairing >= with < counts a vertex shared by two
            // edges once.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>
    /// Spreads the edge over one pixel: distance -0.5 or less is fully covered, 0 is half covered,
    /// and 0.5 or more is empty.
    /// </summary>
    private static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static EColor Lerp3(EColor a, EColor b, EColor c, float t) =>
        t < 0.5f ? EColor.Lerp(a, b, t * 2f) : EColor.Lerp(b, c, (t - 0.5f) * 2f);

    /// <summary>Paints <paramref name="color"/> with coverage <paramref name="alpha"/> over the
    /// straight-alpha pixel <paramref name="dst"/>.</summary>
    private static void Over(ref Vector4 dst, EColor color, float alpha)
    {
        float a = Math.Clamp(alpha * color.A, 0f, 1f);
        if (a <= 0f) return;
        float outA = a + dst.W * (1f - a);
        if (outA <= 0f) return;
        // The part of the old pixel that still shows through. White at alpha 0.5 over black at
        // 0.35 gives k 0.175 and outA 0.675, so red becomes 0.5 / 0.675, about 0.74. Dividing by
        // outA keeps the stored colour unmultiplied by alpha.
        float k = dst.W * (1f - a);
        dst = new Vector4(
            (color.R * a + dst.X * k) / outA,
            (color.G * a + dst.Y * k) / outA,
            (color.B * a + dst.Z * k) / outA,
            outA);
    }
}
