using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Storage;
using Ringout.Game.Core;
using Ringout.Game.Services;

namespace Ringout;

/// <summary>The set-up both hosts share: clock, seed, and the services each scene is given.</summary>
public static class AppStartup
{
    public static void Configure(CommandLine options)
    {
        // The clock comes first: the data folder's file names and every day rule read it.
        // A headless run counts its time in frames from the start moment, so a seed replays the
        // same dates; a window counts real seconds from it.
        var system = new SystemWallClock();
        var start = options.Clock ?? system.LocalNow;
        Clock = options.Clock == null && !options.Headless
            ? system
            : new StartedWallClock(start, options.Headless ? () => 0 : () => system.RealtimeSinceStartup);
        if (options.DataDir != null) dataFolderPath = Path.GetFullPath(options.DataDir);
        else if (options.Open != null)
        {
            // A screen opened with sample data books a made-up round: never into the player's saves.
            throwawayFolder = Directory.CreateTempSubdirectory("ringout-open-").FullName;
            dataFolderPath = throwawayFolder;
        }
        else dataFolderPath = DataFolder.DefaultPath();
        StartupFailure.CheckDataFolder(dataFolderPath);
        Random = new GameRandom(options.Seed ?? Environment.TickCount);
    }

    /// <summary>This run's wall clock, handed to every scene it makes (the system clock until <see cref="Configure"/>).</summary>
    public static IWallClock Clock { get; private set; } = new SystemWallClock();

    /// <summary>This run's one seeded random source, handed to every scene it makes.</summary>
    public static GameRandom Random { get; private set; } = new(1);

    private static string? throwawayFolder;
    private static string? dataFolderPath;

    /// <summary>The data folder of this run, once <see cref="Configure"/> has chosen it.</summary>
    public static string? DataFolderPath => dataFolderPath;

    /// <summary>Removes the throwaway data folder of a <c>--open</c> run.</summary>
    public static void CleanUp()
    {
        if (throwawayFolder == null) return;
        try { Directory.Delete(throwawayFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        throwawayFolder = null;
    }

    /// <summary>
    /// A scene with the systems every run needs and the services of this run: the data folder,
    /// the preference store in it, the clock and the reminders (with the intent the app was started with).
    /// </summary>
    public static Scene CreateScene(string name, CommandLine options)
    {
        var scene = new Scene(name, Random);
        var folder = DataFolder.Install(scene, new DataFolder(dataFolderPath ?? options.DataDir) { Clock = Clock });
        Prefs.Install(scene, PreferenceStore.Open(folder));
        var clock = RealTime.Install(scene, Clock);
        LocalNoticeManager.Install(scene, DesktopNoticeService.InDataFolder(folder, clock, options.NoticeIntent));
        return scene;
    }
}
