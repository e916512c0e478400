using System.Collections;
using System.Numerics;
using Derrick;

namespace Plumo.Bank.Effects;

/// <summary>
/// A burst of particles painted with a currency's icon that, after a delay, homes in on a target and removes
/// itself once every particle has arrived. The emitter is expected to simulate in world space.
/// </summary>
public sealed class ParticleResourceDrop : Component
{
    private const float ArrivalDistance = 0.05f;

    private ParticleEmitter? particle;
    private ParticleRenderer? particleSystemRenderer;

    /// <summary>Removes the drop when it is done; plain destruction when not set.</summary>
    public CurrencyLifeMethod? currencyLifeMethod;

    private Routine? dropRoutine;
    private Action? pendingFinished;
    private Particle[] particles = [];

    protected override void OnCreated()
    {
        particle = GetComponent<ParticleEmitter>();
        particleSystemRenderer = GetComponent<ParticleRenderer>();
        if (particle == null)
        {
            Log.Error($"[ParticleResourceDrop] '{Name}' has no particle emitter; its drops end at once.");
        }
        else if (particle.SimulationSpace != SimulationSpace.World)
        {
            Log.Warning($"[ParticleResourceDrop] '{Name}' simulates in local space; its particles are steered as if in world space.");
        }
    }

    public void Play(Vector3 from, Transform to, float delay, float speed, Sprite? icon) => Begin(from, to, delay, speed, icon, null);

    /// <summary>As <see cref="Play"/>, calling <paramref name="onFinished"/> once when the drop ends, however it ends.</summary>
    public void PlayWithEvent(Vector3 from, Transform to, float delay, float speed, Sprite? icon, Action onFinished) =>
        Begin(from, to, delay, speed, icon, onFinished);

    protected override void OnDisabled()
    {
        // Whatever waits for this drop (a credit, a debit) must not be lost with it.
        var finished = pendingFinished;
        pendingFinished = null;
        finished?.Invoke();
    }

    private void Begin(Vector3 from, Transform to, float delay, float speed, Sprite? icon, Action? onFinished)
    {
        StopRoutine(dropRoutine);
        dropRoutine = null;
        var interrupted = pendingFinished;
        pendingFinished = onFinished;
        interrupted?.Invoke();
        if (particleSystemRenderer != null)
        {
            var material = particleSystemRenderer.Material;
            material.SetTexture(Material.BaseMap, icon);
            particleSystemRenderer.Material = material;
        }
        if (particle == null)
        {
            Finish();
            return;
        }
        dropRoutine = StartRoutine(Drop(particle, from, to, delay, speed));
    }

    private IEnumerator Drop(ParticleEmitter emitter, Vector3 from, Transform to, float delay, float speed)
    {
        Transform.Position = from;
        emitter.Play();
        yield return new WaitForGameSeconds(delay);
        while (SceneObject.Exists(to.SceneObject))
        {
            int live = Home(emitter, to.Position, speed * Clock.DeltaTime);
            yield return null;
            if (live == 0)
            {
                break;
            }
        }
        Finish();
    }

    /// <summary>Moves every live particle toward <paramref name="target"/>; returns how many there were.</summary>
    private int Home(ParticleEmitter emitter, Vector3 target, float maxStep)
    {
        if (particles.Length < emitter.MaxParticles)
        {
            particles = new Particle[emitter.MaxParticles];
        }
        int count = emitter.GetParticles(particles);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var toTarget = target - p.Position;
            float distance = toTarget.Length();
            bool reaches = distance <= maxStep || distance == 0f;
            p.Position = reaches ? target : p.Position + toTarget / distance * maxStep;
            // A step short of the target leaves distance - maxStep to go: one length per particle serves both tests.
            if (reaches || distance - maxStep <= ArrivalDistance)
            {
                p.RemainingLifetime = 0f;
            }
        }
        emitter.SetParticles(particles.AsSpan(0, count));
        return count;
    }

    private void Finish()
    {
        dropRoutine = null;
        var finished = pendingFinished;
        pendingFinished = null;
        if (currencyLifeMethod != null)
        {
            currencyLifeMethod.Destroy(SceneObject);
        }
        else
        {
            SceneObject.Destroy(SceneObject);
        }
        finished?.Invoke();
    }
}
