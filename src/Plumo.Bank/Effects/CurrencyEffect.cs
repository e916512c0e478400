/*
 * Turns a request to show money moving into one particle drop, created from a template and set
 * flying. The public overloads differ only in whose delay and speed they use and whether they
 * carry a callback; they funnel through Gain or Spend, which pick the template and life method,
 * into Launch. Launch creates the drop and hands over the callback, which Currency uses to apply
 * the amount. That callback therefore has to run even when nothing can be shown.
 */
using System.Numerics;
using Derrick;

namespace Plumo.Bank.Effects;

/// <summary>
/// Plays a currency's particle drops: gains from a world point to the currency's on-screen point, spends the
/// other way. The variants without delay and speed use the asset's own for gains or spends.
/// </summary>
public sealed class CurrencyEffect : CurrencyEffectBase
{
    /// <summary>Templates carrying a <see cref="ParticleResourceDrop"/>.</summary>
    public SceneObject? particlesGainPrefab;

    public SceneObject? particlesSpentPrefab;

    /// <summary>
    /// Used here only to create the drop. Removal goes through the drop's own currencyLifeMethod
    /// field, or plain destruction when that is unset.
    /// </summary>
    public CurrencyLifeMethod? currencyGainLifeMethod;

    public CurrencyLifeMethod? currencySpentLifeMethod;

    /// <summary>
    /// Game seconds between the burst starting and its particles homing in on the target.
    /// </summary>
    public float delayGain = 1.5f;

    /// <summary>
    /// World units per second while homing: at 35, a frame of 0.02 s moves each particle up to 0.7
    /// units.
    /// </summary>
    public float speedGain = 35f;

    public float delaySpent = 0.1f;

    public float speedSpent = 35f;

    public override void GainCurrencyWithParticles(Transform from, Transform to, Currency currency) =>
        Gain(from, to, currency, delayGain, speedGain, null);

    public override void GainCurrencyWithParticles(Transform from, Transform to, Currency currency, Action onFinished) =>
        Gain(from, to, currency, delayGain, speedGain, onFinished);

    public override void GainCurrencyWithParticles(Transform from, Transform to, Currency currency, float delay, float speed) =>
        Gain(from, to, currency, delay, speed, null);

    public override void GainCurrencyWithParticles(Transform from, Transform to, Currency currency, float delay, float speed, Action onFinished) =>
        Gain(from, to, currency, delay, speed, onFinished);

    public override void SpentCurrencyWithParticles(Transform from, Transform to, Currency currency) =>
        Spend(from, to, currency, delaySpent, speedSpent, null);

    public override bool SpentCurrencyWithParticles(Transform from, Transform to, Currency currency, Action onFinished)
    {
        Spend(from, to, currency, delaySpent, speedSpent, onFinished);
        // True even when Launch could not play, since onFinished has then already run inside the
        // call.
        return true;
    }

    public override void SpentCurrencyWithParticles(Transform from, Transform to, Currency currency, float delay, float speed) =>
        Spend(from, to, currency, delay, speed, null);

    public override bool SpentCurrencyWithParticles(Transform from, Transform to, Currency currency, float delay, float speed, Action onFinished)
    {
        Spend(from, to, currency, delay, speed, onFinished);
        return true;
    }

    protected override void OnLoaded()
    {
        RequireDropTemplate(particlesGainPrefab, nameof(particlesGainPrefab));
        RequireDropTemplate(particlesSpentPrefab, nameof(particlesSpentPrefab));
        if (currencyGainLifeMethod == null)
        {
            throw new ArgumentException("A currency effect needs a life method for its gain drops.", nameof(currencyGainLifeMethod));
        }
        if (currencySpentLifeMethod == null)
        {
            throw new ArgumentException("A currency effect needs a life method for its spend drops.", nameof(currencySpentLifeMethod));
        }
    }

    private static void RequireDropTemplate(SceneObject? template, string field)
    {
        // The null-conditional call lets one test catch both an unset template and one without the
        // component.
        if (template?.GetComponent<ParticleResourceDrop>() == null)
        {
            throw new ArgumentException("Expected an object template carrying a ParticleResourceDrop.", field);
        }
    }

    /// <summary>
    /// The copy is created at the world origin; the drop moves itself to the start point when its
    /// routine runs.
    /// </summary>
    private void Gain(Transform from, Transform to, Currency currency, float delay, float speed, Action? onFinished) =>
        Launch(particlesGainPrefab, currencyGainLifeMethod, Vector3.Zero, from.Position, to, delay, speed, currency.Icon, onFinished);

    private void Spend(Transform from, Transform to, Currency currency, float delay, float speed, Action? onFinished) =>
        Launch(particlesSpentPrefab, currencySpentLifeMethod, from.Position, from.Position, to, delay, speed, currency.Icon, onFinished);

    /// <summary>
    /// The start is a position read once at launch, while the target stays a Transform that the
    /// drop reads again each frame, so particles follow a moving target.
    /// </summary>
    private void Launch(SceneObject? template, CurrencyLifeMethod? lifeMethod, Vector3 spawnAt, Vector3 from, Transform to, float delay, float speed, Sprite? icon, Action? onFinished)
    {
        var drop = template != null && lifeMethod != null
            ? lifeMethod.Instantiate(template, spawnAt, Quaternion.Identity).GetComponent<ParticleResourceDrop>()
            : null;
        if (drop == null)
        {
            // The amount waiting on the effect is still applied, only without particles.
            Log.Error($"[CurrencyEffect] '{Name}' cannot play: it needs drop templates and life methods.");
            onFinished?.Invoke();
            return;
        }
        if (onFinished == null)
        {
            drop.Play(from, to, delay, speed, icon);
        }
        else
        {
            // The drop now owns the callback and runs it once, on arrival or earlier if it is
            // disabled or replayed.
            drop.PlayWithEvent(from, to, delay, speed, icon, onFinished);
        }
    }
}
