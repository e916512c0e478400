
/*
 * Drives an Animator through a small state machine, frame by frame on a headless host, and checks
 * which state it ends in. MakeController builds the shared machine and Make puts it on an object
 * beside a ClipEventSink, whose recorded calls show how often the Punch state was entered. Tests
 * set parameters first and then run frames, because transitions are taken while a frame runs. One
 * test builds a faulty controller of its own to see what is reported and dropped.
 */
namespace Derrick.Tests.Animation;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class AnimatorTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frame times add up without rounding: four
    /// frames are 0.5 and eight are the whole one-second clip.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// Idle, plus: Punch from any state on the trigger (back to Idle after one whole clip); Walk while the bool
    /// holds, Run from Walk above speed 2; High when Level is 3, Top above 4, Low below 0.
    /// </summary>
    private static AnimatorController MakeController()
    {
        // The event at time 0 leaves one mark per entry into the state. The curve makes the height
        // equal to the clip time, so the pose can be checked against it.
        var punch = new AnimationClip("punch", 1f)
            .AddEvent(new ClipEvent(0f, "Mark", "punch"))
            .AddCurve("", ClipProperty.PositionY, Curve.Linear(0f, 0f, 1f, 1f));
        var controller = new AnimatorController { Name = "character" };
        controller.AddParameter("Punch", ControllerParameterKind.Trigger)
            .AddParameter("Walk", ControllerParameterKind.Bool)
            .AddParameter("Speed", ControllerParameterKind.Float)
            .AddParameter("Level", ControllerParameterKind.Int);
        // Added first, which makes it the state the animator starts in.
        controller.AddState("Idle", null);
        controller.AddState("Punch", punch, loop: false);
        foreach (var name in new[] { "Walk", "Run", "High", "Top", "Low" })
        {
            controller.AddState(name, null);
        }
        // Re-entry lets a new trigger restart Punch while it is still playing. It also means a
        // trigger that stayed set would keep restarting it.
        controller.AddTransition(AnimatorController.AnyState, "Punch").When("Punch", ConditionTest.IsTrue).AllowReentry = true;
        controller.AddTransition("Punch", "Idle").AfterExitTime(1f);
        controller.AddTransition("Idle", "Walk").When("Walk", ConditionTest.IsTrue);
        controller.AddTransition("Walk", "Idle").When("Walk", ConditionTest.IsFalse);
        // Run can be reached only through Walk, so Speed alone does nothing in Idle. Run, High,
        // Top and Low have no transition back; only the one from any state leads out of them.
        controller.AddTransition("Walk", "Run").When("Speed", ConditionTest.Greater, 2f);
        controller.AddTransition("Idle", "High").When("Level", ConditionTest.Equal, 3f);
        controller.AddTransition("Idle", "Top").When("Level", ConditionTest.Greater, 4f);
        controller.AddTransition("Idle", "Low").When("Level", ConditionTest.Less, 0f);
        return controller;
    }

    /// <summary>
    /// The sink sits on the animator's own object, where the clip's events find the operation they
    /// name.
    /// </summary>
    private static (SceneObject Owner, Animator Animator, ClipEventSink Sink) Make()
    {
        var owner = new SceneObject("character");
        var sink = owner.AddComponent<ClipEventSink>();
        var animator = owner.AddComponent<Animator>();
        animator.Controller = MakeController();
        return (owner, animator, sink);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_fires()
    {
        using var host = new HeadlessHost();
        var (owner, animator, sink) = Make();

        animator.SetTrigger("Punch");
        // Entering Punch and advancing it share the first frame, so four frames give a time of
        // 0.5.
        host.RunFrames(4, Frame);

        // The transition may restart Punch, so a trigger left set would re-enter it every frame.
        Assert.True(animator.IsInState("Punch"));
        Assert.Equal(["punch"], sink.Calls);
        Assert.Equal(0.5f, animator.NormalizedTime, 1e-4f);
        Assert.Equal(0.5f, owner.Transform.LocalPosition.Y, 1e-4f);

        // Nine frames in all bring the clip to 1.125 seconds, past its exit time of 1.
        host.RunFrames(5, Frame);
        Assert.Equal("Idle", animator.CurrentStateName);

        // No frame runs between the two calls, so the withdrawn trigger must leave no trace. The
        // final count of two marks confirms it.
        animator.SetTrigger("Punch");
        animator.ResetTrigger("Punch");
        host.RunFrames(2, Frame);
        Assert.True(animator.IsInState("Idle"));

        animator.SetTrigger(Animator.ParameterId("Punch"));
        // One frame is enough, as the mark sits at the clip's start.
        host.RunFrame(Frame);
        Assert.Equal(["punch", "punch"], sink.Calls);
    }

    [Theory]
    [InlineData("Walk", 1f, "Walk")]
    [InlineData("Speed", 2.5f, "Run")]
    [InlineData("Speed", 2f, "Walk")]
    [InlineData("Level", 3f, "High")]
    [InlineData("Level", 4f, "Idle")]
    [InlineData("Level", 5f, "Top")]
    [InlineData("Level", -1f, "Low")]
    public void Conditions_on_bools_floats_and_ints_choose_the_state(string parameter, float value, string expected)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var (_, animator, _) = Make();

        switch (parameter)
        {
            case "Walk":
                animator.SetBool("Walk", value != 0f);
                break;
            case "Speed":
                // Walk has to be on as well, since Run is entered from there. A speed of exactly 2
                // stays in Walk because the comparison is strict.
                animator.SetBool("Walk", true);
                animator.SetFloat("Speed", value);
                break;
            default:
                animator.SetInteger("Level", (int)value);
                break;
        }
        // Leaves time for two transitions in a row, Idle to Walk and Walk to Run.
        host.RunFrames(3, Frame);

        Assert.Equal(expected, animator.CurrentStateName);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_bool_turned_off_leads_back_and_values_read_back_as_set()
    {
        using var host = new HeadlessHost();
        var (_, animator, _) = Make();
        int walk = Animator.ParameterId("Walk");

        animator.SetBool(walk, true);
        animator.SetFloat("Speed", 1.25f);
        // Level 7 also meets the condition for Top. Walk wins from Idle because its transition was
        // added earlier.
        animator.SetInteger("Level", 7);
        host.RunFrame(Frame);
        Assert.Equal("Walk", animator.CurrentStateName);

        animator.SetBool("Walk", false);
        // A single frame takes a single transition here: Level is still 7, so going on from Idle
        // in the same frame would end in Top.
        host.RunFrame(Frame);

        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal((false, 1.25f, 7), (animator.GetBool(walk), animator.GetFloat("Speed"), animator.GetInteger("Level")));
    }

    [Fact]
    public void Playback_speed_scales_the_state_time_and_so_the_exit_time()
    {
        using var host = new HeadlessHost();
        var (_, animator, _) = Make();
        animator.Speed = 2f;

        animator.SetTrigger("Punch");
        // Two frames at double speed cover 0.5 seconds of the clip. Five cover 1.25 and pass the
        // exit time, where normal speed would reach just 0.625.
        host.RunFrames(2, Frame);
        Assert.Equal(0.5f, animator.NormalizedTime, 1e-4f);

        host.RunFrames(3, Frame);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void An_unknown_or_mistyped_parameter_warns_once_per_name_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var (_, animator, _) = Make();

        // Six calls with a wrong name or kind follow, but they involve three names, so three
        // warnings are expected.
        animator.SetBool("Jump", true);
        animator.SetBool("Jump", true);
        Assert.False(animator.GetBool("Jump"));
        animator.SetTrigger("Wave");
        // Walk exists but is a bool, so setting it as a float must be refused rather than
        // converted.
        animator.SetFloat("Walk", 1f);
        animator.SetFloat("Walk", 1f);
        host.RunFrames(2, Frame);

        Assert.Equal(3, log.Warnings.Count());
        Assert.Single(log.Warnings, w => w.Contains("'Jump'"));
        Assert.Single(log.Warnings, w => w.Contains("'Wave'"));
        Assert.Single(log.Warnings, w => w.Contains("'Walk'"));
        Assert.False(animator.GetBool("Walk"));
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Content_naming_missing_states_or_parameters_is_reported_and_left_out()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var controller = new AnimatorController { Name = "broken" };
        controller.AddParameter("Go", ControllerParameterKind.Bool);
        controller.AddState("A", null);
        controller.AddState("B", null);
        // Each transition has one thing wrong: a missing target state, a missing parameter, and a
        // size comparison on a bool.
        controller.AddTransition("A", "Nowhere").When("Go", ConditionTest.IsTrue);
        controller.AddTransition("A", "B").When("Gone", ConditionTest.IsTrue);
        controller.AddTransition("A", "B").When("Go", ConditionTest.Greater, 1f);
        var animator = new SceneObject("x").AddComponent<Animator>();
        animator.Controller = controller;

        // Meets the condition on Go, so a transition wrongly kept could show itself by leaving A.
        animator.SetBool("Go", true);
        host.RunFrames(2, Frame);

        Assert.Equal("A", animator.CurrentStateName);
        Assert.Equal(3, log.Warnings.Count(w => w.Contains("'broken'")));
    }

    [Fact]
    public void Setting_parameters_and_switching_states_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        var (_, animator, sink) = Make();
        int walk = Animator.ParameterId("Walk");
        // Room for the recorded calls is reserved up front, or the list's own growth would count
        // as an allocation.
        sink.Calls.Capacity = 512;

        void Drive()
        {
            for (int i = 0; i < 100; i++)
            {
                animator.SetBool(walk, (i & 1) == 0);
                animator.SetFloat("Speed", i % 4);
                animator.SetInteger("Level", 1);
                // Triggers are ten frames apart and Punch lasts eight, so it has ended before the
                // next one. That gives ten entries per pass.
                if (i % 10 == 0)
                {
                    animator.SetTrigger("Punch");
                }
                host.RunFrame(Frame);
            }
        }

        // The first pass binds each state's clip once.
        Drive();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Drive();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Ten marks from each pass show that the measured one really did switch states.
        Assert.Equal(20, sink.Calls.Count);
    }
}
