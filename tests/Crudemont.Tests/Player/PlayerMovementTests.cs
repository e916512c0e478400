/*
 * Drives the player only through the stick and reads the outcome from the rigid body, the
 * transform and the first-input event. A push takes effect in the next frame, so each check
 * follows at least one frame. The tests pass their own frame length, which keeps the distances
 * walked predictable.
 */
using System.Numerics;
using Crudemont.Tests.Support;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Player;

/// <summary>The player walked by the joystick on the carrier's small field.</summary>
public sealed class PlayerMovementTests : IDisposable
{
    private const float Step = 0.02f;

    private readonly CarrierField world = new();
    private int firstInputs;

    /// <summary>
    /// The field has already started and played one frame when the handler is attached, and the
    /// stick was at rest in it, so counting starts from zero.
    /// </summary>
    public PlayerMovementTests() => PlayerController.OnFirstInput += CountFirstInput;

    public void Dispose()
    {
        PlayerController.OnFirstInput -= CountFirstInput;
        world.Dispose();
    }

    private void CountFirstInput() => firstInputs++;

    /// <summary>
    /// Full speed is 7, so half a push gives 3.5. The stick's Y becomes the world's Z, and pushing
    /// down walks towards negative Z.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 7f, 0f)]
    [InlineData(0.5f, 0f, 3.5f, 0f)]
    [InlineData(0f, -0.5f, 0f, -3.5f)]
    public void The_player_walks_at_the_settings_speed_scaled_by_the_push_and_faces_the_way_it_goes(float x, float y, float vx, float vz)
    {
        world.Stick(new Vector2(x, y));
        world.Host.RunFrame(Step);

        var velocity = world.Body.Velocity;
        Assert.Equal(vx, velocity.X, 0.001f);
        Assert.Equal(vz, velocity.Z, 0.001f);
        Assert.True(Vector3.Dot(world.Player.Transform.Forward, Vector3.Normalize(new Vector3(vx, 0f, vz))) > 0.999f);

        world.Stick(Vector2.Zero);
        // A released stick gives no direction, so the player must keep the facing it had instead
        // of turning to a default.
        var facing = world.Player.Transform.Forward;
        world.Host.RunFrame(Step);
        Assert.Equal((0f, 0f), (world.Body.Velocity.X, world.Body.Velocity.Z));
        Assert.Equal(facing, world.Player.Transform.Forward);
    }

    [Fact]
    public void The_walking_speed_upgrade_sets_the_speed_at_its_level()
    {
        var upgrade = TestUpgrades.WithFloat("Walking", PlayerController.SpeedAttribute, 9f, 12f);
        world.Controller.speedUpgrade = upgrade;
        world.Stick(Vector2.UnitX);
        world.Host.RunFrame(Step);
        Assert.Equal(9f, world.Body.Velocity.X, 0.001f);

        // The speed is looked up again while walking: with the stick still held, the next frame
        // already moves at 12 instead of 9.
        upgrade.IncreaseLevel();
        world.Host.RunFrame(Step);
        Assert.Equal(12f, world.Body.Velocity.X, 0.001f);
    }

    [Fact]
    public void The_player_stops_at_the_edge_of_the_ground_and_walks_again_when_pushed_away_from_it()
    {
        world.Stick(Vector2.UnitX);
        // Three seconds at speed 7 would cover 21 units, while the edge is 10 away, so the player
        // is certain to be held there.
        world.Host.RunSeconds(3f, Step);

        float edgeX = world.Player.Transform.Position.X;
        Assert.InRange(edgeX, CarrierField.GroundHalfSize - 0.2f, CarrierField.GroundHalfSize);
        Assert.Equal(Vector3.Zero, world.Body.Velocity);
        Assert.True(world.Player.Transform.Position.Y > -0.01f, "the player fell off");

        world.Stick(-Vector2.UnitX);
        // At speed 7 this walks about 1.4 units, enough to clear the one unit asked for below.
        world.Host.RunSeconds(0.2f, Step);
        Assert.True(world.Player.Transform.Position.X < edgeX - 1f, $"the player stays at {world.Player.Transform.Position}");
    }

    [Fact]
    public void The_first_input_is_reported_once_per_installation_even_across_restarts()
    {
        world.Host.RunFrames(5, Step);
        Assert.Equal(0, firstInputs);

        world.Stick(Vector2.UnitY);
        world.Host.RunFrames(3, Step);
        world.Stick(Vector2.Zero);
        world.Host.RunFrame(Step);
        // A second push after a release, to show that the report is not made once per push.
        world.Stick(Vector2.UnitX);
        world.Host.RunFrame(Step);
        Assert.Equal(1, firstInputs);
        Assert.Equal(1, SettingsStore.GetInt(PlayerController.FirstInputKey));

        // The new runtime reads the same data directory, so the stored 1 is what keeps the next
        // push from being reported again.
        world.Restart();
        world.Stick(Vector2.UnitY);
        world.Host.RunFrames(3, Step);
        Assert.Equal(1, firstInputs);
        Assert.Empty(world.Log.Problems);
    }
}
