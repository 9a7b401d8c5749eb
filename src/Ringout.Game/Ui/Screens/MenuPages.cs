/*
 * Builds the pages reached from the title's menu, plus the review prompt shown over the title. The
 * menu hides its own layout before opening the status or settings page, and each of those calls
 * back into the menu's SetShow when it closes; Initialize on the menu makes that link, so it has
 * to run before either page is opened. The status page fills its labels from the game's user data,
 * row by row, following a table loaded from content. The review prompt is not opened by the menu:
 * it polls its service every update and hands the player's answer back to it.
 */
using System.Collections;
using System.Globalization;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.UI;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Services;

namespace Ringout.Game.Ui.Screens;

/// <summary>The title's menu: the status page, the settings page and the vibration switch.</summary>
[Screen("menu", "the title's menu: status, settings, vibration")]
public sealed class MenuHandler : BasePageHandler
{
    /// <summary>The title the menu closes back to; linked once the title is made (it holds this menu).</summary>
    internal TitleHandler? title { get; set; }
    internal Button? btnClose { get; init; }
    internal Action? CallbackOnClose { get; set; }
    internal StatusHandler? status { get; init; }
    internal Button? buttonStatus { get; init; }
    internal SettingsHandler? settings { get; init; }
    internal Button? buttonSettings { get; init; }
    internal Button? buttonVibration { get; init; }
    internal Image? imgVibration { get; init; }
    internal Label? textVibration { get; init; }
    internal Color vibrationOff { get; init; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// A missing part is logged and then skipped by the null-conditional calls, so the page still
    /// wakes with its remaining buttons working. Listeners are added here rather than in
    /// Initialize, because a repeated Initialize would add them again and one press would then run
    /// twice.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (title == null) Log.Error("title is null.");
        if (btnClose == null) Log.Error("btnClose is null.");
        if (status == null) Log.Error("status is null.");
        if (buttonStatus == null) Log.Error("buttonStatus is null.");
        if (buttonVibration == null) Log.Error("buttonVibration is null.");
        if (imgVibration == null) Log.Error("imgVibration is null.");
        if (buttonSettings == null) Log.Error("buttonSettings is null.");
        if (settings == null) Log.Error("settings is null.");
        btnClose?.OnClick.AddListener(OnClose);
        buttonStatus?.OnClick.AddListener(OnClickStatus);
        buttonVibration?.OnClick.AddListener(VibrationTrigger);
        buttonSettings?.OnClick.AddListener(OnClickSettings);
    }

    /// <summary>
    /// Links the two sub-pages back to this menu. The callbacks are assigned, not added, so running
    /// this again leaves one callback on each page.
    /// </summary>
    public override void Initialize()
    {
        base.Initialize();
        if (settings != null)
        {
            settings.Initialize();
            settings.CallbackOnClose = SetShow;
        }
        if (status != null)
        {
            status.Initialize();
            status.CallbackOnClose = SetShow;
        }
        // Loads the stored choice into the game manager, which the switch reads from then on.
        // Haptics.CanVibrate is the fallback for a player with no stored choice.
        if (gm != null) gm.CanVibration = Prefs.GetBool(PrefsKey.VibrationConfig, Haptics.CanVibrate);
        RefreshVibration();
    }

    /// <summary>
    /// The callback runs before SetClose, so its code sees this page as not yet closing.
    /// </summary>
    public void OnClose()
    {
        CallbackOnClose?.Invoke();
        SetClose();
    }

    /// <summary>
    /// The IsClosing check keeps a second back press during the closing from running the callback
    /// again.
    /// </summary>
    public override void OnBackKey()
    {
        if (!IsClosing) OnClose();
    }

    private void OnClickStatus()
    {
        ShowLayout(false);
        Analytics.CustomCount(AppEventKey.ButtonStatus, 1);
        status?.SetShow();
    }

    private void OnClickSettings()
    {
        ShowLayout(false);
        Analytics.CustomCount(AppEventKey.ButtonAds, 1);
        settings?.SetShow();
    }

    /// <summary>
    /// Flips the current state. With a game manager the new state goes to its CanVibration, and the
    /// preference is written here only without one. For example, with no manager, nothing stored
    /// and a device that can vibrate, the current state counts as on, so the first press stores
    /// off. The haptic plays only when switching on.
    /// </summary>
    public void VibrationTrigger()
    {
        bool on = !(gm?.CanVibration ?? Prefs.GetBool(PrefsKey.VibrationConfig, Haptics.CanVibrate));
        if (gm != null) gm.CanVibration = on;
        else Prefs.SetBool(PrefsKey.VibrationConfig, on);
        if (on) Haptics.PlaySuccess();
        RefreshVibration();
    }

    /// <summary>
    /// Reads the state by the same rule as VibrationTrigger; keep the two expressions alike, or the
    /// picture and the next press would disagree.
    /// </summary>
    private void RefreshVibration()
    {
        bool on = gm?.CanVibration ?? Prefs.GetBool(PrefsKey.VibrationConfig, Haptics.CanVibrate);
        if (imgVibration != null) imgVibration.Color = on ? Color.White : vibrationOff;
        if (textVibration != null) textVibration.Text = on ? UiKit.Text(Scene, "MENU_VIBRATION_ON", "VIBRATION: ON") : UiKit.Text(Scene, "MENU_VIBRATION_OFF", "VIBRATION: OFF");
    }
}

/// <summary>The settings page: the privacy policy, and the sound volumes panel.</summary>
[Screen("settings", "settings: sound volumes, privacy policy")]
public sealed class SettingsHandler : BasePageHandler
{
    internal Button? btnClose { get; init; }
    internal Button? btnPrivacyPolicy { get; init; }
    internal ReviewConfigData? config { get; init; }
    internal Action? CallbackOnClose { get; set; }

    /// <summary>Where the sound volumes panel goes.</summary>
    internal RectTransform? volumeSlot { get; init; }

    /// <summary>The volume sliders in the slot, put there by whoever builds the sound.</summary>
    internal VolumePanel? volumes { get; set; }

    /// <summary>
    /// The sliders are refreshed before the page appears, so it opens with them already up to date.
    /// </summary>
    public override void SetShow()
    {
        volumes?.Refresh();
        base.SetShow();
    }

    protected override void Awake()
    {
        base.Awake();
        if (btnClose == null) Log.Error("btnClose is null.");
        if (config == null) Log.Error("config is null.");
        btnClose?.OnClick.AddListener(OnClose);
        btnPrivacyPolicy?.OnClick.AddListener(OnClickPrivacyPolicy);
    }

    /// <summary>
    /// Close through this method or the back key: the callback that brings the menu back is run
    /// here, and a direct SetClose would skip it. The menu's SetShow therefore runs before this
    /// page starts to close.
    /// </summary>
    public void OnClose()
    {
        CallbackOnClose?.Invoke();
        SetClose();
    }

    public override void OnBackKey()
    {
        if (!IsClosing) OnClose();
    }

    public void OnClickPrivacyPolicy()
    {
        if (config != null) WebPage.Of(Scene).Open(config.url_policy);
    }
}

/// <summary>One row of the status page: its caption and the format of its value.</summary>
public sealed class StatusData
{
    public string DisplayName { get; set; } = "";
    /// <summary>
    /// Rows 0 and 1 are formatted with two arguments, so their format needs {1} as well; with this
    /// default the second value is simply not shown.
    /// </summary>
    public string ContentFormat { get; set; } = "{0}";
}

/// <summary>The status page's rows (<c>ui/status.json</c>).</summary>
public sealed class StatusConfigData
{
    public const string ContentPath = "ui/status.json";

    public List<StatusData> table { get; set; } = new();

    public static StatusConfigData Load(string path = ContentPath) => ContentLoader.Load<StatusConfigData>(path);

    /// <summary>
    /// Phrase keys count from 1 while rows count from 0, so row 0 looks up STATUS_1. The table's
    /// own name is used only when the phrase is missing, and then inx must lie within the table.
    /// </summary>
    public string GetDisplayName(PhraseTable phrases, int inx)
    {
        var key = string.Format(CultureInfo.InvariantCulture, "STATUS_{0}", inx + 1);
        return phrases.TryGet(key, out var text) ? text : table[inx].DisplayName;
    }
}

/// <summary>The player's lifetime figures: rank, tail and power bonuses, skins, stages, plays and the counters.</summary>
[Screen("status", "the player's lifetime figures")]
public sealed class StatusHandler : BasePageHandler
{
    internal StatusConfigData? config { get; init; }
    internal Button? btnClose { get; init; }
    internal int DisplayMaxValue { get; init; } = 99999999;
    /// <summary>
    /// Captions and values are matched to the table by position: heads[i] and lines[i] belong to
    /// table[i].
    /// </summary>
    public readonly List<Label> heads = new();
    public readonly List<Label> lines = new();
    internal PlayerConfigData? playerConfig { get; init; }
    internal Action? CallbackOnClose { get; set; }

    protected override void Awake()
    {
        base.Awake();
        if (config == null) Log.Error("config is null.");
        if (btnClose == null) Log.Error("btnClose is null.");
        btnClose?.OnClick.AddListener(SetClose);
    }

    /// <summary>
    /// The figures are read once per opening; nothing in this class updates them while the page
    /// stays up.
    /// </summary>
    public override void SetShow()
    {
        base.SetShow();
        Refresh();
    }

    /// <summary>
    /// The callback sits in SetClose itself, unlike on the settings page, so every call to SetClose
    /// reports back to the menu, after the base has begun closing.
    /// </summary>
    public override void SetClose()
    {
        base.SetClose();
        CallbackOnClose?.Invoke();
    }

    /// <summary>The value of row <paramref name="row"/> for <paramref name="game"/>, already formatted.</summary>
    public string RowValue(int row, GameManager game)
    {
        var data = game.UserData;
        int r = data.GetRank();
        // Falls back from the page's own config to the player's, then to a default one, so cfg is
        // not null below.
        var cfg = playerConfig ?? game.pm?.Config ?? new PlayerConfigData();
        // Needs a loaded config and a row inside its table; Refresh checks both before calling.
        var format = config!.table[row].ContentFormat;
        var inv = CultureInfo.InvariantCulture;
        switch (row)
        {
            // Rows 0 to 2 return here, outside the clamp below. The rank counts from 0 and is
            // shown from 1, so rank 0 reads as 1.
            case 0: return string.Format(inv, format, cfg.GetRankName(Phrases, r), r + 1);
            case 1: return string.Format(inv, format, cfg.MaxLevel, game.pm?.GetExtraTailLength(r) ?? cfg.GetExtraTailLength(r));
            case 2: return string.Format(inv, format, game.pm?.GetExtraAttackPower(r) ?? cfg.GetExtraAttackPower(r));
        }
        // The row number alone picks the figure, so reordering the content table changes captions
        // and formats but not values. A row past 15 shows 0.
        long value = row switch
        {
            3 => game.Skins.GetTotalUnlock(),
            4 => data.GetTotalClearedStages(),
            5 => data.GetTotalPlays(),
            6 => data.GetWins(),
            7 => data.GetTotalGameover(),
            8 => data.GetTotalExp(),
            9 => data.GetKills(),
            10 => data.GetHitCombos(),
            11 => data.GetMeats(),
            12 => data.GetGiantMeats(),
            13 => data.GetKinokos(),
            14 => data.GetAttacks(),
            // The sixteenth row shows the days played in a row rather than a figure that is always 0.
            15 => data.GetPlayConsecutiveDays(),
            _ => 0,
        };
        // Keeps the figure within the display range: with the default maximum, 123456789 shows as
        // 99999999 and a negative value as 0. DisplayMaxValue must not be negative, since
        // Math.Clamp throws when the maximum is below the minimum.
        return string.Format(inv, format, Math.Clamp(value, 0, DisplayMaxValue));
    }

    /// <summary>
    /// Without a game or a config the labels keep their previous text. Otherwise the shorter of the
    /// table and lines sets how many rows are filled: 16 rows with 10 lines fill rows 0 to 9. A row
    /// without a head label still gets its value.
    /// </summary>
    public void Refresh()
    {
        var game = gm ?? GameManager.Find(Scene);
        if (game == null || config == null) return;
        for (int i = 0; i < config.table.Count && i < lines.Count; i++)
        {
            lines[i].Text = RowValue(i, game);
            if (i < heads.Count) heads[i].Text = config.GetDisplayName(Phrases, i);
        }
    }
}

/// <summary>
/// The in-game review prompt after a won round: rate now (the store page opens in the browser),
/// later (asked again after some wins) or no (never asked again). The player always answers;
/// nothing is answered for them.
/// </summary>
[Screen("review", "the rating prompt: rate now, later, no")]
public sealed class ReviewPromptView : BasePageHandler
{
    internal Button? btnRate { get; init; }
    internal Button? btnLater { get; init; }
    internal Button? btnNo { get; init; }
    internal PromptReviewService? service { get; init; }
    internal ReviewConfigData? config { get; init; }

    protected override void Awake()
    {
        base.Awake();
        btnRate?.OnClick.AddListener(OnClickRate);
        btnLater?.OnClick.AddListener(OnClickLater);
        btnNo?.OnClick.AddListener(OnClickNo);
    }

    /// <summary>
    /// Has to keep running while the page is hidden, as this is where it opens itself. With no hub
    /// or title to ask, the title counts as uncovered and the prompt opens.
    /// </summary>
    protected override void Update()
    {
        if (service == null) return;
        // The question waits while another dialog covers the title: two at once left neither
        // answerable by the keys or the bot, each holding the other's controls still.
        if (service.IsPrompting && !IsDisplay && !(Hub?.titleHandler?.IsCovered ?? false)) SetShow();
    }

    /// <summary>
    /// Yes is reported on the press itself; nothing comes back here about whether the player rated.
    /// </summary>
    public void OnClickRate()
    {
        if (config != null) WebPage.Of(Scene).Open(config.url_android);
        Answer(ReviewAnswer.Yes);
    }

    public void OnClickLater() => Answer(ReviewAnswer.NotNow);

    public void OnClickNo() => Answer(ReviewAnswer.Never);

    /// <summary>The back key is a "later".</summary>
    public override void OnBackKey() => OnClickLater();

    /// <summary>
    /// The service hears the answer before the page closes, because Update shows the page again
    /// whenever it is hidden while IsPrompting still holds. Presses during the closing are dropped,
    /// so they cannot send a second answer.
    /// </summary>
    private void Answer(ReviewAnswer answer)
    {
        if (IsClosing) return;
        service?.Answer(answer);
        SetClose();
    }

    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.Game.GoTitle();
        yield return null;
        sample.Hub.ShowReview(true);
    }
}
