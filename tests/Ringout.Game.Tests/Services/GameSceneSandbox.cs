using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Game.Scenes;

namespace Ringout.Game.Tests.Services;

/// <summary>
/// A scene named as the game's, on a random source seeded 1 (or <c>seed</c>), given the services of its own
/// <see cref="ServiceSandbox"/> and, when asked, the window size its screens lay out for. Nothing
/// is built in it yet. Disposing it quits the scene, then puts the services away.
/// </summary>
internal sealed class GameSceneSandbox : IDisposable
{
    public GameSceneSandbox(Vector2? screenSize = null, int seed = 1)
    {
        Services = new ServiceSandbox();
        Scene = new Scene(MainGameScene.SceneName, new GameRandom(seed));
        Services.Install(Scene);
        if (screenSize is { } size) Scene.Input.ScreenSize = size;
    }

    /// <summary>The phone-shaped window most screen tests lay out for.</summary>
    public static readonly Vector2 Portrait = new(540f, 960f);

    public ServiceSandbox Services { get; }

    public Scene Scene { get; }

    /// <summary>Steps frames of 1/60 s.</summary>
    public void Step(int frames = 1)
    {
        for (int f = 0; f < frames; f++) Scene.Step(1f / 60f);
    }

    public void Dispose()
    {
        try { Scene.SendApplicationQuit(); }
        finally { Services.Dispose(); }
    }
}
