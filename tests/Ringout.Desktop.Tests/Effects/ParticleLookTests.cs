/*
 * Checks the particle sprite atlas and the shape style that ParticleStyle.For returns for a look,
 * a mesh kind and a screen flag. Two tests use EffectSprites directly: one scans the alpha of the
 * built atlas cell by cell, the other samples the shading function at chosen points. The style
 * tests turn a look name into a ParticleLook through one helper, backed by a particle library
 * loaded once for the class.
 */
using Ringout.Desktop.Rendering;
using Ringout.Engine.Effects;
using Ringout.Game.Scenes;

namespace Ringout.Desktop.Tests.Effects;

/// <summary>The sprite atlas and the choice of look, without a window.</summary>
public class ParticleLookTests
{
    private static readonly ParticleLibrary Shipped = EffectFactory.LoadParticles();

    /// <summary>
    /// A null name becomes a null look without asking the library, which lets the style tests cover
    /// an emitter that has no look.
    /// </summary>
    private static ParticleLook? Look(string? name) => name == null ? null : Shipped.Look(name);

    private static readonly string?[] GameLooks =
    [
        null, "cloud", "smoke", "skull", "spores", "dust", "snow", "fire", "shockwave", "hit", "finalflash", "spark", "eat",
        "sparkle", "aura", "glow", "confetti", "blood", "something new",
    ];

    [Fact]
    public void SpriteCells_KeepAClearBorderSoFilteringNeverBleeds()
    {
        var px = EffectSprites.BuildAtlas();
        const int c = EffectSprites.Cell;
        for (int k = 0; k < EffectSprites.Columns * EffectSprites.Rows; k++)
        {
            // The cell index is cast straight to SpriteKind, so the enum values must number the
            // cells from left to right, then row by row. With 4 columns, for example, index 5
            // would be column 1 of row 1.
            var kind = (SpriteKind)k;
            int ox = k % EffectSprites.Columns * c, oy = k / EffectSprites.Columns * c;
            byte At(int x, int y) => px[(oy + y) * EffectSprites.AtlasWidth + ox + x].A;
            for (int i = 0; i < c; i++)
            {
                // Filtering at a cell's edge also reads the neighbouring cell, so the outermost
                // texels must have zero alpha.
                Assert.True(At(i, 0) == 0 && At(i, c - 1) == 0, $"{kind} touches the top or bottom of its cell at {i}");
                // A ribbon is read along its middle only, so its ends may run to the cell's sides.
                if (kind != SpriteKind.Ribbon)
                    Assert.True(At(0, i) == 0 && At(c - 1, i) == 0, $"{kind} touches the side of its cell at {i}");
            }
            int visible = 0;
            for (int y = 0; y < c; y++)
                for (int x = 0; x < c; x++)
                    if (At(x, y) > 128) visible++;
            // More than a fiftieth of the cell must be over half opaque, which catches a blank
            // sprite that would pass the border check.
            Assert.True(visible > c * c / 50, $"{kind} is almost empty ({visible} solid texels)");
        }
    }

    [Fact]
    public void Puff_IsLitFromAboveAndSolidInTheMiddle()
    {
        // The two points mirror each other through the centre, about 0.58 out, so only the
        // direction of the light can make them differ. Positive y is up.
        var (top, topA) = EffectSprites.Shade(SpriteKind.Puff, -0.3f, 0.5f);
        var (bottom, bottomA) = EffectSprites.Shade(SpriteKind.Puff, 0.3f, -0.5f);
        Assert.True(top > bottom, $"top {top} is not brighter than bottom {bottom}");
        Assert.Equal(1f, topA, 3);
        Assert.Equal(1f, bottomA, 3);
        Assert.Equal(0f, EffectSprites.Shade(SpriteKind.Puff, 0.99f, 0f).Alpha, 3);
    }

    [Theory]
    [InlineData(ParticleMeshKind.Billboard)]
    [InlineData(ParticleMeshKind.Cube)]
    [InlineData(ParticleMeshKind.Sphere)]
    [InlineData(ParticleMeshKind.Star)]
    public void OverTheScreen_EveryLookIsAFlatPicture(ParticleMeshKind kind)
    {
        foreach (var look in GameLooks)
        {
            var style = ParticleStyle.For(Look(look), kind, screen: true);
            Assert.True(style.Shape is not ParticleShapeStyle.Mesh and not ParticleShapeStyle.Flat, $"{look}/{kind} over the screen is {style.Shape}");
        }
    }

    [Theory]
    [InlineData("cloud")]
    [InlineData("smoke")]
    [InlineData("fire")]
    [InlineData("shockwave")]
    [InlineData("aura")]
    public void SoftLooks_StaySoftEvenWhenTheEmitterAsksForBalls(string look)
    {
        // Sphere is the mesh kind that asks for balls; the look has to override it.
        var style = ParticleStyle.For(Look(look), ParticleMeshKind.Sphere, screen: false);
        Assert.NotEqual(ParticleShapeStyle.Mesh, style.Shape);
    }

    [Theory]
    [InlineData("confetti", ParticleMeshKind.Cube, ParticleShapeStyle.Mesh)]
    [InlineData("confetti", ParticleMeshKind.Billboard, ParticleShapeStyle.Paper)]
    [InlineData("blood", ParticleMeshKind.Sphere, ParticleShapeStyle.Mesh)]
    [InlineData(null, ParticleMeshKind.Star, ParticleShapeStyle.Mesh)]
    [InlineData(null, ParticleMeshKind.Billboard, ParticleShapeStyle.Sprite)]
    [InlineData("hit", ParticleMeshKind.Billboard, ParticleShapeStyle.Streak)]
    public void ChunkyLooks_FollowTheEmittersMeshKind(string? look, ParticleMeshKind kind, ParticleShapeStyle expected) =>
        Assert.Equal(expected, ParticleStyle.For(Look(look), kind, screen: false).Shape);
}
