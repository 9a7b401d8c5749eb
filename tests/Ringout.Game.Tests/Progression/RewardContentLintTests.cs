/*
 * Loads the real content through the same loaders the game uses and asserts that separate tables
 * agree with each other, so an edit to one that forgets the other fails here. The wheel check
 * looks at prize cells and cumulative chances. The calendar check compares days with skin unlock
 * conditions in both directions, and the picture check ties table positions to condition values.
 */
using Ringout.Engine.Content;
using Ringout.Game.Collection;
using Ringout.Game.Progression;

namespace Ringout.Game.Tests.Progression;

/// <summary>The shipped wheels, login calendar and picture table, checked against the catalogue they point into.</summary>
public class RewardContentLintTests
{
    private static SkinTableData Skins() => ContentLoader.Load<SkinTableData>(SkinTableData.ContentPath);

    [Fact]
    public void Wheels_LoadWithTheirPrizeCells_AndEveryCellIsReachable()
    {
        var config = RouletteConfigData.Load();
        var main = new RouletteWheel(config.main);
        var bonus = new RouletteWheel(config.bonus);
        Assert.True(main.FirstIndexOf(RouletteType.Treasure) >= 0, "the main wheel needs a treasure cell");
        Assert.True(bonus.FirstIndexOf(RouletteType.Exp1000) >= 0, "the bonus wheel needs a jackpot");
        Assert.True(bonus.FirstIndexOf(RouletteType.Piece) >= 0, "the bonus wheel needs a piece for the forbidden jackpot");
        Assert.Equal(-1, bonus.FirstIndexOf(RouletteType.Treasure));
        foreach (var w in new[] { main, bonus })
        {
            Assert.Equal(100, w.Chances[^1]);
            // Cell zero straddles the zero angle: the first end is half its slice and the last end
            // stops the other half short of 360, as in 18 + 342. Any other sum means the slices do
            // not fill the disc.
            Assert.Equal(360f, w.Angles[^1] + w.Angles[0], 3);
            // A draw takes the first cell whose running total exceeds it, so a total equal to its
            // predecessor leaves that cell no draw.
            for (int i = 0; i < w.Count; i++) Assert.True(w.Chances[i] > (i == 0 ? 0 : w.Chances[i - 1]), "cell " + i + " can never be drawn");
        }
    }

    [Fact]
    public void LoginCalendar_SkinDaysAreTheDaysThePlayDaySkinsUnlock()
    {
        var config = LoginBonusConfig.Load();
        var skins = Skins();
        Assert.Equal(20, config.DisplayMax);
        Assert.True(config.table.Count >= 20);
        // Keyed by day, which is the table index plus one.
        var skinDays = new Dictionary<int, SkinType>();
        for (int i = 0; i < config.table.Count; i++)
            if (config.table[i].Content == LoginBonusType.Skin) skinDays[i + 1] = config.table[i].Skin;
        foreach (var (day, skin) in skinDays)
        {
            var cond = skins.GetConditionOf((int)skin);
            Assert.True(SkinCondTypeSupplement.IsCondPlayDays(cond), $"day {day} shows {skin}, which does not unlock on play days");
            Assert.Equal(day, SkinCondTypeSupplement.GetCompareValue(cond));
        }
        // And every play-day skin within the table's days is shown on its day.
        foreach (var row in skins.items)
        {
            if (!SkinCondTypeSupplement.IsCondPlayDays(row.conditionType)) continue;
            int day = SkinCondTypeSupplement.GetCompareValue(row.conditionType);
            // Later unlock days have no calendar entry to compare with.
            if (day > config.table.Count) continue;
            Assert.True(skinDays.TryGetValue(day, out var shown) && (int)shown == row.modelID, $"{row.modelName} unlocks on day {day} but that day shows no skin of it");
        }
        Assert.Contains(config.table, d => d.Content == LoginBonusType.Piece);
        Assert.Equal((int)LoginBonusType.MAX, config.icons.Length);
    }

    [Fact]
    public void PictureTable_PictureNUnlocksTheSkinOfPieceConditionN()
    {
        var pieces = PieceTableData.Load();
        var skins = Skins();
        Assert.True(pieces.Count >= 5);
        for (int i = 0; i < 5; i++)
        {
            var cond = skins.GetConditionOf(pieces.GetModelId(i));
            // Adding the index works only while the piece conditions stay consecutive in the enum.
            Assert.Equal(SkinConditionType.FromPiece1 + i, cond);
            Assert.Equal(4, pieces.GetTotalPic(i));
            Assert.True(pieces.table[i].expValue > 0);
        }
    }
}
