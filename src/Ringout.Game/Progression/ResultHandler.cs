using Ringout.Engine;
using Ringout.Game.Agents;
using Ringout.Game.Combat;

namespace Ringout.Game.Progression;

/// <summary>
/// Hands out finishing places as combatants drop out of a round: the first one out gets the
/// worst place, the last one standing place 1. The combatant at index k of
/// <see cref="rankList"/> holds place <c>maxPlayers - k</c>.
/// </summary>
public sealed class ResultHandler : Component, IResultOrder
{
    public readonly List<PlayerController> rankList = new();
    private PlayerManager? roster;
    private int resultOrder = 8;
    private int maxPlayers = 8;

    /// <summary>The roster whose combatants are placed; the builder hands it over.</summary>
    public void Init(PlayerManager roster) => this.roster = roster;

    /// <summary>At the start of every round, before the roster and the director set up.</summary>
    public void Initialize()
    {
        maxPlayers = resultOrder = roster?.Config?.MaxPlayers ?? 8;
        rankList.Clear();
    }

    /// <summary>The round's number of combatants: the computer ones plus the player.</summary>
    public void SetupOrder(int value)
    {
        maxPlayers = value;
        resultOrder = Math.Max(1, value);
    }

    /// <summary>Gives <paramref name="target"/> the next place. Place 1 is handed out again to
    /// anyone ranked after it, so a place never goes below 1.</summary>
    public void ResultRank(PlayerController target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Data.ResultOrder = resultOrder;
        resultOrder = Math.Clamp(resultOrder - 1, 1, Math.Max(1, maxPlayers));
        rankList.Add(target);
        if (!target.IsPlayer || target.Data.ResultOrder != 2) return;
        // The player out in second place leaves one computer combatant standing: it won.
        var last = roster?.GetLastPlayer();
        if (last == null) return;
        last.Data.ResultOrder = 1;
        rankList.Add(last);
    }

    /// <summary>The combatant holding place <paramref name="orderID"/>, or none.</summary>
    public PlayerController? GetDataFromOrder(int orderID)
    {
        if (orderID < 1 || orderID > maxPlayers) return null;
        int index = maxPlayers - orderID;
        return index < rankList.Count ? rankList[index] : null;
    }

    public int GetMaxPlayers() => maxPlayers;
}
