using System.Collections;
using System.Globalization;
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.Rendering;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Progression;
using Ringout.Game.Services;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Ui;

/// <summary>
/// The one component on the main canvas that owns and coordinates every screen over the arena:
/// the title, the ready-go countdown with its finger hint, the counters and stage titles, the EXP
/// bar with the next-rank banner, the victory banner, the results screens, the rank-up screen, the
/// continue and skip offers, the advertisement error panel, the focus lines of the final hit,
/// falling snow and the flying stars. The game controller calls <see cref="Initialize"/> for
/// every round and <see cref="OnUpdate"/> every frame.
/// </summary>
/// <remarks>
/// Icons here (counter, stage kind) are glyphs drawn as text: the canvas has no picture files.
/// The roulette, the reward display, the offline gift, the side and new-skin popups plug in
/// through the seams of <c>ScreenSeams.cs</c>; while a seam is empty its path is left out.
/// </remarks>
public sealed class GameUI : Component, IRoundPresenter
{
    // The scene's services, looked up when used.
    private Prefs Prefs => Prefs.Of(Scene);
    private AdAgent AdAgent => AdAgent.Of(Scene);
    private AnalyticsService AnalyticsService => AnalyticsService.Of(Scene);

    public const string TagShuchuShow = "SHOW";
    public const string TagCounterIdle = "IDLE";
    public const string TagNextRankShow = "SHOW";
    public const string CounterFormat = " x {0}";

    // The hub's own widgets and the name tags, handed over once by its builder (Init); the screens
    // come with AddView. The members below keep the names the game's design gives the hub.
    private HubParts parts = HubParts.None;
    private bool given;

    /// <summary>The hub's texts and timings from content, handed over when it is created.</summary>
    internal HubContent Content { get; init; } = new();

    internal GameObject? objMainPanel => parts.objMainPanel;
    internal GameObject? objSubPanel => parts.objSubPanel;
    internal Image? imgBackground => parts.imgBackground;
    internal HudController? hud => parts.hud;
    internal TitleHandler? titleHandler { get; private set; }
    public ResultSimple? resultSimple { get; private set; }
    internal RankHandler? rankHandler { get; private set; }
    public RankupHandler? rankup { get; private set; }
    internal IRouletteScreen? roulette { get; private set; }
    internal IRewardScreen? reward { get; private set; }
    public IGiftScreen? present { get; private set; }
    public SidePopupHandler? side => parts.side;
    internal ReviewHandler? review => parts.review;
    internal GameObject? objExpBase => parts.objExpBase;
    internal Label? textExp => parts.textExp;
    internal RectTransform? rectExpText => parts.rectExpText;
    internal RectTransform? rectExpBase => parts.rectExpBase;

    /// <summary>The bar under the EXP text: the share of the next rank reached.</summary>
    internal Image? imgExpFill => parts.imgExpFill;

    internal Vector2 extBoundExpBase => parts.extBoundExpBase;
    internal string ExpDisplayFormat => Content.ExpDisplayFormat;
    internal string MaxLimitDisplay => Content.MaxLimitDisplay;
    internal GameObject? objNextRankContent => parts.objNextRankContent;
    internal Label? textNextRankContent => parts.textNextRankContent;
    internal UiAnimation? animNextRankContent => parts.animNextRankContent;
    internal float NextRankDisplayTimeInterval => Content.NextRankDisplayTimeInterval;
    private float nextRankDisplayTimer;
    private bool doSyncExpBase;
    internal GameObject? inGame => parts.inGame;

    /// <summary>The screen over a round in play: counter, stage titles, countdown, banners.</summary>
    internal InGameView? inGameView { get; private set; }
    internal CheckContinue? checkContinue { get; private set; }
    private bool isDoneContinue;
    internal CheckStageSkip? checkSkip { get; private set; }
    internal GameObject? parentPopup => parts.parentPopup;
    internal float popupTimeInterval => Content.popupTimeInterval;
    private float popupTimer;
    internal readonly List<INewSkinPopup> popups = new();
    internal GameObject? objShuchu => parts.objShuchu;
    internal UiAnimation? animShuchu => parts.animShuchu;
    internal GameObject? objError => parts.objError;
    internal GameObject? objErrorLayout => parts.objErrorLayout;
    internal Button? btnErrorClose => parts.btnErrorClose;
    internal Button? btnErrorBgClose => parts.btnErrorBgClose;
    public MovingWithRandomCurve? flying => parts.flying;
    internal GameObject? objWhiteGradation => parts.objWhiteGradation;
    internal UiSnow? effectSnow => parts.effectSnow;
    internal GameObject? objDebug => parts.objDebug;
    internal GameObject? objDebugButtons => parts.objDebugButtons;
    internal GameObject? objDebugStages => parts.objDebugStages;
    internal GameObject? objFps => parts.objFps;
    internal GameManager? gm { get; private set; }
    internal bool flagCanShowDebug => Content.flagCanShowDebug;
    internal Camera? canvasCam { get; private set; }
    internal RectTransform? rect { get; private set; }
    internal Canvas? canvas { get; private set; }

    private readonly List<ScreenView> views = new();
    private Coroutine? readyGo;
    private Coroutine? expReceiving;
    private readonly RewardedOfferSequence giftOffer = new();
    private readonly List<INewSkinPopup> popupBuffer = new();
    private readonly OwedExp owed = new();
    private Label? fpsLabel;
    private float fpsTimer;
    private int fpsFrames;

    /// <summary>How often each hand-off screen was asked for in this run: the continue offer, the
    /// skip offer, the victory banner, and the results after a win or a ring-out. The round's
    /// report and tests read them.</summary>
    public int ContinueShown { get; private set; }
    public int StageSkipShown { get; private set; }
    public int VictoryShown { get; private set; }
    public int ResultVictoryShown { get; private set; }
    public int ResultRingoutShown { get; private set; }


    private GameManager? Gm => gm ?? GameManager.Find(Scene);
    private GameState State => Gm?.State ?? GameState.Title;

    /// <summary>EXP on its way to the bar that has not been booked yet.</summary>
    public int PendingExp => owed.Amount;

    // ----- creation -----

    /// <summary>The screens this hub owns, in the order they were handed over.</summary>
    public IReadOnlyList<ScreenView> Views => views;

    /// <summary>Takes the hub's own widgets; its builder calls this once, before the hub wakes.</summary>
    internal void Init(HubParts hubParts)
    {
        ArgumentNullException.ThrowIfNull(hubParts);
        BuiltOnce.Mark(ref given, this);
        parts = hubParts;
    }

    /// <summary>Takes a built view into the hub's care (its builder calls this once). The screens
    /// the hub drives by name (title, results, offers, ...) are known from then on.</summary>
    public void AddView(ScreenView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (views.Contains(view)) return;
        view.AttachTo(this);
        views.Add(view);
        switch (view)
        {
            case TitleHandler t: titleHandler = t; break;
            case ResultSimple r: resultSimple = r; break;
            case RankHandler r: rankHandler = r; break;
            case RankupHandler r: rankup = r; break;
            case InGameView v: inGameView = v; break;
            case CheckContinue c: checkContinue = c; break;
            case CheckStageSkip c: checkSkip = c; break;
        }
        if (view is IRouletteScreen wheel) roulette = wheel;
        if (view is IRewardScreen display) reward = display;
        if (view is IGiftScreen giftScreen) present = giftScreen;
    }

    /// <summary>The view registered as <paramref name="screenName"/>, or null.</summary>
    public ScreenView? FindView(string screenName)
    {
        foreach (var v in views)
            if (string.Equals(v.ScreenName, screenName, StringComparison.Ordinal)) return v;
        return null;
    }

    protected override void Awake()
    {
        var feed = CombatFeed.Of(Scene);
        feed.Killed += OnKilled;
        feed.Combo += OnCombo;
        feed.CounterChanged += RefreshCounter;
        CheckReferences();
        SetChildrenActive(objMainPanel);
        SetChildrenActive(objSubPanel);
#if !DEBUG
        if ((objFps != null && objFps.ActiveSelf) || (objDebug != null && objDebug.ActiveSelf))
        {
            objFps?.SetActive(flagCanShowDebug);
            objDebug?.SetActive(flagCanShowDebug);
        }
#endif
        canvas = GameObject.GetComponent<Canvas>();
        rect = GameObject.GetComponent<RectTransform>();
        // The canvas is drawn over the screen: its conversions need no camera of their own.
        canvasCam = Camera.MainOf(Scene);
        fpsLabel = objFps?.GetComponentInChildren<Label>(true);

        rankup?.GameObject.SetActive(true);
        roulette?.Initialize();
        reward?.ActivateContainer();
        resultSimple?.GameObject.SetActive(true);
        rankHandler?.GameObject.SetActive(true);
        checkContinue?.GameObject.SetActive(true);
        checkSkip?.GameObject.SetActive(true);
        WireCallbacks();

        objDebugButtons?.SetActive(false);
        objDebugStages?.SetActive(false);
        btnErrorClose?.OnClick.AddListener(OnCloseErrorCode);
        btnErrorBgClose?.OnClick.AddListener(OnCloseErrorCode);
        objError?.SetActive(false);

        objNextRankContent?.SetActive(true);
        nextRankDisplayTimer = NextRankDisplayTimeInterval;
    }

    private void CheckReferences()
    {
        Check(objNextRankContent, "objNextRankContent");
        Check(textNextRankContent, "textNextRankContent");
        Check(hud, "hud");
        Check(imgBackground, "imgBackground");
        Check(review, "review");
        Check(checkContinue, "checkContinue");
        Check(checkSkip, "checkSkip");
        Check(titleHandler, "titleHandler");
        Check(rankHandler, "rankHandler");
        Check(objExpBase, "objExpBase");
        Check(textExp, "textExp");
        Check(objDebug, "objDebug");
        Check(objDebugButtons, "objDebugButtons");
        Check(objDebugStages, "objDebugStages");
        Check(objFps, "objFps");
        Check(objMainPanel, "objMainPanel");
        Check(objSubPanel, "objSubPanel");
        Check(objWhiteGradation, "objWhiteGradation");
        Check(effectSnow, "effectSnow");
        Check(objError, "objError");
        Check(objErrorLayout, "objErrorLayout");
        Check(btnErrorClose, "btnErrorClose");
        Check(btnErrorBgClose, "btnErrorBgClose");
    }

    private static void Check(object? reference, string name)
    {
        if (reference == null) Log.Error(name + " is null.");
    }

    private static void SetChildrenActive(GameObject? parent)
    {
        if (parent == null) return;
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(true);
    }

    private void WireCallbacks()
    {
        if (roulette != null)
        {
            roulette.CallbackGetExp = RewardGetExp;
            roulette.CallbackGetPiece = RouletteGetPiece;
            roulette.CallbackTick = () => GameEvents.Of(Scene).Raise(GameEvent.RouletteTick);
            roulette.CallbackNoThanks = ResultToTitle;
        }
        if (resultSimple != null)
        {
            resultSimple.CallbackToTitle = ResultToTitle;
            resultSimple.CallbackFlyingPoint = FlyingSetPoint;
            resultSimple.CallbackFlyingToExp = FlyingStar;
        }
        if (rankHandler != null)
        {
            rankHandler.CallbackFlyingPoint = FlyingSetPoint;
            rankHandler.CallbackFlyingToExp = FlyingStar;
            if (rankup != null) rankHandler.CallbackShowRankup = rankup.ShowRankup;
            // Without a roulette there is nothing to offer: the screen keeps only No thanks.
            rankHandler.CallbackNextGame = roulette != null ? ResultToNextGame : null;
            rankHandler.CallbackNoThanks = ResultToTitle;
        }
        if (present != null)
        {
            present.CallbackClickBonus = GiftExpOnClickBonus;
            present.CallbackClickRecieve = RewardGetExp;
        }
        if (reward != null)
        {
            reward.CallbackFlyingPoint = FlyingSetPoint;
            reward.CallbackGetExp = FlyingExpToRank;
            reward.CallbackWhenPieceToExp = AtWhenPieceToExp;
            reward.CallbackBookNow = amount => Gm?.Progression.BookExpAtOnce(amount);
        }
        if (checkContinue != null)
        {
            checkContinue.CallbackDoContinue = ContinueBackToGame;
            checkContinue.CallbackDoClose = GameOverToResult;
        }
        if (checkSkip != null)
        {
            checkSkip.CallbackDoneSkip = StageSkipToResult;
            checkSkip.CallbackDoneClose = StageSkipToContinue;
        }
        AdAgent.CallbackOnShow = OnAdShow;
        AdAgent.CallbackIsUnavailable = OnAdUnavailable;
    }

    // ----- every round -----

    public void Initialize()
    {
        gm = GameManager.Find(Scene);
        BookPendingAtOnce();
        hud?.Initialize();
        side?.Initialize();
        flying?.Initialize();
        checkSkip?.Initialize();
        checkContinue?.Initialize();
        isDoneContinue = false;
        roulette?.Initialize();
        titleHandler?.Initialize();
        resultSimple?.Initialize();
        rankHandler?.Initialize();
        rankup?.Initialize();
        ShowFallSnow(Gm?.fields?.CheckUseSnow() ?? false);
        review?.Initialize();
        objError?.SetActive(false);
        inGameView?.PutHintAway();
        var store = Gm?.UserData;
        if (store != null)
        {
            int rank = store.GetRank();
            ShowExp(true, rank, store.GetExp(), store.GetRankUpRequired(rank + 1));
        }
        doSyncExpBase = true;
        ShowVictory(false);
        inGameView?.ResetBanners();
        ShowBottomStageNo(State == GameState.Gaming);
        SetShuchu(false);
        ShowBackground(false);
        ShowTitle(State == GameState.Title);
        RefreshCounter();
        StopReadyGo();
        if (State != GameState.Title) ShowTutorial(true);
        popupTimer = 0f;
        CollectPopups();
        ShowStageNo();
    }

    private void CollectPopups()
    {
        popups.Clear();
        if (parentPopup == null) return;
        popupBuffer.Clear();
        parentPopup.GetComponentsInChildren(popupBuffer, includeInactive: true);
        foreach (var p in popupBuffer)
        {
            p.Initialize();
            p.Show(false);
            popups.Add(p);
        }
        popupBuffer.Clear();
    }

    /// <summary>Every frame, from the game controller.</summary>
    public void OnUpdate()
    {
        side?.OnUpdate();
        CheckNewSkin();
        rankHandler?.OnUpdate();
        review?.Tick();
        giftOffer.Tick(Time.DeltaTime);
        SyncExpBase();
        if (nextRankDisplayTimer > 0f)
        {
            nextRankDisplayTimer -= Time.DeltaTime;
            if (nextRankDisplayTimer <= 0f) objNextRankContent?.SetActive(false);
        }
        UpdateFps();
    }

    private void SyncExpBase()
    {
        if (rectExpBase == null || rectExpText == null || textExp == null) return;
        var textSize = new Vector2(textExp.PreferredWidth, MathF.Max(textExp.PreferredHeight, rectExpText.SizeDelta.Y));
        float wanted = textSize.X + extBoundExpBase.X;
        if (!doSyncExpBase && MathF.Abs(rectExpBase.SizeDelta.X - wanted) < 0.5f) return;
        rectExpText.SizeDelta = new Vector2(textSize.X, rectExpText.SizeDelta.Y);
        rectExpBase.SizeDelta = new Vector2(wanted, rectExpText.SizeDelta.Y + extBoundExpBase.Y);
        doSyncExpBase = false;
        if (State is GameState.ReadyGo or GameState.Gaming) objExpBase?.SetActive(false);
    }

    private void UpdateFps()
    {
        if (fpsLabel == null || objFps == null || !objFps.ActiveInHierarchy) return;
        fpsFrames++;
        fpsTimer += Time.UnscaledDeltaTime;
        if (fpsTimer < 0.5f) return;
        fpsLabel.SetText($"{(int)MathF.Round(fpsFrames / fpsTimer)} fps");
        fpsTimer = 0f;
        fpsFrames = 0;
    }

    // ----- queries -----

    public bool IsShowResult() => rankHandler != null && rankHandler.IsDisplaying();
    public bool IsShowRankup() => rankup != null && rankup.IsDisplaying();
    public bool IsShowRoulette() => roulette != null && roulette.IsDisplaying();
    public bool IsShowReview() => review != null && review.IsDisplaying();
    public bool IsDoneContinue => isDoneContinue;
    public bool IsShuchu() => objShuchu != null && objShuchu.ActiveSelf;

    // ----- EXP bar and next-rank banner -----

    public void ShowExp(bool isShow, int rankInx, int upper, int lower)
    {
        var state = State;
        bool show = isShow && state is GameState.Title or GameState.Result or GameState.Roulette;
        objExpBase?.SetActive(show);
        if (!show) return;
        int max = Gm?.RankTypeMax ?? RankTypeSupplement.GetMax();
        int inx = Math.Min(rankInx, max - 1);
        if (textExp != null) ShowExpText(textExp, rankInx, upper, lower);
        if (imgExpFill != null) imgExpFill.FillAmount = rankInx >= max - 1 || lower <= 0 ? 1f : Math.Min(upper, lower) / (float)lower;
        doSyncExpBase = true;
        if (textNextRankContent != null) textNextRankContent.Text = Gm?.pm?.Config?.GetNextRankContent(PhraseTable.Of(Scene), inx) ?? "";
    }

    // The count-up shows a new value every frame: it is composed in the label's own buffer.
    private void ShowExpText(Label label, int rankInx, int upper, int lower)
    {
        int max = Gm?.RankTypeMax ?? RankTypeSupplement.GetMax();
        var icon = RankTypeSupplement.GetSpriteTag(Math.Min(rankInx, max - 1));
        if (rankInx >= max - 1) label.SetFormat(MaxLimitDisplay, icon, 0);
        else label.SetFormat(ExpDisplayFormat, icon, Math.Min(upper, lower), lower);
    }

    /// <summary>Shows the banner naming what the next rank grants, for a while.</summary>
    public void AnimNextRankContent()
    {
        nextRankDisplayTimer = NextRankDisplayTimeInterval;
        objNextRankContent?.SetActive(true);
        var store = Gm?.UserData;
        if (textNextRankContent != null && store != null) textNextRankContent.Text = Gm?.pm?.Config?.GetNextRankContent(PhraseTable.Of(Scene), store.GetRank()) ?? "";
        animNextRankContent?.Play(TagNextRankShow);
    }

    // ----- the in-game screen -----

    /// <summary>With true: the countdown (ready, go) that ends in Gaming. With false: the
    /// countdown's pieces put away and the bottom stage title shown.</summary>
    public void ShowTutorial(bool show)
    {
        StopReadyGo();
        if (show)
        {
            if (GameObject.ActiveInHierarchy) readyGo = StartCoroutine(DoReadyGo());
            return;
        }
        inGameView?.PutCountdownAway();
    }

    private void StopReadyGo()
    {
        if (readyGo != null) StopCoroutine(readyGo);
        readyGo = null;
    }

    private IEnumerator DoReadyGo()
    {
        inGameView?.BeginCountdown((int)(Gm?.Stage ?? GameStage.Common));
        HideAllHud();
        inGameView?.StartHint(!isDoneContinue);
        yield return WaitForSeconds.Of(1.5f);

        inGameView?.ShowReady();
        GameEvents.Of(Scene).Raise(GameEvent.Ready);
        yield return WaitForSeconds.Of(1f);

        inGameView?.ShowGo();
        GameEvents.Of(Scene).Raise(GameEvent.Go);
        yield return WaitForSeconds.Of(1f);

        readyGo = null;
        FinishReadyGo();
    }

    private void FinishReadyGo()
    {
        inGameView?.ShowCounter();
        hud?.ShowAllHud(true);
        inGameView?.EndCountdown();
        var g = Gm;
        if (g != null) g.State = GameState.Gaming;
        ShowBottomStageNo(true);
    }

    /// <summary>Play starts now, as if the countdown had just ended (a screen opened on its own).</summary>
    internal void SkipReadyGo()
    {
        StopReadyGo();
        FinishReadyGo();
    }

    public void SetupCounter() => inGameView?.SetupCounter();

    /// <summary>The counter's text for <paramref name="value"/> (<see cref="CounterFormat"/>).</summary>
    public static string CounterText(int value) => InGameView.CounterText(value);

    protected override void OnDestroy()
    {
        var feed = CombatFeed.Of(Scene);
        feed.Killed -= OnKilled;
        feed.Combo -= OnCombo;
        feed.CounterChanged -= RefreshCounter;
    }

    private void OnKilled(string name) => side?.AddKillName(name);

    private void OnCombo(string name) => side?.AddComboName(name);

    public void RefreshCounter() => inGameView?.RefreshCounter();

    public void ShowStageNo() => inGameView?.ShowStageNo();

    public void ShowVictory(bool isShow)
    {
        if (isShow) VictoryShown++;
        inGameView?.ShowVictory(isShow);
    }

    /// <summary>The ring-out banner stays hidden; a request to show it while the victory banner
    /// is up changes nothing.</summary>
    public void ShowRingOut(bool isShow) => inGameView?.ShowRingOut(isShow);

    // ----- switches -----

    public void ShowBottomStageNo(bool show) => inGameView?.ShowBottomStageNo(show);

    public void ShowBackground(bool show) => imgBackground?.GameObject.SetActive(show);

    public void HideAllHud() => hud?.ShowAllHud(false);

    public void ShowErrorCode(bool show) => objError?.SetActive(show);

    public void OnCloseErrorCode() => ShowErrorCode(false);

    public void ShowReview(bool show) => review?.ShowReview(show);

    public void ShowTitle(bool show)
    {
        titleHandler?.ShowTitle(show);
        inGame?.SetActive(!show);
        if (show) HideAllHud();
    }

    public void SetShuchu(bool show)
    {
        objShuchu?.SetActive(show);
        if (show) animShuchu?.Play(TagShuchuShow);
        else animShuchu?.Stop();
    }

    /// <summary>The focus lines' closing event: the final-hit slow motion ends.</summary>
    public void AnimEventShuchuEnding() => Gm?.ClearFinalHit();

    public void ShowFallSnow(bool show)
    {
        objWhiteGradation?.SetActive(show);
        if (effectSnow == null) return;
        effectSnow.Clear();
        if (show) effectSnow.Play();
        else effectSnow.Stop();
    }

    // ----- results -----

    public void CheckRankData()
    {
        var g = Gm;
        if (g == null || rankHandler == null || g.result == null) return;
        int m = g.pm?.Config?.MaxPlayers ?? 8;
        int n = Math.Max(g.result.GetMaxPlayers(), m);
        int p = g.pm?.PlayerCtrl?.Data.ResultOrder ?? 1;
        if (p > m)
        {
            for (int i = 1; i <= m; i++) FillLine(g, m - i, p - i + 1);
        }
        else
        {
            for (int r = 1; r <= n; r++) FillLine(g, r - 1, r);
        }
    }

    private void FillLine(GameManager g, int line, int place)
    {
        var c = g.result!.GetDataFromOrder(place);
        if (c != null) rankHandler!.SetupLine(line, place, c.Data.GetRankTag(), c.Data.BaseName, c.Data.GetScore(place), c.IsPlayer);
        else rankHandler!.SetupLine(line, place, "", "-", 0, false);
    }

    public void ShowResultVictory()
    {
        ResultVictoryShown++;
        ShowResult(true);
    }

    public void ShowResultRingout()
    {
        ResultRingoutShown++;
        ShowResult(false);
    }

    private void ShowResult(bool victory)
    {
        ShowBottomStageNo(false);
        ShowVictory(false);
        inGameView?.HideRingout();
        titleHandler?.ShowTitle(false);
        HideAllHud();
        ShowBackground(true);
        var g = Gm;
        if (g != null && (g.IsGameStage(GameStage.Boss) || g.IsGameStage(GameStage.Bonus)))
        {
            resultSimple?.GoResult(victory);
            return;
        }
        if (victory) rankHandler?.VictoryEntry();
        else rankHandler?.RingoutEntry();
    }

    /// <summary>The results screen's roulette offer succeeded.</summary>
    public void ResultToNextGame()
    {
        var g = Gm;
        inGame?.SetActive(false);
        roulette?.Setup(g?.pm?.PlayerCtrl?.Data.GetScore(0) ?? 0);
        if (g != null) g.State = GameState.Roulette;
    }

    /// <summary>No thanks, a refused or failed offer, the end of the roulette or simple result.</summary>
    public void ResultToTitle()
    {
        var g = Gm;
        if (g == null) return;
        g.fields?.NextField(!g.Config.UseNextField);
        g.fields?.NextColor(!g.Config.UseNextColor);
        g.GoTitle();
    }

    // ----- continue and skip -----

    public void ShowContinue()
    {
        ContinueShown++;
        isDoneContinue = false;
        checkContinue?.Setup();
    }

    public void ShowStageSkip()
    {
        StageSkipShown++;
        checkSkip?.Setup();
    }

    public void ContinueBackToGame()
    {
        isDoneContinue = true;
        Gm?.ComeBackToGame();
        ShowTutorial(true);
    }

    public void GameOverToResult() => Gm?.GameOverToResult();

    public void StageSkipToResult() => Gm?.StageSkipToResult();

    public void StageSkipToContinue() => ShowContinue();

    // ----- EXP receiving -----

    public void FlyingStar(int exp) => flying?.Emit(exp);

    public void FlyingSetPoint(GameObject obj)
    {
        flying?.SetStart(obj);
    }

    public void RewardGetExp(int exp) => reward?.RewardGetExp(exp);

    /// <summary>The reward display's EXP: stars, then the booking and count-up.</summary>
    public void FlyingExpToRank(int bonusExp) => StartExpReceiving(flyingExpToRank ??= new Routine(DoFlyingExpToRank), bonusExp);

    /// <summary>The offline gift's EXP: stars, the booking, then the gift screen closes.</summary>
    public void OnRecieveExp(int exp) => StartExpReceiving(recieveExp ??= new Routine(DoRecieveExp), exp);

    // Every roulette prize and reward flies its EXP to the bar: each reception is one loop begun
    // again per amount, which it reads from receivingExp.
    private Routine? flyingExpToRank, recieveExp;
    private int receivingExp;

    private void StartExpReceiving(Routine routine, int exp)
    {
        // A reception still under way is owed in full before the next starts.
        BookPendingAtOnce();
        owed.Owe(exp);
        receivingExp = exp;
        expReceiving = StartCoroutine(routine.Begin());
    }

    private IEnumerator DoFlyingExpToRank()
    {
        while (true)
        {
            int bonusExp = receivingExp;
            FlyingStar(bonusExp);
            yield return WaitForSeconds.Of(1f);
            owed.Settle();
            BookAndCount(bonusExp);
            expReceiving = null;
            yield return Routine.Rest;
        }
    }

    private IEnumerator DoRecieveExp()
    {
        while (true)
        {
            int exp = receivingExp;
            FlyingStar(exp);
            yield return WaitForSeconds.Of(1f);
            owed.Settle();
            BookAndCount(exp);
            yield return WaitForSeconds.Of(0.5f);
            present?.ShowLayout(false);
            expReceiving = null;
            yield return Routine.Rest;
        }
    }

    private void BookAndCount(int exp)
    {
        if (rankHandler != null) rankHandler.AnyExpToRank(exp);
        else Gm?.Progression.BookExpAtOnce(exp);
    }

    private void BookPendingAtOnce()
    {
        if (expReceiving != null) StopCoroutine(expReceiving);
        expReceiving = null;
        owed.PayAtOnce(Gm?.Progression);
    }

    protected override void OnDisable() => BookPendingAtOnce();

    protected override void OnApplicationQuit() => BookPendingAtOnce();

    public void AtWhenPieceToExp() => Gm?.effects?.EffectSmokeUI();

    public void RouletteGetPiece()
    {
        GameEvents.Of(Scene).Raise(GameEvent.PieceFly);
        reward?.RewardGetPiece(false);
    }

    /// <summary>A piece from the login bonus.</summary>
    public void GetPiece()
    {
        AnalyticsService.CustomCount(AppEventKey.AdPieceGet, 1);
        GameEvents.Of(Scene).Raise(GameEvent.PieceFly);
        reward?.RewardGetPiece(true);
        Gm?.SaveUserData();
        if (Prefs.GetInt(PrefsKey.IsDoneHintPiece, 0) <= 0) Prefs.SetInt(PrefsKey.IsDoneHintPiece, 1);
    }

    /// <summary>The offline gift's multiplied amount, after a rewarded video.</summary>
    public void GiftExpOnClickBonus(int exp, bool isMax)
    {
        if (giftOffer.IsRunning) return;
        giftExp = exp;
        giftIsMax = isMax;
        giftOffer.Start(AdAgent,
            onDisplayed: onGiftShown ??= () => AnalyticsService.CustomCount(AppEventKey.AdBonusShow, 1),
            onRewarded: onGiftPaid ??= () =>
            {
                AnalyticsService.CustomCount(AppEventKey.AdBonusFinish, 1);
                if (giftIsMax) AnalyticsService.CustomCount(AppEventKey.AdBonusIsMax, 1);
                present?.OnBonusPaid(giftExp);
                RewardGetExp(giftExp);
            },
            onNotRewarded: onGiftRefused ??= () => present?.ShowLayout(true));
    }

    // The gift offer's callbacks, made once, and the amount they pay (set as the offer starts;
    // a second offer cannot start while one runs).
    private Action? onGiftShown, onGiftPaid, onGiftRefused;
    private int giftExp;
    private bool giftIsMax;

    // ----- new-skin popups -----

    private void CheckNewSkin()
    {
        if (popupTimer > 0f)
        {
            popupTimer -= Time.DeltaTime;
            return;
        }
        var skins = Gm?.Skins;
        if (skins == null) return;
        // Skins still waiting keep their turn: the queue does not depend on a new unlock.
        if (!skins.CanCheckSkin && skins.SkinList.Count == 0) return;
        skins.CanCheckSkin = false;
        if (skins.SkinList.Count == 0) return;
        popupTimer = popupTimeInterval;
        if (GetNewSkin(skins.SkinList[0])) skins.SkinList.RemoveAt(0);
    }

    public bool GetNewSkin(int id)
    {
        INewSkinPopup? free = null;
        foreach (var p in popups)
        {
            if (p == null || p.IsShowing) continue;
            free = p;
            break;
        }
        if (free == null) return false;
        Log.Warning("new skin!!");
        free.Show(true);
        free.AddSkin(id);
        BookSkin(id);
        GameEvents.Of(Scene).Raise(GameEvent.SkinUnlock);
        if (Prefs.GetInt(PrefsKey.IsDoneHintSkin, 0) <= 0) Prefs.SetInt(PrefsKey.IsDoneHintSkin, 1);
        return true;
    }

    // A skin won in play (rank, kills, combos, days...) is listed among the rewards; one from a
    // picture, the login calendar or the roulette was listed by what handed it over.
    private void BookSkin(int id)
    {
        var ledger = RewardLedger.Of(Scene);
        var entries = ledger.Entries;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Kind == RewardKind.Skin && entries[i].Id == id) return;
        ledger.Add(RewardSource.Result, RewardKind.Skin, 0, id);
    }

    // ----- advertising callbacks -----

    public void OnAdShow(bool isRewarded)
    {
        AnalyticsService.AdShow(isRewarded);
        if (!isRewarded) return;
        int days = Gm?.UserData.GetPlayConsecutiveDays() ?? 0;
        if (days == 2) AnalyticsService.CustomCount(AppEventKey.Day2RewardedVideo, 1);
        else if (days == 1) AnalyticsService.CustomCount(AppEventKey.Day1RewardedVideo, 1);
    }

    public void OnAdUnavailable(bool isRewarded)
    {
        ShowErrorCode(true);
        AnalyticsService.CustomEvent(AppEventKey.AdError, AppEventKey.TagRewardedVideo, 1);
    }

    // ----- conversions -----

    public Vector3 ViewportToWorldPoint(Vector2 p) => CanvasPoints.ViewportToWorldPoint(Camera.MainOf(Scene), p);

    public Vector3 WorldPointInRectangle(RectTransform target, Vector3 world) => CanvasPoints.WorldPointInRectangle(Camera.MainOf(Scene), target, world);

    public Vector3 WorldPointInRectangle(Vector3 world) => rect == null ? Vector3.Zero : WorldPointInRectangle(rect, world);

    // The hub draws over the screen: without its rect, its plane is the screen itself.
    public Vector3 ScreenPointToWorldPointInRectangle(Vector2 screenPoint) => CanvasPoints.ScreenPointToWorldPointInRectangle(rect, screenPoint);

    public Vector2 ScreenPointToLocalPointInRectangle(RectTransform target, Vector2 screenPoint) => CanvasPoints.ScreenPointToLocalPointInRectangle(target, screenPoint);

    public Vector2 WorldPointInRectangleLocalPoint(Vector2 world) => CanvasPoints.WorldPointInRectangleLocalPoint(Camera.MainOf(Scene), rect, world);

    /// <summary>Effects are drawn two units in front of what they belong to, towards the camera.</summary>
    public Vector3 GetEffectPos(Vector3 from) => CanvasPoints.TowardsCamera(Camera.MainOf(Scene), from);
}

/// <summary>
/// The hub's own widgets (the panels, the EXP bar and its banner, the focus lines, the snow, the
/// flying stars, the error and developer panels), the name tags, the side popups and the store
/// review, made by the hub's builder and handed over together (<see cref="GameUI.Init"/>).
/// </summary>
internal sealed class HubParts
{
    /// <summary>A hub made without a builder: every part missing.</summary>
    internal static readonly HubParts None = new();

    public GameObject? objMainPanel { get; init; }
    public GameObject? objSubPanel { get; init; }
    public Image? imgBackground { get; init; }
    public HudController? hud { get; init; }
    public SidePopupHandler? side { get; init; }
    public ReviewHandler? review { get; init; }
    public GameObject? objExpBase { get; init; }
    public Label? textExp { get; init; }
    public RectTransform? rectExpText { get; init; }
    public RectTransform? rectExpBase { get; init; }
    public Image? imgExpFill { get; init; }

    /// <summary>Margin added to the EXP text's size to size its plate.</summary>
    public Vector2 extBoundExpBase { get; init; }
    public GameObject? objNextRankContent { get; init; }
    public Label? textNextRankContent { get; init; }
    public UiAnimation? animNextRankContent { get; init; }
    public GameObject? inGame { get; init; }
    public GameObject? parentPopup { get; init; }
    public GameObject? objShuchu { get; init; }
    public UiAnimation? animShuchu { get; init; }
    public GameObject? objError { get; init; }
    public GameObject? objErrorLayout { get; init; }
    public Button? btnErrorClose { get; init; }
    public Button? btnErrorBgClose { get; init; }
    public MovingWithRandomCurve? flying { get; init; }
    public GameObject? objWhiteGradation { get; init; }
    public UiSnow? effectSnow { get; init; }
    public GameObject? objDebug { get; init; }
    public GameObject? objDebugButtons { get; init; }
    public GameObject? objDebugStages { get; init; }
    public GameObject? objFps { get; init; }
}
