using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Combat;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Ui;

public static partial class GameUIBuilder
{
    /// <summary>
    /// Outline colour shared by the stage title and the drag hint's caption, so a change here
    /// restyles both.
    /// </summary>
    private static readonly Color TitleInk = Color.FromHex("#3A1F7A");

    /// <summary>Where the player's own name tag sits (the player stands near the middle).</summary>
    public static readonly Vector2 PlayerTagPosition = new(0f, -60f);

    // The counter's icon and badge tint per kind: coins on a bonus stage, kills otherwise.
    private const string CoinGlyph = "●", KillsGlyph = "✖";
    private static readonly Color CoinTint = Color.FromHex("#FFC21A"), KillsTint = Color.FromHex("#FF4F6D");

    private static (GameObject Group, HudController Hud) BuildInGame(GameUI ui, RectTransform parent, GameObject? cpuParent, HubContent hub)
    {
        var inGame = UIFactory.CreateStretched(parent, "InGame");

        var hud = HudController.Create(inGame, cpuParent, PlayerTagPosition, inset: new Vector2(100f, 150f), textPosUnbound: new Vector2(0f, 95f));

        var counter = BuildCounter(inGame);
        var bottom = BuildBottomStage(inGame);
        var tutorials = BuildTutorials(inGame);
        var hint = BuildFingerHint(inGame);

        var stageTitle = UiKit.Title(inGame, "StageNo", "", 118f, new Vector2(1000f, 160f), Color.White, TitleInk, 11f);
        stageTitle.UseGradient = true;
        stageTitle.GradientTop = Color.White;
        stageTitle.Color = Color.FromHex("#CFE6FF");
        stageTitle.AutoSize = true;
        stageTitle.MaxSize = 118f;
        UiKit.Place(stageTitle.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 430f));
        stageTitle.GameObject.SetActive(false);

        var ready = CountdownWord(inGame, "Ready", UiKit.Text(inGame.Scene, "READY", "READY?"), 150f, UiKit.Yellow, Color.FromHex("#FFF6B0"), Color.FromHex("#8A3A05"));
        var go = CountdownWord(inGame, "Go", UiKit.Text(inGame.Scene, "GO", "GO!"), 210f, UiKit.Green, UiKit.GreenTop, Color.FromHex("#0E5E2A"));

        var victory = UiKit.Title(inGame, "Victory", "", 124f, new Vector2(1040f, 180f), UiKit.Orange, Color.FromHex("#6E1E00"), 12f);
        victory.UseGradient = true;
        victory.GradientTop = UiKit.Yellow;
        victory.AutoSize = true;
        victory.MaxSize = 124f;
        victory.ShadowOffset = new Vector2(0f, -10f);
        UiKit.Place(victory.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 260f));
        var ext = UiKit.Title(victory.RectTransform, "Extra", "", 68f, new Vector2(900f, 96f), Color.White, UiKit.Pink, 8f);
        UiKit.Place(ext.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -52f));
        victory.GameObject.SetActive(false);

        var ringout = UiKit.Title(inGame, "Ringout", UiKit.Text(inGame.Scene, "RINGOUT_BANNER", "RING OUT!"), 130f, new Vector2(1000f, 180f), Color.White, UiKit.Blue, 12f);
        UiKit.Place(ringout.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 260f));
        ringout.GameObject.SetActive(false);

        var view = new InGameView
        {
            gameStageContents = Resolve(inGame.Scene, hub.gameStageContents),
            stageClearContents = Resolve(inGame.Scene, hub.stageClearContents),
            stageClearExtents = Resolve(inGame.Scene, hub.stageClearExtents),
            matchGameContents = Resolve(inGame.Scene, hub.matchGameContents),
            easeVictory = hub.easeVictory,
            textCounter = counter.Value,
            textKillsTitle = counter.Caption,
            iconCounter = counter.Icon,
            iconCounterBadge = counter.Badge,
            animCounter = counter.Anim,
            sprCoin = CoinGlyph,
            sprKills = KillsGlyph,
            colorCoin = CoinTint,
            colorKills = KillsTint,
            objBottomStageNo = bottom.Plate,
            textBottomStageNo = bottom.Text,
            imgBottomIcon = bottom.Icon,
            objTutoStages = tutorials,
            objHints = hint.Hint,
            trailFinger = hint.Trail,
            textStageNo = stageTitle,
            textReady = ready,
            textGo = go,
            textVictory = victory,
            textStageClearExt = ext,
            textRingout = ringout,
        };
        inGame.GameObject.AddComponent(view);
        ui.AddView(view);
        return (inGame.GameObject, hud);
    }

    private static Label CountdownWord(RectTransform parent, string name, string text, float size, Color bottom, Color top, Color ink)
    {
        var l = UiKit.Title(parent, name, text, size, new Vector2(1000f, size * 1.4f), bottom, ink, size * 0.085f);
        l.UseGradient = true;
        l.GradientTop = top;
        l.ShadowOffset = new Vector2(0f, -size * 0.07f);
        // Between the stage title and the goal card: a little above the middle of an upright
        // window, and further up on a short landscape one, where the word's pop (half as large
        // again) would otherwise reach the card.
        UiKit.Place(l.RectTransform, new Vector2(0.5f, 5f / 12f), new Vector2(0f, 280f));
        l.GameObject.SetActive(false);
        return l;
    }

    private static (Label Value, Label Caption, Label Icon, Image Badge, UiAnimation Anim) BuildCounter(RectTransform parent)
    {
        var pill = UiKit.Panel(parent, "Counter", new Vector2(330f, 112f), UiKit.Night.WithAlpha(0.7f), 56f);
        pill.OutlineWidth = 4f;
        pill.OutlineColor = Color.White.WithAlpha(0.85f);
        UiKit.Place(pill.RectTransform, new Vector2(0f, 1f), new Vector2(205f, -96f));
        var badge = UiKit.Circle(pill.RectTransform, "Badge", 92f, KillsTint);
        badge.OutlineWidth = 5f;
        badge.OutlineColor = Color.White;
        UiKit.Place(badge.RectTransform, new Vector2(0f, 0.5f), new Vector2(56f, 0f));
        var icon = UiKit.Title(badge.RectTransform, "Icon", KillsGlyph, 52f, new Vector2(92f, 92f), Color.White, Color.FromHex("#6A0F23"), 5f);
        icon.Shadow = false;
        var caption = UiKit.Title(pill.RectTransform, "Caption", UiKit.Text(pill.RectTransform.Scene, "COUNTER_KILLS", "KILLS"), 28f, new Vector2(200f, 34f), UiKit.Yellow, UiKit.Night, 4f);
        caption.Shadow = false;
        caption.Alignment = TextAnchor.MiddleLeft;
        UiKit.Place(caption.RectTransform, new Vector2(0f, 1f), new Vector2(218f, -26f));
        var value = UiKit.Title(pill.RectTransform, "Value", " x 0", 58f, new Vector2(220f, 72f), Color.White, UiKit.Night, 6f);
        value.Alignment = TextAnchor.MiddleLeft;
        UiKit.Place(value.RectTransform, new Vector2(0f, 0f), new Vector2(212f, 40f));
        var anim = pill.GameObject.AddComponent<UiAnimation>();
        var t = pill.Transform;
        anim.AddState(GameUI.TagCounterIdle, () =>
        {
            t.LocalScale = new Vector3(0.2f, 0.2f, 1f);
            return Tweens.Sequence(t).Append(t.DOScale(1f, 0.4f).SetEase(Ease.OutBack));
        });
        return (value, caption, icon, badge, anim);
    }

    private static (GameObject Plate, Label Text, Label Icon) BuildBottomStage(RectTransform parent)
    {
        var pill = UiKit.Panel(parent, "BottomStageNo", new Vector2(520f, 96f), UiKit.Night.WithAlpha(0.66f), 48f);
        pill.OutlineWidth = 4f;
        pill.OutlineColor = Color.White.WithAlpha(0.8f);
        UiKit.Place(pill.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 84f));
        var icon = UiKit.Title(pill.RectTransform, "Icon", "", 56f, new Vector2(90f, 90f), UiKit.Yellow, UiKit.Night, 5f);
        icon.Shadow = false;
        UiKit.Place(icon.RectTransform, new Vector2(0f, 0.5f), new Vector2(62f, 2f));
        var text = UiKit.Title(pill.RectTransform, "Text", "", 50f, new Vector2(380f, 86f), Color.White, UiKit.Night, 6f);
        text.AutoSize = true;
        text.MaxSize = 50f;
        UiKit.Place(text.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(36f, 0f));
        return (pill.GameObject, text, icon);
    }

    // The goal card of the countdown is anchored at a fraction of the window's height, and the
    // drag hint hangs a fixed step under it: on an upright window the two sit low under the
    // player, and on a short landscape one they slide down together, clear of each other, of the
    // READY and GO words above them and of the window's bottom.
    private static readonly Vector2 CountdownCardAnchor = new(0.5f, 0.4f);
    private static readonly Vector2 CountdownCardPosition = new(0f, -58f);
    private static readonly Vector2 CountdownHintPosition = CountdownCardPosition - new Vector2(0f, 260f);

    private static GameObject BuildTutorials(RectTransform parent)
    {
        var holder = UiKit.Rect(parent, "Tutorials", new Vector2(860f, 220f), CountdownCardAnchor, CountdownCardPosition);
        (string key, string text, string glyph, Color color)[] cards =
        [
            ("TUTO_COMMON", "Push everyone off the ring!", "⚑", UiKit.Sky),
            ("TUTO_BOSS", "Knock the boss out of the ring!", "♛", UiKit.Red),
            ("TUTO_BONUS", "Grab every coin!", "●", UiKit.Gold),
        ];
        foreach (var (key, text, glyph, color) in cards)
        {
            var card = UiKit.Panel(holder, key, new Vector2(860f, 190f), UiKit.Card.WithAlpha(0.94f), 56f, 14f);
            card.OutlineWidth = 6f;
            card.OutlineColor = color;
            var badge = UiKit.Circle(card.RectTransform, "Badge", 132f, color);
            badge.OutlineWidth = 6f;
            badge.OutlineColor = Color.White;
            UiKit.Place(badge.RectTransform, new Vector2(0f, 0.5f), new Vector2(100f, 0f));
            var g = UiKit.Title(badge.RectTransform, "Glyph", glyph, 72f, new Vector2(132f, 132f), Color.White, Color.Lerp(color, Color.Black, 0.5f), 6f);
            g.Shadow = false;
            var t = UiKit.Plain(card.RectTransform, "Text", UiKit.Text(card.Scene, key, text), 50f, new Vector2(640f, 170f), UiKit.Ink, TextAnchor.MiddleLeft);
            t.AutoSize = true;
            t.MaxSize = 50f;
            t.MinSize = 24f;
            UiKit.Place(t.RectTransform, new Vector2(0f, 0.5f), new Vector2(510f, 0f));
        }
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }

    private static (GameObject Hint, UiTrail Trail) BuildFingerHint(RectTransform parent)
    {
        var hint = UiKit.Rect(parent, "Hints", new Vector2(700f, 300f), CountdownCardAnchor, CountdownHintPosition);
        var track = UiKit.Panel(hint, "Track", new Vector2(600f, 26f), Color.White.WithAlpha(0.35f), 13f);
        UiKit.Place(track.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f));
        var caption = UiKit.Title(hint, "Caption", UiKit.Text(hint.Scene, "HINT_DRAG", "DRAG TO MOVE"), 54f, new Vector2(900f, 80f), Color.White, TitleInk, 7f);
        caption.AutoSize = true;
        caption.MaxSize = 54f;
        caption.MinSize = 28f;
        UiKit.Place(caption.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -50f));
        var dots = UIFactory.CreateStretched(hint, "Trail");
        var finger = UiKit.Circle(hint, "Finger", 112f, Color.White);
        finger.OutlineWidth = 8f;
        finger.OutlineColor = UiKit.Purple;
        var shadow = finger.GameObject.AddComponent<Shadow>();
        shadow.EffectColor = Color.Black.WithAlpha(0.25f);
        shadow.EffectDistance = new Vector2(0f, -10f);
        shadow.Softness = 8f;
        UiKit.Place(finger.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(-240f, -20f));
        var tip = UiKit.Circle(finger.RectTransform, "Tip", 46f, UiKit.Purple.WithAlpha(0.85f));
        hint.GameObject.AddComponent(new DeviceHint
        {
            Caption = caption,
            PointerText = caption.Text,
            KeyboardText = UiKit.Text(hint.Scene, "HINT_KEYS", "WASD TO MOVE, SPACE TO SWING"),
            GamepadText = UiKit.Text(hint.Scene, "HINT_PAD", "STICK TO MOVE, A TO SWING"),
            PointerOnly = [track.GameObject, finger.GameObject, dots.GameObject],
        });
        finger.RectTransform.DOAnchorPosX(240f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        _ = tip;

        var trail = hint.GameObject.AddComponent<UiTrail>();
        var pool = new Image[14];
        for (int i = 0; i < pool.Length; i++) pool[i] = UiKit.Circle(dots, "Dot", 70f, Color.White);
        trail.Init(finger.Transform, pool, Color.FromHex("#D9CCFF").WithAlpha(0.8f));
        hint.GameObject.SetActive(false);
        return (hint.GameObject, trail);
    }

    // ----- title -----

    private static InputField NameField(RectTransform parent, Vector2 size, Vector2 position)
    {
        var bg = UIFactory.CreatePanel(parent, "NameField", size, Color.FromHex("#F3F5FF"), size.Y * 0.5f);
        bg.OutlineWidth = 5f;
        bg.OutlineColor = Color.FromHex("#C6CEEE");
        UiKit.Place(bg.RectTransform, new Vector2(0.5f, 0.5f), position);
        var field = bg.GameObject.AddComponent<InputField>();
        field.PressedScale = 1f;
        var label = UIFactory.CreateLabel(bg.RectTransform, "Text", "", 52f, size, UiKit.Ink);
        label.RectTransform.StretchToParent();
        label.RectTransform.OffsetMin = new Vector2(40f, 0f);
        label.RectTransform.OffsetMax = new Vector2(-40f, 0f);
        label.Alignment = TextAnchor.MiddleLeft;
        label.Wrap = false;
        label.AutoSize = true;
        label.MaxSize = 52f;
        label.MinSize = 24f;
        var placeholder = UIFactory.CreateLabel(bg.RectTransform, "Placeholder", UiKit.Text(bg.RectTransform.Scene, "NAME_PLACEHOLDER", "Your name"), 52f, size, UiKit.Muted);
        placeholder.RectTransform.StretchToParent();
        placeholder.RectTransform.OffsetMin = new Vector2(40f, 0f);
        placeholder.Alignment = TextAnchor.MiddleLeft;
        placeholder.Bold = false;
        field.TextComponent = label;
        field.Placeholder = placeholder;
        field.CaretColor = UiKit.Purple;
        field.CaretWidth = 6f;
        return field;
    }
}
