namespace Ringout.Game.Combat;

/// <summary>What sent a combatant off the arena.</summary>
public enum RingOutCause
{
    /// <summary>Someone's push (the kill credit was still standing).</summary>
    Pushed,
    /// <summary>A bomb blast shortly before.</summary>
    Bomb,
    /// <summary>The tile it stood on broke away.</summary>
    Floor,
    /// <summary>It went over the edge on its own.</summary>
    Walked,
}
