/*
 * Checks how components that show or hide objects follow a tutorial from step to step, through its
 * end and when placed after it. A test starts or positions the four-step tutorial, places a
 * component with Place, then advances steps and samples ActiveSelf, either on the component's
 * object or on its direct children. Place runs one frame, because the starting state is applied by
 * then; later step changes take effect within the advancing call, with no frame between. Where a
 * tutorial is only skipped or its index is written straight to SettingsStore, the tests look at
 * what a component makes of progress it did not witness.
 */
using Derrick;
using Plumo.Tests.Utils;
using Plumo.Tutorials;

namespace Plumo.Tests.Tutorials;

public sealed class StepVisibilityTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Rest has no accessor below; tests leave it through tutorial.AdvanceStep, which ends
    /// whichever step is current.
    /// </summary>
    private readonly Tutorial tutorial = TutorialFixture.Tutorial("Walk", "Collect", "Sell", "Rest");

    public void Dispose() => host.Dispose();

    private Step Walk => tutorial.Steps[0];

    private Step Collect => tutorial.Steps[1];

    private Step Sell => tutorial.Steps[2];

    /// <summary>Places a component and gives it its first frame.</summary>
    private T Place<T>(Action<T> setUp, params string[] children) where T : Component, new()
    {
        var component = Spawn.Component(typeof(T).Name, setUp);
        foreach (var child in children)
        {
            // Children are attached after the component is created but before its first frame, in
            // time for the state it applies to them in that frame.
            new SceneObject(child, component.Transform);
        }
        host.RunFrame();
        return component;
    }

    /// <summary>
    /// Reads each child's own flag in child order, so an inactive parent would not turn the values
    /// false.
    /// </summary>
    private static bool[] ChildrenActive(Component component) =>
        component.Transform.Children.Select(c => c.SceneObject.ActiveSelf).ToArray();

    /// <summary>
    /// The two flags act at different times. An object that lived through the tutorial keeps its
    /// after-step state at the end, as "after" and "done" agree in each row.
    /// existsAfterTutorialEnded decides the state before the step and that of an object placed once
    /// the tutorial is done.
    /// </summary>
    [Theory]
    // existsAfterStep, existsAfterTutorialEnded: shown before its step, during, after, once done, and when placed once done
    [InlineData(false, false, false, true, false, false, false)]
    [InlineData(true, false, false, true, true, true, false)]
    [InlineData(false, true, true, true, false, false, true)]
    public void An_object_shown_during_the_second_step_follows_its_flags_before_during_and_after_it(
        bool existsAfterStep, bool existsAfterTutorialEnded, bool before, bool during, bool after, bool done, bool placedWhenDone)
    {
        tutorial.StartTutorial(Walk);
        void SetUp(ShowDuringStep s)
        {
            s.step = Collect;
            s.existsAfterStep = existsAfterStep;
            s.existsAfterTutorialEnded = existsAfterTutorialEnded;
        }
        var shown = Place<ShowDuringStep>(SetUp).SceneObject;
        var seen = new List<bool> { shown.ActiveSelf };

        Walk.Next();
        seen.Add(shown.ActiveSelf);
        Collect.Next();
        seen.Add(shown.ActiveSelf);
        Sell.Next();
        // Ends Rest, the fourth and last step, which makes the tutorial done.
        tutorial.AdvanceStep();
        seen.Add(shown.ActiveSelf);
        // A second object with the same flags, which has seen none of the steps run.
        seen.Add(Place<ShowDuringStep>(SetUp).SceneObject.ActiveSelf);

        Assert.True(tutorial.IsDone);
        Assert.Equal([before, during, after, done, placedWhenDone], seen);
    }

    [Fact]
    public void An_object_hidden_during_the_first_step_is_hidden_while_it_runs_and_shown_once_the_tutorial_is_done()
    {
        tutorial.StartTutorial(Walk);
        var hidden = Place<HideDuringStep>(s => s.step = Walk).SceneObject;
        Assert.False(hidden.ActiveSelf);

        Walk.Next();
        Assert.True(hidden.ActiveSelf);

        tutorial.Skip();
        // Skip stores the step count, 4, as the index, and the current step then falls back to the
        // first. Walk therefore counts as active although the tutorial is done, and the component
        // placed next must check for done before it looks at its step.
        Assert.True(Walk.IsActive);
        Assert.True(Place<HideDuringStep>(s => s.step = Walk).SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_children_variant_switches_the_direct_children_and_keeps_its_own_object_active()
    {
        tutorial.StartTutorial(Walk);
        var parent = Place<ShowChildrenDuringStep>(s => s.step = Collect, "Sign", "Glow");
        Assert.Equal([false, false], ChildrenActive(parent));

        Walk.Next();
        Assert.Equal([true, true], ChildrenActive(parent));
        Collect.Next();
        Assert.Equal([false, false], ChildrenActive(parent));
        // The component's own object has to stay active while its children are off.
        Assert.True(parent.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_object_shown_on_a_tutorial_step_follows_each_step_change_then_keeps_its_end_state(bool existsAfterTutorial)
    {
        var shows = new List<string>();
        // Spawned before the tutorial starts and without a frame of its own, so the first state it
        // takes comes from the start of Walk.
        var component = Spawn.Component<ShowDuringTutorialStep>("Hint", s =>
        {
            s.step = Collect;
            s.existsAfterTutorial = existsAfterTutorial;
            s.OnShow.AddListener(() => shows.Add("show"));
            s.OnHide.AddListener(() => shows.Add("hide"));
        });
        var hint = component.SceneObject;
        var seen = new List<bool>();

        tutorial.StartTutorial(Walk);
        seen.Add(hint.ActiveSelf);
        Walk.Next();
        seen.Add(hint.ActiveSelf);
        Collect.Next();
        seen.Add(hint.ActiveSelf);
        Sell.Next();
        tutorial.AdvanceStep();
        seen.Add(hint.ActiveSelf);
        Assert.Equal([false, true, false, existsAfterTutorial], seen);
        // One entry for each of the four steps: Walk hides, Collect shows, Sell and Rest hide.
        // Both rows expect the same list, so taking the end state raises neither event.
        Assert.Equal(["hide", "show", "hide", "hide"], shows);

        // Finished for good: a replay of the tutorial no longer moves it.
        tutorial.ResetTutorial();
        tutorial.StartTutorial(Walk);
        Walk.Next();
        Assert.Equal(existsAfterTutorial, hint.ActiveSelf);
        Assert.Equal(4, shows.Count);
    }

    [Fact]
    public void An_object_shown_on_a_tutorial_step_takes_its_end_state_when_a_done_tutorial_is_skipped_at_start()
    {
        tutorial.Skip();
        var hint = Spawn.Component<ShowDuringTutorialStep>("Hint", s => s.step = Collect).SceneObject;

        // Creating the current step's component tries to start the tutorial. As it is already
        // done, it only announces the skip, and that is the signal on which the hint takes its end
        // state, here hidden because existsAfterTutorial is left unset.
        TutorialFixture.Place(Walk);

        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void Children_shown_after_the_tutorial_ended_appear_at_the_end_or_at_once_when_it_is_already_done()
    {
        var waiting = Place<ShowAfterTutorialEnded>(s => s.tutorial = tutorial, "Merchant", "Sign");
        waiting.Hide();
        host.RunFrame();
        Assert.Equal([false, false], ChildrenActive(waiting));

        tutorial.Skip();
        Assert.Equal([false, false], ChildrenActive(waiting));
        // Skip alone marks the tutorial done without revealing the children. Advancing once more
        // announces the end, and they appear on that.
        tutorial.AdvanceStep();
        Assert.Equal([true, true], ChildrenActive(waiting));

        var late = Spawn.Component<ShowAfterTutorialEnded>("Late", s => s.tutorial = tutorial);
        // Switched off by hand before the component's first frame, so only the component can have
        // turned it on again.
        new SceneObject("Shop", late.Transform).SetActive(false);
        host.RunFrame();
        Assert.Equal([true], ChildrenActive(late));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rule_over_two_steps_shows_during_and_after_them_until_the_tutorial_is_done(bool existsAfterTutorialEnded)
    {
        tutorial.StartTutorial(Walk);
        var target = Place<SetStateBasedOnStep>(s =>
        {
            s.steps.AddRange([Collect, Sell]);
            s.existsDuringStep = true;
            s.existsAfterStep = true;
            s.existsAfterTutorialEnded = existsAfterTutorialEnded;
        }).SceneObject;
        var seen = new List<bool> { target.ActiveSelf };

        // The four advances lead to Collect, Sell, Rest and the end. Rest shows the target through
        // existsAfterStep, and the last sample depends on the row's flag alone.
        for (int i = 0; i < 4; i++)
        {
            tutorial.AdvanceStep();
            seen.Add(target.ActiveSelf);
        }

        Assert.Equal([false, true, true, true, existsAfterTutorialEnded], seen);
    }

    [Fact]
    public void A_rule_over_steps_counts_only_ends_seen_in_this_run_and_can_target_the_children()
    {
        // Index 3 is Rest, so Collect and Sell already lie behind, but the rule did not see them
        // end and keeps its children hidden.
        SettingsStore.SetInt(Tutorial.TutorialDoneKey, 3);
        var rule = Place<SetStateBasedOnStep>(s =>
        {
            s.steps.AddRange([Collect, Sell]);
            s.existsAfterStep = true;
            s.existsDuringOtherSteps = false;
            s.onlyAffectChildObjects = true;
        }, "Arrow", "Marker");

        Assert.Equal([false, false], ChildrenActive(rule));
        Assert.True(rule.SceneObject.ActiveSelf);

        tutorial.ResetTutorial();
        tutorial.AdvanceStep();
        Assert.Equal([false, false], ChildrenActive(rule));
        // This ends Collect and starts Sell. existsDuringStep is not set, so the children appear
        // because one listed step has been seen to end, even though the other is now running.
        tutorial.AdvanceStep();
        Assert.Equal([true, true], ChildrenActive(rule));
    }

    [Fact]
    public void A_destroyed_visibility_component_no_longer_follows_its_step()
    {
        tutorial.StartTutorial(Walk);
        var shown = Place<ShowDuringStep>(s => s.step = Collect);
        var rule = Place<SetStateBasedOnStep>(s =>
        {
            s.steps.Add(Collect);
            s.existsDuringStep = true;
        });
        SceneObject.Destroy(shown.SceneObject);
        SceneObject.Destroy(rule.SceneObject);
        host.RunFrame();

        // Starts Collect, which would switch both objects on if either component were still
        // subscribed.
        Walk.Next();

        Assert.False(shown.SceneObject.ActiveSelf);
        Assert.False(rule.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Visibility_components_without_a_step_or_tutorial_log_an_error_and_leave_their_objects_alone()
    {
        using var logs = new LogCapture();

        var show = Place<ShowDuringStep>(_ => { });
        var hint = Spawn.Component<ShowDuringTutorialStep>("Hint");
        var after = Place<ShowAfterTutorialEnded>(_ => { }, "Child");
        var rule = Place<SetStateBasedOnStep>(s => s.steps.AddRange([null!, new Step { Name = "Loose" }]));

        // Four components give five errors, since the rule lists two unusable entries: a null and
        // a step that belongs to no tutorial.
        Assert.Equal(5, logs.Errors.Count());
        Assert.True(show.SceneObject.ActiveSelf && hint.SceneObject.ActiveSelf && rule.SceneObject.ActiveSelf);
        Assert.Equal([true], ChildrenActive(after));
    }
}
