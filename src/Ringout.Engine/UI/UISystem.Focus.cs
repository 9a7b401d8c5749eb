using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Input;

namespace Ringout.Engine.UI;

/// <summary>
/// Keyboard and gamepad use of the screens. One control has the focus and shows a ring while the
/// keyboard or a pad was used last; the arrows and the d-pad move it to the nearest control in
/// their direction, Tab and Shift+Tab through the layout order (rows top to bottom, left to right
/// in a row), and Enter, Space or the pad's south button press it. Only controls the pointer could
/// press at their centre take part: a panel over a screen hides the screen's buttons from the
/// keys as it does from the mouse.
/// </summary>
public sealed partial class UISystem
{
    private readonly List<Selectable> reachable = new();
    private readonly List<Rect> reachableRects = new();
    private Selectable? focused;

    /// <summary>The control with the focus, or null.</summary>
    public Selectable? Focused => focused;

    /// <summary>Arrows, Tab, Enter and Space move and press the focus. The game switches this off
    /// while a round takes those keys for steering and swinging.</summary>
    public bool KeyboardNavigation { get; set; } = true;

    /// <summary>The ring is drawn: the focus is there and the pointer was not what the player used last.</summary>
    public bool ShowFocus => KeyboardNavigation && focused != null && scene.Input.LastDevice != InputDevice.Pointer;

    /// <summary>Moves the focus to <paramref name="target"/> (null clears it).</summary>
    public void SetFocus(Selectable? target) => focused = target;

    /// <summary>The keys moved the focus to another control.</summary>
    public event Action<Selectable>? FocusMoved;

    private void MoveFocus(Selectable target)
    {
        if (target == focused) return;
        focused = target;
        FocusMoved?.Invoke(target);
    }

    /// <summary>The controls the keys can reach now, in layout order (as of the last routing).</summary>
    public IReadOnlyList<Selectable> FocusOrder => reachable;

    private void NavigateFocus(bool editing)
    {
        CollectReachable();
        if (focused != null && !reachable.Contains(focused)) focused = null;
        if (!KeyboardNavigation || editing) return;
        var input = scene.Input;
        if (reachable.Count == 0) return;

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        int step = 0;
        var dir = Vector2.Zero;
        if (input.GetKeyDown(Key.Tab)) step = shift ? -1 : 1;
        if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DpadUp)) dir = new Vector2(0f, 1f);
        else if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DpadDown)) dir = new Vector2(0f, -1f);
        else if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DpadLeft)) dir = new Vector2(-1f, 0f);
        else if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DpadRight)) dir = new Vector2(1f, 0f);
        bool press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.South);

        if (focused == null)
        {
            // The first key only shows where the focus is; it does not move or press yet. A player
            // already on the keys finds the focus waiting on each new screen (quietly: it did not move).
            var first = reachable[0];
            for (int i = 0; i < reachable.Count; i++)
                if (reachable[i].IsDefaultFocus)
                {
                    first = reachable[i];
                    break;
                }
            if (step != 0 || dir != Vector2.Zero || press) MoveFocus(first);
            else if (input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad) focused = first;
            return;
        }
        int at = reachable.IndexOf(focused);
        if (step != 0)
        {
            MoveFocus(reachable[((at + step) % reachable.Count + reachable.Count) % reachable.Count]);
            return;
        }
        // A control that is worked sideways (a slider) takes left and right for itself.
        if (dir.X != 0f && focused.TakesHorizontalKeys)
        {
            focused.OnHorizontalKey(dir.X > 0f ? 1 : -1);
            return;
        }
        if (dir != Vector2.Zero)
        {
            int next = Nearest(at, dir);
            if (next >= 0) MoveFocus(reachable[next]);
            return;
        }
        if (press) focused.Activate();
    }

    /// <summary>The nearest control from <paramref name="from"/> in <paramref name="dir"/>: ahead
    /// of it, counting a sideways offset double so that the one straight ahead wins.</summary>
    private int Nearest(int from, Vector2 dir)
    {
        var a = reachableRects[from].Center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < reachable.Count; i++)
        {
            if (i == from) continue;
            var d = reachableRects[i].Center - a;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X * d.Y - dir.Y * d.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private void CollectReachable()
    {
        reachable.Clear();
        reachableRects.Clear();
        for (int i = 0; i < raycasts.Count; i++)
        {
            var g = raycasts[i].Graphic;
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            var sel = g.GameObject.GetComponent<Selectable>();
            if (sel == null || !sel.IsInteractable() || reachable.Contains(sel)) continue;
            var rt = sel.RectTransform;
            var bounds = ScreenBounds(rt.Rect, rt.drawMatrix);
            if (bounds.Width <= 0f || bounds.Height <= 0f) continue;
            // Pressable by the pointer at its centre: nothing lies over it.
            var top = RaycastTop(bounds.Center);
            if (top == null || FindSelectable(top.GameObject) != sel) continue;
            Insert(sel, bounds);
        }
    }

    // Layout order: rows from the top of the screen down, left to right within a row; two
    // controls share a row when their centres are closer in height than half the lower one.
    private void Insert(Selectable sel, Rect bounds)
    {
        int i = reachable.Count;
        while (i > 0 && Before(bounds, reachableRects[i - 1])) i--;
        reachable.Insert(i, sel);
        reachableRects.Insert(i, bounds);
    }

    private static bool Before(Rect a, Rect b)
    {
        float dy = a.Center.Y - b.Center.Y;
        float row = 0.5f * MathF.Min(a.Height, b.Height);
        if (MathF.Abs(dy) > row) return dy > 0f; // y is up: higher comes first
        return a.Center.X < b.Center.X;
    }

    private static Selectable? FindSelectable(GameObject? start)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var sel = t.GameObject.GetComponent<Selectable>();
            if (sel != null && sel.IsActiveAndEnabled) return sel;
        }
        return null;
    }

    private void AddFocusRing(Rect rect, in Matrix4x4 m, GroupState state)
    {
        drawList.clipped = state.Clipped;
        drawList.clip = state.Clip;
        // Widths in window pixels, so the ring reads the same on a small window and a large one.
        float px = 1f / MathF.Max(1e-3f, new Vector2(m.M11, m.M12).Length());
        // A dark band under a bright one reads on light and dark screens alike.
        float pulse = 0.75f + 0.25f * MathF.Sin((float)scene.Clock.RealtimeSinceStartup * 6f);
        Frame(Rect.MinMax(rect.Min - new Vector2(9f * px), rect.Max + new Vector2(9f * px)), 6f * px, new Color(0.12f, 0.1f, 0.3f, 0.8f * state.Alpha), m);
        Frame(Rect.MinMax(rect.Min - new Vector2(7f * px), rect.Max + new Vector2(7f * px)), 4f * px, new Color(1f, 0.85f, 0.24f, pulse * state.Alpha), m);
    }

    private void Frame(Rect r, float w, Color c, in Matrix4x4 m)
    {
        geometry.AddSolidRect(drawList, new Rect(r.XMin, r.YMin, r.Width, w), c, m);
        geometry.AddSolidRect(drawList, new Rect(r.XMin, r.YMax - w, r.Width, w), c, m);
        geometry.AddSolidRect(drawList, new Rect(r.XMin, r.YMin + w, w, r.Height - 2 * w), c, m);
        geometry.AddSolidRect(drawList, new Rect(r.XMax - w, r.YMin + w, w, r.Height - 2 * w), c, m);
    }
}
