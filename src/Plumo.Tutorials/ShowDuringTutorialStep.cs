using Derrick;

namespace Plumo.Tutorials;

/// <summary>
/// Shows its scene object whenever the tutorial moves to its step and hides it on any other step, raising
/// <see cref="OnShow"/> or <see cref="OnHide"/>; once the tutorial is skipped or ends it keeps
/// <see cref="existsAfterTutorial"/> for good. The tutorial's start sets the first state.
/// </summary>
public class ShowDuringTutorialStep : Component
{
    public Step? step;

    public bool existsAfterTutorial;

    public BoundEvent OnShow = new();

    public BoundEvent OnHide = new();

    // The tutorial subscribed to, so the same one is left even if the step is changed later.
    private Tutorial? subscribed;

    protected override void OnCreated()
    {
        var tutorial = step?.Tutorial;
        if (tutorial == null)
        {
            Log.Error($"[ShowDuringTutorialStep] '{Name}' has no step of a tutorial, so it never changes what it shows.");
            return;
        }
        subscribed = tutorial;
        tutorial.OnTutorialSkipped += OnTutorialFinished;
        tutorial.OnTutorialEnded += OnTutorialFinished;
        tutorial.OnTutorialStepChanged += OnStepChanged;
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void OnStepChanged(Step changedTo)
    {
        bool active = step != null && step.IsActive;
        SceneObject.SetActive(active);
        if (active)
        {
            OnShow.Invoke();
        }
        else
        {
            OnHide.Invoke();
        }
    }

    private void OnTutorialFinished()
    {
        Unsubscribe();
        SceneObject.SetActive(existsAfterTutorial);
    }

    private void Unsubscribe()
    {
        if (subscribed == null)
        {
            return;
        }
        subscribed.OnTutorialSkipped -= OnTutorialFinished;
        subscribed.OnTutorialEnded -= OnTutorialFinished;
        subscribed.OnTutorialStepChanged -= OnStepChanged;
        subscribed = null;
    }
}
