/*
 * Registers a reset callback for each listed type as the library's module loads, leaving the
 * callbacks to be invoked later through RuntimeResets. No code in the library has to call
 * Register, because the module initializer attribute makes the .NET runtime do so.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>This library's process-wide state, put back when a runtime is disposed.</summary>
internal static class GameResets
{
    /// <summary>
    /// Runs once, before any static field or method of this module is first used. The attribute
    /// requires a static, parameterless, non-generic void method reachable from the whole module,
    /// so keep that signature.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The resets must be registered before any type of this library is used.")]
    internal static void Register()
    {
        // Each call passes ResetStatics as a delegate without invoking it, so no state is reset
        // here. The list is written by hand: a further type's ResetStatics is registered here only
        // if it gets its own line.
        RuntimeResets.Register(typeof(BuyableObject), BuyableObject.ResetStatics);
        RuntimeResets.Register(typeof(CityPortal), CityPortal.ResetStatics);
        RuntimeResets.Register(typeof(CurrencyManager), CurrencyManager.ResetStatics);
        RuntimeResets.Register(typeof(GameManager), GameManager.ResetStatics);
        RuntimeResets.Register(typeof(PlayerController), PlayerController.ResetStatics);
        RuntimeResets.Register(typeof(ThePlayer), ThePlayer.ResetStatics);
        RuntimeResets.Register(typeof(OilMachine), OilMachine.ResetStatics);
        RuntimeResets.Register(typeof(AwayProduction), AwayProduction.ResetStatics);
        RuntimeResets.Register(typeof(GameSettings), GameSettings.ResetStatics);
        RuntimeResets.Register(typeof(OilTruck), OilTruck.ResetStatics);
        RuntimeResets.Register(typeof(OilWorker), OilWorker.ResetStatics);
        RuntimeResets.Register(typeof(DebugPanelOptions), DebugPanelOptions.ResetStatics);
        RuntimeResets.Register(typeof(HackerHelper), HackerHelper.ResetStatics);
        RuntimeResets.Register(typeof(TouchVisualizer), TouchVisualizer.ResetStatics);
        RuntimeResets.Register(typeof(LoseScreen), LoseScreen.ResetStatics);
        RuntimeResets.Register(typeof(TapToPlay), TapToPlay.ResetStatics);
        RuntimeResets.Register(typeof(WinScreen), WinScreen.ResetStatics);
        RuntimeResets.Register(typeof(CoinUI.CurrencyUI2DExplosion), CoinUI.CurrencyUI2DExplosion.ResetStatics);
    }
}
