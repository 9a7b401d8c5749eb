/*
 * Checks what the hub shows by building a ScreensFixture in each test, steering its game manager
 * or hub directly and reading back active flags and texts. Round puts the game into a chosen state
 * and Run lets time pass, so asserts after a Run describe how far a timed sequence has got. The
 * first test differs: it wakes a second, bare hub in the fixture's scene and reads the error log
 * instead.
 */
using Ringout.Game.Core;
using Ringout.Game.Ui;

namespace Ringout.Game.Tests.Ui;

public class HubTests
{
    [Fact]
    public void AHubGivenNoParts_NamesEachMissingOneWhenItWakes_AndTakesItsPartsOnlyOnce()
    {
        using var f = new ScreensFixture(cpus: 0);
        var holder = new Ringout.Engine.GameObject(f.Scene, "BareHub");
        // The holder is inactive before the hub is added, so the hub wakes only at
        // SetActive(true), inside the log capture.
        holder.SetActive(false);
        var hub = new GameUI();
        holder.AddComponent(hub);
        var lines = new List<string>();
        // Only error lines are kept, so messages of other levels cannot upset the exact list
        // compared below.
        using (Ringout.Engine.Core.Log.Capture((level, line) => { if (level == Ringout.Engine.Core.LogLevel.Error) lines.Add(line); }))
            holder.SetActive(true);

        // Both the wording and the order count: the 23 names must come in the order in which the
        // hub checks its parts.
        Assert.Equal(
        [
            "objNextRankContent is null.", "textNextRankContent is null.", "hud is null.", "imgBackground is null.", "review is null.",
            "checkContinue is null.", "checkSkip is null.", "titleHandler is null.", "rankHandler is null.", "objExpBase is null.",
            "textExp is null.", "objDebug is null.", "objDebugButtons is null.", "objDebugStages is null.", "objFps is null.",
            "objMainPanel is null.", "objSubPanel is null.", "objWhiteGradation is null.", "effectSnow is null.", "objError is null.",
            "objErrorLayout is null.", "btnErrorClose is null.", "btnErrorBgClose is null.",
        ], lines);
        // The builder's hub took its parts when it was made; a second hand-over is refused.
        Assert.Throws<InvalidOperationException>(() => f.Ui.Init(new HubParts()));
        // The refused hand-over carried an empty HubParts, so a part that is still set shows that
        // the refusal came before anything was overwritten.
        Assert.NotNull(f.Ui.objExpBase);
    }

    [Fact]
    public void ReadyGo_CountsDownAndEndsInGaming_WithTheCounterAndTagsShown()
    {
        using var f = new ScreensFixture(cpus: 1);
        f.Round(GameState.ReadyGo);
        Assert.True(f.Ui.inGameView!.objHints!.ActiveSelf);
        Assert.False(f.Ui.objExpBase!.ActiveSelf);
        // Time adds up over the three runs: "ready" is up at 1.6 s, "go" has replaced it at 2.6 s
        // with the state still ReadyGo, and by 3.6 s the round is in Gaming.
        f.Run(1.6f);
        Assert.True(f.Ui.inGameView!.textReady!.GameObject.ActiveSelf);
        f.Run(1f);
        Assert.False(f.Ui.inGameView!.textReady.GameObject.ActiveSelf);
        Assert.True(f.Ui.inGameView!.textGo!.GameObject.ActiveSelf);
        Assert.Equal(GameState.ReadyGo, f.Gm.State);
        f.Run(1f);

        Assert.Equal(GameState.Gaming, f.Gm.State);
        Assert.False(f.Ui.inGameView!.textGo.GameObject.ActiveSelf);
        Assert.False(f.Ui.inGameView!.objHints.ActiveSelf);
        Assert.True(f.Ui.inGameView!.textCounter!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(f.Ui.inGameView!.objBottomStageNo!.ActiveSelf);
        Assert.True(f.Ui.hud!.prefabHud!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheTitle_ShowsNoCountdown()
    {
        using var f = new ScreensFixture(cpus: 0);
        // Four seconds is longer than the 3.6 s in which the ReadyGo test reaches Gaming, so a
        // countdown started by mistake would have changed the state by now.
        f.Run(4f);
        Assert.Equal(GameState.Title, f.Gm.State);
        Assert.True(f.Ui.titleHandler!.objLayout!.ActiveSelf);
        Assert.False(f.Ui.inGame!.ActiveSelf);
        Assert.True(f.Ui.objExpBase!.ActiveSelf);
    }

    /// <summary>
    /// The rank icon stops at 31, so rank 40 gives sprite 31, and at that rank the figures become
    /// dashes. Below it the first figure is capped by the second: 3500 of 3000 reads 3000/3000. The
    /// two round states carry a null text because the bar is hidden there.
    /// </summary>
    [Theory]
    [InlineData(GameState.Title, 31, 500, 3000, true, "<size=135%><sprite=31></size> - / -")]
    [InlineData(GameState.Result, 5, 3500, 3000, true, "<size=135%><sprite=5></size> 3000/3000")]
    [InlineData(GameState.Roulette, 40, 0, 3000, true, "<size=135%><sprite=31></size> - / -")]
    [InlineData(GameState.Gaming, 5, 10, 3000, false, null)]
    [InlineData(GameState.ReadyGo, 5, 10, 3000, false, null)]
    public void ExpBar_ShowsTheRankAndEXP_OnlyOnTheTitleAndTheResults(GameState state, int rank, int upper, int lower, bool shown, string? text)
    {
        using var f = new ScreensFixture(cpus: 0);
        f.Gm.State = state;
        // The call asks for the bar in all five cases, so where it stays hidden the state has
        // overruled the argument.
        f.Ui.ShowExp(true, rank, upper, lower);
        Assert.Equal(shown, f.Ui.objExpBase!.ActiveSelf);
        if (text != null) Assert.Equal(text, f.Ui.textExp!.Text);
    }

    /// <summary>
    /// The event index counts from zero, so 2 reads "STAGE 3", while 4 is the boss. Common mode
    /// takes its title from the stage number 7 passed to Round, and its -1 leaves the stored index
    /// unwritten.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Event, 4, "BOSS STAGE", "♛")]
    [InlineData(GameMode.Event, 2, "STAGE 3", "⚑")]
    [InlineData(GameMode.Common, -1, "STAGE 7", "⚑")]
    public void StageTitle_FollowsTheModeAndItsIndex(GameMode mode, int eventIndex, string title, string icon)
    {
        using var f = new ScreensFixture(cpus: 0, realPhrases: true);
        if (eventIndex >= 0) f.Prefs.SetInt(PrefsKey.EventStageIndex, eventIndex);
        f.Round(GameState.ReadyGo, stageNo: 7, mode: mode);
        Assert.Equal(title, f.Ui.inGameView!.textStageNo!.Text);
        Assert.Equal(title, f.Ui.inGameView!.textBottomStageNo!.Text);
        Assert.Equal(icon, f.Ui.inGameView!.imgBottomIcon!.Text);
    }

    [Theory]
    [InlineData(GameStage.Boss, false, "NO MISS!")]
    [InlineData(GameStage.Boss, true, "")]
    [InlineData(GameStage.Bonus, false, "PERFECT!")]
    [InlineData(GameStage.Common, false, "")]
    public void VictoryBanner_ExtraLineNeedsAFlawlessBossOrBonus(GameStage stage, bool failed, string extra)
    {
        using var f = new ScreensFixture(cpus: 0, realPhrases: true);
        f.Round(GameState.ReadyGo, stage);
        // Both flags get the same value, so the stage kind alone decides which one matters; the
        // Common case has neither failed and still shows no extra line.
        f.Gm.Record.IsFailNoMissBoss = failed;
        f.Gm.Record.IsFailPerfectBonus = failed;
        f.Ui.ShowVictory(true);
        Assert.True(f.Ui.inGameView!.textVictory!.GameObject.ActiveSelf);
        Assert.Equal(extra, f.Ui.inGameView!.textStageClearExt!.Text);
    }
}
