using Ringout.Desktop.Hosting;
using Ringout.Engine;

namespace Ringout;

/// <summary>What a run plays: its scene, when it is done, and what it adds to a window.</summary>
public sealed record AppRun(Scene Scene, Func<bool>? Finished = null, Action<DesktopHost>? AttachToWindow = null);

/// <summary>Builds the scene a run plays.</summary>
public static class AppScenes
{
    public static AppRun Create(CommandLine options, bool windowed)
    {
        var scene = AppStartup.CreateScene("MainGame");
        var built = Demo.Playground.Build(scene);
        return new AppRun(scene, AttachToWindow: windowed ? host => Demo.Playground.AttachToWindow(built, host) : null);
    }
}
