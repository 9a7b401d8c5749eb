using Ringout.Engine;
using Ringout.Engine.Audio;
using Ringout.Engine.UI;
using Ringout.Game.Core;
using Ringout.Game.Game;

namespace Ringout.Game.Audio;

/// <summary>The three volume settings of the player's record.</summary>
public enum VolumeKind { Master, Sfx, Music }

/// <summary>
/// The game's sound: listens to the game events, the game's phase and the UI, and asks the
/// scene's mixer for the cues and the music they call for. It never polls the rules; they tell it.
/// </summary>
public sealed class GameAudio : Component
{
    private GameManager? gm;
    private AudioMixer? mixer;
    private SoundEventTable? table;
    private int[][] cues = [];
    private GameEvents? events;
    private UISystem? ui;
    private bool ducking;

    /// <summary>Builds the scene's mixer from the content and the component that feeds it.</summary>
    public static GameAudio Build(Scene scene, GameManager gm)
    {
        var bank = SoundBank.LoadContent();
        var mixer = new AudioMixer(bank, scene.Random.Seed);
        scene.AddSystem(mixer);
        var obj = new GameObject(scene, "GameAudio");
        var audio = obj.AddComponent<GameAudio>();
        audio.Setup(gm, mixer, SoundEventTable.Load());
        return audio;
    }

    internal void Setup(GameManager game, AudioMixer audioMixer, SoundEventTable eventTable)
    {
        gm = game;
        mixer = audioMixer;
        table = eventTable;
        cues = eventTable.Resolve(audioMixer.Bank);
        Subscribe();
    }

    public AudioMixer? Mixer => mixer;

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (events != null) events.Raised -= OnEvent;
        if (ui != null)
        {
            ui.ButtonClicked -= OnButton;
            ui.FocusMoved -= OnFocus;
        }
        if (gm != null) gm.StateChanged -= OnState;
        events = null;
        ui = null;
    }

    private void Subscribe()
    {
        if (mixer == null || events != null || !GameObject.ActiveInHierarchy) return;
        events = GameEvents.Of(Scene);
        events.Raised += OnEvent;
        ui = UISystem.For(Scene);
        ui.ButtonClicked += OnButton;
        ui.FocusMoved += OnFocus;
        if (gm != null) gm.StateChanged += OnState;
    }

    protected override void Start()
    {
        ApplyVolumes();
        if (gm != null) OnState(gm.State);
    }

    /// <summary>Takes the player's record's volumes into the mixer.</summary>
    public void ApplyVolumes()
    {
        if (mixer == null || gm == null) return;
        var d = gm.UserData.Data;
        mixer.MasterVolume = d.masterVolume;
        mixer.SfxVolume = d.sfxVolume;
        mixer.MusicVolume = d.musicVolume;
    }

    public static float GetVolume(UserData d, VolumeKind kind) => kind switch
    {
        VolumeKind.Master => d.masterVolume,
        VolumeKind.Sfx => d.sfxVolume,
        _ => d.musicVolume,
    };

    /// <summary>Sets one volume (clamped to 0..1) in the record and the mixer at once.</summary>
    public void SetVolume(VolumeKind kind, float value)
    {
        if (gm == null) return;
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        var d = gm.UserData.Data;
        switch (kind)
        {
            case VolumeKind.Master: d.masterVolume = value; break;
            case VolumeKind.Sfx: d.sfxVolume = value; break;
            default: d.musicVolume = value; break;
        }
        ApplyVolumes();
    }

    /// <summary>Saves the record's volumes (the panel calls this when the player lets go of a slider).</summary>
    public void SaveVolumes() => gm?.SaveUserData();

    private void OnEvent(GameEvent e, float weight)
    {
        if (mixer == null) return;
        var ids = cues[(int)e];
        for (int i = 0; i < ids.Length; i++) mixer.Play(ids[i], weight);
        // A sponsor break and the pause panel hold the music down while they show.
        if (e is GameEvent.SponsorStart or GameEvent.PauseOpened) mixer.Duck(true);
        else if (e is GameEvent.SponsorEnd or GameEvent.PauseClosed) mixer.Duck(false);
    }

    private void OnButton(Button button) => GameEvents.Of(Scene).Raise(GameEvent.ButtonPress);

    private void OnFocus(Selectable focused) => GameEvents.Of(Scene).Raise(GameEvent.FocusMove);

    private void OnState(GameState state)
    {
        if (mixer == null || table == null || gm == null) return;
        switch (state)
        {
            case GameState.Title:
                mixer.PlayMusic(table.titleMusic);
                break;
            case GameState.ReadyGo:
            case GameState.Gaming:
                mixer.PlayMusic(gm.Stage == GameStage.Boss ? table.bossMusic : table.roundMusic);
                break;
        }
        // The results, the roulette and the continue offer sit over a held-down round loop.
        bool duck = state is GameState.Result or GameState.Roulette or GameState.CheckContinue;
        if (duck != ducking)
        {
            ducking = duck;
            mixer.Duck(duck);
        }
    }
}
