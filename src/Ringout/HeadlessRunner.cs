using Ringout.Engine;
using Ringout.Engine.Hosting;

namespace Ringout;

/// <summary>Runs the game without a window on fixed 1/60 s frames.</summary>
public static class HeadlessRunner
{
    public static int Run(CommandLine options)
    {
        var scene = AppScenes.Create(options, windowed: false).Scene;
        var host = new HeadlessHost(scene);
        long frames = options.Frames ?? 600;
        host.Run(frames);
        scene.SendApplicationQuit();
        return 0;
    }
}
