using Derrick;
using Plumo.Crudemont;
using Plumo.Utils.States;

namespace Crudemont.Authoring;

/// <summary>
/// The level flow of the field: the anchor that knows the level state machine (the tap to play enters its
/// start state), and the rule that each price tag bought wins the level in play.
/// </summary>
public static class LevelStates
{
    public static void Build()
    {
        var machine = Assets.Load<StateMachine>(FieldContent.LevelStateMachine);
        var flow = new SceneObject("Level States");
        flow.SetActive(false);
        var anchor = flow.AddComponent<StateMachineAnchor>();
        anchor.machines = machine != null ? [machine] : [];
        flow.AddComponent<LevelProgress>();
        flow.SetActive(true);
    }
}
