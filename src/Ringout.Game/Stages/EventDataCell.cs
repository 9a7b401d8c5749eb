using System.Globalization;
using System.Text.Json.Serialization;
using Ringout.Engine.Animation;
using Ringout.Engine.Content;
using Ringout.Engine.Core;

namespace Ringout.Game.Stages;

/// <summary>The two colours of a title's vertical gradient, top to bottom.</summary>
public sealed class TextGradient
{
    [JsonConverter(typeof(ColorJsonConverter))] public Color top { get; set; } = Color.White;
    [JsonConverter(typeof(ColorJsonConverter))] public Color bottom { get; set; } = Color.White;
}

/// <summary>
/// One dated event of the calendar: its name and text keys, its title style, its icon, its period
/// and the body its boss wears. The period is written as date texts; <see cref="date_start"/> and
/// <see cref="date_end"/> are worked out from them each time the calendar is read.
/// </summary>
public sealed class EventDataCell
{
    public int id { get; set; }
    public string eventName { get; set; } = "";
    [JsonConverter(typeof(ColorJsonConverter))] public Color fontColor { get; set; } = Color.White;
    public TextGradient? fontGradient { get; set; }

    /// <summary>The event's picture: a glyph drawn large on a round badge.</summary>
    public string icon { get; set; } = "★";

    [JsonConverter(typeof(ColorJsonConverter))] public Color iconColor { get; set; } = Color.White;
    public string eventContent { get; set; } = "";
    public string startDateText { get; set; } = "";
    public string endDateText { get; set; } = "";

    /// <summary>The skin model of the event's boss.</summary>
    public int bossID { get; set; }

    [JsonIgnore] public DateTime date_start;
    [JsonIgnore] public DateTime date_end;

    /// <summary>Neither date text names a year: the event comes back every year.</summary>
    [JsonIgnore] public bool IsYearly { get; private set; }

    public DateTime StartDate => date_start;
    public DateTime EndDate => date_end;

    private const string TitleKey = "EVENT_TITLE_{0}";
    private const string ContentKey = "EVENT_CONTENT_{0}";

    /// <summary>
    /// Works out the period from the texts: a text that does not parse leaves its date as it was;
    /// an end in an earlier month than the start lies in the following year (an event over New Year).
    /// </summary>
    public void ParseDates(int currentYear)
    {
        bool startYearless = false, endYearless = false;
        if (!string.IsNullOrEmpty(startDateText))
        {
            if (TryParseDateText(startDateText, currentYear, out var s, out startYearless)) date_start = s;
            else StageLog.Warn("Unreadable event date \"" + startDateText + "\" of event " + id);
        }
        if (!string.IsNullOrEmpty(endDateText))
        {
            if (TryParseDateText(endDateText, currentYear, out var e, out endYearless))
            {
                date_end = e;
                if (date_end.Month < date_start.Month) date_end = date_end.AddYears(1);
            }
            else StageLog.Warn("Unreadable event date \"" + endDateText + "\" of event " + id);
        }
        IsYearly = startYearless && endYearless;
    }

    /// <summary>
    /// Whether the event runs at <paramref name="now"/> (start included, end excluded). A yearly
    /// event runs in every year's period, so one over New Year runs in its December part and in its
    /// January part, whatever year the calendar was read in.
    /// </summary>
    public bool Contains(DateTime now)
    {
        if (!IsYearly) return date_start <= now && now < date_end;
        int shift = now.Year - date_start.Year;
        for (int k = shift - 1; k <= shift; k++)
        {
            if (date_start.AddYears(k) <= now && now < date_end.AddYears(k)) return true;
        }
        return false;
    }

    public string GetEventName(PhraseTable phrases) => Phrase(phrases, TitleKey, eventName);

    public string GetEventContent(PhraseTable phrases) => Phrase(phrases, ContentKey, eventContent);

    private string Phrase(PhraseTable phrases, string format, string fallback)
    {
        var key = string.Format(CultureInfo.InvariantCulture, format, eventName);
        return phrases.TryGet(key, out var text) ? text : fallback;
    }

    // Day first, as the calendar is written: "20/12", "20/12/2027", "20 December", "2027-12-20".
    private static readonly string[] DatedFormats =
    [
        "yyyy-MM-dd", "yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss", "yyyy-MM-ddTHH:mm", "yyyy-MM-ddTHH:mm:ss",
        "d/M/yyyy", "d/M/yyyy H:mm", "d/M/yyyy H:mm:ss", "d.M.yyyy",
        "d MMMM yyyy", "d MMM yyyy", "MMMM d yyyy", "MMM d yyyy", "MMMM d, yyyy", "MMM d, yyyy",
    ];

    private static readonly string[] YearlessFormats = ["d/M yyyy", "d.M yyyy", "d MMMM yyyy", "d MMM yyyy", "MMMM d yyyy", "MMM d yyyy"];

    /// <summary>
    /// Reads a calendar date text, day before month. A text without a year takes
    /// <paramref name="currentYear"/>. Unknown shapes (month-first numbers such as "12/20") fail.
    /// </summary>
    public static bool TryParseDateText(string text, int currentYear, out DateTime date, out bool yearless)
    {
        var t = text.Trim();
        var culture = CultureInfo.InvariantCulture;
        const DateTimeStyles style = DateTimeStyles.AllowWhiteSpaces;
        yearless = false;
        if (DateTime.TryParseExact(t, DatedFormats, culture, style, out date)) return true;
        // Read against a leap year, so "29/2" is a date; then the current year is put in.
        if (DateTime.TryParseExact(t + " 2000", YearlessFormats, culture, style, out var md))
        {
            yearless = true;
            int day = Math.Min(md.Day, DateTime.DaysInMonth(currentYear, md.Month));
            date = new DateTime(currentYear, md.Month, day, md.Hour, md.Minute, md.Second);
            return true;
        }
        date = default;
        return false;
    }
}
