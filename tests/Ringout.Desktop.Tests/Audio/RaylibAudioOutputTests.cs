using Raylib_cs;
using Ringout.Desktop.Audio;
using Ringout.Engine.Audio;

namespace Ringout.Desktop.Tests.Audio;

/// <summary>
/// The sound device path, on a machine without a sound card: the sound library's null device
/// (chosen through its configuration file) takes the samples, so loading and playing run for real.
/// </summary>
[Collection("Raylib window")]
public class RaylibAudioOutputTests
{
    private static SoundBank Bank()
    {
        CueRecipe Cue(string n, float f) => new() { name = n, layers = [new CueLayer { freq = f, length = 0.3f, sustain = 1f }] };
        MusicRecipe Loop(string n, string note) => new() { name = n, tracks = [new MusicTrack { notes = note + " - - -", sustain = 1f }] };
        return new SoundBank(new SoundBankRecipe { sampleRate = 22050, cues = [Cue("a", 440f), Cue("b", 660f)] }, [Loop("one", "C4"), Loop("two", "G4")]);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [SkippableFact]
    public void CuesAndMusic_ReachTheDevice_AndTheMusicFollowsItsSlots()
    {
        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") == null)
        {
            var conf = Path.Combine(Path.GetTempPath(), "ringout-alsa-null.conf");
            File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            // The sound library reads the process's own environment, not the runtime's copy of it.
            SetNativeEnvironment("ALSA_CONFIG_PATH", conf, 1);
        }
        var bank = Bank();
        using var output = new RaylibAudioOutput(bank);
        output.Update();
        Assert.False(output.Available || bank.IsMusicReady(0), "nothing is opened or made before the first frame is drawn");
        output.Update();
        Skip.IfNot(output.Available, "no sound device, not even the null one");
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!(bank.IsCueReady(1) && bank.IsMusicReady(1)) && DateTime.UtcNow < until) Thread.Sleep(10);

        output.PlayCue(0, 0.5f, 1.02f);
        output.PlayCue(1, 0.5f, 0.98f);
        // A short cue may already be over on a device that takes samples as fast as it gets them.
        Assert.True(output.IsCueLoaded(0) && output.IsCueLoaded(1));

        output.SetMusic(0, 0, 0.8f);
        output.Update();
        Assert.Equal(0, output.MusicIn(0));
        output.SetMusic(1, 1, 0.2f);
        output.SetMusic(0, -1, 0f);
        output.Update();
        Assert.Equal((-1, 1), (output.MusicIn(0), output.MusicIn(1)));
    }
}
