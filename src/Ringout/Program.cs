/*
 * Runs the command from arguments to exit code: 2 for a malformed argument, otherwise the code of
 * the chosen action. Help, version and the exports return before AppStartup.Configure, so they
 * also skip CleanUp.
 */
using System.Reflection;
using Ringout.Engine.Storage;

namespace Ringout;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine($"ringout: {error}");
            Console.Error.WriteLine("Try 'ringout --help'.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.HelpText);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"ringout {VersionText}");
            return 0;
        }

        if (options.ExportSounds != null) return SoundExport.Run(options.ExportSounds);
        if (options.ExportIcons != null) return IconExport.Run(options.ExportIcons);

        try
        {
            AppStartup.Configure(options);
            return options.Headless ? HeadlessRunner.Run(options) : WindowRunner.Run(options);
        }
        catch (Exception e)
        {
            // Without an existing data folder the log folder is null, and the report points to
            // --verbose instead.
            return StartupFailure.Report(e, options.Verbose, Console.Error, AppStartup.DataFolderPath is { } folder && Directory.Exists(folder) ? folder : null);
        }
        finally
        {
            // Runs after Configure itself has thrown, too.
            AppStartup.CleanUp();
        }
    }

    /// <summary>
    /// "1.2.0+abc" gives "1.2.0"; without that attribute the assembly version is used, then "0".
    /// </summary>
    public static string VersionText =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "0";
}
