using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Ringout.Desktop.Input;
using Ringout.Desktop.Rendering;
using Ringout.Desktop.Window;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Input;

namespace Ringout.Desktop.Hosting;

/// <summary>
/// Runs a scene in the window: polls input, runs the frame, draws the 3D scene (with its world
/// particles and trails), then the overlays (canvases, full-screen stand-ins), then the
/// screen-space effects, ends the frame. Minimising pauses the app and
/// focus changes are reported, as a phone app would see them.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly List<Action<int, int>> overlays = new();
    private readonly List<IDisposable> owned = new();
    private bool paused;
    private bool focused = true;

    public DesktopHost(WindowOptions options)
    {
        Window = new DesktopWindow(options) { HandlesFullscreenKey = false };
        Renderer = new Renderer3D();
        SceneRenderer = new SceneRenderer(Renderer);
        Input = new RaylibInputSource();
    }

    public DesktopWindow Window { get; }
    public Renderer3D Renderer { get; }
    public SceneRenderer SceneRenderer { get; }
    public RaylibInputSource Input { get; }

    /// <summary>Frames drawn so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Seconds of wall time per frame, smoothed, for the frame-rate readout.</summary>
    public double SmoothedFrameSeconds { get; private set; } = 1.0 / 60.0;

    /// <summary>Where the last frame's time went (for the frame-rate bench).</summary>
    public FrameTimes LastTimes { get; private set; }

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    /// <summary>Drawn after the scene, in order, with the window size in pixels.</summary>
    public void AddOverlay(Action<int, int> draw) => overlays.Add(draw);

    /// <summary>Closes <paramref name="resource"/> with the window (the sound device, for one).</summary>
    public void Own(IDisposable resource) => owned.Add(resource);

    /// <summary>Leaves the scene's own input source in place (a bot plays while the window watches).</summary>
    public bool KeepSceneInput { get; set; }

    /// <summary>When set, every frame advances the scene by this many seconds whatever the wall
    /// clock says, so a measuring tool sees the same frame on every run.</summary>
    public float? FixedFrameSeconds { get; set; }

    /// <summary>Called once per frame before the scene runs (services that tick on real time).</summary>
    public Action<float>? BeforeFrame { get; set; }

    /// <summary>Runs until the window closes, the game quits, or <paramref name="maxFrames"/> frames
    /// have been drawn; the last frame is written to <paramref name="screenshot"/> when given.</summary>
    public void Run(Scene scene, long? maxFrames = null, string? screenshot = null, Func<bool>? stop = null)
    {
        if (!KeepSceneInput || scene.Input.Source == null) scene.Input.Source = Input;
        var wall = Stopwatch.StartNew();
        double last = 0;
        while (!Window.ShouldClose && !scene.QuitRequested && (stop == null || !stop()))
        {
            bool lastFrame = maxFrames.HasValue && Frames + 1 >= maxFrames.Value;
            TrackAppState(scene);

            float dt = FixedFrameSeconds ?? (Frames == 0 ? 1f / 60f : Window.FrameTime);
            int w = Window.Width, h = Window.Height;
            scene.Input.ScreenSize = new Vector2(w, h);
            BeforeFrame?.Invoke(dt);
            long t0 = Stopwatch.GetTimestamp();
            scene.RunFrame(paused ? 0f : dt);
            long t1 = Stopwatch.GetTimestamp();
            if (scene.Input.GetKeyDown(Key.F11)) Window.ToggleFullscreen();

            Window.BeginFrame();
            SceneRenderer.Render(scene, w, h);
            long t2 = Stopwatch.GetTimestamp();
            for (int i = 0; i < overlays.Count; i++) overlays[i](w, h);
            // Confetti and smoke over the screen go on top of the canvas.
            SceneRenderer.RenderScreenEffects(w, h);
            long t3 = Stopwatch.GetTimestamp();
            if (lastFrame && screenshot != null) Window.RequestScreenshot(screenshot);
            Window.EndFrame();
            scene.EndFrame();
            long t4 = Stopwatch.GetTimestamp();
            LastTimes = new FrameTimes(Seconds(t1 - t0), Seconds(t2 - t1), Seconds(t3 - t2), Seconds(t4 - t3));
            Frames++;

            double now = wall.Elapsed.TotalSeconds;
            SmoothedFrameSeconds = SmoothedFrameSeconds * 0.95 + (now - last) * 0.05;
            last = now;
            if (lastFrame) break;
        }
        scene.SendApplicationQuit();
    }

    private void TrackAppState(Scene scene)
    {
        bool minimised = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
        if (minimised != paused)
        {
            paused = minimised;
            scene.SendApplicationPause(paused);
        }
        bool hasFocus = Raylib.IsWindowFocused();
        if (hasFocus != focused)
        {
            focused = hasFocus;
            scene.SendApplicationFocus(focused);
        }
    }

    public void Dispose()
    {
        for (int i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
        owned.Clear();
        Renderer.Dispose();
        Window.Dispose();
        Log.Info("Window closed.");
    }
}

/// <summary>Seconds one frame spent running the scene, handing the 3D scene to the graphics
/// library, drawing the overlays, and presenting (where a software rasteriser does most of its work).</summary>
public readonly record struct FrameTimes(double Update, double Scene, double Overlays, double Present)
{
    public double Total => Update + Scene + Overlays + Present;
}
