using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using Ringout.Engine.Core;
using Ringout.Game.Game;

namespace Ringout.Bench;

/// <summary>
/// What the game allocates once warm: the runtime's allocation samples (one about every 100 KB)
/// tallied by type and by the game state of the frame, after a warm-up round.
/// Run: dotnet run -c Release --project bench/Ringout.Bench -- alloc [frames]
/// </summary>
public static class AllocBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 30000;
        var dir = Path.Combine(Path.GetTempPath(), "ringout-bench-" + Environment.ProcessId);
        var options = CommandLine.Parse(["--headless", "--autoplay", "--seed", "1", "--data-dir", dir], out _);
        AppStartup.Configure(options);
        Log.MinimumLevel = LogLevel.Error;
        int rounds = 0;
        var app = AppScenes.Create(options, windowed: false, _ => rounds++);
        for (int i = 0; i < 60 * 600 && rounds == 0; i++) app.Scene.Step(Dt);
        var game = GameManager.Current ?? throw new InvalidOperationException("The game did not start.");

        using var listener = new AllocationListener();
        for (int i = 0; i < frames; i++)
        {
            listener.State = game.State;
            app.Scene.Step(Dt);
        }
        Thread.Sleep(500); // the samples arrive on the listener's own thread
        Console.WriteLine($"allocation samples over {frames} frames (each stands for about 100 KB):");
        foreach (var g in listener.Samples.GroupBy(s => s.State).OrderBy(g => g.Key))
        {
            Console.WriteLine($"  {g.Key}: {g.Count()} samples");
            foreach (var t in g.GroupBy(s => s.Type).OrderByDescending(t => t.Count()).Take(25))
                Console.WriteLine($"    {t.Count(),5}  {t.Key}");
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    private readonly record struct Sample(GameState State, string Type);

    private sealed class AllocationListener : EventListener
    {
        public readonly ConcurrentBag<Sample> Samples = new();
        public volatile GameState State;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            var type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
            Samples.Add(new Sample(State, type));
        }
    }
}
