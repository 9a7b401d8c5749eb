namespace Ringout.Engine.Content;

/// <summary>Where the game's content (tuning tables, phrases, layouts) is read from.</summary>
public static class ContentPaths
{
    private static string? root;

    /// <summary>
    /// The content folder: <c>content/</c> next to the program unless set (tools and tests point it
    /// elsewhere; setting null or empty restores the default).
    /// </summary>
    public static string Root
    {
        get => root ??= DefaultRoot;
        set => root = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The folder shipped beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Full path of a content file given relative to the root, with '/' separators.</summary>
    public static string Resolve(string relativePath)
        => Path.GetFullPath(Path.Combine(Root, relativePath.Replace('/', Path.DirectorySeparatorChar)));
}
