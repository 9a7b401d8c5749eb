using System.Numerics;
using Ringout.Engine.Core;

namespace Ringout.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's rect: an image or a text. A graphic with
/// <see cref="RaycastTarget"/> on catches the pointer over its rect, even when fully transparent
/// (an invisible catcher is a transparent image).
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rectTransform;

    public Color Color { get; set; } = Color.White;

    /// <summary>Takes part in pointer hit tests.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A tint a selectable applies for its pressed or disabled look, on top of
    /// <see cref="Color"/>, so that the look never overwrites the colour a screen set.</summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => rectTransform ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The root canvas this graphic is drawn by, or null outside a canvas.</summary>
    public Canvas? Canvas => RectTransform.RootCanvas;

    /// <summary>Size this graphic would like for its content (0 when it has no opinion).</summary>
    public virtual float PreferredWidth => 0f;

    public virtual float PreferredHeight => 0f;

    /// <summary>True when <paramref name="screenPoint"/> lies on this graphic (its rect).</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, null, out var local)
            && RectTransform.Rect.Contains(local);
    }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable() => RectTransform.graphic = this;

    protected override void OnDisable()
    {
        if (RectTransform.graphic == this) RectTransform.graphic = null;
    }
}

/// <summary>
/// Fades, locks and makes click-through a whole subtree. Alpha multiplies down the tree;
/// a group that is not interactable or does not block raycasts does so for everything below it,
/// unless a group below ignores its parent groups.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    private RectTransform? rt;

    protected override void OnEnable() => (rt ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>()).canvasGroup = this;

    protected override void OnDisable()
    {
        if (rt != null && rt.canvasGroup == this) rt.canvasGroup = null;
    }

    /// <summary>Whether the groups above <paramref name="obj"/> (and on it) let it be used.</summary>
    public static bool AllowsInteraction(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }
}

/// <summary>Clips everything below it to its rect (a scroll list's viewport). The clip is the
/// screen-aligned bounds of the rect; children outside it are neither drawn nor hit.</summary>
public sealed class RectMask2D : Component
{
    private RectTransform? rt;

    public RectTransform RectTransform => rt ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void OnEnable() => RectTransform.mask = this;

    protected override void OnDisable()
    {
        if (RectTransform.mask == this) RectTransform.mask = null;
    }
}

/// <summary>
/// Draws the object's image once more underneath, offset and tinted: the drop shadow or the
/// darker "lip" under a chunky button. Texts draw their own shadow (see <see cref="Label"/>).
/// </summary>
public sealed class Shadow : Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>Offset in the object's local units (negative y is down).</summary>
    public Vector2 EffectDistance { get; set; } = new(0f, -8f);

    /// <summary>Extra size of the shadow on every side, for a soft, spread look.</summary>
    public float Spread { get; set; }

    /// <summary>Width of the shadow's blurred edge in local units; 0 gives a crisp edge.</summary>
    public float Softness { get; set; }

    private RectTransform? rt;

    protected override void OnEnable() => (rt ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>()).shadow = this;

    protected override void OnDisable()
    {
        if (rt != null && rt.shadow == this) rt.shadow = null;
    }
}
