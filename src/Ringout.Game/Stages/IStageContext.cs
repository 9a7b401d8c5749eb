using Ringout.Game.Core;

namespace Ringout.Game.Stages;

/// <summary>
/// What the stage manager needs of the game controller. The game controller implements it and
/// hands itself to <see cref="StageManager.Context"/> when the scene is put together.
/// </summary>
public interface IStageContext
{
    /// <summary>The saved stage index (0-based).</summary>
    int GetStageIndex();

    /// <summary>The game is on the title.</summary>
    bool IsTitle { get; }

    /// <summary>The current game is a match round.</summary>
    bool IsMatchGame { get; }

    /// <summary>The current game is an event round.</summary>
    bool IsEventGame { get; }

    /// <summary>The kind of the current stage; the stage manager writes it.</summary>
    GameStage Stage { get; set; }

    /// <summary>Seconds since the app started, the time tuning curves are read at.</summary>
    float TimeSinceStart { get; }
}
