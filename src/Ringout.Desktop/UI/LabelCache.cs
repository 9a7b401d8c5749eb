using System.Numerics;
using Raylib_cs;
using Ringout.Desktop.Text;
using Ringout.Engine.UI;
using Ringout.Engine.UI.Text;

namespace Ringout.Desktop.UI;

/// <summary>
/// Keeps each label's painted text (glyphs, outline, shadow, inline icons) in a texture of its
/// own, painted again only when its text, size or style changes, and draws it as one quad.
/// Outlined text is by far the dearest thing on a software rasteriser (the outline samples the
/// glyph's coverage a dozen times and more per pixel, on three layers), and labels hardly ever
/// change from one frame to the next. Moving, turning and fading a label only moves, turns and
/// fades its quad; growing it past the painted size paints it again at the new size.
/// </summary>
public sealed class LabelCache : IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    // Bigger than painted looks soft, so a label that grows is painted again; one shown smaller
    // keeps its texture down to this share of the painted size.
    private const float GrowTolerance = 1.02f;
    private const float ShrinkTolerance = 0.55f;

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public Texture2D Texture;
        public int TextVersion = -1;
        public float FontSize;
        public Vector2 RectSize;
        public int GlyphCount;
        public TextDrawStyle Style;
        public float Scale;
        // The painted area in rect-local units (y up).
        public float MinX, MinY, MaxX, MaxY;
        public long LastUsed;
    }

    // Room for the labels of the fullest screens (a page over the title brings about 60 at once),
    // made with the window rather than while a page opens.
    internal const int ReservedEntries = 160;

    private readonly Dictionary<Label, Entry> entries = new(ReservedEntries, ReferenceEqualityComparer.Instance);
    private readonly List<Label> stale = new(ReservedEntries);
    // Entries not in use, for the next label shown: made up front, and given back by labels that
    // went unused, so screens that come and go bring their labels without new bookkeeping.
    private readonly Stack<Entry> spare = new(ReservedEntries);
    private long frame;

    public LabelCache(TextRenderer text)
    {
        Text = text;
        for (int i = 0; i < ReservedEntries; i++) spare.Push(new Entry());
    }

    public TextRenderer Text { get; }

    /// <summary>Labels painted again so far (tests and diagnostics).</summary>
    public int Paints { get; private set; }

    public int Count => entries.Count;

    /// <summary>Frames a label may go undrawn before its texture is freed.</summary>
    public int KeepFrames { get; set; } = 120;

    /// <summary>Call once per frame before <see cref="Prepare"/>: frees what went unused.</summary>
    public void BeginFrame()
    {
        frame++;
        if ((frame & 31) != 0) return;
        stale.Clear();
        foreach (var (label, e) in entries)
            if (frame - e.LastUsed > KeepFrames) stale.Add(label);
        foreach (var label in stale)
        {
            var e = entries[label];
            Free(e);
            entries.Remove(label);
            e.TextVersion = -1;
            spare.Push(e);
        }
        stale.Clear();
    }

    /// <summary>Paints <paramref name="label"/> into its texture if it changed. Call outside any
    /// scissor and texture mode: painting switches the render target.</summary>
    public void Prepare(Label label, in TextDrawStyle style, in Matrix3x2 rectToScreen)
    {
        var layout = label.Layout;
        var rect = label.RectTransform.Rect;
        float scale = ScaleOf(rectToScreen);
        if (!(scale > 0f) || !float.IsFinite(scale)) return;
        var painted = style with { Alpha = 1f };
        if (!entries.TryGetValue(label, out var e))
        {
            e = spare.Count > 0 ? spare.Pop() : new Entry();
            entries[label] = e;
        }
        e.LastUsed = frame;
        if (e.Target.Id != 0
            && e.TextVersion == label.TextVersion
            && e.FontSize == layout.FontSize
            && e.RectSize == new Vector2(rect.Width, rect.Height)
            && e.GlyphCount == layout.Glyphs.Length
            && e.Style == painted
            && scale <= e.Scale * GrowTolerance && scale >= e.Scale * ShrinkTolerance)
            return;

        e.TextVersion = label.TextVersion;
        e.FontSize = layout.FontSize;
        e.RectSize = new Vector2(rect.Width, rect.Height);
        e.GlyphCount = layout.Glyphs.Length;
        e.Style = painted;
        e.Scale = scale;
        Paint(e, layout, painted, scale);
    }

    /// <summary>Draws the label's texture through <paramref name="rectToScreen"/>; false when it
    /// has none (nothing to show, or not prepared this frame).</summary>
    public bool Draw(Label label, float alpha, in Matrix3x2 rectToScreen)
    {
        if (!entries.TryGetValue(label, out var e) || e.Texture.Id == 0 || e.LastUsed != frame) return false;
        if (alpha <= 0f) return true;
        var tl = Vector2.Transform(new Vector2(e.MinX, e.MaxY), rectToScreen);
        var bl = Vector2.Transform(new Vector2(e.MinX, e.MinY), rectToScreen);
        var br = Vector2.Transform(new Vector2(e.MaxX, e.MinY), rectToScreen);
        var tr = Vector2.Transform(new Vector2(e.MaxX, e.MaxY), rectToScreen);
        // Unturned and shown at the painted size: whole pixels keep it as crisp as painted.
        if (MathF.Abs(rectToScreen.M12) < 1e-4f && MathF.Abs(rectToScreen.M21) < 1e-4f && MathF.Abs(ScaleOf(rectToScreen) - e.Scale) < 1e-3f)
        {
            var shift = new Vector2(MathF.Round(tl.X) - tl.X, MathF.Round(tl.Y) - tl.Y);
            tl += shift; bl += shift; br += shift; tr += shift;
        }
        byte a = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
        // Plain alpha like the panels around it: the quad joins the canvas's batch, with no
        // change of blending that would make the driver send the batch (and wait) per label.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(e.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, a);
        // The render target's rows run bottom-up: its top edge is v = 1.
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    private void Paint(Entry e, TextLayout layout, in TextDrawStyle style, float scale)
    {
        Bounds(layout, style, out e.MinX, out e.MinY, out e.MaxX, out e.MaxY);
        // Whole pixels at the painted scale, so the quad maps texel to pixel.
        int w = Math.Clamp((int)MathF.Ceiling((e.MaxX - e.MinX) * scale), 1, 4096);
        int h = Math.Clamp((int)MathF.Ceiling((e.MaxY - e.MinY) * scale), 1, 4096);
        e.MaxX = e.MinX + w / scale;
        e.MinY = e.MaxY - h / scale;
        if (e.Target.Id == 0 || e.Target.Texture.Width != w || e.Target.Texture.Height != h)
        {
            if (e.Target.Id != 0) Raylib.UnloadRenderTexture(e.Target);
            e.Target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(e.Target.Texture, TextureFilter.Bilinear);
        }

        Raylib.BeginTextureMode(e.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as usual; coverage adds up, so the texture ends premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var toTarget = new Matrix3x2(scale, 0f, 0f, -scale, -e.MinX * scale, e.MaxY * scale);
        Text.Draw(layout, toTarget, style);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Unpremultiply(e);
        Paints++;
    }

    /// <summary>Reads the painting back and keeps it as a plain-alpha texture, so drawing it
    /// needs no blending of its own. Reading back waits for the driver, but only on a repaint.</summary>
    private static unsafe void Unpremultiply(Entry e)
    {
        var img = Raylib.LoadImageFromTexture(e.Target.Texture);
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            byte* p = (byte*)img.Data;
            int n = img.Width * img.Height;
            for (int i = 0; i < n; i++, p += 4)
            {
                int a = p[3];
                if (a == 0 || a == 255) continue;
                p[0] = (byte)Math.Min(255, p[0] * 255 / a);
                p[1] = (byte)Math.Min(255, p[1] * 255 / a);
                p[2] = (byte)Math.Min(255, p[2] * 255 / a);
            }
            if (e.Texture.Id != 0 && e.Texture.Width == img.Width && e.Texture.Height == img.Height)
            {
                Raylib.UpdateTexture(e.Texture, img.Data);
            }
            else
            {
                if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
                e.Texture = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(e.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(e.Texture, TextureWrap.Clamp);
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Where the text's ink can reach, in rect-local units: every glyph's box and
    /// icon, grown by the outline, the shadow and a margin for slant and faux bold.</summary>
    private static void Bounds(TextLayout layout, in TextDrawStyle style, out float minX, out float minY, out float maxX, out float maxY)
    {
        minX = minY = float.MaxValue;
        maxX = maxY = float.MinValue;
        float biggest = 0f;
        foreach (ref readonly var g in layout.Glyphs)
        {
            minX = MathF.Min(minX, g.X - g.Size * 0.15f);
            maxX = MathF.Max(maxX, g.X + MathF.Max(g.Advance, g.Size * 0.6f) + g.Size * 0.15f);
            minY = MathF.Min(minY, g.Baseline - g.Size * 0.4f);
            maxY = MathF.Max(maxY, g.Baseline + g.Size * 1.1f);
            biggest = MathF.Max(biggest, g.Size);
        }
        foreach (ref readonly var s in layout.Sprites)
        {
            minX = MathF.Min(minX, s.X);
            maxX = MathF.Max(maxX, s.X + s.Side);
            minY = MathF.Min(minY, s.Y);
            maxY = MathF.Max(maxY, s.Y + s.Side);
        }
        if (minX > maxX)
        {
            minX = minY = 0f;
            maxX = maxY = 1f;
            return;
        }
        float pad = MathF.Max(0f, style.OutlineWidth) + MathF.Max(MathF.Abs(style.ShadowOffset.X), MathF.Abs(style.ShadowOffset.Y))
            + style.OutlineWidth + biggest * 0.05f + 1f;
        minX -= pad; minY -= pad; maxX += pad; maxY += pad;
    }

    private static void Free(Entry e)
    {
        if (e.Target.Id != 0) Raylib.UnloadRenderTexture(e.Target);
        if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        e.Target = default;
        e.Texture = default;
    }

    private static float ScaleOf(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    public void Dispose()
    {
        if (Raylib.IsWindowReady())
            foreach (var e in entries.Values) Free(e);
        entries.Clear();
    }
}
