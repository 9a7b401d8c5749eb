using System.Reflection;
using Ringout.Engine.Core;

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

        AppStartup.Configure(options);

        try
        {
            return options.Headless ? HeadlessRunner.Run(options) : WindowRunner.Run(options);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"ringout: {e.Message}");
            Log.Error(e.ToString());
            return 1;
        }
        finally
        {
            AppStartup.CleanUp();
        }
    }

    public static string VersionText =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "0";
}
