using Ringout.Game.Arena;
using Ringout.Game.Combat;
using Ringout.Game.Core;

namespace Ringout.Game.Game;

/// <summary>Stand-in for the game controller with only what the arena reads; replaced by the real one.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    public GameConfigData Config { get; set; } = new();
    public GameState State { get; set; }
    public GameStage Stage { get; set; }
    public GamePlayData Record { get; } = new();

    public PlayerManager? pm;
    public ItemManager? items;
    public EffectManager? effects;
    public FieldManager? fields;

    /// <summary>The saved stage index; the real controller reads it from the user data.</summary>
    public int StageIndex { get; set; }

    public bool IsTitle => State == GameState.Title;
    public bool IsMainGaming => State == GameState.Gaming;
    public bool IsGaming => State != GameState.Title;

    public int GetStageNo() => StageIndex + 1;

    public bool IsGameStage(GameStage target) => Stage == target;
}
