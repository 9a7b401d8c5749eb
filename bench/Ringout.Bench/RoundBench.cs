/*
 * Plays the game headless with a fixed seed and reports its speed and allocations. Run reads the
 * options, steps through the warm-up rounds, notes the running counters, then steps the measured
 * frames one at a time. Each frame's ticks and bytes are charged to the game state it began in,
 * and the totals come from the difference between the counters before and after. The round
 * callback fires during warm-up as well, so its count is also compared with a starting value.
 */
using System.Diagnostics;
using Ringout.Engine.Core;
using Ringout.Engine.Physics;
using Ringout.Game.Core;
using Ringout.Game.Game;

namespace Ringout.Bench;

/// <summary>
/// The whole game headless, played by the bot as the headless runner plays it (physics on the
/// main thread unless --threads N), measured after its first round: game seconds per wall
/// second and bytes per frame over the whole run and while a round is being played, with the
/// frames of each game state and the physics step's share.
/// Run: dotnet run -c Release --project bench/Ringout.Bench -- round [frames] [--warm ROUNDS] [--threads N [--persistent]]
/// (--warm plays that many rounds first, so that skins and fields met for the first time are built
/// before the measurement; by default one.)
/// </summary>
public static class RoundBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = 12000;
        bool multi = false;
        int threads = 0;
        bool persistent = false;
        int warmRounds = 1;
        // An option with a value consumes the next argument through ++k. Whatever is not a known
        // option is parsed as the frame count, so a misspelt flag ends in a FormatException.
        for (int k = 0; k < args.Length; k++)
        {
            var a = args[k];
            if (a == "--threads")
            {
                threads = int.Parse(args[++k]);
                multi = true;
            }
            else if (a == "--persistent") persistent = true;
            else if (a == "--warm") warmRounds = int.Parse(args[++k]);
            else frames = int.Parse(a);
        }
        if (threads > 1) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(threads);
        var dir = Path.Combine(Path.GetTempPath(), "ringout-bench-" + Environment.ProcessId);
        var options = CommandLine.Parse(["--headless", "--autoplay", "--seed", "1", "--data-dir", dir], out _);
        AppStartup.Configure(options);
        Log.MinimumLevel = LogLevel.Error;
        int rounds = 0;
        var lines = new List<string>();
        // Each finished round adds an entry such as "3:" followed by the field, then + for a win
        // or - for a loss. The list is not cleared after warm-up, so the warm-up rounds head the
        // printed line.
        var app = AppScenes.Create(options, windowed: false, r =>
        {
            rounds++;
            lines.Add($"{r.StageNo}:{r.Field}{(r.Won ? "+" : "-")}");
        });
        var physics = PhysicsWorld.Of(app.Scene);
        physics.MultiThreaded = multi;
        if (persistent) physics.World.ThreadModel = Jitter2.World.ThreadModelType.Persistent;
        // The cap of 60 * 600 = 36000 frames, ten game minutes, for each warm-up round ends the
        // loop even if no round ever finishes.
        for (int i = 0; i < 60 * 600 * warmRounds && rounds < warmRounds; i++) app.Scene.Step(Dt); // warm-up: whole rounds
        var game = GameManager.Find(app.Scene) ?? throw new InvalidOperationException("The game did not start.");

        int states = Enum.GetValues<GameState>().Length;
        var stateFrames = new long[states];
        var stateTicks = new long[states];
        var stateBytes = new long[states];
        // The stay arrays count only frames that ended in the state they began in. This keeps the
        // cost of entering or leaving a state apart from the steady cost of being in it.
        var stayFrames = new long[states];
        var stayBytes = new long[states];
        var stayAllocating = new long[states];
        long playTicks = 0, playBytes = 0, playFrames = 0;
        var physicsBefore = physics.Stats;
        int roundsBefore = rounds;

        // This counter covers the calling thread only, so with --threads whatever the physics
        // workers allocate is not in the byte figures.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long gcBefore = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // Read before the step, because the step may change the state and the frame is charged
            // to the one it started in.
            var state = game.State;
            long t0 = Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            app.Scene.Step(Dt);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            long t1 = Stopwatch.GetTimestamp();
            int s = (int)state;
            stateFrames[s]++;
            stateTicks[s] += t1 - t0;
            stateBytes[s] += b1 - b0;
            if (game.State == state)
            {
                stayFrames[s]++;
                stayBytes[s] += b1 - b0;
                if (b1 > b0) stayAllocating[s]++;
            }
            // A frame counts as play only if it both starts and ends in Gaming, so the frames that
            // begin or finish a round do not weigh on the play figures.
            if (state == GameState.Gaming && game.State == GameState.Gaming)
            {
                playFrames++;
                playTicks += t1 - t0;
                playBytes += b1 - b0;
            }
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        long gcs = GC.CollectionCount(0) - gcBefore;
        var ph = physics.Stats;
        // The physics counters already hold the warm-up, so only their growth since then is used.
        // Ticks become milliseconds here and microseconds per step when printed: 10000 steps
        // taking 500 ms in all give 50 us each.
        long steps = ph.Steps - physicsBefore.Steps;
        double stepMs = (ph.StepTicks - physicsBefore.StepTicks) * 1000.0 / Stopwatch.Frequency;
        double engineMs = (ph.EngineTicks - physicsBefore.EngineTicks) * 1000.0 / Stopwatch.Frequency;
        double wall = sw.Elapsed.TotalSeconds;

        Console.WriteLine($"game rounds headless ({(multi ? "physics on worker threads" : "physics on the main thread")}): " +
                          $"{frames} frames after {warmRounds} warm-up round{(warmRounds == 1 ? "" : "s")}, {rounds - roundsBefore} more rounds finished");
        // Game time is frames * Dt: 12000 frames are 200 game seconds, so a run of 4 s of wall
        // time prints 50.0.
        Console.WriteLine($"  whole run      : {frames * Dt / wall,6:F1} game seconds per wall second, {wall * 1000 / frames:F3} ms per frame, " +
                          $"{(double)bytes / frames,8:F1} bytes per frame ({gcs} gen-0 collections)");
        if (playFrames > 0)
        {
            double playWall = playTicks / (double)Stopwatch.Frequency;
            Console.WriteLine($"  in round (play): {playFrames * Dt / playWall,6:F1} game seconds per wall second, {playWall * 1000 / playFrames:F3} ms per frame, " +
                              $"{(double)playBytes / playFrames,8:F1} bytes per frame ({playFrames} frames)");
        }
        Console.WriteLine($"  physics steps  : {steps}, {stepMs / Math.Max(1, steps) * 1000,7:F1} us per step " +
                          $"({engineMs / Math.Max(1, steps) * 1000:F1} us in the rigid-body engine), {stepMs / (wall * 1000) * 100:F0}% of the wall time");
        Console.WriteLine("  by game state at the frame's start (all frames; frames that stay in the state, and how many of those allocated what):");
        for (int s = 0; s < states; s++)
        {
            // States that never occurred are skipped, which also keeps the divisions by
            // stateFrames below from dividing by zero.
            if (stateFrames[s] == 0) continue;
            double ms = stateTicks[s] * 1000.0 / Stopwatch.Frequency / stateFrames[s];
            Console.WriteLine($"    {(GameState)s,-14} {stateFrames[s],7} frames {ms,8:F3} ms per frame {(double)stateBytes[s] / stateFrames[s],10:F1} bytes per frame; " +
                              $"{(double)stayBytes[s] / Math.Max(1, stayFrames[s]),8:F1} in {stayFrames[s]} staying " +
                              $"({stayAllocating[s]} allocated {stayBytes[s]} B)");
        }
        Console.WriteLine($"  rounds (stage:field, + won): {string.Join(" ", lines)}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }
}
