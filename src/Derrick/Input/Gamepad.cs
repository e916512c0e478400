using System.Numerics;

namespace Derrick;

/// <summary>
/// One gamepad slot as seen in the current frame. Sticks have X right and Y up, each component in -1..1, with a
/// small radial dead zone so a stick at rest reads exactly zero; triggers read 0 (released) to 1 (fully pulled).
/// A slot with no pad connected reads zero everywhere.
/// </summary>
public sealed class Gamepad
{
    /// <summary>Stick deflections shorter than this read as zero; longer ones are rescaled to start from zero.</summary>
    public const float DeadZone = 0.15f;

    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly ButtonStates buttons = new(ButtonCount);
    private bool rawConnected;
    private Vector2 rawLeftStick;
    private Vector2 rawRightStick;
    private float rawLeftTrigger;
    private float rawRightTrigger;

    internal Gamepad(int index)
    {
        Index = index;
    }

    public int Index { get; }

    public bool IsConnected { get; private set; }

    public Vector2 LeftStick { get; private set; }

    public Vector2 RightStick { get; private set; }

    public float LeftTrigger { get; private set; }

    public float RightTrigger { get; private set; }

    /// <summary>The directional pad as a vector: each component -1, 0 or 1.</summary>
    public Vector2 Dpad => new(
        Axis(GamepadButton.DpadLeft, GamepadButton.DpadRight),
        Axis(GamepadButton.DpadDown, GamepadButton.DpadUp));

    public bool IsButtonHeld(GamepadButton button) => buttons.IsHeld(Checked(button));

    public bool ButtonWentDown(GamepadButton button) => buttons.WentDown(Checked(button));

    public bool ButtonWentUp(GamepadButton button) => buttons.WentUp(Checked(button));

    /// <summary>A stick's raw deflection with the dead zone taken out, so the output still spans 0..1 in length.</summary>
    internal static Vector2 ApplyDeadZone(Vector2 stick)
    {
        float length = stick.Length();
        if (length <= DeadZone)
        {
            return Vector2.Zero;
        }
        float scaled = MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return stick * (scaled / length);
    }

    /// <summary>What the pad reports now, before the dead zone; what the next frame will read.</summary>
    internal GamepadAnalog RawAnalog => new(rawConnected, rawLeftStick, rawRightStick, rawLeftTrigger, rawRightTrigger);

    internal ButtonStates Buttons => buttons;

    /// <summary>Puts back what <see cref="RawAnalog"/> gave, for input that is played back.</summary>
    internal void SetRawAnalog(in GamepadAnalog analog)
    {
        rawConnected = analog.Connected;
        rawLeftStick = analog.LeftStick;
        rawRightStick = analog.RightStick;
        rawLeftTrigger = analog.LeftTrigger;
        rawRightTrigger = analog.RightTrigger;
    }

    internal void SetConnected(bool connected)
    {
        rawConnected = connected;
        if (!connected)
        {
            rawLeftStick = rawRightStick = Vector2.Zero;
            rawLeftTrigger = rawRightTrigger = 0f;
            buttons.ReleaseAllRaw();
        }
    }

    internal void SetSticks(Vector2 left, Vector2 right)
    {
        rawLeftStick = Vector2.Clamp(left, -Vector2.One, Vector2.One);
        rawRightStick = Vector2.Clamp(right, -Vector2.One, Vector2.One);
    }

    internal void SetTriggers(float left, float right)
    {
        rawLeftTrigger = Math.Clamp(left, 0f, 1f);
        rawRightTrigger = Math.Clamp(right, 0f, 1f);
    }

    internal void SetButton(GamepadButton button, bool held) => buttons.SetRaw(Checked(button), held);

    internal void Advance()
    {
        IsConnected = rawConnected;
        LeftStick = ApplyDeadZone(rawLeftStick);
        RightStick = ApplyDeadZone(rawRightStick);
        LeftTrigger = rawLeftTrigger;
        RightTrigger = rawRightTrigger;
        buttons.Advance();
    }

    internal void Reset()
    {
        rawConnected = IsConnected = false;
        rawLeftStick = rawRightStick = LeftStick = RightStick = Vector2.Zero;
        rawLeftTrigger = rawRightTrigger = LeftTrigger = RightTrigger = 0f;
        buttons.Reset();
    }

    private float Axis(GamepadButton negative, GamepadButton positive) =>
        (buttons.IsHeld((int)positive) ? 1f : 0f) - (buttons.IsHeld((int)negative) ? 1f : 0f);

    private static int Checked(GamepadButton button)
    {
        if ((uint)button >= (uint)ButtonCount)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "Not a gamepad button.");
        }
        return (int)button;
    }
}
