using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Rendering;
using Ringout.Game.Combat.Models;

namespace Ringout.Game.Collection;

/// <summary>
/// Paints pictures of the skins in code: the skin's own model meshes rasterised in a
/// three-quarter pose over a painted backdrop. The skin page, the new-skin popup and the piece
/// pictures all show these, so a skin looks the same on every screen and no picture file is
/// needed. Pictures are painted once per skin, colour and size and then kept.
/// </summary>
public sealed class SkinPortraits : Engine.IEngineSystem
{
    /// <summary>The scene's painter; made on first use with <paramref name="table"/>.</summary>
    public static SkinPortraits Of(Engine.Scene scene, SkinTableData? table)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Looked up first, and made elsewhere: the factory captures the table, and every carousel cell asks.
        var painter = scene.GetSystem<SkinPortraits>() ?? Add(scene, table);
        // Made first by a screen that had no catalogue at hand: it takes the one given now.
        if (painter.table == null && table != null)
        {
            painter.table = table;
            painter.cache.Clear();
        }
        return painter;
    }

    private static SkinPortraits Add(Engine.Scene scene, SkinTableData? table) => scene.GetOrAddSystem(_ => new SkinPortraits(table));

    private SkinTableData? table;
    private readonly Func<int, SkinModel?> models;
    private readonly Dictionary<(int Id, int Color, int Size, int Kind), TextureData> cache = new();
    private readonly Dictionary<(int Id, int Color, int Size, int Kind), Engine.UI.Sprite> sprites = new();
    private float[] depthScratch = [];
    private bool[] maskScratch = [], edgeScratch = [];

    /// <param name="table">Colours of the skins (body colour slots, eyes).</param>
    /// <param name="models">The model of a skin id; the shared library when null.</param>
    public SkinPortraits(SkinTableData? table, Func<int, SkinModel?>? models = null)
    {
        this.table = table;
        this.models = models ?? DefaultModel;
    }

    private static SkinModel? DefaultModel(int id)
    {
        var lib = SkinModelLibrary.Shared;
        return id >= 0 && id < lib.Count ? lib.Get(id) : null;
    }

    /// <summary>A square portrait of skin <paramref name="id"/> in colour <paramref name="colorInx"/> on a soft round backdrop.</summary>
    public TextureData Portrait(int id, int colorInx = 0, int size = 256) => Get(id, colorInx, size, 0);

    /// <summary>The portrait as a sprite, one per portrait: a carousel cell scrolled back into view
    /// shows it again without making a new one.</summary>
    public Engine.UI.Sprite PortraitSprite(int id, int colorInx = 0, int size = 256)
    {
        var key = (id, colorInx, Math.Clamp(size, 16, 1024), 0);
        if (sprites.TryGetValue(key, out var sprite)) return sprite;
        sprite = new Engine.UI.Sprite(Portrait(id, colorInx, size));
        sprites[key] = sprite;
        return sprite;
    }

    /// <summary>The full picture of a skin's piece picture: the skin over a painted scene.</summary>
    public TextureData Picture(int id, int size = 512) => Get(id, 0, size, 1);

    /// <summary>The outline of the same picture, shown where pieces are still missing.</summary>
    public TextureData PictureOutline(int id, int size = 512) => Get(id, 0, size, 2);

    private TextureData Get(int id, int colorInx, int size, int kind)
    {
        size = Math.Clamp(size, 16, 1024);
        var key = (id, colorInx, size, kind);
        if (cache.TryGetValue(key, out var tex)) return tex;
        tex = Paint(id, colorInx, size, kind);
        cache[key] = tex;
        return tex;
    }

    private Color BodyColor(int id, int colorInx)
    {
        if (table != null && table.GetColor(id, out var c, colorInx)) return c;
        var row = table?.GetItem(id);
        if (row != null && row.GetMainColor(out c, 0)) return c;
        return Color.FromHex("#FFB23F");
    }

    private TextureData Paint(int id, int colorInx, int size, int kind)
    {
        int n = size * size;
        var px = new Color32[n];
        var body = BodyColor(id, colorInx);
        // The depth and coverage buffers are scratch: only the pixels are kept, so a skin unlocked
        // in the middle of a round paints its card without making them again.
        if (depthScratch.Length < n)
        {
            depthScratch = new float[n];
            maskScratch = new bool[n];
            edgeScratch = new bool[n];
        }
        var depth = depthScratch;
        depth.AsSpan(0, n).Fill(float.NegativeInfinity);
        var modelMask = maskScratch;
        Array.Clear(modelMask, 0, n);

        PaintBackdrop(px, size, body, kind, id);
        var model = models(id);
        if (model != null) Rasterise(model, id, body, px, depth, modelMask, size);

        if (kind == 2) ToOutline(px, modelMask, size);
        var name = kind switch { 0 => "portrait", 1 => "picture", _ => "outline" } + "_" + id;
        return new TextureData(size, size, px, name);
    }

    // ----- backdrop -----

    private static void PaintBackdrop(Color32[] px, int size, Color body, int kind, int id)
    {
        if (kind == 0)
        {
            // A soft disc in a pale tint of the skin's colour, transparent around it.
            var inner = Color.Lerp(body, Color.White, 0.78f);
            var outer = Color.Lerp(body, Color.White, 0.45f);
            float r = size * 0.48f, c = (size - 1) * 0.5f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                    if (d > r + 1f) { px[y * size + x] = default; continue; }
                    var col = Color.Lerp(inner, outer, d / r);
                    float a = Math.Clamp(r + 1f - d, 0f, 1f);
                    px[y * size + x] = col.WithAlpha(a).ToColor32();
                }
            return;
        }
        // A sky over rolling hills, a sun and a few clouds: the arena's world seen from its floor.
        uint seed = 2654435761u * (uint)(id + 7);
        var skyTop = Color.FromHex("#5FB8FF");
        var skyLow = Color.Lerp(Color.FromHex("#CFEFFF"), body, 0.12f);
        var hillA = Color.FromHex("#7ED957");
        var hillB = Color.FromHex("#4CB944");
        float sunX = size * (0.2f + 0.6f * Next(ref seed)), sunY = size * 0.8f, sunR = size * 0.09f;
        float phase = Next(ref seed) * 6.28f;
        for (int y = 0; y < size; y++)
        {
            float t = y / (float)(size - 1);
            var sky = Color.Lerp(skyLow, skyTop, t);
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)(size - 1);
                var col = sky;
                float ds = MathF.Sqrt((x - sunX) * (x - sunX) + (y - sunY) * (y - sunY));
                if (ds < sunR) col = Color.FromHex("#FFF3A0");
                else if (ds < sunR * 1.8f) col = Color.Lerp(Color.FromHex("#FFF8C8"), col, (ds - sunR) / (sunR * 0.8f));
                float far = 0.36f + 0.05f * MathF.Sin(u * 7f + phase);
                float near = 0.22f + 0.06f * MathF.Sin(u * 4.3f + phase * 1.7f);
                if (t < far) col = Color.Lerp(hillA, Color.White, 0.25f);
                if (t < near) col = Color.Lerp(hillB, hillA, t / near);
                px[y * size + x] = col.ToColor32();
            }
        }
        for (int k = 0; k < 3; k++)
        {
            float cx = size * Next(ref seed), cy = size * (0.55f + 0.25f * Next(ref seed));
            for (int b = 0; b < 4; b++)
                Disc(px, size, cx + (b - 1.5f) * size * 0.045f, cy + ((b & 1) == 1 ? size * 0.02f : 0f), size * 0.045f, Color.White.WithAlpha(0.92f));
        }
        // The spot the skin stands on.
        Ellipse(px, size, size * 0.5f, size * 0.16f, size * 0.3f, size * 0.06f, Color.Black.WithAlpha(0.18f));
    }

    // A small fixed sequence per skin, so a picture is the same on every run.
    private static float Next(ref uint seed)
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }

    private static void Disc(Color32[] px, int size, float cx, float cy, float r, Color c) => Ellipse(px, size, cx, cy, r, r, c);

    private static void Ellipse(Color32[] px, int size, float cx, float cy, float rx, float ry, Color c)
    {
        int x0 = Math.Max(0, (int)(cx - rx)), x1 = Math.Min(size - 1, (int)(cx + rx) + 1);
        int y0 = Math.Max(0, (int)(cy - ry)), y1 = Math.Min(size - 1, (int)(cy + ry) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x - cx) / rx, dy = (y - cy) / ry;
                if (dx * dx + dy * dy > 1f) continue;
                px[y * size + x] = Blend(px[y * size + x], c);
            }
    }

    private static Color32 Blend(Color32 under, Color over)
    {
        float a = over.A, ia = 1f - a;
        float ua = under.A / 255f;
        return new Color32(
            (byte)Math.Clamp(over.R * 255f * a + under.R * ia, 0f, 255f),
            (byte)Math.Clamp(over.G * 255f * a + under.G * ia, 0f, 255f),
            (byte)Math.Clamp(over.B * 255f * a + under.B * ia, 0f, 255f),
            (byte)Math.Clamp((a + ua * ia) * 255f, 0f, 255f));
    }

    // ----- the model -----

    private void Rasterise(SkinModel model, int id, Color body, Color32[] px, float[] depth, bool[] mask, int size)
    {
        int itemIndex = table?.GetItemIndex(id) ?? -1;
        int bodySlot = itemIndex >= 0 ? SkinTableData.GetSlot(table!.BodyColorMaterialInx, itemIndex) : 0;
        int whiteSlot = itemIndex >= 0 ? SkinTableData.GetSlot(table!.EyeWhiteMaterialInx, itemIndex) : 1;
        int blackSlot = itemIndex >= 0 ? SkinTableData.GetSlot(table!.EyeBlackMaterialInx, itemIndex) : 2;
        var eyeWhite = table?.ColorEyeWhite ?? Color.White;
        var eyeBlack = table?.ColorEyeBlack ?? Color.Black;

        // Three-quarter view, a little from above; models look along +Z (or -Z when they look back).
        float yaw = (model.LooksBack ? 180f + 28f : 28f) * MathF.PI / 180f;
        var pose = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateRotationX(12f * MathF.PI / 180f);
        var b = model.Body.Bounds;
        float extent = MathF.Max(b.Size.X, MathF.Max(b.Size.Y, b.Size.Z));
        if (extent <= 1e-4f) return;
        float scale = size * 0.62f / extent;
        var centre = Vector3.Transform(b.Center, pose);
        var light = Vector3.Normalize(new Vector3(-0.45f, 0.75f, 0.55f));

        for (int slot = 0; slot < model.Body.BySlot.Length; slot++)
        {
            var mesh = model.Body.BySlot[slot];
            if (mesh.TriangleCount == 0) continue;
            Color slotColor = slot == bodySlot ? body : slot == whiteSlot ? eyeWhite : slot == blackSlot ? eyeBlack : Color.White;
            var pos = mesh.Positions;
            var nrm = mesh.Normals;
            var idx = mesh.Indices;
            var cols = mesh.Colors;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
                var p0 = Project(pos[i0], pose, centre, scale, size);
                var p1 = Project(pos[i1], pose, centre, scale, size);
                var p2 = Project(pos[i2], pose, centre, scale, size);
                var n = Vector3.TransformNormal(nrm[i0] + nrm[i1] + nrm[i2], pose);
                if (n.LengthSquared() > 0f) n = Vector3.Normalize(n);
                float lit = 0.5f + 0.55f * MathF.Max(0f, Vector3.Dot(n, light));
                var vc = cols != null ? cols[i0] : Color.White;
                var c = new Color(slotColor.R * vc.R * lit, slotColor.G * vc.G * lit, slotColor.B * vc.B * lit, 1f);
                Fill(p0, p1, p2, c.ToColor32(), px, depth, mask, size);
            }
        }
        Outline(px, mask, edgeScratch, size, Color.FromHex("#2E225C").ToColor32(), Math.Max(1, size / 128));
    }

    private static Vector3 Project(Vector3 p, Matrix4x4 pose, Vector3 centre, float scale, int size)
    {
        var q = Vector3.Transform(p, pose) - centre;
        return new Vector3(size * 0.5f + q.X * scale, size * 0.47f + q.Y * scale, q.Z);
    }

    private static void Fill(Vector3 a, Vector3 b, Vector3 c, Color32 col, Color32[] px, float[] depth, bool[] mask, int size)
    {
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float inv = 1f / area;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float pxf = x + 0.5f;
                float w0 = ((b.X - pxf) * (c.Y - py) - (b.Y - py) * (c.X - pxf)) * inv;
                float w1 = ((c.X - pxf) * (a.Y - py) - (c.Y - py) * (a.X - pxf)) * inv;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int k = y * size + x;
                if (z <= depth[k]) continue;
                depth[k] = z;
                px[k] = col;
                mask[k] = true;
            }
        }
    }

    // A dark rim around the silhouette, the game's outlined look.
    private static void Outline(Color32[] px, bool[] mask, bool[] edge, int size, Color32 ink, int width)
    {
        int n = size * size;
        Array.Clear(edge, 0, n);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                if (mask[y * size + x]) continue;
                bool near = false;
                for (int dy = -width; dy <= width && !near; dy++)
                    for (int dx = -width; dx <= width && !near; dx++)
                    {
                        int xx = x + dx, yy = y + dy;
                        if (xx >= 0 && yy >= 0 && xx < size && yy < size && mask[yy * size + xx]) near = true;
                    }
                edge[y * size + x] = near;
            }
        for (int k = 0; k < n; k++)
            if (edge[k]) { px[k] = ink; mask[k] = true; }
    }

    // The outline picture: a pale, dashed-paper version of the scene with the skin as a flat shape.
    private static void ToOutline(Color32[] px, bool[] mask, int size)
    {
        var paper = Color.FromHex("#E9ECF7").ToColor32();
        var paperDark = Color.FromHex("#DCE0F0").ToColor32();
        var shape = Color.FromHex("#9AA3C7").ToColor32();
        int cell = Math.Max(4, size / 16);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int k = y * size + x;
                if (mask[k]) px[k] = shape;
                else px[k] = ((x / cell + y / cell) & 1) == 0 ? paper : paperDark;
            }
    }
}
