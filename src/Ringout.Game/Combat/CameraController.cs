using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;
using Ringout.Engine.Tweening;

namespace Ringout.Game.Combat;

/// <summary>
/// Places the game camera: a fixed pose on the title, a constant offset from the followed
/// combatant during a game, the boss framing, and the close-up on the victim of a final hit with
/// its return. The rig is this object (its local pose is the camera's pose); a shake carrier sits
/// under it and the lens under that, so shakes and the camera's own animation states move the
/// lens without ever fighting the follow.
/// </summary>
public sealed class CameraController : Component
{
    public const string TagAnimInit = "INIT";
    public const string TagAnimReady = "READYGO";
    public const string TagAnimBoss = "BOSS";
    public const string TagAnimFinal = "FINAL";
    public const string TagAnimClear = "CLEAR";

    /// <summary>Seconds the camera takes to glide back to the followed target after a close-up.</summary>
    public const float ReturnSeconds = 1f;

    /// <summary>The followed target, normally the player's combatant.</summary>
    private GameObject? objTarget;

    /// <summary>The shake carrier (a <see cref="NoiseShaker"/> on it or below it does the shaking).</summary>
    internal GameObject? objShake;

    /// <summary>Reference pose of the game camera (its local position and rotation).</summary>
    private GameObject? objGame;

    /// <summary>Reference pose of the title camera.</summary>
    private GameObject? objTitle;

    /// <summary>How much further back than <see cref="objGame"/> the game camera sits.</summary>
    private float extraDistance;

    /// <summary>Length of <see cref="objGame"/>'s local position, as last measured.</summary>
    internal float distance = 1f;

    private GameObject? baseTarget;

    /// <summary>
    /// Hands the camera the target it follows, its shake carrier, the reference poses of the game
    /// and title cameras and how much further back the game camera sits; called once by whoever
    /// builds the rig, before the camera wakes.
    /// </summary>
    public void Init(GameObject? objTarget, GameObject? objShake, GameObject? objGame, GameObject? objTitle, float extraDistance)
    {
        this.objTarget = objTarget;
        this.objShake = objShake;
        this.objGame = objGame;
        this.objTitle = objTitle;
        this.extraDistance = extraDistance;
    }
    [NonCloned] private Animator? anim;

    /// <summary>The camera's offset from the target.</summary>
    internal Vector3 basePos;

    /// <summary>The camera's rotation, as Euler degrees.</summary>
    private Vector3 baseEulerAngles;

    private bool isShuchu;

    [NonCloned] private NoiseShaker? shaker;
    private Tween returnTween;
    [NonCloned] private Action? onReturned;

    /// <summary>A close-up is in progress: the camera does not follow.</summary>
    public bool IsShuchu => isShuchu;

    /// <summary>The camera's animation states.</summary>
    public Animator? Anim => anim;

    /// <summary>What the shakes are summed on, if the carrier has a shaker.</summary>
    public NoiseShaker? Shaker => shaker;

    protected override void Awake()
    {
        if (objTarget == null) Log.Error("objTarget is null.");
        if (objShake == null) Log.Error("objShake is null.");
        if (objGame == null) Log.Error("objGame is null.");
        if (objTitle == null) Log.Error("objTitle is null.");
        anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        shaker = objShake?.GetComponent<NoiseShaker>() ?? objShake?.GetComponentInChildren<NoiseShaker>(true);
        baseTarget = objTarget;
        basePos = Transform.LocalPosition;
        baseEulerAngles = Transform.LocalEulerAngles;
    }

    /// <summary>Back to following: the title pose or the game pose, with its opening animation.</summary>
    public void Initialize(bool isTitle)
    {
        isShuchu = false;
        // A glide back from an interrupted close-up would drag the new pose with it.
        returnTween.Kill();
        objTarget = baseTarget;
        if (isTitle)
        {
            SetTitleCamera();
            Play(TagAnimInit);
        }
        else
        {
            SetGameCamera();
            Play(TagAnimReady);
        }
    }

    public void SetTitleCamera()
    {
        if (objTitle == null) return;
        var t = objTitle.Transform;
        Transform.LocalPosition = t.LocalPosition;
        Transform.LocalRotation = t.LocalRotation;
        basePos = t.LocalPosition;
        baseEulerAngles = t.LocalEulerAngles;
    }

    /// <summary>The game pose: <see cref="objGame"/>'s direction and rotation, moved back by <see cref="extraDistance"/>.</summary>
    public void SetGameCamera()
    {
        if (objGame == null) return;
        var t = objGame.Transform;
        Transform.LocalPosition = t.LocalPosition;
        Transform.LocalRotation = t.LocalRotation;
        baseEulerAngles = t.LocalEulerAngles;
        distance = t.LocalPosition.Length();
        basePos = t.LocalPosition.Normalized() * (distance + extraDistance);
    }

    /// <summary>The game pose with the boss stage's framing.</summary>
    public void SetBossCamera()
    {
        SetGameCamera();
        Play(TagAnimBoss);
    }

    /// <summary>Every frame, after everything else has moved.</summary>
    public void OnUpdate()
    {
        if (isShuchu || objTarget == null) return;
        Transform.LocalPosition = basePos + objTarget.Transform.LocalPosition;
        Transform.LocalRotation = VMath.Euler(baseEulerAngles);
    }

    /// <summary>The close-up: the camera jumps to look at the victim and stops following.</summary>
    public void FinalHit(PlayerController? target)
    {
        if (target == null) return;
        isShuchu = true;
        returnTween.Kill();
        Transform.LocalPosition = basePos + target.Transform.LocalPosition;
        Play(TagAnimFinal);
    }

    /// <summary>Glides back to the followed target; following resumes when "CLEAR" signals its end.</summary>
    public void ClearFinalHit()
    {
        isShuchu = true;
        returnTween.Kill();
        bool animated = anim != null && !anim.IsDestroyed && anim.HasState(TagAnimClear);
        if (objTarget != null)
        {
            returnTween = Transform.DOLocalMove(basePos + objTarget.Transform.LocalPosition, ReturnSeconds);
            // Without the animation's end event the camera would never follow again.
            if (!animated) returnTween.OnComplete(onReturned ??= AnimEventClearShuchu);
        }
        else if (!animated)
        {
            isShuchu = false;
        }
        Play(TagAnimClear);
    }

    /// <summary>Animation event: the global time scale.</summary>
    public void SetTimeScale(float val) => Scene.Clock.TimeScale = val;

    /// <summary>Animation event: a one-shot shake, at least as strong as for 0.5.</summary>
    public void DoShake(float factor)
    {
        float f = float.IsFinite(factor) ? MathF.Max(factor, 0.5f) : 0.5f;
        shaker?.Jolt(10f * f, 10f * f, 0.1f, 0.5f);
    }

    /// <summary>Animation event at the end of "CLEAR": the close-up is over.</summary>
    public void AnimEventClearShuchu() => isShuchu = false;

    private void Play(string state)
    {
        if (anim != null && !anim.IsDestroyed && anim.HasState(state)) anim.Play(state, -1, 0f);
    }

    // ----- the rig and its animation states -----

    /// <summary>The lens's name under the shake carrier, which the animation states move.</summary>
    public const string LensName = "Main Camera";

    /// <summary>
    /// Builds the camera rig at the scene root: "Camera Rig" (this controller and its animator),
    /// "Camera Shake" under it (the shake carrier), the lens under that (the main camera), and the
    /// two reference poses "Camera Game" and "Camera Title" beside it. The poses are given as a
    /// position and a point looked at (relative to the followed target).
    /// </summary>
    public static CameraController CreateRig(Scene scene, GameObject? target, Vector3 gamePosition, Vector3 gameLookAt,
        Vector3 titlePosition, Vector3 titleLookAt, float extraDistance = 0f, float fieldOfView = 40f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var game = new GameObject(scene, "Camera Game");
        game.Transform.LocalPosition = gamePosition;
        game.Transform.LocalRotation = VMath.LookRotation(gameLookAt - gamePosition);
        var title = new GameObject(scene, "Camera Title");
        title.Transform.LocalPosition = titlePosition;
        title.Transform.LocalRotation = VMath.LookRotation(titleLookAt - titlePosition);

        var rig = new GameObject(scene, "Camera Rig");
        // Dormant while it is put together, so the controller wakes with its references set.
        rig.SetActive(false);
        var shake = new GameObject("Camera Shake", rig.Transform);
        var noise = shake.AddComponent<NoiseShaker>();
        // Camera motion is presentation: slow motion must not smear the shake.
        noise.UseUnscaledTime = true;
        var lens = new GameObject(LensName, shake.Transform) { Tag = Camera.MainCameraTag };
        var camera = lens.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 400f;

        var animator = rig.AddComponent<Animator>();
        animator.Controller = CreateAnimations(LensName, (gamePosition - gameLookAt).Length() + extraDistance);
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var cc = rig.AddComponent<CameraController>();
        cc.Init(target, shake, game, title, extraDistance);
        rig.SetActive(true);
        return cc;
    }

    /// <summary>
    /// The camera's animation states, moving the lens named <paramref name="lens"/> relative to
    /// the rig: a slow sway on the title, a swoop in at the ready-go, a wider boss framing that
    /// lands with a thump, a push in on the victim of a final hit, and the way back from it that
    /// ends the close-up. Moves scale with <paramref name="viewDistance"/>, how far the game
    /// camera stands from what it looks at.
    /// </summary>
    public static AnimatorController CreateAnimations(string lens = LensName, float viewDistance = 20f)
    {
        var c = new AnimatorController("Camera");
        var bossFraming = BossFraming(viewDistance);
        var finalPush = FinalPush(viewDistance);

        c.AddState(TagAnimInit, 8f, loop: true).Pose = new DelegatePose((t, p) =>
        {
            float a = t * MathF.Tau;
            p.Euler(lens, new Vector3(MathF.Sin(a * 2f) * 0.6f, MathF.Sin(a) * 2.2f, 0f));
            p.Position(lens, new Vector3(0f, MathF.Sin(a * 2f) * 0.25f, 0f));
        });

        c.AddState(TagAnimReady, 1.4f).Pose = new DelegatePose((t, p) =>
        {
            float k = 1f - EaseFunctions.Evaluate(Ease.OutCubic, t);
            p.Position(lens, new Vector3(0f, 3f, -9f) * k);
            p.Euler(lens, new Vector3(6f * k, -10f * k, 0f));
        });

        var boss = c.AddState(TagAnimBoss, 2.2f);
        boss.Pose = new DelegatePose((t, p) =>
        {
            // Sweeps in from high and far, overshoots a little and settles wide enough for the boss.
            float k = EaseFunctions.Evaluate(Ease.OutBack, t);
            p.Position(lens, Vector3.Lerp(bossFraming * 2.6f + new Vector3(0f, 0.2f * viewDistance, 0f), bossFraming, k));
            p.Euler(lens, new Vector3(8f * (1f - k), 14f * (1f - k), 0f));
        });
        boss.AddEvent(0.42f, nameof(DoShake), 1.2f);

        var final = c.AddState(TagAnimFinal, 1.2f);
        final.Pose = new DelegatePose((t, p) =>
        {
            float k = EaseFunctions.Evaluate(Ease.OutCubic, MathF.Min(1f, t / 0.3f));
            p.Position(lens, finalPush * k);
            p.Euler(lens, new Vector3(0f, 0f, FinalRoll * k));
        });
        final.AddEvent(0f, nameof(DoShake), 1f);

        var clear = c.AddState(TagAnimClear, 1.1f);
        clear.Pose = new DelegatePose((t, p) =>
        {
            float k = 1f - EaseFunctions.Evaluate(Ease.InOutSine, MathF.Min(1f, t / 0.9f));
            p.Position(lens, finalPush * k);
            p.Euler(lens, new Vector3(0f, 0f, FinalRoll * k));
        });
        clear.AddEvent(1f, nameof(AnimEventClearShuchu));

        return c;
    }

    /// <summary>Where the boss framing holds the lens: a third further back, a little up.</summary>
    public static Vector3 BossFraming(float viewDistance) => new(0f, 0.05f * viewDistance, -0.3f * viewDistance);

    /// <summary>How far the lens pushes in on the victim of a final hit: almost halfway, along its view.</summary>
    public static Vector3 FinalPush(float viewDistance) => new(0f, -0.02f * viewDistance, 0.45f * viewDistance);

    private const float FinalRoll = 5f;
}
