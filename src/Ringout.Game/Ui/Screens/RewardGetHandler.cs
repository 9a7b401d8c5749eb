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

/// <summary>
/// The overlay that presents one reward and hands it over: an EXP amount ("★ +n", then stars fly
/// to the bar and the EXP is booked) or one picture piece, marked new, or turned into the
/// picture's EXP when the player owns it already. Whatever interrupts a presentation (another
/// reward, the overlay closing, the app quitting) books the EXP still owed at once, so nothing
/// shown is ever lost.
/// </summary>
[Screen("reward", "the reward overlay: an EXP amount or a picture piece")]
public sealed class RewardGetHandler : ScreenView, IRewardScreen
{
    public const string PieceDisplayFormat = "{0} {1}";
    public const string ExpDisplayFormat = "★ +{0}";

    private PieceTableData? pieceData;
    private GameObject? objLayout;
    private GameObject? imgPiece;
    private GameObject? imgNew;
    private Label? textPiece;
    private Label? textExp;

    // One child per piece of a picture; only the piece handed out shows.
    private GameObject? objPack;
    private RewardLedger? ledger;
    private bool given;

    public Action<GameObject>? CallbackFlyingPoint { get; set; }
    public Action<int>? CallbackGetExp { get; set; }
    public Action? CallbackWhenPieceToExp { get; set; }

    /// <summary>Books EXP at once, without stars (an interrupted presentation).</summary>
    public Action<int>? CallbackBookNow { get; set; }

    private Coroutine? sequence;
    private int owedExp;
    private bool owedFromDuplicate;

    private AnalyticsService AnalyticsService => AnalyticsService.Of(Scene);

    /// <summary>The result code of the last piece handed out (see <see cref="PieceTableData.GiveOnePiece"/>).</summary>
    public int LastPieceResult { get; private set; } = -1;

    /// <summary>The piece number of the last piece handed out.</summary>
    public int LastPiece { get; private set; } = -1;

    /// <summary>EXP shown but not yet handed to the hub.</summary>
    public int OwedExp => owedExp;

    public bool IsShowing => objLayout != null && objLayout.ActiveSelf;

    /// <summary>
    /// Hands the overlay its parts, the piece table it gives pieces from and the ledger that writes
    /// every payment down; the builder calls this once, before the overlay wakes. A missing part is
    /// reported when it wakes.
    /// </summary>
    internal void Init(PieceTableData? pieceData, RewardLedger? ledger, GameObject? objLayout, GameObject? imgPiece,
        GameObject? imgNew, Label? textPiece, Label? textExp, GameObject? objPack)
    {
        BuiltOnce.Mark(ref given, this);
        this.pieceData = pieceData;
        this.ledger = ledger;
        this.objLayout = objLayout;
        this.imgPiece = imgPiece;
        this.imgNew = imgNew;
        this.textPiece = textPiece;
        this.textExp = textExp;
        this.objPack = objPack;
    }

    protected override void Awake()
    {
        if (objLayout == null) Ringout.Engine.Core.Log.Error("objLayout is null.");
        if (imgPiece == null) Ringout.Engine.Core.Log.Error("imgPiece is null.");
        if (imgNew == null) Ringout.Engine.Core.Log.Error("imgNew is null.");
        if (textPiece == null) Ringout.Engine.Core.Log.Error("textPiece is null.");
        if (textExp == null) Ringout.Engine.Core.Log.Error("textExp is null.");
        if (pieceData == null) Ringout.Engine.Core.Log.Error("pieceData is null.");
        if (objPack == null) Ringout.Engine.Core.Log.Error("objPack is null.");
        objLayout?.SetActive(false);
        if (objPack != null)
        {
            var t = objPack.Transform;
            for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
        }
    }

    /// <summary>The hub switches the overlay's holder on once, at creation.</summary>
    public void ActivateContainer() => GameObject.SetActive(true);

    public void Initialize()
    {
        StopAll();
        // Presentations cut short by the reset get their new loops here, not with the next prize.
        expSequence?.Prepare();
        newPieceSequence?.Prepare();
        duplicateSequence?.Prepare();
        SetShow(false, false);
    }

    public void SetShow(bool show, bool isPiece)
    {
        objLayout?.SetActive(show);
        imgPiece?.SetActive(isPiece);
        textExp?.GameObject.SetActive(!isPiece);
    }

    // ----- EXP -----

    public void RewardGetExp(int exp)
    {
        StopAll();
        owedExp = Math.Max(0, exp);
        owedFromDuplicate = false;
        textExp?.SetFormat(ExpDisplayFormat, exp);
        SetShow(true, false);
        sequence = StartCoroutine((expSequence ??= new Routine(DoExp)).Begin());
    }

    // Every prize of the roulette and every gift shows here, several in one visit: each
    // presentation is one loop begun again per reward.
    private Routine? expSequence, newPieceSequence, duplicateSequence;
    private int duplicateExp;

    private IEnumerator DoExp()
    {
        while (true)
        {
            yield return WaitForSeconds.Of(2f);
            HandOverExp();
            yield return WaitForSeconds.Of(2f);
            SetShow(false, false);
            sequence = null;
            yield return Routine.Rest;
        }
    }

    private void HandOverExp()
    {
        int exp = owedExp;
        owedExp = 0;
        if (owedFromDuplicate) ledger?.Add(RewardSource.Reward, RewardKind.Exp, exp);
        owedFromDuplicate = false;
        if (textExp != null) CallbackFlyingPoint?.Invoke(textExp.GameObject);
        if (CallbackGetExp != null) CallbackGetExp(exp);
        else CallbackBookNow?.Invoke(exp);
    }

    // ----- pieces -----

    public void RewardGetPiece(bool canResetTime)
    {
        StopAll();
        if (pieceData == null) return;
        int index = pieceData.GetIndex();
        var data = pieceData.Get(index);
        if (data == null) return;
        int pic = Scene.Random.Range(0, data.TotalPic);
        int result = pieceData.GiveOnePiece(index, canResetTime, pic);
        LastPiece = pic;
        LastPieceResult = result;
        bool isNew = result is PieceTableData.ResultNew or PieceTableData.ResultCompleted;
        if (objPack != null)
        {
            var t = objPack.Transform;
            for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(i == pic);
        }
        imgNew?.SetActive(isNew);
        textPiece?.SetFormat(PieceDisplayFormat, data.GetTitle(PhraseTable.Of(Scene)), pic + 1);
        SetShow(true, true);
        if (isNew)
        {
            AnalyticsService.CustomEvent(AppEventKey.AdPieceStatus, canResetTime ? AppEventKey.TagPiece : AppEventKey.TagRoulette, 1);
            sequence = StartCoroutine((newPieceSequence ??= new Routine(DoNewPiece)).Begin());
        }
        else
        {
            // Owed from now on: a duplicate is paid even if the presentation is cut short.
            owedExp = Math.Max(0, data.expValue);
            owedFromDuplicate = true;
            duplicateExp = data.expValue;
            sequence = StartCoroutine((duplicateSequence ??= new Routine(DoDuplicate)).Begin());
        }
    }

    private IEnumerator DoNewPiece()
    {
        while (true)
        {
            yield return WaitForSeconds.Of(3f);
            SetShow(false, true);
            sequence = null;
            yield return Routine.Rest;
        }
    }

    private IEnumerator DoDuplicate()
    {
        while (true)
        {
            int exp = duplicateExp;
            yield return WaitForSeconds.Of(2f);
            CallbackWhenPieceToExp?.Invoke();
            textExp?.SetFormat(ExpDisplayFormat, exp);
            SetShow(true, false);
            yield return WaitForSeconds.Of(1f);
            HandOverExp();
            yield return WaitForSeconds.Of(2f);
            SetShow(false, false);
            sequence = null;
            yield return Routine.Rest;
        }
    }

    // ----- interruption -----

    private void StopAll()
    {
        if (sequence != null) StopCoroutine(sequence);
        sequence = null;
        BookOwedAtOnce();
    }

    private void BookOwedAtOnce()
    {
        if (owedExp <= 0) return;
        int exp = owedExp;
        owedExp = 0;
        if (owedFromDuplicate) ledger?.Add(RewardSource.Reward, RewardKind.Exp, exp);
        owedFromDuplicate = false;
        CallbackBookNow?.Invoke(exp);
    }

    protected override void OnDisable()
    {
        if (sequence != null) StopCoroutine(sequence);
        sequence = null;
        BookOwedAtOnce();
    }

    protected override void OnApplicationQuit() => BookOwedAtOnce();

    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.Game.GoTitle();
        yield return null;
        RewardGetExp(250);
    }
}
