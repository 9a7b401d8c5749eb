/*
 * Covers the title's name field, its logo text and Start button, and the overlay of a rewarded
 * sponsor break. Three tests work a ScreensFixture, pressing buttons directly and calling Run so
 * that the screens can react before the next check. The phrase test instead builds the main scene
 * in a sandbox, because it must install its phrase tables before the build.
 */
using System.Globalization;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Game.Core;
using Ringout.Game.Scenes;
using Ringout.Game.Services;
using Ringout.Game.Tests.Services;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.Ui;

public class TitleAndOverlayTests
{
    [Fact]
    public void NameField_StoresFifteenCharacters_WithoutSplittingAnEmoji()
    {
        using var f = new ScreensFixture(cpus: 0);
        // The limit counts text elements, not chars: 14 letters plus the thumb with its skin tone
        // make 15, though they take 18 chars. A cut by chars could leave half an emoji in the
        // save.
        const string typed = "ABCDEFGHIJKLMN👍🏽XYZ<b>";
        f.Ui.titleHandler!.InputFieldSetUserName(typed);

        var stored = f.Prefs.GetString(PrefsKey.UserName, "");
        Assert.Equal("ABCDEFGHIJKLMN👍🏽", stored);
        Assert.Equal(15, new StringInfo(stored).LengthInTextElements);
        Assert.Equal(stored, f.Ui.titleHandler.titleInputField!.Text);
    }

    [Fact]
    public void TheScreens_BuiltAfterAnotherSceneWasMadeOnTheThread_ShowTheirOwnScenesPhrases()
    {
        using var sandbox = new GameSceneSandbox();
        var scene = sandbox.Scene;
        var phrases = new PhraseTable();
        phrases.Set("TITLE_LOGO", "OURS");
        PhraseTable.Install(scene, phrases);
        var other = new PhraseTable();
        other.Set("TITLE_LOGO", "THEIRS");
        // Installed last and on another scene, so a lookup that took the newest table instead of
        // the scene's own would show THEIRS.
        PhraseTable.Install(new Scene("Other"), other);
        MainGameScene.Build(scene);
        scene.Step(1f / 60f);

        Assert.Contains(UiDump.Collect(scene), e => e.Name == "Logo" && e.Text == "OURS");
    }

    [Fact]
    public void StartButton_WaitsForTheMainScene_AndForAWaitingGift()
    {
        using var f = new ScreensFixture(cpus: 0);
        var title = f.Ui.titleHandler!;
        title.isActived = false;
        title.buttonStart!.Press();
        Assert.Equal(GameState.Title, f.Gm.State);
        // This short run makes the title active again, so the next refusal can only come from the
        // waiting gift.
        f.Run(0.05f);
        title.canShowGift = true;
        title.buttonStart.Press();
        Assert.Equal(GameState.Title, f.Gm.State);
        title.canShowGift = false;
        title.buttonStart.Press();
        Assert.Equal(GameState.ReadyGo, f.Gm.State);
        Assert.StartsWith("Ver.", title.textVersion!.Text);
    }

    [Fact]
    public void SponsorBreak_ShowsWhileTheServiceShows_CloseGivesNoReward_FinishingGrantsIt()
    {
        var sponsor = new SponsorBreakService(3f);
        using var f = new ScreensFixture(cpus: 0, sponsor: sponsor);
        var overlay = f.Overlay!;
        var offer = new RewardedOfferSequence();
        string outcome = "";

        offer.Start(f.Ads, null, () => outcome = "granted", () => outcome = "declined");
        f.Run(0.1f);
        Assert.True(overlay.IsShowing);
        Assert.Equal("3", overlay.SecondsText);
        // About 1.15 s of the 3 s have now passed, and the 1.85 s left show as 2. Close then comes
        // before the end, so the offer must decline.
        f.Run(1.05f);
        Assert.Equal("2", overlay.SecondsText);
        overlay.Transform.Find("Layout/Close")!.GameObject.GetComponent<Ringout.Engine.UI.Button>()!.Press();
        offer.Tick(1f);
        f.Run(0.05f);
        Assert.False(overlay.IsShowing);
        Assert.Equal("declined", outcome);
        Assert.False(f.Ads.IsRewardFinished);

        offer.Start(f.Ads, null, () => outcome = "granted", () => outcome = "declined");
        f.Run(3.2f);
        offer.Tick(1f);
        Assert.False(overlay.IsShowing);
        Assert.Equal("granted", outcome);
    }
}
