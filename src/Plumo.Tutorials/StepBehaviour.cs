using Derrick;

namespace Plumo.Tutorials;

/// <summary>
/// Base of the scene components that play one step: it starts the tutorial when created, hears its step start
/// and end, and advances the tutorial through <see cref="Next"/> once the player has done what is asked.
/// </summary>
public abstract class StepBehaviour : Component
{
    public Step? step;

    /// <summary>Advances the tutorial unless this step is already behind it.</summary>
    public void Next()
    {
        if (step != null && !step.IsComplete)
        {
            step.Next();
        }
    }

    /// <summary>Subscribes the step's own listeners; runs before the tutorial may start this step.</summary>
    protected abstract void StepSubscribeEvents();

    protected abstract void StepUnsubscribeEvents();

    public abstract void StartStep();

    public abstract void EndStep();

    protected override void OnCreated()
    {
        StepSubscribeEvents();
        if (step == null)
        {
            Log.Error($"[StepBehaviour] '{Name}' ({GetType().Name}) has no step, so it never starts or advances the tutorial.");
            return;
        }
        step.OnStart += StartStep;
        step.OnEnd += EndStep;
        // May start the tutorial, and so this step, at once.
        step.AwakeStep();
    }

    protected override void OnDestroyed()
    {
        StepUnsubscribeEvents();
        if (step != null)
        {
            step.OnStart -= StartStep;
            step.OnEnd -= EndStep;
        }
    }
}
