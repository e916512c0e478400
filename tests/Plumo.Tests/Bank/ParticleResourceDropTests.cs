/*
 * Checks that a ParticleResourceDrop holds its particles for a delay, flies them to a target and
 * reports once when it is done. DropObject builds the emitter the tests use, and PlayWithEvent
 * starts it with a source, a target, a delay, a speed and a callback. The tests then advance the
 * headless clock to moments before, during and after the flight, which covers 10 units at 10 units
 * per second. The last test reaches the same effect through Currency.GainWithEffects, where
 * landing is what credits the balance.
 */
using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Bank.Effects;

namespace Plumo.Tests.Bank;

public sealed class ParticleResourceDropTests
{
    private const float Delay = 0.5f;
    private const float Speed = 10f;

    /// <summary>A drop whose emitter gives a short burst of still particles in world space.</summary>
    internal static SceneObject DropObject(SceneObject? parentTemplate = null)
    {
        // A template passed in is changed in place and returned, so the caller must not expect a
        // copy.
        var drop = parentTemplate ?? new SceneObject("Drop");
        var emitter = drop.AddComponent<ParticleEmitter>();
        // Emission has to wait for the drop to start it, otherwise the burst would run before the
        // delay is being timed.
        emitter.PlayOnStart = false;
        emitter.Looping = false;
        // At 100 particles per second this yields about ten particles, all emitted well within the
        // delay.
        emitter.Duration = 0.1f;
        emitter.EmissionRate = 100f;
        // Without a speed of their own the particles stay at the emitter point, so any movement
        // seen in a test comes from the homing.
        emitter.StartSpeed = 0f;
        // Outlasts every test here, so particles do not expire in mid-flight and pass for
        // arrivals.
        emitter.StartLifetime = 100f;
        emitter.Shape = EmitterShape.Point;
        emitter.SimulationSpace = SimulationSpace.World;
        drop.AddComponent<ParticleRenderer>();
        drop.AddComponent<ParticleResourceDrop>();
        return drop;
    }

    [Fact]
    public void Particles_wait_the_delay_then_home_in_and_the_drop_finishes_once_all_have_arrived()
    {
        using var host = new HeadlessHost();
        var dropObject = DropObject();
        var drop = dropObject.GetComponent<ParticleResourceDrop>()!;
        var life = new RecordingLifeMethod();
        drop.currencyLifeMethod = life;
        var emitter = dropObject.GetComponent<ParticleEmitter>()!;
        var target = new SceneObject("Counter").Transform;
        target.Position = new Vector3(10f, 0f, 0f);
        var icon = new Sprite { Name = "Coin", Image = "Sprites/Coin.png" };
        int finished = 0;

        drop.PlayWithEvent(new Vector3(0f, 0f, 0f), target, Delay, Speed, icon, () => finished++);

        Assert.Same(icon, dropObject.GetComponent<ParticleRenderer>()!.DrawnMaterial!.GetTexture(Material.BaseMap));
        // Stops at 0.45 s, just short of the 0.5 s delay, when particles exist but must not have
        // moved.
        host.RunSeconds(Delay - 0.05f);
        Assert.True(emitter.ParticleCount > 0);
        Assert.All(emitter.LiveParticles.ToArray(), p => Assert.Equal(Vector3.Zero, p.Position));

        // Half way: 10 units at 10 units per second.
        host.RunSeconds(0.55f);
        Assert.All(emitter.LiveParticles.ToArray(), p => Assert.InRange(p.Position.X, 4f, 6f));
        Assert.Equal(0, finished);

        // Brings the total to 1.6 s, past the arrival at 0.5 + 10 / 10 = 1.5 s.
        host.RunSeconds(0.6f);
        Assert.Equal(1, finished);
        Assert.Equal([dropObject], life.Destroyed);
        host.RunSeconds(0.5f);
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData(0.2f)] // gone before the particles set off
    [InlineData(0.8f)] // gone while they home in
    public void A_drop_whose_target_is_destroyed_removes_itself_and_still_reports_finished(float destroyAt)
    {
        using var host = new HeadlessHost();
        var dropObject = DropObject();
        var target = new SceneObject("Counter").Transform;
        target.Position = new Vector3(10f, 0f, 0f);
        int finished = 0;
        dropObject.GetComponent<ParticleResourceDrop>()!.PlayWithEvent(Vector3.Zero, target, Delay, Speed, null, () => finished++);

        host.RunSeconds(destroyAt);
        SceneObject.Destroy(target.SceneObject);
        // Ends at 0.7 s or 1.3 s, both before the regular arrival at 1.5 s, so the callback must
        // come from the loss of the target.
        host.RunSeconds(0.5f);

        Assert.True(dropObject.IsDestroyed);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_gain_with_effects_credits_the_currency_only_when_its_particles_have_landed()
    {
        using var host = new HeadlessHost();
        var template = DropObject(SceneObject.CreateTemplate("GainDrop"));
        var gold = BankFixture.Currency();
        gold.currencyEffect = new CurrencyEffect
        {
            particlesGainPrefab = template,
            particlesSpentPrefab = template,
            currencyGainLifeMethod = new CurrencyLifeMethod(),
            currencySpentLifeMethod = new CurrencyLifeMethod(),
            delayGain = Delay,
            speedGain = Speed,
        };
        gold.UITransform = new SceneObject("Counter").Transform;
        gold.UITransform.Position = new Vector3(10f, 0f, 0f);
        var well = new SceneObject("Well").Transform;

        gold.GainWithEffects(50, well);
        // At 1.2 s the particles are about 7 units along; the next 0.6 s carries them past the
        // landing at 1.5 s.
        host.RunSeconds(1.2f);
        Assert.Equal(0, gold.CurrentValue);
        host.RunSeconds(0.6f);

        Assert.Equal(50, gold.CurrentValue);
    }

    private sealed class RecordingLifeMethod : CurrencyLifeMethod
    {
        public readonly List<SceneObject> Destroyed = new();

        public override void Destroy(SceneObject go)
        {
            // Recorded before the base call, which still does the actual removal.
            Destroyed.Add(go);
            base.Destroy(go);
        }
    }
}
