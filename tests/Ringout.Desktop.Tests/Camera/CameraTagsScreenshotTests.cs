/*
 * Sets up a small arena with a player and seven other combatants, then checks where their name
 * tags and edge arrows end up. Build makes the scene, the camera rig and the HUD and hands back
 * the last two; the local Run function steps, draws and photographs the scene for a number of
 * frames. The first run is judged by counting pixels of the arrow and plate colours and by asking
 * the HUD which arrows are active. Two further runs on the same scene go into the final-hit
 * close-up and back out, so their order matters.
 */
using System.Numerics;
using Ringout.Desktop.Rendering;
using Ringout.Desktop.Text;
using Ringout.Desktop.UI;
using Ringout.Desktop.Window;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;
using Ringout.Engine.UI;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Xunit.Abstractions;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Tests.CameraAndTags;

/// <summary>
/// The game camera over a small arena with eight combatants and their name tags, some of them off
/// screen (left, right, far ahead, behind the camera), drawn for real in a hidden window.
/// </summary>
[Collection("Raylib window")]
public class CameraTagsScreenshotTests(ITestOutputHelper output, WindowFixture fixture) : WindowTestBase(output, fixture)
{
    /// <summary>
    /// Indexed by position in Cast, so it needs at least as many entries as Cast has; a ninth
    /// combatant without a ninth colour would make Build fail with an index out of range.
    /// </summary>
    private static readonly EColor[] Palette =
    [
        EColor.FromBytes(0xFF, 0xD9, 0x3D), EColor.FromBytes(0xFF, 0x5A, 0x5F), EColor.FromBytes(0x3D, 0xA5, 0xFF),
        EColor.FromBytes(0x6B, 0xD6, 0x6B), EColor.FromBytes(0xB2, 0x7C, 0xFF), EColor.FromBytes(0xFF, 0x8F, 0x3D),
        EColor.FromBytes(0x3D, 0xD6, 0xC8), EColor.FromBytes(0xFF, 0x7E, 0xB6),
    ];

    // Where everyone stands: the player in the middle, three on screen, four off it.
    private static readonly (string Name, int Rank, Vector3 At)[] Cast =
    [
        ("PLAYER", 9, new Vector3(0f, 0.6f, 0f)),
        ("Mochi", 2, new Vector3(-2.6f, 0.6f, 3.5f)),
        ("Tanuki", 14, new Vector3(2.8f, 0.6f, 6f)),
        ("<b>Bold?</b>", 21, new Vector3(1.5f, 0.6f, -3.6f)),
        ("Kumo", 5, new Vector3(-9f, 0.6f, 2f)),
        ("Hoshi", 27, new Vector3(10f, 0.6f, -1f)),
        ("Sora", 30, new Vector3(1.5f, 0.6f, 40f)),
        ("Yuki", 17, new Vector3(-4f, 0.6f, -30f)),
    ];

    [SkippableFact]
    public void TagsFollowOnScreenAndPinToTheEdgeOffScreen_Screenshot()
    {
        Fixture.Alone(() =>
        {
            Skip.IfNot(DisplayConnection.Hold(), "no display to open a window on");
            const string path = "/tmp/camera-tags.png";
            // A picture left by an earlier run would otherwise satisfy the File.Exists check
            // further down.
            if (File.Exists(path)) File.Delete(path);

            DesktopWindow window;
            try
            {
                window = new DesktopWindow(new WindowOptions { Width = Width, Height = Height, Hidden = true, Uncapped = true, Resizable = false, Msaa = true });
            }
            catch (InvalidOperationException e)
            {
                throw new SkipException("the window could not be opened: " + e.Message);
            }

            try
            {
                // Disposal runs in reverse order, so the icons, text, font and renderer are
                // released while the window they were made under is still open.
                using (window)
                using (var renderer = new Renderer3D())
                using (var font = GameFont.LoadSystem())
                using (var text = new TextRenderer(font))
                using (var icons = Ringout.Desktop.UI.RankIcons.Create())
                {
                    text.Sprites = icons;
                    var scene = new Scene("CameraTags", new GameRandom(5));
                    // Set ahead of Build, which already projects the player to a screen point
                    // before the frame loop gets to set the size.
                    scene.Input.ScreenSize = new Vector2(Width, Height);
                    var built = Build(scene);
                    var ui = UISystem.For(scene);
                    ui.Font = font;
                    var sceneRenderer = new SceneRenderer(renderer);
                    var canvasRenderer = new CanvasRenderer(text);

                    // Advances and draws the scene, then returns the last frame's pixels. It keeps
                    // no state of its own, so each call carries on from where the previous one
                    // left the scene and the camera.
                    byte[] Run(int frames, string shot)
                    {
                        byte[] px = [];
                        for (int f = 0; f < frames; f++)
                        {
                            scene.Input.ScreenSize = new Vector2(window.Width, window.Height);
                            scene.RunFrame(1f / 60f);
                            // The GameManager is on an inactive object, so the loop moves the
                            // camera itself. This comes after the scene step and before drawing,
                            // so that the picture shows the camera for the current positions.
                            built.Camera.OnUpdate();
                            window.BeginFrame();
                            sceneRenderer.Render(scene, window.Width, window.Height);
                            canvasRenderer.Draw(ui);
                            if (f == frames - 1)
                            {
                                // Pixels and screenshot are both taken before EndFrame, while the
                                // finished picture is still the current frame.
                                px = window.ReadPixels(out _, out _);
                                Assert.True(window.SaveScreenshot(shot));
                            }
                            window.EndFrame();
                            scene.EndFrame();
                        }
                        Output.WriteLine(shot);
                        return px;
                    }

                    var px = Run(120, path);

                    // The edge arrows are the one coral thing in the picture; the plates are near black.
                    int arrows = Count(px, c => c.R > 220 && c.G is > 60 and < 120 && c.B is > 80 and < 140);
                    // Blue is allowed up to 69 while red and green stop at 39, so a dark plate
                    // with a blue tinge still counts.
                    int plates = Count(px, c => c.R < 40 && c.G < 40 && c.B < 70);
                    Assert.True(arrows > 300, $"only {arrows} arrow pixels");
                    Assert.True(plates > 3000, $"only {plates} plate pixels");

                    // The player's tag is fixed; every other tag is on screen, its arrow shown only when pinned.
                    for (int i = 0; i < built.Hud.cpuHudArray.Count; i++)
                    {
                        var arrow = built.Hud.cpuArrowArray[i]!;
                        Output.WriteLine($"{built.Hud.cpuArray[i].Name}: {built.Hud.cpuHudArray[i].Transform.LocalPosition}, arrow {arrow.ActiveSelf}");
                    }
                    // The indexes leave out the player, so they run one behind Cast: 0 is Mochi,
                    // who stands in view, 3 is Kumo, far to the left, and 6 is Yuki, behind the
                    // camera.
                    Assert.False(built.Hud.cpuArrowArray[0]!.ActiveSelf);
                    Assert.True(built.Hud.cpuArrowArray[3]!.ActiveSelf);
                    Assert.True(built.Hud.cpuArrowArray[6]!.ActiveSelf);
                    Assert.True(File.Exists(path));

                    // The close-up of a final hit on the red one, for the eye.
                    built.Camera.FinalHit(built.Hud.cpuArray[0]);
                    // At 0.3 the 40 frames of the close-up cover about 0.2 seconds of scaled time
                    // instead of 0.67. The scale goes back to 1 before the run that returns the
                    // camera.
                    scene.Clock.TimeScale = 0.3f;
                    Run(40, "/tmp/camera-final.png");
                    scene.Clock.TimeScale = 1f;
                    built.Camera.ClearFinalHit();
                    Run(90, "/tmp/camera-back.png");
                    // The camera has had 90 frames, one and a half seconds, since ClearFinalHit to
                    // leave the close-up.
                    Assert.False(built.Camera.IsShuchu);
                }
            }
            finally
            {
            }
        });
    }

    private sealed record Built(CameraController Camera, HudController Hud);

    /// <summary>
    /// Order matters here: the combatants come first because the player manager and the camera rig
    /// take the player, and the HUD comes last because it needs the combatants' root and a placed
    /// camera.
    /// </summary>
    private static Built Build(Scene scene)
    {
        var settings = RenderWorld.Of(scene).Settings;
        settings.FogStart = 45f;
        settings.FogDensity = 0.015f;
        var sun = new GameObject(scene, "Sun");
        sun.Transform.Rotation = VMath.LookRotation(new Vector3(0.55f, -1f, 0.35f));
        sun.AddComponent<Light>();
        BuildFloor(scene);

        var white = new Material(EColor.White, "Baked");
        var capsule = MeshGen.Capsule(1.2f, 0.45f, 20, 6);
        var eye = MeshGen.Sphere(0.11f, 10, 6).Tinted(EColor.White);
        var cpuRoot = new GameObject(scene, "CPU");
        IOGameController? player = null;
        // Held so that logging can be restored after the loop; the sink is reached through the
        // static Log, so leaving it null would silence later tests too.
        var sink = Log.Sink;
        // Bare combatants complain about the parts a real one carries; not what this shows.
        Log.Sink = null;
        for (int i = 0; i < Cast.Length; i++)
        {
            var (name, rank, at) = Cast[i];
            // The player is a root object and the others are children of cpuRoot, which is what
            // the HUD is given to find them by.
            var go = i == 0 ? new GameObject(scene, "Player") : new GameObject($"CPU{i}", cpuRoot.Transform);
            go.Transform.LocalPosition = at;
            // Turns each combatant roughly towards the middle. The player's X and Z are zero, so
            // without the small offset there would be no direction to look in.
            go.Transform.LocalRotation = VMath.LookRotation(-at.Flat() + new Vector3(0.01f, 0f, -0.2f));
            var body = new GameObject("Body", go.Transform);
            var r = body.AddComponent<MeshRenderer>();
            r.Mesh = capsule.Tinted(Palette[i]);
            r.SharedMaterial = white;
            // Runs twice, for e = -1 and e = 1, which puts the eyes at X -0.17 and 0.17.
            for (int e = -1; e <= 1; e += 2)
            {
                var eyeGo = new GameObject("Eye", go.Transform);
                eyeGo.Transform.LocalPosition = new Vector3(0.17f * e, 0.22f, 0.39f);
                var er = eyeGo.AddComponent<MeshRenderer>();
                er.Mesh = eye;
                er.SharedMaterial = white;
                er.CastShadows = false;
            }
            PlayerController pc = i == 0 ? go.AddComponent<IOGameController>() : go.AddComponent<PlayerController>();
            pc.Data.Reset(i, 10, scene.Random);
            pc.Data.SetupHudName(name, rank);
            // The cast holds because index 0 was given an IOGameController just above.
            if (i == 0) player = (IOGameController)pc;
        }
        Log.Sink = sink;

        // The controller and the roster only hold what the tags read: dormant, they drive nothing.
        var controllers = new GameObject(scene, "GameManager");
        // Switched off before the components go on, so that they are added to an object that is
        // already inactive.
        controllers.SetActive(false);
        var gm = controllers.AddComponent<GameManager>();
        GameManager.Adopt(gm);
        gm.State = GameState.Gaming;
        gm.pm = controllers.AddComponent<PlayerManager>();
        gm.pm.Init(player, null, null, null, null, null);

        var cam = CameraController.CreateRig(scene, player!.GameObject,
            gamePosition: new Vector3(0f, 15f, -13.5f), gameLookAt: new Vector3(0f, 0f, 1.5f),
            titlePosition: new Vector3(0f, 6f, -11f), titleLookAt: new Vector3(0f, 1.5f, 0f),
            extraDistance: 2f, fieldOfView: 40f);
        cam.Initialize(isTitle: false);
        // One update by hand puts the camera in place, since the player's screen position is
        // worked out from it below.
        cam.OnUpdate();

        var canvas = UIFactory.CreateCanvas(scene, "Game UI");
        var hud = HudController.Create(canvas.RectTransform, cpuRoot, Vector2.Zero,
            inset: new Vector2(100f, 150f), textPosUnbound: new Vector2(0f, 95f));
        // The player's tag stays where the game camera shows the player.
        var lens = scene.Find(CameraController.LensName)!.GetComponent<Ringout.Engine.Rendering.Camera>()!;
        var playerScreen = lens.WorldToScreenPoint(player.Transform.Position);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(hud.GetComponent<RectTransform>()!,
            new Vector2(playerScreen.X, playerScreen.Y), lens, out var playerLocal);
        // Must be set before Initialize, so that the HUD starts with the player's tag already in
        // its place.
        hud.prefabHud!.AnchoredPosition = playerLocal;
        hud.Initialize();
        hud.ShowAllHud(true);
        return new Built(cam, hud);
    }

    /// <summary>
    /// Lays square tiles on a grid, keeps those whose centres fall within the radius, and merges
    /// them into a static batch.
    /// </summary>
    private static void BuildFloor(Scene scene)
    {
        const float tileSize = 1.5f, radius = 12f;
        var floor = new GameObject(scene, "Floor");
        var tile = MeshGen.RoundedBox(new Vector3(tileSize - 0.1f, 0.7f, tileSize - 0.1f), 0.16f, 1, bottom: false).Tinted(EColor.White);
        var tones = new[] { new Material(EColor.FromBytes(0xFF, 0xE9, 0xB8), "TileA"), new Material(EColor.FromBytes(0x7D, 0xD3, 0x89), "TileB") };
        // 12 / 1.5 gives 8, so the indexes run from -8 to 8. The half-tile shift puts centres at
        // -11.25 up to 12.75, and the radius test below drops the last row and column.
        int n = (int)MathF.Ceiling(radius / tileSize);
        for (int i = -n; i <= n; i++)
            for (int j = -n; j <= n; j++)
            {
                var c = new Vector3((i + 0.5f) * tileSize, -0.35f, (j + 0.5f) * tileSize);
                if (new Vector2(c.X, c.Z).Length() > radius) continue;
                var go = new GameObject($"Tile {i},{j}", floor.Transform);
                go.Transform.LocalPosition = c;
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = tile;
                // The remainder of a negative number is negative in C#, so 2 is added before the
                // second remainder: for i + j = -3 that is -1, then 1, a valid index.
                r.SharedMaterial = tones[((i + j) % 2 + 2) % 2];
                r.CastShadows = false;
            }
        // Comes after the loop because it works on the tiles already hanging under the floor.
        StaticBatch.Combine(floor);
    }

    /// <summary>
    /// Counts the pixels that pass the test. The array holds four bytes a pixel and the fourth is
    /// ignored.
    /// </summary>
    private static int Count(byte[] px, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int i = 0; i < px.Length; i += 4)
            if (test((px[i], px[i + 1], px[i + 2]))) n++;
        return n;
    }
}
