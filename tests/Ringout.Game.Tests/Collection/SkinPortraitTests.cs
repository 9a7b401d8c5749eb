/*
 * Checks painted skins by counting and comparing pixels, with no stored reference images. The
 * first two tests share one painter over the loaded skin table, while the last builds its own pair
 * because it needs one painter with no earlier work behind it.
 */
using Ringout.Engine.Core;
using Ringout.Game.Collection;

namespace Ringout.Game.Tests.Collection;

public class SkinPortraitTests
{
    private static readonly SkinPortraits Painter = new(SkinTableData.Load());

    private static int Count(Engine.Rendering.TextureData t, Func<Color32, bool> test) => t.Pixels.Count(test);

    [Fact]
    public void APicture_ShowsTheSkinsModelInItsColourOverTheScene_AndItsOutlineShowsNeitherColourNorScene()
    {
        var table = SkinTableData.Load();
        Assert.True(table.GetColor(5, out var body, 0));
        var b = body.ToColor32();
        // Cross-multiplying compares channel ratios, so shading does not matter: body (200, 100,
        // 50) against pixel (100, 50, 25) gives 100 * 100 - 50 * 200 = 0. The sum above 60 keeps
        // out near-black pixels, whose small products would match any hue.
        bool BodyLike(Color32 c) => Math.Abs(c.R * b.G - c.G * b.R) < 40 * 255 && Math.Abs(c.G * b.B - c.B * b.G) < 40 * 255 && c.R + c.G + c.B > 60;

        var picture = Painter.Picture(5);
        var outline = Painter.PictureOutline(5);

        Assert.Equal((512, 512), (picture.Width, picture.Height));
        // The model covers a good part of the picture, in the skin's own hue (shaded).
        Assert.InRange(Count(picture, BodyLike), 512 * 512 / 10, 512 * 512 * 3 / 5);
        Assert.True(Count(outline, BodyLike) < Count(picture, BodyLike) / 10);
        // Asking again for the same skin must return the same object, not an equal repaint.
        Assert.Same(picture, Painter.Picture(5));
    }

    [Fact]
    public void DifferentSkins_GetDifferentPortraits_AndAnUnknownSkinStillGetsItsBackdrop()
    {
        var a = Painter.Portrait(0);
        var b = Painter.Portrait(5);
        var none = Painter.Portrait(999);

        Assert.False(a.Pixels.AsSpan().SequenceEqual(b.Pixels));
        Assert.Contains(none.Pixels, p => p.A == 255);
        // The first pixel is a corner, which stays transparent even though the backdrop has opaque
        // pixels elsewhere.
        Assert.Equal(0, none.Pixels[0].A);
    }

    [Fact]
    public void APortrait_IsTheSame_WhateverThePainterPaintedBefore()
    {
        var fresh = new SkinPortraits(SkinTableData.Load());
        var used = new SkinPortraits(SkinTableData.Load());
        // Bigger pictures and other skins first: nothing of them may show through in the next one.
        used.Picture(5);
        used.PictureOutline(3);
        used.Portrait(0, size: 128);

        Assert.True(fresh.Portrait(5).Pixels.AsSpan().SequenceEqual(used.Portrait(5).Pixels));
        Assert.True(fresh.PictureOutline(0).Pixels.AsSpan().SequenceEqual(used.PictureOutline(0).Pixels));
    }
}
