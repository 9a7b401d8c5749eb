using System.Text;
using Ringout.Engine.Hosting;
using Ringout.Game.Autoplay;

namespace Ringout;

/// <summary>Runs the game without a window on fixed frames (1/60 s, or 1/N s with --fps N).</summary>
public static class HeadlessRunner
{
    public static int Run(CommandLine options)
    {
        using var report = OpenReport(options.Report);
        var app = AppScenes.Create(options, windowed: false, line => report?.WriteLine(line.ToJson()));
        // The physics stays on this thread: a round's few hundred bodies are solved faster here
        // than the worker threads can be woken and joined every step (the solve is deterministic
        // either way, so a seed replays the same round).
        Ringout.Engine.Physics.PhysicsWorld.Of(app.Scene).MultiThreaded = false;
        // Headless frames have no real length to follow: --fps 0 (uncapped) runs at 1000 frames a
        // second, the shortest frames a fast machine gives a window.
        float frameSeconds = options.Fps is int rate ? 1f / (rate == 0 ? 1000 : rate) : HeadlessHost.DefaultFrameSeconds;
        var host = new HeadlessHost(app.Scene, frameSeconds);
        long frameLimit = options.Frames ?? (options.Rounds.HasValue ? long.MaxValue : 600);

        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        host.Run(frameLimit, () => (app.Finished?.Invoke() ?? false) || app.Scene.QuitRequested);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (options.UiDump != null) AppScenes.WriteUiDump(app.Scene, options.UiDump);
        app.Scene.SendApplicationQuit();

        if (report != null)
        {
            double fps = host.WallSeconds > 0 ? host.Frames / host.WallSeconds : 0;
            var sb = new StringBuilder("{\"summary\":true,");
            sb.Append("\"rounds\":").Append(app.FinishedRounds()).Append(',');
            sb.Append("\"frames\":").Append(host.Frames).Append(',');
            sb.Append("\"gameSeconds\":").Append((app.Scene.Clock.FrameTime).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)).Append(',');
            sb.Append("\"wallSeconds\":").Append(host.WallSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)).Append(',');
            sb.Append("\"framesPerSecond\":").Append(fps.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)).Append(',');
            sb.Append("\"allocatedBytesPerFrame\":").Append((host.Frames > 0 ? (double)allocated / host.Frames : 0).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture));
            sb.Append('}');
            report.WriteLine(sb.ToString());
        }
        return 0;
    }

    private static TextWriter? OpenReport(string? target)
    {
        if (target == null) return null;
        if (target == "-") return new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        var full = Path.GetFullPath(target);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return new StreamWriter(full, append: false) { AutoFlush = true };
    }
}
