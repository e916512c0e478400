using System.Collections;
using Derrick;
using Plumo.Bank.Effects;

namespace Plumo.Bank;

/// <summary>
/// Reports a visual transaction as ended once its ticks have been quiet for <see cref="transactionEndTimer"/>
/// seconds, with the signed sum of its ticks. Subclasses decide which transactions to watch.
/// </summary>
public abstract class TransactionMonitor : Component
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public delegate void TransactionEnd(int transactionValue, string currencyName, string transactionTag);

    public static event TransactionEnd? OnAnyTransactionEnded
    {
        add => S.OnAnyTransactionEnded += value;
        remove => S.OnAnyTransactionEnded -= value;
    }

    public static event Action? OnAnyTransactionTick
    {
        add => S.OnAnyTransactionTick += value;
        remove => S.OnAnyTransactionTick -= value;
    }

    public float transactionEndTimer = 3f;

    // Made with the component so transactions can be watched before its first frame.
    protected readonly List<VisualTransactionVariation> currentlyRunningTransactions = new();

    protected override void OnFirstFrame() => SubscribeToTransactionEvents();

    protected override void OnDestroyed() => UnsubscribeToTransactionEvents();

    protected abstract void SubscribeToTransactionEvents();

    protected abstract void UnsubscribeToTransactionEvents();

    public virtual void StartMonitoringTransaction(VisualTransactionVariation transaction, string currencyName, string transactionTag)
    {
        if (currentlyRunningTransactions.Contains(transaction))
        {
            return;
        }
        // Listed before starting: a zero timeout ends the routine inside StartRoutine.
        currentlyRunningTransactions.Add(transaction);
        StartRoutine(MonitorTransaction(transaction, currencyName, transactionTag));
    }

    protected virtual IEnumerator MonitorTransaction(VisualTransactionVariation transaction, string currencyName, string transactionTag)
    {
        float timer = 0f;
        int valueChanged = 0;
        void OnTick(int share)
        {
            timer = 0f;
            valueChanged += share;
            S.OnAnyTransactionTick?.Invoke();
        }

        transaction.OnFinishedTick += OnTick;
        try
        {
            while (timer < transactionEndTimer)
            {
                timer += Clock.DeltaTime;
                yield return null;
            }
            transaction.OnFinishedTick -= OnTick;
            S.OnAnyTransactionEnded?.Invoke(valueChanged, currencyName, transactionTag);
        }
        finally
        {
            // Also when the routine is stopped with its component, so the transaction can be watched again.
            transaction.OnFinishedTick -= OnTick;
            currentlyRunningTransactions.Remove(transaction);
        }
    }

    private sealed class PerRuntime
    {
        public TransactionEnd? OnAnyTransactionEnded;
        public Action? OnAnyTransactionTick;
    }
}
