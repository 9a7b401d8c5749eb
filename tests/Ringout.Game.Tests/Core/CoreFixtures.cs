using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.Storage;
using Ringout.Game.Core;

namespace Ringout.Game.Tests.Core;

/// <summary>
/// Tests that touch process-wide state (preference backend, clock, log sink, data folder, device
/// id, singletons) run one at a time.
/// </summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection { }

/// <summary>
/// A sandbox for one test: a fresh data folder, a manual wall clock, a fixed device id, a log
/// capture and a preference store in that folder. Disposing it puts everything back.
/// </summary>
public sealed class Sandbox : IDisposable
{
    private readonly Action<LogLevel, string>? previousSink = Log.Sink;
    private readonly IWallClock previousClock = WallClock.Current;
    private readonly PreferenceStore previousPrefs = PreferenceStore.Current;
    private readonly string previousFolder = DataFolder.Path;
    private readonly string previousContentRoot = ContentPaths.Root;

    public Sandbox(DateTime? start = null, string deviceId = "test-device-0001")
    {
        Folder = Path.Combine(Path.GetTempPath(), "ringout-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DataFolder.Path = Folder;
        DeviceId.Current = deviceId;
        Clock = new ManualWallClock(start ?? new DateTime(2026, 5, 1, 18, 30, 0, DateTimeKind.Local));
        WallClock.Current = Clock;
        RealTime.ResetForTests();
        Log.Sink = (level, line) => { lock (Lines) Lines.Add((level, line)); };
        Prefs.Backend = PreferenceStore.Open(Folder);
    }

    public string Folder { get; }
    public ManualWallClock Clock { get; }
    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public string File(string name) => Path.Combine(Folder, name);

    public string[] Names() => Directory.Exists(Folder)
        ? Directory.GetFileSystemEntries(Folder).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray()
        : [];

    public bool Logged(string line) => Lines.Any(l => l.Text == line);

    public void Dispose()
    {
        Log.Sink = previousSink;
        WallClock.Current = previousClock;
        PreferenceStore.Current = previousPrefs;
        DataFolder.Path = previousFolder;
        ContentPaths.Root = previousContentRoot;
        DeviceId.Reset();
        RealTime.ResetForTests();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
