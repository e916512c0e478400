using System.Numerics;

namespace Derrick;

/// <summary>What a control reads: a button (0 or 1), an analog amount (0..1) or a 2D vector.</summary>
internal enum ControlValue
{
    Button,
    Analog,
    Vector2,
}

internal enum ControlSource
{
    Key,
    MouseButton,
    MousePosition,
    MouseDelta,
    MouseScroll,
    GamepadButton,
    GamepadLeftStick,
    GamepadRightStick,
    GamepadDpad,
    GamepadLeftTrigger,
    GamepadRightTrigger,
    TouchContact,
    TouchPosition,
    TouchDelta,
    Composite,
}

/// <summary>
/// One readable thing a binding points at, read from the current frame's devices. "Gamepad/..." controls read
/// every connected pad and keep the strongest, so any pad drives an action. "Touch/Primary/..." is the finger
/// that has been down longest; it still reads its last position in the frame it lifts, with contact released.
/// </summary>
internal sealed class InputControl
{
    private readonly ControlSource source;
    private readonly int argument;
    private readonly InputControl? up;
    private readonly InputControl? down;
    private readonly InputControl? left;
    private readonly InputControl? right;

    public InputControl(ControlSource source, int argument = 0)
    {
        this.source = source;
        this.argument = argument;
    }

    /// <summary>A 2D vector from four buttons or analog controls: (right − left, up − down). Missing directions read 0.</summary>
    public InputControl(InputControl? up, InputControl? down, InputControl? left, InputControl? right)
    {
        source = ControlSource.Composite;
        this.up = up;
        this.down = down;
        this.left = left;
        this.right = right;
    }

    public ControlValue Value => source switch
    {
        ControlSource.Key or ControlSource.MouseButton or ControlSource.GamepadButton or ControlSource.TouchContact => ControlValue.Button,
        ControlSource.GamepadLeftTrigger or ControlSource.GamepadRightTrigger => ControlValue.Analog,
        _ => ControlValue.Vector2,
    };

    /// <summary>Motion since the last frame: every frame it is not zero is new input, even when it equals the last.</summary>
    public bool IsDelta => source is ControlSource.MouseDelta or ControlSource.MouseScroll or ControlSource.TouchDelta;

    /// <summary>The current value; buttons and analog controls in X.</summary>
    public Vector2 Read()
    {
        switch (source)
        {
            case ControlSource.Key:
                return Button(InputSystem.Keys.IsHeld(argument));
            case ControlSource.MouseButton:
                return Button(InputSystem.Mouse.Buttons.IsHeld(argument));
            case ControlSource.MousePosition:
                return InputSystem.Mouse.Position;
            case ControlSource.MouseDelta:
                return InputSystem.Mouse.Delta;
            case ControlSource.MouseScroll:
                return InputSystem.Mouse.Scroll;
            case ControlSource.TouchContact:
                return Button(InputSystem.Touches.Count > 0 && InputSystem.Touches[0].IsDown);
            case ControlSource.TouchPosition:
                return InputSystem.Touches.Count > 0 ? InputSystem.Touches[0].Position : Vector2.Zero;
            case ControlSource.TouchDelta:
                return InputSystem.Touches.Count > 0 ? InputSystem.Touches[0].Delta : Vector2.Zero;
            case ControlSource.Composite:
                return new Vector2(Part(right) - Part(left), Part(up) - Part(down));
            default:
                return StrongestGamepad();
        }
    }

    private Vector2 StrongestGamepad()
    {
        var strongest = Vector2.Zero;
        foreach (var gamepad in InputSystem.Gamepads)
        {
            if (!gamepad.IsConnected)
            {
                continue;
            }
            var value = source switch
            {
                ControlSource.GamepadButton => Button(gamepad.IsButtonHeld((GamepadButton)argument)),
                ControlSource.GamepadLeftStick => gamepad.LeftStick,
                ControlSource.GamepadRightStick => gamepad.RightStick,
                ControlSource.GamepadDpad => gamepad.Dpad,
                ControlSource.GamepadLeftTrigger => new Vector2(gamepad.LeftTrigger, 0f),
                _ => new Vector2(gamepad.RightTrigger, 0f),
            };
            if (value.LengthSquared() > strongest.LengthSquared())
            {
                strongest = value;
            }
        }
        return strongest;
    }

    private static float Part(InputControl? control) => control?.Read().X ?? 0f;

    private static Vector2 Button(bool held) => held ? Vector2.UnitX : Vector2.Zero;
}
