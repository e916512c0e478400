using Derrick;

namespace Plumo.Tutorials;

/// <summary>
/// Shows its scene object while its step runs and hides it otherwise; it can stay after the step ends
/// (<see cref="existsAfterStep"/>) or show whenever the step is not running (<see cref="existsAfterTutorialEnded"/>).
/// </summary>
public class ShowDuringStep : Component
{
    public Step? step;

    public bool existsAfterStep;

    /// <summary>Shown whenever the step is not running, so also before it starts.</summary>
    public bool existsAfterTutorialEnded;

    public virtual void UpdateStep()
    {
        if ((step != null && step.IsPlaying) || existsAfterTutorialEnded)
        {
            EnableTarget();
        }
        else
        {
            DisableTarget();
        }
    }

    public virtual void StartStep() => EnableTarget();

    public virtual void EndStep()
    {
        if (!existsAfterStep)
        {
            DisableTarget();
        }
    }

    protected virtual void EnableTarget() => SceneObject.SetActive(true);

    protected virtual void DisableTarget() => SceneObject.SetActive(false);

    protected override void OnFirstFrame()
    {
        if (step == null)
        {
            Log.Error($"[{GetType().Name}] '{Name}' has no step, so it never changes what it shows.");
            return;
        }
        step.OnStart += StartStep;
        step.OnEnd += EndStep;
        UpdateStep();
    }

    protected override void OnDestroyed()
    {
        if (step != null)
        {
            step.OnStart -= StartStep;
            step.OnEnd -= EndStep;
        }
    }
}
