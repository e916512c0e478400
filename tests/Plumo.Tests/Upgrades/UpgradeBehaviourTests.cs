/*
 * Covers upgrades that live on scene objects and keep their level in SettingsStore under a key
 * made of a name, a scene id and a specific id. The scene id is an attribute of the field upgrade,
 * so changing the field's level points a behaviour at another stored level. Place builds a
 * behaviour with these parts, and tests then change levels and compare the store, the events and
 * the maximum handling.
 */
using Derrick;
using Plumo.Tests.Utils;
using Plumo.Upgrades;

namespace Plumo.Tests.Upgrades;

public sealed class UpgradeBehaviourTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Upgrade field = UpgradeFixture.Upgrade("Field");
    private readonly IntAttribute sceneId;

    public UpgradeBehaviourTests()
    {
        // Indexed by the field's level: scene id 10 at level 0 and 20 at level 1.
        sceneId = UpgradeFixture.Ints(field, "SceneId", 10, 20);
    }

    public void Dispose() => host.Dispose();

    private UpgradeBehaviour Place(string objectName, string upgradeName, int specificId, Action<UpgradeBehaviour>? setUp = null) =>
        Spawn.Component<UpgradeBehaviour>(objectName, b =>
        {
            b.id = sceneId;
            b.upgradeName = upgradeName;
            b.specificId = specificId;
            // Runs after the defaults, so a test can replace them, even the id.
            setUp?.Invoke(b);
        });

    [Fact]
    public void The_key_joins_name_scene_id_and_specific_id_so_only_behaviours_sharing_all_three_share_a_level()
    {
        var gate = Place("Left gate", "Gate", 1);
        var twin = Place("Right gate", "Gate", 1);
        var other = Place("Back gate", "Gate", 2);

        gate.IncreaseLevel(3);

        Assert.Equal("Plumo.Upgrader. NAME=Gate SCENE ID=10 SPECIFIC=1", gate.LevelKey);
        Assert.Equal(3, SettingsStore.GetInt("Plumo.Upgrader. NAME=Gate SCENE ID=10 SPECIFIC=1"));
        // The twin was never changed itself; it reads 3 because its key is the same.
        Assert.Equal((3, 3, 0), (gate.Level, twin.Level, other.Level));
        Assert.Equal("Left gate", gate.UpgradeName);
    }

    [Fact]
    public void An_id_that_follows_a_level_upgrade_moves_the_behaviour_to_another_key()
    {
        var gate = Place("Gate", "Gate", 0, b => b.initialLevel = 2);
        gate.SetLevel(4);

        // The scene id becomes 20, where nothing is stored yet, so the behaviour falls back to its
        // initial level 2.
        field.IncreaseLevel();
        Assert.Equal(2, gate.Level);
        gate.SetLevel(7);

        // Back on scene id 10, the 4 stored earlier reappears, while the 7 remains under the key
        // for 20.
        field.ResetLevel();
        Assert.Equal(4, gate.Level);
        Assert.Equal(7, SettingsStore.GetInt("Plumo.Upgrader. NAME=Gate SCENE ID=20 SPECIFIC=0"));
    }

    /// <summary>
    /// Clamping subtracts the maximum of 4 instead of stopping at it: 3 + 1 reaches it with
    /// overflow 0 and stores 0, and 5 + 2 = 7 overflows by 3 and stores 3. Without clamping the 4
    /// is stored as it is. Going from 1 down by 3 stores 0 and reports nothing.
    /// </summary>
    [Theory]
    // clamp, start, change: overflow reported (none when -1), level stored
    [InlineData(true, 3, 1, 0, 0)]
    [InlineData(false, 3, 1, 0, 4)]
    [InlineData(true, 1, -3, -1, 0)]
    [InlineData(true, 5, 2, 3, 3)]
    public void The_maximum_is_checked_against_the_fixed_max_level_and_clamps_when_asked(bool clamp, int start, int change, int overflow, int stored)
    {
        // If this 100 were used as the limit, none of the rows would report reaching it.
        var big = UpgradeFixture.Ints(field, "Big", 100);
        var gate = Place("Gate", "Gate", 0, b =>
        {
            b.maxLevel = 4;
            b.clampLevelToMax = clamp;
            // The check ignores a maximum taken from an attribute.
            b.maxLevelIsAttribute = true;
            b.maxLevelAttribute = big;
        });
        // Set before listening, so only the change under test is recorded; a start of 5 stays
        // above the maximum, because setting does not clamp.
        gate.SetLevel(start);
        var reached = new List<int>();
        gate.OnReachMaxLevel += reached.Add;

        if (change > 0)
        {
            gate.IncreaseLevel(change);
        }
        else
        {
            gate.DecreaseLevel(-change);
        }

        Assert.Equal(overflow < 0 ? [] : [overflow], reached);
        Assert.Equal(stored, SettingsStore.GetInt(gate.LevelKey));
    }

    [Fact]
    public void The_clamp_starts_from_the_level_and_maximum_a_reach_listener_left()
    {
        var gate = Place("Gate", "Gate", 0, b =>
        {
            b.maxLevel = 4;
            b.clampLevelToMax = true;
        });
        gate.SetLevel(3);
        // The listener runs between the check and the clamp and leaves level 9 with maximum 2, so
        // the clamp gives 9 - 2 = 7. Values remembered from before would give 5 - 4 = 1.
        gate.OnReachMaxLevel += _ => gate.SetLevel(9, 2);

        gate.IncreaseLevel(2);

        Assert.Equal(7, gate.Level);
    }

    [Fact]
    public void A_write_announces_on_the_behaviour_and_its_own_class_events_and_leaves_the_attributes_alone()
    {
        var probe = new ProbeAttribute { Name = "Probe" };
        probe.Initialize(field);
        var gate = Place("Gate", "Gate", 0, b => b.attributes.Add(probe));
        var lines = new List<string>();
        probe.Lines = lines;
        // Kept in variables so that the finally block can remove the same delegates from the
        // static events, even when a step throws.
        UpdateValueEvent anyBehaviour = (o, n) => lines.Add($"any behaviour {o}->{n}");
        UpdateValueEvent anyAsset = (o, n) => lines.Add($"any asset {o}->{n}");
        gate.OnUpdateLevel += (o, n) => lines.Add($"update {o}->{n}");
        gate.OnUpdateLevelZemoEvent.AddListener(b => lines.Add($"zemo {b.Level}"));
        gate.OnResetLevel += () => lines.Add("reset");
        UpgradeBehaviour.OnAnyUpdateLevel += anyBehaviour;
        Upgrade.OnAnyUpdateLevel += anyAsset;
        try
        {
            gate.IncreaseLevel(2);
            gate.ResetLevel();
        }
        finally
        {
            UpgradeBehaviour.OnAnyUpdateLevel -= anyBehaviour;
            Upgrade.OnAnyUpdateLevel -= anyAsset;
        }

        // The missing lines matter too: neither the probe nor the asset's class-wide event is
        // heard. A reset announces its level change first and "reset" last.
        Assert.Equal(["update 0->2", "zemo 2", "any behaviour 0->2", "update 2->0", "zemo 0", "any behaviour 2->0", "reset"], lines);
    }

    [Fact]
    public void Setting_with_a_maximum_writes_the_fixed_maximum_even_while_it_comes_from_an_attribute()
    {
        var gate = Place("Gate", "Gate", 0, b =>
        {
            b.maxLevelIsAttribute = true;
            b.maxLevelAttribute = sceneId;
        });

        gate.SetLevel(1, 6);
        gate.SetLevelWithAttribute(sceneId);

        // The field maxLevel takes the 6, while the property MaxLevel still reads 10 from the
        // attribute; the last call then sets the level to that attribute's value, 10.
        Assert.Equal((6, 10, 10), (gate.maxLevel, gate.MaxLevel, gate.Level));
    }

    [Fact]
    public void A_behaviour_without_an_id_says_so_and_keeps_its_level_under_scene_id_zero()
    {
        // Opened before the behaviour is placed, so an error from placing or from increasing is
        // caught, and exactly one is expected in total.
        using var log = new LogCapture();

        var gate = Place("Gate", "Gate", 0, b => b.id = null);
        gate.IncreaseLevel();

        Assert.Equal(["[UpgradeBehaviour] 'Gate' has no id attribute; its level is kept under scene id 0."], log.Errors);
        Assert.Equal(1, SettingsStore.GetInt("Plumo.Upgrader. NAME=Gate SCENE ID=0 SPECIFIC=0"));
    }
}
