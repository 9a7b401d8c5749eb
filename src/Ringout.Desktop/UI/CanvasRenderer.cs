using System.Numerics;
using Raylib_cs;
using Ringout.Desktop.Text;
using Ringout.Engine.UI;
using Ringout.Engine.UI.Text;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.UI;

/// <summary>Finds the texture region of a UI sprite.</summary>
public interface ISpriteSource
{
    bool TryGetSprite(Sprite sprite, out Texture2D texture, out Rectangle source);
}

/// <summary>
/// Sprites by atlas and name: textures the host generated or loaded, with named regions.
/// </summary>
public sealed class SpriteAtlasSet : ISpriteSource, IDisposable
{
    private readonly Dictionary<string, Texture2D> atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, string), Rectangle> regions = new();

    /// <summary>Adds a texture as an atlas; the set unloads it when disposed.</summary>
    public void AddAtlas(string atlas, Texture2D texture) => atlases[atlas] = texture;

    /// <summary>Names a region (texels, origin top-left) of an atlas.</summary>
    public void AddRegion(string atlas, string name, Rectangle source) => regions[(atlas, name)] = source;

    public bool TryGetSprite(Sprite sprite, out Texture2D texture, out Rectangle source)
    {
        if (!atlases.TryGetValue(sprite.Atlas, out texture))
        {
            source = default;
            return false;
        }
        if (!regions.TryGetValue((sprite.Atlas, sprite.Name), out source))
            source = new Rectangle(0, 0, texture.Width, texture.Height);
        return true;
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady())
            foreach (var t in atlases.Values) Raylib.UnloadTexture(t);
        atlases.Clear();
        regions.Clear();
    }
}

/// <summary>
/// Draws the scene's canvases with raylib in 2D, in the UI system's order: triangles of the
/// images (soft-edged shapes, radial fills, sprites), labels through the text drawer, and
/// scissor clipping for masked areas such as scroll lists. It only reads the scene; the layout it
/// asks for is derived data.
/// </summary>
public sealed class CanvasRenderer
{
    private const int TrianglesPerChunk = 1000;

    // Room for the busiest screen's geometry (the roulette with its wheels passes 4,096 vertices
    // and 16,384 indices), taken when the window attaches instead of by doubling during play.
    private const int ReservedVertices = 8192, ReservedIndices = 32768, ReservedCommands = 512;

    public CanvasRenderer(TextRenderer text, ISpriteSource? sprites = null)
    {
        Text = text ?? throw new ArgumentNullException(nameof(text));
        Sprites = sprites;
        Labels = new LabelCache(text);
        // Layouts for the labels of the screens to come, made with the window instead of on the
        // frame a screen first shows them.
        TextLayoutPool.Reserve(ReservedLayouts);
    }

    internal const int ReservedLayouts = 256;

    public TextRenderer Text { get; }

    /// <summary>Labels painted once into textures and drawn as quads until they change; null
    /// paints every label's glyphs every frame.</summary>
    public LabelCache? Labels { get; set; }

    public ISpriteSource? Sprites { get; set; }

    // Pictures the game painted in code (skin portraits, piece pictures) are uploaded here.
    private readonly Dictionary<Engine.Rendering.TextureData, (int Version, Texture2D Gpu)> madeTextures = new();

    private Texture2D MadeTexture(Engine.Rendering.TextureData data)
    {
        if (madeTextures.TryGetValue(data, out var e))
        {
            if (e.Version == data.Version) return e.Gpu;
            Raylib.UnloadTexture(e.Gpu);
        }
        // Drawn at about their own size on the canvas: no repeat and no smaller copies.
        var gpu = Rendering.TextureCache.Upload(data.Pixels, data.Width, data.Height, filtered: true, repeat: false, mipmaps: false);
        madeTextures[data] = (data.Version, gpu);
        return gpu;
    }

    /// <summary>
    /// Draws <paramref name="scene"/>'s canvases over the 3D view of <paramref name="host"/> every
    /// frame, measuring text with the text drawer's font.
    /// </summary>
    public static CanvasRenderer Attach(Hosting.DesktopHost host, Engine.Scene scene, TextRenderer text, ISpriteSource? sprites = null)
    {
        var renderer = new CanvasRenderer(text, sprites);
        var ui = UISystem.For(scene);
        ui.Font = text.Font;
        ui.DrawList.Reserve(ReservedVertices, ReservedIndices, ReservedCommands);
        host.AddOverlay((_, _) => renderer.Draw(ui));
        return renderer;
    }

    /// <summary>Commands drawn in the last frame (for tests and the frame-time overlay).</summary>
    public int LastCommandCount { get; private set; }

    /// <summary>Lays out and draws every active canvas. Call inside BeginDrawing, after the 3D view.</summary>
    public void Draw(UISystem ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ui.Font = Text.Font;
        ui.Rebuild(buildGeometry: true);
        var list = ui.DrawList;
        float screenH = ui.Scene.Input.ScreenSize.Y;
        var toScreen = TextRenderer.EngineToScreen(screenH);

        var commands = list.Commands;
        if (Labels != null)
        {
            // Painting a label switches the render target, so it happens before any scissor is set.
            Labels.BeginFrame();
            for (int i = 0; i < commands.Length; i++)
            {
                ref readonly var c = ref commands[i];
                if (c.Kind == UIDrawKind.Triangles || c.Text == null || c.Text.TextSpan.IsEmpty || c.Alpha <= 0f) continue;
                Labels.Prepare(c.Text, StyleOf(c.Text, 1f), RectToScreen(c.Text, c.Matrix, toScreen));
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool scissor = false;
        Engine.UI.Rect current = default;

        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Clipped != scissor || (c.Clipped && c.Clip != current))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = c.Clipped;
                current = c.Clip;
                if (scissor)
                {
                    int x = (int)MathF.Floor(current.XMin);
                    int top = (int)MathF.Floor(screenH - current.YMax);
                    int w = Math.Max(0, (int)MathF.Ceiling(current.XMax) - x);
                    int h = Math.Max(0, (int)MathF.Ceiling(screenH - current.YMin) - top);
                    Raylib.BeginScissorMode(x, top, w, h);
                }
            }
            if (c.Kind == UIDrawKind.Triangles) DrawTriangles(list, c, screenH);
            else if (c.Text != null) DrawLabel(c.Text, c.Matrix, c.Alpha, toScreen);
        }
        if (scissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        LastCommandCount = commands.Length;
    }

    private void DrawTriangles(UIDrawList list, in UIDrawCommand c, float screenH)
    {
        uint textureId = Rlgl.GetTextureIdDefault();
        float u0 = 0, v0 = 0, du = 1, dv = 1;
        bool textured = false;
        bool fromBottom = false;
        if (c.Sprite?.Texture is { } made)
        {
            var gpu = MadeTexture(made);
            if (gpu.Id != 0)
            {
                var r = c.Sprite.Region;
                textureId = gpu.Id;
                u0 = r.XMin / made.Width;
                v0 = r.YMin / made.Height;
                du = r.Width / made.Width;
                dv = r.Height / made.Height;
                textured = fromBottom = true;
                // Switching to another texture inside a running triangle batch pads the batch
                // and cuts the picture's triangles apart; drawing what is queued first avoids it.
                Rlgl.DrawRenderBatchActive();
            }
        }
        else if (c.Sprite != null && Sprites != null && Sprites.TryGetSprite(c.Sprite, out var tex, out var src) && tex.Width > 0)
        {
            textureId = tex.Id;
            u0 = src.X / tex.Width;
            v0 = src.Y / tex.Height;
            du = src.Width / tex.Width;
            dv = src.Height / tex.Height;
            textured = true;
        }
        var verts = list.Vertices;
        var idx = list.Indices;
        int end = c.FirstIndex + c.IndexCount;
        for (int start = c.FirstIndex; start < end; start += TrianglesPerChunk * 3)
        {
            int stop = Math.Min(end, start + TrianglesPerChunk * 3);
            Rlgl.CheckRenderBatchLimit(stop - start);
            // Begin first: switching the batch's mode resets its texture to the default one.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(textureId);
            for (int k = start; k < stop; k++)
            {
                ref readonly var v = ref verts[idx[k]];
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                // A made texture's first row is its bottom one; an atlas region counts from the top.
                if (fromBottom) Rlgl.TexCoord2f(u0 + v.UV.X * du, v0 + v.UV.Y * dv);
                else if (textured) Rlgl.TexCoord2f(u0 + v.UV.X * du, v0 + (1f - v.UV.Y) * dv);
                else Rlgl.TexCoord2f(0.5f, 0.5f);
                Rlgl.Vertex2f(v.Position.X, screenH - v.Position.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private void DrawLabel(Label label, in Matrix4x4 m, float alpha, in Matrix3x2 toScreen)
    {
        if (label.TextSpan.IsEmpty) return;
        var rectToScreen = RectToScreen(label, m, toScreen);
        if (Labels != null && Labels.Draw(label, alpha, rectToScreen)) return;
        Text.Draw(label.Layout, rectToScreen, StyleOf(label, alpha));
    }

    private static Matrix3x2 RectToScreen(Label label, in Matrix4x4 m, in Matrix3x2 toScreen)
    {
        var r = label.RectTransform.Rect;
        var local = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        return Matrix3x2.CreateTranslation(r.X, r.Y) * local * toScreen;
    }

    private static TextDrawStyle StyleOf(Label label, float alpha)
    {
        var color = label.Color * label.StateTint;
        float size = label.Layout.FontSize;
        return new TextDrawStyle
        {
            Color = color,
            Alpha = alpha,
            OutlineWidth = label.Outline ? label.OutlineWidthFor(size) : 0f,
            OutlineColor = label.OutlineColor,
            ShadowOffset = label.Shadow ? label.ShadowOffset : Vector2.Zero,
            ShadowColor = label.ShadowColor,
            Gradient = label.UseGradient ? TextGradient.Vertical(label.GradientTop * label.StateTint, color) : null,
        };
    }

    /// <summary>Converts an engine colour for raylib calls outside the UI (tests, tools).</summary>
    public static Color ToRaylib(EColor c)
    {
        var b = c.ToColor32();
        return new Color(b.R, b.G, b.B, b.A);
    }
}
