using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.UI;

namespace Ringout.Game.Ui;

public static partial class GameUIBuilder
{
    // ----- the side list of kills and combos -----

    private static void BuildSidePopup(GameUI ui, RectTransform parent)
    {
        // A holder anchored to the right edge, a little above the middle: the plate slides in
        // from beyond the edge and back out.
        var holder = UiKit.Rect(parent, "SidePopup", new Vector2(10f, 10f), new Vector2(1f, 0.74f), Vector2.Zero);
        var plate = UiKit.Panel(holder, "Base", new Vector2(360f, 200f), UiKit.Night.WithAlpha(0.78f), 36f, shadow: 8f);
        plate.OutlineWidth = 4f;
        plate.OutlineColor = Color.White.WithAlpha(0.85f);
        UiKit.Place(plate.RectTransform, new Vector2(1f, 1f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var text = UiKit.Title(plate.RectTransform, "Text", "", 46f, new Vector2(320f, 160f), Color.White, UiKit.Ink, 5f);
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = false;
        UiKit.Place(text.RectTransform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var side = holder.GameObject.AddComponent<SidePopupHandler>();
        side.textSide = text;
        side.rectText = text.RectTransform;
        side.rectBase = plate.RectTransform;
        side.extraBound = new Vector2(70f, 44f);
        side.offsetImage = new Vector2(-24f, 0f);
        side.offsetText = new Vector2(35f, 0f);
        plate.GameObject.SetActive(false);
        ui.side = side;
    }
}

public static partial class GameUIBuilder
{
    /// <summary>New-skin cards at once at most: more skins wait their turn.</summary>
    public const int NewSkinPopups = 3;

    private static readonly Vector2 NewSkinCardSize = new(640f, 220f);

    // ----- new-skin cards -----

    private static void BuildNewSkinPopups(GameUI ui, RectTransform parentPopup, Collection.SkinTableData? table)
    {
        for (int i = 0; i < NewSkinPopups; i++)
        {
            // The holder moves; everything that shows is under its content, hidden while it waits.
            var holder = UiKit.Rect(parentPopup, "NewSkin" + i, NewSkinCardSize, new Vector2(1f, 1f),
                new Vector2(-NewSkinCardSize.X / 2f - 28f, -420f - i * (NewSkinCardSize.Y + 18f)));
            var content = UIFactory.CreateStretched(holder, "Content");
            var card = UiKit.LippedPanel(content, "Card", NewSkinCardSize, UiKit.Purple, Color.FromHex("#A48BFF"), 44f, 10f);
            card.OutlineWidth = 5f;
            card.OutlineColor = Color.White.WithAlpha(0.9f);
            card.RectTransform.StretchToParent();
            var pic = UIFactory.CreateRect(content, "Model", new Vector2(190f, 190f)).GameObject.AddComponent<Image>();
            pic.PreserveAspect = true;
            pic.RaycastTarget = false;
            UiKit.Place(pic.RectTransform, new Vector2(0f, 0.5f), new Vector2(110f, 0f));
            var head = UiKit.Title(content, "Header", UiKit.Text("POP_NEWSKIN", "NEW SKIN!"), 50f, new Vector2(400f, 64f), UiKit.Yellow, UiKit.Ink, 6f);
            UiKit.Place(head.RectTransform, new Vector2(0f, 1f), new Vector2(420f, -44f));
            var name = UiKit.Title(content, "Name", "", 44f, new Vector2(400f, 56f), Color.White, UiKit.Ink, 5f);
            name.AutoSize = true;
            name.MaxSize = 44f;
            UiKit.Place(name.RectTransform, new Vector2(0f, 0.5f), new Vector2(420f, 4f));
            var cond = UiKit.Plain(content, "Condition", "", 30f, new Vector2(410f, 70f), Color.FromHex("#F1EDFF"));
            cond.AutoSize = true;
            cond.MaxSize = 30f;
            cond.MinSize = 16f;
            UiKit.Place(cond.RectTransform, new Vector2(0f, 0f), new Vector2(420f, 50f));
            var popup = holder.GameObject.AddComponent<PopupHandler>();
            popup.handler = pic;
            popup.textName = name;
            popup.textCondition = cond;
            popup.objContent = content.GameObject;
            popup.rectBase = holder;
            popup.table = table;
            content.GameObject.SetActive(false);
            holder.GameObject.SetActive(false);
        }
    }
}
