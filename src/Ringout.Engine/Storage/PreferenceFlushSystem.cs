namespace Ringout.Engine.Storage;

/// <summary>
/// Writes the preference store's changes at the end of every frame, and when the app is paused
/// or quits, so a setting survives even a process that is killed right after.
/// </summary>
public sealed class PreferenceFlushSystem : IEngineSystem
{
    public void EndFrame() => PreferenceStore.Current.FlushIfDirty();

    public void ApplicationPause(bool paused)
    {
        if (paused) PreferenceStore.Current.FlushIfDirty();
    }

    public void ApplicationQuit() => PreferenceStore.Current.FlushIfDirty();
}
