using System.Numerics;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Rendering;

/// <summary>One mesh to draw this frame, in the game's frame.</summary>
public struct DrawItem
{
    public MeshHandle Mesh;

    /// <summary>Local-to-world matrix of the game (System.Numerics, row vectors, left-handed).</summary>
    public Matrix4x4 World;

    /// <summary>Material colour, multiplied with the vertex colours; alpha below 1 dithers out.</summary>
    public EColor Color;

    /// <summary>Flash toward white, 0..1.</summary>
    public float Factor;

    /// <summary>Dissolve amount, 0 (whole) .. 1 (gone).</summary>
    public float Cutoff;

    /// <summary>Drops a blob shadow on the shadow plane.</summary>
    public bool CastShadow;

    /// <summary>Radius of the blob shadow; 0 takes it from the mesh's bounds.</summary>
    public float ShadowRadius;

    /// <summary>Texture multiplied into the colour; none draws the colour alone.</summary>
    public TextureHandle Texture;

    /// <summary>UV scale (xy) and offset (zw) of the texture.</summary>
    public Vector4 Tiling;

    public DrawItem(MeshHandle mesh, Matrix4x4 world, EColor color, bool castShadow = false)
    {
        Mesh = mesh;
        World = world;
        Color = color;
        Factor = 0f;
        Cutoff = 0f;
        CastShadow = castShadow;
        ShadowRadius = 0f;
        Texture = default;
        Tiling = LitShader.NoTiling;
    }
}

/// <summary>Where the eye is, in the game's frame: it looks along the rotation's +Z.</summary>
public struct CameraView
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;
    public float Near;
    public float Far;

    public CameraView(Vector3 position, Quaternion rotation, float fieldOfView = 60f, float near = 0.3f, float far = 500f)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
        Near = near;
        Far = far;
    }
}

/// <summary>Sun, ambient, sky, fog and shadow look of a frame.</summary>
public sealed class RenderEnvironment
{
    /// <summary>The way the sunlight travels, in the game's frame.</summary>
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    public EColor LightColor = new(1f, 0.96f, 0.88f);
    public float LightIntensity = 0.75f;
    public EColor AmbientSky = new(0.44f, 0.47f, 0.56f);
    public EColor AmbientGround = new(0.3f, 0.26f, 0.3f);

    public EColor SkyTop = new(0.22f, 0.5f, 0.95f);
    public EColor SkyHorizon = new(0.74f, 0.88f, 1f);
    public EColor SkyBottom = new(0.55f, 0.74f, 0.97f);
    public bool Clouds = true;

    public bool FogEnabled = true;
    public float FogStart = 18f;
    public float FogDensity = 0.02f;

    /// <summary>Fog fades toward this; the horizon colour unless set.</summary>
    public EColor? FogColor;

    /// <summary>Height of the ground the blob shadows lie on.</summary>
    public float ShadowPlaneY;

    /// <summary>Darkest alpha of a blob shadow right under its caster.</summary>
    public float ShadowStrength = 0.45f;

    /// <summary>Above this height over the plane a caster drops no shadow.</summary>
    public float ShadowFadeHeight = 8f;

    public EColor EffectiveFogColor => FogColor ?? SkyHorizon;
}
