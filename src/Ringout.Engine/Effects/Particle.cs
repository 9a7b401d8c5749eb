using System.Numerics;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;

namespace Ringout.Engine.Effects;

/// <summary>
/// One live particle. Position and velocity are in the emitter's simulation space (its own frame
/// for <see cref="ParticleSimulationSpace.Local"/>, the world otherwise; pixels for a screen-space
/// emitter). <see cref="Size"/> and <see cref="Color"/> are the current values after the
/// over-lifetime changes, kept up to date by the simulation for the renderer.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;

    /// <summary>Seconds left; a particle at 0 or below is removed at the next update.</summary>
    public float RemainingLifetime;

    public float StartSize;
    public Color StartColor;

    /// <summary>Spin about the view axis, degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    public float Size;
    public Color Color;
    public uint RandomSeed;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}

/// <summary>Whose frame particles move in.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>The emitter's frame: particles follow it as it moves.</summary>
    Local,

    /// <summary>The world: particles stay where they were emitted.</summary>
    World,
}

/// <summary>What happens once a played emitter has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>Deactivates the emitter's object (a pooled effect frees its slot).</summary>
    Disable,

    /// <summary>Destroys the emitter's object.</summary>
    Destroy,

    /// <summary>Raises <see cref="ParticleEmitter.Finished"/> only.</summary>
    Callback,
}

/// <summary>How the emitter's transform scale affects particles.</summary>
public enum ParticleScalingMode
{
    /// <summary>The whole hierarchy's scale: shape and particle size.</summary>
    Hierarchy,

    /// <summary>Only the emitter object's own scale: shape and particle size.</summary>
    Local,

    /// <summary>Only the emission shape; particle sizes are as set.</summary>
    Shape,
}

/// <summary>How the renderer draws each particle.</summary>
public enum ParticleMeshKind
{
    /// <summary>A camera-facing square.</summary>
    Billboard,
    Cube,
    Sphere,
    Star,
}

/// <summary>Where particles start and which way they fly. In the shape's own frame the main
/// direction is up (+Y): cones and hemispheres open upward, the circle lies flat and emits outward.</summary>
public enum ParticleShapeType
{
    Sphere,
    Hemisphere,
    Cone,
    Circle,
    Box,
}

/// <summary>How angles around a circle or cone are chosen.</summary>
public enum ParticleArcMode
{
    /// <summary>Uniformly at random over the arc.</summary>
    Random,

    /// <summary>Evenly over the arc among the particles of one emission (a burst or an Emit call).</summary>
    BurstSpread,
}

/// <summary>The emission shape of a <see cref="ParticleEmitter"/>.</summary>
public sealed class ParticleShape
{
    /// <summary>Off: particles start at the emitter and fly up.</summary>
    public bool Enabled { get; set; } = true;

    public ParticleShapeType Type { get; set; } = ParticleShapeType.Cone;

    public float Radius { get; set; } = 1f;

    /// <summary>0: particles start on the surface (the rim of a circle); 1: anywhere inside.</summary>
    public float RadiusThickness { get; set; } = 1f;

    /// <summary>Opening of the cone in degrees (0: straight up, 90: flat).</summary>
    public float Angle { get; set; } = 25f;

    /// <summary>Portion of the circle or cone used, degrees.</summary>
    public float Arc { get; set; } = 360f;

    public ParticleArcMode ArcMode { get; set; } = ParticleArcMode.Random;

    /// <summary>Full size of the box.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Offset, turn (Euler degrees) and scale of the shape in the emitter's frame.</summary>
    public Vector3 Position { get; set; }
    public Vector3 Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>0: directions follow the shape; 1: fully random directions.</summary>
    public float RandomDirectionAmount { get; set; }

    public ParticleShape Clone() => (ParticleShape)MemberwiseClone();
}

/// <summary>A timed emission of several particles at once, possibly repeated.</summary>
public sealed class ParticleBurst
{
    public ParticleBurst() { }

    public ParticleBurst(float time, MinMaxCurve count, int cycles = 1, float interval = 0.01f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        Interval = interval;
    }

    /// <summary>Seconds into the emitter's cycle.</summary>
    public float Time { get; set; }

    public MinMaxCurve Count { get; set; } = new(30f);

    /// <summary>How many times it fires per emitter cycle (1 or more).</summary>
    public int Cycles { get; set; } = 1;

    /// <summary>Seconds between its repeats.</summary>
    public float Interval { get; set; } = 0.01f;

    /// <summary>Chance, 0..1, that each repeat fires.</summary>
    public float Probability { get; set; } = 1f;
}
