/*
 * Checks which listeners an event channel calls for each form of raise, in what order, and how
 * subscribing, unsubscribing and disabling affect that. Listeners write into one journal, so
 * comparing it checks both the number of calls and their order. The journal starts empty because
 * xUnit creates the class anew for each test case. Only the two tests with listener components
 * need a host.
 */
using Derrick;
using Plumo.Utils;

namespace Plumo.Tests.Utils;

public sealed class GameEventTests
{
    private readonly List<string> journal = new();

    /// <summary>
    /// A named method can be unsubscribed again, because each use of it yields an equal delegate.
    /// </summary>
    private void Plain() => journal.Add("plain");

    private IntGameEvent ChannelWithOneListenerOfEachKind()
    {
        // The listeners subscribe in the reverse of the order the raises are expected to call them
        // in, so that order has to come from the channel.
        var channel = new IntGameEvent();
        channel.OnRaisedWithArgsSender += (sender, value) => journal.Add($"both {sender} {value}");
        channel.OnRaisedWithArgs += value => journal.Add($"value {value}");
        channel.OnRaisedWithSender += sender => journal.Add($"sender {sender}");
        channel.OnRaised += Plain;
        return channel;
    }

    public static TheoryData<string, string[]> Raises => new()
    {
        { "none", ["plain"] },
        { "sender", ["plain", "sender pump"] },
        { "value", ["plain", "value 7"] },
        { "sender and value", ["plain", "sender pump", "value 7", "both pump 7"] },
    };

    [Theory]
    [MemberData(nameof(Raises))]
    public void Each_raise_reaches_the_lists_it_has_arguments_for_in_a_fixed_order(string form, string[] expected)
    {
        var channel = ChannelWithOneListenerOfEachKind();
        const string sender = "pump";

        switch (form)
        {
            case "none": channel.Raise(); break;
            // The cast makes the call on the base type, whose Raise takes a sender alone. The
            // listeners that want a value stay silent.
            case "sender": ((GameEvent)channel).Raise(sender); break;
            case "value": channel.Raise(7); break;
            default: channel.Raise(sender, 7); break;
        }

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void A_listener_subscribed_twice_is_called_twice_until_one_subscription_is_removed()
    {
        var channel = new GameEvent();
        channel.OnRaised += Plain;
        channel.OnRaised += Plain;
        channel.Raise();
        Assert.Equal(2, journal.Count);

        channel.OnRaised -= Plain;
        // This lambda is a new delegate that equals no subscribed one, so removing it changes
        // nothing. One Plain is left, and the count goes from 2 to 3.
        channel.OnRaised -= () => journal.Add("never subscribed");
        channel.Raise();
        Assert.Equal(3, journal.Count);
    }

    [Fact]
    public void Changes_made_during_a_raise_take_effect_from_the_next_raise()
    {
        var channel = new GameEvent();
        // Kept in variables so that the listener below removes the very delegate that was
        // subscribed.
        Action late = () => journal.Add("late");
        Action joiner = () => journal.Add("joiner");
        channel.OnRaised += () =>
        {
            journal.Add("first");
            channel.OnRaised -= late;
            channel.OnRaised += joiner;
        };
        channel.OnRaised += late;

        channel.Raise();
        // The running raise still calls late, although it was removed a moment earlier, and does
        // not yet call joiner.
        Assert.Equal(["first", "late"], journal);

        journal.Clear();
        channel.Raise();
        // This raise adds joiner a second time, but that would show only in a further raise.
        Assert.Equal(["first", "joiner"], journal);
    }

    [Fact]
    public void SafeRaise_skips_an_empty_channel_and_raises_a_set_one()
    {
        StringGameEvent? missing = null;
        // Called on null as an extension method, so nothing is raised and nothing is thrown.
        missing.SafeRaise("ignored");
        ((GameEvent?)null).SafeRaise();

        var channel = new StringGameEvent();
        channel.OnRaisedWithArgsSender += (sender, value) => journal.Add($"{sender} {value}");
        channel.SafeRaise("rig", "crude");
        Assert.Equal(["rig crude"], journal);
    }

    [Fact]
    public void A_listener_component_is_called_once_per_raise_while_enabled()
    {
        using var host = new HeadlessHost();
        var channel = new GameEvent();
        var listener = Spawn.Component<GameEventListener>("listener", l => l.channel = channel);
        listener.OnEventRaise.AddListener(Plain);

        listener.Enabled = false;
        channel.Raise();
        listener.Enabled = true;
        channel.Raise();
        // The raise made while the listener was disabled is lost, not delivered later, so the
        // journal has a single entry.
        Assert.Equal(["plain"], journal);

        // The component itself remains enabled here; an inactive object is enough to silence it.
        listener.SceneObject.SetActive(false);
        channel.Raise();
        Assert.Single(journal);
    }

    [Fact]
    public void A_multi_channel_listener_hears_any_of_its_channels_and_skips_empty_entries()
    {
        using var host = new HeadlessHost();
        var first = new GameEvent();
        var second = new IntGameEvent();
        var listener = Spawn.Component<MultiGameEventsListener>("listener", l => l.gameEvents = [first, null, second]);
        listener.onEventRaise.AddListener(Plain);

        first.Raise();
        // Plain takes no argument, so the value 3 is dropped and both channels lead to the same
        // call.
        second.Raise(3);
        Assert.Equal(2, journal.Count);

        listener.Enabled = false;
        first.Raise();
        second.Raise(3);
        Assert.Equal(2, journal.Count);
    }
}
