using System.Collections;
using Ringout.Engine.Core;
using Ringout.Engine.UI;
using Ringout.Game.Stages;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// A page that introduces a feature the first time it becomes available (skins, pieces, the
/// championship): a picture, a few lines and a close button. Its button on the title appears
/// once the page has finished closing.
/// </summary>
[Screen("hint", "a feature's introduction page (the championship's)")]
public sealed class HintPage : BasePageHandler
{
    internal Button? btnClose { get; init; }

    protected override void Awake()
    {
        base.Awake();
        btnClose?.OnClick.AddListener(SetClose);
    }
}

/// <summary>
/// Announces the running event the first time the title sees it: its styled title, its icon in
/// its colour and its text.
/// </summary>
[Screen("eventhint", "the announcement of the running event")]
public sealed class EventStageHint : BasePageHandler
{
    internal Label? title { get; init; }
    internal Label? icon { get; init; }
    internal Image? iconBase { get; init; }
    internal Label? content { get; init; }
    internal EventDataConfig? config { get; init; }
    internal EventDataCell? current { get; private set; }
    internal Button? btnClose { get; init; }

    protected override void Awake()
    {
        base.Awake();
        if (title == null) Log.Error("title is null.");
        if (content == null) Log.Error("content is null.");
        if (icon == null) Log.Error("icon is null.");
        if (config == null) Log.Error("config is null.");
        btnClose?.OnClick.AddListener(SetClose);
    }

    /// <summary>Fills the page with the running event and shows it; with none it stays closed.</summary>
    public void Setup() => Setup(config?.CheckToday(Clock.Now()));

    /// <summary>Fills the page with <paramref name="cell"/> and shows it; nothing without one.</summary>
    public void Setup(EventDataCell? cell)
    {
        current = cell;
        if (current == null) return;
        current.SetStyle(title);
        if (title != null) title.Text = current.GetEventName(Phrases);
        if (icon != null)
        {
            icon.Text = current.icon;
            icon.Color = current.iconColor;
        }
        if (content != null) content.Text = current.GetEventContent(Phrases).Replace("\\n", "\n", StringComparison.Ordinal);
        SetShow();
    }

    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.Game.GoTitle();
        yield return null;
        Initialize();
        // With no event today the calendar's first one stands in.
        Setup(config?.CheckToday(Clock.Now()) ?? (config is { events.Length: > 0 } ? config.events[0] : null));
    }
}
