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
using Ringout.Game.Collection;
using Ringout.Game.Combat;

namespace Ringout.Game.Scenes;

/// <summary>What every combatant of a scene shares: tuning, catalogue, animations and model source.</summary>
public sealed class CombatantAssets
{
    public CombatantAssets(PlayerConfigData config, SkinTableData? skinTable = null, ICharacterModelSource? models = null, ParticleLibrary? particles = null)
    {
        Config = config;
        Particles = particles ?? EffectFactory.LoadParticles();
        SkinTable = skinTable;
        BodyAnimations = CombatantFactory.CreateBodyAnimations();
        Animations = CombatantFactory.CreateCombatantAnimations(config);
        Models = models ?? new SkinModelSource(Combat.Models.SkinModelLibrary.Shared, BodyAnimations);
    }

    public PlayerConfigData Config { get; }
    public SkinTableData? SkinTable { get; }

    /// <summary>The particle looks a combatant's effects are drawn with.</summary>
    public ParticleLibrary Particles { get; }

    /// <summary>The combatant's own states ("HIT", "HITTED", "NIKU", "KINOKO", "IDLE") with the swing's events.</summary>
    public AnimatorController Animations { get; }

    /// <summary>The body model's states ("IDLE", "MOVE", "ATTACK_R", "ATTACK_L", "DAMAGE", "VICTORY").</summary>
    public AnimatorController BodyAnimations { get; }

    public ICharacterModelSource Models { get; }
}

/// <summary>
/// Builds combatants as object trees, and the roster that holds them. A combatant's pivot is its
/// body's centre (half a unit above the floor when standing):
/// <code>
/// name            tag "Player": Rigidbody (upright), CapsuleCollider, NavMeshAgent, controller, TailHandler
///   Anim          Animator (combatant states) + PlayerAnimHandler
///     Model       body model container (ComposeHandler), one child per skin under "Bodies"
///   Ext           skin extension models, one (empty) child per skin
///   TailRoot      the chain: "naka" and "saki" (hinge segments with their skin models) and "Clones"
///   Colliders     "TailCollider": the attack trigger, tag "Tail"
///   Effects       hit, eat, skull, smoke, trail, boss aura and eyes
/// </code>
/// </summary>
public static class CombatantFactory
{
    public const int SkinCount = 43;

    /// <summary>Length of one tail segment at scale 1.</summary>
    public const float SegmentLength = 0.4f;
    public const float SegmentRadius = 0.15f;
    public const float SegmentMass = 0.05f;
    public const float BodyRadius = 0.5f;

    public const string NakaModelsName = "NakaModels";
    public const string SakiModelsName = "SakiModels";

    /// <summary>The combatant states. The swing lasts the attack interval at tempo 1; its first event
    /// makes the tail dangerous, its last one ends the swing.</summary>
    public static AnimatorController CreateCombatantAnimations(PlayerConfigData config)
    {
        var c = new AnimatorController("Combatant");
        c.AddState(PlayerController.AnimNameIdle, 1f, loop: true);
        var hit = c.AddState(PlayerController.AnimNameHit, MathF.Max(0.05f, config.AttackTimeInterval));
        hit.AddEvent(0.05f, nameof(PlayerAnimHandler.AnimEventAttack));
        hit.AddEvent(1f, nameof(PlayerAnimHandler.AnimEventIdle));
        hit.Pose = new DelegatePose((t, p) => p.Squash("Model", 1f - 0.12f * MathF.Sin(t * MathF.PI)));
        var hitted = c.AddState(PlayerController.AnimNameHitted, 0.45f);
        hitted.Pose = new DelegatePose((t, p) =>
        {
            float k = 1f - t;
            p.Euler("Model", new Vector3(0f, 0f, 25f * MathF.Sin(t * MathF.PI * 4f) * k));
            p.Squash("Model", 1f - 0.2f * MathF.Sin(t * MathF.PI) * k);
        });
        var niku = c.AddState(PlayerController.AnimNameNiku, 0.4f);
        niku.Pose = new DelegatePose((t, p) => p.Squash("Model", 1f + 0.25f * MathF.Sin(t * MathF.PI * 2f) * (1f - t)));
        var kinoko = c.AddState(PlayerController.AnimNameKinoko, 0.6f);
        kinoko.Pose = new DelegatePose((t, p) => p.Scale("Model", 1f - 0.3f * MathF.Sin(t * MathF.PI)));
        foreach (var s in new[] { PlayerController.AnimNameHit, PlayerController.AnimNameHitted, PlayerController.AnimNameNiku, PlayerController.AnimNameKinoko })
            c.AddTransition(s, PlayerController.AnimNameIdle).AfterExitTime(1f);
        return c;
    }

    /// <summary>The body model's states, with the run flag.</summary>
    public static AnimatorController CreateBodyAnimations()
    {
        var c = new AnimatorController("Body");
        c.AddBool(ComposeHandler.ContAnimMove);
        c.AddState(ComposeHandler.TagAnimIdle, 1.6f, loop: true).Pose =
            new DelegatePose((t, p) => p.Squash("", 1f + 0.03f * MathF.Sin(t * MathF.Tau)));
        c.AddState(ComposeHandler.TagAnimRun, 0.35f, loop: true).Pose =
            new DelegatePose((t, p) => p.Position("", new Vector3(0f, 0.08f * MathF.Abs(MathF.Sin(t * MathF.PI)), 0f)));
        c.AddState(ComposeHandler.TagAnimAttackR, 0.4f).Pose =
            new DelegatePose((t, p) => p.Euler("", new Vector3(0f, 0f, -15f * MathF.Sin(t * MathF.PI))));
        c.AddState(ComposeHandler.TagAnimAttackL, 0.4f).Pose =
            new DelegatePose((t, p) => p.Euler("", new Vector3(0f, 0f, 15f * MathF.Sin(t * MathF.PI))));
        c.AddState(ComposeHandler.TagAnimDamage, 0.4f).Pose =
            new DelegatePose((t, p) => p.Euler("", new Vector3(-20f * MathF.Sin(t * MathF.PI), 0f, 0f)));
        c.AddState(ComposeHandler.TagAnimVictory, 0.6f, loop: true).Pose =
            new DelegatePose((t, p) => p.Position("", new Vector3(0f, 0.35f * MathF.Abs(MathF.Sin(t * MathF.PI)), 0f)));
        c.AddTransition(ComposeHandler.TagAnimRun, ComposeHandler.TagAnimIdle).WhenFalse(ComposeHandler.ContAnimMove);
        foreach (var s in new[] { ComposeHandler.TagAnimAttackR, ComposeHandler.TagAnimAttackL, ComposeHandler.TagAnimDamage })
            c.AddTransition(s, ComposeHandler.TagAnimIdle).AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// Builds one combatant under <paramref name="parent"/>. The player's gets an
    /// <see cref="IOGameController"/> (its canvas markers still to be set); a computer's gets a
    /// <see cref="PlayerController"/> and a behaviour. The tree wakes when the root is activated:
    /// pass <paramref name="active"/> false for a template the roster copies.
    /// </summary>
    public static PlayerController Build(Scene scene, Transform? parent, string name, bool isPlayer, CombatantAssets assets, bool active = true)
    {
        var config = assets.Config;
        var root = new GameObject(scene, name) { Tag = PlayerController.TagPlayer };
        root.SetActive(false);
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = new Vector3(0f, BodyRadius, 0f);

        var rigid = root.AddComponent<Rigidbody>();
        rigid.Mass = config.Mass;
        rigid.Drag = config.Drag;
        rigid.AngularDrag = config.AngularDrag;
        rigid.MaxAngularVelocity = config.MaxAngularVelocity;
        rigid.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = BodyRadius;
        capsule.Height = 2f * BodyRadius;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = config.SpeedBase;
        agent.Acceleration = config.Acceleration;
        agent.BaseOffset = config.BaseOffset;
        agent.AngularSpeed = 720f;
        agent.Radius = BodyRadius;
        agent.Enabled = false;

        PlayerController ctrl = isPlayer ? root.AddComponent<IOGameController>() : root.AddComponent<PlayerController>();
        var tail = root.AddComponent<TailHandler>();
        if (!isPlayer) AddBehaviour(root);

        // Animation and the body model.
        var animObj = new GameObject("Anim", root.Transform);
        var anim = animObj.AddComponent<Animator>();
        anim.Controller = assets.Animations;
        var relay = animObj.AddComponent<PlayerAnimHandler>();
        ctrl.Init(isPlayer, BodyRadius, anim, relay);

        var model = new GameObject("Model", animObj.Transform);
        // Models stand on their own y = 0: the floor, half a body below the pivot.
        model.Transform.LocalPosition = new Vector3(0f, -BodyRadius, 0f);
        var bodies = Containers("Bodies", model.Transform);

        var ext = new GameObject("Ext", root.Transform);
        for (int i = 0; i < SkinCount; i++) new GameObject("Ext" + i, ext.Transform).SetActive(false);

        // The chain.
        var tailRoot = new GameObject("TailRoot", root.Transform);
        var baseAnchor = new Vector3(0f, 0f, -SegmentLength * 0.5f);
        var naka = Segment("naka", tailRoot.Transform, new Vector3(0f, 0f, -BodyRadius - SegmentLength * 0.5f), baseAnchor, rigid, config);
        var nakaModels = Containers(NakaModelsName, naka.Transform);
        var saki = Segment("saki", tailRoot.Transform, new Vector3(0f, 0f, -BodyRadius - SegmentLength * 1.5f), baseAnchor,
            naka.GetComponent<Rigidbody>(), config);
        var sakiModels = Containers(SakiModelsName, saki.Transform);
        var clones = new GameObject("Clones", tailRoot.Transform);

        // The attack reach: a trigger box of unit length stretched behind the body.
        var colliders = new GameObject("Colliders", root.Transform);
        var tailCollider = new GameObject("TailCollider", colliders.Transform) { Tag = PlayerController.TagTail };
        tailCollider.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        var box = tailCollider.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.9f, 0.8f, 1f);
        box.IsTrigger = true;

        var compose = model.AddComponent<ComposeHandler>();
        compose.Init(bodies, nakaModels, sakiModels, tailRoot, assets.SkinTable, assets.Models);

        tail.Init(config, rigid, naka.GetComponent<HingeJoint>(), saki.GetComponent<HingeJoint>(), clones, compose, model, tailRoot, ext,
            tailCollider, colliders);

        BuildEffects(root.Transform, ctrl, assets.Particles);

        if (ctrl is IOGameController io)
        {
            var arrow = new GameObject("Arrow", root.Transform);
            arrow.Transform.LocalPosition = new Vector3(0f, -BodyRadius + 0.02f, 0f);
            var ar = arrow.AddComponent<MeshRenderer>();
            ar.Mesh = PlaceholderCharacterModels.ArrowMesh;
            ar.SharedMaterial = PlaceholderCharacterModels.SlotMaterial(0);
            ar.CastShadows = false;
            var catcher = new GameObject("Catcher", root.Transform);
            catcher.SetActive(false);
            var view = new GameObject("View", root.Transform);
            io.InitParts(arrow, catcher, view);
        }

        if (active) root.SetActive(true);
        return ctrl;
    }

    // The behaviour sizes its search and attack volumes but nothing reads what they touch; kept
    // asleep they cost the physics nothing and never feed contacts into the controller.
    private static void AddBehaviour(GameObject root)
    {
        var behaviour = root.AddComponent<AgentActionHandler>();
        var volumes = new GameObject("SearchVolumes", root.Transform);
        volumes.SetActive(false);
        var searchBox = volumes.AddComponent<BoxCollider>();
        searchBox.IsTrigger = true;
        var searchSphere = volumes.AddComponent<SphereCollider>();
        searchSphere.IsTrigger = true;
        var attackSphere = volumes.AddComponent<SphereCollider>();
        attackSphere.IsTrigger = true;
        behaviour.Init(searchBox, searchSphere, attackSphere);
    }

    /// <summary>Markers of the steering on the canvas plane (the UI owns their placement).</summary>
    public static void CreateSteeringMarkers(Scene scene, IOGameController player, Vector3 origin)
    {
        var root = new GameObject(scene, "SteeringMarkers");
        var o = new GameObject("Origin", root.Transform);
        o.Transform.Position = origin;
        player.InitMarkers(o, new GameObject("Touch", root.Transform), new GameObject("Target", root.Transform));
    }

    /// <summary>
    /// The roster object with its director: the player, an inactive computer template outside the
    /// pool (so pool positions match the computer IDs) and the pool container. The roster fills the
    /// pool from the template when it wakes.
    /// </summary>
    public static PlayerManager BuildRoster(Scene scene, CombatantAssets assets, RandomNamesData names, Vector3 markerOrigin)
    {
        var rosterObj = new GameObject(scene, "PlayerManager");
        rosterObj.SetActive(false);
        var roster = rosterObj.AddComponent<PlayerManager>();
        rosterObj.AddComponent<AgentActionManager>();
        var player = (IOGameController)Build(scene, null, "Player", true, assets, active: false);
        CreateSteeringMarkers(scene, player, markerOrigin);
        player.GameObject.SetActive(true);
        var templates = new GameObject(scene, "Templates");
        var template = Build(scene, templates.Transform, "CPU", false, assets, active: false);
        // The pool hangs under the roster, so every computer combatant finds the director among its
        // ancestors, and its place in the pool is its ID.
        var pool = new GameObject("CPUs", rosterObj.Transform);
        roster.Init(player, template, pool, assets.Config, assets.SkinTable, names);
        return roster;
    }

    private static GameObject Containers(string name, Transform parent)
    {
        var c = new GameObject(name, parent);
        for (int i = 0; i < SkinCount; i++) new GameObject("Skin" + i, c.Transform).SetActive(false);
        return c;
    }

    private static GameObject Segment(string name, Transform parent, Vector3 localPos, Vector3 connectedAnchor, Rigidbody? connected, PlayerConfigData config)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPos;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = SegmentMass;
        rb.Drag = config.Drag;
        rb.AngularDrag = config.AngularDrag;
        rb.MaxAngularVelocity = config.MaxAngularVelocity;
        var col = go.AddComponent<CapsuleCollider>();
        col.Direction = 2;
        col.Radius = SegmentRadius;
        col.Height = SegmentLength;
        var hinge = go.AddComponent<HingeJoint>();
        hinge.Axis = VMath.Up;
        hinge.Anchor = new Vector3(0f, 0f, SegmentLength * 0.5f);
        hinge.AutoConfigureConnectedAnchor = false;
        hinge.ConnectedAnchor = connectedAnchor;
        hinge.ConnectedBody = connected;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-50f, 50f);
        return go;
    }

    private static void BuildEffects(Transform root, PlayerController ctrl, ParticleLibrary particles)
    {
        var fx = new GameObject("Effects", root);
        var hit = Burst(particles, fx.Transform, "Hit", 14, 0.25f, 6f, 0.35f, Color.White);
        var flash = Burst(particles, hit.Transform, "FinalFlash", 30, 0.4f, 10f, 0.6f, new Color(1f, 0.85f, 0.3f));
        flash.GameObject.SetActive(true);
        var item = Burst(particles, fx.Transform, "Eat", 12, 0.4f, 3f, 0.25f, new Color(1f, 0.95f, 0.5f));
        var skull = Burst(particles, fx.Transform, "Skull", 1, 0.8f, 1.5f, 0.8f, new Color(0.7f, 0.4f, 0.9f));
        Burst(particles, skull.Transform, "Spores", 10, 0.6f, 2f, 0.2f, new Color(0.8f, 0.5f, 1f)).GameObject.SetActive(true);

        var smokeObj = new GameObject("Smoke", fx.Transform);
        var smoke = smokeObj.AddComponent<ParticleEmitter>();
        smoke.PlayOnAwake = true;
        smoke.Looping = true;
        smoke.RateOverTime = new(20f);
        smoke.StartLifetime = new(0.5f);
        smoke.StartSpeed = new(0.5f);
        smoke.StartSize = new(0.35f);
        smoke.StartColor = new(new Color(1f, 1f, 1f, 0.7f));
        smoke.SimulationSpace = ParticleSimulationSpace.World;
        smoke.EmissionEnabled = false;
        smoke.Look = particles.Look("smoke");
        smoke.MaxParticles = 32; // 20 a second living half a second

        var trailObj = new GameObject("Trail", fx.Transform);
        trailObj.Transform.LocalPosition = new Vector3(0f, -BodyRadius + 0.05f, 0f);
        var trail = trailObj.AddComponent<TrailEmitter>();
        trail.Alignment = TrailAlignment.Flat; // a ground trail lies on the floor
        trail.PointLifetime = 0.35f;
        trail.WidthMultiplier = 0.4f;
        trail.Color = new Color(1f, 1f, 1f, 0.5f);
        trail.Emitting = false;

        var aura = new GameObject("BossAura", fx.Transform);
        var auraFx = aura.AddComponent<ParticleEmitter>();
        auraFx.PlayOnAwake = false;
        auraFx.RateOverTime = new(25f);
        auraFx.StartLifetime = new(0.8f);
        auraFx.StartSpeed = new(0.8f);
        auraFx.StartSize = new(0.3f);
        auraFx.StartColor = new(new Color(0.9f, 0.2f, 0.3f, 0.8f));
        auraFx.SimulationSpace = ParticleSimulationSpace.World;
        auraFx.Look = particles.Look("aura");
        auraFx.MaxParticles = 48; // 25 a second living 0.8 s
        aura.SetActive(false);

        var eyeL = Eye(particles, fx.Transform, "BossEyeL");
        var eyeR = Eye(particles, fx.Transform, "BossEyeR");
        ctrl.InitEffects(hit, item, skull, smoke, trail, auraFx, eyeL, eyeR);
    }

    private static ParticleEmitter Burst(ParticleLibrary particles, Transform parent, string name, int count, float life, float speed, float size, Color color)
    {
        var go = new GameObject(name, parent);
        var e = go.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.Looping = false;
        e.Duration = MathF.Max(0.1f, life);
        e.RateOverTime = new(0f);
        e.Bursts = [new ParticleBurst(0f, new MinMaxCurve(count))];
        e.StartLifetime = new(life);
        e.StartSpeed = new(speed);
        e.StartSize = new(size);
        e.StartColor = new(color);
        e.SimulationSpace = ParticleSimulationSpace.World;
        e.Look = particles.Look(name.ToLowerInvariant());
        // One burst at a time (a replay clears the last); room to spare.
        e.MaxParticles = Math.Max(4, count * 2);
        go.SetActive(false);
        return e;
    }

    private static ParticleEmitter Eye(ParticleLibrary particles, Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        var e = go.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.RateOverTime = new(12f);
        e.StartLifetime = new(0.3f);
        e.StartSpeed = new(0.2f);
        e.StartSize = new(0.18f);
        e.StartColor = new(new Color(1f, 0.15f, 0.15f));
        e.Look = particles.Look("glow");
        e.MaxParticles = 16; // 12 a second living 0.3 s
        go.SetActive(false);
        return e;
    }
}

/// <summary>
/// Stand-in looks until the skin models are plugged in: a round body with eyes, capsule segments
/// and a cone tip, one shape family per skin number so skins can be told apart.
/// </summary>
public sealed class PlaceholderCharacterModels : ICharacterModelSource
{
    private static readonly Matrix4x4 Standing = Matrix4x4.CreateTranslation(0f, CombatantFactory.BodyRadius, 0f);

    private static readonly MeshData[] BodyShapes =
    [
        MeshGen.Combine([(MeshGen.Sphere(CombatantFactory.BodyRadius, 18, 12), Standing, Color.White)], "ball"),
        MeshGen.Combine([(MeshGen.RoundedBox(new Vector3(0.95f, 0.9f, 0.95f), 0.3f, 3), Standing, Color.White)], "block"),
        MeshGen.Combine([(MeshGen.Capsule(1.05f, 0.46f, 16, 5), Standing, Color.White)], "bean"),
    ];

    private static readonly MeshData EyeWhite = MeshGen.Sphere(0.13f, 10, 8);
    private static readonly MeshData Pupil = MeshGen.Sphere(0.065f, 8, 6);
    private static readonly MeshData Segment = MeshGen.Combine(
        [(MeshGen.Capsule(CombatantFactory.SegmentLength + 0.12f, CombatantFactory.SegmentRadius + 0.03f, 12, 4),
          Matrix4x4.CreateRotationX(MathF.PI / 2f), Color.White)], "segment");
    private static readonly MeshData Tip = MeshGen.Combine(
        [(MeshGen.Cone(CombatantFactory.SegmentRadius + 0.1f, CombatantFactory.SegmentLength + 0.15f, 14),
          Matrix4x4.CreateRotationX(-MathF.PI / 2f), Color.White)], "tip");

    public static readonly MeshData ArrowMesh = MeshGen.Combine(
        [(MeshGen.Cone(0.22f, 0.45f, 3), Matrix4x4.CreateScale(1f, 1f, 0.1f) * Matrix4x4.CreateRotationX(MathF.PI / 2f)
          * Matrix4x4.CreateTranslation(0f, 0f, 0.95f), new Color(1f, 1f, 1f, 0.85f))], "arrow");

    private static readonly Vector3 EyeLeft = new(-0.19f, 0.64f, 0.4f);
    private static readonly Vector3 EyeRight = new(0.19f, 0.64f, 0.4f);

    private readonly AnimatorController bodyAnimations;

    public PlaceholderCharacterModels(AnimatorController bodyAnimations) => this.bodyAnimations = bodyAnimations;

    public static Material SlotMaterial(int slot) => CharacterMaterials.Slot(slot);

    public void Build(GameObject container, int skinId, ComposePart part)
    {
        var t = container.Transform;
        switch (part)
        {
            case ComposePart.Body:
                var left = new GameObject("EyeL", t);
                left.Transform.LocalPosition = EyeLeft;
                var right = new GameObject("EyeR", t);
                right.Transform.LocalPosition = EyeRight;
                Slot(t, 0, BodyShapes[skinId % BodyShapes.Length]);
                Slot(t, 1, MeshGen.Combine([(EyeWhite, Matrix4x4.CreateTranslation(EyeLeft), Color.White), (EyeWhite, Matrix4x4.CreateTranslation(EyeRight), Color.White)], "eyes"));
                var front = new Vector3(0f, 0f, 0.1f);
                Slot(t, 2, MeshGen.Combine([(Pupil, Matrix4x4.CreateTranslation(EyeLeft + front), Color.White), (Pupil, Matrix4x4.CreateTranslation(EyeRight + front), Color.White)], "pupils"));
                var anim = container.AddComponent<Animator>();
                anim.Controller = bodyAnimations;
                break;
            case ComposePart.Naka:
                Slot(t, 0, Segment);
                break;
            default:
                Slot(t, 0, Tip);
                break;
        }
    }

    private static void Slot(Transform parent, int slot, MeshData mesh) => SkinModelSource.Slot(parent, slot, mesh);
}
