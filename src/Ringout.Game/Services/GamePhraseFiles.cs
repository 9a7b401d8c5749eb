using Ringout.Engine.Content;

namespace Ringout.Game.Services;

/// <summary>
/// The phrase files the game ships. A missing one would not fail any lookup (every text has a
/// built-in fallback), so without this check a deleted file just turns the screens into fallback
/// texts with no word why.
/// </summary>
public static class GamePhraseFiles
{
    public static readonly string[] Names = ["notices.json", "services.json", "skins.json", "ui.json"];

    /// <summary>Throws a <see cref="ContentException"/> naming the first phrase file that is not there.</summary>
    public static void RequireAll(string? contentRoot = null)
    {
        var root = contentRoot ?? ContentPaths.Root;
        foreach (var name in Names)
        {
            var relative = PhraseTable.Folder + "/" + name;
            if (!File.Exists(Path.Combine(root, PhraseTable.Folder, name)))
                throw new ContentException(relative, null, "is missing");
        }
    }
}
