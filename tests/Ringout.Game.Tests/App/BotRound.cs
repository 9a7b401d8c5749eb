using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Input;
using Ringout.Game.Autoplay;
using Ringout.Game.Scenes;
using Ringout.Game.Tests.Services;

namespace Ringout.Game.Tests.App;

/// <summary>
/// The assembled game in its own services, with the bot at the controls (set its options before
/// the first step) and a reporter collecting the finished rounds' lines. Quits the scene when disposed.
/// </summary>
internal sealed class BotRound : IDisposable
{
    public BotRound()
    {
        Services = new ServiceSandbox();
        try
        {
            Scene = new Scene(MainGameScene.SceneName, new GameRandom(1));
            Services.Install(Scene);
            Built = MainGameScene.Build(Scene);
            new GameObject(Scene, "Reporter").AddComponent<RoundReporter>().OnRound += Lines.Add;
            var script = new ScriptedInput();
            Scene.Input.Source = script;
            Bot = new GameObject(Scene, "Bot").AddComponent<PlayerBot>();
            Bot.Init(script);
        }
        catch
        {
            Services.Dispose();
            throw;
        }
    }

    public ServiceSandbox Services { get; }

    public Scene Scene { get; }

    public MainGameScene.Built Built { get; }

    public PlayerBot Bot { get; }

    /// <summary>The report lines of the rounds finished so far.</summary>
    public List<RoundLine> Lines { get; } = [];

    /// <summary>Steps 1/60 s frames (calling <paramref name="eachFrame"/> after each) until <paramref name="done"/> holds or <paramref name="seconds"/> have passed.</summary>
    public void PlayUntil(Func<bool> done, float seconds, Action? eachFrame = null)
    {
        for (int f = 0; f < (int)(60 * seconds) && !done(); f++)
        {
            Scene.Step(1f / 60f);
            eachFrame?.Invoke();
        }
    }

    /// <summary>Lets the bot press start on the title and steps on until the fight begins.</summary>
    public void PlayUntilARoundStarts()
    {
        PlayUntil(() => Built.Game.IsMainGaming, 30f);
        Assert.True(Built.Game.IsMainGaming, "the bot never started a round");
    }

    public void Dispose()
    {
        Scene.SendApplicationQuit();
        Services.Dispose();
    }
}
