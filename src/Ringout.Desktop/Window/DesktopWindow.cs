using Raylib_cs;
using Ringout.Engine.Core;

namespace Ringout.Desktop.Window;

/// <summary>How the game window opens.</summary>
public sealed record WindowOptions
{
    /// <summary>Portrait by default: the game is made for a phone held upright.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Ringout";
    public bool Resizable { get; init; } = true;
    public bool Fullscreen { get; init; }

    /// <summary>No vsync and no frame cap: for measuring.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Waits for the monitor's refresh: the frame rate follows the monitor.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>A frame-rate cap; 0 lets vsync (or nothing, when uncapped) set the pace.</summary>
    public int TargetFps { get; init; }

    /// <summary>4x multisampling. Off by default: on a software rasteriser it costs more than it gives.</summary>
    public bool Msaa { get; init; }

    /// <summary>Opens without showing the window (tests).</summary>
    public bool Hidden { get; init; }
}

/// <summary>
/// The raylib window: opening and closing, frame begin and end, F11 for fullscreen (a borderless
/// window the size of the monitor), and screenshots to PNG. One per process, as raylib allows.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private string? pendingScreenshot;
    private bool inFrame;

    public DesktopWindow(WindowOptions? options = null)
    {
        Options = options ?? new WindowOptions();
        if (!DisplayConnection.Hold()) throw new InvalidOperationException("The window could not be opened: no display answers.");
        var flags = (ConfigFlags)0;
        if (Options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (!Options.Uncapped && Options.VSync) flags |= ConfigFlags.VSyncHint;
        if (Options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (Options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, Options.Width), Math.Max(1, Options.Height), Options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display?).");
        // Raylib adds each window's flags to those of the windows before it in the process, so a
        // window opened after a hidden one (a test's, a tool's) came up hidden too, and a hidden
        // window counts as minimised: the game stood still in it. Undo what was not asked for.
        if (!Options.Hidden && Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (!Options.Resizable && Raylib.IsWindowState(ConfigFlags.ResizableWindow)) Raylib.ClearWindowState(ConfigFlags.ResizableWindow);
        if (!flags.HasFlag(ConfigFlags.VSyncHint) && Raylib.IsWindowState(ConfigFlags.VSyncHint)) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        // Escape is the game's back key, not a quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Options.Uncapped ? 0 : Options.TargetFps > 0 ? Options.TargetFps : Options.VSync ? MonitorRate() : 0);
        if (Options.Resizable) Raylib.SetWindowMinSize(180, 320);
        if (Options.Fullscreen) ToggleFullscreen();
        Ringout.Desktop.Input.ButtonEvents.Install();
        IsOpen = true;
    }

    public WindowOptions Options { get; }

    /// <summary>The monitor's refresh rate, 60 when it does not say (a virtual display). Vsync sets
    /// the pace where it works; the cap keeps a display without it from spinning.</summary>
    private static int MonitorRate()
    {
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate is >= 24 and <= 1000 ? rate : 60;
    }
    public bool IsOpen { get; private set; }

    /// <summary>Size of the drawing surface in pixels.</summary>
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    public bool ShouldClose => !IsOpen || Raylib.WindowShouldClose();

    /// <summary>Real seconds the last frame took.</summary>
    public float FrameTime => Raylib.GetFrameTime();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>F11 is read here at the start of each frame; a host that reads it from its own
    /// input (which also sees a press released before the frame) switches this off.</summary>
    public bool HandlesFullscreenKey { get; set; } = true;

    /// <summary>Starts drawing a frame; handles the window's own keys.</summary>
    public void BeginFrame()
    {
        if (HandlesFullscreenKey && Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        Raylib.BeginDrawing();
        inFrame = true;
    }

    /// <summary>Finishes the frame; a requested screenshot is taken from it before it is shown.</summary>
    public void EndFrame()
    {
        if (pendingScreenshot != null)
        {
            SaveScreenshot(pendingScreenshot);
            pendingScreenshot = null;
        }
        Raylib.EndDrawing();
        inFrame = false;
    }

    /// <summary>Writes the frame being drawn to <paramref name="path"/> at its end.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = Path.GetFullPath(path);

    /// <summary>Writes what has been drawn so far (call between BeginFrame and EndFrame) as a PNG.
    /// Returns false, after logging, when the file cannot be written.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!inFrame) throw new InvalidOperationException("A screenshot is taken while a frame is being drawn.");
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Raylib writes the format the file name ends with.
            bool ok = Raylib.ExportImage(image, full);
            if (!ok) Log.Error($"Screenshot could not be written to {full}");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The frame drawn so far as RGBA bytes, top row first (tests).</summary>
    public unsafe byte[] ReadPixels(out int width, out int height)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            width = image.Width;
            height = image.Height;
            var bytes = new byte[width * height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        if (inFrame) Raylib.EndDrawing();
        Raylib.CloseWindow();
        IsOpen = false;
    }
}
