using System.Diagnostics;

namespace Ringout.Engine.Hosting;

/// <summary>
/// Runs a scene without a window: every frame advances exactly one frame length of real time
/// (1/60 s unless told otherwise), as fast as the machine allows. Tests, benchmarks and the
/// command-line runner use it.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameSeconds = 1f / 60f;

    public HeadlessHost(Scene scene, float frameSeconds = DefaultFrameSeconds)
    {
        Scene = scene;
        FrameSeconds = float.IsFinite(frameSeconds) && frameSeconds > 0f ? frameSeconds : DefaultFrameSeconds;
    }

    /// <summary>Real seconds each frame advances.</summary>
    public float FrameSeconds { get; }

    public Scene Scene { get; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Wall-clock seconds spent inside <see cref="RunFrame"/>.</summary>
    public double WallSeconds => wall.Elapsed.TotalSeconds;

    private readonly Stopwatch wall = new();

    public void RunFrame()
    {
        wall.Start();
        Scene.Step(FrameSeconds);
        wall.Stop();
        Frames++;
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run or <paramref name="stop"/> says so.</summary>
    public void Run(long frames, Func<bool>? stop = null)
    {
        for (long i = 0; i < frames; i++)
        {
            if (stop != null && stop()) return;
            RunFrame();
        }
    }
}
