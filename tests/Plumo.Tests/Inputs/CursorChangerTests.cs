/*
 * Checks which image the mouse cursor shows as the pointer moves over UI and world targets and as
 * game events reach the cursor changer. The constructor adds a changer that knows one image, the
 * hand; a null Cursor.Image stands for the default cursor. MouseAt feeds a position and button
 * state and runs one frame, so its effect is read after that frame, while the Handle methods are
 * called directly and checked at once.
 */
using System.Numerics;
using Derrick;
using Derrick.Backend;
using Plumo.Inputs;
using Plumo.Tests.Utils;

namespace Plumo.Tests.Inputs;

public sealed class CursorChangerTests : IDisposable
{
    private readonly TestCanvas ui = new();
    private readonly Sprite hand = new() { Name = "hand" };
    private readonly CursorChanger changer;

    public CursorChangerTests()
    {
        changer = Spawn.Component<CursorChanger>("cursor", c => c.cursorEntries.Add(new CursorEntry(CursorChanger.PointingHandCursor, hand)));
    }

    public void Dispose() => ui.Dispose();

    private void MouseAt(float x, float y, bool pressed = false)
    {
        InputFeed.SetMousePosition(new Vector2(x, y));
        InputFeed.SetMouseButton(MouseButton.Left, pressed);
        ui.Host.RunFrame();
    }

    private Button TargetButton(Action<CursorChangerTarget>? setUp = null)
    {
        var box = ui.Box("button", 100, 100, 200, 100);
        var button = box.SceneObject.AddComponent<Button>();
        ui.Box("label", 10, 10, 50, 20, box);
        // The object is off while the target is added, so setUp can change its fields before it is
        // first enabled.
        box.SceneObject.SetActive(false);
        var target = box.SceneObject.AddComponent<CursorChangerTarget>();
        setUp?.Invoke(target);
        box.SceneObject.SetActive(true);
        return button;
    }

    [Fact]
    public void The_hand_shows_over_a_button_and_its_children_and_a_click_restores_the_default()
    {
        var button = TargetButton();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        MouseAt(20, 20);
        Assert.Null(Cursor.Image);
        // (120, 120) is on the label, a child of the button; (150, 150) is on the button alone.
        MouseAt(120, 120);
        Assert.Same(hand, Cursor.Image);
        MouseAt(150, 150);
        Assert.Same(hand, Cursor.Image);

        MouseAt(150, 150, pressed: true);
        MouseAt(150, 150);
        Assert.Equal(1, clicks);
        Assert.Null(Cursor.Image);

        // Leaving and entering again brings the hand back after the click.
        MouseAt(20, 20);
        MouseAt(250, 150);
        Assert.Same(hand, Cursor.Image);
        MouseAt(20, 20);
        Assert.Null(Cursor.Image);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Hiding_a_button_under_the_mouse_restores_the_default_when_asked(bool changeOnDisable, bool handStays)
    {
        var button = TargetButton(t => t.changeCursorOnDisable = changeOnDisable);
        MouseAt(150, 150);

        button.SceneObject.SetActive(false);
        ui.Host.RunFrame();

        Assert.Equal(handStays, Cursor.Image == hand);
    }

    [Fact]
    public void A_world_target_shows_the_hand_while_the_mouse_ray_hits_its_collider_first()
    {
        var camera = new SceneObject("camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var pump = new SceneObject("pump");
        pump.AddComponent<BoxCollider>();
        pump.AddComponent<CursorChangerTarget>();
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);

        MouseAt(centre.X, centre.Y);
        Assert.Same(hand, Cursor.Image);
        MouseAt(10, 10);
        Assert.Null(Cursor.Image);

        // The wall stands between the camera at z = -10 and the pump at 0 and has no target of its
        // own, so the ray stops there and the cursor stays default.
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 0, -5);
        wall.AddComponent<BoxCollider>();
        MouseAt(centre.X, centre.Y);
        Assert.Null(Cursor.Image);
    }

    [Fact]
    public void Holding_a_module_shows_the_hand_anywhere_and_rotation_waits_for_its_end()
    {
        changer.HandleHoldModule(true);
        Assert.Same(hand, Cursor.Image);

        // While a module is held, a rotation start leaves the flag false; it is called again after
        // the hold ends, and then takes effect.
        changer.HandleRotationStart();
        Assert.False(changer.IsRotatingBomb);
        Assert.Same(hand, Cursor.Image);

        changer.HandleHoldModule(false);
        changer.HandleRotationStart();
        changer.HandleLevelStart();
        Assert.Equal((true, true), (changer.IsRotatingBomb, changer.IsOnALevel));
        Assert.Null(Cursor.Image);

        changer.HandleHoverButtonStart();
        // Ending the level clears the hover and rotation flags too, though neither was ended by a
        // call of its own.
        changer.HandleLevelEnd();
        Assert.Equal((false, false, false), (changer.IsHoveringButton, changer.IsRotatingBomb, changer.IsOnALevel));
        Assert.Null(Cursor.Image);
    }

    [Theory]
    [InlineData("PointingHand", true)]
    [InlineData("Grab", false)]
    public void Changing_to_a_named_cursor_shows_its_image_or_the_default(string name, bool showsHand)
    {
        changer.debugChanges = true;
        // Another image is set first, so a null afterwards proves that the unknown name Grab reset
        // the cursor.
        Cursor.SetImage(new Sprite(), Vector2.One);
        using var log = new LogCapture();

        changer.ChangeCursor(name);

        Assert.Equal(showsHand ? hand : null, Cursor.Image);
        Assert.Equal((LogLevel.Info, "Cursor: " + name), Assert.Single(log.Entries));
    }
}
