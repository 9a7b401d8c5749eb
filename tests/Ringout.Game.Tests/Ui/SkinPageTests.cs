using Ringout.Game.Core;
using Ringout.Game.Ui;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.Ui;

public class SkinPageTests
{
    private static (ScreensFixture F, SkinHandler Page, SkinScrollHandler Scroll) Open()
    {
        var f = new ScreensFixture(cpus: 0);
        f.Run(0.1f);
        var page = (SkinHandler)f.Ui.FindView("skin")!;
        page.Initialize();
        page.SetShow();
        f.Run(0.1f);
        return (f, page, page.scroll!);
    }

    private static void FocusOn(ScreensFixture f, SkinScrollHandler scroll, Func<int, bool> wanted)
    {
        for (int i = 0; i < scroll.Visible.Count && !wanted(scroll.GetCharacterID()); i++)
        {
            scroll.OnClickArrow(true);
            f.Run(0.3f);
        }
    }

    [Fact]
    public void Select_IsRefusedOnALockedSkin_AndWearsAnUnlockedOne()
    {
        var (f, page, scroll) = Open();
        using var _ = f;
        FocusOn(f, scroll, id => !f.Gm.Skins.CheckUnlock(id));
        int locked = scroll.GetCharacterID();
        Assert.False(f.Gm.Skins.CheckUnlock(locked));
        Assert.True(scroll.darkSelect!.ActiveSelf);

        page.OnSelectButton();
        f.Run(0.5f);
        Assert.Equal(0, f.Store.GetCharacterID());
        Assert.True(page.IsDisplay);

        f.Gm.Skins.UnlockSkin(locked);
        scroll.Refresh();
        page.OnSelectButton();
        f.Run(1f);
        Assert.Equal(locked, f.Store.GetCharacterID());
        Assert.False(page.IsDisplay);
        Assert.Equal(locked, f.Player.Compose!.RecordID);
    }

    [Fact]
    public void TheCarousel_KeepsOnlyTheCellsInView_AndRebindsThemWhileScrolling()
    {
        var (f, _, scroll) = Open();
        using var __ = f;
        int count = scroll.Visible.Count;
        Assert.True(count > 10);
        int live = scroll.LiveCells;
        Assert.InRange(live, 2, 6);

        for (int i = 0; i < count; i++)
        {
            scroll.OnClickArrow(true);
            f.Run(0.25f);
        }

        Assert.Equal(count - 1, scroll.CurrentIndex);
        Assert.InRange(scroll.LiveCells, 2, 6);
        Assert.Contains(scroll.Cells, c => c.dataIndex == count - 1);
        Assert.DoesNotContain(scroll.Cells, c => c.dataIndex == 0);
    }

    [Fact]
    public void AFastFling_KeepsCoasting_AndSnapsToASkinOnceItSlowsDown()
    {
        var (f, _, scroll) = Open();
        using var __ = f;
        var snap = scroll.snapHandler!;
        var sr = scroll.scrollRect!;

        snap.OnEndDrag();
        sr.Velocity = new System.Numerics.Vector2(-3000f, 0f);
        f.Run(0.02f);
        Assert.True(snap.doSnap);
        Assert.Equal(0f, snap.snapTimer);

        f.Run(3f);
        Assert.False(snap.doSnap);
        Assert.True(scroll.CurrentIndex > 0);
        Assert.Equal(snap.SnapUnit * scroll.CurrentIndex, sr.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void TheLeftArrowOnTheFirstSkin_DoesNothing_AndOnTheSecondSnapsBackWithinItsTime()
    {
        var (f, _, scroll) = Open();
        using var __ = f;
        Assert.Equal(0, scroll.CurrentIndex);
        scroll.OnClickArrow(false);
        f.Run(0.3f);
        Assert.Equal(0, scroll.CurrentIndex);

        scroll.OnClickArrow(true);
        f.Run(0.3f);
        scroll.OnClickArrow(false);
        f.Run(0.22f);
        Assert.Equal(0, scroll.CurrentIndex);
        Assert.Equal(0f, scroll.scrollRect!.HorizontalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void WithFewerThanTwoSkins_EveryPositionIsTheFirstSkin(int total)
    {
        var snap = new SnapHandler();
        snap.Setup(total);
        Assert.Equal(0f, snap.SnapUnit);
        Assert.Equal(0, snap.NearestIndex(0.7f));
        snap.SetIndex(3);
        Assert.Equal(0, snap.snapIndex);
    }

    [Fact]
    public void ChoosingTheLeftToggle_WritesAttackInverse_AndShadesTheRightOne()
    {
        var (f, _, scroll) = Open();
        using var __ = f;
        scroll.toggleLeft!.IsOn = true;
        f.Run(0.1f);
        Assert.Equal(1, f.Prefs.GetInt(PrefsKey.AttackInverse, 0));
        Assert.True(scroll.darkRight!.ActiveSelf);
        Assert.False(scroll.toggleRight!.IsOn);
        Assert.Equal(SkinScrollCell.TagAnimLeft, scroll.currentCell!.State);
    }

    [Fact]
    public void ASkinWithFourColours_ShowsColourZeroOwnedAndTheRestLocked_AndAVideoUnlocksWithoutChoosing()
    {
        var (f, _, scroll) = Open();
        using var __ = f;
        FocusOn(f, scroll, id => f.Gm.Skins.CheckUnlock(id) && (f.Gm.skinTable!.GetItem(id)?.GetColorNumbers() ?? 0) >= 4);
        int id = scroll.GetCharacterID();
        var buttons = scroll.parentColorButton!;
        Assert.True(buttons.GameObject.ActiveSelf);
        Assert.False(buttons.Transform.GetChild(0).GetChild(0).GameObject.ActiveSelf);
        Assert.True(buttons.Transform.GetChild(3).GetChild(0).GameObject.ActiveSelf);

        scroll.OnClickButton(buttons.Transform.GetChild(3).GameObject);
        f.Run(2f);

        Assert.Equal(1 | 8, Ringout.Game.Collection.SkinColorStore.GetColorMask(f.Prefs, id));
        Assert.Equal(3, Ringout.Game.Collection.SkinColorStore.GetColorUnlock(f.Prefs, id));
        Assert.Equal(0, Ringout.Game.Collection.SkinColorStore.GetColorInx(f.Prefs, id));
    }
}
