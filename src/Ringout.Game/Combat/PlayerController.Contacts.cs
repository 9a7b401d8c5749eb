using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Mathx;
using Ringout.Engine.Physics;
using Ringout.Game.Arena;
using Ringout.Game.Core;

namespace Ringout.Game.Combat;

// Attacks, hits, eating, coins and blasts.
public partial class PlayerController
{
    /// <summary>Length of the push a final hit gives, as a velocity change.</summary>
    public const float FinalForceLength = 100f;

    // The combatants hit during the current swings; shared by the whole roster.
    [NonCloned] private SwingHits? swingHits;

    /// <summary>The roster's record of who the current swings hit (one of its own for a combatant without a roster).</summary>
    internal SwingHits SwingHits => swingHits ??= (gm ?? ArenaRounds.Find(Scene))?.Roster?.SwingHits ?? new SwingHits();

    // ----- the swing -----

    /// <summary>Asks for a swing; it starts in the next frame step.</summary>
    public virtual void Attack()
    {
        if (!GameObject.ActiveInHierarchy || !playData.OnStage || !OnGround) return;
        if (tail != null && tail.IsLock) return;
        if (isAttackOn) return;
        doAttack = true;
    }

    /// <summary>The behaviour found a target in reach.</summary>
    public void CheckAttackRadius()
    {
        if (IsCPU) Attack();
    }

    public void RefreshAttackTime()
    {
        attackTimer = 0f;
        attackTime = Random.Range(0.5f, 1f);
    }

    /// <summary>Starts the swing: a spin about the vertical that sweeps the tail sideways.</summary>
    public void HandleAttack(bool isFinalHit)
    {
        if (IsCPU && gm?.Roster?.Agents != null && gm.Roster.Agents.InBombArea(Transform.Position)) return;
        isAttackOn = true;
        int r = Random.Range(0, 100);
        bool right;
        if (isPlayer)
        {
            right = !Prefs.GetBool(PrefsKey.AttackInverse, false);
            if (gm != null)
            {
                gm.Record.AttackTimes += 1;
                if (gm.Config.UseFinalHit && !isFinalHit) isFinalHit = gm.Roster != null && gm.Roster.CheckFinalHit();
            }
        }
        else right = r < 50;

        float tempo = config.GetAttackSpeedFactor(Level, ScaleStep);
        if (isPlayer && isFinalHit) recordIsFinalHit = true;

        Compose?.BodyAnimAttack(right);
        PlayAnim(AnimNameHit, tempo);
        AgentSwitch = false;

        if (rigid != null && config.AttackTimeInterval > 0f)
        {
            float s = right ? 1f : -1f;
            rigid.AngularVelocity = VMath.Up * (s * config.AttackAngle * MathF.PI / 180f * tempo / config.AttackTimeInterval);
        }
    }

    /// <summary>Animation event: the swing is on.</summary>
    public void AnimEventAttack() => isAttackOn = true;

    /// <summary>Animation event: the swing is over.</summary>
    public void AnimEventIdle()
    {
        if (rigid != null) rigid.AngularVelocity = Vector3.Zero;
        tail?.ResetVelocity();
        if (OnGround) AgentSwitch = true;
        isAttackOn = false;
        recordIsFinalHit = false;
        SwingHits.Clear();
    }

    // A swing cut short by another state ends as if its last event had fired.
    private void OnAnimInterrupted(AnimatorStateInfo old, AnimatorStateInfo next)
    {
        if (old.IsName(AnimNameHit) && isAttackOn) AnimEventIdle();
    }

    // ----- contacts -----

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        var go = other.GameObject;
        if (go.CompareTag(TagGround))
        {
            NoteGround(other);
            OnGroundBegin();
            return;
        }
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : go.Transform.Position;
        if (go.CompareTag(TagCoin))
        {
            if (isPlayer) HitCoin(go, point);
            return;
        }
        bool byBody = collision.ThisCollider.CompareTag(TagPlayer);
        if (go.CompareTag(TagItem))
        {
            if (byBody) EatNiku(go, point);
            return;
        }
        if (go.CompareTag(TagKinoko))
        {
            if (byBody) EatKinoko(go, point);
            return;
        }
        if (go.CompareTag(TagPlayer) && IsCPU) ContactAttack();
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.Collider.CompareTag(TagGround))
        {
            NoteGround(collision.Collider);
            OnGroundStay();
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.Collider.CompareTag(TagGround)) OnGroundEnd();
    }

    protected override void OnTriggerEnter(Collider other) => AttackContact(other);

    /// <summary>A computer combatant bumping into another body swings when its cool-down allows.</summary>
    private void ContactAttack()
    {
        if (attackTimer < attackTime && !(gm?.IsMatchGame ?? false)) return;
        Attack();
        RefreshAttackTime();
    }

    /// <summary>Resolves a trigger contact of the swinging tail.</summary>
    internal void AttackContact(Collider other)
    {
        if (!isAttackOn) return;
        var go = other.GameObject;
        var hit = other.ClosestPointOnBounds(Transform.Position);

        if (go.CompareTag(TagCoin))
        {
            if (isPlayer) HitCoin(go, hit);
            return;
        }

        bool isBomb = go.CompareTag(TagBomb);
        if (isBomb || go.CompareTag(TagItem) || go.CompareTag(TagKinoko))
        {
            float strength = config.GetForceFactor(Level, ScaleFactor) * factorBombAndTail;
            var dir = (go.Transform.Position - hit).Normalized();
            PlayEffect(effectHit, hit, false);
            other.AttachedRigidbody?.AddForce(strength * dir, ForceMode.Impulse);
            if (isBomb)
            {
                var bomb = go.GetComponent<BombHandler>() ?? go.GetComponentInParent<BombHandler>();
                bomb?.OnAttacked();
            }
            return;
        }

        if (!go.CompareTag(TagTail)) return;
        var victim = go.GetComponent<PlayerController>() ?? go.GetComponentInParent<PlayerController>();
        if (victim == null) return;
        HitCombatant(victim, hit);
    }

    /// <summary>This combatant's swing reached <paramref name="victim"/>'s tail at <paramref name="hit"/>.</summary>
    internal void HitCombatant(PlayerController victim, Vector3 hit)
    {
        if (victim.ID == ID || SwingHits.Contains(victim.ID)) return;
        SwingHits.Add(victim.ID);

        if (isPlayer && gm != null && gm.CanDisplayBlood) gm.Effects?.EffectBlood(hit, victim.Transform);

        bool final = recordIsFinalHit && isPlayer;
        victim.PlayEffect(victim.effectHit, hit, final);

        victim.IsFromPlayer = isPlayer;
        victim.ForceFromID = ID;

        if (final && gm != null && gm.IsGameStage(GameStage.Common))
        {
            victim.FinalForce(hit);
        }
        else if (victim.isAttackOn)
        {
            // Two swings meeting: both fly, at half strength, each credited to the other.
            victim.ApplyForce(hit, Level, ScaleFactor * 0.5f);
            IsFromPlayer = victim.isPlayer;
            ForceFromID = victim.ID;
            ApplyForce(hit, victim.Level, victim.ScaleFactor * 0.5f);
        }
        else
        {
            victim.ApplyForce(hit, Level, ScaleFactor);
        }

        if (gm != null)
        {
            var feed = CombatFeed.Of(Scene);
            if (final) feed.RaiseFinalHit(victim);
            if (isPlayer) feed.RaisePulse(CombatPulse.Attack);
        }
    }

    /// <summary>Stores a push from <paramref name="from"/>: along the hit, raised 45 degrees; the stronger
    /// of this and the pending push is applied in the next physics step.</summary>
    public void ApplyForce(Vector3 from, int level, float scale)
    {
        if (!playData.OnStage) return;
        float strength = config.GetForceFactor(level, scale);
        if (IsFromPlayer) strength = (strength + config.PlayerExtraForce) * (gm?.Roster?.PlayerExtraFactor ?? 1f);
        force = strength * PushDirection(from);
        doApplyForce = true;
        if (force.LengthSquared() > recordForce.LengthSquared()) recordForce = force;
    }

    /// <summary>The final hit's push: a fixed-length velocity change, without follow-up.</summary>
    public void FinalForce(Vector3 from)
    {
        if (!playData.OnStage) return;
        recordForce = FinalForceLength * PushDirection(from);
        doApplyForce = true;
        recordGotFinalHit = true;
    }

    private Vector3 PushDirection(Vector3 from)
    {
        var d = (Transform.Position - from).Normalized();
        var h = new Vector3(d.X, 0f, d.Z);
        return (h + VMath.Up * h.Length()).Normalized();
    }

    // ----- items -----

    private void HitCoin(GameObject coin, Vector3 point)
    {
        if (!coin.ActiveSelf || gm == null) return;
        RaiseEvent(GameEvent.Coin);
        GetCoin();
        gm.Items?.RecycleItem(coin, true);
        gm.Effects?.EffectCoinGet(point, Random.Range(5, 10));
    }

    /// <summary>Something took a coin away (a bomb): see in the next physics step whether the stage is cleared.</summary>
    public void SetCheckStageClear() => doCheckStageClear = true;

    public void GetCoin()
    {
        PlayAnim(AnimNameNiku, 1f);
        // Count first: the counter on screen reads the count it refreshes from.
        playData.CoinCounter += 1;
        if (gm != null)
        {
            CombatFeed.Of(Scene).RaisePulse(CombatPulse.Item);
            gm.Record.CoinGets += 1;
            CombatFeed.Of(Scene).RaiseCounterChanged();
        }
        doCheckStageClear = true;
    }

    private void EatNiku(GameObject niku, Vector3 point)
    {
        if (isPlayer && gm != null)
        {
            gm.UserData.AddMeats();
            gm.Skins.CheckCondOnEatNiku(gm.UserData);
        }
        bool giant = VMath.RoundToInt(niku.Transform.LocalScale.X) > 1;
        gm?.Items?.RecycleItem(niku, false);
        RaiseEvent(GameEvent.EatMeat);
        AddTail();
        PlayEffect(effectItem, point, false);
        if (giant)
        {
            AddScaleStepFromNiku(config.GiantNikuScaleStep);
            if (isPlayer && gm != null) gm.Record.GiantMeats += 1;
        }
    }

    private void EatKinoko(GameObject kinoko, Vector3 point)
    {
        if (isPlayer && gm != null) gm.Record.Kinokos += 1;
        gm?.Items?.RecycleItem(kinoko, false);
        PlayAnim(AnimNameKinoko, 1f);
        PlayEffect(effectSkull, point, true);
        playData.IsDownScale = true;
        doApplyScaleStep = true;
    }

    /// <summary>One more tail level (up to the cap), back to full size.</summary>
    public void AddTail()
    {
        PlayAnim(AnimNameNiku, 1f);
        playData.AddLevel(extraLength);
        playData.IsDownScale = false;
        doApplyScaleStep = true;
        SetTail();
        if (isPlayer && gm != null)
        {
            CombatFeed.Of(Scene).RaisePulse(CombatPulse.Item);
            gm.Record.MaxLevel = Math.Max(gm.Record.MaxLevel, Level);
        }
    }

    public void AddScaleStepFromNiku(int step)
    {
        if (gm != null && !gm.Config.UseScaleWithBigNiku) return;
        playData.IsDownScale = false;
        ScaleStep += step;
        doApplyScaleStep = true;
    }

    public void DownScaleStepFormNiku()
    {
        playData.IsDownScale = true;
        doApplyScaleStep = true;
    }

    /// <summary>A knock-out credited to this combatant.</summary>
    public void AddKillCounter()
    {
        playData.KillCounter += 1;
        if (gm != null && gm.Config.UseScaleWithKillCounter)
        {
            ScaleStep += 1;
            doApplyScaleStep = true;
        }
    }

    /// <summary>A bomb's blast centred at <paramref name="from"/> reached this combatant.</summary>
    public void ExplosiveHandler(Vector3 from, float radius)
    {
        if (AgentInvalidBomb) return;
        LastBlastTime = Time.Time;
        var p = Transform.Position;
        if (p.Y > 0f && p.Y < 1f) Transform.Position = new Vector3(p.X, 1f, p.Z);
        ForceFromID = -1;
        IsFromPlayer = false;
        if (isPlayer && gm != null)
        {
            CombatFeed.Of(Scene).RaisePulse(CombatPulse.Hit);
            gm.Record.Explosives += 1;
        }
        if (tail != null)
        {
            int level = tail.CutoffTail(from, radius);
            if (level != Level)
            {
                Level = level;
                SetTail();
            }
        }
        ResetScaleStep();
        Compose?.BodyAnimDamage();
        PlayAnim(AnimNameHitted, 1f);
    }

    /// <summary>
    /// The frame length running was tuned at. Each physics step closes the gap to the running
    /// velocity by the same share it did at that frame length (a little more than the whole gap,
    /// which gives the run its snap), whatever the window's real frame rate: dividing by the real
    /// frame time instead made the share grow with the frame rate until running blew up.
    /// </summary>
    public const float SteeringFrameSeconds = 1f / 60f;

    /// <summary>Run toward <paramref name="v"/> (horizontal), reaching it within the step.</summary>
    public void ApplyVelocity(Vector3 v)
    {
        if (isAttackOn || IsFinalHitting || !playData.OnStage || rigid == null) return;
        // A frame that took no time (a stopped clock) steers nothing.
        if (!(Time.UnscaledDeltaTime > 0f)) return;
        const float t = SteeringFrameSeconds;
        var cur = rigid.Velocity;
        rigid.AddForce(new Vector3((v.X - cur.X) / t, 0f, (v.Z - cur.Z) / t), ForceMode.Acceleration);
        tail?.HoldPosAtSaki();
        Compose?.BodyAnimMove(true, true);
    }
}
