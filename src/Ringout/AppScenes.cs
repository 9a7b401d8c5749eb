using Ringout.Desktop.Audio;
using Ringout.Desktop.Hosting;
using Ringout.Desktop.Text;
using Ringout.Desktop.UI;
using Ringout.Engine;
using Ringout.Engine.Audio;
using Ringout.Engine.Input;
using Ringout.Game.Autoplay;
using Ringout.Game.Scenes;
using Ringout.Game.Services;
using Ringout.Game.Ui;
using Ringout.Game.Ui.Screens;

namespace Ringout;

/// <summary>What a run plays: its scene, when it is done, and what it adds to a window.</summary>
public sealed record AppRun(Scene Scene, Func<bool>? Finished = null, Action<DesktopHost>? AttachToWindow = null)
{
    /// <summary>Rounds finished so far, as the reporter saw them.</summary>
    public Func<int> FinishedRounds { get; init; } = () => 0;
}

/// <summary>Builds the scene a run plays.</summary>
public static class AppScenes
{
    public static AppRun Create(CommandLine options, bool windowed, Action<RoundLine>? onRound = null)
    {
        var scene = AppStartup.CreateScene(MainGameScene.SceneName, options);
        if (!windowed && AppStartup.Clock is StartedWallClock started) started.FollowScene(scene);
        if (options.Playground)
        {
            var demo = Demos.Playground.Build(scene);
            return new AppRun(scene, AttachToWindow: windowed ? host => Demos.Playground.AttachToWindow(demo, host) : null);
        }

        // Rewarded videos: a sponsor break the player watches in the window; headless runs
        // complete them at once.
        SponsorBreakService? sponsor = null;
        if (windowed) AdAgent.Install(scene, sponsor = new SponsorBreakService());
        else AdAgent.Install(scene, new InstantVideoService());

        // Headless runs lay the UI out for the window size they stand for.
        if (!windowed) scene.Input.ScreenSize = new System.Numerics.Vector2(options.WindowWidth, options.WindowHeight);
        // A player's start goes through the boot screen, which builds the game a step a frame
        // behind its progress bar; runs for tools and tests build it at once.
        bool boot = options.Open == BootScreenName || (windowed && options.Open == null);
        MainGameScene.Built? built = null;
        DesktopHost? window = null;
        void Activated(MainGameScene.Built b)
        {
            built = b;
            if (window != null) AttachAudio(window, b.Audio.Mixer);
        }
        if (boot) LoadingHandler.Build(scene, () => MainGameScene.BeginLoad(scene), Activated, windowed ? MainGameScene.WarmUp : null);
        else Activated(MainGameScene.Build(scene));
        if (options.Open != null && options.Open != BootScreenName) ScreenOpener.Add(scene, options.Open);
        if (sponsor != null) SponsorBreakOverlay.Build(scene, sponsor);
        var reporterObj = new GameObject(scene, "RoundReporter");
        var reporter = reporterObj.AddComponent<RoundReporter>();
        if (onRound != null) reporter.OnRound += onRound;

        ScriptedInput? script = null;
        if (options.Autoplay)
        {
            script = new ScriptedInput();
            var bot = new GameObject(scene, "PlayerBot").AddComponent<PlayerBot>();
            var mode = options.Mode;
            if (options.Mode == Ringout.Game.Core.GameMode.Event && Ringout.Game.Stages.EventDataConfig.Load(Ringout.Game.Core.RealTime.Of(scene).Clock.LocalNow.Year).CheckToday(Ringout.Game.Core.RealTime.Of(scene).Now()) == null)
            {
                Console.Error.WriteLine("--mode event: no event runs on " + Ringout.Game.Core.RealTime.Of(scene).Now().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) + "; playing common rounds");
                mode = Ringout.Game.Core.GameMode.Common;
            }
            bot.Init(script, takeOffers: !options.DeclineOffers, visitCollection: !options.DeclineOffers, mode: mode);
            scene.Input.Source = script;
        }

        Func<bool>? finished = options.Rounds is int n ? () => reporter.FinishedRounds >= n : null;
        return new AppRun(scene, finished, windowed ? host =>
        {
            window = host;
            AttachGame(host, scene, script);
            if (built != null) AttachAudio(host, built.Audio.Mixer);
        }
        : null)
        {
            FinishedRounds = () => reporter.FinishedRounds,
        };
    }

    /// <summary>Writes the UI dump of the scene as it stands to a file, or to standard output for "-".</summary>
    public static void WriteUiDump(Scene scene, string target)
    {
        if (target != "-")
        {
            UiDump.WriteFile(scene, target);
            return;
        }
        using var stdout = new StreamWriter(Console.OpenStandardOutput());
        UiDump.Write(scene, stdout);
    }

    /// <summary>The name <c>--open</c> takes for the boot screen (it is not a screen of the game's hub).</summary>
    public const string BootScreenName = "boot";

    private static Task<GameFont>? pendingFont;

    /// <summary>Starts finding and reading the system fonts on a worker thread (they need no window).</summary>
    public static void StartFontLoad() => pendingFont ??= Task.Run(GameFont.LoadSystem);

    private static void AttachAudio(DesktopHost host, AudioMixer? mixer)
    {
        if (mixer == null) return;
        var output = new RaylibAudioOutput(mixer.Bank);
        mixer.Output = output;
        host.Own(output);
    }

    private static void AttachGame(DesktopHost host, Scene scene, ScriptedInput? script)
    {
        var font = pendingFont?.GetAwaiter().GetResult() ?? GameFont.LoadSystem();
        pendingFont = null;
        var text = new TextRenderer(font);
        RankIcons.Create().Register(text);
        CanvasRenderer.Attach(host, scene, text);
        // With the bot playing, the window only watches: the bot's pointer stays the scene's input.
        if (script != null) host.KeepSceneInput = true;
    }
}
