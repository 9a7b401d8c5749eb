using BenchmarkDotNet.Attributes;
using Ringout.Engine.Core;
using Ringout.Engine.Storage;
using Ringout.Game.Core;

namespace Ringout.Bench;

/// <summary>
/// One save and one load of the player's record as the game does them: key derivation (PBKDF2,
/// 1000 rounds), JSON, AES, and the atomic file replace with its backup.
/// </summary>
[MemoryDiagnoser]
public class UserDataBench
{
    private string folder = "";
    private DataFolder dataFolder = null!;
    private UserDataStore store = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "ringout-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        dataFolder = new DataFolder(folder) { DeviceId = "bench-device-0000" };
        Log.Sink = null;
        store = new UserDataStore(dataFolder);
        store.SetMaxRank(32);
        store.LoadData();
        store.AddExp(12345);
        store.SetName("Bencher");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void Save() => store.SaveData();

    [Benchmark]
    public int Load()
    {
        var fresh = new UserDataStore(dataFolder);
        fresh.SetMaxRank(32);
        fresh.LoadData();
        return fresh.GetExp();
    }
}
