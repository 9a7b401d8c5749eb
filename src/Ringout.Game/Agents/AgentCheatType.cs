namespace Ringout.Game.Agents;

/// <summary>
/// The tricks a computer player may play. BigStomach and Overweight shape the body at reset; the
/// others are timed by the cheat configuration and need the config's <c>CheatMode</c>.
/// </summary>
[Flags]
public enum AgentCheatType
{
    BigStomach = 1,
    Overweight = 2,
    Jumper = 4,
    Stopper = 8,
    Dash = 16,
    EmitItem = 32,
    InvalidBomb = 64,
    Invisible = 128,
}
