using Plumo.Tutorials;

namespace Plumo.Crudemont;

/// <summary>Finished by the first move of the joystick; a first move while an earlier step runs finishes that one.</summary>
public sealed class DragToMoveTutorialStep : StepBehaviour
{
    public override void StartStep()
    {
    }

    public override void EndStep()
    {
    }

    protected override void StepSubscribeEvents() => PlayerController.OnFirstInput += Next;

    protected override void StepUnsubscribeEvents() => PlayerController.OnFirstInput -= Next;
}
