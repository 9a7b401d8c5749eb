using System.Collections;
using System.Globalization;
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Engine.UI.Text;
using Ringout.Game.Collection;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Progression;
using Ringout.Game.Services;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// The prize roulette after a common stage: the round's score is multiplied by the cell the wheel
/// stops on, or a piece is handed out, or the treasure opens the bonus wheel. Another spin can
/// be bought with a sponsor break as often as the player likes; No thanks goes back to the title.
/// The wheels' rules (chances, first spin, jackpot) live in <see cref="RouletteVisit"/>; this
/// view turns the discs, shows what was won and hands it to the hub.
/// </summary>
[Screen("roulette", "the prize roulette after a common stage, with its bonus wheel")]
public sealed class RouletteHandler : ScreenView<RouletteConfigData>, IRouletteScreen
{
    public const string TagAnimIdle = "IDLE";
    public const string TagAnimEntry = "ENTRY";
    public const string TagAnimExp = "EXP";
    public const string TagAnimFadeIn = "FADEIN";
    public const string TagAnimFadeOut = "FADEOUT";

    public const string ExpDisplayFormat = "★ {0}";

    private PieceTableData? pieceConfig;
    private GameObject? objLayout;
    private GameObject? objBody;
    private GameObject? objBonus;
    private RectTransform? center;
    private RectTransform? bonusCenter;
    private Label? textBaseExp;
    private GameObject? objGetReward;
    private Label? textGetReward;
    private UiAnimation? anim;
    private Button? buttonSpin;
    private Button? buttonSpinAgain;
    private Button? buttonNoThanks;
    private Button? buttonBonus;
    private readonly AnimationCurve animCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);

    // The bonus wheel's sparkle: shown and turning while the bonus wheel is up.
    private GameObject? psEffect;
    private GameObject? objWhite;
    private UiAnimation? animWhite;
    private bool given;

    /// <summary>Screens (the rank-up) that must have closed before the bonus wheel is left; the builder lists them.</summary>
    internal readonly List<GameObject> needHideObjList = new();

    public Action<int>? CallbackGetExp { get; set; }
    public Action? CallbackGetPiece { get; set; }
    public Action? CallbackNoThanks { get; set; }

    /// <summary>The pointer passed into another cell while the wheel turns (the wheel's tick).</summary>
    public Action? CallbackTick { get; set; }

    private int cellUnderPointer = -1;

    // Where every reward paid is written down for the round's report.
    private RewardLedger? ledger;
    private GameManager? gm;

    private RouletteVisit? visit;
    private readonly RewardedOfferSequence spinAgainOffer = new();
    // The offer's callbacks, made once: a click allocates nothing.
    private Action? onOfferShown, onOfferPaid, onOfferRefused;
    private readonly WaitForSeconds wait05 = new(0.5f);
    private Coroutine? sequence;
    private Tween spin;
    private float mainAngle;
    private float bonusAngle;
    private bool spinningBonus;
    private bool isComplete = true;

    private AnalyticsService AnalyticsService => AnalyticsService.Of(Scene);
    private Prefs Prefs => Prefs.Of(Scene);
    private RealTime Clock => RealTime.Of(Scene);

    /// <summary>The rules of the current visit (for tests and the bot).</summary>
    public RouletteVisit? Visit => visit;

    public RouletteWheel? MainWheel => visit?.Main;
    public RouletteWheel? BonusWheel => visit?.Bonus;

    /// <summary>The reward of the last evaluated spin.</summary>
    public RouletteType lastReward => visit?.lastReward ?? RouletteType.Exp15;

    /// <summary>The disc angle of the main or the bonus wheel, as the renderer shows it.</summary>
    public float DiscRotation(bool isBonus) => isBonus ? bonusAngle : mainAngle;

    /// <summary>A spin is turning or its reward sequence is running.</summary>
    public bool IsBusy => spin.IsActive || sequence != null || spinAgainOffer.IsRunning;

    public bool IsBonusShown => objBonus != null && objBonus.ActiveSelf;

    /// <summary>
    /// Hands the screen its wheels, the piece table, the ledger and its parts; the builder calls
    /// this once, before the screen wakes. A missing part is reported when it wakes.
    /// </summary>
    internal void Init(RouletteConfigData wheels, PieceTableData? pieceConfig, RewardLedger? ledger, GameObject? objLayout,
        GameObject? objBody, RectTransform? center, GameObject? objBonus, RectTransform? bonusCenter, GameObject? psEffect,
        Label? textBaseExp, GameObject? objGetReward, Label? textGetReward, UiAnimation? anim, Button? buttonSpin,
        Button? buttonSpinAgain, Button? buttonNoThanks, Button? buttonBonus, GameObject? objWhite, UiAnimation? animWhite)
    {
        BuiltOnce.Mark(ref given, this);
        Init(wheels);
        this.pieceConfig = pieceConfig;
        this.ledger = ledger;
        this.objLayout = objLayout;
        this.objBody = objBody;
        this.center = center;
        this.objBonus = objBonus;
        this.bonusCenter = bonusCenter;
        this.psEffect = psEffect;
        this.textBaseExp = textBaseExp;
        this.objGetReward = objGetReward;
        this.textGetReward = textGetReward;
        this.anim = anim;
        this.buttonSpin = buttonSpin;
        this.buttonSpinAgain = buttonSpinAgain;
        this.buttonNoThanks = buttonNoThanks;
        this.buttonBonus = buttonBonus;
        this.objWhite = objWhite;
        this.animWhite = animWhite;
    }

    protected override void Awake()
    {
        Check(pieceConfig, "pieceConfig");
        Check(objLayout, "objLayout");
        Check(objBody, "objBody");
        Check(center, "center");
        Check(buttonSpin, "buttonSpin");
        Check(buttonSpinAgain, "buttonSpinAgain");
        Check(buttonNoThanks, "buttonNoThanks");
        Check(objGetReward, "objGetReward");
        Check(textGetReward, "textGetReward");
        Check(textBaseExp, "textBaseExp");
        buttonSpin?.OnClick.AddListener(OnClickSpin);
        buttonSpinAgain?.OnClick.AddListener(OnClickSpinAgain);
        buttonNoThanks?.OnClick.AddListener(OnClickNoThanks);
        buttonBonus?.OnClick.AddListener(OnClickBonus);
        visit = new RouletteVisit(new RouletteWheel(Content.main), new RouletteWheel(Content.bonus), Scene.Random, Prefs) { rotInterval = Content.rotInterval };
        objLayout?.SetActive(false);
        objWhite?.SetActive(false);
        objBonus?.SetActive(false);
        SetDisc(false, visit.Main.StartRotation);
        SetDisc(true, visit.Bonus.StartRotation);
    }

    private static void Check(object? reference, string name)
    {
        if (reference == null) Log.Error(name + " is null.");
    }

    public void Initialize()
    {
        gm = GameManager.Find(Scene);
        StopAll();
        objLayout?.SetActive(false);
        psEffect?.SetActive(false);
    }

    public bool IsDisplaying() => objLayout != null && objLayout.ActiveSelf;

    protected override void Update() => spinAgainOffer.Tick(Time.UnscaledDeltaTime);

    // ----- a visit -----

    public void Setup(int score)
    {
        if (visit == null) return;
        StopAll();
        var me = gm != null ? gm.pm?.PlayerCtrl : null;
        if (gm != null) Hub?.ShowBackground(true);
        visit.Begin(score);
        shownBaseExp = score;
        if (textBaseExp != null)
        {
            if (me != null) textBaseExp.SetFormat(PlacedExpFormat, score, me.Data.GetResultOrder(), RichText.Escape(me.Data.BaseName));
            else textBaseExp.SetFormat(ExpDisplayFormat, score);
        }
        textGetReward?.SetFormat(ExpDisplayFormat, score);
        objGetReward?.SetActive(false);
        buttonSpin?.GameObject.SetActive(false);
        buttonSpinAgain?.GameObject.SetActive(false);
        buttonNoThanks?.GameObject.SetActive(false);
        buttonBonus?.GameObject.SetActive(false);
        SetDisc(false, visit.Main.StartRotation);
        objBody?.SetActive(true);
        objBonus?.SetActive(false);
        psEffect?.SetActive(false);
        WhiteFade(false, false);
        sequence = StartCoroutine((entry ??= new Routine(DoEntry)).Begin());
    }

    private IEnumerator DoEntry()
    {
        while (true)
        {
            objLayout?.SetActive(true);
            anim?.Play(TagAnimEntry);
            yield return WaitForSeconds.Of(1f);
            buttonSpin?.GameObject.SetActive(true);
            sequence = null;
            yield return Routine.Rest;
        }
    }

    // ----- spinning -----

    public void OnClickSpin()
    {
        if (IsBusy) return;
        buttonSpin?.GameObject.SetActive(false);
        StartSpin();
    }

    public void OnClickBonus()
    {
        if (IsBusy) return;
        buttonBonus?.GameObject.SetActive(false);
        StartSpin();
    }

    private void StartSpin()
    {
        if (visit == null) return;
        bool isBonus = IsBonusShown;
        spinningBonus = isBonus;
        isComplete = false;
        float target = visit.GetTargetAngle(isBonus);
        float from = DiscRotation(isBonus);
        float end = RouletteWheel.SpinEnd(from, target, Content.Rots, Content.isClockwise);
        float slow = Content.isClockwise ? Content.engingRot : -Content.engingRot;
        EnsureSpinDelegates();
        cellUnderPointer = -1;
        endAngle = end;
        spin = Tweens.To(getAngle!, setAngle!, end + slow, Content.timeInterval)
            .SetEase(animCurve)
            .SetUpdate(true)
            .OnComplete(endFastTurn);
    }

    private float endAngle;

    // The visit's base EXP, shown again after every spin.
    private int shownBaseExp;

    // The base EXP after the player's place and name: {1} the place, {2} the name, {0} the EXP.
    private const string PlacedExpFormat = "{1} {2} " + ExpDisplayFormat;

    // Made once: the turns of every spin reuse them.
    private Func<float>? getAngle;
    private Action<float>? setAngle;
    private Action? endFastTurn;
    private Action? endRot;

    private void EnsureSpinDelegates()
    {
        getAngle ??= () => DiscRotation(spinningBonus);
        setAngle ??= a =>
        {
            SetDisc(spinningBonus, a);
            TickOnNewCell(spinningBonus, a);
        };
        endFastTurn ??= EndFastTurn;
        endRot ??= EndRot;
    }

    private void EndFastTurn()
    {
        spin = Tweens.To(getAngle!, setAngle!, endAngle, Content.endingTimeInterval)
            .SetEase(Ease.OutQuad)
            .SetUpdate(true)
            .OnComplete(endRot);
    }

    /// <summary>The disc has stopped: the reward is the cell under the pointer.</summary>
    public void EndRot()
    {
        if (isComplete || visit == null) return;
        isComplete = true;
        bool isBonus = spinningBonus;
        SetDisc(isBonus, RouletteWheel.Normalize(DiscRotation(isBonus)));
        var reward = visit.Evaluate(DiscRotation(isBonus), isBonus);
        GameEvents.Of(Scene).Raise(GameEvent.RoulettePrize);
        AnalyticsService.CustomCount(AppEventKey.AdRouletteCount, 1);
        switch (reward)
        {
            case RouletteType.Piece:
                prizeFromBonus = isBonus;
                sequence = StartCoroutine((pieceSequence ??= new Routine(DoPiece)).Begin());
                break;
            case RouletteType.Treasure:
                AnalyticsService.CustomCount(AppEventKey.AdRouletteTreasureCount, 1);
                ledger?.Add(RewardSource.Roulette, RewardKind.Treasure, 0);
                sequence = StartCoroutine((treasureSequence ??= new Routine(DoTreasure)).Begin());
                break;
            default:
                prizeFromBonus = isBonus;
                prizeExp = RouletteWheel.BonusExp(reward, visit.baseExp);
                sequence = StartCoroutine((expSequence ??= new Routine(DoExp)).Begin());
                break;
        }
    }

    // A visit pays a prize per spin, and the player may spin as often as they like: each prize's
    // sequence is one loop begun again per spin, reading the spin's prize from these fields.
    private Routine? entry, expSequence, pieceSequence, treasureSequence, bonusEnding;
    private bool prizeFromBonus;
    private int prizeExp;

    private IEnumerator DoExp()
    {
        while (true)
        {
            bool isBonus = prizeFromBonus;
            int exp = prizeExp;
            yield return wait05;
            ledger?.Add(isBonus ? RewardSource.BonusRoulette : RewardSource.Roulette, RewardKind.Exp, exp);
            if (CallbackGetExp != null) CallbackGetExp(exp);
            else
            {
                textGetReward?.SetFormat(ExpDisplayFormat, exp);
                ShowCaption(null, TagAnimExp);
            }
            yield return WaitForSeconds.Of(4f);
            yield return (bonusEnding ??= new Routine(CheckBonusEnding)).Begin();
            sequence = null;
            yield return Routine.Rest;
        }
    }

    private IEnumerator DoPiece()
    {
        while (true)
        {
            bool isBonus = prizeFromBonus;
            yield return wait05;
            ledger?.Add(isBonus ? RewardSource.BonusRoulette : RewardSource.Roulette, RewardKind.Piece, 0);
            if (CallbackGetPiece != null) CallbackGetPiece();
            else ShowCaption(Content.main.NameOf(RouletteType.Piece), null);
            yield return WaitForSeconds.Of(2.5f);
            CompletePicture();
            yield return wait05;
            yield return (bonusEnding ??= new Routine(CheckBonusEnding)).Begin();
            sequence = null;
            yield return Routine.Rest;
        }
    }

    /// <summary>A piece that completed the current picture unlocks its skin and moves on to the next picture.</summary>
    private void CompletePicture()
    {
        if (pieceConfig == null) return;
        int index = pieceConfig.GetIndex();
        if (!pieceConfig.IsAllPieces(index) || pieceConfig.GetModelId(index) < 0) return;
        var skins = gm?.Skins;
        if (gm != null)
        {
            gm.effects?.EffectPaperUI();
        }
        int model = pieceConfig.CompleteCurrentPicture(skins);
        if (model >= 0)
        {
            ledger?.Add(RewardSource.Piece, RewardKind.Skin, 0, model);
            gm?.SaveUserData();
        }
    }

    private IEnumerator DoTreasure()
    {
        while (true)
        {
            yield return wait05;
            WhiteFade(true, true);
            yield return wait05;
            gm?.effects?.smokeUI?.Emit(50);
            yield return wait05;
            if (visit != null) SetDisc(true, visit.Bonus.StartRotation);
            objBody?.SetActive(false);
            objBonus?.SetActive(true);
            buttonBonus?.GameObject.SetActive(true);
            psEffect?.SetActive(true);
            WhiteFade(true, false);
            if (visit != null) visit.hadTreasure = true;
            sequence = null;
            yield return Routine.Rest;
        }
    }

    private IEnumerator CheckBonusEnding()
    {
        while (true)
        {
            objGetReward?.SetActive(false);
            if (visit != null) textGetReward?.SetFormat(ExpDisplayFormat, shownBaseExp);
            if (IsBonusShown)
            {
                yield return wait05;
                while (AnyNeedHideShown()) yield return wait05;
                WhiteFade(true, true);
                yield return WaitForSeconds.Of(1f);
                psEffect?.SetActive(false);
                objBonus?.SetActive(false);
                objBody?.SetActive(true);
                WhiteFade(true, false);
            }
            ShowSpinAgain();
            yield return Routine.Rest;
        }
    }

    private bool AnyNeedHideShown()
    {
        foreach (var o in needHideObjList)
            if (o != null && o.ActiveInHierarchy) return true;
        return false;
    }

    private void ShowSpinAgain()
    {
        AnalyticsService.CustomCount(AppEventKey.AdRoulette2ndOffer, 1);
        AnalyticsService.AdOffer(true);
        buttonSpinAgain?.GameObject.SetActive(true);
        buttonNoThanks?.GameObject.SetActive(true);
    }

    // ----- spin again and leaving -----

    public void OnClickSpinAgain()
    {
        if (visit == null || IsBusy) return;
        visit.recordConsecutiveTimes++;
        AnalyticsService.CustomCount(AppEventKey.AdRouletteConsecutive, 1);
        AnalyticsService.CustomEvent(AppEventKey.AdRouletteContent1, RewardName(visit.lastReward), 1);
        if (visit.isFirstTimeTreasure) AnalyticsService.CustomCount(AppEventKey.AdRouletteFirstTimeCont, 1);
        if (visit.hadTreasure) AnalyticsService.CustomCount(AppEventKey.AdRouletteTreasureAfterCont, 1);
        buttonSpinAgain?.GameObject.SetActive(false);
        buttonNoThanks?.GameObject.SetActive(false);
        spinAgainOffer.Start(AdAgent.Of(Scene),
            onDisplayed: onOfferShown ??= () => AnalyticsService.CustomCount(AppEventKey.AdRoulette2ndShow, 1),
            onRewarded: onOfferPaid ??= () =>
            {
                AnalyticsService.CustomCount(AppEventKey.AdRoulette2ndFinish, 1);
                StartSpin();
            },
            onNotRewarded: onOfferRefused ??= ShowSpinAgain);
    }

    public void OnClickNoThanks()
    {
        if (visit == null || IsBusy) return;
        if (visit.recordConsecutiveTimes > 0)
            AnalyticsService.CustomEvent(AppEventKey.AdRouletteMaxConsecutive, RouletteVisit.ConsecutiveBucket(visit.recordConsecutiveTimes), 1);
        AnalyticsService.CustomEvent(AppEventKey.AdRouletteContent0, RewardName(visit.lastReward), 1);
        CallbackNoThanks?.Invoke();
        objLayout?.SetActive(false);
    }

    // The name of a prize as the event reports it; unlike ToString, looking it up boxes nothing.
    private static string RewardName(RouletteType type) => Enum.GetName(type) ?? type.ToString();

    // ----- drawing -----

    // While the wheel turns: each cell the pointer passes into is a tick (where it starts is not).
    private void TickOnNewCell(bool isBonus, float angle)
    {
        if ((isBonus ? BonusWheel : MainWheel) is not { Count: > 0 } wheel) return;
        int cell = wheel.IndexAtAngle(RouletteWheel.AngleUnderPointer(angle));
        if (cell == cellUnderPointer) return;
        if (cellUnderPointer >= 0) CallbackTick?.Invoke();
        cellUnderPointer = cell;
    }

    private void SetDisc(bool isBonus, float angle)
    {
        if (isBonus) bonusAngle = angle;
        else mainAngle = angle;
        var disc = isBonus ? bonusCenter : center;
        if (disc != null) disc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }

    /// <summary>Shows the caption (<paramref name="text"/>, or what its label was given just before).</summary>
    private void ShowCaption(string? text, string? state)
    {
        if (textGetReward != null && text != null) textGetReward.Text = text;
        objGetReward?.SetActive(true);
        if (state != null) anim?.Play(state);
    }

    /// <summary>The white flash over the screen: fading in (<paramref name="isAlphaIn"/>) or out.</summary>
    public void WhiteFade(bool show, bool isAlphaIn)
    {
        objWhite?.SetActive(show);
        if (show) animWhite?.Play(isAlphaIn ? TagAnimFadeIn : TagAnimFadeOut);
    }

    private void StopAll()
    {
        if (sequence != null) StopCoroutine(sequence);
        sequence = null;
        if (spin.IsActive) spin.Kill();
        spinAgainOffer.Cancel();
        isComplete = true;
    }

    protected override void OnDisable() => StopAll();

    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.ShowResult(1);
        yield return sample.WaitFor(GameState.Result);
        // As after the Next-game offer's sponsor break: the table gives way to the wheel.
        sample.Hub.rankHandler?.objLayout?.SetActive(false);
        sample.Hub.ResultToNextGame();
    }
}
