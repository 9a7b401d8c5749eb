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
        "StartButton", "Start", "ButtonStart", "Get",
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
    private float scanTimer;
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
                // Screens animate in; looking for the default button a few times a second is plenty.
                scanTimer -= dt;
                if (scanTimer > 0f) break;
                scanTimer = 0.25f;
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

    /// <summary>Chases the nearest opponent, detours for meat while the tail is short, collects
    /// coins on bonus stages, and turns back toward a safe spot rather than run off an edge.</summary>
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
        float cpuDist = MathF.Sqrt(best);

        var safe = Vector3.Zero;
        gm.fields?.GetSafeArea(out safe);
        Vector3 target;
        if (gm.IsGameStage(GameStage.Bonus) && Nearest(gm.items?.itemCoin.Slots, pos, out var coin))
        {
            target = coin;
        }
        else if (Nearest(gm.items?.itemNiku.Slots, pos, out var meat) &&
                 Vector3.Distance(meat, pos) < (me.Level < 5 ? 7f : 3f) && (nearest == null || cpuDist > 2.5f))
        {
            target = meat;
        }
        else if (nearest != null)
        {
            target = nearest.Transform.Position;
            swingNow = cpuDist < me.GetAttackRadius() * 0.9f + 0.6f;
        }
        else
        {
            target = safe;
        }

        // Never run over the edge or into a hole: look for floor a little ahead.
        var ahead = pos + (target - pos).Flat().Normalized() * 1.6f;
        if (!FloorBelow(ahead))
        {
            swingNow = false;
            return safe;
        }
        return target;
    }

    private static bool Nearest(IReadOnlyList<GameObject>? pool, Vector3 from, out Vector3 point)
    {
        point = default;
        if (pool == null) return false;
        float best = float.MaxValue;
        bool any = false;
        for (int i = 0; i < pool.Count; i++)
        {
            var item = pool[i];
            if (!item.ActiveInHierarchy) continue;
            var p = item.Transform.Position;
            if (p.Y < -1f || p.Y > 2.5f) continue; // still dropping in, or falling out
            float d = Vector3.DistanceSquared(p, from);
            if (d < best) { best = d; point = p; any = true; }
        }
        return any;
    }

    private static bool FloorBelow(Vector3 point)
    {
        var from = new Vector3(point.X, point.Y + 2f, point.Z);
        // Triggers (coins, attack sweeps) are not floor; a body standing there means floor below it.
        if (!Engine.Physics.Physics.Raycast(from, VMath.Down, out var hit, 6f, triggers: Engine.Physics.QueryTriggerInteraction.Ignore)) return false;
        return hit.Collider.CompareTag(PlayerController.TagGround) || hit.Rigidbody != null;
    }

    private void ReleaseGrip()
    {
        if (grip != Grip.Idle && Pointer != null) Pointer.Release();
        grip = Grip.Idle;
    }
}
