using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.UI;

namespace Ringout.Game.Ui;

/// <summary>
/// The look of the round's screens: the palette and small builders for rounded flat panels, bold
/// outlined text and chunky buttons with a darker lip, so every screen reads the same.
/// </summary>
public static class UiKit
{
    /// <summary>
    /// Shared by the screens that build with this class: a changed value recolours each place that
    /// uses it.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#2E225C");
    public static readonly Color InkSoft = Color.FromHex("#5A5480");
    public static readonly Color Muted = Color.FromHex("#8C94B8");
    public static readonly Color Card = Color.FromHex("#FFFFFF");
    public static readonly Color CardTint = Color.FromHex("#EEF1FF");
    public static readonly Color Night = Color.FromHex("#1E1A4A");
    public static readonly Color Orange = Color.FromHex("#FF8A2B");
    public static readonly Color Yellow = Color.FromHex("#FFD93D");
    public static readonly Color Gold = Color.FromHex("#FFC21A");
    public static readonly Color Green = Color.FromHex("#34D167");
    public static readonly Color GreenTop = Color.FromHex("#6CF08A");
    public static readonly Color Blue = Color.FromHex("#2F8CF5");
    public static readonly Color Sky = Color.FromHex("#2FB5F5");
    public static readonly Color Purple = Color.FromHex("#7B5CFF");
    public static readonly Color Pink = Color.FromHex("#FF4F9A");
    public static readonly Color Red = Color.FromHex("#FF4F6D");
    public static readonly Color Grey = Color.FromHex("#A4A9C6");

    /// <summary>
    /// A phrase of <paramref name="scene"/>, or <paramref name="fallback"/> (the key itself by
    /// default) when its table has none.
    /// </summary>
    public static string Text(Scene scene, string key, string? fallback = null) =>
        PhraseTable.Of(scene).TryGet(key, out var text) ? text : fallback ?? key;

    /// <summary>
    /// A phrase of the scene being built (see <see cref="Text(Scene, string, string?)"/>). The
    /// screen builders make their scene the active one on their thread before they build, so a
    /// test or tool that made another scene since still gets the phrases of the one being built.
    /// </summary>
    public static string Text(string key, string? fallback = null) =>
        Scene.Active is { } scene ? Text(scene, key, fallback) : fallback ?? key;

    /// <summary>
    /// Pins both anchors to one point, so position is the offset of the pivot from that point of
    /// the parent. Anchor (0.5, 1) with position (0, -230) lies 230 below the middle of the top
    /// edge. Without a pivot argument the current one stays.
    /// </summary>
    public static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2? pivot = null)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        if (pivot is { } p) rt.Pivot = p;
        rt.AnchoredPosition = position;
    }

    public static RectTransform Rect(RectTransform parent, string name, Vector2 size, Vector2 anchor, Vector2 position)
    {
        var rt = UIFactory.CreateRect(parent, name, size);
        Place(rt, anchor, position);
        return rt;
    }

    /// <summary>A flat rounded panel, optionally with a soft drop shadow.</summary>
    public static Image Panel(RectTransform parent, string name, Vector2 size, Color color, float radius = 48f, float shadow = 0f)
    {
        var img = UIFactory.CreatePanel(parent, name, size, color, radius);
        img.RaycastTarget = false;
        // One number sets both the drop and the blur: 20 puts the shadow 20 lower with softness
        // 20. Zero or less adds no Shadow component.
        if (shadow > 0f)
        {
            var s = img.GameObject.AddComponent<Shadow>();
            s.EffectColor = Color.FromHex("#121C5C").WithAlpha(0.3f);
            s.EffectDistance = new Vector2(0f, -shadow);
            s.Softness = shadow;
        }
        return img;
    }

    /// <summary>A panel with a darker lip under it, the chunky look of banners and badges.</summary>
    public static Image LippedPanel(RectTransform parent, string name, Vector2 size, Color bottom, Color top, float radius, float lip = 10f)
    {
        var img = UIFactory.CreatePanel(parent, name, size, bottom, radius);
        img.Gradient = GradientDirection.Vertical;
        img.GradientColor = top;
        img.RaycastTarget = false;
        var s = img.GameObject.AddComponent<Shadow>();
        // The lip is the bottom colour moved 38% towards black, so a channel of 1.0 becomes 0.62.
        // It is a shadow shifted straight down by lip, drawn outside the panel's own size; leave
        // room for it below.
        s.EffectColor = Color.Lerp(bottom, Color.Black, 0.38f);
        s.EffectDistance = new Vector2(0f, -lip);
        return img;
    }

    public static Image Circle(RectTransform parent, string name, float size, Color color)
    {
        // A square rect keeps the disc round; size is the diameter.
        var img = UIFactory.CreateRect(parent, name, new Vector2(size, size)).GameObject.AddComponent<Image>();
        img.Shape = ImageShape.Circle;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A full-rect image (backdrops, dims); inside a page that narrows to a column on a
    /// wide window it still covers the whole window.</summary>
    public static Image Fill(RectTransform parent, string name, Color color, bool catchPointer = false)
    {
        var rect = UIFactory.CreateStretched(parent, name);
        rect.GameObject.AddComponent<FullBleed>();
        var img = rect.GameObject.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = catchPointer;
        return img;
    }

    /// <summary>Bold text with a dark outline and a soft shadow.</summary>
    public static Label Title(RectTransform parent, string name, string text, float size, Vector2 rectSize, Color color, Color outline, float outlineWidth = 0f)
    {
        var l = UIFactory.CreateLabel(parent, name, text, size, rectSize, color);
        l.Outline = true;
        l.OutlineColor = outline;
        // An outlineWidth of zero or less means "derive it": 9% of the font size, at least 3. Size
        // 60 gives 5.4, while size 20 would give 1.8 and is raised to 3.
        l.OutlineWidth = outlineWidth > 0f ? outlineWidth : MathF.Max(3f, size * 0.09f);
        l.Shadow = true;
        // The drop grows with the font too: 4.2 at size 60, and never under 3.
        l.ShadowOffset = new Vector2(0f, -MathF.Max(3f, size * 0.07f));
        // Titles stay on one line, so a long translation is not broken to fit rectSize.
        l.Wrap = false;
        return l;
    }

    /// <summary>Plain bold text (on light cards).</summary>
    public static Label Plain(RectTransform parent, string name, string text, float size, Vector2 rectSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        // Weight stays as CreateLabel sets it; a caller that wants thin text clears Bold
        // afterwards.
        var l = UIFactory.CreateLabel(parent, name, text, size, rectSize, color);
        l.Alignment = align;
        return l;
    }

    /// <summary>A big button that presses down and bounces, with a gradient face, a lip and an
    /// outlined label.</summary>
    public static Button BigButton(RectTransform parent, string name, string text, Vector2 size, Color face, Color top, Color ink, float fontSize = 0f)
    {
        var b = UIFactory.CreateButton(parent, name, text, size, face);
        // Relies on CreateButton putting an Image on the button and a Label beneath it; without
        // either, the lines that follow throw.
        var img = b.GetComponent<Image>()!;
        img.Gradient = GradientDirection.Vertical;
        img.GradientColor = top;
        img.OutlineWidth = 5f;
        img.OutlineColor = Color.Lerp(top, Color.White, 0.55f);
        var label = b.GetComponentInChildren<Label>(true)!;
        // Without a font size the label takes 42% of the button's height: 150 high gives 63.
        float fs = fontSize > 0f ? fontSize : size.Y * 0.42f;
        // MaxSize moves along with FontSize, so automatic sizing has the same upper limit as the
        // chosen size.
        label.FontSize = label.MaxSize = fs;
        label.OutlineColor = ink;
        label.OutlineWidth = MathF.Max(4f, fs * 0.1f);
        // Insets a stretched label by 24 at each side and 6 at the bottom, which lifts the text by
        // 3 to sit centred on the face above the lip.
        label.RectTransform.OffsetMin = new Vector2(24f, 6f);
        label.RectTransform.OffsetMax = new Vector2(-24f, 0f);
        return b;
    }

    /// <summary>A quiet text button ("No thanks").</summary>
    public static Button TextButton(RectTransform parent, string name, string text, Vector2 size, Color color, float fontSize = 46f)
    {
        var rt = UIFactory.CreateRect(parent, name, size);
        // The invisible image gives the button an area to hit across its full rect, not just on
        // the letters.
        var catcher = rt.GameObject.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = catcher;
        b.PressedScale = 0.94f;
        var label = UIFactory.CreateLabel(rt, "Label", text, fontSize, size, color);
        label.RectTransform.StretchToParent();
        label.Wrap = false;
        // Long text shrinks from fontSize down to 16 to stay on its single line.
        label.AutoSize = true;
        label.MaxSize = fontSize;
        label.MinSize = 16f;
        return b;
    }

    /// <summary>The label of a button made here.</summary>
    public static Label LabelOf(Button b) => b.GetComponentInChildren<Label>(true)!;
}
