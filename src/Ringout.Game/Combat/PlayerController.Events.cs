using Ringout.Game.Core;

namespace Ringout.Game.Combat;

public partial class PlayerController
{
    /// <summary>How much a computer player's doing weighs against the player's own (quieter, less in the way).</summary>
    public const float CpuEventWeight = 0.55f;

    private void RaiseEvent(GameEvent e) => GameEvents.Of(Scene).Raise(e, isPlayer ? 1f : CpuEventWeight);

    // The states that are heard: the swing, taking a hit, the mushroom's shrink.
    private void RaiseStateEvent(string state)
    {
        switch (state)
        {
            case AnimNameHit: RaiseEvent(GameEvent.Swing); break;
            case AnimNameHitted:
                RaiseEvent(GameEvent.Hit);
                if (isPlayer) RaiseEvent(GameEvent.Hurt);
                break;
            case AnimNameKinoko: RaiseEvent(GameEvent.Mushroom); break;
        }
    }
}
