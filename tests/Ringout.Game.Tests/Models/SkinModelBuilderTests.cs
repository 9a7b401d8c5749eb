/*
 * Builds models from short JSON descriptions and checks the resulting vertices, bounds, triangle
 * counts and colours. Most tests go through the Build helper, which parses a description and hands
 * it to a new SkinModelBuilder; the horn tests call the static Horn generator directly, and the
 * cache test keeps its own builder. Expected positions are worked out by hand from the
 * description. Where a step can turn triangles inside out, such as mirroring, bending or capping,
 * SkinModelContentTests.AssertFacesOut checks the winding as well.
 */
using System.Numerics;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.Rendering;
using Ringout.Game.Combat.Models;

namespace Ringout.Game.Tests.Models;

/// <summary>How a description becomes meshes: placement, copies, slots, eyes and the bent horn.</summary>
public class SkinModelBuilderTests
{
    /// <summary>
    /// A new builder for each call keeps shapes cached by one model out of the next. The extra text
    /// goes straight after the name, so it must start with a comma.
    /// </summary>
    private static SkinModel Build(string parts, string extra = "") =>
        new SkinModelBuilder().Build(ContentLoader.Parse<ModelDescription>(
            "{ \"modelID\": 0, \"modelName\": \"TEST\"" + extra + ", \"parts\": [" + parts + "] }", "test.json"));

    /// <summary>
    /// Rotation and trigonometry leave rounding errors, so points are compared by distance and not
    /// for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void AConeTurnedNinetyAboutX_PointsForward()
    {
        // Content authors rely on this: +90 about X tips a part's +Y onto +Z (the way the character looks).
        var m = Build("{ \"kind\": \"cone\", \"radius\": 0.1, \"height\": 0.4, \"rotation\": [90, 0, 0], \"position\": [0, 0.5, 0] }");
        var mesh = m.Body.BySlot[0];
        // The tip is found as the vertex furthest along +Z, so the test does not depend on the
        // order in which a cone lists its vertices.
        int tip = 0;
        for (int i = 1; i < mesh.VertexCount; i++) if (mesh.Positions[i].Z > mesh.Positions[tip].Z) tip = i;
        // A cone is centred on its own origin, so with height 0.4 the tip lies 0.2 away: along +Y
        // before the turn and along +Z after it, on top of the part's position at Y 0.5.
        Near(new Vector3(0, 0.5f, 0.2f), mesh.Positions[tip]);
        Near(new Vector3(0, 0.5f, 0f), mesh.Bounds.Center, 0.01f);
    }

    [Fact]
    public void AMirroredPart_IsCopiedAcrossTheMiddle_AndStillFacesOut()
    {
        // The turn and the uneven scale make the shape lopsided, so a copy that was merely moved
        // across, not reflected, would not match.
        var single = Build("{ \"kind\": \"sphere\", \"radius\": 0.1, \"position\": [-0.3, 0.2, 0.1], \"rotation\": [0, 30, 20], \"scale\": [1, 2, 1] }");
        var both = Build("{ \"kind\": \"sphere\", \"radius\": 0.1, \"position\": [-0.3, 0.2, 0.1], \"rotation\": [0, 30, 20], \"scale\": [1, 2, 1], \"mirror\": true }");
        var b = both.Body.Bounds;
        Assert.Equal(2 * single.Body.TriangleCount, both.Body.TriangleCount);
        // Bounds symmetric about X = 0 show the copy on the other side; the next check shows that
        // the original stayed where it was.
        Assert.Equal(-b.Min.X, b.Max.X, 3);
        Assert.Equal(single.Body.Bounds.Min.X, b.Min.X, 3);
        // A reflection reverses the winding of each triangle, so the copy faces inward unless its
        // index order is reversed too.
        SkinModelContentTests.AssertFacesOut(both.Body.BySlot[0], "mirror");
    }

    [Fact]
    public void RepeatedCopies_TurnAroundThePivot_StepAlong_AndGrow()
    {
        // Four quarter turns about (0, 1, 0) put the centres at X or Z = 0.5 and -0.5. Adding the
        // radius of 0.1 gives 0.6 on both axes, while Y stays within 0.9 to 1.1.
        var ring = Build("{ \"kind\": \"sphere\", \"radius\": 0.1, \"position\": [0.5, 1, 0], \"repeat\": { \"count\": 4, \"rotate\": [0, 90, 0], \"pivot\": [0, 1, 0] } }");
        var r = ring.Body.Bounds;
        Near(new Vector3(-0.6f, 0.9f, -0.6f), r.Min, 0.01f);
        Near(new Vector3(0.6f, 1.1f, 0.6f), r.Max, 0.01f);

        var row = Build("{ \"kind\": \"sphere\", \"radius\": 0.2, \"repeat\": { \"count\": 3, \"offset\": [0, 0, -1], \"grow\": 0.5 } }");
        // The third copy sits two steps back at a quarter of the size.
        Assert.Equal(-2f - 0.05f, row.Body.Bounds.Min.Z, 2);
        // The first copy is neither moved nor scaled, so it keeps its radius of 0.2 and is the
        // tallest of the row.
        Assert.Equal(0.2f, row.Body.Bounds.Max.Y, 2);
    }

    [Fact]
    public void Parts_LandInTheirModelAndSlot_FixedColoursKept_TintedPartsWhite()
    {
        // Three cases in one model: a part with no colour, a fixed colour in slot 3, and a colour
        // given to a part in the tinted slot 0.
        var m = Build(
            "{ \"kind\": \"sphere\", \"radius\": 0.3 }," +
            "{ \"kind\": \"box\", \"size\": [0.2, 0.2, 0.2], \"model\": \"naka\", \"slot\": 3, \"color\": \"#FF0000\" }," +
            "{ \"kind\": \"disc\", \"radius\": 0.1, \"model\": \"saki\", \"color\": \"#C0C0C0\" }");
        Assert.True(m.Body.HasSlot(0));
        Assert.False(m.Body.HasSlot(3));
        Assert.True(m.Naka.HasSlot(3));
        Assert.False(m.Naka.HasSlot(0));
        Assert.All(m.Naka.BySlot[3].Colors!, c => Assert.Equal(Color.FromHex("#FF0000"), c));
        // White is neutral under multiplication, so the skin colour comes through unchanged on a
        // part that names no colour.
        Assert.All(m.Body.BySlot[0].Colors!, c => Assert.Equal(Color.White, c));
        Assert.All(m.Saki.BySlot[0].Colors!, c => Assert.Equal(Color.FromHex("#C0C0C0"), c));
        // Unused slots are empty meshes, never null, so a renderer can walk all four.
        Assert.All(m.Saki.BySlot, mesh => Assert.NotNull(mesh));
        Assert.Equal(0, m.Saki.BySlot[1].TriangleCount);
    }

    [Fact]
    public void Eyes_AreBuiltAroundTheAnchors_WithPupilsInFrontOfTheWhites()
    {
        var m = Build("{ \"kind\": \"sphere\", \"radius\": 0.45, \"position\": [0, 0.5, 0] }",
            ", \"eyes\": { \"left\": [-0.18, 0.6, 0.32], \"size\": [0.2, 0.25, 0.14], \"facing\": [-0.2, 0, 1] }");
        Assert.True(m.HasEyes);
        Near(new Vector3(-0.18f, 0.6f, 0.32f), m.EyeLeft);
        // The description gives just the left eye; the right one is its mirror image, with X
        // negated.
        Near(new Vector3(0.18f, 0.6f, 0.32f), m.EyeRight);
        Assert.Equal(m.EyeRight, m.GetEyePosition(true));
        Assert.Equal(m.EyeLeft, m.GetEyePosition(false));

        var whites = m.Body.BySlot[ModelDescription.SlotEyeWhite];
        var pupils = m.Body.BySlot[ModelDescription.SlotEyeBlack];
        Assert.True(whites.TriangleCount > 0 && pupils.TriangleCount > 0);
        // Without a rim the eyes add nothing to the fixed-colour slot.
        Assert.False(m.Body.HasSlot(ModelDescription.SlotFixed));
        // Each pupil sits ahead of its white along where that eye looks; the right eye mirrors the left.
        var leftFacing = Vector3.Normalize(new Vector3(-0.2f, 0, 1));
        // Negating X mirrors the look direction in the same way as the eye position.
        var rightFacing = new Vector3(-leftFacing.X, leftFacing.Y, leftFacing.Z);
        var (leftPupil, rightPupil) = SideCentres(pupils);
        // The pupil's offset from the anchor is projected onto the look direction, so a pupil sunk
        // into the white or set behind it fails.
        Assert.True(Vector3.Dot(leftPupil - m.EyeLeft, leftFacing) > 0.03f);
        Assert.True(Vector3.Dot(rightPupil - m.EyeRight, rightFacing) > 0.03f);
        Assert.True(leftPupil.X < m.EyeLeft.X && rightPupil.X > m.EyeRight.X, "the pupils should follow the eyes' outward look");
        // The body's own box leaves the eyes out.
        Near(m.Body.BySlot[0].Bounds.Min, m.BodyShapeBounds.Min);
        Near(m.Body.BySlot[0].Bounds.Max, m.BodyShapeBounds.Max);
    }

    [Fact]
    public void AnEyeRim_AddsAFixedColourOutlineBehindEachWhite()
    {
        var m = Build("{ \"kind\": \"sphere\", \"radius\": 0.45, \"position\": [0, 0.5, 0] }",
            ", \"eyes\": { \"left\": [-0.18, 0.6, 0.32], \"size\": [0.2, 0.25, 0.14], \"rim\": \"#202020\" }");
        var rim = m.Body.BySlot[ModelDescription.SlotFixed];
        Assert.True(rim.TriangleCount > 0);
        Assert.All(rim.Colors!, c => Assert.Equal(Color.FromHex("#202020"), c));
        // The outline is visible only if it reaches beyond the white, so its box must be the wider
        // one.
        Assert.True(rim.Bounds.Size.X > m.Body.BySlot[ModelDescription.SlotEyeWhite].Bounds.Size.X);
    }

    [Fact]
    public void ABodyWithoutEyes_ReportsNone()
    {
        var m = Build("{ \"kind\": \"sphere\", \"radius\": 0.45 }");
        Assert.False(m.HasEyes);
        // Null marks the missing eyes, so a caller cannot mistake a default position for a real
        // anchor.
        Assert.Null(m.GetEyePosition(true));
        Assert.Null(m.GetEyePosition(false));
    }

    /// <summary>
    /// An arc of length 1 bent by angle a has radius R = 1 / a and ends at Y = R sin a, Z = R (1 -
    /// cos a). At 180 degrees R is 1 / pi, so the tip returns to Y = 0 at Z = 2 / pi. A negative
    /// bend flips Z, and a bend of 0 must give a straight horn although R has no finite value
    /// there.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 2f / MathF.PI, 2f / MathF.PI)]
    [InlineData(-90f, 2f / MathF.PI, -2f / MathF.PI)]
    [InlineData(180f, 0f, 2f / MathF.PI)]
    public void AHorn_EndsWhereItsArcEnds_AndFacesOut(float bend, float endY, float endZ)
    {
        // A unit-long horn: bent a quarter turn its tip lies at (0, R, R) with R = 1 / (pi / 2).
        var horn = SkinModelBuilder.Horn(0.1f, 0f, 1f, bend, 8, 8);
        var end = new Vector3(0, endY, endZ);
        // Searching the vertices for the end point leaves the vertex order of the horn free to
        // change.
        Assert.Contains(horn.Positions, p => Vector3.Distance(p, end) < 2e-3f);
        SkinModelContentTests.AssertFacesOut(horn, "horn");
        // The base ring keeps the full radius around the origin.
        Assert.InRange(horn.Bounds.Max.X, 0.099f, 0.101f);
    }

    [Fact]
    public void AnOpenEndedHorn_IsCapped()
    {
        // The two horns differ only in the end radius, 0 against 0.05, so the difference in
        // triangle count comes from the tip alone. Both use 8 segments, which gives the 8 + 8
        // below.
        var pointed = SkinModelBuilder.Horn(0.1f, 0f, 0.5f, 60f, 8, 4);
        var blunt = SkinModelBuilder.Horn(0.1f, 0.05f, 0.5f, 60f, 8, 4);
        // The pointed one loses a triangle per segment where its last ring meets in a point; the blunt
        // one keeps them and closes its end with a fan of one triangle per segment.
        Assert.Equal(pointed.TriangleCount + 8 + 8, blunt.TriangleCount);
        SkinModelContentTests.AssertFacesOut(blunt, "blunt horn");
    }

    [Fact]
    public void TheSameShape_IsGeneratedOnce()
    {
        // Two spheres that differ in position alone, built twice, ask for the shape four times.
        // One cached entry shows that placement is no part of the cache key.
        var builder = new SkinModelBuilder();
        var d = ContentLoader.Parse<ModelDescription>("{ \"modelID\": 0, \"modelName\": \"T\", \"parts\": [" +
            "{ \"kind\": \"sphere\", \"radius\": 0.2, \"position\": [1, 0, 0] }, { \"kind\": \"sphere\", \"radius\": 0.2, \"position\": [-1, 0, 0] }] }", "t.json");
        builder.Build(d);
        builder.Build(d);
        Assert.Equal(1, builder.CachedShapes);
    }

    /// <summary>
    /// Averages the vertices on each side of X = 0 to tell the two pupils apart. The mesh needs
    /// vertices on both sides, or the division by zero yields NaN; a vertex exactly at X = 0 counts
    /// as right.
    /// </summary>
    private static (Vector3 Left, Vector3 Right) SideCentres(MeshData mesh)
    {
        Vector3 left = default, right = default;
        int nl = 0, nr = 0;
        foreach (var p in mesh.Positions)
        {
            if (p.X < 0) { left += p; nl++; }
            else { right += p; nr++; }
        }
        return (left / nl, right / nr);
    }
}
