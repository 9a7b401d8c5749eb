/*
 * Checks that saving user data and reporting analytics events allocate no memory once warmed up.
 * Each test first runs the work outside the meter, then repeats it five times inside
 * AllocationMeter.Of, and finally reads the file back to prove the measured calls really wrote.
 */
using Ringout.Game.Core;
using Ringout.Game.Services;
using Ringout.Game.Tests.Services;
using Ringout.Testing;

namespace Ringout.Game.Tests.Core;

[Collection(AllocationCollection.Name)]
public class SaveAllocationTests
{
    [Fact]
    public void WarmUserDataSaves_AllocateNothingAndEachFileReadsBack()
    {
        using var box = new Sandbox();
        // The sandbox adds captured log lines to this list; reserving room now keeps its growth
        // out of the measurement.
        box.Lines.Capacity = 1000;
        var store = new UserDataStore(box.DataFolder);
        store.SetMaxRank(32);
        store.LoadData();
        for (int i = 0; i < 3; i++)
        {
            store.AddKills();
            store.SaveData();
        }

        long allocated = AllocationMeter.Of(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                store.AddExp(37);
                store.SaveData();
            }
        });

        Assert.Equal(0, allocated);
        var again = new UserDataStore(box.DataFolder);
        again.SetMaxRank(32);
        again.LoadData();
        // Five measured saves of 37 give 185; the three kills come from the warm-up loop.
        Assert.Equal(5 * 37, again.GetExp());
        Assert.Equal(3, again.GetKills());
    }

    [Fact]
    public void WarmAnalyticsReports_AllocateNothingAndEachIsOneLineOfTheLog()
    {
        using var s = new ServiceSandbox(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local));
        s.Analytics.Sink = JsonLinesAnalyticsSink.InDataFolder(s.Box.DataFolder);
        void Report()
        {
            s.Analytics.CustomCount(AppEventKey.AdContinueOffer, 1);
            s.Analytics.CustomEvent(AppEventKey.StageClear, "RANK3", 1);
            s.Analytics.AdOffer(true);
        }
        Report();

        long allocated = AllocationMeter.Of(() =>
        {
            for (int i = 0; i < 5; i++) Report();
        });

        Assert.Equal(0, allocated);
        var lines = File.ReadAllLines(s.Box.File(JsonLinesAnalyticsSink.DefaultFileName));
        // One warm-up and five measured reports of three events each make 18 lines. AdOffer comes
        // last in a report, so the second line from the end is StageClear.
        Assert.Equal(18, lines.Length);
        Assert.Equal(JsonLinesAnalyticsSink.Format(new AnalyticsEvent(AppEventKey.StageClear, "RANK3", 1, new DateTime(2026, 3, 4, 5, 6, 7))), lines[^2]);
    }
}
