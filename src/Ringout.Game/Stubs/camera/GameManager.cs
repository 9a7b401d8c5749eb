using Ringout.Game.Combat;
using Ringout.Game.Core;

namespace Ringout.Game.Game;

/// <summary>Stand-in for the game controller: its phase and the roster, as the camera and the name tags read them.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    public GameState State;

    public PlayerManager? pm;

    /// <summary>The live controller, or null when there is none (never creates one).</summary>
    public static GameManager? Current => InstanceExists ? Instance : null;

    public bool IsMainGaming => State == GameState.Gaming;
}
