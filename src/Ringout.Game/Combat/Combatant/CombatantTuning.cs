using Ringout.Engine.Physics;

namespace Ringout.Game.Combat;

/// <summary>
/// Turns the tuning and the body's scale into the combatant's physical values: the navigation
/// agent's speed, the body's mass, the damping of the body and every tail segment, the drawn
/// scale and the attack reach. Behaviour factors (a slow or heavy computer player, a big
/// stomach that ignores size) are applied on top.
/// </summary>
internal sealed class CombatantTuning(PlayerController owner)
{
    // The body and every tail segment, gathered once.
    private List<Rigidbody>? bodies;

    /// <summary>Speed, acceleration, mass and damping straight from the tuning.</summary>
    public void Apply(PlayerConfigData config)
    {
        if (owner.Agent is { } agent)
        {
            agent.Speed = config.SpeedBase * owner.AgentFactorSpeed;
            agent.BaseOffset = config.BaseOffset;
            agent.Acceleration = config.Acceleration;
        }
        if (owner.Body is { } body)
        {
            body.Mass = config.Mass * owner.AgentFactorMass;
            body.AngularDrag = config.AngularDrag;
        }
        if (bodies == null)
        {
            bodies = new List<Rigidbody>();
            if (owner.Body != null) bodies.Add(owner.Body);
            owner.Tail?.CollectBodies(bodies);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Drag = config.Drag;
            bodies[i].AngularDrag = config.AngularDrag;
            bodies[i].MaxAngularVelocity = config.MaxAngularVelocity;
        }
    }

    /// <summary>The body scale of <paramref name="scaleStep"/>, shrunk while a mushroom acts.</summary>
    public static float ScaleOf(PlayerConfigData config, int scaleStep, bool downScaled)
    {
        float f = config.GetScale(scaleStep);
        if (downScaled) f = Math.Clamp(f * config.KinokoDownScale, config.MinDownScale, config.ScaleMax);
        return f;
    }

    /// <summary>Speed and mass for a body scale (behaviour factors included).</summary>
    public void SwitchTo(PlayerConfigData config, float scale)
    {
        bool bigStomach = owner.AgentBigStomach;
        if (owner.Agent is { } agent) agent.Speed = (bigStomach ? config.SpeedBase : config.GetSpeed(scale)) * owner.AgentFactorSpeed;
        if (owner.Body is { } body)
            body.Mass = (bigStomach ? config.Mass : Math.Clamp(scale, config.MassMinFactor, config.MassMaxFactor) * config.Mass) * owner.AgentFactorMass;
    }

    /// <summary>The attack reach of a tail level: the tail's length.</summary>
    public static float ReachOf(PlayerConfigData config, int level) => config.TailBase + config.TailStep * (level - 1);
}
