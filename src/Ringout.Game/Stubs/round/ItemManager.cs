using Ringout.Engine;

namespace Ringout.Game.Arena;

/// <summary>Stand-in for the item pools: recycling switches the object off; coins are counted
/// from the objects registered in <see cref="Coins"/>.</summary>
public sealed class ItemManager : Component
{
    public readonly List<GameObject> Coins = new();

    public int RecycleAllBombCalls { get; private set; }

    public void Initialize() { }

    public void OnUpdate() { }

    public void RecycleItem(GameObject obj, bool withSmokeEffect) => obj.SetActive(false);

    public void RecycleAllBomb() => RecycleAllBombCalls++;

    public bool CheckAnyCoinDisplay()
    {
        for (int i = 0; i < Coins.Count; i++)
            if (Coins[i].ActiveSelf) return true;
        return false;
    }
}
