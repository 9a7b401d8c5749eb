/*
 * Checks the path from a report call to a line on disk, and the helpers that turn counters into
 * tags. The analytics object hands each report to its Sink, here a JsonLinesAnalyticsSink that
 * appends to a log. The failure tests swap in sinks that cannot write and look for warnings in the
 * sandbox log, since a lost report must not throw into the game. The bucket tests call the
 * AppEventKey helpers directly and need no sink.
 */
using System.Text.Json;
using Ringout.Engine.Core;
using Ringout.Game.Services;

namespace Ringout.Game.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void EveryReport_IsAppendedAsOneJsonLine_WithNameTagValueAndTime()
    {
        // A fixed local time lets the time stamp be compared as exact text.
        using var s = new ServiceSandbox(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local));
        var path = s.Box.File("analytics.log");
        s.Analytics.Sink = JsonLinesAnalyticsSink.InDataFolder(s.Box.DataFolder);

        s.Analytics.GameOver(4);
        s.Analytics.CustomCount("Button_Menu", 1);
        s.Analytics.AdOffer(true);
        s.Analytics.CustomEvent("EachStageWin", "Field \"03\"\n", 1);

        var lines = File.ReadAllLines(path);
        // Four reports must give four lines even though the last tag contains a line break: JSON
        // escapes it, and a raw one would split the record in two.
        Assert.Equal(4, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();

        Assert.Equal("Game Over", docs[0].GetProperty("name").GetString());
        // The helper's bucket for a count of 4 goes in the tag, and the value is a plain 1 for one
        // occurrence.
        Assert.Equal("2-4", docs[0].GetProperty("tag").GetString());
        Assert.Equal(1, docs[0].GetProperty("value").GetInt32());
        Assert.Equal("2026-03-04T05:06:07.000", docs[0].GetProperty("time").GetString());

        // A missing tag or value is written as an explicit null, so readers can ask for all the
        // properties on each line.
        Assert.Equal(JsonValueKind.Null, docs[1].GetProperty("tag").ValueKind);
        Assert.Equal(1, docs[1].GetProperty("value").GetInt32());

        Assert.Equal("ad_offer", docs[2].GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.Null, docs[2].GetProperty("value").ValueKind);

        // Tags come from content (field names) and the player's choices: they stay inside their string.
        Assert.Equal("Field \"03\"\n", docs[3].GetProperty("tag").GetString());
    }

    [Fact]
    public void ASinkThatCannotWrite_NeverStopsTheGame_AndComplainsOnce()
    {
        using var s = new ServiceSandbox();
        // The parent folders do not exist, so opening the log fails.
        s.Analytics.Sink = new JsonLinesAnalyticsSink(Path.Combine(s.Box.Folder, "missing", "dir", "analytics.log"));

        s.Analytics.StageClear("RANK1");
        s.Analytics.StageClear("RANK2");

        // Two failed reports give one complaint, which keeps a lasting fault from flooding the
        // log. An exception from either call would have failed the test earlier.
        Assert.Single(s.Box.Lines, l => l.Text.Contains("cannot write the log", StringComparison.Ordinal));
    }

    [Fact]
    public void AFullDisk_IsReportedOnce_AndTheDroppedCountOnceTheLogWorksAgain()
    {
        using var s = new ServiceSandbox();
        var good = Path.Combine(s.Box.Folder, "analytics.log");
        var path = "/dev/full"; // every write fails as on a full disk
        // The sink receives a function, not a fixed path. The lambda captures the local variable,
        // so assigning to it later redirects the same sink and keeps its failure state.
        var sink = new JsonLinesAnalyticsSink(() => path);
        s.Analytics.Sink = sink;

        for (int i = 0; i < 3; i++) s.Analytics.StageClear("RANK1");
        Assert.Single(s.Box.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("cannot write the log", StringComparison.Ordinal));
        Assert.Equal(3, sink.LostLines);

        path = good;
        s.Analytics.StageClear("RANK2");
        Assert.Single(s.Box.Lines, l => l.Text.Contains("3 reports were dropped", StringComparison.Ordinal));
        // Only the new report is written. The three dropped ones are counted, not kept for a later
        // attempt.
        Assert.Single(File.ReadAllLines(good));

        // A later failure is a new run of failures and is reported again.
        path = "/dev/full";
        s.Analytics.StageClear("RANK3");
        // One complaint from each run of failures. The successful write in between is what rearms
        // the warning.
        Assert.Equal(2, s.Box.Lines.Count(l => l.Text.Contains("cannot write the log", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the helper, a counter and the expected tag.
    /// Values sit mostly on bucket edges, where an off-by-one would show: stage 18 closes 5-18 and
    /// 19 opens 19-49. Ranks count from zero, so 8 is RANK9 and 9 is past the last named rank. Zero
    /// meat falls into 1-99, whereas giant meat and kinoko have a bucket of their own for zero.
    /// </summary>
    public static TheoryData<string, Func<int, string>, int, string> Buckets => new()
    {
        { "rank", AppEventKey.GetTagRank, 0, "RANK1" },
        { "rank", AppEventKey.GetTagRank, 8, "RANK9" },
        { "rank", AppEventKey.GetTagRank, 9, "RANK9-" },
        { "consecutive", AppEventKey.GetTagConsecutiveTimes, 2, "1-2" },
        { "consecutive", AppEventKey.GetTagConsecutiveTimes, 3, "3-5" },
        { "consecutive", AppEventKey.GetTagConsecutiveTimes, 5, "3-5" },
        { "consecutive", AppEventKey.GetTagConsecutiveTimes, 6, "6-9" },
        { "consecutive", AppEventKey.GetTagConsecutiveTimes, 9, "6-9" },
        { "consecutive", AppEventKey.GetTagConsecutiveTimes, 10, "10-" },
        { "game over", AppEventKey.GetTagGameOver, 4, "2-4" },
        { "game over", AppEventKey.GetTagGameOver, 5, "5-8" },
        { "stage", AppEventKey.GetTagStageNo, 4, "1-4" },
        { "stage", AppEventKey.GetTagStageNo, 5, "5-18" },
        { "stage", AppEventKey.GetTagStageNo, 18, "5-18" },
        { "stage", AppEventKey.GetTagStageNo, 19, "19-49" },
        { "stage", AppEventKey.GetTagStageNo, 99, "50-99" },
        { "stage", AppEventKey.GetTagStageNo, 100, "100-" },
        { "meat", AppEventKey.GetTagMeat, 0, "1-99" },
        { "meat", AppEventKey.GetTagMeat, 100, "100-199" },
        { "meat", AppEventKey.GetTagMeat, 499, "200-499" },
        { "meat", AppEventKey.GetTagMeat, 500, "500-" },
        { "giant meat", AppEventKey.GetTagGiantMeat, 0, "0" },
        { "giant meat", AppEventKey.GetTagGiantMeat, 49, "1-49" },
        { "giant meat", AppEventKey.GetTagGiantMeat, 50, "50-99" },
        { "giant meat", AppEventKey.GetTagGiantMeat, 200, "200-" },
        { "kinoko", AppEventKey.GetTagKinoko, 0, "0" },
        { "kinoko", AppEventKey.GetTagKinoko, 9, "1-9" },
        { "kinoko", AppEventKey.GetTagKinoko, 10, "10-19" },
        { "kinoko", AppEventKey.GetTagKinoko, 50, "50-" },
        { "skin", AppEventKey.GetTagSkin, 2, "1-2" },
        { "skin", AppEventKey.GetTagSkin, 3, "3-5" },
        { "skin", AppEventKey.GetTagSkin, 6, "6-9" },
        { "skin", AppEventKey.GetTagSkin, 10, "10-" },
        { "login days", AppEventKey.GetTagLoginDays, 7, "1-7" },
        { "login days", AppEventKey.GetTagLoginDays, 8, "8-15" },
        { "login days", AppEventKey.GetTagLoginDays, 31, "16-31" },
        { "login days", AppEventKey.GetTagLoginDays, 32, "32-" },
    };

    [Theory]
    [MemberData(nameof(Buckets))]
    public void BucketHelpers_PutEachCounterInItsTag(string bucket, Func<int, string> tagOf, int value, string expected)
        => Assert.True(expected == tagOf(value), $"{bucket} bucket of {value}: expected {expected}, got {tagOf(value)}");

    /// <summary>
    /// Models 0 to 10 share the first event, 11 opens the second and 30 still belongs to the third.
    /// From 31 on the helper returns null, meaning there is no event name to report.
    /// </summary>
    [Theory]
    [InlineData(0, "Skin_Select1")]
    [InlineData(10, "Skin_Select1")]
    [InlineData(11, "Skin_Select2")]
    [InlineData(30, "Skin_Select3")]
    [InlineData(31, null)]
    public void SkinChoices_AreReportedUpToModelThirty(int model, string? expected)
        => Assert.Equal(expected, AppEventKey.GetSkinSelectEvent(model));
}
