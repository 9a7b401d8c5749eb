/*
 * Pins the arithmetic of RouletteWheel and the rules RouletteVisit lays over it. A wheel turns
 * display percents into slice ends in degrees and chance percents into whole cumulative totals; a
 * draw picks a cell from the totals, and the cell becomes an angle and then a disc rotation. A
 * visit adds state: a stored first-time flag that forces the treasure, and a limit of one bonus
 * jackpot, both of which depend on Begin opening each visit. Most cases share one six-cell wheel,
 * so cell 4 is the jackpot and cell 5 the piece throughout.
 */
using Ringout.Engine.Core;
using Ringout.Game.Core;
using Ringout.Game.Progression;
using Ringout.Game.Tests.Core;

namespace Ringout.Game.Tests.Progression;

public class RouletteRuleTests
{
    /// <summary>
    /// Builds wheel data from tuples. Display percent sets the width of a slice and chance percent
    /// its odds, and the two are independent: the treasure below covers 30 percent of the disc but
    /// is drawn 20 times in 100.
    /// </summary>
    private static RouletteData Wheel(params (RouletteType type, float display, float chance, int sort)[] cells) => new()
    {
        items = cells.Select(c => new RouletteCellData { rewardType = c.type, displayPercent = c.display, chancePercent = c.chance, sortOrder = c.sort }).ToList(),
        RouletteTypeNames = ["a", "b", "c", "d", "e", "f", "g", "h"],
    };

    // Chances 30, 30, 20, 10, 5, 5 over slices of 10, 20, 30, 10, 20, 10 percent.
    private static readonly RouletteData Six = Wheel(
        (RouletteType.Exp15, 10, 30, 3), (RouletteType.Exp20, 20, 30, 1), (RouletteType.Treasure, 30, 20, 2),
        (RouletteType.Exp50, 10, 10, 4), (RouletteType.Exp1000, 20, 5, 5), (RouletteType.Piece, 10, 5, 6));

    [Fact]
    public void Wheel_SliceEndsCentreCellZeroAndChancesAccumulateRounded()
    {
        var w = new RouletteWheel(Six);
        // Cell 0 is 36 degrees wide and centred on zero, so it ends at 18. Cell 1 adds 72 to reach
        // 90, cell 2 adds 108 to reach 198, and so on to 342; the last 18 degrees are the other
        // half of cell 0.
        Assert.Equal(new[] { 18f, 90f, 198f, 234f, 306f, 342f }, w.Angles);
        Assert.Equal(new[] { 30, 60, 80, 90, 95, 100 }, w.Chances);
        // Chances are rounded to whole numbers, halves to even, before they are summed.
        var rounded = new RouletteWheel(Wheel((RouletteType.Exp15, 50, 20.5f, 0), (RouletteType.Exp20, 50, 79.6f, 1)));
        // 20.5 goes to 20 and 79.6 to 80, which sum to 100.
        Assert.Equal(new[] { 20, 100 }, rounded.Chances);
        // The lowest sort order faces the pointer when the wheel opens.
        Assert.Equal(1, w.StartCell);
        // A round trip: the opening rotation, read back through the pointer, must give the start
        // cell.
        Assert.Equal(1, w.IndexAtAngle(RouletteWheel.AngleUnderPointer(w.StartRotation)));
    }

    /// <summary>
    /// The comparison is strict. Draw 59 is below the total of 60 and gives cell 1, while 60 is not
    /// and moves on to cell 2, whose total is 80. Draws 0 to 99 therefore give each cell exactly
    /// its chance.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(29, 0)]
    [InlineData(59, 1)]
    [InlineData(60, 2)]
    [InlineData(89, 3)]
    [InlineData(99, 5)]
    public void Draw_PicksTheFirstCellWhoseCumulativeChanceExceedsIt(int r, int cell)
    {
        Assert.Equal(cell, new RouletteWheel(Six).CellForDraw(r));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(17.99f, 0)]
    [InlineData(18f, 1)]   // exactly a slice end belongs to the next cell
    [InlineData(342f, 0)]  // past the last end is cell 0 again
    [InlineData(365f, 0)]  // 365 is read as 5
    [InlineData(-10f, 0)]  // 350
    [InlineData(200f, 3)]
    public void AngleLookup_FindsTheCellWhoseSliceHoldsIt(float angle, int cell)
    {
        Assert.Equal(cell, new RouletteWheel(Six).IndexAtAngle(angle));
    }

    /// <summary>
    /// Runs each cell at three positions within its slice. Every spin starts where the last one
    /// stopped, so the result must not depend on the disc's starting rotation.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Spin_StopsWithTheDrawnAngleUnderThePointer_InBothDirections(bool clockwise)
    {
        var w = new RouletteWheel(Six);
        float disc = w.StartRotation;
        for (int cell = 0; cell < w.Count; cell++)
        {
            foreach (int u in new[] { 20, 50, 80 })
            {
                float target = w.AngleIn(cell, u, out _);
                float end = RouletteWheel.SpinEnd(disc, target, 3600f, clockwise);
                // 3600 degrees is ten full turns, the least the disc may travel; finding the
                // target may only add to it. Clockwise lowers the rotation.
                Assert.True(clockwise ? end <= disc - 3600f : end >= disc + 3600f, $"turned {end - disc}");
                Assert.Equal(cell, w.IndexAtAngle(RouletteWheel.AngleUnderPointer(end)));
                // The end rotation has grown by thousands of degrees, so it is brought back to one
                // turn before the next spin.
                disc = RouletteWheel.Normalize(end);
            }
        }
    }

    /// <summary>
    /// Exp15 pays 1.5 times the score, Exp50 five times and Exp1000 a hundred times. Treasure and
    /// piece are prizes of another kind and pay no experience.
    /// </summary>
    [Theory]
    [InlineData(RouletteType.Exp15, 90, 135)]
    [InlineData(RouletteType.Exp1000, 90, 9000)]
    [InlineData(RouletteType.Exp15, 3, 4)]    // 4.5 -> 4
    [InlineData(RouletteType.Exp15, 5, 8)]    // 7.5 -> 8
    [InlineData(RouletteType.Exp15, 1, 2)]    // 1.5 -> 2
    [InlineData(RouletteType.Exp50, 7, 35)]
    [InlineData(RouletteType.Treasure, 90, 0)]
    [InlineData(RouletteType.Piece, 90, 0)]
    public void BonusExp_MultipliesTheScoreRoundingHalvesToEven(RouletteType type, int score, int exp)
    {
        Assert.Equal(exp, RouletteWheel.BonusExp(type, score));
    }

    /// <summary>
    /// Both wheels are the same, so a draw names the same cell on either and differing results come
    /// from the visit's rules alone. The fixed seed makes runs repeatable.
    /// </summary>
    private static RouletteVisit Visit(Sandbox box, int seed = 1) =>
        new(new RouletteWheel(Six), new RouletteWheel(Six), new GameRandom(seed), box.Prefs);

    [Fact]
    public void FirstSpinEver_LandsOnTreasure_AndForbidsTheJackpotOfThatVisit()
    {
        using var box = new Sandbox();
        var visit = Visit(box);
        visit.Begin(90);
        float angle = visit.GetTargetAngle(isBonus: false);
        Assert.Equal(RouletteType.Treasure, visit.Evaluate(RouletteWheel.RotationFor(angle), isBonus: false));
        // The default of 1 would come back if the key were unwritten, so 0 proves the flag was
        // stored.
        Assert.Equal(0, box.Prefs.GetInt(PrefsKey.RouletteFirstTime, 1));
        Assert.True(visit.isFirstTimeTreasure);
        // r = 92 draws the bonus wheel's jackpot; in the first visit it becomes the piece.
        Assert.Equal(5, visit.GetRouletteInx(isBonus: true, 92));
        // The next visit draws as usual; only the first spin ever is fixed.
        visit.Begin(90);
        Assert.Equal(4, visit.GetRouletteInx(isBonus: true, 92));
    }

    /// <summary>
    /// Without a treasure cell there is nothing to force, yet the flag must still be cleared by the
    /// first spin.
    /// </summary>
    [Fact]
    public void FirstTimeFlag_IsSpentEvenOnAWheelWithoutTreasure()
    {
        using var box = new Sandbox();
        var plain = Wheel((RouletteType.Exp15, 50, 50, 0), (RouletteType.Exp20, 50, 50, 1));
        var visit = new RouletteVisit(new RouletteWheel(plain), new RouletteWheel(plain), new GameRandom(3), box.Prefs);
        visit.Begin(10);
        visit.GetTargetAngle(false);
        Assert.Equal(0, box.Prefs.GetInt(PrefsKey.RouletteFirstTime, 1));
    }

    [Fact]
    public void Jackpot_OnTheBonusWheelPaysOncePerVisit_OnTheMainWheelAlways()
    {
        using var box = new Sandbox();
        // Marks the first spin as already used, otherwise its rule would interfere with the draws
        // below.
        box.Prefs.SetInt(PrefsKey.RouletteFirstTime, 0);
        var visit = Visit(box);
        visit.Begin(90);
        // 92 lies between the totals 90 and 95, which is cell 4. The repeat on the bonus wheel is
        // turned into the piece, and Begin restores the jackpot.
        Assert.Equal(4, visit.GetRouletteInx(true, 92));
        Assert.Equal(5, visit.GetRouletteInx(true, 92));
        Assert.Equal(4, visit.GetRouletteInx(false, 92));
        Assert.Equal(4, visit.GetRouletteInx(false, 92));
        visit.Begin(90);
        Assert.Equal(4, visit.GetRouletteInx(true, 92));
    }

    [Fact]
    public void GapInTheChances_FallsBackToAnAngleThatStillKeepsTheJackpotRule()
    {
        using var box = new Sandbox();
        box.ExpectError("gate-match is null.");
        box.Prefs.SetInt(PrefsKey.RouletteFirstTime, 0);
        // Chances add up to 10: most draws find no cell; the fallback lands on whatever lies there.
        var gappy = Wheel((RouletteType.Exp1000, 50, 5, 0), (RouletteType.Piece, 50, 5, 1));
        var visit = new RouletteVisit(new RouletteWheel(gappy), new RouletteWheel(gappy), new GameRandom(11), box.Prefs);
        visit.Begin(10);
        int jackpots = 0;
        for (int i = 0; i < 40; i++)
        {
            float angle = visit.GetTargetAngle(isBonus: true);
            if (visit.Bonus.TypeAtAngle(angle) == RouletteType.Exp1000) jackpots++;
        }
        // Exactly one over 40 spins shows that the jackpot limit also covers angles chosen by the
        // fallback.
        Assert.Equal(1, jackpots);
        // The log lines prove that the fallback really ran; without them the count could come from
        // ordinary draws.
        Assert.Contains(box.Lines, l => l.Text == "inx is null.");
        Assert.Contains(box.Lines, l => l.Level == LogLevel.Error && l.Text == "gate-match is null.");
    }

    [Theory]
    [InlineData(1, "1-2")]
    [InlineData(2, "1-2")]
    [InlineData(4, "3-5")]
    [InlineData(9, "6-9")]
    [InlineData(10, "10-")]
    public void LeavingAfterSpinsAgain_ReportsTheBucketOfTheCount(int times, string bucket)
    {
        Assert.Equal(bucket, RouletteVisit.ConsecutiveBucket(times));
    }
}
