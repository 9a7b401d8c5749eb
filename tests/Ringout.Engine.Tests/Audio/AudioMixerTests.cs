/*
 * Checks the audio mixer against a recording output, so no sound device is needed. Tests ask for
 * cues and music by name, then call Flush with a time step, which is when the requests and fades
 * reach the output. The Recorder keeps each cue play and the latest music id and volume of two
 * slots, and the assertions read those back.
 */
using Ringout.Engine.Audio;

namespace Ringout.Engine.Tests.Audio;

public class AudioMixerTests
{
    private sealed class Recorder : IAudioOutput
    {
        public readonly List<(int Cue, float Volume, float Pitch)> Plays = new();
        public readonly float[] MusicVolume = new float[2];
        /// <summary>
        /// Both slots start at -1, which matches no music id, so Heard gives 0 until something is
        /// set.
        /// </summary>
        public readonly int[] Music = [-1, -1];
        public void PlayCue(int cueId, float volume, float pitch) => Plays.Add((cueId, volume, pitch));
        public void SetMusic(int slot, int musicId, float volume)
        {
            Music[slot] = musicId;
            MusicVolume[slot] = volume;
        }
        public void Update() { }
        /// <summary>
        /// Adds up both slots, so a test need not know which one a track was put in.
        /// </summary>
        public float Heard(int musicId) => (Music[0] == musicId ? MusicVolume[0] : 0f) + (Music[1] == musicId ? MusicVolume[1] : 0f);
    }

    /// <summary>
    /// Ids follow the order of the lists: cue a is 0 and b is 1, title is 0 and round is 1. The
    /// tests use these numbers directly.
    /// </summary>
    private static SoundBank Bank()
    {
        CueRecipe Cue(string n) => new() { name = n, layers = [new CueLayer { length = 0.01f }] };
        MusicRecipe Loop(string n) => new() { name = n, tracks = [new MusicTrack { notes = "C4 . . ." }] };
        return new SoundBank(new SoundBankRecipe { sampleRate = 8000, cues = [Cue("a"), Cue("b")] }, [Loop("title"), Loop("round")]);
    }

    private static (AudioMixer, Recorder) Mixer()
    {
        var mixer = new AudioMixer(Bank(), 1) { Output = new Recorder() };
        return (mixer, (Recorder)mixer.Output!);
    }

    [Fact]
    public void ACueAskedForManyTimesInOneFrame_IsPlayedOnceAndLouder()
    {
        var (mixer, rec) = Mixer();
        mixer.VolumeJitter = 0f;
        mixer.Play("a");
        mixer.Flush(1f / 60f);
        for (int i = 0; i < 4; i++) mixer.Play("a", 0.5f);
        mixer.Play("a");
        mixer.Play("b");
        mixer.Flush(1f / 60f);

        // The five requests for a in the second frame become one play, after the one from the
        // first frame. PlayCounts therefore reads 2, not 6.
        Assert.Equal([0, 0, 1], rec.Plays.Select(p => p.Cue));
        Assert.True(rec.Plays[1].Volume > rec.Plays[0].Volume, "five at once sound louder than one");
        Assert.Equal(2, mixer.PlayCounts[0]);
    }

    [Fact]
    public void RepeatedPlays_VaryALittleInPitchAndLoudness()
    {
        var (mixer, rec) = Mixer();
        for (int i = 0; i < 50; i++)
        {
            mixer.Play("a");
            // Flushed after every request, since requests within one frame would be merged into a
            // single play.
            mixer.Flush(1f / 60f);
        }
        Assert.All(rec.Plays, p => Assert.InRange(p.Pitch, 1f - mixer.PitchJitter, 1f + mixer.PitchJitter));
        Assert.All(rec.Plays, p => Assert.InRange(p.Volume, 1f - mixer.VolumeJitter, 1f + mixer.VolumeJitter));
        Assert.True(rec.Plays.Select(p => p.Pitch).Distinct().Count() > 40, "every play is pitched a little differently");
    }

    [Fact]
    public void Volumes_ReachTheOutput_AndAPauseSilencesEverythingUntilResumed()
    {
        var (mixer, rec) = Mixer();
        mixer.VolumeJitter = 0f;
        mixer.FadeSeconds = 0f;
        mixer.PlayMusic("title");
        mixer.MasterVolume = 0.5f;
        mixer.SfxVolume = 0.5f;
        mixer.MusicVolume = 0.8f;
        mixer.Play("a");
        mixer.Flush(0.1f);
        // Master times effects volume is 0.5 * 0.5 = 0.25; for the music it is 0.5 * 0.8 = 0.4.
        // With no fade time the music is at its level after one flush.
        Assert.Equal(0.25f, rec.Plays[^1].Volume, 3);
        Assert.Equal(0.4f, rec.Heard(0), 3);

        mixer.ApplicationPause(true);
        mixer.Play("a");
        mixer.Flush(0.1f);
        Assert.Single(rec.Plays);
        Assert.Equal(0f, rec.Heard(0));

        mixer.ApplicationPause(false);
        mixer.SfxVolume = 0f;
        mixer.Play("a");
        mixer.Flush(0.1f);
        // Still only the first play: the cue asked for during the pause is not made up for on
        // resuming, and one at zero volume is not sent.
        Assert.Single(rec.Plays);
        Assert.Equal(0.4f, rec.Heard(0), 3);
    }

    [Fact]
    public void AMusicChange_CrossFadesAndDuckingHoldsItDown()
    {
        var (mixer, rec) = Mixer();
        mixer.FadeSeconds = 1f;
        mixer.PlayMusic("title");
        for (int i = 0; i < 70; i++) mixer.Flush(1f / 60f);
        Assert.Equal(1f, rec.Heard(0), 3);

        mixer.PlayMusic("round");
        mixer.PlayMusic("round"); // asking again does not restart the fade
        for (int i = 0; i < 30; i++) mixer.Flush(1f / 60f);
        // Half of the one second fade has passed, so both tracks are heard near the middle.
        Assert.InRange(rec.Heard(0), 0.3f, 0.7f);
        Assert.InRange(rec.Heard(1), 0.3f, 0.7f);
        for (int i = 0; i < 40; i++) mixer.Flush(1f / 60f);
        Assert.Equal(0f, rec.Heard(0));
        Assert.Equal(1f, rec.Heard(1), 3);
        Assert.Equal("round", mixer.CurrentMusic);

        mixer.Duck(true);
        mixer.Duck(true);
        mixer.Duck(false);
        for (int i = 0; i < 60; i++) mixer.Flush(1f / 60f);
        // Ducks are counted: two requests and one release still hold the music down, and the
        // second release lets it rise again.
        Assert.Equal(mixer.DuckLevel, rec.Heard(1), 3);
        mixer.Duck(false);
        for (int i = 0; i < 60; i++) mixer.Flush(1f / 60f);
        Assert.Equal(1f, rec.Heard(1), 3);
    }

    [Fact]
    public void WithoutAnOutput_PlaysAreCountedAndNothingIsRendered()
    {
        var mixer = new AudioMixer(Bank(), 1);
        mixer.Play("a");
        mixer.Play("nothing by that name");
        mixer.PlayMusic("title");
        mixer.Flush(1f / 60f);
        // Only the known cue is counted; the unknown name passes without an exception.
        Assert.Equal(1, mixer.PlayCounts[0]);
        Assert.False(mixer.Bank.IsCueReady(0));
        Assert.False(mixer.Bank.IsMusicReady(0));
    }
}
