using System.Collections;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Services;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// The common base of the small pages around the title (menu, settings, status, hints, the match
/// and event pages, the login bonus): a root that is shown while the page is displayed, an
/// optional slide transition, and a callback once the page has finished closing. Plain hint pages
/// use it as it is.
/// </summary>
public class BasePageHandler : ScreenView
{
    internal ScreenTransitionHandler? transition { get; init; }
    internal GameObject? objLayout { get; init; }

    /// <summary>Runs after the page has closed (its slide-out finished); set by the screen that opens it.</summary>
    internal Action? CallbackAfterEnding { get; set; }

    /// <summary>The game controller, found again each round.</summary>
    protected GameManager? gm { get; private set; }

    private Ringout.Engine.UI.Selectable? focusOnOpen;

    /// <summary>The control the keyboard and pad start on when the page opens.</summary>
    internal Ringout.Engine.UI.Selectable? firstFocus { get => focusOnOpen; init => focusOnOpen = value; }

    /// <summary>A page whose controls change (Start or Reset) moves where the focus starts.</summary>
    protected void MoveFirstFocus(Ringout.Engine.UI.Selectable? to) => focusOnOpen = to;

    // The scene's services, looked up when used.
    protected Prefs Prefs => Prefs.Of(Scene);
    protected AnalyticsService Analytics => AnalyticsService.Of(Scene);
    protected RealTime Clock => RealTime.Of(Scene);
    protected PhraseTable Phrases => PhraseTable.Of(Scene);
    protected AdAgent Ads => AdAgent.Of(Scene);

    private bool closing;
    private Action? endClose;

    protected override void Awake()
    {
        if (objLayout == null) Log.Error("objLayout is null.");
        endClose = OnEndingClose;
        if (transition != null) transition.OnEndingOut = endClose;
    }

    public virtual void Initialize()
    {
        gm = GameManager.Find(Scene);
        closing = false;
        ShowLayout(false);
    }

    public virtual void ShowLayout(bool show) => objLayout?.SetActive(show);

    /// <summary>The page is up (closing pages count until their slide-out has ended).</summary>
    public bool IsDisplay => objLayout != null && objLayout.ActiveInHierarchy;

    /// <summary>The page is sliding out.</summary>
    public bool IsClosing => closing;

    public virtual void SetShow()
    {
        closing = false;
        ShowLayout(true);
        if (transition != null)
        {
            GameEvents.Of(Scene).Raise(GameEvent.PageSlide);
            transition.ActionIn();
        }
        if (firstFocus != null) Ringout.Engine.UI.UISystem.For(Scene).SetFocus(firstFocus);
    }

    public virtual void SetClose()
    {
        if (transition != null && IsDisplay)
        {
            closing = true;
            GameEvents.Of(Scene).Raise(GameEvent.PageSlide);
            transition.ActionOut();
        }
        else OnEndingClose();
    }

    /// <summary>The back key closes a page once: a press during its slide-out does nothing more.</summary>
    public virtual void OnBackKey()
    {
        if (!closing) SetClose();
    }

    /// <summary>Opens the page over the title, as a player reaching it from there would.</summary>
    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.Game.GoTitle();
        yield return null;
        sample.Hub.titleHandler?.ShowTitle(false);
        Initialize();
        SetShow();
    }

    private void OnEndingClose()
    {
        closing = false;
        ShowLayout(false);
        CallbackAfterEnding?.Invoke();
    }
}
