using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Services;
using Ringout.Game.Stages;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// The title between rounds: start, the championship and the running event, skins, pieces, the
/// menu and settings, the longer-tail offer, the name field and the version. On arrival it hands
/// out the login bonus, then the offline gift, then introduces new features one hint page at a
/// time and reveals each feature's button once its hint has closed. No button works until the
/// main scene is the active scene; start, match and event wait while a gift is waiting.
/// </summary>
[Screen("title", "the title between rounds: every button, hints, stage strip")]
public sealed class TitleHandler : ScreenView
{
    // The scene's services, looked up when used.
    private Prefs Prefs => Prefs.Of(Scene);
    private AnalyticsService Analytics => Ringout.Game.Services.AnalyticsService.Of(Scene);
    private RealTime Clock => RealTime.Of(Scene);

    public const string MainSceneName = "MainGame";

    internal GameObject? objLayout { get; init; }
    internal Button? buttonStart { get; init; }
    internal Button? buttonMatch { get; init; }
    internal Button? buttonEvent { get; init; }
    internal Button? buttonItem { get; init; }
    internal GameObject? objItem { get; init; }
    internal Button? buttonSkin { get; init; }
    internal Button? buttonPiece { get; init; }
    internal Button? buttonMenu { get; init; }
    internal Button? buttonSettings { get; init; }
    internal InputField? titleInputField { get; init; }
    internal Label? textVersion { get; init; }
    internal string verFormat { get; init; } = "Ver.{0}";
    internal GameObject? objNewSkin { get; init; }
    internal GameObject? objNewPiece { get; init; }
    internal GameObject? objNewMatch { get; init; }
    internal GameObject? objNewEvent { get; init; }
    internal Label? iconEvent { get; init; }

    // The skin and piece pages, the login bonus and the gift are built after the title (they draw
    // over it); each is linked to the title once it is built.
    internal BasePageHandler? skinHandler { get; set; }
    internal BasePageHandler? pieceHandler { get; set; }
    internal BasePageHandler? menu { get; init; }
    internal BasePageHandler? settings { get; init; }
    internal ILoginBonusPage? loginBonus { get; set; }
    internal IOfflineGiftPage? gift { get; set; }
    internal MatchStageHandler? matchStage { get; init; }
    internal MatchStageHandler? eventStage { get; init; }
    internal StageStatusHandler? stages { get; init; }
    internal EventDataConfig? eventConfig { get; init; }
    internal BasePageHandler? hintSkin { get; init; }
    internal BasePageHandler? hintPiece { get; init; }
    internal BasePageHandler? hintChampion { get; init; }
    internal EventStageHint? hintEvent { get; init; }

    /// <summary>Dialogs that can open over the title (hints, the rating prompt): while one shows,
    /// the title's own controls stand still, so neither a click nor the keyboard focus reaches them.</summary>
    public readonly List<GameObject> overlays = new();
    internal CanvasGroup? layoutGroup { get; init; }

    /// <summary>Whether a piece can be taken now (the piece badge).</summary>
    internal Func<bool>? CanGetPiece { get; set; }

    private GameManager? gm;

    // What the title is waiting to do; tests and the screen samples set up a waiting title.
    internal bool isActived { get; set; }
    internal bool canShowLogin { get; set; }
    internal bool canShowGift { get; set; }
    internal bool canCheckGift { get; set; } = true;
    private bool doSentEvent;
    private bool canShowHintSkin, canShowHintPiece, canShowHintChampion, canShowHintEvent;
    private bool canShowButtonSkin, canShowButtonPiece, canShowButtonChampion, canShowButtonEvent;

    /// <summary>The scene the buttons wait for.</summary>
    internal string mainSceneName { get; init; } = MainSceneName;

    private readonly RewardedOfferSequence itemOffer = new();
    // The offer's callbacks, made once: a click allocates nothing.
    private Action? onItemShown, onItemPaid, onItemRefused;
    private Tween animSkin, animPiece, animMatch, animEvent;

    /// <summary>The version the title shows; the game's own assembly version.</summary>
    public static string ApplicationVersion { get; set; } =
        typeof(TitleHandler).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(TitleHandler).Assembly.GetName().Version?.ToString() ?? "0";

    protected override void Awake()
    {
        if (objLayout == null) Log.Error("objLayout is null.");
        if (buttonStart == null) Log.Error("buttonStart is null.");
        if (buttonMatch == null) Log.Error("buttonMatch is null.");
        if (buttonEvent == null) Log.Error("buttonEvent is null.");
        if (buttonItem == null) Log.Error("buttonItem is null.");
        if (buttonSkin == null) Log.Error("buttonSkin is null.");
        if (buttonPiece == null) Log.Error("buttonPiece is null.");
        if (buttonMenu == null) Log.Error("buttonMenu is null.");
        if (buttonSettings == null) Log.Error("buttonSettings is null.");
        if (titleInputField == null) Log.Error("titleInputField is null.");
        if (textVersion == null) Log.Error("textVersion is null.");

        buttonStart?.OnClick.AddListener(OnClickStart);
        buttonMatch?.OnClick.AddListener(OnClickMatch);
        buttonEvent?.OnClick.AddListener(OnClickEvent);
        buttonMenu?.OnClick.AddListener(OnClickMenu);
        buttonSettings?.OnClick.AddListener(OnClickSettings);
        buttonPiece?.OnClick.AddListener(OnClickPiece);
        buttonSkin?.OnClick.AddListener(OnClickSkin);
        buttonItem?.OnClick.AddListener(OnClickItem);
        titleInputField?.OnEndEdit.AddListener(InputFieldSetUserName);
        if (titleInputField != null) titleInputField.CharacterLimit = PrefsKey.UserNameMaxLength;
        if (hintSkin != null) hintSkin.CallbackAfterEnding = () => canShowButtonSkin = true;
        if (hintPiece != null) hintPiece.CallbackAfterEnding = () => canShowButtonPiece = true;
        if (hintChampion != null) hintChampion.CallbackAfterEnding = () => canShowButtonChampion = true;
        if (hintEvent != null) hintEvent.CallbackAfterEnding = () => canShowButtonEvent = true;
        objItem?.SetActive(true);
        isActived = false;
        if (textVersion != null) textVersion.SetLiteral(string.Format(CultureInfo.InvariantCulture, verFormat, ApplicationVersion));
        CheckLoginBonus();
    }

    /// <summary>Each time the game controller re-initialises (on the title and at a round start).</summary>
    public void Initialize()
    {
        gm = GameManager.Find(Scene);
        hintSkin?.Initialize();
        hintPiece?.Initialize();
        hintChampion?.Initialize();
        hintEvent?.Initialize();
        loginBonus?.Initialize();
        // The pages' callbacks are made once and handed over again at every opening.
        var back = backToTitle ??= BackToTitle;
        if (loginBonus != null) loginBonus.CallbackAfterEnding = back;
        foreach (var page in Pages())
        {
            if (page == null) continue;
            page.Initialize();
        }
        if (matchStage != null)
        {
            matchStage.CallbackOnClose = back;
            matchStage.CallbackOnStart = goMatchGame ??= GoMatchGame;
        }
        if (eventStage != null)
        {
            eventStage.CallbackOnClose = back;
            eventStage.CallbackOnStart = goEventGame ??= GoEventGame;
        }
        if (skinHandler != null) skinHandler.CallbackAfterEnding = back;
        if (pieceHandler != null) pieceHandler.CallbackAfterEnding = back;
        stages?.Initialize();

        // The stored name, shown as typed (the field never reads markup).
        titleInputField?.SetTextWithoutNotify(gm?.GetUserName() ?? Prefs.GetUserName());

        bool rewardTail = gm?.pm?.IsRewardTail ?? false;
        if (!rewardTail)
        {
            objItem?.SetActive(true);
            doSentEvent = true;
        }
        if (gm == null || gm.IsTitle) CheckLoginBonus();
        if (canCheckGift)
        {
            canCheckGift = false;
            canShowGift = gift?.CheckGift() ?? false;
        }
        CheckPageHint();
    }

    private Action? backToTitle;
    private Func<bool>? goMatchGame, goEventGame;

    // The pages over the title, filled in again on each call (the skin and piece pages are linked
    // after the title is built); the bot asks several times a second, so no list is made for it.
    private readonly BasePageHandler?[] pages = new BasePageHandler?[6];

    private BasePageHandler?[] Pages()
    {
        pages[0] = matchStage;
        pages[1] = eventStage;
        pages[2] = skinHandler;
        pages[3] = pieceHandler;
        pages[4] = menu;
        pages[5] = settings;
        return pages;
    }

    public void ShowTitle(bool show)
    {
        objLayout?.SetActive(show);
        if (!show) return;
        objNewSkin?.SetActive(gm?.Skins.CheckAnyNew() ?? false);
        objNewPiece?.SetActive(CanGetPiece?.Invoke() ?? false);
        CheckPageHint();
    }

    /// <summary>Back from a page or a dialog. A page that is still up (another dialog closed over
    /// it) keeps the title away: the title comes back when that page closes.</summary>
    public void BackToTitle()
    {
        if (matchStage is { IsDisplay: true, IsClosing: false } || eventStage is { IsDisplay: true, IsClosing: false }
            || skinHandler is { IsDisplay: true, IsClosing: false } || pieceHandler is { IsDisplay: true, IsClosing: false }) return;
        ShowTitle(true);
    }

    /// <summary>A dialog (hint, login bonus, gift, rating prompt) is over the title.</summary>
    public bool IsCovered
    {
        get
        {
            for (int i = 0; i < overlays.Count; i++)
                if (overlays[i].ActiveInHierarchy) return true;
            return false;
        }
    }

    public bool IsShowing => objLayout != null && objLayout.ActiveInHierarchy;

    /// <summary>A page is up over the title (its layout hidden): the back key belongs to that page.</summary>
    public bool IsAnyPageShowing
    {
        get
        {
            foreach (var page in Pages())
                if (page != null && page.IsDisplay) return true;
            return IsHintShowing;
        }
    }

    private bool IsHintShowing => (hintSkin?.IsDisplay ?? false) || (hintPiece?.IsDisplay ?? false)
        || (hintChampion?.IsDisplay ?? false) || (hintEvent?.IsDisplay ?? false);

    public void CheckLoginBonus()
    {
        if (!canShowLogin) canShowLogin = loginBonus?.CheckDate() ?? false;
    }

    /// <summary>Which feature buttons show, and which hint page is due, from the stored hint states.</summary>
    public void CheckPageHint()
    {
        canShowButtonSkin = canShowButtonPiece = canShowButtonChampion = canShowButtonEvent = false;
        StopAttention(ref animSkin, buttonSkin);
        StopAttention(ref animPiece, buttonPiece);
        StopAttention(ref animMatch, buttonMatch);
        StopAttention(ref animEvent, buttonEvent);
        var config = gm?.Config ?? new GameConfigData();
        int n = (gm?.GetStageIndex() ?? 0) + 1;

        // Event.
        objNewEvent?.SetActive(false);
        var today = n > 1 ? (eventConfig ?? gm?.eventConfig)?.CheckToday(Clock.Now()) : null;
        if (today != null)
        {
            var key = PrefsKey.IsDoneHintEventOf(today.id);
            int b = Prefs.GetInt(key, 0);
            if (b <= 0)
            {
                // A new event: announce it and start its run afresh.
                canShowHintEvent = true;
                Prefs.SetInt(key, 1);
                MatchStageRun.Event.Reset(Prefs);
                buttonEvent?.GameObject.SetActive(false);
            }
            // Announced but its page still due or up: the button follows the announcement.
            else buttonEvent?.GameObject.SetActive(!canShowHintEvent && !(hintEvent?.IsDisplay ?? false));
            if (iconEvent != null)
            {
                iconEvent.Text = today.icon;
                iconEvent.Color = today.iconColor;
            }
            objNewEvent?.SetActive(canShowHintEvent || b < 2);
        }
        else buttonEvent?.GameObject.SetActive(false);

        // Championship.
        if (config.UseHintChampion)
        {
            int b = Prefs.GetInt(PrefsKey.IsDoneHintChampion, 0);
            // The button follows its hint: while the hint is due or up it stays away.
            buttonMatch?.GameObject.SetActive(b > 0 && !canShowHintChampion && !(hintChampion?.IsDisplay ?? false));
            if (n > 5 && b == 0)
            {
                canShowHintChampion = true;
                Prefs.SetInt(PrefsKey.IsDoneHintChampion, 1);
            }
            objNewMatch?.SetActive(canShowHintChampion || b < 2);
        }
        else
        {
            buttonMatch?.GameObject.SetActive(true);
            objNewMatch?.SetActive(false);
        }

        // Skins and pieces; a page that is not there keeps its button away.
        if (config.UseHintSkin)
        {
            int s = Prefs.GetInt(PrefsKey.IsDoneHintSkin, 0);
            buttonSkin?.GameObject.SetActive(s > 1 && skinHandler != null && !(hintSkin?.IsDisplay ?? false));
            if (s == 1) canShowHintSkin = true;
        }
        else buttonSkin?.GameObject.SetActive(skinHandler != null);
        if (config.UseHintPiece)
        {
            int s = Prefs.GetInt(PrefsKey.IsDoneHintPiece, 0);
            buttonPiece?.GameObject.SetActive(s > 1 && pieceHandler != null && !(hintPiece?.IsDisplay ?? false));
            if (s == 1) canShowHintPiece = true;
        }
        else buttonPiece?.GameObject.SetActive(pieceHandler != null);
    }

    protected override void Update()
    {
        itemOffer.Tick(Time.UnscaledDeltaTime);
        if (layoutGroup != null)
        {
            bool covered = false;
            for (int i = 0; i < overlays.Count && !covered; i++) covered = overlays[i].ActiveInHierarchy;
            layoutGroup.Interactable = !covered;
        }
        if (!isActived)
        {
            if (Scene.Name == mainSceneName && !BootState.IsLoading(Scene)) isActived = true;
            return;
        }
        if (doSentEvent)
        {
            doSentEvent = false;
            Analytics.CustomCount(AppEventKey.AdItemOffer, 1);
            Analytics.AdOffer(true);
        }
        if (canShowLogin)
        {
            canShowLogin = false;
            if ((gm?.Config ?? new GameConfigData()).UseLoginBonus && loginBonus != null) loginBonus.SetShow();
        }
        if (loginBonus != null && loginBonus.IsDisplay) return;
        if (canShowGift)
        {
            gift?.ShowGift();
            canShowGift = false;
        }
        if ((gift != null && gift.IsShowing) || !IsShowing) return;

        // One dialog at a time: a due hint waits until the hint, the rating prompt or whatever
        // else covers the title has closed.
        if (IsHintShowing || IsCovered) { }
        else if (canShowHintSkin)
        {
            canShowHintSkin = false;
            Prefs.SetInt(PrefsKey.IsDoneHintSkin, 2);
            hintSkin?.SetShow();
        }
        else if (canShowHintPiece)
        {
            canShowHintPiece = false;
            Prefs.SetInt(PrefsKey.IsDoneHintPiece, 2);
            hintPiece?.SetShow();
        }
        else if (canShowHintChampion)
        {
            canShowHintChampion = false;
            hintChampion?.SetShow();
        }
        else if (canShowHintEvent)
        {
            canShowHintEvent = false;
            hintEvent?.Setup();
        }

        if (canShowButtonSkin)
        {
            canShowButtonSkin = false;
            StartAttention(ref animSkin, buttonSkin);
        }
        if (canShowButtonPiece)
        {
            canShowButtonPiece = false;
            StartAttention(ref animPiece, buttonPiece);
        }
        if (canShowButtonChampion)
        {
            canShowButtonChampion = false;
            StartAttention(ref animMatch, buttonMatch);
        }
        if (canShowButtonEvent)
        {
            canShowButtonEvent = false;
            StartAttention(ref animEvent, buttonEvent);
        }
    }

    private static void StartAttention(ref Tween anim, Button? button)
    {
        if (button == null) return;
        button.GameObject.SetActive(true);
        anim.Kill();
        button.Transform.LocalScale = Vector3.One;
        anim = button.Transform.DOScale(new Vector3(1.12f, 1.12f, 1f), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    private static void StopAttention(ref Tween anim, Button? button)
    {
        anim.Kill();
        anim = default;
        if (button != null) button.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Whether the title's attention animation runs on <paramref name="button"/>.</summary>
    public bool IsAttentionOn(Button? button) =>
        button != null && ((button == buttonSkin && animSkin.IsActive) || (button == buttonPiece && animPiece.IsActive)
            || (button == buttonMatch && animMatch.IsActive) || (button == buttonEvent && animEvent.IsActive));

    // ----- buttons -----

    public void OnClickStart()
    {
        if (!isActived || canShowGift || gm == null) return;
        gm.GoGame(GameMode.Common);
    }

    public void OnClickMatch()
    {
        if (!isActived || canShowGift) return;
        Analytics.CustomCount(AppEventKey.ButtonMatch, 1);
        OpenRunPage(isEvent: false, force: false);
    }

    public void OnClickEvent()
    {
        if (!isActived || canShowGift) return;
        Analytics.CustomCount(AppEventKey.ButtonEvent, 1);
        OpenRunPage(isEvent: true, force: false);
    }

    /// <summary>Hides the title and opens the championship or event page.</summary>
    public void OpenRunPage(bool isEvent, bool force)
    {
        var page = isEvent ? eventStage : matchStage;
        if (page == null || (!force && (!isActived || IsCovered))) return;
        ShowTitle(false);
        page.Initialize();
        page.SetShow();
    }

    /// <summary>Starts a match round from its page, with the start button's guards.</summary>
    public bool GoMatchGame() => GoRun(GameMode.Match, matchStage);

    public bool GoEventGame()
    {
        if ((eventConfig ?? gm?.eventConfig)?.CheckToday(Clock.Now()) == null)
        {
            // The event ended while its page was open.
            eventStage?.SetClose();
            return false;
        }
        return GoRun(GameMode.Event, eventStage);
    }

    private bool GoRun(GameMode mode, MatchStageHandler? page)
    {
        if (!isActived || canShowGift || gm == null) return false;
        page?.ShowLayout(false);
        gm.GoGame(mode);
        return true;
    }

    public void OnClickMenu()
    {
        if (!isActived || menu == null || IsCovered) return;
        Analytics.CustomCount(AppEventKey.ButtonMenu, 1);
        ShowTitle(false);
        menu.SetShow();
    }

    public void OnClickSettings()
    {
        if (!isActived || settings == null || IsCovered) return;
        Analytics.CustomCount(AppEventKey.ButtonAds, 1);
        ShowTitle(false);
        settings.SetShow();
    }

    public void OnClickPiece()
    {
        if (!isActived || pieceHandler == null) return;
        Analytics.CustomCount(AppEventKey.ButtonPiece, 1);
        ShowTitle(false);
        objNewPiece?.SetActive(false);
        pieceHandler.SetShow();
    }

    public void OnClickSkin()
    {
        if (!isActived || skinHandler == null) return;
        ShowTitle(false);
        Analytics.CustomCount(AppEventKey.ButtonSkin, 1);
        skinHandler.SetShow();
    }

    /// <summary>The longer-tail offer: a sponsor break buys a longer tail for the coming round.</summary>
    public void OnClickItem()
    {
        if (!isActived || itemOffer.IsRunning) return;
        Analytics.CustomCount(AppEventKey.ButtonItem, 1);
        objItem?.SetActive(false);
        itemOffer.Start(AdAgent.Of(Scene),
            onItemShown ??= () => Analytics.CustomCount(AppEventKey.AdItemShow, 1),
            onItemPaid ??= OnItemRewarded,
            onItemRefused ??= () => objItem?.SetActive(true));
    }

    private void OnItemRewarded()
    {
        Analytics.CustomCount(AppEventKey.AdItemFinish, 1);
        var pm = gm?.pm;
        if (pm == null) return;
        pm.IsRewardTail = true;
        pm.PlayerCtrl?.Initialize(true);
    }

    /// <summary>Stores the name through the game controller: the first 15 characters as a reader
    /// counts them, so an emoji is never split.</summary>
    public void InputFieldSetUserName(string text)
    {
        var name = PrefsKey.CleanUserName(text);
        if (gm != null) gm.SetUserName(name);
        else Prefs.SetUserName(name);
        titleInputField?.SetTextWithoutNotify(name);
    }

    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.Game.GoTitle();
        yield break;
    }
}
