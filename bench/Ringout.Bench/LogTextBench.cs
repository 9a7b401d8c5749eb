using BenchmarkDotNet.Attributes;
using Ringout.Engine.Core;

namespace Ringout.Bench;

/// <summary>
/// Stripping markup from a log line that quotes damaged text: a long run of '&lt;' must cost about
/// as much as the same count of letters (run with --filter '*LogTextBench*').
/// </summary>
[MemoryDiagnoser]
public class LogTextBench
{
    [Params(320_000, 1_280_000)]
    public int Length { get; set; }

    [Params('<', 'A')]
    public char Fill { get; set; }

    private string text = "";

    [GlobalSetup]
    public void Setup() => text = "<color=orange><b>Prefs : Unreadable date: " + new string(Fill, Length) + "</b></color>";

    [Benchmark]
    public int Strip() => RichTextStrip.Strip(text).Length;
}
