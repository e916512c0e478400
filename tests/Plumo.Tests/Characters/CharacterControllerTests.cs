/*
 * Checks how key input becomes velocity and facing, and how velocity drives the walk animation.
 * Character builds a body with a PlayerCharacterController, InputFeed sets the held keys, and one
 * host frame carries them through to RigidBody.Velocity. The last test leaves out the receiver and
 * sets the velocity itself, so that CharacterVisuals can be checked on its own. The test class
 * owns the host, and xUnit creates a new instance per test, so bodies and clock do not carry over.
 */
using System.Numerics;
using Derrick;
using Derrick.Backend;
using Plumo.Characters;

namespace Plumo.Tests.Characters;

public sealed class CharacterControllerTests : IDisposable
{
    private const float Step = 0.02f;

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Diagonal_keys_move_at_the_controller_speed_and_turn_the_character_to_face_the_motion()
    {
        var (controller, body) = Character(new AxisInputReceiver());
        InputFeed.SetKey(Key.W, true);
        InputFeed.SetKey(Key.D, true);

        host.RunFrame(Step);

        var velocity = body.Velocity;
        // The input is normalised: a speed of 2 along the diagonal is 2 / √2 = 1.414 per axis,
        // whereas adding both keys at full speed would give a length of 2.83.
        Assert.Equal(1.414f, velocity.X, 0.001f);
        Assert.Equal(1.414f, velocity.Z, 0.001f);
        Assert.Equal(2f, new Vector2(velocity.X, velocity.Z).Length(), 0.001f);
        AssertClose(Vector3.Normalize(new Vector3(1f, 0f, 1f)), controller.Transform.Forward);
    }

    [Fact]
    public void Forbidden_movement_stops_the_character_on_the_ground_plane_but_lets_it_fall_facing_the_same_way()
    {
        var (controller, body) = Character(new AxisInputReceiver());
        InputFeed.SetKey(Key.LeftArrow, true);
        host.RunFrame(Step);
        var facing = controller.Transform.Forward;
        AssertClose(-Vector3.UnitX, facing);

        controller.SetCanMove(false);
        // The arrow key is still held, so the stop has to come from SetCanMove. Several frames let
        // gravity build up a clear downward speed.
        host.RunFrames(3, Step);

        Assert.Equal((0f, 0f), (body.Velocity.X, body.Velocity.Z));
        Assert.True(body.Velocity.Y < 0f, $"the character stopped falling: {body.Velocity}");
        AssertClose(facing, controller.Transform.Forward);
    }

    [Fact]
    public void With_no_input_or_no_speed_the_character_stops_at_once_and_keeps_its_facing()
    {
        var (controller, body) = Character(new AxisInputReceiver());
        InputFeed.SetKey(Key.S, true);
        host.RunFrame(Step);
        Assert.Equal(-2f, body.Velocity.Z, 0.001f);

        InputFeed.ReleaseAllKeys();
        host.RunFrame(Step);

        Assert.Equal((0f, 0f), (body.Velocity.X, body.Velocity.Z));
        AssertClose(-Vector3.UnitZ, controller.Transform.Forward);

        // With the key for +X held, a speed of zero must suppress the turn as well as the motion,
        // so the character keeps facing -Z.
        controller.Speed = 0f;
        InputFeed.SetKey(Key.D, true);
        host.RunFrame(Step);

        Assert.Equal((0f, 0f), (body.Velocity.X, body.Velocity.Z));
        AssertClose(-Vector3.UnitZ, controller.Transform.Forward);
    }

    /// <summary>
    /// Playback is speed divided by the top speed of 2: 0.5 gives 0.25, and 3 gives 1.5, so it is
    /// not capped at 1. Exactly 0.1 still counts as standing, where playback returns to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1f)]
    [InlineData(0.1f, false, 1f)]
    [InlineData(0.5f, true, 0.25f)]
    [InlineData(3f, true, 1.5f)]
    public void The_walk_plays_above_a_tenth_of_a_unit_per_second_at_the_share_of_top_speed(float speed, bool walks, float playback)
    {
        var (controller, body) = Character(inputReceiver: null);
        // Gravity would add to the velocity set below and shift the expected playback.
        body.UseGravity = false;
        var animator = controller.SceneObject.AddComponent<Animator>();
        // Walk starts out true, so the standing rows pass only if CharacterVisuals actually clears
        // it.
        animator.Controller = new AnimatorController().AddParameter("Walk", ControllerParameterKind.Bool, defaultValue: 1f);
        var visuals = controller.SceneObject.AddComponent<CharacterVisuals>();
        visuals.Body = body;
        visuals.Animator = animator;
        // Mostly upwards, to show the vertical part counts too.
        body.Velocity = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)) * speed;

        host.RunFrame(Step);

        Assert.Equal(walks, animator.GetBool(CharacterVisuals.Walk));
        Assert.Equal(playback, animator.Speed, 0.001f);
    }

    private static (PlayerCharacterController, RigidBody) Character(InputReceiver? inputReceiver)
    {
        var character = new SceneObject("character");
        // High above the origin with no ground below, so the character is free to fall.
        character.Transform.Position = new Vector3(0f, 10f, 0f);
        var body = character.AddComponent<RigidBody>();
        var controller = character.AddComponent<PlayerCharacterController>();
        controller.InputReceiver = inputReceiver;
        return (controller, body);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
