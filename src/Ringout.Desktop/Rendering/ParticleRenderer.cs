using System.Numerics;
using Raylib_cs;
using Ringout.Engine.Effects;
using Ringout.Engine.Rendering;
using Color32 = Ringout.Engine.Core.Color32;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Rendering;

/// <summary>How one kind of particle is put on screen.</summary>
public enum ParticleShapeStyle : byte
{
    /// <summary>A camera-facing sprite, spun by the particle's rotation.</summary>
    Sprite,

    /// <summary>A sprite stretched along the particle's motion (hit flashes, sparks).</summary>
    Streak,

    /// <summary>A sprite lying flat on the ground (shock waves).</summary>
    Flat,

    /// <summary>A slip of paper that flips as it falls (confetti over the screen).</summary>
    Paper,

    /// <summary>A small lit mesh: a chunky slab, a ball or a star.</summary>
    Mesh,
}

/// <summary>The look of an emitter's particles: shape, picture and blending.</summary>
public readonly record struct ParticleStyle(ParticleShapeStyle Shape, SpriteKind Sprite, bool Additive, float SizeScale = 1f)
{
    /// <summary>
    /// The style for an emitter's <see cref="ParticleEmitter.Look"/>, or by its mesh kind when it has
    /// none. Over the screen there are no meshes: they become dots (stars stay stars), and flat
    /// shapes stand up to face the viewer.
    /// </summary>
    public static ParticleStyle For(ParticleLook? look, ParticleMeshKind kind, bool screen)
    {
        ParticleStyle style;
        if (look == null)
        {
            style = new ParticleStyle(kind == ParticleMeshKind.Billboard ? ParticleShapeStyle.Sprite : ParticleShapeStyle.Mesh, SpriteKind.Dot, false);
        }
        else
        {
            var shape = look.BillboardShape is { } flat && (screen || kind == ParticleMeshKind.Billboard) ? flat : look.Shape;
            style = new ParticleStyle(ShapeOf(shape), SpriteOf(look.Picture), look.Additive, look.SizeScale);
        }
        if (screen)
        {
            if (style.Shape == ParticleShapeStyle.Mesh) style = style with { Shape = ParticleShapeStyle.Sprite, Sprite = kind == ParticleMeshKind.Star ? SpriteKind.Star : SpriteKind.Dot };
            else if (style.Shape == ParticleShapeStyle.Flat) style = style with { Shape = ParticleShapeStyle.Sprite };
        }
        return style;
    }

    private static ParticleShapeStyle ShapeOf(ParticleDrawShape shape) => shape switch
    {
        ParticleDrawShape.Streak => ParticleShapeStyle.Streak,
        ParticleDrawShape.Flat => ParticleShapeStyle.Flat,
        ParticleDrawShape.Paper => ParticleShapeStyle.Paper,
        ParticleDrawShape.Mesh => ParticleShapeStyle.Mesh,
        _ => ParticleShapeStyle.Sprite,
    };

    private static SpriteKind SpriteOf(ParticlePicture picture) => picture switch
    {
        ParticlePicture.Puff => SpriteKind.Puff,
        ParticlePicture.Glow => SpriteKind.Glow,
        ParticlePicture.Star => SpriteKind.Star,
        ParticlePicture.Twinkle => SpriteKind.Twinkle,
        ParticlePicture.Ring => SpriteKind.Ring,
        ParticlePicture.Paper => SpriteKind.Paper,
        _ => SpriteKind.Dot,
    };
}

/// <summary>
/// Draws the particles of the emitters added this frame: after the opaque scene, the world's
/// chunky pieces (confetti slabs, drops, stars) as lit meshes merged into one dynamic mesh, then
/// the soft sprites from one generated atlas, those that blend sorted back to front in one
/// batch and the glowing (additive) ones in another. Screen-space emitters are drawn by
/// <see cref="RenderScreen"/> over the canvas. Nothing is allocated per frame once the buffers
/// have grown; the emitters are only read.
/// </summary>
public sealed class ParticleRenderer : IDisposable
{
    private const int QuadsPerChunk = 1024;

    private struct Quad
    {
        // Top-left, bottom-left, bottom-right, top-right of the picture.
        public Vector3 A, B, C, D;
        public Color32 Color;
        public SpriteKind Sprite;
    }

    private readonly Renderer3D owner;
    private readonly List<ParticleEmitter> world = new(64);
    private readonly List<ParticleEmitter> screen = new(16);
    private readonly Vector4[] uvs = new Vector4[8];
    private readonly MeshParticleBatch meshes;
    private Quad[] blended = new Quad[512];
    private Quad[] glowing = new Quad[512];
    private float[] depthKeys = new float[512];
    private int[] depthOrder = new int[512];
    private int blendedCount, glowingCount;

    public ParticleRenderer(Renderer3D owner)
    {
        this.owner = owner;
        Sprites = new EffectSprites();
        for (int i = 0; i < uvs.Length; i++) uvs[i] = EffectSprites.Uv((SpriteKind)i);
        meshes = new MeshParticleBatch();
    }

    public EffectSprites Sprites { get; }

    /// <summary>Particles drawn in the last world pass, and in the last screen pass.</summary>
    public int LastWorldParticles { get; private set; }
    public int LastScreenParticles { get; private set; }

    /// <summary>Draw calls of the last world pass.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Emitters waiting to be drawn in the world and over the screen.</summary>
    public int PendingWorld => world.Count;
    public int PendingScreen => screen.Count;

    /// <summary>Queues an emitter for this frame (ignored when it has nothing to show).</summary>
    public void Add(ParticleEmitter emitter)
    {
        if (emitter.ParticleCount == 0) return;
        (emitter.ScreenSpace ? screen : world).Add(emitter);
    }

    public void Clear()
    {
        world.Clear();
        screen.Clear();
    }

    public void ClearScreen() => screen.Clear();

    public void ClearWorld() => world.Clear();

    // ----- world -----

    /// <summary>Builds this frame's world particles and draws the meshes among them; the sprites
    /// follow in <see cref="RenderWorldSprites"/> (after the trails). The 3D matrices must be set.</summary>
    internal void RenderWorld(in CameraView cam, RenderEnvironment env)
    {
        LastDrawCalls = 0;
        LastWorldParticles = 0;
        blendedCount = glowingCount = 0;
        if (world.Count == 0) return;

        var rot = Quaternion.Normalize(cam.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        meshes.Begin();

        for (int e = 0; e < world.Count; e++)
        {
            var emitter = world[e];
            var style = ParticleStyle.For(emitter.Look, emitter.MeshKind, false);
            bool local = emitter.SimulationSpace == ParticleSimulationSpace.Local;
            var toWorld = local ? emitter.SimulationToWorld : Matrix4x4.Identity;
            float sizeScale = emitter.RenderSizeScale * style.SizeScale;
            var particles = emitter.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float size = p.Size * sizeScale;
                if (!(size > 0f) || p.Color.A <= 0.004f) continue;
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                var colour = ToBytes(p.Color);
                LastWorldParticles++;
                float half = size * 0.5f;
                switch (style.Shape)
                {
                    case ParticleShapeStyle.Mesh:
                        meshes.Append(owner, emitter.MeshKind, style.Sprite == SpriteKind.Paper, pos, size, p, colour);
                        break;
                    case ParticleShapeStyle.Flat:
                        {
                            float a = p.Rotation * (MathF.PI / 180f);
                            var ax = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)) * half;
                            var az = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * half;
                            // Just above what it lies on, so the floor does not swallow it.
                            var c = pos + new Vector3(0f, 0.04f, 0f);
                            Push(style.Additive, c - ax + az, c - ax - az, c + ax - az, c + ax + az, colour, style.Sprite, cam.Position, forward);
                            break;
                        }
                    case ParticleShapeStyle.Streak:
                        {
                            var v = local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity;
                            var flat = v - forward * Vector3.Dot(v, forward);
                            float speed = flat.Length();
                            if (speed > 1e-3f)
                            {
                                var along = flat / speed;
                                var across = Vector3.Cross(forward, along);
                                float length = MathF.Min(half * (1f + speed * 0.12f), half * 4f);
                                float width = half * 0.55f;
                                var l = along * length;
                                var w = across * width;
                                Push(style.Additive, pos - l + w, pos - l - w, pos + l - w, pos + l + w, colour, style.Sprite, cam.Position, forward);
                                break;
                            }
                            goto default;
                        }
                    case ParticleShapeStyle.Paper:
                        {
                            Flutter(p, out float flip, out float shade);
                            colour = Shaded(colour, shade);
                            SpinAxes(right, up, p.Rotation, half, half * 0.62f * flip, out var ax, out var ay);
                            Push(style.Additive, pos - ax + ay, pos - ax - ay, pos + ax - ay, pos + ax + ay, colour, style.Sprite, cam.Position, forward);
                            break;
                        }
                    default:
                        {
                            SpinAxes(right, up, p.Rotation, half, half, out var ax, out var ay);
                            Push(style.Additive, pos - ax + ay, pos - ax - ay, pos + ax - ay, pos + ax + ay, colour, style.Sprite, cam.Position, forward);
                            break;
                        }
                }
            }
        }

        if (meshes.Count > 0) LastDrawCalls += meshes.Flush(owner);
    }

    /// <summary>Draws the sprites built by <see cref="RenderWorld"/> and forgets this frame's world emitters.</summary>
    internal void RenderWorldSprites(in CameraView cam)
    {
        if (blendedCount > 0)
        {
            // Far first, so nearer puffs cover farther ones.
            for (int i = 0; i < blendedCount; i++) depthOrder[i] = i;
            Array.Sort(depthKeys, depthOrder, 0, blendedCount);
            LastDrawCalls += DrawQuads(blended, depthOrder, blendedCount, false, is3D: true);
        }
        if (glowingCount > 0) LastDrawCalls += DrawQuads(glowing, null, glowingCount, true, is3D: true);
        blendedCount = glowingCount = 0;
        world.Clear();
    }

    private void Push(bool additive, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 colour, SpriteKind sprite, Vector3 eye, Vector3 forward)
    {
        var q = new Quad { A = Handedness.ToGl(a), B = Handedness.ToGl(b), C = Handedness.ToGl(c), D = Handedness.ToGl(d), Color = colour, Sprite = sprite };
        if (additive)
        {
            if (glowingCount == glowing.Length) Array.Resize(ref glowing, glowingCount * 2);
            glowing[glowingCount++] = q;
            return;
        }
        if (blendedCount == blended.Length)
        {
            Array.Resize(ref blended, blendedCount * 2);
            Array.Resize(ref depthKeys, blendedCount * 2);
            Array.Resize(ref depthOrder, blendedCount * 2);
        }
        var centre = (a + c) * 0.5f;
        depthKeys[blendedCount] = -Vector3.Dot(centre - eye, forward);
        blended[blendedCount++] = q;
    }

    // ----- screen -----

    /// <summary>
    /// Draws the screen-space emitters added this frame over whatever is on screen (call after
    /// the canvas, in 2D), then forgets them. Positions are pixels from the bottom-left.
    /// </summary>
    public void RenderScreen(int width, int height)
    {
        LastScreenParticles = 0;
        blendedCount = glowingCount = 0;
        if (screen.Count == 0) return;
        var right = Vector3.UnitX;
        var up = Vector3.UnitY;
        for (int e = 0; e < screen.Count; e++)
        {
            var emitter = screen[e];
            var style = ParticleStyle.For(emitter.Look, emitter.MeshKind, true);
            bool local = emitter.SimulationSpace == ParticleSimulationSpace.Local;
            var toWorld = local ? emitter.SimulationToWorld : Matrix4x4.Identity;
            float sizeScale = emitter.RenderSizeScale * style.SizeScale;
            var particles = emitter.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float size = p.Size * sizeScale;
                if (!(size > 0f) || p.Color.A <= 0.004f) continue;
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                pos.Z = 0f;
                var colour = ToBytes(p.Color);
                float half = size * 0.5f;
                Vector3 ax, ay;
                if (style.Shape == ParticleShapeStyle.Paper)
                {
                    Flutter(p, out float flip, out float shade);
                    colour = Shaded(colour, shade);
                    SpinAxes(right, up, p.Rotation, half, half * 0.62f * flip, out ax, out ay);
                }
                else if (style.Shape == ParticleShapeStyle.Streak && new Vector2(p.Velocity.X, p.Velocity.Y).Length() is var speed && speed > 1e-3f)
                {
                    var along = new Vector3(p.Velocity.X, p.Velocity.Y, 0f) / speed;
                    ax = along * MathF.Min(half * (1f + speed * 0.004f), half * 4f);
                    ay = new Vector3(-along.Y, along.X, 0f) * (half * 0.55f);
                }
                else SpinAxes(right, up, p.Rotation, half, half, out ax, out ay);
                LastScreenParticles++;
                // Pixels from the bottom-left to the library's top-left origin.
                var a = Flip(pos - ax + ay, height);
                var b = Flip(pos - ax - ay, height);
                var c = Flip(pos + ax - ay, height);
                var d = Flip(pos + ax + ay, height);
                var q = new Quad { A = a, B = b, C = c, D = d, Color = colour, Sprite = style.Sprite };
                if (style.Additive)
                {
                    if (glowingCount == glowing.Length) Array.Resize(ref glowing, glowingCount * 2);
                    glowing[glowingCount++] = q;
                }
                else
                {
                    if (blendedCount == blended.Length)
                    {
                        Array.Resize(ref blended, blendedCount * 2);
                        Array.Resize(ref depthKeys, blendedCount * 2);
                        Array.Resize(ref depthOrder, blendedCount * 2);
                    }
                    blended[blendedCount++] = q;
                }
            }
        }
        if (blendedCount > 0) DrawQuads(blended, null, blendedCount, false, is3D: false);
        if (glowingCount > 0) DrawQuads(glowing, null, glowingCount, true, is3D: false);
        blendedCount = glowingCount = 0;
        screen.Clear();
    }

    private static Vector3 Flip(Vector3 p, int height) => new(p.X, height - p.Y, 0f);

    // ----- shared -----

    private int DrawQuads(Quad[] quads, int[]? order, int n, bool additive, bool is3D)
    {
        int calls = 0;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        if (is3D) Rlgl.DisableDepthMask();
        uint tex = Sprites.Texture.Id;
        for (int start = 0; start < n; start += QuadsPerChunk)
        {
            int stop = Math.Min(n, start + QuadsPerChunk);
            Rlgl.CheckRenderBatchLimit((stop - start) * 4);
            // Begin first: switching the batch's mode resets its texture to the default one.
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(tex);
            for (int k = start; k < stop; k++)
            {
                ref readonly var q = ref quads[order != null ? order[k] : k];
                var uv = uvs[(int)q.Sprite];
                Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
                if (is3D)
                {
                    Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
                    Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
                    Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex3f(q.C.X, q.C.Y, q.C.Z);
                    Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
                }
                else
                {
                    Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(q.A.X, q.A.Y);
                    Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex2f(q.B.X, q.B.Y);
                    Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex2f(q.C.X, q.C.Y);
                    Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex2f(q.D.X, q.D.Y);
                }
            }
            Rlgl.End();
            calls++;
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        if (is3D) Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    /// <summary>The picture's half axes after a spin of <paramref name="degrees"/> in the view plane.</summary>
    private static void SpinAxes(Vector3 right, Vector3 up, float degrees, float halfWidth, float halfHeight, out Vector3 ax, out Vector3 ay)
    {
        float a = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        ax = (right * c + up * s) * halfWidth;
        ay = (up * c - right * s) * halfHeight;
    }

    /// <summary>A slip of paper turning over as it falls: how much of it faces us (never quite
    /// edge-on, or it would vanish) and how lit that side is (its back is a little darker).</summary>
    private static void Flutter(in Particle p, out float flip, out float shade)
    {
        uint h = p.RandomSeed * 2654435761u;
        float phase = (h & 0xFFFF) / 65535f * MathF.Tau;
        float rate = 5f + ((h >> 16) & 0xFF) / 255f * 6f;
        float age = p.StartLifetime - p.RemainingLifetime;
        float f = MathF.Cos(age * rate + phase);
        flip = MathF.Max(0.18f, MathF.Abs(f));
        shade = f >= 0f ? 1f : 0.86f;
    }

    private static Color32 Shaded(Color32 c, float k) =>
        k >= 1f ? c : new Color32((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    internal static Color32 ToBytes(EColor c) =>
        new(MeshCache.ToByte(c.R), MeshCache.ToByte(c.G), MeshCache.ToByte(c.B), MeshCache.ToByte(c.A));

    public void Dispose()
    {
        meshes.Dispose();
        Sprites.Dispose();
    }
}

/// <summary>
/// The world's solid particles merged into one dynamic mesh per draw: every piece's vertices are
/// written into a buffer made once (in the library's frame) and drawn with the lit shader, so
/// three hundred tumbling confetti slabs cost one draw, not three hundred.
/// </summary>
internal sealed class MeshParticleBatch : IDisposable
{
    private const int Capacity = 16384;

    private readonly (Vector3[] Positions, Vector3[] Normals) slab, ball, star, cube;
    private Mesh mesh;
    private int count;
    private int flushes;

    public MeshParticleBatch()
    {
        slab = Expand(MeshGen.Box(new Vector3(1f, 0.62f, 0.12f)));
        cube = Expand(MeshGen.Box(new Vector3(0.8f)));
        ball = Expand(Icosahedron(0.5f));
        star = Expand(StarPrism(0.62f, 0.27f, 0.2f));
        mesh = CreateMesh();
    }

    public int Count => count;

    public void Begin()
    {
        count = 0;
        flushes = 0;
    }

    /// <summary>Adds one piece; <paramref name="paper"/> makes cubes thin slabs (confetti).</summary>
    public void Append(Renderer3D renderer, ParticleMeshKind kind, bool paper, Vector3 position, float size, in Particle p, Color32 colour)
    {
        var t = kind switch
        {
            ParticleMeshKind.Sphere => ball,
            ParticleMeshKind.Star => star,
            _ => paper ? slab : cube,
        };
        if (count + t.Positions.Length > Capacity) Flush(renderer);

        // A tumble about an axis of the particle's own (from its seed), by its spin.
        uint h = p.RandomSeed * 2654435761u;
        float z = (h & 0xFFFF) / 65535f * 2f - 1f;
        float az = ((h >> 16) & 0xFFFF) / 65535f * MathF.Tau;
        float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var axis = new Vector3(ring * MathF.Cos(az), z, ring * MathF.Sin(az));
        uint h2 = h * 2246822519u + 0x9E3779B9u;
        float baseAngle = (h2 & 0xFFFF) / 65535f * MathF.Tau;
        var rot = kind == ParticleMeshKind.Sphere
            ? Quaternion.Identity
            : Quaternion.CreateFromAxisAngle(axis, baseAngle + p.Rotation * (MathF.PI / 180f));
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(position);
        var gl = Handedness.ToGl(world);

        unsafe
        {
            float* v = mesh.Vertices + count * 3;
            float* n = mesh.Normals + count * 3;
            byte* c = mesh.Colors + count * 4;
            var positions = t.Positions;
            var normals = t.Normals;
            for (int i = 0; i < positions.Length; i++)
            {
                var q = Vector3.Transform(positions[i], gl);
                var m = Vector3.TransformNormal(normals[i], gl);
                v[0] = q.X; v[1] = q.Y; v[2] = q.Z;
                n[0] = m.X; n[1] = m.Y; n[2] = m.Z;
                c[0] = colour.R; c[1] = colour.G; c[2] = colour.B; c[3] = colour.A;
                v += 3;
                n += 3;
                c += 4;
            }
        }
        count += t.Positions.Length;
    }

    /// <summary>Sends the pieces so far and draws them; returns the draw calls made since <see cref="Begin"/>.</summary>
    public int Flush(Renderer3D renderer)
    {
        if (count > 0)
        {
            unsafe
            {
                Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, count * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, count * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, count * 4, 0);
            }
            var draw = mesh;
            draw.VertexCount = count;
            draw.TriangleCount = count / 3;
            renderer.DrawGlMesh(draw, EColor.White);
            flushes++;
        }
        count = 0;
        return flushes;
    }

    private static unsafe Mesh CreateMesh()
    {
        var m = new Mesh { VertexCount = Capacity, TriangleCount = Capacity / 3 };
        // Raylib frees these with its own allocator when the mesh is unloaded; they start zeroed.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(Capacity * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(Capacity * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(Capacity * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(Capacity * 4));
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    /// <summary>A mesh of the game's frame as loose triangles in the library's frame.</summary>
    private static (Vector3[], Vector3[]) Expand(MeshData data)
    {
        var pos = new Vector3[data.VertexCount];
        var nrm = new Vector3[data.VertexCount];
        var idx = new int[data.Indices.Length];
        Handedness.ConvertMesh(data.Positions, data.Normals, data.Indices, pos, nrm, idx);
        var p = new Vector3[idx.Length];
        var n = new Vector3[idx.Length];
        for (int i = 0; i < idx.Length; i++)
        {
            p[i] = pos[idx[i]];
            n[i] = nrm[idx[i]];
        }
        return (p, n);
    }

    /// <summary>Triangles turned to face away from the centre, as the game's meshes are wound.</summary>
    private static MeshData Outward(List<(Vector3 A, Vector3 B, Vector3 C)> tris, bool smooth, string name)
    {
        var pos = new Vector3[tris.Count * 3];
        var nrm = new Vector3[tris.Count * 3];
        var idx = new int[tris.Count * 3];
        for (int t = 0; t < tris.Count; t++)
        {
            var (a, b, c) = tris[t];
            var face = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(face, a + b + c) < 0f)
            {
                (b, c) = (c, b);
                face = -face;
            }
            face = Vector3.Normalize(face);
            pos[t * 3] = a; pos[t * 3 + 1] = b; pos[t * 3 + 2] = c;
            nrm[t * 3] = smooth ? Vector3.Normalize(a) : face;
            nrm[t * 3 + 1] = smooth ? Vector3.Normalize(b) : face;
            nrm[t * 3 + 2] = smooth ? Vector3.Normalize(c) : face;
            idx[t * 3] = t * 3; idx[t * 3 + 1] = t * 3 + 1; idx[t * 3 + 2] = t * 3 + 2;
        }
        return new MeshData(pos, nrm, idx, name: name);
    }

    /// <summary>Twenty faces with smooth normals: at a drop's size it reads as a ball.</summary>
    internal static MeshData Icosahedron(float radius)
    {
        float g = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        [
            new(-1, g, 0), new(1, g, 0), new(-1, -g, 0), new(1, -g, 0),
            new(0, -1, g), new(0, 1, g), new(0, -1, -g), new(0, 1, -g),
            new(g, 0, -1), new(g, 0, 1), new(-g, 0, -1), new(-g, 0, 1),
        ];
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]) * radius;
        int[] f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var tris = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < f.Length; i += 3) tris.Add((v[f[i]], v[f[i + 1]], v[f[i + 2]]));
        return Outward(tris, smooth: true, "particleBall");
    }

    /// <summary>A five-pointed star with flat faces and a little thickness, facing ±Z.</summary>
    internal static MeshData StarPrism(float outer, float inner, float thickness)
    {
        var rim = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI * i / 5f;
            float r = (i & 1) == 0 ? outer : inner;
            rim[i] = new Vector3(MathF.Sin(a) * r, MathF.Cos(a) * r, 0f);
        }
        float h = thickness * 0.5f;
        var front = new Vector3(0, 0, h);
        var back = new Vector3(0, 0, -h);
        var tris = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < 10; i++)
        {
            var a = rim[i];
            var b = rim[(i + 1) % 10];
            tris.Add((front, a + front, b + front));
            tris.Add((back, a + back, b + back));
            tris.Add((a + front, a + back, b + back));
            tris.Add((a + front, b + back, b + front));
        }
        return Outward(tris, smooth: false, "particleStar");
    }

    public void Dispose()
    {
        if (mesh.VaoId != 0) Raylib.UnloadMesh(mesh);
        mesh = default;
    }
}
