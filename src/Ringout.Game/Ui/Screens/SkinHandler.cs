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
    private SkinScrollHandler? scroll;
    private Button? btnSelect;
    private Button? btnCancel;
    private int characterID;
    private bool given;

    // The model chosen (the title stores it as the player's character).
    private Action<int>? CallbackOnSelect { get; set; }
    private Action? CallbackOnCancel { get; set; }

    /// <summary>
    /// Hands the page its carousel, its two buttons and what choosing or cancelling does; the
    /// builder calls this once, before the page wakes.
    /// </summary>
    internal void Init(SkinScrollHandler? scroll, Button? btnSelect, Button? btnCancel, Action<int>? onSelect, Action? onCancel)
    {
        BuiltOnce.Mark(ref given, this);
        this.scroll = scroll;
        this.btnSelect = btnSelect;
        this.btnCancel = btnCancel;
        CallbackOnSelect = onSelect;
        CallbackOnCancel = onCancel;
    }

    /// <summary>The carousel.</summary>
    internal SkinScrollHandler? Scroll => scroll;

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

    private SkinTableData? table;
    private SnapHandler? snapHandler;
    private GameObject? toggleGroup;
    private Toggle? toggleRight, toggleLeft;
    private GameObject? darkRight, darkLeft;
    private Button? buttonSelect;
    private GameObject? darkSelect;
    private Label? textName, textCondition;
    private GameObject? objNew;
    private RectTransform? parentColorButton;
    private GameObject? objColorBackground;
    private readonly float darkFactor = 0.6f;
    private readonly bool useIconColor = false;
    private int colorSelectedIndex = -1;
    private Button? imgLeft, imgRight;
    private SkinScrollCell? currentCell;
    private bool isAttackInverse;
    private int recordClickNewColorTimes;
    private bool given;

    /// <summary>Pads the list so that the first and the last skin can be centred.</summary>
    private bool UseAlignCenter { get; } = true;

    /// <summary>Runs when the settled skin changes (last, now).</summary>
    public Action<int, int>? OnSnapChangeBefore { get; init; }

    /// <summary>The focused skin's place in the carousel (−1: none).</summary>
    public int CurrentIndex { get; private set; } = -1;

    /// <summary>The focused cell, once one shows.</summary>
    internal SkinScrollCell? CurrentCell => currentCell;

    /// <summary>The snapper that settles the carousel on one skin.</summary>
    internal SnapHandler? Snapper => snapHandler;

    /// <summary>The carousel's scroll view.</summary>
    internal ScrollRect? ScrollView => scrollRect;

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

    /// <summary>
    /// Hands the carousel its scroll view and snapper, how to make a cell and how long one is, and
    /// the controls that follow the focus; the builder calls this once, before the carousel wakes.
    /// A missing control is reported when it wakes.
    /// </summary>
    internal void Init(ScrollRect? scrollRect, SnapHandler? snapHandler, Func<RectTransform, BaseCell<SkinCellData>>? cellFactory,
        float defaultCellSize, float spacing, float activePadding, Button? imgLeft, Button? imgRight, Label? textName,
        Label? textCondition, GameObject? objNew, GameObject? toggleGroup, Toggle? toggleRight, Toggle? toggleLeft,
        GameObject? darkRight, GameObject? darkLeft, GameObject? objColorBackground, RectTransform? parentColorButton,
        Button? buttonSelect, GameObject? darkSelect)
    {
        BuiltOnce.Mark(ref given, this);
        InitList(scrollRect, cellFactory, defaultCellSize, spacing, activePadding);
        this.snapHandler = snapHandler;
        this.imgLeft = imgLeft;
        this.imgRight = imgRight;
        this.textName = textName;
        this.textCondition = textCondition;
        this.objNew = objNew;
        this.toggleGroup = toggleGroup;
        this.toggleRight = toggleRight;
        this.toggleLeft = toggleLeft;
        this.darkRight = darkRight;
        this.darkLeft = darkLeft;
        this.objColorBackground = objColorBackground;
        this.parentColorButton = parentColorButton;
        this.buttonSelect = buttonSelect;
        this.darkSelect = darkSelect;
    }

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
        snapHandler?.Listen(OnSnapStart, OnSnapEnd, OnSnapChange);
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
            // Each name's phrase key is made now: a skin won later shows its name without making one.
            foreach (var row in visible) _ = row.GetModelName(Phrases);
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
        CurrentIndex = IndexOfModel(characterID);
        snapHandler?.SetIndex(Math.Max(0, CurrentIndex));
        OnScrolled(Vector2.Zero);
        isAttackInverse = Prefs.GetInt(PrefsKey.AttackInverse, 0) != 0;
        toggleRight?.SetIsOnWithoutNotify(!isAttackInverse);
        toggleLeft?.SetIsOnWithoutNotify(isAttackInverse);
        if (toggleRight != null) ToggleValueChanged(toggleRight, false);
        if (toggleLeft != null) ToggleValueChanged(toggleLeft, false);
        Refresh();
    }

    // Where a model stands in the carousel (−1: not shown).
    private int IndexOfModel(int modelID)
    {
        for (int i = 0; i < visible.Count; i++)
            if (visible[i].modelID == modelID) return i;
        return -1;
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
        if (textCondition != null)
        {
            if (id >= 0 && row != null) ShowCondition(textCondition, row.conditionType, id, unlocked);
            else textCondition.Text = "";
        }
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

    /// <summary>How skin <paramref name="id"/> is won, with its progress while it is locked and the
    /// catalogue shows progress for its condition.</summary>
    public string GetConditionContent(SkinConditionType condition, int id, bool isUnlock)
    {
        if (table == null) return "";
        int i = SkinCondTypeSupplement.GetIndex(condition);
        var skins = Skins;
        bool showProgress = !isUnlock && table.GetCondCanShowStatus(i) && skins != null;
        string progress = showProgress ? skins!.GetStatus(id, condition) : "";
        return string.Format(CultureInfo.InvariantCulture, ConditionFormat, table.GetConditionContents(Phrases, i), progress);
    }

    // The same text as GetConditionContent, written into the label's own buffer, so a progress
    // that moved since the page last showed makes no new text. The two forms are interpolated
    // rather than formatted: the label would parse its format again each time it changed.
    private void ShowCondition(Label label, SkinConditionType condition, int id, bool isUnlock)
    {
        if (table == null)
        {
            label.Text = "";
            return;
        }
        int i = SkinCondTypeSupplement.GetIndex(condition);
        var skins = Skins;
        var contents = table.GetConditionContents(Phrases, i);
        if (!isUnlock && table.GetCondCanShowStatus(i) && skins != null)
        {
            skins.GetStatusNumbers(id, condition, out int upper, out int lower);
            label.SetText($"{contents}\n<B><color=orange> ({upper}/{lower})");
        }
        else label.SetText($"{contents}\n<B><color=orange>");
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

    private readonly Image? handler;
    private readonly GameObject? imgNew;
    private readonly Label? textLock;
    private SkinCellData? record;
    private bool unlocked;

    /// <summary>A cell showing the skin's portrait in <paramref name="handler"/>, with its new marker and the lock over a skin not yet won.</summary>
    public SkinScrollCell(Image? handler, GameObject? imgNew, Label? textLock)
    {
        this.handler = handler;
        this.imgNew = imgNew;
        this.textLock = textLock;
    }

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
        handler.Sprite = SkinPortraits.Of(Scene, Game.GameManager.Find(Scene)?.skinTable).PortraitSprite(record.modelID, color);
        // A locked skin shows as a dark shape until it is won.
        handler.Color = unlocked ? Color.White : new Color(0.12f, 0.1f, 0.3f, 1f);
    }

    public void OnFocus(bool isFocus)
    {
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
