using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Effects;
using Ringout.Engine.Mathx;
using Ringout.Engine.Navigation;
using Ringout.Engine.Physics;
using Ringout.Engine.Rendering;
using Ringout.Game.Agents;
using Ringout.Game.Core;
using Ringout.Game.Game;

namespace Ringout.Game.Combat;

/// <summary>
/// One combatant on the arena, the player's (see <see cref="IOGameController"/>) or a computer's:
/// its body, tail, animation, effects and play data; set-up, the per-frame and per-physics-step
/// drive the roster calls, body scale, the push pipeline, invincibility, ground tracking and
/// falling out with kill credit. Contacts with tails, items and bombs are in the other half of
/// this class. Contact calls only set flags; physics state changes in the physics step.
/// </summary>
public partial class PlayerController : Component, IAgentCombatant
{
    // The scene's services, looked up when used.
    private Prefs Prefs => Prefs.Of(Scene);

    public const string TagGround = "Ground";
    public const string TagPlayer = "Player";
    public const string TagTail = "Tail";
    public const string TagItem = "Item";
    public const string TagKinoko = "Kinoko";
    public const string TagCoin = "Coin";
    public const string TagBomb = "Bomb";

    public const string AnimNameHit = "HIT";
    public const string AnimNameHitted = "HITTED";
    public const string AnimNameNiku = "NIKU";
    public const string AnimNameKinoko = "KINOKO";
    public const string AnimNameIdle = "IDLE";

    [NonCloned] protected NavMeshAgent? agent;
    [NonCloned] protected GameManager? gm;
    [NonCloned] protected Rigidbody? rigid;
    protected PlayerConfigData config = new();
    [NonCloned] protected TailHandler? tail;
    [NonCloned] protected Collider? bodyCollider;
    public PlayerAnimHandler? animHandler;
    public Animator? anim;
    public bool isPlayer;
    private bool isAgentOff;
    private float outStageHeight = -5f;
    [NonCloned] protected PlayerData playData = new();
    public ParticleEmitter? effectHit;
    public ParticleEmitter? effectItem;
    public ParticleEmitter? effectSkull;
    public ParticleEmitter? effectSmoke;
    public TrailEmitter? effectTrail;
    public ParticleEmitter? effectBossAura;
    public ParticleEmitter? effectBossEyeL;
    public ParticleEmitter? effectBossEyeR;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 force;

    /// <summary>Height of the body's pivot above the floor: start points are given on the floor.</summary>
    public float PivotHeight;

    /// <summary>How far below the body's bottom a floor still counts as touched (see <see cref="ProbeGround"/>).</summary>
    public const float GroundProbeRadius = 0.08f;

    /// <summary>Attack reach, the tail length.</summary>
    public float AttackRadius = 1f;

    /// <summary>Standing on a floor tile.</summary>
    public bool OnGround;
    private bool doGroundChanged;
    private bool doGroundCheck;
    private bool stillOnGround;
    [NonCloned] private AgentActionHandler? agentAction;
    public float AgentFactorSpeed = 1f;
    public float AgentFactorMass = 1f;
    public bool AgentInvalidBomb;
    public bool AgentInvisible;
    public bool AgentBigStomach;
    protected Vector3 baseEulerAngles;
    private Vector3 originWorldPos;
    private Vector3 recordForce;
    private bool doCheckStageClear;
    private bool doApplyForce;
    private bool doApplyScaleStep;
    private bool doAttack;
    private float attackTime;
    private float attackTimer;
    private float factorBombAndTail;
    private float invincibleTimer = -1f;
    private bool recordInvincibleDisplay = true;
    protected int extraLength;
    private Color recordColor = Color.White;
    private bool recordIsFinalHit;
    private bool recordGotFinalHit;
    protected bool isAttackOn;

    // The follow-up of the last push: how many of its impulses were given (FollowUpImpulses and
    // beyond: the pull-down phase), and the next impulse. It advances once per physics step.
    [NonCloned] private int followUpStep = -1;
    [NonCloned] private Vector3 followUpForce;
    private const int FollowUpImpulses = 6;
    [NonCloned] private List<Collider>? probeHits;
    [NonCloned] private List<Rigidbody>? bodies;
    [NonCloned] private List<MeshRenderer>? renderers;

    // ----- properties -----

    public bool IsPlayer => isPlayer;
    public bool IsCPU => !isPlayer;

    /// <summary>Navigation on or off; the player's agent is never switched on (it only carries the speed).</summary>
    public bool AgentSwitch
    {
        get => isAgentOff;
        set
        {
            isAgentOff = value;
            if (agent != null) agent.Enabled = value && !isPlayer;
        }
    }

    /// <summary>The last push came from the player.</summary>
    public bool IsFromPlayer { get; set; }

    /// <summary>ID of whoever pushed this combatant last; −1 for nobody.</summary>
    public int ForceFromID { get; set; } = -1;

    public bool IsStage => playData.OnStage;
    public bool OnStage => playData.OnStage;
    public PlayerData Data => playData;
    public int ID => playData.ID;

    public int Level
    {
        get => playData.Level;
        set => playData.Level = value;
    }

    public int ScaleStep
    {
        get => playData.ScaleStep;
        set => playData.ScaleStep = value;
    }

    public float ScaleFactor
    {
        get => playData.ScaleFactor;
        set => playData.ScaleFactor = value;
    }

    public bool IsInvincible => invincibleTimer > 0f;
    public bool IsFinalHitting => gm?.pm?.IsFinalHitting ?? false;
    public bool IsAttack => isAttackOn;

    /// <summary>The running swing is the player's final hit.</summary>
    public bool IsFinalHitSwing => recordIsFinalHit;

    public PlayerConfigData Config => config;
    public TailHandler? Tail => tail;
    public Rigidbody? Body => rigid;
    public NavMeshAgent? Agent => agent;
    public ComposeHandler? Compose => tail?.compose;
    public Vector3 OriginWorldPos => originWorldPos;

    /// <summary>The push waiting for the next physics step.</summary>
    public Vector3 PendingForce => recordForce;
    public bool HasPendingForce => doApplyForce;
    public Vector3 LastForce => force;
    public float InvincibleTimer => invincibleTimer;
    public bool IsDownScale() => playData.IsDownScale;

    // ----- queries -----

    public bool OutStage() => Transform.Position.Y <= outStageHeight;

    public bool IsFall() => rigid != null && rigid.Velocity.Y < 0f;

    public bool CheckOnStage() => GameObject.ActiveInHierarchy && playData.OnStage && OnGround;

    public float GetAttackRadius() => AttackRadius;

    private bool IsBossStage => gm != null && gm.IsGameStage(GameStage.Boss);

    // ----- creation -----

    protected override void Awake()
    {
        if (animHandler == null) Log.Error("animHandler is null.");
        if (anim == null) Log.Error("anim is null.");
        if (effectHit == null) Log.Error("effectHit is null.");
        if (effectItem == null) Log.Error("effectItem is null.");
        if (effectSkull == null) Log.Error("effectSkull is null.");
        if (effectSmoke == null) Log.Error("effectSmoke is null.");
        playData ??= new PlayerData();
        agent = GetComponent<NavMeshAgent>();
        rigid = GetComponent<Rigidbody>();
        tail = GetComponent<TailHandler>();
        bodyCollider = GetComponent<Collider>();
        agentAction = GetComponent<AgentActionHandler>();
        if (agentAction != null) agentAction.CallbackOnAttack = CheckAttackRadius;
        if (animHandler != null)
        {
            animHandler.OnAnimAttack = AnimEventAttack;
            animHandler.OnAnimIdle = AnimEventIdle;
        }
        if (anim != null) anim.StateInterrupted += OnAnimInterrupted;
    }

    protected override void OnCloned(Component original) => playData = new PlayerData();

    // ----- set-up -----

    /// <summary>Readies the combatant for a new round (or the title), shown or hidden.</summary>
    public virtual void Initialize(bool show)
    {
        LastBlastTime = float.NegativeInfinity;
        LastPushTime = float.NegativeInfinity;
        lastGroundTile = null;
        lastGroundField = null;
        lastGroundTime = lastBreakingGroundTime = -1f;
        dropNoted = false;
        RingOutCreditID = -1;
        gm = GameManager.Find(Scene);
        var pm = gm?.pm;
        if (pm?.Config != null) config = pm.Config;
        recordInvincibleDisplay = true;
        invincibleTimer = -1f;
        AgentFactorSpeed = AgentFactorMass = 1f;
        AgentInvalidBomb = AgentInvisible = AgentBigStomach = false;
        SwingHits.Clear();

        outStageHeight = config.DropHeight;
        ForceFromID = -1;
        // A credit left over from the last round must not count a kill in this one.
        IsFromPlayer = false;
        factorBombAndTail = config.AllItemFactor;
        recordIsFinalHit = recordGotFinalHit = isAttackOn = false;

        if (originWorldPos == Vector3.Zero) originWorldPos = Transform.Position;

        AgentSwitch = !isPlayer;
        SetupInvisible(false, true);

        attackTimer = 0f;
        attackTime = Random.Range(0.5f, 1f);

        StopFollowUp();
        if (bodyCollider != null) bodyCollider.Enabled = true;
        if (rigid != null)
        {
            rigid.UseGravity = true;
            rigid.IsKinematic = false;
            rigid.Velocity = Vector3.Zero;
            rigid.AngularVelocity = Vector3.Zero;
        }
        Transform.Position = originWorldPos;
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;

        int targetID = isPlayer ? 0 : Transform.GetSiblingIndex() + 1;
        playData.Reset(targetID, config.MaxLevel, Random);

        if (isPlayer && gm != null)
        {
            int model = gm.UserData.GetCharacterID();
            if (!gm.Skins.CheckUnlock(model))
            {
                gm.UserData.SetCharacterID(0);
                model = 0;
            }
            SetupSkinColor(model);
            playData.BodyID = model;
        }
        else if (!isPlayer && gm != null && gm.IsEventGame && gm.IsGameStage(GameStage.Boss) && gm.CurrentEvent != null)
        {
            playData.BodyID = gm.CurrentEvent.bossID;
        }

        string name;
        if (isPlayer) name = gm?.GetUserName() ?? Prefs.GetUserName();
        else if (show && pm?.UsedNamesData != null) name = pm.UsedNamesData.GetRandomName(targetID - 1);
        else name = GameObject.Name;

        playData.Rank = isPlayer ? gm?.UserData.GetRank() ?? 0 : Random.Range(0, 31);
        playData.SetupHudName(name, playData.Rank);

        extraLength = isPlayer && pm != null ? pm.GetExtraTailLength(playData.Rank) : 0;

        OnGround = doGroundChanged = doGroundCheck = stillOnGround = false;
        doCheckStageClear = doApplyForce = doApplyScaleStep = doAttack = false;
        recordForce = Vector3.Zero;

        bool gaming = gm?.IsGaming ?? false;
        EffectReset(gaming);
        SetupModel(playData.BodyID);
        if (gm != null && !gm.IsTitle) Entry();
        ApplyConfig();
        force = Vector3.Zero;

        GameObject.SetActive(show);
        agent?.Warp(originWorldPos);
        if (show) agentAction?.Initialize();
    }

    /// <summary>Skin, colour, tail and eyes for model <paramref name="bodyID"/>.</summary>
    public void SetupModel(int bodyID)
    {
        if (tail == null) return;
        tail.Initialize(bodyID);
        tail.SetColor(recordColor, IsCPU, IsBossStage);
        SetupRewardTail(isPlayer && (gm?.pm?.IsRewardTail ?? false));
        SetTail();
        tail.UpdateTail(Level);
        CheckForwardTail();
        SetupEye(true);
    }

    /// <summary>The colour the player chose for skin <paramref name="id"/>, when the catalogue has it.</summary>
    public void SetupSkinColor(int id)
    {
        int inx = Prefs.GetInt(PrefsKey.SkinColorInxOf(id), PrefsKey.SkinColorInxDefault);
        var table = gm?.skinTable ?? gm?.pm?.SkinData;
        if (table != null && table.GetColor(id, out var c, inx)) recordColor = c;
    }

    /// <summary>Skins whose tail points forward turn their body model round.</summary>
    public void CheckForwardTail()
    {
        baseEulerAngles = tail != null && tail.CheckIsForwardTail() ? new Vector3(0f, 180f, 0f) : Vector3.Zero;
        if (tail?.objBody != null) tail.objBody.Transform.LocalEulerAngles = baseEulerAngles;
    }

    /// <summary>Boss eyes: only computer combatants on a boss stage show them, at the model's eyes.</summary>
    public void SetupEye(bool show)
    {
        bool visible = show && (gm == null || (IsCPU && IsBossStage));
        PlaceEye(effectBossEyeL, false, visible);
        PlaceEye(effectBossEyeR, true, visible);
    }

    private void PlaceEye(ParticleEmitter? eye, bool isRight, bool visible)
    {
        if (eye == null) return;
        eye.GameObject.SetActive(visible);
        if (!visible) return;
        var anchor = tail?.GetEyePositions(isRight);
        if (anchor == null) return;
        // Under the anchor the eye follows the model as it moves and scales.
        eye.Transform.SetParent(anchor, false);
        eye.Transform.LocalPosition = Vector3.Zero;
        eye.Play();
    }

    public void EffectReset(bool isGaming)
    {
        effectHit?.Clear();
        effectItem?.Clear();
        effectSkull?.Clear();
        effectSmoke?.Clear();
        effectBossAura?.Clear();
        effectBossEyeL?.Clear();
        effectBossEyeR?.Clear();
        if (effectTrail != null)
        {
            effectTrail.Clear();
            effectTrail.Enabled = isGaming;
        }
        if (effectSmoke != null) effectSmoke.EmissionEnabled = false;
        effectHit?.GameObject.SetActive(false);
        effectSkull?.GameObject.SetActive(false);
        effectItem?.GameObject.SetActive(false);
        effectBossAura?.GameObject.SetActive(false);
        if (IsCPU && IsBossStage && effectBossAura != null)
        {
            effectBossAura.GameObject.SetActive(true);
            effectBossAura.Play();
        }
    }

    /// <summary>Places the combatant at its start; outside the title it faces the camera.</summary>
    public void SetPosition(Vector3 pos)
    {
        pos.Y += PivotHeight;
        originWorldPos = pos;
        Transform.Position = pos;
        if (gm != null && !gm.IsTitle) Transform.Rotation = VMath.Euler(0f, 180f, 0f);
        agent?.Warp(pos);
    }

    /// <summary>The player's skin changed on the title.</summary>
    public void SetupCharacter()
    {
        if (gm == null) return;
        SetupModel(gm.UserData.GetCharacterID());
        Transform.Position = originWorldPos + new Vector3(0f, 0.5f, 0f);
        Entry();
    }

    public virtual void Entry()
    {
        if (!GameObject.ActiveInHierarchy || anim == null) return;
        anim.Play(AnimNameNiku);
        anim.Speed = 0.5f;
    }

    public virtual void Idle()
    {
        if (!GameObject.ActiveInHierarchy || anim == null) return;
        anim.Play(AnimNameIdle);
        anim.Speed = 1f;
    }

    private void PlayAnim(string state, float speed)
    {
        if (anim == null || !anim.GameObject.ActiveInHierarchy) return;
        anim.Play(state);
        anim.Speed = speed;
        RaiseStateEvent(state);
    }

    /// <summary>Takes the roster's tuning: speed, mass and damping of the body and every tail segment.</summary>
    public void ApplyConfig()
    {
        var pm = (gm ?? GameManager.Find(Scene))?.pm;
        if (pm?.Config != null) config = pm.Config;
        if (agent != null)
        {
            agent.Speed = config.SpeedBase * AgentFactorSpeed;
            agent.BaseOffset = config.BaseOffset;
            agent.Acceleration = config.Acceleration;
        }
        if (rigid != null)
        {
            rigid.Mass = config.Mass * AgentFactorMass;
            rigid.AngularDrag = config.AngularDrag;
        }
        if (bodies == null)
        {
            bodies = new List<Rigidbody>();
            if (rigid != null) bodies.Add(rigid);
            tail?.CollectBodies(bodies);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Drag = config.Drag;
            bodies[i].AngularDrag = config.AngularDrag;
            bodies[i].MaxAngularVelocity = config.MaxAngularVelocity;
        }
    }

    // ----- body scale and tail -----

    public void ApplyScaleStep()
    {
        float f = config.GetScale(ScaleStep);
        if (playData.IsDownScale) f = Math.Clamp(f * config.KinokoDownScale, config.MinDownScale, config.ScaleMax);
        tail?.ScaleModel(f);
        SwitchConfig(f);
        ScaleFactor = f;
        if (effectBossAura != null) effectBossAura.Transform.LocalScale = new Vector3(f);
        SetupEye(true);
    }

    /// <summary>Speed and mass for a body scale (behaviour factors included).</summary>
    public void SwitchConfig(float scale)
    {
        if (agent != null) agent.Speed = (AgentBigStomach ? config.SpeedBase : config.GetSpeed(scale)) * AgentFactorSpeed;
        if (rigid != null)
            rigid.Mass = (AgentBigStomach ? config.Mass : Math.Clamp(scale, config.MassMinFactor, config.MassMaxFactor) * config.Mass) * AgentFactorMass;
    }

    public void ResetScaleStep()
    {
        ScaleStep = 0;
        ApplyScaleStep();
    }

    public void ApplyAgentFactor()
    {
        SwitchConfig(ScaleFactor);
        ApplyScaleStep();
    }

    /// <summary>Rebuilds the tail for the current level and stretches the attack reach with it.</summary>
    public void SetTail()
    {
        tail?.SetTail(Level);
        AttackRadius = config.TailBase + config.TailStep * (Level - 1);
        tail?.SyncCollider(AttackRadius);
        if (IsCPU) agentAction?.UpdateAttackRadius(AttackRadius);
    }

    /// <summary>A longer tail to start with (a behaviour's setting).</summary>
    public void SetupStartTail(int length)
    {
        for (int i = 0; i < length - 1; i++) Level = Math.Min(Level + 1, playData.maxLevel + 2);
        SetTail();
    }

    // ----- frame and physics step -----

    /// <summary>Every frame while a game exists (the roster calls it).</summary>
    public virtual void OnUpdate()
    {
        if (!GameObject.ActiveInHierarchy || !playData.OnStage) return;
        if (gm == null || !gm.IsMainGaming)
        {
            AgentSwitch = false;
            return;
        }
        float dt = Time.DeltaTime;

        if (invincibleTimer > 0f)
        {
            invincibleTimer -= dt;
            AgentInvalidBomb = invincibleTimer > 0f;
            bool phase = config.GetInvincibleBlinkShow(invincibleTimer);
            if (invincibleTimer <= 0f)
            {
                PlayAnim(AnimNameNiku, 1f);
                phase = true;
            }
            if (phase != recordInvincibleDisplay)
            {
                recordInvincibleDisplay = phase;
                tail?.ShowDither(!phase);
            }
        }

        if (OnGround && !AgentSwitch) AgentSwitch = true;

        if (rigid != null)
        {
            velocity = rigid.Velocity;
            angularVelocity = rigid.AngularVelocity;
        }

        if (IsCPU)
        {
            attackTimer += dt;
            Compose?.BodyAnimMove(OnGround, false);
        }

        if (doApplyScaleStep)
        {
            doApplyScaleStep = false;
            ApplyScaleStep();
        }
        if (doAttack)
        {
            doAttack = false;
            HandleAttack(false);
        }

        agentAction?.OnLateUpdate();
    }

    /// <summary>Every physics step, in every state (the roster calls it).</summary>
    public virtual void OnFixedUpdate()
    {
        if (!GameObject.ActiveInHierarchy) return;
        tail?.OnFixedUpdate(gm?.Config.UseSyncTailAngle ?? false);
        if (!playData.OnStage) return;
        bool pushed = doApplyForce;
        if (doApplyForce)
        {
            doApplyForce = false;
            HandleApplyForce(recordForce);
        }
        ProbeGround();
        // A landing recorded in the same contact dispatch as the push came before the push, however
        // the two were delivered: the push's kill credit must outlive it.
        CheckGround(keepCredit: pushed);
        CheckOutStage();
        CheckAirMoving();
    }

    // The physics world stops reporting a floor contact while the body slides fast over it, although
    // the floor still carries the body. A small sphere at the body's bottom tells the truth: touching a
    // floor tile counts as a continuing ground contact, so running never makes a combatant airborne.
    private void ProbeGround()
    {
        if (PivotHeight <= 0f || bodyCollider == null || !bodyCollider.Enabled) return;
        var hits = probeHits ??= new List<Collider>(8);
        var bottom = Transform.Position - new Vector3(0f, PivotHeight, 0f);
        PhysicsWorld.Of(Scene).OverlapSphere(bottom, GroundProbeRadius, hits, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        bool touching = false;
        for (int i = 0; i < hits.Count && !touching; i++) touching = hits[i].CompareTag(TagGround);
        hits.Clear();
        if (!touching) return;
        stillOnGround = true;
        OnGroundStay();
    }

    // ----- ground -----

    internal void OnGroundBegin() => stillOnGround = true;

    internal void OnGroundStay()
    {
        if (OnGround) return;
        OnGround = true;
        doGroundChanged = true;
    }

    internal void OnGroundEnd()
    {
        if (!OnGround) return;
        doGroundCheck = true;
        OnGround = false;
        doGroundChanged = true;
    }

    internal void CheckGround(bool keepCredit = false)
    {
        if (doGroundCheck)
        {
            doGroundCheck = false;
            // Stepping from one tile onto the next: the new tile's contact began this step.
            if (stillOnGround && !OnGround) OnGround = true;
        }
        stillOnGround = false;

        if (doGroundChanged)
        {
            doGroundChanged = false;
            if (effectTrail != null) effectTrail.Emitting = OnGround;
            if (effectSmoke != null) effectSmoke.EmissionEnabled = !OnGround;
            AgentSwitch = OnGround;
            if (OnGround)
            {
                if (effectSmoke != null) effectSmoke.StartSizeMultiplier = ScaleFactor;
                // Kill credit lapses once the combatant stands again.
                if (!keepCredit)
                {
                    ForceFromID = -1;
                    IsFromPlayer = false;
                }
                float heading = VMath.YawOf(Transform.Forward);
                Transform.Rotation = VMath.Yaw(heading);
                tail?.ResetVelocity();
            }
            Compose?.BodyAnimMove(false, false);
        }

        if (effectSmoke != null && effectSmoke.EmissionEnabled && IsFall()) effectSmoke.EmissionEnabled = false;
    }

    // ----- the player's drift while falling -----

    private void CheckAirMoving()
    {
        if (gm == null || !gm.IsMainGaming || !isPlayer || OnGround || !IsFall() || rigid == null) return;
        rigid.AddForce(config.AirForwardFactor * Transform.Forward, ForceMode.VelocityChange);
    }

    // ----- pushes -----

    /// <summary>Applies the pending push (the strongest since the last step), then follows it up.</summary>
    internal void HandleApplyForce(Vector3 f)
    {
        if (IsInvincible) return;
        bool final = recordGotFinalHit;
        recordGotFinalHit = false;
        LastPushTime = Time.Time;
        Transform.LocalPosition += new Vector3(0f, 0.5f, 0f);
        recordForce = Vector3.Zero;
        rigid?.AddForce(f, final ? ForceMode.VelocityChange : ForceMode.Impulse);
        if (!final && GameObject.ActiveInHierarchy) StartFollowUp(f);
        else StopFollowUp();
        Compose?.BodyAnimDamage();
        PlayAnim(AnimNameHitted, 1f);
        if (isPlayer && gm != null)
        {
            gm.HapticOnHit();
            gm.Record.IsFailNoMissBoss = true;
        }
        if (IsFromPlayer) gm?.gameUI?.side?.AddComboName(playData.HudName);
    }

    /// <summary>Six shrinking impulses one physics step apart, then a pull down while the flight is high.</summary>
    private void StartFollowUp(Vector3 f)
    {
        // The first impulse goes with the push itself; the rest come after the next steps' component calls.
        rigid?.AddForce(f, ForceMode.Impulse);
        followUpForce = f * 0.8f;
        followUpStep = 1;
        CancelAfterFixedStep(); // a new push restarts the follow-up
        CallAfterFixedStep();
    }

    private void StopFollowUp()
    {
        followUpStep = -1;
        CancelAfterFixedStep();
    }

    /// <summary>True while a push is still being followed up.</summary>
    internal bool IsFollowingUp => followUpStep >= 0;

    protected override void OnAfterFixedStep()
    {
        if (followUpStep < 0) return;
        if (followUpStep < FollowUpImpulses)
        {
            rigid?.AddForce(followUpForce, ForceMode.Impulse);
            followUpForce *= 0.8f;
            followUpStep++;
            CallAfterFixedStep();
            return;
        }
        if (rigid != null && Transform.LocalPosition.Y > 1f)
        {
            var v = rigid.Velocity;
            rigid.Velocity = v.Y > 0f ? v * 0.9f + new Vector3(0f, -0.1f, 0f) : v + new Vector3(0f, -0.15f, 0f);
            CallAfterFixedStep();
            return;
        }
        followUpStep = -1;
    }

    /// <summary>A behaviour cheat: a hop, with a bit of forward drive.</summary>
    public void JumperForce(Vector3 f)
    {
        if (isAttackOn || (!OnGround && !stillOnGround) || rigid == null) return;
        Transform.LocalPosition += new Vector3(0f, 0.5f, 0f);
        rigid.AddForce(f + Transform.Forward * f.Length() * 0.3f, ForceMode.VelocityChange);
    }

    /// <summary>A behaviour cheat: a burst forward.</summary>
    public void DashForce(Vector3 f)
    {
        if (isAttackOn || (!OnGround && !stillOnGround) || rigid == null) return;
        rigid.AddForce(Transform.Forward * f.Length(), ForceMode.VelocityChange);
    }

    /// <summary>Throws a spare computer combatant into the arena.</summary>
    public void Emitter(Vector3 pos, Vector3 v)
    {
        if (rigid != null)
        {
            rigid.UseGravity = true;
            rigid.IsKinematic = false;
        }
        if (effectSmoke != null) effectSmoke.EmissionEnabled = false;
        if (bodyCollider != null) bodyCollider.Enabled = true;
        tail?.ResetVelocity();
        Transform.Position = pos;
        Transform.Rotation = VMath.Euler(0f, 180f, 0f);
        if (rigid != null)
        {
            rigid.Velocity = v;
            rigid.AngularVelocity = Vector3.Zero;
        }
    }

    // ----- falling out -----

    /// <summary>Why the last ring-out happened (for the runner's report and soak tests).</summary>
    public RingOutCause RingOutCause { get; private set; }

    /// <summary>Who was credited with the last ring-out; -1 for nobody.</summary>
    public int RingOutCreditID { get; private set; } = -1;

    /// <summary>Game time of the last push applied to this combatant.</summary>
    public float LastPushTime { get; private set; } = float.NegativeInfinity;

    /// <summary>Game time of the last bomb blast that reached this combatant.</summary>
    public float LastBlastTime { get; internal set; } = float.NegativeInfinity;

    private RingOutCause JudgeRingOutCause()
    {
        if (ForceFromID != -1) return RingOutCause.Pushed;
        if (Time.Time - LastBlastTime < 4f) return RingOutCause.Bomb;
        // The floor let it down when a tile it stood on in its last moments on the ground was
        // breaking: standing across a whole tile and a breaking one, the whole one may be the last
        // touched while the breaking one drops away and tips the body over the edge.
        if (lastBreakingGroundTime >= 0f && lastGroundTime - lastBreakingGroundTime <= FloorLetDownSeconds)
            return RingOutCause.Floor;
        // Dropping through a gap where a tile has broken away is the floor's doing too; walking
        // off the outer edge is not.
        return dropNoted && FellThroughBrokenFloor(dropPoint) ? RingOutCause.Floor : RingOutCause.Walked;
    }

    /// <summary>A body whose centre sinks below this height has gone through the floor's top: where it did so is where it fell.</summary>
    private const float DropNoteHeight = -0.25f;

    [NonCloned] private Vector3 dropPoint;
    [NonCloned] private bool dropNoted;

    private bool FellThroughBrokenFloor(Vector3 point)
    {
        // The floor it last stood on; the game's current field when it never touched one.
        var handler = lastGroundField?.GetComponentInParent<Arena.FieldBreakHandler>() ?? gm?.fields?.CurrentField?.breakHandler;
        var tiles = handler?.childs;
        if (tiles == null) return false;
        foreach (var tile in tiles)
            if (tile.IsBreaking && tile.Covers(point)) return true;
        return false;
    }

    private const float FloorLetDownSeconds = 1f;

    [NonCloned] private Collider? lastGroundTile;
    [NonCloned] private float lastGroundTime = -1f;
    [NonCloned] private float lastBreakingGroundTime = -1f;

    private void NoteGround(Collider tile)
    {
        float now = Time.Time;
        lastGroundTime = now;
        dropNoted = false;
        if (tile != lastGroundTile)
        {
            lastGroundTile = tile;
            lastGroundField = tile.GetComponentInParent<Arena.FieldBase>();
        }
        if (lastGroundField != null && lastGroundField.IsBreaking) lastBreakingGroundTime = now;
    }

    [NonCloned] private Arena.FieldBase? lastGroundField;

    private void CheckOutStage()
    {
        if (playData.OnStage && !dropNoted && Transform.Position.Y < DropNoteHeight)
        {
            dropPoint = Transform.Position;
            dropNoted = true;
        }
        if (playData.OnStage && OutStage()) RingOut();

        if (doCheckStageClear && gm != null && gm.IsMainGaming)
        {
            doCheckStageClear = false;
            if (gm.pm != null && gm.pm.CheckStageClear()) gm.CheckStageClear();
        }
    }

    private void RingOut()
    {
        RingOutCause = JudgeRingOutCause();
        RingOutCreditID = ForceFromID;
        playData.OutStage();
        if (rigid != null)
        {
            rigid.UseGravity = false;
            rigid.IsKinematic = true;
        }
        if (effectSmoke != null) effectSmoke.EmissionEnabled = false;
        if (bodyCollider != null) bodyCollider.Enabled = false;
        AgentSwitch = false;
        RaiseEvent(GameEvent.RingOut);

        gm?.effects?.EffectDrop(Transform.Position, true);
        tail?.ShowModel(false);
        effectBossEyeL?.GameObject.SetActive(false);
        effectBossEyeR?.GameObject.SetActive(false);

        if (gm == null) return;
        var pm = gm.pm;
        if (IsCPU && IsFromPlayer)
        {
            gm.Record.Kills += 1;
            gm.gameUI?.side?.AddKillName(playData.HudName);
            gm.gameUI?.RefreshCounter();
            gm.UserData.AddKills();
            gm.Skins.CheckCondOnAddKill(gm.UserData);
        }
        if (ForceFromID != -1) pm?.AddKillCounterFromID(ForceFromID);

        if (isPlayer) gm.Record.IsFailPerfectBonus = true;
        else
        {
            if (effectBossAura != null) effectBossAura.Stop();
            gm.result?.ResultRank(this);
        }

        if (pm != null && pm.CheckStageClear()) gm.CheckStageClear();
        else if (isPlayer) gm.CheckGameOver();
    }

    /// <summary>The player returns after a continue: safe spot, level 1 up to the reward tail, invincible.</summary>
    public void ComeBackStage()
    {
        doCheckStageClear = true;
        playData.OnStage = true;
        Level = 1;
        SetTail();
        if (rigid != null)
        {
            rigid.UseGravity = true;
            rigid.IsKinematic = false;
            rigid.Velocity = Vector3.Zero;
            rigid.AngularVelocity = Vector3.Zero;
        }
        if (effectSmoke != null) effectSmoke.EmissionEnabled = false;
        if (bodyCollider != null) bodyCollider.Enabled = true;
        playData.IsDownScale = false;
        tail?.ShowModel(true);
        tail?.ResetVelocity();
        ResetScaleStep();
        var safe = Vector3.Zero;
        gm?.fields?.GetSafeArea(out safe);
        Transform.Position = new Vector3(safe.X, config.ItemSpwarnHeight, safe.Z);
        Transform.Rotation = VMath.Euler(0f, 180f, 0f);
        SetupRewardTail(true);
        SetTail();
        tail?.UpdateTail(Level);
        CheckForwardTail();
    }

    /// <summary>The reward tail (a rewarded video, or a continue): a longer tail and a spell of invincibility.</summary>
    public void SetupRewardTail(bool show)
    {
        if (show)
        {
            invincibleTimer = config.InvincibleTimeInterval;
            while (Level < config.ExtraTail)
            {
                int before = Level;
                Level = Math.Min(Level + 1, playData.maxLevel + extraLength);
                // The cap may sit below the reward; stop once a step no longer raises the level.
                if (Level == before) break;
            }
            bool dithered = invincibleTimer > 0f;
            recordInvincibleDisplay = !dithered;
            tail?.ShowDither(dithered);
        }
        else
        {
            recordInvincibleDisplay = true;
            tail?.ShowDither(false);
        }
    }

    /// <summary>Hides (or shows again) every renderer of the combatant.</summary>
    public void SetupInvisible(bool canInvisible, bool isForced)
    {
        if (!isForced && AgentInvisible == canInvisible) return;
        AgentInvisible = canInvisible;
        var list = renderers ??= new List<MeshRenderer>();
        list.Clear();
        GameObject.GetComponentsInChildren(list, includeInactive: true);
        for (int i = 0; i < list.Count; i++) list[i].Enabled = !canInvisible;
        list.Clear();
    }

    // ----- effects -----

    /// <summary>Clears an effect, puts it in front of <paramref name="worldPos"/> and plays it.</summary>
    internal void PlayEffect(ParticleEmitter? effect, Vector3 worldPos, bool withChildren)
    {
        if (effect == null) return;
        effect.Clear(withChildren);
        effect.Transform.Position = gm?.gameUI?.GetEffectPos(worldPos) ?? worldPos;
        effect.GameObject.SetActive(true);
        effect.Play(withChildren);
    }
}
