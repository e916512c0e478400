using Derrick;

namespace Plumo.Tutorials;

/// <summary>
/// Shows or hides its targets by a rule over several steps: during one of them, after one of them ended in this
/// run, during the tutorial's other steps, and after the tutorial is done. Re-evaluated each time a tutorial of
/// its steps advances.
/// </summary>
public class SetStateBasedOnStep : Component
{
    public List<Step> steps = new();

    public bool existsDuringStep;

    public bool existsAfterStep;

    public bool existsDuringOtherSteps;

    public bool existsAfterTutorialEnded;

    /// <summary>Target the direct children instead of this component's own scene object.</summary>
    public bool onlyAffectChildObjects;

    [RuntimeOnly] public List<SceneObject> targetObjects = new();

    /// <summary>Set by an end seen in this run; steps finished in earlier runs do not count.</summary>
    [RuntimeOnly] public bool anyStepEnded;

    [RuntimeOnly] public bool anyStepIsActive;

    public void Reevaluate(Tutorial tutorial)
    {
        foreach (var step in steps)
        {
            if (step == null || !ReferenceEquals(step.Tutorial, tutorial))
            {
                continue;
            }
            if (tutorial.IsDone)
            {
                SetTargetsActive(existsAfterTutorialEnded);
                return;
            }
            if (step.IsActive)
            {
                anyStepIsActive = true;
            }
        }
        bool duringStep = anyStepIsActive;
        anyStepIsActive = false;
        SetTargetsActive((duringStep ? existsDuringStep : existsDuringOtherSteps) || (anyStepEnded && existsAfterStep));
    }

    protected override void OnFirstFrame()
    {
        CollectTargets();
        Tutorial? previous = null;
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step?.Tutorial == null)
            {
                Log.Error($"[SetStateBasedOnStep] '{Name}' has no step of a tutorial at steps[{i}]; that entry is left out.");
                continue;
            }
            step.OnEnd += OnStepEnded;
            if (!ReferenceEquals(step.Tutorial, previous))
            {
                previous = step.Tutorial;
                previous.OnTutorialAdvanced += Reevaluate;
                Reevaluate(previous);
            }
        }
    }

    protected override void OnDestroyed()
    {
        Tutorial? previous = null;
        foreach (var step in steps)
        {
            if (step?.Tutorial == null)
            {
                continue;
            }
            step.OnEnd -= OnStepEnded;
            if (!ReferenceEquals(step.Tutorial, previous))
            {
                previous = step.Tutorial;
                previous.OnTutorialAdvanced -= Reevaluate;
            }
        }
    }

    private void CollectTargets()
    {
        targetObjects.Clear();
        if (!onlyAffectChildObjects)
        {
            targetObjects.Add(SceneObject);
            return;
        }
        foreach (var child in Transform.Children)
        {
            targetObjects.Add(child.SceneObject);
        }
    }

    private void OnStepEnded() => anyStepEnded = true;

    private void SetTargetsActive(bool active)
    {
        foreach (var target in targetObjects)
        {
            if (SceneObject.Exists(target))
            {
                target.SetActive(active);
            }
        }
    }
}
