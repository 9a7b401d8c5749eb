/*
 * Plays short rounds through RoundRig to check how a combatant takes pushes, earns ring-out
 * credit, keeps its footing, swings and comes back after a continue. The tests start play and let
 * the bodies settle first, so what they measure begins from standing combatants. They then call a
 * combatant directly or set its state, advance the scene with Step, StepSeconds or StepUntil, and
 * read back velocity, counters and flags. Config overrides go in through RoundRig.ConfigWith
 * before the rig is built. BodyFactor reads the material value that shows invincibility.
 */
using System.Numerics;
using Ringout.Engine.Physics;
using Ringout.Engine.Rendering;
using Ringout.Game.Combat;

namespace Ringout.Game.Tests.Combat;

public class CombatantTests
{
    [Fact]
    public void TwoHitsInOneStep_ApplyOnlyTheStrongerPush_ThenSixShrinkingFollowUps()
    {
        var cfg = RoundRig.ConfigWith(o =>
        {
            // With both drags at zero nothing bleeds off speed between steps, so the gained
            // velocity can be compared with force divided by mass.
            o["Drag"] = 0;
            o["AngularDrag"] = 0;
        });
        using var rig = new RoundRig(cpus: 1, config: cfg);
        rig.StartPlay();
        rig.Settle();

        // Alone in still air, without its tail, the body shows the pushes one for one.
        PhysicsWorld.Of(rig.Scene).Gravity = Vector3.Zero;
        var victim = rig.Cpu(0);
        victim.Tail!.ShowModel(false);
        victim.Transform.Position = new Vector3(0f, 20f, 0f);
        victim.Body!.Velocity = Vector3.Zero;
        rig.Step();
        // The velocity left after one free step is the baseline; later readings subtract it, so
        // only what the pushes added is compared.
        var still = victim.Body.Velocity;

        var from = victim.Transform.Position - new Vector3(1f, 0f, 0f);
        // The strongest push comes second of three, so neither keeping the first, keeping the last
        // nor adding them up would give the expected speed.
        victim.ApplyForce(from, 1, 1f);
        victim.ApplyForce(from, 6, 1f);
        victim.ApplyForce(from, 2, 1f);
        float strong = cfg.GetForceFactor(6, 1f);
        float mass = victim.Body.Mass;
        // The source lies one unit to the -X side at the same height, yet the expected push climbs
        // at 45 degrees: away from the source and equally upward.
        var direction = Vector3.Normalize(new Vector3(1f, 1f, 0f));

        rig.Step();
        // The push and the first follow-up land in the same step.
        var gained = victim.Body.Velocity - still;
        // The push counts once and the first follow-up once more at full strength, hence twice the
        // strong force over the mass.
        Assert.Equal(2f * strong / mass, gained.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(gained), direction) > 0.9999f);

        rig.Step(5);
        // The push plus six follow-ups, each 0.8 of the one before: 1 + 3.68928 = 4.68928 times
        // the strong force. The five steps above bring in the follow-ups from 0.8 to 0.32768.
        float total = 1f + (1f + 0.8f + 0.64f + 0.512f + 0.4096f + 0.32768f);
        Assert.Equal(total * strong / mass, (victim.Body.Velocity - still).Length(), 3);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public void RingOut_CreditsWhoeverPushedLast_UnlessTheVictimLandedSince(bool landedSince, int pusherId)
    {
        using var rig = new RoundRig(cpus: 2);
        rig.StartPlay();
        rig.Settle();
        var victim = rig.Cpu(0);
        // ID 0 is the player and ID 2 is Cpu(1), since computer combatants are numbered one above
        // their index. The flag has to agree with the ID.
        victim.IsFromPlayer = pusherId == 0;
        victim.ForceFromID = pusherId;

        if (landedSince)
        {
            // Lifting the victim breaks its ground contact, so the wait that follows sees a real
            // landing, which clears the pusher to -1.
            victim.Transform.Position += new Vector3(0f, 1.5f, 0f);
            Assert.True(rig.StepUntil(() => !victim.OnGround));
            Assert.True(rig.StepUntil(() => victim.OnGround));
            rig.Step();  // the landing is resolved in the next physics step
            Assert.Equal(-1, victim.ForceFromID);
        }
        rig.DropOut(victim);
        rig.Step();

        Assert.False(victim.IsStage);
        // A landing wipes the credit whoever pushed. Otherwise the one kill goes to the pusher
        // alone, and the round's Kills rises only when that is the player.
        int credited = landedSince ? 0 : 1;
        Assert.Equal(pusherId == 0 ? credited : 0, rig.Game.Record.Kills);
        Assert.Equal(pusherId == 0 ? credited : 0, rig.Player.Data.KillCounter);
        Assert.Equal(pusherId == 2 ? credited : 0, rig.Cpu(1).Data.KillCounter);
        // A computer combatant gets its place when it drops out; the round goes on with one left.
        Assert.Equal(3, victim.Data.ResultOrder);
        Assert.True(rig.Game.IsMainGaming);
    }

    [Fact]
    public void LeavingOneTileWhileTouchingAnother_KeepsTheCombatantGrounded()
    {
        using var rig = new RoundRig(cpus: 1);
        rig.StartPlay();
        rig.Settle();
        var c = rig.Cpu(0);
        c.ForceFromID = 0;

        // Ground contacts work as a count: settled on one tile, a begin makes two and an end
        // leaves one, so it is still grounded. Only the next end brings it to zero.
        c.OnGroundBegin();  // the next tile
        c.OnGroundEnd();    // the tile it leaves
        c.CheckGround();
        Assert.True(c.OnGround);

        c.OnGroundEnd();
        c.CheckGround();
        Assert.False(c.OnGround);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASwing_EndsWithItsLastEvent_OrWhenAHitCutsItShort(bool cutShort)
    {
        using var rig = new RoundRig(cpus: 1);
        rig.StartPlay();
        rig.Settle();
        var p = rig.Player;
        p.Attack();
        rig.Step();
        Assert.True(p.IsAttack);
        // The swing is a spin of the body about the vertical axis, in either direction, hence the
        // absolute value.
        Assert.True(MathF.Abs(p.Body!.AngularVelocity.Y) > 1f);

        if (cutShort)
        {
            p.ApplyForce(p.Transform.Position + new Vector3(1f, 0f, 0f), 1, 1f);
            rig.Step();
            Assert.False(p.IsAttack);
        }
        else
        {
            // Half the interval is still inside the swing; the further 0.6 brings it to 1.1
            // intervals, safely past the end.
            rig.StepSeconds(rig.Config.AttackTimeInterval * 0.5f);
            Assert.True(p.IsAttack);
            rig.StepSeconds(rig.Config.AttackTimeInterval * 0.6f);
            Assert.False(p.IsAttack);
        }
        // A new swing can start again.
        Assert.True(rig.StepUntil(() => p.OnGround && !p.Tail!.IsLock));
        p.Attack();
        rig.Step();
        Assert.True(p.IsAttack);
    }

    [Fact]
    public void AfterAContinue_ThePlayerReturnsAtTheSafeSpot_WithTheRewardTailUpToItsCap_AndInvincible()
    {
        var cfg = RoundRig.ConfigWith(o =>
        {
            // The reward of 30 far exceeds the top level of 5, so the level read after the
            // continue shows the cap at work.
            o["ExtraTail"] = 30;
            o["MaxLevel"] = 5;
            o["InvincibleTimeInterval"] = 1.0;
        });
        using var rig = new RoundRig(cpus: 1, config: cfg);
        rig.SetSafePoint(new Vector3(1.5f, 0f, -1.5f));
        rig.StartPlay();
        rig.Settle();
        var p = rig.Player;

        rig.DropOut(p);
        rig.Step();
        Assert.Equal(1, rig.Ui.ContinueShown);
        rig.Ui.ContinueBackToGame();

        Assert.True(p.IsStage);
        Assert.Equal(5, p.Level);
        Assert.True(p.IsInvincible);
        // The safe point gives only X and Z; the height comes from the config, so the player drops
        // in from above.
        Assert.Equal(new Vector3(1.5f, cfg.ItemSpwarnHeight, -1.5f), p.Transform.Position);
        Assert.Equal(0.5f, BodyFactor(p), 3);

        // A push while invincible is not applied.
        Assert.True(rig.StepUntil(() => rig.Game.IsMainGaming && p.OnGround));
        var before = p.Body!.Velocity;
        p.ApplyForce(p.Transform.Position - new Vector3(1f, 0f, 0f), 10, 2f);
        rig.Step();
        // The bound is loose because ordinary movement may still change the velocity a little; a
        // level 10 push is meant to stand out from that.
        Assert.True((p.Body.Velocity - before).Length() < 1f);

        Assert.True(rig.StepUntil(() => !p.IsInvincible, 3f));
        rig.Step();
        Assert.Equal(1f, BodyFactor(p), 3);
    }

    /// <summary>
    /// Looks under the body model currently chosen by RecordID, inactive children included, and
    /// reads the factor from the renderer in slot 0. Without such a slot it returns NaN, which
    /// fails the comparisons in the caller.
    /// </summary>
    private static float BodyFactor(PlayerController p)
    {
        var compose = p.Compose!;
        var body = compose.bodyParent!.Transform.GetChild(compose.RecordID);
        foreach (var slot in body.GameObject.GetComponentsInChildren<RendererSlot>(true))
            if (slot.Slot == 0) return slot.Renderer!.GetFloat(Material.FactorProperty);
        return float.NaN;
    }
}
