using Ringout.Engine;

namespace Ringout.Game.Combat;

/// <summary>Stand-in for the name tags: remembers whether they are shown.</summary>
public sealed class HudController : Component
{
    public bool IsShown { get; private set; }

    public void Initialize() => ShowAllHud(false);

    public void ShowAllHud(bool show) => IsShown = show;
}
