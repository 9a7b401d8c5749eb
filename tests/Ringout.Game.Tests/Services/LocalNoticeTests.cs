/*
 * Covers reminders from their config rows to the desktop. LocalNoticeManager is given a
 * DesktopNoticeService, then a config; sending computes a fire time per row and fills the
 * service's schedule, which is also kept in a JSON file, and Update hands due entries to a
 * presenter. Time comes from the sandbox clock, so tests move it by hand instead of waiting. The
 * last tests run the real NotifySendPresenter against a script and against a missing program.
 */
using Ringout.Engine.Core;
using Ringout.Game.Services;

namespace Ringout.Game.Tests.Services;

public class LocalNoticeTests
{
    /// <summary>
    /// Two channels, so the valid channel indexes in a row are 0 and 1.
    /// </summary>
    private static NoticeConfigData Config(params NoticeData[] rows) => new()
    {
        ChannelTable =
        [
            new NoticeChannelData { Id = "reminders", Name = "Reminders", Description = "Come back" },
            new NoticeChannelData { Id = "rewards", Name = "Rewards", Description = "Something waits" },
        ],
        NoticeTable = [.. rows],
    };

    /// <summary>
    /// The texts and the intent carry the id, so an assertion can tell which row a scheduled notice
    /// came from.
    /// </summary>
    private static NoticeData Row(int channel, int id, int afterHours = 0, int afterMinutes = 0, int nextDaysHour = 0) => new()
    {
        channelInx = channel,
        translationID = id,
        Title = "Title " + id,
        Text = "Text " + id,
        Intent = "intent_" + id,
        AfterHours = afterHours,
        AfterMinutes = afterMinutes,
        NextDaysHour = nextDaysHour,
    };

    /// <summary>
    /// Keeps what it was asked to show and reports success, so no desktop is needed.
    /// </summary>
    private sealed class RecordingPresenter : INoticePresenter
    {
        public List<ScheduledNotice> Shown { get; } = [];

        public bool Show(ScheduledNotice notice, NoticeChannel? channel)
        {
            Shown.Add(notice);
            return true;
        }
    }

    /// <summary>
    /// A delay wins over the next day's hour: 2 hours with hour 5 gives 12:00 the same day. A
    /// result in the night moves on by 12 hours: 21:30 plus 6 hours is 03:30, which becomes 15:30,
    /// and 06:59 still counts as night. The next day's hour means the next calendar day, even from
    /// 23:59.
    /// </summary>
    [Theory]
    // now,               hours, minutes, nextDaysHour, expected fire time
    [InlineData("2026-05-01 21:30", 6, 0, 0, "2026-05-02 15:30")]
    [InlineData("2026-05-01 10:00", 0, 0, 19, "2026-05-02 19:00")]
    [InlineData("2026-05-01 23:59", 0, 0, 19, "2026-05-02 19:00")]
    [InlineData("2026-05-01 10:00", 2, 0, 5, "2026-05-01 12:00")]
    [InlineData("2026-05-01 23:30", 0, 45, 0, "2026-05-02 12:15")]
    [InlineData("2026-05-01 10:00", 72, 0, 0, "2026-05-04 10:00")]
    [InlineData("2026-05-01 06:59", 0, 0, 0, "2026-05-01 18:59")]
    public void FireTime_FollowsTheDelayOrTheNextDaysHour_AndSkipsTheNight(string now, int hours, int minutes, int nextDaysHour, string expected)
    {
        using var s = new ServiceSandbox(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        var row = Row(0, 1, hours, minutes, nextDaysHour);
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), row.GetFireTime(s.Box.RealTime));
    }

    [Fact]
    public void EveryPause_ReplacesTheSchedule_AndFocusClearsIt()
    {
        using var s = new ServiceSandbox(new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Local));
        var service = new DesktopNoticeService(s.Box.File("notices.json"), s.Box.RealTime, new RecordingPresenter());
        // Installing comes before Initialize, so the config reaches this service and not the one
        // already in the sandbox.
        LocalNoticeManager.Install(s.Scene, service);
        s.Notices.Initialize(Config(Row(1, 1, afterHours: 1), Row(0, 2, nextDaysHour: 19)));

        s.Notices.SendAllNotification();
        Assert.Equal(2, service.Scheduled.Count);
        // Channel index 1 is resolved to the id "rewards", and one hour after 10:00 is 11:00.
        Assert.Equal(new ScheduledNotice("rewards", "Title 1", "Text 1", "icon_0", "icon_1",
            new DateTime(2026, 5, 1, 11, 0, 0), "intent_1"), service.Scheduled[0]);
        Assert.Equal(new DateTime(2026, 5, 2, 19, 0, 0), service.Scheduled[1].FireTime);

        // The second pause comes an hour later: delays count from it, and nothing is doubled.
        s.Box.Clock.Advance(3600);
        s.Notices.SendAllNotification();
        Assert.Equal(2, service.Scheduled.Count);
        Assert.Equal(new DateTime(2026, 5, 1, 12, 0, 0), service.Scheduled[0].FireTime);

        // The schedule is on disk, so another process sees it.
        var reread = new DesktopNoticeService(s.Box.File("notices.json"), s.Box.RealTime, new RecordingPresenter());
        // Compares by value with a second instance that has only the file to go by, so the fields
        // must survive the round trip.
        Assert.Equal(service.Scheduled, reread.Scheduled);
        Assert.Equal(["reminders", "rewards"], reread.Channels.Select(c => c.Id));

        s.Notices.ClearAllNotification();
        Assert.Empty(service.Scheduled);
        // Clearing must reach the file too, or the next process would bring the reminders back.
        Assert.Empty(new DesktopNoticeService(s.Box.File("notices.json"), s.Box.RealTime).Scheduled);
    }

    /// <summary>
    /// The phrase key ends in the row's translation id. Only the title has a phrase here, so title
    /// and body fall back independently of each other.
    /// </summary>
    [Fact]
    public void TitleAndBody_AreLocalised_ElseTheRowsOwnTexts()
    {
        using var s = new ServiceSandbox();
        s.Phrases.Set("NOTICE_TITLE_7", "Localised title");
        var row = Row(0, 7);
        Assert.Equal("Localised title", row.GetTitle(s.Phrases));
        Assert.Equal("Text 7", row.GetContent(s.Phrases));
    }

    [Fact]
    public void ARowWithAnUnknownChannel_IsSkippedAndLogged_TheOthersStillGo()
    {
        using var s = new ServiceSandbox();
        var service = new DesktopNoticeService(s.Box.File("notices.json"), s.Box.RealTime, new RecordingPresenter());
        LocalNoticeManager.Install(s.Scene, service);
        // Index 2 is one past the last channel and -1 lies below the first, so both ends of the
        // range are tried. The bad rows stand between good ones to show that the loop carries on.
        s.Notices.Initialize(Config(Row(0, 1, afterHours: 1), Row(2, 2, afterHours: 1), Row(-1, 3, afterHours: 1), Row(1, 4, afterHours: 2)));

        s.Notices.SendAllNotification();

        Assert.Equal(["intent_1", "intent_4"], service.Scheduled.Select(n => n.Intent));
        Assert.Equal(2, s.Box.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("skipped", StringComparison.Ordinal)));
    }

    [Fact]
    public void ADueReminder_IsShownOnce_AndLeavesTheSchedule()
    {
        using var s = new ServiceSandbox(new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Local));
        var presenter = new RecordingPresenter();
        var service = new DesktopNoticeService(s.Box.File("notices.json"), s.Box.RealTime, presenter);
        LocalNoticeManager.Install(s.Scene, service);
        s.Notices.Initialize(Config(Row(0, 1, afterHours: 1), Row(0, 2, afterHours: 3)));
        s.Notices.SendAllNotification();

        // One second before the hour, nothing may be shown.
        s.Box.Clock.Advance(3600 - 1);
        s.Notices.Update(1.5f);
        Assert.Empty(presenter.Shown);

        // Now exactly at the fire time, which already counts as due. The second update finds the
        // entry gone and must not show it again.
        s.Box.Clock.Advance(1);
        s.Notices.Update(1.5f);
        s.Notices.Update(1.5f);
        Assert.Equal(["intent_1"], presenter.Shown.Select(n => n.Intent));
        Assert.Equal(["intent_2"], service.Scheduled.Select(n => n.Intent));
    }

    /// <summary>
    /// The launch intent is picked up by OnAwake and becomes the event tag. The first send uses it
    /// up, so a second call returns false and the count stays at one.
    /// </summary>
    [Fact]
    public void OpenedThroughAReminder_TheStartIsReportedOnceWithItsIntent()
    {
        using var s = new ServiceSandbox();
        LocalNoticeManager.Install(s.Scene, new DesktopNoticeService(s.Box.File("notices.json"), s.Box.RealTime, new RecordingPresenter()) { LaunchIntent = "login_bonus" });

        s.Notices.OnAwake();
        Assert.True(s.Notices.CanSendEventStartGameFromNotice);
        Assert.Equal("login_bonus", s.Notices.RecordEventTag);

        Assert.True(s.Notices.TrySendStartGameEvent());
        Assert.False(s.Notices.TrySendStartGameEvent());
        Assert.Equal(1, s.Events.Count("PushNotice_StartGame", "login_bonus"));
    }

    [Fact]
    public void ANormalStart_ReportsNothing()
    {
        using var s = new ServiceSandbox();
        LocalNoticeManager.Install(s.Scene, new DesktopNoticeService(s.Box.File("notices.json"), s.Box.RealTime, new RecordingPresenter()));
        s.Notices.OnAwake();
        Assert.False(s.Notices.TrySendStartGameEvent());
        Assert.Empty(s.Events.Events);
    }

    /// <summary>
    /// A broken file must not stop the start or be lost: the service begins with an empty schedule
    /// and leaves the old content under a name starting with "notices.json.broken-".
    /// </summary>
    [Fact]
    public void AnUnreadableScheduleFile_StartsEmpty_AndIsKeptAside()
    {
        using var s = new ServiceSandbox();
        Directory.CreateDirectory(s.Box.Folder);
        File.WriteAllText(s.Box.File("notices.json"), "{ not json");

        var service = new DesktopNoticeService(s.Box.File("notices.json"), s.Box.RealTime, new RecordingPresenter());
        Assert.Empty(service.Scheduled);
        Assert.Contains(s.Box.Names(), n => n.StartsWith("notices.json.broken-", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void NotifySend_GetsTitleAndBodyAsPlainArguments_NeverThroughAShell()
    {
        // Throws to mark the test as skipped, which works only together with SkippableFact.
        Skip.If(OperatingSystem.IsWindows(), "needs a POSIX shell script as the stand-in program");
        using var s = new ServiceSandbox();
        Directory.CreateDirectory(s.Box.Folder);
        var output = s.Box.File("args.txt");
        // This file appears only if a shell carries out the commands in the title.
        var trap = s.Box.File("pwned");
        var script = s.Box.File("fake-notify-send");
        // Prints one argument per line into a temporary file and then renames it. The rename makes
        // the output appear complete, so the polling below cannot read half of it.
        File.WriteAllText(script, "#!/bin/sh\nprintf '%s\\n' \"$@\" > \"" + output + ".tmp\" && mv \"" + output + ".tmp\" \"" + output + "\"\n");
        // Repeats the platform check because the analyzer does not treat Skip.If as a guard for
        // the Unix-only call.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var presenter = new NotifySendPresenter(script);
        // Holds both forms of command substitution, and the body adds a semicolon and a pipe.
        var title = "Ready? $(touch " + trap + ") `touch " + trap + "`";
        Assert.True(presenter.Show(new ScheduledNotice("rewards", title, "a; b | c", "icon_0", "icon_1", default, "x"), null));

        // The script runs as its own process, so allow it up to ten seconds (200 times 50 ms). If
        // the output never comes, the read below throws and the test fails.
        for (int i = 0; i < 200 && !File.Exists(output); i++) Thread.Sleep(50);
        var args = File.ReadAllLines(output);
        // The "--" ends the options, so a title that begins with a hyphen is still read as text.
        Assert.Equal(["--app-name=Ringout", "--", title, "a; b | c"], args);
        Assert.False(File.Exists(trap));
    }

    /// <summary>
    /// Failing to start the program must come back as false, not as an exception.
    /// </summary>
    [Fact]
    public void WithoutNotifySend_AReminderIsDroppedSilently()
    {
        var presenter = new NotifySendPresenter("/nonexistent/notify-send");
        Assert.False(presenter.Show(new ScheduledNotice("c", "t", "b", "icon_0", "icon_1", default, "i"), null));
    }
}
