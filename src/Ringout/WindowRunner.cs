using Ringout.Desktop.Hosting;
using Ringout.Desktop.Window;
using Ringout.Engine.Core;

namespace Ringout;

/// <summary>Runs the game in a desktop window.</summary>
public static class WindowRunner
{
    public static int Run(CommandLine options) => Run(options, null, null);

    /// <summary>
    /// Runs the game; <paramref name="attach"/> sees the host and the run before the first frame
    /// (a measuring tool hooks the frame there), and <paramref name="stop"/> ends the run early
    /// when it returns true.
    /// </summary>
    public static int Run(CommandLine options, Action<DesktopHost, AppRun>? attach, Func<bool>? stop)
    {
        var windowOptions = new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            Uncapped = options.Uncapped || options.Fps == 0,
            TargetFps = options.Fps is int fps and > 0 ? fps : 0,
            VSync = options.Fps == null && !options.Uncapped,
        };
        // The window, the scene and the font are made side by side: none of them needs another
        // before the first frame, and together they are most of the wait for it.
        AppScenes.StartFontLoad();
        var building = Task.Run(() => AppScenes.Create(options, windowed: true));
        DesktopHost host;
        try
        {
            host = new DesktopHost(windowOptions);
        }
        catch
        {
            // The scene is still being built on its worker and would go on logging its start-up
            // lines over the one line that says why the game could not start.
            Log.Sink = null;
            throw;
        }
        using var windowHost = host;
        var app = building.GetAwaiter().GetResult();
        Ringout.Engine.Scene.Active = app.Scene;
        app.AttachToWindow?.Invoke(host);
        attach?.Invoke(host, app);
        var finished = app.Finished;
        Func<bool>? until = stop == null ? finished : finished == null ? stop : () => stop() || finished();
        host.Run(app.Scene, options.Frames, options.Screenshot, until);
        if (options.UiDump != null) AppScenes.WriteUiDump(app.Scene, options.UiDump);
        return 0;
    }
}
