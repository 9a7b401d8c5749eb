using System.Numerics;
using Ringout.Engine.Core;

namespace Ringout.Engine.UI;

/// <summary>
/// Short-hands for building screens in code: a canvas, rects, panels, labels, buttons and a
/// scroll list, each a new object under its parent with the usual parts already wired.
/// </summary>
public static class UIFactory
{
    /// <summary>A root canvas at the reference resolution, drawn at <paramref name="sortingOrder"/>.</summary>
    public static Canvas CreateCanvas(Scene scene, string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(scene, name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty rect under <paramref name="parent"/>, centred, of the given size.</summary>
    public static RectTransform CreateRect(RectTransform parent, string name, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rect that fills its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform CreateStretched(RectTransform parent, string name, float inset = 0f)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.StretchToParent();
        if (inset != 0f)
        {
            rt.OffsetMin = new Vector2(inset, inset);
            rt.OffsetMax = new Vector2(-inset, -inset);
        }
        return rt;
    }

    /// <summary>A flat rounded panel.</summary>
    public static Image CreatePanel(RectTransform parent, string name, Vector2 size, Color color, float cornerRadius = 32f)
    {
        var rt = CreateRect(parent, name, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRectangle;
        img.CornerRadius = cornerRadius;
        img.Color = color;
        return img;
    }

    /// <summary>A bold label that fills its rect.</summary>
    public static Label CreateLabel(RectTransform parent, string name, string text, float fontSize, Vector2 size, Color? color = null)
    {
        var rt = CreateRect(parent, name, size);
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        return label;
    }

    /// <summary>
    /// A chunky rounded button with a darker lip under it and an outlined label, clicking
    /// <paramref name="onClick"/>.
    /// </summary>
    public static Button CreateButton(RectTransform parent, string name, string text, Vector2 size, Color color, Action? onClick = null)
    {
        var img = CreatePanel(parent, name, size, color, MathF.Min(size.Y * 0.35f, 48f));
        var lip = img.GameObject.AddComponent<Shadow>();
        lip.EffectColor = Color.Lerp(color, Color.Black, 0.35f);
        lip.EffectDistance = new Vector2(0f, -12f);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        var label = CreateLabel(img.RectTransform, "Label", text, size.Y * 0.42f, size);
        label.RectTransform.StretchToParent();
        label.Outline = true;
        label.Shadow = true;
        label.AutoSize = true;
        label.MaxSize = size.Y * 0.42f;
        label.MinSize = 12f;
        label.Wrap = false;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A vertical scroll list: a clipped viewport filling the rect and a content rect pinned to
    /// its top that grows with its rows (a vertical layout group and a fitter). Add rows under
    /// <paramref name="content"/>.
    /// </summary>
    public static ScrollRect CreateScrollList(RectTransform parent, string name, Vector2 size, out RectTransform content, float spacing = 12f)
    {
        var rt = CreateRect(parent, name, size);
        var catcher = rt.GameObject.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var viewport = CreateStretched(rt, "Viewport");
        viewport.GameObject.AddComponent<RectMask2D>();
        content = CreateRect(viewport, "Content", new Vector2(0f, 0f));
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }
}
