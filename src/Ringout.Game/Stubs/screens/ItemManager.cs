using Ringout.Engine;

namespace Ringout.Game.Arena;

/// <summary>Stand-in for the items: whether a coin is still on the field.</summary>
public sealed class ItemManager : Component
{
    public bool AnyCoinDisplayed;

    public bool CheckAnyCoinDisplay() => AnyCoinDisplayed;
}
