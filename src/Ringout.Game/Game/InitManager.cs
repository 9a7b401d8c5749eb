using Ringout.Engine;
using Ringout.Game.Services;

namespace Ringout.Game.Game;

/// <summary>The one-time start-up of the services, run once per scene whichever component asks first.</summary>
public sealed class InitManager : IEngineSystem
{
    /// <summary>Frames per second the host aims for.</summary>
    public const int TargetFrameRate = 60;

    private readonly Scene scene;

    private InitManager(Scene scene) => this.scene = scene;

    /// <summary>The scene's start-up.</summary>
    public static InitManager Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static s => new InitManager(s));
    }

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        AdAgent.Of(scene).Initialize();
        Haptics.Initialize();
        LocalNoticeManager.Of(scene).OnAwake();
    }
}
