using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Input;
using Ringout.Engine.Mathx;
using Ringout.Engine.Navigation;
using Ringout.Engine.Physics;
using Ringout.Engine.Rendering;
using Ringout.Engine.UI;
using Ringout.Game.Agents;
using Ringout.Game.Arena;
using Ringout.Game.Audio;
using Ringout.Game.Collection;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Game.Progression;
using Ringout.Game.Services;
using Ringout.Game.Stages;
using Ringout.Game.Ui;
using Ringout.Game.Ui.Screens;

namespace Ringout.Game.Scenes;

/// <summary>
/// Puts the "MainGame" scene together from the content: the game controller with every
/// reference set, the roster with the player and the pool of computer players, the director,
/// the stages, the fields, items, bombs and effects, the camera rig, the light and the canvas
/// with the name tags. Every component is added with its references in place before it wakes.
/// </summary>
public static class MainGameScene
{
    public const string SceneName = "MainGame";

    /// <summary>Where the steering markers sit on the canvas plane (its centre, in reference units).</summary>
    public static readonly Vector3 MarkerOrigin = new(540f, 960f, 0f);

    public sealed class Built
    {
        public required Scene Scene { get; init; }
        public required GameManager Game { get; init; }
        public required PlayerManager Roster { get; init; }
        public required GameAudio Audio { get; init; }
    }

    /// <summary>Builds the whole scene at once (tests, tools, the headless runner).</summary>
    public static Built Build(Scene scene)
    {
        var loading = BeginLoad(scene);
        loading.AllowActivation = true;
        while (!loading.IsDone) loading.Step();
        return loading.Result!;
    }

    /// <summary>
    /// Starts building the scene in steps, one per <see cref="SceneLoading{TResult}.Step"/>: the boot screen
    /// runs a step a frame and shows the progress. The built scene stays dormant at 0.9 until
    /// activation is allowed; the last step wakes it.
    /// </summary>
    public static SceneLoading<Built> BeginLoad(Scene scene) => new(loading => Steps(scene, loading));

    /// <summary>
    /// Reads the content the build is about to read, on a worker thread, while the boot screen
    /// fades in: the first read of each kind of file pays for setting up its reader, and the skin
    /// models' library is loaded once for the whole run. What is read here is thrown away (the
    /// build reads its own copies, which the game may change), and a broken file is left for the
    /// build to report, so nothing here decides anything.
    /// </summary>
    public static Task WarmUp() => Task.Run(static () =>
    {
        Quietly(static () => ContentLoader.Load<PlayerConfigData>(PlayerConfigData.ContentPath));
        Quietly(static () => ContentLoader.Load<SkinTableData>(SkinTableData.ContentPath));
        Quietly(static () => EffectFactory.LoadParticles());
        Quietly(static () => EffectFactory.LoadEffectTuning());
        Quietly(static () => ContentLoader.Load<GameConfigData>(GameConfigData.ContentPath));
        Quietly(static () => ContentLoader.Load<NoticeConfigData>(NoticeConfigData.ContentPath));
        Quietly(static () => ContentLoader.Load<EventDataConfig>(EventDataConfig.ContentPath));
        Quietly(static () => ContentLoader.Load<RandomNamesData>(RandomNamesData.ContentPath));
        Quietly(static () => StageContent.Load(AgentContent.Load()));
        Quietly(static () =>
        {
            var set = ArenaFactory.LoadFieldSet();
            foreach (var id in set.AllFields) ArenaFactory.LoadField(id);
            return set;
        });
        Quietly(static () => ContentLoader.Load<ScreensConfigData>(ScreensConfigData.ContentPath));
        Quietly(static () => ContentLoader.Load<ReviewConfigData>(ReviewConfigData.ContentPath));
        Quietly(static () => ContentLoader.Load<RouletteConfigData>(RouletteConfigData.ContentPath));
        Quietly(static () => ContentLoader.Load<LoginBonusConfig>(LoginBonusConfig.ContentPath));
        Quietly(static () => ContentLoader.Load<PieceTableData>(PieceTableData.ContentPath));
        Quietly(static () => Combat.Models.SkinModelLibrary.Shared);
        Quietly(static () => Engine.Audio.SoundBank.LoadContent());
        Quietly(static () => SoundEventTable.Load());
    });

    private static void Quietly<T>(Func<T> read)
    {
        try
        {
            _ = read();
        }
        catch (ContentException)
        {
        }
        catch (IOException)
        {
        }
    }

    private static IEnumerator<float> Steps(Scene scene, SceneLoading<Built> loading)
    {
        PhysicsWorld.Of(scene);
        NavigationSystem.Of(scene);
        var render = RenderWorld.Of(scene);
        render.Settings.FogStart = 45f;
        render.Settings.FogDensity = 0.015f;

        var sunObj = new GameObject(scene, "Directional Light");
        sunObj.Transform.Rotation = VMath.LookRotation(new Vector3(0.45f, -1f, 0.4f));
        var sun = sunObj.AddComponent<Light>();
        yield return 0.1f;

        GamePhraseFiles.RequireAll();
        var config = PlayerConfigData.Load();
        var skins = SkinTableData.Load();
        var assets = new CombatantAssets(config, skins);
        yield return 0.3f;

        // The controller first, dormant, so that it is the scene's one instance when it wakes.
        var gmObj = new GameObject(scene, "GameManager");
        gmObj.SetActive(false);
        var gm = gmObj.AddComponent<GameManager>();
        var gameConfig = GameConfigData.Load();
        var notices = NoticeConfigData.Load();
        var phrases = PhraseTable.Of(scene);
        var events = EventDataConfig.Load(RealTime.Of(scene).Clock.LocalNow.Year);

        // Roster and director; the computer players ask the controller.
        GameAgentActionContext.Install(scene);
        var roster = CombatantFactory.BuildRoster(scene, assets, RandomNamesData.Load(), MarkerOrigin);
        var director = roster.GetComponent<AgentActionManager>()!;
        var agents = AgentContent.Load();
        agents.ApplyTo(director);
        director.Context = gm;
        yield return 0.5f;

        // Stages.
        var stagesObj = new GameObject(scene, "StageManager");
        stagesObj.SetActive(false);
        var stages = stagesObj.AddComponent<StageManager>();
        StageContent.Load(agents).ApplyTo(stages);
        stages.Context = gm;

        // Camera rig, looking at the arena from behind and above the player.
        var cam = CameraController.CreateRig(scene, roster.player!.GameObject,
            gamePosition: new Vector3(0f, 17f, -14f), gameLookAt: new Vector3(0f, 0f, 1.5f),
            titlePosition: new Vector3(0f, 2.4f, 5.5f), titleLookAt: new Vector3(0f, 0.9f, 0f),
            extraDistance: 0f, fieldOfView: 44f);
        var mainCamera = scene.FindObjectOfType<Camera>(includeInactive: true);
        yield return 0.6f;

        // Arena.
        var arena = new GameObject(scene, "Arena");
        var fields = ArenaFactory.BuildFieldManager(scene, arena.Transform, mainCamera, sun);
        var items = ItemFactory.BuildItemManager(scene, arena.Transform, config);
        var effects = EffectFactory.BuildEffectManager(scene, arena.Transform);
        var nav = arena.AddComponent<NavSurface>();
        _ = nav;
        yield return 0.8f;
        // Everything is made and dormant; the hub and the wake-up wait for the activation.
        yield return SceneLoading<Built>.ReadyProgress;

        // Results and the hub.
        var resultObj = new GameObject(scene, "ResultHandler");
        var result = resultObj.AddComponent<ResultHandler>();
        result.Init(roster);
        var rewards = RewardContent.Load(scene);
        gm.skinData.pieceTable = rewards.Pieces;
        var gameUI = GameUIBuilder.Build(scene, ScreensConfigData.Load(), config, new ReviewHandler(Prefs.Of(scene), AnalyticsService.Of(scene), ReviewConfigData.Load(), new DirectReview(new PromptReviewService())), roster.parentCPU, rewards: rewards);

        gm.Init(gameConfig, cam, roster, items, effects, fields, stages, result, gameUI, skins, notices, events, "DejaVu Sans", phrases);
        var pause = PauseMenu.Build(scene, gm);

        var combatants = new GameObject?[1 + roster.MaxCPU];
        combatants[0] = roster.player.GameObject;
        AgentActionQueries.Register(director, items.itemNiku.Parent, items.itemKinoko.Parent, items.itemBomb.Parent, combatants);

        stagesObj.SetActive(true);
        roster.GameObject.SetActive(true);
        roster.PrebuildComputerLooks();
        gmObj.SetActive(true);
        for (int i = 0; i < roster.cpuArray.Length && i + 1 < combatants.Length; i++) combatants[i + 1] = roster.cpuArray[i]?.GameObject;
        nav.Collect();
        var audio = GameAudio.Build(scene, gm);
        SoundPage(scene, gm, gameUI, pause, audio);
        loading.Result = new Built { Scene = scene, Game = gm, Roster = roster, Audio = audio };
    }

    // The pause panel's settings button opens the sound page over it; closing gives the focus back.
    private static void SoundPage(Scene scene, GameManager gm, GameUI hub, PauseMenu pause, GameAudio audio)
    {
        var page = VolumePanel.BuildPage(scene, gm, audio);
        hub.AddView(page);
        pause.OpenSettings = page.Show;
        page.CallbackClosed = () =>
        {
            if (pause.btnSettings != null) UISystem.For(scene).SetFocus(pause.btnSettings);
        };
        if (page.objLayout != null) pause.objLayout?.GetComponent<BackKeyHandler>()?.table.Add(page.objLayout);

        // The title's settings page has a place for the sliders.
        if (hub.titleHandler?.settings is SettingsHandler settings && settings.volumeSlot is { } slot)
            settings.volumes = VolumePanel.BuildRows(slot.GameObject, slot, gm, audio);
    }
}
