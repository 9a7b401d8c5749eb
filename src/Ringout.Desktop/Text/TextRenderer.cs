using System.Numerics;
using Raylib_cs;
using Ringout.Engine.UI.Text;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Text;

/// <summary>Inline icons for &lt;sprite=N&gt;: a texture and the texel rect of each index.</summary>
public interface ISpriteAtlas
{
    bool TryGetSprite(int index, out Texture2D texture, out Rectangle source);
}

/// <summary>Four colours multiplied into every glyph, one per corner of the glyph's box.</summary>
public readonly record struct TextGradient(EColor TopLeft, EColor TopRight, EColor BottomLeft, EColor BottomRight)
{
    public static TextGradient Vertical(EColor top, EColor bottom) => new(top, top, bottom, bottom);
}

/// <summary>How a laid-out text is painted. Lengths are in the text's own (rect-local) units.</summary>
public record struct TextDrawStyle
{
    public TextDrawStyle() { }

    /// <summary>Colour of glyphs without a colour tag.</summary>
    public EColor Color { get; set; } = EColor.White;

    /// <summary>Multiplies every alpha, the outline's and shadow's too (fades, canvas groups).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>0 for none. Around 0.08 of the font size gives the game's chunky look.</summary>
    public float OutlineWidth { get; set; }

    public EColor OutlineColor { get; set; } = new(0.08f, 0.06f, 0.12f, 1f);

    /// <summary>Zero for none; y up, so (2, -3) is right and down.</summary>
    public Vector2 ShadowOffset { get; set; }

    public EColor ShadowColor { get; set; } = new(0f, 0f, 0f, 0.45f);

    public TextGradient? Gradient { get; set; }

    /// <summary>Sprites take the glyph colour only when their tag asks (tint=1); this tints them all.</summary>
    public bool TintSprites { get; set; }

    /// <summary>White bold text with a dark outline and a soft drop shadow, scaled to a font size.</summary>
    public static TextDrawStyle Outlined(float fontSize, EColor? color = null) => new()
    {
        Color = color ?? EColor.White,
        OutlineWidth = MathF.Max(1f, fontSize * 0.08f),
        ShadowOffset = new Vector2(0f, -MathF.Max(1f, fontSize * 0.07f)),
    };
}

/// <summary>
/// Draws <see cref="TextLayout"/>s with a <see cref="GameFont"/>: glyph quads through rlgl, so
/// text can be moved, scaled and rotated with any 2D transform and take per-corner colours.
/// Outlines and shadows come from a small shader that grows each glyph's coverage by the outline
/// width in one pass; without it (no shader support) they are built from offset copies.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    private const float ItalicSlant = 0.2f;
    private const float FauxBoldOffset = 0.04f;

    // The outline radius travels to the shader in the vertex depth (2D drawing has no depth test,
    // and the batch's other per-vertex slots do not reach a custom shader intact): depth
    // -(0.25) marks a plain quad, -(0.5 + r / 256) a quad grown by r texels.
    private const float PlainDepth = -0.25f;
    private const float SpreadDepthBase = -0.5f;
    private const float SpreadDepthScale = 256f;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragSpread;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            float code = -vertexPosition.z;
            fragSpread = code >= 0.5 ? (code - 0.5) * 256.0 : 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Grows the glyph's coverage to the maximum within the radius: a ring of taps and a half ring.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragSpread;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            if (fragSpread <= 0.01)
            {
                finalColor = texture(texture0, fragTexCoord) * fragColor;
                return;
            }
            vec2 r = fragSpread / vec2(textureSize(texture0, 0));
            int taps = fragSpread <= 2.0 ? 8 : (fragSpread <= 4.5 ? 12 : 16);
            bool inner = fragSpread > 3.0;
            float a = texture(texture0, fragTexCoord).a;
            for (int i = 0; i < taps; i++)
            {
                float t = 6.28318530718 * (float(i) + 0.5) / float(taps);
                vec2 d = vec2(cos(t), sin(t)) * r;
                a = max(a, texture(texture0, fragTexCoord + d).a);
                if (inner && (i & 1) == 0) a = max(a, texture(texture0, fragTexCoord + d * 0.5).a);
            }
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    private Shader shader;
    private bool shaderTried;
    private bool shaderOk;

    public TextRenderer(GameFont font, ISpriteAtlas? sprites = null)
    {
        Font = font ?? throw new ArgumentNullException(nameof(font));
        Sprites = sprites;
    }

    public GameFont Font { get; }

    public ISpriteAtlas? Sprites { get; set; }

    /// <summary>Force the offset-copy outline even where the shader works (for comparison and tests).</summary>
    public bool UseCopiesForOutline { get; set; }

    /// <summary>
    /// Maps a rect's local coordinates (y up, origin bottom-left) to raylib's screen pixels
    /// (y down) for a rect whose top-left corner is at (<paramref name="x"/>, <paramref name="top"/>).
    /// </summary>
    public static Matrix3x2 RectToScreen(float x, float top, float height) =>
        new(1f, 0f, 0f, -1f, x, top + height);

    /// <summary>
    /// Turns the engine's screen space (y up, origin bottom-left) into raylib's (y down, origin
    /// top-left); append it to a rect's local-to-screen transform: <c>local * EngineToScreen(h)</c>.
    /// </summary>
    public static Matrix3x2 EngineToScreen(float screenHeight) => new(1f, 0f, 0f, -1f, 0f, screenHeight);

    /// <summary>Draws the layout with its rect's top-left corner at raylib pixel (x, top).</summary>
    public void Draw(TextLayout layout, float x, float top, in TextDrawStyle style) =>
        Draw(layout, RectToScreen(x, top, layout.RectSize.Y), style);

    /// <summary>Draws the layout through <paramref name="localToScreen"/> (rect-local, y up, to raylib pixels).</summary>
    public void Draw(TextLayout layout, in Matrix3x2 localToScreen, in TextDrawStyle style)
    {
        ArgumentNullException.ThrowIfNull(layout);
        if (style.Alpha <= 0f) return;
        var glyphs = layout.Glyphs;
        float det = localToScreen.M11 * localToScreen.M22 - localToScreen.M12 * localToScreen.M21;
        float scale = MathF.Sqrt(MathF.Abs(det));
        if (!(scale > 0f) || !float.IsFinite(scale)) return;
        var pass = new Pass(localToScreen, det > 0f, scale);

        // Atlases first, so the passes below find every glyph.
        bool missing = false;
        for (int i = 0; i < glyphs.Length; i++)
            if (!Font.Require(glyphs[i].Codepoint, glyphs[i].Bold, glyphs[i].Size * scale)) missing = true;
        if (missing) Font.BuildPending();

        bool outline = style.OutlineWidth > 0f && style.OutlineColor.A > 0f;
        bool shadow = style.ShadowOffset != Vector2.Zero && style.ShadowColor.A > 0f;
        // Raylib's built-in font packs its glyphs edge to edge, leaving the shader no room to grow them.
        bool useShader = (outline || shadow) && !UseCopiesForOutline && Font.HasFontFile && EnsureShader();
        if (useShader) Raylib.BeginShaderMode(shader);

        if (shadow)
        {
            float spread = outline ? style.OutlineWidth : 0f;
            DrawLayer(glyphs, pass, style, style.ShadowOffset, spread, style.ShadowColor, useShader);
        }
        if (outline)
            DrawLayer(glyphs, pass, style, Vector2.Zero, style.OutlineWidth, style.OutlineColor, useShader);

        DrawGlyphs(glyphs, pass, style, Vector2.Zero, 0f, null, 1);
        DrawSprites(layout.Sprites, pass, style);
        Rlgl.SetTexture(0);
        if (useShader) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (shaderOk && Raylib.IsWindowReady()) Raylib.UnloadShader(shader);
        shaderOk = false;
        shaderTried = false;
    }

    private readonly record struct Pass(Matrix3x2 M, bool Mirrored, float Scale);

    private bool EnsureShader()
    {
        if (shaderTried) return shaderOk;
        shaderTried = true;
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        shaderOk = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        return shaderOk;
    }

    /// <summary>A silhouette grown by <paramref name="spread"/> in one flat colour (outline or shadow).</summary>
    private void DrawLayer(ReadOnlySpan<TextGlyph> glyphs, in Pass pass, in TextDrawStyle style, Vector2 offset, float spread, EColor color, bool useShader)
    {
        if (useShader || spread <= 0f)
        {
            DrawGlyphs(glyphs, pass, style, offset, spread, color, 1);
            return;
        }

        // Offset copies around a circle (and a half-size circle for wide outlines). A translucent
        // layer spreads its alpha over the copies so the overlap adds up to it.
        float px = spread * pass.Scale;
        int outer = px <= 2.5f ? 8 : Math.Clamp((int)MathF.Ceiling(MathF.Tau * px / 2f), 12, 32);
        int inner = px <= 2.5f ? 0 : outer / 2;
        int copies = outer + inner;
        for (int k = 0; k < outer; k++)
            DrawGlyphs(glyphs, pass, style, offset + Ring(k, outer) * spread, 0f, color, copies);
        for (int k = 0; k < inner; k++)
            DrawGlyphs(glyphs, pass, style, offset + Ring(k, inner) * (spread * 0.5f), 0f, color, copies);
    }

    private static Vector2 Ring(int k, int n)
    {
        float a = MathF.Tau * (k + 0.5f) / n;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <param name="spread">Outline radius in local units for the shader (0: the glyph as it is).</param>
    /// <param name="flat">Colour for every glyph (outline, shadow); null for the glyphs' own colours.</param>
    /// <param name="copies">How many overlapping copies make up this layer; their alphas combine to the layer's.</param>
    private void DrawGlyphs(ReadOnlySpan<TextGlyph> glyphs, in Pass pass, in TextDrawStyle style,
        Vector2 offset, float spread, EColor? flat, int copies)
    {
        var gradient = style.Gradient;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (!Font.TryGetQuad(g.Codepoint, g.Bold, g.Size * pass.Scale, out var q)) continue;

            var own = g.HasColor ? g.Color : style.Color;
            EColor c;
            if (flat is { } f)
            {
                float a = f.A * own.A * style.Alpha;
                if (copies > 1) a = 1f - MathF.Pow(1f - Math.Clamp(a, 0f, 1f), 1f / copies);
                c = f.WithAlpha(a);
            }
            else
            {
                c = own.WithAlpha(own.A * style.Alpha);
            }
            if (c.A <= 0f) continue;

            EColor tl = c, tr = c, bl = c, br = c;
            if (gradient is { } gr && flat is null)
            {
                tl = c * gr.TopLeft;
                tr = c * gr.TopRight;
                bl = c * gr.BottomLeft;
                br = c * gr.BottomRight;
            }

            float s = g.Size;
            float x0 = g.X + offset.X + q.Left * s;
            float x1 = x0 + q.Width * s;
            float yTop = g.Baseline + offset.Y - q.Top * s;
            float yBottom = yTop - q.Height * s;
            float u0 = q.U0, v0 = q.V0, u1 = q.U1, v1 = q.V1;
            float depth = PlainDepth;
            if (spread > 0f)
            {
                // Grow the quad (and its texture window) by the outline and let the shader
                // take the coverage's maximum within that radius.
                float r = MathF.Min(spread, q.MaxSpread * s);
                float du = (u1 - u0) / (x1 - x0) * r;
                float dv = (v1 - v0) / (yTop - yBottom) * r;
                x0 -= r; x1 += r; yTop += r; yBottom -= r;
                u0 -= du; u1 += du; v0 -= dv; v1 += dv;
                depth = SpreadDepthBase - r * q.TexelsPerEm / s / SpreadDepthScale;
            }

            float slantTop = 0f, slantBottom = 0f;
            if (g.Italic)
            {
                slantTop = (yTop - g.Baseline) * ItalicSlant;
                slantBottom = (yBottom - g.Baseline) * ItalicSlant;
            }

            EmitQuad(q.TextureId, pass, depth,
                new Vector2(x0 + slantTop, yTop), new Vector2(x0 + slantBottom, yBottom),
                new Vector2(x1 + slantBottom, yBottom), new Vector2(x1 + slantTop, yTop),
                u0, v0, u1, v1, tl, tr, bl, br);
            if (q.FauxBold)
            {
                float dx = s * FauxBoldOffset;
                EmitQuad(q.TextureId, pass, depth,
                    new Vector2(x0 + slantTop + dx, yTop), new Vector2(x0 + slantBottom + dx, yBottom),
                    new Vector2(x1 + slantBottom + dx, yBottom), new Vector2(x1 + slantTop + dx, yTop),
                    u0, v0, u1, v1, tl, tr, bl, br);
            }
        }
    }

    private void DrawSprites(ReadOnlySpan<TextSprite> sprites, in Pass pass, in TextDrawStyle style)
    {
        if (Sprites is null) return;
        for (int i = 0; i < sprites.Length; i++)
        {
            ref readonly var sp = ref sprites[i];
            if (!Sprites.TryGetSprite(sp.Index, out var tex, out var src) || tex.Id == 0) continue;
            if (src.Width == 0f || src.Height == 0f || tex.Width == 0 || tex.Height == 0) continue;

            EColor c = EColor.White;
            if (sp.Tinted || style.TintSprites) c = sp.HasColor ? sp.Color : style.Color;
            c = c.WithAlpha(c.A * style.Alpha);
            if (c.A <= 0f) continue;

            // Fit the source rect into the line-tall square, keeping its shape.
            float aspect = MathF.Abs(src.Width / src.Height);
            float w = sp.Side, h = sp.Side;
            if (aspect > 1f) h = sp.Side / aspect; else w = sp.Side * aspect;
            float x0 = sp.X + (sp.Side - w) * 0.5f;
            float y0 = sp.Y + (sp.Side - h) * 0.5f;

            float u0 = src.X / tex.Width, v0 = src.Y / tex.Height;
            float u1 = (src.X + src.Width) / tex.Width, v1 = (src.Y + src.Height) / tex.Height;
            EmitQuad(tex.Id, pass, PlainDepth,
                new Vector2(x0, y0 + h), new Vector2(x0, y0), new Vector2(x0 + w, y0), new Vector2(x0 + w, y0 + h),
                u0, v0, u1, v1, c, c, c, c);
        }
    }

    /// <summary>One textured quad; corners given as top-left, bottom-left, bottom-right, top-right in local space.</summary>
    private static void EmitQuad(uint texture, in Pass pass, float depth,
        Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1,
        EColor ctl, EColor ctr, EColor cbl, EColor cbr)
    {
        var m = pass.M;
        tl = Vector2.Transform(tl, m);
        bl = Vector2.Transform(bl, m);
        br = Vector2.Transform(br, m);
        tr = Vector2.Transform(tr, m);

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        // Raylib culls clockwise quads; a mirroring transform flips the winding, so flip the order.
        if (!pass.Mirrored)
        {
            Vertex(tl, u0, v0, ctl, depth);
            Vertex(bl, u0, v1, cbl, depth);
            Vertex(br, u1, v1, cbr, depth);
            Vertex(tr, u1, v0, ctr, depth);
        }
        else
        {
            Vertex(tl, u0, v0, ctl, depth);
            Vertex(tr, u1, v0, ctr, depth);
            Vertex(br, u1, v1, cbr, depth);
            Vertex(bl, u0, v1, cbl, depth);
        }
        Rlgl.End();
    }

    private static void Vertex(Vector2 p, float u, float v, EColor c, float depth)
    {
        var b = c.ToColor32();
        Rlgl.Color4ub(b.R, b.G, b.B, b.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, depth);
    }
}
