using Ringout.Engine.Content;

namespace Ringout.Engine.Audio;

/// <summary>The shape a voice oscillates in.</summary>
public enum Waveform { Sine, Square, Saw, Triangle, Noise, PitchedNoise }

/// <summary>The filter a voice runs through.</summary>
public enum FilterKind { None, LowPass, HighPass, BandPass }

/// <summary>
/// How one voice sounds: its wave, loudness envelope, pitch movement and filter. A cue layer
/// plays it once or through a note pattern; a music track plays it through its pattern.
/// </summary>
public class Instrument : IValidatable
{
    public Waveform wave = Waveform.Sine;
    /// <summary>Pulse width of a square wave (0.5 is a plain square).</summary>
    public float duty = 0.5f;
    public float attack = 0.005f;
    public float decay = 0.1f;
    /// <summary>Level held after the decay, 0..1.</summary>
    public float sustain = 0f;
    public float release = 0.05f;
    public float gain = 0.5f;
    /// <summary>Semitones the pitch slides over each note (negative falls).</summary>
    public float slide;
    public float vibratoRate;
    /// <summary>Vibrato depth in semitones.</summary>
    public float vibratoDepth;
    public FilterKind filter = FilterKind.None;
    public float cutoff = 2000f;
    /// <summary>Cutoff at the end of each note; 0 keeps <see cref="cutoff"/>.</summary>
    public float cutoffEnd;
    /// <summary>Filter resonance: 0.7 is flat, higher rings.</summary>
    public float q = 0.7f;
    /// <summary>A second oscillator this many cents above the first, mixed in equally (0: none).</summary>
    public float detune;

    public virtual void Validate()
    {
        if (attack < 0 || decay < 0 || release < 0) throw new ContentException("attack", "envelope times cannot be negative");
        if (sustain is < 0 or > 1) throw new ContentException("sustain", "must lie in 0..1");
        if (gain is < 0 or > 2) throw new ContentException("gain", "must lie in 0..2");
        if (duty is <= 0 or >= 1) throw new ContentException("duty", "must lie between 0 and 1");
        if (cutoff <= 0 || cutoffEnd < 0) throw new ContentException("cutoff", "must be positive");
        if (q <= 0) throw new ContentException("q", "must be positive");
    }
}

/// <summary>
/// One layer of a cue: either a single sound (<see cref="freq"/> for <see cref="length"/> seconds)
/// or a note pattern (<see cref="notes"/>, one token per <see cref="step"/> seconds).
/// </summary>
public sealed class CueLayer : Instrument
{
    /// <summary>Seconds into the cue where this layer starts.</summary>
    public float start;
    public float freq = 440f;
    /// <summary>Seconds a single sound is held; in a pattern, how long each step of a note is held (at most <see cref="step"/>).</summary>
    public float length = 0.2f;
    /// <summary>Space-separated pattern tokens ("C5 - E5 ."); empty plays <see cref="freq"/> once.</summary>
    public string notes = "";
    public float step = 0.1f;

    public override void Validate()
    {
        base.Validate();
        if (start < 0) throw new ContentException("start", "cannot be negative");
        if (freq <= 0) throw new ContentException("freq", "must be positive");
        if (length <= 0 || length > 10) throw new ContentException("length", "must lie in (0, 10] seconds");
        if (step <= 0) throw new ContentException("step", "must be positive");
        if (notes.Length > 0) NotePattern.Parse(notes);
    }
}

/// <summary>A sound effect: named, made of layers mixed together.</summary>
public sealed class CueRecipe : IValidatable
{
    [ContentRequired] public string name = "";
    public float gain = 1f;
    [ContentRequired] public CueLayer[] layers = [];

    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ContentException("name", "cannot be empty");
        if (layers.Length == 0) throw new ContentException("layers", $"cue '{name}' has no layers");
    }
}

/// <summary>One part of a music loop: an instrument playing a pattern, one token per step.</summary>
public sealed class MusicTrack : Instrument
{
    [ContentRequired] public string notes = "";
    /// <summary>The pitch of a hit token ("x"), for drums.</summary>
    public float freq = 100f;
    /// <summary>The pattern is played this many times in a row to fill the loop.</summary>
    public int repeat = 1;

    public override void Validate()
    {
        base.Validate();
        if (repeat < 1) throw new ContentException("repeat", "must be at least 1");
        NotePattern.Parse(notes);
    }
}

/// <summary>A music loop: tracks of equal length, at a tempo in steps per minute.</summary>
public sealed class MusicRecipe : IValidatable
{
    [ContentRequired] public string name = "";
    /// <summary>Beats per minute; <see cref="stepsPerBeat"/> tokens make one beat.</summary>
    public float tempo = 120f;
    public int stepsPerBeat = 4;
    public float gain = 1f;
    [ContentRequired] public MusicTrack[] tracks = [];

    public float StepSeconds => 60f / (tempo * stepsPerBeat);

    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ContentException("name", "cannot be empty");
        if (tempo is < 20 or > 400) throw new ContentException("tempo", "must lie in 20..400");
        if (stepsPerBeat < 1) throw new ContentException("stepsPerBeat", "must be at least 1");
        if (tracks.Length == 0) throw new ContentException("tracks", $"music '{name}' has no tracks");
        int steps = -1;
        foreach (var t in tracks)
        {
            int n = NotePattern.Parse(t.notes).Steps * t.repeat;
            if (steps >= 0 && n != steps)
                throw new ContentException("tracks", $"music '{name}': every track must fill the same number of steps ({steps}, not {n})");
            steps = n;
        }
    }
}

/// <summary>Every sound of the game, as one content file.</summary>
public sealed class SoundBankRecipe : IValidatable
{
    public int sampleRate = 44100;
    public int seed = 1;
    [ContentRequired] public CueRecipe[] cues = [];

    public void Validate()
    {
        if (sampleRate is < 8000 or > 96000) throw new ContentException("sampleRate", "must lie in 8000..96000");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in cues)
            if (!seen.Add(c.name)) throw new ContentException("cues", $"cue '{c.name}' is defined twice");
    }
}
