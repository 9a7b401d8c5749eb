/*
 * Checks what a RenderWorld lists of a scene's particle and trail emitters as objects are
 * switched, copied and destroyed, and how materials and textures keep and version their data.
 * Scenes come from Make or are created directly, and are never stepped, so the lists have to be
 * right immediately after each change. Versions are compared before and after a change, which is
 * how a user of the data can tell that it must be read again. One test instead holds the emitter's
 * matrix against its point-by-point conversion.
 */
using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Effects;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;

namespace Ringout.Engine.Tests.Rendering;

/// <summary>What the renderer finds of a scene's effects, and the texture a material carries.</summary>
public class EffectsAndTexturesTests
{
    private static (Scene Scene, RenderWorld World) Make()
    {
        var scene = new Scene("fx", new GameRandom(3));
        return (scene, RenderWorld.Of(scene));
    }

    [Fact]
    public void EmittersAndTrails_AreListedWhileEnabledOnActiveObjects()
    {
        var (scene, world) = Make();
        var go = new GameObject(scene, "fx");
        var emitter = go.AddComponent<ParticleEmitter>();
        var trail = go.AddComponent<TrailEmitter>();
        Assert.Contains(emitter, world.ParticleEmitters);
        Assert.Contains(trail, world.Trails);

        go.SetActive(false);
        Assert.Empty(world.ParticleEmitters);
        Assert.Empty(world.Trails);

        go.SetActive(true);
        emitter.Enabled = false;
        Assert.Empty(world.ParticleEmitters);
        // Disabling one component removes only that one, while the trail on the same active object
        // stays listed.
        Assert.Single(world.Trails);

        // Enabled again before the destruction, so that both components are listed at that moment
        // and both have to be removed by it.
        emitter.Enabled = true;
        GameObject.Destroy(go);
        Assert.Empty(world.ParticleEmitters);
        Assert.Empty(world.Trails);
    }

    [Fact]
    public void EffectsBuiltUnderASwitchedOffParent_AreListedOnlyOnceItIsOn()
    {
        var (scene, world) = Make();
        var manager = new GameObject(scene, "EffectManager");
        // Switched off before the children exist, so their emitters are added under an inactive
        // parent and must stay unlisted although they are enabled themselves.
        manager.SetActive(false);
        var a = new GameObject("Smoke", manager.Transform).AddComponent<ParticleEmitter>();
        var b = new GameObject("Paper", manager.Transform).AddComponent<ParticleEmitter>();
        Assert.Empty(world.ParticleEmitters);

        manager.SetActive(true);
        // Switching the parent must reach both children, and a count of exactly two also rules out
        // an emitter being listed twice.
        Assert.Equal(2, world.ParticleEmitters.Count);
        Assert.Contains(a, world.ParticleEmitters);
        Assert.Contains(b, world.ParticleEmitters);
    }

    [Fact]
    public void PooledCopies_AreListedOnTheirOwnAndLeaveWithoutDisturbingOthers()
    {
        var (scene, world) = Make();
        var template = new GameObject(scene, "Splash");
        template.AddComponent<ParticleEmitter>();
        template.AddComponent<TrailEmitter>();

        // Copied from a listed original: a copy must not think it is listed already.
        var copies = new List<GameObject>();
        for (int i = 0; i < 4; i++) copies.Add(scene.Instantiate(template));
        // The template leaves the lists too, so the count of four covers the copies alone.
        template.SetActive(false);
        Assert.Equal(4, world.ParticleEmitters.Count);
        Assert.Equal(4, world.Trails.Count);

        // Leaving from the front and the middle moves others into the holes; each must still
        // leave correctly when its own turn comes.
        copies[0].SetActive(false);
        copies[2].SetActive(false);
        Assert.Equal(2, world.ParticleEmitters.Count);
        Assert.Contains(copies[1].GetComponent<ParticleEmitter>()!, world.ParticleEmitters);
        Assert.Contains(copies[3].GetComponent<ParticleEmitter>()!, world.ParticleEmitters);
        // The survivors leave in reverse order, after earlier removals may have changed their
        // places, so a stale stored position would leave an entry behind or remove the wrong one.
        copies[3].SetActive(false);
        copies[1].SetActive(false);
        Assert.Empty(world.ParticleEmitters);
        Assert.Empty(world.Trails);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, ParticleScalingMode.Local)]
    [InlineData(ParticleSimulationSpace.Local, ParticleScalingMode.Hierarchy)]
    [InlineData(ParticleSimulationSpace.Local, ParticleScalingMode.Shape)]
    [InlineData(ParticleSimulationSpace.World, ParticleScalingMode.Local)]
    public void SimulationToWorld_PlacesParticlesWhereToWorldDoes(ParticleSimulationSpace space, ParticleScalingMode scaling)
    {
        var (scene, _) = Make();
        var parent = new GameObject(scene, "parent");
        parent.Transform.LocalScale = new Vector3(2f);
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        var go = new GameObject("fx", parent.Transform);
        go.Transform.LocalPosition = new Vector3(0.5f, 0f, -1f);
        go.Transform.LocalRotation = VMath.Euler(new Vector3(20f, 35f, -10f));
        // The uneven scale, rotation, offset and the parent's scale of 2 all differ from the
        // identity, so leaving one out or combining them in the wrong order moves the test points.
        go.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f);
        var e = go.AddComponent<ParticleEmitter>();
        e.SimulationSpace = space;
        e.ScalingMode = scaling;

        var m = e.SimulationToWorld;
        // The zero point shows the translation alone, and the other two bring in rotation and
        // scale. ToWorld is the reference, so this proves that the two agree, not that either
        // matches a fixed number.
        foreach (var p in new[] { Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(-0.3f, 2f, 0.7f) })
        {
            var expected = e.ToWorld(p);
            var actual = Vector3.Transform(p, m);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{p}: {actual} instead of {expected}");
        }
    }

    [Fact]
    public void MaterialCopies_KeepTheTextureAndTilingAndChangesAreVersioned()
    {
        var texture = TextureData.Solid(new Color(0.2f, 0.6f, 0.3f), 4, "grass");
        var shared = new Material(Color.White, "Floor") { Texture = texture, TextureScale = new Vector2(2f, 3f), TextureOffset = new Vector2(0.5f, 0f) };

        var go = new GameObject(new Scene(), "tile");
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        // Reading Material hands the renderer a copy of its own, and this is the copy whose
        // texture and tiling are then checked and changed.
        var own = r.Material;
        Assert.NotSame(shared, own);
        Assert.Same(texture, own.Texture);
        Assert.Equal(new Vector2(2f, 3f), own.TextureScale);
        Assert.Equal(new Vector2(0.5f, 0f), own.TextureOffset);

        int v = own.Version;
        own.Texture = null;
        // Only growth is required, not a step of one, so a setter may raise the version more than
        // once.
        Assert.True(own.Version > v);
        Assert.Same(texture, shared.Texture);

        // Nonsense tiling falls back instead of poisoning every texel lookup.
        own.TextureScale = new Vector2(float.NaN, 1f);
        // The fallback is (1, 1), not the earlier (2, 3): an unusable value replaces the whole
        // scale and does not leave the old one standing.
        Assert.Equal(Vector2.One, own.TextureScale);
    }

    /// <summary>
    /// A 2 × 2 texture needs four pixels, so three are too few and five too many. In the case of
    /// width 0 the product does equal the pixel count, so the size itself has to be checked as
    /// well. ThrowsAny also accepts exceptions derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(2, 2, 5)]
    [InlineData(0, 2, 0)]
    [InlineData(3, -1, 0)]
    public void TextureData_RefusesPixelsThatDoNotFitItsSize(int width, int height, int pixels)
    {
        var px = new Color32[pixels];
        Assert.ThrowsAny<ArgumentException>(() => new TextureData(width, height, px));
    }

    [Fact]
    public void TextureData_CountsChangesForTheHostToReupload()
    {
        var t = TextureData.Solid(Color.Red, 2);
        // The size argument is the length of one side, so 2 gives 2 × 2 = 4 pixels.
        Assert.Equal(4, t.Pixels.Length);
        Assert.All(t.Pixels, p => Assert.Equal(new Color32(255, 0, 0, 255), p));
        int v = t.Version;
        t.Pixels[0] = new Color32(0, 0, 255, 255);
        t.MarkChanged();
        // Writing a pixel and then calling MarkChanged raises the version by exactly one in total,
        // so a writer can change many pixels and announce them with a single call.
        Assert.Equal(v + 1, t.Version);
    }
}
