using System.Numerics;

namespace Derrick;

/// <summary>
/// Paints the particles of the <see cref="ParticleEmitter"/> on the same scene object, in each particle's
/// colour tinted by the material's. Without a particle renderer, an emitter's particles are drawn as plain lit
/// spheres in their own colours; with a disabled or hidden one, they are not drawn.
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    [Authored] private ParticleRenderMode mode = ParticleRenderMode.Billboard;

    private ParticleEmitter? emitter;

    public ParticleRenderMode Mode
    {
        get => mode;
        set => mode = Checked.Defined(value, "a particle render mode");
    }

    /// <summary>The emitter on the same object, or null when there is none.</summary>
    public ParticleEmitter? Emitter => emitter is { IsDestroyed: false } ? emitter : emitter = SceneObject.GetComponent<ParticleEmitter>();

    /// <summary>The box around the live particles (each as big as its size); around the object's position when there are none.</summary>
    public override Bounds Bounds
    {
        get
        {
            var source = Emitter;
            var particles = source != null ? source.LiveParticles : ReadOnlySpan<Particle>.Empty;
            if (particles.IsEmpty)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            bool local = source!.SimulationSpace == SimulationSpace.Local;
            var toWorld = Transform.LocalToWorld;
            Bounds bounds = default;
            for (int i = 0; i < particles.Length; i++)
            {
                var position = local ? Vector3.Transform(particles[i].Position, toWorld) : particles[i].Position;
                var one = new Bounds(position, new Vector3(particles[i].Size));
                if (i == 0)
                {
                    bounds = one;
                }
                else
                {
                    bounds.Encapsulate(one);
                }
            }
            return bounds;
        }
    }

    /// <summary>A particle's colour as drawn: its own, tinted by the material's.</summary>
    public Color DrawnColor(in Particle particle) => MaterialColor * particle.Color;
}
