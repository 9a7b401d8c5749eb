using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Input;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Core;
using Ringout.Game.Ui;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.Ui;

public class PageTests
{
    /// <summary>A page with a 1080-wide panel under the hub's canvas, optionally sliding.</summary>
    private static BasePageHandler Page(ScreensFixture f, string name, bool slide)
    {
        var holder = UIFactory.CreateStretched(f.Ui.objMainPanel!.GetComponent<RectTransform>()!, name);
        holder.GameObject.SetActive(false);
        var layout = UIFactory.CreateStretched(holder, "Layout");
        var page = new BasePageHandler { objLayout = layout.GameObject, transition = slide ? layout.GameObject.AddComponent<ScreenTransitionHandler>() : null };
        holder.GameObject.AddComponent(page);
        holder.GameObject.SetActive(true);
        page.Initialize();
        return page;
    }

    private static void PressBack(ScreensFixture f) => f.Rig.Tap(Key.Escape);

    [Fact]
    public void Slides_EnterFromTheirOffsetAndLeaveToIt_WithTheClosingCallbackAfterTheSlide()
    {
        using var f = new ScreensFixture(cpus: 0);
        var page = Page(f, "Sliding", slide: true);
        var rt = page.transition!.rt!;
        int closed = 0;
        page.CallbackAfterEnding = () => closed++;

        page.SetShow();
        float width = rt.Rect.Width;
        Assert.True(width > 0f);
        Assert.Equal(width, rt.AnchoredPosition.X, 1f);
        f.Run(0.1f);
        // Exponential ease-out: most of the way after a fifth of the slide.
        Assert.InRange(rt.AnchoredPosition.X, 0.5f, width * 0.3f);
        f.Run(0.5f);
        Assert.Equal(0f, rt.AnchoredPosition.X, 0.01f);

        page.SetClose();
        f.Run(0.2f);
        Assert.True(page.IsDisplay);
        Assert.Equal(0, closed);
        // Restarting the slide-out begins again from its own start.
        page.SetClose();
        Assert.Equal(0f, rt.AnchoredPosition.X, 0.01f);
        f.Run(0.6f);
        Assert.False(page.IsDisplay);
        Assert.Equal(1, closed);
        Assert.Equal(width, rt.AnchoredPosition.X, 1f);
    }

    [Fact]
    public void BackKey_ClosesTheTopPageFirst_ThenTheOneUnderIt_ThenQuitsFromTheBareTitle()
    {
        using var f = new ScreensFixture(cpus: 0);
        f.Run(0.1f);
        var under = Page(f, "Under", slide: false);
        var over = Page(f, "Over", slide: true);
        // The page under lists the one over it: while that one shows, it leaves the key alone.
        BackKeyHandler.ForPage(under, f.Gm, over.objLayout);
        BackKeyHandler.ForPage(over, f.Gm);
        under.SetShow();
        over.SetShow();
        f.Run(0.6f);

        PressBack(f);
        Assert.True(over.IsClosing);
        Assert.True(under.IsDisplay);
        // A second press during the slide-out goes to the page under it, not to the closing one.
        f.Run(0.6f);
        Assert.False(over.IsDisplay);
        Assert.True(under.IsDisplay);
        Assert.False(f.Scene.QuitRequested);

        PressBack(f);
        Assert.False(under.IsDisplay);
        Assert.False(f.Scene.QuitRequested);
        Assert.Equal(GameState.Title, f.Gm.State);

        PressBack(f);
        Assert.True(f.Scene.QuitRequested);
    }

    [Fact]
    public void BackKey_NotTakenOutsideTheTitle_IsDropped()
    {
        using var f = new ScreensFixture(cpus: 0);
        f.Round(GameState.ReadyGo);
        PressBack(f);
        Assert.False(f.Scene.QuitRequested);
        Assert.False(f.Gm.FlagBackKey);
    }
}
