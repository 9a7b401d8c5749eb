namespace Ringout.Engine.Storage;

/// <summary>
/// The folder that holds the player's saves and preferences. It follows the XDG base directory
/// rules (<c>$XDG_DATA_HOME/ringout</c>, else <c>~/.local/share/ringout</c>) unless the app was given
/// another folder (<c>--data-dir</c>), and it is created the first time something needs it.
/// Each scene owns one (<see cref="Of"/>); the app installs the folder it was given.
/// </summary>
public sealed class DataFolder : IEngineSystem
{
    /// <summary>Name of our folder inside the user's data home.</summary>
    public const string AppFolderName = "ringout";

    /// <summary>A folder at <paramref name="path"/>; null or empty means the default.</summary>
    public DataFolder(string? path = null)
    {
        Path = string.IsNullOrWhiteSpace(path) ? DefaultPath() : System.IO.Path.GetFullPath(path);
    }

    /// <summary>The folder in use, a full path.</summary>
    public string Path { get; }

    /// <summary>
    /// The clock that stamps the set-aside copies of unreadable files kept here (the app hands
    /// over its own; a folder given none stamps with a fixed moment).
    /// </summary>
    public Core.IWallClock Clock { get; init; } = new Core.ManualWallClock();

    /// <summary>The scene's folder: the one installed with <see cref="Install"/>, else the default.</summary>
    public static DataFolder Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static _ => new DataFolder());
    }

    /// <summary>Makes <paramref name="folder"/> the scene's data folder.</summary>
    public static DataFolder Install(Scene scene, DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.SetSystem(folder);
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
    public string Ensure()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }

    /// <summary>Full path of a file in the (created) folder.</summary>
    public string FileIn(string fileName) => System.IO.Path.Combine(Ensure(), fileName);

    /// <summary>
    /// This machine's identifier (see <see cref="DeviceId.Resolve"/>), resolved once per folder,
    /// since a generated one is kept in this folder.
    /// </summary>
    public string DeviceId
    {
        get => deviceId ??= Storage.DeviceId.Resolve(Storage.DeviceId.SystemMachineIdPath, Path);
        set => deviceId = string.IsNullOrEmpty(value) ? null : value;
    }

    private string? deviceId;
}
