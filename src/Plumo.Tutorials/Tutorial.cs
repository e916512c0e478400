using Derrick;

namespace Plumo.Tutorials;

/// <summary>
/// An ordered list of steps whose progress is one stored index: the current step's position. Every tutorial
/// asset reads and writes the same key, so tutorials share their progress.
/// </summary>
public sealed class Tutorial : DataAsset
{
    public const string TutorialDoneKey = "Plumo.Tutorials.IsDone";

    [Authored] private bool skipped;

    /// <summary>Keep the stored index from earlier runs; when false each start replays from the first step.</summary>
    public bool savePerStates;

    [Authored] private List<Step> steps = new();

    [RuntimeOnly] public bool started;

    public event Action? OnTutorialStarted;

    public event Action? OnTutorialEnded;

    public event Action? OnTutorialSkipped;

    public event Action<Tutorial>? OnTutorialAdvanced;

    public event Action<Step>? OnTutorialStepChanged;

    /// <summary>A skipped tutorial is marked done by the first step component that would start it.</summary>
    public bool Skipped
    {
        get => skipped;
        set => skipped = value;
    }

    public List<Step> Steps => steps;

    /// <summary>The stored position of the current step; a damaged negative value reads as the first step.</summary>
    public int Index
    {
        get => Math.Max(SettingsStore.GetInt(TutorialDoneKey), 0);
        set => SettingsStore.SetInt(TutorialDoneKey, Math.Max(value, 0));
    }

    public bool IsDone => Index >= steps.Count;

    /// <summary>
    /// The step at the index, wrapping to the first once the tutorial is done (so combine it with
    /// <see cref="IsDone"/>); none for a tutorial without steps.
    /// </summary>
    public Step? CurrentStep => steps.Count == 0 ? null : steps[Index % steps.Count];

    /// <summary>
    /// Called by every step's component when it is created; only the current step's starts the tutorial.
    /// A skipped or finished tutorial is marked done instead.
    /// </summary>
    public void StartTutorial(Step step)
    {
        if (skipped || IsDone)
        {
            Skip();
            return;
        }
        RepairDamagedIndex();
        if (!savePerStates)
        {
            Index = 0;
        }
        var current = CurrentStep!;
        if (!ReferenceEquals(step, current))
        {
            return;
        }
        OnTutorialStarted?.Invoke();
        OnTutorialStepChanged?.Invoke(current);
        current.StartStep();
    }

    public void CallStartTutorial(Step step) => StartTutorial(step);

    /// <summary>
    /// Ends the current step and starts the next, or announces the end after the last. Not guarded: on a done
    /// tutorial it ends the wrapped step again, stores one more and announces the end again.
    /// </summary>
    public void AdvanceStep()
    {
        CurrentStep?.EndStep();
        Index++;
        OnTutorialAdvanced?.Invoke(this);
        if (Index < steps.Count)
        {
            var next = CurrentStep!;
            OnTutorialStepChanged?.Invoke(next);
            next.StartStep();
        }
        else
        {
            OnTutorialEnded?.Invoke();
        }
    }

    public void Skip()
    {
        Index = steps.Count;
        started = false;
        OnTutorialSkipped?.Invoke();
    }

    /// <summary>Back to the first step, for debug tools and bound events.</summary>
    public void ResetTutorial()
    {
        Index = 0;
        OnTutorialStarted?.Invoke();
    }

    public void AddStep(Step step)
    {
        if (step == null)
        {
            Log.Warning($"[Tutorial] '{Name}' was given no step to add.");
            return;
        }
        steps.Add(step);
    }

    public bool IsCurrentStep(Step step) => ReferenceEquals(CurrentStep, step);

    public bool IsNotInStep(Step step) => !IsCurrentStep(step);

    public int IndexOfStep(Step step) => steps.IndexOf(step);

    public bool IsComplete(Step step) => IndexOfStep(step) < Index;

    protected override void OnLoaded()
    {
        steps ??= new List<Step>();
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step == null)
            {
                throw new ArgumentException($"Tutorial '{Name}' lists no step asset at steps[{i}]; give the path of one.", nameof(steps));
            }
            if (step.Tutorial == null)
            {
                step.Initialize(this);
            }
            else if (!ReferenceEquals(step.Tutorial, this))
            {
                throw new ArgumentException($"Tutorial '{Name}' lists step '{step.Name}', which belongs to tutorial '{step.Tutorial.Name}'.", nameof(steps));
            }
        }
    }

    private void RepairDamagedIndex()
    {
        int stored = SettingsStore.GetInt(TutorialDoneKey);
        if (stored < 0)
        {
            Log.Warning($"[Tutorial] '{Name}' found the damaged step index {stored} under \"{TutorialDoneKey}\"; it starts again from the first step.");
            Index = 0;
        }
    }
}
