/*
 * Holds on/off switches that Load fills from a content file; they are init-only, so ordinary code
 * cannot reassign them afterwards.
 */
namespace Ringout.Game.Core;

/// <summary>The game's feature switches, set with the content.</summary>
public sealed class GameConfigData
{
    public const string ContentPath = "game/game_config.json";

    /// <summary>
    /// Nothing is cached here: each call asks the loader again, so keep the result to share one
    /// instance.
    /// </summary>
    public static GameConfigData Load(string path = ContentPath) => Engine.Content.ContentLoader.Load<GameConfigData>(path);

    /// <summary>
    /// No switch has an initialiser, so one left unset when the object is built is false.
    /// </summary>
    public bool UseScaleWithKillCounter { get; init; }
    public bool UseScaleWithBigNiku { get; init; }
    public bool UseNextField { get; init; }
    public bool UseNextColor { get; init; }
    public bool UseBreakField { get; init; }
    public bool UseFinalHit { get; init; }
    public bool UseNewAI { get; init; }
    public bool UseInstantAttack { get; init; }
    public bool UseSyncTailAngle { get; init; }
    public bool UseLocalNotice { get; init; }
    public bool UseBonusBomb { get; init; }
    public bool UseLoginBonus { get; init; }
    public bool UseHintSkin { get; init; }
    public bool UseHintPiece { get; init; }
    public bool UseHintChampion { get; init; }
}
