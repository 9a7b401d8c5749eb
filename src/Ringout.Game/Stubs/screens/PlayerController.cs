using Ringout.Engine;

namespace Ringout.Game.Combat;

/// <summary>Stand-in for a combatant: its play data and whether it is the player.</summary>
public sealed class PlayerController : Component
{
    public PlayerData Data { get; set; } = new();

    public bool IsPlayer => Data.ID == 0;

    /// <summary>On the field (not fallen).</summary>
    public bool IsStage => Data.OnStage;
}
