using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// Switches its object off once its particles are spent, so a pooled effect is ready to be switched on (and
/// so replayed) again.
/// </summary>
public sealed class EffectSwitchOff : Component
{
    public ParticleEmitter? emitter;

    protected override void OnAfterFrame()
    {
        if (emitter == null || !emitter.IsAlive)
        {
            SceneObject.SetActive(false);
        }
    }
}
