using System.Diagnostics;
using Ringout.Engine.Core;
using Ringout.Engine.Physics;

namespace Ringout.Bench;

/// <summary>The whole game headless, played by the bot, measured after its first round.</summary>
public static class RoundBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 6000;
        var dir = Path.Combine(Path.GetTempPath(), "ringout-bench-" + Environment.ProcessId);
        var options = CommandLine.Parse(["--headless", "--autoplay", "--seed", "1", "--data-dir", dir], out _);
        AppStartup.Configure(options);
        Log.MinimumLevel = LogLevel.Error;
        int rounds = 0;
        var app = AppScenes.Create(options, windowed: false, _ => rounds++);
        PhysicsWorld.Of(app.Scene).MultiThreaded = true;
        const float dt = 1f / 60f;
        for (int i = 0; i < 60 * 600 && rounds == 0; i++) app.Scene.Step(dt); // warm-up: one whole round

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) app.Scene.Step(dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"game rounds headless: {frames} frames after a warm-up round, {rounds - 1} more rounds finished");
        Console.WriteLine($"  game seconds per wall second: {frames * dt / sw.Elapsed.TotalSeconds:F1}");
        Console.WriteLine($"  frame cost: {sw.Elapsed.TotalMilliseconds / frames:F3} ms");
        Console.WriteLine($"  bytes allocated per frame (rounds, results and title included): {(double)bytes / frames:F1}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }
}
