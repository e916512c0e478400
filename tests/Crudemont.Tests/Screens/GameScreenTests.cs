/*
 * Drives the game's screens on a test canvas: a delayed overlay, the level indicator, the tap
 * prompt, the tutorial panel and the win and lose screens. The constructor builds a state machine
 * with start, win, next-level and lose states and puts it in the scene through an anchor; tests
 * then activate a state or call a screen's handler and look at the child panel, the events or the
 * level. Screen builds each screen while its object is inactive, so its fields are set before it
 * comes alive. xUnit makes a new instance for each test, so machine, level and canvas are not
 * shared between tests.
 */
using Crudemont.Authoring;
using Derrick;
using Plumo.Crudemont;
using Plumo.Levels;
using Plumo.Upgrades;
using Plumo.Utils.States;

namespace Crudemont.Tests.Screens;

public sealed class GameScreenTests : IDisposable
{
    private readonly ScreenCanvas screen = new();
    private readonly LogCapture log = new();
    private readonly Upgrade level = new() { Name = "ScreenTestLevel" };
    private readonly StateMachine machine = new() { Name = "Levels" };

    public GameScreenTests()
    {
        // The next-level state gets the same upgrade the tests read, which is how a press on the
        // win screen's button shows up in level.Level.
        foreach (var state in (State[])[new StartState { Name = "Start" }, new WinState { Name = "Win" }, new NextLevelState { Name = "Next", levelUpgrade = level }, new LoseState { Name = "Lose" }])
        {
            state.Initialize(machine);
            machine.states.Add(state);
        }
        // The machine is complete before the anchor that carries it is spawned, and is handed over
        // in the set-up callback.
        Spawn.Component<StateMachineAnchor>("Anchor", anchor => anchor.machines = [machine]);
    }

    public void Dispose()
    {
        log.Dispose();
        screen.Dispose();
    }

    [Fact]
    public void A_show_then_a_quicker_hide_both_run_and_the_show_ending_last_leaves_the_screen_shown()
    {
        // Both delays run side by side: the hide is due at 0.2 s and the show at 0.5 s. At 0.3 s
        // the panel must be hidden and at 0.6 s shown, so the later call does not cancel the
        // earlier one.
        var overlay = Screen<ScreenUI>(s => (s.delayShow, s.delayHide) = (0.5f, 0.2f));
        var panel = overlay.Transform.GetChild(0).SceneObject;
        panel.SetActive(false);

        overlay.Show();
        overlay.Hide();
        screen.Host.RunSeconds(0.3f);
        Assert.False(panel.ActiveSelf);
        screen.Host.RunSeconds(0.3f);
        Assert.True(panel.ActiveSelf);
        // Showing and hiding switch the child panel only; the screen's own object stays active.
        Assert.True(overlay.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(11, "Level 12")]
    public void The_level_indicator_shows_the_stored_level_counted_from_one(int stored, string shown)
    {
        level.SetLevel(stored);
        var text = screen.Rect("Text", 0f, 0f, 400f, 100f).SceneObject.AddComponent<UIText>();
        Screen<LevelIndicator>(indicator => (indicator.textLevel, indicator.levelUpgrade) = (text, level));

        screen.Host.RunFrame();

        Assert.Equal(shown, text.Text);
    }

    [Fact]
    public void A_second_tap_while_the_prompt_hides_neither_raises_the_tap_nor_starts_the_level_again()
    {
        var prompt = Screen<TapToPlay>(tap => tap.delayHide = 0.3f);
        int tapped = 0, started = 0;
        // Kept in variables so that the very same delegates can be taken off again. The events are
        // static, and a handler left on them would go on counting in later tests.
        Action onTap = () => tapped++, onStart = () => started++;
        TapToPlay.OnTapped += onTap;
        StartState.OnStart += onStart;
        try
        {
            screen.Host.RunFrame();
            Assert.True(prompt.waitingForTap);

            prompt.HandleTap();
            screen.Host.RunSeconds(0.1f);
            // 0.1 s into the 0.3 s delay the prompt is still on screen, so this tap can reach it,
            // yet both counts must stay at one. The prompt is gone once 0.4 s have passed.
            prompt.HandleTap();
            Assert.Equal((1, 1), (tapped, started));
            Assert.True(machine.GetState<StartState>()!.IsActive);
            Assert.True(prompt.Transform.GetChild(0).SceneObject.ActiveSelf, "the prompt went before its delay");
            screen.Host.RunSeconds(0.3f);
            Assert.False(prompt.Transform.GetChild(0).SceneObject.ActiveSelf);
        }
        finally
        {
            TapToPlay.OnTapped -= onTap;
            StartState.OnStart -= onStart;
        }
    }

    [Theory]
    [InlineData(TutorialPanel.TutorialType.SwipeVertical)]
    [InlineData(TutorialPanel.TutorialType.Tap)]
    [InlineData(TutorialPanel.TutorialType.DragAndDrop)]
    public void The_tutorial_panel_sets_the_animator_trigger_named_after_its_gesture(TutorialPanel.TutorialType type)
    {
        var controller = new AnimatorController { Name = "Hand" };
        controller.AddState("Idle", null);
        // Each gesture gets a trigger and a state of its own name, with a transition from any
        // state. The name of the current state then tells which trigger was set.
        foreach (string gesture in Enum.GetNames<TutorialPanel.TutorialType>())
        {
            controller.AddParameter(gesture, ControllerParameterKind.Trigger);
            controller.AddState(gesture, null);
            controller.AddTransition(AnimatorController.AnyState, gesture).When(gesture, ConditionTest.IsTrue);
        }
        var holder = screen.Rect("Panel", 0f, 0f, 100f, 100f);
        screen.Rect("Hand", 0f, 0f, 100f, 100f, holder);
        // Inactive while the parts are put together, so the animator has its controller and the
        // panel its gesture before either is activated.
        holder.SceneObject.SetActive(false);
        holder.SceneObject.AddComponent<Animator>().Controller = controller;
        var panel = holder.SceneObject.AddComponent<TutorialPanel>();
        panel.tutorialType = type;
        holder.SceneObject.SetActive(true);

        panel.Show();
        screen.Host.RunFrame();

        Assert.True(panel.IsEnableTutorial);
        Assert.Equal(type.ToString(), panel.animator!.CurrentStateName);
    }

    [Fact]
    public void The_win_screen_shows_on_a_win_and_its_next_button_raises_the_level_once()
    {
        var win = Screen<WinScreen>();
        var panel = win.Transform.GetChild(0).SceneObject;
        panel.SetActive(false);
        int next = 0;
        Action onNext = () => next++;
        WinScreen.OnNextButton += onNext;
        try
        {
            machine.GetState<WinState>()!.Active();
            screen.Host.RunFrame();
            Assert.True(panel.ActiveSelf);

            // The win screen is given no level here. The count and the level both being one shows
            // that a single press is neither lost nor doubled.
            win.LoadNextLevel();
            Assert.Equal((1, 1), (next, level.Level));
        }
        finally
        {
            WinScreen.OnNextButton -= onNext;
        }
    }

    [Fact]
    public void The_lose_screen_shows_on_a_loss_and_retrying_writes_the_level_unchanged_so_what_is_bound_to_it_refreshes()
    {
        level.SetLevel(3);
        var lose = Screen<LoseScreen>(s => s.levelUpgrade = level);
        var panel = lose.Transform.GetChild(0).SceneObject;
        panel.SetActive(false);
        var changes = new List<(int, int)>();
        // Subscribed after the level was set to 3, so only the write made by the retry is
        // recorded.
        level.OnUpdateLevel += (from, to) => changes.Add((from, to));

        machine.GetState<LoseState>()!.Active();
        screen.Host.RunFrame();
        Assert.True(panel.ActiveSelf);

        lose.ResetLevel();

        // From 3 to 3: the update event has to fire although the value is the same, because bound
        // views refresh on it.
        Assert.Equal([(3, 3)], changes);
    }

    /// <summary>A screen with one child panel, wired before it is created.</summary>
    private T Screen<T>(Action<T>? setUp = null) where T : ScreenUI, new()
    {
        var holder = screen.Rect(typeof(T).Name, 0f, 0f, 1280f, 720f);
        screen.Rect("Panel", 0f, 0f, 1280f, 720f, holder);
        // Adding the component to an active object would bring it to life before setUp had filled
        // its fields. The panel made above is child 0, which is where the tests look for it.
        holder.SceneObject.SetActive(false);
        var component = holder.SceneObject.AddComponent<T>();
        setUp?.Invoke(component);
        holder.SceneObject.SetActive(true);
        return component;
    }
}
