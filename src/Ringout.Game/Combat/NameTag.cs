using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.UI;

namespace Ringout.Game.Combat;

/// <summary>
/// The parts of one name tag: the tag's rect (placed at its combatant's screen point), the name
/// plate on it (a dark pill carrying the name text and, below it, the arrow that shows when the
/// tag is pinned to the edge; the plate moves and turns as one), the text and the arrow.
/// Copies of a tag keep their own parts.
/// </summary>
public sealed class NameTag : Component
{
    /// <summary>The name plate: moves to the free or pinned text position and turns toward its combatant.</summary>
    public RectTransform? Body { get; private set; }

    /// <summary>The dark pill behind the text.</summary>
    public Image? Plate { get; private set; }

    /// <summary>The name text (rank icon and name).</summary>
    public Label? Text { get; private set; }

    /// <summary>The arrow under the plate that points off screen.</summary>
    public GameObject? Arrow { get; private set; }

    public static readonly Color PlateColor = Color.FromBytes(0x1B, 0x17, 0x33);
    public static readonly Color PlateRimColor = new(1f, 1f, 1f, 0.16f);
    public static readonly Color InkColor = Color.FromBytes(0x12, 0x0E, 0x24);
    public static readonly Color CpuTextColor = Color.White;
    public static readonly Color PlayerColor = Color.FromBytes(0xFF, 0xD9, 0x3D);
    public static readonly Color ArrowColor = Color.FromBytes(0xFF, 0x55, 0x6E);

    public const float FontSize = 40f;
    public const float PlateHeight = 62f;
    public const float PlatePadding = 22f;
    public const float ArrowSize = 54f;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Sets the text when it differs from what is shown (names change once a round).</summary>
    public void SetText(string text)
    {
        if (Text != null && !string.Equals(Text.Text, text, StringComparison.Ordinal)) Text.Text = text;
    }

    /// <summary>The player's tag in the player's yellow; the others white.</summary>
    public void ApplyLook(bool isPlayer)
    {
        if (Text != null) Text.Color = isPlayer ? PlayerColor : CpuTextColor;
        if (Plate != null)
        {
            Plate.OutlineColor = isPlayer ? PlayerColor : PlateRimColor;
            Plate.OutlineWidth = isPlayer ? 4f : 2.5f;
        }
    }

    /// <summary>
    /// Builds a tag under <paramref name="parent"/>: a point-anchored rect at the parent's centre,
    /// its name plate at <paramref name="platePosition"/> (a pill sized to the text, the arrow
    /// under it, hidden), in the look of a computer combatant's tag.
    /// </summary>
    public static NameTag Create(RectTransform parent, string name, Vector2 platePosition)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = UIFactory.CreateRect(parent, name, new Vector2(0f, 0f));
        var tag = root.GameObject.AddComponent<NameTag>();

        var body = UIFactory.CreateRect(root, "Name", new Vector2(0f, PlateHeight));
        body.AnchoredPosition = platePosition;
        tag.Body = body;

        // Under the plate, so only the half that sticks out shows: a triangle pointing down,
        // which the plate's turn aims at the combatant.
        var arrow = UIFactory.CreateRect(body, "Arrow", new Vector2(ArrowSize, ArrowSize));
        arrow.AnchoredPosition = new Vector2(0f, -PlateHeight * 0.5f + 2f);
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.25f);
        var arrowImage = arrow.GameObject.AddComponent<Image>();
        arrowImage.Shape = ImageShape.RoundedRectangle;
        arrowImage.CornerRadius = 5f;
        arrowImage.Color = ArrowColor;
        arrowImage.OutlineColor = InkColor;
        arrowImage.OutlineWidth = 3f;
        arrowImage.RaycastTarget = false;
        tag.Arrow = arrow.GameObject;

        var plate = UIFactory.CreatePanel(body, "Plate", new Vector2(160f, PlateHeight), PlateColor, PlateHeight * 0.5f);
        plate.RaycastTarget = false;
        var drop = plate.GameObject.AddComponent<Shadow>();
        drop.EffectColor = new Color(0f, 0f, 0f, 0.28f);
        drop.EffectDistance = new Vector2(0f, -5f);
        drop.Softness = 4f;
        var row = plate.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(PlatePadding, PlatePadding, 0f, 0f);
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = true;
        var fit = plate.GameObject.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        tag.Plate = plate;

        var text = UIFactory.CreateLabel(plate.RectTransform, "Text", "", FontSize, new Vector2(120f, PlateHeight), CpuTextColor);
        text.Wrap = false;
        text.Bold = true;
        text.Outline = true;
        text.OutlineColor = InkColor;
        text.OutlineWidth = 3.5f;
        text.Alignment = TextAnchor.MiddleCenter;
        tag.Text = text;

        tag.ApplyLook(false);
        arrow.GameObject.SetActive(false);
        return tag;
    }
}
