using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Progression;
using Ringout.Game.Services;

namespace Ringout.Game.Ui;

/// <summary>
/// Builds the main canvas of a round in code: the hub <see cref="GameUI"/> with every screen it
/// owns, each reference set before the components wake (the tree is built switched off and
/// switched on at the end). Layouts are for a portrait 1080 x 1920 reference.
/// </summary>
public static partial class GameUIBuilder
{
    /// <summary>Canvas order of the main canvas; overlays such as the sponsor break draw above.</summary>
    public const int SortingOrder = 10;

    /// <summary>Stars in the air at most.</summary>
    public const int StarPool = 60;

    /// <summary>
    /// Builds the hub and its screens in <paramref name="scene"/>. <paramref name="playerConfig"/>
    /// gives rank names and bonuses (the roster's tuning); <paramref name="review"/> the store
    /// review (a fresh one on the instant service when none is given); <paramref name="cpuParent"/>
    /// the roster's container of computer combatants, whose name tags the hub shows.
    /// </summary>
    public static GameUI Build(Scene scene, ScreensConfigData? content = null, PlayerConfigData? playerConfig = null,
        ReviewHandler? review = null, GameObject? cpuParent = null, TitleContent? title = null, RewardContent? rewards = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        content ??= new ScreensConfigData();
        rewards ??= RewardContent.Load(scene);
        var ledger = RewardLedger.Of(scene);
        var root = new GameObject(scene, "GameUI");
        root.SetActive(false);
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.SizeDelta = Canvas.DefaultReferenceResolution;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.ScaleMode = CanvasScaleMode.ShorterSide;
        var ui = new GameUI { Content = content.hub };
        root.AddComponent(ui);
        var theReview = review ?? new ReviewHandler(Prefs.Of(scene), AnalyticsService.Of(scene), ReviewConfigData.Load());

        var main = UIFactory.CreateStretched(rootRect, "MainPanel");
        var snow = BuildSnow(main);
        var inGame = BuildInGame(ui, main, cpuParent, content.hub);
        var focus = BuildFocusLines(ui, main);
        var background = UiKit.Fill(main, "Background", UiKit.Night.WithAlpha(0.62f), catchPointer: true);
        BuildTitle(ui, main, TitleContent.Complete(title, playerConfig, theReview, RealTime.Of(scene).Clock.LocalNow.Year));
        if (ui.titleHandler != null) BuildSkinPage(ui, main, ui.titleHandler);
        BuildResults(ui, main, content.results);
        BuildSimpleResult(ui, main, content.simple);
        BuildRoulette(ui, main, rewards, ledger);
        var exp = BuildExpBar(main);
        BuildContinue(ui, main, content.continueOffer);
        BuildSkip(ui, main);
        BuildRankup(ui, main, content.rankup, playerConfig);
        BuildReward(ui, main, rewards, ledger);
        var login = BuildLoginBonus(ui, main, rewards, ledger);
        var gift = BuildGift(ui, main, ledger);
        if (ui.titleHandler != null)
        {
            ui.titleHandler.loginBonus = login;
            ui.titleHandler.gift = gift;
            // The title's own buttons wait under the calendar and the gift.
            ui.titleHandler.overlays.Add(login.Layout!);
            ui.titleHandler.overlays.Add(gift.Layout!);
        }
        if (ui.titleHandler != null) BuildPiecePage(ui, main, ui.titleHandler, rewards.Pieces, ledger);
        var side = BuildSidePopup(main);
        var popups = UIFactory.CreateStretched(main, "Popups");
        BuildNewSkinPopups(ui, popups, null);
        var flying = BuildFlying(main, exp.Plate, content.hub);

        var sub = UIFactory.CreateStretched(rootRect, "SubPanel");
        var error = BuildError(sub);
        var dev = BuildDeveloperPanels(sub);

        ui.Init(new HubParts
        {
            objMainPanel = main.GameObject,
            objSubPanel = sub.GameObject,
            imgBackground = background,
            hud = inGame.Hud,
            side = side,
            review = theReview,
            objExpBase = exp.Plate.GameObject,
            rectExpBase = exp.Plate,
            textExp = exp.Text,
            rectExpText = exp.Text.RectTransform,
            imgExpFill = exp.Fill,
            extBoundExpBase = new Vector2(84f, 22f),
            objNextRankContent = exp.Banner,
            textNextRankContent = exp.BannerText,
            animNextRankContent = exp.BannerAnim,
            inGame = inGame.Group,
            parentPopup = popups.GameObject,
            objShuchu = focus.Layer,
            animShuchu = focus.Anim,
            objError = error.Panel,
            objErrorLayout = error.Layout,
            btnErrorClose = error.Close,
            btnErrorBgClose = error.BackdropClose,
            flying = flying,
            objWhiteGradation = snow.Gradation,
            effectSnow = snow.Snow,
            objDebug = dev.Debug,
            objDebugButtons = dev.Buttons,
            objDebugStages = dev.Stages,
            objFps = dev.Fps,
        });

        FitPagesToWindow(ui, main, exp.Plate, flying);

        if (ui.rankHandler != null && ui.rankup != null)
        {
            // The results screen waits with its buttons while the rank-up screen is up.
            ui.rankHandler.needHideObjList.Add(ui.rankup.objRankUp!);
            ui.rankHandler.needHideObjList.Add(ui.rankup.objRankupBonus!);
        }
        if (ui.roulette is Screens.RouletteHandler wheel && ui.rankup != null)
        {
            // The bonus wheel is left only once the rank-up screen has closed.
            wheel.needHideObjList.Add(ui.rankup.objRankUp!);
            wheel.needHideObjList.Add(ui.rankup.objRankupBonus!);
        }

        root.SetActive(true);
        return ui;
    }

    /// <summary>
    /// The pages are laid out for a phone held upright. On a wider window each becomes a centred
    /// column of that shape (full-screen dims still cover the window), together with the EXP bar
    /// that sits over them; the in-round HUD stays anchored to the window's edges instead.
    /// </summary>
    private static void FitPagesToWindow(GameUI ui, RectTransform main, RectTransform expPlate, MovingWithRandomCurve flying)
    {
        foreach (var view in ui.Views)
        {
            if (view is Screens.InGameView) continue;
            if (view.GameObject.GetComponent<PortraitColumn>() == null) view.GameObject.AddComponent<PortraitColumn>();
        }
        var column = UIFactory.CreateStretched(main, "ExpColumn");
        column.Transform.SetSiblingIndex(expPlate.Transform.GetSiblingIndex());
        expPlate.Transform.SetParent(column.Transform, worldPositionStays: false);
        column.GameObject.AddComponent<PortraitColumn>();
        // The stars that fly into the EXP bar keep its scale.
        flying.GameObject.AddComponent<PortraitColumn>();
    }

    private static string[] Resolve(Scene scene, string[] keys)
    {
        var texts = new string[keys.Length];
        for (int i = 0; i < keys.Length; i++) texts[i] = UiKit.Text(scene, keys[i], keys[i]);
        return texts;
    }

    // ----- EXP bar and the next-rank banner -----

    // How far below the top a page's heading is centred: the next-rank banner hangs down to about
    // 250 under the EXP bar, and a heading of 110 there keeps a little sky between the two.
    private const float HeadingDrop = 320f;

    private static (RectTransform Plate, Label Text, Image Fill, GameObject Banner, Label BannerText, UiAnimation BannerAnim) BuildExpBar(RectTransform parent)
    {
        var plate = UiKit.Panel(parent, "ExpBase", new Vector2(520f, 96f), UiKit.Night.WithAlpha(0.82f), 48f);
        plate.OutlineWidth = 5f;
        plate.OutlineColor = Color.White.WithAlpha(0.9f);
        UiKit.Place(plate.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(0.5f, 1f));
        var lip = plate.GameObject.AddComponent<Shadow>();
        lip.EffectColor = Color.Black.WithAlpha(0.3f);
        lip.EffectDistance = new Vector2(0f, -8f);

        var track = UIFactory.CreateRect(plate.RectTransform, "Track", new Vector2(0f, 10f));
        track.AnchorMin = new Vector2(0f, 0f);
        track.AnchorMax = new Vector2(1f, 0f);
        track.Pivot = new Vector2(0.5f, 0f);
        track.OffsetMin = new Vector2(44f, 12f);
        track.OffsetMax = new Vector2(-44f, 22f);
        var trackImg = track.GameObject.AddComponent<Image>();
        trackImg.Shape = ImageShape.RoundedRectangle;
        trackImg.CornerRadius = 5f;
        trackImg.Color = Color.White.WithAlpha(0.18f);
        trackImg.RaycastTarget = false;
        var fill = UIFactory.CreateStretched(track, "Fill").GameObject.AddComponent<Image>();
        fill.Shape = ImageShape.RoundedRectangle;
        fill.CornerRadius = 5f;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.Gradient = GradientDirection.Horizontal;
        fill.Color = UiKit.Orange;
        fill.GradientColor = UiKit.Yellow;
        fill.RaycastTarget = false;

        var text = UiKit.Title(plate.RectTransform, "Text", "", 52f, new Vector2(420f, 78f), Color.White, UiKit.Night, 6f);
        UiKit.Place(text.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(0.5f, 1f));
        text.Shadow = false;
        plate.GameObject.AddComponent<StarCatch>();

        // The banner hangs under the plate: it shows and hides with the EXP bar.
        var banner = UiKit.LippedPanel(plate.RectTransform, "NextRank", new Vector2(640f, 84f), UiKit.Orange, UiKit.Yellow, 42f, 8f);
        UiKit.Place(banner.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -22f), new Vector2(0.5f, 1f));
        banner.OutlineWidth = 4f;
        banner.OutlineColor = Color.FromHex("#FFF4C2");
        var tab = UiKit.Panel(banner.RectTransform, "Tab", new Vector2(230f, 50f), UiKit.Purple, 25f);
        UiKit.Place(tab.RectTransform, new Vector2(0f, 0.5f), new Vector2(132f, 0f));
        var tabText = UiKit.Title(tab.RectTransform, "Caption", UiKit.Text(tab.RectTransform.Scene, "NEXT_RANK_CAPTION", "NEXT RANK"), 30f, new Vector2(220f, 50f), Color.White, Color.FromHex("#3A2590"), 4f);
        tabText.Shadow = false;
        var content = UiKit.Title(banner.RectTransform, "Content", "", 44f, new Vector2(370f, 76f), Color.White, Color.FromHex("#8A2C05"), 6f);
        UiKit.Place(content.RectTransform, new Vector2(1f, 0.5f), new Vector2(-205f, 2f));
        content.AutoSize = true;
        content.MaxSize = 44f;
        content.MinSize = 20f;
        var anim = banner.GameObject.AddComponent<UiAnimation>();
        var bannerRect = banner.RectTransform;
        anim.AddState(GameUI.TagNextRankShow, () =>
        {
            bannerRect.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            return Tweens.Sequence(bannerRect)
                .Append(bannerRect.Transform.DOScale(1f, 0.45f).SetEase(Ease.OutBack))
                .SetUpdate(true);
        });
        return (plate.RectTransform, text, fill, banner.GameObject, content, anim);
    }

    // ----- flying stars -----

    private static MovingWithRandomCurve BuildFlying(RectTransform parent, RectTransform expPlate, HubContent hub)
    {
        var layer = UIFactory.CreateStretched(parent, "FlyingStars");
        var flying = layer.GameObject.AddComponent<MovingWithRandomCurve>();
        var stars = new Label[StarPool];
        for (int i = 0; i < stars.Length; i++)
        {
            var star = UiKit.Title(layer, "Star", "★", 60f, new Vector2(60f, 60f), UiKit.Yellow, Color.FromHex("#B8520A"), 5f);
            star.Shadow = false;
            star.UseGradient = true;
            star.GradientTop = Color.FromHex("#FFF6B0");
            star.GameObject.SetActive(false);
            stars[i] = star;
        }
        var plate = expPlate.GameObject;
        flying.Init(stars, plate, hub.animMovingSpeed, onStarLanded: () => plate.GetComponent<StarCatch>()?.Bump());
        return flying;
    }

    // ----- snow -----

    private static (GameObject Gradation, UiSnow Snow) BuildSnow(RectTransform parent)
    {
        var layer = UIFactory.CreateStretched(parent, "Snow");
        var glow = UIFactory.CreateRect(layer, "WhiteGradation", new Vector2(0f, 520f));
        glow.AnchorMin = new Vector2(0f, 1f);
        glow.AnchorMax = new Vector2(1f, 1f);
        glow.Pivot = new Vector2(0.5f, 1f);
        glow.AnchoredPosition = Vector2.Zero;
        var g = glow.GameObject.AddComponent<Image>();
        g.Gradient = GradientDirection.Vertical;
        g.Color = Color.White.WithAlpha(0f);
        g.GradientColor = Color.White.WithAlpha(0.55f);
        g.RaycastTarget = false;
        var flakes = new Image[46];
        for (int i = 0; i < flakes.Length; i++) flakes[i] = UiKit.Circle(layer, "Flake", 24f, Color.White);
        var snow = new UiSnow { Flakes = flakes };
        layer.GameObject.AddComponent(snow);
        return (glow.GameObject, snow);
    }

    // ----- focus lines -----

    private static (GameObject Layer, UiAnimation Anim) BuildFocusLines(GameUI ui, RectTransform parent)
    {
        var layer = UIFactory.CreateStretched(parent, "FocusLines");
        var group = layer.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var rays = UIFactory.CreateRect(layer, "Rays", new Vector2(10f, 10f));
        const int count = 44;
        var random = new GameRandom(7);
        for (int i = 0; i < count; i++)
        {
            float angle = i * MathF.Tau / count + random.Range(-0.05f, 0.05f);
            float sx = MathF.Abs(MathF.Sin(angle)), cy = MathF.Abs(MathF.Cos(angle));
            // From just past the screen's edge inwards, leaving the middle clear.
            float edge = MathF.Min(sx > 1e-3f ? 560f / sx : 1e5f, cy > 1e-3f ? 980f / cy : 1e5f);
            float outer = edge + 80f;
            float inner = edge * random.Range(0.52f, 0.78f);
            float width = random.Range(10f, 30f);
            var line = UiKit.Panel(rays, "Ray", new Vector2(width, outer - inner), Color.White.WithAlpha(random.Range(0.55f, 0.9f)), width * 0.5f);
            line.RectTransform.AnchoredPosition = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * ((outer + inner) * 0.5f);
            line.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle);
        }
        var anim = layer.GameObject.AddComponent<UiAnimation>();
        var raysT = rays.Transform;
        // Made once: a method group inside the builder would make a new delegate at every final hit.
        Action ending = ui.AnimEventShuchuEnding;
        anim.AddState(GameUI.TagShuchuShow, () =>
        {
            group.Alpha = 0f;
            raysT.LocalScale = new Vector3(1.25f, 1.25f, 1f);
            // Game time: the slow motion of the final hit lasts as long as these lines.
            return Tweens.Sequence(raysT)
                .Append(group.DOFade(1f, 0.06f))
                .Join(raysT.DOScale(1f, 0.18f).SetEase(Ease.OutQuad))
                .Append(raysT.DOScale(1.04f, 0.08f).SetLoops(4, LoopType.Yoyo))
                .AppendCallback(ending)
                .Append(group.DOFade(0f, 0.12f));
        });
        layer.GameObject.SetActive(false);
        return (layer.GameObject, anim);
    }

    // ----- error panel and developer panels -----

    private static (GameObject Panel, GameObject Layout, Button Close, Button BackdropClose) BuildError(RectTransform parent)
    {
        var panel = UIFactory.CreateStretched(parent, "Error");
        var bg = UiKit.Fill(panel, "Backdrop", UiKit.Night.WithAlpha(0.55f), catchPointer: true);
        var bgButton = bg.GameObject.AddComponent<Button>();
        bgButton.PressedScale = 1f;
        var card = UiKit.Panel(panel, "Layout", new Vector2(820f, 560f), UiKit.Card, 56f, 16f);
        card.RaycastTarget = true;
        var head = UiKit.LippedPanel(card.RectTransform, "Header", new Vector2(560f, 96f), UiKit.Red, Color.FromHex("#FF7C93"), 48f, 8f);
        UiKit.Place(head.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 0f));
        UiKit.Title(head.RectTransform, "Icon", "!", 70f, new Vector2(96f, 96f), Color.White, Color.FromHex("#8A1430"));
        var title = UiKit.Plain(card.RectTransform, "Title", UiKit.Text(card.RectTransform.Scene, "AD_ERROR_TITLE", "No video right now"), 58f, new Vector2(740f, 90f), UiKit.Ink);
        UiKit.Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -140f));
        var body = UiKit.Plain(card.RectTransform, "Content", UiKit.Text(card.RectTransform.Scene, "AD_ERROR_CONTENT", "Please try again in a little while."), 42f, new Vector2(700f, 120f), UiKit.InkSoft);
        body.Bold = false;
        UiKit.Place(body.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -250f));
        var ok = UiKit.BigButton(card.RectTransform, "Close", UiKit.Text(card.RectTransform.Scene, "BUTTON_OK", "OK"), new Vector2(420f, 140f), UiKit.Blue, UiKit.Sky, Color.FromHex("#0D3D7A"));
        UiKit.Place(ok.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 110f));
        return (panel.GameObject, card.GameObject, ok, bgButton);
    }

    private static (GameObject Debug, GameObject Buttons, GameObject Stages, GameObject Fps) BuildDeveloperPanels(RectTransform parent)
    {
        // Under a holder of their own: switching on the sub panel's children leaves them as made.
        var dev = UIFactory.CreateStretched(parent, "Developer");
        var debug = UIFactory.CreateStretched(dev, "Debug");
        var buttons = UIFactory.CreateStretched(debug, "Buttons").GameObject;
        var stages = UIFactory.CreateStretched(debug, "Stages").GameObject;
        debug.GameObject.SetActive(false);
        var fps = UiKit.Rect(dev, "Fps", new Vector2(200f, 60f), new Vector2(1f, 1f), new Vector2(-110f, -40f));
        var fpsText = UiKit.Title(fps, "Text", "", 34f, new Vector2(200f, 60f), Color.White, UiKit.Night, 4f);
        fpsText.Shadow = false;
        fps.GameObject.SetActive(false);
        return (debug.GameObject, buttons, stages, fps.GameObject);
    }

    /// <summary>Gives the EXP plate a little bounce each time a star lands on it.</summary>
    private sealed class StarCatch : Component
    {
        private Tween bump;

        public void Bump()
        {
            // Stars land about 0.01 s apart by default. Restarting the tween on each would hold
            // the plate near 1.08, so landings during a running bounce are skipped and a burst
            // gives one bounce per 0.18 s or so.
            if (bump.IsActive) return;
            Transform.LocalScale = new Vector3(1.08f, 1.08f, 1f);
            bump = Transform.DOScale(1f, 0.18f).SetEase(Ease.OutQuad).SetUpdate(true);
        }
    }
}
