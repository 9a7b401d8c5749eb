using System.Collections;
using System.Globalization;
using Ringout.Engine;
using Ringout.Engine.UI;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Progression;
using Ringout.Game.Services;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// The gift of EXP for the time away, offered once per launch on the title: take it, or watch a
/// sponsor break for three times as much. The amount comes from <see cref="OfflineGift"/>; the hub
/// runs the video and the payout. The moment the next gift counts from moves on only when this
/// one is paid.
/// </summary>
[Screen("gift", "the offline EXP gift with its x3 sponsor-break offer")]
public sealed class PresentGetHandler : ScreenView, IGiftScreen, IOfflineGiftPage
{
    private readonly string presetDisplayFormat = "★ + {0}";

    private GameObject? objLayout;
    private Label? textExp;
    private Button? btnBonus;
    private Button? btnRecieve;
    private RewardLedger? ledger;
    private bool given;

    public Action<int, bool>? CallbackClickBonus { get; set; }
    public Action<int>? CallbackClickRecieve { get; set; }

    // The computed gift.
    private int addExp;

    /// <summary>The screen's root, shown while the screen is up.</summary>
    internal GameObject? Layout => objLayout;

    /// <summary>The gift computed by the last check.</summary>
    public int AddExp => addExp;

    private AnalyticsService AnalyticsService => AnalyticsService.Of(Scene);
    private Prefs Prefs => Prefs.Of(Scene);
    private RealTime Clock => RealTime.Of(Scene);

    public bool IsDisplay => objLayout != null && objLayout.ActiveInHierarchy;

    /// <summary>
    /// Hands the screen its parts and the ledger that writes the payment down; the builder calls
    /// this once, before the screen wakes. A missing part is reported when it wakes.
    /// </summary>
    internal void Init(RewardLedger? ledger, GameObject? objLayout, Label? textExp, Button? btnBonus, Button? btnRecieve)
    {
        BuiltOnce.Mark(ref given, this);
        this.ledger = ledger;
        this.objLayout = objLayout;
        this.textExp = textExp;
        this.btnBonus = btnBonus;
        this.btnRecieve = btnRecieve;
    }

    protected override void Awake()
    {
        if (objLayout == null) Ringout.Engine.Core.Log.Error("objLayout is null.");
        if (textExp == null) Ringout.Engine.Core.Log.Error("textExp is null.");
        objLayout?.SetActive(true);
        btnBonus?.OnClick.AddListener(OnClickBonus);
        btnRecieve?.OnClick.AddListener(OnClickRecieve);
        objLayout?.SetActive(false);
    }

    /// <summary>Computes the gift; true when it is worth offering (or <paramref name="canShowZero"/>).</summary>
    public bool CheckGiftExp(bool canShowZero)
    {
        ShowLayout(false);
        addExp = OfflineGift.ComputeOfflineGift(Prefs, Clock.Now());
        return canShowZero || OfflineGift.IsOffered(addExp);
    }

    public void ShowGift() => ShowLayout(true);

    /// <summary>The title's once-per-launch check: true when a gift is worth offering.</summary>
    public bool CheckGift() => CheckGiftExp(false);

    public bool IsShowing => IsDisplay;

    public void ShowLayout(bool show)
    {
        if (show)
        {
            AnalyticsService.CustomCount(AppEventKey.AdBonusOffer, 1);
            AnalyticsService.AdOffer(true);
            if (btnBonus != null) btnBonus.Interactable = true;
            if (btnRecieve != null) btnRecieve.Interactable = true;
            textExp?.SetFormat(presetDisplayFormat, addExp);
        }
        objLayout?.SetActive(show);
    }

    public void OnClickRecieve()
    {
        if (!IsDisplay) return;
        // Paid from here on: the next gift counts from now.
        OfflineGift.MarkPaid(Prefs, Clock.Now());
        ledger?.Add(RewardSource.Gift, RewardKind.Exp, addExp);
        CallbackClickRecieve?.Invoke(addExp);
        ShowLayout(false);
    }

    public void OnClickBonus()
    {
        if (!IsDisplay) return;
        int exp = addExp * OfflineGift.MaxBonusFactor;
        ShowLayout(false);
        CallbackClickBonus?.Invoke(exp, addExp >= OfflineGift.MaxGiftExp);
    }

    /// <summary>The sponsor break of the ×3 offer was watched: the tripled gift is paid.</summary>
    public void OnBonusPaid(int exp)
    {
        OfflineGift.MarkPaid(Prefs, Clock.Now());
        ledger?.Add(RewardSource.Gift, RewardKind.Exp, exp);
        addExp = 0;
    }

    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.Game.GoTitle();
        yield return null;
        addExp = 120;
        ShowLayout(true);
    }
}
