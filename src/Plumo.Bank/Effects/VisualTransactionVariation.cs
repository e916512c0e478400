using System.Collections;
using System.Numerics;
using Derrick;

namespace Plumo.Bank.Effects;

/// <summary>
/// Moves an amount between two points as a stream of visible objects, paying one share as each object
/// completes. The asset holds the positions and tick events of one running transaction, so every user works
/// on its own copy (<see cref="Assets.Copy{T}"/>).
/// </summary>
public abstract class VisualTransactionVariation : DataAsset
{
    /// <summary>Raised for a share that completes while the routine is still at its first object.</summary>
    public event Action<int>? OnFirstTick;

    /// <summary>Raised for a share that completes while the routine is at its last object.</summary>
    public event Action<int>? OnLastTick;

    /// <summary>Raised for every share as it completes, with the signed share.</summary>
    public event Action<int>? OnFinishedTick;

    /// <summary>The flying object; its name is also its pool id.</summary>
    public SceneObject? visualObject;

    public int visualObjectQuantity;

    public int maxVisualQuantity = int.MaxValue;

    public float transactionDuration;

    public bool useObjectPooling;

    [RuntimeOnly] public Transform? originTransform;

    public Vector3 originOffSet;

    [RuntimeOnly] public Transform? targetTransform;

    public Vector3 targetOffSet;

    private long debitInFlight;

    public Vector3 Origin => (originTransform?.Position ?? Vector3.Zero) + originOffSet;

    public Vector3 Target => (targetTransform?.Position ?? Vector3.Zero) + targetOffSet;

    public float TransactionDuration => transactionDuration;

    /// <summary>What this copy's launched debit objects still carry: spent only when they complete.</summary>
    public long DebitInFlight => debitInFlight;

    public virtual void SetPositions(Transform origin, Transform target, Vector3? originOffset = null, Vector3? targetOffset = null)
    {
        originTransform = origin;
        targetTransform = target;
        originOffSet = originOffset ?? Vector3.Zero;
        targetOffSet = targetOffset ?? Vector3.Zero;
    }

    /// <summary>
    /// A transaction credited to or debited from <paramref name="currency"/>; a debit is cut to the balance less
    /// what this copy's earlier objects are still carrying, so it never takes the currency below zero, even when
    /// a stopped transaction's objects land after the next one started. The caller runs the routine on one of
    /// its components.
    /// </summary>
    public virtual IEnumerator StartTransactionWithCurrency(int value, Currency currency, float? duration = null, int? visualQuantity = null)
    {
        if (value < 0)
        {
            long available = Math.Max(currency.CurrentValue - debitInFlight, 0);
            value = (int)Math.Max(value, -available);
        }
        return StartTransaction(value, duration, visualQuantity, currency.Gain, currency.Spend);
    }

    /// <summary>
    /// Launches up to <paramref name="visualQuantity"/> objects over <paramref name="duration"/> seconds, each
    /// carrying a share of <paramref name="value"/>; the shares add up to exactly the value. A positive value is
    /// paid through <paramref name="onGain"/>, a negative one through <paramref name="onSpend"/> (with the
    /// positive amount), share by share as each object completes.
    /// </summary>
    public virtual IEnumerator StartTransaction(int value, float? duration, int? visualQuantity, Action<int> onGain, Action<int> onSpend)
    {
        int quantity = Math.Clamp(visualQuantity ?? visualObjectQuantity, 1, Math.Max(1, maxVisualQuantity));
        float seconds = duration ?? transactionDuration;
        if (value == 0)
        {
            yield break;
        }
        int share = ShareSize(value, quantity);
        var delay = new WaitForGameSeconds(seconds / quantity);
        long done = 0;
        int index = 0;

        void Tick(int step)
        {
            if (step > 0)
            {
                onGain(step);
            }
            else
            {
                debitInFlight -= -step;
                onSpend(-step);
            }
            OnFinishedTick?.Invoke(step);
            // The routine's index as it stands now: a slow object may complete after the routine moved on.
            if (index == 0)
            {
                OnFirstTick?.Invoke(step);
            }
            else if (index == quantity - 1)
            {
                OnLastTick?.Invoke(step);
            }
        }

        while (index < quantity)
        {
            int step = share;
            if ((value > 0 && done + step > value) || (value < 0 && done + step < value))
            {
                step = (int)(value - done);
            }
            if (step == 0)
            {
                yield break;
            }
            if (step < 0)
            {
                debitInFlight += -step;
            }
            CreateVisualEffect(() => Tick(step));
            done += step;
            yield return delay;
            index++;
        }
    }

    /// <summary>Launches one object; <paramref name="callBack"/> pays its share when it is due.</summary>
    public abstract void CreateVisualEffect(Action callBack);

    /// <summary>The value divided by the quantity, rounded away from zero, in exact integer arithmetic.</summary>
    private static int ShareSize(int value, int quantity)
    {
        long magnitude = Math.Abs((long)value);
        long size = (magnitude + quantity - 1) / quantity;
        return (int)(value > 0 ? size : -size);
    }
}
