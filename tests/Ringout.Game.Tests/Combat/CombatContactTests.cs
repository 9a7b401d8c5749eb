/*
 * Covers what happens when combatants, food and blasts meet in a round. Each test builds a
 * RoundRig, starts play and lets the bodies settle. The tests of force and credit call
 * HitCombatant directly, so they do not depend on a tail reaching anyone, while the sweep and food
 * tests let physics make the contact. Credit is read from ForceFromID: 0 is the player, and -1 is
 * nobody.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Mathx;
using Ringout.Engine.Physics;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Game;

namespace Ringout.Game.Tests.Combat;

public class CombatContactTests
{
    /// <summary>
    /// All attacks are requested before the single step, so the swings overlap from the start. The
    /// assert makes a swing that failed to begin show up here rather than as a puzzling force
    /// later.
    /// </summary>
    private static void Swing(RoundRig rig, params PlayerController[] who)
    {
        foreach (var c in who) c.Attack();
        rig.Step();
        foreach (var c in who) Assert.True(c.IsAttack);
    }

    [Fact]
    public void DuringOneSwing_AVictimIsHitOnce_AndNoOtherSwingCanHitItUntilASwingEnds()
    {
        using var rig = new RoundRig(cpus: 2, game: new GameConfigData());
        rig.StartPlay();
        rig.Settle();
        var player = rig.Player;
        var other = rig.Cpu(1);
        var victim = rig.Cpu(0);
        Swing(rig, player, other);

        var hit = victim.Transform.Position + new Vector3(-0.5f, 0f, 0f);
        player.HitCombatant(victim, hit);
        var first = victim.PendingForce;
        Assert.True(first.Length() > 0f);
        Assert.True(victim.IsFromPlayer);
        Assert.Equal(0, victim.ForceFromID);

        // The second attacker strikes the same victim while both swings run. Credit staying with
        // the player shows that this hit was ignored.
        other.HitCombatant(victim, hit);
        Assert.Equal(0, victim.ForceFromID);
        Assert.True(victim.IsFromPlayer);

        // Waiting slightly longer than one attack interval lets the swing end, which must also
        // clear its list of victims so that the next swing can hit them.
        rig.StepSeconds(rig.Config.AttackTimeInterval + 0.1f);
        Assert.False(player.IsAttack);
        Assert.False(player.SwingHits.Contains(victim.ID));
    }

    [Fact]
    public void TwoSwingsMeeting_PushBothAtHalfStrength_EachCreditedToTheOther()
    {
        using var rig = new RoundRig(cpus: 1, game: new GameConfigData());
        rig.StartPlay();
        rig.Settle();
        var player = rig.Player;
        var cpu = rig.Cpu(0);
        Swing(rig, player, cpu);

        var hit = (player.Transform.Position + cpu.Transform.Position) * 0.5f;
        player.HitCombatant(cpu, hit);

        // Expected push at level 1 and half strength. The opponent's share also gets the player's
        // extra force and the roster's factor, while the player receives the bare half.
        float half = rig.Config.GetForceFactor(1, 0.5f);
        Assert.True(cpu.IsFromPlayer);
        Assert.Equal(0, cpu.ForceFromID);
        Assert.Equal((half + rig.Config.PlayerExtraForce) * rig.Roster.PlayerExtraFactor, cpu.PendingForce.Length(), 4);
        Assert.False(player.IsFromPlayer);
        Assert.Equal(cpu.ID, player.ForceFromID);
        Assert.Equal(half, player.PendingForce.Length(), 4);
    }

    /// <summary>
    /// Both stages slow time on the final hit, but the push differs: the common stage uses the
    /// fixed final force, and the boss stage keeps the ordinary level 1 force plus the player's
    /// extra.
    /// </summary>
    [Theory]
    [InlineData(GameStage.Common, true)]
    [InlineData(GameStage.Boss, false)]
    public void ThePlayersSwingAtTheLastStandingOpponent_IsAFinalHit(GameStage stage, bool launches)
    {
        using var rig = new RoundRig(cpus: 1, game: new GameConfigData { UseFinalHit = true });
        rig.StartPlay(stage: stage);
        rig.Settle();
        Swing(rig, rig.Player);
        // With one opponent in the round, the swing is already marked as final before it touches
        // anyone.
        Assert.True(rig.Player.IsFinalHitSwing);

        var cpu = rig.Cpu(0);
        rig.Player.HitCombatant(cpu, cpu.Transform.Position + new Vector3(-0.5f, 0f, 0f));

        Assert.Equal(GameManager.FinalHitTimeScale, rig.Scene.Clock.TimeScale);
        Assert.Equal(launches ? PlayerController.FinalForceLength : rig.Config.GetForceFactor(1, 1f) + rig.Config.PlayerExtraForce,
            cpu.PendingForce.Length(), 3);
    }

    [Fact]
    public void ASweepingTail_PushesAnOpponentStandingBesideIt_AwayFromTheSwinger()
    {
        // The round is held back so that the two spawn points can be placed first, 1.4 apart and
        // within reach of a tail.
        using var rig = new RoundRig(cpus: 1, game: new GameConfigData(), start: false);
        rig.AddSpawnPoint(new Vector3(0f, 0f, 0f));
        rig.AddSpawnPoint(new Vector3(1.4f, 0f, 0f));
        rig.Step();
        rig.StartPlay();
        rig.Settle();
        var cpu = rig.Cpu(0);
        var start = cpu.Transform.Position;

        Swing(rig, rig.Player);
        // Waits for the credit to change instead of a fixed time, since the moment of contact
        // depends on the sweep.
        Assert.True(rig.StepUntil(() => cpu.ForceFromID == 0, 1f), "the sweep never reached the opponent's tail");
        rig.StepSeconds(0.3f);
        // The opponent starts on the positive X side of the swinger, so outward means a growing X.
        Assert.True(cpu.Transform.Position.X > start.X + 0.5f, $"pushed outward: {start} -> {cpu.Transform.Position}");
    }

    [Theory]
    [InlineData("Item", 1f, 2, 0, false)]
    [InlineData("Item", 2f, 2, 3, false)]   // a giant niku also grows the body
    [InlineData("Kinoko", 1f, 1, 0, true)]
    public void WhatTheBodyTouches_IsEaten(string tag, float scale, int level, int scaleStep, bool shrunk)
    {
        using var rig = new RoundRig(cpus: 1, game: new GameConfigData { UseScaleWithBigNiku = true });
        rig.StartPlay();
        rig.Settle();
        var p = rig.Player;
        var item = new GameObject(rig.Scene, "Food") { Tag = tag };
        // The food starts above the body and falls onto it, so eating is set off by a real
        // contact.
        item.Transform.Position = p.Transform.Position + new Vector3(0f, 1.4f, 0f);
        item.Transform.LocalScale = new Vector3(scale);
        item.AddComponent<Rigidbody>().Mass = 0.3f;
        item.AddComponent<SphereCollider>().Radius = 0.2f;

        Assert.True(rig.StepUntil(() => !item.ActiveSelf, 2f), "the item was never eaten");
        // Level and scale are read a couple of steps after the item disappears, which gives the
        // effects time to be applied.
        rig.Step(2);
        Assert.Equal(level, p.Level);
        Assert.Equal(scaleStep, p.ScaleStep);
        Assert.Equal(shrunk, p.IsDownScale());
        if (shrunk) Assert.Equal(rig.Config.GetDownScale(1f), p.ScaleFactor, 4);
        Assert.Equal(tag == "Kinoko" ? 1 : 0, rig.Game.Record.Kinokos);
        Assert.Equal(scale > 1f ? 1 : 0, rig.Game.Record.GiantMeats);
    }

    [Fact]
    public void ATailTouchingNiku_DoesNotEatIt()
    {
        using var rig = new RoundRig(cpus: 1, game: new GameConfigData());
        rig.StartPlay();
        rig.Settle();
        var p = rig.Player;
        var saki = p.Tail!.saki!.Transform.Position;
        var item = new GameObject(rig.Scene, "Niku") { Tag = PlayerController.TagItem };
        // Placed above the tail's saki, the food drops there and not on the body. After a second
        // it must still be active and the level still 1.
        item.Transform.Position = saki + new Vector3(0f, 0.5f, 0f);
        item.AddComponent<Rigidbody>().Mass = 0.3f;
        item.AddComponent<SphereCollider>().Radius = 0.2f;

        rig.StepSeconds(1f);
        Assert.True(item.ActiveSelf);
        Assert.Equal(1, p.Level);
    }

    [Fact]
    public void ABlast_CutsTheTail_ResetsTheBodyAndTheCredit_UnlessBombImmune()
    {
        using var rig = new RoundRig(cpus: 1, game: new GameConfigData { UseScaleWithBigNiku = true });
        rig.StartPlay();
        rig.Settle();
        var cpu = rig.Cpu(0);
        for (int i = 0; i < 5; i++) cpu.AddTail();
        cpu.AddScaleStepFromNiku(4);
        // Five added pieces on top of the starting one make 6, counted once the steps have built
        // them.
        rig.Step(2);
        Assert.Equal(6, cpu.Tail!.NowTail);

        cpu.AgentInvalidBomb = true;
        cpu.ExplosiveHandler(cpu.Tail.GetClone(0).Transform.Position, 0.1f);
        Assert.Equal(6, cpu.Level);

        cpu.AgentInvalidBomb = false;
        // Credit is set to the player beforehand so that the reset to -1 can be seen.
        cpu.ForceFromID = 0;
        // The blast first lifts the body (and the tail with it) by half a unit.
        cpu.ExplosiveHandler(cpu.Tail.GetClone(2).Transform.Position, 0.6f);
        Assert.Equal(3, cpu.Level);
        Assert.Equal(0, cpu.ScaleStep);
        Assert.Equal(-1, cpu.ForceFromID);
    }
}
