using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.UI.Text;

namespace Ringout.Engine.UI;

/// <summary>
/// Lays out the scene's canvases, routes the pointer to the UI and builds what the host draws.
/// <para>
/// The pointer goes to the topmost raycast target under it: canvases by sorting order, inside a
/// canvas later objects in the hierarchy on top (a child over its parent, a later sibling over an
/// earlier one). From the hit object the events look up the hierarchy for a handler, so a label on
/// a button lets the button take the press. A click is a press and a release on the same handler
/// with no drag taking the press over.
/// </para>
/// <para>
/// One instance per scene, created by the first canvas (<see cref="For"/>). The pointer is routed
/// once per frame: at the start of the frame when the scene offers that hook, else after the
/// late-frame calls. <see cref="IsPointerOverUI"/> and <see cref="IsPointerConsumed"/> answer at any
/// time of the frame from the current pointer.
/// </para>
/// </summary>
public sealed partial class UISystem : IEngineSystem
{
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly Scene scene;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private readonly List<RaycastEntry> raycasts = new();
    private readonly UIDrawList drawList = new();
    private readonly UIGeometry geometry = new();
    private readonly PointerEventData pointer = new();
    private int canvasCounter;
    private bool sortDirty;
    private int processedFrame = -1;
    private bool pressOnUI;
    private bool pressActive;
    private GameObject? selected;

    private UISystem(Scene scene) => this.scene = scene;

    /// <summary>The scene's UI system, created and added to the scene on first use.</summary>
    public static UISystem For(Scene scene)
    {
        var existing = scene.GetSystem<UISystem>();
        if (existing != null) return existing;
        var ui = new UISystem(scene);
        scene.AddSystem(ui);
        return ui;
    }

    public Scene Scene => scene;

    /// <summary>Font measurements for text layout; the host sets its real font here. Headless
    /// runs use an approximation with the proportions of a common sans face.</summary>
    public IFontMetrics Font { get; set; } = ApproximateFontMetrics.Instance;

    /// <summary>The draw list of the last <see cref="Rebuild"/> with geometry.</summary>
    public UIDrawList DrawList => drawList;

    /// <summary>The shape builder (its feather width can be tuned by the host).</summary>
    public UIGeometry Geometry => geometry;

    /// <summary>Canvases in drawing order as of the last rebuild.</summary>
    public IReadOnlyList<Canvas> Canvases => sorted;

    /// <summary>The pointer as the UI saw it in the last routing.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>The selected object (a focused text field), or null.</summary>
    public GameObject? Selected => selected;

    /// <summary>The selection moved to another object (or to none).</summary>
    public event Action<GameObject?>? SelectionChanged;

    /// <summary>A button was clicked (by the pointer or from code), before its listeners run.</summary>
    public event Action<Button>? ButtonClicked;

    internal void NotifyClicked(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>The object that took the current press, or null (also after the release frame).</summary>
    public GameObject? PressTarget => pressActive ? pointer.PointerPress ?? pointer.PointerDrag : null;

    /// <summary>A text field has the keyboard: game keys (and the back key) should wait.</summary>
    public bool IsEditingText => selected != null && selected.GetComponent<InputField>() is { IsFocused: true };

    /// <summary>True when a UI raycast target lies under the pointer now.</summary>
    public bool IsPointerOverUI => RaycastTop(scene.Input.PointerPosition) != null;

    /// <summary>
    /// True while the current press (from its down frame through its release frame) began over the
    /// UI. Game code that reads the raw pointer (steering) ignores such presses, so a tap on a
    /// button never also steers the character.
    /// </summary>
    public bool IsPointerConsumed
    {
        get
        {
            var input = scene.Input;
            if (processedFrame != scene.Clock.FrameCount && input.PointerDown)
                return RaycastTop(input.PointerPosition) != null;
            if (input.PointerHeld || input.PointerUp) return pressOnUI;
            return false;
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.registrationIndex = canvasCounter++;
        canvases.Add(canvas);
        sortDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        if (canvases.Remove(canvas)) sortDirty = true;
    }

    // ----- frame hooks -----

    /// <summary>Routes this frame's pointer right after input is polled (when the scene calls it).</summary>
    public void BeginFrame(GameClock clock) => ProcessFrame();

    void IEngineSystem.LateFrame(GameClock clock) => ProcessFrame();

    /// <summary>Lays out, then routes the pointer and the keyboard of this frame; once per frame.</summary>
    public void ProcessFrame()
    {
        int frame = scene.Clock.FrameCount;
        if (processedFrame == frame) return;
        processedFrame = frame;
        Rebuild(buildGeometry: false);
        RoutePointer();
        bool wasEditing = IsEditingText;
        UpdateSelected();
        NavigateFocus(wasEditing || IsEditingText);
    }

    /// <summary>
    /// Fits every canvas to the screen, runs the layout, and rebuilds the hit-test list and (when
    /// asked) the draw list. The host calls this with geometry right before drawing.
    /// </summary>
    public void Rebuild(bool buildGeometry = true)
    {
        SortCanvases();
        raycasts.Clear();
        drawList.Clear();
        var screen = scene.Input.ScreenSize;
        for (int i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var rt = canvas.RectTransform;
            if (rt.ParentRect != null) continue; // a canvas inside a canvas is drawn by its root
            canvas.FitToScreen(screen);
            var state = new GroupState { Alpha = 1f, Interactable = true, Blocks = true };
            Visit(rt, default, Matrix4x4.Identity, state, buildGeometry);
        }
        drawList.clipped = false;
    }

    private struct GroupState
    {
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public bool Clipped;
        public Rect Clip;
    }

    private readonly struct RaycastEntry(Graphic graphic, bool clipped, Rect clip)
    {
        public readonly Graphic Graphic = graphic;
        public readonly bool Clipped = clipped;
        public readonly Rect Clip = clip;
    }

    private void Visit(RectTransform rt, Rect parentRect, in Matrix4x4 parentMatrix, GroupState state, bool buildGeometry)
    {
        var go = rt.GameObject;
        if (!go.ActiveInHierarchy || !rt.Enabled) return;

        var rect = LayoutPass.LayoutSelf(rt, parentRect);

        var group = rt.canvasGroup;
        if (group != null && group.IsActiveAndEnabled)
        {
            if (group.IgnoreParentGroups)
            {
                state.Alpha = group.Alpha;
                state.Interactable = group.Interactable;
                state.Blocks = group.BlocksRaycasts;
            }
            else
            {
                state.Alpha *= group.Alpha;
                state.Interactable &= group.Interactable;
                state.Blocks &= group.BlocksRaycasts;
            }
        }

        var t = rt.Transform;
        float vs = rt.VisualScale;
        if (!float.IsFinite(vs)) vs = 1f;
        var local = Matrix4x4.CreateScale(t.LocalScale * new Vector3(vs, vs, 1f))
                    * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                    * Matrix4x4.CreateTranslation(t.LocalPosition);
        var m = local * parentMatrix;
        rt.drawMatrix = m;

        var graphic = rt.graphic;
        if (graphic != null && graphic.IsActiveAndEnabled)
        {
            if (buildGeometry && state.Alpha > 0f)
            {
                drawList.clipped = state.Clipped;
                drawList.clip = state.Clip;
                if (graphic is Image image)
                {
                    var shadow = rt.shadow;
                    geometry.AddImage(drawList, image, m, state.Alpha, shadow != null && shadow.IsActiveAndEnabled ? shadow : null);
                }
                else if (graphic is Label text)
                {
                    drawList.AddText(text, m, state.Alpha);
                    var field = rt.caretOwner;
                    if (field != null && field.TextComponent == text && field.CaretVisible)
                        AddCaret(field, text, rect, m, state.Alpha);
                }
            }
            if (graphic.RaycastTarget && state.Blocks)
                raycasts.Add(new RaycastEntry(graphic, state.Clipped, state.Clip));
        }

        var mask = rt.mask;
        if (mask != null && mask.IsActiveAndEnabled)
        {
            var bounds = ScreenBounds(rect, m);
            state.Clip = state.Clipped ? Rect.Intersect(state.Clip, bounds) : bounds;
            state.Clipped = true;
        }

        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].GameObject.GetComponent<RectTransform>();
            if (child != null) Visit(child, rect, m, state, buildGeometry);
        }

        // The focus ring goes over the focused control and its contents.
        if (buildGeometry && state.Alpha > 0f && focused != null && focused.GameObject == go && ShowFocus)
            AddFocusRing(rect, m, state);
    }

    private void AddCaret(InputField field, Label label, Rect rect, in Matrix4x4 m, float alpha)
    {
        var layout = label.Layout;
        // A hair after the glyph before it, so the caret never touches the letter.
        float x = rect.XMin + label.CaretX(field.CaretPosition) + field.CaretWidth * 0.5f + 1.5f;
        float size = layout.FontSize;
        float lineHeight = Font.LineHeight(size);
        float baseline = layout.Lines.Length > 0 ? layout.Lines[0].Baseline : rect.Height * 0.5f - Font.Ascent(size) * 0.5f;
        float descent = lineHeight - Font.Ascent(size);
        float y0 = rect.YMin + baseline - descent;
        var caretRect = new Rect(x - field.CaretWidth * 0.5f, y0, field.CaretWidth, lineHeight);
        var c = field.CaretColor;
        geometry.AddSolidRect(drawList, caretRect, c.WithAlpha(c.A * alpha), m);
    }

    private static Rect ScreenBounds(Rect r, in Matrix4x4 m)
    {
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min, max);
    }

    private void SortCanvases()
    {
        if (!sortDirty)
        {
            // Sorting orders may change at any time; a quick check keeps the common case free.
            for (int i = 1; i < sorted.Count; i++)
                if (Compare(sorted[i - 1], sorted[i]) > 0) { sortDirty = true; break; }
            if (!sortDirty) return;
        }
        sorted.Clear();
        sorted.AddRange(canvases);
        // Insertion sort: stable, few canvases, no allocation.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && Compare(sorted[j], c) > 0)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = c;
        }
        sortDirty = false;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.registrationIndex.CompareTo(b.registrationIndex);
    }

    // ----- hit testing -----

    /// <summary>The topmost raycast target under a screen point, as of the last layout.</summary>
    public Graphic? RaycastTop(Vector2 screenPoint)
    {
        for (int i = raycasts.Count - 1; i >= 0; i--)
        {
            var e = raycasts[i];
            if (e.Clipped && !e.Clip.Contains(screenPoint)) continue;
            var g = e.Graphic;
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (g.Raycast(screenPoint)) return g;
        }
        return null;
    }

    // ----- routing -----

    private void RoutePointer()
    {
        var input = scene.Input;
        var pos = input.PointerPosition;
        var hitGraphic = RaycastTop(pos);
        var hit = hitGraphic?.GameObject;
        pointer.Delta = pos - pointer.Position;
        pointer.Position = pos;
        pointer.Target = hitGraphic;

        HandleEnterExit(hit);

        if (input.Wheel != 0f && hit != null)
        {
            pointer.ScrollDelta = input.Wheel;
            ExecuteHierarchy<IScrollHandler>(hit, static (h, d) => h.OnScroll(d));
        }
        else
        {
            pointer.ScrollDelta = 0f;
        }

        if (input.PointerDown) Press(hit, pos);
        if (input.PointerHeld && pressActive) Drag(pos);
        if (input.PointerUp && pressActive) Release(hit);
        if (!input.PointerHeld && !input.PointerUp && pressActive) Release(hit); // a missed release edge
    }

    private void Press(GameObject? hit, Vector2 pos)
    {
        if (pressActive) Release(hit);
        pressActive = true;
        pressOnUI = hit != null;
        pointer.PressPosition = pos;
        pointer.Dragging = false;
        pointer.UseDragThreshold = true;
        pointer.EligibleForClick = true;
        pointer.RawPointerPress = hit;

        // Pressing anywhere but the selected object (or its parts) drops the selection.
        var selectHandler = GetEventHandler<ISelectHandler>(hit);
        if (selectHandler != selected) SetSelected(null);

        var press = ExecuteHierarchy<IPointerDownHandler>(hit, static (h, d) => h.OnPointerDown(d));
        press ??= GetEventHandler<IPointerClickHandler>(hit);
        pointer.PointerPress = press;

        pointer.PointerDrag = GetEventHandler<IDragHandler>(hit);
        if (pointer.PointerDrag != null)
            Execute<IInitializePotentialDragHandler>(pointer.PointerDrag, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag(Vector2 pos)
    {
        var drag = pointer.PointerDrag;
        if (drag == null || !drag.ActiveInHierarchy) return;
        if (!pointer.Dragging)
        {
            bool far = Vector2.DistanceSquared(pos, pointer.PressPosition) >= DragThreshold * DragThreshold;
            if (!far && pointer.UseDragThreshold) return;
            Execute<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));
            pointer.Dragging = true;
        }
        // A drag that another object took over cancels the press: no click after a scroll.
        if (pointer.PointerPress != null && pointer.PointerPress != drag)
        {
            Execute<IPointerUpHandler>(pointer.PointerPress, static (h, d) => h.OnPointerUp(d));
            pointer.EligibleForClick = false;
            pointer.PointerPress = null;
            pointer.RawPointerPress = null;
        }
        Execute<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
    }

    private void Release(GameObject? hit)
    {
        var press = pointer.PointerPress;
        if (press != null) Execute<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
        var clickHandler = GetEventHandler<IPointerClickHandler>(hit);
        if (press != null && press == clickHandler && pointer.EligibleForClick)
            Execute<IPointerClickHandler>(press, static (h, d) => h.OnPointerClick(d));
        if (pointer.Dragging && pointer.PointerDrag != null)
            Execute<IEndDragHandler>(pointer.PointerDrag, static (h, d) => h.OnEndDrag(d));
        pointer.Dragging = false;
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.RawPointerPress = null;
        pointer.PointerDrag = null;
        pressActive = false;
    }

    private void HandleEnterExit(GameObject? hit)
    {
        var over = GetEventHandler<IPointerEnterHandler>(hit) ?? GetEventHandler<IPointerExitHandler>(hit);
        if (over == pointer.PointerEnter) return;
        var old = pointer.PointerEnter;
        pointer.PointerEnter = over;
        if (old != null) Execute<IPointerExitHandler>(old, static (h, d) => h.OnPointerExit(d));
        if (over != null) Execute<IPointerEnterHandler>(over, static (h, d) => h.OnPointerEnter(d));
    }

    // ----- selection -----

    /// <summary>Selects an object (focuses a text field); null clears the selection.</summary>
    public void SetSelected(GameObject? obj)
    {
        if (obj == selected) return;
        var old = selected;
        selected = obj;
        if (old != null) ExecuteSimple<IDeselectHandler>(old, static h => h.OnDeselect());
        if (obj != null && selected == obj) ExecuteSimple<ISelectHandler>(obj, static h => h.OnSelect());
        if (selected == obj) SelectionChanged?.Invoke(obj);
    }

    private void UpdateSelected()
    {
        var s = selected;
        if (s == null) return;
        if (s.IsDestroyed || !s.ActiveInHierarchy)
        {
            SetSelected(null);
            return;
        }
        ExecuteSimple<IUpdateSelectedHandler>(s, static h => h.OnUpdateSelected());
    }

    // ----- dispatch -----

    /// <summary>The first object from <paramref name="start"/> up its parents that has an active,
    /// enabled component handling <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target != null) Execute(target, call);
        return target;
    }

    private bool Execute<T>(GameObject target, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return false;
        bool any = false;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled) continue;
            any = true;
            try
            {
                call(handler, pointer);
            }
            catch (Exception e)
            {
                Log.Error($"UI event {typeof(T).Name} on \"{target.Name}\" failed: {e}");
            }
        }
        return any;
    }

    private static void ExecuteSimple<T>(GameObject target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target.IsDestroyed) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || comps[i].IsDestroyed) continue;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                Log.Error($"UI event {typeof(T).Name} on \"{target.Name}\" failed: {e}");
            }
        }
    }
}

/// <summary>
/// Text measurements without a font file: advances in the proportions of a common bold sans face.
/// Headless runs lay text out with these; the desktop host replaces them with its real font.
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float Advance(int codepoint, float size, bool bold)
    {
        float em = codepoint switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.3f,
            'm' or 'w' or 'M' or 'W' => 0.85f,
            >= 0x3000 => 1f,
            _ => 0.6f,
        };
        return em * size * (bold ? 1.05f : 1f);
    }

    public float Ascent(float size) => 0.93f * size;

    public float LineHeight(float size) => 1.17f * size;

    public int Version => 0;
}
