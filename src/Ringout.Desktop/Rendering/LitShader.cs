using System.Numerics;
using Raylib_cs;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Rendering;

/// <summary>
/// The game's one lit shader: a directional sun with a soft wrap, a sky/ground hemisphere
/// ambient, a faint rim from the sky, vertex colour × material colour × an optional tiled texture
/// (a plain white texel when the material has none), a flash toward white
/// ("_Factor"), a dithered fade and dissolve ("_Cutoff" and the colour's alpha) that needs no
/// sorting, and exponential fog toward the sky's horizon colour. Written for a software
/// rasteriser: one normalize, one exp and no loops per fragment.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>How a draw is shaded.</summary>
    public enum ShadeMode { Lit = 0, Unlit = 1, Sky = 2 }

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
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLocal;
        out vec2 fragTexCoord;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragTexCoord = vertexTexCoord * texTiling.xy + texTiling.zw;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            fragLocal = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLocal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float texOn;        // 1 when a texture is bound: untextured draws skip the fetch
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;      // the way the light travels, unit length
        uniform vec3 lightColor;    // colour times intensity
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec3 fogParams;     // start, density, enabled (0 or 1)
        uniform vec3 viewPos;
        uniform vec4 flashColor;
        uniform float _Factor;      // 0 normal .. 1 fully flashed
        uniform float _Cutoff;      // 0 whole .. 1 dissolved
        uniform float unlit;        // 0 lit, 1 colour only, 2 sky: vertex colour holds top/horizon/bottom weights
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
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
            vec3 rgb;
            if (unlit > 1.5)
            {
                rgb = skyTop * fragColor.r + skyHorizon * fragColor.g + skyBottom * fragColor.b;
            }
            else if (unlit > 0.5)
            {
                rgb = albedo.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 toEye = viewPos - fragWorld;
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
                rgb = albedo.rgb * (amb + lightColor * diff) + lightColor * specular + ambientSky * rim;
                rgb = mix(rgb, flashColor.rgb, clamp(_Factor, 0.0, 1.0));
                float f = fogParams.z * (1.0 - exp(-fogParams.y * max(dist - fogParams.x, 0.0)));
                rgb = mix(rgb, fogColor, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(rgb, 1.0);
        }
        """;

    private readonly int locLightDir, locLightColor, locAmbientSky, locAmbientGround, locFogColor, locFogParams,
        locViewPos, locFactor, locCutoff, locUnlit, locFlash, locSkyTop, locSkyHorizon, locSkyBottom, locTiling, locTexOn;

    private float factor = float.NaN, cutoff = float.NaN, unlitValue = float.NaN;
    private Vector4 tiling = new(float.NaN);
    private float texOn = float.NaN;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == 0 || !Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile.");
        locLightDir = Loc("lightDir");
        locLightColor = Loc("lightColor");
        locAmbientSky = Loc("ambientSky");
        locAmbientGround = Loc("ambientGround");
        locFogColor = Loc("fogColor");
        locFogParams = Loc("fogParams");
        locViewPos = Loc("viewPos");
        locFactor = Loc("_Factor");
        locCutoff = Loc("_Cutoff");
        locUnlit = Loc("unlit");
        locFlash = Loc("flashColor");
        locSkyTop = Loc("skyTop");
        locSkyHorizon = Loc("skyHorizon");
        locSkyBottom = Loc("skyBottom");
        locTiling = Loc("texTiling");
        locTexOn = Loc("texOn");
        SetFlashColor(EColor.White);
        SetTexture(false, NoTiling);
    }

    public Shader Shader { get; private set; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>The sky gradient's colours; the dome's vertex colours only weigh them, so a
    /// field's sky can change (or fade) without rebuilding the dome.</summary>
    public void SetSky(EColor top, EColor horizon, EColor bottom)
    {
        Set3(locSkyTop, Rgb(top));
        Set3(locSkyHorizon, Rgb(horizon));
        Set3(locSkyBottom, Rgb(bottom));
    }

    /// <summary>Per-frame values: sun, ambient, fog and the eye, all in the library's frame.</summary>
    public void SetFrame(Vector3 glLightTravel, EColor light, float intensity, EColor ambientSky, EColor ambientGround,
        EColor fog, float fogStart, float fogDensity, bool fogEnabled, Vector3 glViewPos)
    {
        var d = glLightTravel.LengthSquared() > 1e-12f ? Vector3.Normalize(glLightTravel) : new Vector3(0, -1, 0);
        Set3(locLightDir, d);
        Set3(locLightColor, new Vector3(light.R, light.G, light.B) * intensity);
        Set3(locAmbientSky, Rgb(ambientSky));
        Set3(locAmbientGround, Rgb(ambientGround));
        Set3(locFogColor, Rgb(fog));
        Set3(locFogParams, new Vector3(fogStart, MathF.Max(0f, fogDensity), fogEnabled ? 1f : 0f));
        Set3(locViewPos, glViewPos);
        // A new frame may follow other shader users; force the per-draw values to be re-sent.
        factor = cutoff = unlitValue = float.NaN;
        tiling = new Vector4(float.NaN);
        texOn = float.NaN;
    }

    /// <summary>UV scale (xy) and offset (zw) of an untextured draw.</summary>
    public static readonly Vector4 NoTiling = new(1f, 1f, 0f, 0f);

    /// <summary>Whether the next draws read their texture, and its tiling; sent only when they change.</summary>
    public void SetTexture(bool textured, Vector4 scaleOffset)
    {
        float on = textured ? 1f : 0f;
        if (on != texOn)
        {
            texOn = on;
            Raylib.SetShaderValue(Shader, locTexOn, on, ShaderUniformDataType.Float);
        }
        if (!textured || scaleOffset == tiling) return;
        tiling = scaleOffset;
        Raylib.SetShaderValue(Shader, locTiling, scaleOffset, ShaderUniformDataType.Vec4);
    }

    public void SetFlashColor(EColor c)
    {
        var v = new Vector4(c.R, c.G, c.B, c.A);
        Raylib.SetShaderValue(Shader, locFlash, v, ShaderUniformDataType.Vec4);
    }

    /// <summary>Per-draw values, sent only when they change (the renderer sorts to keep them still).</summary>
    public void SetDraw(float newFactor, float newCutoff, ShadeMode mode)
    {
        if (newFactor != factor)
        {
            factor = newFactor;
            Raylib.SetShaderValue(Shader, locFactor, newFactor, ShaderUniformDataType.Float);
        }
        if (newCutoff != cutoff)
        {
            cutoff = newCutoff;
            Raylib.SetShaderValue(Shader, locCutoff, newCutoff, ShaderUniformDataType.Float);
        }
        float u = (float)mode;
        if (u != unlitValue)
        {
            unlitValue = u;
            Raylib.SetShaderValue(Shader, locUnlit, u, ShaderUniformDataType.Float);
        }
    }

    private void Set3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
        Shader = default;
    }
}
