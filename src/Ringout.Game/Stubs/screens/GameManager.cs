/*
 * Holds the game phase, play mode and shared references that the screens reach through Current.
 * GoTitle and GoGame set mode and phase, then run Initialize, which resets the round record and
 * passes the reset on to the result order and the UI. Several other flow calls only raise a
 * counter and leave the phase as it is. Each frame is handed to the UI.
 */
using Ringout.Engine;
using Ringout.Game.Arena;
using Ringout.Game.Collection;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Progression;
using Ringout.Game.Ui;

namespace Ringout.Game.Game;

/// <summary>
/// Stand-in for the game controller: the state, the references and the calls the screens make,
/// with the flow reduced to what the screens need to run (title, ready-go, result, back).
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public UserDataStore userData = new();
    public GameConfigData Config = new();
    public GameState State;
    public GameStage Stage;
    public GameMode playMode;
    public PlayerManager? pm;
    public ItemManager? items;
    public EffectManager? effects;
    public FieldManager? fields;
    public ResultHandler? result;
    public GameUI? gameUI;
    public GamePlayData record = new();
    public SkinData skinData = new();
    public int rankTypeMax = 32;

    public int ComeBackCalls;
    public int GameOverToResultCalls;
    public int StageSkipToResultCalls;
    public int ClearFinalHitCalls;
    public int GoGameCalls;
    public int StoreReviewRequests;

    /// <summary>
    /// Tests for existence first, so reading it with no controller gives null.
    /// </summary>
    public static GameManager? Current => InstanceExists ? Instance : null;

    public bool IsTitle => State == GameState.Title;
    public bool IsReadyGo => State == GameState.ReadyGo;
    public bool IsMainGaming => State == GameState.Gaming;
    /// <summary>
    /// True in every phase but the title, so also during ready-go and the result; IsMainGaming is
    /// the narrower test.
    /// </summary>
    public bool IsGaming => State != GameState.Title;
    public bool IsResult => State == GameState.Result;
    public bool IsRoulette => State == GameState.Roulette;
    public bool IsMatchGame => playMode == GameMode.Match;
    public bool IsEventGame => playMode == GameMode.Event;
    /// <summary>
    /// False while no UI is attached.
    /// </summary>
    public bool IsReview => gameUI != null && gameUI.IsShowReview();
    public float NoThankDisplayDelay => 3f;
    public UserDataStore UserData => userData;
    public GamePlayData Record => record;
    public SkinData Skins => skinData;
    public int RankTypeMax => rankTypeMax;

    /// <summary>The frame step: the in-game UI (the round itself is not simulated here).</summary>
    protected override void Update() => gameUI?.OnUpdate();

    public int GetStageIndex() => userData.GetStageIndex();
    /// <summary>
    /// One-based number for the zero-based index: index 0 is stage 1.
    /// </summary>
    public int GetStageNo() => GetStageIndex() + 1;
    public bool IsGameStage(GameStage target) => Stage == target;

    public void GoTitle()
    {
        playMode = GameMode.Common;
        State = GameState.Title;
        // Runs after mode and phase are written, so initialisers that read them back see the new
        // values.
        Initialize();
    }

    public void GoGame(GameMode mode)
    {
        GoGameCalls++;
        playMode = mode;
        State = GameState.ReadyGo;
        Initialize();
    }

    public void Initialize()
    {
        record.Reset();
        result?.Initialize();
        gameUI?.Initialize();
    }

    public void ComeBackToGame()
    {
        ComeBackCalls++;
        // Skips Initialize, unlike GoGame, so the round record survives the continue.
        State = GameState.ReadyGo;
    }

    public void GameOverToResult() => GameOverToResultCalls++;

    public void StageSkipToResult() => StageSkipToResultCalls++;

    public void ClearFinalHit() => ClearFinalHitCalls++;

    public void ShowStoreReview(bool show)
    {
        // Only showing counts as a request; hiding is still passed to the UI.
        if (show) StoreReviewRequests++;
        gameUI?.ShowReview(show);
    }

    public string GetUserName() => PrefsKey.CutUserName(Prefs.GetUserName());

    /// <summary>
    /// Cut before storing and again on reading, so an overlong name already stored is shortened
    /// too.
    /// </summary>
    public void SetUserName(string message) => Prefs.SetUserName(PrefsKey.CutUserName(message));

    public void SaveUserData()
    {
        userData.SaveData();
        // The skin data is rebuilt from the user data first, then its status is imported.
        skinData.Refresh(userData);
        skinData.ImportSkinStatus();
    }
}
