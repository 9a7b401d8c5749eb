using Ringout.Engine.Core;

namespace Ringout.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ringout-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Collects log lines (and restores the previous sink when disposed), with a manual clock to hand to what is tested.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable capture;

    public LogCapture(DateTime? clock = null)
    {
        Clock = new ManualWallClock(clock ?? new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local));
        capture = Log.Capture((level, line) => { lock (Lines) Lines.Add((level, line)); });
    }

    public ManualWallClock Clock { get; }

    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public bool Has(string text) => Lines.Any(l => l.Text == text);

    public bool HasWarningContaining(string part) => Lines.Any(l => l.Level >= LogLevel.Warning && l.Text.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        capture.Dispose();
    }
}
