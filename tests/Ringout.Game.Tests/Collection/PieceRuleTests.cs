/*
 * Checks the rules for collecting picture pieces: how a piece is added and classified, when the
 * next free one is due, and how a full picture unlocks its skin. Each picture keeps its four
 * pieces as bits of one stored number, so 15 means complete. The tests attach a small hand-made
 * table to a sandbox's preferences and clock, set a picture's value directly, and then read back
 * both the table's answers and the stored keys.
 */
using Ringout.Game.Collection;
using Ringout.Game.Core;
using Ringout.Game.Tests.Core;

namespace Ringout.Game.Tests.Collection;

public class PieceRuleTests
{
    private static PieceTableData Table(Sandbox box) => Attached(box, new PieceTableData
    {
        table =
        [
            new PieceConfigData { skin = SkinType.FISH, patternId = "a", title = "FISH", expValue = 100 },
            new PieceConfigData { skin = SkinType.SNAIL, patternId = "a", title = "SNAIL", expValue = 150 },
        ],
    });

    /// <summary>
    /// Attaching gives the table the store and clock that its piece values and timer work with, so
    /// it comes before any call that reads or writes them.
    /// </summary>
    private static PieceTableData Attached(Sandbox box, PieceTableData t) => t.Attach(box.Prefs, box.RealTime);

    /// <summary>
    /// Piece n is bit 1 &lt;&lt; n. Piece 2 on an empty picture gives 4; piece 3 on 7 gives 7 + 8 =
    /// 15 and completes it; piece 0 on 5 is already there, because 5 is 1 + 4. A duplicate leaves
    /// the value alone, and its result tells whether the picture was already full.
    /// </summary>
    [Theory]
    [InlineData(0, 2, PieceTableData.ResultNew, 4)]
    [InlineData(7, 3, PieceTableData.ResultCompleted, 15)]
    [InlineData(5, 0, PieceTableData.ResultDuplicate, 5)]
    [InlineData(15, 1, PieceTableData.ResultDuplicateOfComplete, 15)]
    public void GiveOnePiece_AddsTheBitAndSaysWhatItWas(int before, int pic, int result, int after)
    {
        using var box = new Sandbox();
        var t = Table(box);
        t.SetPieceVal(0, before);
        Assert.Equal(result, t.GiveOnePiece(0, canResetTime: false, pic));
        Assert.Equal(after, t.GetPieceVal(0));
        Assert.Equal(after > 14, t.IsAllPieces(0));
        Assert.Equal(after, box.Prefs.GetInt("PieceStatus5a", 0));
        // With canResetTime false the piece must leave the free-piece timer untouched, so no date
        // is stored.
        Assert.False(box.Prefs.HasKey(PrefsKey.PieceGetDate));
    }

    [Fact]
    public void PieceFromThePage_SetsTheNextFreePieceAnHourOn_EvenForADuplicate()
    {
        // A fixed start time makes the stored due time predictable: 12:00 plus one hour is 13:00.
        using var box = new Sandbox(new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Local));
        var t = Table(box);
        t.SetPieceVal(0, 15);
        Assert.Equal(PieceTableData.ResultDuplicateOfComplete, t.GiveOnePiece(0, canResetTime: true, 2));
        Assert.Equal(new DateTime(2027, 1, 3, 13, 0, 0), box.Prefs.GetDate(PrefsKey.PieceGetDate));
        Assert.Equal(3600, t.CheckCanGetPiece(out var first));
        Assert.False(first);
        // Moving the clock the full 3600 seconds brings the remaining wait from 3600 down to
        // exactly 0.
        box.Clock.Advance(3600);
        Assert.Equal(0, t.CheckCanGetPiece(out _));
    }

    [Fact]
    public void FreePieceTimer_WithNoStoredTime_IsDueAtOnceAndStartsCounting()
    {
        using var box = new Sandbox();
        var t = Table(box);
        Assert.Equal(0, t.CheckCanGetPiece(out var first));
        Assert.True(first);
        Assert.True(box.Prefs.HasKey(PrefsKey.PieceGetDate));
    }

    [Fact]
    public void CompletedPicture_UnlocksItsSkinOnce_AndTheLastPictureStaysCurrent()
    {
        using var fx = new SkinFixture();
        // Two pictures of skins that start locked in the fixture's catalogue.
        var t = Attached(fx.Box, new PieceTableData
        {
            table =
            [
                new PieceConfigData { skin = (SkinType)SkinFixture.Kill10, patternId = "a", title = "A" },
                new PieceConfigData { skin = (SkinType)SkinFixture.Kill100, patternId = "b", title = "B" },
            ],
        });
        var skins = fx.Skins;
        skins.SkinList.Clear();
        t.SetPieceVal(0, 15);
        // The call returns the skin it unlocked and moves on to the next picture; -1 means that
        // nothing was unlocked.
        Assert.Equal(SkinFixture.Kill10, t.CompleteCurrentPicture(skins));
        Assert.Equal(1, t.GetIndex());
        Assert.Contains(fx.Box.Lines, l => l.Text == "nextPiece:0 -> 1");
        // Nothing to do while the current picture is incomplete.
        Assert.Equal(-1, t.CompleteCurrentPicture(skins));
        // Picture 1 is the last one, so completing it leaves the index at 1 instead of moving past
        // the end.
        t.SetPieceVal(1, 15);
        Assert.Equal(SkinFixture.Kill100, t.CompleteCurrentPicture(skins));
        Assert.Equal(1, t.GetIndex());
        // The last picture stays complete and current: no second unlock, no second notice.
        Assert.Equal(-1, t.CompleteCurrentPicture(skins));
        Assert.Equal(2, skins.SkinList.Count);
    }

    [Fact]
    public void Pieces_AreNumberedLeftToRightTopRowFirst_InABottomLeftOriginPicture()
    {
        using var box = new Sandbox();
        var p = Table(box).table[0];
        // Rectangles are x, y, width, height in a 512 by 512 picture. Since y grows upwards, the
        // top row, pieces 0 and 1, starts at y = 256.
        Assert.Equal((0, 256, 256, 256), p.GetRect(0));
        Assert.Equal((256, 256, 256, 256), p.GetRect(1));
        Assert.Equal((0, 0, 256, 256), p.GetRect(2));
        Assert.Equal((256, 0, 256, 256), p.GetRect(3));
        Assert.Equal("PieceStatus5a", p.GetKeys());
    }
}
