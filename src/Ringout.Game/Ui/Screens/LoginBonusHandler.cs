using System.Collections;
using System.Globalization;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.UI;
using Ringout.Game.Collection;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Progression;
using Ringout.Game.Services;

namespace Ringout.Game.Ui.Screens;

/// <summary>One day of the calendar page: the reward, the gift box over it, the dark "done" veil and the caption.</summary>
public sealed class LoginBonusCell
{
    public LoginBonusCell(GameObject cell, Label icon, GameObject hako, GameObject dark, Label title, Label content)
    {
        Cell = cell;
        imgCell = icon;
        imgHako = hako;
        imgDark = dark;
        textTitle = title;
        textContent = content;
    }

    public GameObject Cell { get; }
    public Label imgCell { get; }
    public GameObject imgHako { get; }
    public GameObject imgDark { get; }
    public Label textTitle { get; }
    public Label textContent { get; }

    /// <summary>A day already taken shows its box and no veil; a day to come is veiled.</summary>
    public void Reset(bool isDone)
    {
        imgHako.SetActive(isDone);
        imgDark.SetActive(!isDone);
    }

    public void ShowHako(bool show) => imgHako.SetActive(show);

    public void ShowContent(string text) => textContent.Text = text;

    public void ShowTitle(string text) => textTitle.Text = text;
}

/// <summary>
/// The daily login bonus: a calendar page of twenty days with the days taken so far marked, and
/// today's box opening on its reward (EXP through the reward overlay, a picture piece, or the
/// skin that the play-day conditions unlock today). It is opened from the title once per
/// calendar day; the day is used up when the page shows.
/// </summary>
[Screen("login", "the daily login bonus calendar")]
public sealed class LoginBonusHandler : ScreenView<LoginBonusConfig>, ILoginBonusPage
{
    private GameObject? objLayout;
    private PieceTableData? pieceConfig;
    private Button? btnClose;
    private IReadOnlyList<LoginBonusCell> cells = [];

    /// <summary>Runs after the page has closed (the title goes back to its main view).</summary>
    public Action? CallbackAfterEnding { get; set; }

    // EXP of the day, shown and booked through the reward overlay.
    private Action<int>? callbackGetExp;

    // A piece of the day, handed out by the hub (counted, shown, saved).
    private Action? callbackGetPiece;

    private RewardLedger? ledger;
    private GameManager? gm;
    private bool given;

    private Coroutine? sequence;
    private string dayFormat = "Day {0}";

    private AnalyticsService AnalyticsService => AnalyticsService.Of(Scene);
    private Prefs Prefs => Prefs.Of(Scene);
    private RealTime Clock => RealTime.Of(Scene);

    /// <summary>The 0-based day the page last showed.</summary>
    public int ShownIndex { get; private set; } = -1;

    public bool IsDisplay => objLayout != null && objLayout.ActiveInHierarchy;

    /// <summary>The day's sequence is still running (the box has not opened yet).</summary>
    public bool IsBusy => sequence != null;

    /// <summary>
    /// Hands the page its parts: the day cells (built in day order), the piece table for the
    /// completed-picture check, the ledger, and how the day's EXP and piece are paid. The builder
    /// calls this once, before the page wakes; a missing part is reported when it wakes.
    /// </summary>
    internal void Init(LoginBonusConfig config, PieceTableData? pieceConfig, RewardLedger? ledger, GameObject? objLayout,
        Button? btnClose, IReadOnlyList<LoginBonusCell> cells, Action<int>? getExp, Action? getPiece)
    {
        BuiltOnce.Mark(ref given, this);
        Init(config);
        this.pieceConfig = pieceConfig;
        this.ledger = ledger;
        this.objLayout = objLayout;
        this.btnClose = btnClose;
        this.cells = cells;
        callbackGetExp = getExp;
        callbackGetPiece = getPiece;
    }

    /// <summary>The screen's root, shown while the screen is up.</summary>
    internal GameObject? Layout => objLayout;

    /// <summary>The day cells in day order.</summary>
    internal IReadOnlyList<LoginBonusCell> Cells => cells;

    protected override void Awake()
    {
        if (objLayout == null) Ringout.Engine.Core.Log.Error("objLayout is null.");
        if (pieceConfig == null) Ringout.Engine.Core.Log.Error("pieceConfig is null.");
        if (btnClose == null) Ringout.Engine.Core.Log.Error("btnClose is null.");
        if (cells.Count == 0) Ringout.Engine.Core.Log.Error("parentCell is null.");
        btnClose?.GameObject.SetActive(true);
        btnClose?.OnClick.AddListener(SetClose);
        dayFormat = PhraseTable.Of(Scene).TryGet(Content.keyDays, out var t) ? t : Content.displayContent;
        for (int a = 0; a < cells.Count; a++)
        {
            cells[a].Cell.SetActive(true);
            cells[a].ShowContent("");
            cells[a].ShowTitle(DayText(a + 1));
            cells[a].Reset(false);
        }
        objLayout?.SetActive(false);
    }

    public void Initialize()
    {
        gm = GameManager.Find(Scene);
        if (sequence != null) StopCoroutine(sequence);
        sequence = null;
        objLayout?.SetActive(false);
    }

    /// <summary>Whether a bonus is due now (the first title visit of a calendar day).</summary>
    public bool IsLoginBonusDue() => LoginBonus.IsLoginBonusDue(Prefs, Clock.Now());

    /// <summary>
    /// The title's due check. It only looks: the day is used up when the page shows, so a player
    /// who quits before it shows still gets today's bonus next time.
    /// </summary>
    public bool CheckDate() => IsLoginBonusDue();

    /// <summary>Opens the page and pays today's reward; open it only after a due check said yes.</summary>
    public void SetShow()
    {
        // Only over the title: a round that started first leaves the day unused for the next visit.
        if (gm != null && !gm.IsTitle) return;
        // Nor over a page the player opened already: the day waits for the next visit to the title.
        if (Hub?.titleHandler is { } title && title.IsAnyPageShowing) return;
        // A day is paid once, however often the page is asked for.
        if (!IsLoginBonusDue()) return;
        int index = LoginBonus.UseToday(Prefs, Clock.Now());
        Refresh(index);
        objLayout?.SetActive(true);
        if (sequence != null) StopCoroutine(sequence);
        sequence = StartCoroutine(DoReward(index));
    }

    /// <summary>Counts today as taken without paying it and closes the page (a sample of another screen).</summary>
    public void MarkTodayTaken()
    {
        if (LoginBonus.IsLoginBonusDue(Prefs, Clock.Now())) LoginBonus.UseToday(Prefs, Clock.Now());
        if (sequence != null) StopCoroutine(sequence);
        sequence = null;
        objLayout?.SetActive(false);
    }

    /// <summary>Closes the page; pressed while today's box is still opening, the opening
    /// finishes at once (the reward paid as it would have been) and the page closes all the same.</summary>
    public void SetClose()
    {
        if (sequence != null)
        {
            StopCoroutine(sequence);
            sequence = null;
            while (openingStep < OpeningDone) OpeningStep();
        }
        objLayout?.SetActive(false);
        CallbackAfterEnding?.Invoke();
    }

    private void Refresh(int index)
    {
        ShownIndex = index;
        int max = Math.Max(1, cells.Count);
        int page = index / max;
        int today = index % max;
        var skins = gm?.Skins;
        for (int b = 0; b < cells.Count; b++)
        {
            var cell = cells[b];
            cell.Reset(b <= today);
            cell.ShowTitle(DayText(page * max + b + 1));
            var reward = Content.GetData(page * max + b, skins);
            cell.imgCell.Text = Content.IconOf(reward.Content);
            cell.ShowContent(reward.Content == LoginBonusType.Exp
                ? reward.Count.ToString(CultureInfo.InvariantCulture)
                : RewardText(reward));
        }
        if (today < cells.Count) cells[today].ShowHako(false);
    }

    private string RewardText(LoginBonusData reward)
    {
        var key = Content.ContentOf(reward.Content);
        var text = UiKit.Text(Scene, key, key);
        return reward.Content == LoginBonusType.Skin ? UiKit.Text(Scene, SkinCellData.KeyModelName.Replace("{0}", reward.Skin.ToString(), StringComparison.Ordinal), reward.Skin.ToString()) : text;
    }

    private string DayText(int day)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, dayFormat, day);
        }
        catch (FormatException)
        {
            return dayFormat;
        }
    }

    // Today's opening, step by step, so a player who closes the page early gets the rest at once.
    private const int OpeningDone = 4;
    private int openingIndex = -1;
    private int openingStep = OpeningDone;
    private bool openingPiece;

    private IEnumerator DoReward(int index)
    {
        openingIndex = index;
        openingStep = 0;
        openingPiece = false;
        OpeningStep();
        yield return WaitForSeconds.Of(0.5f);
        OpeningStep();
        yield return WaitForSeconds.Of(0.5f);
        OpeningStep();
        if (openingPiece) yield return WaitForSeconds.Of(2.5f);
        OpeningStep();
        sequence = null;
    }

    private void OpeningStep()
    {
        int index = openingIndex;
        switch (openingStep++)
        {
            case 0:
                AnalyticsService.CustomEvent(AppEventKey.LoginDays, AppEventKey.GetTagLoginDays(LoginBonus.DaysOf(index)), 1);
                break;
            case 1:
                int today = index % Math.Max(1, cells.Count);
                if (today < cells.Count) cells[today].ShowHako(true);
                break;
            case 2:
                Pay(index);
                break;
            case 3:
                if (openingPiece) CompletePicture();
                break;
        }
    }

    private void Pay(int index)
    {
        int days = LoginBonus.DaysOf(index);
        var skins = gm?.Skins;
        var reward = Content.GetData(index, skins);
        int before = skins?.SkinList.Count ?? 0;
        skins?.CheckCondOnPlayDays(days);
        if (skins != null)
            for (int i = before; i < skins.SkinList.Count; i++) ledger?.Add(RewardSource.Login, RewardKind.Skin, 0, skins.SkinList[i]);
        switch (reward.Content)
        {
            case LoginBonusType.Piece:
                ledger?.Add(RewardSource.Login, RewardKind.Piece, 0);
                callbackGetPiece?.Invoke();
                openingPiece = true;
                break;
            case LoginBonusType.Exp:
                ledger?.Add(RewardSource.Login, RewardKind.Exp, reward.Count);
                callbackGetExp?.Invoke(reward.Count);
                break;
        }
    }

    private void CompletePicture()
    {
        if (pieceConfig == null) return;
        int index = pieceConfig.GetIndex();
        if (!pieceConfig.IsAllPieces(index) || pieceConfig.GetModelId(index) < 0) return;
        gm?.effects?.EffectPaperUI();
        int model = pieceConfig.CompleteCurrentPicture(gm?.Skins);
        if (model >= 0)
        {
            ledger?.Add(RewardSource.Piece, RewardKind.Skin, 0, model);
            gm?.SaveUserData();
        }
    }

    protected override void OnDisable()
    {
        if (sequence != null) StopCoroutine(sequence);
        sequence = null;
    }

    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.Game.GoTitle();
        yield return null;
        if (IsDisplay) yield break;
        Refresh(Math.Max(0, Prefs.GetInt(PrefsKey.LoginBonusIndex, 0)));
        objLayout?.SetActive(true);
    }
}
