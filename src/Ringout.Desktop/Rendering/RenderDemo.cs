/*
 * Runs a procedurally built arena scene through the 3D renderer and times it. Run opens a window,
 * builds one DemoScene, then per frame has the scene queue its draw items with Submit, passes its
 * camera and environment to Renderer3D.Render, and ends the window's frame. The scene builds its
 * meshes and fixed positions once, and motion comes from the time value passed to Submit. Submit
 * must come before Camera in a frame, because the close-up camera follows a position that Submit
 * stores.
 */
using System.Diagnostics;
using System.Numerics;
using Ringout.Desktop.Window;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Rendering;

/// <summary>
/// A look at the renderer on its own: a round floating arena of bevelled tiles in two tones
/// (merged into one mesh), chunky characters with big eyes and tails, items, sky, clouds,
/// fog and blob shadows. Also the frame-rate measurement for the renderer.
/// </summary>
public static class RenderDemo
{
    public sealed record Options
    {
        public int Width { get; init; } = 540;
        public int Height { get; init; } = 960;

        /// <summary>Frames to run; 0 runs until the window is closed.</summary>
        public int Frames { get; init; }
        public bool Uncapped { get; init; }
        public bool Msaa { get; init; }
        public bool Hidden { get; init; }

        /// <summary>Written from the last frame when set.</summary>
        public string? Screenshot { get; init; }

        /// <summary>A near camera on one character instead of the whole arena.</summary>
        public bool CloseUp { get; init; }

        /// <summary>Adds scattered coins until the frame holds this many draw items (0: the plain scene).</summary>
        public int TargetItems { get; init; }
    }

    /// <summary>What a run measured.</summary>
    public sealed record Result(int Frames, double Seconds, double FramesPerSecond, int DrawItems, int DrawCalls, int Triangles,
        double DrawMilliseconds, double PresentMilliseconds);

    /// <summary>
    /// Null options run the defaults, which loop until the window closes. The draw counts in the
    /// result describe the last rendered frame, while the times are averaged over the frames after
    /// the warm-up.
    /// </summary>
    public static Result Run(Options? options = null)
    {
        options ??= new Options();
        using var window = new DesktopWindow(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Uncapped = options.Uncapped,
            Msaa = options.Msaa,
            Hidden = options.Hidden,
            Title = "Ringout - render demo",
        });
        // Created after the window because loading shaders and textures needs its graphics
        // context. The using declarations dispose in reverse order, so the renderer frees its GPU
        // resources before the window goes.
        using var renderer = new Renderer3D();
        var scene = new DemoScene(options.TargetItems) { CloseUp = options.CloseUp };

        int frames = 0;
        var clock = Stopwatch.StartNew();
        double measureStart = 0;
        // Warm-up frames left out of the averages: a quarter of the run, at most 30. 60 frames
        // skip 15, 200 skip 30, and an endless run (0) skips none.
        int measureFrom = Math.Min(30, Math.Max(0, options.Frames / 4));
        float time = 0f;
        var part = new Stopwatch();
        double drawMs = 0, presentMs = 0;
        while (!window.ShouldClose && (options.Frames <= 0 || frames < options.Frames))
        {
            if (frames == measureFrom) measureStart = clock.Elapsed.TotalSeconds;
            window.BeginFrame();
            part.Restart();
            scene.Submit(renderer, time);
            renderer.Render(scene.Camera(window.Width, window.Height), scene.Environment, window.Width, window.Height, time);
            // Read before the screenshot, and the stopwatch restarts after it, so saving the image
            // counts as neither draw nor present time. It still falls within the total seconds.
            if (frames >= measureFrom) drawMs += part.Elapsed.TotalMilliseconds;
            // Saved before EndFrame, while the finished image is still in the frame being drawn.
            // An endless run has no known last frame, so it writes nothing.
            if (options.Screenshot != null && options.Frames > 0 && frames == options.Frames - 1)
                window.SaveScreenshot(options.Screenshot);
            part.Restart();
            window.EndFrame();
            if (frames >= measureFrom) presentMs += part.Elapsed.TotalMilliseconds;
            frames++;
            // Uncapped runs advance by a fixed 1/60 s, so frame N shows the same pose however fast
            // the machine is. Otherwise real frame time is used, capped at 0.1 s so that a stall
            // doesn't make the animation jump.
            time += options.Uncapped ? 1f / 60f : Math.Clamp(window.FrameTime, 0f, 0.1f);
        }
        double seconds = clock.Elapsed.TotalSeconds - measureStart;
        // At least 1, so the divisions below hold even when the window closes before a frame is
        // measured.
        int measured = Math.Max(1, frames - measureFrom);
        var result = new Result(frames, seconds, measured / Math.Max(1e-9, seconds), renderer.LastItems, renderer.LastDrawCalls,
            renderer.LastTriangles, drawMs / measured, presentMs / measured);
        Log.Info($"render demo: {result.Frames} frames, {result.FramesPerSecond:F1} frames/s, {result.DrawItems} items, " +
            $"{result.DrawCalls} draw calls, {result.Triangles} triangles, draw {result.DrawMilliseconds:F2} ms, present {result.PresentMilliseconds:F2} ms");
        return result;
    }
}

/// <summary>The demo's contents; also drawn once by the desktop tests.</summary>
internal sealed class DemoScene
{
    private readonly MeshData floor;
    /// <summary>
    /// Body, Segment and Tip are separate meshes because the tail is placed link by link in each
    /// frame. Home is the centre of the character's wandering, and Phase shifts its clock so the
    /// characters don't move in step.
    /// </summary>
    private readonly List<(MeshData Body, MeshData Segment, MeshData Tip, Vector3 Home, float Phase, EColor Color)> characters = new();
    private readonly MeshData coin;
    private readonly MeshData mushroom;
    private readonly List<Vector3> coins = new();
    private readonly List<Vector3> mushrooms = new();

    public const float TileSize = 2f;
    public const float ArenaRadius = 16f;
    public const int TailSegments = 12;

    /// <summary>Characters are drawn this much bigger than they are built.</summary>
    public const float CharacterScale = 1.5f;

    public DemoScene(int targetItems = 0)
    {
        floor = BuildFloor(out int tiles);
        TileCount = tiles;
        // The constant seed repeats the same layout in every run. Mushrooms draw from it before
        // coins, so changing their number also moves the coins.
        var rng = new GameRandom(3);

        var palette = new[]
        {
            Hex(0xFF5A5F), Hex(0x3DA5FF), Hex(0xFFC53D), Hex(0x6BD66B),
            Hex(0xB27CFF), Hex(0xFF8F3D), Hex(0x3DD6C8), Hex(0xFF7EB6),
        };
        for (int i = 0; i < palette.Length; i++)
        {
            // Eight characters stand 45 degrees apart, alternating between an inner ring at 6.5
            // and an outer one at 10.5. Their wandering adds less than 2 units, which keeps them
            // well inside the arena radius of 16.
            float a = MathF.Tau * i / palette.Length + 0.3f;
            float r = i % 2 == 0 ? 6.5f : 10.5f;
            var home = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            characters.Add((BuildCharacter(palette[i], i), BuildSegment(palette[i]), BuildTip(palette[i], i), home, i * 0.9f, palette[i]));
        }

        coin = BuildCoin();
        mushroom = BuildMushroom();
        for (int i = 0; i < 6; i++)
        {
            var p = rng.InsideUnitCircle() * (ArenaRadius - 3f);
            mushrooms.Add(new Vector3(p.X, 0f, p.Y));
        }
        // Items in the plain scene: 1 floor, 8 characters of 1 body and 12 tail links, 6 mushrooms
        // and 10 coins, 121 in all. Keep this in step with what Submit adds, or TargetItems will
        // be missed.
        int plain = 1 + characters.Count * (1 + TailSegments) + mushrooms.Count + 10;
        // Coins fill the gap to the target: 500 wanted gives 500 - 111 = 389 coins. Targets below
        // 121 still get 10 coins, so the scene doesn't shrink below its plain size.
        int coinCount = Math.Max(10, targetItems - (plain - 10));
        for (int i = 0; i < coinCount; i++)
        {
            var p = rng.InsideUnitCircle() * (ArenaRadius - 1.5f);
            coins.Add(new Vector3(p.X, 0.6f, p.Y));
        }
    }

    public int TileCount { get; }

    /// <summary>
    /// The wide camera stands about 40 units from the arena's centre, so fog starts at 40. The
    /// environment's default of 18 would put the whole arena in fog.
    /// </summary>
    public RenderEnvironment Environment { get; } = new()
    {
        LightDirection = Vector3.Normalize(new Vector3(0.55f, -1f, 0.35f)),
        FogStart = 40f,
        FogDensity = 0.018f,
    };

    public bool CloseUp { get; init; }

    /// <summary>
    /// Ground position of the first character, written by Submit and read by the close-up camera.
    /// Until the first Submit it is the origin.
    /// </summary>
    private Vector3 focus;

    public CameraView Camera(int width, int height)
    {
        if (CloseUp)
        {
            var eye = focus + new Vector3(-4f, 7.5f, -10f);
            return new CameraView(eye, VMath.LookRotation(focus + new Vector3(0f, 1.2f, 0f) - eye), 50f, 0.3f, 300f);
        }
        // High enough to hold the whole round arena in a portrait window.
        var pos = new Vector3(0f, 30f, -27f);
        var rot = VMath.LookRotation(new Vector3(0, 0f, -2.5f) - pos);
        return new CameraView(pos, rot, 48f, 0.5f, 300f);
    }

    public void Submit(Renderer3D r, float time)
    {
        r.Add(floor, Matrix4x4.Identity, EColor.White);

        foreach (var (body, segment, tip, home, phase, color) in characters)
        {
            float t = time + phase;
            var pos = home + new Vector3(MathF.Sin(t * 0.7f) * 1.5f, 0f, MathF.Cos(t * 0.5f) * 1.2f);
            // The derivative of the offset above: 1.5 * 0.7 = 1.05 and 1.2 * 0.5 = 0.6. Change
            // both lines together, or the characters will slide sideways instead of facing the way
            // they move.
            var heading = new Vector3(MathF.Cos(t * 0.7f) * 1.05f, 0f, -MathF.Sin(t * 0.5f) * 0.6f);
            // Near a standstill the heading is too short to give a direction, so the character
            // faces the arena's centre instead.
            var rot = VMath.LookRotation(heading.LengthSquared() > 1e-4f ? heading : -pos);
            float bounce = MathF.Abs(MathF.Sin(t * 4f));
            // Squash on landing, stretch in the air.
            float stretch = 1f + 0.08f * (bounce - 0.5f);
            // Width and depth shrink by the square root of the stretch, so the volume stays
            // constant: 1.04 tall gives about 0.98 wide. With row vectors the order reads left to
            // right: scale, rotate, then move.
            var world = Matrix4x4.CreateScale(CharacterScale / MathF.Sqrt(stretch), CharacterScale * stretch, CharacterScale / MathF.Sqrt(stretch))
                * Matrix4x4.CreateFromQuaternion(rot)
                * Matrix4x4.CreateTranslation(pos + new Vector3(0, bounce * 0.3f, 0));
            r.Add(body, world, EColor.White, castShadow: true);
            // The first character is recognised by its mesh reference, so bodies must not share a
            // mesh. The stored position leaves out the bounce, which keeps the close-up camera
            // from bobbing.
            if (ReferenceEquals(body, characters[0].Body)) focus = pos;

            // The tail trails behind in a lazy wave.
            var back = Vector3.Transform(-Vector3.UnitZ, rot);
            var side = Vector3.Transform(Vector3.UnitX, rot);
            // The tail starts 0.675 above the ground position and 0.75 behind it, scale included.
            // It ignores the bounce, so only the body hops.
            var p = pos + new Vector3(0, 0.45f, 0) * CharacterScale + back * 0.5f * CharacterScale;
            for (int s = 0; s < TailSegments; s++)
            {
                float k = (float)s / TailSegments;
                // Each link adds to the previous position, so the sideways swings build up along
                // the tail. The lag of 0.6 radians per link sends the wave from body to tip, and
                // the drop of 0.0375 per link lowers the end by 0.45 in total.
                p += (back * 0.3f + side * (MathF.Sin(t * 3f - s * 0.6f) * 0.12f) + new Vector3(0, -0.025f, 0)) * CharacterScale;
                // Links taper from full size at the body to about 63 percent at the tip, where k
                // is 11/12.
                float size = (1f - 0.4f * k) * CharacterScale;
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p);
                // Only links 0, 3, 6 and 9 cast a blob, which gives the tail a shadow with a third
                // of the blobs.
                r.Add(s == TailSegments - 1 ? tip : segment, m, EColor.White, castShadow: s % 3 == 0);
            }
        }

        foreach (var m in mushrooms)
            r.Add(mushroom, Matrix4x4.CreateTranslation(m), EColor.White, castShadow: true);
        for (int i = 0; i < coins.Count; i++)
        {
            var c = coins[i];
            // The index serves as a phase offset, so neighbouring coins don't spin or hover in
            // unison.
            float spin = time * 2.5f + i;
            float hover = MathF.Sin(time * 3f + i) * 0.12f;
            var m = Matrix4x4.CreateRotationY(spin) * Matrix4x4.CreateTranslation(c + new Vector3(0, hover, 0));
            // Only the first coin pulses toward white, between 0 and 1. The rest keep factor 0, so
            // the renderer's sort can still group them.
            r.Add(coin, m, EColor.White, castShadow: true, factor: i == 0 ? 0.5f + 0.5f * MathF.Sin(time * 8f) : 0f);
        }
    }

    /// <summary>
    /// Takes 0xRRGGBB, and the byte casts keep only the low eight bits of each shift: 0xFF5A5F
    /// becomes 255, 90, 95. Bits above the red byte are ignored.
    /// </summary>
    internal static EColor Hex(int rgb) => EColor.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Every tile of the round arena in one mesh, two tones in a checkerboard, sides darker toward the bottom.</summary>
    internal static MeshData BuildFloor(out int tiles)
    {
        var toneA = Hex(0xFFE9B8);
        var toneB = Hex(0x7DD389);
        var a = GradedTile(toneA);
        var b = GradedTile(toneB);
        var parts = new List<(MeshData, Matrix4x4, EColor)>();
        // 16 / 2 gives 8, so tile centres run from -15 to 17 on each axis. The extra row and
        // column at 17 fail the radius test below.
        int n = (int)MathF.Ceiling(ArenaRadius / TileSize);
        for (int i = -n; i <= n; i++)
        for (int j = -n; j <= n; j++)
        {
            // The half-tile offset puts a tile corner at the origin, which makes the round outline
            // symmetric. Tiles are 0.7 thick, so a centre at -0.35 puts their tops at height 0,
            // where the characters stand.
            var c = new Vector3((i + 0.5f) * TileSize, -0.35f, (j + 0.5f) * TileSize);
            // Tests the centre only, so the corners of rim tiles can reach past ArenaRadius.
            if (new Vector2(c.X, c.Z).Length() > ArenaRadius) continue;
            // In C# the remainder of a negative odd sum is -1, so comparing with 0 keeps the
            // checkerboard right on both sides of the origin. The tint is white because the tones
            // are already in the vertex colours.
            parts.Add(((i + j) % 2 == 0 ? a : b, Matrix4x4.CreateTranslation(c), EColor.White));
        }
        tiles = parts.Count;
        return MeshGen.Combine(parts, "arenaFloor");
    }

    private static MeshData GradedTile(EColor top)
    {
        // Each tile is 0.14 narrower than its cell, which leaves a visible gap between neighbours.
        var tile = MeshGen.RoundedBox(new Vector3(TileSize - 0.14f, 0.7f, TileSize - 0.14f), 0.2f, 1, bottom: false).Tinted(top);
        var side = EColor.Lerp(top, Hex(0x6A5A7A), 0.45f);
        // Recoloured in place, one colour per position. The array must exist, which relies on
        // Tinted having filled it.
        var colors = tile.Colors!;
        for (int i = 0; i < colors.Length; i++)
        {
            float h = (tile.Positions[i].Y + 0.35f) / 0.7f;
            // h runs from 0 at the bottom to 1 at the top. Cubing it keeps the light tone near the
            // upper edge: halfway up, only 0.125 of the top colour is mixed in.
            colors[i] = EColor.Lerp(side, top, MathF.Pow(Math.Clamp(h, 0f, 1f), 3f));
        }
        return tile;
    }

    /// <summary>A chunky capsule body with a lighter belly, big white eyes, dark pupils and a feature per index.</summary>
    internal static MeshData BuildCharacter(EColor body, int variant)
    {
        var belly = EColor.Lerp(body, EColor.White, 0.55f);
        var dark = Hex(0x2A2238);
        // Unit spheres are shared by the parts, and each part's scale therefore gives its radii
        // directly. The coarser one serves the small details to save triangles.
        var ball = MeshGen.Sphere(1f, 12, 8);
        var small = MeshGen.Sphere(1f, 8, 5);
        var parts = new List<(MeshData, Matrix4x4, EColor)>
        {
            (MeshGen.Capsule(1.5f, 0.62f, 16, 4), Matrix4x4.CreateTranslation(0, 0.75f, 0), body),
            (ball, Matrix4x4.CreateScale(0.46f, 0.5f, 0.22f) * Matrix4x4.CreateTranslation(0, 0.6f, 0.44f), belly),
        };
        // s is -1 then 1, which mirrors the parts across the body. The face is on +Z, the
        // direction LookRotation turns toward the heading.
        for (int s = -1; s <= 1; s += 2)
        {
            var eye = new Vector3(s * 0.24f, 1.05f, 0.5f);
            parts.Add((ball, Matrix4x4.CreateScale(0.21f, 0.25f, 0.16f) * Matrix4x4.CreateTranslation(eye), EColor.White));
            // The layers must stick out in order or they vanish inside each other. From the eye's
            // centre the white reaches 0.16 forward, the pupil 0.20 and the highlight 0.225.
            parts.Add((small, Matrix4x4.CreateScale(0.1f, 0.13f, 0.08f) * Matrix4x4.CreateTranslation(eye + new Vector3(s * 0.02f, -0.02f, 0.12f)), dark));
            parts.Add((small, Matrix4x4.CreateScale(0.035f) * Matrix4x4.CreateTranslation(eye + new Vector3(s * 0.02f + 0.03f, 0.04f, 0.19f)), EColor.White));
            // Little feet.
            parts.Add((small, Matrix4x4.CreateScale(0.2f, 0.12f, 0.26f) * Matrix4x4.CreateTranslation(s * 0.28f, 0.08f, 0.12f), EColor.Lerp(body, dark, 0.25f)));
        }
        // With eight characters each feature appears twice, in different body colours.
        switch (variant % 4)
        {
            case 0: // ears
                // The sign of s tilts each ear outward and away from the head's middle.
                for (int s = -1; s <= 1; s += 2)
                    parts.Add((MeshGen.Cone(0.2f, 0.45f, 10), Matrix4x4.CreateRotationZ(-s * 0.35f) * Matrix4x4.CreateTranslation(s * 0.32f, 1.5f, 0f), body));
                break;
            case 1: // beak
                // A quarter turn about X takes +Y to +Z, so the beak points forward.
                parts.Add((MeshGen.Cone(0.14f, 0.32f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.82f, 0.7f), Hex(0xFFB02E)));
                break;
            case 2: // crest
                // Three blobs run from front to back, each one shorter and lower than the one
                // before.
                for (int k = 0; k < 3; k++)
                    parts.Add((small, Matrix4x4.CreateScale(0.09f, 0.2f - k * 0.03f, 0.14f) * Matrix4x4.CreateTranslation(0, 1.45f - k * 0.06f, 0.12f - k * 0.2f), Hex(0xFF4D6D)));
                break;
            default: // horns
                for (int s = -1; s <= 1; s += 2)
                    parts.Add((MeshGen.Cone(0.09f, 0.3f, 8), Matrix4x4.CreateRotationZ(-s * 0.5f) * Matrix4x4.CreateTranslation(s * 0.3f, 1.45f, 0.05f), Hex(0xFFF3D6)));
                break;
        }
        return MeshGen.Combine(parts, "character");
    }

    internal static MeshData BuildSegment(EColor body) => MeshGen.RoundedBox(new Vector3(0.3f, 0.3f, 0.34f), 0.12f, 1).Tinted(body);

    internal static MeshData BuildTip(EColor body, int variant)
    {
        // Even variants get a light tip and odd ones a dark tip, each then mixed 15 percent toward
        // the body colour.
        var tipColor = variant % 2 == 0 ? EColor.White : Hex(0x2A2238);
        return MeshGen.Sphere(0.22f, 10, 6).Tinted(EColor.Lerp(tipColor, body, 0.15f));
    }

    /// <summary>
    /// Both discs are turned from upright to face along Z, so the spin about Y in Submit shows face
    /// and edge in turn. The inner disc is 0.03 thicker and stands out on both faces instead of
    /// sharing a plane with the outer one.
    /// </summary>
    private static MeshData BuildCoin()
    {
        var gold = Hex(0xFFD23F);
        return MeshGen.Combine(
        [
            (MeshGen.Cylinder(0.32f, 0.1f, 14), Matrix4x4.CreateRotationX(MathF.PI / 2), gold),
            (MeshGen.Cylinder(0.19f, 0.13f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2), Hex(0xFFB020)),
        ], "coin");
    }

    private static MeshData BuildMushroom()
    {
        var ball = MeshGen.Sphere(1f, 12, 6);
        var parts = new List<(MeshData, Matrix4x4, EColor)>
        {
            (MeshGen.Cylinder(0.16f, 0.4f, 10), Matrix4x4.CreateTranslation(0, 0.2f, 0), Hex(0xFFF3D6)),
            (ball, Matrix4x4.CreateScale(0.45f, 0.3f, 0.45f) * Matrix4x4.CreateTranslation(0, 0.45f, 0), Hex(0xE8453C)),
        };
        for (int k = 0; k < 5; k++)
        {
            // Five spots, 72 degrees apart, form a ring around the cap.
            float a = MathF.Tau * k / 5;
            var at = new Vector3(MathF.Cos(a) * 0.28f, 0.62f, MathF.Sin(a) * 0.28f);
            parts.Add((ball, Matrix4x4.CreateScale(0.08f, 0.05f, 0.08f) * Matrix4x4.CreateTranslation(at), EColor.White));
        }
        return MeshGen.Combine(parts, "mushroom");
    }
}
