/*
 * Checks the side popup that lists opponents hit or knocked out close together. Names are fed in
 * through AddComboName and AddKillName, and about a second of frames later the popup decides what
 * to show: kills first, otherwise a combo if at least two different opponents were hit. Only a
 * combo that is shown reaches the saved total. While a list is on display new names are dropped,
 * so a test must let it hide before feeding the next one.
 */
using Ringout.Game.Tests.Combat;
using Ringout.Game.Ui;

namespace Ringout.Game.Tests.Ui;

public class SidePopupTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose of it, which each test does with a using
    /// right after the call.
    /// </summary>
    private static (RoundRig Rig, SidePopupHandler Side) Make()
    {
        var rig = new RoundRig();
        var side = rig.Ui.side!;
        side.Initialize();
        return (rig, side);
    }

    [Fact]
    public void HitsOfTwoDifferentOpponents_ShowTheCountAndBothNames_AndAreAddedToTheTotals()
    {
        var (rig, side) = Make();
        using var _ = rig;
        int before = rig.Game.UserData.GetHitCombos();

        // The names come as the name tags carry them: the rank badge, then the name made literal.
        var mochi = new Ringout.Game.Combat.PlayerData();
        mochi.SetupHudName("Mochi", 3);
        var dash = new Ringout.Game.Combat.PlayerData();
        dash.SetupHudName("<b>Dash</b>", 12);
        side.AddComboName(mochi.HudName);
        side.AddComboName(mochi.HudName);
        side.AddComboName(dash.HudName);
        rig.StepSeconds(1.1f);

        Assert.True(side.IsDisplaying);
        // The badges stay sprites; markup typed into a name still shows as typed.
        Assert.Equal("<size=130%><color=yellow>2<size=100%>HIT COMBO!<color=#ffffff>\n<sprite=3>Mochi\n<sprite=12>" + Engine.UI.Text.RichText.Escape("<b>Dash</b>"), side.LastShown);
        // Three hits on two opponents add 2, because names are counted and not hits.
        Assert.Equal(before + 2, rig.Game.UserData.GetHitCombos());
        Assert.Equal(2, rig.Game.Record.HitCombos);
    }

    [Fact]
    public void TheSameOpponentHitTwice_IsNoCombo()
    {
        var (rig, side) = Make();
        using var _ = rig;

        side.AddComboName("Mochi");
        side.AddComboName("Mochi");
        rig.StepSeconds(2f);

        Assert.False(side.IsDisplaying);
        Assert.Equal(0, rig.Game.UserData.GetHitCombos());
    }

    [Fact]
    public void AKillAndAComboInTheSameSecond_ShowOnlyTheKills_AndTheComboIsNotCounted()
    {
        var (rig, side) = Make();
        using var _ = rig;

        side.AddComboName("Mochi");
        side.AddComboName("Dash");
        side.AddKillName("Ziggy");
        rig.StepSeconds(1.1f);

        Assert.True(side.IsDisplayingKills);
        Assert.Equal("<color=#ff0000>KILL!<color=#ffffff>\nZiggy", side.LastShown);
        Assert.Equal(0, rig.Game.UserData.GetHitCombos());
    }

    [Fact]
    public void HitsWhileTheListIsShown_AreNotCollected_AndTheListHidesAfterItsTime()
    {
        var (rig, side) = Make();
        using var _ = rig;
        side.AddComboName("Mochi");
        side.AddComboName("Dash");
        rig.StepSeconds(1.1f);

        // These two would make a combo of their own if they were collected; the total staying at 2
        // below shows they were dropped.
        side.AddComboName("Wasabi");
        side.AddComboName("Bubbles");
        rig.StepSeconds(4f);

        Assert.False(side.IsDisplaying);
        Assert.Equal(0, side.ComboCount);
        Assert.Equal(2, rig.Game.UserData.GetHitCombos());
    }

    /// <summary>
    /// The version is compared along with the text, because setting an equal string again could
    /// leave the text the same and still cause a new layout.
    /// </summary>
    [Fact]
    public void TheSameComboShownAgain_KeepsTheLabelsText_SoNothingIsLaidOutOrPaintedAgain()
    {
        var (rig, side) = Make();
        using var _ = rig;
        var shown = new List<(string Text, int Version)>();
        for (int i = 0; i < 2; i++)
        {
            side.AddComboName("Mochi");
            side.AddComboName("Dash");
            rig.StepSeconds(1.1f);
            shown.Add((side.LastShown, side.TextLabel!.TextVersion));
            // Four seconds let the first list hide, so the second round's names are collected
            // again.
            rig.StepSeconds(4f);
        }

        Assert.Equal("<size=130%><color=yellow>2<size=100%>HIT COMBO!<color=#ffffff>\nMochi\nDash", shown[0].Text);
        Assert.Equal(shown[0], shown[1]);
    }
}
