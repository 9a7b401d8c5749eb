using Ringout.Engine;

namespace Ringout.Game.Agents;

/// <summary>Stand-in for a computer combatant's behaviour: stands still.</summary>
public sealed class AgentActionHandler : Component
{
    public Action? CallbackOnAttack;

    public float AttackRadius { get; private set; }

    public void Initialize() { }

    public void OnLateUpdate() { }

    public void UpdateAttackRadius(float radius) => AttackRadius = radius;
}
