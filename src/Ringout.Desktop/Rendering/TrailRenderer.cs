using System.Numerics;
using Raylib_cs;
using Ringout.Engine.Effects;
using Color32 = Ringout.Engine.Core.Color32;

namespace Ringout.Desktop.Rendering;

/// <summary>
/// Draws the trails added this frame as ribbons: turned toward the eye (or lying flat for ground
/// streaks), as wide and coloured as the trail says at each point, soft across their width, and
/// fading and narrowing as their points age, so a swing leaves a swoosh that melts away. All
/// world trails go in one blended batch after the solid scene; screen-space trails are drawn by
/// <see cref="RenderScreen"/> over the canvas. No allocation per frame once the buffers have grown.
/// </summary>
public sealed class TrailRenderer
{
    private const int QuadsPerChunk = 1024;

    private readonly EffectSprites sprites;
    private readonly List<TrailEmitter> world = new(16);
    private readonly List<TrailEmitter> screen = new(4);
    private Vector3[] points = new Vector3[256];
    private Vector3[] sides = new Vector3[256];
    private float[] widths = new float[256];
    private Color32[] colours = new Color32[256];

    public TrailRenderer(EffectSprites sprites) => this.sprites = sprites;

    /// <summary>How thin the oldest end of a trail gets, as a share of its width (1: no narrowing).</summary>
    public float TailWidth { get; set; } = 0.35f;

    public int LastDrawCalls { get; private set; }

    /// <summary>Segments drawn in the last world pass.</summary>
    public int LastSegments { get; private set; }

    public int PendingWorld => world.Count;
    public int PendingScreen => screen.Count;

    /// <summary>Queues a trail for this frame (ignored while it has fewer than two points).</summary>
    public void Add(TrailEmitter trail)
    {
        if (trail.PointCount < 2) return;
        (trail.ScreenSpace ? screen : world).Add(trail);
    }

    public void Clear()
    {
        world.Clear();
        screen.Clear();
    }

    public void ClearScreen() => screen.Clear();

    public void ClearWorld() => world.Clear();

    /// <summary>Draws and forgets this frame's world trails (the 3D matrices must be set).</summary>
    internal void RenderWorld(in CameraView cam)
    {
        LastDrawCalls = 0;
        LastSegments = 0;
        if (world.Count == 0) return;
        Begin(is3D: true);
        for (int t = 0; t < world.Count; t++) DrawTrail(world[t], cam.Position, is3D: true, 0);
        LastDrawCalls += End(is3D: true);
        world.Clear();
    }

    /// <summary>Draws and forgets this frame's screen-space trails (in 2D, after the canvas).</summary>
    public void RenderScreen(int width, int height)
    {
        if (screen.Count == 0) return;
        Begin(is3D: false);
        for (int t = 0; t < screen.Count; t++) DrawTrail(screen[t], default, is3D: false, height);
        End(is3D: false);
        screen.Clear();
    }

    private int pending;
    private int calls;

    private void Begin(bool is3D)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        if (is3D) Rlgl.DisableDepthMask();
        pending = 0;
        calls = 0;
        OpenChunk();
    }

    private void OpenChunk()
    {
        Rlgl.CheckRenderBatchLimit(QuadsPerChunk * 4);
        // Begin first: switching the batch's mode resets its texture to the default one.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(sprites.Texture.Id);
    }

    private int End(bool is3D)
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        calls++;
        Raylib.EndBlendMode();
        if (is3D) Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    private void DrawTrail(TrailEmitter trail, Vector3 eye, bool is3D, int height)
    {
        int n = trail.PointCount;
        if (n < 2) return;
        if (points.Length < n)
        {
            int size = Math.Max(n, points.Length * 2);
            Array.Resize(ref points, size);
            Array.Resize(ref sides, size);
            Array.Resize(ref widths, size);
            Array.Resize(ref colours, size);
        }
        float life = MathF.Max(1e-4f, trail.PointLifetime);
        for (int i = 0; i < n; i++)
        {
            points[i] = trail.GetPosition(i);
            float fade = Math.Clamp(1f - trail.GetAge(i) / life, 0f, 1f);
            fade = fade * fade * (3f - 2f * fade);
            widths[i] = trail.GetWidth(i) * 0.5f * (TailWidth + (1f - TailWidth) * fade);
            var c = trail.GetColor(i);
            colours[i] = ParticleRenderer.ToBytes(c.WithAlpha(c.A * fade));
        }

        // Which way is "across" at each point.
        var last = Vector3.UnitX;
        bool flat = trail.Alignment == TrailAlignment.Flat;
        for (int i = 0; i < n; i++)
        {
            var tangent = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            Vector3 side;
            if (!is3D) side = new Vector3(-tangent.Y, tangent.X, 0f);
            else if (flat) side = Vector3.Cross(Vector3.UnitY, tangent);
            else side = Vector3.Cross(tangent, eye - points[i]);
            float len = side.Length();
            side = len > 1e-6f ? side / len : last;
            sides[i] = side;
            last = side;
        }

        var uv = EffectSprites.Uv(SpriteKind.Ribbon);
        float u = (uv.X + uv.Z) * 0.5f;
        for (int i = 0; i + 1 < n; i++)
        {
            if (colours[i].A == 0 && colours[i + 1].A == 0) continue;
            if (pending == QuadsPerChunk)
            {
                Rlgl.End();
                calls++;
                OpenChunk();
                pending = 0;
            }
            var a0 = points[i] + sides[i] * widths[i];
            var b0 = points[i] - sides[i] * widths[i];
            var a1 = points[i + 1] + sides[i + 1] * widths[i + 1];
            var b1 = points[i + 1] - sides[i + 1] * widths[i + 1];
            Vertex(a0, colours[i], u, uv.Y, is3D, height);
            Vertex(b0, colours[i], u, uv.W, is3D, height);
            Vertex(b1, colours[i + 1], u, uv.W, is3D, height);
            Vertex(a1, colours[i + 1], u, uv.Y, is3D, height);
            pending++;
            if (is3D) LastSegments++;
        }
    }

    private static void Vertex(Vector3 p, Color32 c, float u, float v, bool is3D, int height)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        if (is3D)
        {
            var g = Handedness.ToGl(p);
            Rlgl.Vertex3f(g.X, g.Y, g.Z);
        }
        else Rlgl.Vertex2f(p.X, height - p.Y);
    }
}
