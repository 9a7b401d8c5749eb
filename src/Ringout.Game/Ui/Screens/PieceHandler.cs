using System.Collections;
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Collection;
using Ringout.Game.Services;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// The piece page: every picture in a snapping strip, each showing the pieces owned over the
/// outline of the missing ones, the free piece once an hour with its countdown (a sponsor break
/// skips the wait), and the pieces flying in when one is taken. A completed picture unlocks its
/// skin and the next picture becomes the one collected.
/// </summary>
[Screen("piece", "the piece page: pictures, the free piece and its countdown")]
public sealed class PieceHandler : BasePageHandler
{
    public const string KeyHintTimer = "HINT_TIMER";
    public const string TimerFallback = "NEXT";

    private PieceTableData? pieceData;
    private ScrollRect? scrollRect;
    private SnapHandler? snapHandler;
    private RectTransform? rectContent;
    private Label? textDisplayName;
    private Button? btnGet, btnReset, btnCancel;
    private GameObject? objTextGet, objTextReset;
    private Label? textRemainTime;
    private Button? imgLeft, imgRight;

    // Makes the cell of picture i under the content.
    private Func<RectTransform, int, PieceScrollCell>? cellFactory;
    private float cellWidth = 760f;

    private readonly List<PieceScrollCell> cells = new();
    private int index;
    private int modelId;
    private int lastPieceVal;
    private int snapIndex;
    private int recordClickResetTimes;
    private int lastSec = -1;
    private bool isWaitButtonAnimation, canGetPiece, canClickReset, isSkipRefreshTime, recordFirstTimeGet;
    private bool given;

    // Takes a piece (the hub's reward display gives it to the current picture).
    private Action? CallbackGetPiece { get; set; }

    // A picture was completed: the title unlocks its model.
    private Action<int>? CallbackGetSkin { get; set; }

    /// <summary>Runs when the player leaves the page with its Back button.</summary>
    public Action? CallbackOnCancel { get; init; }

    /// <summary>
    /// Hands the page the piece table, its strip (scroll view, snapper, content and how to make a
    /// picture's cell, <paramref name="cellWidth"/> apart), its texts and buttons, and how a piece
    /// is taken and a completed picture's skin won; the builder calls this once, before the page wakes.
    /// </summary>
    internal void Init(PieceTableData pieceData, ScrollRect? scrollRect, SnapHandler? snapHandler, RectTransform? rectContent,
        Func<RectTransform, int, PieceScrollCell>? cellFactory, float cellWidth, Button? imgLeft, Button? imgRight, Label? textDisplayName,
        Label? textRemainTime, Button? btnGet, GameObject? objTextGet, Button? btnReset, GameObject? objTextReset, Button? btnCancel,
        Action? getPiece, Action<int>? getSkin)
    {
        BuiltOnce.Mark(ref given, this);
        this.pieceData = pieceData;
        this.scrollRect = scrollRect;
        this.snapHandler = snapHandler;
        this.rectContent = rectContent;
        this.cellFactory = cellFactory;
        this.cellWidth = cellWidth;
        this.imgLeft = imgLeft;
        this.imgRight = imgRight;
        this.textDisplayName = textDisplayName;
        this.textRemainTime = textRemainTime;
        this.btnGet = btnGet;
        this.objTextGet = objTextGet;
        this.btnReset = btnReset;
        this.objTextReset = objTextReset;
        this.btnCancel = btnCancel;
        CallbackGetPiece = getPiece;
        CallbackGetSkin = getSkin;
    }

    /// <summary>The Get button is live: a free piece is due and not yet taken.</summary>
    internal bool CanGetPieceNow => canGetPiece;

    /// <summary>The picture being collected when the page was last set up.</summary>
    internal int CurrentPicture => index;

    /// <summary>The skin of that picture.</summary>
    internal int CurrentPictureModel => modelId;

    /// <summary>A piece sequence or a sponsor break holds the buttons.</summary>
    internal bool IsWaitingOnButtons => isWaitButtonAnimation;

    /// <summary>One cell per picture, in picture order.</summary>
    internal IReadOnlyList<PieceScrollCell> Cells => cells;

    private readonly RewardedOfferSequence resetOffer = new();
    // The reset offer's callbacks, made once: a player may watch reset after reset.
    private Action? onResetShown, onResetPaid, onResetRefused;
    private string timerLabel = TimerFallback;
    private Coroutine? pieceSequence, skinSequence, layoutPass;
    private bool madeCells, madeTexts;

    /// <summary>A piece or skin sequence is running (the bot waits for it).</summary>
    public bool IsBusy => pieceSequence != null || skinSequence != null || resetOffer.IsRunning;

    public int CurrentModelId => pieceData?.GetModelId(pieceData.GetIndex()) ?? -1;

    public int CurrentEXP => pieceData?.Get(pieceData.GetIndex())?.expValue ?? 0;

    public int TotalPieces => pieceData?.Count ?? 0;

    /// <summary>The text of the countdown last shown.</summary>
    public string RemainText => textRemainTime?.Text ?? "";

    protected override void Awake()
    {
        base.Awake();
        btnGet?.OnClick.AddListener(OnGetButton);
        btnReset?.OnClick.AddListener(OnResetButton);
        btnCancel?.OnClick.AddListener(OnCancelButton);
        imgLeft?.OnClick.AddListener(() => OnClickArrow(false));
        imgRight?.OnClick.AddListener(() => OnClickArrow(true));
        snapHandler?.Listen(null, OnSnapEnd, null);
    }

    public override void Initialize()
    {
        base.Initialize();
        recordClickResetTimes = 0;
        isWaitButtonAnimation = false;
        CheckCanGetPiece();
    }

    /// <summary>Whether the free piece may be taken now (the title shows its badge then).</summary>
    public bool CanGetPiece() => pieceData != null && CheckCanGetPiece() <= 0;

    public int CheckCanGetPiece()
    {
        if (pieceData == null) return 1;
        int seconds = pieceData.CheckCanGetPiece(out bool first);
        if (first) recordFirstTimeGet = true;
        return seconds;
    }

    /// <summary>The title's piece button opens the page through here.</summary>
    public override void SetShow() => Setup(0, true, true);

    private void MakeCells()
    {
        if (madeCells || pieceData == null || cellFactory == null || rectContent == null) return;
        madeCells = true;
        for (int i = 0; i < pieceData.Count; i++)
        {
            cells.Add(cellFactory(rectContent, i));
        }
        snapHandler?.Setup(cells.Count);
    }

    private void MakeTexts()
    {
        if (madeTexts) return;
        madeTexts = true;
        timerLabel = Phrases.TryGet(KeyHintTimer, out var t) ? t : TimerFallback;
    }

    public void Setup(int inx, bool canCheckSkin, bool doAction)
    {
        MakeCells();
        MakeTexts();
        if (objLayout != null && !objLayout.ActiveSelf)
        {
            doAction = true;
            if (layoutPass != null) StopCoroutine(layoutPass);
            layoutPass = StartCoroutine(LayoutPass());
        }
        scrollRect?.GameObject.SetActive(true);
        isWaitButtonAnimation = false;
        isSkipRefreshTime = false;
        if (doAction) base.SetShow();
        else ShowLayout(true);
        canClickReset = true;
        canGetPiece = CheckCanGetPiece() <= 0;
        RefreshButton(canGetPiece);
        if (pieceData == null) return;
        index = pieceData.GetIndex();
        lastPieceVal = pieceData.GetPieceVal(index);
        modelId = pieceData.GetModelId(index);
        SnapTo(index, animate: false);
        for (int i = 0; i < cells.Count; i++) cells[i].Setup(pieceData, i);
        if (canCheckSkin && pieceData.IsAllPieces(index)) GetSkin();
    }

    // One frame later the page has its size: the strip is padded so the first and last picture centre.
    private IEnumerator LayoutPass()
    {
        PlaceCells();
        yield return null;
        PlaceCells();
        SnapTo(snapIndex, animate: false);
        layoutPass = null;
    }

    private void PlaceCells()
    {
        if (rectContent == null || scrollRect?.Viewport == null) return;
        float view = scrollRect.Viewport.Rect.Width;
        float pad = MathF.Ceiling(MathF.Max(0f, view - cellWidth) / 2f);
        rectContent.AnchorMin = new Vector2(0f, 0f);
        rectContent.AnchorMax = new Vector2(0f, 1f);
        rectContent.Pivot = new Vector2(0f, 0.5f);
        rectContent.SizeDelta = new Vector2(cellWidth * cells.Count + 2f * pad, 0f);
        for (int i = 0; i < cells.Count; i++)
        {
            var rt = cells[i].GameObject.GetComponent<RectTransform>()!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vector2(pad + cellWidth * (i + 0.5f), 0f);
        }
    }

    private void SnapTo(int i, bool animate)
    {
        if (cells.Count == 0) return;
        i = Math.Clamp(i, 0, cells.Count - 1);
        if (animate) snapHandler?.SnapIndex(i);
        else snapHandler?.SetIndex(i);
        OnSnapEnd(i);
    }

    private void OnSnapEnd(int i)
    {
        snapIndex = i;
        var data = pieceData?.Get(i);
        if (textDisplayName != null) textDisplayName.Text = data?.GetTitle(Phrases) ?? "";
        if (imgLeft != null) imgLeft.Interactable = i > 0;
        if (imgRight != null) imgRight.Interactable = i < cells.Count - 1;
    }

    public void OnClickArrow(bool isRight) => SnapTo(snapIndex + (isRight ? 1 : -1), animate: true);

    public bool RefreshRemainTime()
    {
        int remaining = Math.Max(0, CheckCanGetPiece());
        textRemainTime?.SetText($"{timerLabel} {remaining / 60:D2}:{remaining % 60:D2}");
        return remaining <= 0;
    }

    public void RefreshButton(bool canGet)
    {
        objTextGet?.SetActive(canGet);
        objTextReset?.SetActive(!canGet);
        btnGet?.GameObject.SetActive(canGet);
        btnReset?.GameObject.SetActive(!canGet);
        textRemainTime?.GameObject.SetActive(!canGet);
        if (canGet) return;
        RefreshRemainTime();
        Analytics.CustomCount(AppEventKey.AdPieceResetOffer, 1);
        Analytics.AdOffer(true);
    }

    protected override void Update()
    {
        resetOffer.Tick(Time.UnscaledDeltaTime);
        if (objLayout == null || !objLayout.ActiveInHierarchy) return;
        if (!IsClosing && CarouselStep.Read(Scene.Input) is int step) OnClickArrow(step > 0);
        int sec = Clock.Now().Second;
        if (sec == lastSec) return;
        lastSec = sec;
        if (isSkipRefreshTime || textDisplayName == null || !textDisplayName.GameObject.ActiveInHierarchy) return;
        if (RefreshRemainTime() && !canGetPiece)
        {
            canGetPiece = CheckCanGetPiece() <= 0;
            RefreshButton(canGetPiece);
        }
    }

    public void OnGetButton()
    {
        if (!canGetPiece) return;
        canGetPiece = false;
        GetPiece();
    }

    /// <summary>Restarts the piece sequence: take the piece, then fly in what is new.</summary>
    public void GetPiece()
    {
        if (pieceSequence != null) StopCoroutine(pieceSequence);
        pieceSequence = StartCoroutine((takePiece ??= new Routine(PieceSequence)).Begin());
    }

    // A piece can be taken again after every reset video, and each can complete a picture: both
    // sequences are one loop each, begun again per piece and per skin.
    private Routine? takePiece, unlockSkin;

    private IEnumerator PieceSequence()
    {
        while (true)
        {
            isWaitButtonAnimation = true;
            btnGet?.GameObject.SetActive(false);
            CallbackGetPiece?.Invoke();
            yield return WaitForSeconds.Of(3f);
            if (pieceData != null)
            {
                int now = pieceData.GetPieceVal(index);
                if (now != lastPieceVal && index < cells.Count)
                {
                    int diff = pieceData.GetDiff(index, now, lastPieceVal);
                    for (int pic = 0; pic < pieceData.GetTotalPic(index); pic++)
                    {
                        if ((diff & (1 << pic)) == 0) continue;
                        // Silent: the piece sounded when it was got, as it does from the roulette
                        // and the login bonus; a second sound here played it twice.
                        cells[index].Handler?.GetOne(pic);
                        yield return WaitForSeconds.Of(1f);
                    }
                    if (pieceData.IsAllPieces(index))
                    {
                        cells[index].Handler?.ShowStamp(true);
                        yield return WaitForSeconds.Of(1f);
                    }
                }
            }
            pieceSequence = null;
            Setup(index, true, false);
            yield return Routine.Rest;
        }
    }

    /// <summary>Restarts the skin sequence for a completed current picture.</summary>
    public void GetSkin()
    {
        if (skinSequence != null) StopCoroutine(skinSequence);
        skinSequence = StartCoroutine((unlockSkin ??= new Routine(SkinSequence)).Begin());
    }

    private IEnumerator SkinSequence()
    {
        while (true)
        {
            if (pieceData == null)
            {
                yield return Routine.Rest;
                continue;
            }
            bool movedOn = false;
            int completed = pieceData.GetIndex();
            if (completed + 1 < pieceData.Count)
            {
                completed = pieceData.NextSkinPiece();
                movedOn = true;
            }
            index = completed;
            yield return WaitForSeconds.Of(0.5f);
            int model = pieceData.GetModelId(completed);
            var skinState = gm?.Skins;
            if (model >= 0 && !(skinState?.CheckUnlock(model) ?? false))
            {
                yield return WaitForSeconds.Of(0.5f);
                CallbackGetSkin?.Invoke(model);
                yield return WaitForSeconds.Of(2f);
            }
            skinSequence = null;
            if (movedOn) Setup(pieceData.GetIndex(), false, false);
            yield return Routine.Rest;
        }
    }

    public void OnResetButton()
    {
        if (!canClickReset || resetOffer.IsRunning) return;
        canClickReset = false;
        recordClickResetTimes++;
        if (recordClickResetTimes > 1) Analytics.CustomCount(AppEventKey.AdPieceConsecutive, 1);
        if (recordFirstTimeGet)
        {
            recordFirstTimeGet = false;
            Analytics.CustomCount(AppEventKey.AdPieceFirstTimeCont, 1);
        }
        isWaitButtonAnimation = true;
        resetOffer.Start(Ads,
            onResetShown ??= () => Analytics.CustomCount(AppEventKey.AdPieceResetShow, 1),
            onResetPaid ??= () =>
            {
                Analytics.CustomCount(AppEventKey.AdPieceResetFinish, 1);
                Prefs.SetDate(Core.PrefsKey.PieceGetDate, Clock.Now());
                canGetPiece = true;
                RefreshButton(true);
            },
            onResetRefused ??= () =>
            {
                isWaitButtonAnimation = false;
                canGetPiece = false;
                isSkipRefreshTime = false;
                canClickReset = true;
                RefreshButton(false);
            });
    }

    public void OnCancelButton()
    {
        if (!IsDisplay || IsClosing) return;
        if (recordClickResetTimes > 1)
            Analytics.CustomEvent(AppEventKey.AdPieceMaxConsecutive, AppEventKey.GetTagConsecutiveTimes(recordClickResetTimes - 1), 1);
        CallbackOnCancel?.Invoke();
        SetClose();
    }

    public override void OnBackKey() => OnCancelButton();

    public override void ShowLayout(bool show)
    {
        base.ShowLayout(show);
        if (!show) scrollRect?.GameObject.SetActive(false);
    }

    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.Game.GoTitle();
        // The title settles first (it sets its pages up when it initialises), then the page opens over it.
        for (int i = 0; i < 600 && !(sample.Hub.titleHandler?.IsShowing ?? true); i++) yield return null;
        for (int i = 0; i < 5; i++) yield return null;
        sample.Hub.titleHandler?.ShowTitle(false);
        // Two pieces of the first picture owned, so the page shows both halves of a picture.
        if (pieceData != null && pieceData.GetPieceVal(pieceData.GetIndex()) == 0) pieceData.SetPieceVal(pieceData.GetIndex(), 0b0101);
        Initialize();
        SetShow();
    }
}

/// <summary>One picture in the strip of the piece page.</summary>
public sealed class PieceScrollCell : Component
{
    private readonly PieceShowHandler? handler;
    private readonly int index;
    private PieceConfigData? record;

    /// <summary>The cell of picture <paramref name="index"/>, drawn by <paramref name="handler"/>.</summary>
    public PieceScrollCell(PieceShowHandler? handler, int index)
    {
        this.handler = handler;
        this.index = index;
    }

    /// <summary>What draws the picture.</summary>
    public PieceShowHandler? Handler => handler;

    /// <summary>The picture's record, once set up.</summary>
    public PieceConfigData? Record => record;

    public void Setup(PieceTableData table, int i)
    {
        record = table.Get(i);
        if (handler != null && handler.ShownIndex != i) handler.Refresh(i);
        Refresh(table);
    }

    public void Refresh(PieceTableData table)
    {
        if (handler == null) return;
        int val = table.GetPieceVal(index);
        int total = table.GetTotalPic(index);
        for (int pic = 0; pic < total; pic++) handler.ShowOne(pic, !CheckPieceIsMask(val, pic));
        handler.ShowStamp(val > PieceTableData.CompleteAbove);
    }

    public static bool CheckPieceIsMask(int val, int inx) => (val & (1 << inx)) == 0;
}

/// <summary>
/// Draws one picture: its outline underneath, then each owned piece as its part of the full
/// picture, and the stamp once it is complete. A new piece drops in from above with a bounce.
/// </summary>
public sealed class PieceShowHandler : Component
{
    private readonly Image[] table;
    private readonly Image? imgMask;
    private readonly GameObject? imgStamp;
    private readonly PieceTableData? pieceData;
    private readonly Vector2 easePos;
    private readonly float easeTimeInterval = 1f;
    private readonly Ease easeType = Ease.OutBounce;
    private readonly Vector2[] basePicPos;
    private int index = -1;

    /// <summary>
    /// Draws pictures of <paramref name="pieceData"/>: one image per piece in <paramref name="table"/>
    /// resting at <paramref name="basePicPos"/>, the outline in <paramref name="imgMask"/>, the stamp,
    /// and a new piece dropping in from <paramref name="easePos"/> above its place.
    /// </summary>
    public PieceShowHandler(PieceTableData? pieceData, Image[] table, Vector2[] basePicPos, Image? imgMask, GameObject? imgStamp, Vector2 easePos)
    {
        this.pieceData = pieceData;
        this.table = table;
        this.basePicPos = basePicPos;
        this.imgMask = imgMask;
        this.imgStamp = imgStamp;
        this.easePos = easePos;
    }

    /// <summary>The picture drawn (−1: none yet).</summary>
    public int ShownIndex => index;

    /// <summary>The "complete" stamp shows.</summary>
    public bool IsStampShown => imgStamp != null && imgStamp.ActiveSelf;

    /// <summary>The pictures are painted from the skin's model the first time they are shown.</summary>
    public void Refresh(int dataIndex)
    {
        index = dataIndex;
        var data = pieceData?.Get(dataIndex);
        if (data == null) return;
        var painter = SkinPortraits.Of(Scene, null);
        var full = painter.Picture(data.modelId, data.width);
        var outline = painter.PictureOutline(data.modelId, data.width);
        if (imgMask != null) imgMask.Sprite = new Sprite(outline);
        for (int pic = 0; pic < table.Length && pic < data.TotalPic; pic++)
        {
            var (x, y, w, h) = data.GetRect(pic);
            table[pic].Sprite = new Sprite(full, new Rect(x, y, w, h));
        }
    }

    public void Setup(int dataIndex) => Refresh(dataIndex);

    public void ShowOne(int pic, bool show)
    {
        if (pic < 0) pic = Scene.Random.Range(0, table.Length);
        if (pic >= table.Length) return;
        Tweens.Kill(table[pic].RectTransform);
        if (pic < basePicPos.Length) table[pic].RectTransform.AnchoredPosition = basePicPos[pic];
        table[pic].GameObject.SetActive(show);
    }

    public void GetOne(int pic)
    {
        if (pic < 0 || pic >= table.Length) return;
        var rt = table[pic].RectTransform;
        Tweens.Kill(rt);
        var rest = pic < basePicPos.Length ? basePicPos[pic] : rt.AnchoredPosition;
        rt.AnchoredPosition = rest + easePos;
        table[pic].GameObject.SetActive(true);
        rt.DOAnchorPos(rest, easeTimeInterval).SetEase(easeType);
    }

    public void ShowStamp(bool show) => imgStamp?.SetActive(show);

    public bool IsShown(int pic) => pic >= 0 && pic < table.Length && table[pic].GameObject.ActiveSelf;
}
