/*
 * Tests how SingletonSOLoader serves the assets listed in a SingletonSOTable, and how the table
 * checks its own entries. The asset types defined first act as probes: they count the calls they
 * receive or differ only in their place in the type hierarchy. Loader tests place a loader with a
 * table built in code, then look assets up through the static Instance of each type. Table tests
 * call Validate directly or load tables from a temporary content folder.
 */
using Derrick;
using Plumo.Utils;

namespace Plumo.Tests.Utils;

/// <summary>A singleton asset that counts the loader moments it is given.</summary>
public class Ledger : SingletonSO<Ledger>, ISingletonSO
{
    /// <summary>
    /// Marks which object is which: a change made on the copy must not show up on the registered
    /// asset.
    /// </summary>
    public string owner = "";
    [RuntimeOnly] public int awakes;
    [RuntimeOnly] public int updates;
    [RuntimeOnly] public int destroys;

    public void SceneAwake() => awakes++;

    public void Update() => updates++;

    public void OnDestroy() => destroys++;
}

/// <summary>
/// Adds nothing but a derived type. It inherits Ledger.Instance, so a lookup for Ledger has to
/// accept a subclass entry, and validation has to treat the two as a clash.
/// </summary>
public sealed class FileLedger : Ledger
{
}

/// <summary>
/// Unrelated to Ledger, so it can share a table with one. Its hooks are empty because no test
/// counts them.
/// </summary>
public sealed class Almanac : SingletonSO<Almanac>, ISingletonSO
{
    public void SceneAwake()
    {
    }

    public void Update()
    {
    }

    public void OnDestroy()
    {
    }
}

/// <summary>
/// A data asset that does not implement ISingletonSO, used as an entry a table must reject.
/// </summary>
public sealed class PlainNote : DataAsset
{
}

public sealed class SingletonSOLoaderTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private static SingletonSOLoader PlaceLoader(params DataAsset?[] entries)
    {
        var table = new SingletonSOTable();
        table.singletonSOs.AddRange(entries);
        return Spawn.Component<SingletonSOLoader>("loader", l => l.singletonSOTable = table);
    }

    [Fact]
    public void A_lookup_by_base_type_gives_one_copy_of_a_non_persistent_asset_and_the_asset_itself_when_persistent()
    {
        var registered = new FileLedger { owner = "registered" };
        var almanac = new Almanac { isPersistent = true };
        // The leading null shows that the lookup passes over empty slots.
        PlaceLoader(null, almanac, registered);

        var copy = Ledger.Instance!;
        copy.owner = "changed";

        Assert.IsType<FileLedger>(copy);
        Assert.NotSame(registered, copy);
        Assert.Same(copy, Ledger.Instance);
        // Asking by the exact type leads to the same copy as asking by the base type, so only one
        // copy exists per entry.
        Assert.Same(copy, SingletonSOLoader.GetSO(typeof(FileLedger)));
        Assert.Equal("registered", registered.owner);
        Assert.Same(almanac, Almanac.Instance);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void An_unregistered_type_is_logged_and_yields_nothing()
    {
        PlaceLoader(new Almanac());

        Assert.Null(Ledger.Instance);
        Assert.Equal(["No class of type Plumo.Tests.Utils.Ledger"], log.Errors);
    }

    [Fact]
    public void Registered_assets_hear_each_loaders_creation_frames_and_destruction_on_the_copy_in_use()
    {
        var registered = new FileLedger();
        var loader = PlaceLoader(registered);
        var inUse = Ledger.Instance!;
        Assert.Equal(1, inUse.awakes);

        host.RunFrames(3);
        Assert.Equal(3, inUse.updates);

        // A second loader wakes the assets again, then removes itself and says goodbye to them.
        PlaceLoader(registered);
        // The second loader adds one awake and one destroy but no update: awakes go 1 to 2,
        // updates 3 to 4 from the first loader alone, and destroys 0 to 1.
        host.RunFrame();
        Assert.Equal((2, 4, 1), (inUse.awakes, inUse.updates, inUse.destroys));
        Assert.Same(loader, SingletonSOLoader.Instance);

        SceneObject.Destroy(loader.SceneObject);
        // The destroyed loader still runs its update in this frame before it goes, so updates
        // reach 5 as destroys reach 2.
        host.RunFrame();
        Assert.Equal((2, 5, 2), (inUse.awakes, inUse.updates, inUse.destroys));
        // The hooks run on the copy in use, so the registered asset keeps all its counts at zero.
        Assert.Equal((0, 0, 0), (registered.awakes, registered.updates, registered.destroys));
    }

    [Fact]
    public void Validation_empties_entries_whose_type_repeats_or_derives_from_an_earlier_one()
    {
        var ledger = new Ledger();
        var almanac = new Almanac();
        var table = new SingletonSOTable();
        // Index 3 repeats the type at index 0 and index 4 derives from it, so each is set to null
        // with one error. The list keeps its length, and the null already at index 1 causes no
        // error.
        table.singletonSOs.AddRange([ledger, null, almanac, new Ledger(), new FileLedger()]);

        table.Validate();

        Assert.Equal([ledger, null, almanac, null, null], table.SingletonSOs);
        Assert.Equal(2, log.Errors.Count(e => e == "Can't add two SOs with the same type!"));
    }

    [Fact]
    public void A_loaded_table_is_validated_and_one_holding_a_plain_asset_is_broken_content()
    {
        using var content = new ContentFolder();
        content.WriteAsset("Ledgers/a", "Plumo.Tests.Utils.FileLedger", "{}");
        content.WriteAsset("Ledgers/b", "Plumo.Tests.Utils.FileLedger", "{}");
        content.WriteAsset("Notes/n", "Plumo.Tests.Utils.PlainNote", "{}");
        content.WriteAsset("Tables/good", "Plumo.Utils.SingletonSOTable", """{ "singletonSOs": ["Ledgers/a", "Ledgers/b"] }""");
        content.WriteAsset("Tables/bad", "Plumo.Utils.SingletonSOTable", """{ "singletonSOs": ["Ledgers/a", "Notes/n"] }""");
        // Must come before the loads below, which resolve their paths against this root.
        Assets.SetContentRoot(content.Root);

        var good = Assets.Load<SingletonSOTable>("Tables/good")!;
        // Loading runs the validation by itself: both entries are FileLedgers, so the second slot
        // comes back empty.
        Assert.Equal([Assets.Load("Ledgers/a"), null], good.SingletonSOs);
        Assert.Contains("Can't add two SOs with the same type!", log.Errors);

        // The bad table is reported with its field name and path, because PlainNote cannot stand
        // in a list of singleton assets.
        var errors = Assets.ValidateAll();
        Assert.Contains(errors, e => e.ToString().Contains("singletonSOs") && e.ToString().Contains("Tables/bad"));
    }
}
