/*
 * Parses small JSON strings into ModelDescription and ModelIndexData and checks the resulting
 * values or the ContentException they cause. The good cases fix the defaults and the accepted
 * spellings of vectors, scales and colours. The broken cases each carry a fault and expect the
 * exception to name the field, because that path is what leads a content author to the mistake.
 * Nothing is read from disk here: the file name passed to Parse serves to label errors.
 */
using System.Numerics;
using Ringout.Engine.Content;
using Ringout.Game.Combat.Models;

namespace Ringout.Game.Tests.Models;

/// <summary>Reading model files: what a well-formed part means and how a broken one is reported.</summary>
public class ModelDescriptionTests
{
    /// <summary>
    /// Wraps the parts in a valid header, so a failure comes from what the test put in. The extra
    /// text lands between the name and the parts and must therefore begin with its own comma.
    /// </summary>
    private static string Model(string parts, string extra = "") =>
        "{ \"modelID\": 3, \"modelName\": \"TEST\"" + extra + ", \"parts\": [" + parts + "] }";

    [Fact]
    public void AMinimalPart_TakesTheDefaults()
    {
        var d = ContentLoader.Parse<ModelDescription>(Model("{ \"kind\": \"sphere\", \"radius\": 0.4 }"), "test.json");
        // Assert.Single both checks that there is exactly one part and returns it.
        var p = Assert.Single(d.Parts);
        Assert.Equal(PrimitiveKind.Sphere, p.Kind);
        Assert.Equal(ModelPiece.Body, p.Model);
        Assert.Equal(0, p.Slot);
        Assert.Equal(Vector3.One, p.Scale);
        Assert.Equal(Vector3.Zero, p.Position);
        Assert.Equal(Engine.Core.Color.White, p.Tint);
        // Eyes are optional when a file is parsed; a missing block reads as null and not as an
        // empty object.
        Assert.Null(d.Eyes);
        Assert.False(d.LooksBack);
    }

    [Fact]
    public void VectorsAndColours_ReadAsWritten()
    {
        var d = ContentLoader.Parse<ModelDescription>(Model(
            "{ \"kind\": \"cone\", \"radius\": 0.1, \"height\": 0.2, \"model\": \"saki\", \"slot\": 3, \"color\": \"#FF8000\", " +
            "\"position\": [1, 2, 3], \"rotation\": [90, 0, 0], \"scale\": 0.5 }",
            ", \"eyes\": { \"left\": [-0.2, 0.6, 0.3], \"size\": [0.2, 0.25, 0.1] }"), "test.json");
        // The part uses slot 3 together with a colour, since a part in that slot is refused
        // without one.
        var p = d.Parts[0];
        Assert.Equal(ModelPiece.Saki, p.Model);
        Assert.Equal(new Vector3(1, 2, 3), p.Position);
        Assert.Equal(new Vector3(90, 0, 0), p.Rotation);
        // A single number for scale applies to the three axes alike, so 0.5 reads as (0.5, 0.5,
        // 0.5).
        Assert.Equal(new Vector3(0.5f), p.Scale);
        Assert.Equal(Engine.Core.Color.FromHex("#FF8000"), p.Tint);
        Assert.Equal(new Vector3(-0.2f, 0.6f, 0.3f), d.Eyes!.Left);
        // A right eye left out stays null in the description; it is the builder that later mirrors
        // the left one.
        Assert.Null(d.Eyes.Right);
    }

    /// <summary>
    /// Each row breaks one rule of a part. Slots run from 0 to 3, and slot 3 needs a colour. Fields
    /// foreign to a kind are refused, such as a size on a sphere, and so are misspelt ones, so
    /// "positon" is reported instead of silently leaving the part at the origin. Some limits depend
    /// on two fields: a capsule of radius 0.3 needs 0.6 for its two round ends, so a height of 0.4
    /// fails, and a torus tube of 0.3 is too thick for a radius of 0.2.
    /// </summary>
    [Theory]
    [InlineData("{ \"kind\": \"blob\", \"radius\": 0.4 }", "parts[0].kind")]
    [InlineData("{ \"kind\": \"sphere\", \"radius\": 0.4, \"model\": \"tail\" }", "parts[0].model")]
    [InlineData("{ \"kind\": \"sphere\", \"radius\": 0.4, \"slot\": 4 }", "parts[0].slot")]
    [InlineData("{ \"kind\": \"sphere\", \"radius\": 0.4, \"slot\": 3 }", "parts[0].color")]
    [InlineData("{ \"kind\": \"sphere\", \"radius\": 0.4, \"color\": \"red\" }", "parts[0].color")]
    [InlineData("{ \"kind\": \"sphere\" }", "parts[0].radius")]
    [InlineData("{ \"kind\": \"sphere\", \"radius\": 0 }", "parts[0].radius")]
    [InlineData("{ \"kind\": \"sphere\", \"radius\": 0.4, \"size\": [1, 1, 1] }", "parts[0].size")]
    [InlineData("{ \"kind\": \"sphere\", \"radius\": 0.4, \"bend\": 30 }", "parts[0].bend")]
    [InlineData("{ \"kind\": \"box\" }", "parts[0].size")]
    [InlineData("{ \"kind\": \"roundedBox\", \"size\": [1, 0, 1] }", "parts[0].size")]
    [InlineData("{ \"kind\": \"roundedBox\", \"size\": [1, 1, 1], \"detail\": 9 }", "parts[0].detail")]
    [InlineData("{ \"kind\": \"capsule\", \"radius\": 0.3, \"height\": 0.4 }", "parts[0].height")]
    [InlineData("{ \"kind\": \"torus\", \"radius\": 0.2, \"tube\": 0.3 }", "parts[0].tube")]
    [InlineData("{ \"kind\": \"cylinder\", \"radius\": 0.2, \"height\": 0.3, \"tube\": 0.1 }", "parts[0].tube")]
    [InlineData("{ \"kind\": \"horn\", \"radius\": 0.1, \"height\": 0.5, \"bend\": 400 }", "parts[0].bend")]
    [InlineData("{ \"kind\": \"sphere\", \"radius\": 0.4, \"scale\": [1, 0, 1] }", "parts[0].scale")]
    [InlineData("{ \"kind\": \"sphere\", \"radius\": 0.4, \"position\": [1, 2] }", "parts[0].position")]
    [InlineData("{ \"kind\": \"sphere\", \"radius\": 0.4, \"repeat\": { \"count\": 0 } }", "parts[0].repeat.count")]
    [InlineData("{ \"kind\": \"sphere\", \"radius\": 0.4, \"repeat\": { \"count\": 2, \"grow\": 0 } }", "parts[0].repeat.grow")]
    [InlineData("{ \"kind\": \"sphere\", \"radius\": 0.4, \"positon\": [0, 0, 0] }", "parts[0].positon")]
    public void ABrokenPart_IsReported_WithItsField(string part, string field)
    {
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<ModelDescription>(Model(part), "models/test.json"));
        // The name handed to Parse must come back unchanged, since it tells the author which file
        // to open.
        Assert.Equal("models/test.json", e.File);
        Assert.NotNull(e.Field);
        // Contains is used so that the reported path may hold more than the expected field name.
        Assert.Contains(field, e.Field!, StringComparison.Ordinal);
    }

    /// <summary>
    /// A zero in the size would flatten the eye and a zero facing has no direction to normalise, so
    /// both are refused at parsing. The last row shows that the left eye is required once an eyes
    /// block exists.
    /// </summary>
    [Theory]
    [InlineData("\"eyes\": { \"left\": [0, 0.5, 0.3], \"size\": [0.2, 0, 0.1] }", "eyes.size")]
    [InlineData("\"eyes\": { \"left\": [0, 0.5, 0.3], \"size\": [0.2, 0.2, 0.1], \"pupil\": 1.5 }", "eyes.pupil")]
    [InlineData("\"eyes\": { \"left\": [0, 0.5, 0.3], \"size\": [0.2, 0.2, 0.1], \"facing\": [0, 0, 0] }", "eyes.facing")]
    [InlineData("\"eyes\": { \"left\": [0, 0.5, 0.3], \"size\": [0.2, 0.2, 0.1], \"rim\": \"dark\" }", "eyes.rim")]
    [InlineData("\"eyes\": { \"size\": [0.2, 0.2, 0.1] }", "eyes.left")]
    public void BrokenEyes_AreReported_WithTheirField(string eyes, string field)
    {
        // With no parts in the list, the reported field has to come from the eyes block.
        var json = "{ \"modelID\": 0, \"modelName\": \"TEST\", " + eyes + ", \"parts\": [] }";
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<ModelDescription>(json, "models/test.json"));
        Assert.Contains(field, e.Field ?? "", StringComparison.Ordinal);
    }

    /// <summary>
    /// The first three rows each leave out one required header field; the last has them all but a
    /// negative ID. A missing modelID must not pass as 0, because 0 is the ID of a real skin.
    /// </summary>
    [Theory]
    [InlineData("{ \"modelName\": \"TEST\", \"parts\": [] }", "modelID")]
    [InlineData("{ \"modelID\": 0, \"parts\": [] }", "modelName")]
    [InlineData("{ \"modelID\": 0, \"modelName\": \"TEST\" }", "parts")]
    [InlineData("{ \"modelID\": -1, \"modelName\": \"TEST\", \"parts\": [] }", "modelID")]
    public void AModelWithoutItsHeader_IsRefused(string json, string field)
    {
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<ModelDescription>(json, "models/test.json"));
        Assert.Contains(field, e.Field ?? "", StringComparison.Ordinal);
    }

    /// <summary>
    /// A name with a folder separator could lead out of the models folder, so the index refuses it
    /// while it is being parsed, before a file is opened.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("sub/dir")]
    [InlineData("")]
    public void TheIndex_OnlyNamesFilesInItsFolder(string name)
    {
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<ModelIndexData>("{ \"models\": [\"jiki\", \"" + name + "\"] }", "models/models.json"));
        // The good name sits at index 0 and the bad one at index 1, so the error must point at the
        // entry and not just at the list.
        Assert.Equal("models[1]", e.Field);
    }
}
