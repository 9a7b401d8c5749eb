/*
 * Checks the game's sound end to end by putting a Recorder in place of the mixer's output. One
 * test plays a whole round against the bot and looks at the cues heard and the order of the music;
 * the other sets volumes and follows them to the output and into the stored user data. Recorder
 * takes the mixer's own bank so that it can turn the ids it receives back into names, and it has
 * to be attached before the steps whose sound is to be noted.
 */
using Ringout.Engine.Audio;
using Ringout.Game.Audio;
using Ringout.Game.Core;
using Ringout.Game.Scenes;
using Ringout.Game.Tests.App;
using Ringout.Game.Tests.Services;

namespace Ringout.Game.Tests.Audio;

public class GameAudioTests
{
    private sealed class Recorder(SoundBank bank) : IAudioOutput
    {
        public readonly HashSet<string> Cues = new();
        public readonly List<string> Music = new();
        public float LastCueVolume;
        /// <summary>
        /// Holds the music id in each of the two slots, with -1 for a slot that has been given none
        /// yet.
        /// </summary>
        private readonly int[] slot = [-1, -1];
        private readonly float[] volume = new float[2];

        public void PlayCue(int cueId, float v, float pitch)
        {
            Cues.Add(bank.CueNames[cueId]);
            LastCueVolume = v;
        }

        public void SetMusic(int s, int musicId, float v)
        {
            slot[s] = musicId;
            volume[s] = v;
        }

        public void Update()
        {
            // The loudest slot is what the player hears; note each change of it.
            int loud = volume[0] >= volume[1] ? 0 : 1;
            // An empty slot or one at volume 0 is noted as "-", so silence between two tracks
            // becomes an entry of its own.
            string name = slot[loud] >= 0 && volume[loud] > 0 ? bank.MusicNames[slot[loud]] : "-";
            if (Music.Count == 0 || Music[^1] != name) Music.Add(name);
        }

        public float MusicVolume => Math.Max(volume[0], volume[1]);
    }

    [Fact]
    public void ARoundWithTheBot_SoundsItsMomentsAndMovesTheMusicFromTheTitleToTheRoundAndBack()
    {
        using var game = new BotRound(botAtOnce: false);
        var built = game.Built;
        var mixer = built.Audio.Mixer!;
        var rec = new Recorder(mixer.Bank);
        mixer.Output = rec;
        // Half a second on the title before the bot takes over, as a player would look first.
        game.Play(0.5f);
        game.AddBot();

        bool duckedInResults = false;
        // Ducking is a passing state, so it is sampled while the round plays; one sighting during
        // the results is enough.
        game.PlayUntil(() => game.Lines.Count > 0, 240f, () =>
        {
            if (built.Game.State == GameState.Result) duckedInResults |= mixer.Ducked;
        });
        game.Play(2f);

        Assert.Single(game.Lines);
        Assert.Superset(new HashSet<string> { "ready", "go", "swing", "hit", "ringout_fall", "crowd", "button" }, rec.Cues);
        Assert.True(rec.Cues.Contains("victory") ^ rec.Cues.Contains("defeat"), "a round ends in one fanfare");
        // Silent gaps are dropped first, leaving only the order of the tracks.
        Assert.Equal(["title", "round", "title"], rec.Music.Where(m => m != "-").Take(3));
        Assert.True(duckedInResults, "the music is held down under the results");
    }

    [Fact]
    public void AVolumeSetting_ReachesTheMixerAtOnce_AndIsKeptInTheSavedRecord()
    {
        using var sandbox = new GameSceneSandbox();
        var scene = sandbox.Scene;
        var services = sandbox.Services;
        var built = MainGameScene.Build(scene);
        var mixer = built.Audio.Mixer!;
        var rec = new Recorder(mixer.Bank);
        mixer.Output = rec;
        // Without jitter a cue's volume is exactly the product of its settings, which the
        // comparison below needs.
        mixer.VolumeJitter = 0f;
        scene.Step(1f / 60f);

        built.Audio.SetVolume(VolumeKind.Master, 0.5f);
        built.Audio.SetVolume(VolumeKind.Sfx, 0.4f);
        built.Audio.SetVolume(VolumeKind.Music, 7f); // clamped
        mixer.FadeSeconds = 0f;
        mixer.Play("coin");
        scene.Step(1f / 60f);
        // The cue gets master times sfx, 0.5 x 0.4 = 0.2. The music's 7 is held at 1, which gives
        // 0.5 x 1 = 0.5.
        Assert.Equal(0.2f, rec.LastCueVolume, 3);
        Assert.Equal(0.5f, rec.MusicVolume, 3);
        built.Audio.SaveVolumes();

        // A fresh store reads the folder again, so the values must have been written out and not
        // just held in memory.
        var stored = new Ringout.Game.Core.UserDataStore(services.Box.DataFolder);
        stored.LoadData();
        Assert.Equal((0.5f, 0.4f, 1f), (stored.Data.masterVolume, stored.Data.sfxVolume, stored.Data.musicVolume));
    }
}
