using Ringout.Engine;

namespace Ringout.Game.Arena;

/// <summary>Stand-in for a bomb: counts the tail strikes it received.</summary>
public sealed class BombHandler : Component
{
    public int AttackedCount { get; private set; }

    public void OnAttacked() => AttackedCount++;
}
