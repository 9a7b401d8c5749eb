using System.Numerics;
using Raylib_cs;
using Ringout.Engine.Rendering;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Rendering;

/// <summary>
/// Draws a frame's list of meshes with the lit shader: sky first, then the items sorted so the
/// shader's per-draw values and textures change as rarely as possible, then the blob shadows of
/// the casters, then the effects handed to <see cref="Particles"/> and <see cref="Trails"/>
/// (chunky particle meshes, ribbons, soft sprites). Items are collected with Add and drawn (and
/// cleared) by <see cref="Render"/>. No allocation per frame once the lists have grown.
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
    private Texture2D whiteTexture;
    private uint boundTexture;
    private bool disposed;

    public Renderer3D(MeshCache? cache = null)
    {
        Meshes = cache ?? new MeshCache();
        Textures = new TextureCache();
        Shader = new LitShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = Shader.Shader;
        unsafe { whiteTexture = material.Maps[0].Texture; }
        boundTexture = whiteTexture.Id;
        Sky = new SkyRenderer(Meshes);
        Shadows = new BlobShadows();
        Particles = new ParticleRenderer(this);
        Trails = new TrailRenderer(Particles.Sprites);
    }

    public MeshCache Meshes { get; }
    public TextureCache Textures { get; }

    /// <summary>Particle emitters added for this frame (world ones drawn by <see cref="Render"/>,
    /// screen ones by <see cref="ParticleRenderer.RenderScreen"/>).</summary>
    public ParticleRenderer Particles { get; }

    /// <summary>Trails added for this frame.</summary>
    public TrailRenderer Trails { get; }
    public LitShader Shader { get; }
    public SkyRenderer Sky { get; }
    public BlobShadows Shadows { get; }

    /// <summary>Draw calls of the last frame (mesh parts, sky included).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame; on a software rasteriser this, more than
    /// the number of draws, sets the frame time.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>Items of the last frame left out because they were out of sight.</summary>
    public int LastCulled { get; private set; }

    /// <summary>Items wholly outside the camera's view are skipped (on unless a test wants every draw).</summary>
    public bool CullOutOfView { get; set; } = true;

    /// <summary>Items of the last frame.</summary>
    public int LastItems { get; private set; }

    /// <summary>Meshes unused this many frames are freed from the GPU.</summary>
    public long CollectAfterFrames { get; set; } = 600;

    public int PendingItems => count;

    /// <summary>A measuring tool's hook, called with a name after each draw of the frame (the
    /// mesh's name, or the pass: "begin" before anything is drawn, "clear", "clouds", "sky", "shadows", "effects"), so it can
    /// finish the graphics work and time each part. Nothing is called when it is null.</summary>
    public Action<string>? Probe { get; set; }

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

    /// <summary>A textured mesh: the texture is uploaded on first use; tiling is UV scale and offset.</summary>
    public void Add(MeshData mesh, Matrix4x4 world, EColor color, TextureData? texture, Vector2 textureScale, Vector2 textureOffset = default, bool castShadow = false)
    {
        var item = new DrawItem(Meshes.GetOrUpload(mesh), world, color, castShadow);
        if (texture != null)
        {
            item.Texture = Textures.GetOrUpload(texture);
            item.Tiling = new Vector4(textureScale.X, textureScale.Y, textureOffset.X, textureOffset.Y);
        }
        Add(item);
    }

    /// <summary>Forgets the items and world effects added so far (screen effects wait for their pass).</summary>
    public void Clear()
    {
        count = 0;
        casterCount = 0;
        Particles.ClearWorld();
        Trails.ClearWorld();
    }

    /// <summary>Draws everything added since the last call into the current frame buffer
    /// (between BeginDrawing and EndDrawing), then clears the list.</summary>
    public void Render(in CameraView cam, RenderEnvironment env, int width, int height, float time)
    {
        Probe?.Invoke("begin");
        LastDrawCalls = 0;
        LastTriangles = 0;
        LastItems = count;
        Meshes.Frame++;
        Textures.Frame = Meshes.Frame;
        Raylib.ClearBackground(ToRl(env.SkyHorizon));
        Probe?.Invoke("clear");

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

        var frustum = new ViewFrustum(cam, aspect);
        LastCulled = 0;
        SortItems();
        for (int k = 0; k < count; k++)
        {
            ref var it = ref items[order[k]];
            // A shadow can show while its caster is just out of sight.
            if (it.CastShadow) AddShadow(it.Mesh, it.World, it.ShadowRadius, it.Color.A, env);
            if (CullOutOfView && Meshes.DataOf(it.Mesh) is { } data && !frustum.Intersects(data.Bounds.Transformed(it.World)))
            {
                LastCulled++;
                continue;
            }
            DrawRaw(it.Mesh, it.World, it.Color, it.Factor, it.Cutoff, LitShader.ShadeMode.Lit, it.Texture, it.Tiling);
            if (Probe != null) Probe(Meshes.DataOf(it.Mesh)?.Name ?? "?");
        }
        for (int i = 0; i < casterCount; i++)
        {
            ref var c = ref casters[i];
            AddShadow(c.Mesh, c.World, c.Radius, c.Alpha, env);
        }
        casterCount = 0;
        // The sky after the solid things: with depth tested first, only the sky that shows is shaded.
        Sky.Draw(this, cam, env, time, frustum);
        Shadows.Draw();
        Probe?.Invoke("shadows");

        // Effects last: solid particle meshes write depth, ribbons and sprites only test it.
        Particles.RenderWorld(cam, env);
        Trails.RenderWorld(cam);
        Particles.RenderWorldSprites(cam);
        Probe?.Invoke("effects");
        LastDrawCalls += Particles.LastDrawCalls + Trails.LastDrawCalls;

        Raylib.EndMode3D();
        count = 0;
        if (CollectAfterFrames > 0 && (Meshes.Frame & 63) == 0)
        {
            Meshes.Collect(CollectAfterFrames);
            Textures.Collect(CollectAfterFrames);
        }
    }

    /// <summary>Draws one mesh now with the lit shader (the 3D matrices must be set).</summary>
    internal void DrawRaw(MeshHandle mesh, in Matrix4x4 world, EColor color, float factor, float cutoff, LitShader.ShadeMode mode,
        TextureHandle texture = default, Vector4 tiling = default)
    {
        var parts = Meshes.Parts(mesh);
        if (parts.IsEmpty) return;
        var tex = texture.IsValid ? Textures.Get(texture) : default;
        var variant = LitShader.Choose(mode, tex.Id != 0, color.A, cutoff);
        Use(variant, factor, cutoff, mode, tex, tiling);
        unsafe { material.Maps[0].Color = ToRl(color); }
        var m = Handedness.ToRaylib(world);
        for (int i = 0; i < parts.Length; i++)
        {
            Raylib.DrawMesh(parts[i], material, m);
            LastDrawCalls++;
            LastTriangles += parts[i].TriangleCount;
        }
    }

    /// <summary>Draws a mesh already in the library's frame (a particle batch filled this frame)
    /// with the lit shader, untextured, at the origin. Its vertex colours may fade it out, so it
    /// takes the program that dithers. Its triangles are counted here; the draw is counted by
    /// the caller with its own.</summary>
    internal void DrawGlMesh(in Mesh mesh, EColor color, LitShader.ShadeMode mode = LitShader.ShadeMode.Lit)
    {
        if (mesh.VertexCount <= 0) return;
        Use(LitShader.Variant.Faded, 0f, 0f, mode, default, default);
        unsafe { material.Maps[0].Color = ToRl(color); }
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        LastTriangles += mesh.VertexCount / 3;
    }

    private void Use(LitShader.Variant variant, float factor, float cutoff, LitShader.ShadeMode mode, Texture2D tex, Vector4 tiling)
    {
        material.Shader = Shader.ProgramOf(variant);
        Shader.SetDraw(variant, factor, cutoff, mode);
        bool textured = tex.Id != 0;
        if (!textured) tex = whiteTexture;
        if (tex.Id != boundTexture)
        {
            boundTexture = tex.Id;
            unsafe { material.Maps[0].Texture = tex; }
        }
        Shader.SetTexture(variant, textured, tiling);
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
        // Key: fading and dissolving items last, then by flash amount, then by texture, then by
        // mesh, so programs, uniforms and textures change rarely and the same mesh's draws run
        // back to back.
        for (int i = 0; i < count; i++)
        {
            ref var it = ref items[i];
            long cut = it.Cutoff > 0f || it.Color.A < 0.999f ? 1 : 0;
            long flash = (long)(Math.Clamp(it.Factor, 0f, 1f) * 1023f);
            long tex = Math.Min(it.Texture.Id, 1023);
            keys[i] = (cut << 62) | (flash << 52) | (tex << 42) | ((long)(it.Mesh.Id & 0x3FFFFF) << 20) | (long)(i & 0xFFFFF);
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
        Particles.Dispose();
        Shadows.Dispose();
        Meshes.Dispose();
        Textures.Dispose();
        // The material only borrows our shader and the textures: free just its maps.
        unsafe { Raylib.MemFree(material.Maps); }
        material = default;
        Shader.Dispose();
    }
}
