/*
 * Covers the picture-piece page: the free piece with its hourly wait, the finished picture and the
 * video resets. Open prepares the fixture, initialises and shows the page, and returns both with
 * the piece table. The tests then press the page's buttons, run time on, and compare the page with
 * the stored date, the table and the logged events.
 */
using Ringout.Game.Collection;
using Ringout.Game.Core;
using Ringout.Game.Services;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.Ui;

public class PiecePageTests
{
    private static (ScreensFixture F, PieceHandler Page, PieceTableData Pieces) Open(Action<ScreensFixture>? before = null)
    {
        var f = new ScreensFixture(cpus: 0);
        f.Run(0.1f);
        // Runs before the page is initialised, so that the page opens on whatever state the test
        // has stored.
        before?.Invoke(f);
        var page = (PieceHandler)f.Ui.FindView("piece")!;
        page.Initialize();
        page.SetShow();
        f.Run(0.1f);
        return (f, page, f.Rewards.Pieces);
    }

    // A button of the page as the player finds it, by its name on the page.
    private static bool Shown(PieceHandler page, string button) => page.Transform.Find("Layout/" + button)!.GameObject.ActiveSelf;

    [Fact]
    public void TheFirstFreePiece_IsDueAtOnce_FliesInWithOneSound_AndTheNextIsAnHourAway()
    {
        var (f, page, pieces) = Open();
        // The fixture arrives inside a tuple, so this line is what gets it disposed at the end of
        // the test.
        using var _ = f;
        Assert.True(page.CanGetPieceNow);
        Assert.True(Shown(page, "Get"));
        var start = RealTime.Of(f.Scene).Now();
        int sounds = 0;
        GameEvents.Of(f.Scene).Raised += (e, _) => sounds += e == GameEvent.PieceFly ? 1 : 0;

        page.OnGetButton();
        f.Run(4.5f);

        Assert.Equal(1, sounds);

        int owned = pieces.GetPieceVal(0);
        Assert.Equal(1, pieces.GetPieceNumber(0));
        // The owned value has one bit per piece. With a single piece owned, the count of trailing
        // zeros is its index: a value of 4 gives piece 2.
        int pic = System.Numerics.BitOperations.TrailingZeroCount(owned);
        Assert.True(page.Cells[0].Handler!.IsShown(pic));
        Assert.True(f.Prefs.TryGetDate(PrefsKey.PieceGetDate, out var due));
        // The due date is set some time after start was read, so ten seconds of slack are allowed,
        // and the remaining time may read anything from 60:00 down to 59:50.
        Assert.Equal(start.AddHours(1), due, TimeSpan.FromSeconds(10));
        Assert.False(page.CanGetPieceNow);
        Assert.True(Shown(page, "Reset"));
        Assert.Matches(@"^NEXT (60:00|59:5\d)$", page.RemainText);
    }

    [Fact]
    public void ACompletedPicture_UnlocksItsSkinOnce_AndTheNextPictureIsCollected()
    {
        var (f, page, pieces) = Open(fx =>
        {
            var p = fx.Rewards.Pieces;
            // 15 is binary 1111, so pieces 0 to 3 are all owned before the page opens.
            p.SetPieceVal(0, 15);
        });
        using var _ = f;
        int model = pieces.GetModelId(0);

        f.Run(4f);

        Assert.True(f.Gm.Skins.CheckUnlock(model));
        Assert.Equal(1, pieces.GetIndex());
        Assert.Equal(1, page.CurrentPicture);
        Assert.True(page.Cells[0].Handler!.IsStampShown);
    }

    [Fact]
    public void ThreeResetsThenCancel_CountTheRepeatsAndTheirTag_AndAFinishedBreakMakesAPieceDue()
    {
        var (f, page, pieces) = Open(fx => fx.Prefs.SetDate(PrefsKey.PieceGetDate, RealTime.Of(fx.Scene).Now().AddMinutes(30)));
        using var _ = f;
        Assert.False(page.CanGetPieceNow);
        f.Video.Outcome = InstantVideoOutcome.CloseEarly;
        // The first reset is not a repeat, so three in a row make two repeats, which fall under
        // the "1-2" tag. Videos closed early leave the wait as it was.
        for (int i = 0; i < 3; i++)
        {
            page.OnResetButton();
            f.Run(1f);
        }
        Assert.False(page.CanGetPieceNow);

        page.OnCancelButton();
        Assert.Equal(2, f.Events.Count(AppEventKey.AdPieceConsecutive));
        Assert.Equal(1, f.Events.Count(AppEventKey.AdPieceMaxConsecutive, "1-2"));

        f.Run(1f);
        // The page is shown again after the cancel, and this time the video is watched to the end,
        // which clears the 30-minute wait.
        page.SetShow();
        f.Video.Outcome = InstantVideoOutcome.Complete;
        page.OnResetButton();
        f.Run(1f);
        Assert.True(page.CanGetPieceNow);
        Assert.True(Shown(page, "Get"));
        Assert.True(pieces.CheckCanGetPiece(out bool _) <= 0);
    }
}
