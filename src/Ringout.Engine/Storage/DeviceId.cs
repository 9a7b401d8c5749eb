using System.Security.Cryptography;
using Ringout.Engine.Core;

namespace Ringout.Engine.Storage;

/// <summary>
/// A stable identifier of this machine. The system's machine id is used when there is one;
/// otherwise a random id is made once and kept in the data folder, so the same install keeps
/// reading its own encrypted saves. The scene's data folder keeps the resolved id
/// (<see cref="DataFolder.DeviceId"/>).
/// </summary>
public static class DeviceId
{
    /// <summary>Name of the file in the data folder that keeps a generated id.</summary>
    public const string FileName = "device_id";

    /// <summary>Where the system keeps its machine id.</summary>
    public const string SystemMachineIdPath = "/etc/machine-id";

    /// <summary>
    /// The machine id from <paramref name="machineIdPath"/> (trimmed) when it is readable and not
    /// empty; else the id kept in <paramref name="dataFolder"/>, created there when missing.
    /// </summary>
    public static string Resolve(string machineIdPath, string dataFolder)
    {
        var system = TryReadTrimmed(machineIdPath);
        if (!string.IsNullOrEmpty(system)) return system;

        var kept = Path.Combine(dataFolder, FileName);
        var existing = TryReadTrimmed(kept);
        if (!string.IsNullOrEmpty(existing)) return existing;

        // Same shape as a systemd machine id: 32 lower-case hex digits.
        var fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            Directory.CreateDirectory(dataFolder);
            AtomicFile.WriteAllText(kept, fresh + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a place to keep it, this run still gets a usable id; saves written now will
            // not open on the next run, which the save loader already survives.
            Log.Warning("Could not keep the device id in " + kept + ": " + e.Message);
        }
        return fresh;
    }

    private static string? TryReadTrimmed(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadAllText(file).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
