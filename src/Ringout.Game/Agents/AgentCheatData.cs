using Ringout.Engine.Animation;

namespace Ringout.Game.Agents;

/// <summary>The timing of one cheat: where its curve is 1 or more, the cheat fires or holds.</summary>
public sealed class AgentCheatData
{
    public AgentCheatType CheatType { get; set; }

    /// <summary>Added to the CPU's cheat timer before the curve is read.</summary>
    public float StartTimeInterval { get; set; }

    public AnimationCurve? AnimCurve { get; set; }

    /// <summary>True when the curve at <see cref="StartTimeInterval"/> + <paramref name="dt"/> is 1 or more;
    /// a cheat without a curve never fires.</summary>
    public bool Check(float dt) => AnimCurve != null && AnimCurve.Evaluate(StartTimeInterval + dt) >= 1f;
}
