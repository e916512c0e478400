namespace Plumo.Tutorials;

/// <summary>Hides its scene object while its step runs and shows it otherwise.</summary>
public class HideDuringStep : ShowDuringStep
{
    public override void UpdateStep()
    {
        if (step != null && step.IsPlaying)
        {
            DisableTarget();
        }
        else
        {
            EnableTarget();
        }
    }

    public override void StartStep() => DisableTarget();

    public override void EndStep() => EnableTarget();
}
