using Ringout.Engine;

namespace Ringout.Game.Combat;

/// <summary>Stand-in for a combatant: its play data and whether it is still on the field.</summary>
public sealed class PlayerController : Component
{
    public PlayerData Data { get; set; } = new();

    public bool IsStage => Data.OnStage;
}
