using System.Collections;
using System.Globalization;
using System.Reflection;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.UI;
using Ringout.Game.Core;
using Ringout.Game.Game;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// The title screen between rounds: the start button, the name field and the version text. No
/// button works until the main scene is the active scene; the start is refused while an offline
/// gift is waiting to be shown.
/// </summary>
[Screen("title", "the title between rounds: start button, name field, version")]
public sealed class TitleHandler : ScreenView
{
    // The scene's services, looked up when used.
    private Prefs Prefs => Prefs.Of(Scene);

    public const string MainSceneName = "MainGame";

    public GameObject? objLayout;
    public Button? buttonStart;
    public InputField? titleInputField;
    public Label? textVersion;
    public string verFormat = "Ver.{0}";
    public GameManager? gm;
    public bool isActived;

    /// <summary>An offline gift is waiting to be shown (set by the gift check).</summary>
    public bool canShowGift;

    /// <summary>The daily login-bonus page, opened from here once per calendar day.</summary>
    public LoginBonusHandler? loginBonus;

    /// <summary>A login bonus is due and its page waits to be opened.</summary>
    public bool canShowLogin;

    /// <summary>The offline gift is reckoned once per launch, at the first initialisation.</summary>
    public bool canCheckGift = true;

    /// <summary>The scene the buttons wait for.</summary>
    public string mainSceneName = MainSceneName;

    /// <summary>The version the title shows; the game's own assembly version.</summary>
    public static string ApplicationVersion { get; set; } =
        typeof(TitleHandler).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(TitleHandler).Assembly.GetName().Version?.ToString() ?? "0";

    protected override void Awake()
    {
        if (objLayout == null) Log.Error("objLayout is null.");
        if (buttonStart == null) Log.Error("buttonStart is null.");
        if (titleInputField == null) Log.Error("titleInputField is null.");
        if (textVersion == null) Log.Error("textVersion is null.");
        buttonStart?.OnClick.AddListener(OnClickStart);
        titleInputField?.OnEndEdit.AddListener(InputFieldSetUserName);
        if (titleInputField != null) titleInputField.CharacterLimit = PrefsKey.UserNameMaxLength;
        isActived = false;
        if (textVersion != null) textVersion.SetLiteral(string.Format(CultureInfo.InvariantCulture, verFormat, ApplicationVersion));
    }

    /// <summary>Each time the game controller re-initialises (on the title and at a round start).</summary>
    public void Initialize()
    {
        gm = GameManager.Find(Scene);
        // The stored name, shown as typed (the field never reads markup).
        titleInputField?.SetTextWithoutNotify(gm?.GetUserName() ?? Prefs.GetUserName());
        InitializeDailyRewards();
    }

    // ----- daily rewards: the login bonus first, then the offline gift -----

    private void InitializeDailyRewards()
    {
        if (loginBonus != null)
        {
            loginBonus.Initialize();
            loginBonus.CallbackOnClose = () => ShowTitle(true);
            loginBonus.CallbackGetExp = exp => Hub?.RewardGetExp(exp);
            loginBonus.CallbackGetPiece = () => Hub?.GetPiece();
        }
        if (gm == null || gm.IsTitle) CheckLoginBonus();
        if (canCheckGift)
        {
            canCheckGift = false;
            canShowGift = Hub?.present is PresentGetHandler gift && gift.CheckGiftExp(false);
        }
    }

    /// <summary>Asks whether today's login bonus is due, unless one is waiting already.</summary>
    public void CheckLoginBonus()
    {
        if (!canShowLogin) canShowLogin = loginBonus?.IsLoginBonusDue() ?? false;
    }

    /// <summary>The login page is up or the gift is waiting or up: the title's own buttons wait.</summary>
    public bool IsDailyRewardShowing =>
        (loginBonus != null && loginBonus.IsDisplay) || canShowGift || (Hub?.present is PresentGetHandler g && g.IsDisplay);

    private CanvasGroup? layoutGroup;

    private void UpdateDailyRewards()
    {
        // The title's own buttons wait under the login page and the gift (for the mouse and the keys alike).
        if (objLayout != null)
        {
            layoutGroup ??= objLayout.GetComponent<CanvasGroup>() ?? objLayout.AddComponent<CanvasGroup>();
            bool free = !IsDailyRewardShowing;
            if (layoutGroup.Interactable != free) layoutGroup.Interactable = free;
        }
        if (canShowLogin)
        {
            canShowLogin = false;
            if (gm == null || gm.Config.UseLoginBonus) loginBonus?.SetShow();
        }
        if (loginBonus != null && loginBonus.IsDisplay) return;
        if (canShowGift)
        {
            canShowGift = false;
            (Hub?.present as PresentGetHandler)?.ShowGift();
        }
        if (layoutGroup != null) layoutGroup.Interactable = !IsDailyRewardShowing;
    }

    public void ShowTitle(bool show) => objLayout?.SetActive(show);

    public bool IsShowing => objLayout != null && objLayout.ActiveInHierarchy;

    public override IEnumerator OpenSample(ScreenSample sample)
    {
        // The title alone: today's login bonus counts as taken (the login page has a sample of its own).
        Prefs.SetDate(PrefsKey.LoginBonusDate, RealTime.Of(Scene).Now());
        canShowLogin = false;
        sample.Game.GoTitle();
        yield break;
    }

    protected override void Update()
    {
        if (!isActived)
        {
            if (Scene.Active != null && Scene.Active.Name == mainSceneName) isActived = true;
            return;
        }
        if (IsShowing) UpdateDailyRewards();
    }

    public void OnClickStart()
    {
        if (!isActived || canShowGift || gm == null) return;
        gm.GoGame(GameMode.Common);
    }

    /// <summary>Stores the name through the game controller: the first 15 characters as a reader
    /// counts them, so an emoji is never split.</summary>
    public void InputFieldSetUserName(string text)
    {
        var name = PrefsKey.CleanUserName(text);
        if (gm != null) gm.SetUserName(name);
        else Prefs.SetUserName(name);
        titleInputField?.SetTextWithoutNotify(name);
    }
}
