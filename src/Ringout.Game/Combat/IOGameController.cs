using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Input;
using Ringout.Engine.Mathx;
using Ringout.Engine.UI;

namespace Ringout.Game.Combat;

/// <summary>
/// The player's combatant: one-finger steering. Pressing and dragging turns the character toward
/// the drag and makes it run; releasing swings. The drag is anchored where the finger is one frame
/// after it touched down. Touch points are taken onto the in-game canvas plane, where three marker
/// objects live (the fixed origin, the finger, the drag anchor).
/// <para>
/// On a desktop the keyboard (WASD or arrows, Space swings) and a gamepad (left stick, south
/// button swings) steer as well, at the speed of a full drag. When several are held at once, the
/// one that started last steers.
/// </para>
/// </summary>
public sealed class IOGameController : PlayerController
{
    public const string AnimNameCatcherShow = "SHOW";

    // The steering markers on the canvas plane and the player's own parts, handed over by the builder.
    private GameObject? objOrigin;
    private GameObject? objTouch;
    private GameObject? objTarget;
    private GameObject? objArrow;
    private Vector3 arrowBaseEulerAngles;
    private GameObject? objCatcher;
    private Animator? animCatcher;
    private GameObject? objView;

    /// <summary>Hands the player its direction arrow, its touch catcher (with the catcher's
    /// animator, if it has one) and its view marker; called once by the builder, before it wakes.</summary>
    public void InitParts(GameObject? objArrow, GameObject? objCatcher, GameObject? objView, Animator? animCatcher = null)
    {
        this.objArrow = objArrow;
        this.objCatcher = objCatcher;
        this.objView = objView;
        this.animCatcher = animCatcher;
    }

    /// <summary>Hands the player the three steering markers on the canvas plane: the fixed origin,
    /// the finger and the drag anchor.</summary>
    public void InitMarkers(GameObject? objOrigin, GameObject? objTouch, GameObject? objTarget)
    {
        this.objOrigin = objOrigin;
        this.objTouch = objTouch;
        this.objTarget = objTarget;
    }
    private Vector2 startPos;
    private bool isTouch;
    private float lostCtrlHeight = -1f;

    // A press that was under way when input was reset is ignored until the finger lifts.
    private bool discardPress;

    // Who started steering last (the pointer, the keys or the stick), and the direction the keys
    // or the stick give this frame (screen x right, y up; zero when they are at rest).
    private InputDevice lastSteerer;
    private Vector2 directSteer;
    private bool directSteering;
    private bool stickWasLeaning;

    /// <summary>The greatest horizontal speed reached while running under the player's own
    /// steering, in m/s, since <see cref="ResetTopRunSpeed"/>; pushes and blasts do not count.
    /// It is the ground covered over the last <see cref="RunSpeedWindow"/> steered steps, so the
    /// one-step snap of a start or a sharp turn does not read as speed.</summary>
    public float TopRunSpeed { get; private set; }

    public const int RunSpeedWindow = 10;

    // A push or blast carries the body for a while; running speeds are only sampled after it.
    private const float PushSettleSeconds = 1f;
    private readonly Vector2[] runTrack = new Vector2[RunSpeedWindow + 1];
    private int runSteps;

    public void ResetTopRunSpeed()
    {
        TopRunSpeed = 0f;
        runSteps = 0;
    }

    /// <summary>A drag is in progress.</summary>
    public bool IsTouch => isTouch;

    protected override void Awake()
    {
        base.Awake();
        if (objOrigin == null) Log.Error("objOrigin is null.");
        if (objTouch == null) Log.Error("objTouch is null.");
        if (objTarget == null) Log.Error("objTarget is null.");
        if (objArrow == null) Log.Error("objArrow is null.");
        if (objView == null) Log.Error("objView is null.");
        if (objArrow != null) arrowBaseEulerAngles = objArrow.Transform.LocalEulerAngles;
    }

    /// <summary>The player is always shown, whatever <paramref name="show"/> says.</summary>
    public override void Initialize(bool show)
    {
        isTouch = false;
        directSteering = false;
        lastSteerer = InputDevice.None;
        DiscardInput();
        base.Initialize(true);
        ShowCatcher(false);
        if (objArrow != null) objArrow.Transform.LocalEulerAngles = arrowBaseEulerAngles + baseEulerAngles;
        lostCtrlHeight = config.PlayerLostCtrlHeight;
        objView?.SetActive(false);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        objArrow?.SetActive(OnStage);
        if (gm != null && (gm.IsMainGaming || gm.IsResult)) InputStep();
        else directSteering = false;
    }

    public override void OnFixedUpdate()
    {
        base.OnFixedUpdate();
        bool steering = (isTouch || directSteering) && OnGround && CanControl();
        TrackRunSpeed(steering);
        if (steering) ApplyVelocity(Transform.Forward * (agent?.Speed ?? config.SpeedBase));
    }

    private void TrackRunSpeed(bool steering)
    {
        bool carried = IsFollowingUp || Time.Time - MathF.Max(LastPushTime, LastBlastTime) < PushSettleSeconds;
        if (!steering || isAttackOn || carried)
        {
            runSteps = 0;
            return;
        }
        var p = Transform.Position;
        runTrack[runSteps % runTrack.Length] = new Vector2(p.X, p.Z);
        runSteps++;
        if (runSteps <= RunSpeedWindow) return;
        var then = runTrack[(runSteps - 1 - RunSpeedWindow) % runTrack.Length];
        float speed = Vector2.Distance(new Vector2(p.X, p.Z), then) / (RunSpeedWindow * GameClock.FixedDeltaTime);
        if (speed > TopRunSpeed) TopRunSpeed = speed;
    }

    /// <summary>Steering can drive the body only at or above the lost-control height.</summary>
    public bool CanControl() => Transform.Position.Y >= lostCtrlHeight;

    private void InputStep()
    {
        directSteering = false;
        if (gm == null || gm.IsReadyGo || gm.IsReview || gm.IsRoulette || Scene.Clock.Paused) return;
        var input = Input;
        DirectStep(input);
        // A press that began on a button belongs to the button.
        var ui = Scene.GetSystem<UISystem>();
        if (ui != null && ui.IsPointerConsumed) return;
        PointerStep(input);
    }

    /// <summary>The keys and the stick: which of them steers, the direction, and the swing buttons.</summary>
    private void DirectStep(Engine.Input.InputState input)
    {
        var keys = input.KeySteer;
        var stick = input.StickSteer;
        if (input.AnySteerKeyDown) lastSteerer = InputDevice.Keyboard;
        else if (stick != Vector2.Zero && !stickWasLeaning) lastSteerer = InputDevice.Gamepad;
        stickWasLeaning = stick != Vector2.Zero;
        if (input.PointerDown) lastSteerer = InputDevice.Pointer;

        // The last one to start steers while it is held; otherwise whichever is still held.
        directSteer = Vector2.Zero;
        if (lastSteerer == InputDevice.Keyboard && keys != Vector2.Zero) directSteer = keys;
        else if (lastSteerer == InputDevice.Gamepad && stick != Vector2.Zero) directSteer = stick;
        else if (lastSteerer != InputDevice.Pointer || !isTouch) directSteer = keys != Vector2.Zero ? keys : stick;
        directSteering = directSteer != Vector2.Zero && !(isTouch && lastSteerer == InputDevice.Pointer);
        if (directSteering) TurnAlong(new Vector3(directSteer.X, directSteer.Y, 0f));

        if (input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.South)) Attack();
    }

    private void PointerStep(Engine.Input.InputState input)
    {
        if (discardPress)
        {
            if (!input.PointerDown) return;
            discardPress = false;
        }

        if (input.PointerDown)
        {
            startPos = input.PointerPosition;
            var p = CanvasPoint(input.PointerPosition);
            Place(objTouch, p);
            Place(objTarget, p);
            Turn(objOrigin, objTouch);
            Compose?.BodyAnimMove(false, false);
            // A tap that went down and up between two frames is a drag released at once.
            if (!input.PointerUp) return;
        }
        if (input.PointerUp)
        {
            isTouch = false;
            Attack();
            return;
        }
        if (!input.PointerHeld) return;

        bool steers = !directSteering;
        if (isTouch)
        {
            Place(objTarget, CanvasPoint(startPos));
            Place(objTouch, CanvasPoint(input.PointerPosition));
            if (steers) Turn(objTarget, objTouch);
        }
        else
        {
            startPos = input.PointerPosition;
            Place(objTarget, CanvasPoint(startPos));
        }
        isTouch = true;
    }

    private Vector3 CanvasPoint(Vector2 screen) =>
        gm?.Screen?.ScreenPointToWorldPointInRectangle(screen) ?? new Vector3(screen.X, screen.Y, 0f);

    private static void Place(GameObject? marker, Vector3 worldPoint)
    {
        if (marker != null) marker.Transform.Position = worldPoint;
    }

    /// <summary>Turns the character toward the direction from <paramref name="from"/> to
    /// <paramref name="to"/> on the canvas plane; the plane's x and y become the world's x and z.</summary>
    private void Turn(GameObject? from, GameObject? to)
    {
        if (isAttackOn || from == null || to == null) return;
        var v = to.Transform.Position - from.Transform.Position;
        if (v.LengthSquared() == 0f) return;
        float maxRadians = (agent?.AngularSpeed ?? 120f) * Time.DeltaTime;
        var r = RotateTowards(from.Transform.Forward, v, maxRadians);
        Transform.Rotation = VMath.LookRotation(new Vector3(r.X, 0f, r.Y), VMath.Up, Transform.Rotation);
    }

    /// <summary>Faces the direction <paramref name="v"/> on the canvas plane, as a drag along it would.</summary>
    private void TurnAlong(Vector3 v)
    {
        if (isAttackOn) return;
        Transform.Rotation = VMath.LookRotation(new Vector3(v.X, 0f, v.Y), VMath.Up, Transform.Rotation);
    }

    /// <summary>The keys or the stick steer now (not the pointer).</summary>
    public bool IsDirectSteering => directSteering;

    /// <summary>Turns <paramref name="current"/> toward <paramref name="target"/> by at most
    /// <paramref name="maxRadians"/>, keeping its length.</summary>
    internal static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians)
    {
        float lc = current.Length();
        float lt = target.Length();
        if (lc < 1e-9f || lt < 1e-9f || !(maxRadians > 0f)) return current;
        var a = current / lc;
        var b = target / lt;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        if (angle <= maxRadians) return b * lc;
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: any axis across them will do.
            axis = Vector3.Cross(a, MathF.Abs(a.Y) < 0.9f ? VMath.Up : VMath.Right);
        }
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians);
        return Vector3.Transform(a, q) * lc;
    }

    /// <summary>The touch catcher shown when play resumes after a continue.</summary>
    public void ShowCatcher(bool show)
    {
        objCatcher?.SetActive(show);
        if (!show) return;
        isTouch = false;
        DiscardInput();
        if (animCatcher != null && animCatcher.GameObject.ActiveInHierarchy) animCatcher.Play(AnimNameCatcherShow);
    }

    /// <summary>Drops the touch and strikes the victory pose.</summary>
    public void ShowVictoryPose()
    {
        isTouch = false;
        DiscardInput();
        Compose?.BodyAnimVictory();
    }

    /// <summary>Drops the touch.</summary>
    public void ResetControl()
    {
        isTouch = false;
        directSteering = false;
        DiscardInput();
    }

    private void DiscardInput() => discardPress = Input.PointerHeld || Input.PointerUp;
}
