using System.Numerics;
using Raylib_cs;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Rendering;

/// <summary>
/// The game's lit look: a directional sun with a soft wrap, a sky/ground hemisphere ambient, a
/// faint highlight and rim, vertex colour × material colour × an optional tiled texture, a flash
/// toward white ("_Factor"), a dithered fade and dissolve ("_Cutoff" and the colour's alpha)
/// that needs no sorting, and exponential fog toward the sky's horizon colour.
/// <para>
/// Written for a software rasteriser, where the fragment work sets the frame time: the light
/// and the fog are worked out per vertex (the meshes are finely enough divided that it looks the
/// same), and each kind of draw has its own small program, so a fragment pays only for what it
/// uses. Above all the solid programs never discard, which lets the rasteriser test depth before
/// shading; only fading or dissolving draws take the program that can.
/// </para>
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>How a draw is shaded.</summary>
    public enum ShadeMode { Lit = 0, Unlit = 1, Sky = 2 }

    /// <summary>The programs: one per kind of draw.</summary>
    public enum Variant { Solid = 0, SolidTextured = 1, Faded = 2, Sky = 3 }

    private const int VariantCount = 4;

    /// <summary>Lighting per vertex: what multiplies the albedo, what is added to it, and the fog amount.</summary>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTiling;     // scale xy, offset zw
        uniform vec3 lightDir;      // the way the light travels, unit length
        uniform vec3 lightColor;    // colour times intensity
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogParams;     // start, density, enabled (0 or 1)
        uniform vec3 viewPos;
        uniform float unlit;        // 0 lit, 1 colour only
        out vec4 fragColor;
        out vec3 fragLight;         // multiplies the albedo
        out vec4 fragAdd;           // rgb: added light (highlight, rim); a: fog amount
        out vec2 fragTexCoord;
        out vec3 fragLocal;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec3 toEye = viewPos - world;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            float ndl = dot(n, -lightDir);
            // Wrapped diffuse: shadowed sides stay readable and colourful.
            float diff = clamp(ndl * 0.6 + 0.4, 0.0, 1.0);
            diff *= diff;
            vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 h = normalize(v - lightDir);
            float specular = pow(max(dot(n, h), 0.0), 24.0) * 0.18 * step(0.0, ndl);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.25;
            float fog = fogParams.z * (1.0 - exp(-fogParams.y * max(dist - fogParams.x, 0.0)));
            fragLight = unlit > 0.5 ? vec3(1.0) : amb + lightColor * diff;
            fragAdd = unlit > 0.5 ? vec4(0.0) : vec4(lightColor * specular + ambientSky * rim, clamp(fog, 0.0, 1.0));
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord * texTiling.xy + texTiling.zw;
            fragLocal = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Solid and untextured: a handful of multiply-adds per fragment.</summary>
    public const string SolidFragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec3 fragLight;
        in vec4 fragAdd;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec4 flashColor;
        uniform float _Factor;      // 0 normal .. 1 fully flashed
        out vec4 finalColor;
        void main()
        {
            vec3 rgb = fragColor.rgb * colDiffuse.rgb * fragLight + fragAdd.rgb;
            rgb = mix(rgb, flashColor.rgb, _Factor);
            finalColor = vec4(mix(rgb, fogColor, fragAdd.a), 1.0);
        }
        """;

    /// <summary>Solid with the material's picture.</summary>
    public const string SolidTexturedFragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec3 fragLight;
        in vec4 fragAdd;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec4 flashColor;
        uniform float _Factor;
        out vec4 finalColor;
        void main()
        {
            vec3 albedo = fragColor.rgb * colDiffuse.rgb * texture(texture0, fragTexCoord).rgb;
            vec3 rgb = mix(albedo * fragLight + fragAdd.rgb, flashColor.rgb, _Factor);
            finalColor = vec4(mix(rgb, fogColor, fragAdd.a), 1.0);
        }
        """;

    /// <summary>Fading (alpha below 1) or dissolving draws: the dither and the dissolve discard.</summary>
    public const string FadedFragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec3 fragLight;
        in vec4 fragAdd;
        in vec2 fragTexCoord;
        in vec3 fragLocal;
        uniform sampler2D texture0;
        uniform float texOn;        // 1 when a texture is bound
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec4 flashColor;
        uniform float _Factor;
        uniform float _Cutoff;      // 0 whole .. 1 dissolved
        out vec4 finalColor;

        float bayer4(vec2 p)
        {
            ivec2 i = ivec2(mod(p, 4.0));
            int k = i.x + i.y * 4;
            const float m[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
            return (m[k] + 0.5) / 16.0;
        }

        void main()
        {
            vec4 albedo = fragColor * colDiffuse;
            if (texOn > 0.5) albedo *= texture(texture0, fragTexCoord);
            // Fades dither instead of blending, so faded things need no back-to-front sort.
            if (albedo.a < 0.999 && albedo.a <= bayer4(gl_FragCoord.xy)) discard;
            if (_Cutoff > 0.0)
            {
                vec3 q = floor(fragLocal * 9.0);
                float n = fract(sin(dot(q, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                if (n < _Cutoff) discard;
            }
            vec3 rgb = mix(albedo.rgb * fragLight + fragAdd.rgb, flashColor.rgb, clamp(_Factor, 0.0, 1.0));
            finalColor = vec4(mix(rgb, fogColor, fragAdd.a), 1.0);
        }
        """;

    /// <summary>The sky: the dome's vertex colours weigh the three sky colours (red: top, green:
    /// horizon, blue: bottom), worked out per vertex.</summary>
    public const string SkyVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        out vec3 fragSky;
        void main()
        {
            fragSky = skyTop * vertexColor.r + skyHorizon * vertexColor.g + skyBottom * vertexColor.b;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragmentSource = """
        #version 330
        in vec3 fragSky;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragSky, 1.0); }
        """;

    /// <summary>One compiled program with its uniform locations and the values it was last sent.</summary>
    private sealed class Program
    {
        public Shader Shader;
        public int LightDir, LightColor, AmbientSky, AmbientGround, FogColor, FogParams, ViewPos, Factor, Cutoff, Unlit,
            Flash, SkyTop, SkyHorizon, SkyBottom, Tiling, TexOn;
        public float FactorValue, CutoffValue, UnlitValue, TexOnValue;
        public Vector4 TilingValue;

        public Program(string vs, string fs)
        {
            Shader = Raylib.LoadShaderFromMemory(vs, fs);
            if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(Shader))
                throw new InvalidOperationException("A lit shader program did not compile.");
            LightDir = Loc("lightDir");
            LightColor = Loc("lightColor");
            AmbientSky = Loc("ambientSky");
            AmbientGround = Loc("ambientGround");
            FogColor = Loc("fogColor");
            FogParams = Loc("fogParams");
            ViewPos = Loc("viewPos");
            Factor = Loc("_Factor");
            Cutoff = Loc("_Cutoff");
            Unlit = Loc("unlit");
            Flash = Loc("flashColor");
            SkyTop = Loc("skyTop");
            SkyHorizon = Loc("skyHorizon");
            SkyBottom = Loc("skyBottom");
            Tiling = Loc("texTiling");
            TexOn = Loc("texOn");
            Forget();
        }

        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

        /// <summary>A new frame may follow other shader users: the per-draw values are sent again.</summary>
        public void Forget()
        {
            FactorValue = CutoffValue = UnlitValue = TexOnValue = float.NaN;
            TilingValue = new Vector4(float.NaN);
        }

        public void Set(int loc, float v)
        {
            if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
        }

        public void Set(int loc, Vector3 v)
        {
            if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
        }

        public void Set(int loc, Vector4 v)
        {
            if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
        }
    }

    private readonly Program[] programs = new Program[VariantCount];

    public LitShader()
    {
        try
        {
            programs[(int)Variant.Solid] = new Program(VertexSource, SolidFragmentSource);
            programs[(int)Variant.SolidTextured] = new Program(VertexSource, SolidTexturedFragmentSource);
            programs[(int)Variant.Faded] = new Program(VertexSource, FadedFragmentSource);
            programs[(int)Variant.Sky] = new Program(SkyVertexSource, SkyFragmentSource);
        }
        catch
        {
            Dispose();
            throw;
        }
        SetFlashColor(EColor.White);
        foreach (var p in programs) p.Set(p.Tiling, NoTiling);
    }

    /// <summary>The solid program (the one most draws use).</summary>
    public Shader Shader => programs[0]?.Shader ?? default;

    /// <summary>The program of <paramref name="variant"/>.</summary>
    public Shader ProgramOf(Variant variant) => programs[(int)variant].Shader;

    /// <summary>The program a draw needs: the sky's, the fading one when it can discard
    /// fragments, else the solid one with or without a texture.</summary>
    public static Variant Choose(ShadeMode mode, bool textured, float alpha, float cutoff)
    {
        if (mode == ShadeMode.Sky) return Variant.Sky;
        if (alpha < 0.999f || cutoff > 0f) return Variant.Faded;
        return textured ? Variant.SolidTextured : Variant.Solid;
    }

    /// <summary>The sky gradient's colours; the dome's vertex colours only weigh them, so a
    /// field's sky can change (or fade) without rebuilding the dome.</summary>
    public void SetSky(EColor top, EColor horizon, EColor bottom)
    {
        var p = programs[(int)Variant.Sky];
        p.Set(p.SkyTop, Rgb(top));
        p.Set(p.SkyHorizon, Rgb(horizon));
        p.Set(p.SkyBottom, Rgb(bottom));
    }

    /// <summary>Per-frame values: sun, ambient, fog and the eye, all in the library's frame.</summary>
    public void SetFrame(Vector3 glLightTravel, EColor light, float intensity, EColor ambientSky, EColor ambientGround,
        EColor fog, float fogStart, float fogDensity, bool fogEnabled, Vector3 glViewPos)
    {
        var d = glLightTravel.LengthSquared() > 1e-12f ? Vector3.Normalize(glLightTravel) : new Vector3(0, -1, 0);
        var lightRgb = new Vector3(light.R, light.G, light.B) * intensity;
        var fogParams = new Vector3(fogStart, MathF.Max(0f, fogDensity), fogEnabled ? 1f : 0f);
        foreach (var p in programs)
        {
            p.Set(p.LightDir, d);
            p.Set(p.LightColor, lightRgb);
            p.Set(p.AmbientSky, Rgb(ambientSky));
            p.Set(p.AmbientGround, Rgb(ambientGround));
            p.Set(p.FogColor, Rgb(fog));
            p.Set(p.FogParams, fogParams);
            p.Set(p.ViewPos, glViewPos);
            p.Forget();
        }
    }

    /// <summary>UV scale (xy) and offset (zw) of an untextured draw.</summary>
    public static readonly Vector4 NoTiling = new(1f, 1f, 0f, 0f);

    /// <summary>Whether the next draws of <paramref name="variant"/> read their texture, and
    /// its tiling; sent only when they change.</summary>
    public void SetTexture(Variant variant, bool textured, Vector4 scaleOffset)
    {
        var p = programs[(int)variant];
        float on = textured ? 1f : 0f;
        if (p.TexOn >= 0 && on != p.TexOnValue)
        {
            p.TexOnValue = on;
            p.Set(p.TexOn, on);
        }
        if (!textured || scaleOffset == p.TilingValue) return;
        p.TilingValue = scaleOffset;
        p.Set(p.Tiling, scaleOffset);
    }

    public void SetFlashColor(EColor c)
    {
        var v = new Vector4(c.R, c.G, c.B, c.A);
        foreach (var p in programs) p.Set(p.Flash, v);
    }

    /// <summary>Per-draw values of <paramref name="variant"/>, sent only when they change (the
    /// renderer sorts to keep them still).</summary>
    public void SetDraw(Variant variant, float newFactor, float newCutoff, ShadeMode mode)
    {
        var p = programs[(int)variant];
        newFactor = Math.Clamp(newFactor, 0f, 1f);
        if (p.Factor >= 0 && newFactor != p.FactorValue)
        {
            p.FactorValue = newFactor;
            p.Set(p.Factor, newFactor);
        }
        if (p.Cutoff >= 0 && newCutoff != p.CutoffValue)
        {
            p.CutoffValue = newCutoff;
            p.Set(p.Cutoff, newCutoff);
        }
        float u = mode == ShadeMode.Unlit ? 1f : 0f;
        if (p.Unlit >= 0 && u != p.UnlitValue)
        {
            p.UnlitValue = u;
            p.Set(p.Unlit, u);
        }
    }

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        for (int i = 0; i < programs.Length; i++)
        {
            if (programs[i] is { } p && p.Shader.Id != 0) Raylib.UnloadShader(p.Shader);
            programs[i] = null!;
        }
    }
}
