using System.Numerics;

namespace Foamride.Engine.Fx;

/// <summary>One live particle, in world space. Ages in seconds of game time.</summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity;

    public float Age;
    public float Lifetime;

    /// <summary>Diameter in world units at birth.</summary>
    public float Size;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Progress => Lifetime > 0 ? Age / Lifetime : 1f;
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each emission cycle.</summary>
public struct ParticleBurst
{
    public float Time;
    [AtLeast(0)] public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}

/// <summary>Where new particles appear and which way they fly, in the emitter's own axes.</summary>
public enum EmitterShape
{
    /// <summary>From the emitter's origin, along its forward (+Z) axis: a jet.</summary>
    Point,

    /// <summary>From anywhere inside a ball of the shape radius, outward from its centre.</summary>
    Sphere,

    /// <summary>From a disc of the shape radius across the forward axis, up to the shape angle off forward.</summary>
    Cone,
}
