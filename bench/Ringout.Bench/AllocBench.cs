using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Game.Core;
using Ringout.Game.Game;

namespace Ringout.Bench;

/// <summary>
/// What the game allocates once warm: the runtime's allocation samples (one about every 100 KB)
/// tallied by type and by the game state of the frame, after a warm-up round; then the exact
/// bytes of every frame call, start, coroutine, UI listener and system call, by receiver and game
/// state (a coroutine by its class and routine, a listener by its class and method).
/// With --events, also every call that allocated while playing, frame by frame, and by game state
/// the calls that allocated in frames that stayed in their state (a state change may allocate).
/// Last, the frames that changed the game state, by from->to: how many, their bytes each, and the
/// calls that allocated in them (what entering or leaving a screen or a round costs).
/// Run: dotnet run -c Release --project bench/Ringout.Bench -- alloc [frames] [--events] [--warm ROUNDS]
/// </summary>
public static class AllocBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        bool listEvents = args.Contains("--events");
        var numbers = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || args[i - 1] != "--warm")).ToArray();
        int frames = numbers.Length > 0 ? int.Parse(numbers[0]) : 30000;
        int warm = Array.IndexOf(args, "--warm") is int w and >= 0 ? int.Parse(args[w + 1]) : 1;
        var dir = Path.Combine(Path.GetTempPath(), "ringout-bench-" + Environment.ProcessId);
        var options = CommandLine.Parse(["--headless", "--autoplay", "--seed", "1", "--data-dir", dir], out _);
        AppStartup.Configure(options);
        Log.MinimumLevel = LogLevel.Error;
        int rounds = 0;
        var app = AppScenes.Create(options, windowed: false, _ => rounds++);
        // The probe listens to the warm-up without tallying, so the calls met there are named
        // before measuring starts: making a name allocates, inside the call that wraps the named one.
        var probe = new CallTally();
        Scene.Probe = probe;
        for (int i = 0; i < 60 * 600 * warm && rounds < warm; i++) app.Scene.Step(Dt);
        var game = GameManager.Find(app.Scene) ?? throw new InvalidOperationException("The game did not start.");
        probe.Tallying = true;
        var frameBytes = new Dictionary<GameState, (long Bytes, long Frames)>();
        using var listener = new AllocationListener();
        for (int i = 0; i < frames; i++)
        {
            listener.State = probe.State = game.State;
            probe.Frame = i;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            app.Scene.Step(Dt);
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            probe.EndFrame(game.State, b);
            frameBytes.TryGetValue(probe.State, out var f);
            frameBytes[probe.State] = (f.Bytes + b, f.Frames + 1);
        }
        Scene.Probe = null;
        Thread.Sleep(500); // the samples arrive on the listener's own thread
        Console.WriteLine($"allocation samples over {frames} frames (each stands for about 100 KB):");
        foreach (var g in listener.Samples.GroupBy(s => s.State).OrderBy(g => g.Key))
        {
            Console.WriteLine($"  {g.Key}: {g.Count()} samples");
            foreach (var t in g.GroupBy(s => s.Type).OrderByDescending(t => t.Count()).Take(25))
                Console.WriteLine($"    {t.Count(),5}  {t.Key}");
        }
        Console.WriteLine("bytes by call (phase, receiver type), per game state at the frame's start:");
        foreach (var (state, f) in frameBytes.OrderBy(k => k.Key))
        {
            Console.WriteLine($"  {state}: {f.Frames} frames, {(double)f.Bytes / f.Frames:F1} bytes per frame");
            foreach (var (key, v) in probe.Calls.Where(k => k.Key.State == state && k.Value.Bytes > 0).OrderByDescending(k => k.Value.Bytes).Take(25))
                Console.WriteLine($"    {v.Bytes,10} B {(double)v.Bytes / f.Frames,9:F1} B/frame  {key.Phase,-16} {key.Name}");
        }
        if (listEvents)
        {
            Console.WriteLine("calls that allocated while playing, in order (first 20000):");
            foreach (var e in probe.Events) Console.WriteLine($"    frame {e.Frame,6} {e.Phase,-16} {e.Name,-24} {e.Bytes,8} B");
            Console.WriteLine("calls that allocated in frames that stayed in their state (times, phase, receiver, bytes a call):");
            foreach (var g in probe.Staying.GroupBy(e => e.State).OrderBy(g => g.Key))
            {
                Console.WriteLine($"  {g.Key}: first frame {g.Min(e => e.Frame)}");
                foreach (var c in g.GroupBy(e => (e.Phase, e.Name, e.Bytes)).OrderByDescending(c => c.Count() * c.Key.Bytes).Take(30))
                    Console.WriteLine($"    {c.Count(),6} x {c.Key.Phase,-16} {c.Key.Name,-24} {c.Key.Bytes,8} B");
            }
        }
        Console.WriteLine("frames that changed the game state (from->to: times, bytes each; calls that allocated, bytes each time):");
        foreach (var ((from, to), t) in probe.Transitions.OrderBy(k => k.Key))
        {
            Console.WriteLine($"  {from}->{to}: {t.Frames} x {(double)t.Bytes / t.Frames:F0} B");
            foreach (var (key, v) in probe.TransitionCalls.Where(k => k.Key.From == from && k.Key.To == to).OrderByDescending(k => k.Value).Take(12))
                Console.WriteLine($"    {(double)v / t.Frames,10:F0} B  {key.Phase,-16} {key.Name}");
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>Adds up what each call allocated (calls nested in another count in both).</summary>
    private sealed class CallTally : ICallProbe
    {
        // Names are made once per type or method, so naming a call allocates nothing after that.
        private readonly Dictionary<object, string> names = new(1024);

        /// <summary>A string names a part of a call; a coroutine is named by its class and routine
        /// ("RouletteHandler/&lt;DoExp&gt;d__96"), a UI listener by its class and method, anything else by its type.</summary>
        private string NameOf(object receiver)
        {
            if (receiver is string part) return part;
            object key = receiver is Delegate d ? d.Method : receiver.GetType();
            if (names.TryGetValue(key, out var name)) return name;
            name = key switch
            {
                System.Reflection.MethodInfo m => (m.DeclaringType?.DeclaringType?.Name ?? m.DeclaringType?.Name) + "." + m.Name,
                Type t when t.IsNested && typeof(System.Collections.IEnumerator).IsAssignableFrom(t) => t.DeclaringType!.Name + "/" + t.Name,
                Type t => t.Name,
                _ => receiver.ToString() ?? "?",
            };
            names[key] = name;
            return name;
        }

        public readonly Dictionary<(GameState State, CallPhase Phase, string Name), (long Bytes, long Calls)> Calls = new(4096);
        public GameState State;
        public int Frame;
        public readonly List<(int Frame, CallPhase Phase, string Name, long Bytes)> Events = new(20000);
        public readonly List<(GameState State, int Frame, CallPhase Phase, string Name, long Bytes)> Staying = new(200000);
        private readonly List<(GameState State, int Frame, CallPhase Phase, string Name, long Bytes)> frame = new(4000);

        public readonly Dictionary<(GameState From, GameState To), (long Bytes, long Frames)> Transitions = new();
        public readonly Dictionary<(GameState From, GameState To, CallPhase Phase, string Name), long> TransitionCalls = new(1024);

        /// <summary>Keeps the frame's allocating calls with the frames that stayed in their state, or
        /// adds them to its state change when the frame ended in another state than it began in.</summary>
        public void EndFrame(GameState after, long bytes)
        {
            if (after == State)
            {
                if (Staying.Count + frame.Count <= Staying.Capacity) Staying.AddRange(frame);
            }
            else
            {
                Transitions.TryGetValue((State, after), out var t);
                Transitions[(State, after)] = (t.Bytes + bytes, t.Frames + 1);
                foreach (var e in frame)
                {
                    TransitionCalls.TryGetValue((State, after, e.Phase, e.Name), out long v);
                    TransitionCalls[(State, after, e.Phase, e.Name)] = v + e.Bytes;
                }
            }
            frame.Clear();
        }

        /// <summary>False during the warm-up: calls are only named.</summary>
        public bool Tallying;

        public void Record(CallPhase phase, object receiver, long bytes)
        {
            if (!Tallying)
            {
                NameOf(receiver);
                return;
            }
            var key = (State, phase, NameOf(receiver));
            if (bytes > 0 && State == GameState.Gaming && Events.Count < Events.Capacity) Events.Add((Frame, phase, key.Item3, bytes));
            if (bytes > 0 && frame.Count < frame.Capacity) frame.Add((State, Frame, phase, key.Item3, bytes));
            Calls.TryGetValue(key, out var v);
            Calls[key] = (v.Bytes + bytes, v.Calls + 1);
        }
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
