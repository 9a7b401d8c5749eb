using BenchmarkDotNet.Running;

namespace Ringout.Bench;

/// <summary>
/// Benchmarks. Named runs measure whole scenes with a stopwatch:
///   playground          headless frames of the playground: game seconds per wall second, bytes per frame
///   window [playground|round|busy|busy-portrait] [frames] | window screen NAME [frames]
///                       the window uncapped at 540x960: a round of the game and the playground,
///                       or the busiest round, seven computer players on a breaking floor, at
///                       1920x1080 (busy) or 540x960 (busy-portrait), measured while it is fought,
///                       the round played by the bot and measured only while it is fought: frames per
///                       second, draws, triangles and where the frame time went (needs a display;
///                       RINGOUT_BENCH_DETAIL=1 also lists the round's meshes by triangles;
///                       RINGOUT_BENCH_SHOT=FILE runs frames of a fixed 1/60 s and writes the
///                       fight's frame RINGOUT_BENCH_SHOT_FRAME (600) as a PNG, the same on every run);
///                       "screen NAME" opens one screen as --open NAME does and measures its frames
///                       (fixed 1/60 s) after 180 of warm-up, with the bytes the main thread allocated
///   physics [round [n]] one physics step through our layer beside a bare rigid-body world: the
///                       playground's bodies, then a real round's (or only the round's)
///   round [frames]      the game headless with the player bot, after a warm-up round: game seconds
///                       per wall second and bytes per frame over the whole run and while playing
///   alloc [frames] [--events]  what the warm game still allocates: sampled by type, and exact
///                       bytes by call and game state (--events: each allocating call while playing)
///   startup [pairs] [--package FILE]
///                       the packaged game (tools/package.sh) from launch to its first frame (the boot
///                       screen) and to the title, beside an empty raylib-cs window drawing one frame,
///                       both published the same way (needs a display)
///   particles [rounds] [frames]
///                       500 particles of each look drawn at 540x960 beside the scene without them:
///                       the median milliseconds per frame (needs a display)
/// Anything else goes to BenchmarkDotNet (e.g. --filter '*UserDataBench*').
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0)
        {
            switch (args[0])
            {
                case "playground": return SceneBench.Headless(args.Skip(1).ToArray());
                case "window": return SceneBench.Window(args.Skip(1).ToArray());
                case "round": return RoundBench.Run(args.Skip(1).ToArray());
                case "alloc": return AllocBench.Run(args.Skip(1).ToArray());
                case "startup": return StartupBench.Run(args.Skip(1).ToArray());
                case "particles": return ParticleBench.Run(args.Skip(1).ToArray());
                case "physics":
                    if (PhysicsBenchEntry.Run(args.Skip(1).ToArray()) is int rc) return rc;
                    break;
            }
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
