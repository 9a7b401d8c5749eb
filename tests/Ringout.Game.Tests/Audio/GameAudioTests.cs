using Ringout.Engine;
using Ringout.Engine.Audio;
using Ringout.Engine.Core;
using Ringout.Engine.Input;
using Ringout.Game.Audio;
using Ringout.Game.Autoplay;
using Ringout.Game.Core;
using Ringout.Game.Scenes;
using Ringout.Game.Tests.Services;

namespace Ringout.Game.Tests.Audio;

public class GameAudioTests
{
    private sealed class Recorder(SoundBank bank) : IAudioOutput
    {
        public readonly HashSet<string> Cues = new();
        public readonly List<string> Music = new();
        public float LastCueVolume;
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
            string name = slot[loud] >= 0 && volume[loud] > 0 ? bank.MusicNames[slot[loud]] : "-";
            if (Music.Count == 0 || Music[^1] != name) Music.Add(name);
        }

        public float MusicVolume => Math.Max(volume[0], volume[1]);
    }

    [Fact]
    public void ARoundWithTheBot_SoundsItsMomentsAndMovesTheMusicFromTheTitleToTheRoundAndBack()
    {
        using var services = new ServiceSandbox();
        var scene = new Scene(MainGameScene.SceneName, new GameRandom(1));
        services.Install(scene);
        try
        {
            var built = MainGameScene.Build(scene);
            var mixer = built.Audio.Mixer!;
            var rec = new Recorder(mixer.Bank);
            mixer.Output = rec;
            var reporter = new GameObject(scene, "Reporter").AddComponent<RoundReporter>();
            int rounds = 0;
            reporter.OnRound += _ => rounds++;
            // Half a second on the title before the bot takes over, as a player would look first.
            for (int f = 0; f < 30; f++) scene.Step(1f / 60f);
            var script = new ScriptedInput();
            scene.Input.Source = script;
            new GameObject(scene, "Bot").AddComponent<PlayerBot>().Init(script);

            bool duckedInResults = false;
            for (int f = 0; f < 60 * 240 && rounds == 0; f++)
            {
                scene.Step(1f / 60f);
                if (built.Game.State == GameState.Result) duckedInResults |= mixer.Ducked;
            }
            for (int f = 0; f < 120; f++) scene.Step(1f / 60f);

            Assert.Equal(1, rounds);
            Assert.Superset(new HashSet<string> { "ready", "go", "swing", "hit", "ringout_fall", "crowd", "button" }, rec.Cues);
            Assert.True(rec.Cues.Contains("victory") ^ rec.Cues.Contains("defeat"), "a round ends in one fanfare");
            Assert.Equal(["title", "round", "title"], rec.Music.Where(m => m != "-").Take(3));
            Assert.True(duckedInResults, "the music is held down under the results");
        }
        finally
        {
            scene.SendApplicationQuit();
        }
    }

    [Fact]
    public void AVolumeSetting_ReachesTheMixerAtOnce_AndIsKeptInTheSavedRecord()
    {
        using var services = new ServiceSandbox();
        var scene = new Scene(MainGameScene.SceneName, new GameRandom(1));
        services.Install(scene);
        try
        {
            var built = MainGameScene.Build(scene);
            var mixer = built.Audio.Mixer!;
            var rec = new Recorder(mixer.Bank);
            mixer.Output = rec;
            mixer.VolumeJitter = 0f;
            scene.Step(1f / 60f);

            built.Audio.SetVolume(VolumeKind.Master, 0.5f);
            built.Audio.SetVolume(VolumeKind.Sfx, 0.4f);
            built.Audio.SetVolume(VolumeKind.Music, 7f); // clamped
            mixer.FadeSeconds = 0f;
            mixer.Play("coin");
            scene.Step(1f / 60f);
            Assert.Equal(0.2f, rec.LastCueVolume, 3);
            Assert.Equal(0.5f, rec.MusicVolume, 3);
            built.Audio.SaveVolumes();

            var stored = new Ringout.Game.Core.UserDataStore(services.Box.DataFolder);
            stored.LoadData();
            Assert.Equal((0.5f, 0.4f, 1f), (stored.Data.masterVolume, stored.Data.sfxVolume, stored.Data.musicVolume));
        }
        finally
        {
            scene.SendApplicationQuit();
        }
    }
}
