using Derrick;

namespace Plumo.Bank;

/// <summary>
/// A particle burst between a world point and a currency's on-screen point. The variants with
/// <c>onFinished</c> call it once, when the particles are done.
/// </summary>
public abstract class CurrencyEffectBase : DataAsset
{
    public abstract void GainCurrencyWithParticles(Transform from, Transform to, Currency currency);

    public abstract void GainCurrencyWithParticles(Transform from, Transform to, Currency currency, Action onFinished);

    public abstract void GainCurrencyWithParticles(Transform from, Transform to, Currency currency, float delay, float speed);

    public abstract void GainCurrencyWithParticles(Transform from, Transform to, Currency currency, float delay, float speed, Action onFinished);

    public abstract void SpentCurrencyWithParticles(Transform from, Transform to, Currency currency);

    public abstract bool SpentCurrencyWithParticles(Transform from, Transform to, Currency currency, Action onFinished);

    public abstract void SpentCurrencyWithParticles(Transform from, Transform to, Currency currency, float delay, float speed);

    public abstract bool SpentCurrencyWithParticles(Transform from, Transform to, Currency currency, float delay, float speed, Action onFinished);
}
