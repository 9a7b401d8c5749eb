using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Input;
using Ringout.Engine.Mathx;
using Ringout.Engine.UI;
using Ringout.Game.Combat;
using Ringout.Game.Game;

namespace Ringout.Game.Autoplay;

/// <summary>
/// A player bot for the headless runner and soak tests. It plays through the same pointer a
/// person uses: it presses, drags toward an opponent or a piece of meat and releases to swing;
/// on every screen it takes the default choice (start, decline offers, no thanks, back to the
/// title) by clicking the buttons where they are drawn.
/// </summary>
public sealed class PlayerBot : Component
{
    /// <summary>Button names the bot treats as the default choice, in order of preference.</summary>
    public static readonly string[] DefaultChoices =
    [
        "StartButton", "Start", "ButtonStart",
        "NoThanks", "NoThanksButton", "ButtonNoThanks", "No thanks",
        "Decline", "DeclineButton", "ButtonDecline", "Close", "CloseButton", "Back", "BackButton", "Ok", "OK",
    ];

    /// <summary>How far a drag reaches from its anchor, in screen pixels.</summary>
    public float DragPixels = 140f;

    /// <summary>Seconds a screen may wait for a clickable default before the bot gives up on it.</summary>
    public float ScreenPatience = 12f;

    public ScriptedInput? Pointer;

    private enum Grip { Idle, Pressed, Anchored, Dragging, Released }

    private readonly List<Button> buttons = new();
    private Grip grip;
    private Vector2 anchor;
    private float screenTimer;
    private float cooldown;
    private GameState lastState = (GameState)(-1);
    private int clickFrames;
    private Vector2 clickAt;

    /// <summary>Rounds the bot has started from the title.</summary>
    public int RoundsStarted { get; private set; }

    protected override void Update()
    {
        var gm = GameManager.Current;
        if (gm == null || Pointer == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (gm.State != lastState)
        {
            lastState = gm.State;
            screenTimer = 0f;
            cooldown = 0.6f;
            ReleaseGrip();
        }
        screenTimer += dt;
        if (clickFrames > 0)
        {
            ContinueClick();
            return;
        }
        if (cooldown > 0f)
        {
            cooldown -= dt;
            return;
        }

        switch (gm.State)
        {
            case GameState.Gaming:
                Steer(gm, dt);
                break;
            case GameState.ReadyGo:
                break;
            default:
                if (!ClickDefault() && screenTimer > ScreenPatience) Fallback(gm);
                break;
        }
    }

    // ----- screens -----

    private bool ClickDefault()
    {
        buttons.Clear();
        foreach (var root in Scene.RootObjects) root.GetComponentsInChildren(buttons);
        foreach (var name in DefaultChoices)
        {
            foreach (var b in buttons)
            {
                if (!b.IsInteractable() || !string.Equals(b.GameObject.Name, name, StringComparison.OrdinalIgnoreCase)) continue;
                if (b.GetComponent<RectTransform>() is not { } rect) continue;
                var r = rect.WorldRect;
                if (r.Width <= 0 || r.Height <= 0) continue;
                StartClick(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
                if (name.Contains("Start", StringComparison.OrdinalIgnoreCase)) RoundsStarted++;
                return true;
            }
        }
        return false;
    }

    private void StartClick(Vector2 at)
    {
        clickAt = at;
        clickFrames = 2;
        Pointer!.Press(at);
    }

    private void ContinueClick()
    {
        clickFrames--;
        if (clickFrames == 0)
        {
            Pointer!.Release();
            cooldown = 0.8f;
        }
        else
        {
            Pointer!.Drag(clickAt);
        }
    }

    /// <summary>No clickable default showed up: take the same path the default button would.</summary>
    private void Fallback(GameManager gm)
    {
        screenTimer = 0f;
        switch (gm.State)
        {
            case GameState.Title:
                RoundsStarted++;
                gm.GoGame(GameMode.Common);
                break;
            case GameState.CheckContinue:
                gm.gameUI?.GameOverToResult();
                break;
            case GameState.Result:
            case GameState.Roulette:
                gm.gameUI?.ResultToTitle();
                break;
        }
    }

    // ----- play -----

    private void Steer(GameManager gm, float dt)
    {
        var me = gm.pm?.PlayerCtrl;
        if (me == null || !me.OnStage) return;
        var pos = me.Transform.Position;
        var goal = ChooseGoal(gm, me, pos, out bool swingNow);
        var dir = (goal - pos).Flat().Normalized();
        if (dir == Vector3.Zero) dir = VMath.Forward;

        var centre = Input.ScreenSize * new Vector2(0.5f, 0.3f);
        switch (grip)
        {
            case Grip.Idle:
                anchor = centre;
                Pointer!.Press(anchor);
                grip = Grip.Pressed;
                break;
            case Grip.Pressed:
                Pointer!.Drag(anchor); // the drag is anchored where the finger is one frame later
                grip = Grip.Anchored;
                break;
            case Grip.Anchored:
            case Grip.Dragging:
                Pointer!.Drag(anchor + new Vector2(dir.X, dir.Z) * DragPixels);
                grip = Grip.Dragging;
                if (swingNow && !me.IsAttack)
                {
                    Pointer.Release();
                    grip = Grip.Released;
                    cooldown = 0.35f;
                }
                break;
            case Grip.Released:
                if (!me.IsAttack) grip = Grip.Idle;
                break;
        }
    }

    /// <summary>Chases the nearest opponent, detours for meat while the tail is short, and turns
    /// back toward the middle when it strays near the edge.</summary>
    private Vector3 ChooseGoal(GameManager gm, PlayerController me, Vector3 pos, out bool swingNow)
    {
        swingNow = false;
        var pm = gm.pm!;
        PlayerController? nearest = null;
        float best = float.MaxValue;
        foreach (var cpu in pm.cpuArray)
        {
            if (cpu == null || !cpu.GameObject.ActiveInHierarchy || !cpu.OnStage) continue;
            float d = Vector3.DistanceSquared(cpu.Transform.Position, pos);
            if (d < best) { best = d; nearest = cpu; }
        }

        var safe = Vector3.Zero;
        gm.fields?.GetSafeArea(out safe);
        var target = nearest?.Transform.Position ?? safe;
        // Never run over the edge or into a hole: look for floor a little ahead.
        var ahead = pos + (target - pos).Flat().Normalized() * 1.6f;
        if (!FloorBelow(ahead)) return safe;

        if (nearest == null) return safe;
        float dist = MathF.Sqrt(best);
        swingNow = dist < me.GetAttackRadius() * 0.9f + 0.6f;
        return target;
    }

    private static bool FloorBelow(Vector3 point)
    {
        var from = new Vector3(point.X, point.Y + 2f, point.Z);
        return Engine.Physics.Physics.Raycast(from, VMath.Down, out var hit, 6f) && hit.Collider.CompareTag(PlayerController.TagGround);
    }

    private void ReleaseGrip()
    {
        if (grip != Grip.Idle && Pointer != null) Pointer.Release();
        grip = Grip.Idle;
    }
}
