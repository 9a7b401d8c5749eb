using Ringout.Game.Game;

namespace Ringout.Game.Stages;

/// <summary>Stand-in: what the stage manager needs of the game controller.</summary>
public interface IStageContext
{
    int GetStageIndex();
    bool IsTitle { get; }
    bool IsMatchGame { get; }
    bool IsEventGame { get; }
    GameStage Stage { get; set; }
    float TimeSinceStart { get; }
}
