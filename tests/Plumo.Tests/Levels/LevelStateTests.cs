/*
 * Checks the level states and what reacts to them: the anchor that passes a request to a machine,
 * the pause that changes game time, the next-level step and the bridge to scene listeners. Machine
 * wires states together by hand, and activating a state raises its announcement. The announcements
 * are static events, so tests that subscribe directly remove their handlers in a finally block;
 * otherwise the handlers would still fire in later tests.
 */
using Derrick;
using Plumo.Levels;
using Plumo.Levels.Utils;
using Plumo.Tests.Upgrades;
using Plumo.Tests.Utils;
using Plumo.Utils.States;

namespace Plumo.Tests.Levels;

public sealed class LevelStateTests
{
    private static StateMachine Machine(string name, params State[] states)
    {
        var machine = new StateMachine { Name = name };
        foreach (var state in states)
        {
            // The state is told its machine before it joins the list, so that state and machine
            // refer to one another.
            state.Initialize(machine);
            machine.states.Add(state);
        }
        return machine;
    }

    [Fact]
    public void The_anchor_switches_only_the_first_machine_holding_the_kind_and_outlives_scene_loads()
    {
        using var host = new HeadlessHost([new SceneDefinition("Field", _ => { }), new SceneDefinition("Town", _ => { })]);
        host.LoadSceneNow("Field");
        var menu = Machine("Menu", new LoadedState(), new StartState());
        var level = Machine("Level", new LoadedState(), new StartState(), new WinState());
        // Menu comes first, so it alone takes StartState although Level has one too. A request for
        // WinState passes over Menu and reaches Level.
        var anchor = Spawn.Component<StateMachineAnchor>("anchor", a => a.machines = [menu, level]);
        host.LoadSceneNow("Town");

        Assert.Same(anchor, StateMachineAnchor.Instance);
        Assert.True(StateMachineAnchor.Active<StartState>());
        Assert.IsType<StartState>(menu.Current);
        Assert.IsType<LoadedState>(level.Current);

        Assert.True(StateMachineAnchor.Active<WinState>());
        Assert.IsType<WinState>(level.Current);

        // Neither machine holds a pause state: the call returns false and both stay where they
        // were.
        Assert.False(StateMachineAnchor.Active<PauseState>());
        Assert.Equal((typeof(StartState), typeof(WinState)), (menu.Current!.GetType(), level.Current!.GetType()));
    }

    [Fact]
    public void Without_an_anchor_no_state_is_activated_and_the_caller_is_warned()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();

        Assert.False(StateMachineAnchor.Active<StartState>());
        Assert.Null(StateMachineAnchor.Machines);
        Assert.Single(log.Warnings);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void A_pause_that_changes_time_freezes_game_time_before_it_is_announced_and_restores_it_on_leaving(bool changeTimeScale, float pausedScale)
    {
        using var host = new HeadlessHost();
        var pause = new PauseState { changeTimeScale = changeTimeScale };
        var machine = Machine("Level", new StartState(), pause, new ResumeState());
        // Neither expected scale is -1, so the comparison fails if the announcement never comes.
        float heardScale = -1f;
        Action onPause = () => heardScale = Clock.TimeScale;
        PauseState.OnPause += onPause;
        try
        {
            machine.Active(pause);
            float before = Clock.Time;
            host.RunFrames(3);

            // The scale heard inside the handler shows that time was already changed when the
            // pause was announced.
            Assert.Equal((pausedScale, pausedScale), (heardScale, Clock.TimeScale));
            // With time frozen the three frames leave the clock where it was; otherwise it must
            // have moved on.
            Assert.Equal(changeTimeScale, Clock.Time == before);

            Assert.True(machine.Active<ResumeState>());
            Assert.Equal(1f, Clock.TimeScale);
        }
        finally
        {
            PauseState.OnPause -= onPause;
        }
    }

    [Fact]
    public void The_next_level_is_announced_while_the_level_upgrade_still_reads_the_finished_level()
    {
        using var host = new HeadlessHost();
        var levels = UpgradeFixture.Upgrade("Levels", maxLevel: 100, hasMaxLevel: false);
        var next = new NextLevelState { levelUpgrade = levels };
        var machine = Machine("Level", new WinState(), next);
        var heard = new List<int>();
        Action onNext = () => heard.Add(levels.Level);
        NextLevelState.OnNext += onNext;
        try
        {
            machine.Active(next);
            // Activating the current state again counts as another level: the handler hears 0 and
            // then 1, the level before each raise, and the upgrade ends at 2.
            machine.Active(next);
        }
        finally
        {
            NextLevelState.OnNext -= onNext;
        }

        Assert.Equal([0, 1], heard);
        Assert.Equal(2, levels.Level);
    }

    [Fact]
    public void The_bridge_forwards_each_level_announcement_to_its_own_list_until_it_is_destroyed()
    {
        using var host = new HeadlessHost();
        var machine = Machine("Level", new StartState(), new WinState(), new LoseState(), new PauseState(), new ResumeState());
        var bridge = Spawn.Component<LevelZemoEvents>("bridge");
        var heard = new List<string>();
        bridge.OnStartLevel.AddListener(() => heard.Add("start"));
        bridge.OnWinLevel.AddListener(() => heard.Add("win"));
        bridge.OnLoseLevel.AddListener(() => heard.Add("lose"));
        bridge.OnPaused.AddListener(() => heard.Add("paused"));
        bridge.OnResumed.AddListener(() => heard.Add("resumed"));

        void PlayThrough()
        {
            machine.Active<PauseState>();
            machine.Active<ResumeState>();
            machine.Active<LoseState>();
            machine.Active<StartState>();
            machine.Active<WinState>();
        }

        PlayThrough();
        Assert.Equal(["paused", "resumed", "lose", "start", "win"], heard);

        SceneObject.Destroy(bridge.SceneObject);
        // The listeners were not removed from the bridge's lists, so silence after this frame
        // shows that the destroyed bridge no longer forwards the static events.
        host.RunFrame();
        heard.Clear();
        PlayThrough();
        Assert.Empty(heard);
    }
}
