/*
 * Checks that ContentLoader turns JSON text into typed records and refuses bad text with a
 * ContentException that says where the fault lies. Dish, Side and Modern are the records it fills;
 * between them they offer fields, a property, an enum, an array, a nested record and a list. Parse
 * takes the JSON together with a display name, and the failing cases read that name back from the
 * exception's File or Message. Range rules live in the records' own Validate methods, so a
 * negative price is refused only because loading runs them too.
 */
using Ringout.Engine.Content;

namespace Ringout.Engine.Tests.Content;

public enum Flavor { Plain = 0, Spicy = 1, Sweet = 2 }

public sealed class Dish : IValidatable
{
    [ContentRequired] public string Name = "";
    public int Price { get; set; } = 10;
    public Flavor Taste;
    public float[] Sizes = [];
    public Side? Side;
    public List<Side> Extras = [];

    public void Validate()
    {
        if (Price < 0) throw new ContentException(nameof(Price), "must not be negative");
    }
}

public sealed class Side : IValidatable
{
    /// <summary>
    /// Validate accepts 0, so leaving the weight out can only be noticed by looking for the key in
    /// the JSON: "Side": {} must fail even though Grams would read 0.
    /// </summary>
    [ContentRequired] public int Grams;
    public string? Note;

    public void Validate()
    {
        if (Grams > 1000) throw new ContentException(nameof(Grams), "must be at most 1000");
    }
}

public sealed class Modern
{
    public required int Level;
}

public class ContentLoaderTests
{
    [Fact]
    public void FieldsPropertiesEnumsCommentsAndTrailingCommas_AreRead()
    {
        var dish = ContentLoader.Parse<Dish>("""
            {
              // a comment
              "Name": "Soup",
              "Price": 12,
              "Taste": "Sweet",
              "Sizes": [1, 2.5,],
              "Side": { "Grams": 5 },
              "Extras": [ { "Grams": 1, "Note": "x" }, { "Grams": 2, }, ],
            }
            """, "menu/soup.json");

        Assert.Equal("Soup", dish.Name);
        Assert.Equal(12, dish.Price);
        Assert.Equal(Flavor.Sweet, dish.Taste);
        Assert.Equal([1f, 2.5f], dish.Sizes);
        Assert.Equal(5, dish.Side!.Grams);
        Assert.Equal([1, 2], dish.Extras.Select(e => e.Grams));
    }

    [Fact]
    public void EnumsAsNumbers_AndOmittedOptionalMembers_KeepTheirDefaults()
    {
        // The number 1 is taken as the enum's value, Spicy. The absent Price keeps the 10 from its
        // initializer instead of dropping to 0.
        var dish = ContentLoader.Parse<Dish>("{\"Name\":\"A\",\"Taste\":1}", "a.json");
        Assert.Equal(Flavor.Spicy, dish.Taste);
        Assert.Equal(10, dish.Price);
        Assert.Null(dish.Side);
    }

    /// <summary>
    /// The expected field is matched as a substring of the reported path. Extras[1] is named
    /// because the second entry, counting from 0, has a Note but no Grams. Lower-case "price" is
    /// refused because key names are case-sensitive and an unknown key is an error.
    /// </summary>
    [Theory]
    // JSON, the field the message must name
    [InlineData("{\"Price\":1}", "Name")]
    [InlineData("{\"Name\":\"A\",\"Side\":{}}", "Side.Grams")]
    [InlineData("{\"Name\":\"A\",\"Extras\":[{\"Grams\":1},{\"Note\":\"n\"}]}", "Extras[1]")]
    [InlineData("{\"Name\":\"A\",\"Price\":\"cheap\"}", "Price")]
    [InlineData("{\"Name\":\"A\",\"Sizes\":[1,\"big\"]}", "Sizes[1]")]
    [InlineData("{\"Name\":\"A\",\"Taste\":\"Bitter\"}", "Taste")]
    [InlineData("{\"Name\":\"A\",\"price\":3}", "price")]
    [InlineData("{\"Name\":\"A\",\"Price\":-1}", "Price")]
    [InlineData("{\"Name\":\"A\",\"Side\":{\"Grams\":5000}}", "Grams")]
    [InlineData("{\"Name\":null}", "Name")]
    public void BadContent_ThrowsNamingTheFileAndTheField(string json, string field)
    {
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<Dish>(json, "menu/dish.json"));
        Assert.Equal("menu/dish.json", e.File);
        Assert.NotNull(e.Field);
        Assert.Contains(field, e.Field!, StringComparison.Ordinal);
        Assert.Contains("menu/dish.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(field, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"Name\":\"A\"")]
    [InlineData("null")]
    [InlineData("[1]")]
    public void TextThatIsNoRecord_ThrowsNamingTheFile(string json)
    {
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<Dish>(json, "menu/dish.json"));
        Assert.StartsWith("menu/dish.json", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CSharpRequiredMembers_AreRequiredToo()
    {
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<Modern>("{}", "m.json"));
        Assert.Equal("Level", e.Field);
        Assert.Equal(3, ContentLoader.Parse<Modern>("{\"Level\":3}", "m.json").Level);
    }

    [Fact]
    public void MissingFile_ThrowsNamingIt()
    {
        // The first argument is the path to open and the second the name to report, so File
        // carries the short name and not the full path.
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadFile<Dish>("/nonexistent/ringout/dish.json", "dish.json"));
        Assert.Equal("dish.json", e.File);
    }
}
