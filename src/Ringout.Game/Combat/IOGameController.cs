using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;
using Ringout.Engine.UI;

namespace Ringout.Game.Combat;

/// <summary>
/// The player's combatant: one-finger steering. Pressing and dragging turns the character toward
/// the drag and makes it run; releasing swings. The drag is anchored where the finger is one frame
/// after it touched down. Touch points are taken onto the in-game canvas plane, where three marker
/// objects live (the fixed origin, the finger, the drag anchor).
/// </summary>
public sealed class IOGameController : PlayerController
{
    public const string AnimNameCatcherShow = "SHOW";

    public GameObject? objOrigin;
    public GameObject? objTouch;
    public GameObject? objTarget;
    public GameObject? objArrow;
    private Vector3 arrowBaseEulerAngles;
    public GameObject? objCatcher;
    public Animator? animCatcher;
    public GameObject? objView;
    private Vector2 startPos;
    private bool isTouch;
    private float lostCtrlHeight = -1f;

    // A press that was under way when input was reset is ignored until the finger lifts.
    private bool discardPress;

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
    }

    public override void OnFixedUpdate()
    {
        base.OnFixedUpdate();
        if (isTouch && OnGround && CanControl())
            ApplyVelocity(Transform.Forward * (agent?.Speed ?? config.SpeedBase));
    }

    /// <summary>Steering can drive the body only at or above the lost-control height.</summary>
    public bool CanControl() => Transform.Position.Y >= lostCtrlHeight;

    private void InputStep()
    {
        if (gm == null || gm.IsReadyGo || gm.IsReview || gm.IsRoulette) return;
        var input = Input;
        // A press that began on a button belongs to the button.
        var ui = Scene.GetSystem<UISystem>();
        if (ui != null && ui.IsPointerConsumed) return;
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
            return;
        }
        if (input.PointerUp)
        {
            isTouch = false;
            Attack();
            return;
        }
        if (!input.PointerHeld) return;

        if (isTouch)
        {
            Place(objTarget, CanvasPoint(startPos));
            Place(objTouch, CanvasPoint(input.PointerPosition));
            Turn(objTarget, objTouch);
        }
        else
        {
            startPos = input.PointerPosition;
            Place(objTarget, CanvasPoint(startPos));
        }
        isTouch = true;
    }

    private Vector3 CanvasPoint(Vector2 screen) =>
        gm?.gameUI?.ScreenPointToWorldPointInRectangle(screen) ?? new Vector3(screen.X, screen.Y, 0f);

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
        DiscardInput();
    }

    private void DiscardInput() => discardPress = Input.PointerHeld || Input.PointerUp;
}
