namespace Ringout.Engine.Storage;

/// <summary>
/// Writes the preference store's changes at the end of every frame, and when the app is paused
/// or quits, so a setting survives even a process that is killed right after.
/// </summary>
public sealed class PreferenceFlushSystem(PreferenceStore store) : IEngineSystem
{
    public PreferenceStore Store { get; } = store ?? throw new ArgumentNullException(nameof(store));

    public void EndFrame() => Store.FlushIfDirty();

    public void ApplicationPause(bool paused)
    {
        if (paused) Store.FlushIfDirty();
    }

    public void ApplicationQuit() => Store.FlushIfDirty();
}
