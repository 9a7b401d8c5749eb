using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;
using Ringout.Engine.UI;
using Ringout.Game.Arena;

namespace Ringout.Game.Combat;

/// <summary>
/// Name tags over the arena. The player's tag is the template itself and stays where the player
/// stands on screen; every computer combatant gets a copy that follows it, and a copy whose
/// combatant is off screen is pinned to the edge of the tag area with its plate turned so the
/// arrow points the way to go. Tags move in the physics step while play is live.
/// This component sits on the tag area (a rect of the in-game canvas).
/// </summary>
public sealed class HudController : Component
{
    // What Create hands over. The container of the computer combatants: its children are the pool, in order.
    private GameObject? parentCpu;

    /// <summary>The tag template, which is also the player's own tag.</summary>
    internal RectTransform? prefabHud;

    public readonly List<PlayerController> cpuArray = new();
    public readonly List<RectTransform> cpuHudArray = new();
    public readonly List<Label?> cpuTextArray = new();
    public readonly List<GameObject?> cpuArrowArray = new();

    /// <summary>Put before every computer combatant's name.</summary>
    internal string cpuExtraContent = "";

    /// <summary>Local position of the name plate on a tag pinned to the edge, and on a free tag.</summary>
    private Vector2 textPosBound;
    private Vector2 textPosUnbound;

    internal Label? playerName;

    [NonCloned] private IArenaRound? gm;
    [NonCloned] private RectTransform? rect;
    private Rect boundRect;
    private bool isSetupDone;

    /// <summary>The camera the combatants are seen through; the main camera unless set.</summary>
    internal Camera? cam;

    // The plate each text sits on: that is what moves and turns, so the text keeps its backing.
    private readonly List<RectTransform?> cpuTextBodyArray = new();

    public bool IsSetupDone => isSetupDone;

    /// <summary>The tag area's bounds in its own local coordinates.</summary>
    public Rect BoundRect => boundRect;

    protected override void Awake()
    {
        if (parentCpu == null) Log.Error("parentCpu is null.");
        if (prefabHud == null) Log.Error("prefabHud is null.");
        rect = GetComponent<RectTransform>();
        // The player's tag never shows an arrow, and copies start without one.
        GameObject? arrow = null;
        if (prefabHud != null) Parts(prefabHud.GameObject, out _, out _, out arrow);
        arrow?.SetActive(false);
        cam ??= Camera.MainOf(Scene);
        isSetupDone = false;
    }

    /// <summary>One copy of the template per computer combatant, made on the first initialisation.</summary>
    private void Setup()
    {
        cpuArray.Clear();
        cpuHudArray.Clear();
        cpuTextArray.Clear();
        cpuArrowArray.Clear();
        cpuTextBodyArray.Clear();
        if (prefabHud != null)
        {
            Parts(prefabHud.GameObject, out var text, out _, out _);
            playerName = text;
            prefabHud.GetComponent<NameTag>()?.ApplyLook(true);
        }
        if (parentCpu != null && prefabHud != null)
        {
            var area = rect != null ? rect.Transform : Transform;
            var container = parentCpu.Transform;
            for (int i = 0; i < container.ChildCount; i++)
            {
                var child = container.GetChild(i).GameObject;
                var cpu = child.GetComponent<PlayerController>();
                if (cpu == null) continue;
                var copy = Scene.Instantiate(prefabHud.GameObject, area, child.Name);
                copy.GetComponent<NameTag>()?.ApplyLook(false);
                Parts(copy, out var text, out var body, out var arrow);
                cpuArray.Add(cpu);
                cpuHudArray.Add(copy.GetComponent<RectTransform>() ?? copy.AddComponent<RectTransform>());
                cpuTextArray.Add(text);
                cpuArrowArray.Add(arrow);
                cpuTextBodyArray.Add(body);
            }
            // The player's own tag draws over the computer players' when two characters meet.
            if (prefabHud.Transform.Parent == area) prefabHud.Transform.SetAsLastSibling();
        }
        isSetupDone = true;
    }

    /// <summary>Names from this round's combatants; every tag hidden until the ready-go ends.</summary>
    public void Initialize()
    {
        if (!isSetupDone) Setup();
        gm = ArenaRounds.Find(Scene);
        var player = gm?.Roster?.PlayerCtrl;
        if (playerName != null && player != null) SetText(playerName, player.Data.HudName);
        for (int i = 0; i < cpuArray.Count; i++)
        {
            var label = cpuTextArray[i];
            if (label == null) continue;
            var hudName = cpuArray[i].Data.HudName;
            SetText(label, cpuExtraContent.Length == 0 ? hudName : cpuExtraContent + hudName);
        }
        ShowAllHud(false);
        RefreshCorner();
    }

    /// <summary>Shows or hides every tag; a computer combatant's only while it is shown and on the field.</summary>
    public void ShowAllHud(bool show)
    {
        if (show) DoSync(true);
        prefabHud?.GameObject.SetActive(show);
        for (int i = 0; i < cpuHudArray.Count; i++)
        {
            var cpu = cpuArray[i];
            // A fallen combatant keeps its tag off for the rest of the game, even if still shown.
            bool visible = show && !cpu.IsDestroyed && cpu.GameObject.ActiveInHierarchy && cpu.IsStage;
            cpuHudArray[i].GameObject.SetActive(visible);
        }
    }

    protected override void FixedUpdate() => DoSync(false);

    /// <summary>Places the computer combatants' tags; forced, hidden tags are placed (or hidden) too.</summary>
    public void DoSync(bool isForced)
    {
        if (gm == null || gm is Component { IsDestroyed: true }) return;
        if (!isForced && !gm.IsMainGaming) return;
        for (int i = 0; i < cpuArray.Count; i++)
        {
            var hud = cpuHudArray[i];
            if (!isForced && !hud.GameObject.ActiveSelf) continue;
            var cpu = cpuArray[i];
            if (!cpu.IsDestroyed && cpu.GameObject.ActiveInHierarchy && cpu.IsStage) Place(i, cpu.Transform.Position);
            else hud.GameObject.SetActive(false);
        }
    }

    /// <summary>The tag area's current bounds.</summary>
    public void RefreshCorner()
    {
        if (rect != null) boundRect = rect.Rect;
    }

    /// <summary>
    /// Puts tag <paramref name="index"/> where <paramref name="worldPos"/> shows in the tag area:
    /// on it when it is inside, else clamped to the edge with the arrow shown and the plate turned
    /// toward it (angle from the area's origin, plus 90 degrees since the arrow points down).
    /// </summary>
    public void Place(int index, Vector3 worldPos)
    {
        if (index < 0 || index >= cpuHudArray.Count) return;
        cam ??= Camera.MainOf(Scene);
        if (cam == null || rect == null) return;

        var s = cam.WorldToScreenPoint(worldPos);
        var l = ToLocal(new Vector2(s.X, s.Y));
        Vector2 c;
        bool inside;
        if (s.Z > 0f)
        {
            c = Vector2.Clamp(l, boundRect.Min, boundRect.Max);
            inside = boundRect.Contains(l);
        }
        else
        {
            // Behind the camera the projection comes out mirrored through the centre of the
            // view, and may even land on screen: turn it back and pin it to the edge it lies beyond.
            var centre = new Vector2(cam.PixelWidth * 0.5f, cam.PixelHeight * 0.5f);
            var lc = ToLocal(centre);
            var lm = ToLocal(centre * 2f - new Vector2(s.X, s.Y));
            c = EdgePoint(boundRect, lc, lm - lc);
            inside = false;
        }

        var hud = cpuHudArray[index];
        hud.Transform.LocalPosition = new Vector3(c.X, c.Y, 0f);
        var arrow = cpuArrowArray[index];
        if (arrow != null && arrow.ActiveSelf == inside) arrow.SetActive(!inside);
        var body = cpuTextBodyArray[index];
        if (body == null) return;
        var textPos = inside ? textPosUnbound : textPosBound;
        var plate = hud.GetComponent<NameTag>()?.Plate;
        if (plate != null) textPos = KeepInWindow(c, textPos, plate.RectTransform.Rect);
        body.Transform.LocalPosition = new Vector3(textPos.X, textPos.Y, 0f);
        if (inside)
        {
            body.Transform.LocalRotation = Quaternion.Identity;
            if (plate != null) plate.Transform.LocalRotation = Quaternion.Identity;
        }
        else
        {
            float angle = (MathF.Atan2(c.Y, c.X) * VMath.Rad2Deg + 360f) % 360f;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (angle + 90f) * VMath.Deg2Rad);
            body.Transform.LocalRotation = turn;
            // The arrow turns to point at the combatant; the name itself stays upright to read.
            if (plate != null) plate.Transform.LocalRotation = Quaternion.Inverse(turn);
        }
    }

    /// <summary>
    /// The plate's offset from its tag point <paramref name="c"/>, moved just enough to keep the
    /// whole (upright) plate in the window: a tag pinned to the edge, or a combatant near it,
    /// stops short of the sides by less than half of a long name's plate.
    /// </summary>
    private Vector2 KeepInWindow(Vector2 c, Vector2 offset, Rect plateRect)
    {
        if (rect == null) return offset;
        var half = new Vector2(plateRect.Width, plateRect.Height) * 0.5f;
        var min = boundRect.Min - rect.OffsetMin + half;
        var max = boundRect.Max - rect.OffsetMax - half;
        if (min.X > max.X || min.Y > max.Y) return offset;
        return Vector2.Clamp(c + offset, min, max) - c;
    }

    private Vector2 ToLocal(Vector2 screen) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect!, screen, cam, out var local) ? local : Vector2.Zero;

    /// <summary>Where the ray from <paramref name="from"/> (inside the bounds) along <paramref name="dir"/> leaves them.</summary>
    private static Vector2 EdgePoint(Rect bounds, Vector2 from, Vector2 dir)
    {
        if (dir.LengthSquared() < 1e-8f) dir = new Vector2(0f, -1f);
        float t = float.MaxValue;
        if (dir.X > 0f) t = MathF.Min(t, (bounds.XMax - from.X) / dir.X);
        else if (dir.X < 0f) t = MathF.Min(t, (bounds.XMin - from.X) / dir.X);
        if (dir.Y > 0f) t = MathF.Min(t, (bounds.YMax - from.Y) / dir.Y);
        else if (dir.Y < 0f) t = MathF.Min(t, (bounds.YMin - from.Y) / dir.Y);
        if (!float.IsFinite(t) || t < 0f) t = 0f;
        return Vector2.Clamp(from + dir * t, bounds.Min, bounds.Max);
    }

    // Names change once a round; leave an unchanged text alone so nothing is laid out again.
    private static void SetText(Label label, string text)
    {
        if (!string.Equals(label.Text, text, StringComparison.Ordinal)) label.Text = text;
    }

    /// <summary>A tag's text, the plate that carries it and its arrow (found even when hidden).</summary>
    private static void Parts(GameObject tagObject, out Label? text, out RectTransform? body, out GameObject? arrow)
    {
        var tag = tagObject.GetComponent<NameTag>();
        text = tag?.Text ?? tagObject.GetComponentInChildren<Label>(true);
        body = tag?.Body ?? text?.RectTransform;
        arrow = tag?.Arrow ?? tagObject.Transform.Find("Arrow")?.GameObject ?? FindDeep(tagObject.Transform, "Arrow");
    }

    private static GameObject? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Name == name) return c.GameObject;
            var f = FindDeep(c, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Builds the tag area under <paramref name="canvasRoot"/> (stretched, <paramref name="inset"/>
    /// in from every edge, so pinned tags stay readable) with the template placed at
    /// <paramref name="playerTagPosition"/> (where the player shows on screen, in the area's local
    /// units), wired to the pool in <paramref name="parentCpu"/>.
    /// </summary>
    public static HudController Create(RectTransform canvasRoot, GameObject? parentCpu, Vector2 playerTagPosition,
        Vector2 inset, Vector2 textPosUnbound, Vector2 textPosBound = default)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        var area = UIFactory.CreateStretched(canvasRoot, "Hud");
        area.OffsetMin = inset;
        area.OffsetMax = -inset;
        // Dormant while it is put together, so the controller wakes with its references set.
        area.GameObject.SetActive(false);
        var template = NameTag.Create(area, "PlayerHud", textPosUnbound);
        template.RectTransform.AnchoredPosition = playerTagPosition;
        var hud = area.GameObject.AddComponent<HudController>();
        hud.parentCpu = parentCpu;
        hud.prefabHud = template.RectTransform;
        hud.textPosUnbound = textPosUnbound;
        hud.textPosBound = textPosBound;
        area.GameObject.SetActive(true);
        return hud;
    }
}
