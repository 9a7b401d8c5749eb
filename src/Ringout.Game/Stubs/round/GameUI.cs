using System.Collections;
using System.Numerics;
using Ringout.Engine;
using Ringout.Game.Game;

namespace Ringout.Game.Ui;

/// <summary>
/// Stand-in for the in-game UI hub: a ready-go of <see cref="ReadyGoSeconds"/> that sets Gaming,
/// the continue and skip hand-offs, and counters of what was shown so tests can read them. With
/// <see cref="AutoFlow"/> it also keeps a round moving without screens: a tap on the title starts a
/// game, an unanswered offer runs out (a skip falls back to the continue, a continue to the result)
/// and the result returns to the title after the No-thanks delay.
/// </summary>
public sealed class GameUI : Component
{
    public SidePopupHandler? side;

    /// <summary>Seconds of game time from the start of a round (or a continue) to Gaming.</summary>
    public float ReadyGoSeconds = 2f;

    /// <summary>Answers <see cref="IsShowReview"/>.</summary>
    public bool ReviewShowing;

    /// <summary>Move on from screens the stand-in cannot show (see the class summary).</summary>
    public bool AutoFlow = true;

    /// <summary>How long an unanswered continue offer stays.</summary>
    public float CountDownTimeInterval = 5.9f;

    private Coroutine? readyGo;
    private int openOffer;
    private float offerTimer;
    private float resultTimer;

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

    public void OnUpdate()
    {
        var gm = GameManager.Current;
        if (!AutoFlow || gm == null) return;
        float dt = Time.DeltaTime;
        switch (gm.State)
        {
            case GameState.Title:
                var ui = Scene.GetSystem<Engine.UI.UISystem>();
                if (Input.PointerDown && (ui == null || !ui.IsPointerConsumed)) gm.GoGame(GameMode.Common);
                break;
            case GameState.CheckContinue:
                if (openOffer == 0) break;
                offerTimer -= dt;
                if (offerTimer >= 0f) break;
                if (openOffer == 2)
                {
                    openOffer = 0;
                    ShowContinue();
                }
                else
                {
                    openOffer = 0;
                    GameOverToResult();
                }
                break;
            case GameState.Result:
            case GameState.Roulette:
                resultTimer += dt;
                if (resultTimer >= GameManager.NoThankDisplayDelay) ResultToTitle();
                break;
        }
        if (gm.State != GameState.Result && gm.State != GameState.Roulette) resultTimer = 0f;
        if (gm.State != GameState.CheckContinue) openOffer = 0;
    }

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
        openOffer = 1;
        offerTimer = CountDownTimeInterval;
    }

    public void ShowStageSkip()
    {
        StageSkipShown++;
        openOffer = 2;
        offerTimer = CountDownTimeInterval;
    }

    /// <summary>The continue video was watched.</summary>
    public void ContinueBackToGame()
    {
        openOffer = 0;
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
