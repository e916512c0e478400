/*
 * Compares the static fields found in the program's assemblies with a list of allowed ones, in
 * both directions. A field that is found but not listed fails the test, and so does a listed one
 * that is no longer found, so the list and the code can only change together. Keys are matched as
 * exact text: full type name, a dot and the field name, with the generic arity or backing-field
 * name where there is one.
 */
namespace Crudemont.Tests.ProcessState;

public sealed class ProcessWideStateTests
{
    // What rightly belongs to the process rather than to one runtime, and why; everything else a service keeps lives
    // in its per-runtime state, so two runtimes in one process never share a value.
    private static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["Derrick.RuntimeStates.kindCount"] = "numbers the kinds of per-runtime state, once per process",
        ["Derrick.Log.dispatching"] = "per thread, while that thread's log call runs its subscribers",
        ["Derrick.AtomicFile.<BetweenRenames>k__BackingField"] = "set once by the crash test's rig, for its whole process",
        ["Derrick.AssetTypeIndex.byFullName"] = "an index of the process's loaded assemblies, under its lock",
        ["Derrick.AssetTypeIndex.byShortName"] = "an index of the process's loaded assemblies, under its lock",
        ["Derrick.AssetTypeIndex.referencesLoaded"] = "whether the process loaded the referenced assemblies, under its lock",
        ["Derrick.AssetTypeIndex.assembliesLoaded"] = "the process's count of assembly loads, raised without a lock by the load event",
        ["Derrick.AssetTypeIndex.builtAt"] = "the count of assembly loads the index was built at, under its lock",
        ["Derrick.Animator.KnownNames"] = "names by their hash, the same in every runtime; concurrent",
        ["Derrick.ClipBinding.Operations"] = "a concurrent cache of the types' members",
        ["Derrick.ComponentHookTable.Cache"] = "a concurrent cache of the types' members",
        ["Derrick.AuthoredFieldRule.Cache"] = "a concurrent cache of the types' members",
        ["Derrick.TypeShape.Cache"] = "a concurrent cache of the types' members",
        ["Derrick.BoundEvent`1.Arguments"] = "argument types handed to reflection, which takes an array; never written",
        ["Derrick.BoundEvent`2.Arguments"] = "argument types handed to reflection, which takes an array; never written",
    };

    [Fact]
    public void No_static_field_of_our_assemblies_can_change_but_the_few_that_belong_to_the_process()
    {
        // Renaming or moving a listed field fails both checks: its new name is unexpected and its
        // old key is left over.
        var found = StaticState.Find();

        // Ordinal order keeps the failure text the same under any culture.
        var unexpected = found.Where(field => !ProcessWide.ContainsKey(field)).Order(StringComparer.Ordinal).ToList();
        // The message names all offending fields at once, so one run is enough to see what has to
        // move or be listed.
        Assert.True(unexpected.Count == 0, "Static state that would be shared by every runtime in the process; keep it in the service's per-runtime state, or make it read-only and immutable:\n" + string.Join("\n", unexpected));
        // An entry whose field has gone is a reason nobody needs any more.
        Assert.Empty(ProcessWide.Keys.Except(found));
    }
}
