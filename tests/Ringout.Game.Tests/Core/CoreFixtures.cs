using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Storage;
using Ringout.Game.Core;

namespace Ringout.Game.Tests.Core;

/// <summary>
/// A sandbox for one test: a fresh data folder with a fixed device id, a manual wall clock, a log
/// capture and a preference store in that folder, handed to its own scene (<see cref="Scene"/>) and
/// to any scene the test builds (<see cref="Install"/>). Disposing it puts everything back, and fails
/// the test if an error line was logged that the test did not declare with <see cref="ExpectError"/>.
/// </summary>
public sealed class Sandbox : IDisposable
{
    private readonly IDisposable capture;
    private readonly List<string> expectedErrors = [];

    public Sandbox(DateTime? start = null, string deviceId = "test-device-0001")
    {
        Folder = Path.Combine(Path.GetTempPath(), "ringout-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Clock = new ManualWallClock(start ?? new DateTime(2026, 5, 1, 18, 30, 0, DateTimeKind.Local));
        // The folder stamps set-aside copies of broken files with the sandbox's clock.
        DataFolder = new DataFolder(Folder) { DeviceId = deviceId, Clock = Clock };
        RealTime = new RealTime(Clock);
        capture = Log.Capture((level, line) => { lock (Lines) Lines.Add((level, line)); });
        Store = PreferenceStore.Open(DataFolder);
        Scene = new Scene("Sandbox");
        Install(Scene);
    }

    public string Folder { get; }
    public ManualWallClock Clock { get; }
    public DataFolder DataFolder { get; }
    public PreferenceStore Store { get; }
    public RealTime RealTime { get; }

    /// <summary>A scene of the sandbox's own, for tests that need the services without building one.</summary>
    public Scene Scene { get; }

    /// <summary>The sandbox's preferences (those of every scene it was installed in).</summary>
    public Prefs Prefs => Prefs.Of(Scene);

    /// <summary>Hands the sandbox's folder, clock and preferences to <paramref name="scene"/>.</summary>
    public void Install(Scene scene)
    {
        Ringout.Engine.Storage.DataFolder.Install(scene, DataFolder);
        scene.SetSystem(RealTime);
        Prefs.Install(scene, Store);
    }
    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public string File(string name) => Path.Combine(Folder, name);

    public string[] Names() => Directory.Exists(Folder)
        ? Directory.GetFileSystemEntries(Folder).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray()
        : [];

    public bool Logged(string line) => Lines.Any(l => l.Text == line);

    /// <summary>Declares that error lines containing <paramref name="fragment"/> are part of what the test provokes.</summary>
    public void ExpectError(string fragment) => expectedErrors.Add(fragment);

    /// <summary>The error lines no <see cref="ExpectError"/> declared.</summary>
    public string[] UndeclaredErrors()
    {
        lock (Lines)
            return Lines.Where(l => l.Level == LogLevel.Error && !expectedErrors.Any(f => l.Text.Contains(f, StringComparison.Ordinal)))
                .Select(l => l.Text).ToArray();
    }

    public void Dispose()
    {
        capture.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        var undeclared = UndeclaredErrors();
        if (undeclared.Length > 0)
            throw new Xunit.Sdk.XunitException("Error lines the test did not declare:\n" + string.Join("\n", undeclared));
    }
}
