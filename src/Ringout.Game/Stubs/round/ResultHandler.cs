/*
 * Assigns finishing places in the order combatants are reported, counting down from the field
 * size. Initialize or SetupOrder sets the counter first, then each ResultRank call consumes one
 * place.
 */
using Ringout.Engine;
using Ringout.Game.Agents;
using Ringout.Game.Combat;
using Ringout.Game.Game;

namespace Ringout.Game.Progression;

/// <summary>Stand-in for the result order: hands out places from the last down to 1.</summary>
public sealed class ResultHandler : Component, IResultOrder
{
    public int maxPlayers = 8;
    public int resultOrder = 8;
    public readonly List<PlayerController> rankList = new();

    public void Initialize()
    {
        var gm = GameManager.Current;
        maxPlayers = resultOrder = gm?.pm?.Config?.MaxPlayers ?? 8;
        rankList.Clear();
    }

    public void SetupOrder(int value)
    {
        maxPlayers = value;
        // Kept at 1 or more, so a size of 0 still yields a valid place.
        resultOrder = Math.Max(1, value);
    }

    public void ResultRank(PlayerController target)
    {
        target.Data.ResultOrder = resultOrder;
        // With 8 players the calls give 8, 7, 6 and so on, then stay at 1.
        resultOrder = Math.Clamp(resultOrder - 1, 1, Math.Max(1, maxPlayers));
        rankList.Add(target);
        // Once the player takes place 2 one combatant is left, so it gets place 1 without its own
        // call.
        if (target.IsPlayer && target.Data.ResultOrder == 2)
        {
            var last = GameManager.Current?.pm?.GetLastPlayer();
            if (last != null)
            {
                last.Data.ResultOrder = 1;
                rankList.Add(last);
            }
        }
    }
}
