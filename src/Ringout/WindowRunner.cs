using Ringout.Desktop.Hosting;
using Ringout.Desktop.Window;

namespace Ringout;

/// <summary>Runs the game in a desktop window.</summary>
public static class WindowRunner
{
    public static int Run(CommandLine options)
    {
        var windowOptions = new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            Uncapped = options.Uncapped,
        };
        using var host = new DesktopHost(windowOptions);
        var app = AppScenes.Create(options, windowed: true);
        app.AttachToWindow?.Invoke(host);
        host.Run(app.Scene, options.Frames, options.Screenshot, app.Finished);
        return 0;
    }
}
