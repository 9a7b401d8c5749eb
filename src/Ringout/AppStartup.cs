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
        WallClock.Current = new SystemWallClock();
        GameRandom.Shared.Reseed(options.Seed ?? Environment.TickCount);
    }

    /// <summary>
    /// A scene with the systems every run needs and the services of this run: the data folder,
    /// the preference store in it, the clock and the reminders (with the intent the app was started with).
    /// </summary>
    public static Scene CreateScene(string name, CommandLine options)
    {
        var scene = new Scene(name, GameRandom.Shared);
        var folder = DataFolder.Install(scene, new DataFolder(options.DataDir));
        Prefs.Install(scene, PreferenceStore.Open(folder));
        var clock = RealTime.Install(scene, WallClock.Current);
        LocalNoticeManager.Install(scene, DesktopNoticeService.InDataFolder(folder, clock, options.NoticeIntent));
        return scene;
    }
}
