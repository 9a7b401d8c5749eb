/*
 * Checks the command-line options that open a screen and dump its layout, and the help text that
 * lists the screens, which is held against ScreenCatalog so that the two cannot drift apart.
 */
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.App;

public class ScreenOptionTests
{
    [Theory]
    [InlineData(new[] { "--open" }, "--open needs a screen name (see --help)")]
    [InlineData(new[] { "--open", "nosuch" }, "no screen named 'nosuch' (see --help)")]
    [InlineData(new[] { "--ui-dump" }, "--ui-dump needs a file or -")]
    public void BadScreenOptions_AreRefusedWithAReason(string[] args, string error)
    {
        CommandLine.Parse(args, out var e);

        Assert.Equal(error, e);
    }

    [Fact]
    public void OpenAndDump_AreTakenTogether()
    {
        var o = CommandLine.Parse(["--headless", "--open", "results", "--ui-dump", "/tmp/d.jsonl", "--window", "800x600"], out var e);

        Assert.Null(e);
        Assert.Equal("results", o.Open);
        Assert.Equal("/tmp/d.jsonl", o.UiDump);
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
    }

    [Fact]
    public void TheHelp_ListsEveryScreenThatCanBeOpened()
    {
        var help = CommandLine.HelpText;

        // The pattern wants an indented entry with some text after the name, so a mere mention
        // elsewhere in the help is not enough.
        foreach (var s in ScreenCatalog.All) Assert.Matches(@"(?m)^  " + s.Name + @"\s+\S", help);
        Assert.Matches(@"(?m)^  boot\s+\S", help);
    }

    [Fact]
    public void TheHelpScreenList_StartsEverySummaryInOneColumn()
    {
        // Takes what follows the heading, so text added after the list would be measured too.
        var list = CommandLine.HelpText.Split("Screens for --open:\n")[1];
        var columns = new HashSet<int>();
        // The match length is the column where the summary begins: two spaces, a four-letter name
        // and six spaces give 12. A line that does not fit gives 0, which shows up as a second
        // column.
        foreach (var line in list.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            columns.Add(System.Text.RegularExpressions.Regex.Match(line, @"^  \S+\s+").Length);

        Assert.Single(columns);
    }
}
