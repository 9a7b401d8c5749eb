using Ringout.Engine;

namespace Ringout.Game.Combat;

/// <summary>Relays the combatant animation's events to whoever registered for them.</summary>
public sealed class PlayerAnimHandler : Component
{
    internal Action? OnAnimAttack;
    internal Action? OnAnimIdle;

    /// <summary>Event of the swing: the tail is now dangerous.</summary>
    public void AnimEventAttack() => OnAnimAttack?.Invoke();

    /// <summary>Event at the end of the swing.</summary>
    public void AnimEventIdle() => OnAnimIdle?.Invoke();

    /// <summary>Keyed in some clips; nothing listens.</summary>
    public void Hit() { }
}
