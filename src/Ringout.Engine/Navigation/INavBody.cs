using System.Numerics;

namespace Ringout.Engine.Navigation;

/// <summary>
/// The body a <see cref="NavMeshAgent"/> steers. The agent only ever changes the horizontal part
/// of the velocity, so gravity, jumps and pushes keep acting in the vertical.
/// </summary>
public interface INavBody
{
    /// <summary>World position of the body's pivot; setting it teleports the body.</summary>
    Vector3 Position { get; set; }

    Quaternion Rotation { get; set; }

    /// <summary>The body's current velocity.</summary>
    Vector3 Velocity { get; }

    /// <summary>Replaces the X and Z of the velocity, keeping Y.</summary>
    void SetHorizontalVelocity(float x, float z);
}
