namespace Ringout.Game.Stages;

/// <summary>Stand-in for the event calendar: the entry a test or scene sets is today's.</summary>
public sealed class EventDataConfig
{
    public EventDataCell? Today;

    public EventDataCell? CheckToday() => Today;
}
