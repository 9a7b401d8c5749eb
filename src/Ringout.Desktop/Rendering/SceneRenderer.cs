using Ringout.Engine;
using Ringout.Engine.Rendering;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Rendering;

/// <summary>
/// Draws a scene as its main camera sees it: every enabled mesh renderer on an active object
/// (textured when its material has a texture), lit by the scene's brightest directional light,
/// in the scene's sky, fog and shadow settings, then the scene's particles and trails. Effects
/// in screen space wait for <see cref="RenderScreenEffects"/>, which the host calls after the
/// canvas. It only reads the scene; it never changes game state.
/// </summary>
public sealed class SceneRenderer
{
    public SceneRenderer(Renderer3D renderer) => Renderer = renderer;

    public Renderer3D Renderer { get; }

    /// <summary>The environment handed to the renderer, refilled from the scene each frame.</summary>
    public RenderEnvironment Environment { get; } = new();

    /// <summary>Renderers drawn in the last frame (members of merged batches not counted).</summary>
    public int LastRenderers { get; private set; }

    /// <summary>Particles and trails are drawn (on unless a tool wants the bare scene).</summary>
    public bool DrawEffects { get; set; } = true;

    /// <summary>Draws the screen-space particles and trails of the last <see cref="Render"/>d scene
    /// over what is on screen; call after the canvas, inside the frame.</summary>
    public void RenderScreenEffects(int width, int height)
    {
        Renderer.Trails.RenderScreen(width, height);
        Renderer.Particles.RenderScreen(width, height);
    }

    /// <summary>Draws <paramref name="scene"/> into the current frame (between BeginDrawing and EndDrawing).</summary>
    public void Render(Scene scene, int width, int height)
    {
        Camera.SetScreenSize(width, height);
        var world = scene.GetSystem<RenderWorld>();
        var settings = world?.Settings ?? DefaultSettings;
        Fill(Environment, settings, world?.Sun);

        var cam = world?.MainCamera;
        LastRenderers = 0;
        Renderer.Particles.Clear();
        Renderer.Trails.Clear();
        if (world != null && DrawEffects) AddEffects(world);
        if (world == null || cam == null)
        {
            Renderer.Clear();
            Raylib_cs.Raylib.ClearBackground(Renderer3D.ToRl(cam?.BackgroundColor ?? settings.SkyHorizon));
            return;
        }

        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.Mesh;
            if (mesh == null || !r.IsActiveAndEnabled) continue;
            var matrix = r.Transform.LocalToWorldMatrix;
            if (r.IsBatched)
            {
                if (r.CastShadows) Renderer.AddShadowCaster(Renderer.Meshes.GetOrUpload(mesh), matrix, r.ShadowRadius);
                continue;
            }
            var color = r.EffectiveColor;
            // "_Factor" is opacity (the dithered look of an invincible character).
            color = color with { A = color.A * Math.Clamp(r.EffectiveFactor, 0f, 1f) };
            if (color.A <= 0f) continue;
            var item = new DrawItem(Renderer.Meshes.GetOrUpload(mesh), matrix, color, r.CastShadows)
            {
                Factor = r.GetFloat(Material.FlashProperty),
                Cutoff = r.EffectiveCutoff,
                ShadowRadius = r.ShadowRadius,
            };
            if (r.SharedMaterial is { Texture: { } texture } material)
            {
                item.Texture = Renderer.Textures.GetOrUpload(texture);
                var scale = material.TextureScale;
                var offset = material.TextureOffset;
                item.Tiling = new System.Numerics.Vector4(scale.X, scale.Y, offset.X, offset.Y);
            }
            Renderer.Add(item);
            LastRenderers++;
        }

        var t = cam.Transform;
        var view = new CameraView(t.Position, t.Rotation, cam.FieldOfView, cam.NearClipPlane, cam.FarClipPlane);
        Renderer.Render(view, Environment, width, height, scene.Clock.UnscaledTime);
    }

    private static readonly RenderSettings DefaultSettings = new();

    private void AddEffects(RenderWorld world)
    {
        var emitters = world.ParticleEmitters;
        for (int i = 0; i < emitters.Count; i++) Renderer.Particles.Add(emitters[i]);
        var trails = world.Trails;
        for (int i = 0; i < trails.Count; i++) Renderer.Trails.Add(trails[i]);
    }

    internal static void Fill(RenderEnvironment env, RenderSettings s, Light? sun)
    {
        env.AmbientSky = s.AmbientSky;
        env.AmbientGround = s.AmbientGround;
        env.SkyTop = s.SkyTop;
        env.SkyHorizon = s.SkyHorizon;
        env.SkyBottom = s.SkyBottom;
        env.Clouds = s.Clouds;
        env.FogEnabled = s.Fog;
        env.FogColor = s.FogColor;
        env.FogStart = s.FogStart;
        env.FogDensity = s.FogDensity;
        env.ShadowPlaneY = s.ShadowPlaneY;
        env.ShadowStrength = s.ShadowStrength;
        env.ShadowFadeHeight = s.ShadowFadeHeight;
        if (sun != null)
        {
            env.LightDirection = sun.Direction;
            env.LightColor = sun.Color;
            env.LightIntensity = sun.Intensity;
        }
        else
        {
            env.LightDirection = s.DefaultLightDirection;
            env.LightColor = new EColor(1f, 0.96f, 0.88f);
            env.LightIntensity = 0.75f;
        }
    }
}
