using System.Runtime.CompilerServices;

namespace Ringout.Testing;

/// <summary>
/// Every test process gets a data home of its own under the temp folder, before any test runs, so
/// a scene a test builds without handing it a data folder still never touches the player's saves.
/// </summary>
internal static class TestDataHome
{
    [ModuleInitializer]
    internal static void PointAwayFromThePlayersData()
    {
        var home = Path.Combine(Path.GetTempPath(), "ringout-test-home-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(home);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
    }
}
