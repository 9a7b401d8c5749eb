/*
 * Exercises skin unlocking against a fixture that brings its own small catalogue, user data,
 * preferences and clock. A counter is changed in the user data and the matching check is called;
 * the outcome is then read from SkinList, the status array, the stored keys and the number of
 * saves. Other tests cover the catch-up at start, progress texts, refused ids, play-day counting
 * and the colour masks. StartUp reads the counters as they stand, so tests that want the catch-up
 * set them before calling it.
 */
using Ringout.Engine.Core;
using Ringout.Game.Collection;
using Ringout.Game.Core;
using static Ringout.Game.Tests.Collection.SkinFixture;

namespace Ringout.Game.Tests.Collection;

public class SkinDataTests
{
    /// <summary>
    /// Each row is a counter, its value and the skins expected in order. Values just below and
    /// exactly on a limit come in pairs, such as 9 and 10 kills, so a limit off by one fails. Rank
    /// and stage index count from 0: rank 4 is the fifth rank, and stage index 4 unlocks the prize
    /// for stage 5.
    /// </summary>
    public static TheoryData<string, int, int[]> CounterCases => new()
    {
        { "kills", 9, [] },
        { "kills", 10, [Kill10] },
        { "kills", 150, [Kill10, Kill100] },
        { "niku", 99, [] },
        { "niku", 100, [Niku100] },
        { "combos", 100, [Combo100] },
        { "wins", 9, [] },
        { "wins", 10, [Win10] },
        { "rank", 3, [] },
        { "rank", 4, [RankSliver] },
        { "rank", 30, [RankSliver] },
        { "rank", 31, [RankSliver, RankEmerald, RankDiamond] },
        { "days", 1, [] },
        { "days", 2, [TwoDays] },
        { "stage index", 3, [] },
        { "stage index", 4, [Stage5] },
        { "stage index", 10, [Stage5] },
        { "champion", 4, [] },
        { "champion", 5, [Champion] },
        { "event 1", 4, [] },
        { "event 1", 5, [Event1] },
        { "event 2", 5, [Event2] },
    };

    /// <summary>
    /// Sets the counter and then calls the one check that belongs to it, as changing the data alone
    /// unlocks nothing. Days, champion and event values are passed straight to the check instead of
    /// being stored in the user data. An unknown name throws, so a typing error in a case cannot
    /// pass as a counter that unlocks nothing.
    /// </summary>
    private static void Move(SkinFixture f, string counter, int value)
    {
        var d = f.User.Data;
        switch (counter)
        {
            case "kills": d.totalKills = value; f.Skins.CheckCondOnAddKill(f.User); break;
            case "niku": d.totalMeats = value; f.Skins.CheckCondOnEatNiku(f.User); break;
            case "combos": d.totalHitCombos = value; f.Skins.CheckCondOnAddCombo(f.User); break;
            case "wins": d.totalWins = value; f.Skins.CheckCondOnWins(f.User); break;
            case "rank": d.rank = value; f.Skins.CheckCondOnRankup(f.User); break;
            case "days": f.Skins.CheckCondOnPlayDays(value); break;
            case "stage index": d.stageIndex = value; f.Skins.CheckCondOnClearStage(f.User); break;
            case "champion": f.Skins.CheckCondOnChampion(value); break;
            case "event 1": f.Skins.CheckCondOnEvent(value, SkinConditionType.ClearEvent1); break;
            case "event 2": f.Skins.CheckCondOnEvent(value, SkinConditionType.ClearEvent2); break;
            default: throw new ArgumentException(counter);
        }
    }

    /// <summary>
    /// Runs one case per row of CounterCases, starting from a fixture where just the two default
    /// skins are open.
    /// </summary>
    [Theory]
    [MemberData(nameof(CounterCases))]
    public void ACounterReachingItsThreshold_UnlocksExactlyTheSkinsOfItsGroup(string counter, int value, int[] expected)
    {
        using var f = new SkinFixture();
        f.StartUp();
        // Clears what the start may have noted, so that the list and the flag below reflect only
        // the counter being moved.
        f.Skins.SkinList.Clear();
        f.Skins.CanCheckSkin = false;

        Move(f, counter, value);

        Assert.Equal(expected, f.Skins.SkinList);
        Assert.Equal(expected.Length > 0, f.Skins.CanCheckSkin);
        // Saving happens once per unlocked skin: three ranks reached together make three saves.
        Assert.Equal(expected.Length, f.Saves);
        foreach (var id in expected)
        {
            Assert.Equal(SkinStatus.UnlockShowNew, f.Skins.allStatus[id]);
            // The stored 1 is the unlocked state that still shows as new, so the notice survives a
            // restart.
            Assert.Equal(1, f.Box.Prefs.GetInt(PrefsKey.SkinStatusOf(id), -1));
        }
        // A hidden skin stays locked even in the cases where its ten kills are reached.
        Assert.False(f.Skins.CheckUnlock(HiddenKill10));
        // The 2 are the default skins, which are open from the start.
        Assert.Equal(2 + expected.Length, f.Skins.GetTotalUnlock());
    }

    /// <summary>
    /// Runs with and without the save callback wired, since unlocking must work the same when
    /// nothing listens for it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTenthKill_UnlocksOnce_AndTheEleventhDoesNotUnlockAgain(bool wireSave)
    {
        using var f = new SkinFixture(wireSave: wireSave);
        // Set before StartUp and one short of the limit, so the catch-up at start finds nothing to
        // unlock.
        f.User.Data.totalKills = 9;
        f.StartUp();
        Assert.False(f.Skins.CheckUnlock(Kill10));
        Assert.Equal(" (9/10)", f.Skins.GetStatus(Kill10, SkinConditionType.GetKill10));

        // The first kill makes 10 and unlocks; the second makes 11, which is still past the limit
        // but must not add the skin again.
        f.User.AddKills();
        f.Skins.CheckCondOnAddKill(f.User);
        f.User.AddKills();
        f.Skins.CheckCondOnAddKill(f.User);

        Assert.Equal([Kill10], f.Skins.SkinList);
        Assert.True(f.Skins.CheckUnlock(Kill10));
        Assert.Contains(f.Box.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("skin #1 BIGRIG unlock: 10-GetKill10", StringComparison.Ordinal));
    }

    [Fact]
    public void OnTheFirstStart_DefaultSkinsReadAsNew_UntilTheSkinPageShowsThem()
    {
        using var f = new SkinFixture();
        f.StartUp();

        // Default skins count as new without being put in SkinList, so the first start shows their
        // marks but announces no unlock.
        Assert.True(f.Skins.CheckNew(Default));
        Assert.True(f.Skins.CheckNew(SecondDefault));
        Assert.True(f.Skins.CheckAnyNew());
        Assert.Equal(2, f.Skins.GetTotalUnlock());
        Assert.Equal(SkinStatus.Lock, f.Skins.allStatus[Kill10]);
        Assert.Empty(f.Skins.SkinList);

        f.Skins.ClearFlagNew(Default);
        f.Skins.ClearFlagNew(SecondDefault);
        f.Skins.ClearFlagNew(Kill10); // locked: stays locked
        Assert.False(f.Skins.CheckAnyNew());
        Assert.True(f.Skins.CheckUnlock(Default));
        Assert.False(f.Skins.CheckUnlock(Kill10));

        // The next run reads what was stored.
        var next = new SkinData(f.Box.Prefs, f.Box.RealTime);
        next.OnAwake(f.Table);
        // The import has to follow OnAwake, which hands over the catalogue whose skins are to be
        // read.
        next.ImportSkinStatus();
        Assert.Equal(SkinStatus.UnlockHideNew, next.allStatus[Default]);
        Assert.Equal(SkinStatus.Lock, next.allStatus[Kill10]);
    }

    [Fact]
    public void StartUp_CatchesUpOnCountersPassedEarlier_ButNotOnStagesChampionsOrEvents()
    {
        using var f = new SkinFixture();
        f.User.Data.totalKills = 150;
        f.User.Data.totalWins = 12;
        f.User.Data.rank = 5;
        f.User.Data.stageIndex = 40;
        // A high login bonus index is stored here, yet the two-day skin must stay locked: the
        // catch-up does not take it as days played.
        f.Box.Prefs.SetInt(PrefsKey.LoginBonusIndex, 6);

        f.StartUp();

        // The order shows how the catch-up runs: rank first, then kills, then wins. Rank 5 is past
        // the limit of 4, and 150 kills pass both 10 and 100.
        Assert.Equal([RankSliver, Kill10, Kill100, Win10], f.Skins.SkinList);
        Assert.False(f.Skins.CheckUnlock(Stage5));
        Assert.False(f.Skins.CheckUnlock(TwoDays));
    }

    [Fact]
    public void ProgressTexts_CountRanksFromOne_AndShowPiecesWithoutEverUnlockingByThem()
    {
        using var f = new SkinFixture();
        // The key is the picture's index, so picture 1, which belongs to the second picture's
        // skin, has three of its four pieces.
        var pieces = new FakePieces { [1] = 3 };
        f.Skins.pieceTable = pieces;
        f.User.Data.rank = 4;
        f.User.Data.stageIndex = 10;
        f.Box.Prefs.SetInt(PrefsKey.LoginBonusIndex, 0);
        f.StartUp();

        // The stored rank 4 is shown as 5 because players count ranks from one.
        Assert.Equal(" (5/5)", f.Skins.GetStatus(RankSliver, SkinConditionType.GetRankSliver));
        Assert.Equal(" (3/4)", f.Skins.GetStatus(Piece2, SkinConditionType.FromPiece2));
        // With the login bonus index at 0 the text already reads day 1 of 2.
        Assert.Equal(" (1/2)", f.Skins.GetStatus(TwoDays, SkinConditionType.PlayAgainTwoDays));
        // Stage, champion and event conditions have no running counter to show.
        Assert.Equal(" (0/5)", f.Skins.GetStatus(Stage5, SkinConditionType.ClearStage5));

        pieces[1] = 4;
        // The progress numbers are taken over in Refresh, so a change in the piece source has to
        // be followed by it before GetStatus is read.
        f.Skins.Refresh(f.User);
        Assert.Equal(" (4/4)", f.Skins.GetStatus(Piece2, SkinConditionType.FromPiece2));
        // Four of four pieces is only a progress text; the unlock itself comes through
        // UnlockSkinFromPicture.
        Assert.False(f.Skins.CheckUnlock(Piece2));

        // Without a picture table the pieces count as none.
        f.Skins.pieceTable = null;
        f.Skins.Refresh(f.User);
        Assert.Equal(" (0/4)", f.Skins.GetStatus(Piece2, SkinConditionType.FromPiece2));
        // Any id is clamped into the catalogue.
        Assert.Equal(f.Skins.GetStatus(42, SkinConditionType.None), f.Skins.GetStatus(500, SkinConditionType.None));
    }

    [Fact]
    public void AnEventWhoseBossIsMissingFromTheTable_UnlocksNothing()
    {
        using var f = new SkinFixture();
        f.StartUp();
        // The value 5 is enough for a real event, as the second call shows, so it is the condition
        // found for id 30 that prevents the unlock.
        f.Skins.CheckCondOnEvent(5, f.Table.GetConditionOf(30));
        Assert.Empty(f.Skins.SkinList);
        f.Skins.CheckCondOnEvent(5, f.Table.GetConditionOf(Event1));
        Assert.Equal([Event1], f.Skins.SkinList);
    }

    [Fact]
    public void ACompletedPicture_UnlocksItsSkinOnce_EvenWhenItIsCompletedAgain()
    {
        using var f = new SkinFixture();
        f.StartUp();

        // The return value tells whether this call unlocked the skin, so a repeat gives false.
        Assert.True(f.Skins.UnlockSkinFromPicture(Piece2));
        Assert.False(f.Skins.UnlockSkinFromPicture(Piece2));
        f.Skins.ClearFlagNew(Piece2);
        // Tried again after the new mark is cleared, because a repeat must not bring the mark
        // back; the status below stays UnlockHideNew.
        Assert.False(f.Skins.UnlockSkinFromPicture(Piece2));

        Assert.Equal([Piece2], f.Skins.SkinList);
        Assert.Equal(1, f.Saves);
        Assert.Equal(SkinStatus.UnlockHideNew, f.Skins.allStatus[Piece2]);
    }

    /// <summary>
    /// Ids run from 0 to 42, so 43 is the first one past the end and -1 the first one before the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(43)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void IdsOutsideTheCatalogue_AreRefused_WithoutTouchingTheStore(int id)
    {
        using var f = new SkinFixture();
        f.StartUp();
        // Comparing the number of stored keys before and after shows that a refused id leaves no
        // new key behind.
        int keys = f.Box.Prefs.Backend.Count;

        f.Skins.UnlockSkin(id);
        f.Skins.ClearFlagNew(id);

        Assert.False(f.Skins.UnlockSkinFromPicture(id));
        Assert.False(f.Skins.CheckUnlock(id));
        Assert.False(f.Skins.CheckNew(id));
        Assert.Empty(f.Skins.SkinList);
        Assert.False(f.Skins.CanCheckSkin);
        Assert.Equal(0, f.Saves);
        Assert.Equal(keys, f.Box.Prefs.Backend.Count);
        Assert.True(f.Box.Logged(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            SkinData.LogFormat, $"inx:{id} not allowed. max:43")));
    }

    /// <summary>
    /// The clock moves from 18:30 on 1 May to 22:30 the same day and then to 00:30 on 2 May. Only
    /// the second move crosses midnight, so the play days go from 1 to 2 at the start that follows
    /// it.
    /// </summary>
    [Fact]
    public void ANewCalendarDay_CountsOnePlayDay_AndRestartsTodaysStages()
    {
        using var f = new SkinFixture(new DateTime(2026, 5, 1, 18, 30, 0, DateTimeKind.Local));
        Assert.Equal(0, f.User.GetPlayConsecutiveDays());

        f.Skins.CheckCondOnAwake(f.User);
        Assert.Equal(1, f.User.GetPlayConsecutiveDays());
        // A value other than 0 makes the reset visible: it must survive the second start on the
        // same day and be 0 after midnight.
        f.Box.Prefs.SetInt(PrefsKey.TodayPlayStages, 3);

        // A second start on the same day changes nothing.
        f.Box.Clock.Advance(4 * 3600);
        // The next start takes a new reference from the device clock.
        new SkinData(f.Box.Prefs, new RealTime(f.Box.Clock)).CheckCondOnAwake(f.User);
        Assert.Equal(1, f.User.GetPlayConsecutiveDays());
        Assert.Equal(3, f.Box.Prefs.GetInt(PrefsKey.TodayPlayStages, -1));

        // Past midnight: the running game does not notice, the next start does.
        f.Box.Clock.Advance(2 * 3600);
        Assert.Equal(1, f.User.GetPlayConsecutiveDays());
        // The next start takes a new reference from the device clock.
        new SkinData(f.Box.Prefs, new RealTime(f.Box.Clock)).CheckCondOnAwake(f.User);
        Assert.Equal(2, f.User.GetPlayConsecutiveDays());
        Assert.Equal(0, f.Box.Prefs.GetInt(PrefsKey.TodayPlayStages, -1));
        Assert.Equal(new DateTime(2026, 5, 2), f.Box.Prefs.GetDate(PrefsKey.LastPlayingDate)!.Value.Date);

        // The counter reached the file: it survives a restart of the store.
        var reloaded = new UserDataStore(f.Box.DataFolder);
        // Reading the folder with a new store shows that the count was saved to disk by the day
        // check itself.
        reloaded.LoadData();
        Assert.Equal(2, reloaded.GetPlayConsecutiveDays());
    }

    /// <summary>
    /// The clock stands at 1 May 2026, so the cases are unreadable text, the day before and a day
    /// still to come. The dates are compared for being different and not for being later, so a
    /// device clock that was set back does not stop the counting.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("2026-04-30T10:00:00.0000000")]
    [InlineData("2026-05-09T10:00:00.0000000")]
    public void AnUnreadableEarlierOrLaterLastDate_CountsAsAnotherDay(string stored)
    {
        using var f = new SkinFixture(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Local));
        f.Box.Prefs.SetString(PrefsKey.LastPlayingDate, stored);
        f.Skins.CheckCondOnAwake(f.User);
        Assert.Equal(1, f.User.GetPlayConsecutiveDays());
    }

    [Fact]
    public void UnlockingAColour_SetsItsBit_AndCountsUpToTheNumberOfColours()
    {
        using var f = new SkinFixture();
        // With nothing stored the mask is 1, which means colour 0 alone is open.
        Assert.Equal(1, SkinColorStore.GetColorMask(f.Box.Prefs, 3));
        // This count is not the number of set bits: it starts at 2 while the mask has one bit.
        Assert.Equal(2, SkinColorStore.GetColorUnlock(f.Box.Prefs, 3));
        Assert.True(SkinColorStore.IsColorUnlocked(f.Box.Prefs, 3, 0));
        Assert.False(SkinColorStore.IsColorUnlocked(f.Box.Prefs, 3, 1));

        // Colour 2 sets bit 4, so the mask becomes 1 + 4 = 5 and the count rises from 2 to 3.
        // Unlocking colour 1 next fills the mask, but the count stays at 3 because numberOfColors
        // caps it.
        SkinColorStore.UnlockColor(f.Box.Prefs, 3, 2, numberOfColors: 3);
        Assert.Equal(0b101, f.Box.Prefs.GetInt(PrefsKey.SkinColorMaskOf(3), 0));
        Assert.Equal(3, SkinColorStore.GetColorUnlock(f.Box.Prefs, 3));
        SkinColorStore.UnlockColor(f.Box.Prefs, 3, 1, numberOfColors: 3);
        Assert.Equal(3, SkinColorStore.GetColorUnlock(f.Box.Prefs, 3));
        Assert.True(SkinColorStore.IsColorUnlocked(f.Box.Prefs, 3, 1));

        // A colour beyond the skin's three and a skin outside the catalogue are both ignored: the
        // mask stays at 7 and no key is created for skin 99.
        SkinColorStore.UnlockColor(f.Box.Prefs, 3, 40, numberOfColors: 3);
        SkinColorStore.UnlockColor(f.Box.Prefs, 99, 1, numberOfColors: 3);
        Assert.Equal(0b111, SkinColorStore.GetColorMask(f.Box.Prefs, 3));
        Assert.False(f.Box.Prefs.HasKey(PrefsKey.SkinColorMaskOf(99)));
    }

    /// <summary>
    /// Two free colours show the buttons; a single colour leaves nothing to choose, and a fixed
    /// colour hides them even when there are three.
    /// </summary>
    [Theory]
    [InlineData(2, false, true)]
    [InlineData(1, false, false)]
    [InlineData(3, true, false)]
    public void ColourButtons_NeedAChoiceOfTwoColours(int colors, bool fixedColor, bool shown)
    {
        using var f = new SkinFixture();
        var row = Row(5, SkinConditionType.None, colors: colors);
        row.isFixedColor = fixedColor;
        Assert.Equal(shown, SkinColorStore.CanShowColorButtons(f.Box.Prefs, row));
    }

    /// <summary>
    /// Stands in for the picture table, with picture indexes as keys and piece counts as values, so
    /// that a test can change a count in place.
    /// </summary>
    private sealed class FakePieces : Dictionary<int, int>, IPieceProgress
    {
        /// <summary>
        /// A picture that has not been set counts as having no pieces, so tests need to list just
        /// the ones they care about.
        /// </summary>
        public int GetPieceNumber(int index) => TryGetValue(index, out var n) ? n : 0;
    }
}
