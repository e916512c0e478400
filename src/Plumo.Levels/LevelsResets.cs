/*
 * Hands RuntimeResets the callbacks that clear this library's static events, so that subscribers
 * left over from one runtime are not called in the next.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Derrick;

namespace Plumo.Levels;

/// <summary>This library's process-wide state, put back when a runtime is disposed.</summary>
internal static class LevelsResets
{
    /// <summary>
    /// The runtime calls this once when the module is initialized, so no code here has to.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The resets must be registered before any type of this library is used.")]
    internal static void Register()
    {
        // Clears the any-state events for all subclasses at once; a state that declares its own
        // static event needs its own registration below.
        RuntimeResets.Register(typeof(Plumo.Utils.States.State), Plumo.Utils.States.State.ResetAnyStateEvents);
        RuntimeResets.Register(typeof(Plumo.Utils.States.StateMachine), Plumo.Utils.States.StateMachine.ResetStatics);
        RuntimeResets.Register(typeof(LoseState), LoseState.ResetStatics);
        RuntimeResets.Register(typeof(NextLevelState), NextLevelState.ResetStatics);
        RuntimeResets.Register(typeof(PauseState), PauseState.ResetStatics);
        RuntimeResets.Register(typeof(ResumeState), ResumeState.ResetStatics);
        RuntimeResets.Register(typeof(StartState), StartState.ResetStatics);
        RuntimeResets.Register(typeof(WinState), WinState.ResetStatics);
    }
}
