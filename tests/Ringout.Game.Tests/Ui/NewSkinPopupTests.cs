/*
 * Unlocks five skins in one go and watches the hub's popup cards frame by frame, to show that the
 * announcements queue up in unlock order and that the queue drains.
 */
using Ringout.Game.Collection;
using Ringout.Game.Ui;

namespace Ringout.Game.Tests.Ui;

public class NewSkinPopupTests
{
    [Fact]
    public void SkinsUnlockedTogether_AreAnnouncedOneAfterAnother_EachWithItsCondition()
    {
        using var f = new ScreensFixture(cpus: 0);
        var cards = f.Ui.popups.OfType<PopupHandler>().ToList();
        int[] ids = [3, 4, 5, 6, 7];
        foreach (var id in ids) f.Gm.Skins.UnlockSkin(id);

        // Which card showed which skin, in the order they started.
        var seen = new List<int>();
        var busy = new HashSet<PopupHandler>();
        // 1000 steps of 0.02 s give the queue 20 s to play out.
        for (int frame = 0; frame < 20 * 50; frame++)
        {
            f.Run(0.02f);
            foreach (var c in cards)
            {
                // Add returns true only on the first frame of a showing, so a card is noted once
                // per announcement; dropping it when hidden lets a reused card be noted again.
                if (c.IsShowing && busy.Add(c)) seen.Add(c.ModelID);
                else if (!c.IsShowing) busy.Remove(c);
            }
        }

        Assert.Equal(ids, seen);
        Assert.Empty(f.Gm.Skins.SkinList);
        Assert.All(cards, c => Assert.False(c.IsShowing));
        var table = f.Gm.skinTable!;
        var last = cards.First(c => c.ModelID == 7);
        Assert.Equal(table.GetCondContents(Engine.Content.PhraseTable.Of(f.Scene), SkinCondTypeSupplement.GetIndex(table.GetConditionOf(7))), last.LastCondition);
        // Guards the comparison above, which two blank texts would also pass.
        Assert.NotEqual("", last.LastCondition);
    }
}
