using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Input;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Core;
using Ringout.Game.Game;

namespace Ringout.Game.Ui;

/// <summary>
/// The pause panel of a round. Escape (the back key) or the pad's Start button opens it while a
/// round is on, and so does the window losing focus: a player who clicks elsewhere finds the round
/// waiting. While it shows, game time stands still; Resume (or the back key again, or Start)
/// carries on, Title abandons the round. A settings page is offered when the game has one.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>Over the screens, under the sponsor break.</summary>
    public const int SortingOrder = 900;

    internal GameManager? gm { get; init; }
    internal GameObject? objLayout { get; init; }
    internal GameObject? objRoundMarker { get; init; }
    internal Button? btnResume { get; init; }
    internal Button? btnTitle { get; init; }
    internal Button? btnSettings { get; init; }

    /// <summary>Opens the settings page; the button shows only when this is set (by the scene,
    /// once its settings page is built).</summary>
    internal Action? OpenSettings { get; set; }

    public bool IsPaused => objLayout != null && objLayout.ActiveSelf;

    private bool InRound => gm != null && (gm.IsMainGaming || gm.IsReadyGo) && !gm.IsReview;

    protected override void Awake()
    {
        if (gm == null) Log.Error("gm is null.");
        if (objLayout == null) Log.Error("objLayout is null.");
        btnResume?.OnClick.AddListener(Resume);
        btnTitle?.OnClick.AddListener(QuitToTitle);
        btnSettings?.OnClick.AddListener(() => OpenSettings?.Invoke());
        objLayout?.SetActive(false);
    }

    protected override void Update()
    {
        bool inRound = InRound;
        if (IsPaused && !inRound) Resume();
        btnSettings?.GameObject.SetActive(OpenSettings != null);
        // The back key's handler for opening listens only while a round runs unpaused; the keys
        // steer and swing then, so they leave the screens' focus alone.
        objRoundMarker?.SetActive(inRound && !IsPaused);
        UISystem.For(Scene).KeyboardNavigation = !inRound || IsPaused;
        if (Input.GetPadButtonDown(PadButton.Start))
        {
            if (IsPaused) Resume();
            else if (inRound) Pause();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && InRound && !IsPaused) Pause();
    }

    /// <summary>Shows the panel and stops game time.</summary>
    public void Pause()
    {
        if (objLayout == null || IsPaused) return;
        objLayout.SetActive(true);
        Scene.Clock.Paused = true;
        GameEvents.Of(Scene).Raise(GameEvent.PauseOpened);
        UISystem.For(Scene).KeyboardNavigation = true;
        // A drag under way when the panel opened must not carry on under it or after it.
        gm?.pm?.Player?.ResetControl();
        var t = objLayout.Transform;
        Tweens.Kill(t);
        t.LocalScale = new Vector3(1.06f, 1.06f, 1f);
        t.DOScale(1f, 0.2f).SetEase(Ease.OutQuad).SetUpdate(true);
        if (btnResume != null) UISystem.For(Scene).SetFocus(btnResume);
        Log.Info("pause: on");
    }

    /// <summary>Hides the panel; game time runs again.</summary>
    public void Resume()
    {
        if (objLayout == null || !IsPaused) return;
        objLayout.SetActive(false);
        Scene.Clock.Paused = false;
        GameEvents.Of(Scene).Raise(GameEvent.PauseClosed);
        UISystem.For(Scene).KeyboardNavigation = !InRound;
        gm?.pm?.Player?.ResetControl();
        Log.Info("pause: off");
    }

    /// <summary>Leaves the round for the title.</summary>
    public void QuitToTitle()
    {
        Resume();
        gm?.GoTitle();
    }

    /// <summary>Builds the panel's canvas for the game controller <paramref name="gm"/>.</summary>
    public static PauseMenu Build(Scene scene, GameManager gm)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new GameObject(scene, "Pause");
        root.SetActive(false);
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.SizeDelta = Canvas.DefaultReferenceResolution;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.ScaleMode = CanvasScaleMode.ShorterSide;
        var layout = UIFactory.CreateStretched(rootRect, "Layout");
        UiKit.Fill(layout, "Backdrop", UiKit.Night.WithAlpha(0.72f), catchPointer: true);
        var card = UiKit.Panel(layout, "Card", new Vector2(760f, 860f), UiKit.Card, 64f, 18f);
        UiKit.Place(card.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero);
        var title = UiKit.Title(card.RectTransform, "Title", UiKit.Text(scene, "PAUSE_TITLE", "PAUSED"), 110f, new Vector2(700f, 150f), UiKit.Yellow, UiKit.Ink, 10f);
        UiKit.Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -130f));

        var resume = UiKit.BigButton(card.RectTransform, "Resume", UiKit.Text(scene, "PAUSE_RESUME", "RESUME"), new Vector2(560f, 150f), UiKit.Green, UiKit.GreenTop, Color.FromHex("#0F5A2A"), 64f);
        UiKit.Place(resume.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -330f));
        var settings = UiKit.BigButton(card.RectTransform, "Settings", UiKit.Text(scene, "PAUSE_SETTINGS", "SETTINGS"), new Vector2(560f, 130f), UiKit.Blue, UiKit.Sky, Color.FromHex("#0E3C7A"), 56f);
        UiKit.Place(settings.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -510f));
        var quit = UiKit.BigButton(card.RectTransform, "Title", UiKit.Text(scene, "PAUSE_QUIT", "QUIT TO TITLE"), new Vector2(560f, 130f), UiKit.Grey, Color.FromHex("#D4D7EE"), UiKit.Night, 56f);
        UiKit.Place(quit.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -680f));
        var marker = new GameObject("RoundBack", root.Transform);
        marker.AddComponent<RectTransform>();
        marker.SetActive(false);

        var menu = new PauseMenu
        {
            gm = gm,
            objLayout = layout.GameObject,
            objRoundMarker = marker,
            btnResume = resume,
            btnSettings = settings,
            btnTitle = quit,
        };
        root.AddComponent(menu);
        // Escape while a round runs pauses; Escape on the panel resumes.
        marker.AddComponent(new BackKeyHandler { gm = gm, target = marker, boundAction = menu.Pause });
        layout.GameObject.AddComponent(new BackKeyHandler { gm = gm, target = layout.GameObject, boundAction = menu.Resume });
        root.SetActive(true);
        return menu;
    }
}
