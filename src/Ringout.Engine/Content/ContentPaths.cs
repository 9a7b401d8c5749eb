namespace Ringout.Engine.Content;

/// <summary>
/// Where content files live. The game reads the folder shipped beside the program; a loader that
/// must read another folder (a tool, a test with broken content) is handed that folder's root, so
/// nothing process-wide ever points elsewhere.
/// </summary>
public static class ContentPaths
{
    /// <summary>The folder shipped beside the program.</summary>
    public static string Root { get; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Full path of a content file given relative to <paramref name="root"/> (the shipped folder
    /// when null), with '/' separators.
    /// </summary>
    public static string Resolve(string relativePath, string? root = null)
        => Path.GetFullPath(Path.Combine(root ?? Root, relativePath.Replace('/', Path.DirectorySeparatorChar)));
}
