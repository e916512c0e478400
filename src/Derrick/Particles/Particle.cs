using System.Numerics;

namespace Derrick;

/// <summary>
/// One live particle of a <see cref="ParticleEmitter"/>, in the emitter's simulation space. Written back with
/// <see cref="ParticleEmitter.SetParticles"/>; a remaining lifetime of 0 or less removes it.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;

    /// <summary>Rotation about the view axis, degrees.</summary>
    public float Rotation;

    public float RemainingLifetime;
    public float StartLifetime;

    /// <summary>0 when born, 1 when its lifetime is over; for fades and shrinks.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}

/// <summary>Where live particles are kept: moving with the emitter, or left where they were born.</summary>
public enum SimulationSpace
{
    Local,
    World,
}

/// <summary>Where particles are born and which way they set off (the emitter's local axes).</summary>
public enum EmitterShape
{
    /// <summary>From the centre, in every direction.</summary>
    Point,

    /// <summary>From anywhere inside the radius, outwards from the centre.</summary>
    Sphere,

    /// <summary>From a disc of the radius across the up axis, within the cone angle around up.</summary>
    Cone,
}
