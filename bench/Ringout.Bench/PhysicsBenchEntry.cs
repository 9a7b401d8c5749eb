/*
 * Looks up PhysicsBench.RunQuick by name through reflection, so nothing here needs that class to
 * compile; renaming either one leads to the error message and exit code 1.
 */
using System.Reflection;

namespace Ringout.Bench;

/// <summary>Finds the physics comparison run when it is part of this build.</summary>
internal static class PhysicsBenchEntry
{
    public static int? Run(string[] args)
    {
        var type = typeof(Program).Assembly.GetType("Ringout.Bench.PhysicsBench");
        var method = type?.GetMethod("RunQuick", BindingFlags.Public | BindingFlags.Static);
        if (method == null)
        {
            Console.Error.WriteLine("The physics comparison is not part of this build.");
            return 1;
        }
        // The arguments are passed only if the method declares a parameter.
        method.Invoke(null, method.GetParameters().Length == 0 ? null : [args]);
        return 0;
    }
}
