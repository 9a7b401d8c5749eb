/*
 * Checks that PreferenceFlushSystem writes a changed PreferenceStore.Current to disk after a scene
 * step, on pause and on quit. The current store is static, so it is swapped for one in a
 * TempFolder and put back at the end.
 */
using Ringout.Engine.Storage;

namespace Ringout.Engine.Tests.Storage;

[Collection("Static state")]
public class PreferenceFlushSystemTests
{
    [Fact]
    public void ChangedPreferences_ReachTheFileAtTheEndOfTheFrameAndOnPauseAndQuit()
    {
        using var dir = new TempFolder();
        var previous = PreferenceStore.Current;
        try
        {
            var store = PreferenceStore.Current = PreferenceStore.Open(dir.Path);
            var scene = new Scene("Prefs");
            scene.AddSystem(new PreferenceFlushSystem());
            // Opens a second store on the same folder, so the value comes from disk and not from
            // memory; -1 means it was not written.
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
        finally
        {
            PreferenceStore.Current = previous;
        }
    }
}
