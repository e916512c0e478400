using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Derrick;

namespace Plumo.SaveSystem;

/// <summary>This library's process-wide state, put back when a runtime is disposed.</summary>
internal static class SaveSystemResets
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The resets must be registered before any type of this library is used.")]
    internal static void Register()
    {
        RuntimeResets.Register(typeof(Save), Save.ResetStatics);
    }
}
