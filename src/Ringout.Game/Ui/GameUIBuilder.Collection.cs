using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.UI;

namespace Ringout.Game.Ui;

public static partial class GameUIBuilder
{
    // ----- the side list of kills and combos -----

    private static SidePopupHandler BuildSidePopup(RectTransform parent)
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
        side.Init(text, text.RectTransform, plate.RectTransform, extraBound: new Vector2(70f, 44f), offsetImage: new Vector2(-24f, 0f),
            offsetText: new Vector2(35f, 0f));
        plate.GameObject.SetActive(false);
        return side;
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
            var head = UiKit.Title(content, "Header", UiKit.Text(content.Scene, "POP_NEWSKIN", "NEW SKIN!"), 50f, new Vector2(400f, 64f), UiKit.Yellow, UiKit.Ink, 6f);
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
            popup.Init(pic, name, cond, content.GameObject, rectBase: holder, table: table);
            content.GameObject.SetActive(false);
            holder.GameObject.SetActive(false);
        }
    }
}

public static partial class GameUIBuilder
{
    /// <summary>Colour buttons on the skin page: the most colours a skin can have.</summary>
    public const int SkinColorButtons = 8;

    public const float SkinCellSize = 300f;

    // ----- the skin page -----

    private static Screens.SkinHandler BuildSkinPage(GameUI ui, RectTransform parent, Screens.TitleHandler title)
    {
        var holder = UIFactory.CreateStretched(parent, "SkinPage");
        var layout = UIFactory.CreateStretched(holder, "Layout");
        var page = new Screens.SkinHandler { objLayout = layout.GameObject, transition = new ScreenTransitionHandler() };
        // Catches presses so nothing behind reacts; the middle stays clear to show the character.
        var catcher = UiKit.Fill(layout, "Catcher", Color.Clear, catchPointer: true);
        catcher.RaycastTarget = true;

        var top = UiKit.Panel(layout, "Top", new Vector2(1080f, 960f), UiKit.Night.WithAlpha(0.72f), 0f);
        UiKit.Place(top.RectTransform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0.5f, 1f));
        WindowWideBand(top);
        var head = UiKit.LippedPanel(top.RectTransform, "Header", new Vector2(560f, 110f), UiKit.Pink, Color.Lerp(UiKit.Pink, Color.White, 0.3f), 55f, 8f);
        UiKit.Place(head.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -HeadingDrop));
        UiKit.Title(head.RectTransform, "Heading", UiKit.Text(head.RectTransform.Scene, "SKIN_HEADING", "SKINS"), 60f, new Vector2(520f, 100f), Color.White, Color.Lerp(UiKit.Pink, Color.Black, 0.5f), 5f);

        var scroll = new Screens.SkinScrollHandler();
        var (_, sr, content, snap) = SnappingStrip(top.RectTransform, "Carousel", new Vector2(1080f, 360f), new Vector2(0f, -560f), ScrollMovement.Elastic);
        var left = ArrowButton(top.RectTransform, "Left", "◀", new Vector2(-460f, -560f));
        var right = ArrowButton(top.RectTransform, "Right", "▶", new Vector2(460f, -560f));

        var name = UiKit.Title(top.RectTransform, "Name", "", 64f, new Vector2(900f, 90f), Color.White, UiKit.Ink, 7f);
        name.AutoSize = true;
        name.MaxSize = 64f;
        UiKit.Place(name.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -800f));
        var cond = UiKit.Title(top.RectTransform, "Condition", "", 38f, new Vector2(900f, 110f), Color.White, UiKit.Ink, 4f);
        cond.AutoSize = true;
        cond.MaxSize = 38f;
        cond.MinSize = 18f;
        cond.Wrap = true;
        UiKit.Place(cond.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -885f));
        // Between the heading, the chosen skin's own new mark and the next skin's picture.
        var isNew = UiKit.LippedPanel(top.RectTransform, "New", new Vector2(120f, 52f), UiKit.Red, Color.Lerp(UiKit.Red, Color.White, 0.3f), 26f, 5f);
        UiKit.Place(isNew.RectTransform, new Vector2(0.5f, 1f), new Vector2(205f, -415f));
        UiKit.Title(isNew.RectTransform, "Text", UiKit.Text(isNew.RectTransform.Scene, "SKIN_NEW", "NEW"), 32f, new Vector2(112f, 48f), Color.White, Color.FromHex("#7A0A1E"), 4f);

        var bottom = UiKit.Panel(layout, "Bottom", new Vector2(1080f, 640f), UiKit.Night.WithAlpha(0.72f), 0f);
        UiKit.Place(bottom.RectTransform, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0.5f, 0f));
        WindowWideBand(bottom);

        // Which side the swing goes to.
        var toggles = UiKit.Rect(bottom.RectTransform, "Toggles", new Vector2(600f, 120f), new Vector2(0.5f, 1f), new Vector2(0f, -80f));
        var group = toggles.GameObject.AddComponent<ToggleGroup>();
        var toggleRight = SideToggle(toggles, "SwingRight", "▶", new Vector2(-150f, 0f), group, out var darkRight);
        var toggleLeft = SideToggle(toggles, "SwingLeft", "▶", new Vector2(150f, 0f), group, out var darkLeft);

        // The colours.
        var colorBack = UiKit.Panel(bottom.RectTransform, "ColorBack", new Vector2(980f, 130f), Color.White.WithAlpha(0.16f), 65f);
        UiKit.Place(colorBack.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -230f));
        var colors = UiKit.Rect(bottom.RectTransform, "Colors", new Vector2(980f, 130f), new Vector2(0.5f, 1f), new Vector2(0f, -230f));
        var row = colors.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        for (int i = 0; i < SkinColorButtons; i++)
        {
            var b = UIFactory.CreateButton(colors, "Color" + i, "", new Vector2(100f, 100f), Color.White);
            var img = b.GetComponent<Image>()!;
            img.Shape = ImageShape.Circle;
            img.OutlineWidth = 6f;
            img.OutlineColor = Color.White;
            // The first child is the lock: a locked colour is won with a sponsor break.
            var lockGlyph = UiKit.Title(b.RectTransform, "Lock", "▶", 44f, new Vector2(90f, 90f), Color.White, UiKit.Ink, 4f);
            lockGlyph.Transform.SetSiblingIndex(0);
            UiKit.LabelOf(b).GameObject.SetActive(false);
        }

        var select = UiKit.BigButton(bottom.RectTransform, "Select", UiKit.Text(bottom.RectTransform.Scene, "SKIN_SELECT", "SELECT"), new Vector2(560f, 150f), UiKit.Green, UiKit.GreenTop, Color.FromHex("#0E5E2A"), 64f);
        UiKit.Place(select.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -420f));
        var shade = UiKit.Panel(select.RectTransform, "Dark", new Vector2(560f, 150f), UiKit.Night.WithAlpha(0.55f), 40f);
        shade.RectTransform.StretchToParent();
        var cancel = UiKit.TextButton(bottom.RectTransform, "Cancel", UiKit.Text(bottom.RectTransform.Scene, "SKIN_CANCEL", "CANCEL"), new Vector2(420f, 90f), Color.White, 46f);
        UiKit.Place(cancel.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -560f));

        scroll.Init(sr, snap, SkinCell, defaultCellSize: SkinCellSize, spacing: 30f, activePadding: 40f, imgLeft: left, imgRight: right,
            textName: name, textCondition: cond, objNew: isNew.GameObject, toggleGroup: toggles.GameObject, toggleRight: toggleRight,
            toggleLeft: toggleLeft, darkRight: darkRight, darkLeft: darkLeft, objColorBackground: colorBack.GameObject,
            parentColorButton: colors, buttonSelect: select, darkSelect: shade.GameObject);
        top.GameObject.AddComponent(scroll);
        page.Init(scroll, select, cancel, onSelect: id => SkinSelectToTitle(ui, title, id), onCancel: scroll.RestoreArena);
        layout.GameObject.AddComponent(page.transition!);
        holder.GameObject.AddComponent(page);
        layout.GameObject.SetActive(false);
        ui.AddView(page);
        BackKeyHandler.ForPage(page, null);
        title.skinHandler = page;
        return page;
    }

    // The title stores the chosen skin as the player's character and dresses the character in it.
    private static void SkinSelectToTitle(GameUI ui, Screens.TitleHandler title, int modelID)
    {
        var gm = Game.GameManager.Find(ui.Scene);
        if (gm != null)
        {
            gm.UserData.SetCharacterID(modelID);
            gm.SaveUserData();
            var player = gm.pm?.PlayerCtrl;
            player?.SetupSkinColor(modelID);
            player?.SetupCharacter();
        }
        title.ShowTitle(true);
    }

    // The page's dim runs from side to side of the window as every other page's does; only the
    // column between the bands stays clear, to show the character.
    private static void WindowWideBand(Image panel)
    {
        var band = UiKit.Fill(panel.RectTransform, "Band", panel.Color);
        band.GameObject.GetComponent<FullBleed>()!.SidesOnly = true;
        band.Transform.SetSiblingIndex(0);
        panel.Enabled = false;
    }

    private static Button ArrowButton(RectTransform parent, string name, string glyph, Vector2 position)
    {
        var b = UIFactory.CreateButton(parent, name, glyph, new Vector2(110f, 110f), UiKit.Sky);
        var img = b.GetComponent<Image>()!;
        img.Shape = ImageShape.Circle;
        img.OutlineWidth = 5f;
        img.OutlineColor = Color.White;
        UiKit.Place(b.RectTransform, new Vector2(0.5f, 1f), position);
        UiKit.LabelOf(b).FontSize = 52f;
        return b;
    }

    private static Toggle SideToggle(RectTransform parent, string name, string text, Vector2 position, ToggleGroup group, out GameObject dark)
    {
        var rt = UiKit.Rect(parent, name, new Vector2(260f, 110f), new Vector2(0.5f, 0.5f), position);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Shape = ImageShape.RoundedRectangle;
        bg.CornerRadius = 55f;
        bg.Color = UiKit.Orange;
        bg.OutlineWidth = 5f;
        bg.OutlineColor = Color.White;
        var label = UiKit.Title(rt, "Label", text, 44f, new Vector2(240f, 100f), Color.White, Color.FromHex("#6E2A00"), 5f);
        label.AutoSize = true;
        label.MaxSize = 44f;
        var shade = UiKit.Panel(rt, "Dark", new Vector2(260f, 110f), UiKit.Night.WithAlpha(0.5f), 55f);
        shade.RectTransform.StretchToParent();
        dark = shade.GameObject;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Group = group;
        return toggle;
    }

    private static BaseCell<Collection.SkinCellData> SkinCell(RectTransform content)
    {
        var rt = UIFactory.CreateRect(content, "Cell", new Vector2(SkinCellSize, SkinCellSize));
        var pic = UIFactory.CreateRect(rt, "Model", new Vector2(SkinCellSize, SkinCellSize)).GameObject.AddComponent<Image>();
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;
        var locked = UiKit.Title(rt, "Lock", "?", 120f, new Vector2(200f, 200f), Color.White.WithAlpha(0.85f), UiKit.Ink, 8f);
        var mark = UiKit.LippedPanel(rt, "New", new Vector2(64f, 64f), UiKit.Red, Color.Lerp(UiKit.Red, Color.White, 0.3f), 32f, 4f);
        UiKit.Place(mark.RectTransform, new Vector2(1f, 1f), new Vector2(-44f, -44f));
        UiKit.Title(mark.RectTransform, "Text", "!", 44f, new Vector2(60f, 60f), Color.White, Color.FromHex("#7A0A1E"), 4f);
        var cell = new Screens.SkinScrollCell(pic, mark.GameObject, locked);
        rt.GameObject.AddComponent(cell);
        return cell;
    }

    /// <summary>
    /// A horizontal strip that scrolls under a mask and settles on one cell: the skin carousel and
    /// the picture strip. The clear image catches drags that start between the cells.
    /// </summary>
    private static (RectTransform View, ScrollRect Scroll, RectTransform Content, SnapHandler Snap) SnappingStrip(
        RectTransform parent, string name, Vector2 size, Vector2 position, ScrollMovement? movement = null)
    {
        var view = UiKit.Rect(parent, name, size, new Vector2(0.5f, 1f), position);
        var viewCatch = view.GameObject.AddComponent<Image>();
        viewCatch.Color = Color.Clear;
        var sr = view.GameObject.AddComponent<ScrollRect>();
        sr.Vertical = false;
        sr.Horizontal = true;
        if (movement is { } m) sr.MovementType = m;
        sr.DecelerationRate = 0.05f;
        var viewport = UIFactory.CreateStretched(view, "Viewport");
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = UIFactory.CreateRect(viewport, "Content", Vector2.Zero);
        sr.Viewport = viewport;
        sr.Content = content;
        var snap = view.GameObject.AddComponent<SnapHandler>();
        snap.Init(sr);
        return (view, sr, content, snap);
    }
}
