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
