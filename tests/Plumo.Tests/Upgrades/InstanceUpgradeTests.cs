/*
 * Checks levels kept per scene object on top of one shared upgrade, whose price and value lists
 * are then read at the object's level. The constructor registers a save system and builds an
 * upgrade with int and float attributes, and Pump creates the object whose persistency decides
 * where its level goes. Tests write or read through perPump, then look at the raw store to see
 * what was really kept.
 */
using System.Numerics;
using Derrick;
using Plumo.SaveSystem;
using Plumo.Tests.Utils;
using Plumo.Upgrades;
using Plumo.Utils;

namespace Plumo.Tests.Upgrades;

/// <summary>A scene object that keeps a per-object level, saved as it says.</summary>
internal sealed class Station : Component, IPersistable
{
    public PersistencyType persistency;

    public PersistencyType GetPersistencyType() => persistency;

    public SceneObject GetGameObject() => SceneObject;
}

public sealed class InstanceUpgradeTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom, so the host exists before the upgrade is created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Upgrade speed = UpgradeFixture.Upgrade("Speed");
    private readonly InstanceUpgrade perPump;

    public InstanceUpgradeTests()
    {
        // The save system has to be registered through a spawned loader before a test body reaches
        // Save.
        var table = new SingletonSOTable();
        table.singletonSOs.Add(new PlayerPrefsSaveSystem { isPersistent = true });
        Spawn.Component<SingletonSOLoader>("loader", l => l.singletonSOTable = table);
        UpgradeFixture.Ints(speed, "Price", 100, 200, 300, 400);
        UpgradeFixture.Ints(speed, "Value", 1, 2, 3, 4);
        var rate = new FloatAttribute { Name = "Rate", hasStaticValues = true, staticAttributeValues = [0.5f, 1f, 1.5f, 2f] };
        rate.Initialize(speed);
        speed.attributes.Add(rate);
        perPump = new InstanceUpgrade { upgrade = speed, startingLevel = 2 };
    }

    public void Dispose() => host.Dispose();

    private static Station Pump(PersistencyType persistency)
    {
        // Name and position both feed the scene-persistent key, so changing either one breaks the
        // expected "518PpSpeed".
        var pump = new SceneObject("Pump").AddComponent<Station>();
        pump.persistency = persistency;
        pump.Transform.Position = new Vector3(1f, 0f, 0f);
        return pump;
    }

    [Theory]
    // The unique identifier of "Pump" at (1, 0, 0): its character codes 418 + 100 for x, then its first and last letters.
    [InlineData(PersistencyType.FullPersistent, "PumpSpeed")]
    [InlineData(PersistencyType.ScenePersistent, "518PpSpeed")]
    [InlineData(PersistencyType.NonPersistent, null)]
    public void A_level_never_goes_below_the_starting_level_and_is_kept_where_the_object_says(PersistencyType persistency, string? key)
    {
        var pump = Pump(persistency);

        // Nothing is stored yet, so this read yields the starting level 2 and also writes it back,
        // which storedFirst confirms.
        int first = perPump.GetCurrentLevel(pump);
        int storedFirst = key == null ? perPump.currentLevelNonPersistent : Save.GetInt(key);
        // Level 1 lies below the starting level 2, so the following read must still give 2.
        perPump.SetCurrentLevel(pump, 1);
        int afterLow = perPump.GetCurrentLevel(pump);
        perPump.SetCurrentLevel(pump, 3);
        int storedLast = key == null ? perPump.currentLevelNonPersistent : Save.GetInt(key);

        Assert.Equal((2, 2, 2, 3), (first, storedFirst, afterLow, storedLast));
        Assert.Equal(3, perPump.GetCurrentLevel(pump));
        // The shared upgrade's own level stays at 0, so one pump's progress does not leak into it.
        Assert.Equal(0, speed.Level);
        if (key != null)
        {
            Assert.Equal(0, perPump.currentLevelNonPersistent);
        }
    }

    [Fact]
    public void A_stored_level_below_a_raised_starting_level_is_lifted_on_reading()
    {
        var pump = Pump(PersistencyType.FullPersistent);
        // Writing the store directly bypasses SetCurrentLevel and its lower bound, leaving the
        // correction to the read, which also repairs the stored number.
        Save.SetInt("PumpSpeed", 1);

        Assert.Equal(2, perPump.GetCurrentLevel(pump));
        Assert.Equal(2, Save.GetInt("PumpSpeed"));
    }

    [Fact]
    public void Values_prices_and_other_attributes_are_read_at_the_instances_level()
    {
        var pump = Pump(PersistencyType.FullPersistent);
        perPump.SetCurrentLevel(pump, 3);

        // Explicit levels index the lists from zero, so level 1 costs 200, while the pump's stored
        // level 3 selects the fourth entry.
        Assert.Equal(200, perPump.GetCost(1));
        Assert.Equal(4, perPump.GetCurrentValue<int>(pump));
        Assert.Equal(1.5f, perPump.GetOther<float>(2, "Rate"));
        Assert.Equal(2f, perPump.GetCurrentOther<float>(pump, "Rate"));
        Assert.Equal((5, "Price"), (perPump.MaxLevel, perPump.CostAttribute!.Name));
    }

    [Fact]
    public void Asking_for_values_of_the_wrong_kind_logs_and_gives_the_default()
    {
        using var log = new LogCapture();

        Assert.Null(perPump.GetValue<string>(1));
        // "Price" holds ints, and its 200 at level 1 is not converted to a float; the read gives 0
        // instead.
        Assert.Equal(0f, perPump.GetOther<float>(1, "Price"));

        Assert.Equal(
            ["[InstanceUpgrade] Upgrade 'Speed' has no \"Value\" attribute of String values.", "[InstanceUpgrade] Upgrade 'Speed' has no \"Price\" attribute of Single values."],
            log.Errors);
    }
}
