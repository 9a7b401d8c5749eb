using System.Collections;
using System.Globalization;
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Progression;
using Ringout.Game.Services;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// The results screen of a common stage: eight lines of places, names and scores, a title naming
/// the player's place, the booking of the round's EXP with a count-up of the EXP bar, the hand-off
/// to the rank-up screen, and two buttons: Next game (a rewarded video that opens the roulette) and
/// No thanks (back to the title). Boss and bonus stages book their EXP through
/// <see cref="AnyExpToRank"/> from the simple result.
/// </summary>
/// <remarks>
/// The component's own object stays active; the screen is <see cref="objLayout"/>, a child, so
/// hiding the screen does not stop the sequences that run on this component.
/// </remarks>
[Screen("results", "the results table of a common stage (player in 3rd place)")]
public sealed class RankHandler : ScreenView
{
    // The scene's services, looked up when used.
    private AnalyticsService AnalyticsService => AnalyticsService.Of(Scene);

    public const string NameDisplayFormat = "     {0}{1}{2}";
    public const string ScoreDisplayFormat = "{0}<size={1}%>★+{2}";
    public const string TagColorDisplayFormat = "<color=#{0}>";
    public const string TagSizeDisplayFormat = "<size={0}%>";
    public const int MaxRankOrder = 8;

    internal GameObject? objLayout { get; init; }
    internal Label? textTitle { get; init; }
    internal Label[]? textArray { get; init; }
    internal Label[]? textNames { get; init; }
    internal Label[]? textScores { get; init; }

    /// <summary>The row of each line, the part that slides in (line 0 = place 1).</summary>
    internal RectTransform[]? rowArray { get; init; }

    // The results table's texts, colours and timings from content; the builder hands it over (Init).
    private ResultsContent content = new();

    internal Image? imgTitle { get; init; }
    internal Button? btnNextGame { get; init; }
    internal Button? btnNoThanks { get; init; }
    internal Action? CallbackNextGame { get; set; }
    internal Action? CallbackNoThanks { get; set; }
    public const int ExpTicksPerCount = 20;
    private float countTimer;
    private int lastVal = -1;
    internal List<GameObject> needHideObjList { get; } = new();
    internal int playerInx { get; private set; }
    internal string playerName { get; private set; } = "";
    internal bool canControl { get; private set; } = true;
    private int lastRank;
    private int displayRank;
    private int displayExp;
    private int addExp;
    private bool isVictory;
    internal Action<GameObject>? CallbackFlyingPoint { get; set; }
    internal Action<int>? CallbackFlyingToExp { get; set; }
    internal Action<int, int>? CallbackShowRankup { get; set; }
    private GameManager? gm;

    /// <summary>The player's row is filled with this colour, so the player's line stands out.</summary>
    internal Color playerRowColor { get; init; } = Color.FromHex("#5B45D9");

    private Vector2[] rowRest = [];
    private Color[] rowColors = [];
    private Coroutine? ringoutSequence;
    private Coroutine? victorySequence;
    private Coroutine? noThanksSequence;
    private readonly RewardedOfferSequence offer = new();
    // The offer's callbacks, made once: a click allocates nothing.
    private Action? onOfferShown, onOfferPaid, onOfferRefused;
    private readonly WaitForSeconds wait05 = new(0.5f);

    private static readonly string[] SizeTexts = ["100", "130"];
    // The two size tags of a row and the player's colour tag never change: made once.
    private static readonly string[] SizeTags =
        [string.Format(CultureInfo.InvariantCulture, TagSizeDisplayFormat, SizeTexts[0]), string.Format(CultureInfo.InvariantCulture, TagSizeDisplayFormat, SizeTexts[1])];
    private string? playerColorTag;
    private readonly string?[] placeTexts = new string?[MaxRankOrder * 3];

    private GameManager? Gm => gm ?? GameManager.Find(Scene);
    private UserDataStore? Store => Gm?.UserData;
    /// <summary>Hands the screen its content record.</summary>
    public void Init(ResultsContent content) => this.content = content ?? throw new ArgumentNullException(nameof(content));


    protected override void Awake()
    {
        if (textTitle == null) Log.Error("textTitle is null.");
        if (textArray == null) Log.Error("textArray is null.");
        if (textNames == null) Log.Error("textNames is null.");
        if (textScores == null) Log.Error("textScores is null.");
        if (btnNextGame == null) Log.Error("btnNextGame is null.");
        if (btnNoThanks == null) Log.Error("btnNoThanks is null.");
        if (objLayout == null) Log.Error("objLayout is null.");
        btnNextGame?.OnClick.AddListener(OnClickNextGame);
        btnNoThanks?.OnClick.AddListener(OnClickNoThanks);
        var rows = rowArray ?? [];
        rowRest = new Vector2[rows.Length];
        rowColors = new Color[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            rowRest[i] = rows[i] != null ? rows[i].AnchoredPosition : default;
            rowColors[i] = rows[i]?.GetComponent<Image>()?.Color ?? Color.White;
        }
        objLayout?.SetActive(false);
    }

    /// <summary>Every round, from the hub.</summary>
    public void Initialize()
    {
        gm = GameManager.Find(Scene);
        StopSequence(ref ringoutSequence);
        StopSequence(ref victorySequence);
        StopSequence(ref noThanksSequence);
        // A tap that skips the table's entry cuts these short, and the No-thanks delay begins
        // again at once: their next loops are made now, not in a frame of the table.
        ringout?.Prepare();
        victory?.Prepare();
        expEnding?.Prepare();
        noThanksDelay?.Prepare(2);
        offer.Cancel();
        canControl = true;
        countTimer = 0f;
        lastVal = -1;
        isVictory = false;
        objLayout?.SetActive(false);
        for (int r = 1; r <= MaxRankOrder; r++) ClearLine(r);
        if (textTitle != null) textTitle.Text = "";
    }

    public bool IsDisplaying() => objLayout != null && objLayout.ActiveSelf;

    /// <summary>Every frame, from the hub: tap to skip the entry, the offer, the count-up.</summary>
    public void OnUpdate()
    {
        var g = Gm;
        if (IsDisplaying() && g != null && g.IsResult && g.IsGameStage(GameStage.Common) && Input.PointerDown && !canControl)
            SkipEntry();
        offer.Tick(Time.DeltaTime);
        UpdateExp();
    }

    // ----- the table -----

    /// <summary>The place label: "1" followed by a small "st", and so on.</summary>
    public string GetOrderContent(int order) => string.Format(CultureInfo.InvariantCulture, OrderFormat(order), order);

    private string OrderFormat(int order) => order switch
    {
        1 => content.textContent1st,
        2 => content.textContent2nd,
        3 => content.textContent3rd,
        _ => content.textContentNth,
    };

    // A place's texts depend only on the place and on whether the row is the player's: made once.
    // Kinds: 0 another's row, 1 the player's row, 2 the table's title.
    private string PlaceText(int order, bool isPlayer) => Kept(order, isPlayer ? 1 : 0);

    private string TitleText(int order) => Kept(order, 2);

    private string Kept(int order, int kind)
    {
        if (order < 1 || order > MaxRankOrder) return MakePlaceText(order, kind);
        return placeTexts[(order - 1) * 3 + kind] ??= MakePlaceText(order, kind);
    }

    private string MakePlaceText(int order, int kind) => kind switch
    {
        0 => SizeTags[0] + GetOrderContent(order),
        1 => PlayerColorTag + SizeTags[1] + GetOrderContent(order),
        _ => GetOrderContent(order),
    };

    private string PlayerColorTag => playerColorTag ??= ColorTag(content.playerColor);

    /// <summary>The rich-text colour tag of a colour: eight hex digits RRGGBBAA.</summary>
    public static string ColorTag(Color color) => string.Format(CultureInfo.InvariantCulture, TagColorDisplayFormat, color.ToHex()[1..]);

    public void SetupLine(int inx, int rank, string targetRank, string targetName, int score, bool isPlayer)
    {
        if (inx < 0 || inx >= MaxRankOrder) return;
        int size = isPlayer ? 130 : 100;
        var sizeTag = SizeTags[isPlayer ? 1 : 0];
        var colorTag = isPlayer ? PlayerColorTag : "";
        // The name is the player's own typing: shown as typed, never read as markup.
        var name = Label(textNames, inx);
        name?.SetFormat(NameDisplayFormat, targetRank, colorTag, sizeTag + Ringout.Engine.UI.Text.RichText.Escape(targetName));
        var scoreText = Label(textScores, inx);
        if (scoreText != null)
        {
            scoreText.SetFormat(ScoreDisplayFormat, colorTag, size, score);
            scoreText.AutoSize = isPlayer && score >= 100;
        }
        if (isPlayer)
        {
            if (textTitle != null) textTitle.Text = TitleText(rank);
            playerName = targetName;
            playerInx = inx;
            if (scoreText != null) CallbackFlyingPoint?.Invoke(scoreText.GameObject);
        }
        var place = Label(textArray, inx);
        if (place != null) place.Text = PlaceText(rank, isPlayer);
        HighlightRow(inx, isPlayer);
    }

    private void HighlightRow(int inx, bool isPlayer)
    {
        if (rowArray == null || inx >= rowArray.Length || inx >= rowColors.Length) return;
        var img = rowArray[inx]?.GetComponent<Image>();
        if (img == null) return;
        img.Color = isPlayer ? playerRowColor : rowColors[inx];
        img.OutlineWidth = isPlayer ? 6f : 0f;
    }

    public void ClearLine(int rank)
    {
        int inx = rank - 1;
        var name = Label(textNames, inx);
        if (name != null) name.Text = "";
        var score = Label(textScores, inx);
        if (score != null)
        {
            score.Text = "";
            score.AutoSize = false;
            score.FontSize = score.MaxSize;
        }
        HighlightRow(inx, false);
    }

    private static Label? Label(Label[]? labels, int inx) => labels != null && inx >= 0 && inx < labels.Length ? labels[inx] : null;

    // ----- EXP -----

    /// <summary>Has <paramref name="amount"/> booked at once (rank-ups applied, saved) and counts
    /// up from where the record stood before; everything after this is display.</summary>
    public void AddExp(int amount)
    {
        addExp = amount;
        var progression = Gm?.Progression;
        if (progression == null) return;
        var booking = progression.BookExp(amount);
        lastRank = displayRank = booking.RankBefore;
        displayExp = booking.ExpBefore;
    }

    private void UpdateExp()
    {
        if (countTimer <= 0f) return;
        countTimer -= Time.DeltaTime;
        float t = content.expCountTime > 0f ? Math.Clamp((content.expCountTime - countTimer) / content.expCountTime, 0f, 1f) : 1f;
        int v = (int)Math.Round(content.animCurveExpCount.Evaluate(t) * addExp, MidpointRounding.ToEven);
        if (v == lastVal) return;
        // About twenty ticks over a count, however much EXP it counts.
        int tickEvery = Math.Max(1, addExp / ExpTicksPerCount);
        if (v / tickEvery != lastVal / tickEvery) GameEvents.Of(Scene).Raise(GameEvent.ExpCount);
        lastVal = v;
        var store = Store;
        if (store == null) return;
        int need = ProgressionService.CountRanks(store, displayRank, displayExp, v, out int rank, out int total);
        Gm?.Hub()?.ShowExp(true, rank, total, need);
    }

    /// <summary>The bar at the EXP the count starts from.</summary>
    public void ShowExp()
    {
        var store = Store;
        if (store == null) return;
        Gm?.Hub()?.ShowExp(true, displayRank, displayExp, store.GetRankUpRequired(displayRank + 1));
    }

    /// <summary>Ends the count and shows the record as it is.</summary>
    public void ShowFinalExp()
    {
        countTimer = 0f;
        var store = Store;
        if (store == null) return;
        int rank = store.GetRank();
        Gm?.Hub()?.ShowExp(true, rank, store.GetExp(), store.GetRankUpRequired(rank + 1));
    }

    public void CountExp()
    {
        countTimer = content.expCountTime;
    }

    /// <summary>Final EXP, the No-thanks delay, and the rank-up screen when the rank changed.</summary>
    public void ShowRankUp()
    {
        ShowFinalExp();
        if (btnNoThanks != null && !btnNoThanks.GameObject.ActiveSelf) StartNoThanksDelay();
        var store = Store;
        if (store == null) return;
        int rank = store.GetRank();
        if (rank == lastRank) return;
        GameEvents.Of(Scene).Raise(GameEvent.RankUp);
        CallbackShowRankup?.Invoke(lastRank, rank);
        lastRank = rank;
    }

    private void StartNoThanksDelay()
    {
        StopSequence(ref noThanksSequence);
        noThanksSequence = StartCoroutine((noThanksDelay ??= new Routine(DoNoThanksDelay)).Begin());
    }

    // The screen's sequences run every round, and the count-up once more for every amount booked
    // while it shows (roulette prizes, rewards, gifts): each is one loop begun again per use.
    private Routine? noThanksDelay, ringout, victory, expEnding, anyExp;

    private IEnumerator DoNoThanksDelay()
    {
        while (true)
        {
            yield return WaitForSeconds.Of(GameManager.NoThankDisplayDelay);
            btnNoThanks?.GameObject.SetActive(true);
            noThanksSequence = null;
            yield return Routine.Rest;
        }
    }

    // ----- entries -----

    public void RingoutEntry()
    {
        AddExp(PlayerScore());
        Progression.RewardLedger.Of(Scene).Add(Progression.RewardSource.Result, Progression.RewardKind.Exp, PlayerScore());
        canControl = false;
        isVictory = false;
        RestRows();
        SetNormalScale();
        objLayout?.SetActive(true);
        textTitle?.GameObject.SetActive(true);
        if (imgTitle != null) imgTitle.Color = content.colorRingout;
        btnNextGame?.GameObject.SetActive(CanOfferNextGame);
        btnNoThanks?.GameObject.SetActive(false);
        StopSequence(ref ringoutSequence);
        ringoutSequence = StartCoroutine((ringout ??= new Routine(DoRingout)).Begin());
    }

    public void VictoryEntry()
    {
        AddExp(PlayerScore());
        Progression.RewardLedger.Of(Scene).Add(Progression.RewardSource.Result, Progression.RewardKind.Exp, PlayerScore());
        if (imgTitle != null) imgTitle.Color = content.colorVictory;
        isVictory = true;
        canControl = false;
        objLayout?.SetActive(true);
        textTitle?.GameObject.SetActive(false);
        btnNextGame?.GameObject.SetActive(false);
        btnNoThanks?.GameObject.SetActive(false);
        ShowExp();
        StopSequence(ref victorySequence);
        victorySequence = StartCoroutine((victory ??= new Routine(DoVictory)).Begin());
    }

    /// <summary>The roulette offer exists only once the roulette screen is wired.</summary>
    public bool CanOfferNextGame => CallbackNextGame != null;

    private int PlayerScore() => Gm?.pm?.PlayerCtrl?.Data.GetScore(0) ?? 0;

    private IEnumerator DoRingout()
    {
        while (true)
        {
            ShowExp();
            yield return wait05;
            yield return (expEnding ??= new Routine(DoExpEnding)).Begin();
            ringoutSequence = null;
            yield return Routine.Rest;
        }
    }

    // How both endings close: the round's EXP flies to the bar and counts up, then the rank-up.
    private IEnumerator DoExpEnding()
    {
        while (true)
        {
            CallbackFlyingToExp?.Invoke(addExp);
            yield return WaitForSeconds.Of(content.flyingTimeInterval);
            CountExp();
            yield return WaitForSeconds.Of(content.expCountTime);
            ShowRankUp();
            yield return wait05;
            while (AnyNeedHideShown()) yield return wait05;
            canControl = true;
            ReportRouletteOffer();
            yield return Routine.Rest;
        }
    }

    private IEnumerator DoVictory()
    {
        while (true)
        {
            var rows = rowArray ?? [];
            float width = ScreenWidth();
            for (int i = 0; i < MaxRankOrder; i++)
            {
                int line = MaxRankOrder - 1 - i;
                if (line >= rows.Length || rows[line] == null) continue;
                var row = rows[line];
                Tweens.Kill(row);
                row.AnchoredPosition = new Vector2(rowRest[line].X + 3f * width, rowRest[line].Y);
                row.DOAnchorPosX(rowRest[line].X, 0.5f).SetEase(Ease.OutQuad).SetDelay(i * 0.15f);
            }
            yield return WaitForSeconds.Of(1.55f);
            textTitle?.GameObject.SetActive(true);
            if (textTitle != null) Pop(textTitle.Transform);
            yield return wait05;
            btnNextGame?.GameObject.SetActive(CanOfferNextGame);
            if (btnNextGame != null && CanOfferNextGame) Pop(btnNextGame.Transform);
            StartNoThanksDelay();
            yield return wait05;
            yield return (expEnding ??= new Routine(DoExpEnding)).Begin();
            victorySequence = null;
            yield return Routine.Rest;
        }
    }

    /// <summary>EXP from the roulette, a gift, a reward or the simple result: booked at once, then
    /// counted up on the bar; no analytics.</summary>
    public void AnyExpToRank(int toAppExp)
    {
        AddExp(toAppExp);
        canControl = false;
        StartCoroutine((anyExp ??= new Routine(DoAnyExp)).Begin());
    }

    private IEnumerator DoAnyExp()
    {
        while (true)
        {
            CountExp();
            yield return WaitForSeconds.Of(content.expCountTime * 0.5f);
            ShowRankUp();
            yield return wait05;
            while (AnyNeedHideShown()) yield return wait05;
            canControl = true;
            yield return Routine.Rest;
        }
    }

    private void SkipEntry()
    {
        canControl = true;
        StopSequence(ref victorySequence);
        StopSequence(ref noThanksSequence);
        RestRows();
        SetNormalScale();
        textTitle?.GameObject.SetActive(true);
        btnNextGame?.GameObject.SetActive(CanOfferNextGame);
        objLayout?.SetActive(true);
        ShowRankUp();
    }

    private void ReportRouletteOffer()
    {
        if (!CanOfferNextGame) return;
        AnalyticsService.CustomCount(AppEventKey.AdRouletteOffer, 1);
        AnalyticsService.AdOffer(true);
    }

    private bool AnyNeedHideShown()
    {
        foreach (var o in needHideObjList)
            if (o != null && o.ActiveInHierarchy) return true;
        return false;
    }

    // ----- buttons -----

    public void OnClickNextGame()
    {
        if (!canControl || offer.IsRunning || !PassReviewCheck()) return;
        ShowFinalExp();
        offer.Start(AdAgent.Of(Scene),
            onDisplayed: onOfferShown ??= () => AnalyticsService.CustomCount(AppEventKey.AdRouletteShow, 1),
            onRewarded: onOfferPaid ??= () =>
            {
                AnalyticsService.CustomCount(AppEventKey.AdRouletteFinish, 1);
                CallbackNextGame?.Invoke();
                objLayout?.SetActive(false);
            },
            onNotRewarded: onOfferRefused ??= () => CallbackNoThanks?.Invoke());
    }

    public void OnClickNoThanks()
    {
        if (!canControl || offer.IsRunning || !PassReviewCheck()) return;
        CallbackNoThanks?.Invoke();
    }

    /// <summary>After a victory the store review may be asked for first; a press made while the
    /// review prompt is up goes no further.</summary>
    private bool PassReviewCheck()
    {
        var g = Gm;
        if (isVictory && ReviewHandler.CheckRequestReview(Prefs.Of(Scene))) g?.ShowStoreReview(true);
        return g != null && !g.IsReview;
    }

    // ----- helpers -----

    private void RestRows()
    {
        var rows = rowArray ?? [];
        for (int i = rows.Length - 1; i >= 0; i--)
        {
            if (rows[i] == null) continue;
            Tweens.Kill(rows[i]);
            rows[i].AnchoredPosition = rowRest[i];
        }
    }

    private void SetNormalScale()
    {
        if (textTitle != null) { Tweens.Kill(textTitle.Transform); textTitle.Transform.LocalScale = Vector3.One; }
        if (btnNextGame != null) { Tweens.Kill(btnNextGame.Transform); btnNextGame.Transform.LocalScale = Vector3.One; }
        if (btnNoThanks != null) { Tweens.Kill(btnNoThanks.Transform); btnNoThanks.Transform.LocalScale = Vector3.One; }
    }

    private static void Pop(Transform t)
    {
        Tweens.Kill(t);
        t.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        t.DOScale(1f, 0.35f).SetEase(Ease.OutBack);
    }

    private float ScreenWidth()
    {
        var canvas = objLayout?.GetComponent<RectTransform>()?.RootCanvas;
        return canvas != null ? canvas.RectTransform.Rect.Width : 1080f;
    }

    private void StopSequence(ref Coroutine? co)
    {
        if (co != null) StopCoroutine(co);
        co = null;
    }

    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.ShowResult(3);
        yield break;
    }
}
