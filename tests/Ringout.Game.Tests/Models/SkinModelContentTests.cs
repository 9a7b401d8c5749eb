/*
 * Loads the shipped skin models and the skin catalogue once, then checks each skin for size, eyes,
 * colours and triangle direction. Skins are matched by id: the id indexes the library and also the
 * rows that LoadCatalogue builds from the table. SkinIds turns each id into its own theory case,
 * so a failure points at one skin. A model consists of a body, a tail segment (Naka) and a tail
 * tip (Saki), each split into material slots, and the catalogue row says which slots a skin uses.
 */
using System.Numerics;
using Ringout.Engine.Content;
using Ringout.Engine.Rendering;
using Ringout.Game.Collection;
using Ringout.Game.Combat.Models;

namespace Ringout.Game.Tests.Models;

/// <summary>The character models the game ships, checked skin by skin.</summary>
public class SkinModelContentTests
{
    /// <summary>
    /// Loading is put off until first use and the result is then shared by the tests, so no test
    /// may change the models.
    /// </summary>
    private static readonly Lazy<SkinModelLibrary> Library = new(() => SkinModelLibrary.Load());
    private static readonly Lazy<CatalogueRow[]> Catalogue = new(LoadCatalogue);

    public static TheoryData<int> SkinIds()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < SkinTypeSupplement.GetMax(); i++) data.Add(i);
        return data;
    }

    [Fact]
    public void EverySkin_HasItsModel_NamedAsTheCatalogueNamesIt()
    {
        var lib = Library.Value;
        // The count is fixed here, so adding or removing a skin means changing this number as
        // well.
        Assert.Equal(43, lib.Count);
        for (int id = 0; id < lib.Count; id++)
        {
            var d = lib.Descriptions[id];
            Assert.Equal(id, d.ModelId);
            Assert.Equal(((SkinType)id).ToString(), d.ModelName);
            var row = Catalogue.Value[id];
            Assert.Equal(row.ModelName, d.ModelName);
            // A skin whose tail runs forward is built looking back, so the game's half turn shows its face.
            Assert.True(row.ForwardTail == d.LooksBack, $"{d.ModelName}: looksBack does not match the catalogue's forward tail");
        }
    }

    [Theory]
    [MemberData(nameof(SkinIds))]
    public void EachModel_HasABodySegmentAndTip_WithinBudget(int id)
    {
        var m = Library.Value.Get(id);
        foreach (var part in new[] { m.Body, m.Naka, m.Saki })
        {
            // Either slot will do, because a skin that keeps its own colours has nothing in the
            // tinted main slot.
            Assert.True(part.HasSlot(ModelDescription.SlotMain) || part.HasSlot(ModelDescription.SlotFixed), $"{m.Name}: a model without shapes");
            Assert.Equal(ModelDescription.SlotCount, part.BySlot.Length);
        }
        Assert.True(m.TriangleCount <= SkinModelLibrary.TriangleBudget, $"{m.Name}: {m.TriangleCount} triangles");
        // Every tail clone draws the segment again: it has to stay cheap.
        Assert.True(m.Naka.TriangleCount <= 400, $"{m.Name}: a {m.Naka.TriangleCount}-triangle tail segment");
    }

    [Theory]
    [MemberData(nameof(SkinIds))]
    public void EachBody_StandsOnTheFloor_AtCharacterSize_AndItsTailPiecesSitOnTheirJoints(int id)
    {
        var m = Library.Value.Get(id);
        var body = m.Body.Bounds;
        // The floor is at Y = 0, so the lowest point may sink 0.08 below it or hover up to 0.12
        // above.
        Assert.InRange(body.Min.Y, -0.08f, 0.12f);
        Assert.InRange(body.Size.Y, 0.6f, 1.35f);
        Assert.InRange(body.Size.X, 0.6f, 1.5f);
        Assert.InRange(body.Size.Z, 0.6f, 1.5f);

        var naka = m.Naka.Bounds;
        Assert.InRange(naka.Size.X, 0.2f, 0.6f);
        Assert.InRange(naka.Size.Y, 0.25f, 0.65f);
        // Only the sideways offset counts, and height is left out. A centre at (0.05, 0.05) is
        // about 0.071 away and passes; (0.06, 0.06) is about 0.085 away and fails.
        Assert.True(new Vector2(naka.Center.X, naka.Center.Z).Length() < 0.08f, $"{m.Name}: the segment is off its joint");
        var saki = m.Saki.Bounds;
        // The joint is the origin of the piece, so the bounds must reach that point within a
        // margin of 0.05.
        Assert.True(saki.Contains(Vector3.Zero, 0.05f), $"{m.Name}: the tip does not reach its joint");
        Assert.True(saki.Size.Length() < 1.1f, $"{m.Name}: an oversized tip");
    }

    [Theory]
    [MemberData(nameof(SkinIds))]
    public void EachBody_HasTwoEyes_OnItsFace_LeftOnTheLeft(int id)
    {
        var m = Library.Value.Get(id);
        var row = Catalogue.Value[id];
        Assert.True(m.HasEyes, $"{m.Name} has no eyes");
        // Only slot numbers above 0 are checked, so a skin without such a slot passes on HasEyes
        // alone.
        if (row.EyeWhiteSlot > 0) Assert.True(m.Body.HasSlot(row.EyeWhiteSlot), $"{m.Name}: no eye whites in slot {row.EyeWhiteSlot}");
        if (row.EyeBlackSlot > 0) Assert.True(m.Body.HasSlot(row.EyeBlackSlot), $"{m.Name}: no pupils in slot {row.EyeBlackSlot}");

        var shapes = m.BodyShapeBounds;
        Assert.True(shapes.Contains(m.EyeLeft, SkinModelLibrary.EyeTolerance), $"{m.Name}: left eye off the body");
        Assert.True(shapes.Contains(m.EyeRight, SkinModelLibrary.EyeTolerance), $"{m.Name}: right eye off the body");

        // Left and right are the character's own; a body built looking back has its left at +X.
        float side = m.LooksBack ? 1f : -1f;
        // For a body looking forward side is -1, so a left eye at X = -0.2 gives 0.2 and passes,
        // and both eyes need a positive Z. For one looking back, both signs turn round.
        Assert.True(m.EyeLeft.X * side > 0f && m.EyeRight.X * side < 0f, $"{m.Name}: eye anchors swapped");
        Assert.True(m.EyeLeft.Z * -side > 0f && m.EyeRight.Z * -side > 0f, $"{m.Name}: eyes on the back of the head");
        Assert.Equal(m.EyeLeft, m.GetEyePosition(false));
        Assert.Equal(m.EyeRight, m.GetEyePosition(true));
    }

    [Theory]
    [MemberData(nameof(SkinIds))]
    public void TheTintedSlot_IsPaleGrey_AndEmptyOnFixedColourSkins(int id)
    {
        var m = Library.Value.Get(id);
        var row = Catalogue.Value[id];
        foreach (var part in new[] { m.Body, m.Naka, m.Saki })
        {
            var main = part.BySlot[ModelDescription.SlotMain];
            // A negative body slot marks a skin with fixed colours. Shapes in its tinted slot
            // would be recoloured by mistake, so that slot must be empty.
            if (row.BodySlot < 0)
            {
                Assert.True(main.TriangleCount == 0, $"{m.Name} keeps its own colours but has shapes in the tinted slot");
                continue;
            }
            // The skin colour multiplies these: anything but a light grey would shift it.
            foreach (var c in main.Colors ?? [])
            {
                // The channels must lie within 0.02 of their neighbour and red must be at least
                // 0.55: (0.80, 0.80, 0.79) passes, while (0.80, 0.75, 0.80) is too coloured.
                Assert.True(MathF.Abs(c.R - c.G) < 0.02f && MathF.Abs(c.G - c.B) < 0.02f && c.R >= 0.55f,
                    $"{m.Name}: tinted vertex colour {c} is not a light grey");
            }
        }
    }

    [Theory]
    [MemberData(nameof(SkinIds))]
    public void EveryTriangle_FacesTheWayItsNormalsPoint(int id)
    {
        var m = Library.Value.Get(id);
        foreach (var part in new[] { m.Body, m.Naka, m.Saki })
            foreach (var mesh in part.BySlot)
                AssertFacesOut(mesh, m.Name);
    }

    internal static void AssertFacesOut(MeshData mesh, string what)
    {
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var n = mesh.Normals[i];
            // One sum tests three components, because a NaN or an infinity in any of them makes
            // the sum non-finite.
            Assert.True(float.IsFinite(n.X + n.Y + n.Z) && MathF.Abs(n.Length() - 1f) < 1e-3f, $"{what}: normal {i} of {mesh.Name} is {n}");
        }
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // The order of the corners sets the direction of the cross product: (0,0,0), (1,0,0),
            // (0,1,0) gives +Z, and swapping the last two gives -Z. A triangle without area gives
            // zero and fails the test below too.
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // Only the sign of the dot product matters, so the sum of the normals serves without
            // being averaged.
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{what}: triangle {t / 3} of {mesh.Name} is wound against its normals");
        }
    }

    internal sealed record CatalogueRow(string ModelName, bool ForwardTail, int BodySlot, int EyeWhiteSlot, int EyeBlackSlot);

    /// <summary>The few catalogue columns the models must agree with, by skin id.</summary>
    private static CatalogueRow[] LoadCatalogue()
    {
        var table = ContentLoader.Load<SkinTableData>(SkinTableData.ContentPath);
        var rows = new CatalogueRow[SkinTypeSupplement.GetMax()];
        for (int i = 0; i < table.items.Count; i++)
        {
            var item = table.items[i];
            // Rows are stored by model id, but the three slot lists run parallel to the items and
            // are read by position i. Mixing the two up would give skins each other's slots.
            rows[item.modelID] = new CatalogueRow(item.modelName, item.isForwardTail,
                table.BodyColorMaterialInx[i], table.EyeWhiteMaterialInx[i], table.EyeBlackMaterialInx[i]);
        }
        // An id that no item claims leaves a null row, which is caught here before a test trips
        // over it.
        Assert.All(rows, r => Assert.NotNull(r));
        return rows;
    }
}
