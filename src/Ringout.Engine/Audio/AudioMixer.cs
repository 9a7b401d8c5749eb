using Ringout.Engine.Core;

namespace Ringout.Engine.Audio;

/// <summary>
/// Where the mixer's decisions are heard: a sound device in the window, nothing headless, a
/// recorder in tests. Volumes arrive final (every setting, fade and mute already applied).
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts one play of a cue at a linear volume (0..about 1.5) and a pitch ratio.</summary>
    void PlayCue(int cueId, float volume, float pitch);

    /// <summary>Music slot 0 or 1 plays loop <paramref name="musicId"/> (-1: silent) at a volume.</summary>
    void SetMusic(int slot, int musicId, float volume);

    /// <summary>Once per frame after the plays (streams are refilled here).</summary>
    void Update();
}

/// <summary>
/// The scene's sound mixer. Game code asks for cues and music by name; once per frame the mixer
/// sends the outcome to its <see cref="Output"/>: a cue asked for several times in one frame is
/// played once, louder; every play varies a little in pitch and loudness so repeats do not drone;
/// music cross-fades between two slots and can be ducked; everything is silent while the app is
/// paused (the window minimised). Without an output (a headless run) nothing is rendered or opened.
/// </summary>
public sealed class AudioMixer : IEngineSystem
{
    private readonly int[] requestCount;
    private readonly float[] requestGain;
    private readonly int[] pending;
    private readonly int[] playCounts;
    private int pendingCount;
    private readonly int[] slotMusic = [-1, -1];
    private readonly float[] slotFade = [0f, 0f];
    private readonly float[] sentVolume = [-1f, -1f];
    private readonly int[] sentMusic = [-2, -2];
    private int currentSlot;
    private float duck = 1f;
    private int duckHolds;
    private bool paused;
    private readonly GameRandom random;

    public AudioMixer(SoundBank bank, int seed)
    {
        Bank = bank;
        int n = bank.CueNames.Count;
        requestCount = new int[n];
        requestGain = new float[n];
        pending = new int[n];
        PlayCounts = playCounts = new int[n];
        random = new GameRandom(seed ^ 0x41554449);
    }

    /// <summary>The scene's mixer, or null when the scene has none (sound was never set up).</summary>
    public static AudioMixer? Of(Scene scene) => scene.GetSystem<AudioMixer>();

    public SoundBank Bank { get; }
    public IAudioOutput? Output { get; set; }

    public float MasterVolume { get; set; } = 1f;
    public float SfxVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;

    /// <summary>Pitch varies by up to this ratio either way on every play.</summary>
    public float PitchJitter { get; set; } = 0.04f;
    /// <summary>Loudness varies by up to this ratio either way on every play.</summary>
    public float VolumeJitter { get; set; } = 0.1f;
    /// <summary>Seconds a music change takes to cross-fade.</summary>
    public float FadeSeconds { get; set; } = 1.2f;
    /// <summary>Music loudness while ducked (under results and pauses).</summary>
    public float DuckLevel { get; set; } = 0.35f;

    /// <summary>Plays of each cue sent so far (after merging a frame's repeats), by cue id.</summary>
    public IReadOnlyList<int> PlayCounts { get; }

    /// <summary>The music asked for last, or null.</summary>
    public string? CurrentMusic => slotMusic[currentSlot] >= 0 ? Bank.MusicNames[slotMusic[currentSlot]] : null;

    public bool Ducked => duckHolds > 0;
    public bool Muted => paused;

    /// <summary>Asks for a cue this frame; an unknown name is ignored (the content lint names it).</summary>
    public void Play(string cue, float gain = 1f)
    {
        int id = Bank.CueId(cue);
        if (id >= 0) Play(id, gain);
    }

    public void Play(int cueId, float gain = 1f)
    {
        if ((uint)cueId >= (uint)requestCount.Length) return;
        if (requestCount[cueId]++ == 0)
        {
            pending[pendingCount++] = cueId;
            requestGain[cueId] = gain;
        }
        else requestGain[cueId] = MathF.Max(requestGain[cueId], gain);
    }

    /// <summary>Cross-fades to a music loop; the one already playing carries on. Null or unknown fades to silence.</summary>
    public void PlayMusic(string? name)
    {
        int id = name == null ? -1 : Bank.MusicId(name);
        if (slotMusic[currentSlot] == id) return;
        currentSlot = 1 - currentSlot;
        slotMusic[currentSlot] = id;
        slotFade[currentSlot] = 0f;
    }

    /// <summary>Holds the music down (true) or lets it go (false); holds from several screens add up.</summary>
    public void Duck(bool on)
    {
        if (on) duckHolds++;
        else if (duckHolds > 0) duckHolds--;
    }

    public void ApplicationPause(bool paused) => this.paused = paused;

    /// <summary>Sends the frame's plays and the music's volumes to the output.</summary>
    public void LateFrame(GameClock clock) => Flush(clock.UnscaledDeltaTime);

    public void Flush(float unscaledDelta)
    {
        float sfx = paused ? 0f : Clamp01(MasterVolume) * Clamp01(SfxVolume);
        for (int i = 0; i < pendingCount; i++)
        {
            int id = pending[i];
            int n = requestCount[id];
            // Many at once sound as one fuller play instead of a flanging stack.
            float volume = requestGain[id] * (1f + 0.3f * MathF.Log2(n));
            volume *= 1f + VolumeJitter * (2f * random.Value() - 1f);
            float pitch = 1f + PitchJitter * (2f * random.Value() - 1f);
            requestCount[id] = 0;
            playCounts[id]++;
            if (sfx > 0f) Output?.PlayCue(id, volume * sfx, pitch);
        }
        pendingCount = 0;

        float step = FadeSeconds > 0 ? Math.Clamp(unscaledDelta, 0f, 0.25f) / FadeSeconds : 1f;
        float duckTarget = duckHolds > 0 ? DuckLevel : 1f;
        duck += Math.Clamp(duckTarget - duck, -step * 2f, step * 2f);
        float music = paused ? 0f : Clamp01(MasterVolume) * Clamp01(MusicVolume) * duck;
        for (int s = 0; s < 2; s++)
        {
            float target = s == currentSlot && slotMusic[s] >= 0 ? 1f : 0f;
            slotFade[s] = Math.Clamp(slotFade[s] + Math.Clamp(target - slotFade[s], -step, step), 0f, 1f);
            if (slotFade[s] <= 0f && s != currentSlot) slotMusic[s] = -1;
            float volume = music * slotFade[s];
            if (Output != null && (sentVolume[s] != volume || sentMusic[s] != slotMusic[s]))
            {
                Output.SetMusic(s, slotMusic[s], volume);
                sentVolume[s] = volume;
                sentMusic[s] = slotMusic[s];
            }
        }
        Output?.Update();
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
