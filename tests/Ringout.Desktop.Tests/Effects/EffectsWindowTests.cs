/*
 * Draws effects in a hidden window and judges them by the pixels read back. BuildScene puts
 * together an arena with a fixed seed, a moving runner, two trails and the effect emitters;
 * FireEverything or Fire sets emitters off; DrawFrame draws one frame without advancing the scene.
 * Tests can therefore draw the same moment with and without effects and let Differing count what
 * changed. The loops step the scene with RunFrame, draw if they need to, and close the step with
 * EndFrame. The host test opens a window of its own; the others borrow the fixture's through
 * WithWindow.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Ringout.Demos;
using Ringout.Desktop.Rendering;
using Ringout.Desktop.Window;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Effects;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;
using Ringout.Game.Arena;
using Ringout.Game.Scenes;
using Xunit.Abstractions;
using EColor = Ringout.Engine.Core.Color;
using Material = Ringout.Engine.Rendering.Material;
using Transform = Ringout.Engine.Transform;

namespace Ringout.Desktop.Tests.Effects;

/// <summary>
/// Draws particles, trails and textures for real in a hidden window (skipped without a display),
/// with the game's own effect set-ups, and writes what it drew to /tmp/fx-*.png.
/// </summary>
[Collection("Raylib window")]
public class EffectsWindowTests(ITestOutputHelper output, WindowFixture fixture) : WindowTestBase(output, fixture)
{
    /// <summary>
    /// A fixed step ties a frame number to one moment of scene time, whatever the speed of the
    /// machine: frame 24 is 0.4 seconds.
    /// </summary>
    private const float Dt = 1f / 60f;

    private static bool DisplayAvailable => DisplayConnection.Hold();

    /// <summary>
    /// Each test gets a new SceneRenderer around the window and renderer that the fixture supplies.
    /// </summary>
    private void WithWindow(Action<DesktopWindow, SceneRenderer> body) =>
        Fixture.Shared((window, renderer) => body(window, new SceneRenderer(renderer)));

    // ----- the scene -----

    private sealed class FxScene
    {
        /// <summary>
        /// The required members make the compiler reject a BuildScene that forgets one, so the
        /// tests can use them without null checks.
        /// </summary>
        public required Scene Scene;
        public required ParticleEmitter Paper, PaperUI, Smoke, SmokeUI, CoinGet, Blood, Explosion, Hit, Eat, Aura, Snow;
        public required GameObject Splash;
        public required TrailEmitter GroundTrail, SwingTrail;
    }

    /// <summary>Moves round a circle; its child swings round it (a tail's tip in a spin attack).</summary>
    private sealed class Circler : Component
    {
        public float Radius = 2.5f;
        public float Speed = 1.6f;
        /// <summary>
        /// May stay null, as in the trail test, and then only the circling object itself moves.
        /// </summary>
        public Transform? Swing;

        protected override void Update()
        {
            // Time is multiplied by radians per second, so at the default speed of 1.6 a full
            // round takes about 3.9 seconds.
            float t = Time.Time * Speed;
            Transform.Position = new Vector3(MathF.Cos(t) * Radius, 0f, MathF.Sin(t) * Radius - 0.5f);
            // Looks along the direction of travel, the derivative of the position. At t = 0 the
            // object is at (Radius, 0, -0.5) and faces +Z.
            Transform.Rotation = VMath.LookRotation(new Vector3(-MathF.Sin(t), 0f, MathF.Cos(t)));
            if (Swing != null)
            {
                float s = Time.Time * 9f;
                // Set as a world position after the runner has moved, so the tip circles the
                // runner's place in this frame. At 9 radians a second it goes round in about 0.7
                // seconds.
                Swing.Position = Transform.Position + new Vector3(MathF.Cos(s) * 1.3f, 0.6f, MathF.Sin(s) * 1.3f);
            }
        }
    }

    /// <summary>
    /// Paints a 64-pixel pattern with a fixed seed and wraps its pixels as a texture. The method
    /// has the same name as the pattern enum, which is why the call in BuildScene spells the enum
    /// out as Game.Arena.FieldPattern.
    /// </summary>
    private static TextureData FieldPattern(FieldPattern pattern, string baseHex, string altHex, string detailHex)
    {
        var field = new FieldTexture
        {
            pattern = pattern,
            baseColor = EColor.FromHex(baseHex),
            altColor = EColor.FromHex(altHex),
            detailColor = EColor.FromHex(detailHex),
            size = 64,
            seed = 11,
        };
        return new TextureData(field.Width, field.Height, field.Pixels, "field");
    }

    /// <summary>
    /// Builds a new scene on each call, so nothing fired in one carries over to another. No
    /// one-shot effect has gone off when it returns; the caller sets them off. Without characters
    /// the runner still moves and carries its trail, only with no body to draw.
    /// </summary>
    private static FxScene BuildScene(bool withCharacters = true)
    {
        var scene = new Scene("fx", new GameRandom(1234));
        var world = RenderWorld.Of(scene);
        world.Settings.FogStart = 60f;

        var sun = new GameObject(scene, "Sun");
        sun.Transform.Rotation = VMath.LookRotation(new Vector3(0.45f, -1f, 0.5f));
        sun.AddComponent<Light>().Intensity = 0.8f;

        // The tag is what lets tests reach this camera through RenderWorld's MainCamera, which
        // they do to take close-ups.
        var cam = new GameObject(scene, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        cam.Transform.Position = new Vector3(0f, 13f, -12.5f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 0.5f));

        // The floor: bevelled tiles in two tones sharing one grass pattern, merged as the game does.
        var grass = FieldPattern(Game.Arena.FieldPattern.Grass, "#7BCB5A", "#6CB94E", "#4E9A3A");
        var tones = new[]
        {
            new Material(EColor.White, "Tile A") { Texture = grass, TextureScale = new Vector2(1f, 1f) },
            new Material(new EColor(0.86f, 0.93f, 0.84f), "Tile B") { Texture = grass, TextureScale = new Vector2(1f, 1f) },
        };
        var tile = DemoScene.GradedTile();
        var floor = new GameObject(scene, "Floor");
        for (int i = -4; i <= 4; i++)
            for (int j = -4; j <= 5; j++)
            {
                var c = new Vector3(i * 2f, -0.35f, j * 2f);
                // Keeps tiles whose centres lie within 9.5 of the point (0, 0.5), which rounds off
                // the grid. Tile (4, 2) is 8.7 away and stays; tile (4, 4) is 11.0 away and is
                // left out.
                if (new Vector2(c.X, c.Z - 0.5f).Length() > 9.5f) continue;
                var go = new GameObject($"Tile {i},{j}", floor.Transform);
                go.Transform.LocalPosition = c;
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = tile;
                // Adding 2 before the second remainder keeps the index at 0 or 1 for negative sums
                // as well, so the two tones alternate across the origin.
                r.SharedMaterial = tones[((i + j) % 2 + 2) % 2];
                r.CastShadows = false;
            }
        StaticBatch.Combine(floor);

        var white = new Material(EColor.White, "Baked");
        var runner = new GameObject(scene, "Runner");
        if (withCharacters)
        {
            var body = runner.AddComponent<MeshRenderer>();
            body.Mesh = DemoScene.BuildCharacter(DemoScene.Hex(0x4FA8FF), 0);
            body.SharedMaterial = white;
            runner.Transform.LocalScale = new Vector3(0.8f);
            var idle = new GameObject(scene, "Idle");
            idle.Transform.Position = new Vector3(-3f, 0f, 2.5f);
            idle.Transform.Rotation = VMath.LookRotation(new Vector3(0.3f, 0f, -1f));
            idle.Transform.LocalScale = new Vector3(0.8f);
            var ir = idle.AddComponent<MeshRenderer>();
            ir.Mesh = DemoScene.BuildCharacter(DemoScene.Hex(0xFF6B8B), 1);
            ir.SharedMaterial = white;
        }
        var circler = runner.AddComponent<Circler>();

        // A ground streak at the feet and a swoosh behind the swinging tail tip.
        var groundObj = new GameObject("Trail", runner.Transform);
        // Lifts the streak a little off the height the runner moves at. As a child of the runner
        // it follows along without any code of its own.
        groundObj.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var ground = groundObj.AddComponent<TrailEmitter>();
        ground.PointLifetime = 0.35f;
        ground.WidthMultiplier = 0.4f;
        ground.Color = new EColor(1f, 1f, 1f, 0.5f);
        ground.Alignment = TrailAlignment.Flat;

        // A root object instead of a child of the runner: Circler gives it world positions, and
        // the runner's scale of 0.8 does not shrink it.
        var tip = new GameObject(scene, "Tip");
        var tipView = tip.AddComponent<MeshRenderer>();
        tipView.Mesh = MeshGen.Sphere(0.22f, 10, 6);
        tipView.SharedMaterial = new Material(DemoScene.Hex(0xFFF3D6), "Tip");
        var swing = tip.AddComponent<TrailEmitter>();
        swing.PointLifetime = 0.22f;
        // The tip turns at 11.7 units a second around a runner moving at 4, so it covers between
        // about 0.13 and 0.26 units a frame and passes this distance every time.
        swing.MinVertexDistance = 0.08f;
        swing.WidthMultiplier = 0.5f;
        // Colour and alpha have separate keys: white turns to pale blue while the alpha runs from
        // 0.9 down to 0, so one end of the swoosh fades out completely.
        swing.ColorGradient = new Gradient(
            [new GradientColorKey(EColor.White, 0f), new GradientColorKey(DemoScene.Hex(0x9FD8FF), 1f)],
            [new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0f, 1f)]);
        circler.Swing = tip.Transform;

        // Built switched off, as the game builds its effects, so nothing plays on being added.
        var fx = new GameObject(scene, "Effects");
        fx.SetActive(false);
        var paper = EffectFactory.CreatePaper(fx.Transform);
        paper.Transform.Position = new Vector3(0f, 0.5f, 1.5f);
        var paperUI = EffectFactory.CreatePaperUI(fx.Transform);
        var smoke = EffectFactory.CreateSmoke(fx.Transform);
        smoke.Transform.Position = new Vector3(3.2f, 0.6f, 2.2f);
        var smokeUI = EffectFactory.CreateSmokeUI(fx.Transform);
        var coin = EffectFactory.CreateCoinGet(fx.Transform);
        coin.Transform.Position = new Vector3(-2.8f, 0.8f, -1.5f);
        var blood = EffectFactory.CreateBlood(fx.Transform);
        blood.Transform.Position = new Vector3(-3f, 0.8f, 2.5f);
        blood.Transform.Rotation = VMath.LookRotation(new Vector3(1f, 0.2f, -0.4f));
        var explosion = EffectFactory.CreateExplosion(fx.Transform, out _);
        explosion.Transform.Position = new Vector3(3.5f, 0f, -2.5f);
        var splash = EffectFactory.CreateSplash(fx.Transform, "SplashPlayer");
        splash.Transform.Position = new Vector3(-6.5f, -0.5f, 5.5f);
        // Has its own switch besides the parent's, so it stays off when the effects root is turned
        // on below and waits for the caller to activate it.
        splash.SetActive(false);

        var hit = Burst(fx.Transform, "hit", 14, 0.25f, 6f, 0.35f, EColor.White);
        hit.Transform.Position = new Vector3(-1.2f, 0.9f, 3.2f);
        var eat = Burst(fx.Transform, "eat", 12, 0.4f, 3f, 0.25f, new EColor(1f, 0.95f, 0.5f));
        eat.Transform.Position = new Vector3(1.5f, 0.9f, -2.8f);
        // A count of 0 leaves out the burst. The looping rate set below feeds the aura instead: 25
        // particles a second living 0.8 seconds make about 20 at a time.
        var aura = Burst(fx.Transform, "aura", 0, 0.8f, 0.8f, 0.3f, new EColor(0.9f, 0.2f, 0.3f, 0.8f));
        aura.Looping = true;
        aura.RateOverTime = new MinMaxCurve(25f);
        aura.Transform.Position = new Vector3(-3f, 0.5f, 2.5f);

        var snow = Burst(fx.Transform, "snow", 0, 4f, 0.6f, 0.12f, EColor.White);
        snow.Looping = true;
        snow.Duration = 5f;
        // 60 a second, each living 4 seconds, settle at about 240 flakes, below the limit of 300,
        // so the limit does not cut the snowfall short.
        snow.RateOverTime = new MinMaxCurve(60f);
        snow.StartLifetime = new MinMaxCurve(4f);
        snow.StartSize = new MinMaxCurve(0.08f, 0.18f);
        snow.GravityModifier = 0.04f;
        snow.MaxParticles = 300;
        snow.Shape.Type = ParticleShapeType.Box;
        snow.Shape.BoxSize = new Vector3(18f, 0.5f, 18f);
        snow.Transform.Position = new Vector3(0f, 7f, 0.5f);
        // A half turn about X, so the emitter's own up axis points down into the scene.
        snow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        fx.SetActive(true);

        return new FxScene
        {
            Scene = scene,
            Paper = paper,
            PaperUI = paperUI,
            Smoke = smoke,
            SmokeUI = smokeUI,
            CoinGet = coin,
            Blood = blood,
            Explosion = explosion,
            Hit = hit,
            Eat = eat,
            Aura = aura,
            Snow = snow,
            Splash = splash,
            GroundTrail = ground,
            SwingTrail = swing,
        };
    }

    /// <summary>The character's one-shot bursts, set up as the game's combatants have them.</summary>
    private static ParticleEmitter Burst(Transform parent, string look, int count, float life, float speed, float size, EColor color)
    {
        var go = new GameObject(look, parent);
        var e = go.AddComponent<ParticleEmitter>();
        // Cleared so that the emitter waits for a Play or an Emit from the test.
        e.PlayOnAwake = false;
        e.Looping = false;
        // The floor of 0.1 keeps the duration well above zero for a very short life; a life of
        // 0.25 is used as it is.
        e.Duration = MathF.Max(0.1f, life);
        e.RateOverTime = new(0f);
        // A positive count goes off as one burst at time 0. With 0 the emitter has neither bursts
        // nor a rate, and it gives off nothing until the caller sets a rate or calls Emit.
        e.Bursts = count > 0 ? [new ParticleBurst(0f, new MinMaxCurve(count))] : [];
        e.StartLifetime = new(life);
        e.StartSpeed = new(speed);
        e.StartSize = new(size);
        e.StartColor = new(color);
        // Particles already in the air keep their place in the world if the emitter is moved
        // afterwards.
        e.SimulationSpace = ParticleSimulationSpace.World;
        e.Look = EffectFactory.LoadParticles().Look(look);
        return e;
    }

    /// <summary>
    /// Sets off every effect of the scene in the same frame. Some are given an explicit number of
    /// particles through Emit, the rest run their own settings through Play. The trails are absent
    /// because they come from movement alone.
    /// </summary>
    private static void FireEverything(FxScene s)
    {
        s.Paper.Emit(140);
        s.PaperUI.Emit(160);
        s.Smoke.Emit(14);
        s.CoinGet.Emit(18);
        s.Blood.Play();
        s.Explosion.Play();
        // The splash was built switched off, so it has to be active before its emitter is played.
        s.Splash.SetActive(true);
        s.Splash.GetComponent<ParticleEmitter>()!.Play();
        s.Hit.Play();
        s.Eat.Play();
        s.Aura.Play();
        s.Snow.Play();
    }

    /// <summary>A stand-in for the canvas: a rounded panel at the top and a button at the bottom.</summary>
    private static void DrawCanvasStandIn(int w, int h)
    {
        // Nearly opaque white with an alpha of 235 of 255, so scene effects passing behind the
        // panel show through only faintly.
        Raylib.DrawRectangleRounded(new Rectangle(20, 24, w - 40, 90), 0.35f, 8, new Raylib_cs.Color(255, 255, 255, 235));
        Raylib.DrawRectangleRounded(new Rectangle(w / 2 - 130, h - 150, 260, 90), 0.45f, 8, new Raylib_cs.Color(70, 200, 90, 255));
    }

    /// <summary>
    /// Draws the scene as it stands and returns the pixels. It does not step the scene, so calling
    /// it twice between RunFrame and EndFrame gives two pictures of the same moment; the tests that
    /// switch DrawEffects rely on this.
    /// </summary>
    private static byte[] DrawFrame(DesktopWindow window, SceneRenderer sr, Scene scene, string? shot = null, bool canvas = true)
    {
        window.BeginFrame();
        sr.Render(scene, window.Width, window.Height);
        if (canvas) DrawCanvasStandIn(window.Width, window.Height);
        // Comes after the canvas, because screen effects have to lie on top of it; drawn earlier
        // they would be covered by the panel and the button.
        sr.RenderScreenEffects(window.Width, window.Height);
        // Saved before EndFrame, so that the file and the returned pixels show the same finished
        // frame.
        if (shot != null) Assert.True(window.SaveScreenshot(shot));
        var px = window.ReadPixels(out _, out _);
        window.EndFrame();
        return px;
    }

    /// <summary>
    /// Counts pixels whose red, green and blue differences add up to more than the threshold; alpha
    /// is ignored. Differences of 10, 8 and 6 make 24 and do not count, one step more does. Both
    /// arrays must come from frames of the same size, as the length of the first sets the loop.
    /// </summary>
    private static int Differing(byte[] a, byte[] b, int threshold = 24)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > threshold) n++;
        return n;
    }

    // ----- tests -----

    [SkippableFact]
    public void GameEffects_DrawOverTheSceneAndWriteScreenshots()
    {
        WithWindow((window, sr) =>
        {
            var s = BuildScene();
            var scene = s.Scene;
            // Twenty steps, a third of a second, let the runner and the tip move far enough to
            // have trails behind them before the bursts go off.
            for (int f = 0; f < 20; f++) { scene.RunFrame(Dt); scene.EndFrame(); }
            FireEverything(s);

            var shots = new[] { (6, "/tmp/fx-burst.png"), (24, "/tmp/fx-spread.png"), (60, "/tmp/fx-fall.png") };
            byte[] withFx = [], withoutFx = [];
            for (int f = 1; f <= 60; f++)
            {
                scene.RunFrame(Dt);
                string? shot = null;
                foreach (var (at, path) in shots) if (at == f) shot = path;
                if (f == 24)
                {
                    sr.DrawEffects = false;
                    withoutFx = DrawFrame(window, sr, scene);
                    sr.DrawEffects = true;
                }
                var px = DrawFrame(window, sr, scene, shot);
                if (f == 24) withFx = px;
                if (f == 10 || f == 30)
                {
                    // A close look at the right side: smoke, the explosion's puffs, the runner's trails.
                    var cam = RenderWorld.Of(scene).MainCamera!.Transform;
                    // The camera's pose is kept and put back after the close-up, otherwise all the
                    // later frames and shots would be taken from the near position.
                    var (pos, rot) = (cam.Position, cam.Rotation);
                    cam.Position = new Vector3(2.5f, 5f, -5.5f);
                    cam.LookAt(new Vector3(1.8f, 0.5f, 0f));
                    DrawFrame(window, sr, scene, f == 10 ? "/tmp/fx-closeup.png" : "/tmp/fx-closeup-late.png");
                    cam.Position = pos;
                    cam.Rotation = rot;
                }
                if (shot != null)
                {
                    // These counters describe the latest drawing. Shots fall on frames 6, 24 and
                    // 60 and close-ups on 10 and 30, so no close-up comes between a shot and its
                    // numbers.
                    var p = sr.Renderer.Particles;
                    Output.WriteLine($"{shot}: {p.LastWorldParticles} world particles, {p.LastScreenParticles} screen particles, " +
                        $"{sr.Renderer.Trails.LastSegments} trail segments, {sr.Renderer.LastDrawCalls} draws");
                }
                scene.EndFrame();
            }

            // Effects cover a good part of the frame shortly after everything went off.
            int changed = Differing(withFx, withoutFx);
            Output.WriteLine($"pixels changed by the effects at frame 24: {changed}");
            // Only a lower bound, since the test is about effects being plainly visible and not
            // about their exact shape.
            Assert.True(changed > 15000, $"only {changed} pixels changed by the effects");
            foreach (var (_, path) in shots) Assert.True(File.Exists(path), path);
            Assert.True(File.Exists("/tmp/fx-closeup.png"));
        });
    }

    /// <summary>
    /// Every look the game's effects use, fired alone and seen up close: each must show (change
    /// a fair number of pixels against the same frame without effects). The shots go to
    /// /tmp/fx-look-NAME.png.
    /// </summary>
    [SkippableFact]
    public void EachLook_ShowsOnItsOwn()
    {
        WithWindow((window, sr) =>
        {
            // Each entry has a name used for the file, the number of whole steps to let pass after
            // firing, and the action that fires it. The number picks a moment when the look is
            // well visible: a hit lives 0.25 seconds and is taken after 5 steps, about 0.08
            // seconds, counting the one that is drawn. The explosion is listed twice to see it
            // early and late.
            var looks = new (string Name, int Frames, Action<FxScene, Vector3> Fire)[]
            {
                ("hit", 4, (s, at) => Fire(s.Hit, at)),
                ("finalflash", 5, (s, at) => Fire(Burst(s.Hit.Transform.Parent!, "finalflash", 30, 0.4f, 10f, 0.6f, new EColor(1f, 0.85f, 0.3f)), at)),
                ("eat", 8, (s, at) => Fire(s.Eat, at)),
                ("skull", 12, (s, at) =>
                {
                    // The skull is a single particle, so ten spores are fired with it and the two
                    // are judged together.
                    Fire(Burst(s.Hit.Transform.Parent!, "skull", 1, 0.8f, 1.5f, 0.8f, new EColor(0.7f, 0.4f, 0.9f)), at);
                    Fire(Burst(s.Hit.Transform.Parent!, "spores", 10, 0.6f, 2f, 0.2f, new EColor(0.8f, 0.5f, 1f)), at);
                }),
                ("smoke", 10, (s, at) => { s.Smoke.Transform.Position = at; s.Smoke.Emit(14); }),
                ("splash", 14, (s, at) => { s.Splash.Transform.Position = at; s.Splash.SetActive(true); s.Splash.GetComponent<ParticleEmitter>()!.Play(); }),
                ("blood", 8, (s, at) => Fire(s.Blood, at)),
                ("coin", 10, (s, at) => { s.CoinGet.Transform.Position = at; s.CoinGet.Emit(18); }),
                ("explosion", 5, (s, at) => Fire(s.Explosion, at - new Vector3(0f, 0.5f, 0f))),
                ("explosion-late", 24, (s, at) => Fire(s.Explosion, at - new Vector3(0f, 0.5f, 0f))),
                ("spark", 30, (s, at) => { var e = EffectFactory.CreateFuseSpark(s.Hit.Transform.Parent!); e.Transform.Position = at; e.Play(); }),
                ("aura", 40, (s, at) => Fire(s.Aura, at)),
                ("confetti", 30, (s, at) => { s.Paper.Transform.Position = at - new Vector3(0f, 0.5f, 0f); s.Paper.Emit(140); }),
                ("snow", 100, (s, at) => { s.Snow.Transform.Position = at + new Vector3(0f, 2.2f, 0f); s.Snow.Play(); }),
                ("trails", 30, (s, at) => { }),
            };
            foreach (var (name, frames, fire) in looks)
            {
                // A new scene for each look keeps particles of the previous one out of the count.
                var s = BuildScene(withCharacters: false);
                var scene = s.Scene;
                var target = new Vector3(0f, 0.8f, 0.5f);
                var cam = RenderWorld.Of(scene).MainCamera!.Transform;
                cam.Position = target + new Vector3(0f, 4.2f, -5f);
                cam.LookAt(target);
                // The trails appear by themselves and would add changed pixels to every look,
                // hiding one that draws nothing. They stay on only for their own entry, whose
                // action does nothing.
                if (name != "trails")
                {
                    s.GroundTrail.GameObject.SetActive(false);
                    s.SwingTrail.GameObject.SetActive(false);
                }
                scene.RunFrame(Dt);
                scene.EndFrame();
                fire(s, target);
                for (int f = 0; f < frames; f++) { scene.RunFrame(Dt); scene.EndFrame(); }
                // The last step is left open while both pictures are taken, and EndFrame closes it
                // afterwards.
                scene.RunFrame(Dt);
                sr.DrawEffects = false;
                var without = DrawFrame(window, sr, scene, canvas: false);
                sr.DrawEffects = true;
                var with = DrawFrame(window, sr, scene, $"/tmp/fx-look-{name}.png", canvas: false);
                scene.EndFrame();
                int changed = Differing(with, without);
                Output.WriteLine($"{name}: {changed} pixels, {sr.Renderer.Particles.LastWorldParticles} particles, {sr.Renderer.Trails.LastSegments} trail segments");
                // The name goes into the message because the loop stops at the first look that
                // fails.
                Assert.True(changed > 1500, $"{name} changed only {changed} pixels");
            }
            // The paths are built from the same names as in the loop above, so every picture
            // exists by the time the sheet is put together.
            WriteContactSheet("/tmp/fx-looks.png", looks.Select(l => $"/tmp/fx-look-{l.Name}.png").ToArray());
        });
    }

    /// <summary>The shots side by side at half size, five to a row, for a look at them all at once.</summary>
    private static void WriteContactSheet(string path, string[] shots)
    {
        const int w = Width / 2, h = Height / 2, perRow = 5;
        // Division rounded up, so a partly filled last row still gets its space: 15 shots need 3
        // rows, 16 would need 4.
        int rows = (shots.Length + perRow - 1) / perRow;
        var sheet = Raylib.GenImageColor(w * perRow, h * rows, new Raylib_cs.Color(0, 0, 0, 255));
        for (int i = 0; i < shots.Length; i++)
        {
            var img = Raylib.LoadImage(shots[i]);
            Raylib.ImageResize(ref img, w, h);
            // The remainder gives the column and the quotient the row: shot 7 goes to column 2,
            // row 1, counting from 0. The resize above has already brought the image to the size
            // of a cell.
            Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, w, h), new Rectangle(i % perRow * w, i / perRow * h, w, h), new Raylib_cs.Color(255, 255, 255, 255));
            // The image's pixels are native memory that the garbage collector does not free, so
            // each one is released as soon as it has been copied.
            Raylib.UnloadImage(img);
        }
        Raylib.ExportImage(sheet, path);
        Raylib.UnloadImage(sheet);
    }

    /// <summary>
    /// Places the emitter before starting it, so its particles begin at the target. It also
    /// activates the object, which Play alone is not relied on to do.
    /// </summary>
    private static void Fire(ParticleEmitter e, Vector3 at)
    {
        e.Transform.Position = at;
        e.GameObject.SetActive(true);
        e.Play();
    }

    [SkippableFact]
    public void ScreenConfetti_FallsFromTheTopOverTheCanvas()
    {
        WithWindow((window, sr) =>
        {
            var scene = new Scene("screen", new GameRandom(5));
            var cam = new GameObject(scene, "Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            var paperUI = EffectFactory.CreatePaperUI(new GameObject(scene, "Fx").Transform);
            // One full frame passes before Emit, so that the screen anchor has put the emitter in
            // its place.
            scene.RunFrame(Dt);
            scene.EndFrame();
            paperUI.Emit(200);

            byte[] px = [];
            for (int f = 0; f < 60; f++)
            {
                scene.RunFrame(Dt);
                window.BeginFrame();
                sr.Render(scene, window.Width, window.Height);
                // An opaque canvas over the whole window: anything seen on it came after it.
                Raylib.DrawRectangle(0, 0, window.Width, window.Height, new Raylib_cs.Color(20, 20, 30, 255));
                sr.RenderScreenEffects(window.Width, window.Height);
                // Index 59 is the last of the 60 frames, one second after the confetti was
                // released; px also ends up holding that frame.
                if (f == 59) Assert.True(window.SaveScreenshot("/tmp/fx-screen-confetti.png"));
                px = window.ReadPixels(out _, out _);
                window.EndFrame();
                scene.EndFrame();
            }

            int top = 0, bottom = 0;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    int i = (y * Width + x) * 4;
                    // Pixels within 60 of the canvas colour, summed over the three channels, are
                    // taken as background. Blended edges of a paper slip can fall under this and
                    // are not counted.
                    if (Math.Abs(px[i] - 20) + Math.Abs(px[i + 1] - 20) + Math.Abs(px[i + 2] - 30) < 60) continue;
                    if (y < Height / 2) top++;
                    else bottom++;
                }
            Output.WriteLine($"confetti pixels: {top} in the top half, {bottom} in the bottom half");
            Assert.True(top > 3000, $"only {top} confetti pixels over the top half of the canvas");
            // The top half needs more than three times the pixels of the bottom half: with 1,000
            // below, 3,000 above fails and 3,001 passes. Confetti spread evenly over the window
            // would not get through.
            Assert.True(top > bottom * 3, $"confetti is not falling from the top: {top} above, {bottom} below");
        });
    }

    /// <summary>Emits once, a few frames in (after the screen anchor has placed its emitter).</summary>
    private sealed class EmitLater : Component
    {
        public ParticleEmitter? Target;
        public int Count = 200;
        private int frames;

        protected override void Update()
        {
            // The counter goes up on each update and equals 3 just once, so the emission is not
            // repeated. With no target it does nothing.
            if (++frames == 3) Target?.Emit(Count);
        }
    }

    [SkippableFact]
    public void Host_DrawsScreenEffectsOverItsOverlays()
    {
        Fixture.Alone(() =>
        {
            Skip.IfNot(DisplayAvailable, "no display to open a window on");
            Hosting.DesktopHost host;
            try
            {
                host = new Hosting.DesktopHost(new WindowOptions { Width = Width, Height = Height, Hidden = true, Uncapped = true, Resizable = false });
            }
            catch (InvalidOperationException e)
            {
                throw new SkipException("the window could not be opened: " + e.Message);
            }
            using (host)
            {
                var scene = new Scene("host", new GameRandom(8));
                new GameObject(scene, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
                var fx = new GameObject(scene, "Fx");
                // Kept off until the emitter and EmitLater are both in place and connected, so no
                // update runs on a half-built object.
                fx.SetActive(false);
                var paperUI = EffectFactory.CreatePaperUI(fx.Transform);
                fx.AddComponent<EmitLater>().Target = paperUI;
                fx.SetActive(true);
                // The confetti falls for a while first: a hidden window counts as a minimised app, so
                // the host itself only draws the (paused) scene.
                for (int f = 0; f < 50; f++) { scene.RunFrame(Dt); scene.EndFrame(); }
                // An opaque overlay over the whole window, as a full-screen canvas panel would be.
                host.AddOverlay((w, h) => Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(20, 20, 30, 255)));
                const string shot = "/tmp/fx-host.png";
                // The scene has already been stepped 50 times by hand, with the emission on the
                // third, so the confetti has fallen for about 0.8 seconds. The host needs only a
                // couple of frames to draw it.
                host.Run(scene, maxFrames: 2, screenshot: shot);

                var img = Raylib.LoadImage(shot);
                try
                {
                    // Every second pixel in both directions is looked at, a quarter of the image,
                    // so 300 samples stand for roughly 1,200 pixels.
                    int confetti = 0;
                    for (int y = 0; y < img.Height; y += 2)
                        for (int x = 0; x < img.Width; x += 2)
                        {
                            var c = Raylib.GetImageColor(img, x, y);
                            // A sample counts when it is clearly off the overlay's colour. The
                            // overlay covers the whole window, so such a sample was drawn after
                            // it.
                            if (Math.Abs(c.R - 20) + Math.Abs(c.G - 20) + Math.Abs(c.B - 30) > 60) confetti++;
                        }
                    Output.WriteLine($"confetti samples over the overlay: {confetti}");
                    Assert.True(confetti > 300, $"only {confetti} confetti samples over the overlay");
                }
                finally
                {
                    Raylib.UnloadImage(img);
                }
            }
        });
    }

    [SkippableFact]
    public void TexturedPlane_ShowsItsPatternRepeatedByTheTiling()
    {
        WithWindow((window, sr) =>
        {
            // Red and blue halves, point-sampled: every repeat adds two sharp colour changes. The
            // plane's v runs along world X, which is across the screen here.
            var red = new Color32(230, 40, 40);
            var blue = new Color32(40, 60, 230);
            // One pixel wide and two high, so the colour changes only along v. Point filtering
            // keeps the border sharp; a smooth blend between red and blue would leave it unclear
            // where a change happens.
            var checker = new TextureData(1, 2, [red, blue], "halves") { Filter = TextureFilterMode.Point };
            var plane = MeshGen.Plane(5f, 5f);
            var renderer = sr.Renderer;
            // A quarter turn about X points the camera straight down at the plane from a height of
            // 10, so the repeats are evenly spaced along a pixel row.
            var cam = new CameraView(new Vector3(0f, 10f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), 60f, 0.3f, 100f);
            // Clouds and fog are off and the ambient light is white, so nothing in the lighting
            // shifts the texture's hue or adds changes of its own.
            var env = new RenderEnvironment { Clouds = false, FogEnabled = false, AmbientSky = EColor.White, AmbientGround = EColor.White, LightIntensity = 0.2f };

            // Draws the plane once with the given texture and tiling, then walks along the middle
            // pixel row and counts how often it goes from red to blue or back.
            int Changes(TextureData? texture, Vector2 tiling, out byte[] px)
            {
                window.BeginFrame();
                renderer.Add(plane, Matrix4x4.Identity, EColor.White, texture, tiling);
                renderer.Render(cam, env, window.Width, window.Height, 0f);
                px = window.ReadPixels(out _, out _);
                window.EndFrame();
                int changes = 0;
                // Null until the first clearly coloured pixel, so that finding the first colour is
                // not counted as a change.
                bool? wasRed = null;
                int row = Height / 2 * Width * 4;
                // Inside the plane only: its very edge may wrap to the other colour.
                for (int x = 80; x < Width - 80; x++)
                {
                    int i = row + x * 4;
                    bool isRed = px[i] > px[i + 2] + 60, isBlue = px[i + 2] > px[i] + 60;
                    // Pixels that lean to neither colour are passed over without forgetting the
                    // last one seen, so a blurred border between red and blue still counts as one
                    // change.
                    if (!isRed && !isBlue) continue;
                    if (wasRed.HasValue && wasRed.Value != isRed) changes++;
                    wasRed = isRed;
                }
                return changes;
            }

            int plain = Changes(null, Vector2.One, out var plainPx);
            int once = Changes(checker, Vector2.One, out _);
            int four = Changes(checker, new Vector2(4f, 4f), out var fourPx);
            Output.WriteLine($"colour changes along the middle row: none {plain}, tiling 1: {once}, tiling 4: {four}");
            Assert.Equal(0, plain);
            Assert.Equal(1, once);
            // With n repeats there are 2n halves in the row and 2n - 1 borders between them: 1 for
            // a single repeat, 7 for four.
            Assert.Equal(7, four);
            // Untextured it is the plain white-lit colour: neither red nor blue.
            int mid = (Height / 2 * Width + Width / 2) * 4;
            Assert.True(Math.Abs(plainPx[mid] - plainPx[mid + 2]) < 30, "the untextured plane is tinted");
            // Makes sure the middle of the tiled plane was really drawn in a visible colour.
            Assert.True(fourPx[mid] > 60 || fourPx[mid + 2] > 60);
        });
    }

    [SkippableFact]
    public void TrailOnAMovingObject_LeavesARibbonAlongItsPath()
    {
        WithWindow((window, sr) =>
        {
            var scene = new Scene("trail", new GameRandom(2));
            RenderWorld.Of(scene).Settings.Clouds = false;
            var cam = new GameObject(scene, "Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 12f, -10f);
            cam.Transform.LookAt(Vector3.Zero);
            var mover = new GameObject(scene, "Mover");
            // Only the radius is changed, so the object moves at 3 times 1.6, or 4.8 units a
            // second.
            mover.AddComponent<Circler>().Radius = 3f;
            var trail = mover.AddComponent<TrailEmitter>();
            // Points last 0.6 seconds, 36 frames, so by the last of the 40 frames the ribbon has
            // its full length of about 2.9 units.
            trail.PointLifetime = 0.6f;
            trail.WidthMultiplier = 0.6f;
            trail.Color = new EColor(1f, 0.2f, 0.6f);

            byte[] with = [], without = [];
            for (int f = 0; f < 40; f++)
            {
                scene.RunFrame(Dt);
                // On the last frame the same moment is drawn without and with effects, which
                // leaves the ribbon as the difference.
                if (f == 39)
                {
                    sr.DrawEffects = false;
                    without = DrawFrame(window, sr, scene, canvas: false);
                    sr.DrawEffects = true;
                    with = DrawFrame(window, sr, scene, "/tmp/fx-trail.png", canvas: false);
                }
                scene.EndFrame();
            }
            int pink = 0;
            // A pixel counts if it has the ribbon's strong red, weak green and some blue, and was
            // not already red with little green in the picture without effects. Anything of that
            // colour in the background is thereby left out.
            for (int i = 0; i < with.Length; i += 4)
                if (with[i] > 150 && with[i + 1] < 140 && with[i + 2] > 90 && !(without[i] > 150 && without[i + 1] < 140)) pink++;
            Output.WriteLine($"trail pixels: {pink}, segments {sr.Renderer.Trails.LastSegments}");
            // Checks the ribbon's geometry apart from its pixels, so a failure shows whether the
            // points are missing or only their drawing.
            Assert.True(sr.Renderer.Trails.LastSegments >= 10, $"{sr.Renderer.Trails.LastSegments} segments");
            Assert.True(pink > 600, $"only {pink} pixels of the ribbon");
        });
    }

    [SkippableFact]
    public void SteadyEffectFrames_AllocateNothingWhileDrawing()
    {
        WithWindow((window, sr) =>
        {
            var s = BuildScene();
            var scene = s.Scene;
            for (int f = 0; f < 5; f++) { scene.RunFrame(Dt); scene.EndFrame(); }
            FireEverything(s);
            long drawn = 0;
            for (int f = 0; f < 50; f++)
            {
                scene.RunFrame(Dt);
                // Taken after RunFrame, so that only drawing is measured and not the scene's own
                // step. The counter covers managed memory allocated by this thread; native memory
                // and other threads are not in it.
                long before = GC.GetAllocatedBytesForCurrentThread();
                window.BeginFrame();
                sr.Render(scene, window.Width, window.Height);
                sr.RenderScreenEffects(window.Width, window.Height);
                window.EndFrame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // The first frames grow the buffers and upload meshes and textures.
                if (f >= 20) drawn += bytes;
                scene.EndFrame();
            }
            Output.WriteLine($"bytes allocated while drawing 30 steady frames: {drawn}");
            // Guards the result below: with hardly any particles alive, drawing nothing would also
            // allocate nothing.
            Assert.True(sr.Renderer.Particles.LastWorldParticles > 100);
            // Frames 20 to 49 are added up, and the sum must be exactly zero, so a single small
            // allocation in any of the 30 frames fails the test.
            Assert.Equal(0, drawn);
        });
    }

    /// <summary>500 particles of each look are all drawn (what they cost is the bench's
    /// <c>particles</c> run, not a test's).</summary>
    [SkippableFact]
    public void FiveHundredParticlesOfEachLook_AreAllDrawn()
    {
        WithWindow((window, sr) =>
        {
            var s = BuildScene(withCharacters: true);
            var scene = s.Scene;
            var fx = new GameObject(scene, "Bench");
            // Makes an emitter that is filled once and then stays full: no burst, no rate, and a
            // life of 30 seconds, far beyond the two frames drawn for it. It is returned switched
            // off.
            ParticleEmitter Steady(string look, ParticleMeshKind kind, float size, EColor colour)
            {
                var e = Burst(fx.Transform, look, 0, 30f, 0.2f, size, colour);
                e.Duration = 30f;
                e.MeshKind = kind;
                // Must be at least the 500 emitted below, or the exact count at the end could not
                // be reached.
                e.MaxParticles = 500;
                e.Shape.Type = ParticleShapeType.Hemisphere;
                e.Shape.Radius = 3.5f;
                e.RotationOverLifetime = new MinMaxCurve(-90f, 90f);
                e.Transform.Position = new Vector3(0f, 0.6f, 0.5f);
                e.GameObject.SetActive(false);
                return e;
            }
            // The first entry has no emitter and must show zero particles, which proves that the
            // scene's own effects are silent and do not add to the other counts.
            var configs = new (string Name, ParticleEmitter? Emitter)[]
            {
                ("scene without particles", null),
                ("500 smoke puffs (blended sprites)", Steady("smoke", ParticleMeshKind.Billboard, 0.6f, new EColor(1f, 1f, 1f, 0.9f))),
                ("500 coin stars (blended sprites)", Steady("sparkle", ParticleMeshKind.Star, 0.3f, new EColor(1f, 0.85f, 0.2f))),
                ("500 glows (additive sprites)", Steady("eat", ParticleMeshKind.Billboard, 0.3f, new EColor(1f, 0.95f, 0.5f))),
                ("500 confetti slabs (lit meshes)", Steady("confetti", ParticleMeshKind.Cube, 0.25f, new EColor(1f, 0.35f, 0.55f))),
            };
            foreach (var (name, emitter) in configs)
            {
                // Everything is switched off first, so that the particles of the previous entry,
                // which are still alive, are not drawn with the next.
                foreach (var (_, e) in configs) e?.GameObject.SetActive(false);
                if (emitter != null)
                {
                    emitter.GameObject.SetActive(true);
                    emitter.Play();
                    emitter.Emit(500);
                }
                // The count checked below is that of the second frame, so the particles must still
                // all be there one step after they first appeared.
                for (int f = 0; f < 2; f++)
                {
                    scene.RunFrame(Dt);
                    window.BeginFrame();
                    sr.Render(scene, window.Width, window.Height);
                    sr.RenderScreenEffects(window.Width, window.Height);
                    window.EndFrame();
                    scene.EndFrame();
                }
                Assert.True((emitter != null ? 500 : 0) == sr.Renderer.Particles.LastWorldParticles, $"{name}: {sr.Renderer.Particles.LastWorldParticles} drawn");
            }
        });
    }
}
