using System.Numerics;
using Ringout.Game.Arena;
using Ringout.Game.Collection;
using Ringout.Game.Progression;
using Ringout.Game.Stages;

namespace Ringout.Game.Combat;

/// <summary>
/// What a combatant asks of the round it fights in, beyond what the arena asks: the other phases,
/// the mode, the player's name and skins, the result order, and where the screen puts things. The
/// game controller answers; what a combatant tells the round goes through <see cref="CombatFeed"/>.
/// </summary>
public interface ICombatRound : IArenaRound
{
    bool IsTitle { get; }

    bool IsReadyGo { get; }

    bool IsResult { get; }

    bool IsRoulette { get; }

    bool IsMatchGame { get; }

    bool IsEventGame { get; }

    /// <summary>The store-review prompt is showing; steering ignores input meanwhile.</summary>
    bool IsReview { get; }

    /// <summary>Blood on the player's hits.</summary>
    bool CanDisplayBlood { get; }

    /// <summary>Today's event entry of an event game (none outside one).</summary>
    EventDataCell? CurrentEvent { get; }

    /// <summary>The skin unlock state.</summary>
    SkinData Skins { get; }

    /// <summary>The skin catalogue the scene was given.</summary>
    SkinTableData? SkinTable { get; }

    /// <summary>Fixes each combatant's place when it leaves the round.</summary>
    ResultHandler? Result { get; }

    /// <summary>Where the round is shown, for its screen and canvas points; none without a screen.</summary>
    ICombatScreen? Screen { get; }

    /// <summary>The player's display name.</summary>
    string GetUserName();
}

/// <summary>The screen a round is shown on, as far as a combatant needs it.</summary>
public interface ICombatScreen
{
    /// <summary>A world point moved toward the camera, so an effect there draws in front of the body.</summary>
    Vector3 GetEffectPos(Vector3 from);

    /// <summary>A window point on the in-game canvas plane, in world space.</summary>
    Vector3 ScreenPointToWorldPointInRectangle(Vector2 screenPoint);
}
