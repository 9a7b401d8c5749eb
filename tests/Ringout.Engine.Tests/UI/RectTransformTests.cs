/*
 * Checks how a rect's anchors, pivot, offsets and size become a local rect and position, and how
 * points pass between screen, canvas and rect space. Each test builds a fresh UiFixture, creates
 * rects under its canvas root, sets their layout values and compares the results with numbers
 * worked out by hand. A change to the screen fit or to a parent's size is followed by a Rebuild
 * pass before results are read, while the tests that set a rect's own anchors, size or offsets
 * read them back with no pass in between. The later tests use canvas scales other than 1, so a
 * mix-up of pixels and canvas units shows.
 */
using System.Numerics;
using Ringout.Engine.UI;

namespace Ringout.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent: 400 x 200 with its pivot in the centre, so its local rect is (-200,-100)..(200,100).
    [Theory]
    // point anchors: size is sizeDelta, the pivot sits at anchor + anchoredPosition
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, /*pos*/ 0f, 0f, /*rect*/ -50f, -25f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, -190f, -80f, 0f, 0f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 60f, 40f, 190f, 90f, -60f, -40f, 60f, 40f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, -30f, 80f, 20f, 0f, 70f, -40f, -20f, 80f, 20f)]
    // stretch on both axes: sizeDelta shrinks it, the pivot sits in the middle of the anchors
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 0f, 0f, -190f, -80f, 380f, 160f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 5f, 5f, -10f, -10f, -195f, -95f, 0f, 0f, 390f, 190f)]
    // stretch across the top edge only: full width, fixed height
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 30f, 0f, 100f, -200f, -30f, 400f, 30f)]
    public void AnchorsPivotAndSize_GiveTheRectAndItsPlace(
        float minX, float minY, float maxX, float maxY, float pivX, float pivY, float posX, float posY, float sdX, float sdY,
        float localX, float localY, float rx, float ry, float rw, float rh)
    {
        var f = new UiFixture();
        var parent = UIFactory.CreateRect(f.Root, "parent", new Vector2(400, 200));
        // The child starts with zero size and gets its whole layout from the row. The reference
        // point is the anchor span taken at the pivot's fraction: with stretched anchors and pivot
        // (0,0) it is the parent's lower left corner, (-200,-100), and an offset of (5,5) puts the
        // pivot at (-195,-95).
        var rt = UIFactory.CreateRect(parent, "child", Vector2.Zero);
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivX, pivY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sdX, sdY);

        // The rect is measured from the child's own pivot, so its minimum is -pivot * size.
        // Stretched with sizeDelta (-20,-40), the size is (400-20, 200-40) = (380,160), and a
        // centred pivot gives a minimum of (-190,-80).
        Assert.Equal(new Rect(rx, ry, rw, rh), rt.Rect);
        // Position is that of the pivot in the parent's space, not of a corner. For the top right
        // row it is (200,100) + (-10,-10) = (190,90).
        Assert.Equal(new Vector3(localX, localY, 0), rt.Transform.LocalPosition);
    }

    [Fact]
    public void OffsetsAreTheCornersRelativeToTheAnchors()
    {
        var f = new UiFixture();
        var parent = UIFactory.CreateRect(f.Root, "parent", new Vector2(400, 200));
        var rt = UIFactory.CreateStretched(parent, "inset", 0);
        // The two corners are set one after the other, so setting the second must leave the first
        // where it is. The reads of both offsets below would catch a setter that moves the
        // opposite corner.
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        // Width is 400 - 10 - 30 = 360 and height 200 - 20 - 40 = 140. SizeDelta is offsetMax -
        // offsetMin, (-30-10, -40-20) = (-40,-60), which is negative because the rect is smaller
        // than its anchor span.
        Assert.Equal(new Vector2(360, 140), rt.Rect.Size);
        Assert.Equal(new Vector2(-40, -60), rt.SizeDelta);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
        // Bottom-left corner of the rect in the parent: parent min + offsetMin.
        var c = new Vector3[4];
        // Corners come back relative to the pivot, so LocalPosition is added to reach the parent's
        // space. Index 0 is the lower left corner: (-200+10, -100+20) = (-190,-80).
        rt.GetLocalCorners(c);
        Assert.Equal(new Vector2(-190, -80), new Vector2(rt.Transform.LocalPosition.X + c[0].X, rt.Transform.LocalPosition.Y + c[0].Y));
    }

    [Fact]
    public void ParentResize_MovesStretchedAndAnchoredChildrenOnTheNextPass()
    {
        var f = new UiFixture();
        var parent = UIFactory.CreateRect(f.Root, "parent", new Vector2(400, 200));
        var corner = UIFactory.CreateRect(parent, "corner", new Vector2(10, 10));
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        var fill = UIFactory.CreateStretched(parent, "fill");
        // The resize comes after both children exist, so their places have to be worked out again
        // from the new parent size. The pass below does that before anything is read.
        parent.SizeDelta = new Vector2(600, 300);
        f.Ui.Rebuild();
        // The parent's pivot is central, so its top right corner is at half of 600 x 300, and the
        // child anchored there with no offset lands on (300,150).
        Assert.Equal(new Vector3(300, 150, 0), corner.Transform.LocalPosition);
        Assert.Equal(new Vector2(600, 300), fill.Rect.Size);
    }

    [Fact]
    public void MovingTheTransform_IsFoldedIntoTheAnchoredPosition()
    {
        var f = new UiFixture();
        var rt = UIFactory.CreateRect(f.Root, "tag", new Vector2(50, 50));
        rt.AnchoredPosition = new Vector2(10, 10);
        // Writes the transform directly, past the layout values. With centred anchors and pivot
        // the local and the anchored position are the same numbers, so (70,-20) must be read back
        // at once.
        rt.Transform.LocalPosition = new Vector3(70, -20, 0);
        Assert.Equal(new Vector2(70, -20), rt.AnchoredPosition);
        // The pass must start from the folded-in value. If it still used the old (10,10), it would
        // pull the rect back and undo the move.
        f.Ui.Rebuild();
        Assert.Equal(new Vector3(70, -20, 0), rt.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]     // match width: a landscape window keeps the width's scale
    [InlineData(1080, 960, 1f, 0.5f)]   // match height
    [InlineData(1080, 960, 0.5f, 0.70710677f)] // the logarithmic blend of 1 and 0.5
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]
    public void ScaleFactor_FitsTheReferenceResolutionToTheScreen(float w, float h, float match, float expected)
    {
        var f = new UiFixture(w, h);
        // The fixture has already run one pass with the canvas's initial match value, so a second
        // pass is needed for this one to reach ScaleFactor.
        f.Canvas.MatchWidthOrHeight = match;
        f.Ui.Rebuild();
        // The blend is between logarithms: at 1080 x 960 the width ratio is 1 and the height ratio
        // 0.5, and a match of 0.5 gives 2^((0 + -1) / 2) = 0.7071, where a plain average would
        // give 0.75.
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
        // The canvas rect covers the screen in canvas units.
        Assert.Equal(w / expected, f.Root.Rect.Width, 2);
        Assert.Equal(h / expected, f.Root.Rect.Height, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(777, 1333)]
    public void ScreenAndLocalPoints_RoundTrip(float w, float h)
    {
        var f = new UiFixture(w, h);
        var parent = UIFactory.CreateRect(f.Root, "p", new Vector2(500, 300));
        parent.AnchoredPosition = new Vector2(120, -340);
        // An uneven scale and a rotation on the parent mean the way back needs the inverse of the
        // whole transform chain; undoing just the offset and canvas scale would fail.
        parent.Transform.LocalScale = new Vector3(1.5f, 0.75f, 1);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var rt = UIFactory.CreateRect(parent, "r", new Vector2(200, 100));
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(-30, 40);
        f.Ui.Rebuild();

        // With its pivot at the top left, the rect spans (0,-100)..(200,0). The point (-80,95)
        // lies outside it, and the conversion must still succeed: its result does not say whether
        // the rect contains the point.
        foreach (var local in new[] { new Vector2(0, 0), new Vector2(37, -12), new Vector2(-80, 95) })
        {
            var screen = RectTransformUtility.LocalPointToScreenPoint(rt, local);
            Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, null, out var back));
            Assert.Equal(local.X, back.X, 3);
            Assert.Equal(local.Y, back.Y, 3);
        }
        // Canvas space and screen space agree with the canvas's own conversions.
        var centre = new Vector2(w / 2, h / 2);
        Assert.Equal(Vector2.Zero, f.Canvas.ScreenToCanvasPoint(centre));
        // Distances from the screen centre grow by the scale factor. At 540 x 960 it is 0.5, so
        // canvas (10,20) is 5 pixels right of the centre and 10 above it.
        Assert.Equal(centre + new Vector2(10, 20) * f.Canvas.ScaleFactor, f.Canvas.CanvasToScreenPoint(new Vector2(10, 20)));
    }

    [Fact]
    public void ContainsScreenPoint_FollowsTheRectOnScreen()
    {
        var f = new UiFixture(540, 960); // canvas scale 0.5
        var rt = UIFactory.CreateRect(f.Root, "r", new Vector2(200, 100));
        // Anchors and pivot all at the lower left make AnchoredPosition count from the screen's
        // lower left corner, which keeps the numbers below easy to follow.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(100, 100);
        f.Ui.Rebuild();
        // Canvas (100..300, 100..200) is screen (50..150, 50..100).
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(51, 51)));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(149, 99)));
        // One pixel past the right edge at 150, as the next point is one below the lower edge at
        // 50. The edges themselves are not tested.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(151, 60)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(60, 49)));
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // World space of the canvas matches screen pixels here, so the 200 x 100 rect measures 100
        // x 50. Corners 0 and 2 are opposite: lower left and upper right.
        Assert.Equal(new Vector3(50, 50, 0), corners[0]);
        Assert.Equal(new Vector3(150, 100, 0), corners[2]);
    }

    [Fact]
    public void WorldPoint_ProjectsIntoARect()
    {
        var f = new UiFixture(540, 960);
        var area = UIFactory.CreateStretched(f.Root, "tags");
        f.Ui.Rebuild();
        // The projector ignores the world point it is given, so Vector3.Zero below is a mere
        // filler and the test covers just the step from screen to rect.
        var cam = new FixedProjector(new Vector3(400, 300, 5));
        Assert.True(RectTransformUtility.WorldToLocalPointInRectangle(area, cam, Vector3.Zero, out var local));
        // Screen (400,300) is canvas ((400-270)/0.5, (300-480)/0.5).
        Assert.Equal(new Vector2(260, -360), local);
    }

    /// <summary>
    /// Stands in for a camera by returning one fixed screen point, which keeps camera maths out of
    /// the expected numbers.
    /// </summary>
    private sealed class FixedProjector(Vector3 screen) : IScreenProjector
    {
        public Vector3 WorldToScreenPoint(Vector3 worldPoint) => screen;
    }
}
