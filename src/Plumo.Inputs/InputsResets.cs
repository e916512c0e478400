/*
 * Hands the runtime one callback per type that holds static state, so event subscribers and the
 * joystick manager's instance do not outlive a disposed runtime.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Derrick;

namespace Plumo.Inputs;

/// <summary>This library's process-wide state, put back when a runtime is disposed.</summary>
internal static class InputsResets
{
    /// <summary>
    /// The module initializer runs by itself, with no caller here; a type that gains static state
    /// needs its own registration below, or that state is carried over.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The resets must be registered before any type of this library is used.")]
    internal static void Register()
    {
        RuntimeResets.Register(typeof(CursorChangerTarget), CursorChangerTarget.ResetStatics);
        RuntimeResets.Register(typeof(JoystickInputManager), JoystickInputManager.ResetStatics);
        RuntimeResets.Register(typeof(TouchHandler2D), TouchHandler2D.ResetStatics);
        RuntimeResets.Register(typeof(TouchInput2D), TouchInput2D.ResetStatics);
        RuntimeResets.Register(typeof(TouchInput3D), TouchInput3D.ResetStatics);
        RuntimeResets.Register(typeof(TouchInputActions), TouchInputActions.ResetStatics);
    }
}
