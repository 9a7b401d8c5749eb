using System.Numerics;
using Raylib_cs;
using Ringout.Engine.Core;
using Ringout.Engine.Rendering;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Rendering;

/// <summary>
/// The backdrop: a dome around the eye shaded from the top colour through the horizon to a
/// softer colour below (the arena floats, so there is sky under it too), and a few puffy
/// clouds drifting slowly around the arena. The dome follows the eye, is drawn after the
/// solid things and writes no depth.
/// </summary>
public sealed class SkyRenderer
{
    private readonly MeshCache cache;
    private readonly MeshData dome = BuildDome();
    private readonly MeshData[] cloudShapes;
    private readonly (float Angle, float Radius, float Height, float Scale, float Speed, int Shape)[] clouds;

    public SkyRenderer(MeshCache cache, int seed = 7)
    {
        this.cache = cache;
        var rng = new GameRandom(seed);
        cloudShapes = new MeshData[3];
        for (int i = 0; i < cloudShapes.Length; i++) cloudShapes[i] = BuildCloud(rng, 4 + i);
        clouds = new (float, float, float, float, float, int)[12];
        for (int i = 0; i < clouds.Length; i++)
        {
            clouds[i] = (
                MathF.Tau * i / clouds.Length + rng.Range(-0.25f, 0.25f),
                rng.Range(16f, 44f),
                // Below the floor's level: the arena floats above the clouds.
                rng.Range(-30f, -14f),
                rng.Range(3f, 5f),
                rng.Range(0.006f, 0.014f),
                rng.Range(0, cloudShapes.Length));
        }
    }

    /// <summary>Draws the clouds, then the dome behind everything; call after the solid things
    /// inside the 3D pass, so the depth test keeps the sky's fragments to what shows.</summary>
    internal void Draw(Renderer3D r, in CameraView cam, RenderEnvironment env, float time, in ViewFrustum frustum)
    {
        if (env.Clouds)
        {
            foreach (var c in clouds)
            {
                float a = c.Angle + time * c.Speed;
                var pos = new Vector3(MathF.Cos(a) * c.Radius, c.Height, MathF.Sin(a) * c.Radius);
                var world = Matrix4x4.CreateScale(c.Scale) * Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(pos);
                var shape = cloudShapes[c.Shape];
                if (r.CullOutOfView && !frustum.Intersects(shape.Bounds.Transformed(world))) continue;
                r.DrawRaw(cache.GetOrUpload(cloudShapes[c.Shape]), world, EColor.White, 0.25f, 0f, LitShader.ShadeMode.Lit);
            }
            r.Probe?.Invoke("clouds");
        }

        float radius = MathF.Max(1f, cam.Far * 0.9f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        r.DrawRaw(cache.GetOrUpload(dome), Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(cam.Position), EColor.White, 0f, 0f, LitShader.ShadeMode.Sky);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        r.Probe?.Invoke("sky");
    }

    /// <summary>Vertex colours weigh the three sky colours by elevation (red: top, green:
    /// horizon, blue: bottom): horizon at the equator, top overhead, bottom straight down.</summary>
    internal static MeshData BuildDome()
    {
        var s = MeshGen.Sphere(1f, 24, 16);
        var colors = new EColor[s.VertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            float y = s.Positions[i].Y;
            float up = y >= 0 ? MathF.Pow(y, 0.7f) : 0f;
            float down = y < 0 ? MathF.Pow(-y, 0.5f) : 0f;
            colors[i] = new EColor(up, 1f - up - down, down);
        }
        return new MeshData(s.Positions, s.Normals, s.Indices, colors, null, "skyDome");
    }

    /// <summary>A cloud: a row of squashed spheres, biggest in the middle, greyer underneath.</summary>
    private static MeshData BuildCloud(GameRandom rng, int puffs)
    {
        var ball = MeshGen.Sphere(1f, 10, 6);
        var parts = new List<(MeshData, Matrix4x4, EColor)>();
        for (int i = 0; i < puffs; i++)
        {
            float t = puffs == 1 ? 0f : (float)i / (puffs - 1) * 2f - 1f;
            float size = 1.25f - 0.55f * MathF.Abs(t) + rng.Range(-0.1f, 0.15f);
            var at = new Vector3(t * 2.1f, rng.Range(-0.1f, 0.35f) * (1 - MathF.Abs(t)), rng.Range(-0.5f, 0.5f));
            parts.Add((ball, Matrix4x4.CreateScale(size, size * 0.72f, size) * Matrix4x4.CreateTranslation(at), EColor.White));
        }
        var m = MeshGen.Combine(parts, "cloud");
        var colors = m.Colors!;
        for (int i = 0; i < colors.Length; i++)
        {
            float under = Math.Clamp(-m.Normals[i].Y, 0f, 1f);
            colors[i] = EColor.Lerp(new EColor(1f, 1f, 1f), new EColor(0.86f, 0.9f, 0.98f), under);
        }
        return m;
    }
}
