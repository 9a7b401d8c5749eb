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
    public Image? handler;
    public Ease entryEaseType = Ease.OutElastic;
    public Ease outEaseType = Ease.InExpo;
    public float displayTime = 2f;
    public float easeTime = 1f;
    public float DelayToDisplayTime = 1f;
    public Label? textCondition;
    public Label? textName;
    public GameObject? objContent;
    public SkinTableData? table;
    public int ModelID;
    public RectTransform? rectBase;
    public Vector2 basePos;
    public Vector2 baseSize;
    public float delayTimer = -1f;

    private Coroutine? running;
    private Tween? move;
    private bool made;

    /// <summary>The popup is present and shown (busy from <see cref="AddSkin"/> until it hides itself).</summary>
    public bool IsShowing => GameObject.ActiveInHierarchy;

    /// <summary>The condition text last shown.</summary>
    public string LastCondition { get; private set; } = "";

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
        running = StartCoroutine(Run());
    }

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
            handler.Sprite = new Sprite(SkinPortraits.Of(Scene, skins).Portrait(ModelID, color));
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
    }
}
