using Ringout.Game.Combat;

namespace Ringout.Game.Game;

/// <summary>
/// What the game controller asks of whatever shows the round (the in-game hub): every phase change
/// it presents, in the controller's own order. The scene builder hands the controller its presenter.
/// </summary>
public interface IRoundPresenter : ICombatScreen
{
    /// <summary>A continue was granted in this game (the offer's flag).</summary>
    bool IsDoneContinue { get; }

    /// <summary>Resets the screens for a new game or the title; outside the title the ready-go starts.</summary>
    void Initialize();

    /// <summary>The per-frame drive of the screens.</summary>
    void OnUpdate();

    /// <summary>Hides every name tag.</summary>
    void HideAllHud();

    void ShowContinue();

    void ShowStageSkip();

    void ShowVictory(bool isShow);

    /// <summary>Prepares the ranking rows of the finished game.</summary>
    void CheckRankData();

    void ShowResultRingout();

    void ShowResultVictory();

    /// <summary>The focus lines of a final hit.</summary>
    void SetShuchu(bool show);

    void ShowReview(bool show);

    bool IsShowReview();
}
