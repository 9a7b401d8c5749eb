using System.Collections;
using System.Globalization;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.UI;
using Ringout.Game.Services;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// The continue offer after a fall: a countdown with a radial clock, a button that plays a
/// rewarded video and puts the player back into the round, and No thanks. Running out of time,
/// refusing or a video that is not watched to the end all end the round.
/// </summary>
/// <remarks>The offer runs while <see cref="objLayout"/> (a child of this object) is shown.
/// The countdown runs on scaled frame time.</remarks>
[Screen("continue", "the continue offer after a fall, with its countdown")]
public sealed class CheckContinue : ScreenView
{
    // The scene's services, looked up when used.
    private AnalyticsService AnalyticsService => AnalyticsService.Of(Scene);


    /// <summary>The offer's timing from content, handed over when the offer is made.</summary>
    internal ContinueContent Content { get; init; } = new();

    /// <summary>Seconds the offer counts down before it closes by itself.</summary>
    internal float CountDownTimeInterval => Content.CountDownTimeInterval;
    private float timer;
    private int lastSec = -1;
    internal GameObject? objLayout { get; init; }
    internal Label? textCD { get; init; }
    internal Image? imgClock { get; init; }
    internal Button? btnContinue { get; init; }
    internal Button? btnNoThanks { get; init; }
    internal Action? CallbackDoContinue { get; set; }
    internal Action? CallbackDoClose { get; set; }

    private readonly RewardedOfferSequence offer = new();
    // The offer's callbacks, made once: a click allocates nothing.
    private Action? onOfferShown, onOfferPaid, onOfferRefused;

    /// <summary>A video asked for from this offer is still running.</summary>
    public bool IsWaitingForVideo => offer.IsRunning;

    public bool IsShowing => objLayout != null && objLayout.ActiveSelf;

    protected override void Awake()
    {
        if (objLayout == null) Log.Error("objLayout is null.");
        if (textCD == null) Log.Error("textCD is null.");
        if (imgClock == null) Log.Error("imgClock is null.");
        if (btnContinue == null) Log.Error("btnContinue is null.");
        if (btnNoThanks == null) Log.Error("btnNoThanks is null.");
        objLayout?.SetActive(true);
        btnContinue?.OnClick.AddListener(OnClickContinue);
        btnNoThanks?.OnClick.AddListener(DoClose);
        objLayout?.SetActive(false);
    }

    public void Initialize()
    {
        offer.Cancel();
        objLayout?.SetActive(false);
    }

    /// <summary>Opens the offer with a full countdown.</summary>
    public void Setup()
    {
        AnalyticsService.CustomCount(AppEventKey.AdContinueOffer, 1);
        AnalyticsService.AdOffer(true);
        lastSec = -1;
        timer = CountDownTimeInterval;
        ShowDigits(WholeSeconds(CountDownTimeInterval));
        if (imgClock != null) imgClock.FillAmount = 1f;
        objLayout?.SetActive(true);
    }

    protected override void Update()
    {
        offer.Tick(Time.DeltaTime);
        if (!IsShowing) return;
        timer -= Time.DeltaTime;
        if (timer < 0f)
        {
            DoClose();
            return;
        }
        int max = WholeSeconds(CountDownTimeInterval);
        int s = Math.Clamp(WholeSeconds(timer), 0, max);
        if (s != lastSec)
        {
            ShowDigits(s);
            lastSec = s;
        }
        if (imgClock != null) imgClock.FillAmount = CountDownTimeInterval > 0f ? Math.Clamp(timer / CountDownTimeInterval, 0f, 1f) : 0f;
    }

    public void OnClickContinue()
    {
        if (!IsShowing || offer.IsRunning) return;
        objLayout?.SetActive(false);
        offer.Start(AdAgent.Of(Scene),
            onDisplayed: onOfferShown ??= () => AnalyticsService.CustomCount(AppEventKey.AdContinueShow, 1),
            onRewarded: onOfferPaid ??= () =>
            {
                AnalyticsService.CustomCount(AppEventKey.AdContinueFinish, 1);
                DoContinue();
            },
            onNotRewarded: onOfferRefused ??= DoClose);
    }

    public void DoContinue()
    {
        objLayout?.SetActive(false);
        CallbackDoContinue?.Invoke();
    }

    /// <summary>Hides the offer and reports a refusal.</summary>
    public void DoClose()
    {
        objLayout?.SetActive(false);
        CallbackDoClose?.Invoke();
    }

    private static int WholeSeconds(float seconds) => (int)MathF.Floor(seconds);

    private void ShowDigits(int s) => textCD?.SetNumber(s);

    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.StartRound();
        sample.Game.GoContinue();
        yield break;
    }
}
