namespace Ringout.Game.Stages;

/// <summary>Stand-in for one event entry.</summary>
public sealed class EventDataCell
{
    public int bossID;
}
