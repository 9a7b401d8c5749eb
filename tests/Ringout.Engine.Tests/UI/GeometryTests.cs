/*
 * Checks the shapes that UIGeometry makes for images: how much area they cover, where their
 * outlines run, and how group alpha and masks reach the draw list. Some tests feed one image
 * straight to AddImage and measure the triangles with Opaque; others ask GetFilledOutline for the
 * points alone. The last one runs a whole Rebuild and reads commands, vertices and hit tests.
 * Feathering is set to 0 wherever triangles or vertex colours are measured, so that soft edges do
 * not disturb the numbers.
 */
using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.UI;

namespace Ringout.Engine.Tests.UI;

public class GeometryTests
{
    private static Image Shape(UiFixture f, ImageShape shape, Vector2 size)
    {
        var img = f.Box("shape", Vector2.Zero, size);
        img.Shape = shape;
        return img;
    }

    /// <summary>Area and centroid of the opaque triangles of a draw list (the fringe is left out).</summary>
    private static (float area, Vector2 centroid) Opaque(UIDrawList list)
    {
        float area = 0;
        var c = Vector2.Zero;
        var v = list.Vertices;
        var idx = list.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]]; var b = v[idx[i + 1]]; var d = v[idx[i + 2]];
            if (a.Color.A == 0 || b.Color.A == 0 || d.Color.A == 0) continue;
            // Half the cross product of two edges is the triangle's area. Taking its absolute
            // value makes the winding irrelevant, but overlapping triangles would be counted
            // twice.
            float t = MathF.Abs((b.Position.X - a.Position.X) * (d.Position.Y - a.Position.Y) - (d.Position.X - a.Position.X) * (b.Position.Y - a.Position.Y)) * 0.5f;
            area += t;
            c += (a.Position + b.Position + d.Position) / 3f * t;
        }
        // Each triangle's centre was weighted by its area, so dividing by the total gives the
        // centroid. With nothing opaque the result is zero and not a division by zero.
        return (area, area > 0 ? c / area : Vector2.Zero);
    }

    /// <summary>
    /// A sign of 0 skips that axis, because the covered part is symmetric about it: the half disc
    /// in y, and the full disc in both.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, 1f)]    // clockwise from the top: the top-right quarter
    [InlineData(0.5f, 1f, 0f)]     // the right half
    [InlineData(0.75f, 1f, -1f)]   // all but the top-left quarter
    [InlineData(0.1f, 1f, 1f)]
    [InlineData(1f, 0f, 0f)]
    public void RadialFill_CoversItsShareOfTheCircle_ClockwiseFromTheTop(float fill, float signX, float signY)
    {
        var f = new UiFixture();
        var img = Shape(f, ImageShape.Circle, new Vector2(400, 400));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = fill;
        var geo = new UIGeometry { FeatherPixels = 0 };
        var list = new UIDrawList();
        // The identity matrix keeps the vertices centred on the origin, so the signs of the
        // centroid can be read directly.
        geo.AddImage(list, img, Matrix4x4.Identity, 1f);

        var (area, centroid) = Opaque(list);
        float full = MathF.PI * 200 * 200;
        // Two decimals leave room for the circle being drawn as a polygon, which covers slightly
        // less than the true disc.
        Assert.Equal(fill, area / full, 2);
        // Where the pie's mass sits tells which way it turned.
        if (signX != 0) Assert.True(MathF.Sign(centroid.X) == signX, $"centroid {centroid}");
        if (signY != 0) Assert.True(MathF.Sign(centroid.Y) == signY, $"centroid {centroid}");
    }

    [Fact]
    public void RadialFill_OnARectangle_FollowsTheCorners()
    {
        var f = new UiFixture();
        var img = Shape(f, ImageShape.Sprite, new Vector2(200, 100));
        img.Type = ImageType.Filled;
        img.FillAmount = 0.125f; // 45 degrees: from the top edge's middle to where the diagonal leaves
        Span<Vector2> outline = stackalloc Vector2[64];
        int n = new UIGeometry().GetFilledOutline(img, outline, out int fan);
        Assert.Equal(0, fan);
        Assert.Equal(3, n);
        Near(Vector2.Zero, outline[0]);          // the pie's centre
        Near(new Vector2(0, 50), outline[1]);     // straight up
        Near(new Vector2(50, 50), outline[2]);    // 45 degrees clockwise, on the top edge
        img.FillAmount = 0.3f; // past the top-right corner
        n = new UIGeometry().GetFilledOutline(img, outline, out _);
        // 0.3 of a turn is 108 degrees, while the corner lies about 63 degrees from the top. The
        // outline is the centre, the top middle, the corner and a point on the right edge.
        Assert.Equal(4, n);
        Near(new Vector2(100, 50), outline[2]);
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The shape spans -100..100 by -50..50. A fill of 0.3 keeps 60 of the 200 units of width,
    /// measured from the origin's side: -100..-40 or 40..100.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, -100f, -40f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 40f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, -50f, 0f)]
    public void BarFill_CutsTheShapeAlongItsAxis(FillMethod method, FillOrigin origin, float fill, float from, float to)
    {
        var f = new UiFixture();
        var img = Shape(f, ImageShape.RoundedRectangle, new Vector2(200, 100));
        img.CornerRadius = 20;
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = fill;
        Span<Vector2> outline = stackalloc Vector2[256];
        int n = new UIGeometry().GetFilledOutline(img, outline, out _);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float v = method == FillMethod.Vertical ? outline[i].Y : outline[i].X;
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        Assert.Equal(from, min, 3);
        Assert.Equal(to, max, 3);
    }

    [Fact]
    public void RoundedRectangle_HasItsCornersCutByTheRadius()
    {
        var f = new UiFixture();
        var img = Shape(f, ImageShape.RoundedRectangle, new Vector2(200, 100));
        img.CornerRadius = 30;
        var geo = new UIGeometry { FeatherPixels = 0 };
        var list = new UIDrawList();
        geo.AddImage(list, img, Matrix4x4.Identity, 1f);
        var (area, _) = Opaque(list);
        // Each corner loses a square of side 30 less a quarter disc, about 773 in all. The
        // tolerance is about 38, so square corners would fail.
        float expected = 200 * 100 - (4 - MathF.PI) * 30 * 30;
        Assert.Equal(expected, area, expected * 0.002f);
    }

    [Fact]
    public void DrawList_MultipliesGroupAlphaDownTheTree_AndClipsInsideMasks()
    {
        var f = new UiFixture();
        var outer = f.Box("outer", Vector2.Zero, new Vector2(400, 400));
        outer.Color = new Color(1, 0, 0, 0.8f);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        outer.GameObject.AddComponent<RectMask2D>();
        // The inner box covers x = 250..350, wholly outside the outer one, which ends at 200. It
        // still gets a draw command, and only its clip rect hides it.
        var inner = f.Box("inner", new Vector2(300, 0), new Vector2(100, 100), outer.RectTransform);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        f.Ui.Geometry.FeatherPixels = 0;
        f.Ui.Rebuild();

        var cmds = f.Ui.DrawList.Commands;
        Assert.Equal(2, cmds.Length);
        Assert.False(cmds[0].Clipped);
        Assert.True(cmds[1].Clipped);
        // The mask clips its children but not its own image. Its rect is in screen units: the
        // centre (540, 960) less 200 on each axis.
        Assert.Equal(new Rect(340, 760, 400, 400), cmds[1].Clip);
        var v = f.Ui.DrawList.Vertices;
        Assert.Equal(102, v[f.Ui.DrawList.Indices[cmds[0].FirstIndex]].Color.A);  // 0.8 * 0.5
        // Only group alpha is passed down: the 0.8 in the outer image's own colour has no part in
        // the inner one. 0.25 * 255 = 63.75 rounds to 64.
        Assert.Equal(64, v[f.Ui.DrawList.Indices[cmds[1].FirstIndex]].Color.A);   // 0.5 * 0.5
        // Clipped away, the inner box cannot be hit outside the mask either.
        Assert.Same(outer, f.Ui.RaycastTop(f.Screen(new Vector2(180, 0))));
        Assert.Null(f.Ui.RaycastTop(f.Screen(new Vector2(300, 0))));
    }
}
