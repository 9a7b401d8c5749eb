/*
 * Opens a window, draws a scripted scene for a number of frames or until the window closes, and
 * reports how long drawing and presenting took. RenderDemo.Run owns the loop: it steps the scene,
 * renders it, presents it and sums the timings after a short warm-up. DemoScene.Build makes the
 * scene from generated meshes, and its palette, Hex, character and tail tip helpers also serve the
 * playground. Nothing here uses physics: DemoWalker and DemoSpinner work out their poses from
 * Time.Time, and DemoFollow moves the close-up camera once they have moved.
 */
using System.Diagnostics;
using System.Numerics;
using Ringout.Desktop.Rendering;
using Ringout.Desktop.Window;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Demos;

/// <summary>
/// A look at the renderer on its own, built the way the game builds its scenes: a round
/// floating arena of ~200 bevelled tile objects in two tones (merged by a static batch into a
/// few meshes), chunky characters with big eyes and tails walking about, items, sky, clouds,
/// fog and blob shadows. Also the renderer's frame-rate measurement.
/// </summary>
public static class RenderDemo
{
    public sealed record Options
    {
        public int Width { get; init; } = 540;
        public int Height { get; init; } = 960;

        /// <summary>Frames to run; 0 runs until the window is closed.</summary>
        public int Frames { get; init; }
        /// <summary>
        /// Besides being passed to the window, this makes Run step the scene by a fixed 1/60 s
        /// instead of the measured frame time.
        /// </summary>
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

    /// <summary>What a run measured. Draw time is the CPU time to submit the frame; present
    /// time is the wait for the rasteriser and the swap.</summary>
    public sealed record Result(int Frames, double Seconds, double FramesPerSecond, int DrawItems, int DrawCalls, int Triangles,
        double DrawMilliseconds, double PresentMilliseconds);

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
        // Declared after the window so that it is disposed first, while the window still exists.
        using var renderer = new Renderer3D();
        var sceneRenderer = new SceneRenderer(renderer);
        var scene = DemoScene.Build(options.TargetItems, options.CloseUp);

        int frames = 0;
        var clock = Stopwatch.StartNew();
        double measureStart = 0;
        // Warm-up frames left out of the timings: a quarter of the run, at most 30. 60 frames skip
        // 15 and 200 skip 30; an open-ended run has Frames = 0 and skips none.
        int measureFrom = Math.Min(30, Math.Max(0, options.Frames / 4));
        var part = new Stopwatch();
        double drawMs = 0, presentMs = 0;
        while (!window.ShouldClose && (options.Frames <= 0 || frames < options.Frames))
        {
            if (frames == measureFrom) measureStart = clock.Elapsed.TotalSeconds;
            // Measurements step a fixed 1/60 s so every run shows the same motion.
            scene.RunFrame(options.Uncapped ? 1f / 60f : Math.Clamp(window.FrameTime, 1f / 240f, 0.1f));
            window.BeginFrame();
            part.Restart();
            sceneRenderer.Render(scene, window.Width, window.Height);
            if (frames >= measureFrom) drawMs += part.Elapsed.TotalMilliseconds;
            // Taken after rendering and before the frame is presented, and between the two
            // stopwatch readings, so it counts in neither draw nor present time. A window closed
            // early never reaches the last frame and leaves no screenshot.
            if (options.Screenshot != null && options.Frames > 0 && frames == options.Frames - 1)
                window.SaveScreenshot(options.Screenshot);
            part.Restart();
            window.EndFrame();
            if (frames >= measureFrom) presentMs += part.Elapsed.TotalMilliseconds;
            scene.EndFrame();
            frames++;
        }
        double seconds = clock.Elapsed.TotalSeconds - measureStart;
        // The rate covers measured frames only, while Result.Frames counts them all: 200 frames
        // with 170 measured in 2 s give 85 per second. The lower limit of 1 avoids dividing by
        // zero or less when the window closes during warm-up.
        int measured = Math.Max(1, frames - measureFrom);
        var result = new Result(frames, seconds, measured / Math.Max(1e-9, seconds), renderer.LastItems, renderer.LastDrawCalls,
            renderer.LastTriangles, drawMs / measured, presentMs / measured);
        Log.Info($"render demo: {result.Frames} frames, {result.FramesPerSecond:F1} frames/s, {result.DrawItems} items, " +
            $"{result.DrawCalls} draw calls, {result.Triangles} triangles, draw {result.DrawMilliseconds:F2} ms, present {result.PresentMilliseconds:F2} ms");
        return result;
    }
}

/// <summary>Builds the demo scene; the desktop tests draw it too.</summary>
internal static class DemoScene
{
    public const float TileSize = 2f;
    public const float ArenaRadius = 16f;
    public const int TailSegments = 12;

    /// <summary>Characters are drawn this much bigger than they are built.</summary>
    public const float CharacterScale = 1.5f;

    public static readonly EColor[] Palette =
    [
        Hex(0xFF5A5F), Hex(0x3DA5FF), Hex(0xFFC53D), Hex(0x6BD66B),
        Hex(0xB27CFF), Hex(0xFF8F3D), Hex(0x3DD6C8), Hex(0xFF7EB6),
    ];

    public static Scene Build(int targetItems = 0, bool closeUp = false)
    {
        // The fixed seed puts mushrooms and coins in the same places on every run. They draw from
        // one sequence, mushrooms first, so a new draw before them would move everything after it,
        // while extra coins only add to the end.
        var scene = new Scene("RenderDemo", new GameRandom(3));
        var rng = scene.Random;
        var settings = RenderWorld.Of(scene).Settings;
        settings.FogStart = 40f;
        settings.FogDensity = 0.018f;

        var sun = new GameObject(scene, "Sun");
        sun.Transform.Rotation = VMath.LookRotation(new Vector3(0.55f, -1f, 0.35f));
        sun.AddComponent<Light>();

        // The floor: one object per tile, as the game has them, merged for drawing.
        var floor = new GameObject(scene, "Floor");
        var tile = GradedTile();
        var tones = new[] { new Material(Hex(0xFFE9B8), "TileA"), new Material(Hex(0x7DD389), "TileB") };
        // Gives 8; index 8 has its centre at 17 and is dropped by the radius test, matching -15 on
        // the other side.
        int n = (int)MathF.Ceiling(ArenaRadius / TileSize);
        for (int i = -n; i <= n; i++)
            for (int j = -n; j <= n; j++)
            {
                var c = new Vector3((i + 0.5f) * TileSize, -0.35f, (j + 0.5f) * TileSize);
                if (new Vector2(c.X, c.Z).Length() > ArenaRadius) continue;
                var go = new GameObject($"Tile {i},{j}", floor.Transform);
                go.Transform.LocalPosition = c;
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = tile;
                r.SharedMaterial = tones[((i + j) % 2 + 2) % 2];
                r.CastShadows = false;
            }
        StaticBatch.Combine(floor);

        var white = new Material(EColor.White, "Baked");
        for (int i = 0; i < Palette.Length; i++)
        {
            float a = MathF.Tau * i / Palette.Length + 0.3f;
            float radius = i % 2 == 0 ? 6.5f : 10.5f;
            var body = new GameObject(scene, $"Character {i}");
            var br = body.AddComponent<MeshRenderer>();
            br.Mesh = BuildCharacter(Palette[i], i);
            br.SharedMaterial = white;
            var walker = body.AddComponent<DemoWalker>();
            // The body gets no position here: DemoWalker.Update places it around Home and sets its
            // tail segments too.
            walker.Home = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            walker.Phase = i * 0.9f;
            var segment = BuildSegment(Palette[i]);
            var tip = BuildTip(Palette[i], i);
            walker.Tail = new Transform[TailSegments];
            for (int s = 0; s < TailSegments; s++)
            {
                var seg = new GameObject(scene, $"Tail {i}.{s}");
                var sr = seg.AddComponent<MeshRenderer>();
                sr.Mesh = s == TailSegments - 1 ? tip : segment;
                sr.SharedMaterial = white;
                sr.CastShadows = s % 3 == 0;
                walker.Tail[s] = seg.Transform;
            }
        }

        var mushroom = BuildMushroom();
        for (int i = 0; i < 6; i++)
        {
            var p = rng.InsideUnitCircle() * (ArenaRadius - 3f);
            var go = new GameObject(scene, $"Mushroom {i}");
            go.Transform.Position = new Vector3(p.X, 0f, p.Y);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mushroom;
            r.SharedMaterial = white;
        }

        var coin = BuildCoin();
        // Counts what is drawn besides coins: 1 + 8 * 13 + 6 = 111, where the 6 must match the
        // mushroom loop. A target of 1000 gives 1000 - 111 - 4 = 885 coins; any target up to 125
        // gives the minimum of 10.
        int plain = 1 + Palette.Length * (1 + TailSegments) + 6;
        int coinCount = Math.Max(10, targetItems - plain - 4);
        for (int i = 0; i < coinCount; i++)
        {
            var p = rng.InsideUnitCircle() * (ArenaRadius - 1.5f);
            var go = new GameObject(scene, $"Coin {i}");
            go.Transform.Position = new Vector3(p.X, 0.6f, p.Y);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = coin;
            r.SharedMaterial = white;
            var spin = go.AddComponent<DemoSpinner>();
            spin.Phase = i;
            spin.Flash = i == 0;
        }

        var cam = new GameObject(scene, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = closeUp ? 50f : 48f;
        camera.NearClipPlane = closeUp ? 0.3f : 0.5f;
        camera.FarClipPlane = 300f;
        if (closeUp)
        {
            // Found by name, so this string has to match the one given to the first body in the
            // character loop.
            cam.AddComponent<DemoFollow>().Target = scene.Find("Character 0")!.Transform;
        }
        else
        {
            // High enough to hold the round arena in a portrait window.
            cam.Transform.Position = new Vector3(0f, 30f, -27f);
            cam.Transform.LookAt(new Vector3(0f, 0f, -2.5f));
        }
        return scene;
    }

    /// <summary>
    /// Each cast keeps the lowest eight bits, so 0xFF5A5F becomes 255, 90, 95, and anything above
    /// 24 bits is ignored.
    /// </summary>
    internal static EColor Hex(int rgb) => EColor.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>A bevelled tile, white on top and darker down its sides; the material gives the tone.</summary>
    internal static MeshData GradedTile()
    {
        var top = EColor.White;
        var tile = MeshGen.RoundedBox(new Vector3(TileSize - 0.14f, 0.7f, TileSize - 0.14f), 0.2f, 1, bottom: false).Tinted(top);
        var side = Hex(0x9C93A8);
        var colors = tile.Colors!;
        for (int i = 0; i < colors.Length; i++)
        {
            // Turns a height of -0.35 to 0.35 into 0 to 1. Cubing keeps the light tone near the
            // top edge: halfway up, 0.5 becomes 0.125, so the side is still mostly dark.
            float h = (tile.Positions[i].Y + 0.35f) / 0.7f;
            colors[i] = EColor.Lerp(side, top, MathF.Pow(Math.Clamp(h, 0f, 1f), 3f));
        }
        return tile;
    }

    /// <summary>A chunky capsule body with a lighter belly, big white eyes, dark pupils and a feature per index.</summary>
    internal static MeshData BuildCharacter(EColor body, int variant)
    {
        var belly = EColor.Lerp(body, EColor.White, 0.55f);
        var dark = Hex(0x2A2238);
        var ball = MeshGen.Sphere(1f, 12, 8);
        var small = MeshGen.Sphere(1f, 8, 5);
        // The model stands on y = 0 and faces +Z. In each product the left matrix applies first,
        // so parts are scaled or turned about their own centre and then moved; swapping the two
        // would scale the offset as well.
        var parts = new List<(MeshData, Matrix4x4, EColor)>
        {
            (MeshGen.Capsule(1.5f, 0.62f, 16, 4), Matrix4x4.CreateTranslation(0, 0.75f, 0), body),
            (ball, Matrix4x4.CreateScale(0.46f, 0.5f, 0.22f) * Matrix4x4.CreateTranslation(0, 0.6f, 0.44f), belly),
        };
        for (int s = -1; s <= 1; s += 2)
        {
            // The layers must stick out past each other to be seen: the white ends at z = 0.5 +
            // 0.16 = 0.66, the pupil at 0.70 and the glint at 0.725. The glint's 0.03 shift
            // ignores s, so both eyes shine on the same side.
            var eye = new Vector3(s * 0.24f, 1.05f, 0.5f);
            parts.Add((ball, Matrix4x4.CreateScale(0.21f, 0.25f, 0.16f) * Matrix4x4.CreateTranslation(eye), EColor.White));
            parts.Add((small, Matrix4x4.CreateScale(0.1f, 0.13f, 0.08f) * Matrix4x4.CreateTranslation(eye + new Vector3(s * 0.02f, -0.02f, 0.12f)), dark));
            parts.Add((small, Matrix4x4.CreateScale(0.035f) * Matrix4x4.CreateTranslation(eye + new Vector3(s * 0.02f + 0.03f, 0.04f, 0.19f)), EColor.White));
            // Little feet.
            parts.Add((small, Matrix4x4.CreateScale(0.2f, 0.12f, 0.26f) * Matrix4x4.CreateTranslation(s * 0.28f, 0.08f, 0.12f), EColor.Lerp(body, dark, 0.25f)));
        }
        // Features repeat every four variants, so characters 0 and 4 both get ears and differ by
        // colour.
        switch (variant % 4)
        {
            case 0: // ears
                // The angle has the opposite sign to the side, which leans both cones outwards
                // from the head.
                for (int s = -1; s <= 1; s += 2)
                    parts.Add((MeshGen.Cone(0.2f, 0.45f, 10), Matrix4x4.CreateRotationZ(-s * 0.35f) * Matrix4x4.CreateTranslation(s * 0.32f, 1.5f, 0f), body));
                break;
            case 1: // beak
                // A quarter turn about X swings the cone from pointing up to pointing forwards.
                parts.Add((MeshGen.Cone(0.14f, 0.32f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.82f, 0.7f), Hex(0xFFB02E)));
                break;
            case 2: // crest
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
        var tipColor = variant % 2 == 0 ? EColor.White : Hex(0x2A2238);
        return MeshGen.Sphere(0.22f, 10, 6).Tinted(EColor.Lerp(tipColor, body, 0.15f));
    }

    private static MeshData BuildCoin()
    {
        var gold = Hex(0xFFD23F);
        // Both discs are turned to stand on edge. The inner one is 0.13 thick against 0.1, so it
        // rises 0.015 from each face.
        return MeshGen.Combine(
        [
            (MeshGen.Cylinder(0.32f, 0.1f, 14), Matrix4x4.CreateRotationX(MathF.PI / 2), gold),
            (MeshGen.Cylinder(0.19f, 0.13f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2), Hex(0xFFB020)),
        ], "coin");
    }

    private static MeshData BuildMushroom()
    {
        var ball = MeshGen.Sphere(1f, 12, 6);
        // The cap spans y = 0.15 to 0.75 and the stem 0 to 0.4, so the stem's top is hidden inside
        // the cap.
        var parts = new List<(MeshData, Matrix4x4, EColor)>
        {
            (MeshGen.Cylinder(0.16f, 0.4f, 10), Matrix4x4.CreateTranslation(0, 0.2f, 0), Hex(0xFFF3D6)),
            (ball, Matrix4x4.CreateScale(0.45f, 0.3f, 0.45f) * Matrix4x4.CreateTranslation(0, 0.45f, 0), Hex(0xE8453C)),
        };
        for (int k = 0; k < 5; k++)
        {
            float a = MathF.Tau * k / 5;
            var at = new Vector3(MathF.Cos(a) * 0.28f, 0.62f, MathF.Sin(a) * 0.28f);
            parts.Add((ball, Matrix4x4.CreateScale(0.08f, 0.05f, 0.08f) * Matrix4x4.CreateTranslation(at), EColor.White));
        }
        return MeshGen.Combine(parts, "mushroom");
    }
}

/// <summary>Walks a character around its home spot with a bounce and drags its tail behind.</summary>
internal sealed class DemoWalker : Component
{
    public Vector3 Home;
    public float Phase;
    public Transform[] Tail = [];

    protected override void Update()
    {
        // Everything below follows from this time, with no stored motion, so the path does not
        // depend on the frame rate. Phase keeps the characters out of step.
        float t = Time.Time + Phase;
        var pos = Home + new Vector3(MathF.Sin(t * 0.7f) * 1.5f, 0f, MathF.Cos(t * 0.5f) * 1.2f);
        // This is the derivative of the path above, 1.5 * 0.7 = 1.05 and 1.2 * 0.5 = 0.6, so the
        // character faces the way it moves. Change the path and this together.
        var heading = new Vector3(MathF.Cos(t * 0.7f) * 1.05f, 0f, -MathF.Sin(t * 0.5f) * 0.6f);
        var rot = VMath.LookRotation(heading, VMath.Up, Transform.Rotation);
        float bounce = MathF.Abs(MathF.Sin(t * 4f));
        // Squash on landing, stretch in the air.
        float stretch = 1f + 0.08f * (bounce - 0.5f);
        float k = DemoScene.CharacterScale;
        Transform.Position = pos + new Vector3(0, bounce * 0.3f, 0);
        Transform.Rotation = rot;
        // Width and depth shrink by the square root of the stretch, so the volume stays the same
        // while the height runs from 0.96 to 1.04 times normal.
        Transform.LocalScale = new Vector3(k / MathF.Sqrt(stretch), k * stretch, k / MathF.Sqrt(stretch));

        var back = Vector3.Transform(-Vector3.UnitZ, rot);
        var side = Vector3.Transform(Vector3.UnitX, rot);
        // Starts from the ground position without the bounce, so the tail does not hop with the
        // body.
        var p = pos + new Vector3(0, 0.45f, 0) * k + back * 0.5f * k;
        for (int s = 0; s < Tail.Length; s++)
        {
            float f = (float)s / Tail.Length;
            // Each segment is placed from the one before, so the offsets add up. The 0.6 lag per
            // segment sends the sway down the tail as a wave, and twelve drops of 0.025 lower the
            // end from 0.45 to 0.15 before scaling.
            p += (back * 0.3f + side * (MathF.Sin(t * 3f - s * 0.6f) * 0.12f) + new Vector3(0, -0.025f, 0)) * k;
            Tail[s].Position = p;
            Tail[s].Rotation = rot;
            // Tapers towards the tip: the last of 12 has f = 11/12 and is about 0.63 of the first
            // one's size.
            Tail[s].LocalScale = new Vector3((1f - 0.4f * f) * k);
        }
    }
}

/// <summary>Spins and hovers a coin; one of them flashes through its own override.</summary>
internal sealed class DemoSpinner : Component
{
    public float Phase;
    public bool Flash;
    private Vector3 start;
    private MeshRenderer? view;

    protected override void Start()
    {
        // Build has placed the coin by now; hovering is measured from this point, so it cannot
        // drift.
        start = Transform.Position;
        view = GetComponent<MeshRenderer>();
    }

    protected override void Update()
    {
        float t = Time.Time;
        Transform.Position = start + new Vector3(0, MathF.Sin(t * 3f + Phase) * 0.12f, 0);
        // The angle is worked out in radians, like the hover above, and converted because Yaw
        // takes degrees.
        Transform.Rotation = VMath.Yaw((t * 2.5f + Phase) * VMath.Rad2Deg);
        // Set on this coin's renderer and not on the material, which the coins share; the value
        // swings between 0 and 1.
        if (Flash) view?.SetFloat(Material.FlashProperty, 0.5f + 0.5f * MathF.Sin(t * 8f));
    }
}

/// <summary>Keeps the camera near a target for the close-up.</summary>
internal sealed class DemoFollow : Component
{
    public Transform? Target;

    /// <summary>
    /// Runs after the Update calls, so the camera uses the target's position from this frame and
    /// does not trail behind.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Target == null) return;
        var focus = Target.Position;
        // The offset is in world axes, so the camera keeps its angle when the character turns.
        Transform.Position = focus + new Vector3(-4f, 7.5f, -10f);
        Transform.LookAt(focus + new Vector3(0f, 1.2f, 0f));
    }
}
