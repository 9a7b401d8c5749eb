using System.Collections;
using System.Globalization;
using System.Numerics;
using Ringout.Engine;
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
/// The result of boss and bonus stages: three score lines (the stage's score, a no-miss or
/// perfect bonus, their total), then the total taken plainly or multiplied after a rewarded
/// video. The amount flies to the EXP bar, is booked through the results screen's
/// <see cref="RankHandler.AnyExpToRank"/>, and the screen goes back to the title by itself once
/// no rank-up screen shows.
/// </summary>
/// <remarks>
/// Once the player has chosen, the amount is owed: a sequence cut short before the booking (a
/// reset, the screen switched off, the app quitting) books it at once.
/// </remarks>
[Screen("simpleresult", "the result of a boss stage, with its score lines and offers")]
public sealed class ResultSimple : ScreenView
{
    // The scene's services, looked up when used.
    private Prefs Prefs => Prefs.Of(Scene);
    private AnalyticsService AnalyticsService => AnalyticsService.Of(Scene);

    public const string ScoreDisplayFormat = "★+{0}";
    public const string TagColorDisplayFormat = "<color=#{0}>";

    internal GameObject? objLayout { get; init; }
    internal RankHandler? rankHandler { get; init; }
    internal Label[]? textHeads { get; init; }
    internal Label[]? textScores { get; init; }
    // The simple result's captions, colour and scores from content; the builder hands it over (Init).
    private SimpleResultContent content = new();

    internal Button? btnGetMult { get; init; }
    internal Button? btnGet { get; init; }
    internal Button? btnBack { get; init; }
    internal Action? CallbackToTitle { get; set; }
    internal Action<GameObject>? CallbackFlyingPoint { get; set; }
    internal Action<int>? CallbackFlyingToExp { get; set; }
    private int lastRank;
    private int displayRank;
    private int displayExp;
    internal int displayTotalScore { get; private set; }
    private GameManager? gm;

    private Coroutine? resultSequence;
    private Coroutine? grantSequence;
    private readonly RewardedOfferSequence offer = new();
    // The offer's callbacks, made once (a click allocates nothing), and the tag of the offer they answer.
    private Action? onOfferShown, onOfferPaid, onOfferRefused;
    private string offeredTag = "";
    private string offerTag = AppEventKey.TagIsBoss;

    /// <summary>EXP chosen but not yet booked.</summary>
    private readonly OwedExp owed = new();

    private GameManager? Gm => gm ?? GameManager.Find(Scene);

    /// <summary>EXP the player has chosen that the sequence has not booked yet.</summary>
    public int PendingExp => owed.Amount;
    /// <summary>Hands the screen its content record.</summary>
    public void Init(SimpleResultContent content) => this.content = content ?? throw new ArgumentNullException(nameof(content));


    protected override void Awake()
    {
        if (objLayout == null) Log.Error("objLayout is null.");
        if (rankHandler == null) Log.Error("rankHandler is null.");
        if (textHeads == null) Log.Error("textHeads is null.");
        if (textScores == null) Log.Error("textScores is null.");
        btnGetMult?.OnClick.AddListener(OnClickMult);
        btnGet?.OnClick.AddListener(OnClickGet);
        btnBack?.OnClick.AddListener(OnClickToTitle);
        objLayout?.SetActive(false);
    }

    public void Initialize()
    {
        gm = GameManager.Find(Scene);
        BookPendingAtOnce();
        StopSequences();
        // A grant cut short (back to the title before it ended) needs a new loop: made here, not
        // when the next grant is chosen.
        grant?.Prepare();
        offer.Cancel();
        objLayout?.SetActive(false);
    }

    public bool IsDisplaying() => objLayout != null && objLayout.ActiveSelf;

    protected override void Update() => offer.Tick(Time.DeltaTime);

    protected override void OnDisable() => BookPendingAtOnce();

    protected override void OnApplicationQuit() => BookPendingAtOnce();

    // ----- the result -----

    public void GoResult(bool isClear)
    {
        var g = Gm;
        var record = g?.Record ?? new GamePlayData();
        bool bonus = g != null && g.IsGameStage(GameStage.Bonus);
        if (bonus && g!.items != null && g.items.CheckAnyCoinDisplay()) record.IsFailPerfectBonus = true;
        bool failNoMiss = record.IsFailNoMissBoss;
        bool failPerfect = record.IsFailPerfectBonus;
        int coins = record.CoinGets;

        var store = g?.UserData;
        if (store != null)
        {
            lastRank = displayRank = store.GetRank();
            displayExp = store.GetExp();
            g!.Hub()?.ShowExp(true, displayRank, displayExp, store.GetRankUpRequired(displayRank + 1));
        }

        objLayout?.SetActive(true);
        btnGetMult?.GameObject.SetActive(false);
        btnGet?.GameObject.SetActive(false);
        if (btnBack != null) btnBack.Interactable = false;

        darkTag ??= string.Format(CultureInfo.InvariantCulture, TagColorDisplayFormat, content.dark.ToHex()[1..]);
        Span<int> scores = stackalloc int[3];
        var prefix = prefixes;
        for (int i = 0; i < 3; i++)
        {
            var phrases = PhraseTable.Of(Scene);
            var caption = bonus ? Caption(phrases, content.BonusHeadContent, content.BonusHeadKey, i) : Caption(phrases, content.BossHeadContent, content.BossHeadKey, i);
            prefix[i] = i == 1 && (bonus ? failPerfect : failNoMiss) ? darkTag : "";
            if (Text(textHeads, i) is not { } head) continue;
            if (bonus && i == 0) head.SetText($"{prefix[i]}{caption} {coins}");
            else head.SetText($"{prefix[i]}{caption}");
        }

        bool lateEvent = g != null && g.IsEventGame && Prefs.GetInt(PrefsKey.EventStageRound, PrefsKey.EventStageRoundDefault) >= 6;
        int boss = lateEvent ? content.EventBossScore : content.BossScore;
        int noMiss = lateEvent ? content.EventNoMissScore : content.NoMissScore;
        if (bonus)
        {
            scores[0] = coins * content.OneCoinScore;
            scores[1] = failPerfect ? 0 : content.PerfectScore;
        }
        else
        {
            scores[0] = isClear ? boss : 0;
            scores[1] = failNoMiss ? 0 : noMiss;
        }
        scores[2] = scores[0] + scores[1];
        displayTotalScore = scores[2];
        for (int i = 0; i < 3; i++)
        {
            Text(textScores, i)?.SetFormat(PrefixedScoreFormat, scores[i], prefix[i]);
            Show(textHeads, i, false);
            Show(textScores, i, false);
        }

        offerTag = bonus ? AppEventKey.TagIsBonus : AppEventKey.TagIsBoss;
        StopSequences();
        resultSequence = StartCoroutine((showResult ??= new Routine(DoResult)).Begin());
    }

    // Both sequences run once per boss or bonus stage: each is one loop begun again per result.
    private Routine? showResult, grant;
    private bool grantMultiplied;

    private IEnumerator DoResult()
    {
        while (true)
        {
            for (int i = 0; i < 3; i++)
            {
                Show(textHeads, i, true);
                Show(textScores, i, true);
                PopLine(i);
                yield return WaitForSeconds.Of(0.3f);
            }
            AnalyticsService.CustomEvent(AppEventKey.AdResultOffer, offerTag, 1);
            btnGetMult?.GameObject.SetActive(true);
            if (btnGetMult != null) Pop(btnGetMult.Transform, 0.4f, Ease.OutBack);
            yield return WaitForSeconds.Of(GameManager.NoThankDisplayDelay);
            btnGet?.GameObject.SetActive(true);
            resultSequence = null;
            yield return Routine.Rest;
        }
    }

    // ----- buttons -----

    public void OnClickMult()
    {
        if (offer.IsRunning || grantSequence != null) return;
        btnGetMult?.GameObject.SetActive(false);
        btnGet?.GameObject.SetActive(false);
        offeredTag = offerTag;
        offer.Start(AdAgent.Of(Scene),
            onDisplayed: onOfferShown ??= () => AnalyticsService.CustomEvent(AppEventKey.AdResultShow, offeredTag, 1),
            onRewarded: onOfferPaid ??= () =>
            {
                AnalyticsService.CustomEvent(AppEventKey.AdResultFinish, offeredTag, 1);
                StartGrant(true);
            },
            onNotRewarded: onOfferRefused ??= () =>
            {
                btnGetMult?.GameObject.SetActive(true);
                btnGet?.GameObject.SetActive(true);
            });
    }

    public void OnClickGet()
    {
        if (offer.IsRunning || grantSequence != null) return;
        StartGrant(false);
    }

    public void OnClickToTitle()
    {
        if (btnBack != null) btnBack.Interactable = false;
        CallbackToTitle?.Invoke();
    }

    private void StartGrant(bool multiplied)
    {
        if (resultSequence != null)
        {
            StopCoroutine(resultSequence);
            resultSequence = null;
        }
        grantMultiplied = multiplied;
        grantSequence = StartCoroutine((grant ??= new Routine(DoGrant)).Begin());
    }

    private IEnumerator DoGrant()
    {
        while (true)
        {
            bool multiplied = grantMultiplied;
            int amount = multiplied ? displayTotalScore * content.MultTimes : displayTotalScore;
            owed.Owe(amount);
            Progression.RewardLedger.Of(Scene).Add(multiplied ? Progression.RewardSource.Multiplier : Progression.RewardSource.Result, Progression.RewardKind.Exp, Math.Max(0, amount));
            btnGetMult?.GameObject.SetActive(false);
            btnGet?.GameObject.SetActive(false);
            yield return WaitForSeconds.Of(0.5f);

            var total = Text(textScores, 2);
            if (total != null) CallbackFlyingPoint?.Invoke(total.GameObject);
            if (multiplied && total != null)
            {
                for (int k = 2; k <= content.MultTimes; k++)
                {
                    total.SetFormat(ScoreDisplayFormat, k * displayTotalScore);
                    Pop(total.Transform, 1.5f, Ease.OutBounce, 0.5f);
                    yield return WaitForSeconds.Of(0.5f);
                }
            }
            yield return WaitForSeconds.Of(0.5f);

            if (amount <= 0)
            {
                owed.Settle();
                grantSequence = null;
                OnClickToTitle();
                yield return Routine.Rest;
                continue;
            }
            CallbackFlyingToExp?.Invoke(amount);
            yield return WaitForSeconds.Of(1f);

            owed.Settle();
            if (rankHandler != null) rankHandler.AnyExpToRank(amount);
            else Gm?.Progression.BookExpAtOnce(amount);
            yield return WaitForSeconds.Of(1f);

            if (btnBack != null) btnBack.Interactable = true;
            while (Gm?.Hub() is { } hub && hub.IsShowRankup()) yield return WaitForSeconds.Of(1f);
            grantSequence = null;
            OnClickToTitle();
            yield return Routine.Rest;
        }
    }

    private void BookPendingAtOnce() => owed.PayAtOnce(Gm?.Progression);

    // ----- helpers -----

    private static string Caption(PhraseTable phrases, string[] contents, string[] keys, int i)
    {
        if (i < keys.Length && !string.IsNullOrEmpty(keys[i]) && phrases.TryGet(keys[i], out var text)) return text;
        return i < contents.Length ? contents[i] : "";
    }

    // A score after the tag that greys out a missed bonus: {1} is the tag, {0} the score.
    private const string PrefixedScoreFormat = "{1}" + ScoreDisplayFormat;

    // Made once per screen: the grey of a missed bonus, and the row's tags of the result shown.
    private string? darkTag;
    private readonly string[] prefixes = ["", "", ""];

    private static Label? Text(Label[]? labels, int i) => labels != null && i >= 0 && i < labels.Length ? labels[i] : null;

    private static void Show(Label[]? labels, int i, bool show) => Text(labels, i)?.GameObject.SetActive(show);

    private void PopLine(int i)
    {
        var head = Text(textHeads, i);
        var score = Text(textScores, i);
        if (head != null) Pop(head.Transform, 0.6f, Ease.OutBack);
        if (score != null) Pop(score.Transform, 0.6f, Ease.OutBack);
    }

    private static void Pop(Transform t, float from, Ease ease, float duration = 0.3f)
    {
        Tweens.Kill(t);
        t.LocalScale = new Vector3(from, from, 1f);
        t.DOScale(1f, duration).SetEase(ease);
    }

    private void StopSequences()
    {
        if (resultSequence != null) StopCoroutine(resultSequence);
        if (grantSequence != null) StopCoroutine(grantSequence);
        resultSequence = grantSequence = null;
    }

    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.ShowResult(1, GameStage.Boss);
        yield break;
    }
}
