using Ringout.Game.Game;
using Ringout.Game.Ui;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Autoplay;

public sealed partial class PlayerBot
{
    /// <summary>
    /// Between rounds, take the free piece when it is due and wear each skin just won (the
    /// runner's autoplay does, unless it declines offers). Off for a bot that only plays rounds.
    /// </summary>
    public bool VisitCollection { get; internal set; }

    // The skin the bot went to the skin page to wear; -1 when none.
    private int skinTarget = -1;

    /// <summary>Skins the bot chose on the skin page, and free pieces it took (for tests and soak runs).</summary>
    public int SkinsWorn { get; private set; }

    public int PiecesTaken { get; private set; }

    /// <summary>
    /// On the title, as a player would: a free piece that is due is taken on the piece page, and a
    /// skin just won is picked on the skin page and worn. True while the bot is busy with these.
    /// </summary>
    private bool TitleCollection(GameManager gm)
    {
        var title = gm.Hub()?.titleHandler;
        // A dialog over the title or over a page (login calendar, gift, hint) is answered first.
        if (title == null || title.IsCovered) return false;
        var piece = title.pieceHandler as PieceHandler;
        var skin = title.skinHandler as SkinHandler;

        // While a page is up and none of its buttons can be pressed (something is over it, or it
        // is busy), the usual choices run, so a prompt over the page is answered.
        if (piece != null && piece.IsDisplay)
        {
            if (piece.IsClosing || piece.IsBusy) return false;
            if (piece.CanGetPieceNow && TryClick("Get"))
            {
                PiecesTaken++;
                return true;
            }
            return TryClick("Cancel");
        }
        if (skin != null && skin.IsDisplay)
        {
            if (skin.IsClosing) return false;
            var scroll = skin.Scroll;
            if (scroll == null) return TryClick("Cancel");
            int at = scroll.GetCharacterID();
            int want = -1;
            for (int i = 0; i < scroll.Visible.Count && want < 0; i++)
                if (scroll.Visible[i].modelID == skinTarget) want = i;
            if (skinTarget < 0 || want < 0) return TryClick("Cancel");
            if (scroll.Snapper is { IsSettling: true }) return false;
            if (at == skinTarget)
            {
                if (TryClick("Select"))
                {
                    SkinsWorn++;
                    skinTarget = -1;
                }
                return true;
            }
            return TryClick(want > scroll.CurrentIndex ? "Right" : "Left");
        }
        if (!title.IsShowing || title.IsAnyPageShowing) return false;
        // A button shows only once its hint has been seen: before that the bot goes to the page
        // as the button would.
        if (piece != null && piece.CanGetPiece())
        {
            if (TryClick("Piece")) return true;
            if (!IsShown(title.buttonPiece))
            {
                title.OnClickPiece();
                return piece.IsDisplay;
            }
        }
        if (skin != null && NewSkinWaiting(gm) is int id and >= 0)
        {
            skinTarget = id;
            if (TryClick("Skin")) return true;
            if (!IsShown(title.buttonSkin))
            {
                title.OnClickSkin();
                return skin.IsDisplay;
            }
            skinTarget = -1;
        }
        return false;
    }

    private static bool IsShown(Engine.UI.Button? b) => b != null && b.GameObject.ActiveInHierarchy;

    // The newest skin still marked new, in the catalogue's order.
    private static int NewSkinWaiting(GameManager gm)
    {
        var table = gm.skinTable;
        if (table == null || !gm.Skins.CheckAnyNew()) return -1;
        int found = -1;
        foreach (var row in table.items)
            if (!row.isHide && gm.Skins.CheckNew(row.modelID)) found = row.modelID;
        return found;
    }
}
