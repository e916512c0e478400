using System.Collections;
using System.Numerics;
using Derrick;

namespace Plumo.Crudemont.CoinUI;

/// <summary>
/// A burst of coin sprites on the interface: one sprite per <see cref="valuePerSprite"/> of the amount, each
/// spreading out from the start point, pausing, then flying to the target. Sprites are pooled.
/// </summary>
public sealed class CurrencyUI2DExplosion : SingletonBase<CurrencyUI2DExplosion>
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    private const string LogTag = "[CurrencyUI2DExplosion] ";

    /// <summary>Raised when the last sprite of a burst has arrived, before the burst's own callback.</summary>
    public static event Action? OnFinishedAnimation
    {
        add => S.OnFinishedAnimation += value;
        remove => S.OnFinishedAnimation -= value;
    }

    /// <summary>Where the sprites fly to; the component's own position when unset.</summary>
    public Transform? spritesMovementTarget;

    /// <summary>The parent of the sprite copies.</summary>
    public Transform? spritesHolder;

    public SceneObject? spritesPrefab;

    /// <summary>Seconds between two sprites.</summary>
    public float spriteSpawnPerSecond = 0.25f;

    public int valuePerSprite = 10;
    public int maxNumberOfsprites = 50;
    public Curve spreadCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>How far a sprite spreads, as a fraction of the canvas width.</summary>
    public float spreadRange = 0.2f;

    public float spreadDuration = 0.5f;
    public float delayAfterSpread = 0.5f;
    public float spreadSpeed = 2f;
    public Curve movementCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public float movementDuration = 0.25f;
    public float movementSpeed = 1f;
    public Vector3 positionCoinsHolder;
    public Canvas? canvas;

    /// <summary>The canvas's width and height in world units.</summary>
    public Vector2 canvasSizeWorld;

    public List<SceneObject> pooledSprites = new();

    /// <summary>Sprites beyond this many are destroyed when they land, so the pool settles at this size.</summary>
    public int poolLimit = 15;

    // Callbacks of the bursts under way: a burst cut short by hiding the effect still calls back.
    private readonly List<Action> waiting = new();

    /// <summary>
    /// Bursts coins from a screen point towards the target; <paramref name="callback"/> comes once, when the last
    /// has arrived, or at once when there is nothing to show.
    /// </summary>
    public static void PlayAnimationUI(int value, Vector2 screenPosition, Action? callback)
    {
        var effect = Live();
        if (effect == null || !effect.IsActiveAndEnabled || !ScreenPoints.TryWorldPointOn(effect, screenPosition, out var start))
        {
            callback?.Invoke();
            return;
        }
        if (callback != null)
        {
            effect.waiting.Add(callback);
        }
        effect.StartRoutine(effect.Spawn(start, effect.SpriteCount(value), callback));
    }

    /// <summary>As <see cref="PlayAnimationUI"/>, from where a world point appears through the main camera.</summary>
    public static void PlayAnimationWorld(int value, Vector3 worldPosition, Action? callback)
    {
        if (ScreenPoints.TryProject(worldPosition, out var screenPosition))
        {
            PlayAnimationUI(value, screenPosition, callback);
        }
        else
        {
            callback?.Invoke();
        }
    }

    protected override bool OnSingletonCreated()
    {
        if (!base.OnSingletonCreated())
        {
            return false;
        }
        positionCoinsHolder = (spritesHolder ?? Transform).Position;
        canvas = GetComponentInParent<Canvas>();
        if (canvas != null)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            canvas.RectangleTransform.GetWorldCorners(corners);
            // Corners run bottom-left, top-left, top-right, bottom-right.
            canvasSizeWorld = new Vector2(Vector3.Distance(corners[1], corners[2]), Vector3.Distance(corners[0], corners[1]));
        }
        return true;
    }

    // Hiding stops the bursts' routines, so their callbacks would never come.
    protected override void OnDisabled()
    {
        while (waiting.Count > 0)
        {
            var callback = waiting[^1];
            waiting.RemoveAt(waiting.Count - 1);
            callback();
        }
    }

    // At least one sprite, however small the amount.
    private int SpriteCount(int value)
    {
        int count = valuePerSprite == 0 ? 0 : value / valuePerSprite;
        return Math.Max(1, Math.Min(count, maxNumberOfsprites));
    }

    private IEnumerator Spawn(Vector3 start, int count, Action? callback)
    {
        var betweenSprites = new WaitForGameSeconds(spriteSpawnPerSecond);
        for (int i = 0; i < count; i++)
        {
            var sprite = TakeSprite();
            if (sprite == null)
            {
                // Whoever waits for the coins to land must not wait forever on a broken template.
                break;
            }
            sprite.Transform.SetPositionAndRotation(start, Quaternion.Identity);
            sprite.SetActive(true);
            sprite.Transform.SetSiblingIndex(0);
            var target = (spritesMovementTarget ?? Transform).Position;
            yield return betweenSprites;
            var move = Move(sprite, start, target, movementDuration);
            if (i < count - 1)
            {
                StartRoutine(move);
            }
            else
            {
                yield return move;
            }
        }
        S.OnFinishedAnimation?.Invoke();
        if (callback != null && waiting.Remove(callback))
        {
            callback();
        }
    }

    private IEnumerator Move(SceneObject sprite, Vector3 origin, Vector3 target, float duration)
    {
        float range = spreadRange * canvasSizeWorld.X;
        var spreadTo = origin + new Vector3(RandomNumbers.Range(-range, range), RandomNumbers.Range(-range, range), 0f);
        for (float spreadTime = 0f; spreadTime <= spreadDuration;)
        {
            spreadTime += Clock.DeltaTime;
            sprite.Transform.Position = origin + (spreadTo - origin) * Along(spreadCurve, spreadTime * spreadSpeed, duration);
            yield return null;
        }
        yield return new WaitForGameSeconds(delayAfterSpread);
        var from = sprite.Transform.Position;
        for (float travelTime = 0f; travelTime <= duration;)
        {
            travelTime += Clock.DeltaTime;
            sprite.Transform.Position = from + (target - from) * Along(movementCurve, travelTime * movementSpeed, duration);
            yield return null;
        }
        ReturnSprite(sprite);
    }

    // A zero duration means "there at once" rather than a division by zero.
    private static float Along(Curve curve, float scaledTime, float duration) =>
        Math.Clamp(curve.Evaluate(duration > 0f ? scaledTime / duration : 1f), 0f, 1f);

    private SceneObject? TakeSprite()
    {
        for (int i = 0; i < pooledSprites.Count; i++)
        {
            var pooled = pooledSprites[i];
            if (SceneObject.Exists(pooled) && !pooled.ActiveSelf)
            {
                return pooled;
            }
        }
        if (spritesPrefab == null)
        {
            Log.Warning(LogTag + "No sprite template to show coins with.");
            return null;
        }
        var sprite = SceneObject.Copy(spritesPrefab, spritesHolder ?? Transform);
        pooledSprites.Add(sprite);
        return sprite;
    }

    private void ReturnSprite(SceneObject sprite)
    {
        if (pooledSprites.Count <= poolLimit)
        {
            sprite.SetActive(false);
            return;
        }
        pooledSprites.Remove(sprite);
        SceneObject.Destroy(sprite);
    }

    private static CurrencyUI2DExplosion? Live()
    {
        var effect = Instance;
        if (effect == null)
        {
            Log.Warning(LogTag + "No coin burst in the loaded scenes to play.");
        }
        return effect;
    }

    private sealed class PerRuntime
    {
        public Action? OnFinishedAnimation;
    }
}
