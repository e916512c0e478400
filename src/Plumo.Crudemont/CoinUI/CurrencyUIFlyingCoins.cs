using System.Collections;
using System.Numerics;
using Derrick;

namespace Plumo.Crudemont.CoinUI;

/// <summary>
/// A stream of coin particles on the interface, from a point towards this component; the callback comes when
/// the first coins arrive. The particles' lifetime is read off a curve by the distance they travel.
/// </summary>
public sealed class CurrencyUIFlyingCoins : SingletonBase<CurrencyUIFlyingCoins>
{
    private const string LogTag = "[CurrencyUIFlyingCoins] ";

    // Where the effect waits, off the screen, until it is first played.
    private static readonly Vector2 RestingPlace = new(-350f, -1000f);

    /// <summary>The particles' lifetime in seconds by the distance from the effect to this component.</summary>
    public Curve lifeTimeCurve = Curve.Linear(0f, 0.5f, 1000f, 1f);

    /// <summary>A template with a particle system, copied under this component when it is created.</summary>
    public SceneObject? flyingCoinsFXPrefab;

    public Canvas? canvas;
    public ParticleEmitter? coinVFX;
    public RectangleTransform? coinEffectTransform;

    // The callback of the stream under way, until its first coins arrive.
    private Action? waiting;

    /// <summary>
    /// Streams <paramref name="value"/> coins from a screen point; <paramref name="callback"/> comes once, when the
    /// first coins arrive, or at once when there is nothing to show.
    /// </summary>
    public static void PlayAnimationUI(int value, Vector2 screenPosition, Action? callback) => Play(Live(), value, screenPosition, callback);

    /// <summary>Streams from where a world point appears through the main camera, or from where the effect last was.</summary>
    public static void PlayAnimationWorld(int value, Vector3? worldPosition, Action? callback)
    {
        Vector2? screenPosition = null;
        if (worldPosition is { } world && ScreenPoints.TryProject(world, out var projected))
        {
            screenPosition = projected;
        }
        Play(Live(), value, screenPosition, callback);
    }

    protected override bool OnSingletonCreated()
    {
        if (!base.OnSingletonCreated())
        {
            return false;
        }
        if (flyingCoinsFXPrefab != null)
        {
            var effect = SceneObject.Copy(flyingCoinsFXPrefab, Transform);
            coinVFX = effect.GetComponentInChildren<ParticleEmitter>(includeInactive: true);
            coinEffectTransform = effect.GetComponent<RectangleTransform>();
            if (coinEffectTransform != null)
            {
                coinEffectTransform.AnchoredPosition = RestingPlace;
            }
        }
        canvas = GetComponentInParent<Canvas>();
        return true;
    }

    // Hiding stops the stream's routine, so its callback would never come.
    protected override void OnDisabled() => CallBackWaiting();

    private static void Play(CurrencyUIFlyingCoins? stream, int value, Vector2? screenPosition, Action? callback)
    {
        if (stream == null || !stream.IsActiveAndEnabled)
        {
            callback?.Invoke();
            return;
        }
        stream.Play(value, screenPosition, callback);
    }

    private void Play(int value, Vector2? screenPosition, Action? callback)
    {
        if (coinVFX == null || coinEffectTransform == null)
        {
            Log.Warning(LogTag + "No coin particles to play: the template needs a particle system and a rectangle.");
            callback?.Invoke();
            return;
        }
        // A new stream replaces the one under way, whose waiter must not be left waiting.
        CallBackWaiting();
        waiting = callback;
        var effect = coinEffectTransform.Transform;
        effect.SceneObject.SetActive(true);
        if (screenPosition is { } point && ScreenPoints.TryLocalPointInParent(effect, this, point, out var local))
        {
            effect.LocalPosition = local;
        }
        StopAllRoutines();
        coinVFX.Stop();
        StartRoutine(StreamCoins(value));
    }

    private void CallBackWaiting()
    {
        var callback = waiting;
        waiting = null;
        callback?.Invoke();
    }

    private IEnumerator StreamCoins(int value)
    {
        var effect = coinEffectTransform!.Transform;
        var toTarget = Transform.Position - effect.Position;
        // The particles leave along the effect's up axis; its forward keeps facing the screen.
        effect.WorldRotation = Rotation.LookRotation(Vector3.UnitZ, toTarget);
        float lifetime = Math.Max(0f, lifeTimeCurve.Evaluate(toTarget.Length()));
        var particles = coinVFX!;
        particles.StartLifetime = lifetime;
        particles.Play();
        float duration = particles.EmissionRate > 0f ? value / particles.EmissionRate : 0f;
        if (duration > lifetime)
        {
            yield return new WaitForGameSeconds(lifetime);
            CallBackWaiting();
            yield return new WaitForGameSeconds(duration - lifetime);
            particles.Stop();
        }
        else
        {
            yield return new WaitForGameSeconds(duration);
            particles.Stop();
            yield return new WaitForGameSeconds(lifetime - duration);
            CallBackWaiting();
        }
    }

    private static CurrencyUIFlyingCoins? Live()
    {
        var effect = Instance;
        if (effect == null)
        {
            Log.Warning(LogTag + "No coin stream in the loaded scenes to play.");
        }
        return effect;
    }
}
