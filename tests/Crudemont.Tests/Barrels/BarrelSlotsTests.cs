/*
 * Checks the cursor with which BarrelSlots hands out places, on a station with four places in a
 * row. GetPosition returns the current place and moves the cursor on, and BarrelRemoved moves it
 * back, so the order of the calls decides each result.
 */
using System.Numerics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Barrels;

public sealed class BarrelSlotsTests : IDisposable
{
    private const float Layer = 1.2f;

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the scene
    /// objects are made.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly BarrelSlots slots;

    public BarrelSlotsTests()
    {
        var station = new SceneObject("Station");
        station.Transform.Position = new Vector3(100f, 0f, 0f);
        slots = station.AddComponent<BarrelSlots>();
        slots.barrelSpawnpoint = new Transform[4];
        for (int place = 0; place < 4; place++)
        {
            var spot = new SceneObject($"Place {place}", station.Transform);
            spot.Transform.LocalPosition = new Vector3(place, 0f, 0f);
            slots.barrelSpawnpoint[place] = spot.Transform;
        }
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Places_fill_one_layer_in_order_then_the_next_and_removals_step_back()
    {
        var laid = new List<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            laid.Add(slots.GetPosition(Layer));
        }
        Assert.Equal([Spot(0, 0), Spot(1, 0), Spot(2, 0), Spot(3, 0), Spot(0, 1), Spot(1, 1)], laid);

        // Six calls left the cursor at place 2 of layer 1, so two removals bring it to place 0 of
        // that layer.
        slots.BarrelRemoved();
        slots.BarrelRemoved();
        Assert.Equal(Spot(0, 1), slots.GetPosition(Layer));
    }

    [Fact]
    public void A_removal_at_the_first_place_of_the_bottom_layer_points_at_its_last_place()
    {
        slots.BarrelRemoved();

        // The place wraps from 0 to 3 while the layer stays at 0 and does not become negative.
        Assert.Equal((3, 0), (slots.barrelSpawnIndex, slots.barrelStackY));
        Assert.Equal(Spot(3, 0), slots.GetPosition(Layer));
    }

    private static Vector3 Spot(int place, int layer) => new(100f + place, layer * Layer, 0f);
}
