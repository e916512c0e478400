/*
 * Checks that a TransactionMonitor reports the end of a transaction once it has been quiet for
 * transactionEndTimer seconds, with the sum of its ticks. The transaction comes from
 * VisualTransactionTests.Bursts, and WatchAll starts both the monitoring and the routine.
 */
using Derrick;
using Plumo.Bank;

namespace Plumo.Tests.Bank;

public sealed class TransactionMonitorTests
{
    [Fact]
    public void A_transaction_watched_twice_ends_once_a_quiet_timeout_after_its_last_tick_with_the_sum_of_its_ticks()
    {
        using var host = new HeadlessHost();
        var gold = BankFixture.Currency();
        var transaction = VisualTransactionTests.Bursts(quantity: 3, duration: 0.3f);
        var monitor = new SceneObject("Monitor").AddComponent<WatchAll>();
        monitor.transactionEndTimer = 1f;
        var ended = new List<(int, string, string)>();
        int ticks = 0;
        // Held in locals so that the finally block can remove the same delegates from the static
        // events, even when an assertion fails.
        TransactionMonitor.TransactionEnd onEnded = (value, name, tag) => ended.Add((value, name, tag));
        Action onTick = () => ticks++;
        TransactionMonitor.OnAnyTransactionEnded += onEnded;
        TransactionMonitor.OnAnyTransactionTick += onTick;
        try
        {
            monitor.StartMonitoringTransaction(transaction, "Gold", "truck");
            // The repeat must not count twice: the end is expected once, with 30 and not 60.
            monitor.StartMonitoringTransaction(transaction, "Gold", "truck");
            monitor.StartRoutine(transaction.StartTransactionWithCurrency(30, gold));

            // Ticks at 0, 0.1 and 0.2 s keep it alive until about 1.2 s.
            host.RunSeconds(1.1f);
            Assert.Empty(ended);
            host.RunSeconds(0.2f);
            Assert.Equal([(30, "Gold", "truck")], ended);
            Assert.Equal(3, ticks);

            // Ended transactions leave the list, so they can be watched again.
            monitor.StartMonitoringTransaction(transaction, "Gold", "again");
            host.RunSeconds(1.1f);
            // The transaction is not started again, so the second watch times out with a sum of 0.
            Assert.Equal((0, "again"), (ended[^1].Item1, ended[^1].Item3));
        }
        finally
        {
            TransactionMonitor.OnAnyTransactionEnded -= onEnded;
            TransactionMonitor.OnAnyTransactionTick -= onTick;
        }
    }

    private sealed class WatchAll : TransactionMonitor
    {
        /// <summary>
        /// Both hooks are empty because the test passes its transaction in by hand.
        /// </summary>
        protected override void SubscribeToTransactionEvents()
        {
        }

        protected override void UnsubscribeToTransactionEvents()
        {
        }
    }
}
