/*
 * Checks which announcements a state machine and its states make, and in what order, when the
 * current state changes. The switching tests build a StateJournal, change state through Active or
 * by writing Current, and compare the drained journal with an exact list of lines. Take empties
 * the journal, so calling it after a setup switch keeps those lines out of the comparison. The
 * last two tests use a plain machine, for lookup by type and for switches that must be refused.
 */
using Plumo.Levels;
using Plumo.Utils.States;

namespace Plumo.Tests.Levels;

public sealed class StateMachineTests
{
    /// <summary>
    /// Templates for one switch, where {0} is the state left and {1} the state entered. The exit
    /// half comes first, and each half runs from the class-wide event through the state's own event
    /// and the bound event to the hook.
    /// </summary>
    private static readonly string[] ExitThenEnter =
    [
        "any exit {0}", "exit {0}", "bound exit {0}", "hook exit {0}",
        "any enter {1}", "enter {1}", "bound enter {1}", "hook enter {1}",
    ];

    /// <summary>
    /// Switch("A", "B") gives eight lines, from "any exit A" to "hook enter B".
    /// </summary>
    private static IEnumerable<string> Switch(string from, string to) => ExitThenEnter.Select(line => string.Format(line, from, to));

    [Fact]
    public void A_fresh_machine_counts_its_first_state_as_current_and_leaves_it_on_the_first_switch()
    {
        using var journal = new StateJournal("A", "B", "C");

        // The first listed state is current without having been entered, so nothing has been
        // journaled yet.
        Assert.Same(journal[0], journal.Machine.Current);
        Assert.True(journal[0].IsActive);
        Assert.Empty(journal.Lines);

        journal[1].Active();

        Assert.Equal(["any A->B", "machine A->B", .. Switch("A", "B")], journal.Take());
        Assert.Same(journal[1], journal.Machine.Current);
        Assert.Equal((false, true), (journal[0].IsActive, journal[1].IsActive));
    }

    [Fact]
    public void Activating_the_current_state_leaves_and_enters_it_again()
    {
        using var journal = new StateJournal("A", "B", "C");
        journal.Machine.Active(journal[1]);
        journal.Take();

        journal.Machine.Active(journal[1]);

        Assert.Equal(["any B->B", "machine B->B", .. Switch("B", "B")], journal.Take());
    }

    [Fact]
    public void Writing_current_announces_the_change_machine_first_without_leaving_or_entering()
    {
        using var journal = new StateJournal("A", "B", "C");
        journal.Machine.Active(journal[1]);
        journal.Take();

        // Writing the property raises just the two change events, the machine's own first, which
        // is the reverse of the order under Active.
        journal.Machine.Current = journal[2];

        Assert.Equal(["machine B->C", "any B->C"], journal.Take());
        Assert.True(journal[2].IsActive);
    }

    [Fact]
    public void A_machine_without_states_only_enters_the_first_state_it_is_given()
    {
        using var journal = new StateJournal();
        var outsider = new ProbeState { Name = "X", journal = journal.Lines };

        Assert.Null(journal.Machine.Current);
        Assert.False(journal.Machine.Active<ProbeState>());
        Assert.Empty(journal.Lines);

        // The outsider has no per-state listeners, so its entry shows as the class-wide event and
        // its hook. With no old state there are no exit lines.
        journal.Machine.Active(outsider);

        Assert.Equal(["any none->X", "machine none->X", "any enter X", "hook enter X"], journal.Take());
        Assert.Same(outsider, journal.Machine.Current);
    }

    [Fact]
    public void States_are_found_by_kind_in_list_order_and_a_missing_kind_changes_nothing()
    {
        var machine = new StateMachine();
        var firstStart = new StartState { Name = "first" };
        var secondStart = new StartState { Name = "second" };
        machine.states.AddRange([new LoadedState(), firstStart, secondStart]);

        Assert.Same(firstStart, machine.GetState<StartState>());
        Assert.False(machine.TryGetState<WinState>(out var win));
        Assert.Null(win);
        Assert.False(machine.Active<WinState>());
        // LoadedState is first in the list and therefore current, and the failed switch must leave
        // it so.
        Assert.IsType<LoadedState>(machine.Current);
        Assert.True(machine.Active<StartState>());
        Assert.Same(firstStart, machine.Current);

        // A null list must behave like one without a match, not throw.
        Assert.Null(new StateMachine { states = null! }.GetState<StartState>());
    }

    [Fact]
    public void A_state_without_a_machine_or_a_switch_to_no_state_is_logged_and_changes_nothing()
    {
        using var log = new LogCapture();
        var machine = new StateMachine { Name = "Flow" };
        machine.states.Add(new LoadedState());
        var lost = new WinState { Name = "Lost" };

        lost.Active();
        machine.Active(null!);

        Assert.False(lost.IsActive);
        Assert.IsType<LoadedState>(machine.Current);
        // One error is for the state without a machine, which is named, and one for the switch to
        // null.
        Assert.Equal(2, log.Errors.Count());
        Assert.Contains(log.Errors, e => e.Contains("'Lost'"));
    }
}
