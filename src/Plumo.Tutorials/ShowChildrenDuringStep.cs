namespace Plumo.Tutorials;

/// <summary>Shows the direct children of its scene object while its step runs, by the same rules.</summary>
public class ShowChildrenDuringStep : ShowDuringStep
{
    protected override void EnableTarget() => ChildObjects.SetActive(Transform, true);

    protected override void DisableTarget() => ChildObjects.SetActive(Transform, false);
}
