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
using Ringout.Game.Arena;
using Ringout.Game.Core;

namespace Ringout.Game.Combat;

/// <summary>
/// One combatant on the arena, the player's (see <see cref="IOGameController"/>) or a computer's:
/// its body, tail, animation, effects and play data; set-up, the per-frame and per-physics-step
/// drive the roster calls, the push pipeline, invincibility and falling out with kill credit.
/// Contacts with tails, items and bombs are in the other half of this class. Contact calls only
/// set flags; physics state changes in the physics step. Single concerns live in parts this
/// class delegates to: <see cref="GroundSensor"/> (standing and the floor underfoot),
/// <see cref="PushFollowUp"/> (the flight after a push), <see cref="CombatantEffects"/> and
/// <see cref="CombatantTuning"/> (scale and tuning into speed, mass and reach).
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
    [NonCloned] protected ICombatRound? gm;
    [NonCloned] protected Rigidbody? rigid;
    protected PlayerConfigData config = new();
    [NonCloned] protected TailHandler? tail;
    [NonCloned] protected Collider? bodyCollider;
    // The animation and the effects, handed over once by the builder (Init, InitEffects).
    private PlayerAnimHandler? animHandler;
    internal Animator? anim;
    internal bool isPlayer;
    private bool isAgentOff;
    private float outStageHeight = -5f;
    [NonCloned] protected PlayerData playData = new();
    internal ParticleEmitter? effectHit;
    internal ParticleEmitter? effectItem;
    internal ParticleEmitter? effectSkull;
    internal ParticleEmitter? effectSmoke;
    internal TrailEmitter? effectTrail;
    internal ParticleEmitter? effectBossAura;
    internal ParticleEmitter? effectBossEyeL;
    internal ParticleEmitter? effectBossEyeR;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 force;

    /// <summary>Height of the body's pivot above the floor: start points are given on the floor.</summary>
    public float PivotHeight { get; private set; }

    /// <summary>How far below the body's bottom a floor still counts as touched (see <see cref="ProbeGround"/>).</summary>
    public const float GroundProbeRadius = 0.08f;

    /// <summary>Attack reach, the tail length.</summary>
    public float AttackRadius { get; internal set; } = 1f;

    // The parts. A copy of the combatant gets fresh ones (their state is per combatant).
    [NonCloned] private GroundSensor? ground;
    [NonCloned] private PushFollowUp? followUp;
    [NonCloned] private CombatantEffects? effects;
    [NonCloned] private CombatantTuning? tuning;

    private GroundSensor Ground => ground ??= new GroundSensor();
    private PushFollowUp FollowUp => followUp ??= new PushFollowUp();
    private CombatantEffects Effects => effects ??= new CombatantEffects(this);
    private CombatantTuning Tuning => tuning ??= new CombatantTuning(this);

    /// <summary>Standing on a floor tile.</summary>
    public bool OnGround
    {
        get => Ground.OnGround;
        set => Ground.OnGround = value;
    }
    [NonCloned] private AgentActionHandler? agentAction;
    // What the computer players' cheats switch on this combatant.
    internal float AgentFactorSpeed = 1f;
    internal float AgentFactorMass = 1f;
    internal bool AgentInvalidBomb;
    internal bool AgentInvisible;
    internal bool AgentBigStomach;

    /// <summary>
    /// Hands the combatant its side (the player's or a computer's), the height of its pivot above
    /// the floor, its animator and the relay of its animation events; called once by the builder,
    /// before the combatant wakes.
    /// </summary>
    public void Init(bool isPlayer, float pivotHeight, Animator? anim, PlayerAnimHandler? animHandler)
    {
        this.isPlayer = isPlayer;
        PivotHeight = pivotHeight;
        this.anim = anim;
        this.animHandler = animHandler;
    }

    /// <summary>Hands the combatant its effects: hit, eat, skull, smoke, the swing's trail, and the boss aura and eyes.</summary>
    public void InitEffects(ParticleEmitter? hit, ParticleEmitter? item, ParticleEmitter? skull, ParticleEmitter? smoke, TrailEmitter? trail,
        ParticleEmitter? bossAura, ParticleEmitter? bossEyeL, ParticleEmitter? bossEyeR)
    {
        effectHit = hit;
        effectItem = item;
        effectSkull = skull;
        effectSmoke = smoke;
        effectTrail = trail;
        effectBossAura = bossAura;
        effectBossEyeL = bossEyeL;
        effectBossEyeR = bossEyeR;
    }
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
    public bool IsFinalHitting => gm?.Roster?.IsFinalHitting ?? false;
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
        CreateParts();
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

    protected override void OnCloned(Component original)
    {
        playData = new PlayerData();
        CreateParts();
    }

    // Made up front, so that no part is first built in the middle of a round.
    private void CreateParts()
    {
        ground ??= new GroundSensor();
        followUp ??= new PushFollowUp();
        effects ??= new CombatantEffects(this);
        tuning ??= new CombatantTuning(this);
    }

    // ----- set-up -----

    /// <summary>Readies the combatant for a new round (or the title), shown or hidden.</summary>
    public virtual void Initialize(bool show)
    {
        LastBlastTime = float.NegativeInfinity;
        LastPushTime = float.NegativeInfinity;
        Ground.ForgetFloor();
        RingOutCreditID = -1;
        gm = ArenaRounds.Find(Scene) as ICombatRound;
        var pm = gm?.Roster;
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

        Ground.ResetContacts();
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
        SetupRewardTail(isPlayer && (gm?.Roster?.IsRewardTail ?? false));
        SetTail();
        tail.UpdateTail(Level);
        CheckForwardTail();
        SetupEye(true);
    }

    /// <summary>
    /// Builds the looks of every skin the player owns (those met for the first time only), so the
    /// title's preview of a skin from the catalogue builds nothing while the page is open.
    /// </summary>
    public void PrebuildOwnedLooks(Collection.SkinData skins)
    {
        ArgumentNullException.ThrowIfNull(skins);
        if (tail == null) return;
        for (int id = 0; id < skins.skinTypeMax; id++)
            if (skins.CheckUnlock(id)) tail.PrebuildLooks(id);
    }

    /// <summary>Builds the looks of every skin (those not built yet): a computer combatant may be
    /// dealt any of them at a round start or a return to the title.</summary>
    public void PrebuildAllLooks()
    {
        if (tail == null) return;
        for (int id = 0; id < Collection.SkinTypeSupplement.GetMax(); id++) tail.PrebuildLooks(id);
        // The list the invisibility switch walks grows now to hold every look's renderers.
        var list = renderers ??= new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(list, includeInactive: true);
        list.Clear();
    }

    /// <summary>The colour the player chose for skin <paramref name="id"/>, when the catalogue has it.</summary>
    public void SetupSkinColor(int id)
    {
        int inx = Prefs.GetInt(PrefsKey.SkinColorInxOf(id), PrefsKey.SkinColorInxDefault);
        var table = gm?.SkinTable ?? gm?.Roster?.SkinData;
        if (table != null && table.GetColor(id, out var c, inx, Scene.Random)) recordColor = c;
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
        Effects.PlaceEyes(show && (gm == null || (IsCPU && IsBossStage)));
    }

    /// <summary>Stops and hides every effect; a computer boss shows its aura.</summary>
    public void EffectReset(bool isGaming) => Effects.Reset(isGaming, IsCPU && IsBossStage);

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
        var pm = (gm ?? ArenaRounds.Find(Scene))?.Roster;
        if (pm?.Config != null) config = pm.Config;
        Tuning.Apply(config);
    }

    // ----- body scale and tail -----

    public void ApplyScaleStep()
    {
        float f = CombatantTuning.ScaleOf(config, ScaleStep, playData.IsDownScale);
        tail?.ScaleModel(f);
        SwitchConfig(f);
        ScaleFactor = f;
        Effects.ScaleAura(f);
        SetupEye(true);
    }

    /// <summary>Speed and mass for a body scale (behaviour factors included).</summary>
    public void SwitchConfig(float scale) => Tuning.SwitchTo(config, scale);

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
        AttackRadius = CombatantTuning.ReachOf(config, Level);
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

    // Running fast over the floor can hide its contact; a small sphere at the body's bottom finds it.
    private void ProbeGround()
    {
        if (PivotHeight <= 0f || bodyCollider == null || !bodyCollider.Enabled) return;
        Ground.Probe(PhysicsWorld.Of(Scene), Transform.Position - new Vector3(0f, PivotHeight, 0f), GroundProbeRadius, TagGround);
    }

    // ----- ground -----

    internal void OnGroundBegin() => Ground.Begin();

    internal void OnGroundStay() => Ground.Stay();

    internal void OnGroundEnd() => Ground.End();

    private void NoteGround(Collider tile) => Ground.NoteTile(tile, Time.Time);

    internal void CheckGround(bool keepCredit = false)
    {
        if (Ground.Check())
        {
            Effects.GroundChanged(OnGround, ScaleFactor);
            AgentSwitch = OnGround;
            if (OnGround)
            {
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

        if (IsFall()) Effects.Falling();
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
            CombatFeed.Of(Scene).RaisePulse(CombatPulse.Hit);
            gm.Record.IsFailNoMissBoss = true;
        }
        if (IsFromPlayer && gm != null) CombatFeed.Of(Scene).RaiseCombo(playData.HudName);
    }

    /// <summary>Six shrinking impulses one physics step apart, then a pull down while the flight is high.</summary>
    private void StartFollowUp(Vector3 f)
    {
        // The first impulse goes with the push itself; the rest come after the next steps' component calls.
        FollowUp.Start(rigid, f);
        CancelAfterFixedStep(); // a new push restarts the follow-up
        CallAfterFixedStep();
    }

    private void StopFollowUp()
    {
        FollowUp.Stop();
        CancelAfterFixedStep();
    }

    /// <summary>True while a push is still being followed up.</summary>
    internal bool IsFollowingUp => FollowUp.IsActive;

    protected override void OnAfterFixedStep()
    {
        if (FollowUp.Advance(rigid, Transform.LocalPosition.Y)) CallAfterFixedStep();
    }

    /// <summary>A behaviour cheat: a hop, with a bit of forward drive.</summary>
    public void JumperForce(Vector3 f)
    {
        if (isAttackOn || !Ground.Touching || rigid == null) return;
        Transform.LocalPosition += new Vector3(0f, 0.5f, 0f);
        rigid.AddForce(f + Transform.Forward * f.Length() * 0.3f, ForceMode.VelocityChange);
    }

    /// <summary>A behaviour cheat: a burst forward.</summary>
    public void DashForce(Vector3 f)
    {
        if (isAttackOn || !Ground.Touching || rigid == null) return;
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
        Effects.StopSmoke();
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
        return Ground.FloorLetDown(gm?.Fields?.CurrentField?.breakHandler) ? RingOutCause.Floor : RingOutCause.Walked;
    }

    private void CheckOutStage()
    {
        if (playData.OnStage) Ground.NoteHeight(Transform.Position);
        if (playData.OnStage && OutStage()) RingOut();

        if (doCheckStageClear && gm != null && gm.IsMainGaming)
        {
            doCheckStageClear = false;
            if (gm.Roster != null && gm.Roster.CheckStageClear()) gm.CheckStageClear();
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
        Effects.StopSmoke();
        if (bodyCollider != null) bodyCollider.Enabled = false;
        AgentSwitch = false;
        RaiseEvent(GameEvent.RingOut);

        gm?.Effects?.EffectDrop(Transform.Position, true);
        tail?.ShowModel(false);
        Effects.HideEyes();

        if (gm == null) return;
        var pm = gm.Roster;
        if (IsCPU && IsFromPlayer)
        {
            gm.Record.Kills += 1;
            var feed = CombatFeed.Of(Scene);
            feed.RaiseKilled(playData.HudName);
            feed.RaiseCounterChanged();
            gm.UserData.AddKills();
            gm.Skins.CheckCondOnAddKill(gm.UserData);
        }
        if (ForceFromID != -1) pm?.AddKillCounterFromID(ForceFromID);

        if (isPlayer) gm.Record.IsFailPerfectBonus = true;
        else
        {
            Effects.StopAura();
            gm.Result?.ResultRank(this);
        }

        if (pm != null && pm.CheckStageClear()) gm.CheckStageClear();
        else if (isPlayer) CombatFeed.Of(Scene).RaisePlayerOut();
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
        Effects.StopSmoke();
        if (bodyCollider != null) bodyCollider.Enabled = true;
        playData.IsDownScale = false;
        tail?.ShowModel(true);
        tail?.ResetVelocity();
        ResetScaleStep();
        var safe = Vector3.Zero;
        gm?.Fields?.GetSafeArea(out safe);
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
        CombatantEffects.Play(effect, gm?.Screen?.GetEffectPos(worldPos) ?? worldPos, withChildren);
    }
}
