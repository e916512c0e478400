/*
 * Checks the truck station by running it in the headless scene that TruckField builds. Each test
 * sets up a field, moves time on by frames, seconds or a condition, then reads the truck, its
 * station and the player. The fields keep their records in the instance's temporary directory, and
 * xUnit makes a new instance for every test case, so no case sees another's saved load. The
 * hidden-station test relies on that directory twice, with one field closed before the next opens.
 */
using System.Numerics;
using Crudemont.Authoring;
using Derrick;
using Plumo.Crudemont;
using static Plumo.Crudemont.TypeOfBarrel;

namespace Crudemont.Tests.Trucks;

/// <summary>The truck station as authored: its two bodies, its grid and label, a station revealed late, and its surge.</summary>
public sealed class TruckStationTests : IDisposable
{
    private readonly TempDirectory data = new();

    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData(PETROL, "Oil Truck Body", "Gas Truck Body", "Petrol")]
    [InlineData(GAS, "Gas Truck Body", "Oil Truck Body", "Gas")]
    public void A_truck_shows_the_body_and_the_icon_of_the_kind_it_buys(TypeOfBarrel kind, string shown, string hidden, string icon)
    {
        using var field = new TruckField(data.Path, kind: kind);
        var chassis = field.Truck.Transform.Find("Chassis")!;

        Assert.True(chassis.Find(shown)!.SceneObject.ActiveSelf);
        Assert.False(chassis.Find(hidden)!.SceneObject.ActiveSelf);
        var expected = Assets.Load<SpriteSheet>(TruckStation.IconsPath)!.Find(icon);
        // Assert.Same accepts null against null, so the icon has to be proved present before the
        // two comparisons mean anything.
        Assert.NotNull(expected);
        Assert.Same(expected, field.Truck.barrelSprite!.Sprite);
        Assert.Same(expected, field.Station.Transform.Find("Bay")!.Find("Delivery Pad")!.Find("Kind Mark")!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(16)]
    public void A_whole_load_stands_on_the_deck_and_under_the_request(int request)
    {
        using var field = new TruckField(data.Path, requestingQuantity: request);
        field.RunUntilReady();
        // The largest request, 16, fits the player's stack limit of 30, so one visit to the pad
        // can deliver the whole load.
        field.Carry(Enumerable.Repeat(PETROL, request).ToArray());
        field.WalkPlayerTo(field.PadCentre);
        var truck = field.Truck;
        // HasCargo comes first because Barrels[^1] throws on an empty list.
        Assert.True(field.Host.RunUntil(() => truck.HasCargo && !truck.Barrels[^1].IsBeignTransfered, 120), "the load never landed");

        // In the truck's own frame: the deck is the bed's length behind the cab and the truck's width across.
        float label = truck.ui!.Transform.Position.Y;
        foreach (var barrel in truck.Barrels)
        {
            // The field turns the station by 90 degrees, so world X and Z would swap the deck's
            // width and length.
            var onTruck = truck.Transform.InverseTransformPoint(barrel.Transform.Position);
            Assert.InRange(onTruck.X, -0.8f, 0.8f);
            Assert.InRange(onTruck.Z, TruckStation.BedCentreZ - 1.6f, TruckStation.BedCentreZ + 1.6f);
            Assert.InRange(onTruck.Y, TruckStation.BedTop - 0.01f, TruckStation.BedTop + 1f);
            // Measured in world height, unlike the ranges above: the barrel's position plus its
            // height must stay more than one unit below the label.
            Assert.True(barrel.Transform.Position.Y + BarrelTemplate.Height < label - 1f, $"barrel {onTruck} reaches into the label at {label}");
        }
    }

    [Fact]
    public void A_station_kept_hidden_wakes_when_shown_with_its_saved_load_and_its_own_start()
    {
        string key;
        // The first field is disposed at the end of this block, which ends its run before the
        // second one opens the same directory; only the key outlives it.
        using (var first = new TruckField(data.Path))
        {
            first.RunUntilReady();
            first.Carry(PETROL, PETROL);
            first.WalkPlayerTo(first.PadCentre);
            Assert.True(first.Host.RunUntil(() => first.Truck.CurrentCargo == 2, 60));
            key = first.RecordKey;
        }

        using var field = new TruckField(data.Path, hidden: true);
        field.Carry(PETROL);
        field.WalkPlayerTo(field.PadCentre);
        // The player stands on the pad with a barrel for two seconds, yet the hidden truck neither
        // takes it nor shows its saved load.
        field.Host.RunSeconds(2f);
        Assert.Empty(field.Truck.Barrels);
        Assert.Single(field.Player.Barrels);

        field.Station.SetActive(true);
        field.Host.RunFrame();
        // The same placed truck as before the restart, so the same record.
        Assert.Equal(key, field.RecordKey);
        Assert.Equal(2, field.Truck.Barrels.Count);
        Assert.Equal("2/10", field.Truck.text!.Text);
        Assert.Equal(field.Station.Transform.Position, field.Truck.StartPosition);

        // Brackets the moment the truck takes the carried barrel: not by 1.3 seconds after the
        // first shown frame, but by 1.8. The two hidden seconds do not count towards that delay.
        field.Host.RunSeconds(1.3f);
        Assert.Equal(2, field.Truck.Barrels.Count);
        field.Host.RunSeconds(0.5f);
        Assert.Equal(3, field.Truck.Barrels.Count);
    }

    [Fact]
    public void The_surge_drops_the_truck_into_a_bay_that_pops_up_and_leaves_both_at_rest()
    {
        using var field = new TruckField(data.Path);
        var bay = field.Station.Transform.Find("Bay")!;
        var chassis = field.Truck.Transform.Find("Chassis")!;

        field.Truck.PlaySurgingAnimation();
        field.Host.RunFrame();
        Assert.True(bay.LocalScale.X < 0.5f, "the bay did not start small");
        Assert.True(chassis.LocalPosition.Y > 5f, "the truck did not start above its bay");

        field.Host.RunSeconds(1f);
        // These comparisons are exact, so the animation must end on the resting values themselves;
        // a scale of 0.999 would fail.
        Assert.Equal(Vector3.One, bay.LocalScale);
        Assert.Equal(Vector3.Zero, chassis.LocalPosition);
        Assert.Empty(field.Log.Problems);
    }
}
