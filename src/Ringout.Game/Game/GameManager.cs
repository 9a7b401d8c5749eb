using System.Collections;
using System.Globalization;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Physics;
using Ringout.Engine.Storage;
using Ringout.Engine.Tweening;
using Ringout.Game.Agents;
using Ringout.Game.Arena;
using Ringout.Game.Collection;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Progression;
using Ringout.Game.Services;
using Ringout.Game.Stages;

namespace Ringout.Game.Game;

/// <summary>
/// The game's one controller in the main scene: the phase the app is in (Title, ReadyGo, Gaming,
/// CheckContinue, Result, Roulette), the references to every scene subsystem, the per-game record,
/// the per-frame drive of items and roster, what happens when the player falls or the stage is
/// cleared, the end-of-game bookkeeping and analytics, haptics, and the app's pause, focus and quit.
/// </summary>
public sealed class GameManager : Singleton<GameManager>, IAgentContext, ICombatRound, IBackKeyFlag
{
    // The scene's services, looked up when used.
    private Prefs Prefs => Prefs.Of(Scene);
    private AdAgent AdAgent => AdAgent.Of(Scene);
    private AnalyticsService AnalyticsService => AnalyticsService.Of(Scene);
    private LocalNoticeManager LocalNoticeManager => LocalNoticeManager.Of(Scene);
    private InitManager InitManager => InitManager.Of(Scene);

    /// <summary>Seconds the result screens wait before they offer their No-thanks button.</summary>
    public const float NoThankDisplayDelay = 3.0f;

    public const float FinalHitTimeScale = 0.3f;
    public const float StageClearResultDelay = 1.5f;
    public const float GameOverResultDelay = 0.5f;
    public const float StartEventDelay = 3f;

    private UserDataStore? userDataStore;
    private SkinData? skinState;
    private ProgressionService? progression;
    /// <summary>The feature switches.</summary>
    public GameConfigData Config { get; internal set; } = new();
    private GameState state;

    /// <summary>The game's phase; every change is told to <see cref="StateChanged"/>.</summary>
    public GameState State
    {
        get => state;
        set
        {
            if (state == value) return;
            state = value;
            StateChanged?.Invoke(value);
        }
    }

    /// <summary>The phase changed (music and other presentation follow it).</summary>
    public event Action<GameState>? StateChanged;
    private int recordContinueTimes;
    // The scene's subsystems and content, handed over by the builder (Init); the screens of the
    // same game read them, tests pose them.
    internal CameraController? cam;
    internal PlayerManager? pm;
    internal ItemManager? items;
    internal EffectManager? effects;
    internal FieldManager? fields;
    internal StageManager? stages;
    internal ResultHandler? result;
    internal IRoundPresenter? gameUI;
    private GamePlayData record = new();
    internal SkinTableData? skinTable;

    /// <summary>The skin state: statuses, progress, unlocking (kept in the scene's preferences).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name the game's design gives.")]
    public SkinData skinData => skinState ??= new SkinData(Prefs, RealTime.Of(Scene));
    private NoticeConfigData? noticeConfig;
    private int rankTypeMax = (int)RankType.MAX;
    private GameMode playMode;
    internal EventDataConfig? eventConfig;
    private EventDataCell? currentEvent;
    private object? mainFont;
    private object? lang;
    public bool FlagBackKey { get; set; }
    /// <summary>Blood on the player's hits.</summary>
    public bool CanDisplayBlood { get; internal set; } = true;

    private Coroutine? delayedResult;
    private bool canVibration;

    /// <summary>Also called when the app is asked to end (an unconsumed back key on the title); the
    /// scene's quit request is what the hosts watch.</summary>
    public event Action? QuitApplication;

    /// <summary>A quit was asked for (kept for hosts that poll instead of listening).</summary>
    public bool QuitRequested { get; private set; }

    // The arena and the combatants ask the round through their own interfaces, and the fighting
    // reports through the scene's combat feed.
    protected override void OnBecameInstance()
    {
        ArenaRounds.Install(Scene, this);
        var feed = CombatFeed.Of(Scene);
        // An adopted controller becomes the instance again when it wakes: listen once.
        feed.FinalHit -= FinalHit;
        feed.PlayerOut -= CheckGameOver;
        feed.Pulse -= OnPulse;
        feed.FinalHit += FinalHit;
        feed.PlayerOut += CheckGameOver;
        feed.Pulse += OnPulse;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var feed = CombatFeed.Of(Scene);
        feed.FinalHit -= FinalHit;
        feed.PlayerOut -= CheckGameOver;
        feed.Pulse -= OnPulse;
    }

    private void OnPulse(CombatPulse pulse)
    {
        switch (pulse)
        {
            case CombatPulse.Hit: HapticOnHit(); break;
            case CombatPulse.Attack: HapticOnAttack(); break;
            case CombatPulse.Item: HapticOnItem(); break;
        }
    }

    SkinTableData? ICombatRound.SkinTable => skinTable;

    ResultHandler? ICombatRound.Result => result;

    ICombatScreen? ICombatRound.Screen => gameUI;

    EffectManager? IArenaRound.Effects => effects;

    FieldManager? IArenaRound.Fields => fields;

    PlayerManager? IArenaRound.Roster => pm;

    ItemManager? IArenaRound.Items => items;

    GameConfigData IArenaRound.Config => Config;

    // ----- properties -----

    public GameStage Stage { get; set; }
    public bool IsTitle => State == GameState.Title;
    public bool IsReadyGo => State == GameState.ReadyGo;
    public bool IsMainGaming => State == GameState.Gaming;
    public bool IsGaming => State != GameState.Title;
    public bool IsResult => State == GameState.Result;
    public bool IsRoulette => State == GameState.Roulette;
    public bool IsMatchGame => playMode == GameMode.Match;
    public bool IsEventGame => playMode == GameMode.Event;
    public bool IsReview => gameUI != null && gameUI.IsShowReview();
    public GameMode PlayMode => playMode;
    public UserDataStore UserData => userDataStore ??= new UserDataStore(DataFolder.Of(Scene));
    public GamePlayData Record => record;
    public SkinData Skins => skinData;

    /// <summary>Books EXP into the record; screens show what it booked.</summary>
    public ProgressionService Progression => progression ??= new ProgressionService(UserData, skinData);
    public int RankTypeMax => rankTypeMax;
    public EventDataCell? CurrentEvent => currentEvent;
    public int RecordContinueTimes => recordContinueTimes;

    public bool CanVibration
    {
        get => canVibration;
        set
        {
            canVibration = value;
            Prefs.SetBool(PrefsKey.VibrationConfig, value);
        }
    }

    // Stage and agent questions.
    public float TimeSinceStart => Scene.Clock.Time;
    public StageManager? StageManager => stages;
    public IAgentCombatant? Player => pm?.Player;
    public IResultOrder? ResultOrder => result;

    // ----- creation -----

    /// <summary>
    /// Hands the controller the scene's subsystems (camera, roster, items, effects, fields, stages,
    /// results, the presenter of the round) and its content (feature switches, skin catalogue,
    /// notices, event calendar, font and phrases); called once by the builder, before the
    /// controller wakes, which names each one still missing.
    /// </summary>
    public void Init(GameConfigData config, CameraController? cam, PlayerManager? pm, ItemManager? items, EffectManager? effects,
        FieldManager? fields, StageManager? stages, ResultHandler? result, IRoundPresenter? gameUI, SkinTableData? skinTable,
        NoticeConfigData? noticeConfig, EventDataConfig? eventConfig, object? mainFont, object? lang)
    {
        ArgumentNullException.ThrowIfNull(config);
        Config = config;
        this.cam = cam;
        this.pm = pm;
        this.items = items;
        this.effects = effects;
        this.fields = fields;
        this.stages = stages;
        this.result = result;
        this.gameUI = gameUI;
        this.skinTable = skinTable;
        this.noticeConfig = noticeConfig;
        this.eventConfig = eventConfig;
        this.mainFont = mainFont;
        this.lang = lang;
    }


    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;

        if (gameUI == null) Log.Error("gameUI is null.");
        if (cam == null) Log.Error("cam is null.");
        if (pm == null) Log.Error("pm is null.");
        if (items == null) Log.Error("items is null.");
        if (effects == null) Log.Error("effects is null.");
        if (fields == null) Log.Error("fields is null.");
        if (stages == null) Log.Error("stages is null.");
        if (result == null) Log.Error("result is null.");
        if (skinTable == null) Log.Error("skinTable is null.");
        if (noticeConfig == null) Log.Error("noticeConfig is null.");
        if (eventConfig == null) Log.Error("eventConfig is null.");
        if (mainFont == null) Log.Error("mainFont is null.");
        if (lang == null) Log.Error("lang is null.");

        rankTypeMax = (int)RankType.MAX;
        InitManager.Initialize();

        UserData.SetMaxRank(rankTypeMax);
        UserData.LoadData();
        record = new GamePlayData();

        skinData.OnUnlockAction = SaveUserData;
        skinData.OnAwake(skinTable);
        skinData.Refresh(UserData);
        skinData.ImportSkinStatus();
        skinData.CheckCondOnAwake(UserData);
        skinData.CheckCondOnRankup(UserData);
        skinData.CheckCondOnAddKill(UserData);
        skinData.CheckCondOnEatNiku(UserData);
        skinData.CheckCondOnAddCombo(UserData);
        skinData.CheckCondOnWins(UserData);

        LocalNoticeManager.Initialize(noticeConfig);
        StartCoroutine(AfterInitSendEvent());

        TweenSystem.Of(Scene);
        recordContinueTimes = 0;
        canVibration = Prefs.GetBool(PrefsKey.VibrationConfig, Haptics.CanVibrate);

        if (stages != null) stages.Context = this;
        // The roster may wake after us; its director is found on its object either way.
        var agents = pm?.Agents ?? pm?.GetComponent<AgentActionManager>();
        if (agents != null) agents.Context = this;
    }

    private IEnumerator AfterInitSendEvent()
    {
        yield return WaitForSeconds.Of(StartEventDelay);
        LocalNoticeManager.TrySendStartGameEvent();
    }

    protected override void Start() => GoTitle();

    // ----- the frame -----

    protected override void Update()
    {
        if (State != GameState.Title)
        {
            items?.OnUpdate();
            pm?.OnUpdate();
        }
        gameUI?.OnUpdate();
        cam?.OnUpdate();
    }

    protected override void LateUpdate()
    {
        // A press stays visible for one frame of ordinary updates, in which a page may take it
        // by clearing the flag; what nobody took quits from the title and is dropped elsewhere.
        if (FlagBackKey)
        {
            FlagBackKey = false;
            if (State == GameState.Title) Quit();
            return;
        }
        if (Input.BackPressed) FlagBackKey = true;
    }

    private void Quit()
    {
        QuitRequested = true;
        Scene.RequestQuit();
        QuitApplication?.Invoke();
    }

    // ----- stage numbers -----

    public int GetStageIndex() => UserData.GetStageIndex();

    public int GetStageNo() => GetStageIndex() + 1;

    public bool IsGameStage(GameStage target) => Stage == target;

    // ----- the flow -----

    public void GoTitle()
    {
        playMode = GameMode.Common;
        State = GameState.Title;
        if (pm != null)
        {
            pm.NextStageConfig();
            pm.IsRewardTail = false;
        }
        Initialize();
        // Now, while the screen changes, rather than when the catalogue previews a skin.
        pm?.PlayerCtrl?.PrebuildOwnedLooks(Skins);
    }

    /// <summary>Resets the scene for a new game or the title, in a fixed order.</summary>
    public void Initialize()
    {
        StopCoroutine(delayedResult);
        delayedResult = null;
        Scene.Clock.TimeScale = 1f;
        record.Reset();

        stages?.Initialize();
        fields?.Initialize(false);
        result?.Initialize();
        pm?.Initialize(true);
        gameUI?.Initialize();
        cam?.Initialize(State == GameState.Title);
        items?.Initialize();
        effects?.Initialize();
        // Building the field and dealing the roster used up the physics engine's spare islands;
        // refilled now, switching tails and items off and on in play finds them ready.
        PhysicsWorld.Of(Scene).StockPools();

        if (Stage == GameStage.Boss && State != GameState.Title) cam?.SetBossCamera();
    }

    /// <summary>Starts a game in <paramref name="mode"/> from the title.</summary>
    public void GoGame(GameMode mode)
    {
        playMode = mode;
        if (mode == GameMode.Event) currentEvent = eventConfig?.CheckToday(RealTime.Of(Scene).Now());
        if (mode == GameMode.Match || mode == GameMode.Event)
        {
            stages?.SetupMatch();
            pm?.Agents?.SetupMatchStageConfig();
            fields?.Initialize(true);
        }
        UserData.OnStartGame();
        Prefs.SetInt(PrefsKey.TodayPlayStages, Prefs.GetInt(PrefsKey.TodayPlayStages, 0) + 1);
        State = GameState.ReadyGo;
        Initialize();
        AnalyticsService.CustomEvent(AppEventKey.EachStageCount, FieldTag(), 1);
    }

    private string FieldTag() => fields?.CurrentField?.Name ?? string.Empty;

    /// <summary>The player fell out and the stage is not cleared.</summary>
    public void CheckGameOver()
    {
        if (State != GameState.Gaming) return;
        State = GameState.CheckContinue;
        if (IsGameStage(GameStage.Bonus)) GameOverToResult();
        else GoContinue();
    }

    /// <summary>Offers a continue, or after the third one since the last win (outside events) a stage skip.</summary>
    public void GoContinue()
    {
        State = GameState.CheckContinue;
        recordContinueTimes += 1;
        record.IsFailNoMissBoss = true;
        gameUI?.HideAllHud();
        if (recordContinueTimes < 4 || playMode == GameMode.Event) gameUI?.ShowContinue();
        else gameUI?.ShowStageSkip();
    }

    /// <summary>A continue was granted: the player comes back and the ready-go runs again.</summary>
    public void ComeBackToGame()
    {
        State = GameState.ReadyGo;
        items?.RecycleAllBomb();
        pm?.Player?.ComeBackStage();
        pm?.Player?.ShowCatcher(true);
    }

    /// <summary>The roster reports the stage cleared.</summary>
    public void CheckStageClear()
    {
        if (State != GameState.Gaming) return;
        State = GameState.CheckContinue;
        if (IsGameStage(GameStage.Bonus)) items?.RecycleAllBomb();
        StageSkipToResult();
    }

    /// <summary>The winning way to the result (a clear, or a skip after a video).</summary>
    public void StageSkipToResult()
    {
        var player = pm?.Player;
        if (player != null)
        {
            result?.ResultRank(player);
            effects?.EffectPaper(player.Transform.Position);
        }
        gameUI?.ShowVictory(true);
        player?.ShowVictoryPose();
        StartDelayedResult(true, StageClearResultDelay);
    }

    /// <summary>The losing way to the result (a fall on a bonus stage, a declined continue).</summary>
    public void GameOverToResult()
    {
        var player = pm?.Player;
        if (player != null) result?.ResultRank(player);
        StartDelayedResult(false, GameOverResultDelay);
    }

    private void StartDelayedResult(bool isStageClear, float dt)
    {
        StopCoroutine(delayedResult);
        delayedResult = StartCoroutine(DelayShowResult(isStageClear, dt));
    }

    private IEnumerator DelayShowResult(bool isStageClear, float dt)
    {
        gameUI?.HideAllHud();
        yield return WaitForSeconds.Of(dt);
        delayedResult = null;
        GoResult(isStageClear);
        UserData.OnEndGame(record);
    }

    /// <summary>Books the finished game: the result screen, stage indices, mode progress, skins, analytics.</summary>
    public void GoResult(bool isStageClear)
    {
        if (State == GameState.Title || State == GameState.Result || State == GameState.Roulette) return;
        State = GameState.Result;
        gameUI?.CheckRankData();

        int days = UserData.GetPlayConsecutiveDays();
        string tag = FieldTag();
        int order = pm?.Player?.Data.ResultOrder ?? 1;
        GameEvents.Of(Scene).Raise(isStageClear || order == 1 ? GameEvent.Victory : GameEvent.Defeat);

        if (!isStageClear && order != 1)
        {
            if (IsGameStage(GameStage.Boss)) record.IsFailNoMissBoss = true;
            gameUI?.ShowResultRingout();
            AnalyticsService.GameOver(order);
            AnalyticsService.CustomEvent(AppEventKey.EachStageGameover, tag, 1);
            string orderTag = order < 5 ? "2-4" : "5-8";
            if (days == 1) AnalyticsService.CustomEvent(AppEventKey.Day1GameOver, orderTag, 1);
            else if (days == 2) AnalyticsService.CustomEvent(AppEventKey.Day2GameOver, orderTag, 1);
            UserData.OnGameOver();
            return;
        }

        // A win; this includes a fall that still left the player first.
        recordContinueTimes = 0;
        gameUI?.ShowResultVictory();
        if (gameUI != null && gameUI.IsDoneContinue) AnalyticsService.CustomCount(AppEventKey.AdContinueGetWin, 1);
        if (pm != null && pm.IsRewardTail) AnalyticsService.CustomCount(AppEventKey.AdItemGetWin, 1);
        AnalyticsService.StageClear(AppEventKey.GetTagRank(UserData.GetRank()));
        AnalyticsService.CustomEvent(AppEventKey.EachStageWin, tag, 1);

        if (pm == null || !pm.IsDebugStageConfig)
        {
            switch (playMode)
            {
                case GameMode.Common:
                    BookCommonWin(days);
                    break;
                case GameMode.Match:
                    BookRunWin(PrefsKey.MatchStageIndex, PrefsKey.MatchStageRound, PrefsKey.MatchStageDate,
                        AppEventKey.TagIsMatchGame, AppEventKey.MatchMode, PrefsKey.MatchStageRoundDefault, isEvent: false);
                    break;
                case GameMode.Event:
                    BookRunWin(PrefsKey.EventStageIndex, PrefsKey.EventStageRound, PrefsKey.EventStageDate,
                        AppEventKey.TagIsEventGame, AppEventKey.EventMode, PrefsKey.EventStageRoundDefault, isEvent: true);
                    break;
            }
        }

        UserData.OnStageClear();
        if (IsGameStage(GameStage.Common))
        {
            UserData.AddWins();
            skinData.CheckCondOnWins(UserData);
        }
    }

    private void BookCommonWin(int days)
    {
        int n = GetStageNo();
        skinData.CheckCondOnClearStage(UserData);
        string bucket = GetStageNoBucket(n);
        AnalyticsService.CustomEvent(AppEventKey.StageNo, bucket, 1);
        if (days == 2) AnalyticsService.CustomEvent(AppEventKey.Day2Win, bucket, 1);
        else if (days == 1) AnalyticsService.CustomEvent(AppEventKey.Day1Win, bucket, 1);
        UserData.AddStageIndex();
        if (IsGameStage(GameStage.Bonus))
        {
            UserData.AddBonusIndex();
            AnalyticsService.CustomCount(AppEventKey.StageBonus, 1);
        }
        else if (IsGameStage(GameStage.Boss))
        {
            UserData.AddBossIndex();
            AnalyticsService.CustomCount(AppEventKey.StageBoss, 1);
        }
    }

    private void BookRunWin(string indexKey, string roundKey, string dateKey, string championTag, string countName, int roundDefault, bool isEvent)
    {
        int k = Prefs.GetInt(indexKey, 0) + 1;
        if (isEvent)
        {
            if (currentEvent != null)
                skinData.CheckCondOnEvent(k, skinTable?.GetConditionOf(currentEvent.bossID) ?? SkinConditionType.None);
        }
        else skinData.CheckCondOnChampion(k);
        if (k == 5) AnalyticsService.CustomEvent(AppEventKey.Champion, championTag, 1);
        AnalyticsService.CustomCount(countName, 1);
        MatchStageRun.Of(isEvent).BookWin(Prefs);
    }

    /// <summary>The analytics bucket of a stage number.</summary>
    public static string GetStageNoBucket(int n) => n switch
    {
        < 5 => "1-4",
        <= 18 => "5-18",
        <= 49 => "19-49",
        <= 99 => "50-99",
        _ => "100-",
    };

    // ----- final hit -----

    /// <summary>The player's last swing: slow motion, focus lines and the camera on the victim.</summary>
    public void FinalHit(PlayerController target)
    {
        if (pm != null) pm.IsFinalHitting = true;
        gameUI?.SetShuchu(true);
        cam?.FinalHit(target);
        Scene.Clock.TimeScale = FinalHitTimeScale;
    }

    /// <summary>The focus-lines animation ended.</summary>
    public void ClearFinalHit()
    {
        Scene.Clock.TimeScale = 1f;
        cam?.ClearFinalHit();
        if (pm != null) pm.IsFinalHitting = false;
    }

    // ----- user data -----

    public void SaveUserData()
    {
        UserData.SaveData();
        skinData.Refresh(UserData);
        skinData.ImportSkinStatus();
    }

    public string GetUserName() => Prefs.GetUserName();

    public void SetUserName(string message) => Prefs.SetUserName(message);

    public void ShowStoreReview(bool show) => gameUI?.ShowReview(show);

    // ----- haptics -----

    public void HapticOnHit()
    {
        if (canVibration) Haptics.PlayHeavy();
    }

    public void HapticOnAttack()
    {
        if (canVibration) Haptics.PlayMedium();
    }

    public void HapticOnItem()
    {
        if (canVibration) Haptics.PlayMedium();
    }

    // ----- app lifecycle -----

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SendLifetimeEvents();
            if (Config.UseLocalNotice) LocalNoticeManager.SendAllNotification();
            // Nothing booked may be lost if the app is never resumed.
            UserData.SaveData();
        }
        AdAgent.OnPause(paused);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) LocalNoticeManager.ClearAllNotification();
    }

    protected override void OnApplicationQuit()
    {
        UserData.SaveData();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Quit after {0}s, stages:{1}",
            Math.Round(Scene.Clock.RealtimeSinceStartup), Prefs.GetInt(PrefsKey.TodayPlayStages, 0)));
    }

    private void SendLifetimeEvents()
    {
        AnalyticsService.CustomEvent(AppEventKey.Meat, GetMeatBucket(UserData.GetMeats()), 1);
        AnalyticsService.CustomEvent(AppEventKey.GiantMeat, GetGiantMeatBucket(UserData.GetGiantMeats()), 1);
        AnalyticsService.CustomEvent(AppEventKey.Kinoko, GetKinokoBucket(UserData.GetKinokos()), 1);
        AnalyticsService.CustomEvent(AppEventKey.Skin, GetSkinBucket(skinData.GetTotalUnlock()), 1);
    }

    public static string GetMeatBucket(int n) => n >= 500 ? "500-" : n >= 200 ? "200-499" : n < 100 ? "1-99" : "100-199";

    public static string GetGiantMeatBucket(int n) => n >= 200 ? "200-" : n >= 100 ? "100-199" : n >= 50 ? "50-99" : n <= 0 ? "0" : "1-49";

    public static string GetKinokoBucket(int n) => n >= 50 ? "50-" : n >= 20 ? "20-49" : n >= 10 ? "10-19" : n <= 0 ? "0" : "1-9";

    public static string GetSkinBucket(int n) => n >= 10 ? "10-" : n >= 6 ? "6-9" : n < 3 ? "1-2" : "3-5";
}
