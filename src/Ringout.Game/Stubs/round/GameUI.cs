using System.Collections;
using System.Numerics;
using Ringout.Engine;
using Ringout.Game.Game;

namespace Ringout.Game.Ui;

/// <summary>
/// Stand-in for the in-game UI hub: a ready-go of <see cref="ReadyGoSeconds"/> that sets Gaming,
/// the continue and skip hand-offs, and counters of what was shown so tests can read them.
/// </summary>
public sealed class GameUI : Component
{
    public SidePopupHandler? side;

    /// <summary>Seconds of game time from the start of a round (or a continue) to Gaming.</summary>
    public float ReadyGoSeconds = 2f;

    /// <summary>Answers <see cref="IsShowReview"/>.</summary>
    public bool ReviewShowing;

    private Coroutine? readyGo;

    public bool IsDoneContinue { get; private set; }
    public int ContinueShown { get; private set; }
    public int StageSkipShown { get; private set; }
    public int VictoryShown { get; private set; }
    public int ResultVictoryShown { get; private set; }
    public int ResultRingoutShown { get; private set; }
    public int CounterRefreshes { get; private set; }
    public bool Shuchu { get; private set; }

    public void Initialize()
    {
        var gm = GameManager.Current;
        StopCoroutine(readyGo);
        readyGo = null;
        if (gm != null && !gm.IsTitle) StartReadyGo();
    }

    public void OnUpdate() { }

    private void StartReadyGo()
    {
        if (GameObject.ActiveInHierarchy) readyGo = StartCoroutine(DoReadyGo());
    }

    private IEnumerator DoReadyGo()
    {
        yield return new WaitForSeconds(ReadyGoSeconds);
        var gm = GameManager.Current;
        if (gm != null && gm.IsReadyGo) gm.State = GameState.Gaming;
    }

    public void ShowContinue()
    {
        IsDoneContinue = false;
        ContinueShown++;
    }

    public void ShowStageSkip() => StageSkipShown++;

    /// <summary>The continue video was watched.</summary>
    public void ContinueBackToGame()
    {
        IsDoneContinue = true;
        GameManager.Current?.ComeBackToGame();
        StartReadyGo();
    }

    public void GameOverToResult() => GameManager.Current?.GameOverToResult();

    public void StageSkipToResult() => GameManager.Current?.StageSkipToResult();

    public void ResultToTitle()
    {
        var gm = GameManager.Current;
        if (gm == null) return;
        gm.fields?.NextField(!gm.Config.UseNextField);
        gm.fields?.NextColor(!gm.Config.UseNextColor);
        gm.GoTitle();
    }

    public void HideAllHud() { }

    public void ShowVictory(bool isShow)
    {
        if (isShow) VictoryShown++;
    }

    public void CheckRankData() { }

    public void ShowResultRingout() => ResultRingoutShown++;

    public void ShowResultVictory() => ResultVictoryShown++;

    public void SetShuchu(bool show) => Shuchu = show;

    /// <summary>End of the focus-lines animation.</summary>
    public void AnimEventShuchuEnding()
    {
        Shuchu = false;
        GameManager.Current?.ClearFinalHit();
    }

    public void ShowReview(bool show) => ReviewShowing = show;

    public bool IsShowReview() => ReviewShowing;

    public void RefreshCounter() => CounterRefreshes++;

    public Vector3 GetEffectPos(Vector3 from) => from;

    /// <summary>The canvas plane is the world's XY plane in screen pixels.</summary>
    public Vector3 ScreenPointToWorldPointInRectangle(Vector2 screenPoint) => new(screenPoint.X, screenPoint.Y, 0f);
}
