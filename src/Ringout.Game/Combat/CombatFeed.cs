using Ringout.Engine;

namespace Ringout.Game.Combat;

/// <summary>
/// What the fighting tells whoever runs or shows the round: the player's kills and combos by the
/// victim's name, that the round's counter changed, the player's final hit, that the player fell
/// out with the stage not cleared, and the pulses a player may feel. Combatants raise these where
/// they happen and never learn who listens (the hub puts the names in its side popup and refreshes
/// its counter; the game controller slows time, offers a continue and plays haptics). Listeners
/// run at once, in the raiser's frame, so the round moves on exactly where the fighting says so.
/// </summary>
public sealed class CombatFeed : IEngineSystem
{
    private CombatFeed() { }

    /// <summary>The scene's feed, created on first use.</summary>
    public static CombatFeed Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static _ => new CombatFeed());
    }

    /// <summary>The player's push finished off a computer player (its name tag's name).</summary>
    public event Action<string>? Killed;

    /// <summary>The player's push hit a computer player in a combo (its name tag's name).</summary>
    public event Action<string>? Combo;

    /// <summary>The count the round's counter shows (kills, or coins on a bonus stage) changed.</summary>
    public event Action? CounterChanged;

    /// <summary>The player's swing became the round's final hit on this combatant.</summary>
    public event Action<PlayerController>? FinalHit;

    /// <summary>The player fell out and the stage is not cleared.</summary>
    public event Action? PlayerOut;

    /// <summary>Something the player should feel happened to them.</summary>
    public event Action<CombatPulse>? Pulse;

    public void RaiseKilled(string name) => Killed?.Invoke(name);

    public void RaiseCombo(string name) => Combo?.Invoke(name);

    public void RaiseCounterChanged() => CounterChanged?.Invoke();

    public void RaiseFinalHit(PlayerController target) => FinalHit?.Invoke(target);

    public void RaisePlayerOut() => PlayerOut?.Invoke();

    public void RaisePulse(CombatPulse pulse) => Pulse?.Invoke(pulse);
}

/// <summary>What the player feels: struck or blasted, their attack landing, an item taken.</summary>
public enum CombatPulse
{
    Hit,
    Attack,
    Item,
}
