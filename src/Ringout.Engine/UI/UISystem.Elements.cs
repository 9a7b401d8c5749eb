using System.Numerics;

namespace Ringout.Engine.UI;

/// <summary>One visible element of the UI as laid out for the current screen size.</summary>
/// <param name="Object">The element's object.</param>
/// <param name="Rect">Its bounds in window pixels, origin at the top left, y down.</param>
/// <param name="Text">The text of a label, else null.</param>
/// <param name="Interactable">A control the player can press or type into right now.</param>
public readonly record struct UiElement(GameObject Object, Rect Rect, string? Text, bool Interactable);

public sealed partial class UISystem
{
    /// <summary>
    /// Lays the UI out for the current screen size and lists every visible element in drawing
    /// order: a graphic that is switched on and not faded out, or a control. Meant for tools and
    /// layout tests, not for the frame loop (it allocates its list entries).
    /// </summary>
    public void CollectElements(List<UiElement> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Rebuild(buildGeometry: false);
        float screenHeight = scene.Input.ScreenSize.Y;
        for (int i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var rt = canvas.RectTransform;
            if (rt.ParentRect != null) continue;
            Collect(rt, 1f, true, false, default, screenHeight, into);
        }
    }

    private static void Collect(RectTransform rt, float alpha, bool interactable, bool clipped, Rect clip, float screenHeight, List<UiElement> into)
    {
        var go = rt.GameObject;
        if (!go.ActiveInHierarchy || !rt.Enabled) return;
        var group = rt.canvasGroup;
        if (group != null && group.IsActiveAndEnabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            interactable = group.IgnoreParentGroups ? group.Interactable && group.BlocksRaycasts : interactable && group.Interactable && group.BlocksRaycasts;
        }
        var graphic = rt.graphic;
        var control = go.GetComponent<Selectable>();
        bool seen = graphic != null && graphic.IsActiveAndEnabled && alpha > 0f && graphic.Color.A > 0f;
        bool live = control != null && control.IsActiveAndEnabled;
        var bounds = ScreenBounds(rt.Rect, rt.drawMatrix);
        // Scrolled out of its mask, an element is not on screen (its rect stays as laid out).
        if ((seen || live) && (!clipped || clip.Overlaps(bounds)))
        {
            var topLeft = new Rect(bounds.X, screenHeight - bounds.YMax, bounds.Width, bounds.Height);
            string? text = graphic is Label label && graphic.IsActiveAndEnabled ? label.Text : null;
            bool canUse = live && interactable && control!.IsInteractable();
            into.Add(new UiElement(go, topLeft, text, canUse));
        }
        var mask = rt.mask;
        if (mask != null && mask.IsActiveAndEnabled)
        {
            clip = clipped ? Rect.Intersect(clip, bounds) : bounds;
            clipped = true;
        }
        var kids = rt.Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].GameObject.GetComponent<RectTransform>();
            if (child != null) Collect(child, alpha, interactable, clipped, clip, screenHeight, into);
        }
    }
}
