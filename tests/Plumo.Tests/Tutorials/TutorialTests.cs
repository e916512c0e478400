/*
 * Checks how a tutorial moves through its steps and how step components, progress and the stored
 * index drive it. The position lives in SettingsStore under TutorialDoneKey: an index equal to the
 * step count means done, and the current step then falls back to the first. Placing the component
 * of the current step starts the tutorial, so a test has to store an index or change savePerStates
 * before placing one. TutorialLog writes down the events of the tutorial and its steps in order,
 * while RecordingStep notes what a component hears.
 */
using Derrick;
using Plumo.Tests.Utils;
using Plumo.Tutorials;

namespace Plumo.Tests.Tutorials;

public sealed class TutorialTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Tutorial tutorial = TutorialFixture.Tutorial("Walk", "Collect", "Sell");
    private readonly TutorialLog log;

    /// <summary>
    /// Created here and not in an initialiser, which could not refer to the tutorial field. It
    /// hooks the steps that exist at this point.
    /// </summary>
    public TutorialTests() => log = new TutorialLog(tutorial);

    private Step Walk => tutorial.Steps[0];

    private Step Collect => tutorial.Steps[1];

    private Step Sell => tutorial.Steps[2];

    public void Dispose()
    {
        // The log also listens to the static Step.OnAnyStepStarted and has to let go of it.
        log.Dispose();
        host.Dispose();
    }

    [Fact]
    public void The_current_steps_component_starts_the_tutorial_and_each_advance_ends_one_step_and_starts_the_next()
    {
        // Placed first, yet it only subscribes, because Collect is not the current step. It hears
        // its start once Walk ends.
        var later = TutorialFixture.Place(Collect);
        var first = TutorialFixture.Place(Walk);

        Assert.Equal(["subscribe"], later.Heard);
        Assert.Equal(["subscribe", "start"], first.Heard);
        Assert.Equal(["tutorial started", "changed to Walk", "any started Walk", "start Walk"], log.Lines);

        log.Lines.Clear();
        first.Next();
        Assert.Equal(["end Walk", "advanced 1", "changed to Collect", "any started Collect", "start Collect"], log.Lines);
        Assert.Equal(["subscribe", "start", "end"], first.Heard);
        Assert.Equal(["subscribe", "start"], later.Heard);
        Assert.Equal(1, SettingsStore.GetInt(Tutorial.TutorialDoneKey));
        Assert.Equal((true, true, false), (Walk.IsComplete, Collect.IsActive, Collect.IsComplete));

        log.Lines.Clear();
        Collect.Next();
        Sell.Next();
        Assert.Equal(["end Collect", "advanced 2", "changed to Sell", "any started Sell", "start Sell", "end Sell", "advanced 3", "tutorial ended"], log.Lines);
        Assert.True(tutorial.IsDone);
    }

    [Fact]
    public void A_stored_index_equal_to_the_step_count_is_done_and_any_start_only_marks_it_skipped()
    {
        SettingsStore.SetInt(Tutorial.TutorialDoneKey, 3);

        Assert.True(tutorial.IsDone);
        Assert.Same(Walk, tutorial.CurrentStep);
        Assert.True(Walk.IsActive);
        Assert.True(Sell.IsComplete);

        // Walk counts as current here, but a done tutorial does not start again: the component
        // hears no start and the stored index stays at 3.
        var component = TutorialFixture.Place(Walk);

        Assert.Equal(["tutorial skipped"], log.Lines);
        Assert.Equal(["subscribe"], component.Heard);
        Assert.Equal(3, SettingsStore.GetInt(Tutorial.TutorialDoneKey));
    }

    /// <summary>
    /// In the first two rows the stored 2 is rewound to 0, so Walk's component starts its step and
    /// Sell's does not. In the last two the index is kept, and only a component whose step is at
    /// that index starts it.
    /// </summary>
    [Theory]
    // savePerStates, stored index, step whose component is created: index after, steps started
    [InlineData(false, 2, 0, 0, "Walk")]
    [InlineData(false, 2, 2, 0, "")]
    [InlineData(true, 2, 2, 2, "Sell")]
    [InlineData(true, 1, 0, 1, "")]
    public void Without_saved_states_every_start_rewinds_to_the_first_step_and_only_the_current_steps_component_starts_it(
        bool savePerStates, int stored, int placed, int indexAfter, string started)
    {
        tutorial.savePerStates = savePerStates;
        SettingsStore.SetInt(Tutorial.TutorialDoneKey, stored);

        TutorialFixture.Place(tutorial.Steps[placed]);

        Assert.Equal(indexAfter, SettingsStore.GetInt(Tutorial.TutorialDoneKey));
        Assert.Equal(started.Length == 0 ? [] : ["start " + started], log.Lines.Where(l => l.StartsWith("start ")));
    }

    [Fact]
    public void Creating_a_later_steps_component_after_the_first_one_rewinds_again_and_starts_nothing()
    {
        tutorial.savePerStates = false;
        SettingsStore.SetInt(Tutorial.TutorialDoneKey, 2);

        var first = TutorialFixture.Place(Walk);
        // By now Walk is running at index 0. Placing Sell's component must neither move the index
        // nor give Walk a second start.
        var third = TutorialFixture.Place(Sell);

        Assert.Equal(0, tutorial.Index);
        Assert.Equal(["subscribe", "start"], first.Heard);
        Assert.Equal(["subscribe"], third.Heard);
    }

    [Fact]
    public void Progress_reaching_the_count_while_the_step_runs_advances_once_and_later_writes_do_not()
    {
        // Makes Collect the current step, so that its component starts it and progress can advance
        // it.
        SettingsStore.SetInt(Tutorial.TutorialDoneKey, 1);
        Collect.SetProgressCount(5);
        TutorialFixture.Place(Collect);

        Collect.Progress = 4;
        Assert.Equal(1, tutorial.Index);

        Collect.Progress = 5;
        Assert.Equal(2, tutorial.Index);
        Assert.Equal(5, SettingsStore.GetInt("Collect_Progress"));

        // Collect is behind the tutorial now. Were these writes to advance again, Sell would end
        // without having been played.
        Collect.Progress = 6;
        Collect.Progress = 9;
        Assert.Equal(2, tutorial.Index);
        Assert.Equal(1, log.Lines.Count(l => l == "end Collect"));
    }

    [Fact]
    public void Progress_completed_before_the_step_runs_passes_the_step_through_when_it_starts()
    {
        Collect.SetProgressCount(5);
        TutorialFixture.Place(Walk);

        // Collect is not running yet, so the full count is kept but moves nothing.
        Collect.Progress = 5;
        Assert.Equal(0, tutorial.Index);

        log.Lines.Clear();
        // Collect starts, finds 5 of 5 already reached and ends at once, so one call carries the
        // tutorial from Walk to Sell.
        Walk.Next();

        Assert.Equal(["end Walk", "advanced 1", "changed to Collect", "any started Collect", "start Collect", "end Collect", "advanced 2", "changed to Sell", "any started Sell", "start Sell"], log.Lines);
        Assert.Same(Sell, tutorial.CurrentStep);
    }

    [Fact]
    public void Progress_written_to_the_first_step_of_a_done_tutorial_does_not_advance_it_again()
    {
        Walk.SetProgressCount(1);
        tutorial.Skip();
        log.Lines.Clear();

        Walk.Progress = 1;

        // Being active is not enough to advance: Walk is current only through the fallback of a
        // done tutorial.
        Assert.True(Walk.IsActive);
        Assert.Equal(3, tutorial.Index);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_components_next_does_nothing_for_a_step_behind_the_tutorial_while_the_steps_own_next_always_advances()
    {
        var walk = TutorialFixture.Place(Walk);
        walk.Next();

        // The component compares its step with the current one and does nothing, as Walk has
        // already ended.
        walk.Next();
        Assert.Equal(1, tutorial.Index);

        // The step's own Next makes no such check and ends whichever step is current, here
        // Collect.
        Walk.Next();
        Assert.Equal(2, tutorial.Index);
        Assert.Equal(["end Walk", "end Collect"], log.Lines.Where(l => l.StartsWith("end ")));
    }

    [Fact]
    public void A_step_finished_as_soon_as_it_starts_nests_the_next_steps_start_inside_its_own()
    {
        var collect = TutorialFixture.Place(Collect, s => s.NextOnStart = true);
        var sell = TutorialFixture.Place(Sell);
        // Ending Walk starts Collect, whose component calls Next inside StartStep. Collect
        // therefore ends and Sell starts before the outer call returns, and both components must
        // be placed beforehand to hear it.
        TutorialFixture.Place(Walk).Next();

        Assert.Equal(["subscribe", "start", "end"], collect.Heard);
        Assert.Equal(["subscribe", "start"], sell.Heard);
        Assert.Same(Sell, tutorial.CurrentStep);
    }

    [Fact]
    public void Advancing_a_done_tutorial_ends_the_wrapped_step_stores_one_more_and_announces_the_end_again()
    {
        tutorial.Skip();
        log.Lines.Clear();

        tutorial.AdvanceStep();

        // Index 3 of 3 falls back to Walk, so Walk is the step that ends, and the stored index
        // grows to 4. An index past the step count still means done.
        Assert.Equal(["end Walk", "advanced 4", "tutorial ended"], log.Lines);
        Assert.Equal(4, SettingsStore.GetInt(Tutorial.TutorialDoneKey));
        Assert.True(tutorial.IsDone);
    }

    [Fact]
    public void Two_tutorials_share_the_stored_index()
    {
        var other = TutorialFixture.Tutorial("Build", "Hire");
        TutorialFixture.Place(Walk).Next();

        // Walking on in one tutorial stored 1, which the other reads as its own second step.
        Assert.Same(other.Steps[1], other.CurrentStep);

        // Skipping stores this tutorial's own step count, 2. For the three-step tutorial that is
        // the index of Sell, so it is not done.
        other.Skip();
        Assert.Equal(2, tutorial.Index);
        Assert.Same(Sell, tutorial.CurrentStep);
        Assert.True(other.IsDone);
        Assert.False(tutorial.IsDone);
    }

    [Fact]
    public void A_tutorial_without_steps_is_done_and_survives_every_operation()
    {
        var empty = new Tutorial { Name = "Empty" };
        var stray = new Step { Name = "Stray" };
        stray.Initialize(empty);

        // With no steps the count is 0, and an index of 0 already equals it.
        Assert.True(empty.IsDone);
        Assert.Null(empty.CurrentStep);
        Assert.False(stray.IsActive);

        empty.AdvanceStep();
        // Well past the default count of 10, which would advance a running step; here the index
        // has to stay 0.
        stray.Progress = 50;
        TutorialFixture.Place(stray);
        Assert.Equal(0, empty.Index);
        Assert.True(stray.IsComplete);
    }

    [Fact]
    public void A_damaged_negative_index_is_reported_and_the_tutorial_plays_from_the_first_step()
    {
        using var logs = new LogCapture();
        SettingsStore.SetInt(Tutorial.TutorialDoneKey, -4);

        Assert.Same(Walk, tutorial.CurrentStep);
        TutorialFixture.Place(Walk);

        // Reading the index reports the damage and treats it as the first step. Once the tutorial
        // has started, the store holds 0 in place of -4.
        Assert.Contains(logs.Warnings, w => w.Contains("damaged step index -4") && w.Contains("'Intro'"));
        Assert.Equal(0, SettingsStore.GetInt(Tutorial.TutorialDoneKey));
        Assert.Contains("start Walk", log.Lines);
    }

    [Fact]
    public void A_step_of_no_tutorial_and_a_component_without_a_step_log_an_error_instead_of_failing()
    {
        using var logs = new LogCapture();
        var orphan = new Step { Name = "Orphan" };

        TutorialFixture.Place(orphan);
        orphan.Next();
        var unset = Spawn.Component<RecordingStep>("Unset");
        unset.Next();
        SceneObject.Destroy(unset.SceneObject);
        host.RunFrame();

        // One error comes from placing the component and one from calling Next on the step.
        Assert.Equal(2, logs.Errors.Count(e => e.Contains("'Orphan' belongs to no tutorial")));
        Assert.Contains(logs.Errors, e => e.Contains("'Unset' (RecordingStep) has no step"));
        // The subscribe and unsubscribe hooks run even without a step, so an override of them
        // cannot count on having one.
        Assert.Equal(["subscribe", "unsubscribe"], unset.Heard);
        Assert.False(orphan.IsActive);
    }

    [Fact]
    public void A_destroyed_component_no_longer_hears_its_step()
    {
        var walk = TutorialFixture.Place(Walk);
        SceneObject.Destroy(walk.SceneObject);
        host.RunFrame();

        tutorial.ResetTutorial();
        // Called directly on the step, so its events are raised whatever the tutorial's state; a
        // component still subscribed would add "start" and "end".
        Walk.StartStep();
        Walk.EndStep();

        Assert.Equal(["subscribe", "start", "unsubscribe"], walk.Heard);
    }
}
