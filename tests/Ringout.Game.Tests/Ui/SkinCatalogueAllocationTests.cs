using Ringout.Game.Ui.Screens;
using Ringout.Testing;

namespace Ringout.Game.Tests.Ui;

[Collection(AllocationCollection.Name)]
public class SkinCatalogueAllocationTests
{
    private static readonly int[] Owned = [1, 2, 3, 5, 8];

    private static ScreensFixture OnTheTitleOwning(params int[] skins)
    {
        var f = new ScreensFixture(cpus: 0);
        foreach (var id in skins) f.Gm.Skins.UnlockSkin(id);
        f.Gm.GoTitle();
        f.Run(0.1f);
        return f;
    }

    [Fact]
    public void EnteringTheTitle_BuildsTheLooksOfEveryOwnedSkinAndShowsNoneButTheWornOne()
    {
        using var f = OnTheTitleOwning(Owned);
        var body = f.Player.Compose!.bodyParent!.Transform;
        int worn = f.Player.Compose.RecordID;

        foreach (var id in Owned)
        {
            Assert.True(body.GetChild(id).ChildCount > 0, "skin " + id + " is built");
            Assert.False(body.GetChild(id).GameObject.ActiveSelf, "skin " + id + " stays hidden");
        }
        Assert.True(body.GetChild(worn).GameObject.ActiveSelf);
        int locked = Enumerable.Range(0, body.ChildCount).First(id => !f.Gm.Skins.CheckUnlock(id));
        Assert.Equal(0, body.GetChild(locked).ChildCount);
    }

    [Fact]
    public void BrowsingTheCatalogueAgain_AllocatesNothing()
    {
        using var f = OnTheTitleOwning(Owned);
        var page = (SkinHandler)f.Ui.FindView("skin")!;
        page.Initialize();
        page.SetShow();
        f.Run(0.5f);
        var scroll = page.Scroll!;
        // Past every owned skin and back: the carousel's cells move, the arena previews each skin.
        int steps = Owned.Max() + 2;
        void Browse()
        {
            for (int i = 0; i < steps; i++) { scroll.OnClickArrow(true); f.Run(0.3f); }
            for (int i = 0; i < steps; i++) { scroll.OnClickArrow(false); f.Run(0.3f); }
        }

        // The first pass paints the portraits and makes the texts the page keeps.
        Browse();
        f.Events.Events.Capacity = f.Events.Events.Count + 1000; // the test's own record of reports
        f.Run(1f);
        var meter = AllocationMeter.Start();
        Browse();
        long bytes = meter.Stop();

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ComingBackAfterProgressMoved_ReopeningBrowsingAndChoosing_AllocatesNothing()
    {
        using var f = OnTheTitleOwning(Owned);
        var title = f.Ui.titleHandler!;
        var page = (SkinHandler)f.Ui.FindView("skin")!;
        var scroll = page.Scroll!;
        int steps = 0;
        void Browse()
        {
            for (int i = 0; i < steps; i++) { scroll.OnClickArrow(true); f.Run(0.3f); }
            for (int i = 0; i < steps; i++) { scroll.OnClickArrow(false); f.Run(0.3f); }
        }
        // A first visit paints every portrait, shows every condition line, previews every owned skin
        // and chooses one.
        page.Initialize();
        page.SetShow();
        f.Run(0.5f);
        steps = scroll.Visible.Count;
        Browse();
        while (scroll.GetCharacterID() != Owned[0]) { scroll.OnClickArrow(true); f.Run(0.3f); }
        page.OnSelectButton();
        f.Run(1f);
        // Rounds are played in between: every locked skin's progress moves on.
        for (int i = 0; i < 3; i++) { f.Store.AddKills(); f.Store.AddWins(); }
        f.Gm.SaveUserData();
        f.Gm.GoTitle();
        f.Run(0.5f);
        f.Events.Events.Capacity = f.Events.Events.Count + 1000; // the test's own record of reports

        var meter = AllocationMeter.Start();
        _ = title.IsAnyPageShowing; // the player bot asks this several times a second
        page.SetShow();
        f.Run(0.5f);
        Browse();
        while (scroll.GetCharacterID() != Owned[^1]) { scroll.OnClickArrow(true); f.Run(0.3f); }
        page.OnSelectButton();
        f.Run(1f);
        _ = title.IsAnyPageShowing;
        long bytes = meter.Stop();

        Assert.Equal(0, bytes);
        Assert.Equal(Owned[^1], f.Store.GetCharacterID());
        Assert.Equal(Owned[^1], f.Player.Compose!.RecordID);
    }

    [Fact]
    public void SkinsWonSinceTheLastVisit_ArePreviewedAndChosenWithoutAllocating()
    {
        using var f = OnTheTitleOwning();
        var page = (SkinHandler)f.Ui.FindView("skin")!;
        var scroll = page.Scroll!;
        int steps = 0;
        void Browse()
        {
            for (int i = 0; i < steps; i++) { scroll.OnClickArrow(true); f.Run(0.3f); }
            for (int i = 0; i < steps; i++) { scroll.OnClickArrow(false); f.Run(0.3f); }
        }
        // A first visit paints every portrait, shows every condition line and chooses the skin worn.
        page.Initialize();
        page.SetShow();
        f.Run(0.5f);
        steps = scroll.Visible.Count;
        Browse();
        page.OnSelectButton();
        f.Run(1f);
        // Then rounds are played: skins are won, and the title builds their looks as it opens.
        foreach (var id in Owned) f.Gm.Skins.UnlockSkin(id);
        f.Gm.SaveUserData();
        f.Gm.GoTitle();
        // Each new skin's card has shown and gone before the player opens the page.
        for (int i = 0; i < 240 && (f.Gm.Skins.SkinList.Count > 0 || f.Ui.popups.Exists(p => p.IsShowing)); i++) f.Run(0.5f);
        Assert.Empty(f.Gm.Skins.SkinList);
        f.Events.Events.Capacity = f.Events.Events.Count + 1000; // the test's own record of reports

        var meter = AllocationMeter.Start();
        page.SetShow();
        f.Run(0.5f);
        Browse();
        while (scroll.GetCharacterID() != Owned[^1]) { scroll.OnClickArrow(true); f.Run(0.3f); }
        page.OnSelectButton();
        f.Run(1f);
        long bytes = meter.Stop();

        Assert.Equal(0, bytes);
        Assert.Equal(Owned[^1], f.Player.Compose!.RecordID);
    }
}
