using Derrick;
using Plumo.Crudemont;
using Plumo.Upgrades;
using Plumo.Utils.States;

namespace Crudemont.Authoring;

/// <summary>
/// The level flow of the field: the anchor that knows the level state machine (the tap to play enters its
/// start state), the rule that each price tag bought wins the level in play (and the last one the field), and the currency manager, which
/// announces its currencies when the level starts.
/// </summary>
public static class LevelStates
{
    public static LevelProgress Build()
    {
        var machine = Assets.Load<StateMachine>(FieldContent.LevelStateMachine);
        var flow = new SceneObject("Level States");
        flow.SetActive(false);
        var anchor = flow.AddComponent<StateMachineAnchor>();
        anchor.machines = machine != null ? [machine] : [];
        var progress = flow.AddComponent<LevelProgress>();
        progress.levelUpgrade = Assets.Load<Upgrade>(FieldContent.LevelUpgrade);
        flow.AddComponent<CurrencyManager>().levelStates = machine;
        flow.SetActive(true);
        return progress;
    }
}
