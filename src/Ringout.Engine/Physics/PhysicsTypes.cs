using System.Numerics;

namespace Ringout.Engine.Physics;

/// <summary>Steps run and their cost in <see cref="System.Diagnostics.Stopwatch"/> ticks: the whole
/// step (sync, forces, engine, write-back, contact calls) and the engine's part of it.</summary>
public struct PhysicsStepStats
{
    public long Steps;
    public long StepTicks;
    public long EngineTicks;
}

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over one physics step (mass counts).</summary>
    Force = 0,
    /// <summary>An acceleration, applied over one physics step (mass ignored).</summary>
    Acceleration = 5,
    /// <summary>An instantaneous impulse (mass counts).</summary>
    Impulse = 1,
    /// <summary>An instantaneous change of velocity (mass ignored).</summary>
    VelocityChange = 2,
}

/// <summary>Axes a body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query reports triggers.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit, facing back toward the caster.</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
}

/// <summary>Angle limits of a hinge, in degrees, relative to the pose at which the hinge was built.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;

    public JointLimits(float min, float max)
    {
        Min = min;
        Max = max;
    }
}
