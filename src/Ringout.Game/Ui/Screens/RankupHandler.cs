/*
 * Drives the feedback for a change of rank. ShowRankup fills the labels, plays the entry animation
 * and starts two coroutines that run side by side: DoConfetti fires once after half a second,
 * DoBonus slides the bonus panel in, stamps it and slides it out. Both are resting loops whose
 * handles are cleared at the end of a pass, and StopSequences uses those handles to cut a running
 * pass short. The panel's resting position, remembered once, is the anchor for each slide and for
 * putting the panel back after an interruption. Initialize returns the screen to its hidden state.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Services;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// The rank-up screen: the old and the new rank icon with their names, confetti, and a panel that
/// slides in naming the bonus the new rank grants. Opened by the results screen when a count-up
/// changed the rank. The "ENTRY" animation ends the visible part by disabling
/// <see cref="imgLayout"/>; the bonus panel closes itself about 4.3 s after it came.
/// </summary>
[Screen("rankup", "the rank-up screen, from one rank to the next (it closes itself after about 3 s)")]
public sealed class RankupHandler : ScreenView
{
    // The scene's services, looked up when used.
    private AnalyticsService AnalyticsService => AnalyticsService.Of(Scene);

    public const string RankupAnimIdle = "IDLE";
    public const string RankupAnimEntry = "ENTRY";
    public const string RankupAnimOut = "OUT";

    internal PlayerConfigData? config { get; init; }
    internal GameObject? objLayout { get; init; }
    internal Image? imgLayout { get; init; }
    internal UiAnimation? animRankUp { get; init; }
    internal GameObject? objRankUp { get; init; }
    internal Label? textLeft { get; init; }
    internal Label? textRight { get; init; }
    internal Label? textLeftSubtitle { get; init; }
    internal Label? textRightSubtitle { get; init; }
    // The rank-up screen's formats from content; the builder hands it over (Init).
    private RankupContent content = new();

    internal GameObject? objRankupBonus { get; init; }
    internal Label? textRankupBonus { get; init; }
    internal GameObject? objGetBonus { get; init; }
    private GameManager? gm;

    /// <summary>
    /// Non-null only while a pass is under way; each loop clears its own handle just before it
    /// rests.
    /// </summary>
    private Coroutine? confettiSequence;
    private Coroutine? bonusSequence;
    private Vector2 bonusRest;
    /// <summary>
    /// A separate flag, because a zero vector is also a valid resting position.
    /// </summary>
    private bool bonusRestKnown;
    /// <summary>Hands the screen its content record.</summary>
    public void Init(RankupContent content) => this.content = content ?? throw new ArgumentNullException(nameof(content));


    protected override void Awake()
    {
        if (config == null) Log.Error("config is null.");
        if (objLayout == null) Log.Error("objLayout is null.");
        if (animRankUp == null) Log.Error("animRankUp is null.");
        if (objRankUp == null) Log.Error("objRankUp is null.");
        if (textLeft == null) Log.Error("textLeft is null.");
        if (textRight == null) Log.Error("textRight is null.");
        if (textLeftSubtitle == null) Log.Error("textLeftSubtitle is null.");
        if (textRightSubtitle == null) Log.Error("textRightSubtitle is null.");
        if (objRankupBonus == null) Log.Error("objRankupBonus is null.");
        if (textRankupBonus == null) Log.Error("textRankupBonus is null.");
        if (objGetBonus == null) Log.Error("objGetBonus is null.");
        // Taken before any slide has moved the panel, so the laid-out position is the one kept.
        RememberBonusRest();
        objLayout?.SetActive(false);
        objRankupBonus?.SetActive(false);
    }

    /// <summary>
    /// Resets the screen to hidden and caches the manager. Until this has run, gm is null and the
    /// other methods look the manager up in the scene each time.
    /// </summary>
    public void Initialize()
    {
        gm = GameManager.Find(Scene);
        StopSequences();
        animRankUp?.Stop();
        objLayout?.SetActive(false);
        objRankupBonus?.SetActive(false);
    }

    /// <summary>Shown while the entry is visible or the bonus panel is up.</summary>
    public bool IsDisplaying() =>
        (objLayout != null && objLayout.ActiveSelf && imgLayout != null && imgLayout.Enabled)
        || (objRankupBonus != null && objRankupBonus.ActiveSelf);

    /// <summary>
    /// Opens the screen for a step from one rank index to another. At or above RankTypeMax it logs
    /// and returns before touching the display, the skins or the analytics. Without a manager that
    /// limit is not checked and the display still plays.
    /// </summary>
    public void ShowRankup(int fromInx, int toInx)
    {
        var g = gm ?? GameManager.Find(Scene);
        if (g != null)
        {
            if (fromInx >= g.RankTypeMax)
            {
                Log.Warning("MaxRank Limit.");
                return;
            }
            g.Skins.CheckCondOnRankup(g.UserData);
            if (g.Hub() is { } hub && hub.IsShowRoulette()) AnalyticsService.CustomCount(AppEventKey.AdRouletteRankUp, 1);
        }
        // The level is tested first so that the text is not formatted when warnings are off.
        if (Log.IsEnabled(LogLevel.Warning))
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "rankUp: {0} -> {1}", fromInx, toInx));

        objLayout?.SetActive(true);
        // The entry animation leaves this image disabled, and IsDisplaying reads it; without
        // switching it on again, a second rank-up would not count as displaying until its bonus
        // panel came up.
        if (imgLayout != null) imgLayout.Enabled = true;
        objRankUp?.SetActive(true);
        animRankUp?.Play(RankupAnimEntry);

        textLeft?.SetFormat(content.RankupIconFormat, fromInx);
        textLeftSubtitle?.SetFormat(content.RankupSubtitleFormat, config?.GetRankName(PhraseTable.Of(Scene), fromInx) ?? "");
        textRight?.SetFormat(content.RankupIconFormat, toInx);
        textRightSubtitle?.SetFormat(content.RankupSubtitleFormat, config?.GetRankName(PhraseTable.Of(Scene), toInx) ?? "");

        var names = config?.RankNames ?? [];
        // Analytics gets the name straight from the config, not the one looked up through the
        // phrase table. An index outside the array gives an empty name: with 10 names, index 10
        // sends "".
        var untranslated = toInx >= 0 && toInx < names.Length ? names[toInx] : "";
        AnalyticsService.CustomEvent(AppEventKey.GetRankUpEvent(toInx), untranslated, 1);

        // A rank-up may arrive while the last one is still playing; its passes are stopped and the
        // panel put back before new ones begin.
        StopSequences();
        confettiSequence = StartCoroutine((confetti ??= new Routine(DoConfetti)).Begin());
        bonusSequence = StartCoroutine((bonus ??= new Routine(DoBonus)).Begin());
    }

    // A rank-up can come after every booking (results, roulette prizes, rewards): both sequences
    // are one loop each, begun again per rank-up.
    private Routine? confetti, bonus;

    private IEnumerator DoConfetti()
    {
        while (true)
        {
            yield return WaitForSeconds.Of(0.5f);
            var g = gm ?? GameManager.Find(Scene);
            g?.effects?.EffectPaperUI();
            g?.Hub()?.AnimNextRankContent();
            // Cleared before resting, so that StopSequences leaves the resting loop alone and the
            // next Begin can reuse it.
            confettiSequence = null;
            yield return Routine.Rest;
        }
    }

    /// <summary>
    /// One pass takes 1 + 0.5 + 2 + 0.3 + 0.5 = 4.3 s from ShowRankup, with the panel active for
    /// the last 3.3 s of it.
    /// </summary>
    private IEnumerator DoBonus()
    {
        while (true)
        {
            yield return WaitForSeconds.Of(1f);
            var g = gm ?? GameManager.Find(Scene);
            // Does nothing if Awake already found the panel; otherwise this is the last chance to
            // read its position before the slide moves it.
            RememberBonusRest();
            objRankupBonus?.SetActive(true);
            objGetBonus?.SetActive(false);
            // Read from the user data now, a second after the rank-up, rather than taken from
            // ShowRankup's arguments. The lookup below gets one less: at stored rank 5 it asks for
            // the content that follows rank 4.
            int rank = g?.UserData.GetRank() ?? 0;
            if (textRankupBonus != null) textRankupBonus.Text = config?.GetNextRankContent(PhraseTable.Of(Scene), rank - 1) ?? "";
            var panel = objRankupBonus?.GetComponent<RectTransform>();
            float width = ScreenWidth();
            if (panel != null)
            {
                Tweens.Kill(panel);
                // Starts three screen widths right of rest: with rest at X 0 and a width of 1080,
                // it slides from 3240 to 0, and later leaves towards -3240.
                panel.AnchoredPosition = new Vector2(bonusRest.X + 3f * width, bonusRest.Y);
                panel.DOAnchorPosX(bonusRest.X, 0.5f).SetEase(Ease.OutQuad);
            }
            yield return WaitForSeconds.Of(0.5f);

            var stamp = objGetBonus?.Transform;
            objGetBonus?.SetActive(true);
            if (stamp != null)
            {
                // Ends any tween still running on the stamp, so that two do not write its scale at
                // once.
                Tweens.Kill(stamp);
                stamp.LocalScale = new Vector3(1.5f, 1.5f, 1f);
                stamp.DOScale(1f, 0.5f).SetEase(Ease.OutBounce);
            }
            yield return WaitForSeconds.Of(2f);

            if (stamp != null)
            {
                Tweens.Kill(stamp);
                stamp.LocalScale = Vector3.One;
                stamp.DOScale(0.01f, 0.3f).SetEase(Ease.OutQuad);
            }
            yield return WaitForSeconds.Of(0.3f);

            objGetBonus?.SetActive(false);
            if (panel != null)
            {
                Tweens.Kill(panel);
                panel.AnchoredPosition = bonusRest;
                panel.DOAnchorPosX(bonusRest.X - 3f * width, 0.5f).SetEase(Ease.OutQuad);
            }
            yield return WaitForSeconds.Of(0.5f);

            // Hidden first and moved back afterwards, so the return to the resting position is not
            // seen.
            objRankupBonus?.SetActive(false);
            if (panel != null)
            {
                Tweens.Kill(panel);
                panel.AnchoredPosition = bonusRest;
            }
            bonusSequence = null;
            yield return Routine.Rest;
        }
    }

    /// <summary>
    /// Stores the position only once. Reading it again during a slide would make an off-screen
    /// point the new rest.
    /// </summary>
    private void RememberBonusRest()
    {
        if (bonusRestKnown) return;
        var panel = objRankupBonus?.GetComponent<RectTransform>();
        if (panel == null) return;
        bonusRest = panel.AnchoredPosition;
        bonusRestKnown = true;
    }

    private float ScreenWidth()
    {
        var canvas = objLayout?.GetComponent<RectTransform>()?.RootCanvas;
        // Without a layout or root canvas, a width of 1080 keeps the slide distances usable.
        return canvas != null ? canvas.RectTransform.Rect.Width : 1080f;
    }

    /// <summary>
    /// Leaves the panel's active state as it is; Initialize hides it separately. The position is
    /// restored only once it is known, or the panel would jump to the zero vector.
    /// </summary>
    private void StopSequences()
    {
        if (confettiSequence != null) StopCoroutine(confettiSequence);
        if (bonusSequence != null) StopCoroutine(bonusSequence);
        confettiSequence = bonusSequence = null;
        var panel = objRankupBonus?.GetComponent<RectTransform>();
        if (panel != null && bonusRestKnown)
        {
            Tweens.Kill(panel);
            panel.AnchoredPosition = bonusRest;
        }
    }

    /// <summary>
    /// Earns a real rank-up in the sample's user data: adds the EXP required for the next rank,
    /// applies it, then reads the rank back as the target. It finishes at once while the two
    /// sequences play on.
    /// </summary>
    public override IEnumerator OpenSample(ScreenSample sample)
    {
        var store = sample.Game.UserData;
        int from = store.GetRank();
        store.AddExp(store.GetRankUpRequired(from + 1));
        store.SetRankUp();
        sample.Game.State = GameState.Result;
        sample.Hub.ShowTitle(false);
        sample.Hub.ShowBackground(true);
        ShowRankup(from, store.GetRank());
        yield break;
    }
}
