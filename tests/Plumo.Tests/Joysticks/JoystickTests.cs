/*
 * Checks the fixed, floating, dynamic and variable joysticks as a pointer drives them, together
 * with the static input and events of JoystickInputManager. Apart from the stray joystick, the
 * tests get their scene from JoystickRig, press and drag at points given in disc radii or pixels,
 * and read the direction, handle and disc straight afterwards. Directions are in radii, from 0 at
 * the centre to 1 at the rim, while handle positions are in canvas units.
 */
using System.Numerics;
using Derrick;
using Plumo.Inputs;

namespace Plumo.Tests.Joysticks;

public sealed class JoystickTests
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void The_dead_zone_holds_until_the_rim_is_reached_and_is_restored_at_the_next_press()
    {
        using var rig = new JoystickRig<FixedJoystick>(j => j.DeadZone = 0.2f);
        var centre = rig.Centre;
        // Measures from the centre taken at the start, so the points stay put whatever the disc
        // does.
        Vector2 Point(float radii) => centre + new Vector2(radii * rig.RadiusPixels, 0f);

        // 0.15 of a radius lies inside the 0.2 dead zone, so neither the direction nor the handle
        // moves.
        rig.Press(Point(0.15f));
        Assert.Equal(Vector2.Zero, rig.Joystick.Direction);
        Assert.Equal(Vector2.Zero, rig.Handle.AnchoredPosition);

        // Beyond the rim the direction is capped at length 1 and the handle at one radius.
        // Reaching the rim also sets the dead zone to 0 for the rest of this press.
        rig.Drag(Point(1.5f));
        AssertClose(Vector2.UnitX, rig.Joystick.Direction);
        Assert.Equal(0f, rig.Joystick.DeadZone);
        AssertClose(new Vector2(JoystickRig<FixedJoystick>.Radius, 0f), rig.Handle.AnchoredPosition);

        // 0.1 would have been swallowed by the configured 0.2 zone; now it passes unchanged.
        rig.Drag(Point(0.1f));
        AssertClose(new Vector2(0.1f, 0f), rig.Joystick.Direction);

        rig.Release();
        // The configured zone is already back after the release, before another press begins, so
        // the same 0.15 press reads zero again.
        Assert.Equal((0.2f, Vector2.Zero, Vector2.Zero), (rig.Joystick.DeadZone, rig.Joystick.Direction, rig.Handle.AnchoredPosition));
        rig.Press(Point(0.15f));
        Assert.Equal(Vector2.Zero, rig.Joystick.Direction);
    }

    /// <summary>
    /// Angles run clockwise from up, and the result depends on the sector alone: 10 degrees is
    /// still straight up, 30 is already a diagonal, and 80 counts as right.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 1f)]
    [InlineData(30f, 1f, 1f)]
    [InlineData(80f, 1f, 0f)]
    [InlineData(150f, 1f, -1f)]
    [InlineData(-100f, -1f, 0f)]
    public void Both_axes_snapped_give_the_compass_step_of_the_sector(float degreesFromUp, float x, float y)
    {
        using var rig = new JoystickRig<FixedJoystick>(j => (j.SnapX, j.SnapY) = (true, true));
        float radians = degreesFromUp * MathF.PI / 180f;

        // Sine gives x and cosine gives y because the angle starts at up. For 150 degrees at half
        // a radius the point is (0.25, -0.433), which snaps to (1, -1).
        rig.Press(rig.At(new Vector2(MathF.Sin(radians), MathF.Cos(radians)) * 0.5f));

        Assert.Equal(new Vector2(x, y), rig.Joystick.Direction);
        Assert.Equal(new Vector2(x, y), JoystickInputManager.GetInput);
    }

    /// <summary>
    /// The vertical part is dropped and the sign of x alone picks the step: a push of (0.05, 0.9)
    /// gives (1, 0) although it points almost straight up.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.9f, 1f)]
    [InlineData(-0.3f, -0.8f, -1f)]
    public void A_horizontal_only_joystick_snaps_any_push_to_a_full_step(float x, float y, float expected)
    {
        using var rig = new JoystickRig<FixedJoystick>(j => (j.AxisOptions, j.SnapX) = (AxisOptions.Horizontal, true));

        rig.Press(rig.At(new Vector2(x, y)));

        Assert.Equal(new Vector2(expected, 0f), rig.Joystick.Direction);
    }

    [Fact]
    public void Negative_settings_are_stored_as_their_size()
    {
        using var rig = new JoystickRig<DynamicJoystick>(j =>
        {
            j.DeadZone = -0.5f;
            j.HandleRange = -0.5f;
            j.MoveThreshold = -0.5f;
        });
        // A second joystick type is checked on the same object because the rig holds just one, and
        // its threshold must drop the sign as well.
        var variable = rig.Joystick.SceneObject.AddComponent<VariableJoystick>();
        variable.MoveThreshold = -0.5f;

        Assert.Equal((0.5f, 0.5f, 0.5f, 0.5f), (rig.Joystick.DeadZone, rig.Joystick.HandleRange, rig.Joystick.MoveThreshold, variable.MoveThreshold));
    }

    [Fact]
    public void The_very_first_press_is_heard_as_down_up_down_by_the_joystick_and_the_manager()
    {
        using var rig = new JoystickRig<FloatingJoystick>();
        var joystickHeard = new List<string>();
        var managerHeard = new List<string>();
        // Kept in variables so that the same delegates can be removed from the static events
        // later.
        Action down = () => joystickHeard.Add("down");
        Action up = () => joystickHeard.Add("up");
        Action managerDown = () => managerHeard.Add("down");
        Action managerUp = () => managerHeard.Add("up");
        rig.Joystick.OnPointerDownEvent += down;
        rig.Joystick.OnPointerUpEvent += up;
        JoystickInputManager.OnPointerDownEvent += managerDown;
        JoystickInputManager.OnPointerUpEvent += managerUp;
        try
        {
            var point = new Vector2(700f, 400f);
            rig.Press(point);
            // The first press shows the hidden disc and is heard as a press, a release and a press
            // again. Listeners must cope with that extra pair; the second press further down adds
            // a single "down".
            Assert.Equal(["down", "up", "down"], joystickHeard);
            Assert.Equal(["down", "up", "down"], managerHeard);
            Assert.True(rig.Background.SceneObject.ActiveSelf, "the floating disc is hidden after the first press");
            AssertClose(point, rig.Centre);

            rig.Release();
            rig.Press(point);
            Assert.Equal(["down", "up", "down", "up", "down"], joystickHeard);
            Assert.Equal(joystickHeard, managerHeard);
        }
        finally
        {
            // The manager's events are static, so these handlers would otherwise stay attached
            // after the test, even when an assertion fails.
            JoystickInputManager.OnPointerDownEvent -= managerDown;
            JoystickInputManager.OnPointerUpEvent -= managerUp;
        }
    }

    [Fact]
    public void A_floating_joystick_shows_under_the_finger_on_a_scaled_canvas_and_hides_on_release()
    {
        // At scale 0.5 the 100-unit radius is 50 pixels, so mixing up pixels and canvas units
        // would give wrong results here.
        using var rig = new JoystickRig<FloatingJoystick>(canvasScale: 0.5f);
        Assert.False(rig.Background.SceneObject.ActiveSelf);

        var press = new Vector2(900f, 200f);
        rig.Press(press);
        AssertClose(press, rig.Centre);
        Assert.Equal(Vector2.Zero, rig.Joystick.Direction);

        // Half a radius on screen is 25 pixels at this scale.
        rig.Drag(press + new Vector2(0f, 25f));
        AssertClose(new Vector2(0f, 0.5f), rig.Joystick.Direction);
        // In canvas units the half radius is 50, twice the 25 pixels dragged.
        AssertClose(new Vector2(0f, 50f), rig.Handle.AnchoredPosition);

        rig.Release();
        Assert.False(rig.Background.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, rig.Joystick.Direction);
    }

    [Fact]
    public void A_dynamic_joystick_pulled_to_one_and_a_half_radii_follows_by_half_a_radius()
    {
        using var rig = new JoystickRig<DynamicJoystick>();
        var press = new Vector2(640f, 360f);
        rig.Press(press);

        // The pointer is half a radius past the rim, and the disc moves by just that surplus. The
        // pointer then sits exactly on the new rim, so the direction is a full (1, 0).
        rig.Drag(press + new Vector2(1.5f * rig.RadiusPixels, 0f));

        AssertClose(press + new Vector2(0.5f * rig.RadiusPixels, 0f), rig.Centre);
        AssertClose(Vector2.UnitX, rig.Joystick.Direction);
    }

    [Fact]
    public void A_variable_joystick_switches_between_staying_in_place_and_showing_under_the_finger()
    {
        using var rig = new JoystickRig<VariableJoystick>();
        // Taken before any mode change, because the floating press below moves the disc and the
        // fixed mode has to bring it back here.
        var laidOut = rig.Centre;
        Assert.True(rig.Background.SceneObject.ActiveSelf);

        rig.Joystick.SetMode(JoystickType.Floating);
        Assert.False(rig.Background.SceneObject.ActiveSelf);
        var press = new Vector2(1000f, 500f);
        rig.Press(press);
        AssertClose(press, rig.Centre);
        rig.Release();
        Assert.False(rig.Background.SceneObject.ActiveSelf);

        rig.Joystick.SetMode(JoystickType.Fixed);
        Assert.True(rig.Background.SceneObject.ActiveSelf);
        AssertClose(laidOut, rig.Centre);
        // Pressing half a radius below the centre steers at once in fixed mode; in floating mode
        // the same press would move the disc and read zero.
        rig.Press(laidOut + new Vector2(0f, -0.5f * rig.RadiusPixels));
        AssertClose(laidOut, rig.Centre);
        AssertClose(new Vector2(0f, -0.5f), rig.Joystick.Direction);
    }

    [Fact]
    public void A_joystick_outside_any_canvas_says_so()
    {
        // Uses a bare host because JoystickRig would supply the canvas that must be absent here.
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var joystick = new SceneObject("stray").AddComponent<FixedJoystick>();

        host.RunFrame();

        Assert.Contains("The Joystick is not placed inside a canvas", log.Errors);
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    [Fact]
    public void Disabling_zeroes_the_input_and_hides_the_joystick_from_the_pointer()
    {
        using var rig = new JoystickRig<FixedJoystick>();
        rig.Press(rig.At(new Vector2(0.5f, 0f)));

        // Happens while the pointer is still down, so a push in progress has to be cut off as
        // well.
        rig.Manager.DisableJoystick();
        Assert.Equal(Vector2.Zero, JoystickInputManager.GetInput);
        rig.Press(rig.At(new Vector2(0.5f, 0f)));
        Assert.Equal(Vector2.Zero, JoystickInputManager.GetInput);

        rig.Manager.EnableJoystick();
        // The button has been down since the first press; lifting it makes the next sample a new
        // press and not a continued hold.
        rig.Release();
        rig.Press(rig.At(new Vector2(0.5f, 0f)));
        // Enabling restores the input without showing the disc: the background stays inactive
        // while the input reads 0.5.
        Assert.False(rig.Background.SceneObject.ActiveSelf);
        AssertClose(new Vector2(0.5f, 0f), JoystickInputManager.GetInput);
    }

    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
