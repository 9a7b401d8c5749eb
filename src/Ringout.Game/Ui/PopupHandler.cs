using System.Collections;
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Collection;
using Ringout.Game.Core;
using Ringout.Game.Game;

namespace Ringout.Game.Ui;

/// <summary>
/// One "new skin" card: after a short wait it slides in with a picture of the skin that was just
/// unlocked and the line that says how it was won, stays a moment and slides away. The hub keeps
/// a few under one parent and hands each waiting skin to the first free one.
/// </summary>
[Screens.Screen("newskin", "the card that announces a skin just unlocked")]
public sealed class PopupHandler : Screens.ScreenView, INewSkinPopup
{
    private Image? handler;
    private readonly Ease entryEaseType = Ease.OutElastic;
    private readonly Ease outEaseType = Ease.InExpo;
    private readonly float displayTime = 2f;
    private readonly float easeTime = 1f;
    private Label? textCondition;
    private Label? textName;
    private GameObject? objContent;
    private SkinTableData? table;
    private RectTransform? rectBase;
    private Vector2 basePos;
    private Vector2 baseSize;
    private float delayTimer = -1f;
    private bool given;

    /// <summary>The pause before the card slides in (the sample shows it at once).</summary>
    private float DelayToDisplayTime { get; set; } = 1f;

    /// <summary>The skin shown.</summary>
    public int ModelID { get; private set; }

    private Coroutine? running;
    private Tween? move;
    private bool made;

    /// <summary>The popup is present and shown (busy from <see cref="AddSkin"/> until it hides itself).</summary>
    public bool IsShowing => GameObject.ActiveInHierarchy;

    /// <summary>The condition text last shown.</summary>
    public string LastCondition { get; private set; } = "";

    /// <summary>
    /// Hands the card its picture, texts and content group, and the skin table it reads names
    /// and conditions from (none: the controller's); the builder calls this once, before the card
    /// wakes. The card moves its own rect unless <paramref name="rectBase"/> names another.
    /// </summary>
    internal void Init(Image? handler, Label? textName, Label? textCondition, GameObject? objContent, RectTransform? rectBase, SkinTableData? table)
    {
        BuiltOnce.Mark(ref given, this);
        this.handler = handler;
        this.textName = textName;
        this.textCondition = textCondition;
        this.objContent = objContent;
        this.rectBase = rectBase;
        this.table = table;
    }

    private void Make()
    {
        if (made) return;
        made = true;
        rectBase ??= GameObject.GetComponent<RectTransform>();
        if (rectBase == null) return;
        basePos = rectBase.AnchoredPosition;
        baseSize = rectBase.SizeDelta;
    }

    protected override void Awake() => Make();

    public void Show(bool show) => GameObject.SetActive(show);

    public void Initialize()
    {
        Make();
        if (running != null) StopCoroutine(running);
        running = null;
        move?.Kill();
        move = null;
        ModelID = 0;
        delayTimer = -1f;
        if (rectBase != null) rectBase.AnchoredPosition = new Vector2(basePos.X + baseSize.X / 2f, basePos.Y);
        objContent?.SetActive(false);
    }

    /// <summary>Shows skin <paramref name="id"/>; the hub shows the popup first.</summary>
    public void AddSkin(int id)
    {
        Initialize();
        ModelID = id;
        delayTimer = DelayToDisplayTime;
        running = StartCoroutine((show ??= new Routine(Run)).Begin());
    }

    // A card shows skin after skin as they unlock: its sequence is one loop begun again per skin.
    private Routine? show;

    public override IEnumerator OpenSample(Screens.ScreenSample sample)
    {
        sample.Game.GoTitle();
        yield return null;
        // The sample shows at once rather than after the usual pause.
        DelayToDisplayTime = 0f;
        Show(true);
        AddSkin(5);
    }

    private IEnumerator Run()
    {
        while (true)
        {
            yield return WaitForSeconds.Of(delayTimer);
            var skins = table ?? GameManager.Find(Scene)?.skinTable;
            var phrases = PhraseTable.Of(Scene);
            int cond = SkinCondTypeSupplement.GetIndex(skins?.GetConditionOf(ModelID) ?? SkinConditionType.None);
            LastCondition = skins?.GetCondContents(phrases, cond) ?? "";
            if (textCondition != null) textCondition.Text = LastCondition;
            var row = skins?.GetItem(ModelID);
            if (textName != null) textName.Text = row?.GetModelName(phrases) ?? "";
            if (handler != null)
            {
                int color = SkinColorStore.GetColorInx(Prefs.Of(Scene), ModelID);
                handler.Sprite = SkinPortraits.Of(Scene, skins).PortraitSprite(ModelID, color);
            }
            objContent?.SetActive(true);
            if (rectBase != null) move = rectBase.DOAnchorPos(basePos, easeTime).SetEase(entryEaseType);
            yield return WaitForSeconds.Of(easeTime);
            yield return WaitForSeconds.Of(displayTime);
            if (rectBase != null) move = rectBase.DOAnchorPos(new Vector2(basePos.X + baseSize.X / 2f, basePos.Y), 0.5f).SetEase(outEaseType);
            yield return WaitForSeconds.Of(0.5f);
            running = null;
            move = null;
            objContent?.SetActive(false);
            GameObject.SetActive(false);
            yield return Routine.Rest;
        }
    }
}
