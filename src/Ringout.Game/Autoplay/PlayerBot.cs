using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Input;
using Ringout.Engine.Mathx;
using Ringout.Engine.Navigation;
using Ringout.Engine.UI;
using Ringout.Game.Arena;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Ui;

namespace Ringout.Game.Autoplay;

/// <summary>
/// A player bot for the headless runner and soak tests. It plays through the same pointer a
/// person uses: it presses, drags toward an opponent or a piece of meat and releases to swing;
/// on every screen it takes the default choice (start, decline offers, no thanks, back to the
/// title) by clicking the buttons where they are drawn.
/// </summary>
public sealed partial class PlayerBot : Component
{
    /// <summary>Button names the bot treats as the default choice, in order of preference.</summary>
    public static readonly string[] DefaultChoices =
    [
        "StartButton", "Start", "ButtonStart", "Get", "Receive",
        "NoThanks", "NoThanksButton", "ButtonNoThanks", "No thanks",
        "Decline", "DeclineButton", "ButtonDecline", "Ok", "OK", "Later", "Reset",
        "Close", "CloseButton", "Back", "BackButton",
    ];

    /// <summary>
    /// Buttons of the screens that come up over the title (the login calendar, the gift), looked
    /// for before anything else: the title's own buttons stay clickable-looking under them.
    /// </summary>
    public static readonly string[] OverlayChoices = ["Close"];

    /// <summary>Offers paid for with a sponsor break, taken unless <see cref="TakeOffers"/> is off.</summary>
    public static readonly string[] OfferChoices = ["GiftBonus", "NextGame", "GetMult", "Spin", "Bonus", "Continue", "Skip"];

    /// <summary>
    /// Take every offer a sponsor break pays for (the roulette and its spins, the gift's ×3, the
    /// continue and skip offers) instead of the default choice.
    /// </summary>
    public bool TakeOffers { get; internal set; } = true;

    /// <summary>Spins bought again per roulette visit before the bot says no thanks.</summary>
    public const int MaxSpinsAgain = 2;
    /// <summary>The mode the bot plays: match and event rounds start from their pages on the title.</summary>
    public GameMode Mode { get; internal set; } = GameMode.Common;

    /// <summary>How far a drag reaches from its anchor, in screen pixels.</summary>
    public const float DragPixels = 140f;

    /// <summary>Seconds a screen may wait for a clickable default before the bot gives up on it.</summary>
    public const float ScreenPatience = 12f;

    public ScriptedInput? Pointer { get; internal set; }

    /// <summary>What the bot plays a round with: a drag (the default), the keys (WASD and Space)
    /// or a gamepad (the left stick and the south button). Screens are always clicked.</summary>
    public BotControls Controls { get; internal set; } = BotControls.Pointer;

    /// <summary>
    /// Hands the bot the input it plays through, whether it takes the offers sponsor breaks pay
    /// for and visits the collection, the mode it starts from the title and what it plays a round
    /// with; called once by whoever starts the bot, before its first frame.
    /// </summary>
    public void Init(ScriptedInput? pointer, bool takeOffers = true, bool visitCollection = false, GameMode mode = GameMode.Common,
        BotControls controls = BotControls.Pointer)
    {
        Pointer = pointer;
        TakeOffers = takeOffers;
        VisitCollection = visitCollection;
        Mode = mode;
        Controls = controls;
    }

    private enum Grip { Idle, Pressed, Anchored, Dragging, Released }

    private readonly List<Button> buttons = new();
    private readonly List<Ringout.Game.Ui.ScreenTransitionHandler> slides = new();
    private Grip grip;
    private Ui.PauseMenu? pauseMenu;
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
        var gm = GameManager.Find(Scene);
        if (gm == null || Pointer == null) return;
        float dt = Time.UnscaledDeltaTime;
        // The window lost focus mid-round (the panel opened by itself): carry on as a player would.
        if (Scene.Clock.Paused)
        {
            pauseMenu ??= Scene.FindObjectOfType<Ui.PauseMenu>();
            pauseMenu?.Resume();
            return;
        }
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
        // Indexed: walking the roots through the list's interface would box an enumerator every scan.
        var roots = Scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(buttons);
        // A page still sliding in moves its buttons from under the pointer: wait until it stands.
        slides.Clear();
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(slides);
        for (int i = 0; i < slides.Count; i++)
            if (slides[i].IsSliding) return true;
        var gm = GameManager.Find(Scene);
        if (gm != null && gm.IsTitle && Mode != GameMode.Common && gm.Hub()?.titleHandler is { } title)
        {
            var page = Mode == GameMode.Event ? title.eventStage : title.matchStage;
            if (page is { IsDisplay: true, IsClosing: false })
            {
                // On the championship (or event) page: play, or lift the lock first.
                if (TryClick("Start") || TryClick("Reset")) return true;
            }
            else if (title.IsShowing)
            {
                if (TryClick(Mode == GameMode.Match ? "Match" : "Event")) return true;
                // The button shows only once its hint has been seen: with nothing over the title,
                // go to the page as the button would. Whatever is over it is answered as usual.
                if (!title.IsCovered && title.buttonStart != null && title.buttonStart.IsInteractable())
                {
                    title.OpenRunPage(Mode == GameMode.Event, force: false);
                    return true;
                }
            }
        }
        if (VisitCollection && gm != null && gm.IsTitle && TitleCollection(gm)) return true;
        if (ClickFirst(OverlayChoices)) return true;
        if (TakeOffers)
        {
            if (ClickFirst(OfferChoices)) return true;
            // Counted by the roulette itself: a press swallowed by a screen over it (the rank-up) is no spin.
            var wheel = gm?.Hub()?.roulette as Ui.Screens.RouletteHandler;
            int spins = wheel?.Visit?.recordConsecutiveTimes ?? 0;
            if (spins < MaxSpinsAgain && TryClick("SpinAgain")) return true;
        }
        return ClickFirst(DefaultChoices);
    }

    private bool ClickFirst(string[] names)
    {
        foreach (var name in names)
            if (TryClick(name)) return true;
        return false;
    }

    private bool TryClick(string name)
    {
        foreach (var b in buttons)
        {
            if (!b.IsInteractable() || !string.Equals(b.GameObject.Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (b.GetComponent<RectTransform>() is not { } rect) continue;
            var r = rect.WorldRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            var at = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            StartClick(at);
            if (name.Contains("Start", StringComparison.OrdinalIgnoreCase)) RoundsStarted++;
            // A screen that keeps offering choices (the roulette's spins) is not a stuck one.
            screenTimer = 0f;
            return true;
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
                gm.Hub()?.GameOverToResult();
                break;
            case GameState.Result:
            case GameState.Roulette:
                gm.Hub()?.ResultToTitle();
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

        if (Controls != BotControls.Pointer)
        {
            SteerDirect(me, dir, swingNow);
            return;
        }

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

    /// <summary>How long a chosen safe point is kept before the bot looks for another, in seconds.</summary>
    public const float SafePointPatience = 2.5f;

    /// <summary>A bomb whose fuse has less than this left is one to get away from, in seconds.</summary>
    public const float BombFear = 1.6f;

    // Directions tried, in turn, when the way straight ahead has no floor: small turns first.
    private static readonly float[] DetourAngles = [30f, -30f, 60f, -60f, 90f, -90f, 135f, -135f];

    /// <summary>An opponent this close has the bot's whole attention: the floor's warning blinks go unseen.</summary>
    public const float EngagedDistance = 3.5f;

    /// <summary>Seconds the way to the target may stay blocked before the bot risks it anyway.</summary>
    public const float BoldAfter = 10f;

    private float blockedTimer;
    private Vector3 safePoint;
    private bool hasSafePoint;
    private float safeTimer;

    /// <summary>Chases the nearest opponent, detours for meat while the tail is short, collects
    /// coins on bonus stages. It watches its footing as a person would: it walks where there is
    /// floor, steps off a tile that is breaking, keeps out of a bomb that is about to blow, and
    /// heads for one chosen safe point at a time rather than wander.</summary>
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
        safeTimer -= Time.UnscaledDeltaTime;

        // Danger first: a breaking tile underfoot or a bomb about to go off sends the bot to safety.
        // In the thick of a fight a person misses the warning and only feels the tile give way.
        engaged = nearest != null && cpuDist < EngagedDistance;
        if (TileUnsafe(pos) || BombDanger(gm, pos))
        {
            if (!hasSafePoint || !IsSafeSpot(gm, safePoint)) PickSafePoint(gm, pos);
            return Footed(gm, pos, hasSafePoint ? safePoint : pos);
        }

        Vector3 target;
        bool hasTarget = true;
        if (gm.IsGameStage(GameStage.Bonus) && Nearest(gm, gm.items?.itemCoin.Slots, pos, out var coin))
        {
            target = coin;
        }
        else if (Nearest(gm, gm.items?.itemNiku.Slots, pos, out var meat) &&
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
            target = pos;
            hasTarget = false;
        }

        // An opponent within reach is swung at where it stands; otherwise walk only where there is floor.
        if (swingNow) return target;
        var dir = (target - pos).Flat().Normalized();
        float reach = (target - pos).Flat().Length();
        if (hasTarget && dir != Vector3.Zero && FloorAhead(gm, pos, dir, reach))
        {
            hasSafePoint = false;
            blockedTimer = 0f;
            return target;
        }
        // Cut off from the last opponents for long (the floor fell away between them), a person
        // takes the risk and goes straight for them rather than wait forever.
        if (hasTarget) blockedTimer += Time.UnscaledDeltaTime;
        if (blockedTimer > BoldAfter) return target;
        if (!hasSafePoint || safeTimer <= 0f || !IsSafeSpot(gm, safePoint) || (safePoint - pos).Flat().Length() < 0.8f)
            PickSafePoint(gm, pos);
        return Footed(gm, pos, hasSafePoint ? safePoint : pos);
    }

    /// <summary>The way toward <paramref name="goal"/> if it has floor, else the smallest turn that
    /// has, else back onto the nearest walkable floor.</summary>
    private Vector3 Footed(GameManager gm, Vector3 pos, Vector3 goal)
    {
        var dir = (goal - pos).Flat().Normalized();
        if (dir == Vector3.Zero || FloorAhead(gm, pos, dir)) return goal;
        for (int i = 0; i < DetourAngles.Length; i++)
        {
            var turned = Vector3.Transform(dir, VMath.Yaw(DetourAngles[i]));
            if (FloorAhead(gm, pos, turned)) return pos + turned * 2f;
        }
        var map = NavigationSystem.Of(Scene).FindMap(pos, float.PositiveInfinity);
        if (map != null && map.SamplePosition(new Vector3(pos.X, map.ResolvedFloorLevel, pos.Z), 4f, out var hit))
            return pos + (hit.Position - pos).Flat().Normalized() * 2f;
        return goal;
    }

    /// <summary>Takes the nearest of a few safe points the field offers, and keeps it for a while.</summary>
    private void PickSafePoint(GameManager gm, Vector3 pos)
    {
        hasSafePoint = false;
        float best = float.MaxValue;
        for (int i = 0; i < 6; i++)
        {
            if (gm.fields?.GetSafeArea(out var candidate) == null) break;
            if (!IsSafeSpot(gm, candidate)) continue;
            float d = (candidate - pos).Flat().LengthSquared();
            if (d < 0.64f || d >= best) continue;
            best = d;
            safePoint = candidate;
            hasSafePoint = true;
        }
        safeTimer = SafePointPatience;
    }

    private bool IsSafeSpot(GameManager gm, Vector3 point) => Walkable(point) && !TileBreaking(point) && !BombDanger(gm, point);

    /// <summary>Floor that holds a step and two further on along <paramref name="dir"/>, or up to the goal.</summary>
    private bool FloorAhead(GameManager gm, Vector3 pos, Vector3 dir, float reach = float.MaxValue)
    {
        // Only the way up to the goal matters: a coin by the rim is still worth the last step.
        for (int i = 1; i <= 3 && 0.7f * i <= reach + 0.35f; i++)
        {
            var p = pos + dir * MathF.Min(0.7f * i, reach);
            if (!Walkable(p) || TileUnsafe(p) || BombDanger(gm, p)) return false;
        }
        return true;
    }

    /// <summary>The walkable map of the floor covers the point (edges and holes are not walkable).</summary>
    private bool Walkable(Vector3 point)
    {
        var map = NavigationSystem.Of(Scene).FindMap(point, float.PositiveInfinity);
        if (map != null) return map.IsWalkable(point);
        return FloorBelow(point);
    }

    /// <summary>Set for the current goal choice: an opponent is close enough to take all attention.</summary>
    private bool engaged;

    /// <summary>A tile to keep off: any breaking one, or in the thick of a fight only one already
    /// giving way (the warning blinks go unseen then).</summary>
    private bool TileUnsafe(Vector3 point) => engaged ? TileGivingWay(point) : TileBreaking(point);

    /// <summary>The ground tile under the point has stopped warning and sinks.</summary>
    private static bool TileGivingWay(Vector3 point)
    {
        var tile = TileUnder(point)?.GetComponentInParent<FieldBase>();
        return tile != null && tile.IsBreaking && tile.Step is FieldBase.BreakStep.Sink;
    }

    /// <summary>The ground tile under the point is breaking.</summary>
    private static bool TileBreaking(Vector3 point)
    {
        var tile = TileUnder(point)?.GetComponentInParent<FieldBase>();
        return tile != null && tile.IsBreaking;
    }

    /// <summary>The floor tile under the point. The ray comes up from below the floor, so bodies and
    /// items standing on the tile cannot hide it.</summary>
    private static Engine.Physics.Collider? TileUnder(Vector3 point)
    {
        var from = new Vector3(point.X, -3f, point.Z);
        if (!Engine.Physics.Physics.Raycast(from, VMath.Up, out var hit, 3.2f, triggers: Engine.Physics.QueryTriggerInteraction.Ignore)) return null;
        return hit.Collider.CompareTag(PlayerController.TagGround) ? hit.Collider : null;
    }

    /// <summary>The point lies in the blast of a bomb whose fuse is nearly out (or that is swelling).</summary>
    private bool BombDanger(GameManager gm, Vector3 point)
    {
        var slots = gm.items?.itemBomb.Slots;
        if (slots == null) return false;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (!slot.ActiveInHierarchy) continue;
            var bomb = slot.GetComponent<BombHandler>();
            if (bomb == null || bomb.bomb == null || !bomb.bomb.ActiveInHierarchy) continue;
            bool soon = bomb.IsSwelling || bomb.isTriggered || (bomb.timer > 0f && bomb.timer < BombFear);
            if (!soon) continue;
            var at = bomb.bomb.Transform.Position;
            if (at.Y < -0.5f) continue;
            if ((at - point).Flat().Length() < bomb.recordRaduis + 0.5f) return true;
        }
        return false;
    }

    private static bool Nearest(GameManager gm, IReadOnlyList<GameObject>? pool, Vector3 from, out Vector3 point)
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
            if (TileBreaking(p)) continue;       // not worth a fall
            float d = Vector3.DistanceSquared(p, from);
            if (d < best) { best = d; point = p; any = true; }
        }
        return any;
    }

    private static bool FloorBelow(Vector3 point) => TileUnder(point) != null;

    private void ReleaseGrip()
    {
        if (grip != Grip.Idle && Pointer != null) Pointer.Release();
        grip = Grip.Idle;
        if (Controls != BotControls.Pointer && Pointer != null) HoldDirection(Vector2.Zero);
    }

    /// <summary>Runs along <paramref name="dir"/> with the keys (the nearest of their eight
    /// directions) or the stick, and swings with Space or the south button.</summary>
    private void SteerDirect(PlayerController me, Vector3 dir, bool swingNow)
    {
        HoldDirection(new Vector2(dir.X, dir.Z));
        bool swing = swingNow && !me.IsAttack;
        if (Controls == BotControls.Keyboard)
        {
            if (swing) Pointer!.TapKey(Key.Space);
        }
        else
        {
            Pointer!.SetPadButton(PadButton.South, swing);
        }
        if (swing) cooldown = 0.35f;
    }

    private void HoldDirection(Vector2 dir)
    {
        var p = Pointer!;
        if (Controls == BotControls.Gamepad)
        {
            p.SetStick(dir);
            return;
        }
        float x = 0f, y = 0f;
        if (dir != Vector2.Zero)
        {
            const float sector = MathF.PI / 4f;
            float a = MathF.Round(MathF.Atan2(dir.Y, dir.X) / sector) * sector;
            x = MathF.Cos(a);
            y = MathF.Sin(a);
        }
        p.SetKey(Key.D, x > 0.38f);
        p.SetKey(Key.A, x < -0.38f);
        p.SetKey(Key.W, y > 0.38f);
        p.SetKey(Key.S, y < -0.38f);
    }
}

/// <summary>The device the player bot plays a round with.</summary>
public enum BotControls { Pointer, Keyboard, Gamepad }
