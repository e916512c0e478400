using Derrick;

namespace Plumo.Tutorials;

/// <summary>
/// One step of a tutorial. It may count progress, stored under its name + "_Progress"; reaching
/// <see cref="progressCount"/> finishes the step, at once while it runs or as soon as it starts.
/// </summary>
public sealed class Step : DataAsset, IStep
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    private const string ProgressKeySuffix = "_Progress";

    [Authored] private Tutorial? tutorial;

    /// <summary>For content tools; play does not read it.</summary>
    public bool hasProgress;

    public int progressCount = 10;

    /// <summary>For content tools and the game; the framework does not read it.</summary>
    public string Id = "";

    // The key is rebuilt only when the name changes, so progress reads allocate nothing.
    private string? progressKeyName;
    private string progressKey = ProgressKeySuffix;

    /// <summary>Raised for every step of every tutorial as it starts.</summary>
    public static event Action<Step>? OnAnyStepStarted
    {
        add => S.OnAnyStepStarted += value;
        remove => S.OnAnyStepStarted -= value;
    }

    public event Action? OnStart;

    public event Action? OnEnd;

    public Tutorial? Tutorial => tutorial;

    /// <summary>
    /// Writing stores the value and, when it reaches <see cref="progressCount"/> while the step runs, advances
    /// the tutorial; written at other times it stays stored and passes the step through when it starts.
    /// </summary>
    public int Progress
    {
        get => SettingsStore.GetInt(ProgressKey);
        set
        {
            SettingsStore.SetInt(ProgressKey, value);
            // A done tutorial wraps its current step to the first one, which must not advance it again.
            if (IsProgressComplete && IsPlaying)
            {
                tutorial!.AdvanceStep();
            }
        }
    }

    public bool IsProgressComplete => Progress >= progressCount;

    /// <summary>The tutorial's current step is this one; after the tutorial is done that holds for the first step.</summary>
    public bool IsActive => tutorial != null && tutorial.IsCurrentStep(this);

    /// <summary>Before the tutorial's index; a step outside the tutorial's list always reads complete.</summary>
    public bool IsComplete => tutorial == null || tutorial.IsComplete(this);

    /// <summary>Current in a tutorial that is still being played.</summary>
    internal bool IsPlaying => IsActive && !tutorial!.IsDone;

    internal string ProgressKey
    {
        get
        {
            if (!ReferenceEquals(progressKeyName, Name))
            {
                progressKeyName = Name;
                progressKey = Name + ProgressKeySuffix;
            }
            return progressKey;
        }
    }

    public void Initialize(Tutorial tutorial) => this.tutorial = tutorial;

    /// <summary>Called by the step's component when it is created; starts the tutorial if this step is current.</summary>
    public void AwakeStep()
    {
        if (HasTutorial())
        {
            tutorial!.StartTutorial(this);
        }
    }

    public void StartStep()
    {
        S.OnAnyStepStarted?.Invoke(this);
        OnStart?.Invoke();
        if (IsProgressComplete && HasTutorial())
        {
            tutorial!.AdvanceStep();
        }
    }

    public void EndStep() => OnEnd?.Invoke();

    /// <summary>Advances the tutorial, whichever step is current.</summary>
    public void Next()
    {
        if (HasTutorial())
        {
            tutorial!.AdvanceStep();
        }
    }

    public void SetProgressCount(int count) => progressCount = count;

    private bool HasTutorial()
    {
        if (tutorial != null)
        {
            return true;
        }
        Log.Error($"[Step] '{Name}' belongs to no tutorial; name one in its content or list it in a tutorial's steps.");
        return false;
    }

    private sealed class PerRuntime
    {
        public Action<Step>? OnAnyStepStarted;
    }
}
