using System.Runtime.InteropServices;
using Raylib_cs;
using Ringout.Engine.Audio;
using Ringout.Engine.Core;

namespace Ringout.Desktop.Audio;

/// <summary>
/// Plays the mixer's decisions through the sound device. The device is opened, and the sounds
/// are synthesized on a worker thread, once the first frame is on screen, so neither holds up the
/// start; each sound is handed to the device the first time it is played. Without a device everything stays silent after one log line.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Plays of one cue that may overlap; the next play takes the oldest voice.</summary>
    public const int VoicesPerCue = 4;

    private readonly SoundBank bank;
    private readonly Sound[][] voices;
    private readonly int[] nextVoice;
    private readonly Dictionary<(int Slot, int Music), MusicStream> streams = new();
    private readonly MusicStream?[] playing = new MusicStream?[2];
    private readonly float[] slotVolume = new float[2];
    private readonly int[] slotWanted = [-1, -1];
    private bool opened;
    private int updates;
    private bool disposed;

    public RaylibAudioOutput(SoundBank bank)
    {
        this.bank = bank;
        voices = new Sound[bank.CueNames.Count][];
        nextVoice = new int[voices.Length];
    }

    /// <summary>The device opened and can play.</summary>
    public bool Available { get; private set; }

    public void PlayCue(int cueId, float volume, float pitch)
    {
        if (!Available || !bank.IsCueReady(cueId)) return;
        var set = voices[cueId] ??= LoadVoices(bank.Cue(cueId));
        int v = nextVoice[cueId];
        nextVoice[cueId] = (v + 1) % set.Length;
        var sound = set[v];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 2f));
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.5f, 2f));
        Raylib.PlaySound(sound);
    }

    /// <summary>The cue's voices are on the device (it has been played at least once).</summary>
    public bool IsCueLoaded(int cueId)
    {
        var set = voices[cueId];
        if (!Available || set == null) return false;
        foreach (var s in set)
            if (!Raylib.IsSoundValid(s)) return false;
        return true;
    }

    /// <summary>The loop a music slot is streaming, or -1.</summary>
    public int MusicIn(int slot) => playing[slot] is { } m && Raylib.IsMusicStreamPlaying(m.Music) ? m.MusicId : -1;

    public void SetMusic(int slot, int musicId, float volume)
    {
        slotWanted[slot] = musicId;
        slotVolume[slot] = volume;
        if (!Available) return;
        ApplySlot(slot);
    }

    public void Update()
    {
        if (disposed) return;
        // Nothing happens before the first frame is on screen: the start waits for no sound.
        if (++updates < 2) return;
        if (!opened) Open();
        if (!Available) return;
        for (int s = 0; s < 2; s++)
        {
            // A loop still being synthesized starts once it is ready.
            if (slotWanted[s] >= 0 && playing[s]?.MusicId != slotWanted[s]) ApplySlot(s);
            if (playing[s] is { } m) Raylib.UpdateMusicStream(m.Music);
        }
    }

    private void Open()
    {
        opened = true;
        // The loops first (the title's is the first thing heard), then the cues.
        _ = Task.Run(() =>
        {
            for (int i = 0; i < bank.MusicNames.Count; i++) _ = bank.Music(i);
            bank.RenderAll();
        });
        // A machine without a sound card is normal: the probe's own complaints stay quiet and
        // the one line below says what it means.
        QuietSoundLibrary();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Available = Raylib.IsAudioDeviceReady();
        if (!Available) Log.Info("Audio: no sound device; the game plays silently.");
    }

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern unsafe int SetAlsaErrorHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    private static unsafe void QuietSoundLibrary()
    {
        try
        {
            SetAlsaErrorHandler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing to quieten.
        }
    }

    private void ApplySlot(int slot)
    {
        int id = slotWanted[slot];
        var current = playing[slot];
        if (current != null && current.MusicId != id)
        {
            Raylib.StopMusicStream(current.Music);
            playing[slot] = current = null;
        }
        if (current == null && id >= 0 && bank.IsMusicReady(id))
        {
            if (!streams.TryGetValue((slot, id), out var stream)) streams[(slot, id)] = stream = MusicStream.Load(bank.Music(id), id);
            Raylib.PlayMusicStream(stream.Music);
            playing[slot] = current = stream;
        }
        if (current != null) Raylib.SetMusicVolume(current.Music, Math.Clamp(slotVolume[slot], 0f, 1f));
    }

    private static unsafe Sound[] LoadVoices(RenderedSound sound)
    {
        var set = new Sound[VoicesPerCue];
        fixed (short* data = sound.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)sound.Samples.Length,
                SampleRate = (uint)sound.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The device copies the samples; the aliases share that copy.
            set[0] = Raylib.LoadSoundFromWave(wave);
        }
        for (int i = 1; i < set.Length; i++) set[i] = Raylib.LoadSoundAlias(set[0]);
        return set;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!Available) return;
        foreach (var set in voices)
        {
            if (set == null) continue;
            for (int i = set.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(set[i]);
            Raylib.UnloadSound(set[0]);
        }
        foreach (var s in streams.Values) s.Dispose();
        Raylib.CloseAudioDevice();
    }

    /// <summary>A music stream decoding a loop's WAV image, which stays pinned while it plays.</summary>
    private sealed class MusicStream : IDisposable
    {
        private GCHandle pin;

        private MusicStream(Music music, GCHandle pin, int musicId)
        {
            Music = music;
            this.pin = pin;
            MusicId = musicId;
        }

        public Music Music { get; }
        public int MusicId { get; }

        public static unsafe MusicStream Load(RenderedSound loop, int musicId)
        {
            var bytes = WavFile.Encode(loop);
            var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
            var type = ".wav"u8;
            Music music;
            fixed (byte* t = type)
            {
                // Null-terminated copy of the file type for the native call.
                sbyte* name = stackalloc sbyte[5];
                for (int i = 0; i < 4; i++) name[i] = (sbyte)t[i];
                name[4] = 0;
                music = Raylib.LoadMusicStreamFromMemory(name, (byte*)pin.AddrOfPinnedObject(), bytes.Length);
            }
            music.Looping = true;
            return new MusicStream(music, pin, musicId);
        }

        public void Dispose()
        {
            Raylib.StopMusicStream(Music);
            Raylib.UnloadMusicStream(Music);
            if (pin.IsAllocated) pin.Free();
        }
    }
}
