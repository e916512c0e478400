using Derrick;
using Plumo.Tests.Utils;
using Plumo.Tutorials;

namespace Plumo.Tests.Tutorials;

/// <summary>Tutorials and steps made in code, as content would author them.</summary>
internal static class TutorialFixture
{
    /// <summary>A tutorial whose steps are named <paramref name="stepNames"/>, each initialised with it.</summary>
    public static Tutorial Tutorial(params string[] stepNames) => Tutorial(savePerStates: true, stepNames);

    public static Tutorial Tutorial(bool savePerStates, params string[] stepNames)
    {
        var tutorial = new Tutorial { Name = "Intro", savePerStates = savePerStates };
        foreach (var name in stepNames)
        {
            var step = new Step { Name = name };
            step.Initialize(tutorial);
            tutorial.AddStep(step);
        }
        return tutorial;
    }

    /// <summary>Places a step component; it is created, and may start the tutorial, before this returns.</summary>
    public static RecordingStep Place(Step step, Action<RecordingStep>? setUp = null) =>
        Spawn.Component<RecordingStep>(step.Name + " component", s =>
        {
            s.step = step;
            setUp?.Invoke(s);
        });
}

/// <summary>A step component that notes what it hears and can finish its step as soon as it starts.</summary>
internal sealed class RecordingStep : StepBehaviour
{
    public readonly List<string> Heard = new();

    public bool NextOnStart;

    public override void StartStep()
    {
        Heard.Add("start");
        if (NextOnStart)
        {
            Next();
        }
    }

    public override void EndStep() => Heard.Add("end");

    protected override void StepSubscribeEvents() => Heard.Add("subscribe");

    protected override void StepUnsubscribeEvents() => Heard.Add("unsubscribe");
}

/// <summary>Writes a tutorial's and its steps' events, in order, as short lines.</summary>
internal sealed class TutorialLog : IDisposable
{
    private readonly Tutorial tutorial;

    public TutorialLog(Tutorial tutorial)
    {
        this.tutorial = tutorial;
        tutorial.OnTutorialStarted += Started;
        tutorial.OnTutorialEnded += Ended;
        tutorial.OnTutorialSkipped += Skipped;
        tutorial.OnTutorialAdvanced += Advanced;
        tutorial.OnTutorialStepChanged += StepChanged;
        Step.OnAnyStepStarted += AnyStepStarted;
        foreach (var step in tutorial.Steps)
        {
            step.OnStart += () => Lines.Add("start " + step.Name);
            step.OnEnd += () => Lines.Add("end " + step.Name);
        }
    }

    public List<string> Lines { get; } = new();

    public void Dispose() => Step.OnAnyStepStarted -= AnyStepStarted;

    private void Started() => Lines.Add("tutorial started");

    private void Ended() => Lines.Add("tutorial ended");

    private void Skipped() => Lines.Add("tutorial skipped");

    private void Advanced(Tutorial advanced) => Lines.Add($"advanced {advanced.Index}");

    private void StepChanged(Step step) => Lines.Add("changed to " + step.Name);

    private void AnyStepStarted(Step step)
    {
        if (ReferenceEquals(step.Tutorial, tutorial))
        {
            Lines.Add("any started " + step.Name);
        }
    }
}
