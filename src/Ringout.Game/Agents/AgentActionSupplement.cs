namespace Ringout.Game.Agents;

/// <summary>Slot arithmetic for the per-type cheat timers a computer player keeps.</summary>
public static class AgentActionSupplement
{
    private static readonly AgentCheatType[] Values = Enum.GetValues<AgentCheatType>();

    /// <summary>The slot of <paramref name="target"/> in declaration order (BigStomach 0 … Invisible 7);
    /// −1 for anything that is not exactly one of the values (a combination, 0).</summary>
    public static int CheatTypeGetIndex(AgentCheatType target) => Array.IndexOf(Values, target);

    /// <summary>Number of cheat types, the size of every timer array.</summary>
    public static int CheatTypeGetMax() => Values.Length;
}
