using Ringout.Engine;

namespace Ringout.Game.Core;

/// <summary>The moments of play that presentation (sound, for one) reacts to.</summary>
public enum GameEvent
{
    Swing, Hit, Hurt, EatMeat, Mushroom, Coin,
    BombFuse, BombBlast, TileCrack, TileFall, RingOut,
    Ready, Go, Victory, Defeat,
    ExpCount, RankUp,
    ButtonPress, FocusMove, PageSlide,
    RouletteTick, RoulettePrize, PieceFly, SkinUnlock,
    SponsorStart, SponsorEnd,
    /// <summary>A volume slider let go: a short sample at the new level.</summary>
    VolumePreview,
    /// <summary>The round's pause panel opened or closed (the music is held down under it).</summary>
    PauseOpened, PauseClosed,
}

/// <summary>
/// The scene's channel from the rules to whoever presents them: rules raise a
/// <see cref="GameEvent"/> where it happens and never learn who listens. The weight says how much
/// it matters to the player (1 for their own doing, less for a computer player's far away).
/// </summary>
public sealed class GameEvents : IEngineSystem
{
    /// <summary>The scene's channel, created on first use.</summary>
    public static GameEvents Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var s = scene.GetSystem<GameEvents>();
        if (s == null)
        {
            s = new GameEvents();
            scene.AddSystem(s);
        }
        return s;
    }

    public event Action<GameEvent, float>? Raised;

    public void Raise(GameEvent e, float weight = 1f) => Raised?.Invoke(e, weight);
}
