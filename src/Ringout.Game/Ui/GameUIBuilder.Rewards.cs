/*
 * Builds the reward screens: the roulette with its bonus wheel, the reward overlay, the offline
 * gift and the login bonus. Each method first mounts an empty handler on a stretched holder and
 * registers it with GameUI, then lays out the widgets and passes them to the handler's Init as its
 * last step. A handler is therefore not ready for use until its build method returns. BuildWheel
 * draws both wheels from their data and returns the disc that turns. The RewardLedger is passed on
 * to the handlers; nothing is written to it here.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Progression;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Ui;

public static partial class GameUIBuilder
{
    /// <summary>
    /// Diameter of both discs. The ring, the stars, the icons and the labels take their sizes or
    /// distances from it, but the cap, the pointer and the buttons use fixed numbers and need a
    /// look when it changes.
    /// </summary>
    private const float WheelSize = 820f;

    // ----- roulette -----

    private static void BuildRoulette(GameUI ui, RectTransform parent, RewardContent rewards, RewardLedger ledger)
    {
        // Builds two wheels, main and bonus, in the same place, with the reward caption over their
        // middle and the buttons below. Which of these overlapping parts is visible is up to
        // RouletteHandler, which receives them as separate objects.
        var holder = UIFactory.CreateStretched(parent, "Roulette");
        var view = holder.GameObject.AddComponent<RouletteHandler>();
        ui.AddView(view);

        var layout = UIFactory.CreateStretched(holder, "Layout");
        UiKit.Fill(layout, "Dim", UiKit.Night.WithAlpha(0.35f), catchPointer: true);

        var header = UiKit.Title(layout, "BaseExp", "", 70f, new Vector2(980f, 120f), Color.White, UiKit.Night, 8f);
        header.AutoSize = true;
        header.MaxSize = 70f;
        header.MinSize = 30f;
        UiKit.Place(header.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -HeadingDrop - 5f));

        var body = UiKit.Rect(layout, "Body", new Vector2(WheelSize, WheelSize), new Vector2(0.5f, 0.5f), new Vector2(0f, 90f));
        var center = BuildWheel(body, rewards.Roulette.main, UiKit.Gold, "Center");

        var bonus = UiKit.Rect(layout, "Bonus", new Vector2(WheelSize, WheelSize), new Vector2(0.5f, 0.5f), new Vector2(0f, 90f));
        var sparkle = UiKit.Rect(bonus, "Sparkle", new Vector2(WheelSize, WheelSize), new Vector2(0.5f, 0.5f), Vector2.Zero);
        for (int i = 0; i < 12; i++)
        {
            // Twelve stars stand 30 degrees apart, large and small in turn, 480 from the centre.
            // The ring's radius is 440, so they circle just outside it. An odd number of stars
            // would put two large ones side by side.
            float a = i * MathF.Tau / 12f;
            var star = UiKit.Title(sparkle, "Star", "★", i % 2 == 0 ? 70f : 46f, new Vector2(80f, 80f), UiKit.Yellow, Color.FromHex("#B8520A"), 5f);
            star.Shadow = false;
            star.RectTransform.AnchoredPosition = new Vector2(MathF.Sin(a), MathF.Cos(a)) * (WheelSize * 0.5f + 70f);
        }
        // The sparkle's rect has the same centre as the bonus wheel, so turning it moves the stars
        // around the wheel while the disc turns on its own. At 40 degrees a second one round takes
        // 9 seconds.
        sparkle.GameObject.AddComponent(new TurnSlowly(40f));
        var bonusCenter = BuildWheel(bonus, rewards.Roulette.bonus, UiKit.Pink, "BonusCenter");
        var bonusTitle = UiKit.Title(bonus, "Title", UiKit.Text(bonus.Scene, "ROULETTE_BONUS", "BONUS WHEEL!"), 90f, new Vector2(900f, 120f), UiKit.Yellow, Color.FromHex("#7A0F45"), 10f);
        UiKit.Place(bonusTitle.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 130f));

        var caption = UiKit.LippedPanel(layout, "GetReward", new Vector2(760f, 190f), UiKit.Orange, UiKit.Yellow, 95f, 12f);
        caption.OutlineWidth = 6f;
        caption.OutlineColor = Color.White;
        UiKit.Place(caption.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 90f));
        var captionText = UiKit.Title(caption.RectTransform, "Text", "", 110f, new Vector2(720f, 180f), Color.White, Color.FromHex("#8A2C05"), 10f);

        var spin = UiKit.BigButton(layout, "Spin", UiKit.Text(layout.Scene, "BUTTON_SPIN", "SPIN!"), new Vector2(620f, 180f), UiKit.Green, UiKit.GreenTop, Color.FromHex("#0E5E2A"), 90f);
        UiKit.Place(spin.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 300f));
        // Spin and the bonus button share one position and SpinAgain lies just 30 higher, so they
        // cover one another if shown together.
        var bonusButton = UiKit.BigButton(layout, "Bonus", UiKit.Text(layout.Scene, "BUTTON_BONUS_SPIN", "BONUS SPIN!"), new Vector2(680f, 180f), UiKit.Orange, UiKit.Yellow, Color.FromHex("#8A2C05"), 84f);
        UiKit.Place(bonusButton.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 300f));
        var again = UiKit.BigButton(layout, "SpinAgain", UiKit.Text(layout.Scene, "BUTTON_SPIN_AGAIN", "SPIN AGAIN"), new Vector2(680f, 170f), UiKit.Green, UiKit.GreenTop, Color.FromHex("#0E5E2A"), 76f);
        UiKit.Place(again.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 330f));
        VideoTag(again.RectTransform);
        var noThanks = NoThanks(layout, new Vector2(0f, 180f));

        var entry = layout.GameObject.AddComponent<UiAnimation>();
        var bodyT = body.Transform;
        // The starting scale is set inside the callback, so it applies each time the state is
        // played and the wheel keeps its full size until then. This state scales the main wheel's
        // body; the bonus wheel has no entrance here.
        entry.AddState(RouletteHandler.TagAnimEntry, () =>
        {
            bodyT.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            return Tweens.Sequence(bodyT).Append(bodyT.DOScale(1f, 0.6f).SetEase(Ease.OutBack)).SetUpdate(true);
        });
        var captionT = caption.Transform;
        entry.AddState(RouletteHandler.TagAnimExp, () =>
        {
            captionT.LocalScale = new Vector3(0.4f, 0.4f, 1f);
            return Tweens.Sequence(captionT).Append(captionT.DOScale(1f, 0.4f).SetEase(Ease.OutBack)).SetUpdate(true);
        });

        // The white sheet is added to the layout after the other parts, so that it covers them
        // during the flash.
        var white = UiKit.Fill(layout, "White", Color.White);
        var whiteGroup = white.GameObject.AddComponent<CanvasGroup>();
        // A sheet over the whole screen would otherwise keep taps from the buttons beneath it,
        // even when faded to nothing.
        whiteGroup.BlocksRaycasts = false;
        var whiteAnim = white.GameObject.AddComponent<UiAnimation>();
        // The fades work on the CanvasGroup's alpha, and each sets its own starting value, so
        // neither depends on the other having run. Fade-in covers the screen within half a second
        // and fade-out clears it in the same time.
        whiteAnim.AddState(RouletteHandler.TagAnimFadeIn, () =>
        {
            whiteGroup.Alpha = 0f;
            return Tweens.Sequence(whiteGroup).Append(whiteGroup.DOFade(1f, 0.5f)).SetUpdate(true);
        });
        whiteAnim.AddState(RouletteHandler.TagAnimFadeOut, () =>
        {
            whiteGroup.Alpha = 1f;
            return Tweens.Sequence(whiteGroup).Append(whiteGroup.DOFade(0f, 0.5f)).SetUpdate(true);
        });
        view.Init(rewards.Roulette, rewards.Pieces, ledger, objLayout: layout.GameObject, objBody: body.GameObject, center: center,
            objBonus: bonus.GameObject, bonusCenter: bonusCenter, psEffect: sparkle.GameObject, textBaseExp: header,
            objGetReward: caption.GameObject, textGetReward: captionText, anim: entry, buttonSpin: spin, buttonSpinAgain: again,
            buttonNoThanks: noThanks, buttonBonus: bonusButton, objWhite: white.GameObject, animWhite: whiteAnim);
    }

    /// <summary>
    /// A wheel: a ring, the turning disc with one radial slice per cell (its end at the cell's
    /// slice end, filled clockwise back over its width) and a label in each slice's middle, the
    /// pointer at the top and a cap over the hub. Returns the disc.
    /// </summary>
    private static RectTransform BuildWheel(RectTransform parent, RouletteData data, Color rim, string discName)
    {
        // RouletteWheel turns the table data into cells with an end angle and a width in degrees.
        // The drawing below relies on those angles being counted anticlockwise from the top, where
        // the pointer stands.
        var wheel = new RouletteWheel(data);
        var ring = UiKit.Circle(parent, "Ring", WheelSize + 60f, rim);
        ring.OutlineWidth = 10f;
        ring.OutlineColor = Color.White;
        var lip = ring.GameObject.AddComponent<Shadow>();
        lip.EffectColor = Color.FromHex("#120C33").WithAlpha(0.45f);
        lip.EffectDistance = new Vector2(0f, -16f);
        var disc = UiKit.Rect(parent, discName, new Vector2(WheelSize, WheelSize), new Vector2(0.5f, 0.5f), Vector2.Zero);
        for (int i = 0; i < wheel.Count; i++)
        {
            var cell = wheel.Cell(i);
            var holder = UIFactory.CreateStretched(disc, "Cell" + i);
            var slice = UIFactory.CreateStretched(holder, "Slice").GameObject.AddComponent<Image>();
            slice.Shape = ImageShape.Circle;
            slice.Type = ImageType.Filled;
            slice.FillMethod = FillMethod.Radial360;
            slice.FillOrigin = FillOrigin.Top;
            slice.FillClockwise = true;
            // displayPercent is a share of 100 and FillAmount a share of 1, so 25 fills a quarter
            // of the circle.
            slice.FillAmount = cell.displayPercent * 0.01f;
            slice.Color = cell.cellColor;
            slice.Gradient = GradientDirection.Vertical;
            slice.GradientColor = Color.Lerp(cell.cellColor, Color.White, 0.25f);
            slice.RaycastTarget = false;
            // The fill starts at the top and runs clockwise, so the slice is first turned
            // anticlockwise to its end angle. With an end angle of 90 and 25 percent, it covers
            // the part from 90 back to 0 degrees.
            slice.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Deg(wheel.Angles[i]));

            var group = UIFactory.CreateStretched(holder, "LabelGroup");
            // The group fills the disc and turns about its centre, so a child moved straight up
            // ends up on the slice's middle line. For an end angle of 90 and a width of 90 that is
            // 45 degrees. The label is centred only while Width(i) matches the slice's
            // displayPercent, at 3.6 degrees per percent.
            group.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Deg(wheel.Angles[i] - wheel.Width(i) / 2f));
            var icon = data.IconOf(cell.rewardType);
            // A reward type without an icon gets just its label, which stays at the same distance
            // from the hub, 260, against 340 for the icon.
            if (icon != null)
            {
                var glyph = UiKit.Title(group, "Icon", icon, 64f, new Vector2(90f, 90f), Color.White, Color.Lerp(cell.cellColor, Color.Black, 0.5f), 5f);
                glyph.Shadow = false;
                UiKit.Place(glyph.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, WheelSize * 0.5f - 70f));
            }
            bool sub = data.IsSubText(cell.rewardType);
            var label = UiKit.Title(group, "Label", data.NameOf(cell.rewardType), sub ? 40f : 62f, new Vector2(220f, 80f), Color.White, Color.Lerp(cell.cellColor, Color.Black, 0.55f), 6f);
            label.AutoSize = true;
            label.MaxSize = sub ? 40f : 62f;
            label.MinSize = 20f;
            label.Shadow = false;
            UiKit.Place(label.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, WheelSize * 0.5f - 150f));
        }
        var cap = UiKit.Circle(parent, "Cap", 170f, Color.White);
        cap.OutlineWidth = 10f;
        cap.OutlineColor = rim;
        UiKit.Title(cap.RectTransform, "Star", "★", 100f, new Vector2(170f, 170f), rim, Color.FromHex("#8A4A00"), 6f).Shadow = false;
        // The pointer hangs on the parent beside the ring and the cap, not on the disc, so it
        // stands still while the disc turns. A slice whose middle is at 45 degrees comes under it
        // when the disc is turned to -45.
        var pointer = UiKit.Title(parent, "Pointer", "▼", 130f, new Vector2(150f, 150f), UiKit.Red, Color.White, 10f);
        UiKit.Place(pointer.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 30f));
        return disc;
    }

    /// <summary>
    /// Converts degrees to radians, which Quaternion.CreateFromAxisAngle expects: 180 gives pi.
    /// </summary>
    private static float Deg(float degrees) => degrees * MathF.PI / 180f;

    // ----- reward overlay -----

    private static void BuildReward(GameUI ui, RectTransform parent, RewardContent rewards, RewardLedger ledger)
    {
        // Builds the overlay that presents a reward, with a large EXP amount and a panel for a
        // picture piece. The two overlap near the screen's centre and are handed to
        // RewardGetHandler as separate objects.
        var holder = UIFactory.CreateStretched(parent, "Reward");
        var view = holder.GameObject.AddComponent<RewardGetHandler>();
        ui.AddView(view);
        var layout = UIFactory.CreateStretched(holder, "Layout");
        UiKit.Fill(layout, "Dim", UiKit.Night.WithAlpha(0.4f), catchPointer: true);

        var exp = UiKit.Title(layout, "Exp", "", 170f, new Vector2(1000f, 240f), UiKit.Yellow, Color.FromHex("#8A2C05"), 14f);
        exp.UseGradient = true;
        exp.GradientTop = Color.FromHex("#FFF6B0");
        exp.AutoSize = true;
        exp.MaxSize = 170f;
        UiKit.Place(exp.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f));

        var piece = UiKit.Panel(layout, "Piece", new Vector2(640f, 760f), Color.FromHex("#2C2370"), 64f, 18f);
        piece.OutlineWidth = 8f;
        piece.OutlineColor = Color.FromHex("#8E7DFF");
        UiKit.Place(piece.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 100f));
        var frame = UiKit.Panel(piece.RectTransform, "Frame", new Vector2(460f, 460f), Color.White.WithAlpha(0.12f), 24f);
        UiKit.Place(frame.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -300f));
        var pack = UiKit.Rect(frame.RectTransform, "Pack", new Vector2(440f, 440f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        // One tone per piece, indexed by the loop below; more than four pieces need more tones as
        // well as more slot positions.
        Color[] tones = [UiKit.Orange, UiKit.Sky, UiKit.Green, UiKit.Pink];
        for (int i = 0; i < 4; i++)
        {
            // Left to right, top row first, as the pieces are numbered.
            var slot = new Vector2(i % 2 == 0 ? -110f : 110f, i < 2 ? 110f : -110f);
            // The empty slots hang on the frame and the coloured pieces on the pack, so hiding the
            // pack leaves four outlined places behind. The centres are 220 apart and the squares
            // 206 wide, leaving a gap of 14. Piece 2, for example, lands at (-110, -110), lower
            // left.
            var outline = UiKit.Panel(frame.RectTransform, "Slot" + i, new Vector2(206f, 206f), Color.Clear, 18f);
            outline.OutlineWidth = 4f;
            outline.OutlineColor = Color.White.WithAlpha(0.35f);
            outline.RectTransform.AnchoredPosition = slot;
            var p = UiKit.LippedPanel(pack, "Piece" + i, new Vector2(206f, 206f), tones[i], Color.Lerp(tones[i], Color.White, 0.4f), 18f, 8f);
            p.RectTransform.AnchoredPosition = slot;
            UiKit.Title(p.RectTransform, "Glyph", "♦", 110f, new Vector2(200f, 200f), Color.White, Color.Lerp(tones[i], Color.Black, 0.45f), 8f).Shadow = false;
        }
        var caption = UiKit.Title(piece.RectTransform, "Caption", "", 64f, new Vector2(600f, 100f), Color.White, UiKit.Night, 6f);
        caption.AutoSize = true;
        caption.MaxSize = 64f;
        UiKit.Place(caption.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 130f));
        // The badge is a child of the piece panel and so is hidden with it; it is passed to Init
        // as well so that it can be switched by itself.
        var badge = UiKit.LippedPanel(piece.RectTransform, "New", new Vector2(220f, 96f), UiKit.Pink, Color.FromHex("#FF8CC0"), 48f, 8f);
        badge.OutlineWidth = 5f;
        badge.OutlineColor = Color.White;
        UiKit.Place(badge.RectTransform, new Vector2(1f, 1f), new Vector2(-40f, -20f));
        badge.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.2f);
        UiKit.Title(badge.RectTransform, "Text", UiKit.Text(badge.RectTransform.Scene, "BADGE_NEW", "NEW!"), 56f, new Vector2(220f, 96f), Color.White, Color.FromHex("#7A0F45"), 5f).Shadow = false;
        view.Init(rewards.Pieces, ledger, objLayout: layout.GameObject, imgPiece: piece.GameObject, imgNew: badge.GameObject,
            textPiece: caption, textExp: exp, objPack: pack.GameObject);
    }

    // ----- offline gift -----

    private static PresentGetHandler BuildGift(GameUI ui, RectTransform parent, RewardLedger ledger)
    {
        // Builds the card for EXP gained while away, with a gift box, the amount and two buttons,
        // and returns the handler to the caller.
        var holder = UIFactory.CreateStretched(parent, "Gift");
        var view = holder.GameObject.AddComponent<PresentGetHandler>();
        ui.AddView(view);
        var layout = UIFactory.CreateStretched(holder, "Layout");
        UiKit.Fill(layout, "Dim", UiKit.Night.WithAlpha(0.7f), catchPointer: true);
        var card = OfferCard(layout, "Card", new Vector2(880f, 1100f), new Vector2(0f, 80f), UiKit.Text(layout.Scene, "GIFT_TITLE", "WELCOME BACK!"));
        var box = UiKit.LippedPanel(card, "Box", new Vector2(260f, 220f), UiKit.Pink, Color.FromHex("#FF8CC0"), 36f, 14f);
        box.OutlineWidth = 8f;
        box.OutlineColor = Color.White;
        UiKit.Place(box.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -340f));
        var ribbon = UiKit.Panel(box.RectTransform, "Ribbon", new Vector2(56f, 220f), UiKit.Yellow, 8f);
        ribbon.RaycastTarget = false;
        var band = UiKit.Panel(box.RectTransform, "Band", new Vector2(260f, 48f), UiKit.Yellow, 8f);
        band.RaycastTarget = false;
        var sub = UiKit.Title(card, "Subtitle", UiKit.Text(card.Scene, "GIFT_CONTENT", "EXP piled up while you were away"), 42f, new Vector2(780f, 70f), Color.White, UiKit.Night, 5f);
        sub.Shadow = false;
        sub.AutoSize = true;
        sub.MaxSize = 42f;
        // The caption and the amount sit up towards the box, leaving the amount room above the x3
        // offer and its video tag.
        UiKit.Place(sub.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -15f));
        // Measured from the middle of the 1100-tall card, the amount spans -45 to -195 and the
        // video tag on the offer below starts at about -200 with its tilt. The caption ends at
        // -50, so there is hardly any slack either way; move these together.
        var amount = UiKit.Title(card, "Exp", "", 120f, new Vector2(760f, 150f), UiKit.Yellow, Color.FromHex("#8A2C05"), 12f);
        amount.UseGradient = true;
        amount.GradientTop = Color.FromHex("#FFF6B0");
        UiKit.Place(amount.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -120f));
        // The ×3 is fixed wording, unlike the simple result's button, where the number is
        // formatted in. If the gift's factor changes, this text and its translations must change
        // too.
        var bonus = UiKit.BigButton(card, "GiftBonus", UiKit.Text(card.Scene, "BUTTON_GIFT_BONUS", "GET ×3"), new Vector2(640f, 170f), UiKit.Green, UiKit.GreenTop, Color.FromHex("#0E5E2A"), 80f);
        UiKit.Place(bonus.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 230f));
        VideoTag(bonus.RectTransform);
        var receive = UiKit.TextButton(card, "Receive", UiKit.Text(card.Scene, "BUTTON_RECEIVE", "Receive"), new Vector2(520f, 110f), Color.White, 54f);
        var l = UiKit.LabelOf(receive);
        l.Outline = true;
        l.OutlineColor = UiKit.Night;
        l.OutlineWidth = 5f;
        UiKit.Place(receive.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 80f));
        view.Init(ledger, objLayout: layout.GameObject, textExp: amount, btnBonus: bonus, btnRecieve: receive);
        return view;
    }

    // ----- login bonus -----

    private static LoginBonusHandler BuildLoginBonus(GameUI ui, RectTransform parent, RewardContent rewards, RewardLedger ledger)
    {
        // Builds the login bonus card with a grid of day cells, five to a row, and returns the
        // handler to the caller. The cells are made here and passed to the handler in day order.
        var holder = UIFactory.CreateStretched(parent, "LoginBonus");
        var view = holder.GameObject.AddComponent<LoginBonusHandler>();
        ui.AddView(view);
        var layout = UIFactory.CreateStretched(holder, "Layout");
        UiKit.Fill(layout, "Dim", UiKit.Night.WithAlpha(0.55f), catchPointer: true);
        var card = OfferCard(layout, "Card", new Vector2(1000f, 1380f), new Vector2(0f, 60f), UiKit.Text(layout.Scene, "LOGIN_BONUS_TITLE", "LOGIN BONUS"));

        const int columns = 5;
        const float cw = 168f, ch = 212f, gap = 14f;
        // A DisplayMax of zero or less still gives one cell, so the grid never has zero rows and a
        // negative size.
        int count = Math.Max(1, rewards.Login.DisplayMax);
        // Rounds up: 7 days give (7 + 4) / 5 = 2 rows. Four rows, or 20 days, end 20 above the
        // Close button; a fifth would run into it.
        int rows = (count + columns - 1) / columns;
        var cells = new List<LoginBonusCell>(count);
        var grid = UiKit.Rect(card, "Cells", new Vector2(columns * cw + (columns - 1) * gap, rows * ch + (rows - 1) * gap), new Vector2(0.5f, 0.5f), new Vector2(0f, -40f));
        for (int a = 0; a < count; a++)
        {
            int c = a % columns, r = a / columns;
            var cellPanel = UiKit.Panel(grid, "Cell" + a, new Vector2(cw, ch), UiKit.CardTint, 28f);
            // Centres the grid on its parent, with the first row on top and a short last row
            // starting at the left. Column 0 sits at -364 and column 4 at 364; with two rows the
            // heights are 113 and -113. The division by 2f matters: in whole numbers, two rows
            // would not be centred.
            cellPanel.RectTransform.AnchoredPosition = new Vector2((c - (columns - 1) / 2f) * (cw + gap), ((rows - 1) / 2f - r) * (ch + gap));
            var cellRect = cellPanel.RectTransform;
            var icon = UiKit.Title(cellRect, "Reward", "", 76f, new Vector2(cw, 100f), UiKit.Gold, Color.FromHex("#8A4A00"), 6f);
            icon.Shadow = false;
            UiKit.Place(icon.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f));
            // The amount is a child of the reward icon, so it moves and hides with the icon.
            var content = UiKit.Plain(icon.RectTransform, "Content", "", 34f, new Vector2(cw - 12f, 44f), UiKit.Ink);
            content.AutoSize = true;
            content.MaxSize = 34f;
            content.MinSize = 14f;
            UiKit.Place(content.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -34f));
            // A received day's box covers the reward only: the day above it and the amount under
            // it (below the box's lip) stay readable.
            const float boxHeight = 90f;
            // In cell coordinates the box spans 49 down to -41, with its lip reaching -49. The day
            // title ends at 58 and the amount starts at -52, so a box a few units taller would
            // touch the amount.
            var hako = UiKit.LippedPanel(cellRect, "Hako", new Vector2(cw - 20f, boxHeight), UiKit.Pink, Color.FromHex("#FF8CC0"), 22f, 8f);
            UiKit.Place(hako.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f));
            UiKit.Panel(hako.RectTransform, "Ribbon", new Vector2(30f, boxHeight), UiKit.Yellow, 6f);
            UiKit.Panel(hako.RectTransform, "Band", new Vector2(cw - 20f, 28f), UiKit.Yellow, 6f);
            var check = UiKit.Title(hako.RectTransform, "Done", "✔", 80f, new Vector2(cw, 100f), Color.White, Color.FromHex("#7A0F45"), 6f);
            check.Shadow = false;
            // The dark cover is added before the title, so the day's title lies over it and is not
            // dimmed, while the reward, the amount and the box lie beneath it.
            var dark = UiKit.Panel(cellRect, "Dark", new Vector2(cw, ch), UiKit.Night.WithAlpha(0.45f), 28f);
            var title = UiKit.Plain(cellRect, "Title", "", 32f, new Vector2(cw, 44f), UiKit.Ink);
            UiKit.Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -26f));
            cells.Add(new LoginBonusCell(cellPanel.GameObject, icon, hako.GameObject, dark.GameObject, title, content));
        }
        var close = UiKit.BigButton(card, "Close", UiKit.Text(card.Scene, "BUTTON_OK", "OK"), new Vector2(440f, 150f), UiKit.Blue, UiKit.Sky, Color.FromHex("#0D3D7A"));
        UiKit.Place(close.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 110f));
        // The handler receives ui.GetPiece itself together with the ledger. The piece page instead
        // wraps the same method in a callback that writes its own ledger entry.
        view.Init(rewards.Login, rewards.Pieces, ledger, objLayout: layout.GameObject, btnClose: close, cells: cells,
            getExp: ui.RewardGetExp, getPiece: ui.GetPiece);
        return view;
    }

    /// <summary>Turns its object slowly and steadily (the bonus wheel's sparkle).</summary>
    private sealed class TurnSlowly(float degreesPerSecond) : Component
    {
        /// <summary>
        /// Current angle in degrees, kept between frames and starting at 0.
        /// </summary>
        private float angle;

        protected override void Update()
        {
            // Unscaled time keeps the turn going at the same speed when the game is slowed or
            // paused. The remainder keeps the angle small, so that float steps stay exact over a
            // long run: at 40 degrees a second and 60 frames a second, 359.8 becomes about 0.47.
            angle = (angle + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
            // The rotation is set outright rather than added to, so this component overrides other
            // turns given to its object.
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Deg(angle));
        }
    }
}
