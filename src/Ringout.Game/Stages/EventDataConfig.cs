using System.Text.Json.Serialization;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Game.Collection;
using Ringout.Game.Core;

namespace Ringout.Game.Stages;

/// <summary>
/// The calendar of dated events (<c>stages/events.json</c>). The periods are worked out right after
/// reading, against the current year, and the running event is looked up afresh at each use, so
/// an event ends as soon as the clock passes its end.
/// </summary>
public sealed class EventDataConfig : IValidatable
{
    public const string ContentPath = "stages/events.json";

    public EventDataCell[] events { get; set; } = [];

    /// <summary>Reads the calendar and works out its periods in <paramref name="currentYear"/> (the scene clock's year).</summary>
    public static EventDataConfig Load(int currentYear, string path = ContentPath)
    {
        var config = ContentLoader.Load<EventDataConfig>(path);
        config.OnAfterDeserialize(currentYear);
        return config;
    }

    public EventDataCell? CheckToday(DateTime now)
    {
        for (int i = 0; i < events.Length; i++)
        {
            if (events[i].Contains(now)) return events[i];
        }
        return null;
    }

    /// <summary>Works out every event's period again (after reading, or for another year).</summary>
    public void OnAfterDeserialize(int currentYear)
    {
        foreach (var e in events) e?.ParseDates(currentYear);
    }

    public void Validate()
    {
        if (events == null) throw new ContentException(nameof(events), "is missing");
        var ids = new HashSet<int>();
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i] ?? throw new ContentException($"events[{i}]", "is null");
            if (!ids.Add(e.id)) throw new ContentException($"events[{i}].id", $"{e.id} is used twice");
            if (!SkinTypeSupplement.IsValid(e.bossID)) throw new ContentException($"events[{i}].bossID", $"{e.bossID} is not a skin model");
            if (!EventDataCell.TryParseDateText(e.startDateText, 2000, out _, out _))
                throw new ContentException($"events[{i}].startDateText", $"\"{e.startDateText}\" is not a date");
            if (!EventDataCell.TryParseDateText(e.endDateText, 2000, out _, out _))
                throw new ContentException($"events[{i}].endDateText", $"\"{e.endDateText}\" is not a date");
        }
    }
}
