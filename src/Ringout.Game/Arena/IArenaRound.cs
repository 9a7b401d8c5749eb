using Ringout.Engine;
using Ringout.Game.Combat;
using Ringout.Game.Core;

namespace Ringout.Game.Arena;

/// <summary>
/// What the arena (fields, items, bombs, breaking floors) asks of the round around it: its phase
/// and stage, the feature switches, the per-round record, the neighbouring managers, and the one
/// thing it reports back (the stage may be cleared). The game controller answers.
/// </summary>
public interface IArenaRound
{
    GameState State { get; }

    /// <summary>Any phase but the title.</summary>
    bool IsGaming { get; }

    /// <summary>The round is being played (state Gaming).</summary>
    bool IsMainGaming { get; }

    GameStage Stage { get; }

    bool IsGameStage(GameStage target);

    int GetStageNo();

    GameConfigData Config { get; }

    GamePlayData Record { get; }

    EffectManager? Effects { get; }

    FieldManager? Fields { get; }

    PlayerManager? Roster { get; }

    ItemManager? Items { get; }

    /// <summary>The player's saved record (rank, counters).</summary>
    UserDataStore UserData { get; }

    /// <summary>A combatant left the round: if the player is the last one standing, the stage is cleared.</summary>
    void CheckStageClear();
}

/// <summary>Where the arena finds its scene's round: the controller registers itself when it becomes the scene's one.</summary>
public static class ArenaRounds
{
    /// <summary>The round of <paramref name="scene"/>, or null when it has no controller.</summary>
    public static IArenaRound? Find(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var slot = scene.GetSystem<Slot>();
        return slot?.Round is Component { IsDestroyed: true } ? null : slot?.Round;
    }

    /// <summary>Makes <paramref name="round"/> the round of <paramref name="scene"/>.</summary>
    public static void Install(Scene scene, IArenaRound round)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.SetSystem(new Slot(round));
    }

    private sealed class Slot(IArenaRound round) : IEngineSystem
    {
        public IArenaRound Round { get; } = round;
    }
}
