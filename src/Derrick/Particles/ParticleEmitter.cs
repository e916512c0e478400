using System.Numerics;
using Derrick.Backend;

namespace Derrick;

/// <summary>
/// Emits and moves particles: a steady rate while playing, for <see cref="Duration"/> seconds or looping,
/// plus bursts from <see cref="Emit"/>. Particles live in a buffer of <see cref="MaxParticles"/> made up front,
/// so a frame allocates nothing; the renderer reads <see cref="LiveParticles"/> each frame. Randomness comes
/// from <see cref="RandomNumbers"/>, so a seeded run repeats exactly.
/// </summary>
public sealed class ParticleEmitter : Component
{
    [Authored] private float duration = 1f;
    [Authored] private bool looping = true;
    [Authored] private bool playOnStart = true;
    [Authored] private float emissionRate = 10f;
    [Authored] private float startLifetime = 1f;
    [Authored] private float startSpeed = 2f;
    [Authored] private float startSize = 0.25f;
    [Authored] private float startRotation;
    [Authored] private Color startColor = Color.White;
    [Authored] private float gravityModifier;
    [Authored] private int maxParticles = 200;
    [Authored] private SimulationSpace simulationSpace;
    [Authored] private EmitterShape shape = EmitterShape.Cone;
    [Authored] private float shapeRadius;
    [Authored] private float coneAngle = 20f;

    private Particle[] particles = [];
    private int count;
    private bool playing;
    private bool emitting;
    private float playTime;

    // Fractions of a particle owed by the rate, carried from frame to frame.
    private double owed;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => duration;
        set => duration = Checked.NonNegative(value, nameof(Duration));
    }

    /// <summary>Whether emission starts a new cycle when <see cref="Duration"/> is over, rather than ending.</summary>
    public bool Looping
    {
        get => looping;
        set => looping = value;
    }

    /// <summary>Plays each time the emitter is enabled (so a pooled effect plays again when it is reused).</summary>
    public bool PlayOnStart
    {
        get => playOnStart;
        set => playOnStart = value;
    }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set => emissionRate = Checked.NonNegative(value, nameof(EmissionRate));
    }

    /// <summary>Seconds a new particle lives.</summary>
    public float StartLifetime
    {
        get => startLifetime;
        set => startLifetime = Checked.NonNegative(value, nameof(StartLifetime));
    }

    public float StartSpeed
    {
        get => startSpeed;
        set => startSpeed = Checked.Finite(value, nameof(StartSpeed));
    }

    public float StartSize
    {
        get => startSize;
        set => startSize = Checked.NonNegative(value, nameof(StartSize));
    }

    /// <summary>Degrees.</summary>
    public float StartRotation
    {
        get => startRotation;
        set => startRotation = Checked.Finite(value, nameof(StartRotation));
    }

    public Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    /// <summary>Share of the world's gravity (9.81 down) that pulls the particles; 0 for none.</summary>
    public float GravityModifier
    {
        get => gravityModifier;
        set => gravityModifier = Checked.Finite(value, nameof(GravityModifier));
    }

    /// <summary>Most particles alive at once; more are not born. Changing it keeps the oldest that fit.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "MaxParticles is 0 or more.");
            if (particles.Length != 0 && particles.Length != value)
            {
                Array.Resize(ref particles, value);
                count = Math.Min(count, value);
            }
        }
    }

    public SimulationSpace SimulationSpace
    {
        get => simulationSpace;
        set => simulationSpace = value;
    }

    public EmitterShape Shape
    {
        get => shape;
        set => shape = value;
    }

    /// <summary>Radius of the sphere, or of the cone's base disc.</summary>
    public float ShapeRadius
    {
        get => shapeRadius;
        set => shapeRadius = Checked.NonNegative(value, nameof(ShapeRadius));
    }

    /// <summary>Half-angle of the cone around the up axis, degrees (0..90).</summary>
    public float ConeAngle
    {
        get => coneAngle;
        set => coneAngle = value is >= 0f and <= 90f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The cone angle is 0..90 degrees.");
    }

    /// <summary>Between <see cref="Play"/> and the end: a stop, or the end of a non-looping cycle once its last particle died.</summary>
    public bool IsPlaying => playing;

    /// <summary>Playing and still giving birth at the rate.</summary>
    public bool IsEmitting => emitting;

    /// <summary>Playing, or with particles still alive.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => playTime;

    /// <summary>The live particles, for drawing; valid until the next frame or change.</summary>
    public ReadOnlySpan<Particle> LiveParticles => particles.AsSpan(0, count);

    /// <summary>Starts emitting from the start of a cycle; does nothing while already emitting.</summary>
    public void Play()
    {
        if (emitting)
        {
            return;
        }
        EnsureBuffer();
        playing = true;
        emitting = true;
        playTime = 0f;
        owed = 0;
    }

    /// <summary>Stops emitting; live particles run out their lifetimes, or go at once with <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => count = 0;

    /// <summary>Gives birth to <paramref name="particleCount"/> particles now, playing or not, as room allows.</summary>
    public void Emit(int particleCount)
    {
        EnsureBuffer();
        Spawn(particleCount);
    }

    /// <summary>Copies live particles into <paramref name="destination"/>; returns how many.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        int n = Math.Min(count, destination.Length);
        particles.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    public int GetParticles(Particle[] buffer) => GetParticles(buffer.AsSpan());

    /// <summary>Replaces the live particles; those with no lifetime left are dropped, and no more than <see cref="MaxParticles"/> are kept.</summary>
    public void SetParticles(ReadOnlySpan<Particle> source)
    {
        EnsureBuffer();
        count = 0;
        foreach (ref readonly var particle in source)
        {
            if (count == particles.Length)
            {
                break;
            }
            if (particle.RemainingLifetime > 0f)
            {
                particles[count++] = particle;
            }
        }
    }

    protected override void OnEnabled()
    {
        RenderRegistry.Add(this);
        if (playOnStart)
        {
            Play();
        }
    }

    protected override void OnDisabled()
    {
        RenderRegistry.Remove(this);
        Stop(clear: true);
    }

    protected override void OnFrame()
    {
        if (count == 0 && !playing)
        {
            return;
        }
        float dt = Clock.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        Age(dt);

        if (emitting)
        {
            float emitFor = dt;
            bool cycleEnds = false;
            if (!looping && playTime + dt >= duration)
            {
                emitFor = MathF.Max(0f, duration - playTime);
                cycleEnds = true;
            }
            playTime += dt;
            if (looping && duration > 0f && playTime >= duration)
            {
                playTime %= duration;
            }
            owed += (double)emissionRate * emitFor;
            int due = (int)owed;
            owed -= due;
            Spawn(due);
            if (cycleEnds)
            {
                emitting = false;
                playTime = duration;
            }
        }
        if (playing && !emitting && count == 0)
        {
            playing = false;
        }
    }

    private void Age(float dt)
    {
        var pull = PhysicsWorld.Gravity * gravityModifier;
        if (simulationSpace == SimulationSpace.Local && pull != Vector3.Zero)
        {
            pull = Transform.InverseTransformDirection(pull);
        }
        var step = pull * dt;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            ref var p = ref particles[read];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                continue;
            }
            p.Velocity += step;
            p.Position += p.Velocity * dt;
            if (write != read)
            {
                particles[write] = p;
            }
            write++;
        }
        count = write;
    }

    private void Spawn(int wanted)
    {
        int room = particles.Length - count;
        int n = Math.Min(wanted, room);
        if (n <= 0)
        {
            return;
        }
        bool world = simulationSpace == SimulationSpace.World;
        var transform = Transform;
        for (int i = 0; i < n; i++)
        {
            SampleShape(out var position, out var direction);
            if (world)
            {
                position = transform.TransformPoint(position);
                direction = transform.TransformDirection(direction);
            }
            particles[count++] = new Particle
            {
                Position = position,
                Velocity = direction * startSpeed,
                Color = startColor,
                Size = startSize,
                Rotation = startRotation,
                RemainingLifetime = startLifetime,
                StartLifetime = startLifetime,
            };
        }
    }

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        switch (shape)
        {
            case EmitterShape.Point:
                position = Vector3.Zero;
                direction = RandomNumbers.OnUnitSphere;
                break;
            case EmitterShape.Sphere:
                var offset = RandomNumbers.InsideUnitSphere;
                position = offset * shapeRadius;
                direction = offset.LengthSquared() > 1e-8f ? Vector3.Normalize(offset) : RandomNumbers.OnUnitSphere;
                break;
            default:
                var disc = RandomNumbers.InsideUnitCircle * shapeRadius;
                position = new Vector3(disc.X, 0f, disc.Y);
                // Uniform over the cone's cap: cos of the tilt is uniform between cos(angle) and 1.
                float cosTilt = 1f - RandomNumbers.Value * (1f - MathF.Cos(coneAngle * Derrick.Rotation.DegToRad));
                float sinTilt = MathF.Sqrt(MathF.Max(0f, 1f - cosTilt * cosTilt));
                var (sin, cos) = MathF.SinCos(RandomNumbers.Value * MathF.Tau);
                direction = new Vector3(sinTilt * cos, cosTilt, sinTilt * sin);
                break;
        }
    }

    private void EnsureBuffer()
    {
        if (particles.Length != maxParticles)
        {
            Array.Resize(ref particles, Math.Max(0, maxParticles));
            count = Math.Min(count, particles.Length);
        }
    }
}
