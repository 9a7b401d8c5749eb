using System.Collections;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Collection;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Services;
using Ringout.Game.Stages;

namespace Ringout.Game.Ui.Screens;

/// <summary>One of the five stage cells of the match page.</summary>
public sealed class StageCell
{
    internal GameObject? point { get; init; }
    internal Image? icon { get; init; }
    internal Label? number { get; init; }
    internal Image? fade { get; init; }
    internal GameObject? hint { get; init; }
    internal GameObject? lockBadge { get; init; }
    internal GameObject? bossMarker { get; init; }
    internal GameObject? skinBadge { get; init; }
    /// <summary>The highlight's pulse while this is the current stage; its page stops it.</summary>
    internal Tween pulse;
}

/// <summary>
/// The championship page: five stages on a progress line, the current one highlighted, the boss
/// last; Start plays the current stage, and after a started attempt that was not won, Reset (a
/// sponsor break) lifts the six-hour wait. The event page is the same page in its event flavour.
/// </summary>
[Screen("match", "the championship: five stages on a line, Start or Reset with its countdown")]
public class MatchStageHandler : BasePageHandler
{
    /// <summary>The event flavour of the page (fixed when the page is made).</summary>
    public bool IsEventMode { get; }

    public MatchStageHandler()
        : this(isEventMode: false)
    {
    }

    protected MatchStageHandler(bool isEventMode) => IsEventMode = isEventMode;
    internal Label? title { get; init; }
    internal EventDataConfig? eventConfig { get; init; }
    internal Button? btnClose { get; init; }
    internal Button? btnReset { get; init; }
    internal Button? btnStart { get; init; }
    public readonly List<StageCell> cells = new();
    internal Label? textRemainTime { get; init; }
    internal Color currentColor { get; init; } = Color.White;
    internal Image? currentLine { get; init; }

    /// <summary>Starts the round; true when it did start (the lock is written only then).</summary>
    internal Func<bool>? CallbackOnStart { get; set; }
    internal Action? CallbackOnClose { get; set; }

    private DateTime lastDateTime;
    private int lastSec = -1;
    private readonly RewardedOfferSequence resetOffer = new();

    private MatchStageRun Run => MatchStageRun.Of(IsEventMode);

    /// <summary>When the next start is allowed, as the page last read it.</summary>
    public DateTime LastDateTime => lastDateTime;

    protected override void Awake()
    {
        base.Awake();
        if (btnClose == null) Log.Error("btnClose is null.");
        if (btnReset == null) Log.Error("btnReset is null.");
        if (btnStart == null) Log.Error("btnStart is null.");
        btnStart?.OnClick.AddListener(OnClickStart);
        btnReset?.OnClick.AddListener(OnClickReset);
        btnClose?.OnClick.AddListener(SetClose);
        if (currentLine != null) currentLine.Color = currentColor;
    }

    /// <summary>The running event, looked up afresh (an event ends as soon as the clock passes it).</summary>
    public EventDataCell? CurrentEvent => IsEventMode ? eventConfig?.CheckToday(Clock.Now()) : null;

    public override void SetShow()
    {
        // Opening the page is what marks its new badge as seen.
        string? badgeKey = IsEventMode
            ? CurrentEvent is { } ev ? PrefsKey.IsDoneHintEventOf(ev.id) : null
            : PrefsKey.IsDoneHintChampion;
        if (badgeKey != null && Prefs.GetInt(badgeKey, 0) == 1) Prefs.SetInt(badgeKey, 2);
        base.SetShow();
        lastSec = -1;
        Refresh();
    }

    public override void SetClose()
    {
        resetOffer.Cancel();
        base.SetClose();
        CallbackOnClose?.Invoke();
    }

    public void Refresh()
    {
        var now = Clock.Now();
        if (title != null)
        {
            var ev = CurrentEvent;
            title.GameObject.SetActive(IsEventMode && ev != null);
            if (ev != null)
            {
                ev.SetStyle(title);
                title.Text = ev.GetEventName(Phrases);
            }
        }
        lastDateTime = Run.ReadLastDate(Prefs, now);
        RefreshButton(MatchStageRun.CanStart(lastDateTime, now));

        int index = Run.Index(Prefs);
        int round = Run.Round(Prefs);
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            cell.point?.SetActive(i >= index);
            cell.lockBadge?.SetActive(!IsEventMode && i > index);
            bool boss = i == MatchStageRun.BossIndex;
            cell.hint?.SetActive(boss);
            cell.bossMarker?.SetActive(boss);
            cell.skinBadge?.SetActive(boss && SkinCondTypeSupplement.ChampionCanGetSkin(round + MatchStageRun.BossIndex));
            if (cell.icon != null) cell.icon.Color = Color.White;
            SetHighlight(cell, i == index);
        }
        RefreshLine(index);
    }

    private static void SetHighlight(StageCell cell, bool on)
    {
        if (cell.fade == null) return;
        cell.pulse.Kill();
        cell.fade.GameObject.SetActive(on);
        if (!on) return;
        cell.fade.Transform.LocalScale = System.Numerics.Vector3.One;
        cell.pulse = cell.fade.Transform.DOScale(1.18f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    public void RefreshLine(int index)
    {
        if (currentLine != null) currentLine.FillAmount = cells.Count > 1 ? Math.Clamp(index, 0, cells.Count - 1) / (float)(cells.Count - 1) : 0f;
        if (index >= 0 && index < cells.Count && cells[index].icon is { } icon) icon.Color = currentColor;
    }

    public void RefreshButton(bool canGet)
    {
        if (btnStart != null)
        {
            btnStart.Interactable = true;
            btnStart.GameObject.SetActive(canGet);
        }
        if (btnReset != null)
        {
            btnReset.Interactable = true;
            btnReset.GameObject.SetActive(!canGet);
        }
        textRemainTime?.GameObject.SetActive(!canGet);
        MoveFirstFocus(canGet ? btnStart : btnReset);
        if (IsDisplay && firstFocus != null) UISystem.For(Scene).SetFocus(firstFocus);
        if (canGet) return;
        RefreshRemainTime();
        Analytics.CustomCount(IsEventMode ? AppEventKey.AdEventOffer : AppEventKey.AdMatchOffer, 1);
        Analytics.AdOffer(true);
    }

    /// <summary>Shows the wait; true once it is over.</summary>
    public bool RefreshRemainTime()
    {
        var label = Phrases.TryGet("HINT_TIMER", out var t) ? t : "NEXT";
        long s = MatchStageRun.RemainSeconds(lastDateTime, Clock.Now());
        if (textRemainTime != null) ShowRemain(textRemainTime, label, s);
        return s <= 0;
    }

    /// <summary>The text of <see cref="MatchStageRun.FormatRemain"/>, composed in the label's buffer:
    /// the wait counts down every frame the page is open.</summary>
    internal static void ShowRemain(Label target, string label, long seconds)
    {
        long s = Math.Max(seconds, 0);
        target.SetText($"{label} {s / 3600}:{(int)(s / 60 % 60):D2}:{(int)(s % 60):D2}");
    }

    protected override void Update()
    {
        resetOffer.Tick(Time.UnscaledDeltaTime);
        if (!IsDisplay) return;
        int sec = Clock.Now().Second;
        if (sec == lastSec) return;
        lastSec = sec;
        if (btnReset != null && btnReset.GameObject.ActiveSelf && RefreshRemainTime()) RefreshButton(true);
    }

    public void OnClickStart()
    {
        if (btnStart != null) btnStart.Interactable = false;
        // The lock is written only when the round really starts: a start the title refuses
        // (a gift still waiting) leaves the run as it was.
        var now = Clock.Now();
        if (CallbackOnStart != null && CallbackOnStart())
        {
            lastDateTime = Run.ExportDataTime(Prefs, now);
            return;
        }
        if (btnStart != null) btnStart.Interactable = true;
    }

    public void ExportDataTime() => lastDateTime = Run.ExportDataTime(Prefs, Clock.Now());

    public void OnClickReset()
    {
        if (resetOffer.IsRunning) return;
        if (btnReset != null) btnReset.Interactable = false;
        resetOffer.Start(Ads,
            () => Analytics.CustomCount(IsEventMode ? AppEventKey.AdEventShow : AppEventKey.AdMatchShow, 1),
            OnResetRewarded,
            () => RefreshButton(false));
    }

    private void OnResetRewarded()
    {
        Analytics.CustomCount(IsEventMode ? AppEventKey.AdEventFinish : AppEventKey.AdMatchFinish, 1);
        // A finished video lifts the wait for good: reopening the page shows Start, not the old lock.
        var now = Clock.Now();
        Prefs.SetDate(Run.DateKey, now);
        lastDateTime = now;
        RefreshButton(true);
    }

    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.Game.GoTitle();
        yield return null;
        var titleView = sample.Hub.titleHandler;
        if (titleView != null) titleView.OpenRunPage(IsEventMode, force: true);
        else
        {
            Initialize();
            SetShow();
        }
    }
}

/// <summary>The event flavour of the championship page: the running event's title, every stage open.</summary>
[Screen("event", "the running event's five stages, its boss last")]
public sealed class EventStageHandler : MatchStageHandler
{
    public EventStageHandler()
        : base(isEventMode: true)
    {
    }
}

/// <summary>The event's look on a title text.</summary>
public static class EventDataCellStyle
{
    public static void SetStyle(this EventDataCell cell, Label? target)
    {
        if (target == null) return;
        var g = cell.fontGradient;
        target.Color = g?.bottom ?? cell.fontColor;
        target.UseGradient = g != null;
        if (g != null) target.GradientTop = g.top;
        else target.Color = cell.fontColor;
    }
}
