using System.Text.RegularExpressions;

namespace Ringout.Game.Tests.Architecture;

/// <summary>
/// The game's folders form layers that point one way: the foundation (content records, saved
/// data, services) under the rules of play, the rules under the flow between phases, the flow under
/// what presents it. These tests read the source: the <c>using</c> lines of every file and the
/// fully qualified names in its code.
/// </summary>
public partial class LayerTests
{
    private const int Foundation = 0, Rules = 1, Flow = 2, Presentation = 3;

    /// <summary>Every namespace of the game and its layer.</summary>
    private static readonly Dictionary<string, int> LayerOf = new(StringComparer.Ordinal)
    {
        ["Core"] = Foundation,
        ["Services"] = Foundation,
        ["Arena"] = Rules,
        ["Combat"] = Rules,
        ["Agents"] = Rules,
        ["Stages"] = Rules,
        ["Progression"] = Rules,
        ["Collection"] = Rules,
        ["Game"] = Flow,
        ["Ui"] = Presentation,
        ["Scenes"] = Presentation,
        ["Audio"] = Presentation,
        ["Autoplay"] = Presentation,
    };

    /// <summary>
    /// Edges that still point the wrong way, by file. Each is to become an interface the flow
    /// implements or an event a screen subscribes to; the list only ever shrinks.
    /// </summary>
    private static readonly HashSet<string> KnownDebts = new(StringComparer.Ordinal)
    {
    };

    [Fact]
    public void NoFile_ReachesIntoAHigherLayer_BeyondTheKnownDebts()
    {
        var wrong = WrongWayEdges().Where(e => !KnownDebts.Contains(e)).ToArray();
        Assert.True(wrong.Length == 0, "Edges that point the wrong way:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void EveryKnownDebt_StillExists_SoAPaidOneIsStruckOffTheList()
    {
        var edges = WrongWayEdges().ToHashSet(StringComparer.Ordinal);
        var paid = KnownDebts.Where(d => !edges.Contains(d)).ToArray();
        Assert.True(paid.Length == 0, "No longer needed, remove from the list:\n" + string.Join("\n", paid));
    }

    [Fact]
    public void EveryNamespace_OfTheGame_HasALayer()
    {
        var unknown = Files().Select(f => f.Namespace).Where(n => !LayerOf.ContainsKey(n)).Distinct().ToArray();
        Assert.True(unknown.Length == 0, "Give these a layer: " + string.Join(", ", unknown));
    }

    [Theory]
    // file namespace, code, expected wrong-way targets
    [InlineData("Combat", "using Ringout.Game.Ui;\nclass A { }", "Ui")]
    [InlineData("Combat", "using Ringout.Game.Core;\nusing Ringout.Game.Arena;\nclass A { }", "")]
    [InlineData("Arena", "class A { Ringout.Game.Game.GameManager? gm; }", "Game")]
    [InlineData("Game", "class A { } // see Ringout.Game.Ui.GameUI", "")]
    [InlineData("Ui", "using Ringout.Game.Game;\nclass A { }", "")]
    public void TheReader_FindsUsingsAndQualifiedNames_ButNotComments(string ns, string code, string expected)
    {
        var found = string.Join(",", Higher(ns, References(code)).Order(StringComparer.Ordinal));
        Assert.Equal(expected, found);
    }

    private static IEnumerable<string> WrongWayEdges()
    {
        foreach (var file in Files())
            foreach (var target in Higher(file.Namespace, References(file.Code)))
                yield return file.Path + " -> " + target;
    }

    private static IEnumerable<string> Higher(string ns, IEnumerable<string> targets)
    {
        if (!LayerOf.TryGetValue(ns, out int own)) yield break;
        foreach (var t in targets.Distinct(StringComparer.Ordinal))
            if (LayerOf.TryGetValue(t, out int layer) && layer > own) yield return t;
    }

    private static IEnumerable<string> References(string code)
    {
        foreach (Match m in UsingLine().Matches(code)) yield return m.Groups[1].Value;
        var body = CommentOrDirective().Replace(code, "");
        foreach (Match m in QualifiedName().Matches(body)) yield return m.Groups[1].Value;
    }

    private static IEnumerable<(string Path, string Namespace, string Code)> Files()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Ringout.Game");
        foreach (var path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, path).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            var code = File.ReadAllText(path);
            var ns = FileNamespace().Match(code);
            yield return (relative, ns.Success ? ns.Groups[1].Value : "", code);
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ringout.sln"))) return dir.FullName;
        throw new InvalidOperationException("Ringout.sln not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"^\s*using\s+(?:static\s+)?(?:\w+\s*=\s*)?Ringout\.Game\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"(?<![\w.])(?:global::)?Ringout\.Game\.(\w+)\.")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"//.*$|^\s*(?:using|namespace)\s.*$", RegexOptions.Multiline)]
    private static partial Regex CommentOrDirective();

    [GeneratedRegex(@"^namespace\s+Ringout\.Game\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();
}
