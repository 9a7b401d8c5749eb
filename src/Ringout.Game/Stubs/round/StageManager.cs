using Ringout.Engine;

namespace Ringout.Game.Stages;

/// <summary>Stand-in for the stage progression: keeps the stage kind the test or scene sets.</summary>
public sealed class StageManager : Component
{
    public IStageContext? Context { get; set; }

    public int InitializeCalls { get; private set; }

    public void Initialize() => InitializeCalls++;

    public void SetupMatch() { }
}
