/*
 * Checks the audio engine from note text to encoded sound. Note names and step patterns go through
 * NotePattern, whole cues and music loops are rendered by SoundBank from recipes built in the test
 * or parsed from JSON, and WavFile is tested by a round trip. One test drives Synth directly with
 * extreme filter settings. The rendering tests fix the sample rate and the seed, so their expected
 * lengths and levels can be worked out by hand.
 */
using Ringout.Engine.Audio;
using Ringout.Engine.Content;

namespace Ringout.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// A4 is the reference, and C4 lies nine semitones below it: 440 * 2^(-9/12) = 261.626. Cb4
    /// must equal B3, because the octave number belongs to the letter and the flat is applied
    /// afterwards, across the octave border.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#4", 277.183f)]
    [InlineData("Db4", 277.183f)]
    [InlineData("B3", 246.942f)]
    [InlineData("Cb4", 246.942f)]
    public void NoteNames_GiveEqualTemperedPitches(string name, float hz)
        => Assert.Equal(hz, NotePattern.NoteFrequency(name), 2);

    [Fact]
    public void APattern_CountsStepsHoldsAndRests()
    {
        // Bars take no step. C4 and its two holds fill steps 0 to 2, the rests are steps 3 and 5,
        // x is an unpitched hit (frequency 0) at step 4, and E4 sits at step 6.
        var p = NotePattern.Parse("C4 - - . | x . E4");
        Assert.Equal(7, p.Steps);
        Assert.Equal([new PatternNote(0, 3, NotePattern.NoteFrequency("C4")), new PatternNote(4, 1, 0f), new PatternNote(6, 1, NotePattern.NoteFrequency("E4"))], p.Notes);
    }

    [Theory]
    [InlineData("- C4")]     // a hold with nothing before it
    [InlineData("C4 . -")]   // a hold after a rest
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C12")]
    [InlineData(" | ")]
    public void BrokenPatterns_AreContentErrors(string text)
        => Assert.Throws<ContentException>(() => NotePattern.Parse(text));

    /// <summary>
    /// Two layers with gain 1.5 overlap from 0.02 s on, which drives the mix into the limiter. The
    /// noise layer is what makes the result depend on the seed.
    /// </summary>
    private static CueRecipe Noisy(string name) => new()
    {
        name = name,
        layers =
        [
            new CueLayer { wave = Waveform.Noise, length = 0.1f, decay = 0.1f, gain = 1.5f, filter = FilterKind.LowPass, cutoff = 3000f, q = 4f },
            new CueLayer { wave = Waveform.Square, notes = "C5 E5 G5", step = 0.03f, length = 0.03f, gain = 1.5f, start = 0.02f },
        ],
    };

    [Fact]
    public void ACue_IsTheSameForTheSameSeed_AndItsNoiseChangesWithTheSeed()
    {
        var a = SoundBank.RenderCue(Noisy("x"), 22050, 1).Samples;
        var b = SoundBank.RenderCue(Noisy("x"), 22050, 1).Samples;
        var c = SoundBank.RenderCue(Noisy("x"), 22050, 2).Samples;
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void ALoudCue_IsLimitedBelowFullScale_AndKeepsItsLength()
    {
        var s = SoundBank.RenderCue(Noisy("loud"), 22050, 1);
        // Widened to int first, since Math.Abs on the short value -32768 would throw.
        int peak = s.Samples.Max(v => Math.Abs((int)v));
        // The lower bound shows that the cue stays loud after limiting; the extra 1 leaves room
        // for rounding to whole samples.
        Assert.InRange(peak, 0.8 * 32767, Synth.PeakLimit * 32767 + 1);
        // The pattern's last note starts at 0.02 + 2 * 0.03 s and rings for its gate and release.
        Assert.Equal(0.02f + 0.06f + 0.03f + 0.05f, s.Seconds, 2);
    }

    [Fact]
    public void AMusicLoop_IsExactlyItsStepsLong_AndANoteRingingPastTheEndFoldsOntoTheStart()
    {
        var loop = new MusicRecipe
        {
            name = "loop",
            tempo = 120f,
            stepsPerBeat = 2,
            tracks =
            [
                // One long note on the last step: its release runs past the end of the pass.
                new MusicTrack { wave = Waveform.Sine, notes = ". . . A4", attack = 0.001f, decay = 0.01f, sustain = 1f, release = 0.2f, gain = 0.5f },
            ],
        };
        var s = SoundBank.RenderMusic(loop, 8000, 1);
        Assert.True(s.Loops);
        // At 120 beats a minute and two steps a beat, a step lasts 0.25 s, so four steps make 8000
        // samples.
        Assert.Equal(4 * 0.25f * 8000, s.Samples.Length);
        // The 0.2 s release is 1600 samples long and wraps round to the start. Sound is therefore
        // expected in the first 400 samples and silence from 1700 to 2000, before the note begins
        // at 6000.
        Assert.Contains(s.Samples.Take(400), v => Math.Abs((int)v) > 1000);
        Assert.All(s.Samples.Skip(1700).Take(300), v => Assert.True(Math.Abs((int)v) < 200, "the middle is silent"));
    }

    [Fact]
    public void MusicTracksOfUnequalLength_AreRejected()
    {
        // The first track has 4 steps, the second 2 * 3 = 6 after repeating.
        var json = """{ "name": "m", "tracks": [ { "notes": "C4 . . ." }, { "notes": "x .", "repeat": 3 } ] }""";
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<MusicRecipe>(json, "m.json"));
        Assert.Contains("same number of steps", e.Message);
    }

    [Fact]
    public void AWav_HoldsTheSamplesAsMono16BitPcm()
    {
        // Covers both ends of the 16-bit range. Six samples take 12 bytes after the 44-byte
        // header, and the RIFF size field leaves out its own first 8 bytes.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234];
        var bytes = WavFile.Encode(samples, 22050);
        Assert.Equal(44 + 12, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        var (back, rate) = WavFile.Decode(bytes);
        Assert.Equal(22050, rate);
        Assert.Equal(samples, back);
    }

    [Fact]
    public void AFilterSweptToTheTop_StaysFinite()
    {
        var buffer = new float[4000];
        uint noise = 1;
        // The sweep ends at 20000 Hz, far above the 4000 Hz that a rate of 8000 can carry, with
        // strong resonance. The bound of 50 allows for ringing but catches a filter that runs
        // away.
        var ins = new Instrument { wave = Waveform.Saw, filter = FilterKind.HighPass, cutoff = 20f, cutoffEnd = 20000f, q = 20f, sustain = 1f, gain = 1f };
        Synth.AddVoice(buffer, 0, 8000, ins, 3000f, 0.4f, 1f, ref noise);
        Assert.All(buffer, v => Assert.True(float.IsFinite(v) && Math.Abs(v) < 50f));
    }
}
