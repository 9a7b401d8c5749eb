/*
 * Covers three parts of stage progress: the timed match run, the event calendar and the strip of
 * stage points. The match test plays whole rounds on a RoundRig, moving its clock by hand and
 * reading the run back from preferences. The calendar tests build small calendars from date texts
 * or load the shipped one, then ask which event runs on a day. The strip tests pass a manager's
 * pack indices to StageStrip.Layout and read the points it fills.
 */
using Ringout.Engine.Content;
using Ringout.Game.Core;
using Ringout.Game.Stages;
using Ringout.Game.Tests.Combat;
using Ringout.Game.Tests.Core;

namespace Ringout.Game.Tests.Stages;

public class MatchAndEventTests
{
    [Fact]
    public void MatchRun_AStartLocksForSixHours_ALossKeepsTheLock_AWinLiftsItAndMovesOn_TheBossWraps()
    {
        using var rig = new RoundRig(cpus: 1);
        var run = MatchStageRun.Match;
        var now = RealTime.Of(rig.Scene).Now();

        // First opening: no date yet, so now is written and a start is allowed.
        var last = run.ReadLastDate(rig.Prefs, now);
        Assert.True(MatchStageRun.CanStart(last, now));
        Assert.True(rig.Prefs.HasKey(PrefsKey.MatchStageDate));

        // Plays one round from start to title. The start date is exported before the round, so the
        // lock exists whatever the result, and last keeps the exported value for the comparison
        // below.
        void Play(bool won)
        {
            last = run.ExportDataTime(rig.Prefs, RealTime.Of(rig.Scene).Now());
            rig.Game.GoGame(GameMode.Match);
            rig.Game.State = GameState.CheckContinue;
            rig.Game.GoResult(won);
            rig.Game.GoTitle();
        }

        // A loss moves nothing on: the index stays 0 and the round stays 1.
        Play(won: false);
        Assert.Equal(0, run.Index(rig.Prefs));
        Assert.Equal(1, run.Round(rig.Prefs));
        rig.Clock.Advance(2);
        var reread = run.ReadLastDate(rig.Prefs, RealTime.Of(rig.Scene).Now());
        Assert.Equal(last, reread);
        Assert.False(MatchStageRun.CanStart(reread, RealTime.Of(rig.Scene).Now()));
        // Six hours are 21600 seconds; two have passed, so 21598 remain, which reads 5:59:58.
        Assert.Equal("NEXT 5:59:58", MatchStageRun.FormatRemain("NEXT", MatchStageRun.RemainSeconds(reread, RealTime.Of(rig.Scene).Now())));
        // This brings the time since the start to exactly six hours, the first moment at which a
        // start is allowed again.
        rig.Clock.Advance(6 * 3600 - 2);
        Assert.True(MatchStageRun.CanStart(run.ReadLastDate(rig.Prefs, RealTime.Of(rig.Scene).Now()), RealTime.Of(rig.Scene).Now()));

        // Four wins take the index from 0 to 4 and the round from 1 to 5. No time passes between
        // them, so each start depends on the win having lifted the lock.
        for (int i = 1; i <= 4; i++)
        {
            Play(won: true);
            Assert.Equal(i, run.Index(rig.Prefs));
            Assert.Equal(1 + i, run.Round(rig.Prefs));
            // The win emptied the date: the next stage may start at once.
            Assert.True(MatchStageRun.CanStart(run.ReadLastDate(rig.Prefs, RealTime.Of(rig.Scene).Now()), RealTime.Of(rig.Scene).Now()));
        }
        Assert.Equal(MatchStageRun.BossIndex, run.Index(rig.Prefs));
        // Winning the boss stage returns the index to 0, while the round does not wrap and goes on
        // to 6.
        Play(won: true);
        Assert.Equal(0, run.Index(rig.Prefs));
        Assert.Equal(6, run.Round(rig.Prefs));
        // Match wins must leave the normal stage progress alone.
        Assert.Equal(0, rig.Game.UserData.GetStageIndex());
    }

    /// <summary>
    /// Builds a calendar in memory. The date texts become dates only in OnAfterDeserialize, which
    /// needs the year for texts that name none, so it has to run before CheckToday or Validate.
    /// </summary>
    private static EventDataConfig Calendar(int year, params (int id, string start, string end)[] events)
    {
        var config = new EventDataConfig
        {
            events = events.Select(e => new EventDataCell { id = e.id, eventName = "E" + e.id, startDateText = e.start, endDateText = e.end }).ToArray(),
        };
        config.OnAfterDeserialize(year);
        return config;
    }

    [Theory]
    // A yearly event over New Year runs in its December part and its January part, whichever year
    // the calendar was read in; the end day is excluded, the start included.
    [InlineData(2026, "2026-12-19T23:59:59", 0)]
    [InlineData(2026, "2026-12-20T00:00:00", 1)]
    [InlineData(2026, "2027-01-03T12:00:00", 1)]
    [InlineData(2027, "2027-01-03T12:00:00", 1)]
    [InlineData(2027, "2027-01-11T00:00:00", 0)]
    [InlineData(2027, "2027-12-31T12:00:00", 1)]
    [InlineData(2027, "2028-01-10T23:00:00", 1)]
    // Overlapping periods: the first in the calendar wins.
    [InlineData(2027, "2027-03-25T08:00:00", 2)]
    [InlineData(2027, "2027-04-15T08:00:00", 3)]
    [InlineData(2027, "2027-06-01T08:00:00", 0)]
    public void Calendar_FindsTheRunningEvent_AcrossTheYearEnd_AndTheFirstOfTwoOverlapping(int readIn, string at, int expected)
    {
        using var box = new Sandbox();
        var calendar = Calendar(readIn, (1, "20/12", "11/01"), (2, "20 March", "11/04"), (3, "1/04", "30/04"));
        var today = calendar.CheckToday(DateTime.Parse(at, System.Globalization.CultureInfo.InvariantCulture));
        // The ids start at 1, so 0 can stand for a day without an event.
        Assert.Equal(expected, today?.id ?? 0);
    }

    /// <summary>
    /// A year in the text beats the year passed in, as 20/12/2026 shows when read in 2027. A 29
    /// February in a year without one becomes the 28th instead of failing, and the last output
    /// tells whether the year was filled in.
    /// </summary>
    [Theory]
    [InlineData("3/01", 2027, "2027-01-03", true)]
    [InlineData("20/12/2026", 2027, "2026-12-20", false)]
    [InlineData("29/02", 2027, "2027-02-28", true)]
    [InlineData("7 February", 2027, "2027-02-07", true)]
    [InlineData("2027-06-01", 2030, "2027-06-01", false)]
    public void DateTexts_AreReadDayFirst_AndTakeTheCurrentYearWhenTheyHaveNone(string text, int year, string expected, bool yearless)
    {
        Assert.True(EventDataCell.TryParseDateText(text, year, out var date, out var noYear));
        Assert.Equal(expected, date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(yearless, noYear);
    }

    /// <summary>
    /// Reading the calendar tolerates a bad date and only logs it, so play can go on; Validate is
    /// the strict step and throws for the same calendar.
    /// </summary>
    [Fact]
    public void AnUnreadableDate_LeavesThePeriodAsItWas_AndIsLogged()
    {
        using var box = new Sandbox();
        // Month first is not a calendar date here: 20 is no month.
        var calendar = Calendar(2027, (1, "12/20", "11/01"));
        Assert.Equal(default, calendar.events[0].StartDate);
        Assert.Contains(box.Lines, l => l.Text.Contains("Unreadable event date \"12/20\""));
        Assert.Throws<ContentException>(() => calendar.Validate());
    }

    [Fact]
    public void ShippedCalendar_HasSixEventsOrMore_OneOverNewYear_EachWithItsOwnNameAndColours()
    {
        using var box = new Sandbox();
        var calendar = EventDataConfig.Load(box.Clock.LocalNow.Year);
        Assert.True(calendar.events.Length >= 6);
        Assert.Equal(calendar.events.Length, calendar.events.Select(e => e.eventName).Distinct().Count());
        Assert.Equal(calendar.events.Length, calendar.events.Select(e => e.iconColor).Distinct().Count());
        // An event over New Year must end in a later year than it starts, or its period would be
        // empty.
        Assert.Contains(calendar.events, e => e.EndDate.Year > e.StartDate.Year);
        // The day the game is checked on: the winter event runs.
        Assert.NotNull(calendar.CheckToday(new DateTime(2027, 1, 3, 12, 0, 0)));
        Assert.Null(calendar.CheckToday(new DateTime(2027, 5, 10, 12, 0, 0)));
    }

    [Fact]
    public void EventTitles_UseTheirPhrase_OrTheRawNameWhenItIsMissing()
    {
        using var box = new Sandbox();
        var phrases = new PhraseTable();
        phrases.AddJson("{\"EVENT_TITLE_A\": \"Winter Fest\"}", "t.json");
        Assert.Equal("Winter Fest", new EventDataCell { eventName = "A" }.GetEventName(phrases));
        Assert.Equal("B", new EventDataCell { eventName = "B" }.GetEventName(phrases));
        // The table holds a title phrase for A but none for its content, so the raw content text
        // comes back.
        Assert.Equal("text", new EventDataCell { eventName = "A", eventContent = "text" }.GetEventContent(phrases));
    }

    /// <summary>
    /// Reads the kind from the same letters as Pack.Of, repeating them as a cycle: with seven
    /// letters, index 9 gives letter 2. The index must not be negative, since the remainder would
    /// be negative too.
    /// </summary>
    private static GameStage KindOf(string kinds, int index)
    {
        var letters = kinds.Split(' ');
        return letters[index % letters.Length] switch { "B" => GameStage.Boss, "X" => GameStage.Bonus, _ => GameStage.Common };
    }

    /// <summary>
    /// Stage numbers are index plus one, so current index 4 shows as 5*. In the second row the
    /// current stage is the 19th entry, beyond the twelve points, so no point is current and the
    /// record index is -1.
    /// </summary>
    [Theory]
    // Pack C C B C C X B at stage index 4: plain, 5 (current), plain, 6 bonus, 7 boss; the rest hidden.
    [InlineData("C C B C C X B", 4, "- 5* - 6X 7B", 1)]
    // A boss at stage number 19 carries the skin badge; one at 20 does not.
    [InlineData("C C C C C C C C C C C C C C C C C C B", 18, "- - - - - - - - - - - -", -1)]
    [InlineData("C C C C C C C C C C C C C C C C C C B", 0, "1* - - - - - - - - - - -", 0)]
    [InlineData("C C C C C C C C C C C C C C C C C C C B", 1, "- 2* - - - - - - - - - -", 1)]
    public void Strip_ShowsAtMostTwelvePoints_WithTheCurrentOneAndTheSpecialStagesAhead(string kinds, int current, string expected, int recordIndex)
    {
        var pack = Pack.Of(kinds);
        var manager = Pack.Manager(pack, new Agents.FakeGame());
        var entries = manager.GetPackAllIndex(current);
        var points = new StageStripPoint[StageStrip.MaxPoints];
        int at = StageStrip.Layout(entries, current, i => KindOf(kinds, i), points);

        // Writes each visible point as a short code: a dash for a plain one, otherwise the number
        // with * for current, B or X for the kind and $ for the skin badge.
        var shown = string.Join(" ", points.Where(p => p.Visible).Select(p =>
            p.Plain ? "-" : p.StageNo + (p.Current ? "*" : "") + (p.Kind == GameStage.Boss ? "B" : p.Kind == GameStage.Bonus ? "X" : "") + (p.SkinBadge ? "$" : "")));
        Assert.Equal(expected, shown);
        Assert.Equal(recordIndex, at);
        // The line fills by gaps, not points: point 1 of five visible gives 1 / 4 = 0.25. A
        // current stage beyond the strip gives a full line.
        Assert.Equal(recordIndex < 0 ? 1f : recordIndex / (float)(StageStrip.CountVisible(points) - 1), StageStrip.LineFill(at, StageStrip.CountVisible(points)));
    }

    /// <summary>
    /// Stage numbers count from 1 and indices from 0, hence stageNo - 1 below. The pairs 19 and 20,
    /// and 100 and 101, pin where the badge stops.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(19, true)]
    [InlineData(20, false)]
    [InlineData(50, true)]
    [InlineData(100, true)]
    [InlineData(101, false)]
    public void StripBossPoints_CarryTheSkinBadge_OnlyOnSkinStages(int stageNo, bool badge)
    {
        // A cycle of bosses only: every pack is one stage, the boss itself.
        var manager = Pack.Manager(Pack.Of("B"), new Agents.FakeGame());
        var points = new StageStripPoint[StageStrip.MaxPoints];
        StageStrip.Layout(manager.GetPackAllIndex(stageNo - 1), stageNo - 1, _ => GameStage.Boss, points);
        // Single fails on no match as well as on several, so this also proves that the pack gave
        // exactly one visible point.
        var boss = Assert.Single(points, p => p.Visible);
        Assert.True(boss.Current);
        Assert.Equal(badge, boss.SkinBadge);
    }
}
