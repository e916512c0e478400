/*
 * Plays the carrier field for real frames and checks the stack by geometry: each test adds
 * barrels, steers with the stick, runs frames and then reads transforms, sway factors, animator
 * values or the label. Barrels form a chain in which each one is measured in the frame of the one
 * below, so a lean given to the bottom one builds up towards the top. Frames have to run between a
 * change and its check, because sway, placement and label follow in the frame. A test owns one
 * field at a time and Dispose ends the last one.
 */
using System.Numerics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Player;

/// <summary>The carried stack on the placed player: where barrels hang, how the stack sways, and its label.</summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class CarrierStackTests : IDisposable
{
    /// <summary>
    /// Frame length for the turn test, in seconds; the other tests run at the host's default.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Not readonly, because the stack limit is written into the content when the field is built,
    /// so the label test has to swap in a new field to get another limit.
    /// </summary>
    private CarrierField world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The whole lean is 3 × 1.1 × 15 = 49.5 degrees and is shared out among the barrels: one
    /// barrel takes all of it, three take 16.5 each, eight take about 6.2 each. The top one
    /// therefore ends at the same angle in all three cases.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void A_stack_walked_forward_leans_its_top_by_three_times_the_factor_whatever_its_height(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Without the smooth transition no drum is left in flight, so only the sway moves the
            // barrels.
            world.Player.AddBarrel(world.NewBarrel(TypeOfBarrel.PETROL, new Vector3(2f, 0f, 2f)), withSmoothTransition: false);
        }
        world.Stick(Vector2.UnitY);
        world.Host.RunSeconds(1f);

        var player = world.Player;
        Assert.Equal(1.1f, player.JuicynessFactor, 0.001f);
        var top = player.Barrels[^1].Transform;
        float lean = Rotation.Angle(player.Transform.Up, top.Up);
        Assert.Equal(3f * 1.1f * 15f, lean, 0.05f);
        var bottom = player.Barrels[0].Transform;
        Assert.Same(player.barrelStackPositionRef, bottom.Parent);
        // The bottom barrel's sideways jitter is overwritten: it sits exactly on the base.
        Assert.Equal(Vector3.Zero, bottom.LocalPosition);
        Assert.Equal(1f, player.animator!.GetFloat(ThePlayer.HasCargo));
        Assert.Empty(world.Log.Problems);
    }

    /// <summary>
    /// The byte count covers this thread only, so the test relies on the frames running on the
    /// thread that calls the host. Thirteen barrels stay below the height at which the label
    /// appears, so no label text is built within the measured second.
    /// </summary>
    [Fact]
    public void Carrying_a_swaying_stack_with_a_barrel_flying_in_allocates_nothing_per_frame()
    {
        for (int i = 0; i < 12; i++)
        {
            world.Player.AddBarrel(world.NewBarrel(TypeOfBarrel.PETROL, new Vector3(2f, 0f, 2f)), withSmoothTransition: false);
        }
        // This push has length 1, a full deflection, but slanted, so the player turns as well as
        // walks.
        world.Stick(new Vector2(0.6f, 0.8f));
        world.Host.RunSeconds(0.5f);
        world.Player.AddBarrel(world.NewBarrel(TypeOfBarrel.GAS, new Vector3(-3f, 0f, 0f)), withSmoothTransition: true);
        // One frame with the new barrel runs before counting starts, which keeps the cost of
        // adding it and of its first step out of the measurement. The landing still falls inside
        // the measured second.
        world.Host.RunFrame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Host.RunSeconds(1f);

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The recovery runs at 1.5 per second: from -1, 0.6 seconds bring it to about -0.1, and the
    /// next 0.1 would overshoot to 0.05 but is held at exactly 0.
    /// </summary>
    [Fact]
    public void Stopping_kicks_the_sway_back_to_minus_one_and_it_recovers_in_two_thirds_of_a_second()
    {
        world.Stick(Vector2.UnitY);
        world.Host.RunSeconds(0.5f);
        Assert.Equal(0.1f, world.Player.JuicynessBrakeFactor);
        Assert.Equal(0f, world.Player.animator!.GetFloat(ThePlayer.HasCargo));

        world.Stick(Vector2.Zero);
        // The frame that notices the release only sets the factor to -1; recovery begins with the
        // frame after it, so the times below count from here.
        world.Host.RunFrame();
        Assert.Equal(-1f, world.Player.JuicynessBrakeFactor);

        world.Host.RunSeconds(0.6f);
        Assert.InRange(world.Player.JuicynessBrakeFactor, -0.11f, -0.08f);
        world.Host.RunSeconds(0.1f);
        Assert.Equal(0f, world.Player.JuicynessBrakeFactor);
    }

    /// <summary>
    /// A clockwise turn seen from above counts as negative. The value belongs to a single frame:
    /// the player faces the new way at once, so the second frame with the same push measures no
    /// turn.
    /// </summary>
    [Fact]
    public void A_turn_from_facing_forward_to_facing_right_measures_minus_ninety_degrees()
    {
        Assert.Equal(Vector3.UnitZ, world.Player.Transform.Forward);
        world.Stick(Vector2.UnitX);
        world.Host.RunFrame(Step);

        Assert.Equal(-90f, world.Player.RotationDelta, 0.01f);
        world.Host.RunFrame(Step);
        Assert.Equal(0f, world.Player.RotationDelta, 0.01f);
    }

    [Fact]
    public void A_barrel_added_smoothly_sits_on_the_stack_at_once_while_its_drum_flies_in_and_lands_on_it()
    {
        var start = new Vector3(3f, 0f, 3f);
        var barrel = world.NewBarrel(TypeOfBarrel.PETROL, start);
        var drum = barrel.rotatingAnchor!;
        // Kept from before the flight, because the drum is detached and moved through the world,
        // and landing must put it back at this very offset inside its barrel.
        var drumOffset = drum.LocalPosition;

        // The barrel takes its place in the stack immediately, and only the drum, its visible
        // part, is cut loose to travel. Barrel order and count are thus right before the flight
        // ends.
        world.Player.AddBarrel(barrel, withSmoothTransition: true);

        Assert.True(barrel.IsBeignTransfered);
        Assert.Null(drum.Parent);
        world.Host.RunFrame();
        // A twelfth of the way from where the barrel was, and hopping.
        var line = Vector3.Lerp(start, barrel.Transform.Position, 5f / 60f);
        // Only X is compared with the straight line, since the hop lifts Y above it.
        Assert.Equal(line.X, drum.Position.X, 0.01f);
        Assert.True(drum.Position.Y > line.Y + 0.1f, $"the drum is at {drum.Position}");

        // One frame covers 5/60 of the way, so at that pace the flight lasts a fifth of a second
        // and half a second is well past the landing.
        world.Host.RunSeconds(0.5f);
        Assert.False(barrel.IsBeignTransfered);
        Assert.Same(barrel.Transform, drum.Parent);
        Assert.Equal(drumOffset, drum.LocalPosition);
        Assert.Same(world.Player.barrelStackPositionRef, barrel.Transform.Parent);
    }

    /// <summary>
    /// Being full wins over the count: 10 of 10 reads Max although 10 alone is too few to be shown.
    /// Below the limit the label stays hidden up to 15 and shows the number from 16.
    /// </summary>
    [Theory]
    [InlineData(20, 15, null)]
    [InlineData(20, 16, "16")]
    [InlineData(20, 20, "Max")]
    [InlineData(10, 10, "Max")]
    [InlineData(10, 9, null)]
    public void The_label_shows_a_full_stack_as_Max_and_tall_ones_by_their_count(int limit, int count, string? text)
    {
        // The first field must be ended here, as Dispose will only see the one that replaces it.
        world.Dispose();
        world = new CarrierField(stackLimit: limit);
        for (int i = 0; i < count; i++)
        {
            world.Player.AddBarrel(world.NewBarrel(TypeOfBarrel.PETROL, Vector3.Zero), withSmoothTransition: false);
        }
        world.Host.RunFrame();

        var label = world.Player.stackUI!;
        Assert.Equal(text != null, label.SceneObject.ActiveSelf);
        if (text != null)
        {
            string shown = world.Player.stackText!.Text;
            Assert.Equal(text, shown);
            Assert.Equal(world.Player.Transform.Position + new Vector3(0f, 8f, 0f), label.Position);
            world.Host.RunFrame();
            // Not rebuilt while the count stays.
            Assert.Same(shown, world.Player.stackText.Text);
        }
        Assert.Equal(count < limit, world.Player.HasCapacity());
    }

    /// <summary>
    /// The search goes from the bottom up, so of GAS, PETROL, PETROL the middle barrel is taken and
    /// the order of the others is kept.
    /// </summary>
    [Fact]
    public void The_lowest_barrel_of_a_kind_is_handed_over_and_a_missing_kind_gives_nothing()
    {
        var kinds = new[] { TypeOfBarrel.GAS, TypeOfBarrel.PETROL, TypeOfBarrel.PETROL };
        var barrels = kinds.Select(k => world.NewBarrel(k, Vector3.Zero)).ToArray();
        foreach (var barrel in barrels)
        {
            world.Player.AddBarrel(barrel, withSmoothTransition: false);
        }
        world.Host.RunFrame();
        // Measured before the removal to show that the sideways offset belongs to the barrel and
        // not to its position in the stack: it must be unchanged once the barrel rests on another
        // one.
        float jitter = OnTheOneBelow(barrels[2], barrels[1]).Position.X;

        Assert.Same(barrels[1], world.Player.TransferBarrelToAnother(TypeOfBarrel.PETROL));
        Assert.Null(world.Player.TransferBarrelToAnother(TypeOfBarrel.UNDEFINED));
        Assert.Equal([barrels[0], barrels[2]], world.Player.Barrels);
        barrels[1].Transform.SetParent(null);
        world.Host.RunFrame();
        // The barrel above the one taken now sits on the one below it, with its own sideways jitter.
        var (position, _) = OnTheOneBelow(barrels[2], barrels[0]);
        Assert.Equal(new Vector3(jitter, 1f, 0f), position, Near);
    }

    /// <summary>
    /// Forty barrels exceed the field's default limit of 20: AddBarrel accepts them all, and the
    /// limit shows only in HasCapacity and the label.
    /// </summary>
    [Fact]
    public void Each_barrel_of_a_tall_swaying_stack_sits_on_the_one_below_it_leaning_by_the_same_share()
    {
        const int count = 40;
        for (int i = 0; i < count; i++)
        {
            world.Player.AddBarrel(world.NewBarrel(TypeOfBarrel.PETROL, new Vector3(2f, 0f, 2f)), withSmoothTransition: false);
        }
        world.Host.RunFrame();
        // Entry 0 stays unused, because the bottom barrel sits on the base without an offset.
        var jitters = new float[count];
        for (int i = 1; i < count; i++)
        {
            jitters[i] = OnTheOneBelow(world.Player.Barrels[i], world.Player.Barrels[i - 1]).Position.X;
            Assert.InRange(jitters[i], -0.075f, 0.075f);
        }

        // Walking and turning so the stack leans both ways.
        world.Stick(new Vector2(0.7f, 0.7f));
        world.Host.RunSeconds(0.3f);
        world.Stick(new Vector2(-0.7f, 0.7f));
        world.Host.RunSeconds(0.2f);

        var player = world.Player;
        var bottom = player.Barrels[0].Transform;
        var share = bottom.LocalRotation;
        // Guards the checks below, which an upright stack would pass without proving anything.
        Assert.True(Rotation.Angle(Quaternion.Identity, share) > 0.1f, "the stack does not lean");
        Assert.Equal(Vector3.Zero, bottom.LocalPosition);
        for (int i = 1; i < count; i++)
        {
            var (position, rotation) = OnTheOneBelow(player.Barrels[i], player.Barrels[i - 1]);
            Assert.Equal(new Vector3(jitters[i], 1f, 0f), position, Near);
            Assert.True(Rotation.Angle(share, rotation) < 0.01f, $"barrel {i} leans by {Rotation.ToEuler(rotation)}, the bottom by {Rotation.ToEuler(share)}");
        }
        // Measured from the bottom barrel, not from the player, so one share is missing: 39 shares
        // for 40 barrels. They add up to a plain sum only because all of them turn about the same
        // axis.
        float lean = Rotation.Angle(bottom.WorldRotation, player.Barrels[^1].Transform.WorldRotation);
        Assert.Equal((count - 1) * Rotation.Angle(Quaternion.Identity, share), lean, 0.05f);
    }

    /// <summary>
    /// Equal means closer than 0.0001 units. The hash is constant because two vectors that count as
    /// equal may differ in their bits and must not get different hashes.
    /// </summary>
    private static readonly IEqualityComparer<Vector3> Near = EqualityComparer<Vector3>.Create(
        (a, b) => Vector3.Distance(a, b) < 1e-4f, _ => 0);

    /// <summary>Where <paramref name="upper"/> stands and how it is turned in the frame of <paramref name="lower"/>.</summary>
    private static (Vector3 Position, Quaternion Rotation) OnTheOneBelow(Barrel upper, Barrel lower) =>
        (lower.Transform.InverseTransformPoint(upper.Transform.Position),
            Quaternion.Inverse(lower.Transform.WorldRotation) * upper.Transform.WorldRotation);
}
