using System.Numerics;
using Ringout.Desktop.Rendering;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;
using Ringout.Game.Arena;

namespace Ringout.Desktop.Tests.Rendering;

/// <summary>Which program a draw takes, what the camera can see, and what the floor materials
/// get from a texture set: the decisions behind the frame, without a window.</summary>
public class DrawSelectionTests
{
    [Theory]
    [InlineData(LitShader.ShadeMode.Sky, false, 1f, 0f, LitShader.Variant.Sky)]
    [InlineData(LitShader.ShadeMode.Lit, false, 1f, 0f, LitShader.Variant.Solid)]
    [InlineData(LitShader.ShadeMode.Lit, true, 1f, 0f, LitShader.Variant.SolidTextured)]
    [InlineData(LitShader.ShadeMode.Lit, false, 0.5f, 0f, LitShader.Variant.Faded)]
    [InlineData(LitShader.ShadeMode.Lit, true, 0.998f, 0f, LitShader.Variant.Faded)]
    [InlineData(LitShader.ShadeMode.Lit, false, 1f, 0.3f, LitShader.Variant.Faded)]
    [InlineData(LitShader.ShadeMode.Unlit, false, 1f, 0f, LitShader.Variant.Solid)]
    public void OnlyFadingOrDissolvingDraws_TakeTheProgramThatDiscards(LitShader.ShadeMode mode, bool textured, float alpha, float cutoff, LitShader.Variant expected)
    {
        Assert.Equal(expected, LitShader.Choose(mode, textured, alpha, cutoff));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, false)]    // behind the eye
    [InlineData(30f, 0f, 10f, false)]    // far off to the right
    [InlineData(-30f, 0f, 10f, false)]   // far off to the left
    [InlineData(0f, 20f, 10f, false)]    // above the view
    [InlineData(3.5f, 0f, 10f, true)]    // across the right edge, partly in sight
    [InlineData(0f, 0f, 0.1f, true)]     // a box across the near plane
    public void Frustum_KeepsBoxesInSightAndDropsThoseWhollyOutside(float x, float y, float z, bool visible)
    {
        // A camera at the origin looking along +Z with a 60 degree vertical view on a tall screen.
        var cam = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 100f);
        var frustum = new ViewFrustum(cam, 540f / 960f);
        Assert.Equal(visible, frustum.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(1f))));
    }

    [Fact]
    public void Frustum_FollowsTheCameraTurningAndMoving()
    {
        var cam = new CameraView(new Vector3(0, 10, -10), VMath.LookRotation(new Vector3(0, -1, 1)), 60f, 0.3f, 100f);
        var frustum = new ViewFrustum(cam, 1f);
        Assert.True(frustum.Intersects(new Bounds(Vector3.Zero, Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0, 10, -20), Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0, 30, 0), Vector3.One)));
    }

    [Fact]
    public void TextureSet_GivesTheFloorMaterialsItsPictureAndTonesWithTheAverageKept()
    {
        var scene = new Scene("floor", new GameRandom(1));
        var go = new GameObject(scene, "Field");
        var surface = go.AddComponent<FieldSurface>();
        var a = new Material("A");
        var b = new Material("B");
        var ground = new Material("Ground");
        surface.Init([a, b, ground]);
        var grass = new FieldTexture { pattern = FieldPattern.Grass, baseColor = Color.FromHex("#7BCB5A"), altColor = Color.FromHex("#6CB94E"), detailColor = Color.FromHex("#4E9A3A"), size = 32 };
        var soil = new FieldTexture { pattern = FieldPattern.Stone, baseColor = Color.FromHex("#8A5A3B"), altColor = Color.FromHex("#7A4E33"), detailColor = Color.FromHex("#5E3B27"), size = 16 };

        surface.SetFloor(grass, new Vector2(2f, 2f));
        surface.SetGround(soil, Vector2.One);

        Assert.Same(grass.Texture, a.Texture);
        Assert.Same(grass.Texture, b.Texture);
        Assert.Same(soil.Texture, ground.Texture);
        Assert.Same(grass.Texture, grass.Texture); // made once, uploaded once
        Assert.Equal(new Vector2(2f, 2f), a.TextureScale);
        Assert.Equal(grass.baseColor, a.Color);
        Assert.Equal(grass.altColor, b.Color);

        // Relative to its own average: about white on average, so tinted tiles keep their tone,
        // and not flat, so the pattern shows.
        var px = grass.Texture.Pixels;
        Assert.InRange(px.Average(p => p.R), 235.0, 255.0);
        Assert.InRange(px.Average(p => p.G), 235.0, 255.0);
        Assert.InRange(px.Average(p => p.B), 235.0, 255.0);
        Assert.True(px.Min(p => p.G) < 215, "the grass blades do not show");
        Assert.Equal(grass.Width * grass.Height, grass.Texture.Pixels.Length);
    }
}
