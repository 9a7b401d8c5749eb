using System.Collections;
using System.Globalization;
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Rendering;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Game;
using Ringout.Game.Ui;

namespace Ringout.Game.Scenes;

/// <summary>
/// The boot screen: fades in, builds "MainGame" a step a frame behind a progress bar that shows
/// the real progress, holds the built game back until it is ready, lets it wake, fades out and
/// removes itself.
/// </summary>
public sealed class LoadingHandler : Component
{
    private string targetSceneName = MainGameScene.SceneName;

    /// <summary>The screen that fades: FADEIN shows it, FADEOUT reveals the game under it.</summary>
    private CanvasGroup? animFade;

    /// <summary>The logo and the bar, faded in over the backdrop.</summary>
    private CanvasGroup? content;
    private Camera? cam;
    private float fadeTimeInterval = 1f;
    private Image? progressBar;

    /// <summary>Starts the build of the game; the boot runs its steps.</summary>
    private Func<SceneLoading<MainGameScene.Built>>? beginLoad;

    /// <summary>Runs once the game has woken, before the fade-out.</summary>
    private Action<MainGameScene.Built>? onActivated;

    /// <summary>Work started once the first frame is out, to run beside the fade-in (the build's reads, warmed).</summary>
    private Func<Task>? warmUp;

    private bool warmUpStarted;
    private int updates;

    private SceneLoading<MainGameScene.Built>? loading;

    /// <summary>The fade's playing speed (one fade per <see cref="fadeTimeInterval"/>), set when the boot starts.</summary>
    private float animSpeed;

    public SceneLoading<MainGameScene.Built>? Loading => loading;

    /// <summary>The boot screen has removed itself.</summary>
    public bool IsFinished { get; private set; }

    protected override void Awake()
    {
        InitManager.Of(Scene).Initialize();
        animSpeed = 1f / fadeTimeInterval;
        if (cam != null) cam.Enabled = true;
        Scene.GetOrAddSystem(static _ => new BootState()).Loading = true;
        StartCoroutine(AsyncLoadScene());
    }

    protected override void Update()
    {
        // The second update comes after the first frame is drawn: nothing delays that frame.
        if (!warmUpStarted && ++updates > 1)
        {
            warmUpStarted = true;
            _ = warmUp?.Invoke();
        }
        // The build goes on a step a frame in the background of the fade and the polling.
        loading?.Step();
        if (progressBar != null && loading != null)
            progressBar.FillAmount = Math.Clamp(loading.Progress / SceneLoading<MainGameScene.Built>.ReadyProgress, 0f, 1f);
    }

    private static void LogLine(string message) => Log.Info("<color=white><b>" + message + "</b></color>");

    private float SinceStart => (float)Time.RealtimeSinceStartup;

    private IEnumerator AsyncLoadScene()
    {
        LogLine("loading.fadein");
        PlayFade(fadeIn: true);
        yield return new WaitForSeconds(fadeTimeInterval);

        LogLine("loading.start");
        loading = beginLoad?.Invoke();
        if (loading == null) yield break;
        var poll = new WaitForSeconds(0.1f);
        while (true)
        {
            if (loading.IsReady)
            {
                yield return new WaitForSeconds(0.5f);
                break;
            }
            LogLine(string.Format(CultureInfo.InvariantCulture, "loading.progess:{0:f2}", loading.Progress));
            yield return poll;
        }
        yield return FadeOutAndActivce(loading);
    }

    private IEnumerator FadeOutAndActivce(SceneLoading<MainGameScene.Built> target)
    {
        LogLine(string.Format(CultureInfo.InvariantCulture, "loading.finish.active:{0} t:{1:f1}", targetSceneName, SinceStart));
        target.AllowActivation = true;
        while (!target.IsDone) target.Step();
        onActivated?.Invoke(target.Result!);

        LogLine(string.Format(CultureInfo.InvariantCulture, "loading.fadeout t:{0:f1}", SinceStart));
        PlayFade(fadeIn: false);
        yield return new WaitForSeconds(fadeTimeInterval);

        LogLine(string.Format(CultureInfo.InvariantCulture, "unload.start t:{0:f1}", SinceStart));
        if (cam != null) cam.Enabled = false;
        Scene.GetOrAddSystem(static _ => new BootState()).Loading = false;
        IsFinished = true;
        GameObject.Destroy(GameObject);
    }

    private void PlayFade(bool fadeIn)
    {
        if (fadeIn)
        {
            if (content == null) return;
            content.Alpha = 0f;
            content.DOFade(1f, fadeTimeInterval).SetEase(Ease.OutQuad);
        }
        else if (animFade != null)
        {
            animFade.Alpha = 1f;
            animFade.DOFade(0f, fadeTimeInterval).SetEase(Ease.InQuad);
        }
    }

    /// <summary>Builds the boot screen (its own canvas over everything) and starts it.</summary>
    public static LoadingHandler Build(Scene scene, Func<SceneLoading<MainGameScene.Built>> beginLoad, Action<MainGameScene.Built>? onActivated = null, Func<Task>? warmUp = null)
    {
        var canvas = UIFactory.CreateCanvas(scene, "Boot", sortingOrder: 1000);
        var root = canvas.GameObject;
        root.SetActive(false);
        canvas.RectTransform.SizeDelta = Canvas.DefaultReferenceResolution;
        var rt = canvas.RectTransform;
        var group = root.AddComponent<CanvasGroup>();
        var back = UiKit.Fill(rt, "Backdrop", UiKit.Night, catchPointer: true);
        back.Gradient = GradientDirection.Vertical;
        back.GradientColor = Color.FromHex("#3A2F8F");
        var inner = UIFactory.CreateStretched(rt, "Content");
        var contentGroup = inner.GameObject.AddComponent<CanvasGroup>();
        contentGroup.Alpha = 0f;
        rt = inner;
        var logo = UiKit.Title(rt, "Logo", "RINGOUT", 180f, new Vector2(1000f, 240f), UiKit.Orange, Color.FromHex("#4A1466"), 16f);
        logo.UseGradient = true;
        logo.GradientTop = UiKit.Yellow;
        UiKit.Place(logo.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 180f));
        var track = UiKit.Panel(rt, "Track", new Vector2(760f, 44f), Color.White.WithAlpha(0.18f), 22f);
        UiKit.Place(track.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -160f));
        var fill = UIFactory.CreateStretched(track.RectTransform, "Fill").GameObject.AddComponent<Image>();
        fill.Shape = ImageShape.RoundedRectangle;
        fill.CornerRadius = 22f;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.Gradient = GradientDirection.Horizontal;
        fill.Color = UiKit.Orange;
        fill.GradientColor = UiKit.Yellow;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        var caption = UiKit.Title(rt, "Caption", "LOADING...", 48f, new Vector2(600f, 70f), Color.White, UiKit.Night, 5f);
        UiKit.Place(caption.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -240f));
        var cam = root.AddComponent<Camera>();
        var handler = new LoadingHandler { animFade = group, content = contentGroup, progressBar = fill, cam = cam, beginLoad = beginLoad, onActivated = onActivated, warmUp = warmUp };
        root.AddComponent(handler);
        root.SetActive(true);
        return handler;
    }
}
