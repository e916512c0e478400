/*
 * Registers a static-state reset for each listed type; the runtime runs the module initializer
 * itself, so nothing here calls it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Derrick;

namespace Plumo.Bank;

/// <summary>This library's process-wide state, put back when a runtime is disposed.</summary>
internal static class BankResets
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The resets must be registered before any type of this library is used.")]
    internal static void Register()
    {
        // Clears both static buyable events, so old subscribers aren't called or kept alive
        // afterwards.
        RuntimeResets.Register(typeof(Buyer), Buyer.ResetStatics);
        RuntimeResets.Register(typeof(Currencies), Currencies.ResetStatics);
        RuntimeResets.Register(typeof(TransactionMonitor), TransactionMonitor.ResetStatics);
    }
}
