using Ringout.Game.Services;

namespace Ringout.Game.Game;

/// <summary>The one-time app start-up, run once per process whichever scene asks first.</summary>
public static class InitManager
{
    /// <summary>Frames per second the host aims for.</summary>
    public const int TargetFrameRate = 60;

    private static bool initialized;

    public static bool IsInitialized => initialized;

    public static void Initialize()
    {
        if (initialized) return;
        initialized = true;
        AdAgent.Initialize();
        Haptics.Initialize();
        LocalNoticeManager.OnAwake();
    }

    /// <summary>Back to a fresh process, for tests.</summary>
    internal static void ResetForTests() => initialized = false;
}
