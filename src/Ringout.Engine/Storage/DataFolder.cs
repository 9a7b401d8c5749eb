namespace Ringout.Engine.Storage;

/// <summary>
/// The folder that holds the player's saves and preferences. It follows the XDG base directory
/// rules (<c>$XDG_DATA_HOME/ringout</c>, else <c>~/.local/share/ringout</c>) unless the app was given
/// another folder (<c>--data-dir</c>), and it is created the first time something needs it.
/// </summary>
public static class DataFolder
{
    /// <summary>Name of our folder inside the user's data home.</summary>
    public const string AppFolderName = "ringout";

    private static string? path;

    /// <summary>
    /// The folder in use. Setting it (the app does this for <c>--data-dir</c>, tests for a temporary
    /// folder) takes effect for every file opened afterwards; setting null or empty goes back to
    /// the default.
    /// </summary>
    public static string Path
    {
        get => path ??= DefaultPath();
        set => path = string.IsNullOrWhiteSpace(value) ? null : System.IO.Path.GetFullPath(value);
    }

    /// <summary>The folder as the XDG rules give it, ignoring any override.</summary>
    public static string DefaultPath()
    {
        // A relative XDG_DATA_HOME is invalid by the rules and must be ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string home;
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            home = xdg;
        }
        else
        {
            var user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(user)) user = Environment.GetEnvironmentVariable("HOME") ?? ".";
            home = System.IO.Path.Combine(user, ".local", "share");
        }
        return System.IO.Path.Combine(home, AppFolderName);
    }

    /// <summary>Creates the folder when it is missing and returns it.</summary>
    public static string Ensure()
    {
        var p = Path;
        Directory.CreateDirectory(p);
        return p;
    }

    /// <summary>Full path of a file in the (created) folder.</summary>
    public static string FileIn(string fileName) => System.IO.Path.Combine(Ensure(), fileName);
}
