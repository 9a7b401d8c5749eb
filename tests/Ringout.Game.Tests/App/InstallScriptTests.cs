/*
 * Each test works in its own temporary folder, which holds both the unpacked package and the home
 * the scripts install into. The constructor fills the package, Sh runs one of its scripts with
 * HOME set to that home, and At gives the path of an installed item there. xUnit makes a new
 * instance for each test, so nothing carries over, and Dispose deletes the folder with all that
 * was installed.
 */
using System.Diagnostics;

namespace Ringout.Game.Tests.App;

/// <summary>The package's install and uninstall scripts, run on an unpacked folder with a stand-in game in a throwaway home.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class InstallScriptTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("ringout-install-").FullName;
    private string Home => Path.Combine(root, "home");
    private string Pkg => Path.Combine(root, "ringout-0.0.0-linux-x64");

    public InstallScriptTests()
    {
        // The scripts and the menu entry are the repository's real ones; only the game and the
        // icons are made up.
        var repo = RepoRoot();
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(Path.Combine(Pkg, "app", "content"));
        Directory.CreateDirectory(Path.Combine(Pkg, "icons"));
        foreach (var f in new[] { "install.sh", "uninstall.sh", "ringout.desktop" })
            File.Copy(Path.Combine(repo, "packaging", f), Path.Combine(Pkg, f));
        var game = Path.Combine(Pkg, "app", "ringout");
        File.WriteAllText(game, "#!/bin/sh\necho stand-in\n");
        // A newly written text file is not executable, so the owner's execute bit is set
        // explicitly.
        File.SetUnixFileMode(game, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Three bytes are not a picture, but the tests only look at where the icons end up.
        foreach (int size in new[] { 48, 512 }) File.WriteAllBytes(Path.Combine(Pkg, "icons", $"ringout-{size}.png"), [1, 2, 3]);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Runs a package script to its end and returns the exit code with both output streams in one
    /// string, standard output first, so a test can search for a message whichever stream it went
    /// to.
    /// </summary>
    private (int Code, string Output) Sh(string script)
    {
        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(Pkg, script));
        // Variables inherited from the machine running the tests could point the script at real
        // folders, so it gets only HOME and a short PATH.
        psi.Environment.Clear();
        psi.Environment["HOME"] = Home;
        psi.Environment["PATH"] = "/usr/bin:/bin";
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    private string At(string relative) => Path.Combine(Home, relative);

    [Fact]
    public void Installing_PutsTheGameTheCommandTheMenuEntryAndTheIconsUnderLocal_AndUninstallingTakesThemButNotTheSaves()
    {
        var (code, output) = Sh("install.sh");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(At(".local/lib/ringout/ringout")));
        // LinkTarget is null for a plain file, so this also proves the command is a symbolic link,
        // and one with a full path.
        Assert.Equal(At(".local/lib/ringout/ringout"), new FileInfo(At(".local/bin/ringout")).LinkTarget);
        Assert.Contains($"Exec={At(".local/bin/ringout")}\n", File.ReadAllText(At(".local/share/applications/ringout.desktop")));
        Assert.True(File.Exists(At(".local/share/icons/hicolor/48x48/apps/ringout.png")));
        Assert.True(File.Exists(At(".local/share/icons/hicolor/512x512/apps/ringout.png")));

        // The player's saves, beside the installed game.
        Directory.CreateDirectory(At(".local/share/ringout"));
        File.WriteAllText(At(".local/share/ringout/user_data"), "progress");
        Assert.Equal(0, Sh("install.sh").Code); // installing again updates in place

        (code, output) = Sh("uninstall.sh");
        Assert.True(code == 0, output);
        // The list mixes files and folders, so each path is checked as both.
        foreach (var gone in new[] { ".local/bin/ringout", ".local/lib/ringout", ".local/share/applications/ringout.desktop", ".local/share/icons/hicolor/48x48/apps/ringout.png" })
            Assert.False(File.Exists(At(gone)) || Directory.Exists(At(gone)), gone + " is still there");
        Assert.Equal("progress", File.ReadAllText(At(".local/share/ringout/user_data")));
        Assert.Contains("saves are kept", output);
    }

    [Fact]
    public void AFolderInTheWayThatTheInstallerDidNotMake_IsLeftAlone()
    {
        // The installer's own target folder, already there with somebody else's file in it.
        Directory.CreateDirectory(At(".local/lib/ringout"));
        File.WriteAllText(At(".local/lib/ringout/mine.txt"), "not the game's");

        var (code, output) = Sh("install.sh");
        Assert.NotEqual(0, code);
        Assert.Contains("leaving it alone", output);
        // The exit code does not matter here; the file must survive the uninstaller as well as the
        // refused install.
        Sh("uninstall.sh");
        Assert.Equal("not the game's", File.ReadAllText(At(".local/lib/ringout/mine.txt")));
    }

    /// <summary>
    /// Climbs from the test binaries to the nearest folder holding Ringout.sln, and throws if it
    /// reaches the top without finding one.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ringout.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("no Ringout.sln above " + AppContext.BaseDirectory);
    }
}
