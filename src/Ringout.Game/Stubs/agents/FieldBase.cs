using Ringout.Engine;

namespace Ringout.Game.Arena;

/// <summary>Stand-in for a floor tile: only whether it is breaking.</summary>
public sealed class FieldBase : Component
{
    public bool isBreaking;

    public bool IsBreaking => isBreaking;
}
