using Ringout.Engine;
using Ringout.Engine.Tweening;

namespace Ringout.Game.Ui;

/// <summary>
/// Named screen animations built from tweens: each state is a function that starts a sequence.
/// Playing a state stops the one running. The screens name their states as the game does
/// ("SHOW", "IDLE", "ENTRY").
/// </summary>
public sealed class UiAnimation : Component
{
    private readonly Dictionary<string, Func<Sequence>> states = new(StringComparer.Ordinal);
    private Sequence current;

    /// <summary>The state played last, or empty.</summary>
    public string CurrentState { get; private set; } = "";

    public bool IsPlaying => current.IsActive;

    public void AddState(string name, Func<Sequence> build) => states[name] = build;

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Plays <paramref name="name"/> from its start; an unknown state only stops the running one.</summary>
    public void Play(string name)
    {
        Stop();
        CurrentState = name;
        if (states.TryGetValue(name, out var build)) current = build();
    }

    /// <summary>Stops where it stands; no completion runs.</summary>
    public void Stop()
    {
        if (current.IsActive) current.Kill();
        current = default;
    }

    /// <summary>Jumps to the end of the running state, completions included.</summary>
    public void Finish()
    {
        if (current.IsActive) current.Complete();
        current = default;
    }

    protected override void OnDestroy() => Stop();
}
