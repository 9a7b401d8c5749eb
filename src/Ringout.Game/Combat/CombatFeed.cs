using Ringout.Engine;

namespace Ringout.Game.Combat;

/// <summary>
/// What the fighting tells whoever shows it: the player's kills and combos by the victim's name,
/// and that the round's counter changed. Combatants raise these where they happen and never learn
/// who listens (the hub puts the names in its side popup and refreshes its counter).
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

    public void RaiseKilled(string name) => Killed?.Invoke(name);

    public void RaiseCombo(string name) => Combo?.Invoke(name);

    public void RaiseCounterChanged() => CounterChanged?.Invoke();
}
