/*
 * Renders the shipped sounds and checks them as data: loudness, peak, repeatability, difference
 * from one another, and their links to game events. The tests share one rendered bank, and the
 * repeatability test loads a second one to compare with. The event test also reads the game's
 * source text, so it has to run from somewhere below the folder that holds the solution file.
 */
using System.Text.RegularExpressions;
using Ringout.Engine.Audio;
using Ringout.Game.Audio;
using Ringout.Game.Core;

namespace Ringout.Game.Tests.Audio;

/// <summary>The game's own sounds, synthesized from the shipped content.</summary>
public class SoundContentTests
{
    /// <summary>
    /// Rendering is done on first use and the bank is then reused, so tests must treat it as
    /// read-only.
    /// </summary>
    private static readonly Lazy<SoundBank> Shipped = new(() =>
    {
        var bank = SoundBank.LoadContent();
        bank.RenderAll();
        return bank;
    });

    private static IEnumerable<RenderedSound> Everything(SoundBank bank)
    {
        for (int i = 0; i < bank.CueNames.Count; i++) yield return bank.Cue(i);
        for (int i = 0; i < bank.MusicNames.Count; i++) yield return bank.Music(i);
    }

    [Fact]
    public void EverySound_IsAudible_NeverClips_AndIsTheSameEveryTime()
    {
        var bank = Shipped.Value;
        // Loaded separately, so that the samples compared below come from two syntheses and not
        // from one shared array.
        var again = SoundBank.LoadContent();
        Assert.True(bank.CueNames.Count >= 20, $"only {bank.CueNames.Count} cues");
        Assert.Equal(["boss", "round", "title"], bank.MusicNames.Order());
        foreach (var s in Everything(bank))
        {
            // Root mean square as a share of 16-bit full scale; the limit of 0.01 is about 328
            // sample units.
            double rms = Math.Sqrt(s.Samples.Average(v => (double)v * v)) / 32768.0;
            // Widening to int before Abs matters for -32768, which has no positive counterpart in
            // 16 bits.
            int peak = s.Samples.Max(v => Math.Abs((int)v));
            Assert.True(rms > 0.01, $"{s.Name} is all but silent (rms {rms:0.0000})");
            Assert.True(peak < 32767, $"{s.Name} reaches full scale");
            var twin = s.Loops ? again.Music(s.Name) : again.Cue(s.Name);
            Assert.True(s.Samples.AsSpan().SequenceEqual(twin.Samples), $"{s.Name} came out differently the second time");
        }
    }

    [Fact]
    public void NoTwoCues_SoundAlike()
    {
        var bank = Shipped.Value;
        var cues = Enumerable.Range(0, bank.CueNames.Count).Select(bank.Cue).ToArray();
        var feature = cues.Select(Fingerprint).ToArray();
        for (int i = 0; i < cues.Length; i++)
            for (int j = i + 1; j < cues.Length; j++)
            {
                // Sums the absolute differences over the whole fingerprint, so a clear difference
                // in one feature or small ones in several can both pass 0.15.
                double d = feature[i].Zip(feature[j], (a, b) => Math.Abs(a - b)).Sum();
                Assert.True(d > 0.15, $"{cues[i].Name} and {cues[j].Name} are hard to tell apart ({d:0.000})");
            }
    }

    // Length, loudness over time and brightness (how often the wave crosses zero), each in 0..1-ish.
    private static double[] Fingerprint(RenderedSound s)
    {
        const int Bins = 8;
        // With 8 bins this makes 18 values: length at 0, peak at 1, loudness at 2 to 9 and
        // crossing rate at 10 to 17.
        var f = new double[2 + 2 * Bins];
        // Lengths of two seconds and more all give 1, so longer cues must differ in some other
        // feature.
        f[0] = Math.Min(1.0, s.Seconds / 2.0);
        var x = s.Samples;
        for (int b = 0; b < Bins; b++)
        {
            // Splits the samples evenly: 100 samples give 0 to 12, then 12 to 25. The minimum
            // width of one keeps the divisions below from dividing by zero when there are fewer
            // samples than bins.
            int from = x.Length * b / Bins, to = Math.Max(from + 1, x.Length * (b + 1) / Bins);
            double e = 0; int crossings = 0;
            for (int i = from; i < to && i < x.Length; i++)
            {
                e += (double)x[i] * x[i];
                // The first sample of a bin is not compared with the one before it, so a crossing
                // right on a bin's edge is not counted.
                if (i > from && (x[i] >= 0) != (x[i - 1] >= 0)) crossings++;
            }
            f[2 + b] = Math.Sqrt(e / (to - from)) / 8000.0;
            f[2 + Bins + b] = crossings / (double)(to - from);
        }
        f[1] = x.Max(v => Math.Abs((int)v)) / 32768.0;
        return f;
    }

    [Fact]
    public void EveryCue_IsInTheEventTable_AndEveryEventThereIsRaisedByTheGame()
    {
        var bank = Shipped.Value;
        var table = SoundEventTable.Load();
        table.Resolve(bank);
        var used = table.events.Values.SelectMany(v => v).ToHashSet();
        var unused = bank.CueNames.Where(c => !used.Contains(c)).ToList();
        Assert.True(unused.Count == 0, "no event plays " + string.Join(", ", unused));

        // GameEvents.cs is left out so that a name mentioned only there does not pass as raised.
        var source = string.Join("\n", Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src", "Ringout.Game"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith("GameEvents.cs", StringComparison.Ordinal))
            .Select(File.ReadAllText));
        // This is a text search: a mention of GameEvent.Name anywhere in the remaining source
        // counts as raising it.
        var raised = Regex.Matches(source, @"GameEvent\.(\w+)").Select(m => m.Groups[1].Value).ToHashSet();
        var silent = table.events.Keys.Select(e => e.ToString()).Where(e => !raised.Contains(e)).ToList();
        Assert.True(silent.Count == 0, "the game never raises " + string.Join(", ", silent));
    }

    private static string RepoRoot()
    {
        // Climbs from the test's output folder until a parent holds the solution file; running out
        // of parents ends in the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ringout.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("no Ringout.sln above " + AppContext.BaseDirectory);
    }
}
