/*
 * Checks what a player is told when the game cannot start. The first tests hand StartupFailure an
 * exception or a path directly and look at the terminal text, the log and the error raised. The
 * last one starts the real program as a separate process, since only that shows the true exit code
 * and error stream.
 */
using System.Diagnostics;
using Ringout.Engine.Content;

namespace Ringout.Game.Tests.App;

public class StartupFailureTests
{
    /// <summary>
    /// An exception has no stack trace until it is thrown. Throwing it here also puts this method's
    /// name in the trace, which is the text the tests search for to tell whether a trace was
    /// written.
    /// </summary>
    private static Exception Thrown(Exception e)
    {
        // A real stack, as the game's own failures carry.
        try { throw e; }
        catch (Exception caught) { return caught; }
    }

    [Fact]
    public void BrokenContent_GivesOneLineNamingFileAndField_AndTheTraceGoesToTheLog()
    {
        var folder = Directory.CreateTempSubdirectory("ringout-start-").FullName;
        try
        {
            // As it arrives from content loaded on a worker thread.
            var error = new AggregateException(Thrown(new ContentException("combat/player_config.json", "ForceMax", "must be above 0 (found -13)")));
            var terminal = new StringWriter();

            int code = StartupFailure.Report(error, verbose: false, terminal, folder);

            Assert.NotEqual(0, code);
            // The line break at the end would leave an empty last piece; dropping empty ones lets
            // Single count real lines.
            var lines = terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var line = Assert.Single(lines);
            // The exception names the file relative to the content folder; the message must put
            // "content/" in front.
            Assert.Contains("content/combat/player_config.json", line);
            Assert.Contains("field ForceMax", line);
            Assert.DoesNotContain(" at ", line);
            var log = File.ReadAllText(Path.Combine(folder, StartupFailure.LogFileName));
            Assert.Contains(nameof(Thrown), log); // the stack trace
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void WithVerbose_TheTraceIsOnTheTerminal()
    {
        var terminal = new StringWriter();
        // With no log folder given, the terminal is where the trace has to appear.
        int code = StartupFailure.Report(Thrown(new InvalidOperationException("The window could not be opened: no display answers.")), verbose: true, terminal, logFolder: null);
        Assert.NotEqual(0, code);
        var text = terminal.ToString();
        Assert.StartsWith("ringout: The window could not be opened: no display answers.", text);
        Assert.Contains(nameof(Thrown), text);
    }

    [Theory]
    [InlineData("")]        // --data-dir names the file itself
    [InlineData("/below")]  // a folder below a file
    public void ADataFolderAtOrBelowAFile_IsRefusedNamingTheFile(string below)
    {
        // GetTempFileName also creates the file, so the path really is taken by one.
        var file = Path.GetTempFileName();
        try
        {
            var e = Assert.Throws<DataFolderException>(() => StartupFailure.CheckDataFolder(file + below));
            // For the path ending in "/below" the message must still name the file in the way, not
            // the folder asked for.
            Assert.Contains(file + " is a file, not a folder", e.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData(true)]   // --data-dir below a file
    [InlineData(false)]  // a window with no display to open it on
    public void TheGame_FailingToStart_SaysWhyInOneLineAndExitsCleanly(bool badDataFolder)
    {
        var file = Path.GetTempFileName();
        var data = Directory.CreateTempSubdirectory("ringout-start-").FullName;
        try
        {
            var app = Path.Combine(AppContext.BaseDirectory, "ringout.dll");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            // Each case has one cause of failure: the bad folder is tried headless, so no window
            // is involved, and the window is tried with a good folder.
            var args = badDataFolder
                ? new[] { app, "--headless", "--frames", "1", "--data-dir", file + "/sub" }
                : new[] { app, "--frames", "1", "--data-dir", data };
            foreach (var a in args) start.ArgumentList.Add(a);
            // Without these two variables neither an X11 nor a Wayland display is announced, even
            // when the tests run on a desktop.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            using var p = Process.Start(start)!;
            var stderr = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));

            Assert.Equal(StartupFailure.ExitCode, p.ExitCode);
            // The scene is built beside the window, so a start-up line of the game's own may come
            // out before the window fails; what explains the failure is one line, and no trace.
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Single with a condition allows other lines on the error stream, but exactly one that
            // starts with "ringout: ".
            var line = Assert.Single(lines, l => l.StartsWith("ringout: ", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.StartsWith("error: ", StringComparison.Ordinal) || l.StartsWith("warn: ", StringComparison.Ordinal));
            Assert.DoesNotContain(" at Ringout.", stderr);
            // Only the window case has a usable data folder, so only there can the line point to a
            // log; the other must name the file in the way.
            if (badDataFolder) Assert.Contains(file + " is a file, not a folder", line);
            else Assert.Contains(Path.Combine(data, StartupFailure.LogFileName), line);
        }
        finally
        {
            File.Delete(file);
            Directory.Delete(data, recursive: true);
        }
    }
}
