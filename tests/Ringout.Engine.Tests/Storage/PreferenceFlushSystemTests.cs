/*
 * Checks that PreferenceFlushSystem saves changed preferences at a scene step, on pause and on
 * quit, without the test calling Save.
 */
using Ringout.Engine.Storage;

namespace Ringout.Engine.Tests.Storage;

public class PreferenceFlushSystemTests
{
    [Fact]
    public void ChangedPreferences_ReachTheFileAtTheEndOfTheFrameAndOnPauseAndQuit()
    {
        using var dir = new TempFolder();
        var store = PreferenceStore.Open(dir.Path);
        var scene = new Scene("Prefs");
        scene.AddSystem(new PreferenceFlushSystem(store));
        // Opens a second store each time, so the value comes from the disk and not from the memory
        // of the first; -1 means it was not saved.
        int Stored(string key) => PreferenceStore.Open(dir.Path).GetInt(key, -1);

        store.SetInt("Frame", 1);
        scene.Step(1f / 60f);
        Assert.Equal(1, Stored("Frame"));

        store.SetInt("Pause", 2);
        scene.SendApplicationPause(true);
        Assert.Equal(2, Stored("Pause"));

        store.SetInt("Quit", 3);
        scene.SendApplicationQuit();
        Assert.Equal(3, Stored("Quit"));
        Assert.False(store.Dirty);
    }
}
