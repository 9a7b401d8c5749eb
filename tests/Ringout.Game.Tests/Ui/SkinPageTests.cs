/*
 * Drives the skin page with its carousel, swing toggles and colour buttons on a fixture without
 * computer combatants. Open builds and shows the page, FocusOn steps the carousel to a wanted
 * skin, and Part reaches a widget by its path in the layout. Tests press through the handlers and
 * then run frames, because the carousel snaps, the page closes and videos finish over time.
 * Results are read from the store, the prefs and the player's worn look as well as from the page.
 */
using Ringout.Game.Core;
using Ringout.Game.Ui;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.Ui;

public class SkinPageTests
{
    /// <summary>
    /// The fixture comes back undisposed, so each caller puts it in a using at once.
    /// </summary>
    private static (ScreensFixture F, SkinHandler Page, SkinScrollHandler Scroll) Open()
    {
        var f = new ScreensFixture(cpus: 0);
        f.Run(0.1f);
        var page = (SkinHandler)f.Ui.FindView("skin")!;
        page.Initialize();
        page.SetShow();
        f.Run(0.1f);
        return (f, page, page.Scroll!);
    }

    // A part of the page as the player finds it, by its place on the page.
    private static Ringout.Engine.GameObject Part(SkinHandler page, string path) => page.Transform.Find("Layout/" + path)!.GameObject;

    /// <summary>
    /// Steps right until the skin in focus is wanted, giving up after as many steps as there are
    /// skins. It does not report a failed search, so a test that relies on the result should check
    /// it. The 0.3 seconds let each snap finish before the next press.
    /// </summary>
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
        // Confirms that FocusOn really found a locked skin; otherwise the refusal below would
        // prove nothing.
        Assert.False(f.Gm.Skins.CheckUnlock(locked));
        Assert.True(Part(page, "Bottom/Select/Dark").ActiveSelf);

        page.OnSelectButton();
        f.Run(0.5f);
        Assert.Equal(0, f.Store.GetCharacterID());
        Assert.True(page.IsDisplay);

        f.Gm.Skins.UnlockSkin(locked);
        // The unlock went straight to the skin data, so the page is told to read it again before
        // Select is pressed.
        scroll.Refresh();
        page.OnSelectButton();
        f.Run(1f);
        Assert.Equal(locked, f.Store.GetCharacterID());
        Assert.False(page.IsDisplay);
        Assert.Equal(locked, f.Player.Compose!.RecordID);
    }

    [Fact]
    public void TheConditionLine_ReadsAsEachSkinsConditionText_AndFollowsProgressMadeSinceTheLastVisit()
    {
        var (f, page, scroll) = Open();
        using var _ = f;
        // One more skin is won up front, so the walk meets won rows as well as locked ones.
        f.Gm.Skins.UnlockSkin(scroll.Visible[2].modelID);
        var line = Part(page, "Top/Condition").GetComponent<Ringout.Engine.UI.Label>()!;
        bool progressShown = false;
        void Walk()
        {
            while (scroll.CurrentIndex > 0) { scroll.OnClickArrow(false); f.Run(0.3f); }
            for (int i = 0; i < scroll.Visible.Count; i++)
            {
                var row = scroll.Visible[scroll.CurrentIndex];
                bool won = f.Gm.Skins.CheckUnlock(row.modelID);
                // The expected text comes from the carousel's own GetConditionContent, so this
                // checks that the line follows the focused skin and current progress, not how the
                // text is worded.
                Assert.Equal(scroll.GetConditionContent(row.conditionType, row.modelID, won), line.Text);
                // A line ending in a bracket is taken as one with progress numbers. Without this
                // flag the test could pass with no such line ever shown.
                progressShown |= line.Text.EndsWith(')');
                scroll.OnClickArrow(true);
                f.Run(0.3f);
            }
        }

        Walk();
        // Progress made between two visits (kills, wins) moves the numbers of the locked skins.
        for (int i = 0; i < 7; i++) { f.Store.AddKills(); f.Store.AddWins(); }
        f.Gm.SaveUserData();
        Walk();

        Assert.True(progressShown, "some locked skin shows its progress");
    }

    [Fact]
    public void TheCarousel_KeepsOnlyTheCellsInView_AndRebindsThemWhileScrolling()
    {
        var (f, _, scroll) = Open();
        using var __ = f;
        int count = scroll.Visible.Count;
        // With more than 10 skins and at most 6 live cells, the cells have to be reused for the
        // checks below to hold.
        Assert.True(count > 10);
        int live = scroll.LiveCells;
        Assert.InRange(live, 2, 6);

        // Starting at index 0, count presses are one more than needed, so the last one also shows
        // that the right arrow stops at the final skin.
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
        var snap = scroll.Snapper!;
        var sr = scroll.ScrollView!;

        snap.OnEndDrag();
        // The speed is set by hand after the drag has ended, as a fling would leave it. Negative x
        // moves the content left, towards later skins.
        sr.Velocity = new System.Numerics.Vector2(-3000f, 0f);
        f.Run(0.02f);
        Assert.True(snap.IsCoasting);
        Assert.False(snap.IsSettling);

        f.Run(3f);
        Assert.False(snap.IsCoasting);
        Assert.True(scroll.CurrentIndex > 0);
        // Coasting must end exactly on a skin: its normalized position is SnapUnit times its
        // index, compared to three decimals.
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
        // At 0.02 seconds a frame this is 11 frames, a tighter limit than the 0.3 seconds other
        // tests allow per press.
        f.Run(0.22f);
        Assert.Equal(0, scroll.CurrentIndex);
        Assert.Equal(0f, scroll.ScrollView!.HorizontalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void WithFewerThanTwoSkins_EveryPositionIsTheFirstSkin(int total)
    {
        var snap = new SnapHandler();
        snap.Setup(total);
        // A unit of 0 puts every index at position 0, so 0.7 has no other skin to be near, and
        // asking for index 3 ends at 0.
        Assert.Equal(0f, snap.SnapUnit);
        Assert.Equal(0, snap.NearestIndex(0.7f));
        snap.SetIndex(3);
        Assert.Equal(0, snap.SnappedIndex);
    }

    [Fact]
    public void ChoosingTheLeftToggle_WritesAttackInverse_AndShadesTheRightOne()
    {
        var (f, page, scroll) = Open();
        using var __ = f;
        Part(page, "Bottom/Toggles/SwingLeft").GetComponent<Ringout.Engine.UI.Toggle>()!.IsOn = true;
        f.Run(0.1f);
        Assert.Equal(1, f.Prefs.GetInt(PrefsKey.AttackInverse, 0));
        Assert.True(Part(page, "Bottom/Toggles/SwingRight/Dark").ActiveSelf);
        Assert.False(Part(page, "Bottom/Toggles/SwingRight").GetComponent<Ringout.Engine.UI.Toggle>()!.IsOn);
        Assert.Equal(SkinScrollCell.TagAnimLeft, scroll.CurrentCell!.State);
    }

    [Fact]
    public void ASkinWithFourColours_ShowsColourZeroOwnedAndTheRestLocked_AndAVideoUnlocksWithoutChoosing()
    {
        var (f, page, scroll) = Open();
        using var __ = f;
        // Colour 3 is pressed below, so the skin needs at least four colours and must be owned. A
        // skin missing from the table counts as having none.
        FocusOn(f, scroll, id => f.Gm.Skins.CheckUnlock(id) && (f.Gm.skinTable!.GetItem(id)?.GetColorNumbers() ?? 0) >= 4);
        int id = scroll.GetCharacterID();
        var buttons = Part(page, "Bottom/Colors");
        Assert.True(buttons.ActiveSelf);
        // The first child of a colour button is its lock mark: hidden on colour 0, shown on colour
        // 3.
        Assert.False(buttons.Transform.GetChild(0).GetChild(0).GameObject.ActiveSelf);
        Assert.True(buttons.Transform.GetChild(3).GetChild(0).GameObject.ActiveSelf);

        scroll.OnClickButton(buttons.Transform.GetChild(3).GameObject);
        f.Run(2f);

        // The mask holds one bit per colour: 1 for colour 0 and 8 for colour 3, together 9. The
        // chosen index below stays 0, so the video unlocked the colour without putting it on.
        Assert.Equal(1 | 8, Ringout.Game.Collection.SkinColorStore.GetColorMask(f.Prefs, id));
        Assert.Equal(3, Ringout.Game.Collection.SkinColorStore.GetColorUnlock(f.Prefs, id));
        Assert.Equal(0, Ringout.Game.Collection.SkinColorStore.GetColorInx(f.Prefs, id));
    }
}
