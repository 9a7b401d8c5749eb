/*
 * Unpacks a game package and publishes a bare window program into one temporary folder, then times
 * launches of both as child processes and prints medians, extremes and ratios to the bare window.
 * Run drives it: it picks the tarball, prepares both executables through Exec, which must finish
 * before anything is launched, and gathers three lists of seconds. Time measures a process up to
 * its exit, TimeUntilLine up to a marker in its output. A child that fails or stays silent throws,
 * so the run ends without figures, and the temporary folder is still deleted.
 */
using System.Diagnostics;
using System.Globalization;

namespace Ringout.Bench;

/// <summary>
/// How long the packaged game takes from launch to its first frame (the boot screen) and to the
/// title (the boot screen starting to fade out over it), beside the smallest raylib-cs program
/// that opens a window and draws one frame (bench/EmptyWindow, published the same way:
/// self-contained, ahead-of-time compiled). Runs alternate so all see the same machine. Needs a display.
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        int pairs = 10;
        string? tarball = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Taking the value with ++i keeps the file name from being read as a run count.
            // "--package a.tar.gz 5" gives that file and 5 runs, while "0" or a --package with
            // nothing after it is ignored.
            if (args[i] == "--package" && i + 1 < args.Length) tarball = args[++i];
            else if (int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) pairs = n;
        }
        var root = RepoRoot();
        // Without --package the most recently written match wins; no dist folder or no match
        // leaves null.
        tarball ??= Directory.Exists(Path.Combine(root, "dist"))
            ? Directory.GetFiles(Path.Combine(root, "dist"), "ringout-*-linux-x64.tar.gz").OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
        if (tarball == null)
        {
            Console.Error.WriteLine("startup: no package; run tools/package.sh first (or pass --package FILE)");
            return 2;
        }

        var work = Directory.CreateTempSubdirectory("ringout-startup-");
        try
        {
            var unpack = Path.Combine(work.FullName, "pkg");
            Directory.CreateDirectory(unpack);
            Exec("tar", ["-xzf", Path.GetFullPath(tarball), "-C", unpack]);
            // Only a "ringout" file directly inside a folder named "app" is accepted; First throws
            // when there is none.
            var game = Directory.GetFiles(unpack, "ringout", SearchOption.AllDirectories).First(f => Path.GetFileName(Path.GetDirectoryName(f)) == "app");
            var empty = Path.Combine(work.FullName, "empty");
            Exec("dotnet", ["publish", Path.Combine(root, "bench", "EmptyWindow"), "-c", "Release", "-r", "linux-x64", "--self-contained",
                "-p:PublishReadyToRun=true", "-p:DebugType=none", "-o", empty, "-nologo", "-v", "quiet"]);
            var emptyExe = Path.Combine(empty, "empty-window");
            var data = Path.Combine(work.FullName, "data");
            // Time waits for the exit with no limit, so these arguments must make the game end by
            // itself. The title runs need no frame count because TimeUntilLine kills the process.
            string[] gameArgs = ["--frames", "1", "--data-dir", data];

            string[] titleArgs = ["--data-dir", data];

            // One of each first: the disk cache and the data folder settle.
            Time(emptyExe, []);
            Time(game, gameArgs);
            var e = new List<double>();
            var g = new List<double>();
            var t = new List<double>();
            for (int i = 0; i < pairs; i++)
            {
                e.Add(Time(emptyExe, []));
                g.Add(Time(game, gameArgs));
                t.Add(TimeUntilLine(game, titleArgs, TitleShownLine));
            }
            double me = Median(e), mg = Median(g), mt = Median(t);
            Console.WriteLine($"empty raylib-cs window, one frame:  median {me:0.000} s (min {e.Min():0.000}, max {e.Max():0.000})");
            Console.WriteLine($"packaged game, first frame (boot):  median {mg:0.000} s (min {g.Min():0.000}, max {g.Max():0.000})  ratio {mg / me:0.00}x");
            Console.WriteLine($"packaged game, title shown:         median {mt:0.000} s (min {t.Min():0.000}, max {t.Max():0.000})  ratio {mt / me:0.00}x");
            Console.WriteLine($"over {pairs} runs each ({Path.GetFileName(tarball)})");
            return 0;
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Covers the whole life of the process, so start-up and shutdown both count. The clock is read
    /// before the exit code is checked.
    /// </summary>
    private static double Time(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        double s = sw.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} exited with {p.ExitCode}");
        return s;
    }

    /// <summary>The boot screen's line as it starts to fade out over the title.</summary>
    public const string TitleShownLine = "loading.fadeout";

    // Seconds from launch until the program writes a line holding <paramref name="marker"/>; the program is then ended.
    private static double TimeUntilLine(string exe, string[] args, string marker)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Either stream's handler may complete this, on another thread. The first match fixes the
        // time inside the handler, and TrySetResult ignores later ones.
        var seen = new TaskCompletionSource<double>();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        void Watch(string? line)
        {
            if (line != null && line.Contains(marker, StringComparison.Ordinal)) seen.TrySetResult(sw.Elapsed.TotalSeconds);
        }
        p.OutputDataReceived += (_, a) => Watch(a.Data);
        p.ErrorDataReceived += (_, a) => Watch(a.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // An early exit does not complete the task, so a program that ends without the marker
        // still takes the full 60 seconds to be reported.
        bool ok = seen.Task.Wait(TimeSpan.FromSeconds(60));
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        // The process must be gone before the next launch is timed and before Run deletes the
        // folder it uses. Its exit code means nothing after a kill and is not checked.
        p.WaitForExit();
        if (!ok) throw new InvalidOperationException($"{exe} never wrote '{marker}'");
        return seen.Task.Result;
    }

    /// <summary>
    /// Blocks until the tool ends and leaves its output on the console, so its own error messages
    /// stay visible.
    /// </summary>
    private static void Exec(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} {string.Join(' ', args)} exited with {p.ExitCode}");
    }

    /// <summary>
    /// Needs at least one value, which holds because Run accepts only positive counts. An even
    /// count averages the middle two: 1, 2, 3, 10 gives 2.5.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// Climbs from the program's own folder, so the result does not depend on where the bench is
    /// started unless no parent holds the solution.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ringout.sln"))) dir = dir.Parent;
        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }
}
