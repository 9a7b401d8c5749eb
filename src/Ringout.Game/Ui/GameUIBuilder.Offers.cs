using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.UI;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Ui;

public static partial class GameUIBuilder
{
    private static void BuildContinue(GameUI ui, RectTransform parent, ContinueContent content)
    {
        var holder = UIFactory.CreateStretched(parent, "Continue");
        var layout = UIFactory.CreateStretched(holder, "Layout");
        UiKit.Fill(layout, "Dim", UiKit.Night.WithAlpha(0.45f), catchPointer: true);

        var card = OfferCard(layout, "Card", new Vector2(880f, 1000f), new Vector2(0f, 120f), UiKit.Text("CONTINUE_TITLE", "CONTINUE?"));
        var plate = UiKit.Circle(card, "Clock", 400f, Color.FromHex("#2A205E"));
        UiKit.Place(plate.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f));
        var lip = plate.GameObject.AddComponent<Shadow>();
        lip.EffectColor = Color.FromHex("#120C33").WithAlpha(0.5f);
        lip.EffectDistance = new Vector2(0f, -12f);
        var ring = UiKit.Circle(plate.RectTransform, "Fill", 356f, UiKit.Orange);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.Gradient = GradientDirection.Vertical;
        ring.GradientColor = UiKit.Yellow;
        UiKit.Circle(plate.RectTransform, "Hole", 262f, Color.FromHex("#2A205E"));
        var digits = UiKit.Title(plate.RectTransform, "Digits", "5", 190f, new Vector2(262f, 262f), Color.White, Color.FromHex("#120C33"), 12f);

        var go = UiKit.BigButton(card, "Continue", UiKit.Text("BUTTON_CONTINUE", "CONTINUE"), new Vector2(680f, 170f), UiKit.Green, UiKit.GreenTop, Color.FromHex("#0E5E2A"), 76f);
        UiKit.Place(go.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 150f));
        VideoTag(go.RectTransform);
        var offer = new CheckContinue
        {
            Content = content,
            objLayout = layout.GameObject,
            imgClock = ring,
            textCD = digits,
            btnContinue = go,
            btnNoThanks = NoThanks(layout, new Vector2(0f, 470f)),
        };
        holder.GameObject.AddComponent(offer);
        ui.AddView(offer);
    }

    private static void BuildSkip(GameUI ui, RectTransform parent)
    {
        var holder = UIFactory.CreateStretched(parent, "StageSkip");
        var layout = UIFactory.CreateStretched(holder, "Layout");
        UiKit.Fill(layout, "Dim", UiKit.Night.WithAlpha(0.45f), catchPointer: true);

        var card = OfferCard(layout, "Card", new Vector2(880f, 820f), new Vector2(0f, 140f), UiKit.Text("SKIP_TITLE", "SKIP STAGE?"));
        var badge = UiKit.Circle(card, "Badge", 200f, UiKit.Gold);
        badge.OutlineWidth = 9f;
        badge.OutlineColor = Color.White;
        UiKit.Place(badge.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -292f));
        UiKit.Title(badge.RectTransform, "Glyph", "»", 150f, new Vector2(200f, 200f), Color.White, Color.FromHex("#8A4A00"), 9f);
        var body = UiKit.Title(card, "Body", UiKit.Text("SKIP_CONTENT", "Watch a video and this stage counts as cleared."), 46f, new Vector2(720f, 150f), Color.White, UiKit.Night, 5f);
        body.Wrap = true;
        body.Shadow = false;
        UiKit.Place(body.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -62f));
        var skip = UiKit.BigButton(card, "Skip", UiKit.Text("BUTTON_SKIP", "SKIP"), new Vector2(620f, 170f), UiKit.Green, UiKit.GreenTop, Color.FromHex("#0E5E2A"), 80f);
        UiKit.Place(skip.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 140f));
        VideoTag(skip.RectTransform);
        var offer = new CheckStageSkip { objLayout = layout.GameObject, btnSkip = skip, btnNoThanks = NoThanks(layout, new Vector2(0f, 580f)) };
        holder.GameObject.AddComponent(offer);
        ui.AddView(offer);
    }

    /// <summary>A dark offer card with a yellow heading across its top.</summary>
    private static RectTransform OfferCard(RectTransform parent, string name, Vector2 size, Vector2 position, string heading)
    {
        // The colour passed here is overwritten two lines down: with the gradient on, Color and
        // GradientColor decide the look. Returning the card's rect lets callers anchor their
        // content to the card and not to the screen.
        var card = UiKit.Panel(parent, name, size, Color.FromHex("#3B2F86"), 64f, 18f);
        card.Gradient = GradientDirection.Vertical;
        card.Color = Color.FromHex("#2C2370");
        card.GradientColor = Color.FromHex("#5242B5");
        card.OutlineWidth = 8f;
        card.OutlineColor = Color.FromHex("#8E7DFF");
        // Makes the card itself take presses that miss its buttons.
        card.RaycastTarget = true;
        UiKit.Place(card.RectTransform, new Vector2(0.5f, 0.5f), position);
        var head = UiKit.Title(card.RectTransform, "Heading", heading, 110f, new Vector2(size.X - 40f, 150f), UiKit.Yellow, Color.FromHex("#120C33"), 11f);
        head.UseGradient = true;
        head.GradientTop = Color.FromHex("#FFF6B0");
        head.AutoSize = true;
        head.MaxSize = 110f;
        UiKit.Place(head.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -100f));
        return card.RectTransform;
    }

    /// <summary>
    /// Makes the plain refusal button used by both offers. The dark outline keeps the white text
    /// readable over whatever shows through the dim layer. BuildResults styles the same button
    /// inline, so a restyle has to be made there as well.
    /// </summary>
    private static Button NoThanks(RectTransform parent, Vector2 position)
    {
        var b = UiKit.TextButton(parent, "NoThanks", UiKit.Text("BUTTON_NO_THANKS", "No thanks"), new Vector2(520f, 110f), Color.White, 50f);
        var l = UiKit.LabelOf(b);
        l.Outline = true;
        l.OutlineColor = UiKit.Night;
        l.OutlineWidth = 5f;
        UiKit.Place(b.RectTransform, new Vector2(0.5f, 0f), position);
        return b;
    }
}
