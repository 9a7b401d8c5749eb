/*
 * Drives the sponsor break screen from the state of a SponsorBreakService. Build creates the
 * canvas while its root is inactive, hands the service and parts to the component, then activates
 * it so that Awake finds them in place. Each Update advances the service first, compares its
 * showing state with the one seen last frame, and on a change toggles the layout and raises the
 * start or end event. The Close button only tells the service; the layout goes away when Update
 * sees the new state.
 */
using System.Globalization;
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Core;
using Ringout.Game.Services;

namespace Ringout.Game.Ui;

/// <summary>
/// The desktop's rewarded video: a full-screen "sponsor break" drawn over everything while the
/// service shows one, with a radial countdown of the seconds left, a line saying the reward comes
/// when it ends, and a Close button that gives the reward up. The overlay runs the service's
/// countdown on real time, so slow motion does not stretch a break.
/// </summary>
public sealed class SponsorBreakOverlay : Component
{
    /// <summary>Drawn above every other canvas.</summary>
    public const int SortingOrder = 1000;

    // Made by Build, which hands over the service and every part before the overlay wakes.
    private SponsorBreakService? service;
    private GameObject? objLayout;
    private Image? imgClock;
    private Label? textSeconds;
    private Label? textCountdown;
    private Button? btnClose;
    /// <summary>
    /// Both texts are fallbacks: Build passes them to UiKit.Text, which returns them when the
    /// phrase table lacks the key. {0} takes the seconds left.
    /// </summary>
    private string countdownFormat = "Your reward in {0}s";
    private string doneText = "Reward earned!";

    /// <summary>
    /// The number last written to the labels; -1 means none yet for this break.
    /// </summary>
    private int lastSeconds = -1;
    /// <summary>
    /// The service state that the last Update saw. It starts false to match the layout Awake hides,
    /// so a break already running at the first Update still counts as a start.
    /// </summary>
    private bool wasShowing;

    /// <summary>
    /// Reads the layout, not the service, so it follows a change only once Update has applied it.
    /// </summary>
    public bool IsShowing => objLayout != null && objLayout.ActiveSelf;

    protected override void Awake()
    {
        if (service == null) Log.Error("service is null.");
        if (objLayout == null) Log.Error("objLayout is null.");
        btnClose?.OnClick.AddListener(OnClickClose);
        // Hides the layout child and not the root, because Update must keep running to notice the
        // next break.
        objLayout?.SetActive(false);
    }

    protected override void Update()
    {
        if (service == null) return;
        // The overlay runs the break's countdown, on real time.
        service.Update(Time.UnscaledDeltaTime);
        // Read after the service has advanced, so a break that ends in that step is hidden in the
        // same frame.
        bool showing = service.IsShowing;
        if (showing != wasShowing)
        {
            wasShowing = showing;
            objLayout?.SetActive(showing);
            // Forces both labels to be written on the first frame of a break, whatever number the
            // last one left.
            lastSeconds = -1;
            // Raised after the layout is switched, so a handler that reads IsShowing gets the new
            // state.
            GameEvents.Of(Scene).Raise(showing ? GameEvent.SponsorStart : GameEvent.SponsorEnd);
            if (showing && objLayout != null)
            {
                var t = objLayout.Transform;
                // Ends any pop still running on this transform, so two tweens never drive its
                // scale together.
                Tweens.Kill(t);
                t.LocalScale = new Vector3(1.08f, 1.08f, 1f);
                t.DOScale(1f, 0.25f).SetEase(Ease.OutQuad).SetUpdate(true);
            }
        }
        if (!showing) return;
        // The ring empties as the break advances: a Progress of 0.25 leaves 0.75 of it filled.
        if (imgClock != null) imgClock.FillAmount = 1f - service.Progress;
        int s = service.DisplaySeconds;
        // The ring moves every frame, but the labels change only with the displayed number.
        if (s == lastSeconds) return;
        lastSeconds = s;
        textSeconds?.SetNumber(s);
        if (textCountdown != null)
        {
            // With the default format, 3 reads "Your reward in 3s"; at 0 the done text replaces
            // the countdown.
            if (s > 0) textCountdown.SetFormat(countdownFormat, s);
            else textCountdown.Text = doneText;
        }
    }

    /// <summary>The seconds the clock shows.</summary>
    public string SecondsText => textSeconds?.Text ?? "";

    /// <summary>Close: the break ends now and no reward is given.</summary>
    public void OnClickClose() => service?.Close();

    /// <summary>Builds the overlay's canvas for <paramref name="service"/> in <paramref name="scene"/>.</summary>
    public static SponsorBreakOverlay Build(Scene scene, SponsorBreakService service)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(service);
        var root = new GameObject(scene, "SponsorBreak");
        // Must stay inactive until the parts are assigned: waking earlier would run Awake with no
        // service, no layout to hide and no button to listen to.
        root.SetActive(false);
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.SizeDelta = Canvas.DefaultReferenceResolution;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.ScaleMode = CanvasScaleMode.ShorterSide;
        var overlay = root.AddComponent<SponsorBreakOverlay>();
        overlay.service = service;
        overlay.countdownFormat = UiKit.Text(scene, "SPONSOR_BREAK_COUNTDOWN", overlay.countdownFormat);
        overlay.doneText = UiKit.Text(scene, "SPONSOR_BREAK_DONE", overlay.doneText);

        var layout = UIFactory.CreateStretched(rootRect, "Layout");
        layout.GameObject.AddComponent<PortraitColumn>();
        overlay.objLayout = layout.GameObject;
        // Covers the whole window although the layout is a PortraitColumn, since Fill adds
        // FullBleed. As a raycast target it takes presses that miss the button, keeping them from
        // the screens below.
        var backdrop = UiKit.Fill(layout, "Backdrop", Color.FromHex("#120E2E"), catchPointer: true);
        backdrop.Gradient = GradientDirection.Vertical;
        backdrop.GradientColor = Color.FromHex("#2C2370");
        Bubble(layout, new Vector2(-400f, 640f), 420f, 0.06f);
        Bubble(layout, new Vector2(430f, 200f), 520f, 0.05f);
        Bubble(layout, new Vector2(-360f, -700f), 380f, 0.05f);

        var tag = UiKit.Panel(layout, "Tag", new Vector2(300f, 70f), UiKit.Pink, 35f);
        UiKit.Place(tag.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -230f));
        var tagText = UiKit.Title(tag.RectTransform, "Text", "▶  AD", 38f, new Vector2(280f, 70f), Color.White, Color.FromHex("#7A0F45"), 4f);
        tagText.Shadow = false;
        var title = UiKit.Title(layout, "Title", UiKit.Text(scene, "SPONSOR_BREAK_TITLE", "Sponsor break"), 110f, new Vector2(1000f, 160f), Color.White, Color.FromHex("#120C33"), 10f);
        title.UseGradient = true;
        title.GradientTop = Color.White;
        title.Color = Color.FromHex("#CFC6FF");
        UiKit.Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -370f));

        var plate = UiKit.Circle(layout, "Clock", 560f, Color.FromHex("#231B5C"));
        plate.OutlineWidth = 10f;
        plate.OutlineColor = Color.FromHex("#4A3CA8");
        UiKit.Place(plate.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f));
        var ring = UiKit.Circle(plate.RectTransform, "Fill", 500f, UiKit.Orange);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.Gradient = GradientDirection.Vertical;
        ring.GradientColor = UiKit.Yellow;
        // Painted over the ring in the plate's colour, which leaves a band 60 units wide, (500 -
        // 380) / 2. It has to be created after the ring and before the seconds label to sit
        // between them.
        UiKit.Circle(plate.RectTransform, "Hole", 380f, Color.FromHex("#231B5C"));
        var seconds = UiKit.Title(plate.RectTransform, "Seconds", "5", 250f, new Vector2(380f, 380f), Color.White, Color.FromHex("#120C33"), 14f);
        overlay.imgClock = ring;
        overlay.textSeconds = seconds;

        var line = UiKit.Title(layout, "Countdown", "", 60f, new Vector2(980f, 100f), UiKit.Yellow, Color.FromHex("#120C33"), 6f);
        UiKit.Place(line.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -320f));
        overlay.textCountdown = line;
        var hint = UiKit.Plain(layout, "Hint", UiKit.Text(scene, "SPONSOR_BREAK_CLOSE_HINT", "Closing now gives up the reward."), 40f, new Vector2(980f, 70f), Color.FromHex("#A9A2D9"));
        hint.Bold = false;
        UiKit.Place(hint.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -410f));

        var close = UiKit.BigButton(layout, "Close", UiKit.Text(scene, "SPONSOR_BREAK_CLOSE", "Close"), new Vector2(460f, 150f), UiKit.Grey, Color.FromHex("#D4D7EE"), UiKit.Night, 64f);
        UiKit.Place(close.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 220f));
        overlay.btnClose = close;

        // Wakes the overlay, whose Awake hooks up the button and hides the layout until a break
        // starts.
        root.SetActive(true);
        return overlay;
    }

    /// <summary>
    /// Adds a faint white circle, 5% opaque at an alpha of 0.05. Circle turns its raycasts off, so
    /// it cannot block the Close button.
    /// </summary>
    private static void Bubble(RectTransform parent, Vector2 at, float size, float alpha)
    {
        var b = UiKit.Circle(parent, "Bubble", size, Color.White.WithAlpha(alpha));
        b.RectTransform.AnchoredPosition = at;
    }
}
