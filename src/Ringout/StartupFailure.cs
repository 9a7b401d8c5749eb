using System.Globalization;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.Storage;

namespace Ringout;

/// <summary>The data folder cannot hold our files (it names a file, or lies below one, or is read-only).</summary>
public sealed class DataFolderException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// What a player sees when the game cannot start or stops on an error: one line on the terminal
/// that names the problem (the content file and field, the data folder, the display), and a
/// non-zero exit code. The stack trace is for us, not for them: it goes to a log file in the data
/// folder, or to the terminal with <c>--verbose</c>.
/// </summary>
public static class StartupFailure
{
    /// <summary>Name of the error log in the data folder.</summary>
    public const string LogFileName = "error.log";

    /// <summary>Exit code of a run that stopped on an error.</summary>
    public const int ExitCode = 1;

    /// <summary>Reports <paramref name="error"/> and returns the exit code.</summary>
    public static int Report(Exception error, bool verbose, TextWriter terminal, string? logFolder)
    {
        // Work done on another thread arrives wrapped; the player needs the problem inside.
        while (error is AggregateException { InnerExceptions.Count: 1 } wrapped) error = wrapped.InnerExceptions[0];
        var line = "ringout: " + Describe(error);
        if (verbose)
        {
            terminal.WriteLine(line);
            terminal.WriteLine(error.ToString());
            return ExitCode;
        }
        var logged = logFolder != null && error is not DataFolderException ? TryWriteLog(logFolder, error) : null;
        if (logged != null) line += " (details: " + logged + ")";
        else if (error is not DataFolderException) line += " (run with --verbose for details)";
        terminal.WriteLine(line);
        return ExitCode;
    }

    /// <summary>The one line that names the problem.</summary>
    public static string Describe(Exception error) => error switch
    {
        ContentException c => "broken content: " + (string.IsNullOrEmpty(c.File) ? c.Message : "content/" + c.Message),
        DataFolderException d => d.Message,
        _ => OneLine(error.Message.Length > 0 ? error.Message : error.GetType().Name),
    };

    /// <summary>
    /// Makes sure <paramref name="folder"/> can be our data folder, creating it when missing;
    /// throws a <see cref="DataFolderException"/> that says what is in the way.
    /// </summary>
    public static void CheckDataFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        // A file at the folder's place or at one of its parents: creating it fails with a bare
        // "already exists", which tells the player nothing.
        for (var p = full; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p))
            {
                throw new DataFolderException(p == full
                    ? $"the data folder {full} is a file, not a folder"
                    : $"the data folder {full} cannot be made: {p} is a file, not a folder");
            }
            if (Directory.Exists(p)) break;
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"the data folder {full} cannot be made ({e.Message})", e);
        }
    }

    private static string? TryWriteLog(string folder, Exception error)
    {
        try
        {
            var path = Path.Combine(folder, LogFileName);
            var stamp = AppStartup.Clock.LocalNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            File.AppendAllText(path, stamp + " " + Describe(error) + Environment.NewLine + error + Environment.NewLine + Environment.NewLine);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string OneLine(string text)
    {
        int cut = text.IndexOfAny(['\r', '\n']);
        return cut < 0 ? text : text[..cut];
    }
}
