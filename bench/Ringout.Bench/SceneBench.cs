using System.Diagnostics;
using Ringout.Demo;
using Ringout.Desktop.Hosting;
using Ringout.Desktop.Window;
using Ringout.Engine;
using Ringout.Engine.Core;

namespace Ringout.Bench;

/// <summary>Whole-scene measurements of the playground.</summary>
public static class SceneBench
{
    public static int Headless(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 3000;
        var scene = new Scene("Playground", new GameRandom(1));
        Playground.Build(scene);
        const float dt = 1f / 60f;
        for (int i = 0; i < 300; i++) scene.Step(dt); // warm-up: pools, JIT, first contacts
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            if (i % 600 == 300) Playground.Blast(scene);
            scene.Step(dt);
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double game = frames * dt;
        Console.WriteLine($"playground headless: {frames} frames in {sw.Elapsed.TotalSeconds:F2} s wall");
        Console.WriteLine($"  game seconds per wall second: {game / sw.Elapsed.TotalSeconds:F1}");
        Console.WriteLine($"  frame cost: {sw.Elapsed.TotalMilliseconds / frames:F3} ms");
        Console.WriteLine($"  bytes allocated per frame: {(double)bytes / frames:F1}");
        return 0;
    }

    public static int Window(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 1200;
        using var host = new DesktopHost(new WindowOptions { Width = 540, Height = 960, Uncapped = true });
        var scene = new Scene("Playground", new GameRandom(1));
        var built = Playground.Build(scene);
        Playground.AttachToWindow(built, host);
        var sw = new Stopwatch();
        long counted = 0;
        host.BeforeFrame = _ =>
        {
            if (host.Frames == 120) sw.Start(); // after warm-up
            if (sw.IsRunning) counted++;
        };
        host.Run(scene, frames);
        sw.Stop();
        Console.WriteLine($"playground window 540x960 uncapped: {counted / sw.Elapsed.TotalSeconds:F1} frames per second " +
                          $"({host.Renderer.LastDrawCalls} draw calls, {host.Renderer.LastTriangles} triangles)");
        return 0;
    }
}
