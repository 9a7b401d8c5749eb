namespace Ringout;

/// <summary>Runs the game in a desktop window.</summary>
public static class WindowRunner
{
    public static int Run(CommandLine options)
    {
        Console.Error.WriteLine("ringout: the window is not available yet; use --headless.");
        return 1;
    }
}
