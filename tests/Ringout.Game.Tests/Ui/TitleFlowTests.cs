/*
 * Checks what the title opens by itself and in which order: login bonus, gift, hints, rating
 * prompt and event announcement, then the buttons and run pages that follow them. A test sets up
 * preferences, stage index and clock first, calls GoTitle to begin a visit, and uses Run to give
 * the title time to act. Most of the state lies in the fixture's preferences, where small numbers
 * record how far each hint has come, so a later GoTitle in the same test carries on from what the
 * earlier one stored. The clock is moved separately with Advance for the six-hour lock.
 */
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Services;
using Ringout.Game.Stages;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.Ui;

public class TitleFlowTests
{
    /// <summary>
    /// Stands in for the login page and counts its openings. CheckDate answers from Due alone, so
    /// the date that Title stores has no effect on a test that uses this fake.
    /// </summary>
    private sealed class FakeLogin : ILoginBonusPage
    {
        public bool Due = true;
        public int Shown;
        public bool IsDisplay { get; set; }
        public Action? CallbackAfterEnding { get; set; }
        public bool CheckDate() => Due;
        public void Initialize() { }
        public void SetShow() { Shown++; IsDisplay = true; }
        /// <summary>
        /// IsDisplay goes down before the callback runs, so whatever the callback opens next
        /// already finds this page closed.
        /// </summary>
        public void Close() { IsDisplay = false; CallbackAfterEnding?.Invoke(); }
    }

    /// <summary>
    /// A gift that is due at every check. It has no close of its own: the test ends it by setting
    /// IsShowing to false.
    /// </summary>
    private sealed class FakeGift : IOfflineGiftPage
    {
        public int Shown;
        public bool IsShowing { get; set; }
        public bool CheckGift() => true;
        public void ShowGift() { Shown++; IsShowing = true; }
    }

    /// <summary>The title with every hint and the login bonus switched on, as the shipped game has them.</summary>
    private static TitleHandler Title(ScreensFixture f)
    {
        // Tests call this before GoTitle, so that the visit already finds the hints switched on
        // and the bonus taken.
        f.Gm.Config = new GameConfigData { UseHintChampion = true, UseHintSkin = true, UseHintPiece = true, UseLoginBonus = true };
        // Today's login bonus is taken already, unless a test puts a calendar of its own in.
        f.Prefs.SetDate(PrefsKey.LoginBonusDate, Ringout.Game.Core.RealTime.Of(f.Scene).Now());
        return f.Ui.titleHandler!;
    }

    [Fact]
    public void LoginBonusComesFirst_ThenTheGift_ThenOneHint_ThenItsButtonWithItsPulse()
    {
        using var f = new ScreensFixture(cpus: 0);
        var title = Title(f);
        var login = new FakeLogin();
        var gift = new FakeGift();
        title.loginBonus = login;
        title.gift = gift;
        var skins = new Ringout.Engine.GameObject(f.Scene, "Skins");
        title.skinHandler = skins.AddComponent(new BasePageHandler { objLayout = new Ringout.Engine.GameObject("Layout", skins.Transform) }) as BasePageHandler;
        title.canCheckGift = true;
        // For the skin and piece hints a stored 1 means due but not yet shown, and 2 means shown.
        // Both are made due here, so that the test can see them queue.
        f.Prefs.SetInt(PrefsKey.IsDoneHintSkin, 1);
        f.Prefs.SetInt(PrefsKey.IsDoneHintPiece, 1);
        f.Gm.GoTitle();
        f.Run(0.2f);

        Assert.Equal(1, login.Shown);
        Assert.Equal(0, gift.Shown);
        Assert.False(title.hintSkin!.IsDisplay);
        // Start, match and event wait while the gift waits.
        title.buttonStart!.Press();
        Assert.Equal(GameState.Title, f.Gm.State);

        // Closing runs the callback the title has set, and the gift follows. The skin hint still
        // waits, so its stored value must stay 1.
        login.Close();
        f.Run(0.1f);
        Assert.Equal(1, gift.Shown);
        Assert.False(title.hintSkin.IsDisplay);
        Assert.Equal(1, f.Prefs.GetInt(PrefsKey.IsDoneHintSkin, 0));

        gift.IsShowing = false;
        f.Run(0.1f);
        // One hint at a time: the skin hint, stored as seen at once; the piece hint waits.
        Assert.True(title.hintSkin.IsDisplay);
        Assert.False(title.hintPiece!.IsDisplay);
        Assert.Equal(2, f.Prefs.GetInt(PrefsKey.IsDoneHintSkin, 0));
        Assert.False(title.buttonSkin!.GameObject.ActiveSelf);

        title.hintSkin.SetClose();
        // The button comes up only some time after the hint closes: still hidden at 0.2 s, shown
        // by 0.7 s. The piece hint has opened by then too.
        f.Run(0.2f);
        Assert.False(title.buttonSkin.GameObject.ActiveSelf);
        f.Run(0.5f);
        Assert.True(title.buttonSkin.GameObject.ActiveSelf);
        Assert.True(title.IsAttentionOn(title.buttonSkin));
        Assert.True(title.hintPiece.IsDisplay);
    }

    [Fact]
    public void ADueHintAndTheRatingPrompt_OpenOneAfterTheOther_NeverBothAtOnce()
    {
        // One service goes to both the title content and the review's DirectReview, so both sides
        // work with the same prompt.
        var service = new PromptReviewService();
        using var f = new ScreensFixture(cpus: 0, title: new Ringout.Game.Ui.TitleContent { ReviewService = service });
        var title = Title(f);
        var prompt = (ReviewPromptView)f.Ui.FindView("review")!;
        f.Ui.review!.DirectReview.Service = service;
        f.Store.SetStageIndex(5); // the championship hint is due
        f.Gm.GoTitle();
        f.Ui.ShowReview(true);
        f.Run(0.2f);

        // Whichever came first, the other waits: two at once held each other's controls still.
        Assert.NotEqual(prompt.IsDisplay, title.hintChampion!.IsDisplay);
        if (prompt.IsDisplay) prompt.btnLater!.Press();
        else title.hintChampion.SetClose();
        f.Run(0.7f);
        Assert.NotEqual(prompt.IsDisplay, title.hintChampion.IsDisplay);
        Assert.True(prompt.IsDisplay || title.hintChampion.IsDisplay);
    }

    [Fact]
    public void ButtonsDoNothing_BeforeTheMainSceneIsActive()
    {
        using var f = new ScreensFixture(cpus: 0);
        var title = Title(f);
        // A stored 2 marks the championship hint and its page as already seen, so no hint opens
        // over the buttons under test.
        f.Prefs.SetInt(PrefsKey.IsDoneHintChampion, 2);
        f.Gm.GoTitle();
        // Cleared after GoTitle, and pressed with no Run between, since a run lets the title
        // become active again, as the press after the 0.05 s run shows.
        title.isActived = false;
        title.buttonMatch!.Press();
        title.buttonMenu!.Press();
        Assert.False(title.matchStage!.IsDisplay);
        Assert.False(title.menu!.IsDisplay);
        f.Run(0.05f);
        title.buttonMenu.Press();
        Assert.True(title.menu.IsDisplay);
        Assert.False(title.IsShowing);
    }

    [Fact]
    public void FromStageSix_TheChampionHintShows_ThenTheMatchButton_WhoseBadgeLastsUntilThePageOpens()
    {
        using var f = new ScreensFixture(cpus: 0);
        var title = Title(f);
        // Stage indexes count from zero: 4 is stage five, one short of the championship, and 5 is
        // stage six, where the hint is due.
        f.Store.SetStageIndex(4);
        f.Gm.GoTitle();
        f.Run(0.1f);
        Assert.False(title.hintChampion!.IsDisplay);
        Assert.False(title.buttonMatch!.GameObject.ActiveSelf);

        f.Store.SetStageIndex(5);
        f.Gm.GoTitle();
        f.Run(0.1f);
        Assert.True(title.hintChampion.IsDisplay);
        // Here the steps differ from the skin hint: 1 means the hint was shown but the page not
        // yet opened, which keeps the badge on. Opening the page stores 2, and the badge is gone
        // on return.
        Assert.Equal(1, f.Prefs.GetInt(PrefsKey.IsDoneHintChampion, 0));
        Assert.False(title.buttonMatch.GameObject.ActiveSelf);
        title.hintChampion.SetClose();
        f.Run(0.7f);
        Assert.True(title.buttonMatch.GameObject.ActiveSelf);
        Assert.True(title.objNewMatch!.ActiveSelf);

        title.buttonMatch.Press();
        Assert.True(title.matchStage!.IsDisplay);
        Assert.Equal(2, f.Prefs.GetInt(PrefsKey.IsDoneHintChampion, 0));
        title.matchStage.SetClose();
        f.Run(0.7f);
        Assert.True(title.IsShowing);
        Assert.False(title.objNewMatch.ActiveSelf);
    }

    [Fact]
    public void ANewEvent_IsAnnouncedOnce_ResetsItsRun_AndItsButtonFollowsTheAnnouncement()
    {
        using var f = new ScreensFixture(cpus: 0);
        var title = Title(f);
        // The date is fixed because CheckToday must find an event; on a day without one the test
        // would have nothing to announce.
        RealTime.Of(f.Scene).SetReferenceDate(new DateTime(2027, 1, 3, 12, 0, 0));
        var ev = title.eventConfig!.CheckToday(RealTime.Of(f.Scene).Now())!;
        // Leftovers of an earlier run, chosen to differ from a fresh one: the announcement must
        // turn index 3 into 0 and round 9 into 1.
        f.Prefs.SetInt(PrefsKey.EventStageIndex, 3);
        f.Prefs.SetInt(PrefsKey.EventStageRound, 9);

        // Stage number 1: no event yet.
        f.Gm.GoTitle();
        f.Run(0.1f);
        Assert.False(title.buttonEvent!.GameObject.ActiveSelf);
        Assert.Equal(0, f.Prefs.GetInt(PrefsKey.IsDoneHintEventOf(ev.id), 0));

        f.Store.SetStageIndex(1);
        f.Gm.GoTitle();
        f.Run(0.1f);
        Assert.True(title.hintEvent!.IsDisplay);
        Assert.Equal(ev.GetEventName(Ringout.Engine.Content.PhraseTable.Of(f.Scene)), title.hintEvent.title!.Text);
        // The seen mark is stored under the event's own id, so having seen one event does not
        // silence the next.
        Assert.Equal(1, f.Prefs.GetInt(PrefsKey.IsDoneHintEventOf(ev.id), 0));
        Assert.Equal(0, MatchStageRun.Event.Index(f.Prefs));
        Assert.Equal(1, MatchStageRun.Event.Round(f.Prefs));
        Assert.False(title.buttonEvent.GameObject.ActiveSelf);
        title.hintEvent.SetClose();
        f.Run(0.7f);
        Assert.True(title.buttonEvent.GameObject.ActiveSelf);
        Assert.Equal(ev.icon, title.iconEvent!.Text);

        // Seen before: the run is left alone on the next visit.
        f.Prefs.SetInt(PrefsKey.EventStageIndex, 2);
        f.Gm.GoTitle();
        f.Run(0.1f);
        Assert.False(title.hintEvent.IsDisplay);
        Assert.Equal(2, MatchStageRun.Event.Index(f.Prefs));
        Assert.True(title.buttonEvent.GameObject.ActiveSelf);
    }

    [Fact]
    public void MatchPage_AfterALoss_ShowsResetAndTheCountdown_ThenStartByItself_AndAFinishedVideoLiftsTheLock()
    {
        using var f = new ScreensFixture(cpus: 1);
        var title = Title(f);
        f.Prefs.SetInt(PrefsKey.IsDoneHintChampion, 2);
        f.Gm.GoTitle();
        f.Run(0.1f);
        var page = title.matchStage!;
        title.buttonMatch!.Press();
        Assert.True(page.btnStart!.GameObject.ActiveSelf);
        page.btnStart.Press();
        Assert.Equal(GameMode.Match, f.Gm.PlayMode);
        Assert.False(page.IsDisplay);
        // The loss is reported from CheckContinue, and the return to the title then finds the
        // match locked for six hours.
        f.Gm.State = GameState.CheckContinue;
        f.Gm.GoResult(false);
        f.Gm.GoTitle();
        f.Run(0.1f);

        f.Rig.Clock.Advance(2);
        title.buttonMatch.Press();
        Assert.False(page.btnStart.GameObject.ActiveSelf);
        Assert.True(page.btnReset!.GameObject.ActiveSelf);
        Assert.Equal("NEXT 5:59:58", page.textRemainTime!.Text);
        Assert.Equal(1, f.Events.Count(AppEventKey.AdMatchOffer));

        // With the 2 s before, 21,599 s have passed, one second short of six hours (21,600 s), so
        // Start stays hidden. The next 1.5 s make 21,600.5 s, and Start must come back with the
        // page still open.
        f.Rig.Clock.Advance(6 * 3600 - 3);
        f.Run(0.1f);
        Assert.False(page.btnStart.GameObject.ActiveSelf);
        f.Rig.Clock.Advance(1.5);
        f.Run(0.1f);
        Assert.True(page.btnStart.GameObject.ActiveSelf);
        Assert.False(page.btnReset.GameObject.ActiveSelf);

        // Locked again; this time the sponsor break is watched to the end.
        page.btnStart.Press();
        f.Gm.State = GameState.CheckContinue;
        f.Gm.GoResult(false);
        // Six hours on it is a new calendar day; its login bonus is taken already.
        f.Prefs.SetDate(PrefsKey.LoginBonusDate, Ringout.Game.Core.RealTime.Of(f.Scene).Now());
        f.Gm.GoTitle();
        f.Run(0.1f);
        title.buttonMatch.Press();
        page.btnReset.Press();
        // One second is enough for the fixture's video to finish. The clock is not advanced, so
        // only the reward can have lifted the lock.
        f.Run(1f);
        Assert.True(page.btnStart.GameObject.ActiveSelf);
        Assert.Equal(1, f.Events.Count(AppEventKey.AdMatchFinish));
        // Reopening the page keeps Start: the finished video stored now.
        page.SetClose();
        f.Run(0.7f);
        title.buttonMatch.Press();
        Assert.True(page.btnStart.GameObject.ActiveSelf);
    }

    [Fact]
    public void AStartTheTitleRefuses_WritesNoLock()
    {
        using var f = new ScreensFixture(cpus: 0);
        var title = Title(f);
        f.Prefs.SetInt(PrefsKey.IsDoneHintChampion, 2);
        f.Gm.GoTitle();
        f.Run(0.1f);
        title.buttonMatch!.Press();
        // Set after the page has opened, so the refusal meets the page's own Start button and not
        // the way into the page.
        title.canShowGift = true;
        title.matchStage!.btnStart!.Press();
        Assert.Equal(GameState.Title, f.Gm.State);
        Assert.True(title.matchStage.btnStart.Interactable);
        // Had the refused press stored its time, CanStart would say no and the player would wait
        // out a lock for a run never played.
        var last = MatchStageRun.Match.ReadLastDate(f.Prefs, RealTime.Of(f.Scene).Now());
        Assert.True(MatchStageRun.CanStart(last, RealTime.Of(f.Scene).Now()));
    }

    [Fact]
    public void EventPage_ShowsTheEventTitle_AndEveryStageOpen()
    {
        using var f = new ScreensFixture(cpus: 0);
        var title = Title(f);
        RealTime.Of(f.Scene).SetReferenceDate(new DateTime(2027, 1, 3, 12, 0, 0));
        f.Prefs.SetInt(PrefsKey.EventStageIndex, 1);
        f.Gm.GoTitle();
        f.Run(0.1f);
        // Opened by a direct call, because at the first stage the event button is not up to be
        // pressed.
        title.OpenRunPage(isEvent: true, force: true);
        var page = title.eventStage!;
        Assert.True(page.title!.GameObject.ActiveSelf);
        Assert.Equal(title.eventConfig!.CheckToday(RealTime.Of(f.Scene).Now())!.GetEventName(Ringout.Engine.Content.PhraseTable.Of(f.Scene)), page.title.Text);
        Assert.All(page.cells, c => Assert.False(c.lockBadge!.ActiveSelf));
        // Cells count from zero like the stored index. With 1 stored, cell 0 lies behind the
        // player and has no point, cell 1 is the current one and shows its fade, and cell 4, the
        // fifth stage, has the boss marker.
        Assert.False(page.cells[0].point!.ActiveSelf);
        Assert.True(page.cells[1].fade!.GameObject.ActiveSelf);
        Assert.True(page.cells[4].bossMarker!.ActiveSelf);
    }
}
