using Derrick;

namespace Plumo.Utils.States;

/// <summary>
/// The one scene component that knows the game's state machines, kept across scene loads, so that any code can
/// switch to a state of a given kind without holding the machine.
/// </summary>
public sealed class StateMachineAnchor : Singleton<StateMachineAnchor>
{
    public StateMachine[] machines = [];

    public static StateMachine[]? Machines => Instance?.machines;

    /// <summary>Switches the first machine, in list order, that has a state of kind <typeparamref name="T"/>.</summary>
    public static bool Active<T>() where T : State
    {
        var anchor = Instance;
        if (anchor == null)
        {
            Log.Warning($"No state machine anchor is loaded; {typeof(T).Name} was not made active.");
            return false;
        }
        foreach (var machine in anchor.machines)
        {
            if (machine != null && machine.Active<T>())
            {
                return true;
            }
        }
        return false;
    }
}
