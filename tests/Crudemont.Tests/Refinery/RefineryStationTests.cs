/*
 * Checks the refinery as RefineryStation.Build puts it together, and the upgrade that ships with
 * the game. The tests of shipped data open a runtime on the application's own content, while the
 * animation tests use RefineryField, whose fixed frames and small content make motion easy to
 * follow. In both, the runtime must be open before assets are loaded or a station is built.
 */
using System.Numerics;
using Crudemont;
using Crudemont.Authoring;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Upgrades;

namespace Crudemont.Tests.Refinery;

/// <summary>The authored refinery and the shipped refinery upgrade.</summary>
public sealed class RefineryStationTests
{
    [Fact]
    public void A_turned_refinery_on_the_shipped_content_has_both_zones_in_its_volume_and_its_conveyor_from_oil_to_gas()
    {
        // Using declarations are disposed in reverse order, so the host shuts down before its data
        // directory is removed.
        using var data = new TempDirectory();
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = data.Path, ContentRoot = App.ContentRoot, Headless = true, LogToConsole = false, RandomSeed = 1 });
        using var log = new LogCapture();
        FieldTemplates.Register();

        // The position and the quarter turn make sure that zones and places follow the station's
        // transform, as a layout fixed in world axes would fail the checks below.
        var refinery = RefineryStation.Build("Refinery", new Vector3(6f, 0f, -4f), 90f, Assets.Load<Upgrade>(FieldContent.RefinaryUpgrade));
        host.RunFrame();

        var volume = refinery.GetComponent<BoxCollider>()!;
        Assert.True(volume.IsTrigger);
        var deposit = refinery.oilDeposiTrigger!;
        var collect = refinery.gasCollectTrigger!;
        Assert.All([deposit, collect], zone =>
        {
            Assert.True(zone.IsTrigger, $"{zone.Name} would stop the player");
            Assert.True(volume.Bounds.Contains(zone.Bounds.Center), $"{zone.Name} lies outside the refinery's volume");
        });
        // Where the zones overlap the deposit wins, so a shared area would be a spot where the
        // player cannot collect gas.
        Assert.False(deposit.Bounds.Intersects(collect.Bounds));

        var oilPlace = refinery.slotsOil!.barrelSpawnpoint[0].Position;
        var gasPlace = refinery.slotsGas!.barrelSpawnpoint[0].Position;
        var start = refinery.treadmillStart!.Position;
        var end = refinery.treadmillEnd!.Position;
        // Distances are compared instead of coordinates, so the checks hold whichever way the
        // station is turned.
        Assert.True(Vector3.Distance(start, oilPlace) < Vector3.Distance(start, gasPlace), "the conveyor starts at the gas grid");
        Assert.True(Vector3.Distance(end, gasPlace) < Vector3.Distance(end, oilPlace), "the conveyor ends at the oil grid");

        Assert.Same(Assets.Load<Upgrade>(FieldContent.RefinaryUpgrade), refinery.upgrade);
        Assert.Equal((5, 5), (refinery.maxOilCapacity, refinery.maxGasCapacity));
        Assert.Equal("0/5", refinery.uiText!.Text);
        Assert.False(refinery.vfx!.ActiveSelf);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void The_surge_grows_the_refinery_out_of_the_ground_to_its_full_size()
    {
        using var world = new RefineryField();
        var refinery = world.Refinery;
        var structure = refinery.mainAnim!.Transform;

        refinery.PlaySurgingAnimation();
        world.Frame();
        // After one frame the structure must be under half its height, which shows that the
        // animation sets the scale from its start.
        Assert.True(structure.LocalScale.Y < 0.5f, $"the surge starts at {structure.LocalScale}");

        Assert.True(world.FramesUntil(() => !refinery.mainAnim.IsPlaying, 120), "the surge never ends");
        // The scale must end at exactly one, as a remainder would leave the refinery slightly
        // misshapen after the surge.
        Assert.Equal(Vector3.One, structure.LocalScale);
    }

    [Fact]
    public void The_belt_and_its_drums_move_only_while_a_barrel_is_on_the_conveyor()
    {
        using var world = new RefineryField();
        // The key is taken before the restart because the callback runs while no new refinery
        // exists yet.
        string key = world.RecordKey;
        world.Restart(() => SettingsStore.SetString(key, """{"oilBarrels":1,"gasBarrels":0}"""));
        var conveyor = world.Refinery.anim!.Transform;
        var slats = conveyor.Find("Belt Slats")!;
        var drum = conveyor.Find("Head Drum")!;

        var slatPlaces = new HashSet<float>();
        var drumAngles = new HashSet<Quaternion>();
        // The condition also takes the samples, noting the slats' place and the drum's rotation
        // each time it is checked. The sets keep distinct values only, so a still belt would leave
        // one entry however many frames pass.
        Assert.True(world.FramesUntil(() =>
        {
            slatPlaces.Add(slats.LocalPosition.X);
            drumAngles.Add(drum.LocalRotation);
            return world.Refinery.barrelsOfGas.Count == 1;
        }, 200), "the barrel never got through");
        Assert.True(slatPlaces.Count > 10, "the belt hardly moved");
        Assert.True(drumAngles.Count > 10, "the drum hardly turned");

        // The barrel has just left the conveyor, so both parts must hold exactly this pose for the
        // next 30 frames.
        var stoppedAt = (slats.LocalPosition, drum.LocalRotation);
        world.Frames(30);
        Assert.Equal(stoppedAt, (slats.LocalPosition, drum.LocalRotation));
        Assert.Empty(world.Log.Problems);
    }

    [Fact]
    public void Every_level_of_the_shipped_refinery_upgrade_is_faster_and_dearer_than_the_one_before()
    {
        using var data = new TempDirectory();
        using var runtime = TestRuntime.Open(data, App.ContentRoot);
        FieldTemplates.Register();

        var upgrade = Assets.Load<Upgrade>(FieldContent.RefinaryUpgrade)!;
        var time = upgrade.GetAttribute<FloatAttribute>(Refinary.TimeAttribute)!;
        var price = upgrade.CostAttribute!;
        Assert.Same(Assets.Load<Currency>(FieldContent.Money), upgrade.currency);
        // Every level has its own time; past the list the last one would repeat and a level would be bought for nothing.
        Assert.Equal(upgrade.MaxLevel, time.StaticValues.Length);

        // Levels count from 0, so the last is MaxLevel - 1. A time must fall at each level yet
        // stay above zero, because the conveyor's speed is its inverse.
        for (int level = 1; level < upgrade.MaxLevel; level++)
        {
            Assert.True(time.GetValue(level) < time.GetValue(level - 1), $"level {level} is no faster");
            Assert.True(time.GetValue(level) > 0f);
        }
        // The merchant charges the price listed at the level being bought.
        for (int level = 2; level < upgrade.MaxLevel; level++)
        {
            Assert.True(price.GetValue(level) > price.GetValue(level - 1), $"level {level} is no dearer");
        }
        // Level 0 is the starting level and is not bought, so its price is not checked. Level 1 is
        // the first purchase; with its price above zero and the later ones rising, no level is
        // free.
        Assert.True(price.GetValue(1) > 0);
    }
}
