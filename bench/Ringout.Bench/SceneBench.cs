using System.Diagnostics;
using Ringout.Demos;
using Ringout.Desktop.Hosting;
using Ringout.Desktop.Window;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Game.Core;
using Ringout.Game.Game;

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
        // Counts allocations made by this thread only, so it has to be read on the thread that
        // steps the scene, after the warm-up.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // Blasts fall on frames 300, 900, 1500 and so on: five in the default 3000 frames,
            // none in a run of 300 or fewer.
            if (i % 600 == 300) Playground.Blast(scene);
            scene.Step(dt);
        }
        sw.Stop();
        // Read before the report is written, so formatting the strings below is not counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // 3000 frames stand for 50 game seconds; finishing them in 0.5 s of wall time would print
        // 100.0.
        double game = frames * dt;
        Console.WriteLine($"playground headless: {frames} frames in {sw.Elapsed.TotalSeconds:F2} s wall");
        Console.WriteLine($"  game seconds per wall second: {game / sw.Elapsed.TotalSeconds:F1}");
        Console.WriteLine($"  frame cost: {sw.Elapsed.TotalMilliseconds / frames:F3} ms");
        Console.WriteLine($"  bytes allocated per frame: {(double)bytes / frames:F1}");
        return 0;
    }

    /// <summary>
    /// The window, uncapped, at 540x960: a real round of the game played by the bot, then the
    /// playground. Arguments: [playground|round|busy|busy-portrait] [frames]; round and
    /// playground by default. "busy" is the busiest round (seven computer players on a floor that
    /// breaks) at 1920x1080, "busy-portrait" the same round at 540x960. "screen NAME [frames]"
    /// measures one screen of <c>--open</c> instead (600 frames by default).
    /// </summary>
    public static int Window(string[] args)
    {
        string which = args.Length > 0 && !char.IsDigit(args[0][0]) ? args[0] : "both";
        var rest = args.Length > 0 && !char.IsDigit(args[0][0]) ? args.Skip(1).ToArray() : args;
        int frames = rest.Length > 0 && which != "screen" ? int.Parse(rest[0]) : 1200;
        // The round first: it sets the process-wide game state up the way the app does.
        if (which is "both" or "round") WindowRound(frames, 540, 960, busiest: false);
        if (which is "both" or "playground") WindowPlayground(frames);
        // One game per process: the game keeps process-wide state from its first run.
        if (which is "busy") WindowRound(frames, 1920, 1080, busiest: true);
        if (which is "busy-portrait") WindowRound(frames, 540, 960, busiest: true);
        if (which is "screen") return WindowScreen(rest.Length > 0 ? rest[0] : "title", rest.Length > 1 ? int.Parse(rest[1]) : 600);
        return 0;
    }

    private static void WindowPlayground(int frames)
    {
        using var host = new DesktopHost(new WindowOptions { Width = 540, Height = 960, Uncapped = true });
        var scene = new Scene("Playground", new GameRandom(1));
        var built = Playground.Build(scene);
        Playground.AttachToWindow(built, host);
        var meter = new FrameMeter(host, () => host.Frames >= 120);
        host.BeforeFrame = _ => meter.Tick();
        // The extra 120 frames are drawn before the meter starts. A frame is counted by the tick
        // after it, and the last frame has none, so 1200 requested frames give 1199 measured.
        host.Run(scene, frames + 120);
        meter.Print("playground window 540x960 uncapped");
    }

    /// <summary>The game with the bot, measured only while a round is being fought (not on the
    /// title, the countdown or the results), after the first 120 frames of the first round. The
    /// busiest round starts at a stage with the whole roster, on a field whose floor breaks, and
    /// is set up again each time the title comes back; it is measured while it is fought.</summary>
    private static void WindowRound(int frames, int width, int height, bool busiest)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ringout-bench-window-" + Environment.ProcessId + "-" + width);
        var options = CommandLine.Parse(["--autoplay", "--seed", "1", "--uncapped", "--data-dir", dir, "--window", $"{width}x{height}"], out _);
        AppStartup.Configure(options);
        Log.MinimumLevel = LogLevel.Error;
        FrameMeter? meter = null;
        long roundFrames = 0;
        bool wasTitle = true, cycled = false;
        string? detail = null;
        bool wantDetail = Environment.GetEnvironmentVariable("RINGOUT_BENCH_DETAIL") == "1";
        var parts = Environment.GetEnvironmentVariable("RINGOUT_BENCH_PARTS") == "1" ? new PartTimes() : null;
        // A picture of one frame of the fight, the same frame on every run: frames of a fixed length.
        string? shot = Environment.GetEnvironmentVariable("RINGOUT_BENCH_SHOT");
        int shotFrame = int.TryParse(Environment.GetEnvironmentVariable("RINGOUT_BENCH_SHOT_FRAME"), out int f) ? f : 600;
        var states = new StateBytes();
        WindowRunner.Run(options,
            (host, app) =>
            {
                if (busiest && GameManager.Find(app.Scene) is { } first) PoseBusiestRound(first);
                meter = new FrameMeter(host, () => roundFrames > 120);
                if (!string.IsNullOrEmpty(shot)) host.FixedFrameSeconds = 1f / 60f;
                if (parts != null) host.Renderer.Probe = parts.Mark;
                host.BeforeFrame = _ =>
                {
                    long allocated = GC.GetAllocatedBytesForCurrentThread();
                    var game = GameManager.Find(app.Scene);
                    // Every state counts once the title came back after the first round: by then
                    // each screen of a round has shown once.
                    states.EndFrame(game?.State, allocated, counting: cycled);
                    bool fighting = game?.IsMainGaming ?? false;
                    if (busiest && fighting) fighting = IsBusiest(game!);
                    // Each time the title comes back, the busiest round is set up again.
                    bool title = game?.IsTitle ?? false;
                    if (busiest && title && !wasTitle && game != null) PoseBusiestRound(game);
                    if (title && !wasTitle) cycled = true;
                    wasTitle = title;
                    if (fighting) roundFrames++;
                    meter.Tick(fighting);
                    parts?.EndFrame(fighting && roundFrames > 120);
                    if (wantDetail && fighting && roundFrames == 600) detail = Detail(app.Scene);
                    if (!string.IsNullOrEmpty(shot) && fighting && roundFrames == shotFrame) host.Window.RequestScreenshot(shot);
                    states.BeginFrame(game?.State);
                };
            },
            () => meter != null && meter.Frames >= frames || roundFrames == 0 && meter?.Host.Frames > 60 * 120);
        meter?.Print($"game {(busiest ? "busiest round" : "round")} window {width}x{height} uncapped");
        states.Print();
        if (detail != null) Console.Write(detail);
        parts?.Print();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Frames a screen runs before it is measured: its opening moves and the first
    /// paint of every label are over by then.</summary>
    private const int ScreenWarmFrames = 180;

    /// <summary>One screen opened with its sample data (as <c>--open NAME</c> opens it) at
    /// 540x960, uncapped, measured after it has been showing for a while: what a frame of the
    /// window costs while nothing but that screen runs. Frames are a fixed 1/60 s, so every run
    /// goes through the same moments of the screen and the figures compare.</summary>
    private static int WindowScreen(string name, int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ringout-bench-screen-" + Environment.ProcessId);
        var options = CommandLine.Parse(["--open", name, "--uncapped", "--data-dir", dir, "--window", "540x960"], out var error);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        AppStartup.Configure(options);
        Log.MinimumLevel = LogLevel.Error;
        FrameMeter? meter = null;
        WindowRunner.Run(options,
            (host, _) =>
            {
                meter = new FrameMeter(host, () => host.Frames >= ScreenWarmFrames);
                host.FixedFrameSeconds = 1f / 60f;
                host.BeforeFrame = _ => meter.Tick();
            },
            () => meter != null && meter.Frames >= frames);
        meter?.Print($"screen {name} window 540x960 uncapped");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>Stage 17 (0-based 16): a common stage with seven computer players.</summary>
    private const int BusiestStageIndex = 16;

    /// <summary>The next round: a stage with every computer player, on a field that breaks.</summary>
    private static void PoseBusiestRound(GameManager gm)
    {
        if (gm.fields == null) return;
        gm.UserData.SetStageIndex(BusiestStageIndex);
        var fields = gm.fields.stages;
        for (int i = 0; i < fields.Length; i++)
            if (fields[i].breakHandler != null) { gm.fields.targetInx = i; break; }
        gm.GoTitle();
    }

    private static bool IsBusiest(GameManager gm)
    {
        if (gm.fields?.CurrentField?.breakHandler == null || gm.pm == null) return false;
        // Seven in the round's set-up (one of them may wait to be thrown in later).
        var director = gm.pm.GetComponent<Ringout.Game.Agents.AgentActionManager>();
        return director?.StageConfig?.EnemyMaxCount >= 7;
    }

    /// <summary>What the frame draws, by mesh name: renderers and triangles, biggest first.</summary>
    private static string Detail(Scene scene)
    {
        var world = scene.GetSystem<Ringout.Engine.Rendering.RenderWorld>();
        if (world == null) return "";
        var by = new Dictionary<string, (int Count, long Triangles)>();
        foreach (var r in world.Renderers)
        {
            // Batched renderers are skipped, so the listing covers only meshes drawn on their own.
            if (r.Mesh == null || !r.IsActiveAndEnabled || r.IsBatched) continue;
            by.TryGetValue(r.Mesh.Name, out var e);
            by[r.Mesh.Name] = (e.Count + 1, e.Triangles + r.Mesh.TriangleCount);
        }
        var sb = new System.Text.StringBuilder("  drawn renderers by mesh (count, triangles):\n");
        foreach (var (name, e) in by.OrderByDescending(kv => kv.Value.Triangles))
            sb.Append($"    {name,-40} {e.Count,4} {e.Triangles,8}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Where the frame's time goes when the graphics work is finished after every draw: the
    /// renderer's probe marks each draw (by mesh) and pass, and the time from the last mark of a
    /// frame to the start of the next (the canvas and the swap) counts as "canvas and present".
    /// Finishing after each draw takes away the overlap of drawing and rasterising, so the parts
    /// add up to more than a normal frame; their shares are what counts.
    /// </summary>
    private sealed class PartTimes
    {
        [System.Runtime.InteropServices.DllImport("libGL.so.1")]
        private static extern void glFinish();

        private readonly Dictionary<string, (double Seconds, long Draws)> parts = new();
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private double last = -1;
        private bool counting;
        private long frames;

        public void Mark(string name)
        {
            glFinish();
            double now = clock.Elapsed.TotalSeconds;
            if (name == "begin") { last = now; return; }
            if (counting && last >= 0) Add(Part(name), now - last, 1);
            last = now;
        }

        /// <summary>Called at the start of each frame: the canvas and present of the frame before.</summary>
        public void EndFrame(bool countNext)
        {
            glFinish();
            double now = clock.Elapsed.TotalSeconds;
            if (counting && last >= 0) { Add("canvas and present", now - last, 0); frames++; }
            counting = countNext;
            last = -1;
        }

        private void Add(string part, double seconds, long draws)
        {
            parts.TryGetValue(part, out var e);
            parts[part] = (e.Seconds + seconds, e.Draws + draws);
        }

        /// <summary>"Batch 5 (Flower (Field))" is "batch Flower", "DOG.body.3" is "body".</summary>
        private static string Part(string mesh)
        {
            if (mesh.StartsWith("Batch ", StringComparison.Ordinal))
            {
                int open = mesh.IndexOf('('), inner = mesh.IndexOf('(', open + 1);
                return "batch " + (inner > open ? mesh[(open + 1)..inner].Trim() : mesh);
            }
            var dots = mesh.Split('.');
            return dots.Length >= 3 ? dots[1] : mesh;
        }

        public void Print()
        {
            if (frames == 0) return;
            double total = parts.Values.Sum(p => p.Seconds);
            Console.WriteLine($"  parts, finished after each draw ({1000 * total / frames:F2} ms per frame in all):");
            foreach (var (name, e) in parts.OrderByDescending(kv => kv.Value.Seconds))
                Console.WriteLine($"    {name,-24} {1000 * e.Seconds / frames,7:F2} ms {(double)e.Draws / frames,6:F1} draws");
        }
    }

    /// <summary>
    /// The bytes the main thread allocated in each frame of the window, by the game state the
    /// frame began in: all frames, and the frames that ended in the state they began in (a state
    /// change may build what the next state shows; a frame that stays should build nothing).
    /// The measuring code's own work between two frames is left out.
    /// </summary>
    private sealed class StateBytes
    {
        private readonly Dictionary<GameState, (long Bytes, long Frames, long StayBytes, long StayFrames)> byState = new();
        private GameState? began;
        private long after = -1;

        /// <summary>Called first thing before a frame: closes the frame before it.</summary>
        public void EndFrame(GameState? now, long allocated, bool counting)
        {
            if (counting && after >= 0 && began is { } state)
            {
                long bytes = allocated - after;
                bool stayed = now == state;
                byState.TryGetValue(state, out var e);
                byState[state] = (e.Bytes + bytes, e.Frames + 1, e.StayBytes + (stayed ? bytes : 0), e.StayFrames + (stayed ? 1 : 0));
            }
        }

        /// <summary>Called last thing before the frame runs.</summary>
        public void BeginFrame(GameState? state)
        {
            began = state;
            after = GC.GetAllocatedBytesForCurrentThread();
        }

        public void Print()
        {
            if (byState.Count == 0) return;
            Console.WriteLine("  bytes per frame on the main thread by game state (frames that stayed in their state):");
            foreach (var (state, e) in byState.OrderBy(kv => kv.Key))
                Console.WriteLine($"    {state,-14} {(double)e.Bytes / e.Frames,9:F1} over {e.Frames,6} frames ({(e.StayFrames > 0 ? (double)e.StayBytes / e.StayFrames : 0):F1} over {e.StayFrames})");
        }
    }

    /// <summary>Times frames between calls of <see cref="Tick"/>: a frame counts when it was
    /// drawn while <c>counting</c> held at its start.</summary>
    private sealed class FrameMeter(DesktopHost host, Func<bool> started)
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private double lastTick = -1, seconds;
        private bool previousCounted;
        private long draws, triangles;
        private double update, sceneTime, overlays, present;
        private TimeSpan cpuStart, cpuEnd;
        private long bytes, lastAllocated = -1;

        public DesktopHost Host { get; } = host;
        public long Frames { get; private set; }

        public void Tick(bool counting = true)
        {
            double now = clock.Elapsed.TotalSeconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            if (previousCounted && lastTick >= 0)
            {
                seconds += now - lastTick;
                if (lastAllocated >= 0) bytes += allocated - lastAllocated;
                draws += Host.Renderer.LastDrawCalls;
                triangles += Host.Renderer.LastTriangles;
                var t = Host.LastTimes;
                update += t.Update;
                sceneTime += t.Scene;
                overlays += t.Overlays;
                present += t.Present;
                Frames++;
            }
            lastTick = now;
            bool was = previousCounted;
            previousCounted = counting && started();
            if (previousCounted && Frames == 0 && !was) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            if (was) cpuEnd = Process.GetCurrentProcess().TotalProcessorTime;
            // The meter's own reading of the processor time allocates; it is left out of the count.
            lastAllocated = GC.GetAllocatedBytesForCurrentThread();
        }

        public void Print(string what)
        {
            if (Frames == 0 || seconds <= 0)
            {
                Console.WriteLine($"{what}: no frames measured");
                return;
            }
            Console.WriteLine($"{what}: {Frames / seconds:F1} frames per second over {Frames} frames " +
                              $"({(double)draws / Frames:F0} draw calls, {(double)triangles / Frames:F0} triangles per frame on average)");
            double ms = 1000.0 / Frames;
            Console.WriteLine($"  per frame: update {update * ms:F2} ms, 3D scene {sceneTime * ms:F2} ms, overlays {overlays * ms:F2} ms, " +
                              $"present {present * ms:F2} ms; processor time of all threads {(cpuEnd - cpuStart).TotalMilliseconds / Frames:F1} ms; " +
                              $"{(double)bytes / Frames:F1} bytes allocated per frame on the main thread");
        }
    }
}
