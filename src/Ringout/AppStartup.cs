using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Storage;

namespace Ringout;

/// <summary>The process-wide set-up both hosts share: clock, data folder, preference store, seed.</summary>
public static class AppStartup
{
    public static void Configure(CommandLine options)
    {
        // The clock comes first: the data folder's file names and every day rule read it.
        // A headless run counts its time in frames from the start moment, so a seed replays the
        // same dates; a window counts real seconds from it.
        var system = new SystemWallClock();
        var start = options.Clock ?? system.LocalNow;
        WallClock.Current = options.Clock == null && !options.Headless
            ? system
            : new StartedWallClock(start, options.Headless ? () => 0 : () => system.RealtimeSinceStartup);
        if (options.DataDir != null) DataFolder.Path = Path.GetFullPath(options.DataDir);
        else if (options.Open != null)
        {
            // A screen opened with sample data books a made-up round: never into the player's saves.
            throwawayFolder = Directory.CreateTempSubdirectory("ringout-open-").FullName;
            DataFolder.Path = throwawayFolder;
        }
        StartupFailure.CheckDataFolder(DataFolder.Path);
        GameRandom.Shared.Reseed(options.Seed ?? Environment.TickCount);
        PreferenceStore.Current = PreferenceStore.Open();
    }

    private static string? throwawayFolder;

    /// <summary>Removes the throwaway data folder of a <c>--open</c> run.</summary>
    public static void CleanUp()
    {
        if (throwawayFolder == null) return;
        try { Directory.Delete(throwawayFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        throwawayFolder = null;
    }

    /// <summary>A scene with the systems every run needs.</summary>
    public static Scene CreateScene(string name)
    {
        var scene = new Scene(name, GameRandom.Shared);
        scene.AddSystem(new PreferenceFlushSystem());
        return scene;
    }
}
