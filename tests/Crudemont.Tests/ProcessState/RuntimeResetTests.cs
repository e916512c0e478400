/*
 * Checks that static state does not leak from one runtime into the next. One test asks that each
 * type owning such state has a registered reset; the other compares a description of every found
 * field before and after a game was played and its state deliberately disturbed. The order
 * matters: clean picture, played game, disturbed runtime, second picture, with each runtime
 * disposed before the next one opens.
 */
using Crudemont.Tests.Support;
using System.Linq.Expressions;
using System.Reflection;
using Crudemont;
using Derrick;

namespace Crudemont.Tests.ProcessState;

public sealed class RuntimeResetTests
{
    [Fact]
    public void Every_type_with_static_state_registers_its_reset()
    {
        var missing = StaticState.Find()
            .Where(entry => !RuntimeResets.IsRegistered(entry.Owner))
            .Select(entry => $"{entry.Owner.FullName}: {string.Join(", ", entry.Fields.Select(f => f.Name))}")
            .ToList();

        Assert.True(missing.Count == 0, "No reset registered for:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void A_runtime_after_a_played_and_disposed_one_starts_from_the_same_state_in_every_service()
    {
        var state = StaticState.Find();
        // Each runtime starts its wall clock from the system's unless told: both compared start from the same.
        var start = new DateTime(2027, 1, 4, 8, 0, 0, DateTimeKind.Utc);
        // Both pictures are taken on this directory, while playing and disturbing use the other
        // one. Settings saved by the game therefore cannot show up as a difference.
        using var data = new TempDirectory();
        using var played = new TempDirectory();
        Dictionary<string, string> clean;
        using (TestRuntime.Open(data, wallClock: start))
        {
            clean = Picture(state);
        }

        App.Run(new CommandLineOptions(RunMode.Headless, 120, null, played.Path, Crudemont.Authoring.FieldScene.Name), new StringWriter(), logToConsole: false);
        using (TestRuntime.Open(played))
        {
            // Done last before the runtime is disposed, so only the resets stand between these
            // changes and the second picture.
            Dirty(state);
        }

        using (TestRuntime.Open(data, wallClock: start))
        {
            var after = Picture(state);
            var changed = clean.Where(entry => after[entry.Key] != entry.Value).Select(entry => $"{entry.Key}: {entry.Value} -> {after[entry.Key]}").ToList();
            Assert.True(changed.Count == 0, "Not reset:\n" + string.Join("\n", changed));
        }
    }

    /// <summary>
    /// Keys use the short type name, and ToDictionary throws on a duplicate, so two types of the
    /// same name must not have a static field of the same name.
    /// </summary>
    private static Dictionary<string, string> Picture(List<(Type Owner, FieldInfo[] Fields)> state) =>
        state.SelectMany(entry => entry.Fields.Select(field => (Key: $"{entry.Owner.Name}.{field.Name}", Value: StaticState.Describe(field))))
            .ToDictionary(entry => entry.Key, entry => entry.Value);

    // What a running game could leave behind: a handler on every static event, changed numbers and flags.
    private static void Dirty(List<(Type Owner, FieldInfo[] Fields)> state)
    {
        Screen.SetSize(333, 222);
        SettingsStore.SetInt("dirty", 1);
        foreach (var (owner, fields) in state)
        {
            // Handlers go on the events of all owners, Derrick's included, because the skip below
            // comes only after this loop.
            foreach (var handlerEvent in owner.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                handlerEvent.AddMethod!.Invoke(null, [NoOp(handlerEvent.EventHandlerType!)]);
            }
            // Derrick's own numbers are its services' bookkeeping, changed above by real use; the game's are tuning and flags.
            if (owner.Assembly == typeof(Runtime).Assembly)
            {
                continue;
            }
            foreach (var field in fields)
            {
                // Flags flip and numbers move by 7, so 3 becomes 10 and always differs from
                // before. Each result is boxed in its field's own type, as SetValue needs; fields
                // of other types give null and are left alone.
                object? changed = field.GetValue(null) switch
                {
                    bool flag => !flag,
                    int number => number + 7,
                    float number => number + 7f,
                    double number => number + 7d,
                    _ => null,
                };
                if (changed != null)
                {
                    field.SetValue(null, changed);
                }
            }
        }
    }

    /// <summary>
    /// Builds an empty method with exactly the parameters of the event's delegate, for example one
    /// int for Action&lt;int&gt;, so one helper serves all events. The body yields nothing, so the
    /// delegate must return void.
    /// </summary>
    private static Delegate NoOp(Type handlerType)
    {
        var parameters = handlerType.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(handlerType, Expression.Empty(), parameters).Compile();
    }
}
