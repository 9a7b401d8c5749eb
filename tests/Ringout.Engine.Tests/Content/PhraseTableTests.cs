/*
 * Checks how PhraseTable gathers key-to-text pairs, either from a folder of JSON files through
 * LoadFolder or from one JSON string through AddJson. The folder tests write small files into a
 * TempFolder, load it and look at the merged table or at the ContentException. Values that are not
 * text are kept and counted, but TryGet does not hand them out as text.
 */
using Ringout.Engine.Content;
using Ringout.Engine.Tests.Storage;

namespace Ringout.Engine.Tests.Content;

public class PhraseTableTests
{
    [Fact]
    public void EveryPhraseFile_IsMergedIntoOneTable()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("core.json"), "{ \"HELLO\": \"Hello\", // greeting\n \"COUNT\": 3, }");
        File.WriteAllText(dir.File("ranks.json"), "{ \"RANK_0\": \"Bronze I\" }");
        File.WriteAllText(dir.File("notes.txt"), "not a phrase file");

        var table = PhraseTable.LoadFolder(dir.Path);

        Assert.Equal("Hello", table.Get("HELLO"));
        Assert.Equal("Bronze I", table.Get("RANK_0"));
        Assert.True(table.TryGet("RANK_0", out var text));
        Assert.Equal("Bronze I", text);
        // HELLO and COUNT come from core.json and RANK_0 from ranks.json, which makes 3: the
        // number under COUNT is an entry too, while notes.txt is skipped.
        Assert.Equal(3, table.Count);
    }

    [Fact]
    public void ExistsAsText_IsTrueOnlyForTextValues()
    {
        var table = new PhraseTable();
        table.AddJson("{\"A\":\"a\",\"N\":1,\"L\":[\"x\"],\"E\":\"\"}", "p.json");

        Assert.True(table.ExistsAsText("A"));
        // Empty text still counts as text, so the test is on the kind of value and not on its
        // length.
        Assert.True(table.ExistsAsText("E"));
        Assert.False(table.ExistsAsText("N"));
        Assert.False(table.ExistsAsText("L"));
        Assert.False(table.ExistsAsText("Missing"));
        Assert.True(table.Contains("N"));
        Assert.False(table.TryGet("N", out _));
    }

    [Fact]
    public void MissingKey_ReadsAsTheKeyItself()
    {
        var table = new PhraseTable();
        Assert.Equal("SKIN_99", table.Get("SKIN_99"));
        Assert.False(table.TryGet("SKIN_99", out var text));
        Assert.Equal("", text);
    }

    [Fact]
    public void KeyDefinedInTwoFiles_IsAnErrorNamingBoth()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("a.json"), "{\"SAME\":\"one\"}");
        File.WriteAllText(dir.File("b.json"), "{\"SAME\":\"two\"}");

        var e = Assert.Throws<ContentException>(() => PhraseTable.LoadFolder(dir.Path));

        // File names b.json, the file that repeats the key, and the message adds a.json, which had
        // it first; this relies on a.json being read before b.json. Both appear under "phrases/"
        // whatever the real folder is called.
        Assert.Equal("phrases/b.json", e.File);
        Assert.Equal("SAME", e.Field);
        Assert.Contains("phrases/a.json", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"A\":")]
    [InlineData("[\"A\"]")]
    public void BrokenPhraseFile_IsAnErrorNamingIt(string json)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("bad.json"), json);
        var e = Assert.Throws<ContentException>(() => PhraseTable.LoadFolder(dir.Path));
        Assert.Equal("phrases/bad.json", e.File);
    }

    [Fact]
    public void MissingPhraseFolder_GivesAnEmptyTable()
        => Assert.Equal(0, PhraseTable.LoadFolder("/nonexistent/ringout/phrases").Count);
}
