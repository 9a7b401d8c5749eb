using Ringout.Game.Game;

namespace Ringout.Game.Ui;

/// <summary>The controller knows its presenter only by what it asks of it; screens and tools that
/// need the hub itself take it from there.</summary>
public static class GameManagerHub
{
    /// <summary>The in-game hub the controller presents through, or null when it has none.</summary>
    public static GameUI? Hub(this GameManager gm)
    {
        ArgumentNullException.ThrowIfNull(gm);
        return gm.gameUI as GameUI;
    }
}
