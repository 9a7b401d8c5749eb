using System.Numerics;
using Raylib_cs;
using Ringout.Engine.Rendering;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Rendering;

/// <summary>
/// Draws a frame's list of meshes with the lit shader: sky first, then the items sorted so the
/// shader's per-draw values change as rarely as possible, then the blob shadows of the casters.
/// Items are collected with Add and drawn (and cleared) by <see cref="Render"/>.
/// No allocation per frame once the lists have grown.
/// </summary>
public sealed class Renderer3D : IDisposable
{
    private DrawItem[] items = new DrawItem[256];
    private int[] order = new int[256];
    private long[] keys = new long[256];
    private int count;
    private (MeshHandle Mesh, Matrix4x4 World, float Radius, float Alpha)[] casters = new (MeshHandle, Matrix4x4, float, float)[64];
    private int casterCount;
    private Raylib_cs.Material material;
    private bool disposed;

    public Renderer3D(MeshCache? cache = null)
    {
        Meshes = cache ?? new MeshCache();
        Shader = new LitShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = Shader.Shader;
        Sky = new SkyRenderer(Meshes);
        Shadows = new BlobShadows();
    }

    public MeshCache Meshes { get; }
    public LitShader Shader { get; }
    public SkyRenderer Sky { get; }
    public BlobShadows Shadows { get; }

    /// <summary>Draw calls of the last frame (mesh parts, sky included).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame; on a software rasteriser this, more than
    /// the number of draws, sets the frame time.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>Items of the last frame.</summary>
    public int LastItems { get; private set; }

    /// <summary>Meshes unused this many frames are freed from the GPU.</summary>
    public long CollectAfterFrames { get; set; } = 600;

    public int PendingItems => count;

    public void Add(in DrawItem item)
    {
        if (!item.Mesh.IsValid) return;
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref order, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        items[count++] = item;
    }

    /// <summary>A mesh by its data: uploaded on first use.</summary>
    public void Add(MeshData mesh, Matrix4x4 world, EColor color, bool castShadow = false, float factor = 0f, float cutoff = 0f)
    {
        var item = new DrawItem(Meshes.GetOrUpload(mesh), world, color, castShadow) { Factor = factor, Cutoff = cutoff };
        Add(item);
    }

    public void Clear()
    {
        count = 0;
        casterCount = 0;
    }

    /// <summary>Draws everything added since the last call into the current frame buffer
    /// (between BeginDrawing and EndDrawing), then clears the list.</summary>
    public void Render(in CameraView cam, RenderEnvironment env, int width, int height, float time)
    {
        LastDrawCalls = 0;
        LastTriangles = 0;
        LastItems = count;
        Meshes.Frame++;
        Raylib.ClearBackground(ToRl(env.SkyHorizon));

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        float aspect = height > 0 ? (float)width / height : 1f;
        Rlgl.SetMatrixProjection(Handedness.Perspective(cam.FieldOfView, aspect, cam.Near, cam.Far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Handedness.ViewMatrix(cam.Position, cam.Rotation));
        Rlgl.EnableDepthTest();

        Shader.SetFrame(Handedness.ToGl(env.LightDirection), env.LightColor, env.LightIntensity, env.AmbientSky, env.AmbientGround,
            env.EffectiveFogColor, env.FogStart, env.FogDensity, env.FogEnabled, Handedness.ToGl(cam.Position));
        Shader.SetSky(env.SkyTop, env.SkyHorizon, env.SkyBottom);

        Sky.Draw(this, cam, env, time);

        SortItems();
        for (int k = 0; k < count; k++)
        {
            ref var it = ref items[order[k]];
            DrawRaw(it.Mesh, it.World, it.Color, it.Factor, it.Cutoff, LitShader.ShadeMode.Lit);
            if (it.CastShadow) AddShadow(it.Mesh, it.World, it.ShadowRadius, it.Color.A, env);
        }
        for (int i = 0; i < casterCount; i++)
        {
            ref var c = ref casters[i];
            AddShadow(c.Mesh, c.World, c.Radius, c.Alpha, env);
        }
        casterCount = 0;
        Shadows.Draw();

        Raylib.EndMode3D();
        count = 0;
        if (CollectAfterFrames > 0 && (Meshes.Frame & 63) == 0) Meshes.Collect(CollectAfterFrames);
    }

    /// <summary>Draws one mesh now with the lit shader (the 3D matrices must be set).</summary>
    internal void DrawRaw(MeshHandle mesh, in Matrix4x4 world, EColor color, float factor, float cutoff, LitShader.ShadeMode mode)
    {
        var parts = Meshes.Parts(mesh);
        if (parts.IsEmpty) return;
        Shader.SetDraw(factor, cutoff, mode);
        unsafe { material.Maps[0].Color = ToRl(color); }
        var m = Handedness.ToRaylib(world);
        for (int i = 0; i < parts.Length; i++)
        {
            Raylib.DrawMesh(parts[i], material, m);
            LastDrawCalls++;
            LastTriangles += parts[i].TriangleCount;
        }
    }

    /// <summary>A blob shadow for something not drawn as an item this frame (a member of a
    /// merged static mesh), placed as an item's would be.</summary>
    public void AddShadowCaster(MeshHandle mesh, in Matrix4x4 world, float radius = 0f, float alpha = 1f)
    {
        if (casterCount == casters.Length) Array.Resize(ref casters, casterCount * 2);
        casters[casterCount++] = (mesh, world, radius, alpha);
    }

    private void AddShadow(MeshHandle mesh, in Matrix4x4 world, float radius, float alpha, RenderEnvironment env)
    {
        var p = new Vector3(world.M41, world.M42, world.M43);
        float height = p.Y - env.ShadowPlaneY;
        // Nothing under a body that fell below the floor or flew far above it.
        if (height < -0.25f || height > env.ShadowFadeHeight) return;
        if (radius <= 0f)
        {
            var data = Meshes.DataOf(mesh);
            if (data == null) return;
            var b = data.Bounds.Transformed(world);
            radius = MathF.Max(b.Extents.X, b.Extents.Z) * 1.15f;
            p = new Vector3(b.Center.X, p.Y, b.Center.Z);
        }
        float lift = Math.Clamp(height / env.ShadowFadeHeight, 0f, 1f);
        Shadows.Add(new Vector3(p.X, env.ShadowPlaneY, p.Z), radius * (1f - 0.35f * lift), env.ShadowStrength * (1f - lift) * alpha);
    }

    private void SortItems()
    {
        // Key: dissolving items last, then by flash amount, then by mesh, so uniforms change
        // rarely and the same mesh's draws run back to back.
        for (int i = 0; i < count; i++)
        {
            ref var it = ref items[i];
            long cut = it.Cutoff > 0f ? 1 : 0;
            long flash = (long)(Math.Clamp(it.Factor, 0f, 1f) * 1023f);
            keys[i] = (cut << 62) | (flash << 40) | ((long)it.Mesh.Id << 20) | (long)i;
            order[i] = i;
        }
        Array.Sort(keys, order, 0, count);
    }

    internal static Raylib_cs.Color ToRl(EColor c) =>
        new(MeshCache.ToByte(c.R), MeshCache.ToByte(c.G), MeshCache.ToByte(c.B), MeshCache.ToByte(c.A));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Shadows.Dispose();
        Meshes.Dispose();
        // The material only borrows our shader and raylib's default texture: free just its maps.
        unsafe { Raylib.MemFree(material.Maps); }
        material = default;
        Shader.Dispose();
    }
}
