/*
 * Steps barrels through their flights frame by frame and checks where the barrel and its drum, the
 * rotatingAnchor, are at each stage. An automatic flight is moved by the host's frames and carries
 * the whole barrel, while a stack mode flight detaches the drum and moves it on calls of
 * UpdatePositionOnStack. Both end with the drum under the barrel and unrotated. The last tests
 * cover the places that BarrelSlots hands out and takes back.
 */
using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Tests.Player;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Barrels;

/// <summary>Barrels of the real template flying on their own and in stack mode, and the slot grid's cursor.</summary>
public sealed class BarrelTests : IDisposable
{
    // 0.06 s at five flights a second: 0.3 of a flight per frame, so the fourth frame crosses the end.
    private const float Frame = 0.06f;

    private readonly CarrierField world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(TypeOfBarrel.UNDEFINED, false, false)]
    [InlineData(TypeOfBarrel.PETROL, true, false)]
    [InlineData(TypeOfBarrel.GAS, false, true)]
    public void Exactly_the_look_of_the_barrels_kind_is_shown(TypeOfBarrel kind, bool oil, bool gas)
    {
        var barrel = world.NewBarrel(kind, Vector3.Zero);

        Assert.Equal((kind, oil, gas), (barrel.MyType, barrel.oilVisual!.ActiveSelf, barrel.gasVisual!.ActiveSelf));
        // Convert ends in gas from all three starting kinds, including UNDEFINED, which shows
        // neither look before it.
        barrel.Convert();
        Assert.Equal((TypeOfBarrel.GAS, false, true), (barrel.MyType, barrel.oilVisual.ActiveSelf, barrel.gasVisual.ActiveSelf));
    }

    [Fact]
    public void An_automatic_flight_ends_one_step_after_its_progress_reaches_the_end_and_then_stops_updating()
    {
        var barrel = world.NewBarrel(TypeOfBarrel.PETROL, Vector3.Zero);
        // Rises steadily past the end, so the crossing step's height shows.
        barrel.animCurve = Curve.Linear(0f, 0f, 2f, 2f);
        var from = new Vector3(1f, 0f, 0f);
        var to = new Vector3(4f, 0f, 2f);
        Assert.False(barrel.Enabled);

        barrel.SmoothTransfer(from, to, automatic: true);
        world.Host.RunFrames(3, Frame);
        // Three frames give a progress of 0.9, so the barrel is at (3.7, 0, 1.8) on the ground
        // line, and the curve, which returns its own input, lifts it by 0.9.
        AssertNear(Vector3.Lerp(from, to, 0.9f) + new Vector3(0f, 0.9f, 0f), barrel.Transform.Position);

        world.Host.RunFrame(Frame);
        // Progress is now 1.2. The ground position stops at the target, but the curve is still
        // read at 1.2, so the barrel hangs above it and counts as in flight for one more step.
        AssertNear(to + new Vector3(0f, 1.2f, 0f), barrel.Transform.Position);
        Assert.True(barrel.IsBeignTransfered);

        world.Host.RunFrame(Frame);
        // The landing step sets the target itself, so exact equality holds here where the steps
        // before needed a tolerance.
        Assert.Equal(to, barrel.Transform.Position);
        Assert.Equal(Quaternion.Identity, barrel.rotatingAnchor!.WorldRotation);
        Assert.False(barrel.IsBeignTransfered);
        Assert.False(barrel.Enabled);

        // Moved away by hand: a barrel that still updated itself would be pulled back to its
        // target in the next frame.
        barrel.Transform.Position = from;
        world.Host.RunFrame(Frame);
        Assert.Equal(from, barrel.Transform.Position);
    }

    [Fact]
    public void A_stack_mode_flight_moves_only_the_drum_while_its_holder_steps_it_and_then_puts_the_drum_back()
    {
        var barrel = world.NewBarrel(TypeOfBarrel.PETROL, new Vector3(0f, 0f, 5f));
        var drum = barrel.rotatingAnchor!;
        // Taken before the flight, as the drum has no parent during it and its local position then
        // means its world position.
        var drumOffset = drum.LocalPosition;
        var from = new Vector3(-3f, 0f, 5f);

        barrel.SmoothTransfer(from, barrel.Transform.Position, automatic: false);
        // Without a parent the drum can fly while the barrel's own transform stays at its place in
        // the stack.
        Assert.Null(drum.Parent);
        Assert.False(barrel.Enabled);
        barrel.UpdatePositionOnStack(barrel.Transform.Position);
        var stepped = drum.Position;
        // Without its holder's steps the drum stays where the last one left it.
        world.Host.RunFrames(10, Frame);
        Assert.Equal(stepped, drum.Position);
        Assert.True(barrel.IsBeignTransfered);

        // Two units above the barrel, unlike the destination given at the start: the holder may
        // pass a new target with each step. The drum still ends at its offset from the barrel, not
        // at this point.
        var target = new Vector3(0f, 2f, 5f);
        for (int i = 0; i < 6; i++)
        {
            barrel.UpdatePositionOnStack(target);
        }
        Assert.False(barrel.IsBeignTransfered);
        Assert.Same(barrel.Transform, drum.Parent);
        Assert.Equal(drumOffset, drum.LocalPosition);
        Assert.Equal(Quaternion.Identity, drum.WorldRotation);
    }

    [Fact]
    public void An_automatic_flight_that_replaces_a_stack_mode_one_takes_the_drum_along_and_lands_whole()
    {
        var barrel = world.NewBarrel(TypeOfBarrel.PETROL, new Vector3(0f, 0f, 5f));
        var drum = barrel.rotatingAnchor!;
        var drumOffset = drum.LocalPosition;
        barrel.SmoothTransfer(new Vector3(-3f, 0f, 5f), barrel.Transform.Position, automatic: false);
        barrel.UpdatePositionOnStack(barrel.Transform.Position);

        // Taken over mid-flight, as a station takes a barrel that is still flying onto the stack.
        var to = new Vector3(6f, 0f, -2f);
        // The drum is detached at this moment. The new flight moves the barrel, so the drum must
        // be back under it, or it would be left behind in the air.
        barrel.CancelTransference();
        barrel.SmoothTransfer(barrel.Transform.Position, to, automatic: true);
        // Four frames cross the end, the fifth lands, and the sixth is to spare.
        world.Host.RunFrames(6, Frame);

        Assert.False(barrel.IsBeignTransfered);
        Assert.Equal(to, barrel.Transform.Position);
        Assert.Same(barrel.Transform, drum.Parent);
        Assert.Equal(to + drumOffset, drum.Position);
    }

    [Fact]
    public void Slots_fill_a_layer_in_order_then_the_next_above_and_step_back_one_place_per_removal()
    {
        var slots = Slots(4, out var places);
        var laid = new List<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            laid.Add(slots.GetPosition(1.5f));
        }

        var up = new Vector3(0f, 1.5f, 0f);
        // Six barrels on four places: the fifth and sixth are above the first and second, one
        // barrel height of 1.5 up.
        Assert.Equal([places[0], places[1], places[2], places[3], places[0] + up, places[1] + up], laid);
        slots.BarrelRemoved();
        slots.BarrelRemoved();
        Assert.Equal(places[0] + up, slots.GetPosition(1.5f));
    }

    [Fact]
    public void A_removal_at_the_first_place_of_the_bottom_layer_points_at_its_last_place()
    {
        var slots = Slots(4, out var places);

        slots.BarrelRemoved();

        Assert.Equal((3, 0), (slots.barrelSpawnIndex, slots.barrelStackY));
        Assert.Equal(places[3], slots.GetPosition(1f));
    }

    /// <summary>
    /// Returns the places in world space, as GetPosition does. The station is away from the origin,
    /// so a result in local space would not match.
    /// </summary>
    private static BarrelSlots Slots(int count, out Vector3[] places)
    {
        var station = new SceneObject("Station");
        station.Transform.Position = new Vector3(2f, 0f, -3f);
        var slots = station.AddComponent<BarrelSlots>();
        slots.barrelSpawnpoint = new Transform[count];
        places = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var place = new SceneObject("Place", station.Transform);
            // Every second place is set back by one unit, so the places differ in depth as well as
            // along the row. Place 1 is at (3.2, 0, -2) in the world.
            place.Transform.LocalPosition = new Vector3(i * 1.2f, 0f, i % 2);
            slots.barrelSpawnpoint[i] = place.Transform;
            places[i] = place.Transform.Position;
        }
        return slots;
    }

    /// <summary>
    /// Interpolated positions carry rounding errors, so they are compared by distance, with a
    /// tolerance of a ten-thousandth of a unit.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
