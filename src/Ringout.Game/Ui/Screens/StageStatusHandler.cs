using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Stages;

namespace Ringout.Game.Ui.Screens;

/// <summary>One point of the stage strip as drawn.</summary>
public sealed class StageStatusCell
{
    internal GameObject? root { get; init; }
    internal Image? icon { get; init; }
    internal Image? fade { get; init; }
    internal Label? textStage { get; init; }
    internal GameObject? hint { get; init; }
    internal GameObject? bonusBadge { get; init; }
    internal GameObject? bossBadge { get; init; }
    internal GameObject? skinBadge { get; init; }
    /// <summary>The highlight's pulse while this is the current stage; its page stops it.</summary>
    internal Tween pulse;
}

/// <summary>
/// The title's strip of up to twelve points: where the player stands in the current pack, the
/// coming bonus and boss stages, and a line filled up to the current stage.
/// </summary>
public sealed class StageStatusHandler : Component
{
    /// <summary>Number styles by stage kind (Common, Boss, Bonus): size and gradient.</summary>
    public readonly Label?[] texts = new Label?[3];
    internal Color currentColor { get; init; } = Color.White;
    internal Image? currentLine { get; init; }
    internal RectTransform? lineArea { get; init; }
    private StageManager? sm;
    internal GameObject? layout { get; init; }
    public readonly List<StageStatusCell> cells = new();
    private GameManager? gm;
    private int recordIndex = -1;

    private readonly StageStripPoint[] points = new StageStripPoint[StageStrip.MaxPoints];
    private Func<int, GameStage>? kindOf;

    protected override void Awake()
    {
        if (layout == null) Log.Error("layout is null.");
        if (currentLine != null) currentLine.Color = currentColor;
        kindOf = i => sm?.GetGameStage(i) ?? GameStage.Common;
    }

    public void Initialize()
    {
        gm = GameManager.Find(Scene);
        // The stage manager is the game controller's; the strip is built before the controller wakes.
        sm ??= gm?.stages;
        SetShow(false);
        if (gm == null || gm.IsTitle) Setup();
    }

    public void SetShow(bool show) => layout?.SetActive(show);

    public IReadOnlyList<StageStripPoint> Points => points;

    public void Setup()
    {
        if (sm == null) return;
        int i = gm?.GetStageIndex() ?? 0;
        var entries = sm.GetPackAllIndex(i);
        // An empty pack (no boss in the cycle) has no strip.
        if (entries.Length == 0)
        {
            SetShow(false);
            return;
        }
        recordIndex = StageStrip.Layout(entries, i, kindOf!, points);
        int visible = StageStrip.CountVisible(points);
        for (int k = 0; k < cells.Count; k++) ShowPoint(k < points.Length ? points[k] : default, cells[k], visible);
        SetShow(true);
        RefreshLine(visible);
    }

    private void ShowPoint(in StageStripPoint p, StageStatusCell cell, int visible)
    {
        cell.root?.SetActive(p.Visible);
        cell.pulse.Kill();
        if (!p.Visible) return;
        cell.icon?.GameObject.SetActive(!p.Plain);
        cell.hint?.SetActive(!p.Plain && p.Kind != GameStage.Common);
        cell.bonusBadge?.SetActive(p.Kind == GameStage.Bonus);
        cell.bossBadge?.SetActive(p.Kind == GameStage.Boss);
        cell.skinBadge?.SetActive(p.SkinBadge);
        cell.fade?.GameObject.SetActive(p.Current);
        if (cell.icon != null) cell.icon.Color = Color.White;
        if (cell.textStage != null && !p.Plain)
        {
            cell.textStage.SetNumber(p.StageNo);
            var style = texts[(int)p.Kind];
            if (style != null)
            {
                cell.textStage.FontSize = style.FontSize;
                cell.textStage.Color = style.Color;
                cell.textStage.UseGradient = style.UseGradient;
                cell.textStage.GradientTop = style.GradientTop;
            }
        }
        if (p.Current && cell.fade != null)
        {
            cell.fade.Transform.LocalScale = Vector3.One;
            cell.pulse = cell.fade.Transform.DOScale(1.25f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        }
        // Points spread evenly over the line, whatever their number.
        if (cell.root?.GetComponent<RectTransform>() is { } rt && lineArea != null)
        {
            int k = cells.IndexOf(cell);
            float w = lineArea.Rect.Width;
            rt.AnchoredPosition = new Vector2(visible > 1 ? -w * 0.5f + w * k / (visible - 1) : 0f, 0f);
        }
    }

    public void RefreshLine(int visible)
    {
        if (currentLine != null) currentLine.FillAmount = StageStrip.LineFill(recordIndex, visible);
        if (recordIndex >= 0 && recordIndex < cells.Count && cells[recordIndex].icon is { } icon) icon.Color = currentColor;
    }
}
