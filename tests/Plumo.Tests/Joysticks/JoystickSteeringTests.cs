/*
 * Checks how held keys and a gamepad stick share one joystick with the pointer. A rig built on the
 * action set below loads the joystick, InputFeed sets the state of the devices, and a frame has to
 * run before that state shows in JoystickInputManager.GetInput and in the knob's position. The
 * pointer goes through the rig's Press, Drag and Release instead, and takes precedence over the
 * keys while it is down.
 */
using System.Numerics;
using Derrick;
using Derrick.Backend;
using Plumo.Inputs;

namespace Plumo.Tests.Joysticks;

public sealed class JoystickSteeringTests
{
    private const string Actions = """
        { "maps": [ { "name": "Player", "actions": [
          { "name": "Move", "kind": "Value", "valueType": "Vector2",
            "bindings": [ { "path": "Keyboard/WASD" }, { "path": "Keyboard/Arrows" }, { "path": "Gamepad/LeftStick" } ] } ] } ] }
        """;

    private const float Tolerance = 1e-3f;
    private const float Radius = JoystickRig<FloatingJoystick>.Radius;

    /// <summary>
    /// The last two rows cover the pad's scaling: a push of full length, (0.6, -0.8), comes through
    /// unchanged, while 0.575 on one axis is expected to read 0.5.
    /// </summary>
    [Theory]
    [InlineData("W", 0f, 0f, 0f, 1f)]
    [InlineData("A+S", 0f, 0f, -0.7071f, -0.7071f)]
    [InlineData("RightArrow", 0f, 0f, 1f, 0f)]
    [InlineData("", 0.6f, -0.8f, 0.6f, -0.8f)]
    [InlineData("", 0f, 0.575f, 0f, 0.5f)]
    public void Keys_and_the_pad_push_the_knob_and_the_input_and_letting_go_recentres_them(string keys, float stickX, float stickY, float x, float y)
    {
        using var rig = new JoystickRig<FloatingJoystick>(actionSet: Actions);
        var expected = new Vector2(x, y);
        // "A+S" becomes the keys A and S. The empty string is handled apart because splitting it
        // yields one empty part, on which Enum.Parse throws.
        var held = keys.Length == 0 ? [] : keys.Split('+').Select(Enum.Parse<Key>).ToArray();
        foreach (var key in held)
        {
            InputFeed.SetKey(key, true);
        }
        InputFeed.SetGamepadConnected(0, true);
        InputFeed.SetGamepadSticks(0, new Vector2(stickX, stickY), Vector2.Zero);

        rig.Host.RunFrame();

        AssertClose(expected, JoystickInputManager.GetInput);
        AssertClose(expected * Radius, rig.Handle.AnchoredPosition);
        // No finger to show it under: keys and pads steer it out of sight.
        Assert.False(rig.Background.SceneObject.ActiveSelf, "the joystick shows for keys or a pad");

        InputFeed.ReleaseAllKeys();
        InputFeed.SetGamepadSticks(0, Vector2.Zero, Vector2.Zero);
        rig.Host.RunFrame();

        Assert.Equal(Vector2.Zero, JoystickInputManager.GetInput);
        Assert.Equal(Vector2.Zero, rig.Handle.AnchoredPosition);
        Assert.False(rig.Background.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_press_takes_the_stick_from_held_keys_which_steer_again_once_it_is_released()
    {
        using var rig = new JoystickRig<FloatingJoystick>(actionSet: Actions);
        InputFeed.SetKey(Key.D, true);
        rig.Host.RunFrame();
        AssertClose(Vector2.UnitX, JoystickInputManager.GetInput);

        var press = new Vector2(900f, 400f);
        rig.Press(press);
        // Half a radius upwards must read (0, 0.5) after three frames with D still down; a key
        // that still counted would show up in X.
        rig.Drag(press + new Vector2(0f, 0.5f * rig.RadiusPixels));
        rig.Host.RunFrames(3);
        AssertClose(new Vector2(0f, 0.5f), JoystickInputManager.GetInput);
        AssertClose(press, rig.Centre);

        rig.Release();
        // Read before another frame runs: the release itself clears the input, and only the next
        // frame hands the stick back to D.
        Assert.Equal(Vector2.Zero, JoystickInputManager.GetInput);
        rig.Host.RunFrame();
        AssertClose(Vector2.UnitX, JoystickInputManager.GetInput);
        Assert.False(rig.Background.SceneObject.ActiveSelf, "the joystick stays shown for the keys");

        // Later presses take over from the keys the same way: the disc moves under the finger and stays shown.
        rig.Press(press);
        Assert.True(rig.Background.SceneObject.ActiveSelf, "the disc is hidden under the finger");
        AssertClose(press, rig.Centre);
        Assert.Equal(Vector2.Zero, JoystickInputManager.GetInput);
    }

    [Fact]
    public void A_missing_action_is_reported_and_leaves_the_joystick_to_the_pointer()
    {
        using var log = new LogCapture();
        // The set now offers Player/Walk while the joystick still asks for Player/Move, so the
        // lookup fails and W has nothing to act on.
        using var rig = new JoystickRig<FixedJoystick>(actionSet: Actions.Replace("\"Move\"", "\"Walk\""));
        InputFeed.SetKey(Key.W, true);
        rig.Host.RunFrame();

        Assert.Contains(log.Warnings, w => w.Contains("There is no action 'Player/Move'"));
        Assert.Equal(Vector2.Zero, JoystickInputManager.GetInput);
    }

    /// <summary>
    /// Compares by distance because the expected values are rounded: (-0.7071, -0.7071) lies about
    /// 0.00001 from the exact diagonal.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
