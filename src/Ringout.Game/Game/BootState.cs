using Ringout.Engine;

namespace Ringout.Game.Game;

/// <summary>Whether the boot screen still holds the game back (its buttons wait for it).</summary>
public sealed class BootState : IEngineSystem
{
    public bool Loading { get; set; }

    public static bool IsLoading(Scene scene) => scene.GetSystem<BootState>()?.Loading ?? false;
}
