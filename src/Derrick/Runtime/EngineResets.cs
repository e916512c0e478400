using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Derrick;

/// <summary>The engine's process-wide services, registered in the order a runtime's disposal resets them.</summary>
internal static class EngineResets
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The resets must be registered before any engine type is used.")]
    internal static void Register()
    {
        RuntimeResets.Register(typeof(SettingsStore), SettingsStore.Reset);
        RuntimeResets.Register(typeof(Log), Log.Reset, ResetStage.Log);
    }
}
