/*
 * Builds the picture-collecting page and its swipeable strip of pictures. BuildPiecePage lays out
 * the controls, hands them to a PieceHandler through Init with a cell factory and two callbacks,
 * then mounts the page hidden and links it to the title screen. The factory runs PieceCell, which
 * lays out one picture's pieces and wraps them in a PieceShowHandler and a PieceScrollCell. The
 * getSkin callback runs FromPieceGetSkin, whose result decides whether a ledger entry is written.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.UI;
using Ringout.Game.Collection;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Ui;

public static partial class GameUIBuilder
{
    // A cell is as wide as the strip: a settled picture has the strip to itself, and the next one
    // slides in only while the player swipes.
    private const float PieceStripWidth = 1080f;
    private const float PieceCellWidth = PieceStripWidth;
    private const float PiecePictureSize = 640f;

    // ----- the piece page -----

    private static PieceHandler BuildPiecePage(GameUI ui, RectTransform parent, TitleHandler title, PieceTableData pieces, Progression.RewardLedger ledger)
    {
        var holder = UIFactory.CreateStretched(parent, "PiecePage");
        var layout = UIFactory.CreateStretched(holder, "Layout");
        // The transition is created with the page but becomes a component of the layout further
        // down, so the page already holds it when Init runs.
        var page = new PieceHandler { objLayout = layout.GameObject, transition = new ScreenTransitionHandler() };
        UiKit.Fill(layout, "Backdrop", UiKit.Night.WithAlpha(0.72f), catchPointer: true);
        var head = UiKit.LippedPanel(layout, "Header", new Vector2(560f, 110f), UiKit.Sky, Color.Lerp(UiKit.Sky, Color.White, 0.3f), 55f, 8f);
        UiKit.Place(head.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -HeadingDrop));
        UiKit.Title(head.RectTransform, "Heading", UiKit.Text(head.RectTransform.Scene, "PIECE_HEADING", "PICTURES"), 60f, new Vector2(520f, 100f), Color.White, Color.Lerp(UiKit.Sky, Color.Black, 0.5f), 5f);

        var (_, sr, content, snap) = SnappingStrip(layout, "Strip", new Vector2(PieceStripWidth, 800f), new Vector2(0f, -820f));
        var left = ArrowButton(layout, "Left", "◀", new Vector2(-470f, -820f));
        var right = ArrowButton(layout, "Right", "▶", new Vector2(470f, -820f));

        var name = UiKit.Title(layout, "Name", "", 62f, new Vector2(900f, 90f), Color.White, UiKit.Ink, 7f);
        name.AutoSize = true;
        name.MaxSize = 62f;
        UiKit.Place(name.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -1270f));
        var timer = UiKit.Title(layout, "Timer", "", 54f, new Vector2(700f, 80f), UiKit.Yellow, UiKit.Ink, 6f);
        UiKit.Place(timer.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -1370f));
        var get = UiKit.BigButton(layout, "Get", UiKit.Text(layout.Scene, "PIECE_GET", "GET A PIECE!"), new Vector2(620f, 150f), UiKit.Green, UiKit.GreenTop, Color.FromHex("#0E5E2A"), 60f);
        UiKit.Place(get.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -1510f));
        // Shares its size and position with the Get button, so the two cover each other whenever
        // both are active; PieceHandler receives both.
        var reset = UiKit.BigButton(layout, "Reset", UiKit.Text(layout.Scene, "PIECE_RESET", "▶ NO WAITING"), new Vector2(620f, 150f), UiKit.Orange, UiKit.Yellow, Color.FromHex("#6E2A00"), 56f);
        UiKit.Place(reset.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -1510f));
        var cancel = UiKit.TextButton(layout, "Cancel", UiKit.Text(layout.Scene, "PIECE_CANCEL", "BACK"), new Vector2(420f, 90f), Color.White, 46f);
        UiKit.Place(cancel.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -1680f));
        // The lambda captures the piece table, so a cell can be built from its parent and index
        // alone. Passing PieceCellWidth keeps the handler's cell width equal to that of the cells
        // PieceCell makes.
        page.Init(pieces, sr, snap, content, (c, i) => PieceCell(c, i, pieces), PieceCellWidth, imgLeft: left, imgRight: right,
            textDisplayName: name, textRemainTime: timer, btnGet: get, objTextGet: UiKit.LabelOf(get).GameObject, btnReset: reset,
            objTextReset: UiKit.LabelOf(reset).GameObject, btnCancel: cancel,
            getPiece: () =>
            {
                // The piece is granted before the ledger entry is written, so an exception in the
                // grant leaves no entry behind.
                ui.GetPiece();
                ledger.Add(Progression.RewardSource.Piece, Progression.RewardKind.Piece, 0);
            },
            getSkin: model =>
            {
                // A skin that was not newly unlocked adds no entry, because FromPieceGetSkin then
                // returns false.
                if (FromPieceGetSkin(ui, model)) ledger.Add(Progression.RewardSource.Piece, Progression.RewardKind.Skin, 0, model);
            });

        layout.GameObject.AddComponent(page.transition!);
        holder.GameObject.AddComponent(page);
        // Only the layout is hidden. The page component sits on the holder, which stays active
        // here.
        layout.GameObject.SetActive(false);
        ui.AddView(page);
        BackKeyHandler.ForPage(page, null);
        title.pieceHandler = page;
        title.CanGetPiece = page.CanGetPiece;
        return page;
    }

    // A completed picture: a burst of paper, the skin unlocked (once) and saved.
    private static bool FromPieceGetSkin(GameUI ui, int model)
    {
        // Without a GameManager nothing is unlocked or saved, and the false result keeps the
        // ledger untouched. A missing effects object skips just the paper burst. The save runs
        // even when the unlock reports false.
        var gm = Game.GameManager.Find(ui.Scene);
        if (gm == null) return false;
        gm.effects?.EffectPaperUI();
        bool unlocked = gm.Skins.UnlockSkinFromPicture(model);
        gm.SaveUserData();
        return unlocked;
    }

    /// <summary>
    /// Builds one strip cell: a 680-unit frame around the 640-unit picture, with the pieces inside.
    /// An index without table data still gives a cell, with four 256 by 256 pieces stacked at the
    /// picture's corner.
    /// </summary>
    private static PieceScrollCell PieceCell(RectTransform content, int index, PieceTableData pieces)
    {
        var rt = UIFactory.CreateRect(content, "Cell" + index, new Vector2(PieceCellWidth, 780f));
        var frame = UiKit.Panel(rt, "Frame", new Vector2(PiecePictureSize + 40f, PiecePictureSize + 40f), UiKit.Card, 36f, 12f);
        var area = UIFactory.CreateRect(frame.RectTransform, "Picture", new Vector2(PiecePictureSize, PiecePictureSize));
        var mask = area.GameObject.AddComponent<Image>();
        mask.RaycastTarget = false;
        var data = pieces.Get(index);
        int total = data?.TotalPic ?? 4;
        // Scales table units to the 640-unit square; a width of zero or less falls back to 1. With
        // a width of 512 the factor is 1.25, so a piece at x 256, 256 wide, lands at 320 and is
        // 320 wide. Height has its own factor, so a picture that is not square gets stretched.
        float k = data != null && data.width > 0 ? PiecePictureSize / data.width : 1f;
        var images = new Image[total];
        var rest = new Vector2[total];
        for (int pic = 0; pic < total; pic++)
        {
            var (x, y, w, h) = data?.GetRect(pic) ?? (0, 0, 256, 256);
            var p = UIFactory.CreateRect(area, "Piece" + pic, new Vector2(w * k, h * (data != null && data.height > 0 ? PiecePictureSize / data.height : 1f)));
            // Zero anchors and pivot make the position the offset between the lower left corners
            // of picture and piece, matching the table's x and y.
            p.AnchorMin = p.AnchorMax = Vector2.Zero;
            p.Pivot = Vector2.Zero;
            rest[pic] = new Vector2(x * k, y * (data != null && data.height > 0 ? PiecePictureSize / data.height : 1f));
            p.AnchoredPosition = rest[pic];
            var img = p.GameObject.AddComponent<Image>();
            img.RaycastTarget = false;
            images[pic] = img;
            // Pieces start hidden; PieceShowHandler gets the images and their resting places under
            // the same indexes.
            p.GameObject.SetActive(false);
        }
        var stamp = UiKit.LippedPanel(frame.RectTransform, "Stamp", new Vector2(420f, 110f), UiKit.Red, Color.Lerp(UiKit.Red, Color.White, 0.3f), 30f, 6f);
        stamp.Transform.LocalEulerAngles = new Vector3(0f, 0f, 12f);
        UiKit.Place(stamp.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -200f));
        UiKit.Title(stamp.RectTransform, "Text", UiKit.Text(stamp.RectTransform.Scene, "PIECE_COMPLETE", "COMPLETE!"), 56f, new Vector2(400f, 100f), Color.White, Color.FromHex("#7A0A1E"), 6f);
        stamp.GameObject.SetActive(false);
        var show = new PieceShowHandler(pieces, images, rest, mask, stamp.GameObject, easePos: new Vector2(0f, 420f));
        frame.GameObject.AddComponent(show);
        var cell = new PieceScrollCell(show, index);
        rt.GameObject.AddComponent(cell);
        return cell;
    }
}
