using System.Numerics;
using Ringout.Game.Core;
using Ringout.Game.Ui;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Tests.Combat;

public class RoundFaultTests
{
    [Fact]
    public void ACoinInTheBonusStage_ShowsTheCountIncludingIt()
    {
        using var rig = new RoundRig(cpus: 0);
        rig.StartPlay(stage: GameStage.Bonus);
        rig.Settle();
        var p = rig.Player;
        var view = new InGameView { textCounter = new Ringout.Engine.GameObject(rig.Scene, "Counter").AddComponent<Ringout.Engine.UI.Label>() };
        new Ringout.Engine.GameObject(rig.Scene, "InGame").AddComponent(view);
        rig.Ui.AddView(view);

        p.GetCoin();
        Assert.Equal(GameUI.CounterText(1), rig.Ui.inGameView!.textCounter!.Text);
        p.GetCoin();
        Assert.Equal(GameUI.CounterText(2), rig.Ui.inGameView!.textCounter!.Text);
        Assert.Equal(2, p.Data.CoinCounter);
    }

    [Theory]
    [InlineData(true)]   // the landing is delivered before the hit in the step's contacts
    [InlineData(false)]  // the hit first, then the landing
    public void ALandingInTheSameStepAsAPush_KeepsThePushersCredit(bool landingFirst)
    {
        using var rig = new RoundRig(cpus: 1, game: new GameConfigData());
        rig.StartPlay();
        rig.Settle();
        var victim = rig.Cpu(0);
        // Airborne, a hop after an earlier bump.
        victim.OnGroundEnd();
        victim.CheckGround();
        Assert.False(victim.OnGround);

        var hit = victim.Transform.Position + new Vector3(-0.5f, 0f, 0f);
        if (landingFirst) victim.OnGroundStay();
        rig.Player.HitCombatant(victim, hit);
        if (!landingFirst) victim.OnGroundStay();

        victim.OnFixedUpdate();
        Assert.Equal(0, victim.ForceFromID);
        Assert.True(victim.IsFromPlayer);

        // Standing again after the flight is what ends the credit.
        victim.OnGroundEnd();
        victim.CheckGround();
        victim.OnGroundStay();
        victim.CheckGround();
        Assert.Equal(-1, victim.ForceFromID);
    }

    [Fact]
    public void AtTheTopRank_TheLongestTailTheTuningGives_IsDrawnInFull()
    {
        using var rig = new RoundRig(cpus: 0);
        rig.StartPlay();
        rig.Settle();
        var tail = rig.Player.Tail!;
        int longest = rig.Config.MaxLevel + rig.Roster.GetExtraTailLength(int.MaxValue);
        // The shipped ranks add more length than a fixed margin above the level cap would hold.
        Assert.True(longest > rig.Config.MaxLevel + 3, $"longest tail {longest}");

        tail.UpdateTail(longest);
        int shown = 0;
        for (int k = 0; k < tail.ExtentTail; k++)
            if (tail.GetClone(k).GameObject.ActiveSelf) shown++;
        Assert.Equal(longest - 1, shown);
    }
}
