
/*
 * Covers BoundEvent and its generic forms, which call operations bound by name on components and
 * data assets, then listeners added from code. Tally and Ledger serve as targets, and Trigger
 * holds events inside a component so that copying can be tested. Targets either write to the
 * journal that NewTally shares among them or change counters, and the tests compare these after
 * Invoke. Tally's method names and signatures also appear in the expected error texts, so changing
 * one changes what the tests must expect.
 */
namespace Derrick.Tests.Events;

public enum Mood
{
    Calm,
    Busy,
}

public sealed class Tally : Component
{
    public string label = "";
    public int count;
    public int total;

    /// <summary>
    /// NewTally replaces this list with the test's own. A Tally added without it, like the one
    /// inside the template, writes where the test does not look, so that test compares counts
    /// instead.
    /// </summary>
    [RuntimeOnly] public List<string> journal = new();

    /// <summary>
    /// Ping and Add only change numbers, which lets the allocation test call them; the operations
    /// that write to the journal build a string each time.
    /// </summary>
    public void Ping() => count++;

    public void Add(int amount) => total += amount;

    public void Take(int value) => journal.Add($"{label}.Take({value})");

    public void Scale(float value) => journal.Add($"{label}.Scale({value})");

    public void Say(string text) => journal.Add($"{label}.Say({text})");

    public void Toggle(bool on) => journal.Add($"{label}.Toggle({on})");

    public void Feel(Mood mood) => journal.Add($"{label}.Feel({mood})");

    public void Use(Ledger ledger) => journal.Add($"{label}.Use({ledger.Name})");

    public void Note() => journal.Add($"{label}.Note");

    public void Change(int before, int after) => journal.Add($"{label}.Change({before}->{after})");

    /// <summary>
    /// Takes any object, so an event that carries a string can be bound to it, yet a
    /// List&lt;int&gt; constant is still refused.
    /// </summary>
    public void Describe(object value) => journal.Add($"{label}.Describe({value})");

    public void Boom() => throw new InvalidOperationException("the pipe burst");

    /// <summary>
    /// Returns a value, and for that alone it cannot be bound: operations must be void.
    /// </summary>
    public int Peek() => count;

    /// <summary>
    /// Binding to this name must fail with "is not public", a different message from the one for a
    /// name that does not exist.
    /// </summary>
    private void Hidden() => count--;

    internal void CallHidden() => Hidden();
}

/// <summary>
/// Stands in both roles a data asset can have: the target of a binding, through Record, and the
/// constant argument of Tally.Use.
/// </summary>
public sealed class Ledger : DataAsset
{
    public int entries;

    public void Record() => entries++;
}

/// <summary>A button-like component that only raises its events.</summary>
public sealed class Trigger : Component
{
    public BoundEvent pressed = new();
    public BoundEvent<int> counted = new();
}

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class BoundEventTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The label also names the scene object, and that name is what the log shows, as in "t
    /// (Tally).Boom threw". A null parent makes a root object.
    /// </summary>
    private Tally NewTally(string label, Transform? parent = null)
    {
        var tally = new SceneObject(label, parent).AddComponent<Tally>();
        tally.label = label;
        tally.journal = journal;
        return tally;
    }

    [Fact]
    public void Bindings_run_in_the_order_bound_then_the_code_listeners()
    {
        var a = NewTally("a");
        var b = NewTally("b");
        var raised = new BoundEvent();
        raised.AddBinding(a, nameof(Tally.Note));
        raised.AddBinding(b, nameof(Tally.Note));
        // The same target may be bound more than once, here with another operation and a constant.
        raised.AddBinding(a, nameof(Tally.Take), 7);
        // Both listeners are kept in variables because RemoveListener needs a delegate equal to
        // the one added; a second lambda with the same text would not match.
        Action listener = () => journal.Add("listener");
        Action removed = () => journal.Add("removed");
        raised.AddListener(listener);
        raised.AddListener(removed);
        Assert.True(raised.RemoveListener(removed));

        raised.Invoke();

        Assert.Equal(["a.Note", "b.Note", "a.Take(7)", "listener"], journal);
        // Count covers the three bindings and leaves out the listener, which ListenerCount
        // reports.
        Assert.Equal(3, raised.Count);

        // Removal matches target and operation together: a's binding to the same operation stays.
        Assert.True(raised.RemoveBinding(b, nameof(Tally.Note)));
        journal.Clear();
        raised.Invoke();
        Assert.Equal(["a.Note", "a.Take(7)", "listener"], journal);

        raised.Clear();
        journal.Clear();
        raised.Invoke();
        Assert.Empty(journal);
        Assert.Equal((0, 0), (raised.Count, raised.ListenerCount));
    }

    /// <summary>
    /// One row for each kind of constant tried: int, float, string, bool, enum and data asset. The
    /// expected text begins with "t", the label the test gives its target.
    /// </summary>
    public static TheoryData<string, object, string> Constants => new()
    {
        { nameof(Tally.Take), 3, "t.Take(3)" },
        { nameof(Tally.Scale), 0.5f, "t.Scale(0.5)" },
        { nameof(Tally.Say), "hello", "t.Say(hello)" },
        { nameof(Tally.Toggle), true, "t.Toggle(True)" },
        { nameof(Tally.Feel), Mood.Busy, "t.Feel(Busy)" },
        { nameof(Tally.Use), new Ledger { Name = "books" }, "t.Use(books)" },
    };

    [Theory]
    [MemberData(nameof(Constants))]
    public void A_constant_argument_is_passed_to_a_one_parameter_operation(string operation, object argument, string expected)
    {
        var raised = new BoundEvent();
        raised.AddBinding(NewTally("t"), operation, argument);

        raised.Invoke();
        // The second call shows that the constant stays with the binding and is not used up by the
        // first.
        raised.Invoke();

        Assert.Equal([expected, expected], journal);
    }

    [Fact]
    public void Events_with_arguments_pass_them_on_or_call_operations_that_take_none()
    {
        var t = NewTally("t");
        var counted = new BoundEvent<int>();
        // Without a constant, the binding passes on the event's own value, here 4. The binding
        // with the constant 9 ignores that value, and Note, which has no parameters, is called
        // without it.
        counted.AddBinding(t, nameof(Tally.Take));
        counted.AddBinding(t, nameof(Tally.Note));
        counted.AddBinding(t, nameof(Tally.Take), 9);
        counted.AddListener(value => journal.Add($"listener({value})"));
        var changed = new BoundEvent<int, int>();
        changed.AddBinding(t, nameof(Tally.Change));
        var described = new BoundEvent<string>();
        described.AddBinding(t, nameof(Tally.Describe));

        counted.Invoke(4);
        changed.Invoke(1, 2);
        described.Invoke("oil");

        Assert.Equal(["t.Take(4)", "t.Note", "t.Take(9)", "listener(4)", "t.Change(1->2)", "t.Describe(oil)"], journal);
    }

    /// <summary>
    /// Each row carries a factory, as the event's type differs between rows and each case needs a
    /// fresh event. The flag is separate from the constant because null alone could not tell "none
    /// given" from "null given". The 3L row shows that a long is not narrowed to int, even when its
    /// value would fit.
    /// </summary>
    public static TheoryData<Func<BoundEventBase>, string, object?, bool, string> Mismatches => new()
    {
        // event, operation, constant, whether a constant is given, expected message text
        { () => new BoundEvent(), "Missing", null, false, "Tally has no public operation named 'Missing'" },
        { () => new BoundEvent(), "Hidden", null, false, "Tally.Hidden is not public" },
        { () => new BoundEvent(), nameof(Tally.Peek), null, false, "expected a void operation with no parameters, or one parameter and a constant argument, found int Peek()" },
        { () => new BoundEvent(), nameof(Tally.Take), null, false, "found void Take(int)" },
        { () => new BoundEvent(), nameof(Tally.Take), "three", true, "one parameter that takes the constant \"three\" (string)" },
        { () => new BoundEvent(), nameof(Tally.Take), 3L, true, "takes the constant 3 (long)" },
        { () => new BoundEvent(), nameof(Tally.Describe), new List<int>(), true, "not List<int>" },
        { () => new BoundEvent<float>(), nameof(Tally.Take), null, false, "parameters (float), or none, found void Take(int)" },
        { () => new BoundEvent<int, int>(), nameof(Tally.Take), null, false, "parameters (int, int), or none" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void Binding_an_operation_that_does_not_fit_fails_at_once_with_what_would(Func<BoundEventBase> make, string operation, object? argument, bool withArgument, string message)
    {
        var raised = make();
        var t = NewTally("t");

        var exception = Assert.ThrowsAny<ArgumentException>(() =>
        {
            // The two overloads ask for different things: passing a null argument would mean a
            // constant of null, not the absence of one.
            if (withArgument)
            {
                raised.AddBinding(t, operation, argument);
            }
            else
            {
                raised.AddBinding(t, operation);
            }
        });

        Assert.Contains(message, exception.Message);
        // A refused binding must leave nothing behind in the event.
        Assert.Equal(0, raised.Count);
    }

    [Fact]
    public void Only_components_and_data_assets_can_be_targets()
    {
        var raised = new BoundEvent();

        // ToString does exist on the object, so the message checked below is about the kind of
        // target and not a missing operation.
        var exception = Assert.Throws<ArgumentException>(() => raised.AddBinding(new object(), nameof(ToString)));

        Assert.Contains("components or data assets", exception.Message);
        Assert.Throws<ArgumentNullException>(() => raised.AddBinding(null!, "Ping"));
        var ledger = new Ledger();
        raised.AddBinding(ledger, nameof(Ledger.Record));
        raised.Invoke();
        Assert.Equal(1, ledger.entries);
    }

    [Fact]
    public void A_destroyed_target_is_skipped()
    {
        var gone = NewTally("gone");
        var kept = NewTally("kept");
        var raised = new BoundEvent();
        raised.AddBinding(gone, nameof(Tally.Ping));
        raised.AddBinding(kept, nameof(Tally.Ping));
        Component.Destroy(gone);
        // Runs a frame so that the destruction is complete before the event is raised.
        host.RunFrame();

        raised.Invoke();

        // The destroyed component's fields can still be read from code, so a count of zero proves
        // it was not called.
        Assert.Equal((0, 1), (gone.count, kept.count));
    }

    [Fact]
    public void A_target_or_listener_that_throws_is_logged_and_the_rest_still_run()
    {
        var t = NewTally("t");
        var raised = new BoundEvent();
        raised.AddBinding(t, nameof(Tally.Boom));
        raised.AddBinding(t, nameof(Tally.Ping));
        raised.AddListener(() => throw new InvalidOperationException("listener failed"));
        raised.AddListener(t.Ping);
        using var log = new LogCapture();

        raised.Invoke();

        // One Ping comes from the binding after Boom, the other from the listener after the one
        // that throws, so a failure stops neither the bindings nor the listeners.
        Assert.Equal(2, t.count);
        Assert.Collection(log.Errors,
            first => Assert.Contains("t (Tally).Boom threw: System.InvalidOperationException: the pipe burst", first),
            second => Assert.Contains("listener failed", second));
    }

    [Fact]
    public void A_copied_template_calls_its_own_components_and_keeps_targets_outside_it()
    {
        var template = SceneObject.CreateTemplate("Button");
        var trigger = template.AddComponent<Trigger>();
        var inside = new SceneObject("Counter", template.Transform).AddComponent<Tally>();
        var outside = NewTally("outside");
        trigger.pressed.AddBinding(inside, nameof(Tally.Ping));
        trigger.pressed.AddBinding(outside, nameof(Tally.Ping));
        trigger.counted.AddBinding(inside, nameof(Tally.Add));
        // Raised before copying, so resolved calls exist that a copy must not inherit.
        trigger.pressed.Invoke();
        trigger.counted.Invoke(1);

        // Copying the component copies the whole template. Targets inside it must be redirected to
        // their copies, while targets outside stay shared.
        var copy = SceneObject.Copy(trigger);
        // The template's only child is the counter, so child 0 of the copy is that counter's copy.
        var copyInside = copy.SceneObject.Transform.Children[0].SceneObject.GetComponent<Tally>()!;
        copy.pressed.Invoke();
        copy.counted.Invoke(10);

        Assert.NotSame(trigger.pressed, copy.pressed);
        Assert.Same(copyInside, copy.pressed.Bindings[0].Target);
        Assert.Same(outside, copy.pressed.Bindings[1].Target);
        // Still at the values from the template's own two calls: raising the copy's events must
        // not reach the template.
        Assert.Equal((1, 1), (inside.count, inside.total));
        // The copy started from the template's counts (1, 1), then got its own calls.
        Assert.Equal((2, 11), (copyInside.count, copyInside.total));
        // One call came from the template and one from the copy, as both hold the same outside
        // target.
        Assert.Equal(2, outside.count);
    }

    [Fact]
    public void Raising_an_event_allocates_nothing()
    {
        var t = NewTally("t");
        var counted = new BoundEvent<int>();
        counted.AddBinding(t, nameof(Tally.Add));
        counted.AddBinding(t, nameof(Tally.Ping));
        counted.AddBinding(t, nameof(Tally.Add), 2);
        int heard = 0;
        counted.AddListener(value => heard += value);
        // The first call pays for resolving the bindings, and the listener's closure exists by
        // now, so neither is counted below.
        counted.Invoke(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            counted.Invoke(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // With the warm-up there are 1001 calls. Each adds the event's 1 and the constant 2 to the
        // total, giving 3003, and counts one Ping.
        Assert.Equal((1001, 3003, 1001), (t.count, t.total, heard));
    }
}
