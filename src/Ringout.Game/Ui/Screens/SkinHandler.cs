using System.Collections;
using System.Globalization;
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.UI;
using Ringout.Game.Collection;
using Ringout.Game.Core;
using Ringout.Game.Services;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// The skin page: a carousel of every skin the catalogue shows, the focused one's name (or how
/// to win it while it is locked), the side the player swings to, its colours, and Select or
/// Cancel. The focused skin is also worn at once by the character standing on the arena behind
/// the page, so the player sees the real model turn up before choosing it.
/// </summary>
[Screen("skin", "the skin page: carousel, colours and attack side")]
public sealed class SkinHandler : BasePageHandler
{
    public SkinScrollHandler? scroll;
    public Button? btnSelect;
    public Button? btnCancel;

    /// <summary>The model chosen (the title stores it as the player's character).</summary>
    public Action<int>? CallbackOnSelect;
    public Action? CallbackOnCancel;
    public int characterID;

    protected override void Awake()
    {
        base.Awake();
        btnSelect?.OnClick.AddListener(OnSelectButton);
        btnCancel?.OnClick.AddListener(OnCancelButton);
    }

    /// <summary>The title's skin button opens the page through here.</summary>
    public override void SetShow()
    {
        base.SetShow();
        Setup();
    }

    public void Setup()
    {
        characterID = gm?.UserData.GetCharacterID() ?? 0;
        scroll?.GameObject.SetActive(true);
        scroll?.Setup(characterID);
    }

    public void OnSelectButton()
    {
        if (scroll == null || !IsDisplay || IsClosing) return;
        int id = scroll.GetCharacterID();
        // A locked skin cannot be worn: the shaded button does nothing.
        if (id < 0 || !(gm?.Skins.CheckUnlock(id) ?? false)) return;
        characterID = id;
        var ev = AppEventKey.GetSkinSelectEvent(id);
        if (ev != null) Analytics.CustomEvent(ev, AppEventKey.GetTagSkinId(id), 1);
        int times = scroll.GetClickNewColorTimes();
        if (times > 1) Analytics.CustomEvent(AppEventKey.AdSkinColorMaxConsecutive, AppEventKey.GetTagConsecutiveTimes(times - 1), 1);
        CallbackOnSelect?.Invoke(characterID);
        SetClose();
    }

    public void OnCancelButton()
    {
        if (!IsDisplay || IsClosing) return;
        CallbackOnCancel?.Invoke();
        SetClose();
    }

    public override void ShowLayout(bool show)
    {
        base.ShowLayout(show);
        if (!show) scroll?.GameObject.SetActive(false);
    }

    public override void OnBackKey() => OnCancelButton();

    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.Game.GoTitle();
        // The title settles first (it sets its pages up when it initialises), then the page opens over it.
        for (int i = 0; i < 600 && !(sample.Hub.titleHandler?.IsShowing ?? true); i++) yield return null;
        for (int i = 0; i < 5; i++) yield return null;
        sample.Hub.titleHandler?.ShowTitle(false);
        Initialize();
        SetShow();
    }
}

/// <summary>
/// The carousel of the skin page and the controls that follow its focus: name or condition, the
/// new marker, the attack-side toggles, the colour buttons and the shade over Select.
/// </summary>
public sealed class SkinScrollHandler : BaseController<SkinCellData>
{
    public const string ConditionFormat = "{0}\n<B><color=orange>{1}";

    public SkinTableData? table;
    public bool UseAlignCenter = true;
    public SnapHandler? snapHandler;
    public GameObject? toggleGroup;
    public Toggle? toggleRight, toggleLeft;
    public GameObject? darkRight, darkLeft;
    public Button? buttonSelect;
    public GameObject? darkSelect;
    public Label? textName, textCondition;
    public GameObject? objNew;
    public RectTransform? parentColorButton;
    public GameObject? objColorBackground;
    public float darkFactor = 0.6f;
    public bool useIconColor;
    public int colorSelectedIndex = -1;
    public Button? imgLeft, imgRight;
    public SkinScrollCell? currentCell;
    public Action<int, int>? OnSnapChangeBefore;
    public int CurrentIndex = -1;
    public bool isAttackInverse;
    public int recordClickNewColorTimes;

    private readonly List<SkinCellData> visible = new();
    private readonly List<(Button Button, Image Swatch, GameObject Lock)> colorButtons = new();
    private readonly RewardedOfferSequence colorOffer = new();
    private bool made;

    private Prefs Prefs => Prefs.Of(Scene);
    private AnalyticsService Analytics => AnalyticsService.Of(Scene);
    private PhraseTable Phrases => PhraseTable.Of(Scene);
    private Game.GameManager? Gm => Game.GameManager.Find(Scene);
    private SkinData? Skins => Gm?.Skins;

    /// <summary>The skins in the carousel, in its order.</summary>
    public IReadOnlyList<SkinCellData> Visible => visible;

    protected override void Awake() => Make();

    private void Make()
    {
        if (made) return;
        made = true;
        if (scrollRect?.Content == null) Log.Error("content is null.");
        if (scrollRect?.Viewport == null) Log.Error("viewport is null.");
        if (snapHandler == null) Log.Error("snapHandler is null.");
        if (imgLeft == null) Log.Error("imgLeft is null.");
        if (imgRight == null) Log.Error("imgRight is null.");
        if (textName == null) Log.Error("textName is null.");
        if (textCondition == null) Log.Error("textCondition is null.");
        if (objNew == null) Log.Error("objNew is null.");
        if (darkSelect == null) Log.Error("darkSelect is null.");
        if (snapHandler != null)
        {
            snapHandler.OnSnapStart = OnSnapStart;
            snapHandler.OnSnapEnd = OnSnapEnd;
            snapHandler.OnSnapChange = OnSnapChange;
        }
        toggleRight?.OnValueChanged.AddListener(on =>
        {
            ToggleValueChanged(toggleRight, true);
            Analytics.CustomEvent(AppEventKey.ButtonTurn, "Right", 1);
        });
        toggleLeft?.OnValueChanged.AddListener(on =>
        {
            ToggleValueChanged(toggleLeft!, true);
            Analytics.CustomEvent(AppEventKey.ButtonTurn, "Left", 1);
        });
        imgLeft?.OnClick.AddListener(() => OnClickArrow(false));
        imgRight?.OnClick.AddListener(() => OnClickArrow(true));
        if (parentColorButton != null)
        {
            var t = parentColorButton.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var b = t.GetChild(i).GameObject.GetComponent<Button>();
                var img = t.GetChild(i).GameObject.GetComponent<Image>();
                if (b == null || img == null || t.GetChild(i).ChildCount == 0) continue;
                var obj = b.GameObject;
                b.OnClick.AddListener(() => OnClickButton(obj));
                colorButtons.Add((b, img, t.GetChild(i).GetChild(0).GameObject));
            }
        }
        HideColorButtons();
    }

    // The catalogue's visible skins, sorted; made once the catalogue is there.
    private void EnsureList()
    {
        table ??= Gm?.skinTable;
        if (visible.Count > 0 || table == null) return;
        {
            foreach (var row in table.items)
                if (!row.isHide) visible.Add(row);
            // Equal orders keep the catalogue's order.
            var sorted = visible.OrderBy(r => r.sortOrder).ToList();
            visible.Clear();
            visible.AddRange(sorted);
        }
        CellData = visible;
        snapHandler?.Setup(visible.Count);
    }

    public void Setup(int characterID)
    {
        Make();
        EnsureList();
        if (UseAlignCenter)
        {
            float view = scrollRect?.Viewport?.Rect.Width ?? 0f;
            paddingLeft = paddingRight = MathF.Ceiling((view - defaultCellSize) * 0.5f);
            ReloadData(true);
        }
        recordClickNewColorTimes = 0;
        CurrentIndex = visible.FindIndex(r => r.modelID == characterID);
        snapHandler?.SetIndex(Math.Max(0, CurrentIndex));
        OnScrolled(Vector2.Zero);
        isAttackInverse = Prefs.GetInt(PrefsKey.AttackInverse, 0) != 0;
        toggleRight?.SetIsOnWithoutNotify(!isAttackInverse);
        toggleLeft?.SetIsOnWithoutNotify(isAttackInverse);
        if (toggleRight != null) ToggleValueChanged(toggleRight, false);
        if (toggleLeft != null) ToggleValueChanged(toggleLeft, false);
        Refresh();
    }

    /// <summary>The focused skin's model, or −1 when nothing is focused.</summary>
    public int GetCharacterID() => CurrentIndex >= 0 && CurrentIndex < visible.Count ? visible[CurrentIndex].modelID : -1;

    public int GetClickNewColorTimes() => recordClickNewColorTimes;

    public void ToggleValueChanged(Toggle target, bool canAnimPlay)
    {
        bool second = target == toggleLeft;
        float s = target.IsOn ? 1f : 0.8f;
        target.Transform.LocalScale = new Vector3(s * (second ? -1f : 1f), s, s);
        if (!target.IsOn) return;
        isAttackInverse = second;
        Prefs.SetInt(PrefsKey.AttackInverse, isAttackInverse ? 1 : 0);
        darkRight?.SetActive(isAttackInverse);
        darkLeft?.SetActive(!isAttackInverse);
        if (currentCell == null) OnFocusCell();
        if (currentCell != null && canAnimPlay) currentCell.OnAttack(!isAttackInverse);
    }

    public void Refresh()
    {
        int id = GetCharacterID();
        var skins = Skins;
        bool unlocked = id >= 0 && (skins?.CheckUnlock(id) ?? false);
        bool isNew = id >= 0 && (skins?.CheckNew(id) ?? false);
        var row = id >= 0 ? table?.GetItem(id) : null;
        if (textName != null) textName.Text = unlocked && row != null ? row.GetModelName(Phrases) : "";
        if (textCondition != null) textCondition.Text = id >= 0 && row != null ? GetConditionContent(row.conditionType, id, unlocked) : "";
        objNew?.SetActive(isNew);
        if (isNew) skins!.ClearFlagNew(id);
        darkSelect?.SetActive(!unlocked);
        if (buttonSelect != null) buttonSelect.Interactable = unlocked;
        toggleGroup?.SetActive(unlocked);
        if (imgLeft != null) imgLeft.Interactable = CurrentIndex > 0;
        if (imgRight != null) imgRight.Interactable = CurrentIndex < visible.Count - 1;
        if (unlocked) RefreshColorButtons();
        else HideColorButtons();
        OnFocusCell();
        PreviewOnArena(unlocked ? id : -1);
    }

    public string GetConditionContent(SkinConditionType condition, int id, bool isUnlock)
    {
        if (table == null) return "";
        int i = SkinCondTypeSupplement.GetIndex(condition);
        string progress = !isUnlock && table.GetCondCanShowStatus(i) ? Skins?.GetStatus(id, condition) ?? "" : "";
        return string.Format(CultureInfo.InvariantCulture, ConditionFormat, table.GetConditionContents(Phrases, i), progress);
    }

    public void OnClickArrow(bool isRight)
    {
        if (visible.Count == 0) return;
        int target = Math.Clamp(CurrentIndex + (isRight ? 1 : -1), 0, visible.Count - 1);
        if (target == CurrentIndex) return;
        snapHandler?.SnapIndex(target);
        Refresh();
    }

    public void OnFocusCell()
    {
        currentCell = null;
        foreach (var c in cells)
        {
            if (c is not SkinScrollCell cell || !cell.GameObject.ActiveSelf) continue;
            bool focus = cell.dataIndex == CurrentIndex;
            cell.OnFocus(focus);
            if (focus) currentCell = cell;
        }
    }

    public void RefreshColorButtons()
    {
        int id = GetCharacterID();
        var row = table?.GetItem(id);
        int u = SkinColorStore.GetColorUnlock(Prefs, id);
        int mask = SkinColorStore.GetColorMask(Prefs, id);
        int n = row?.GetColorNumbers() ?? 0;
        if (n > 1 && u < n)
        {
            Analytics.CustomCount(AppEventKey.AdSkinColorOffer, 1);
            Analytics.AdOffer(true);
        }
        bool show = n > 1 && u > 0;
        objColorBackground?.SetActive(show);
        parentColorButton?.GameObject.SetActive(show);
        if (!show) return;
        for (int i = 0; i < colorButtons.Count; i++)
        {
            var (b, swatch, lockImg) = colorButtons[i];
            if (i >= n)
            {
                b.GameObject.SetActive(false);
                continue;
            }
            b.GameObject.SetActive(true);
            b.Interactable = true;
            bool owned = (mask & (1 << i)) != 0;
            row!.GetMainColor(out var c, i);
            swatch.Color = owned ? c : new Color(c.R * darkFactor, c.G * darkFactor, c.B * darkFactor, 1f);
            lockImg.SetActive(!owned);
            if (lockImg.GetComponent<Graphic>() is { } g) g.Color = useIconColor ? c : Color.White;
        }
    }

    private void HideColorButtons()
    {
        objColorBackground?.SetActive(false);
        parentColorButton?.GameObject.SetActive(false);
    }

    public void OnClickButton(GameObject obj)
    {
        colorSelectedIndex = obj.Transform.GetSiblingIndex();
        int id = GetCharacterID();
        if (id < 0) return;
        var lockObj = obj.Transform.ChildCount > 0 ? obj.Transform.GetChild(0).GameObject : null;
        if (lockObj != null && lockObj.ActiveSelf)
        {
            OnClickGetNewColor();
            return;
        }
        SkinColorStore.SetColorInx(Prefs, id, colorSelectedIndex);
        Analytics.CustomCount(AppEventKey.ButtonColorSelect, 1);
        OnFocusCell();
        PreviewOnArena(id);
    }

    /// <summary>A locked colour: a sponsor break unlocks it.</summary>
    public void OnClickGetNewColor()
    {
        if (colorOffer.IsRunning) return;
        var ads = AdAgent.Of(Scene);
        colorOffer.Start(ads,
            () => Analytics.CustomCount(AppEventKey.AdSkinColorShow, 1),
            () =>
            {
                Analytics.CustomCount(AppEventKey.AdSkinColorFinish, 1);
                GiveNewColor();
            },
            () => { });
        recordClickNewColorTimes++;
        if (recordClickNewColorTimes > 1) Analytics.CustomCount(AppEventKey.AdSkinColorConsecutive, 1);
    }

    /// <summary>The colour last pressed becomes owned (not chosen).</summary>
    public void GiveNewColor()
    {
        int id = GetCharacterID();
        var row = table?.GetItem(id);
        if (row == null || colorSelectedIndex < 0) return;
        SkinColorStore.UnlockColor(Prefs, id, colorSelectedIndex, row.GetColorNumbers());
        Refresh();
    }

    private void OnSnapStart(int index)
    {
        toggleGroup?.SetActive(false);
        textName?.GameObject.SetActive(false);
        textCondition?.GameObject.SetActive(false);
        HideColorButtons();
    }

    private void OnSnapEnd(int index)
    {
        CurrentIndex = index;
        textName?.GameObject.SetActive(true);
        textCondition?.GameObject.SetActive(true);
        Refresh();
    }

    private void OnSnapChange(int last, int now) => OnSnapChangeBefore?.Invoke(last, now);

    // The character on the arena behind the page wears the focused skin (or the stored one while
    // a locked skin is focused); closing the page puts the stored one back.
    private void PreviewOnArena(int id)
    {
        var gm = Gm;
        var player = gm?.pm?.PlayerCtrl;
        if (gm == null || player == null || !gm.IsTitle) return;
        int model = id >= 0 ? id : gm.UserData.GetCharacterID();
        player.SetupSkinColor(model);
        player.SetupModel(model);
    }

    /// <summary>Puts the stored skin back on the character (after Cancel).</summary>
    public void RestoreArena() => PreviewOnArena(-1);

    protected override void Update()
    {
        colorOffer.Tick(Time.UnscaledDeltaTime);
        if (!GameObject.ActiveInHierarchy) return;
        // Keys and the gamepad move the carousel one skin at a time.
        if (CarouselStep.Read(Scene.Input) is int step) OnClickArrow(step > 0);
    }
}

/// <summary>The keys and pad buttons that move a carousel by one item: arrows, A/D, the d-pad and the shoulders.</summary>
public static class CarouselStep
{
    /// <summary>−1 or +1 when one of them went down this frame, else null.</summary>
    public static int? Read(Engine.Input.InputState input)
    {
        if (input.GetKeyDown(Engine.Input.Key.Left) || input.GetKeyDown(Engine.Input.Key.A)
            || input.GetPadButtonDown(Engine.Input.PadButton.DpadLeft) || input.GetPadButtonDown(Engine.Input.PadButton.LeftShoulder)) return -1;
        if (input.GetKeyDown(Engine.Input.Key.Right) || input.GetKeyDown(Engine.Input.Key.D)
            || input.GetPadButtonDown(Engine.Input.PadButton.DpadRight) || input.GetPadButtonDown(Engine.Input.PadButton.RightShoulder)) return 1;
        return null;
    }
}

/// <summary>One skin in the carousel: its portrait, dark while locked, with the new marker.</summary>
public sealed class SkinScrollCell : BaseCell<SkinCellData>
{
    public const string TagAnimLock = "LOCK";
    public const string TagAnimUnlock = "UNLOCK";
    public const string TagAnimRight = "RIGHT";
    public const string TagAnimLeft = "LEFT";

    public Image? handler;
    public GameObject? imgNew;
    public Label? textLock;
    public SkinTableData? table;
    public SkinCellData? record;
    public bool unlocked;
    public bool focused;

    /// <summary>The last animation state played.</summary>
    public string State { get; private set; } = TagAnimLock;

    private SkinData? Skins => Game.GameManager.Find(Scene)?.Skins;

    public override void UpdateContent(SkinCellData item)
    {
        record = item;
        imgNew?.SetActive(false);
        var skins = Skins;
        unlocked = skins?.CheckUnlock(item.modelID) ?? item.defaultIsUnlock;
        imgNew?.SetActive(skins?.CheckNew(item.modelID) ?? false);
        textLock?.GameObject.SetActive(!unlocked);
        Play(TagAnimLock);
        RefreshColor();
    }

    public void RefreshColor()
    {
        if (record == null || handler == null) return;
        int color = record.isFixedColor || record.GetColorNumbers() == 0 ? 0 : SkinColorStore.GetColorInx(Prefs.Of(Scene), record.modelID);
        handler.Sprite = SkinPortraits.Of(Scene, table ?? Game.GameManager.Find(Scene)?.skinTable).PortraitSprite(record.modelID, color);
        // A locked skin shows as a dark shape until it is won.
        handler.Color = unlocked ? Color.White : new Color(0.12f, 0.1f, 0.3f, 1f);
    }

    public void OnFocus(bool isFocus)
    {
        focused = isFocus;
        Play(unlocked && isFocus ? TagAnimUnlock : TagAnimLock);
        RefreshColor();
    }

    public void OnAttack(bool isRight) => Play(isRight ? TagAnimRight : TagAnimLeft);

    private float tilt, tiltTimer;

    private void Play(string state)
    {
        State = state;
        float scale = state == TagAnimLock ? 0.8f : 1f;
        if (handler != null) handler.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (state == TagAnimRight || state == TagAnimLeft)
        {
            tilt = state == TagAnimRight ? -18f : 18f;
            tiltTimer = 0.4f;
        }
    }

    protected override void Update()
    {
        if (tiltTimer <= 0f || handler == null) return;
        tiltTimer -= Time.UnscaledDeltaTime;
        float k = MathF.Max(0f, tiltTimer) / 0.4f;
        handler.Transform.LocalEulerAngles = new Vector3(0f, 0f, tilt * MathF.Sin(k * MathF.PI));
    }
}
