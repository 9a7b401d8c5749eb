using System.Collections;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.UI;
using Ringout.Game.Core;
using Ringout.Game.Services;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// The stage-skip offer after repeated falls: a rewarded video ends the stage as won; refusing
/// or a video not watched to the end falls back to the continue offer. No countdown.
/// </summary>
[Screen("skip", "the stage-skip offer after repeated falls")]
public sealed class CheckStageSkip : ScreenView
{
    // The scene's services, looked up when used.
    private AnalyticsService AnalyticsService => AnalyticsService.Of(Scene);

    internal GameObject? objLayout { get; init; }
    internal Button? btnSkip { get; init; }
    internal Button? btnNoThanks { get; init; }
    internal Action? CallbackDoneSkip { get; set; }
    internal Action? CallbackDoneClose { get; set; }

    private readonly RewardedOfferSequence offer = new();
    // The offer's callbacks, made once: a click allocates nothing.
    private Action? onOfferShown, onOfferPaid, onOfferRefused;

    public bool IsShowing => objLayout != null && objLayout.ActiveSelf;

    public bool IsWaitingForVideo => offer.IsRunning;

    protected override void Awake()
    {
        if (objLayout == null) Log.Error("objLayout is null.");
        if (btnSkip == null) Log.Error("btnSkip is null.");
        if (btnNoThanks == null) Log.Error("btnNoThanks is null.");
        objLayout?.SetActive(true);
        btnSkip?.OnClick.AddListener(OnClickSkip);
        btnNoThanks?.OnClick.AddListener(DoClose);
        objLayout?.SetActive(false);
    }

    public void Initialize()
    {
        offer.Cancel();
        objLayout?.SetActive(false);
    }

    public void Setup()
    {
        AnalyticsService.CustomEvent(AppEventKey.AdContinueOffer, AppEventKey.TagSkip, 1);
        AnalyticsService.AdOffer(true);
        objLayout?.SetActive(true);
    }

    protected override void Update() => offer.Tick(Time.DeltaTime);

    public void OnClickSkip()
    {
        if (!IsShowing || offer.IsRunning) return;
        objLayout?.SetActive(false);
        offer.Start(AdAgent.Of(Scene),
            onDisplayed: onOfferShown ??= () => AnalyticsService.CustomEvent(AppEventKey.AdContinueShow, AppEventKey.TagSkip, 1),
            onRewarded: onOfferPaid ??= () =>
            {
                AnalyticsService.CustomEvent(AppEventKey.AdContinueFinish, AppEventKey.TagSkip, 1);
                objLayout?.SetActive(false);
                CallbackDoneSkip?.Invoke();
            },
            onNotRewarded: onOfferRefused ??= DoClose);
    }

    /// <summary>Hides the offer and reports a refusal (the continue offer opens next).</summary>
    public void DoClose()
    {
        objLayout?.SetActive(false);
        CallbackDoneClose?.Invoke();
    }

    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.StartRound();
        sample.Game.State = GameState.CheckContinue;
        sample.Hub.HideAllHud();
        sample.Hub.ShowStageSkip();
        yield break;
    }
}
