/*
 * Drives the volume sliders with scripted keys through the fully built main scene, and checks that
 * slider, label, mixer and saved record agree. The constructor prepares services and scene for
 * each test, Tap and Frames move time on, and Dispose ends the scene. One test goes through the
 * pause panel, the other through the title's settings page.
 */
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Input;
using Ringout.Engine.UI;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Scenes;
using Ringout.Game.Tests.Services;
using Ringout.Game.Ui;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.Ui;

/// <summary>The sound page, worked from the keyboard as a player without a mouse would.</summary>
public sealed class VolumePageTests : IDisposable
{
    private readonly ServiceSandbox services = new();
    private readonly Scene scene = new(MainGameScene.SceneName, new GameRandom(3));
    private readonly ScriptedInput input = new();
    private readonly MainGameScene.Built built;

    public VolumePageTests()
    {
        // Services and the bonus date must be in place before Build, and the scripted input before
        // the first frames.
        services.Install(scene);
        // Today's login bonus is taken already: the title opens on its own buttons.
        services.Box.Prefs.SetDate(Ringout.Game.Core.PrefsKey.LoginBonusDate, services.Box.RealTime.Now());
        built = MainGameScene.Build(scene);
        scene.Input.Source = input;
        Frames(30);
    }

    public void Dispose()
    {
        // The scene gets its quit while the services it uses still exist.
        scene.SendApplicationQuit();
        services.Dispose();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) scene.Step(1f / 60f);
    }

    private void Tap(Key key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            // Two frames follow each tap, so repeats of one key count as separate presses.
            input.TapKey(key);
            Frames(2);
        }
    }

    private UISystem Ui => UISystem.For(scene);

    [Fact]
    public void FromThePausePanel_TheKeysOpenTheSoundPage_MoveItsSliders_AndTheMixerAndTheSaveFollow()
    {
        var gm = built.Game;
        var pause = scene.FindObjectOfType<PauseMenu>()!;
        var page = scene.FindObjectOfType<VolumePanel>()!;
        var mixer = built.Audio.Mixer!;
        Tap(Key.Tab);
        // Tabs until START has the focus, at most 20 times, so a missing button ends in a failed
        // check and not an endless loop. The wait for play is bounded likewise, at 600 frames or
        // ten seconds.
        for (int i = 0; i < 20 && Ui.Focused?.GetComponentInChildren<Label>(true)?.Text != "START"; i++) Tap(Key.Tab);
        Tap(Key.Enter);
        for (int i = 0; i < 600 && !gm.IsMainGaming; i++) Frames(1);

        Tap(Key.Escape);
        Assert.True(pause.IsPaused);
        Assert.True(mixer.Ducked, "the music is held down under the pause");
        Tap(Key.Down);
        Tap(Key.Enter);
        Assert.True(page.IsShowing);
        Assert.Same(page.sliders[0], Ui.Focused);

        // Sliders start full and move a tenth per key press.
        Tap(Key.Left, 3);                 // master 70 %
        Tap(Key.Down);
        Tap(Key.Left, 6);                 // effects 40 %
        Tap(Key.Down);
        Tap(Key.Left, 10);                // music off
        Tap(Key.Right);                   // and one step back: 10 %
        Assert.Equal((0.7f, 0.4f, 0.1f), (mixer.MasterVolume, mixer.SfxVolume, mixer.MusicVolume), new Close());
        Assert.Equal("40%", page.values[1]!.Text);

        Tap(Key.Escape);
        Assert.False(page.IsShowing);
        Assert.True(pause.IsPaused, "the back key closed only the sound page");
        Assert.Same(pause.btnSettings, Ui.Focused);

        // A second store reads the folder afresh, which proves the values were written out and not
        // only held in memory.
        var stored = new UserDataStore(services.Box.DataFolder);
        stored.LoadData();
        Assert.Equal((0.7f, 0.4f, 0.1f), (stored.Data.masterVolume, stored.Data.sfxVolume, stored.Data.musicVolume), new Close());
    }

    [Fact]
    public void TheTitlesSettingsPage_HoldsTheSliders_WhichShowTheRecordEachTimeItOpens()
    {
        var settings = (SettingsHandler)built.Game.Hub()!.titleHandler!.settings!;
        // The page is still closed, so inactive panels are searched too; the slot picks out the
        // settings page's own panel.
        var rows = scene.FindObjectsOfType<VolumePanel>(includeInactive: true).Single(p => p.GameObject == settings.volumeSlot!.GameObject);
        var mixer = built.Audio.Mixer!;
        settings.SetShow();
        Frames(40);
        Ui.SetFocus(rows.sliders[2]);
        Tap(Key.Left, 2);
        Assert.Equal(0.8f, mixer.MusicVolume, 4);

        settings.OnClose();
        Frames(40);
        // Changed while the page is closed: reopening must read 30% from the record, not keep the
        // slider's old 80%.
        built.Audio.SetVolume(Ringout.Game.Audio.VolumeKind.Music, 0.3f); // changed elsewhere meanwhile
        settings.SetShow();
        Frames(2);
        Assert.Equal("30%", rows.values[2]!.Text);
        Assert.Equal(0.3f, rows.sliders[2]!.Value, 4);
    }

    private sealed class Close : IEqualityComparer<(float, float, float)>
    {
        private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public bool Equals((float, float, float) a, (float, float, float) b) => Near(a.Item1, b.Item1) && Near(a.Item2, b.Item2) && Near(a.Item3, b.Item3);
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to ensure that.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
