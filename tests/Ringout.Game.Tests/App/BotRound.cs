using Ringout.Engine;
using Ringout.Engine.Input;
using Ringout.Game.Autoplay;
using Ringout.Game.Scenes;
using Ringout.Game.Tests.Services;

namespace Ringout.Game.Tests.App;

/// <summary>
/// The assembled game in a <see cref="GameSceneSandbox"/>, with a reporter collecting the finished
/// rounds' lines and the bot at the controls (set its options before the first step), or, with
/// <c>botAtOnce: false</c>, once <see cref="AddBot"/> is called. Quits the scene when disposed.
/// </summary>
internal sealed class BotRound : IDisposable
{
    private readonly GameSceneSandbox game;
    private PlayerBot? bot;

    /// <param name="screenSize">The window size the screens lay out for (the sandbox's default when null).</param>
    public BotRound(bool botAtOnce = true, System.Numerics.Vector2? screenSize = null)
    {
        game = new GameSceneSandbox(screenSize);
        try
        {
            Built = MainGameScene.Build(Scene);
            new GameObject(Scene, "Reporter").AddComponent<RoundReporter>().OnRound += Lines.Add;
            if (botAtOnce) AddBot();
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public ServiceSandbox Services => game.Services;

    public Scene Scene => game.Scene;

    public MainGameScene.Built Built { get; }

    public PlayerBot Bot => bot ?? throw new InvalidOperationException("no bot yet: call AddBot");

    /// <summary>The report lines of the rounds finished so far.</summary>
    public List<RoundLine> Lines { get; } = [];

    /// <summary>Puts the bot at the controls, through a scripted pointer as a player's would be.</summary>
    public PlayerBot AddBot()
    {
        var script = new ScriptedInput();
        Scene.Input.Source = script;
        bot = new GameObject(Scene, "Bot").AddComponent<PlayerBot>();
        bot.Init(script);
        return bot;
    }

    /// <summary>Steps 1/60 s frames (calling <paramref name="eachFrame"/> after each) until <paramref name="done"/> holds or <paramref name="seconds"/> have passed.</summary>
    public void PlayUntil(Func<bool> done, float seconds, Action? eachFrame = null)
    {
        for (int f = 0; f < (int)(60 * seconds) && !done(); f++)
        {
            Scene.Step(1f / 60f);
            eachFrame?.Invoke();
        }
    }

    /// <summary>Steps <paramref name="seconds"/> of 1/60 s frames.</summary>
    public void Play(float seconds) => PlayUntil(static () => false, seconds);

    /// <summary>Lets the bot press start on the title and steps on until the fight begins.</summary>
    public void PlayUntilARoundStarts()
    {
        PlayUntil(() => Built.Game.IsMainGaming, 30f);
        Assert.True(Built.Game.IsMainGaming, "the bot never started a round");
    }

    public void Dispose() => game.Dispose();
}
