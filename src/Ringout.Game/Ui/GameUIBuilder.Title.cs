/*
 * Builds the title screen and every page that opens over it, in code, as a tree of rects, images,
 * labels and buttons. BuildTitle lays out the title first, then makes the pages as its siblings,
 * and last creates the TitleHandler that holds references to them all. Each page follows one path:
 * PageFrame makes the backdrop, card, header and close button, a Build method fills the card and
 * creates the page object, and AttachPage puts that object on the holder and switches the layout
 * off. Creation order matters twice, because later siblings draw on top and some pages take
 * earlier ones as arguments. TitleContent carries the configuration the pages show, and parts of
 * it may be null.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Combat;
using Ringout.Game.Services;
using Ringout.Game.Stages;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Ui;

/// <summary>What the title's pages are built from.</summary>
public sealed class TitleContent
{
    /// <summary>
    /// Null here means "not given". Complete then loads the calendar for the requested year, and
    /// only in that case, since the right side of ?? runs only when the left is null.
    /// </summary>
    public EventDataConfig? Events { get; init; }
    public StatusConfigData? Status { get; init; }
    /// <summary>
    /// Complete looks in three places in turn: the given content, the config the review handler
    /// already holds, then the content file. Taking the handler's config before loading keeps the
    /// page and the handler on the same data.
    /// </summary>
    public ReviewConfigData? Review { get; init; }
    /// <summary>
    /// Can still be null after Complete: with no review handler there is nothing to take it from,
    /// and the "as" cast gives null when the handler's service is of another type.
    /// BuildReviewPrompt accepts null and passes it on to the prompt.
    /// </summary>
    public PromptReviewService? ReviewService { get; init; }
    /// <summary>
    /// Has no file to fall back on in Complete, so it stays null when neither the given content nor
    /// the caller supplies one. The status page takes it as nullable.
    /// </summary>
    public PlayerConfigData? PlayerConfig { get; init; }

    /// <summary>What <paramref name="given"/> holds, with what it leaves out filled in from the content
    /// files (the calendar laid out in <paramref name="year"/>); <paramref name="given"/> itself stays as it is.</summary>
    public static TitleContent Complete(TitleContent? given, PlayerConfigData? playerConfig, ReviewHandler? review, int year) => new()
    {
        Events = given?.Events ?? EventDataConfig.Load(year),
        Status = given?.Status ?? StatusConfigData.Load(),
        Review = given?.Review ?? review?.Config ?? ReviewConfigData.Load(),
        ReviewService = given?.ReviewService ?? review?.DirectReview.Service as PromptReviewService,
        PlayerConfig = given?.PlayerConfig ?? playerConfig,
    };
}

public static partial class GameUIBuilder
{
    /// <summary>
    /// Shared by every page through PageFrame, so a change here dims the title equally behind all
    /// of them.
    /// </summary>
    private static readonly Color PageDim = UiKit.Night.WithAlpha(0.55f);

    // ----- the title -----

    private static void BuildTitle(GameUI ui, RectTransform parent, TitleContent content)
    {
        // The holder carries the TitleHandler while the layout under it carries everything
        // visible, so the layout can be hidden without switching off the object its handler sits
        // on. The pages are made under parent, not under this holder, and so do not vanish with
        // the title's layout.
        var holder = UIFactory.CreateStretched(parent, "Title");
        var layout = UIFactory.CreateStretched(holder, "Layout");

        var logo = UiKit.Title(layout, "Logo", UiKit.Text(layout.Scene, "TITLE_LOGO", "RINGOUT"), 180f, new Vector2(1000f, 240f), UiKit.Orange, Color.FromHex("#4A1466"), 16f);
        logo.UseGradient = true;
        logo.GradientTop = UiKit.Yellow;
        logo.ShadowOffset = new Vector2(0f, -16f);
        logo.ShadowColor = Color.FromHex("#2A0B3D").WithAlpha(0.55f);
        UiKit.Place(logo.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -420f));
        // The yoyo runs between scale 1 and 1.04, taking 1.2 seconds each way. The start button
        // below does the same to 1.05 in 0.7 seconds, so the two pulses do not beat together.
        logo.Transform.DOScale(new Vector3(1.04f, 1.04f, 1f), 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        var tagline = UiKit.Panel(layout, "Tagline", new Vector2(720f, 80f), UiKit.Purple, 40f);
        UiKit.Place(tagline.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -580f));
        var taglineLip = tagline.GameObject.AddComponent<Shadow>();
        taglineLip.EffectColor = Color.FromHex("#3A2590");
        taglineLip.EffectDistance = new Vector2(0f, -8f);
        var tag = UiKit.Title(tagline.RectTransform, "Text", UiKit.Text(tagline.RectTransform.Scene, "TITLE_TAGLINE", "PUSH THEM OFF THE RING!"), 40f, new Vector2(700f, 76f), Color.White, Color.FromHex("#2A1870"), 5f);
        tag.Shadow = false;

        // The strip is built before the handler because the handler takes the finished
        // StageStatusHandler in its initializer.
        var stages = BuildStageStrip(layout);

        var nameCard = UiKit.Panel(layout, "NameCard", new Vector2(760f, 150f), UiKit.Card.WithAlpha(0.96f), 75f, 14f);
        UiKit.Place(nameCard.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 470f));
        var pen = UiKit.Circle(nameCard.RectTransform, "Badge", 104f, UiKit.Purple);
        UiKit.Place(pen.RectTransform, new Vector2(0f, 0.5f), new Vector2(80f, 0f));
        var penGlyph = UiKit.Title(pen.RectTransform, "Glyph", "✎", 58f, new Vector2(104f, 104f), Color.White, Color.FromHex("#3A2590"), 4f);
        penGlyph.Shadow = false;
        // The field is shifted 60 to the right of the card's centre to leave room for the round
        // badge. The card is 760 wide, so the field covers 150 to 730 from its left edge, and the
        // badge, centred at 80 with a radius of 52, ends at 132.
        var nameField = NameField(nameCard.RectTransform, new Vector2(580f, 108f), new Vector2(60f, 0f));

        var start = UiKit.BigButton(layout, "Start", UiKit.Text(layout.Scene, "BUTTON_START", "START"), new Vector2(660f, 200f), UiKit.Green, UiKit.GreenTop, Color.FromHex("#0E5E2A"), 100f);
        UiKit.Place(start.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 235f));
        start.Transform.DOScale(new Vector3(1.05f, 1.05f, 1f), 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        start.IsDefaultFocus = true;

        // The longer-tail offer sits between the name and the character, its top a little under
        // the caption of the pieces button above it.
        var item = UIFactory.CreateRect(layout, "Item", new Vector2(400f, 92f));
        // Worked on a canvas 1920 high: the pieces button is centred at 960 - 160 = 800, and its
        // caption ends at 800 - 75 - 34 - 22 = 669. This rect reaches up to 614 + 46 = 660 and
        // down to 568, while the name card ends at 470 + 75 = 545. Moving any of the three can
        // close these narrow gaps.
        UiKit.Place(item, new Vector2(0f, 0f), new Vector2(230f, 614f));
        var itemButton = UiKit.BigButton(item, "ItemButton", UiKit.Text(item.Scene, "TITLE_ITEM", "▶ LONGER TAIL"), new Vector2(400f, 92f), UiKit.Orange, UiKit.Yellow, Color.FromHex("#8A2C05"), 40f);

        // Round buttons down both sides, with their new badges.
        var menuButton = RoundButton(layout, "Menu", "☰", UiKit.Text(layout.Scene, "TITLE_MENU", "MENU"), new Vector2(0f, 1f), new Vector2(110f, -110f), UiKit.Purple, out _);
        // Menu and settings discard the badge that RoundButton makes. It still exists under the
        // button but stays inactive, as nothing here keeps a reference to it. The four buttons
        // below hand theirs to the title handler.
        var settingsButton = RoundButton(layout, "Settings", "⚙", UiKit.Text(layout.Scene, "TITLE_SETTINGS", "SETTINGS"), new Vector2(1f, 1f), new Vector2(-110f, -110f), UiKit.Blue, out _);
        var skinButton = RoundButton(layout, "Skin", "☺", UiKit.Text(layout.Scene, "TITLE_SKIN", "SKINS"), new Vector2(0f, 0.5f), new Vector2(110f, 60f), UiKit.Pink, out var newSkin);
        var pieceButton = RoundButton(layout, "Piece", "✚", UiKit.Text(layout.Scene, "TITLE_PIECE", "PIECES"), new Vector2(0f, 0.5f), new Vector2(110f, -160f), UiKit.Sky, out var newPiece);
        var matchButton = RoundButton(layout, "Match", "♛", UiKit.Text(layout.Scene, "TITLE_MATCH", "CHAMPION"), new Vector2(1f, 0.5f), new Vector2(-110f, 60f), UiKit.Gold, out var newMatch);
        var eventButton = RoundButton(layout, "Event", "★", UiKit.Text(layout.Scene, "TITLE_EVENT", "EVENT"), new Vector2(1f, 0.5f), new Vector2(-110f, -160f), UiKit.Red, out var newEvent);

        // Starts empty and goes to the handler as textVersion. The last argument of Place pins the
        // label by its own bottom right corner, so the 30 and 26 are true margins from the
        // screen's corner whatever the label's size.
        var version = UiKit.Plain(layout, "Version", "", 30f, new Vector2(320f, 44f), Color.White.WithAlpha(0.85f), TextAnchor.MiddleRight);
        version.Outline = true;
        version.OutlineWidth = 3f;
        version.OutlineColor = UiKit.Night.WithAlpha(0.8f);
        UiKit.Place(version.RectTransform, new Vector2(1f, 0f), new Vector2(-30f, 26f), new Vector2(1f, 0f));

        // The pages, over the title in this order (later ones draw on top).
        var match = BuildRunPage<MatchStageHandler>(parent, "MatchStage", content.Events);
        var ev = BuildRunPage<EventStageHandler>(parent, "EventStage", content.Events);
        // The numbers in these hint texts are written out by hand, not computed from MatchStageRun
        // or a config. A change to the stage count or the waiting time has to be repeated here.
        var hintChampion = BuildHintPage(parent, "HintChampion", "♛", UiKit.Gold,
            UiKit.Text(parent.Scene, "HINT_CHAMPION_TITLE", "CHAMPIONSHIP"),
            UiKit.Text(parent.Scene, "HINT_CHAMPION_CONTENT", "Five stages in a row, a boss at the end.\nOne try per start: lose, and the next try waits six hours."));
        var hintSkin = BuildHintPage(parent, "HintSkin", "☺", UiKit.Pink,
            UiKit.Text(parent.Scene, "HINT_SKIN_TITLE", "NEW SKIN!"),
            UiKit.Text(parent.Scene, "HINT_SKIN_CONTENT", "You unlocked a new look.\nPick it on the skins page."));
        var hintPiece = BuildHintPage(parent, "HintPiece", "✚", UiKit.Sky,
            UiKit.Text(parent.Scene, "HINT_PIECE_TITLE", "PICTURE PIECES"),
            UiKit.Text(parent.Scene, "HINT_PIECE_CONTENT", "Collect one piece an hour.\nA full picture becomes a new skin."));
        var hintEvent = BuildEventHint(parent, content.Events);
        // Status and settings must exist before the menu, whose builder takes both as arguments.
        // The same order makes the menu draw above them.
        var status = BuildStatusPage(parent, content.Status, content.PlayerConfig);
        var settings = BuildSettingsPage(parent, content.Review);
        var menu = BuildMenuPage(parent, status, settings);
        // Built last, so the prompt lies over the title and all the other pages, the hints
        // included.
        var review = BuildReviewPrompt(parent, content.Review, content.ReviewService);

        // Gathers the finished widgets and pages in one object. The iconEvent lookup takes the
        // first Label under the event button and so relies on the glyph's label, made together
        // with the button, coming ahead of the caption and the "!" mark added later. Reordering
        // RoundButton could make it pick the wrong label.
        var title = new TitleHandler
        {
            objLayout = layout.GameObject,
            eventConfig = content.Events,
            stages = stages,
            titleInputField = nameField,
            buttonStart = start,
            objItem = item.GameObject,
            buttonItem = itemButton,
            buttonMenu = menuButton,
            buttonSettings = settingsButton,
            buttonSkin = skinButton,
            objNewSkin = newSkin,
            buttonPiece = pieceButton,
            objNewPiece = newPiece,
            buttonMatch = matchButton,
            objNewMatch = newMatch,
            buttonEvent = eventButton,
            objNewEvent = newEvent,
            iconEvent = eventButton.GetComponentInChildren<Label>(true),
            textVersion = version,
            matchStage = match,
            eventStage = ev,
            hintChampion = hintChampion,
            hintSkin = hintSkin,
            hintPiece = hintPiece,
            hintEvent = hintEvent,
            menu = menu,
            settings = settings,
            layoutGroup = layout.GameObject.AddComponent<CanvasGroup>(),
        };
        // The title is made once every page it opens is there; the menu, which closes back to it, is linked then.
        menu.title = title;
        // The menu cannot receive this in its initializer, because the title does not exist yet
        // when the menu is built: the two refer to each other, so one link has to be made
        // afterwards.
        menu.CallbackOnClose = title.BackToTitle;
        // The four hints and the review prompt count as overlays; the run pages, menu, settings
        // and status do not. What is stored is each page's layout, the object AttachPage switches
        // off, so its active state tells whether the page is open. PageFrame always supplies a
        // layout, hence the "!".
        foreach (var overlay in new BasePageHandler[] { hintChampion, hintSkin, hintPiece, hintEvent, review })
            title.overlays.Add(overlay.objLayout!);
        // Attached only after the menu links and the overlay list are complete, so the handler
        // never sits in the scene half filled.
        holder.GameObject.AddComponent(title);
        // A new page has to be added to this list as well as built. Building it alone puts it in
        // the scene but does not make it known to the GameUI.
        foreach (var view in new ScreenView[] { title, match, ev, menu, settings, status, hintChampion, hintSkin, hintPiece, hintEvent, review })
            ui.AddView(view);

        // Back key: every page closes itself; the bare title lets the press through (it quits).
        BackKeyHandler.ForPage(match, null);
        BackKeyHandler.ForPage(ev, null);
        BackKeyHandler.ForPage(menu, null);
        BackKeyHandler.ForPage(settings, null);
        BackKeyHandler.ForPage(status, null);
        BackKeyHandler.ForPage(review, null);
        // The hints also pass the review prompt's layout, which the other pages do not, because
        // the prompt can lie on top of a hint. This needs review to be built already.
        foreach (var hint in new BasePageHandler[] { hintChampion, hintSkin, hintPiece, hintEvent })
            BackKeyHandler.ForPage(hint, null, review.objLayout);
    }

    /// <summary>
    /// Makes a circular button with a glyph, a caption beneath it and a red "!" dot at its upper
    /// right. The dot is handed back through badge, always set and always inactive; showing it is
    /// up to whoever keeps the reference. The anchor chooses the screen edge and position is the
    /// offset from it, so buttons on the right need a negative x.
    /// </summary>
    private static Button RoundButton(RectTransform parent, string name, string glyph, string caption, Vector2 anchor, Vector2 position, Color face, out GameObject? badge)
    {
        var b = UIFactory.CreateButton(parent, name, glyph, new Vector2(150f, 150f), face);
        var img = b.GetComponent<Image>()!;
        img.Shape = ImageShape.Circle;
        img.Gradient = GradientDirection.Vertical;
        // Both shades are derived from the face colour, so a new button needs only one. A channel
        // of 0.4 becomes 0.4 + 0.6 × 0.35 = 0.61 at the light end of the gradient, and the 45% mix
        // with black further down gives 0.22 for the glyph's outline.
        img.GradientColor = Color.Lerp(face, Color.White, 0.35f);
        img.OutlineWidth = 6f;
        img.OutlineColor = Color.White;
        UiKit.Place(b.RectTransform, anchor, position);
        var label = UiKit.LabelOf(b);
        // The size limit is raised together with the size, so that an automatic fit cannot hold
        // the glyph below 76.
        label.FontSize = label.MaxSize = 76f;
        label.Outline = true;
        label.OutlineColor = Color.Lerp(face, Color.Black, 0.45f);
        label.OutlineWidth = 5f;
        var cap = UiKit.Title(b.RectTransform, "Caption", caption, 30f, new Vector2(220f, 44f), Color.White, UiKit.Night, 4f);
        // Low enough under the button that the focus ring around the button leaves it readable.
        UiKit.Place(cap.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -34f));
        cap.Shadow = false;
        var dot = UiKit.Circle(b.RectTransform, "New", 52f, UiKit.Red);
        dot.OutlineWidth = 4f;
        dot.OutlineColor = Color.White;
        // The offset is from the corner of the button's 150 square, not from the circle. At 45
        // degrees the circle's rim lies about 22 in from that corner on each axis, so a dot
        // centred 14 in sits just outside the rim and, with a radius of 26, overlaps it.
        UiKit.Place(dot.RectTransform, new Vector2(1f, 1f), new Vector2(-14f, -14f));
        var bang = UiKit.Title(dot.RectTransform, "Mark", "!", 38f, new Vector2(52f, 52f), Color.White, Color.FromHex("#8A1430"), 3f);
        bang.Shadow = false;
        dot.GameObject.SetActive(false);
        badge = dot.GameObject;
        return b;
    }

    // ----- stage strip -----

    private static StageStatusHandler BuildStageStrip(RectTransform layout)
    {
        // Builds the row of stage points under the tagline: plate, track, fill, text styles, then
        // a fixed set of cells. Everything is stored in the handler, which is attached only at the
        // end, when its texts and cells are filled.
        var strip = UiKit.Rect(layout, "StageStatus", new Vector2(900f, 140f), new Vector2(0.5f, 1f), new Vector2(0f, -740f));
        // Made first so that it lies behind the line and the points. It is 980 wide against the
        // strip's 900 and so stands out 40 on each side. It is decoration only, and no reference
        // to it is kept.
        var plate = UiKit.Panel(strip, "Plate", new Vector2(980f, 150f), UiKit.Night.WithAlpha(0.45f), 75f);
        _ = plate;
        var lineArea = UiKit.Rect(strip, "Line", new Vector2(820f, 14f), new Vector2(0.5f, 0.5f), new Vector2(0f, 0f));
        var track = lineArea.GameObject.AddComponent<Image>();
        track.Shape = ImageShape.RoundedRectangle;
        track.CornerRadius = 7f;
        track.Color = Color.White.WithAlpha(0.25f);
        track.RaycastTarget = false;
        // The fill covers the whole track and is revealed from the left by its filled image type,
        // not by resizing, so its rounded shape and position stay those of the track.
        var fill = UIFactory.CreateStretched(lineArea, "Fill").GameObject.AddComponent<Image>();
        fill.Shape = ImageShape.RoundedRectangle;
        fill.CornerRadius = 7f;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.RaycastTarget = false;
        var handler = new StageStatusHandler { layout = strip.GameObject, currentLine = fill, currentColor = UiKit.Yellow, lineArea = lineArea };
        // These three labels are never drawn, since their parent is inactive. They only carry font
        // size, colours and gradient for the handler's texts array: index 0 is the common style, 1
        // the boss, 2 the bonus. The order is part of the contract with the handler, so do not
        // rearrange it.
        var styles = UIFactory.CreateRect(strip, "Styles", Vector2.Zero);
        styles.GameObject.SetActive(false);
        handler.texts[0] = UiKit.Title(styles, "Common", "", 36f, Vector2.One, UiKit.Ink, Color.White, 3f);
        var bossStyle = UiKit.Title(styles, "Boss", "", 40f, Vector2.One, Color.FromHex("#FF4F6D"), Color.White, 3f);
        bossStyle.UseGradient = true;
        bossStyle.GradientTop = Color.FromHex("#FF9A5C");
        handler.texts[1] = bossStyle;
        var bonusStyle = UiKit.Title(styles, "Bonus", "", 40f, Vector2.One, Color.FromHex("#E69A00"), Color.White, 3f);
        bonusStyle.UseGradient = true;
        bonusStyle.GradientTop = UiKit.Yellow;
        handler.texts[2] = bonusStyle;

        // All MaxPoints cells are made up front, and every one is placed at the centre of the
        // line. Nothing here spreads them out or hides spare ones; the handler gets both the cells
        // and lineArea for that.
        for (int k = 0; k < StageStrip.MaxPoints; k++)
        {
            var root = UiKit.Rect(lineArea, "Point" + (k + 1), new Vector2(90f, 90f), new Vector2(0.5f, 0.5f), Vector2.Zero);
            UiKit.Circle(root, "Dot", 26f, Color.White.WithAlpha(0.8f));
            var icon = UiKit.Circle(root, "Icon", 86f, Color.White);
            icon.OutlineWidth = 5f;
            icon.OutlineColor = UiKit.Night.WithAlpha(0.6f);
            // At 104 against the icon's 86, the glow shows (104 - 86) / 2 = 9 beyond the icon's
            // edge. It is a child of the icon, so it follows the icon when that is moved, scaled
            // or hidden, and as first sibling it stays behind the number.
            var fade = UiKit.Circle(icon.RectTransform, "Fade", 104f, UiKit.Yellow.WithAlpha(0.45f));
            fade.GameObject.Transform.SetSiblingIndex(0);
            var number = UiKit.Title(icon.RectTransform, "Number", "", 36f, new Vector2(86f, 86f), UiKit.Ink, Color.White, 3f);
            number.Shadow = false;
            // Holds the "$" and the crown in the same spot, so showing both at once would draw one
            // over the other. Each has its own reference in the cell, as has the rect around them.
            var hint = UiKit.Rect(root, "Hint", new Vector2(90f, 50f), new Vector2(0.5f, 1f), new Vector2(0f, 36f));
            var bonus = UiKit.Title(hint, "Bonus", "$", 40f, new Vector2(60f, 50f), UiKit.Yellow, Color.FromHex("#8A5A00"), 4f);
            var boss = UiKit.Title(hint, "Boss", "♛", 44f, new Vector2(60f, 50f), Color.FromHex("#FF4F6D"), Color.White, 4f);
            // Hangs under the boss badge, not under the hint, so it can be seen only while the
            // boss badge is active. Activating it on a cell without the boss badge shows nothing.
            var skin = UiKit.Panel(boss.RectTransform, "Skin", new Vector2(110f, 36f), UiKit.Pink, 18f);
            UiKit.Place(skin.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 26f));
            UiKit.Title(skin.RectTransform, "Text", UiKit.Text(skin.RectTransform.Scene, "BADGE_SKIN", "SKIN"), 24f, new Vector2(110f, 36f), Color.White, Color.FromHex("#8A1450"), 3f).Shadow = false;
            handler.cells.Add(new StageStatusCell
            {
                root = root.GameObject,
                icon = icon,
                fade = fade,
                textStage = number,
                hint = hint.GameObject,
                bonusBadge = bonus.GameObject,
                bossBadge = boss.GameObject,
                skinBadge = skin.GameObject,
            });
        }
        // Comes after the loop so that the handler joins the scene with its full list of cells.
        strip.GameObject.AddComponent(handler);
        return handler;
    }

    // ----- pages -----

    /// <summary>The parts of a page's frame, handed to the page when it is made (<see cref="AttachPage"/>).</summary>
    private sealed record PageFrameParts(GameObject Holder, GameObject Layout, RectTransform Card, ScreenTransitionHandler Transition, Button Close);

    /// <summary>A page: a dim backdrop that catches the pointer and a card that slides in from the right.</summary>
    private static PageFrameParts PageFrame(RectTransform parent, string name, Vector2 cardSize, string heading, Color headColor)
    {
        // The holder stays active and carries the page object; the layout inside it is what opens
        // and closes. Keeping them apart means a closed page's own component is not on a
        // switched-off object.
        var holder = UIFactory.CreateStretched(parent, name);
        var layout = UIFactory.CreateStretched(holder, "Layout");
        // Drawn first, under the card, and catches the pointer, so that a press beside the card
        // does not reach the title's buttons below. The card is made a raycast target for the same
        // reason: a press on its empty parts stops at the card.
        UiKit.Fill(layout, "Backdrop", PageDim, catchPointer: true);
        var card = UiKit.Panel(layout, "Card", cardSize, UiKit.Card, 56f, 16f);
        card.RaycastTarget = true;
        // Sits on the card rather than the layout, so only the card slides and the dim backdrop
        // stays in place.
        var transition = card.GameObject.AddComponent<ScreenTransitionHandler>();
        // The header leaves 60 free on each side of a narrow card and stops growing at 680, which
        // cards of 800 or wider reach. A 700 wide card would get 580. The heading's own limit is
        // always 40 less, so the text keeps clear of the rounded ends.
        var head = UiKit.LippedPanel(card.RectTransform, "Header", new Vector2(MathF.Min(cardSize.X - 120f, 680f), 110f), headColor, Color.Lerp(headColor, Color.White, 0.3f), 55f, 8f);
        // Centred on the card's top edge, so half of its 110 height stands above the card. Content
        // placed from the top has to start lower than 55.
        UiKit.Place(head.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 0f));
        var headText = UiKit.Title(head.RectTransform, "Heading", heading, 56f, new Vector2(MathF.Min(cardSize.X - 160f, 640f), 100f), Color.White, Color.Lerp(headColor, Color.Black, 0.5f), 5f);
        headText.AutoSize = true;
        headText.MaxSize = 56f;
        headText.MinSize = 24f;
        // Has no listener yet. A builder either passes it to the page as btnClose or, as the
        // review prompt does, adds a listener itself; a page that does neither gets a dead button.
        var close = UIFactory.CreateButton(card.RectTransform, "Close", "✕", new Vector2(100f, 100f), UiKit.Red);
        var closeImg = close.GetComponent<Image>()!;
        closeImg.Shape = ImageShape.Circle;
        closeImg.OutlineWidth = 5f;
        closeImg.OutlineColor = Color.White;
        UiKit.Place(close.RectTransform, new Vector2(1f, 1f), new Vector2(-20f, -20f));
        UiKit.LabelOf(close).FontSize = 56f;
        return new PageFrameParts(holder.GameObject, layout.GameObject, card.RectTransform, transition, close);
    }

    /// <summary>Puts the page made from <paramref name="frame"/> on its holder; the page starts closed.</summary>
    private static T AttachPage<T>(PageFrameParts frame, T page) where T : BasePageHandler
    {
        // Callers fill the page, its lists included, before handing it over, so it is complete
        // when it joins the scene. Only the layout is then switched off; the holder with the page
        // on it remains active.
        frame.Holder.AddComponent(page);
        frame.Layout.SetActive(false);
        return page;
    }

    /// <summary>
    /// Builds both the championship and the event page. EventStageHandler derives from
    /// MatchStageHandler, so one initializer serves both, and the new() constraint is what allows
    /// "new T" below. The event version differs in its heading, colours, caption and extra title.
    /// </summary>
    private static T BuildRunPage<T>(RectTransform parent, string name, EventDataConfig? events) where T : MatchStageHandler, new()
    {
        // Decided from the type argument alone, so a class derived from EventStageHandler would
        // get the event look too.
        bool isEvent = typeof(EventStageHandler).IsAssignableFrom(typeof(T));
        var frame = PageFrame(parent, name, new Vector2(980f, 1180f),
            isEvent ? UiKit.Text(parent.Scene, "EVENT_PAGE_HEADING", "EVENT") : UiKit.Text(parent.Scene, "MATCH_PAGE_HEADING", "CHAMPIONSHIP"),
            isEvent ? UiKit.Red : UiKit.Gold);
        var card = frame.Card;
        Label? eventTitle = null;
        if (isEvent)
        {
            var t = UiKit.Title(card, "EventTitle", "", 72f, new Vector2(880f, 110f), Color.White, UiKit.Night, 7f);
            UiKit.Place(t.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -190f));
            t.AutoSize = true;
            t.MaxSize = 72f;
            t.MinSize = 30f;
            eventTitle = t;
        }
        var sub = UiKit.Plain(card, "Caption", isEvent
            ? UiKit.Text(parent.Scene, "EVENT_PAGE_CAPTION", "Win five stages. The fifth is the event's boss!")
            : UiKit.Text(parent.Scene, "MATCH_PAGE_CAPTION", "Win five stages in a row. The fifth is a boss!"), 40f, new Vector2(860f, 120f), UiKit.InkSoft);
        sub.Bold = false;
        // The event title takes the place at -190, so the event page's caption moves 90 further
        // down. The championship page has no such title and leaves that field null.
        UiKit.Place(sub.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, isEvent ? -300f : -210f));

        // The stages sit close enough that the current one's pulsing glow stays well inside the card.
        const float stageStep = 175f;
        // Centres the row on the card. With five stages this is -175 × 4 / 2 = -350, and the cells
        // land at -350, -175, 0, 175 and 350.
        float firstStage = -stageStep * (MatchStageRun.StageCount - 1) / 2f;
        // Twice the distance to the first cell, 700 for five stages, so the line runs exactly from
        // the centre of the first cell to the centre of the last and follows any change of step or
        // count.
        var line = UiKit.Rect(card, "Line", new Vector2(-2f * firstStage, 18f), new Vector2(0.5f, 0.5f), new Vector2(0f, 40f));
        var track = line.GameObject.AddComponent<Image>();
        track.Shape = ImageShape.RoundedRectangle;
        track.CornerRadius = 9f;
        track.Color = UiKit.CardTint;
        track.RaycastTarget = false;
        var fill = UIFactory.CreateStretched(line, "Fill").GameObject.AddComponent<Image>();
        fill.Shape = ImageShape.RoundedRectangle;
        fill.CornerRadius = 9f;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.RaycastTarget = false;
        var cells = new List<StageCell>(MatchStageRun.StageCount);
        for (int i = 0; i < MatchStageRun.StageCount; i++)
        {
            float x = firstStage + stageStep * i;
            var cellRoot = UiKit.Rect(line, "Cell" + (i + 1), new Vector2(150f, 150f), new Vector2(0.5f, 0.5f), new Vector2(x, 0f));
            // The point groups the icon and its glow apart from the hint, skin and lock badges,
            // which hang on the cell root. An animation of the point therefore leaves those badges
            // still.
            var point = UiKit.Rect(cellRoot, "Point", new Vector2(150f, 150f), new Vector2(0.5f, 0.5f), Vector2.Zero);
            // At 170 it is just under the 175 step, so neighbouring glows do not touch at rest.
            // With five stages the outermost one ends at 350 + 85 = 435, which leaves 55 to the
            // edge of the 980 wide card.
            var fade = UiKit.Circle(point, "Fade", 170f, UiKit.Yellow.WithAlpha(0.5f));
            var icon = UiKit.Circle(point, "Icon", 140f, Color.White);
            icon.OutlineWidth = 6f;
            icon.OutlineColor = UiKit.Ink.WithAlpha(0.5f);
            // Only chooses between the crown and the stage number on the icon. The "BOSS" marker
            // below is made for every cell and handed over as bossMarker, so showing it in the
            // right place is not settled here.
            bool boss = i == MatchStageRun.BossIndex;
            var number = UiKit.Title(icon.RectTransform, "Number", boss ? "♛" : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 64f, new Vector2(140f, 140f), UiKit.Ink, Color.White, 4f);
            number.Shadow = false;
            var hint = UiKit.Rect(cellRoot, "Hint", new Vector2(150f, 60f), new Vector2(0.5f, 1f), new Vector2(0f, 40f));
            var marker = UiKit.Panel(hint, "Boss", new Vector2(130f, 48f), UiKit.Red, 24f);
            UiKit.Title(marker.RectTransform, "Text", UiKit.Text(marker.RectTransform.Scene, "BADGE_BOSS", "BOSS"), 30f, new Vector2(130f, 48f), Color.White, Color.FromHex("#8A1430"), 3f).Shadow = false;
            // Hangs on the cell root, so unlike the one in the title's strip it can be shown on
            // any stage, with or without the boss marker.
            var skin = UiKit.Panel(cellRoot, "Skin", new Vector2(150f, 48f), UiKit.Pink, 24f);
            UiKit.Place(skin.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -36f));
            UiKit.Title(skin.RectTransform, "Text", UiKit.Text(skin.RectTransform.Scene, "BADGE_SKIN", "★ SKIN"), 28f, new Vector2(150f, 48f), Color.White, Color.FromHex("#8A1450"), 3f).Shadow = false;
            var lockBadge = UiKit.Circle(cellRoot, "Lock", 70f, UiKit.Night);
            UiKit.Place(lockBadge.RectTransform, new Vector2(1f, 0f), new Vector2(-16f, 16f));
            UiKit.Title(lockBadge.RectTransform, "Glyph", "✖", 36f, new Vector2(70f, 70f), Color.White, UiKit.Night, 2f).Shadow = false;
            cells.Add(new StageCell
            {
                point = point.GameObject,
                icon = icon,
                number = number,
                fade = fade,
                hint = hint.GameObject,
                lockBadge = lockBadge.GameObject,
                bossMarker = marker.GameObject,
                skinBadge = skin.GameObject,
            });
        }

        var remain = UiKit.Title(card, "RemainTime", "", 56f, new Vector2(700f, 80f), UiKit.Ink, Color.White, 4f);
        remain.Shadow = false;
        UiKit.Place(remain.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 330f));
        var startButton = UiKit.BigButton(card, "Start", UiKit.Text(card.Scene, "BUTTON_START", "START"), new Vector2(600f, 180f), UiKit.Green, UiKit.GreenTop, Color.FromHex("#0E5E2A"), 90f);
        UiKit.Place(startButton.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 170f));
        // Has the same size and place as the start button and is drawn over it, so the two are
        // alternatives. Neither is hidden here; the page gets both and must show one at a time.
        var reset = UiKit.BigButton(card, "Reset", UiKit.Text(card.Scene, "BUTTON_RESET", "▶ PLAY NOW"), new Vector2(600f, 180f), UiKit.Orange, UiKit.Yellow, Color.FromHex("#8A2C05"), 72f);
        UiKit.Place(reset.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 170f));
        var page = new T
        {
            objLayout = frame.Layout,
            transition = frame.Transition,
            eventConfig = events,
            btnClose = frame.Close,
            title = eventTitle,
            currentLine = fill,
            currentColor = isEvent ? UiKit.Pink : UiKit.Orange,
            textRemainTime = remain,
            btnStart = startButton,
            btnReset = reset,
        };
        // Added before AttachPage, in stage order, so a cell's index in the list is its stage
        // index.
        page.cells.AddRange(cells);
        return AttachPage(frame, page);
    }

    /// <summary>
    /// A page with fixed text: glyph and colour, heading and body all come from the caller, and
    /// nothing is read from a config. Both OK and the close button dismiss it.
    /// </summary>
    private static HintPage BuildHintPage(RectTransform parent, string name, string glyph, Color color, string heading, string text)
    {
        var frame = PageFrame(parent, name, new Vector2(900f, 900f), heading, color);
        var card = frame.Card;
        var badge = UiKit.Circle(card, "Icon", 240f, color);
        badge.OutlineWidth = 8f;
        badge.OutlineColor = Color.White;
        UiKit.Place(badge.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -290f));
        UiKit.Title(badge.RectTransform, "Glyph", glyph, 140f, new Vector2(240f, 240f), Color.White, Color.Lerp(color, Color.Black, 0.45f), 7f);
        // Between the badge and OK: a longer text shrinks to fit rather than running under OK.
        var body = UiKit.Plain(card, "Content", text, 44f, new Vector2(780f, 250f), UiKit.Ink);
        body.Bold = false;
        body.AutoSize = true;
        body.MaxSize = 44f;
        body.MinSize = 24f;
        // Measured from the card's bottom: OK ends at 90 + 65 = 155, the body covers 180 to 430,
        // and the badge starts at 900 - 290 - 120 = 490. A taller body would run into one of them,
        // which is why long text shrinks instead.
        UiKit.Place(body.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 305f));
        var ok = UiKit.BigButton(card, "Ok", UiKit.Text(card.Scene, "BUTTON_OK", "OK"), new Vector2(360f, 130f), UiKit.Blue, UiKit.Sky, Color.FromHex("#0D3D7A"));
        UiKit.Place(ok.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 90f));
        var page = new HintPage { objLayout = frame.Layout, transition = frame.Transition, btnClose = frame.Close, firstFocus = ok };
        // Needs the page to exist, so it cannot be part of the initializer, while OK has to exist
        // before the page to serve as its first focus. The close button goes in through btnClose
        // instead.
        ok.OnClick.AddListener(page.SetClose);
        return AttachPage(frame, page);
    }

    /// <summary>
    /// Like BuildHintPage, but the title and body start empty and the star is only a starting
    /// glyph. The page gets the labels, the badge and the event config, so the content can follow
    /// the event. With null events the page is still built.
    /// </summary>
    private static EventStageHint BuildEventHint(RectTransform parent, EventDataConfig? events)
    {
        var frame = PageFrame(parent, "HintEvent", new Vector2(920f, 1040f), UiKit.Text(parent.Scene, "EVENT_HINT_HEADING", "NEW EVENT!"), UiKit.Red);
        var card = frame.Card;
        var t = UiKit.Title(card, "Title", "", 72f, new Vector2(820f, 110f), Color.White, UiKit.Night, 7f);
        t.AutoSize = true;
        t.MaxSize = 72f;
        t.MinSize = 30f;
        UiKit.Place(t.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -190f));
        var badge = UiKit.Circle(card, "IconBase", 240f, UiKit.Night);
        badge.OutlineWidth = 8f;
        badge.OutlineColor = Color.White;
        UiKit.Place(badge.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -400f));
        var icon = UiKit.Title(badge.RectTransform, "Icon", "★", 150f, new Vector2(240f, 240f), Color.White, Color.White.WithAlpha(0.6f), 4f);
        // Between the badge and OK, shrinking to fit: an event's text never runs under OK.
        var body = UiKit.Plain(card, "Content", "", 42f, new Vector2(800f, 320f), UiKit.Ink);
        body.Bold = false;
        body.AutoSize = true;
        body.MaxSize = 42f;
        body.MinSize = 22f;
        UiKit.Place(body.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 340f));
        var ok = UiKit.BigButton(card, "Ok", UiKit.Text(card.Scene, "BUTTON_OK", "OK"), new Vector2(360f, 130f), UiKit.Blue, UiKit.Sky, Color.FromHex("#0D3D7A"));
        UiKit.Place(ok.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 90f));
        var page = new EventStageHint
        {
            objLayout = frame.Layout,
            transition = frame.Transition,
            config = events,
            btnClose = frame.Close,
            title = t,
            iconBase = badge,
            icon = icon,
            content = body,
            firstFocus = ok,
        };
        ok.OnClick.AddListener(page.SetClose);
        return AttachPage(frame, page);
    }

    /// <summary>
    /// Takes the status and settings pages already built, so that its buttons have something to
    /// open. The link back to the title is missing when this returns; BuildTitle sets it once the
    /// title exists.
    /// </summary>
    private static MenuHandler BuildMenuPage(RectTransform parent, StatusHandler status, SettingsHandler settings)
    {
        var frame = PageFrame(parent, "Menu", new Vector2(860f, 900f), UiKit.Text(parent.Scene, "MENU_HEADING", "MENU"), UiKit.Purple);
        var card = frame.Card;
        var statusButton = UiKit.BigButton(card, "Status", UiKit.Text(card.Scene, "MENU_STATUS", "STATUS"), new Vector2(620f, 150f), UiKit.Blue, UiKit.Sky, Color.FromHex("#0D3D7A"), 60f);
        UiKit.Place(statusButton.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -250f));
        var settingsButton = UiKit.BigButton(card, "SettingsButton", UiKit.Text(card.Scene, "MENU_SETTINGS", "SETTINGS"), new Vector2(620f, 150f), UiKit.Purple, Color.FromHex("#A48CFF"), Color.FromHex("#2A1870"), 60f);
        UiKit.Place(settingsButton.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -450f));
        // Starts with no text and in neutral grey, since its look depends on a setting. The page
        // gets the button, its image and its label as separate references so that it can change
        // each of them.
        var vib = UiKit.BigButton(card, "Vibration", "", new Vector2(620f, 150f), UiKit.Grey, UiKit.CardTint, UiKit.Ink, 48f);
        UiKit.Place(vib.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -650f));
        var page = new MenuHandler
        {
            objLayout = frame.Layout,
            transition = frame.Transition,
            status = status,
            settings = settings,
            btnClose = frame.Close,
            buttonStatus = statusButton,
            buttonSettings = settingsButton,
            buttonVibration = vib,
            imgVibration = vib.GetComponent<Image>(),
            textVibration = UiKit.LabelOf(vib),
            firstFocus = statusButton,
        };
        return AttachPage(frame, page);
    }

    private static SettingsHandler BuildSettingsPage(RectTransform parent, ReviewConfigData? review)
    {
        var frame = PageFrame(parent, "SettingsPage", new Vector2(900f, 1100f), UiKit.Text(parent.Scene, "SETTINGS_HEADING", "SETTINGS"), UiKit.Blue);
        var card = frame.Card;
        // The sound volumes panel is put here by whoever builds it.
        var slot = UiKit.Rect(card, "VolumeSlot", new Vector2(800f, 600f), new Vector2(0.5f, 1f), new Vector2(0f, -470f));
        var privacy = UiKit.TextButton(card, "PrivacyPolicy", UiKit.Text(card.Scene, "SETTINGS_PRIVACY", "Privacy policy"), new Vector2(600f, 100f), UiKit.Blue, 44f);
        UiKit.Place(privacy.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 110f));
        var page = new SettingsHandler
        {
            objLayout = frame.Layout,
            transition = frame.Transition,
            config = review,
            btnClose = frame.Close,
            volumeSlot = slot,
            btnPrivacyPolicy = privacy,
            firstFocus = frame.Close,
        };
        return AttachPage(frame, page);
    }

    private static StatusHandler BuildStatusPage(RectTransform parent, StatusConfigData? config, PlayerConfigData? playerConfig)
    {
        var frame = PageFrame(parent, "Status", new Vector2(960f, 1460f), UiKit.Text(parent.Scene, "STATUS_HEADING", "STATUS"), UiKit.Blue);
        // The shifted anchor below comes to 0.5 - 0.047 = 0.453 of the parent's height, 90 under
        // the centre on a canvas 1920 high. Setting a position instead would be lost at the first
        // slide-in.
        var card = frame.Card;
        // The card sits low enough for its heading to clear the EXP bar and the next-rank banner
        // over the top of the screen (by its anchors: the slide-in puts its position back to zero).
        card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 0.5f - 90f / 1920f);
        var page = new StatusHandler
        {
            objLayout = frame.Layout,
            transition = frame.Transition,
            config = config,
            playerConfig = playerConfig,
            btnClose = frame.Close,
            firstFocus = frame.Close,
        };
        // A null config gives zero rows, so the page still opens, with only its frame. This is
        // also why the "!" on config inside the loop holds.
        int rows = config?.table.Count ?? 0;
        for (int i = 0; i < rows; i++)
        {
            // The first row is called "Line" and the next ones "Line1", "Line2" and so on. Row 3
            // sits at -170 - 240 = -410. With 80 per row, row 15 ends at 1408 and row 16 would end
            // at 1488, past the card's 1460, so sixteen rows fit.
            var row = UiKit.Rect(card, "Line" + (i == 0 ? "" : i.ToString(System.Globalization.CultureInfo.InvariantCulture)), new Vector2(860f, 76f), new Vector2(0.5f, 1f), new Vector2(0f, -170f - 80f * i));
            // Made before the two labels so that it lies behind them. Rows 0, 2, 4 and so on get a
            // stripe.
            if (i % 2 == 0) UiKit.Panel(row, "Stripe", new Vector2(860f, 74f), UiKit.CardTint, 20f);
            var head = UiKit.Plain(row, "Caption", config!.GetDisplayName(PhraseTable.Of(card.Scene), i), 38f, new Vector2(520f, 74f), UiKit.InkSoft, TextAnchor.MiddleLeft);
            UiKit.Place(head.RectTransform, new Vector2(0f, 0.5f), new Vector2(290f, 0f));
            head.AutoSize = true;
            head.MaxSize = 38f;
            head.MinSize = 20f;
            var value = UiKit.Plain(row, "Value", "0", 40f, new Vector2(380f, 74f), UiKit.Ink, TextAnchor.MiddleRight);
            UiKit.Place(value.RectTransform, new Vector2(1f, 0.5f), new Vector2(-210f, 0f));
            value.AutoSize = true;
            value.MaxSize = 40f;
            value.MinSize = 20f;
            // Caption and value are added together, so heads[i] and lines[i] both belong to row i
            // of the config's table. A row skipped in one list would shift all the later ones.
            page.heads.Add(head);
            page.lines.Add(value);
        }
        return AttachPage(frame, page);
    }

    /// <summary>
    /// Offers three answers: rate, later and no. The service may be null and is passed on as it is;
    /// the prompt is built either way.
    /// </summary>
    private static ReviewPromptView BuildReviewPrompt(RectTransform parent, ReviewConfigData? review, PromptReviewService? service)
    {
        var frame = PageFrame(parent, "Review", new Vector2(880f, 900f), UiKit.Text(parent.Scene, "REVIEW_HEADING", "ENJOYING THE GAME?"), UiKit.Orange);
        var card = frame.Card;
        // The prompt is answered with its own buttons; its close is a "later".
        frame.Close.GameObject.Name = "Later";
        var stars = UiKit.Title(card, "Stars", "★★★★★", 110f, new Vector2(760f, 150f), UiKit.Yellow, Color.FromHex("#B8520A"), 6f);
        UiKit.Place(stars.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -230f));
        var body = UiKit.Plain(card, "Content", UiKit.Text(card.Scene, "REVIEW_CONTENT", "Would you rate it? It helps a lot!"), 44f, new Vector2(760f, 130f), UiKit.Ink);
        body.Bold = false;
        UiKit.Place(body.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -400f));
        var rate = UiKit.BigButton(card, "Rate", UiKit.Text(card.Scene, "REVIEW_RATE", "RATE NOW"), new Vector2(560f, 140f), UiKit.Green, UiKit.GreenTop, Color.FromHex("#0E5E2A"), 60f);
        UiKit.Place(rate.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 290f));
        var later = UiKit.TextButton(card, "LaterButton", UiKit.Text(card.Scene, "REVIEW_LATER", "Later"), new Vector2(300f, 100f), UiKit.Blue, 44f);
        // Later and no share one line: each is 300 wide and 170 from the centre, which leaves a
        // gap of 40 between them.
        UiKit.Place(later.RectTransform, new Vector2(0.5f, 0f), new Vector2(-170f, 120f));
        var no = UiKit.TextButton(card, "Never", UiKit.Text(card.Scene, "REVIEW_NO", "No, thanks"), new Vector2(300f, 100f), UiKit.Muted, 44f);
        UiKit.Place(no.RectTransform, new Vector2(0.5f, 0f), new Vector2(170f, 120f));
        var page = new ReviewPromptView
        {
            objLayout = frame.Layout,
            transition = frame.Transition,
            config = review,
            service = service,
            btnRate = rate,
            btnLater = later,
            btnNo = no,
            firstFocus = rate,
        };
        // The initializer leaves btnClose out, so this listener is what connects the close button,
        // and it takes the same route as a "later" answer. Passing the button as btnClose as well
        // could make one press act twice.
        frame.Close.OnClick.AddListener(page.OnClickLater);
        return AttachPage(frame, page);
    }
}
