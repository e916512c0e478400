namespace Plumo.Inputs;

/// <summary>A joystick that stays where it was laid out.</summary>
public sealed class FixedJoystick : BaseJoystick
{
}
