/*
 * Turns cue and music recipes into 16-bit samples, on first request, and keeps the result for
 * later requests. LoadContent reads the recipes and the constructor wraps each in a Lazy, so
 * loading costs no synthesis; reading a Lazy's Value, directly or through RenderAll, runs
 * RenderCue or RenderMusic once. Both renderers parse note patterns, let Synth add voices into a
 * float buffer, then apply gain, limit the peak and convert to PCM. Ids are positions in the
 * recipe lists, shared by the names, the index dictionaries and the Lazy arrays.
 */
using Ringout.Engine.Content;

namespace Ringout.Engine.Audio;

/// <summary>Finished samples of one sound: mono, 16-bit, at the bank's rate.</summary>
public sealed class RenderedSound
{
    public RenderedSound(string name, short[] samples, int sampleRate, bool loops)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Loops = loops;
    }

    public string Name { get; }
    /// <summary>
    /// The array itself, not a copy: the bank hands the same instance to each caller, so writing
    /// into it would change every later play.
    /// </summary>
    public short[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>A music loop: the end runs straight into the start.</summary>
    public bool Loops { get; }
    public float Seconds => Samples.Length / (float)SampleRate;
}

/// <summary>
/// Every cue and music loop of the game, synthesized from their recipes. A sound is made the
/// first time it is asked for (or by <see cref="RenderAll"/>, which a loader may run on a worker
/// thread); asking is safe from any thread and always gives the same samples for the same seed.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, int> cueIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> musicIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Lazy's default mode lets one thread render while others asking for the same sound wait; an
    /// exception from a render is kept and thrown again on later requests.
    /// </summary>
    private readonly Lazy<RenderedSound>[] cues;
    private readonly Lazy<RenderedSound>[] music;

    public SoundBank(SoundBankRecipe bank, IReadOnlyList<MusicRecipe> loops)
    {
        SampleRate = bank.sampleRate;
        Seed = bank.seed;
        CueNames = bank.cues.Select(c => c.name).ToArray();
        MusicNames = loops.Select(m => m.name).ToArray();
        cues = new Lazy<RenderedSound>[bank.cues.Length];
        for (int i = 0; i < cues.Length; i++)
        {
            // Declared inside the loop so each lambda captures its own recipe; rendering happens
            // later, when the loop has long finished.
            var recipe = bank.cues[i];
            cueIndex[recipe.name] = i;
            cues[i] = new Lazy<RenderedSound>(() => RenderCue(recipe, SampleRate, Seed));
        }
        music = new Lazy<RenderedSound>[loops.Count];
        for (int i = 0; i < music.Length; i++)
        {
            var recipe = loops[i];
            // Loops are loaded from separate files, so no recipe's Validate sees two of them
            // together; repeated cue names are caught in SoundBankRecipe.Validate.
            if (!musicIndex.TryAdd(recipe.name, i)) throw new ContentException("name", $"music '{recipe.name}' is defined twice");
            music[i] = new Lazy<RenderedSound>(() => RenderMusic(recipe, SampleRate, Seed));
        }
    }

    public const string CueFile = "audio/cues.json";
    public const string MusicFolder = "audio/music";

    /// <summary>Reads <c>audio/cues.json</c> and every loop in <c>audio/music/</c> from the content folder.</summary>
    public static SoundBank LoadContent()
    {
        var bank = ContentLoader.Load<SoundBankRecipe>(CueFile);
        var folder = ContentPaths.Resolve(MusicFolder);
        var loops = new List<MusicRecipe>();
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder, "*.json");
            // GetFiles promises no order, and music ids follow list order, so sorting keeps the
            // ids the same from one machine to another.
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files) loops.Add(ContentLoader.LoadFile<MusicRecipe>(f, MusicFolder + "/" + Path.GetFileName(f)));
        }
        return new SoundBank(bank, loops);
    }

    public int SampleRate { get; }
    public int Seed { get; }
    public IReadOnlyList<string> CueNames { get; }
    public IReadOnlyList<string> MusicNames { get; }

    /// <summary>The index of a cue, or -1.</summary>
    public int CueId(string name) => cueIndex.TryGetValue(name, out int i) ? i : -1;
    public int MusicId(string name) => musicIndex.TryGetValue(name, out int i) ? i : -1;

    public RenderedSound Cue(int id) => cues[id].Value;
    /// <summary>
    /// Throws for an unknown name, where CueId answers -1.
    /// </summary>
    public RenderedSound Cue(string name) => cues[CueId(name) is >= 0 and var i ? i : throw new KeyNotFoundException("no cue " + name)].Value;
    public RenderedSound Music(int id) => music[id].Value;
    public RenderedSound Music(string name) => music[MusicId(name) is >= 0 and var i ? i : throw new KeyNotFoundException("no music " + name)].Value;

    /// <summary>The cue is made already (asking for it will not wait).</summary>
    public bool IsCueReady(int id) => (uint)id < (uint)cues.Length && cues[id].IsValueCreated;
    public bool IsMusicReady(int id) => (uint)id < (uint)music.Length && music[id].IsValueCreated;

    /// <summary>Makes every sound not made yet.</summary>
    public void RenderAll()
    {
        foreach (var c in cues) _ = c.Value;
        foreach (var m in music) _ = m.Value;
    }

    public static RenderedSound RenderCue(CueRecipe recipe, int sampleRate, int seed)
    {
        float seconds = 0f;
        foreach (var layer in recipe.layers) seconds = MathF.Max(seconds, layer.start + LayerSeconds(layer));
        // Sized to the layer that ends last: start 0.1, length 0.2 and release 0.05 need 0.35 s,
        // about 15435 samples at 44100 Hz. A pattern of only rests gives 0 s, hence the minimum of
        // one sample.
        var buffer = new float[Math.Max(1, (int)MathF.Ceiling(seconds * sampleRate))];
        // Seeded from the name, so the order in which sounds are rendered does not matter. Within
        // a cue the state runs on from voice to voice, so reordering noise layers changes the
        // samples.
        uint noise = Synth.Hash(recipe.name, seed);
        foreach (var layer in recipe.layers)
        {
            int start = (int)(layer.start * sampleRate);
            if (layer.notes.Length == 0)
            {
                Synth.AddVoice(buffer, start, sampleRate, layer, layer.freq, layer.length, 1f, ref noise);
                continue;
            }
            var pattern = NotePattern.Parse(layer.notes);
            foreach (var n in pattern.Notes)
            {
                int at = start + (int)(n.Step * layer.step * sampleRate);
                // LayerSeconds must use this same gate, or the buffer ends too early and AddVoice
                // cuts the tail. With step 0.1 and length 0.05, a two-step note is held 0.1 s of
                // its 0.2 s.
                float gate = n.Length * MathF.Min(layer.step, layer.length);
                Synth.AddVoice(buffer, at, sampleRate, layer, n.Frequency > 0 ? n.Frequency : layer.freq, gate, 1f, ref noise);
            }
        }
        // Gain comes before the limiter, so a high gain cannot push the finished peak past
        // PeakLimit: a 0.6 peak at gain 2 becomes 1.2, then is scaled down to 0.891.
        Scale(buffer, recipe.gain);
        Synth.Limit(buffer);
        return new RenderedSound(recipe.name, Synth.ToPcm16(buffer), sampleRate, loops: false);
    }

    /// <summary>
    /// Measured from the layer's own start, which RenderCue adds; release tails are included.
    /// </summary>
    private static float LayerSeconds(CueLayer layer)
    {
        if (layer.notes.Length == 0) return Synth.VoiceSeconds(layer, layer.length);
        var pattern = NotePattern.Parse(layer.notes);
        float end = 0f;
        foreach (var n in pattern.Notes)
            end = MathF.Max(end, n.Step * layer.step + Synth.VoiceSeconds(layer, n.Length * MathF.Min(layer.step, layer.length)));
        return end;
    }

    /// <summary>One pass of a loop; notes ringing past the end are folded onto its start so it repeats without a seam.</summary>
    public static RenderedSound RenderMusic(MusicRecipe recipe, int sampleRate, int seed)
    {
        float step = recipe.StepSeconds;
        // The first track can set the length for all because MusicRecipe.Validate demands equal
        // step counts. At tempo 120 with 4 steps per beat a step is 0.125 s, so 32 steps make 4 s.
        int steps = NotePattern.Parse(recipe.tracks[0].notes).Steps * recipe.tracks[0].repeat;
        var buffer = new float[(int)MathF.Round(steps * step * sampleRate)];
        uint noise = Synth.Hash(recipe.name, seed);
        foreach (var track in recipe.tracks)
        {
            var pattern = NotePattern.Parse(track.notes);
            for (int r = 0; r < track.repeat; r++)
            {
                foreach (var n in pattern.Notes)
                {
                    // Computed from the absolute step rather than by adding rounded step lengths,
                    // so rounding errors do not build up over the loop.
                    int at = (int)MathF.Round((r * pattern.Steps + n.Step) * step * sampleRate);
                    // Holding a note for 0.9 of its span starts the release before the next step:
                    // 0.1125 s of a 0.125 s step.
                    Synth.AddVoice(buffer, at, sampleRate, track, n.Frequency > 0 ? n.Frequency : track.freq, n.Length * step * 0.9f, 1f, ref noise, wrap: true);
                }
            }
        }
        Scale(buffer, recipe.gain);
        Synth.Limit(buffer);
        return new RenderedSound(recipe.name, Synth.ToPcm16(buffer), sampleRate, loops: true);
    }

    private static void Scale(float[] buffer, float gain)
    {
        if (gain == 1f) return;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }
}
