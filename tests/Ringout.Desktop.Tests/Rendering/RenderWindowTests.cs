/*
 * Draws small scenes through the real renderer and judges the result by the pixels read back and
 * by the renderer's own counters. WithWindow hands each test a window and a renderer from the
 * fixture, and Frame wraps one drawing callback and returns its bytes, which At samples and Count
 * tallies. The callback has to add its items and then call Render, all within the frame. Colour
 * thresholds are chosen against the dark blue backdrop from Plain, so background pixels don't pass
 * for drawn ones. The later tests watch the mesh cache too: splitting, release, reuse and
 * refreshing in place.
 */
using System.Numerics;
using Ringout.Demos;
using Ringout.Desktop.Rendering;
using Ringout.Desktop.Window;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;
using Ringout.Testing;
using Xunit.Abstractions;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Tests.Rendering;

/// <summary>Draws for real in a hidden window (skipped without a display). Raylib has one window
/// per process, so these share the window collection with the other drawing tests.</summary>
[Collection("Raylib window")]
public class RenderWindowTests(ITestOutputHelper output, WindowFixture fixture) : WindowTestBase(output, fixture)
{
    private static bool DisplayAvailable => DisplayConnection.Hold();

    /// <summary>
    /// The window and the renderer come from the fixture, so a test neither creates nor closes
    /// them. Read cache counts as differences around a step, since earlier drawing may already have
    /// filled the cache.
    /// </summary>
    private void WithWindow(Action<DesktopWindow, Renderer3D> body) => Fixture.Shared(body);

    /// <summary>A plain backdrop with no fog or clouds, so what is drawn stands out.</summary>
    private static RenderEnvironment Plain()
    {
        // One colour for all three sky bands gives a flat backdrop of roughly (26, 26, 77) in
        // bytes, below the red, green and blue limits the tests use to recognise what they drew.
        var bg = new EColor(0.1f, 0.1f, 0.3f);
        return new RenderEnvironment { SkyTop = bg, SkyHorizon = bg, SkyBottom = bg, Clouds = false, FogEnabled = false };
    }

    private static byte[] Frame(DesktopWindow window, Action draw)
    {
        byte[] px = [];
        window.BeginFrame();
        draw();
        // Read before EndFrame, so the bytes belong to the frame just drawn. The size check
        // matters because At turns coordinates into an offset with the fixed Width.
        px = window.ReadPixels(out int w, out int h);
        Assert.Equal(window.Width, w);
        Assert.Equal(window.Height, h);
        window.EndFrame();
        return px;
    }

    /// <summary>Pixel at (x, y) with y from the top, as the screen image stores it.</summary>
    private static (int R, int G, int B) At(byte[] px, int x, int y)
    {
        // Rows lie one after another with four bytes a pixel. At a width of 540, pixel (270, 5)
        // starts at byte (5 * 540 + 270) * 4 = 11880. There is no range check on x, so a value
        // past the width reads from a following row.
        int i = (y * Width + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    private static int Count(byte[] px, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        // Steps over whole pixels; the fourth byte, alpha, is not passed to the test.
        for (int i = 0; i < px.Length; i += 4)
            if (test((px[i], px[i + 1], px[i + 2]))) n++;
        return n;
    }

    [SkippableFact]
    public void DemoScene_DrawsAColourfulFrameAndWritesAScreenshot()
    {
        WithWindow((window, renderer) =>
        {
            var scene = DemoScene.Build();
            var sceneRenderer = new SceneRenderer(renderer);
            var shot = Path.Combine(Path.GetTempPath(), $"ringout-render-demo-{Environment.ProcessId}.png");
            byte[] px = [];
            // Runs three full rounds of update, draw and end of frame. Each pass overwrites px, so
            // the checks below look at the third frame, the same one that is saved as a
            // screenshot.
            for (int f = 0; f < 3; f++)
            {
                scene.RunFrame(1f / 60f);
                px = Frame(window, () =>
                {
                    sceneRenderer.Render(scene, window.Width, window.Height);
                    // Taken inside the callback, after Render and before the frame ends, so the
                    // file holds the finished third frame.
                    if (f == 2) Assert.True(window.SaveScreenshot(shot));
                });
                scene.EndFrame();
            }
            Output.WriteLine($"screenshot: {shot}; {renderer.LastItems} items, {renderer.LastDrawCalls} draws, {renderer.LastTriangles} triangles");

            // Many distinct colours: sky, two tile tones, eight characters, shading and shadows.
            var colours = new HashSet<int>();
            // Keeps the top five bits of each channel and packs them into one 15-bit key, so 8 to
            // 15 all count as 1. Tiny differences in shading then don't inflate the number of
            // colours.
            for (int i = 0; i < px.Length; i += 4) colours.Add((px[i] >> 3) << 10 | (px[i + 1] >> 3) << 5 | (px[i + 2] >> 3));
            Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours");

            // Sky blue at the top, the floor (warm or green, not blue) in the middle.
            var top = At(px, Width / 2, 5);
            Assert.True(top.B > top.R + 40, $"top of the frame is {top}, not sky");
            int floorish = 0;
            // 20 rows by 34 columns make the 680 samples named in the message. Asking for just
            // over 400 leaves room for characters and shadows standing on the floor.
            for (int y = 400; y < 600; y += 10)
                for (int x = 100; x < 440; x += 10)
                {
                    var c = At(px, x, y);
                    if (c.G > c.B + 20 || c.R > c.B + 20) floorish++;
                }
            Assert.True(floorish > 400, $"only {floorish} of 680 samples in the middle look like floor");
            // Bounded on both sides: a scene that lost much of its content falls below, and one
            // that submits far more items than before goes above.
            Assert.True(renderer.LastItems < 150 && renderer.LastItems > 100, $"{renderer.LastItems} items");

            // These eight bytes are the PNG signature, so the file is shown to be an image of that
            // format and not merely to exist.
            var header = File.ReadAllBytes(shot).AsSpan(0, 8).ToArray();
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, header);
        });
    }

    [SkippableFact]
    public void WorldAxes_AppearWhereALeftHandedCameraShowsThem()
    {
        WithWindow((window, renderer) =>
        {
            // The camera looks along +Z: +X must be on the right, +Y at the top of the screen.
            var cube = MeshGen.Box(new Vector3(1f));
            // With a vertical field of 60 degrees and a frame 960 high, the red cube's near face,
            // 9.5 away, spans about 175 to 262 pixels right of centre and the green one's about
            // 306 to 394 above it. The samples at 200 and 330 fall inside. Move a cube or change
            // the field and these offsets must move too.
            var cam = new CameraView(Vector3.Zero, VMath.LookRotation(VMath.Forward), 60f, 0.3f, 100f);
            var px = Frame(window, () =>
            {
                renderer.Add(cube, Matrix4x4.CreateTranslation(2.5f, 0, 10), new EColor(1, 0, 0));
                renderer.Add(cube, Matrix4x4.CreateTranslation(0, 4f, 10), new EColor(0, 1, 0));
                renderer.Render(cam, Plain(), window.Width, window.Height, 0f);
            });
            var right = At(px, Width / 2 + 200, Height / 2);
            var above = At(px, Width / 2, Height / 2 - 330);
            // The red cube would turn up here if the picture were mirrored, so this sample is what
            // tells left-handed from right-handed.
            var left = At(px, Width / 2 - 200, Height / 2);
            Assert.True(right.R > 100 && right.G < 60, $"right of centre is {right}");
            Assert.True(above.G > 100 && above.R < 60, $"above centre is {above}");
            Assert.True(left.R < 60 && left.G < 60, $"left of centre is {left}");
        });
    }

    [SkippableFact]
    public void OneSidedPlane_IsSeenFromItsFrontAndCulledFromBehind()
    {
        WithWindow((window, renderer) =>
        {
            var plane = MeshGen.Plane(4f, 4f);
            var yellow = new EColor(1, 1, 0);
            // Draws the same plane for any camera and counts its pixels, so the two calls differ
            // only in the side they look from.
            int Yellow(CameraView cam)
            {
                var px = Frame(window, () =>
                {
                    renderer.Add(plane, Matrix4x4.Identity, yellow);
                    renderer.Render(cam, Plain(), window.Width, window.Height, 0f);
                });
                return Count(px, c => c.R > 100 && c.G > 100 && c.B < 80);
            }
            // The half unit of Z keeps the view direction from being parallel to the Y axis, where
            // a look rotation has no defined roll. The same offset is used from below, so both
            // views are equally steep.
            var fromAbove = Yellow(new CameraView(new Vector3(0, 5, -0.5f), VMath.LookRotation(new Vector3(0, -5, 0.5f)), 60f, 0.3f, 100f));
            var fromBelow = Yellow(new CameraView(new Vector3(0, -5, -0.5f), VMath.LookRotation(new Vector3(0, 5, 0.5f)), 60f, 0.3f, 100f));
            Assert.True(fromAbove > 20000, $"{fromAbove} yellow pixels from above");
            // Exactly zero can be asked for because the backdrop is far too dark in red and green
            // to count as yellow.
            Assert.Equal(0, fromBelow);
        });
    }

    [SkippableFact]
    public void TexturedMaterial_ShowsItsPicture_AndAnItemOutOfSightIsNotDrawn()
    {
        WithWindow((window, renderer) =>
        {
            var plane = MeshGen.Plane(4f, 4f);
            // A two-by-two checker of red and blue, repeated twice across the plane.
            var r = new Ringout.Engine.Core.Color32(255, 0, 0, 255);
            var b = new Ringout.Engine.Core.Color32(0, 0, 255, 255);
            // Point filtering keeps each texel a pure colour. Blending neighbours would give
            // purples along the edges, which pass neither the red nor the blue test below.
            var checker = new TextureData(2, 2, [r, b, b, r], "checker") { Filter = TextureFilterMode.Point };
            var cam = new CameraView(new Vector3(0, 5, -0.5f), VMath.LookRotation(new Vector3(0, -5, 0.5f)), 60f, 0.3f, 100f);
            var px = Frame(window, () =>
            {
                // The last argument repeats the picture twice each way, so the two-by-two checker
                // shows as four by four cells.
                renderer.Add(plane, Matrix4x4.Identity, EColor.White, checker, new Vector2(2f, 2f));
                // Far behind the camera: counted as left out, not drawn.
                renderer.Add(plane, Matrix4x4.CreateTranslation(0, 0, -60f), EColor.White);
                renderer.Render(cam, Plain(), window.Width, window.Height, 0f);
            });
            int red = Count(px, c => c.R > 120 && c.B < 60);
            // The limit of 120 lies above the backdrop's blue of about 77, so only the checker's
            // blue cells are counted.
            int blue = Count(px, c => c.B > 120 && c.R < 60 && c.G < 60);
            Output.WriteLine($"red {red}, blue {blue}, culled {renderer.LastCulled}");
            Assert.True(red > 5000, $"{red} red pixels");
            Assert.True(blue > 5000, $"{blue} blue pixels");
            Assert.Equal(1, renderer.LastCulled);
        });
    }

    [SkippableFact]
    public void FlashDissolveAndFade_ChangeHowAMeshIsDrawn()
    {
        WithWindow((window, renderer) =>
        {
            var box = MeshGen.Box(new Vector3(3f));
            // The identity rotation looks along +Z, so from Z = -8 the camera faces the box head
            // on, its near face 6.5 away, and the middle pixel always samples that one flat face.
            var cam = new CameraView(new Vector3(0, 0, -8), Quaternion.Identity, 60f, 0.3f, 100f);
            var red = new EColor(0.9f, 0.1f, 0.1f);
            (int R, int G, int B) Centre(float factor, float cutoff, float alpha, out int covered)
            {
                var px = Frame(window, () =>
                {
                    renderer.Add(box, Matrix4x4.Identity, red with { A = alpha }, factor: factor, cutoff: cutoff);
                    renderer.Render(cam, Plain(), window.Width, window.Height, 0f);
                });
                // Counts the pixels that still show strong red. The unchanged box gives the
                // reference, and the partial effects are judged as shares of it.
                covered = Count(px, c => c.R > 120);
                return At(px, Width / 2, Height / 2);
            }

            // Each call changes one value from the plain case (factor 0, cutoff 0, alpha 1), so
            // any difference belongs to that effect alone.
            var plain = Centre(0f, 0f, 1f, out int whole);
            var flash = Centre(1f, 0f, 1f, out _);
            Centre(0f, 1f, 1f, out int dissolved);
            Centre(0f, 0.5f, 1f, out int half);
            Centre(0f, 0f, 0.5f, out int faded);

            Assert.True(plain.R > 120 && plain.G < 60, $"plain {plain}");
            Assert.True(flash.R > 230 && flash.G > 230 && flash.B > 230, $"flashed {flash}");
            Assert.Equal(0, dissolved);
            // A cutoff of 0.5 must remove some of the box and leave some; the wide band, a fifth
            // to four fifths, allows for an uneven pattern.
            Assert.InRange(half, whole / 5, whole * 4 / 5);
            // The count itself must drop, which happens when some pixels keep the red and others
            // are left out. An even blend would shift the whole flat face alike and push the count
            // towards all or nothing.
            Assert.InRange(faded, whole / 4, whole * 3 / 4);
        });
    }

    [SkippableFact]
    public void BlobShadow_DarkensTheGroundUnderACaster()
    {
        WithWindow((window, renderer) =>
        {
            var ground = MeshGen.Plane(20f, 20f);
            var ball = MeshGen.Sphere(0.5f, 12, 8);
            var cam = new CameraView(new Vector3(0, 10, -6), VMath.LookRotation(new Vector3(0, -10, 6)), 50f, 0.3f, 100f);
            var env = Plain();
            // Almost straight down, so the shadow lands practically under the ball: from a height
            // of 5 it shifts by only 0.005.
            env.LightDirection = new Vector3(0, -1, 0.001f);
            var ground2 = new EColor(0.8f, 0.8f, 0.8f);
            int Brightness(bool caster, float height)
            {
                var px = Frame(window, () =>
                {
                    renderer.Add(ground, Matrix4x4.Identity, ground2);
                    if (caster) renderer.Add(ball, Matrix4x4.CreateTranslation(3f, height, 0f), new EColor(1, 0, 0), castShadow: true);
                    renderer.Render(cam, env, window.Width, window.Height, 0f);
                });
                // Sum over the whole frame: the ball is off to the side, its shadow is under it.
                long sum = 0;
                // Sums green alone, which the grey ground has and the red ball lacks. Dividing by
                // 1000 afterwards makes the figure coarse, so differences of a few steps in a few
                // pixels mostly vanish.
                for (int i = 0; i < px.Length; i += 4) sum += px[i + 1];
                return (int)(sum / 1000);
            }
            // The ground, camera and environment are the same in all four frames, so a change in
            // the sum can only come from the ball and its shadow.
            int without = Brightness(false, 0.5f);
            int low = Brightness(true, 0.5f);
            int high = Brightness(true, 5f);
            int gone = Brightness(true, 50f);
            Assert.True(low < without, "no darkening under a resting caster");
            Assert.True(high > low, "a shadow far below a high caster should be fainter");
            Assert.Equal(without, gone); // out of sight and too high to drop a shadow
        });
    }

    [SkippableFact]
    public void SkyGradient_FollowsTheEnvironmentsColoursWithoutNewMeshes()
    {
        WithWindow((window, renderer) =>
        {
            // Looking straight up, then straight down: the top and bottom colours fill the view.
            var up = new CameraView(Vector3.Zero, VMath.LookRotation(VMath.Up, VMath.Forward, Quaternion.Identity), 60f, 0.3f, 100f);
            // Looking along Y is parallel to the usual up direction and would leave the roll open,
            // so both views name Forward as their up instead.
            var down = new CameraView(Vector3.Zero, VMath.LookRotation(VMath.Down, VMath.Forward, Quaternion.Identity), 60f, 0.3f, 100f);
            var env = new RenderEnvironment
            {
                SkyTop = new EColor(1, 0, 0),
                SkyHorizon = new EColor(0, 1, 0),
                SkyBottom = new EColor(0, 0, 1),
                Clouds = false,
            };
            (int R, int G, int B) Centre(in CameraView cam)
            {
                // An in parameter can't be captured by a lambda, so the view is copied to a local
                // first.
                var c = cam;
                var px = Frame(window, () => renderer.Render(c, env, window.Width, window.Height, 0f));
                return At(px, Width / 2, Height / 2);
            }
            var top = Centre(up);
            var bottom = Centre(down);
            // Read after both views are drawn, when whatever the sky needs has been uploaded.
            // Changing the colour and drawing again must then leave the count as it is.
            int meshes = renderer.Meshes.Count;
            env.SkyTop = new EColor(1, 1, 0);
            var yellowTop = Centre(up);

            Assert.True(top.R > 200 && top.G < 60 && top.B < 60, $"zenith {top}");
            Assert.True(bottom.B > 200 && bottom.R < 60 && bottom.G < 60, $"nadir {bottom}");
            Assert.True(yellowTop.R > 200 && yellowTop.G > 200 && yellowTop.B < 60, $"zenith after the change {yellowTop}");
            Assert.Equal(meshes, renderer.Meshes.Count);
        });
    }

    [SkippableFact]
    public void MeshCache_UploadsOnceAndSplitsMeshesBeyond16BitIndices()
    {
        WithWindow((window, renderer) =>
        {
            var cache = renderer.Meshes;
            var tile = MeshGen.RoundedBox(Vector3.One, 0.1f, 3);
            var parts = new List<(MeshData, Matrix4x4, EColor)>();
            // Adds tiles until they hold at least 150,000 vertices together. Two parts of 65,535
            // reach only 131,070, which is why at least three parts are expected below.
            for (int i = 0; i * tile.VertexCount < 150_000; i++) parts.Add((tile, Matrix4x4.CreateTranslation(i, 0, 0), EColor.White));
            var big = MeshGen.Combine(parts);
            Assert.Equal(IndexFormat.UInt32, big.IndexFormat);

            var h = cache.GetOrUpload(big);
            // Asking again for the same mesh must return the same handle instead of uploading a
            // second copy.
            Assert.Equal(h, cache.GetOrUpload(big));
            var uploaded = cache.Parts(h).ToArray();
            Assert.True(uploaded.Length >= 3, $"{uploaded.Length} parts");
            Assert.All(uploaded, p => Assert.InRange(p.VertexCount, 1, 65535));
            // Vertices may be repeated where the mesh is cut, but no triangle may be lost or
            // doubled, so triangles are what is summed.
            Assert.Equal(big.TriangleCount, uploaded.Sum(p => p.TriangleCount));

            int before = cache.Count;
            cache.Release(big);
            // The count falls by one although the mesh has several parts: it counts meshes, and a
            // release drops all their parts together. The old handle then yields an empty list.
            Assert.Equal(before - 1, cache.Count);
            Assert.True(cache.Parts(h).IsEmpty);
        });
    }
    [SkippableFact]
    public void AMeshFreedAndUploadedAgainAfterABiggerOne_DrawsAsBeforeWithoutAllocating()
    {
        WithWindow((window, renderer) =>
        {
            var cache = renderer.Meshes;
            var box = MeshGen.RoundedBox(Vector3.One, 0.1f, 3);
            var rows = new List<(MeshData, Matrix4x4, EColor)>();
            // Twenty copies, from X = 0 to 57 at Z = 10, give vertices unlike those of the single
            // box, so leftovers from this mesh would visibly change the second drawing.
            for (int i = 0; i < 20; i++) rows.Add((box, Matrix4x4.CreateTranslation(3 * i, 0, 10), EColor.White));
            var big = MeshGen.Combine(rows);
            var cam = new CameraView(new Vector3(0, 4, -0.01f), VMath.LookRotation(new Vector3(0, -4, 0.01f)), 60f, 0.3f, 100f);
            var yellow = new EColor(1, 1, 0);
            byte[] Draw() => Frame(window, () =>
            {
                renderer.Add(box, Matrix4x4.Identity, yellow);
                renderer.Render(cam, Plain(), window.Width, window.Height, 0f);
            });

            var first = Draw();
            // The bigger mesh leaves its own vertices in the upload buffers; then both are freed,
            // as meshes that went unseen for a while are.
            cache.GetOrUpload(big);
            cache.Release(big);
            cache.Release(box);
            // By now the box and the bigger mesh have both been through an upload, so any buffers
            // kept between uploads have already grown. Measuring a first upload here could not be
            // expected to give 0.
            long bytes = AllocationMeter.Of(() => cache.GetOrUpload(box));
            var again = Draw();

            Assert.Equal(0, bytes);
            Assert.Equal(box.TriangleCount, cache.Parts(cache.GetOrUpload(box))[0].TriangleCount);
            // Byte for byte equality is possible because both frames use the same view, a time of
            // 0 and a backdrop without clouds.
            Assert.True(first.AsSpan().SequenceEqual(again), "the box drawn from its second upload differs from the first");
            // Two empty frames would also be equal, so this proves the box is really in the
            // picture.
            Assert.True(Count(again, c => c.R > 150 && c.G > 150 && c.B < 80) > 5000, "the box is not on screen");
        });
    }

    [SkippableFact]
    public void AMergedFloorRewrittenInPlace_IsRefreshedOnTheGpuWithoutANewUpload()
    {
        WithWindow((window, renderer) =>
        {
            var scene = new Ringout.Engine.Scene();
            var floor = new Ringout.Engine.GameObject(scene, "Floor");
            var tile = MeshGen.Box(new Vector3(0.9f, 0.2f, 0.9f));
            var material = new Ringout.Engine.Rendering.Material(EColor.White, "Tile");
            var tiles = new List<MeshRenderer>();
            // Lays 16 tiles, 0.9 wide and 1 apart, centred on the origin with X and Z from -1.5 to
            // 1.5. X is the outer loop, so the first eight in the list are the two columns with
            // negative X.
            for (int i = 0; i < 4; i++)
                for (int j = 0; j < 4; j++)
                {
                    var go = new Ringout.Engine.GameObject($"Tile {i},{j}", floor.Transform);
                    go.Transform.LocalPosition = new Vector3(i - 1.5f, 0, j - 1.5f);
                    var r = go.AddComponent<MeshRenderer>();
                    r.Mesh = tile;
                    r.SharedMaterial = material;
                    tiles.Add(r);
                }
            // Comes after each tile has its mesh and material, as those are what gets merged.
            var batch = StaticBatch.Combine(floor);
            // Single throws unless exactly one renderer below the batch has a mesh, so this also
            // checks that the 16 tiles became one.
            var merged = batch.GetComponentsInChildren<MeshRenderer>().Single(r => r.Mesh != null);
            var mesh = merged.Mesh!;
            var cam = new CameraView(new Vector3(0, 6, -0.01f), VMath.LookRotation(new Vector3(0, -6, 0.01f)), 60f, 0.3f, 100f);
            var yellow = new EColor(1, 1, 0);
            int Yellow()
            {
                var px = Frame(window, () =>
                {
                    renderer.Add(merged.Mesh!, Matrix4x4.Identity, yellow);
                    renderer.Render(cam, Plain(), window.Width, window.Height, 0f);
                });
                return Count(px, c => c.R > 100 && c.G > 100 && c.B < 80);
            }

            int whole = Yellow();
            int uploads = renderer.Meshes.Count;
            // Switches off the columns at X = -1.5 and -0.5, the half of the floor on one side of
            // the camera's centre line.
            for (int k = 0; k < 8; k++) tiles[k].GameObject.SetActive(false);
            // The step gives the batch its chance to react to the switched tiles. The next line
            // then demands the same mesh object, meaning its contents were rewritten and not
            // replaced, so the cache has to notice a change in a mesh it already knows.
            scene.Step(1f / 60f);
            Assert.Same(mesh, merged.Mesh);
            int half = Yellow();
            for (int k = 0; k < 8; k++) tiles[k].GameObject.SetActive(true);
            scene.Step(1f / 60f);
            int again = Yellow();

            Output.WriteLine($"yellow pixels: whole {whole}, half gone {half}, back {again}");
            Assert.True(whole > 20000, $"{whole} yellow pixels");
            // Half the tiles should leave about half the yellow; 30 to 70 percent allows for the
            // gaps and for tile sides seen in perspective.
            Assert.InRange(half, whole * 3 / 10, whole * 7 / 10);
            Assert.Equal(whole, again);
            Assert.Equal(uploads, renderer.Meshes.Count);
            // One refresh when the tiles went and one when they came back. The first drawing is a
            // plain upload and does not count.
            Assert.Equal(2, renderer.Meshes.Refreshes);
            Assert.Equal(0, renderer.Meshes.Reuploads);
        });
    }
}
