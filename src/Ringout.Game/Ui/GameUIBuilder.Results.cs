/*
 * Builds the three screens that follow a round: the ranking table, the simple score summary and
 * the rank-up show. Each method lays out its widgets under a stretched holder, fills a handler's
 * fields with them, calls Init with the screen's content, mounts the handler on the holder and
 * registers it with GameUI. BuildSimpleResult also reads ui.rankHandler, so that must be set
 * before it runs. BuildRankup adds a UiAnimation whose entry state plays the whole show. VideoTag
 * is a shared decoration for buttons and has no behaviour of its own.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Combat;
using Ringout.Game.Progression;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Ui;

public static partial class GameUIBuilder
{
    /// <summary>Rows of the results table are this tall, this far apart.</summary>
    private const float RowHeight = 104f, RowStep = 116f;

    /// <summary>
    /// Builds the ranking table with one row per RankHandler.MaxRankOrder. The row, place, name and
    /// score arrays run in parallel: index i in each of them belongs to the same row, so a new
    /// column needs its own array filled in the same loop.
    /// </summary>
    private static void BuildResults(GameUI ui, RectTransform parent, ResultsContent content)
    {
        var holder = UIFactory.CreateStretched(parent, "Results");
        var layout = UIFactory.CreateStretched(holder, "Layout");

        var card = UiKit.Panel(layout, "Card", new Vector2(980f, 1120f), UiKit.Card, 60f, 18f);
        UiKit.Place(card.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f));
        card.RaycastTarget = true;

        var plate = UiKit.LippedPanel(card.RectTransform, "TitlePlate", new Vector2(560f, 170f), Color.White, Color.White, 70f, 12f);
        // LippedPanel was given a top colour; switching the gradient off leaves the plate in one
        // flat colour, so whatever colour the handler sets on imgTitle shows evenly.
        plate.Gradient = GradientDirection.None;
        plate.OutlineWidth = 8f;
        plate.OutlineColor = Color.White.WithAlpha(0.75f);
        UiKit.Place(plate.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -10f));
        var title = UiKit.Title(plate.RectTransform, "Title", "", 120f, new Vector2(540f, 160f), Color.White, UiKit.Night, 11f);
        title.ShadowOffset = new Vector2(0f, -9f);

        // The card is 1120 tall, and row i ends 254 + 116 × i below its top. The eighth row ends
        // at 1066 and still fits; a ninth would end at 1182, so a MaxRankOrder above 8 needs a
        // taller card or smaller steps.
        var rows = new RectTransform[RankHandler.MaxRankOrder];
        var places = new Label[RankHandler.MaxRankOrder];
        var names = new Label[RankHandler.MaxRankOrder];
        var scores = new Label[RankHandler.MaxRankOrder];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = UiKit.Panel(card.RectTransform, "Row" + (i + 1), new Vector2(900f, RowHeight), i % 2 == 0 ? UiKit.CardTint : Color.FromHex("#F6F7FF"), 34f);
            // The offset goes to the row's centre, hence the added half height. Row 0 sits at -202
            // and spans 150 to 254 below the card's top; row 1 sits at -318 and starts at 266,
            // which leaves a gap of 12. The title plate reaches down to 95, clear of the first
            // row.
            UiKit.Place(row.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -(150f + RowHeight * 0.5f + i * RowStep)));
            rows[i] = row.RectTransform;
            row.OutlineColor = UiKit.Purple;
            var place = UiKit.Plain(row.RectTransform, "Place", "", 56f, new Vector2(150f, RowHeight), UiKit.InkSoft);
            place.Wrap = false;
            UiKit.Place(place.RectTransform, new Vector2(0f, 0.5f), new Vector2(88f, 2f));
            places[i] = place;
            var name = UiKit.Plain(row.RectTransform, "Name", "", 44f, new Vector2(430f, RowHeight), UiKit.Ink, TextAnchor.MiddleLeft);
            name.Wrap = false;
            name.AutoSize = true;
            name.MaxSize = 44f;
            name.MinSize = 22f;
            // 130 is the label's left edge and 215 half its width of 430, so the name spans 130 to
            // 560. The score, placed from the right edge, starts at 625 on the 900-unit row.
            // Widening the name means changing both numbers.
            UiKit.Place(name.RectTransform, new Vector2(0f, 0.5f), new Vector2(130f + 215f, 0f));
            names[i] = name;
            var score = UiKit.Plain(row.RectTransform, "Score", "", 46f, new Vector2(250f, RowHeight - 12f), UiKit.Orange, TextAnchor.MiddleRight);
            score.Wrap = false;
            score.MaxSize = 46f;
            score.MinSize = 20f;
            score.Outline = true;
            score.OutlineWidth = 4f;
            score.OutlineColor = Color.White;
            UiKit.Place(score.RectTransform, new Vector2(1f, 0.5f), new Vector2(-150f, 0f));
            scores[i] = score;
        }

        var next = UiKit.BigButton(layout, "NextGame", UiKit.Text(layout.Scene, "BUTTON_ROULETTE", "SPIN THE ROULETTE"), new Vector2(720f, 160f), UiKit.Green, UiKit.GreenTop, Color.FromHex("#0E5E2A"), 56f);
        UiKit.Place(next.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 330f));
        VideoTag(next.RectTransform);
        var noThanks = UiKit.TextButton(layout, "NoThanks", UiKit.Text(layout.Scene, "BUTTON_NO_THANKS", "No thanks"), new Vector2(520f, 110f), Color.White, 50f);
        // The text button has no plate behind its label, so the outline is set on the label
        // itself.
        var noLabel = UiKit.LabelOf(noThanks);
        noLabel.Outline = true;
        noLabel.OutlineColor = UiKit.Night;
        noLabel.OutlineWidth = 5f;
        UiKit.Place(noThanks.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 170f));

        var rank = new RankHandler
        {
            objLayout = layout.GameObject,
            imgTitle = plate,
            textTitle = title,
            rowArray = rows,
            textArray = places,
            textNames = names,
            textScores = scores,
            btnNextGame = next,
            btnNoThanks = noThanks,
        };
        // Init comes after the fields are filled and before the handler is mounted and registered,
        // so neither step meets a handler without its widgets and content.
        rank.Init(content);
        holder.GameObject.AddComponent(rank);
        ui.AddView(rank);
    }

    /// <summary>A small "video" tag on a rewarded button's corner.</summary>
    private static void VideoTag(RectTransform button)
    {
        // The corner radius is half the height, which gives round ends. The tag's centre lies 20
        // in from the button's right edge and 4 below its top, so before the tilt it sticks out 40
        // to the right and 28 above. Leave that room clear when placing things near a tagged
        // button.
        var tag = UiKit.Panel(button, "VideoTag", new Vector2(120f, 64f), UiKit.Pink, 32f);
        tag.OutlineWidth = 4f;
        tag.OutlineColor = Color.White;
        UiKit.Place(tag.RectTransform, new Vector2(1f, 1f), new Vector2(-20f, -4f));
        // The angle is in radians: -0.12 is a clockwise tilt of about 7 degrees.
        tag.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.12f);
        var t = UiKit.Title(tag.RectTransform, "Text", "▶", 36f, new Vector2(120f, 64f), Color.White, Color.FromHex("#7A0F45"), 4f);
        t.Shadow = false;
    }

    /// <summary>
    /// Builds the summary card with two score lines and a total, plus the buttons that take the
    /// reward. The heads and amounts start empty and are handed to ResultSimple as two arrays with
    /// matching indexes, the total last.
    /// </summary>
    private static void BuildSimpleResult(GameUI ui, RectTransform parent, SimpleResultContent content)
    {
        var holder = UIFactory.CreateStretched(parent, "SimpleResult");
        var layout = UIFactory.CreateStretched(holder, "Layout");

        var card = UiKit.Panel(layout, "Card", new Vector2(940f, 700f), UiKit.Card, 60f, 18f);
        UiKit.Place(card.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 190f));
        card.RaycastTarget = true;
        var ribbon = UiKit.LippedPanel(card.RectTransform, "Ribbon", new Vector2(600f, 150f), UiKit.Purple, Color.FromHex("#A48CFF"), 70f, 12f);
        ribbon.OutlineWidth = 7f;
        ribbon.OutlineColor = Color.FromHex("#D9CCFF");
        UiKit.Place(ribbon.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 20f));
        UiKit.Title(ribbon.RectTransform, "Text", UiKit.Text(ribbon.RectTransform.Scene, "RESULT_TITLE", "RESULT"), 96f, new Vector2(580f, 140f), Color.White, Color.FromHex("#2A1870"), 9f);

        var heads = new Label[3];
        var amounts = new Label[3];
        for (int i = 0; i < 3; i++)
        {
            bool total = i == 2;
            // Lines are 150 apart and the total drops 40 more, giving -200, -350 and -540. The
            // rule goes at y + 95, which is -445, exactly halfway between the second line and the
            // total. Changing the extra 40 or the step means recomputing the 95.
            float y = -200f - i * 150f - (total ? 40f : 0f);
            if (total)
            {
                var rule = UiKit.Panel(card.RectTransform, "Rule", new Vector2(820f, 8f), UiKit.CardTint, 4f);
                UiKit.Place(rule.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, y + 95f));
            }
            var head = UiKit.Plain(card.RectTransform, "Head" + i, "", total ? 62f : 52f, new Vector2(480f, 110f), UiKit.Ink, TextAnchor.MiddleLeft);
            head.Wrap = false;
            // The head's left edge is 80 from the card's left, plus half its width of 480. The
            // amount mirrors this from the right with 80 and half of 360, so both columns keep the
            // same margin.
            UiKit.Place(head.RectTransform, new Vector2(0f, 1f), new Vector2(80f + 240f, y));
            var amount = UiKit.Title(card.RectTransform, "Score" + i, "", total ? 84f : 60f, new Vector2(360f, 120f), UiKit.Orange, Color.White, total ? 7f : 5f);
            amount.Alignment = TextAnchor.MiddleRight;
            amount.ShadowColor = Color.Black.WithAlpha(0.18f);
            UiKit.Place(amount.RectTransform, new Vector2(1f, 1f), new Vector2(-80f - 180f, y));
            heads[i] = head;
            amounts[i] = amount;
        }

        var close = UiKit.BigButton(card.RectTransform, "Back", "✕", new Vector2(104f, 104f), UiKit.Grey, Color.FromHex("#C9CDE6"), UiKit.Night, 52f);
        UiKit.Place(close.RectTransform, new Vector2(1f, 1f), new Vector2(-36f, -36f));

        // The text is a format pattern: {0} is replaced by content.MultTimes, so 3 gives "GET ×3"
        // with the default text. A translation that leaves out {0} shows no number, and a stray
        // brace makes string.Format throw while the screen is being built.
        var mult = UiKit.BigButton(layout, "GetMult", string.Format(System.Globalization.CultureInfo.InvariantCulture, UiKit.Text(layout.Scene, "BUTTON_GET_MULT", "GET ×{0}"), content.MultTimes),
            new Vector2(720f, 170f), UiKit.Green, UiKit.GreenTop, Color.FromHex("#0E5E2A"), 76f);
        UiKit.Place(mult.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 420f));
        VideoTag(mult.RectTransform);
        var get = UiKit.BigButton(layout, "Get", UiKit.Text(layout.Scene, "BUTTON_GET", "GET"), new Vector2(460f, 130f), UiKit.Blue, UiKit.Sky, Color.FromHex("#0D3D7A"), 60f);
        UiKit.Place(get.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 220f));

        // ui.rankHandler is read once, right here, and its value is stored. A rank handler set on
        // the GameUI later would not reach this screen, so the ranking screen has to come first.
        var simple = new ResultSimple
        {
            objLayout = layout.GameObject,
            rankHandler = ui.rankHandler,
            textHeads = heads,
            textScores = amounts,
            btnBack = close,
            btnGetMult = mult,
            btnGet = get,
        };
        simple.Init(content);
        holder.GameObject.AddComponent(simple);
        ui.AddView(simple);
    }

    // ----- rank-up -----

    private static void BuildRankup(GameUI ui, RectTransform parent, RankupContent content, PlayerConfigData? config)
    {
        // Builds the rank-up show: a backdrop, a group with the banner and the old and new rank,
        // and a separate bonus panel. The widgets stand in their final places and sizes; the entry
        // state registered at the end shrinks them and plays them in.
        var holder = UIFactory.CreateStretched(parent, "Rankup");
        var layout = UIFactory.CreateStretched(holder, "Layout");
        var backdrop = UiKit.Fill(layout, "Backdrop", UiKit.Night.WithAlpha(0.88f), catchPointer: true);
        backdrop.Gradient = GradientDirection.Vertical;
        backdrop.GradientColor = Color.FromHex("#3B2A8C").WithAlpha(0.92f);

        var group = UiKit.Rect(layout, "RankUp", new Vector2(1080f, 900f), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f));
        // A slowly turning burst of light behind the new rank.
        var glow = UiKit.Rect(group, "Glow", new Vector2(10f, 10f), new Vector2(0.5f, 0.5f), new Vector2(250f, -20f));
        const int rays = 14;
        for (int i = 0; i < rays; i++)
        {
            // Rays are spread clockwise from the top: sine and cosine place each one 175 from the
            // centre, and the turn by -a points its long side outward. Ray 0 sits at (0, 175)
            // unturned, ray 7 at (0, -175) after half a turn. Being 200 long they reach from 75 to
            // 275, and the core circle, 165 in radius, covers their inner ends.
            float a = i * MathF.Tau / rays;
            var ray = UiKit.Panel(glow, "Ray", new Vector2(50f, 200f), UiKit.Yellow.WithAlpha(0.55f), 25f);
            ray.RectTransform.AnchoredPosition = new Vector2(MathF.Sin(a), MathF.Cos(a)) * 175f;
            ray.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a);
        }
        UiKit.Circle(glow, "Core", 330f, Color.FromHex("#FFF1A8"));
        UiKit.Circle(glow, "Inner", 270f, Color.FromHex("#FFFBE6"));
        // A full turn ends at the angle it started from, so the endless linear loop runs without a
        // visible jump, at 40 degrees a second. It turns the glow while the entry state scales it;
        // the two touch different properties and do not disturb each other.
        glow.Transform.DOLocalRotate(new Vector3(0f, 0f, -360f), 9f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);

        var banner = UiKit.LippedPanel(group, "Banner", new Vector2(800f, 190f), UiKit.Orange, UiKit.Yellow, 70f, 14f);
        banner.OutlineWidth = 8f;
        banner.OutlineColor = Color.FromHex("#FFF4C2");
        UiKit.Place(banner.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 330f));
        var bannerText = UiKit.Title(banner.RectTransform, "Text", UiKit.Text(banner.RectTransform.Scene, "RANK_UP", "RANK UP!"), 124f, new Vector2(780f, 180f), Color.White, Color.FromHex("#8A2C05"), 11f);
        bannerText.UseGradient = true;
        bannerText.GradientTop = Color.White;
        bannerText.Color = Color.FromHex("#FFF09A");

        var left = UiKit.Title(group, "Left", "", 90f, new Vector2(320f, 320f), Color.White, UiKit.Night, 1f);
        left.Outline = false;
        left.Shadow = false;
        UiKit.Place(left.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(-280f, -20f));
        var arrow = UiKit.Title(group, "Arrow", "▶", 110f, new Vector2(160f, 160f), UiKit.Yellow, Color.FromHex("#8A2C05"), 8f);
        UiKit.Place(arrow.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(-20f, -20f));
        var right = UiKit.Title(group, "Right", "", 110f, new Vector2(380f, 380f), Color.White, UiKit.Night, 1f);
        right.Outline = false;
        right.Shadow = false;
        UiKit.Place(right.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(250f, -20f));
        var leftName = UiKit.Title(group, "LeftSubtitle", "", 52f, new Vector2(380f, 80f), Color.FromHex("#C9C3EE"), UiKit.Night, 6f);
        UiKit.Place(leftName.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(-280f, -230f));
        var rightName = UiKit.Title(group, "RightSubtitle", "", 64f, new Vector2(440f, 96f), Color.White, UiKit.Night, 7f);
        UiKit.Place(rightName.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(250f, -250f));

        // The bonus panel hangs under the layout rather than the group, so it neither scales with
        // the group nor disappears when the entry state puts the group away.
        var bonus = UiKit.Panel(layout, "Bonus", new Vector2(860f, 230f), UiKit.Card, 60f, 16f);
        bonus.OutlineWidth = 7f;
        bonus.OutlineColor = UiKit.Purple;
        UiKit.Place(bonus.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -560f));
        var tab = UiKit.Panel(bonus.RectTransform, "Tab", new Vector2(360f, 70f), UiKit.Purple, 35f);
        UiKit.Place(tab.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 10f));
        var tabText = UiKit.Title(tab.RectTransform, "Text", UiKit.Text(tab.RectTransform.Scene, "RANK_BONUS", "RANK BONUS"), 40f, new Vector2(340f, 70f), Color.White, Color.FromHex("#2A1870"), 5f);
        tabText.Shadow = false;
        var bonusText = UiKit.Plain(bonus.RectTransform, "Text", "", 66f, new Vector2(600f, 140f), UiKit.Ink);
        bonusText.AutoSize = true;
        bonusText.MaxSize = 66f;
        bonusText.MinSize = 26f;
        bonusText.Wrap = false;
        UiKit.Place(bonusText.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(-70f, -14f));
        var stamp = UiKit.Circle(bonus.RectTransform, "Stamp", 190f, UiKit.Red);
        stamp.OutlineWidth = 9f;
        stamp.OutlineColor = Color.White;
        UiKit.Place(stamp.RectTransform, new Vector2(1f, 0.5f), new Vector2(-90f, 10f));
        stamp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.26f);
        var stampText = UiKit.Title(stamp.RectTransform, "Text", UiKit.Text(stamp.RectTransform.Scene, "RANK_BONUS_GET", "GET!"), 58f, new Vector2(180f, 120f), Color.White, Color.FromHex("#7A0F23"), 6f);
        stampText.Shadow = false;

        // The screen's animation goes on the holder after the screen, so it steps after it.
        var anim = new UiAnimation();
        var rankup = new RankupHandler
        {
            config = config,
            objLayout = layout.GameObject,
            imgLayout = backdrop,
            animRankUp = anim,
            objRankUp = group.GameObject,
            textLeft = left,
            textRight = right,
            textLeftSubtitle = leftName,
            textRightSubtitle = rightName,
            objRankupBonus = bonus.GameObject,
            textRankupBonus = bonusText,
            objGetBonus = stamp.GameObject,
        };
        rankup.Init(content);
        holder.GameObject.AddComponent(rankup);
        holder.GameObject.AddComponent(anim);
        ui.AddView(rankup);
        var groupT = group.Transform;
        var rightT = right.Transform;
        var arrowT = arrow.Transform;
        var glowT = glow.Transform;
        var bannerT = banner.Transform;
        // The state is registered after Init and AddView, so it must not be played before this
        // method has finished. The callback runs each time the state is played and sets the
        // starting scales and alpha again. It does not switch the backdrop or the group back on,
        // though its ending turns both off, so both have to be on before a replay.
        anim.AddState(RankupHandler.RankupAnimEntry, () =>
        {
            backdrop.Color = backdrop.Color.WithAlpha(0f);
            groupT.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            bannerT.LocalScale = new Vector3(0.2f, 0.2f, 1f);
            rightT.LocalScale = new Vector3(0.01f, 0.01f, 1f);
            arrowT.LocalScale = new Vector3(0.01f, 0.01f, 1f);
            glowT.LocalScale = new Vector3(0.01f, 0.01f, 1f);
            // Insert times count from the start of the sequence, Append from its current end. The
            // last entrance, the new rank, runs from 0.65 to 1.2 seconds; the pause then holds
            // until 3.1, the group shrinks until 3.4 and the backdrop fades until 3.45, when the
            // callback runs. Lengthening an entrance past 1.2 pushes back everything after it.
            return Tweens.Sequence(groupT)
                .Append(backdrop.DOFade(0.88f, 0.25f))
                .Join(groupT.DOScale(1f, 0.45f).SetEase(Ease.OutBack))
                .Insert(0.15f, bannerT.DOScale(1f, 0.5f).SetEase(Ease.OutBack))
                .Insert(0.45f, arrowT.DOScale(1f, 0.3f).SetEase(Ease.OutBack))
                .Insert(0.65f, rightT.DOScale(1f, 0.55f).SetEase(Ease.OutBack, 2.4f))
                .Insert(0.6f, glowT.DOScale(1f, 0.5f).SetEase(Ease.OutBack))
                .AppendInterval(1.9f)
                .Append(groupT.DOScale(0.01f, 0.3f).SetEase(Ease.InBack))
                .Join(backdrop.DOFade(0f, 0.35f))
                .AppendCallback(() =>
                {
                    // The entry ends the visible part: the backdrop off, the group put away.
                    backdrop.Enabled = false;
                    groupT.GameObject.SetActive(false);
                });
        });
    }
}
