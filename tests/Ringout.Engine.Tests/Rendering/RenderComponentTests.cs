/*
 * Tests what a renderer shows when its own overrides, its own material instance and a shared
 * material compete, which renderers, camera and light a scene's render world picks, and how a
 * camera maps between world, viewport and screen. The material tests put two renderers on one
 * material, change one and check that the other kept its values. The render world tests toggle
 * components and objects and read the lists again straight away, without stepping the scene. The
 * camera tests depend on a screen size that is static, so the helper sets it for each camera it
 * makes.
 */
using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;

namespace Ringout.Engine.Tests.Rendering;

public class MaterialAndRendererTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>
    /// Puts each renderer on its own object but passes the material by reference, so two calls with
    /// one material give renderers that really share it.
    /// </summary>
    private static MeshRenderer MakeRenderer(Scene scene, string name, Material material)
    {
        var go = new GameObject(scene, name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshGen.Box(Vector3.One);
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void Overrides_ChangeOneRendererAndLeaveTheSharedMaterialAlone()
    {
        var scene = new Scene();
        var shared = new Material(Red);
        var a = MakeRenderer(scene, "a", shared);
        var b = MakeRenderer(scene, "b", shared);

        // These calls write to the renderer's own overrides. The name "_Glow" is one the shared
        // material does not have, so the check further down can show that setting it on a renderer
        // adds nothing to the material.
        a.SetColor(Material.ColorProperty, Blue);
        a.SetFloat(Material.FactorProperty, 0.75f);
        a.SetFloat("_Glow", 2f);

        Assert.Equal(Blue, a.EffectiveColor);
        Assert.Equal(0.75f, a.EffectiveFactor);
        Assert.Equal(2f, a.GetFloat("_Glow"));
        Assert.Equal(Red, b.EffectiveColor);
        Assert.Equal(1f, b.EffectiveFactor); // opaque unless told otherwise
        Assert.Equal(Red, shared.Color);
        Assert.Equal(1f, shared.Factor);
        Assert.False(shared.HasProperty("_Glow"));

        // The shared value still shows through where nothing overrides it.
        shared.Cutoff = 0.3f;
        Assert.Equal(0.3f, a.EffectiveCutoff);

        // Clearing reveals the shared values again because they were never overwritten, only
        // hidden.
        a.ClearOverrides();
        Assert.Equal(Red, a.EffectiveColor);
        Assert.Equal(1f, a.EffectiveFactor);
    }

    [Fact]
    public void PropertyBlock_IsCopiedInAndOut()
    {
        var scene = new Scene();
        var r = MakeRenderer(scene, "a", new Material(Red));
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, Blue);
        r.SetPropertyBlock(block);
        // The block is changed after it was handed over. A renderer that kept a reference to it
        // would now show white, so blue proves that the values were copied.
        block.SetColor(Material.ColorProperty, Color.White);
        Assert.Equal(Blue, r.EffectiveColor);

        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(Blue, read.GetColor(Material.ColorProperty));

        // A null block removes the overrides altogether, which the flag below confirms as well as
        // the colour.
        r.SetPropertyBlock(null);
        Assert.Equal(Red, r.EffectiveColor);
        Assert.False(r.HasOverrides);
    }

    [Fact]
    public void InstanceMaterial_IsMadeOnceAndDetachesFromTheShared()
    {
        var scene = new Scene();
        var shared = new Material(Red, "Body");
        var a = MakeRenderer(scene, "a", shared);
        var b = MakeRenderer(scene, "b", shared);

        // Reading this property has a side effect: the first read makes a private copy and puts it
        // in the SharedMaterial slot of this renderer, and later reads return the same object.
        // Code that only wants to look at a material should read SharedMaterial, or the renderer
        // stops following the common one.
        var own = a.Material;
        own.Color = Blue;
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Blue, a.EffectiveColor);
        Assert.Equal(Red, b.EffectiveColor);
        Assert.Equal(Red, shared.Color);
    }

    [Fact]
    public void Instantiate_GivesTheCopyItsOwnOverridesAndInstance()
    {
        var scene = new Scene();
        var shared = new Material(Red);
        var a = MakeRenderer(scene, "a", shared);
        a.SetFloat(Material.FactorProperty, 0.5f);
        // At this point the original has overrides but no private material, so the copy should
        // still refer to the shared one while holding its own set of overrides.
        var copy = scene.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;

        copy.SetFloat(Material.FactorProperty, 1f);
        Assert.Equal(0.5f, a.EffectiveFactor);
        Assert.Equal(1f, copy.EffectiveFactor);
        Assert.Same(shared, copy.SharedMaterial);

        // Now the original owns a private material before it is copied. The second copy must make
        // another instance on its first read; if it took over the original's, painting it white
        // would turn the original white too.
        a.Material.Color = Blue;
        var copy2 = scene.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
        copy2.Material.Color = Color.White;
        Assert.Equal(Blue, a.EffectiveColor);
        Assert.Equal(Color.White, copy2.EffectiveColor);
    }

    [Fact]
    public void RenderWorld_ListsExactlyTheEnabledRenderersOnActiveObjects()
    {
        var scene = new Scene();
        // The world is fetched while the scene is still empty, so the counts below show that
        // renderers enter it as they are added.
        var world = RenderWorld.Of(scene);
        var m = new Material();
        var parent = new GameObject(scene, "parent");
        var rs = new List<MeshRenderer>();
        for (int i = 0; i < 5; i++)
        {
            var r = MakeRenderer(scene, "r" + i, m);
            r.Transform.SetParent(parent.Transform);
            rs.Add(r);
        }
        Assert.Equal(5, world.Renderers.Count);

        rs[1].Enabled = false;
        rs[3].GameObject.SetActive(false);
        // One renderer was switched off by its component and one by its object, and both must go.
        // Sorting by name keeps the test independent of the order in which the world stores them.
        Assert.Equal(new[] { rs[0], rs[2], rs[4] }.OrderBy(x => x.Name), world.Renderers.OrderBy(x => x.Name));

        parent.SetActive(false);
        Assert.Empty(world.Renderers);
        parent.SetActive(true);
        // Three return, not five, because the two switched off individually keep their own state
        // while the parent goes off and on.
        Assert.Equal(3, world.Renderers.Count);

        // The destroyed renderer has to be gone from the list below with no step in between.
        GameObject.Destroy(rs[0].GameObject);
        rs[3].GameObject.SetActive(true);
        rs[1].Enabled = true;
        Assert.Equal(new[] { rs[1], rs[2], rs[3], rs[4] }.OrderBy(x => x.Name), world.Renderers.OrderBy(x => x.Name));

        // A copy registers on its own and leaves the original registered.
        scene.Instantiate(rs[2].GameObject);
        // Four were left and the copy makes five. The distinct count rules out one renderer being
        // registered twice.
        Assert.Equal(5, world.Renderers.Count);
        Assert.Equal(world.Renderers.Count, world.Renderers.Distinct().Count());
    }

    [Fact]
    public void MainCameraAndSun_AreChosenFromTheEnabledOnes()
    {
        var scene = new Scene();
        var world = RenderWorld.Of(scene);
        Assert.Null(world.MainCamera);
        var first = new GameObject(scene, "first").AddComponent<Camera>();
        // The tagged camera is added second, so choosing it shows that the tag outranks the order
        // of creation. Once it is disabled, the untagged camera takes over.
        var main = new GameObject(scene, "main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(main, world.MainCamera);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(first, world.MainCamera);

        var dim = new GameObject(scene, "dim").AddComponent<Light>();
        dim.Intensity = 0.2f;
        var bright = new GameObject(scene, "bright").AddComponent<Light>();
        // The brighter light is also the later one, and it loses the role as soon as its object is
        // inactive. Its direction is the way it faces, here down and forward at 45 degrees.
        bright.Intensity = 0.9f;
        bright.Transform.Rotation = VMath.LookRotation(new Vector3(0, -1, 1));
        Assert.Same(bright, world.Sun);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -1, 1)), world.Sun!.Direction) < 1e-4f);
        bright.GameObject.SetActive(false);
        Assert.Same(dim, world.Sun);
    }
}

public class CameraTests
{
    /// <summary>
    /// Sets the static screen size last, so it applies to other cameras too, and a test that makes
    /// two cameras works with the later size. The default of 540 x 960 is a portrait screen with an
    /// aspect of 0.5625.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, float fov = 60f, int w = 540, int h = 960)
    {
        var scene = new Scene();
        var go = new GameObject(scene, "cam");
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        Camera.SetScreenSize(w, h);
        return cam;
    }

    [Fact]
    public void PointsAroundTheView_LandWhereTheScreenConventionSays()
    {
        var cam = MakeCamera(Vector3.Zero, VMath.Forward);
        // Viewport X and Y run from 0 to 1 across the screen, and Z is the depth along the view in
        // world units, so a point 10 ahead gives (0.5, 0.5, 10).
        var centre = cam.WorldToViewportPoint(new Vector3(0, 0, 10));
        Assert.Equal(0.5f, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
        Assert.Equal(10f, centre.Z, 4);

        // Left-handed: +X is to the right of a camera looking along +Z; screen y grows upward.
        Assert.True(cam.WorldToViewportPoint(new Vector3(1, 0, 10)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 1, 10)).Y > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -10)).Z < 0f);

        // The top edge of the view sits at half the vertical field of view.
        float top = 10f * MathF.Tan(30f * VMath.Deg2Rad);
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(0, top, 10)).Y, 4);
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 2);
        // The field of view is vertical, so the half width follows from the aspect: 10 · tan 30°
        // is about 5.77 up, and times 0.5625 about 3.25 to the right.
        float right = top * 540f / 960f;
        Assert.Equal(540f, cam.WorldToScreenPoint(new Vector3(right, 0, 10)).X, 2);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 5f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0.25f, 30f)]
    [InlineData(0.1f, 0.9f, 12.5f)]
    public void ViewportAndWorld_RoundTripFromATiltedCamera(float x, float y, float depth)
    {
        // The camera is both raised and tilted, so a mix-up between depth along the view and
        // distance from the eye, or between world and camera axes, would break the round trip.
        var cam = MakeCamera(new Vector3(3, 20, -15), new Vector3(0, 0, 2), 48f);
        var world = cam.ViewportToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToViewportPoint(world);
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
        Assert.Equal(depth, back.Z, 3);

        var screen = cam.WorldToScreenPoint(world);
        var again = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, again) < 1e-3f);
    }

    [Fact]
    public void ScreenPointToRay_PassesThroughTheWorldPointUnderThePixel()
    {
        var cam = MakeCamera(new Vector3(0, 30, -27), new Vector3(0, 0, -2.5f), 48f);
        var target = new Vector3(4, 0, 6);
        var screen = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(screen);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Projecting onto the ray gives a distance only because the direction was just shown to
        // have length 1. The near plane check at the end likewise projects onto the camera's
        // forward axis, since the start of an off-centre ray is farther from the eye than the near
        // distance.
        float along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(along > 0);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);
        // The ray starts on the near plane, in front of the eye.
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 3);
    }

    [Fact]
    public void ScreenSize_FromTheHost_ChangesTheAspect()
    {
        var cam = MakeCamera(Vector3.Zero, VMath.Forward, 60f, 1000, 500);
        Assert.Equal(2f, cam.Aspect, 4);
        // At an aspect of 2 the right edge lies at twice the half height, and it must land on
        // pixel 1000.
        Assert.Equal(1000f, cam.WorldToScreenPoint(new Vector3(10f * MathF.Tan(30f * VMath.Deg2Rad) * 2f, 0, 10)).X, 1);
        // Zero and negative sizes are raised to 1, which keeps the aspect from dividing by zero.
        Camera.SetScreenSize(0, -5);
        Assert.Equal(1, Camera.ScreenWidth);
        Assert.Equal(1, Camera.ScreenHeight);
        // The size is static and would outlive this test, so the portrait default is put back.
        Camera.SetScreenSize(540, 960);
    }
}
